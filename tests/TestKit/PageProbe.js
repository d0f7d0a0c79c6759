// What the page tests and the browser figures read of the web page: window.robo, the state the page draws and where
// a UI element is on the page. Not part of the page: PageProbe adds it to each page before the page runs, and it
// takes the page's own modules once they have loaded.
import { Ui as U } from './protocol.js';
import { state, node } from './state.js';
import { world, ui, clips } from './view.js';
import { stats } from './stats.js';
import { openedLinks } from './links.js';

const uiCanvas = /** @type {HTMLCanvasElement} */ (document.getElementById('ui'));
const media = ui.media;
const nodes = () => state.order.map(id => state.ui.get(id)).filter(Boolean);

window.robo = {
  state, stats, node,
  uiRect(name) {
    const e = node(name);
    if (!e) return null;
    const r = uiCanvas.getBoundingClientRect();
    const sx = r.width / state.w, sy = r.height / state.h;
    return { x: r.left + e[U.x] * sx, y: r.top + (state.h - e[U.y] - e[U.h]) * sy, width: e[U.w] * sx, height: e[U.h] * sy };
  },
  texts() { return nodes().filter(e => e[U.text]).map(e => e[U.text]); },
  names() { return nodes().map(e => e[U.name]); },
  worldAgainstState() { return world.checkBlocks(state.renderers); },
  // The raw images that show a texture the page has, by name; the clips and their page players; the links opened.
  pictures() {
    return nodes().filter(e => e[U.texture] && media.drawable(e[U.texture]))
      .map(e => {
        const p = media.drawable(e[U.texture]);
        return { name: e[U.name], width: p.naturalWidth || p.videoWidth || 0 };
      });
  },
  clips() { return clips.describe(); },
  links() { return openedLinks(); },
  uiAgainstWhole() { return ui.compareWithWhole(nodes()); },
  // The UI canvas's pixels in a node's box, in canvas pixels (y down): { width, height, data } with rgba per pixel.
  pixels(name) {
    const e = node(name);
    if (!e) return null;
    const s = uiCanvas.height / state.h;
    const x = Math.round(e[U.x] * s), y = Math.round((state.h - e[U.y] - e[U.h]) * s);
    const w = Math.max(1, Math.round(e[U.w] * s)), h = Math.max(1, Math.round(e[U.h] * s));
    const d = ui.g.getImageData(x, y, w, h);
    return { width: d.width, height: d.height, data: Array.from(d.data) };
  },
};
