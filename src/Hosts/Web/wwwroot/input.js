// @ts-check
// The person's input to the game: keys, taps and drags (a drag on the joystick steers), the wheel, the phone's tilt,
// and the tab going to the background.
import { Ui as U, Message, KeyMessage as K, TouchMessage as T, StickMessage as J, WheelMessage as W, TiltMessage, VisibilityMessage } from './protocol.js';
import { state, node } from './state.js';
import { ui, sound, redraw } from './view.js';
import { send } from './connection.js';
import { keySent, toggleStats } from './stats.js';
import { closeBoard, boardOpen } from './board.js';

// ---- keys ----
const KEYS = new Set(['ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight', 'KeyW', 'KeyA', 'KeyS', 'KeyD', 'Escape', 'Backspace']);
/** @type {Set<string>} */
const held = new Set();
window.addEventListener('keydown', ev => {
  sound.unlock();
  if (ev.code === 'F2') { toggleStats(); ev.preventDefault(); return; }
  // The leaderboard screen is the phone's, not the game's: the back key closes it and goes no further.
  if (boardOpen() && (ev.code === 'Escape' || ev.code === 'Backspace')) { closeBoard(); ev.preventDefault(); return; }
  if (!KEYS.has(ev.code)) return;
  ev.preventDefault();
  if (ev.repeat || held.has(ev.code)) return;
  held.add(ev.code);
  const n = sendKey(ev.code, true);
  if (n) keySent(n, ev.timeStamp || performance.now());
});
window.addEventListener('keyup', ev => {
  if (!KEYS.has(ev.code)) return;
  ev.preventDefault();
  held.delete(ev.code);
  sendKey(ev.code, false);
});
/** @param {string} code @param {boolean} pressed */
function sendKey(code, pressed) {
  return send({ [Message.kind]: K.kind, [K.code]: code, [K.pressed]: pressed });
}
function releaseKeys() {
  for (const k of held) sendKey(k, false);
  held.clear();
}
window.addEventListener('blur', releaseKeys);

// ---- pointer and touch: taps reach the game's UI at the right point; a drag on the joystick steers ----
const uiCanvas = /** @type {HTMLCanvasElement} */ (document.getElementById('ui'));
/** @type {Map<number, { finger: number, stick: boolean }>} pointerId -> the game's finger, or the joystick */
const fingers = new Map();

/** Whether a finger or the mouse is down on the game. */
export const touching = () => fingers.size > 0;

/**
 * Where a pointer is in the game's screen (y up).
 * @param {{ clientX: number, clientY: number }} ev
 */
function gamePoint(ev) {
  const r = uiCanvas.getBoundingClientRect();
  const x = ((ev.clientX - r.left) / r.width) * state.w;
  const y = (1 - (ev.clientY - r.top) / r.height) * state.h;
  return { x: Math.max(0, Math.min(state.w, x)), y: Math.max(0, Math.min(state.h, y)) };
}
/**
 * @param {{ x: number, y: number }} p
 * @param {any[]} e The joystick's UI node.
 */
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
      sendStick(v);
      return;
    }
  }
  const finger = freeFinger();
  if (finger < 0) return;
  fingers.set(ev.pointerId, { stick: false, finger });
  sendTouch(finger, T.stepDown, p);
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
    sendStick(v);
  } else {
    sendTouch(f.finger, T.stepMove, p);
  }
  redraw.wanted = true;
});
/**
 * @param {PointerEvent} ev
 * @param {string} step TouchMessage.stepUp or stepCancel.
 */
function pointerEnd(ev, step) {
  const f = fingers.get(ev.pointerId);
  if (!f) return;
  fingers.delete(ev.pointerId);
  if (f.stick) { ui.joystick = null; send({ [Message.kind]: J.kind, [J.released]: true }); } else sendTouch(f.finger, step, gamePoint(ev));
  redraw.wanted = true;
}
/** @param {number} finger @param {string} step @param {{ x: number, y: number }} p */
function sendTouch(finger, step, p) {
  send({ [Message.kind]: T.kind, [T.finger]: finger, [T.step]: step, [T.x]: p.x, [T.y]: p.y });
}
/** @param {{ x: number, y: number }} v */
function sendStick(v) {
  send({ [Message.kind]: J.kind, [J.x]: v.x, [J.y]: v.y });
}
uiCanvas.addEventListener('pointerup', ev => pointerEnd(ev, T.stepUp));
uiCanvas.addEventListener('pointercancel', ev => pointerEnd(ev, T.stepCancel));
uiCanvas.addEventListener('contextmenu', ev => ev.preventDefault());
// The wheel scrolls the list under the pointer as far as a page would scroll (lines and pages in their pixels).
uiCanvas.addEventListener('wheel', ev => {
  ev.preventDefault();
  const r = uiCanvas.getBoundingClientRect(), unit = ev.deltaMode === 1 ? 40 : ev.deltaMode === 2 ? r.height : 1;
  const k = (state.h / r.height) * unit, p = gamePoint(ev);
  /** @param {number} v */
  const clamp = v => Math.max(-10000, Math.min(10000, Math.round(v)));
  // Down the page is the content moving up: y up in the game.
  send({ [Message.kind]: W.kind, [W.x]: p.x, [W.y]: p.y, [W.dx]: clamp(-ev.deltaX * k), [W.dy]: clamp(ev.deltaY * k) });
}, { passive: false });

// ---- tilt: the phone's orientation and motion as the gyroscope and accelerometer ----
let motionAsked = false;
/** @type {{ ax: number, ay: number, az: number, pitch: number | null, heading: number, roll: number }} */
const tilt = { ax: 0, ay: 0, az: -1, pitch: null, heading: 0, roll: 0 };
let tiltSent = 0;
function askMotion() {
  if (motionAsked) return;
  motionAsked = true;
  // iOS asks the person once, from a gesture.
  for (const E of [window.DeviceMotionEvent, window.DeviceOrientationEvent]) {
    const ask = /** @type {any} */ (E);
    if (ask && typeof ask.requestPermission === 'function') ask.requestPermission().catch(() => {});
  }
}
function sendTilt() {
  const now = performance.now();
  if (now - tiltSent < 33) return;
  tiltSent = now;
  /** @type {Record<string, unknown>} */
  const m = { [Message.kind]: TiltMessage.kind, [TiltMessage.ax]: tilt.ax, [TiltMessage.ay]: tilt.ay, [TiltMessage.az]: tilt.az };
  if (tilt.pitch != null) Object.assign(m, { [TiltMessage.pitch]: tilt.pitch, [TiltMessage.heading]: tilt.heading, [TiltMessage.roll]: tilt.roll });
  send(m);
}
/** @param {number} v */
const clampG = v => Math.max(-20, Math.min(20, Math.round(v * 1000) / 1000 || 0));
/** @param {number | null} v */
const clampDeg = v => Math.max(-360, Math.min(360, Math.round((v || 0) * 100) / 100));
window.addEventListener('devicemotion', ev => {
  const g = ev.accelerationIncludingGravity;
  if (!g || g.x == null) return;
  // The browser's axes point the other way from the engine's (face up reads z = -1 there).
  tilt.ax = clampG(-g.x / 9.81); tilt.ay = clampG(-(g.y ?? 0) / 9.81); tilt.az = clampG(-(g.z ?? 0) / 9.81);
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
  send({ [Message.kind]: VisibilityMessage.kind, [VisibilityMessage.visible]: !document.hidden });
  sound.suspend(document.hidden);
});
