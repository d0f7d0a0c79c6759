// @ts-check
// The game's video players, played in step on the page: the clip a player plays is fetched from the host and
// drawn where the raw image that shows the player's target texture is, following the game's time (so its loop
// and any jump back to a repeated section), its looping and whether it plays.
import { Video as V } from './protocol.js';

// Off by more than this, the page seeks to the game's time.
const DRIFT = 0.3;

/** @typedef {{ e: import('./protocol.js').Entity, el: HTMLVideoElement, clip: number }} Player */

export class Clips {
  /** @param {() => string} player The player's id. @param {() => void} onFrame */
  constructor(player, onFrame) {
    this.player = player;
    this.onFrame = onFrame;
    /** @type {Map<number, Player>} the game's video player id -> its page player */
    this.byId = new Map();
  }

  /** @param {import('./protocol.js').Entity} e A video player. */
  update(e) {
    let p = this.byId.get(e[V.id]);
    if (!e[V.clip]) { if (p) this.remove(e[V.id]); return; }
    if (!p || p.clip !== e[V.clip]) {
      if (p) this.remove(e[V.id]);
      const el = document.createElement('video');
      el.muted = true;
      el.playsInline = true;
      el.preload = 'auto';
      el.crossOrigin = 'anonymous';
      // Each new frame of the clip is a frame to draw.
      el.addEventListener('timeupdate', this.onFrame);
      el.addEventListener('loadeddata', this.onFrame);
      el.src = `/clip/${encodeURIComponent(this.player())}/${e[V.clip]}`;
      p = { e, el, clip: e[V.clip] };
      this.byId.set(e[V.id], p);
    }
    p.e = e;
    this.follow(p);
  }

  /** @param {Player} p */
  follow(p) {
    const { e, el } = p;
    el.loop = e[V.looping];
    const speed = e[V.speed] || 0;
    if (speed > 0) el.playbackRate = speed;
    const time = e[V.time], length = e[V.length] || el.duration || 0;
    if (e[V.playing] && speed > 0) {
      let off = Math.abs(el.currentTime - time);
      if (e[V.looping] && length > 0) off = Math.min(off, length - off);
      if (off > DRIFT) el.currentTime = time;
      if (el.paused) el.play().catch(() => {});
    } else {
      if (!el.paused) el.pause();
      if (Math.abs(el.currentTime - time) > 0.05) el.currentTime = time;
    }
  }

  /** @param {number} id */
  remove(id) {
    const p = this.byId.get(id);
    if (!p) return;
    this.byId.delete(id);
    p.el.pause();
    p.el.removeAttribute('src');
    p.el.load();
  }

  clear() { for (const id of [...this.byId.keys()]) this.remove(id); }

  // The video to draw for a texture id, once it has a frame; null otherwise.
  /** @param {number} texture */
  frameFor(texture) {
    for (const p of this.byId.values()) if (p.e[V.texture] === texture && p.el.readyState >= 2) return p.el;
    return null;
  }

  // A playing clip changes the picture every frame.
  /** @param {number} texture */
  isPlaying(texture) {
    for (const p of this.byId.values()) if (p.e[V.texture] === texture && p.e[V.playing] && !p.el.paused) return true;
    return false;
  }

  get anyPlaying() {
    for (const p of this.byId.values()) if (p.e[V.playing] && !p.el.paused) return true;
    return false;
  }

  // For tests: each player's game state next to the page's element.
  describe() {
    return [...this.byId.values()].map(p => ({ clip: p.clip, playing: p.e[V.playing], time: p.e[V.time], looping: p.e[V.looping],
      pageTime: p.el.currentTime, pagePlaying: !p.el.paused, ready: p.el.readyState, duration: p.el.duration, error: p.el.error && p.el.error.code }));
  }
}
