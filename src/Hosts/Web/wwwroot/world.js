// @ts-check
// The 3D world: one three.js object per renderer of the snapshot, drawn from code (no art files).
import * as THREE from 'three';
import { Renderer as R, Camera as C, Particle as P, Projector as J, MeshKind, RendererKind } from './protocol.js';

// The mesh kinds' names by number.
/** @type {string[]} */
const MESH_KINDS = [];
for (const [name, n] of Object.entries(MeshKind)) MESH_KINDS[n] = name;

/** @typedef {{ r: number, g: number, b: number, a: number }} Rgba A colour in 0..1. */

/**
 * A colour sent as one number, 0xRRGGBBAA.
 * @param {number} n
 * @returns {Rgba}
 */
export function rgba(n) {
  return { r: ((n >>> 24) & 255) / 255, g: ((n >>> 16) & 255) / 255, b: ((n >>> 8) & 255) / 255, a: (n & 255) / 255 };
}

/** @typedef {import('./protocol.js').Entity} Entity */
/**
 * The merged mesh of the blocks of one kind and colour, and which block is in which slot of it; lo..hi are the slots
 * written since their vertices were last sent.
 * @typedef {{ key: string, mesh: THREE.Mesh, ids: number[], capacity: number, kind: string, color: Rgba, lo: number, hi: number }} BlockGroup
 */

// The engine's space is left-handed (z forward); three.js is right-handed: mirror z.
/** @param {THREE.Object3D} obj @param {Entity} e @param {number} base where the position starts in e */
function setPose(obj, e, base) {
  obj.position.set(e[base], e[base + 1], -e[base + 2]);
}
/** @param {THREE.Object3D} obj @param {Entity} e @param {number} base where the rotation starts in e */
function setRotation(obj, e, base) {
  obj.quaternion.set(-e[base], -e[base + 1], e[base + 2], e[base + 3]);
}

/** @type {Map<string, THREE.BufferGeometry>} */
const geometries = new Map();
/** @param {string} kind */
function geometryOf(kind) {
  let g = geometries.get(kind);
  if (g) return g;
  switch (kind) {
    case 'Sphere': g = new THREE.SphereGeometry(0.5, 24, 16); break;
    case 'Capsule': g = new THREE.CapsuleGeometry(0.5, 1, 8, 20); break;
    case 'Cylinder': g = new THREE.CylinderGeometry(0.5, 0.5, 2, 24); break;
    case 'Plane': g = new THREE.PlaneGeometry(10, 10).rotateX(-Math.PI / 2); break;
    case 'Quad': case 'Sprite': g = new THREE.PlaneGeometry(1, 1); break;
    case 'Rounded': g = new THREE.CapsuleGeometry(0.5, 0.001, 6, 16); break;
    default: g = new THREE.BoxGeometry(1, 1, 1); break;
  }
  geometries.set(kind, g);
  return g;
}

// Marks drawn on the top face of each block kind, so every kind reads at a glance.
/** @type {Map<string, THREE.CanvasTexture>} */
const marks = new Map();
/** @param {string} kind @param {string} base the block's colour */
function markTexture(kind, base) {
  const key = kind + base;
  if (marks.has(key)) return marks.get(key);
  const c = document.createElement('canvas');
  c.width = c.height = 128;
  const g = /** @type {CanvasRenderingContext2D} */ (c.getContext('2d'));
  g.fillStyle = base;
  g.fillRect(0, 0, 128, 128);
  // A soft bevel.
  const grad = g.createLinearGradient(0, 0, 128, 128);
  grad.addColorStop(0, 'rgba(255,255,255,0.35)');
  grad.addColorStop(1, 'rgba(0,0,0,0.25)');
  g.fillStyle = grad;
  g.fillRect(0, 0, 128, 128);
  g.strokeStyle = 'rgba(0,0,0,0.25)';
  g.lineWidth = 6;
  g.strokeRect(3, 3, 122, 122);
  g.fillStyle = 'rgba(255,255,255,0.92)';
  g.strokeStyle = 'rgba(255,255,255,0.92)';
  g.lineWidth = 10;
  g.lineCap = g.lineJoin = 'round';
  /** @param {number} angle */
  const arrow = (angle, offset = 0) => {
    g.save();
    g.translate(64, 64);
    g.rotate(angle);
    g.translate(0, offset);
    g.beginPath();
    g.moveTo(0, -34); g.lineTo(26, -4); g.lineTo(10, -4); g.lineTo(10, 30); g.lineTo(-10, 30); g.lineTo(-10, -4); g.lineTo(-26, -4);
    g.closePath();
    g.fill();
    g.restore();
  };
  /** @param {string} t */
  const text = (t, size = 54) => {
    g.font = `bold ${size}px sans-serif`;
    g.textAlign = 'center';
    g.textBaseline = 'middle';
    g.fillText(t, 64, 68);
  };
  switch (kind) {
    // Texture v runs toward the far end of the grid (forward).
    case 'Forword': arrow(0); break;
    case 'DoubleForword': arrow(0, -14); arrow(0, 18); break;
    case 'Backword': arrow(Math.PI); break;
    case 'Left': arrow(-Math.PI / 2); break;
    case 'Right': arrow(Math.PI / 2); break;
    case 'JetAccel':
      g.beginPath(); g.moveTo(64, 18); g.lineTo(92, 92); g.lineTo(64, 76); g.lineTo(36, 92); g.closePath(); g.fill();
      g.fillStyle = '#ffd21a'; g.beginPath(); g.moveTo(52, 94); g.lineTo(64, 120); g.lineTo(76, 94); g.fill();
      break;
    case 'Goal': case 'GoalHole':
      for (let y = 0; y < 4; y++) for (let x = 0; x < 4; x++) {
        g.fillStyle = (x + y) % 2 ? 'rgba(20,20,20,0.85)' : 'rgba(255,255,255,0.9)';
        g.fillRect(16 + x * 24, 16 + y * 24, 24, 24);
      }
      break;
    case 'SpeedUp': text('»'); break;
    case 'SpeedDown': text('«'); break;
    case 'GraviteUp': text('⤒'); break;
    case 'GraviteDown': text('⤓'); break;
    case 'TimeUp': text('+⏱', 44); break;
    case 'TimeDown': text('−⏱', 44); break;
    case 'RandomForce': text('?', 70); break;
    case 'Reverse': text('⇄', 64); break;
    case 'Heart': text('♥', 72); break;
    case 'Bone':
      g.fillStyle = '#ff5a3c'; g.beginPath(); g.arc(64, 70, 30, 0, Math.PI * 2); g.fill();
      g.strokeStyle = '#ffd21a'; g.lineWidth = 6; g.beginPath(); g.moveTo(82, 46); g.quadraticCurveTo(96, 24, 110, 26); g.stroke();
      break;
    case 'Crack':
      g.strokeStyle = 'rgba(30,20,10,0.85)'; g.lineWidth = 5;
      g.beginPath(); g.moveTo(20, 30); g.lineTo(55, 60); g.lineTo(40, 90); g.moveTo(55, 60); g.lineTo(100, 52); g.lineTo(112, 100); g.stroke();
      break;
    default: break;
  }
  const t = new THREE.CanvasTexture(c);
  t.colorSpace = THREE.SRGBColorSpace;
  t.anisotropy = 4;
  marks.set(key, t);
  return t;
}

// One set of materials per block kind and colour, shared by every block of it.
/** @type {Map<string, THREE.MeshLambertMaterial[]>} */
const blockSets = new Map();
/** @param {string} kind @param {Rgba} c */
function blockMaterials(kind, c) {
  const key = kind + cssColor(c);
  let set = blockSets.get(key);
  if (!set) {
    const side = new THREE.MeshLambertMaterial({ color: new THREE.Color(c.r, c.g, c.b).multiplyScalar(0.72) });
    const top = new THREE.MeshLambertMaterial({ map: markTexture(kind, cssColor(c)) });
    set = [side, side, top, side, side, side];
    blockSets.set(key, set);
  }
  return set;
}

/** @param {Rgba} c */
function cssColor(c) {
  return `rgb(${Math.round(c.r * 255)},${Math.round(c.g * 255)},${Math.round(c.b * 255)})`;
}

function isSoftware() {
  try {
    const gl = document.createElement('canvas').getContext('webgl2');
    const info = gl && gl.getExtension('WEBGL_debug_renderer_info');
    const name = info ? gl.getParameter(info.UNMASKED_RENDERER_WEBGL) : '';
    return /swiftshader|llvmpipe|software/i.test(name);
  } catch {
    return false;
  }
}

// A unit box as the blocks' merged meshes use it: its 24 vertices, with the five side faces' indices and the
// top face's (face 2, +y) kept apart so each mesh draws in two groups.
const UNIT_BOX = new THREE.BoxGeometry(1, 1, 1);
const BOX_VERTS = UNIT_BOX.attributes.position.count;
const BOX_TOP = 2;
const BOX_SIDE_INDICES = 30, BOX_TOP_INDICES = 6;
const boxScratch = new THREE.Vector3();

/** @param {number} capacity */
function boxBatch(capacity) {
  const geometry = new THREE.BufferGeometry();
  const position = new THREE.BufferAttribute(new Float32Array(capacity * BOX_VERTS * 3), 3);
  const normal = new THREE.BufferAttribute(new Float32Array(capacity * BOX_VERTS * 3), 3);
  position.setUsage(THREE.DynamicDrawUsage);
  normal.setUsage(THREE.DynamicDrawUsage);
  const uv = new Float32Array(capacity * BOX_VERTS * 2);
  const index = new Uint32Array(capacity * (BOX_SIDE_INDICES + BOX_TOP_INDICES));
  const src = /** @type {THREE.BufferAttribute} */ (UNIT_BOX.index).array, srcUv = UNIT_BOX.attributes.uv.array;
  for (let i = 0; i < capacity; i++) {
    uv.set(srcUv, i * BOX_VERTS * 2);
    let side = i * BOX_SIDE_INDICES, top = capacity * BOX_SIDE_INDICES + i * BOX_TOP_INDICES;
    for (let k = 0; k < src.length; k++) {
      const v = src[k] + i * BOX_VERTS;
      if (Math.floor(k / 6) === BOX_TOP) index[top++] = v; else index[side++] = v;
    }
  }
  geometry.setAttribute('position', position);
  geometry.setAttribute('normal', normal);
  geometry.setAttribute('uv', new THREE.BufferAttribute(uv, 2));
  geometry.setIndex(new THREE.BufferAttribute(index, 1));
  geometry.addGroup(0, 0, 0);
  geometry.addGroup(capacity * BOX_SIDE_INDICES, 0, 1);
  return geometry;
}

/** @param {BlockGroup} group @param {number} slot */
function markBox(group, slot) {
  if (slot < group.lo) group.lo = slot;
  if (slot > group.hi) group.hi = slot;
}

// The unit box moved into place by the block's matrix, written into its slot of the group's mesh.
/** @param {BlockGroup} group @param {number} slot @param {THREE.Matrix4} matrix @param {THREE.Matrix3} normalMatrix */
function writeBox(group, slot, matrix, normalMatrix) {
  const geo = group.mesh.geometry, pos = geo.attributes.position.array, nor = geo.attributes.normal.array;
  const srcPos = UNIT_BOX.attributes.position, srcNor = UNIT_BOX.attributes.normal;
  normalMatrix.getNormalMatrix(matrix);
  let o = slot * BOX_VERTS * 3;
  for (let k = 0; k < BOX_VERTS; k++, o += 3) {
    boxScratch.fromBufferAttribute(srcPos, k).applyMatrix4(matrix);
    pos[o] = boxScratch.x; pos[o + 1] = boxScratch.y; pos[o + 2] = boxScratch.z;
    boxScratch.fromBufferAttribute(srcNor, k).applyMatrix3(normalMatrix).normalize();
    nor[o] = boxScratch.x; nor[o + 1] = boxScratch.y; nor[o + 2] = boxScratch.z;
  }
  markBox(group, slot);
}

export class World {
  /** @param {HTMLCanvasElement} canvas */
  constructor(canvas) {
    // A software renderer (no GPU) gets the cheaper settings: no antialiasing and fewer pixels, scaled up.
    const soft = isSoftware();
    this.renderer = new THREE.WebGLRenderer({ canvas, antialias: !soft, powerPreference: 'high-performance' });
    this.renderer.setPixelRatio(soft ? 0.6 : Math.min(window.devicePixelRatio || 1, 2));
    this.renderer.outputColorSpace = THREE.SRGBColorSpace;
    this.scene = new THREE.Scene();
    this.camera = new THREE.PerspectiveCamera(60, 9 / 16, 0.3, 1000);
    this.scene.fog = new THREE.Fog(0x0b1020, 30, 70);
    this.scene.add(new THREE.HemisphereLight(0xdde8ff, 0x30283a, 1.0));
    const sun = new THREE.DirectionalLight(0xffffff, 1.3);
    sun.position.set(-6, 14, 4);
    this.scene.add(sun);
    /** @type {Map<number, THREE.Object3D>} renderer id -> what draws it, unless it is a block */
    this.objects = new Map();
    /** @type {Map<string, BlockGroup>} */
    this.blockGroups = new Map();
    /** @type {Map<number, { group: BlockGroup, index: number }>} block id -> its slot */
    this.blockIndex = new Map();
    this.tmp = new THREE.Object3D();
    this.normalMatrix = new THREE.Matrix3();
    /** @type {Map<number, THREE.Points<THREE.BufferGeometry, THREE.PointsMaterial>>} */
    this.particles = new Map();
    /** @type {Map<number, THREE.Mesh<THREE.BufferGeometry, THREE.MeshBasicMaterial>>} */
    this.shadows = new Map();
    this.shadow = this.makeShadow();
    this.scene.add(this.shadow);
    this.stars = this.makeStars();
    this.scene.add(this.stars);
    this.hasCamera = false;
    this.changed = true;
  }

  makeShadow() {
    const c = document.createElement('canvas');
    c.width = c.height = 64;
    const g = /** @type {CanvasRenderingContext2D} */ (c.getContext('2d'));
    const grad = g.createRadialGradient(32, 32, 2, 32, 32, 30);
    grad.addColorStop(0, 'rgba(0,0,0,0.6)');
    grad.addColorStop(1, 'rgba(0,0,0,0)');
    g.fillStyle = grad;
    g.fillRect(0, 0, 64, 64);
    const m = new THREE.MeshBasicMaterial({ map: new THREE.CanvasTexture(c), transparent: true, depthWrite: false });
    const s = new THREE.Mesh(new THREE.PlaneGeometry(1.6, 1.6).rotateX(-Math.PI / 2), m);
    s.visible = false;
    s.renderOrder = 1;
    return s;
  }

  makeStars() {
    const n = 400, pos = new Float32Array(n * 3);
    for (let i = 0; i < n; i++) {
      const a = Math.random() * Math.PI * 2, r = 80 + Math.random() * 60;
      pos[i * 3] = Math.cos(a) * r; pos[i * 3 + 1] = 10 + Math.random() * 80; pos[i * 3 + 2] = Math.sin(a) * r;
    }
    const g = new THREE.BufferGeometry();
    g.setAttribute('position', new THREE.BufferAttribute(pos, 3));
    return new THREE.Points(g, new THREE.PointsMaterial({ color: 0xaabbff, size: 0.6, fog: false }));
  }

  /** @param {number} w @param {number} h */
  resize(w, h) {
    this.changed = true;
    this.renderer.setSize(w, h, false);
    this.camera.aspect = w / h;
    this.camera.updateProjectionMatrix();
  }

  /** @param {Entity} c */
  setCamera(c) {
    this.changed = true;
    this.hasCamera = !!(c && c[C.valid]);
    if (!this.hasCamera) return;
    setPose(this.camera, c, C.position);
    setRotation(this.camera, c, C.rotation);
    this.camera.fov = c[C.fieldOfView] || 60;
    this.camera.near = Math.max(0.01, c[C.nearClip]);
    this.camera.far = c[C.farClip];
    this.camera.updateProjectionMatrix();
    const bg = rgba(c[C.background]);
    this.scene.background = new THREE.Color(bg.r, bg.g, bg.b);
    /** @type {THREE.Fog} */ (this.scene.fog).color.setRGB(bg.r, bg.g, bg.b);
    this.stars.position.copy(this.camera.position);
  }

  /** @param {Entity} e */
  build(e) {
    const meshName = e[R.mesh] || 'Cube';
    const kindName = e[R.meshKind] != null ? MESH_KINDS[e[R.meshKind]] : meshName;
    const material = e[R.material] || '';
    const c = rgba(e[R.color]);
    let obj;
    if (material.startsWith('Block_') && (kindName === 'Cube' || meshName === 'Cube')) {
      const kind = material.slice(6);
      obj = new THREE.Mesh(geometryOf('Cube'), blockMaterials(kind, c));
      obj.userData.block = kind;
    } else {
      const m = new THREE.MeshLambertMaterial({ color: new THREE.Color(c.r, c.g, c.b), transparent: c.a < 0.99, opacity: c.a });
      if (kindName === 'Sprite' || kindName === 'Quad') m.side = THREE.DoubleSide;
      const custom = kindName === 'Custom' || kindName === 'None';
      const mesh = new THREE.Mesh(geometryOf(custom ? 'Rounded' : kindName), m);
      // A named mesh of the content is drawn as a rounded box of its bounds.
      obj = new THREE.Group();
      obj.add(mesh);
      obj.userData.mesh = mesh;
      obj.userData.custom = custom;
    }
    obj.userData.key = meshName + '|' + material + '|' + kindName;
    return obj;
  }

  // Blocks are many, alike and mostly still: one merged mesh per kind and colour draws them all in two calls
  // (sides, top). Instanced drawing was far slower on software WebGL; a changed block rewrites only its vertices.
  /** @param {Entity} e @param {string} material */
  updateBlock(e, material) {
    const id = e[R.id];
    const c = rgba(e[R.color]);
    const key = material + cssColor(c);
    let at = this.blockIndex.get(id);
    if (at && at.group.key !== key) { this.removeBlock(id); at = undefined; }
    if (!at) {
      let group = this.blockGroups.get(key);
      if (!group) {
        group = { key, mesh: /** @type {any} */ (null), ids: [], capacity: 0, kind: material.slice(6), color: c, lo: Infinity, hi: -1 };
        this.blockGroups.set(key, group);
      }
      if (group.ids.length === group.capacity) this.growBlocks(group);
      at = { group, index: group.ids.length };
      group.ids.push(id);
      this.blockIndex.set(id, at);
      this.countBlocks(group);
    }
    this.tmp.position.set(e[R.position], e[R.position + 1], -e[R.position + 2]);
    this.tmp.quaternion.set(-e[R.rotation], -e[R.rotation + 1], e[R.rotation + 2], e[R.rotation + 3]);
    this.tmp.scale.set(e[R.scale] || 1e-4, e[R.scale + 1] || 1e-4, e[R.scale + 2] || 1e-4);
    this.tmp.updateMatrix();
    writeBox(at.group, at.index, this.tmp.matrix, this.normalMatrix);
  }

  /** @param {BlockGroup} group */
  growBlocks(group) {
    const capacity = Math.max(64, group.capacity * 2);
    const geometry = boxBatch(capacity);
    if (group.mesh) {
      const used = group.ids.length * BOX_VERTS * 3;
      geometry.attributes.position.array.set(group.mesh.geometry.attributes.position.array.subarray(0, used));
      geometry.attributes.normal.array.set(group.mesh.geometry.attributes.normal.array.subarray(0, used));
      this.scene.remove(group.mesh);
      group.mesh.geometry.dispose();
    }
    const set = blockMaterials(group.kind, group.color);
    const mesh = new THREE.Mesh(geometry, [set[0], set[2]]);
    mesh.frustumCulled = false;
    mesh.matrixAutoUpdate = false;
    group.mesh = mesh;
    group.capacity = capacity;
    group.lo = 0;
    group.hi = group.ids.length - 1;
    this.scene.add(mesh);
  }

  /** @param {BlockGroup} group */
  countBlocks(group) {
    const n = group.ids.length, [sides, tops] = group.mesh.geometry.groups;
    sides.count = n * BOX_SIDE_INDICES;
    tops.count = n * BOX_TOP_INDICES;
  }

  /** @param {number} id */
  removeBlock(id) {
    this.changed = true;
    const at = this.blockIndex.get(id);
    if (!at) return false;
    const g = at.group, last = g.ids.length - 1;
    if (at.index !== last) {
      // The last block takes the freed place, so the used vertices stay one run.
      const moved = g.ids[last], n = BOX_VERTS * 3, geo = g.mesh.geometry;
      for (const name of ['position', 'normal']) geo.attributes[name].array.copyWithin(at.index * n, last * n, last * n + n);
      g.ids[at.index] = moved;
      /** @type {{ index: number }} */ (this.blockIndex.get(moved)).index = at.index;
      markBox(g, at.index);
    }
    g.ids.pop();
    this.countBlocks(g);
    this.blockIndex.delete(id);
    return true;
  }

  // For tests: blocks whose vertices in their merged mesh are not where their entity puts them, or whose
  // bookkeeping is off; the number of blocks drawn.
  /** @param {Map<number, Entity>} entities */
  checkBlocks(entities) {
    const wrong = [];
    let drawn = 0;
    const v = new THREE.Vector3();
    for (const g of this.blockGroups.values()) {
      drawn += g.ids.length;
      if (g.mesh.geometry.groups[0].count !== g.ids.length * BOX_SIDE_INDICES) wrong.push('count ' + g.key);
      g.ids.forEach((id, slot) => {
        const at = this.blockIndex.get(id), e = entities.get(id);
        if (!at || at.group !== g || at.index !== slot || !e) { wrong.push('index ' + id); return; }
        this.tmp.position.set(e[R.position], e[R.position + 1], -e[R.position + 2]);
        this.tmp.quaternion.set(-e[R.rotation], -e[R.rotation + 1], e[R.rotation + 2], e[R.rotation + 3]);
        this.tmp.scale.set(e[R.scale] || 1e-4, e[R.scale + 1] || 1e-4, e[R.scale + 2] || 1e-4);
        this.tmp.updateMatrix();
        const pos = g.mesh.geometry.attributes.position.array;
        for (const k of [0, BOX_VERTS - 1]) {
          v.fromBufferAttribute(UNIT_BOX.attributes.position, k).applyMatrix4(this.tmp.matrix);
          const o = (slot * BOX_VERTS + k) * 3;
          if (Math.abs(pos[o] - v.x) + Math.abs(pos[o + 1] - v.y) + Math.abs(pos[o + 2] - v.z) > 1e-3) { wrong.push('place ' + id); return; }
        }
      });
    }
    return { wrong, drawn, blocks: this.blockIndex.size };
  }

  // Sends the changed vertices of each block mesh to the GPU: one range per mesh and frame.
  flushBlocks() {
    for (const g of this.blockGroups.values()) {
      if (g.hi < g.lo) continue;
      const n = BOX_VERTS * 3, from = g.lo * n, count = (g.hi - g.lo + 1) * n;
      for (const name of ['position', 'normal']) {
        const a = /** @type {THREE.BufferAttribute} */ (g.mesh.geometry.attributes[name]);
        a.clearUpdateRanges();
        a.addUpdateRange(from, count);
        a.needsUpdate = true;
      }
      g.lo = Infinity;
      g.hi = -1;
    }
  }

  /** @param {Entity} e */
  update(e) {
    this.changed = true;
    const id = e[R.id];
    const material = e[R.material] || '';
    if (material.startsWith('Block_') && e[R.meshKind] === MeshKind.Cube) {
      if (this.objects.has(id)) this.remove(id);
      this.updateBlock(e, material);
      return;
    }
    if (this.blockIndex.has(id)) this.removeBlock(id);
    let obj = this.objects.get(id);
    const key = (e[R.mesh] || 'Cube') + '|' + (e[R.material] || '') + '|' + (e[R.meshKind] != null ? MESH_KINDS[e[R.meshKind]] : (e[R.mesh] || 'Cube'));
    if (obj && obj.userData.key !== key) { this.remove(id); obj = undefined; }
    if (!obj) {
      obj = this.build(e);
      this.objects.set(id, obj);
      this.scene.add(obj);
    }
    setPose(obj, e, R.position);
    setRotation(obj, e, R.rotation);
    const sx = e[R.scale], sy = e[R.scale + 1], sz = e[R.scale + 2];
    obj.scale.set(sx || 1e-4, sy || 1e-4, sz || 1e-4);
    const mesh = obj.userData.mesh;
    if (mesh) {
      if (obj.userData.custom) {
        mesh.position.set(e[R.localCenter] || 0, e[R.localCenter + 1] || 0, -(e[R.localCenter + 2] || 0));
        mesh.scale.set(e[R.localSize] || 0.5, e[R.localSize + 1] || 0.5, e[R.localSize + 2] || 0.5);
      }
      const c = rgba(e[R.color]);
      mesh.material.color.setRGB(c.r, c.g, c.b);
      mesh.material.opacity = c.a;
      mesh.material.transparent = c.a < 0.99;
      mesh.visible = c.a > 0.01;
    }
    obj.userData.entity = e;
  }

  /** @param {number} id */
  remove(id) {
    this.changed = true;
    if (this.removeBlock(id)) return;
    const obj = this.objects.get(id);
    if (!obj) return;
    this.scene.remove(obj);
    if (obj.userData.mesh) obj.userData.mesh.material.dispose();
    this.objects.delete(id);
  }

  clear() {
    for (const id of [...this.objects.keys()]) this.remove(id);
    for (const id of [...this.blockIndex.keys()]) this.removeBlock(id);
    for (const id of [...this.particles.keys()]) this.removeParticles(id);
    for (const id of [...this.shadows.keys()]) this.removeProjector(id);
  }

  /** @param {Entity} e */
  updateParticles(e) {
    this.changed = true;
    let p = this.particles.get(e[P.id]);
    if (!p) {
      const n = 40, pos = new Float32Array(n * 3), vel = [];
      for (let i = 0; i < n; i++) vel.push(new THREE.Vector3(Math.random() - 0.5, Math.random() * 0.9 + 0.2, Math.random() - 0.5).multiplyScalar(5));
      const g = new THREE.BufferGeometry();
      g.setAttribute('position', new THREE.BufferAttribute(pos, 3));
      const c = e[P.startColor] != null ? rgba(e[P.startColor]) : { r: 1, g: 0.85, b: 0.3 };
      const m = new THREE.PointsMaterial({ color: new THREE.Color(c.r, c.g, c.b), size: Math.max(0.15, Math.min(1, (e[P.startSize] || 0.35))), transparent: true, depthWrite: false, blending: THREE.AdditiveBlending });
      p = new THREE.Points(g, m);
      p.userData = { vel, born: performance.now() };
      this.particles.set(e[P.id], p);
      this.scene.add(p);
    }
    p.position.set(e[P.position], e[P.position + 1], -e[P.position + 2]);
  }

  /** @param {number} id */
  removeParticles(id) {
    this.changed = true;
    const p = this.particles.get(id);
    if (!p) return;
    this.scene.remove(p);
    p.geometry.dispose();
    p.material.dispose();
    this.particles.delete(id);
  }

  // A projector is drawn as a soft disc where it meets the ground.
  /** @param {Entity} e */
  updateProjector(e) {
    this.changed = true;
    let s = this.shadows.get(e[J.id]);
    if (!s) {
      s = new THREE.Mesh(this.shadow.geometry, this.shadow.material.clone());
      s.renderOrder = 1;
      this.shadows.set(e[J.id], s);
      this.scene.add(s);
    }
    s.visible = !!e[J.hit] && e[J.radius] > 0;
    s.position.set(e[J.hitPoint], e[J.hitPoint + 1] + 0.02, -e[J.hitPoint + 2]);
    const d = e[J.radius] * 2 / 1.6;
    s.scale.set(d, 1, d);
    const c = rgba(e[J.color]);
    s.material.opacity = c.a > 0 ? Math.min(1, c.a * 1.4) : 0.7;
  }

  /** @param {number} id */
  removeProjector(id) {
    this.changed = true;
    const s = this.shadows.get(id);
    if (!s) return;
    this.scene.remove(s);
    s.material.dispose();
    this.shadows.delete(id);
  }

  /** @param {number} now */
  animate(now) {
    for (const p of this.particles.values()) {
      const t = ((now - p.userData.born) / 1000) % 1.2;
      const pos = p.geometry.attributes.position;
      /** @type {THREE.Vector3[]} */ (p.userData.vel).forEach((v, i) => pos.setXYZ(i, v.x * t, v.y * t - 4.9 * t * t, v.z * t));
      pos.needsUpdate = true;
      p.material.opacity = Math.max(0, 1 - t / 1.2);
    }
    // The robot's shadow: a soft disc on the blocks beneath it.
    /** @type {THREE.Object3D | null} */
    let robot = null;
    if (this.shadows.size === 0) {
      for (const obj of this.objects.values()) {
        const e = obj.userData.entity;
        if (e && e[R.kind] === RendererKind.SkinnedMesh) { robot = obj; break; }
      }
    }
    this.shadow.visible = !!robot;
    if (robot) {
      this.shadow.position.set(robot.position.x, 0.02, robot.position.z);
      const h = Math.max(0, robot.position.y - 0.5);
      const s = Math.max(0.35, 1.2 - h * 0.12);
      this.shadow.scale.set(s, 1, s);
    }
  }

  // Draws when something moved: a still world (a menu, a paused stage) keeps its last picture for free.
  render() {
    if (!this.changed && this.particles.size === 0) return false;
    this.changed = false;
    this.flushBlocks();
    this.renderer.render(this.scene, this.camera);
    // Without a GPU the page's frame waits while the picture is drawn and read back for the compositor: handing the
    // commands over now lets the drawing start while the UI is drawn, instead of when the picture is asked for.
    this.renderer.getContext().flush();
    return true;
  }
}
