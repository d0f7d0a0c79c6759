// @ts-check
// What tests and figures reach: the test road that starts a given stage directly, and window.robo, the state the
// page draws and where a UI element is on the page.
import { Ui as U } from './protocol.js';
import { state, node } from './state.js';
import { world, ui, clips } from './view.js';
import { send } from './connection.js';
import { stats } from './stats.js';
import { openedLinks } from './links.js';

const testStage = new URLSearchParams(location.search).get('testStage');
let testStageDone = testStage == null;
export function testRoad() {
  if (testStageDone) return;
  if (state.ui.size > 0 && state.renderers.size > 0) { testStageDone = true; return; }
  if (state.frame % 30 === 0) send({ t: 'test-stage', stage: Number(testStage) || 0 });
}

const uiCanvas = /** @type {HTMLCanvasElement} */ (document.getElementById('ui'));
const media = /** @type {NonNullable<typeof ui.media>} */ (ui.media);

/** @type {any} */ (window).robo = {
  state, stats, node,
  /** @param {string} name */
  uiRect(name) {
    const e = node(name);
    if (!e) return null;
    const r = uiCanvas.getBoundingClientRect();
    const sx = r.width / state.w, sy = r.height / state.h;
    return { x: r.left + e[U.x] * sx, y: r.top + (state.h - e[U.y] - e[U.h]) * sy, width: e[U.w] * sx, height: e[U.h] * sy };
  },
  texts() { return state.order.map(id => state.ui.get(id)).filter(e => e && e[U.text]).map(e => e?.[U.text]); },
  names() { return state.order.map(id => state.ui.get(id)).filter(Boolean).map(e => e?.[U.name]); },
  worldAgainstState() { return world.checkBlocks(state.renderers); },
  // The raw images that show a texture the page has, by name; the clips and their page players; the links opened.
  pictures() {
    return state.order.map(id => state.ui.get(id)).filter(e => e && e[U.texture] && media.drawable(e[U.texture]))
      .map(e => {
        const p = /** @type {any} */ (media.drawable(e?.[U.texture]));
        return { name: e?.[U.name], width: p.naturalWidth || p.videoWidth || 0 };
      });
  },
  clips() { return clips.describe(); },
  links() { return openedLinks(); },
  uiAgainstWhole() { return ui.compareWithWhole(state.order.map(id => state.ui.get(id))); },
};
