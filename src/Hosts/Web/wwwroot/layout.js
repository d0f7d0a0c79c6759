// @ts-check
// The game's screen, as large as the window allows; it has the window's shape unless the window is wider than
// 9:16 or taller than 9:21, and then it sits between bands.
import { state } from './state.js';
import { world, ui, redraw } from './view.js';

const gameBox = /** @type {HTMLElement} */ (document.getElementById('game'));

export function layout() {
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
  redraw.wanted = true;
}
window.addEventListener('resize', layout);
