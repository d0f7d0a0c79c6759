// @ts-check
// Sound from the game's sound events, synthesised with WebAudio (the game ships no recordings).
// Each effect group has a short sound of its own; music groups play a quiet looping tune. Each sound goes out
// through a gain of its own that follows the game's volume of it, as a phone's mixer does with a slider.
import { Sound as S, SoundCueKind } from './protocol.js';

const MUSIC = /^(Title|Lobby|Main|Opening|SinglePlay|Stage\d+a?|Result)$/;

// How quickly a sound's gain follows a volume change: at once to the ear, without a click.
const FOLLOW = 0.02;

/** @typedef {{ gain: GainNode, level: number, stop(): void }} Voice a sound the page plays for one of the game's */

export class Sound {
  constructor() {
    /** @type {AudioContext | null} */
    this.ctx = null;
    /** @type {GainNode} the sound's way out, made with the context */
    this.master = /** @type {any} */ (null);
    /** @type {Map<number, Voice>} serial -> the tune or effect that plays for it */
    this.voices = new Map();
    /** @type {{ serial: number, group: string, volume: number } | null} the newest music that came while audio could not play */
    this.waiting = null;
  }

  // Browsers start audio only after a gesture.
  unlock() {
    if (!this.ctx) {
      const C = window.AudioContext || /** @type {any} */ (window).webkitAudioContext;
      if (!C) return;
      this.ctx = new C();
      this.master = this.ctx.createGain();
      this.master.gain.value = 0.5;
      this.master.connect(this.ctx.destination);
      this.ctx.addEventListener('statechange', () => this.playWaiting());
    }
    if (this.ctx.state === 'suspended') this.ctx.resume();
    this.playWaiting();
  }

  // The music the game has been playing since before audio could run starts once it runs.
  playWaiting() {
    const w = this.waiting;
    if (!w || !this.ctx || this.ctx.state !== 'running') return;
    this.waiting = null;
    this.startMusic(w.serial, w.group, w.volume);
  }

  /** @param {number} serial @param {string} group @param {number} volume */
  startMusic(serial, group, volume) {
    if (!this.voices.has(serial)) this.voices.set(serial, this.tune(group, volume));
  }

  // A full frame starts a game afresh (a reconnect, a game taken back), its serials from the first again: no sound
  // of the game before goes on, and a serial that game held is the new one's.
  clear() {
    for (const v of this.voices.values()) v.stop();
    this.voices.clear();
    this.waiting = null;
  }

  /** @param {boolean} hidden */
  suspend(hidden) {
    if (!this.ctx) return;
    if (hidden) this.ctx.suspend(); else this.ctx.resume();
  }

  /** @param {import('./protocol.js').Entity} e A sound cue. */
  event(e) {
    const kind = e[S.kind], serial = e[S.serial], group = e[S.group], volume = e[S.volume], loop = e[S.loop];
    const waiting = this.waiting && this.waiting.serial === serial ? this.waiting : null;
    if (kind === SoundCueKind.Stop) {
      this.voices.get(serial)?.stop();
      this.voices.delete(serial);
      if (waiting) this.waiting = null;
      return;
    }
    if (kind === SoundCueKind.Volume) {
      const v = this.voices.get(serial);
      if (v) v.gain.gain.setTargetAtTime(v.level * volume, /** @type {AudioContext} */ (this.ctx).currentTime, FOLLOW);
      if (waiting) waiting.volume = volume;
      return;
    }
    // A sound started at volume 0 is kept, silent, so that a slider raised later makes it heard.
    const music = loop || MUSIC.test(group);
    if (!this.ctx || this.ctx.state !== 'running') {
      // Before the first gesture (or while the tab is hidden) music waits, the newest cue in place of the one
      // before; an effect is over by then.
      if (music) this.waiting = { serial, group, volume };
      return;
    }
    if (music) this.startMusic(serial, group, volume); else this.voices.set(serial, this.effect(group, volume));
  }

  /**
   * A sound's own way out, at the game's volume of it times its level.
   * @param {number} level @param {number} volume @returns {GainNode}
   */
  out(level, volume) {
    const c = /** @type {AudioContext} */ (this.ctx), g = c.createGain();
    g.gain.value = level * volume;
    g.connect(this.master);
    return g;
  }

  /**
   * @param {AudioNode} out @param {OscillatorType} type
   * @param {number} f0 @param {number} f1 @param {number} start @param {number} dur @param {number} vol
   */
  tone(out, type, f0, f1, start, dur, vol) {
    const c = /** @type {AudioContext} */ (this.ctx), o = c.createOscillator(), g = c.createGain();
    o.type = type;
    o.frequency.setValueAtTime(f0, start);
    if (f1 !== f0) o.frequency.exponentialRampToValueAtTime(Math.max(20, f1), start + dur);
    g.gain.setValueAtTime(0.0001, start);
    g.gain.exponentialRampToValueAtTime(vol, start + 0.01);
    g.gain.exponentialRampToValueAtTime(0.0001, start + dur);
    o.connect(g).connect(out);
    o.start(start);
    o.stop(start + dur + 0.02);
  }

  /** @param {AudioNode} out @param {number} start @param {number} dur @param {number} vol */
  noise(out, start, dur, vol, filter = 1200) {
    const c = /** @type {AudioContext} */ (this.ctx);
    const buf = c.createBuffer(1, Math.max(1, Math.floor(c.sampleRate * dur)), c.sampleRate);
    const d = buf.getChannelData(0);
    for (let i = 0; i < d.length; i++) d[i] = (Math.random() * 2 - 1) * (1 - i / d.length);
    const s = c.createBufferSource(), f = c.createBiquadFilter(), g = c.createGain();
    s.buffer = buf;
    f.type = 'lowpass';
    f.frequency.value = filter;
    g.gain.value = vol;
    s.connect(f).connect(g).connect(out);
    s.start(start);
  }

  /** @param {string} group @param {number} v @returns {Voice} */
  effect(group, v) {
    const t = /** @type {AudioContext} */ (this.ctx).currentTime, out = this.out(1, v);
    const a = 0.25, tone = this.tone.bind(this, out), noise = this.noise.bind(this, out);
    switch (group) {
      case 'Jump_Nor': tone('sine', 300, 620, t, 0.14, a); break;
      case 'Jump_Jmp': case 'S_JumpL': tone('sine', 280, 900, t, 0.22, a); break;
      case 'Jump_Dbl': tone('sine', 300, 700, t, 0.12, a); tone('sine', 500, 1100, t + 0.1, 0.14, a); break;
      case 'Drop': case 'S_Drop': tone('triangle', 700, 90, t, 0.5, a); break;
      case 'Explosion': noise(t, 0.6, a * 1.6, 700); tone('sine', 120, 40, t, 0.5, a); break;
      case 'Crack': noise(t, 0.12, a * 1.4, 3000); break;
      case 'Jet1': case 'Jet2': noise(t, 0.7, a, 2200); tone('sawtooth', 180, 420, t, 0.6, a * 0.3); break;
      case 'TileUp': tone('square', 500, 800, t, 0.08, a * 0.5); break;
      case 'TileDown': tone('square', 600, 350, t, 0.08, a * 0.5); break;
      case 'time_add': [880, 1320].forEach((f, i) => tone('sine', f, f, t + i * 0.08, 0.18, a)); break;
      case 'Star': case 'Clear01': case 'Clear02': case 'S_Goal':
        [523, 659, 784, 1047].forEach((f, i) => tone('triangle', f, f, t + i * 0.09, 0.25, a)); break;
      case 'GameOver': [392, 330, 262, 196].forEach((f, i) => tone('triangle', f, f, t + i * 0.18, 0.3, a)); break;
      case 'Count': case 'Beep': tone('square', 660, 660, t, 0.12, a * 0.5); break;
      case 'Go': case 'Start': case 'Whistle': tone('square', 990, 990, t, 0.3, a * 0.5); break;
      case 'StartDrum': noise(t, 0.2, a, 300); tone('sine', 90, 50, t, 0.25, a); break;
      case 'S_Damage01': tone('sawtooth', 220, 80, t, 0.3, a * 0.6); break;
      case 'SpaceShip': tone('sine', 200, 1200, t, 1.2, a * 0.6); noise(t, 1.2, a * 0.4, 900); break;
      case 'Calculation01': case 'Calculation02': tone('square', 1200, 1200, t, 0.04, a * 0.3); break;
      case 'Pause': tone('sine', 600, 400, t, 0.12, a); break;
      case 'Slide': noise(t, 0.18, a * 0.6, 1800); break;
      default: tone('sine', 880, 660, t, 0.09, a * 0.6); break; // Button, Decision02 and the rest: a click
    }
    // An effect rings out as it was made: the game's stop only forgets it.
    return { gain: out, level: 1, stop() {} };
  }

  // A quiet arpeggio over four chords, a different key per music group.
  /** @param {string} group @param {number} v @returns {Voice} */
  tune(group, v) {
    const c = /** @type {AudioContext} */ (this.ctx);
    let h = 0;
    for (const ch of group) h = (h * 31 + ch.charCodeAt(0)) >>> 0;
    const root = 196 * Math.pow(2, (h % 5) / 12);
    const chords = [[0, 4, 7], [-3, 0, 4], [5, 9, 12], [7, 11, 14]];
    const step = 0.22;
    let next = c.currentTime + 0.05, i = 0, stopped = false;
    const level = 0.05, gain = this.out(level, v);
    const schedule = () => {
      if (stopped) return;
      while (next < c.currentTime + 0.5) {
        const chord = chords[Math.floor(i / 8) % 4];
        const n = chord[i % 3] + (i % 8 >= 4 ? 12 : 0);
        const f = root * Math.pow(2, n / 12);
        const o = c.createOscillator(), g = c.createGain();
        o.type = 'triangle';
        o.frequency.value = f;
        g.gain.setValueAtTime(0.0001, next);
        g.gain.exponentialRampToValueAtTime(1, next + 0.02);
        g.gain.exponentialRampToValueAtTime(0.0001, next + step * 1.8);
        o.connect(g).connect(gain);
        o.start(next);
        o.stop(next + step * 2);
        next += step;
        i++;
      }
    };
    const timer = setInterval(schedule, 150);
    schedule();
    return { gain, level, stop() { stopped = true; clearInterval(timer); gain.gain.setTargetAtTime(0, c.currentTime, 0.2); } };
  }
}
