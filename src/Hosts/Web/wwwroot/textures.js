// @ts-check
// The pixels of the game's raw images (the promoted apps' icons), sent once per texture and version.
export class Textures {
  constructor(onReady) {
    this.byId = new Map(); // texture id -> { img, seq } of the latest version that has loaded
    this.seq = 0;
    this.onReady = onReady;
  }

  // {"t":"tex","id","v","png"}: a newer version replaces the older once it has loaded.
  set(m) {
    const img = new Image();
    const seq = ++this.seq;
    img.onload = () => {
      const now = this.byId.get(m.id);
      if (now && now.seq > seq) return;
      this.byId.set(m.id, { img, seq });
      this.onReady();
    };
    img.src = 'data:image/png;base64,' + m.png;
  }

  // The image to draw for a texture id, or null while none has loaded.
  get(id) {
    const t = this.byId.get(id);
    return t ? t.img : null;
  }
}
