// @ts-check
// The game's UI tree on a 2D canvas, in draw order, at the reference resolution scaled to the game box.
import { rgba } from './world.js';
import { Ui as U, UiMatrix as M, UiKind as KIND, FillMethod } from './protocol.js';

// A UI node's x, y, w, h are its box on the screen. A node turned or scaled carries its matrix and own rectangle
// (screen = m × local + t), and is drawn through it.

/** @typedef {import('./protocol.js').Entity} Entity */
/** @typedef {import('./world.js').Rgba} Rgba */
/** @typedef {number[]} Extent [x0, y0, x1, y1] in canvas pixels */
/**
 * Where a node is drawn (see Ui.box).
 * @typedef {{ x: number, y: number, w: number, h: number, s: number, t: number[] | null }} Box
 */
/** @typedef {{ e: Entity, r: Extent, gen: number }} Painted What a node painted, and in which draw. */

/** @param {Rgba} c */
function css(c, alpha = 1) {
  return `rgba(${Math.round(c.r * 255)},${Math.round(c.g * 255)},${Math.round(c.b * 255)},${c.a * alpha})`;
}

/**
 * @param {CanvasRenderingContext2D} g
 * @param {number} x @param {number} y @param {number} w @param {number} h @param {number} r
 */
function roundRect(g, x, y, w, h, r) {
  r = Math.max(0, Math.min(r, w / 2, h / 2));
  g.beginPath();
  g.moveTo(x + r, y);
  g.arcTo(x + w, y, x + w, y + h, r);
  g.arcTo(x + w, y + h, x, y + h, r);
  g.arcTo(x, y + h, x, y, r);
  g.arcTo(x, y, x + w, y, r);
  g.closePath();
}

/** @param {CanvasRenderingContext2D} g @param {number} x @param {number} y @param {number} w @param {number} h */
function heart(g, x, y, w, h) {
  const cx = x + w / 2;
  g.beginPath();
  g.moveTo(cx, y + h * 0.9);
  g.bezierCurveTo(x - w * 0.1, y + h * 0.45, x + w * 0.15, y - h * 0.05, cx, y + h * 0.28);
  g.bezierCurveTo(x + w * 0.85, y - h * 0.05, x + w * 1.1, y + h * 0.45, cx, y + h * 0.9);
  g.closePath();
}

/**
 * A padlock: a shackle over a rounded body with a keyhole.
 * @param {CanvasRenderingContext2D} g
 * @param {number} x @param {number} y @param {number} w @param {number} h @param {string} c
 */
function padlock(g, x, y, w, h, c) {
  const bodyTop = y + h * 0.42;
  g.strokeStyle = c;
  g.lineWidth = Math.max(1, w * 0.14);
  g.beginPath();
  g.arc(x + w / 2, bodyTop, w * 0.28, Math.PI, 0);
  g.stroke();
  g.fillStyle = c;
  roundRect(g, x, bodyTop, w, y + h - bodyTop, w * 0.14);
  g.fill();
  g.fillStyle = 'rgba(0,0,0,0.45)';
  g.beginPath();
  g.arc(x + w / 2, bodyTop + (y + h - bodyTop) * 0.42, w * 0.11, 0, Math.PI * 2);
  g.fill();
}

/**
 * Lines of text that fit the width, breaking at spaces (and anywhere for long words).
 * @param {CanvasRenderingContext2D} g @param {string} text @param {number} width
 */
function wrap(g, text, width) {
  const out = [];
  for (const para of String(text).split('\n')) {
    const words = para.split(' ');
    let line = '';
    for (const w of words) {
      const next = line ? line + ' ' + w : w;
      if (g.measureText(next).width <= width || !line) line = next;
      else { out.push(line); line = w; }
    }
    out.push(line);
  }
  return out;
}

export class Ui {
  /** @param {HTMLCanvasElement} canvas */
  constructor(canvas) {
    this.canvas = canvas;
    this.g = /** @type {CanvasRenderingContext2D} */ (canvas.getContext('2d'));
    this.scale = 1;
    this.screenW = 1080;
    this.screenH = 1920;
    /** @type {{ x: number, y: number } | null} the knob's offset in -1..1 while held */
    this.joystick = null;
    // What a raw image's texture shows (a playing clip is live: redrawn every draw).
    /** @type {{ drawable(texture: number): CanvasImageSource | null, live(texture: number): boolean } | null} */
    this.media = null;
    // What each node painted, by id (an entry marked with the draw that last had it) and in draw order (two lists
    // used in turn): a draw during play allocates little more than the entries of the nodes that changed.
    /** @type {Map<number, Painted>} */
    this.byId = new Map();
    /** @type {Painted[][]} */
    this.lists = [[], []];
    this.generation = 0;
    /** @type {(number | undefined)[]} */
    this.drawnOrder = [];
    this.dirtyBox = [0, 0, 0, 0];
    // Whether the canvas still shows the last draw (a resize clears it).
    this.painted = false;
  }

  /** @param {number} w @param {number} h @param {number} dpr */
  resize(w, h, dpr) {
    this.canvas.width = Math.round(w * dpr);
    this.canvas.height = Math.round(h * dpr);
    this.dpr = dpr;
    // Setting a canvas's size clears it, even to the same size.
    this.painted = false;
  }

  // Where a node is drawn: a plain node in canvas pixels (s canvas pixels per screen pixel); a turned or scaled
  // one in its own units, y down, with t the canvas transform that carries them (s = 1).
  /** @param {Entity} e @returns {Box} */
  box(e) {
    const s = this.canvas.height / this.screenH;
    const m = e[U.matrix];
    if (!m) return { x: e[U.x] * s, y: (this.screenH - e[U.y] - e[U.h]) * s, w: e[U.w] * s, h: e[U.h] * s, s, t: null };
    // Own y is flipped so text stands upright: canvas = s × (m00 x - m01 y' + tx, H - (m10 x - m11 y' + ty)).
    const t = [s * m[M.m00], -s * m[M.m10], -s * m[M.m01], s * m[M.m11], s * m[M.tx], s * (this.screenH - m[M.ty])];
    return { x: m[M.x], y: -(m[M.y] + m[M.h]), w: m[M.w], h: m[M.h], s: 1, t };
  }

  // Redraws only what changed since the last draw: the old and new painted bounds of every changed, added or
  // removed node, with whatever lies under them. During play that is mostly the clock. Returns whether it drew.
  /** @param {(Entity | undefined)[]} nodes The UI nodes in draw order. */
  draw(nodes) {
    const g = this.g, W = this.canvas.width, H = this.canvas.height;
    const painted = this.painted, byId = this.byId, gen = ++this.generation;
    const k = gen & 1, list = this.lists[k], paintedList = this.lists[1 - k];
    list.length = 0;
    let full = !painted || this.drawnW !== W || this.drawnH !== H || nodes.length !== this.drawnOrder.length;
    if (!full) for (let i = 0; i < nodes.length; i++) { const n = nodes[i]; if ((n && n[U.id]) !== this.drawnOrder[i]) { full = true; break; } }
    const knob = this.joystick ? this.joystick.x + ',' + this.joystick.y : '';
    const dirty = this.dirtyBox;
    dirty[0] = dirty[1] = Infinity;
    dirty[2] = dirty[3] = -Infinity;
    for (const e of nodes) {
      if (!e) continue;
      const id = e[U.id], had = byId.get(id), was = painted && had && had.gen === gen - 1 ? had : null;
      if (had && had.gen === gen) continue;
      const live = e[U.texture] && this.media && this.media.live(e[U.texture]);
      if (was && was.e === e && !live && !(e[U.name] === 'Joystick' && knob !== this.drawnKnob)) { was.gen = gen; list.push(was); continue; }
      const r = this.bounds(e);
      const entry = { e, r, gen };
      byId.set(id, entry);
      list.push(entry);
      if (!full) { if (was) grow(dirty, was.r); grow(dirty, r); }
    }
    // Nodes gone since the last draw: their old place is redrawn, and they are forgotten.
    for (let i = 0; i < paintedList.length; i++) {
      const was = paintedList[i], id = was.e[U.id], now = byId.get(id);
      if (now && now.gen === gen) continue;
      if (!full && painted) grow(dirty, was.r);
      byId.delete(id);
    }
    this.painted = true;
    const order = this.drawnOrder;
    order.length = nodes.length;
    for (let i = 0; i < nodes.length; i++) { const n = nodes[i]; order[i] = n && n[U.id]; }
    this.drawnW = W; this.drawnH = H; this.drawnKnob = knob;
    if (!full && dirty[2] > dirty[0]) {
      // A shape cut by the clip is antialiased differently from one drawn whole: take in every node the region
      // touches, short of the large backgrounds (whose edges lie outside it).
      for (let grew = true; grew;) {
        grew = false;
        for (let i = 0; i < list.length; i++) {
          const r = list[i].r;
          if (r[2] <= r[0] || r[3] <= r[1] || (r[2] - r[0]) * (r[3] - r[1]) > W * H * 0.6) continue;
          if (r[2] < dirty[0] - 2 || r[0] > dirty[2] + 2 || r[3] < dirty[1] - 2 || r[1] > dirty[3] + 2) continue;
          if (r[0] >= dirty[0] && r[1] >= dirty[1] && r[2] <= dirty[2] && r[3] <= dirty[3]) continue;
          grow(dirty, r);
          grew = true;
        }
      }
    }
    // Whole pixels, a little wider for antialiased edges.
    const x0 = Math.max(0, Math.floor(dirty[0]) - 2), y0 = Math.max(0, Math.floor(dirty[1]) - 2);
    const x1 = Math.min(W, Math.ceil(dirty[2]) + 2), y1 = Math.min(H, Math.ceil(dirty[3]) + 2);
    if (!full && (x1 <= x0 || y1 <= y0)) return false;
    if (!full && (x1 - x0) * (y1 - y0) > W * H * 0.6) full = true;
    g.setTransform(1, 0, 0, 1, 0, 0);
    g.save();
    if (full) g.clearRect(0, 0, W, H);
    else {
      g.beginPath();
      g.rect(x0, y0, x1 - x0, y1 - y0);
      g.clip();
      g.clearRect(x0, y0, x1 - x0, y1 - y0);
    }
    for (const e of nodes) {
      if (!e) continue;
      const r = /** @type {Painted} */ (byId.get(e[U.id])).r;
      if (r[2] <= r[0] || r[3] <= r[1] || !full && (r[2] < x0 || r[0] > x1 || r[3] < y0 || r[1] > y1)) continue;
      this.node(e);
    }
    g.restore();
    return true;
  }

  // For tests: brings the canvas up to date region by region, then draws it whole, and counts the pixels that
  // differ between the two, with the box around them.
  /** @param {(Entity | undefined)[]} nodes */
  compareWithWhole(nodes) {
    const W = this.canvas.width, H = this.canvas.height;
    this.draw(nodes);
    const parts = this.g.getImageData(0, 0, W, H).data;
    this.painted = false;
    this.draw(nodes);
    const whole = this.g.getImageData(0, 0, W, H).data;
    let count = 0, x0 = W, y0 = H, x1 = -1, y1 = -1;
    for (let i = 0; i < whole.length; i += 4) {
      if (Math.abs(parts[i] - whole[i]) + Math.abs(parts[i + 1] - whole[i + 1]) + Math.abs(parts[i + 2] - whole[i + 2]) + Math.abs(parts[i + 3] - whole[i + 3]) <= 8) continue;
      const p = i / 4, x = p % W, y = Math.floor(p / W);
      count++; x0 = Math.min(x0, x); y0 = Math.min(y0, y); x1 = Math.max(x1, x); y1 = Math.max(y1, y);
    }
    return { count, box: count ? [x0, y0, x1, y1] : null, size: [W, H] };
  }

  // Where a node paints, in canvas pixels [x0, y0, x1, y1], with room for its shadow, stroke and overhanging text.
  /** @param {Entity} e @returns {Extent} */
  bounds(e) {
    const none = [0, 0, 0, 0];
    if (e[U.drawn] === false) return none;
    const c = rgba(e[U.color]);
    if (c.a <= 0.003 && e[U.kind] !== KIND.Text) return none;
    if (e[U.kind] === KIND.Text && (e[U.text] == null || e[U.text] === '')) return none;
    const b = this.box(e);
    let r = [b.x, b.y, b.x + b.w, b.y + b.h];
    if (e[U.kind] === KIND.Text) {
      const size = Math.max(1, (e[U.fontSize] || 14) * b.s);
      const t = this.layout(e, b);
      r = [Math.min(r[0], t.left), Math.min(r[1], t.top), Math.max(r[2], t.right), Math.max(r[3], t.bottom)];
      r = inflate(r, size * 0.5);
    } else r = inflate(r, Math.max(3, 8 * b.s));
    if (b.t) {
      r = carry(b.t, r);
      // Folded flat (a scale tweened to 0): it paints nothing.
      if (r[2] - r[0] < 0.01 || r[3] - r[1] < 0.01) return none;
    }
    const clip = e[U.clip];
    if (clip) {
      const s = this.canvas.height / this.screenH, cx = clip[0] * s, cy = (this.screenH - clip[1] - clip[3]) * s;
      r = [Math.max(r[0], cx), Math.max(r[1], cy), Math.min(r[2], cx + clip[2] * s), Math.min(r[3], cy + clip[3] * s)];
      if (r[2] <= r[0] || r[3] <= r[1]) return none;
    }
    return r;
  }

  /** @param {Entity} e */
  node(e) {
    if (e[U.drawn] === false) return;
    const g = this.g;
    const c = rgba(e[U.color]);
    if (c.a <= 0.003 && e[U.kind] !== KIND.Text) return;
    const b = this.box(e);
    g.save();
    const clip = e[U.clip];
    if (clip) {
      const s = this.canvas.height / this.screenH;
      g.beginPath();
      g.rect(clip[0] * s, (this.screenH - clip[1] - clip[3]) * s, clip[2] * s, clip[3] * s);
      g.clip();
    }
    if (b.t) g.transform(b.t[0], b.t[1], b.t[2], b.t[3], b.t[4], b.t[5]);
    if (e[U.kind] === KIND.Text) this.text(e, b, c);
    else this.image(e, b, c);
    g.restore();
  }

  /** @param {Entity} e @param {Box} b @param {Rgba} c */
  image(e, b, c) {
    const g = this.g;
    const name = e[U.name] || '';
    const sprite = e[U.sprite] || '';
    let { x, y, w, h } = b;
    if (w <= 0 || h <= 0) return;
    const fill = e[U.fill] == null ? 1 : e[U.fill];
    if (name === 'Joystick') return this.stick(b, c);
    if (e[U.kind] === KIND.RawImage && e[U.texture]) {
      // A texture of the game's (an icon, a video's frame): drawn once it is here, nothing before.
      const picture = this.media && this.media.drawable(e[U.texture]);
      if (picture) {
        g.globalAlpha = c.a;
        g.imageSmoothingQuality = 'high';
        g.drawImage(picture, x, y, w, h);
        g.globalAlpha = 1;
      }
      return;
    }
    if (name === 'Image_Lock') { padlock(g, x, y, w, h, css(c)); return; }
    // Sprites without a texture that name a shape ("Shape/..."): the game's own pictures.
    if (sprite === 'Shape/Star' || sprite === 'Shape/Circle' || sprite === 'Shape/Ring') {
      const cx = x + w / 2, cy = y + h / 2, r = Math.min(w, h) / 2;
      g.beginPath();
      if (sprite === 'Shape/Star') {
        for (let i = 0; i < 10; i++) {
          const a = -Math.PI / 2 + i * Math.PI / 5, k = i % 2 === 0 ? r : r * 0.45;
          if (i === 0) g.moveTo(cx + k * Math.cos(a), cy + k * Math.sin(a)); else g.lineTo(cx + k * Math.cos(a), cy + k * Math.sin(a));
        }
        g.closePath();
      } else g.arc(cx, cy, sprite === 'Shape/Ring' ? r * 0.93 : r, 0, Math.PI * 2);
      if (sprite === 'Shape/Ring') { g.strokeStyle = css(c); g.lineWidth = r * 0.14; g.stroke(); return; }
      g.fillStyle = css(c);
      g.fill();
      if (sprite === 'Shape/Star') { g.strokeStyle = 'rgba(0,0,0,0.35)'; g.lineWidth = Math.max(1, b.s * 3); g.stroke(); }
      return;
    }
    // The in-game row's hearts and the title's life slots draw the same shape.
    if (name === 'Heart' || name === 'Image_Life' || /heart/i.test(sprite)) {
      g.fillStyle = css(c);
      heart(g, x, y, w, h);
      g.fill();
      g.strokeStyle = 'rgba(0,0,0,0.35)';
      g.lineWidth = Math.max(1, b.s * 4);
      g.stroke();
      return;
    }
    if (fill < 0.999) {
      // Filled images grow from the left (or the bottom for vertical fills).
      if (e[U.fillMethod] === FillMethod.Vertical) { const nh = h * fill; y += h - nh; h = nh; } else w *= Math.max(0, fill);
      if (w <= 0 || h <= 0) return;
    }
    const s = this.canvas.height / this.screenH;
    const full = e[U.w] * s >= this.canvas.width * 0.98 && e[U.h] * s >= this.canvas.height * 0.98;
    const radius = full ? 0 : Math.min(b.h, b.w) * (e[U.kind] === KIND.Button ? 0.32 : 0.18);
    if (e[U.kind] === KIND.Button) {
      const grad = g.createLinearGradient(0, y, 0, y + h);
      grad.addColorStop(0, css({ r: Math.min(1, c.r * 1.25 + 0.08), g: Math.min(1, c.g * 1.25 + 0.08), b: Math.min(1, c.b * 1.25 + 0.08), a: c.a }));
      grad.addColorStop(1, css({ r: c.r * 0.8, g: c.g * 0.8, b: c.b * 0.8, a: c.a }));
      g.fillStyle = 'rgba(0,0,0,0.3)';
      roundRect(g, x, y + 4 * b.s, w, h, radius);
      g.fill();
      g.fillStyle = grad;
      roundRect(g, x, y, w, h, radius);
      g.fill();
      g.strokeStyle = `rgba(255,255,255,${0.35 * c.a})`;
      g.lineWidth = Math.max(1, 3 * b.s);
      g.stroke();
      if (!e[U.interactable]) { g.fillStyle = 'rgba(40,40,40,0.45)'; g.fill(); }
      return;
    }
    g.fillStyle = css(c);
    roundRect(g, x, y, w, h, radius);
    g.fill();
  }

  /** @param {Box} b @param {Rgba} c */
  stick(b, c) {
    const g = this.g;
    const cx = b.x + b.w / 2, cy = b.y + b.h / 2, r = Math.min(b.w, b.h) / 2;
    g.fillStyle = 'rgba(255,255,255,0.08)';
    g.strokeStyle = `rgba(255,255,255,${Math.max(0.25, c.a)})`;
    g.lineWidth = Math.max(2, 5 * b.s);
    g.beginPath(); g.arc(cx, cy, r * 0.92, 0, Math.PI * 2); g.fill(); g.stroke();
    const k = this.joystick || { x: 0, y: 0 };
    const kx = cx + k.x * r * 0.55, ky = cy - k.y * r * 0.55;
    const grad = g.createRadialGradient(kx - r * 0.1, ky - r * 0.1, r * 0.05, kx, ky, r * 0.4);
    grad.addColorStop(0, 'rgba(255,255,255,0.95)');
    grad.addColorStop(1, 'rgba(150,190,255,0.75)');
    g.fillStyle = grad;
    g.beginPath(); g.arc(kx, ky, r * 0.36, 0, Math.PI * 2); g.fill();
  }

  // The lines of a text node and where they go, with the extent they cover.
  /** @param {Entity} e @param {Box} b */
  layout(e, b) {
    const g = this.g;
    const size = Math.max(1, (e[U.fontSize] || 14) * b.s);
    const style = e[U.fontStyle] || 0; // 0 normal, 1 bold, 2 italic, 3 bold italic
    // A narrow face comes closest to the game's text metrics, so few lines need squeezing to their widths.
    g.font = `${style & 2 ? 'italic ' : ''}${style & 1 || size > 40 * b.s ? '800' : '600'} ${size}px "Liberation Sans Narrow", "Roboto Condensed", "Arial Narrow", "DejaVu Sans Condensed", sans-serif`;
    // The game's own lines, each no wider than the game measured it (a wider font is squeezed to it), so a text
    // that fits its box in the game fits it here.
    /** @type {[string, number][] | null} */
    const laid = e[U.lines];
    const lines = laid ? laid.map(l => l[0]) : wrap(g, e[U.text].replace(/<[^>]+>/g, ''), b.w);
    const widths = laid ? laid.map(l => Math.max(1, l[1] * b.s)) : lines.map(() => Infinity);
    const lineH = size * 1.2;
    // Alignment: 0..8 = upper/middle/lower × left/centre/right; centred when not given.
    const align = e[U.alignment] == null ? 4 : e[U.alignment];
    const col = align % 3, row = Math.floor(align / 3);
    const x = col === 0 ? b.x : col === 1 ? b.x + b.w / 2 : b.x + b.w;
    const total = lines.length * lineH;
    const y = row === 0 ? b.y + lineH / 2 : row === 1 ? b.y + (b.h - total) / 2 + lineH / 2 : b.y + b.h - total + lineH / 2;
    let widest = 0;
    lines.forEach((line, i) => { widest = Math.max(widest, Math.min(widths[i], g.measureText(line).width)); });
    const left = col === 0 ? x : col === 1 ? x - widest / 2 : x - widest;
    return { font: g.font, lines, widths, lineH, size, col, x, y, left, right: left + widest, top: y - lineH / 2, bottom: y - lineH / 2 + total };
  }

  /** @param {Entity} e @param {Box} b @param {Rgba} c */
  text(e, b, c) {
    const t = e[U.text];
    if (t == null || t === '') return;
    const g = this.g;
    const l = this.layout(e, b);
    g.textAlign = l.col === 0 ? 'left' : l.col === 1 ? 'center' : 'right';
    g.textBaseline = 'middle';
    // A dark copy a little lower instead of a blurred shadow: as readable, far cheaper.
    const drop = Math.max(1, l.size * 0.06);
    let y = l.y;
    l.lines.forEach((line, i) => {
      const w = l.widths[i];
      g.fillStyle = `rgba(0,0,0,${0.5 * c.a})`;
      if (w === Infinity) g.fillText(line, l.x, y + drop); else g.fillText(line, l.x, y + drop, w);
      g.fillStyle = css(c);
      if (w === Infinity) g.fillText(line, l.x, y); else g.fillText(line, l.x, y, w);
      y += l.lineH;
    });
  }
}

/** @param {Extent} r grown to take in @param {Extent} o */
function grow(r, o) {
  if (o[2] <= o[0] || o[3] <= o[1]) return;
  r[0] = Math.min(r[0], o[0]); r[1] = Math.min(r[1], o[1]);
  r[2] = Math.max(r[2], o[2]); r[3] = Math.max(r[3], o[3]);
}

/**
 * The canvas box around a rectangle [x0, y0, x1, y1] carried by the transform t.
 * @param {number[]} t @param {Extent} r
 */
function carry(t, r) {
  let x0 = Infinity, y0 = Infinity, x1 = -Infinity, y1 = -Infinity;
  for (let i = 0; i < 4; i++) {
    const x = i & 1 ? r[2] : r[0], y = i & 2 ? r[3] : r[1];
    const cx = t[0] * x + t[2] * y + t[4], cy = t[1] * x + t[3] * y + t[5];
    x0 = Math.min(x0, cx); y0 = Math.min(y0, cy); x1 = Math.max(x1, cx); y1 = Math.max(y1, cy);
  }
  return [x0, y0, x1, y1];
}

/** @param {Extent} r @param {number} d */
function inflate(r, d) {
  return [r[0] - d, r[1] - d, r[2] + d, r[3] + d];
}
