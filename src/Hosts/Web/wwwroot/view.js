// @ts-check
// What the page shows and plays: the 3D world, the UI canvas, the sound, the game's textures and clips.
import { World } from './world.js';
import { Ui } from './ui.js';
import { Sound } from './audio.js';
import { Textures } from './textures.js';
import { Clips } from './video.js';
import { playerId } from './player.js';

/** @param {string} id */
const canvas = id => /** @type {HTMLCanvasElement} */ (document.getElementById(id));

export const world = new World(canvas('world'));
export const ui = new Ui(canvas('ui'));
export const sound = new Sound();
/** Whether the next drawing loop draws: something changed since the last draw. */
export const redraw = { wanted: true };
// A texture or a clip's frame that arrives later than its frame message redraws the UI whole.
const mediaArrived = () => { ui.painted = false; redraw.wanted = true; };
export const textures = new Textures(mediaArrived);
export const clips = new Clips(playerId, mediaArrived);
ui.media = {
  /** @param {number} id */
  drawable: id => clips.frameFor(id) || textures.get(id),
  /** @param {number} id */
  live: id => clips.isPlaying(id),
};
