// @ts-check
// The page's figures: frames drawn and received, bytes, the key-to-frame latency and its parts, and the page's own
// work per frame; F2 shows them.
import { state } from './state.js';

const statsBox = /** @type {HTMLElement} */ (document.getElementById('stats'));

export const stats = {
  frames: 0, bytes: 0, drawn: 0, renders: 0, worldMs: 0, uiMs: 0, fps: 0, framesPerSecond: 0,
  /** @type {number[]} */
  latency: [],
  /** @type {number[][]} */
  keyParts: [],
  /** @type {number | null} */
  lastLatency: null,
  started: performance.now(), windowStart: performance.now(), windowDrawn: 0, windowFrames: 0,
  // The page's own work per drawn frame (reading messages, script, world and UI), the last 1000, for the figures.
  work: new Float64Array(1000), works: 0, pendingWork: 0,
};

/** Keys sent and not yet drawn: the input's sequence number, when it was pressed, sent, and its frame arrived. */
/** @type {{ n: number, at: number, sent: number, arrived: number }[]} */
const pendingLatency = [];

export function toggleStats() { statsBox.hidden = !statsBox.hidden; }

/**
 * @param {number} n The key message's sequence number.
 * @param {number} at When the key was pressed.
 */
export function keySent(n, at) {
  pendingLatency.push({ n, at, sent: performance.now(), arrived: 0 });
}

/**
 * A frame message arrived that applied the inputs up to ack.
 * @param {number} ack
 * @param {number} arrivedAt
 */
export function frameArrived(ack, arrivedAt) {
  for (const p of pendingLatency) if (!p.arrived && p.n <= ack) p.arrived = arrivedAt;
  stats.frames++;
  stats.windowFrames++;
}

/**
 * A new game frame was drawn: key-to-frame latency, from the key press to the end of drawing the first frame that
 * has applied it.
 * @param {number} loopStart
 * @param {number} drawnAt
 */
export function frameDrawn(loopStart, drawnAt) {
  while (pendingLatency.length && pendingLatency[0].n <= state.ack) {
    const p = /** @type {typeof pendingLatency[0]} */ (pendingLatency.shift()), l = drawnAt - p.at;
    stats.lastLatency = l;
    stats.latency.push(l);
    // Where the time went: the browser handing the key to the page, the way to the game and back with its frame,
    // the frame waiting for the page's next draw, and the draw itself.
    stats.keyParts.push([p.sent - p.at, p.arrived - p.sent, loopStart - p.arrived, drawnAt - loopStart]);
    if (stats.latency.length > 200) stats.latency.shift();
    if (stats.keyParts.length > 200) stats.keyParts.shift();
  }
}

/**
 * Each second: the rates over it, and the figures shown.
 * @param {number} now
 */
export function everySecond(now) {
  if (now - stats.windowStart < 1000) return;
  const s = (now - stats.windowStart) / 1000;
  stats.fps = stats.windowDrawn / s;
  stats.framesPerSecond = stats.windowFrames / s;
  stats.windowStart = now; stats.windowDrawn = 0; stats.windowFrames = 0;
  if (!statsBox.hidden) {
    const avg = stats.latency.length ? stats.latency.reduce((a, b) => a + b, 0) / stats.latency.length : 0;
    statsBox.textContent =
      `draw  ${stats.fps.toFixed(0)} fps\n` +
      `game  ${stats.framesPerSecond.toFixed(0)} frames/s  #${state.frame}\n` +
      `net   ${(stats.bytes / Math.max(1, stats.frames)).toFixed(0)} B/frame\n` +
      `key   ${stats.lastLatency == null ? '-' : stats.lastLatency.toFixed(1)} ms (avg ${avg.toFixed(1)})\n` +
      `world ${state.renderers.size} objects ${stats.worldMs.toFixed(1)} ms\n` +
      `ui    ${state.order.length} nodes ${stats.uiMs.toFixed(1)} ms`;
  }
}
