// @ts-check
// What the frames have said so far: the entities by id and the UI's draw order.
import { Ui as U } from './protocol.js';

/** @typedef {import('./protocol.js').Entity} Entity */

export const state = {
  frame: 0, ack: 0, w: 1080, h: 1920,
  /** @type {Entity | null} */
  camera: null,
  /** @type {Map<number, Entity>} */
  renderers: new Map(),
  /** @type {Map<number, Entity>} */
  ui: new Map(),
  /** @type {Map<number, Entity>} */
  particles: new Map(),
  /** @type {number[]} */
  order: [],
};

/**
 * The UI node of that name, first in draw order.
 * @param {string} name
 * @returns {Entity | null}
 */
export function node(name) {
  for (const id of state.order) { const e = state.ui.get(id); if (e && e[U.name] === name) return e; }
  return null;
}

// The UI nodes in draw order, in one array kept from frame to frame.
/** @type {(Entity | undefined)[]} */
const drawList = [];
export function uiNodes() {
  drawList.length = state.order.length;
  for (let i = 0; i < drawList.length; i++) drawList[i] = state.ui.get(state.order[i]);
  return drawList;
}
