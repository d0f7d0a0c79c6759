// @ts-check
// The drawing loop: each animation frame tells the game the page began one, and draws what changed.
import { Message, SeenMessage } from './protocol.js';
import { state, uiNodes } from './state.js';
import { world, ui, clips, redraw } from './view.js';
import { send, live } from './connection.js';
import { touching } from './input.js';
import { stats, frameDrawn, everySecond } from './stats.js';
import { say, saying, showSplash } from './overlays.js';

let lastDrawnFrame = -1;

/** @param {number} now */
function loop(now) {
  const loopStart = performance.now();
  requestAnimationFrame(loop);
  // The game makes its next frame when told the page began one, so the frame is here in time for the next.
  send({ [Message.kind]: SeenMessage.kind, [SeenMessage.frame]: state.frame });
  // Before the game draws anything the page shows its name.
  if (live() && saying()) say(null);
  const noWorld = !world.hasCamera || state.renderers.size === 0;
  showSplash(noWorld && state.ui.size === 0);
  world.animate(now);
  let drawnAt = now;
  if (redraw.wanted || world.particles.size || touching() || clips.anyPlaying) {
    const t0 = performance.now();
    world.render();
    const t1 = performance.now();
    ui.draw(uiNodes());
    const t2 = performance.now();
    stats.worldMs = stats.worldMs * 0.9 + (t1 - t0) * 0.1;
    stats.uiMs = stats.uiMs * 0.9 + (t2 - t1) * 0.1;
    stats.renders++;
    drawnAt = t2;
    redraw.wanted = false;
  }
  stats.drawn++;
  stats.windowDrawn++;
  if (state.frame !== lastDrawnFrame) {
    lastDrawnFrame = state.frame;
    frameDrawn(loopStart, drawnAt);
  }
  everySecond(now);
  stats.work[stats.works++ % stats.work.length] = stats.pendingWork + (performance.now() - loopStart);
  stats.pendingWork = 0;
}

export function startLoop() { requestAnimationFrame(loop); }
