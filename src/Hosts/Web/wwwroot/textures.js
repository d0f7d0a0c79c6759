// @ts-check
// The pixels of the game's raw images (the promoted apps' icons), sent once per texture and version.
export class Textures {
  /** @param {() => void} onReady */
  constructor(onReady) {
    /** @type {Map<number, { img: HTMLImageElement, seq: number }>} texture id -> its latest version that has loaded */
    this.byId = new Map();
    this.seq = 0;
    this.onReady = onReady;
  }

  /**
   * A newer version replaces the older once it has loaded.
   * @param {number} id The texture's id.
   * @param {string} png Its pixels, a PNG in base64.
   */
  set(id, png) {
    const img = new Image();
    const seq = ++this.seq;
    img.onload = () => {
      const now = this.byId.get(id);
      if (now && now.seq > seq) return;
      this.byId.set(id, { img, seq });
      this.onReady();
    };
    img.src = 'data:image/png;base64,' + png;
  }

  // The image to draw for a texture id, or null while none has loaded.
  /** @param {number} id */
  get(id) {
    const t = this.byId.get(id);
    return t ? t.img : null;
  }
}
