// @ts-check
// Applies a frame message: the entities that changed and the ids of those that went, to the page's state and to
// the world, the clips and the sound; a full frame starts over.
import { PROTOCOL, Renderer as R, Particle as P, Ui as U } from './protocol.js';
import { state } from './state.js';
import { world, ui, sound, clips, redraw } from './view.js';
import { layout } from './layout.js';

/** @param {any} m A frame message ({"t":"f", ...}). */
export function apply(m) {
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
  if (m.r) for (const e of m.r) { state.renderers.set(e[R.id], e); world.update(e); }
  if (m.rd) for (const id of m.rd) { state.renderers.delete(id); world.remove(id); }
  if (m.p) for (const e of m.p) { state.particles.set(e[P.id], e); world.updateParticles(e); }
  if (m.pd) for (const id of m.pd) { state.particles.delete(id); world.removeParticles(id); }
  if (m.j) for (const e of m.j) world.updateProjector(e);
  if (m.jd) for (const id of m.jd) world.removeProjector(id);
  if (m.u) for (const e of m.u) state.ui.set(e[U.id], e);
  if (m.ud) for (const id of m.ud) state.ui.delete(id);
  if (m.uo) state.order = m.uo;
  if (m.s) for (const e of m.s) sound.event(e);
  if (m.vp) for (const e of m.vp) clips.update(e);
  if (m.vpd) for (const id of m.vpd) clips.remove(id);
  redraw.wanted = true;
}
