// What the page tests and the browser figures read of the web page: window.robo, the state the page draws and where
// a UI element is on the page. Not part of the page: PageProbe adds it to each page before the page runs, and it
// takes the page's own modules once they have loaded.
import { Ui as U, Sound as S } from './protocol.js';
import { state, node } from './state.js';
import { world, ui, clips, sound } from './view.js';
import { rgba } from './world.js';
import { stats } from './stats.js';
import { openedLinks, openLink } from './links.js';

const uiCanvas = /** @type {HTMLCanvasElement} */ (document.getElementById('ui'));
const media = ui.media;
const nodes = () => state.order.map(id => state.ui.get(id)).filter(Boolean);

// The sound cues the page was given, oldest first (the last 500).
const cues = [];
const cue = sound.event.bind(sound);
sound.event = e => {
  cues.push({ kind: e[S.kind], serial: e[S.serial], group: e[S.group] });
  if (cues.length > 500) cues.shift();
  cue(e);
};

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
  // The raw images that show a texture the page has, by name; the clips and their page players; the links opened,
  // and opening one as the game's link message does.
  pictures() {
    return nodes().filter(e => e[U.texture] && media.drawable(e[U.texture]))
      .map(e => {
        const p = media.drawable(e[U.texture]);
        return { name: e[U.name], width: p.naturalWidth || p.videoWidth || 0 };
      });
  },
  clips() { return clips.describe(); },
  links() { return openedLinks(); },
  openLink,
  uiAgainstWhole() { return ui.compareWithWhole(nodes()); },
  // The drawn UI nodes of a name in draw order: id, place in the draw order, colour (r, g, b from 0 to 255), and
  // box in the UI canvas's pixels (x, y down, width, height), for reading what the page drew there.
  drawn(name) {
    const s = uiCanvas.height / state.h;
    return nodes().map((e, order) => ({ e, order })).filter(({ e }) => e[U.name] === name && e[U.drawn] !== false).map(({ e, order }) => {
      const c = rgba(e[U.color]);
      return {
        id: e[U.id], order, color: [c.r, c.g, c.b].map(v => Math.round(v * 255)),
        box: [e[U.x] * s, (state.h - e[U.y] - e[U.h]) * s, e[U.w] * s, e[U.h] * s].map(Math.round),
      };
    });
  },
  // The UI canvas's RGBA bytes in a box of its pixels, rows top down.
  pixels(x, y, width, height) { return Array.from(ui.g.getImageData(x, y, width, height).data); },
  // The page's sound (a test may cue it as a frame does) and the cues it was given.
  sound, cues,
  // What the page's audio puts out, from an analyser on its way out, until the audio clock has run that many
  // seconds more: the loudest sample of the last 2048 every 50 ms. Audio that does not run answers at once.
  async listen(seconds) {
    const c = sound.ctx;
    if (!c || c.state !== 'running') return { state: c ? c.state : 'none', seconds: 0, peaks: [] };
    const a = c.createAnalyser(), data = new Float32Array(a.fftSize), start = c.currentTime, since = performance.now(), peaks = [];
    sound.master.connect(a);
    while (c.currentTime < start + seconds && performance.now() - since < 30000) {
      await new Promise(r => setTimeout(r, 50));
      a.getFloatTimeDomainData(data);
      peaks.push(data.reduce((m, v) => Math.max(m, Math.abs(v)), 0));
    }
    sound.master.disconnect(a);
    return { state: c.state, seconds: c.currentTime - start, peaks };
  },
};
