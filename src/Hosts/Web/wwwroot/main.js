// The page: connects to its own game, applies the frames it is sent, draws them, and sends input back.
import { World } from './world.js';
import { Ui, U } from './ui.js';
import { Sound } from './audio.js';
import { T, language, loadTexts } from './texts.js';
import { showBoard, closeBoard, boardOpen } from './board.js';
import { Textures } from './textures.js';
import { Clips } from './video.js';
import { openLink, openedLinks } from './links.js';

const PROTOCOL = 2;
const gameBox = document.getElementById('game');
const world = new World(document.getElementById('world'));
const ui = new Ui(document.getElementById('ui'));
const sound = new Sound();
const statsBox = document.getElementById('stats');
const splash = document.getElementById('splash');
const messageBox = document.getElementById('message');
const messageText = document.getElementById('message-text');
const retry = document.getElementById('message-retry');
const playHere = document.getElementById('message-play-here');
const params = new URLSearchParams(location.search);
// A texture or a clip's frame that arrives later than its frame message redraws the UI whole.
const mediaArrived = () => { ui.painted = false; dirty = true; };
const textures = new Textures(mediaArrived);
const clips = new Clips(() => playerId(), mediaArrived);
ui.media = {
  drawable: id => clips.frameFor(id) || textures.get(id),
  live: id => clips.isPlaying(id),
};

// ---- player id: made once, kept in local storage, so a reload (or a restart of the host) finds the same save ----
function playerId() {
  let id = localStorage.getItem('robobounce.player');
  if (!id || !/^[A-Za-z0-9-]{8,64}$/.test(id)) {
    const bytes = new Uint8Array(16);
    crypto.getRandomValues(bytes);
    id = Array.from(bytes, b => b.toString(16).padStart(2, '0')).join('');
    localStorage.setItem('robobounce.player', id);
  }
  return id;
}

// ---- state: what the frames have said so far ----
const state = {
  frame: 0, ack: 0, w: 1080, h: 1920, camera: null,
  renderers: new Map(), ui: new Map(), particles: new Map(), order: [],
};
const stats = {
  frames: 0, bytes: 0, drawn: 0, renders: 0, worldMs: 0, uiMs: 0, fps: 0, framesPerSecond: 0, latency: [], keyParts: [], lastLatency: null,
  started: performance.now(), windowStart: performance.now(), windowDrawn: 0, windowFrames: 0,
  // The page's own work per drawn frame (reading messages, script, world and UI), the last 1000, for the figures.
  work: new Float64Array(1000), works: 0, pendingWork: 0,
};
let dirty = true;

function apply(m) {
  if (m.full) {
    if (m.v !== PROTOCOL) throw new Error('protocol ' + m.v);
    state.renderers.clear(); state.ui.clear(); state.particles.clear(); state.order = [];
    world.clear();
    clips.clear();
    state.w = m.w; state.h = m.h;
    ui.screenW = m.w; ui.screenH = m.h;
    layout();
  }
  state.frame = m.f;
  state.ack = m.a;
  if (m.c) { state.camera = m.c; world.setCamera(m.c); }
  if (m.r) for (const e of m.r) { state.renderers.set(e[0], e); world.update(e); }
  if (m.rd) for (const id of m.rd) { state.renderers.delete(id); world.remove(id); }
  if (m.p) for (const e of m.p) { state.particles.set(e[0], e); world.updateParticles(e); }
  if (m.pd) for (const id of m.pd) { state.particles.delete(id); world.removeParticles(id); }
  if (m.j) for (const e of m.j) world.updateProjector(e);
  if (m.jd) for (const id of m.jd) world.removeProjector(id);
  if (m.u) for (const e of m.u) state.ui.set(e[0], e);
  if (m.ud) for (const id of m.ud) state.ui.delete(id);
  if (m.uo) state.order = m.uo;
  if (m.s) for (const e of m.s) sound.event(e);
  if (m.vp) for (const e of m.vp) clips.update(e);
  if (m.vpd) for (const id of m.vpd) clips.remove(id);
  dirty = true;
}

// ---- the rewarded-video stand-in: an overlay with its countdown ----
function showVideo(v) {
  const box = document.getElementById('video');
  box.hidden = !v;
  if (!v) return;
  const [, , time, length] = v;
  document.getElementById('video-count').textContent = Math.max(0, Math.ceil(length - time));
  document.getElementById('video-bar').style.width = `${Math.min(100, (time / Math.max(0.01, length)) * 100)}%`;
}

// ---- a notice from the host (the saved game could not be read): it stays until the person has read it ----
const notice = document.getElementById('notice');
document.getElementById('notice-ok').onclick = () => { notice.hidden = true; };

// ---- connection ----
let socket = null;
let seq = 0;
let refused = false;
let reconnectTimer = 0;
let laterTries = 0;

// The message card: its text, and which of its buttons it offers ('retry', or 'here' to take the game to this page).
function say(text, offer = null) {
  messageBox.hidden = text == null;
  if (text != null) messageText.textContent = text;
  retry.hidden = offer !== 'retry';
  playHere.hidden = offer !== 'here';
}

// A word from the host, in the page's language: its own English when the page has no text for it.
function hostText(m) {
  const english = m.msg ? m.msg.charAt(0).toUpperCase() + m.msg.slice(1) + (/[.!?]$/.test(m.msg) ? '' : '.') : '';
  return m.key ? T(m.key, english, m.arg) : english;
}

// What the page's device is: its language and time zone, the space the game may fill, and whether the screen
// takes touches first (the game then explains the joystick rather than the keys).
function deviceQuery() {
  let tz = '';
  try { tz = Intl.DateTimeFormat().resolvedOptions().timeZone || ''; } catch { /* a browser without zones */ }
  const q = new URLSearchParams({ lang: language, tz, tzo: String(new Date().getTimezoneOffset()), w: String(window.innerWidth), h: String(window.innerHeight) });
  if (matchMedia('(pointer: coarse)').matches) q.set('touch', '1');
  return q.toString();
}

// takeOver: this page takes the game from another page of the same player, which is told it moved.
function connect(takeOver = false) {
  clearTimeout(reconnectTimer);
  refused = false;
  say(T('Page/Connecting', 'Connecting…'));
  const url = `${location.protocol === 'https:' ? 'wss' : 'ws'}://${location.host}/ws?player=${playerId()}&${deviceQuery()}${takeOver ? '&take=1' : ''}`;
  const ws = new WebSocket(url);
  socket = ws;
  ws.onmessage = ev => {
    const arrivedAt = performance.now();
    stats.bytes += ev.data.length;
    const m = JSON.parse(ev.data);
    if (m.t === 'f') {
      laterTries = 0;
      for (const p of pendingLatency) if (!p.arrived && p.n <= m.a) p.arrived = arrivedAt;
      stats.frames++;
      stats.windowFrames++;
      apply(m);
    } else if (m.t === 'ad') {
      showVideo(m.length ? [0, 0, m.time, m.length] : null);
    } else if (m.t === 'tex') {
      textures.set(m);
    } else if (m.t === 'open') {
      openLink(m.url);
    } else if (m.t === 'board') {
      showBoard(m);
    } else if (m.t === 'hello') {
      if (m.v !== PROTOCOL) { refused = true; say(T('Page/Out_Of_Date', 'This page is out of date: reload it.'), 'retry'); ws.close(); }
    } else if (m.t === 'notice') {
      document.getElementById('notice-text').textContent = hostText(m);
      notice.hidden = false;
    } else if (m.t === 'error') {
      refused = true;
      // The game is another page's (or went there): this page may take it.
      say(hostText(m), m.key === 'Page/Open_Elsewhere' || m.key === 'Page/Moved' ? 'here' : 'retry');
    }
    stats.pendingWork += performance.now() - arrivedAt;
  };
  ws.onclose = ev => {
    if (socket !== ws) return;
    socket = null;
    if (refused) {
      // "Try again later": the old game of a reloaded page is still saving, or every seat is taken. Try again by
      // itself for a while; the message and its retry button stay up meanwhile.
      if (ev.code === 1013 && laterTries < 30) {
        laterTries++;
        reconnectTimer = setTimeout(connect, 1000);
      }
      return;
    }
    say(T('Page/Reconnecting', 'The connection to the game was lost. Reconnecting…'), 'retry');
    reconnectTimer = setTimeout(connect, 1500);
  };
}
// A page going away says so at once: its reload's hello must not find the old game still open.
window.addEventListener('pagehide', () => { if (socket) { refused = true; socket.close(1000, 'page closed'); } });
window.addEventListener('pageshow', e => { if (e.persisted) connect(); });
retry.onclick = () => { sound.unlock(); connect(); };
playHere.onclick = () => { sound.unlock(); connect(true); };

function send(msg) {
  if (!socket || socket.readyState !== WebSocket.OPEN) return 0;
  msg.n = ++seq;
  socket.send(JSON.stringify(msg));
  return seq;
}

// ---- layout: the game's screen, as large as the window allows; it has the window's shape unless the window is
// wider than 9:16 or taller than 9:21, and then it sits between bands ----
function layout() {
  const aspect = state.w / state.h, W = window.innerWidth, H = window.innerHeight;
  let h = H, w = h * aspect;
  if (w > W) { w = W; h = w / aspect; }
  // The screen's height is whole pixels: a window of the same shape is filled, not left a pixel short.
  w = W - w < 1.5 ? W : Math.floor(w); h = H - h < 1.5 ? H : Math.floor(h);
  gameBox.style.width = w + 'px';
  gameBox.style.height = h + 'px';
  const dpr = Math.min(window.devicePixelRatio || 1, 2);
  world.resize(w, h);
  ui.resize(w, h, dpr);
  dirty = true;
}
window.addEventListener('resize', layout);

// ---- keys ----
const KEYS = new Set(['ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight', 'KeyW', 'KeyA', 'KeyS', 'KeyD', 'Escape', 'Backspace']);
const held = new Set();
const pendingLatency = [];
window.addEventListener('keydown', ev => {
  sound.unlock();
  if (ev.code === 'F2') { statsBox.hidden = !statsBox.hidden; ev.preventDefault(); return; }
  // The leaderboard screen is the phone's, not the game's: the back key closes it and goes no further.
  if (boardOpen() && (ev.code === 'Escape' || ev.code === 'Backspace')) { closeBoard(); ev.preventDefault(); return; }
  if (!KEYS.has(ev.code)) return;
  ev.preventDefault();
  if (ev.repeat || held.has(ev.code)) return;
  held.add(ev.code);
  const n = send({ t: 'key', k: ev.code, d: true });
  if (n) pendingLatency.push({ n, at: ev.timeStamp || performance.now(), sent: performance.now(), arrived: 0 });
});
window.addEventListener('keyup', ev => {
  if (!KEYS.has(ev.code)) return;
  ev.preventDefault();
  held.delete(ev.code);
  send({ t: 'key', k: ev.code, d: false });
});
function releaseKeys() {
  for (const k of held) send({ t: 'key', k, d: false });
  held.clear();
}
window.addEventListener('blur', releaseKeys);

// ---- pointer and touch: taps reach the game's UI at the right point; a drag on the joystick steers ----
const uiCanvas = document.getElementById('ui');
const fingers = new Map(); // pointerId -> { finger, stick }
function gamePoint(ev) {
  const r = uiCanvas.getBoundingClientRect();
  const x = ((ev.clientX - r.left) / r.width) * state.w;
  const y = (1 - (ev.clientY - r.top) / r.height) * state.h;
  return { x: Math.max(0, Math.min(state.w, x)), y: Math.max(0, Math.min(state.h, y)) };
}
function node(name) {
  for (const id of state.order) { const e = state.ui.get(id); if (e && e[U.name] === name) return e; }
  return null;
}
function stickValue(p, e) {
  const cx = e[U.x] + e[U.w] / 2, cy = e[U.y] + e[U.h] / 2, r = Math.min(e[U.w], e[U.h]) / 2;
  let x = (p.x - cx) / r, y = (p.y - cy) / r;
  const len = Math.hypot(x, y);
  if (len > 1) { x /= len; y /= len; }
  return { x: Math.round(x * 1000) / 1000, y: Math.round(y * 1000) / 1000 };
}
function freeFinger() {
  const used = new Set([...fingers.values()].map(f => f.finger));
  for (let i = 0; i < 10; i++) if (!used.has(i)) return i;
  return -1;
}
uiCanvas.addEventListener('pointerdown', ev => {
  sound.unlock();
  askMotion();
  ev.preventDefault();
  uiCanvas.setPointerCapture(ev.pointerId);
  const p = gamePoint(ev);
  const stick = node('Joystick');
  if (stick && !fingers.size || stick && ![...fingers.values()].some(f => f.stick)) {
    const v = stickValue(p, stick);
    const inside = p.x >= stick[U.x] - 40 && p.x <= stick[U.x] + stick[U.w] + 40 && p.y >= stick[U.y] - 40 && p.y <= stick[U.y] + stick[U.h] + 40;
    if (inside) {
      fingers.set(ev.pointerId, { stick: true, finger: -1 });
      ui.joystick = v;
      send({ t: 'joy', x: v.x, y: v.y });
      return;
    }
  }
  const finger = freeFinger();
  if (finger < 0) return;
  fingers.set(ev.pointerId, { stick: false, finger });
  send({ t: 'touch', id: finger, p: 'down', x: p.x, y: p.y });
});
uiCanvas.addEventListener('pointermove', ev => {
  const f = fingers.get(ev.pointerId);
  if (!f) return;
  const p = gamePoint(ev);
  if (f.stick) {
    const stick = node('Joystick');
    if (!stick) return;
    const v = stickValue(p, stick);
    ui.joystick = v;
    send({ t: 'joy', x: v.x, y: v.y });
  } else {
    send({ t: 'touch', id: f.finger, p: 'move', x: p.x, y: p.y });
  }
  dirty = true;
});
function pointerEnd(ev, step) {
  const f = fingers.get(ev.pointerId);
  if (!f) return;
  fingers.delete(ev.pointerId);
  if (f.stick) { ui.joystick = null; send({ t: 'joy', up: true }); } else send({ t: 'touch', id: f.finger, p: step, x: gamePoint(ev).x, y: gamePoint(ev).y });
  dirty = true;
}
uiCanvas.addEventListener('pointerup', ev => pointerEnd(ev, 'up'));
uiCanvas.addEventListener('pointercancel', ev => pointerEnd(ev, 'cancel'));
uiCanvas.addEventListener('contextmenu', ev => ev.preventDefault());
// The wheel scrolls the list under the pointer as far as a page would scroll (lines and pages in their pixels).
uiCanvas.addEventListener('wheel', ev => {
  ev.preventDefault();
  const r = uiCanvas.getBoundingClientRect(), unit = ev.deltaMode === 1 ? 40 : ev.deltaMode === 2 ? r.height : 1;
  const k = (state.h / r.height) * unit, p = gamePoint(ev);
  const clamp = v => Math.max(-10000, Math.min(10000, Math.round(v)));
  // Down the page is the content moving up: y up in the game.
  send({ t: 'wheel', x: p.x, y: p.y, dx: clamp(-ev.deltaX * k), dy: clamp(ev.deltaY * k) });
}, { passive: false });

// ---- tilt: the phone's orientation and motion as the gyroscope and accelerometer ----
let motionAsked = false;
let tilt = { ax: 0, ay: 0, az: -1, pitch: null, heading: 0, roll: 0 }, tiltSent = 0;
function askMotion() {
  if (motionAsked) return;
  motionAsked = true;
  // iOS asks the person once, from a gesture.
  for (const E of [window.DeviceMotionEvent, window.DeviceOrientationEvent]) {
    if (E && typeof E.requestPermission === 'function') E.requestPermission().catch(() => {});
  }
}
function sendTilt() {
  const now = performance.now();
  if (now - tiltSent < 33) return;
  tiltSent = now;
  const m = { t: 'tilt', ax: tilt.ax, ay: tilt.ay, az: tilt.az };
  if (tilt.pitch != null) Object.assign(m, { pitch: tilt.pitch, heading: tilt.heading, roll: tilt.roll });
  send(m);
}
const clampG = v => Math.max(-20, Math.min(20, Math.round(v * 1000) / 1000 || 0));
const clampDeg = v => Math.max(-360, Math.min(360, Math.round((v || 0) * 100) / 100));
window.addEventListener('devicemotion', ev => {
  const g = ev.accelerationIncludingGravity;
  if (!g || g.x == null) return;
  // The browser's axes point the other way from the engine's (face up reads z = -1 there).
  tilt.ax = clampG(-g.x / 9.81); tilt.ay = clampG(-g.y / 9.81); tilt.az = clampG(-g.z / 9.81);
  sendTilt();
});
window.addEventListener('deviceorientation', ev => {
  if (ev.beta == null) return;
  tilt.pitch = clampDeg(ev.beta); tilt.heading = clampDeg(ev.alpha); tilt.roll = clampDeg(ev.gamma);
  sendTilt();
});

// ---- leaving the tab pauses the game, as a phone does when the app goes to the background ----
document.addEventListener('visibilitychange', () => {
  if (document.hidden) releaseKeys();
  send({ t: 'visible', v: !document.hidden });
  sound.suspend(document.hidden);
});

// ---- test road: a test may start a given stage directly ----
const testStage = params.get('testStage');
let testStageDone = testStage == null;
function testRoad() {
  if (testStageDone) return;
  if (state.ui.size > 0 && state.renderers.size > 0) { testStageDone = true; return; }
  if (state.frame % 30 === 0) send({ t: 'test-stage', stage: Number(testStage) || 0 });
}

// ---- the frame loop ----
let lastDrawnFrame = -1;
// The UI nodes in draw order, in one array kept from frame to frame.
const drawList = [];
function uiNodes() {
  drawList.length = state.order.length;
  for (let i = 0; i < drawList.length; i++) drawList[i] = state.ui.get(state.order[i]);
  return drawList;
}
function loop(now) {
  const loopStart = performance.now();
  requestAnimationFrame(loop);
  // The game makes its next frame when told the page began one, so the frame is here in time for the next.
  send({ t: 'seen', f: state.frame });
  testRoad();
  // Before the game draws anything the page shows its name.
  const live = !refused && socket && socket.readyState === WebSocket.OPEN && stats.frames > 0;
  if (live && !messageBox.hidden) say(null);
  const noWorld = !world.hasCamera || state.renderers.size === 0;
  const blank = noWorld && state.ui.size === 0;
  if (splash.hidden !== !blank) splash.hidden = !blank;
  world.animate(now);
  let drawnAt = now;
  if (dirty || world.particles.size || fingers.size || clips.anyPlaying) {
    const t0 = performance.now();
    world.render();
    const t1 = performance.now();
    ui.draw(uiNodes());
    const t2 = performance.now();
    stats.worldMs = stats.worldMs * 0.9 + (t1 - t0) * 0.1;
    stats.uiMs = stats.uiMs * 0.9 + (t2 - t1) * 0.1;
    stats.renders++;
    drawnAt = t2;
    dirty = false;
  }
  stats.drawn++;
  stats.windowDrawn++;
  if (state.frame !== lastDrawnFrame) {
    lastDrawnFrame = state.frame;
    // Key-to-frame latency: from the key press to the end of drawing the first frame that has applied it.
    while (pendingLatency.length && pendingLatency[0].n <= state.ack) {
      const p = pendingLatency.shift(), l = drawnAt - p.at;
      stats.lastLatency = l;
      stats.latency.push(l);
      // Where the time went: the browser handing the key to the page, the way to the game and back with its frame,
      // the frame waiting for the page's next draw, and the draw itself.
      stats.keyParts.push([p.sent - p.at, p.arrived - p.sent, loopStart - p.arrived, drawnAt - loopStart]);
      if (stats.latency.length > 200) stats.latency.shift();
      if (stats.keyParts.length > 200) stats.keyParts.shift();
    }
  }
  if (now - stats.windowStart >= 1000) {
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
  stats.work[stats.works++ % stats.work.length] = stats.pendingWork + (performance.now() - loopStart);
  stats.pendingWork = 0;
}

// For tests and figures: the state the page draws, and where a UI element is on the page.
window.robo = {
  state, stats, node,
  uiRect(name) {
    const e = node(name);
    if (!e) return null;
    const r = uiCanvas.getBoundingClientRect();
    const sx = r.width / state.w, sy = r.height / state.h;
    return { x: r.left + e[U.x] * sx, y: r.top + (state.h - e[U.y] - e[U.h]) * sy, width: e[U.w] * sx, height: e[U.h] * sy };
  },
  texts() { return state.order.map(id => state.ui.get(id)).filter(e => e && e[U.text]).map(e => e[U.text]); },
  names() { return state.order.map(id => state.ui.get(id)).filter(Boolean).map(e => e[U.name]); },
  worldAgainstState() { return world.checkBlocks(state.renderers); },
  // The raw images that show a texture the page has, by name; the clips and their page players; the links opened.
  pictures() {
    return state.order.map(id => state.ui.get(id)).filter(e => e && e[U.texture] && ui.media.drawable(e[U.texture]))
      .map(e => { const p = ui.media.drawable(e[U.texture]); return { name: e[U.name], width: p.naturalWidth || p.videoWidth || 0 }; });
  },
  clips() { return clips.describe(); },
  links() { return openedLinks(); },
  uiAgainstWhole() { return ui.compareWithWhole(state.order.map(id => state.ui.get(id))); },
};

layout();
loadTexts().then(() => connect());
requestAnimationFrame(loop);
