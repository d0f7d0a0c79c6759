// @ts-check
// Applies a frame message: the entities that changed and the ids of those that went, to the page's state and to
// the world, the clips and the sound; a full frame starts over.
import { PROTOCOL, FrameMessage as F, Renderer as R, Particle as P, Ui as U } from './protocol.js';
import { state } from './state.js';
import { world, ui, sound, clips, redraw } from './view.js';
import { layout } from './layout.js';

/** @param {any} m A frame message. */
export function apply(m) {
  if (m[F.full]) {
    // Checked before anything is cleared: on a mismatch the throw leaves the state, world, clips
    // and sounds as they were.
    if (m[F.version] !== PROTOCOL) throw new Error('protocol ' + m[F.version]);
    state.renderers.clear(); state.ui.clear(); state.particles.clear(); state.order = [];
    world.clear();
    clips.clear();
    // Must come before this frame's own cues below: a tune still held under a reused serial would
    // keep the new one from starting.
    sound.clear();
    // Pointer positions are scaled to this size before they are sent, so it has to be the new
    // game's.
    state.w = m[F.width]; state.h = m[F.height];
    ui.screenW = state.w; ui.screenH = state.h;
    layout();
  }
  state.frame = m[F.frame];
  state.ack = m[F.ack];
  // A part the message leaves out is undefined here and skipped below, so what is held of it
  // stands.
  const camera = m[F.camera], renderers = m[F.renderers], renderersGone = m[F.renderersGone], particles = m[F.particles],
    particlesGone = m[F.particlesGone], projectors = m[F.projectors], projectorsGone = m[F.projectorsGone], nodes = m[F.ui],
    nodesGone = m[F.uiGone], order = m[F.uiOrder], sounds = m[F.sounds], videos = m[F.videos], videosGone = m[F.videosGone];
  if (camera) { state.camera = camera; world.setCamera(camera); }
  // The new entry replaces the held one whole; no field of the old one is merged in.
  if (renderers) for (const e of renderers) { state.renderers.set(e[R.id], e); world.update(e); }
  // Removals follow updates, so an id in both lists ends up gone.
  if (renderersGone) for (const id of renderersGone) { state.renderers.delete(id); world.remove(id); }
  if (particles) for (const e of particles) { state.particles.set(e[P.id], e); world.updateParticles(e); }
  if (particlesGone) for (const id of particlesGone) { state.particles.delete(id); world.removeParticles(id); }
  if (projectors) for (const e of projectors) world.updateProjector(e);
  if (projectorsGone) for (const id of projectorsGone) world.removeProjector(id);
  if (nodes) for (const e of nodes) state.ui.set(e[U.id], e);
  if (nodesGone) for (const id of nodesGone) state.ui.delete(id);
  if (order) state.order = order;
  // Cues run in list order: a volume cue ahead of its sound's start would find no voice and be
  // lost.
  if (sounds) for (const e of sounds) sound.event(e);
  if (videos) for (const e of videos) clips.update(e);
  if (videosGone) for (const id of videosGone) clips.remove(id);
  redraw.wanted = true;
}
