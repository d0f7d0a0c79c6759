// @ts-check
// What lies over the game: the page's name before the game draws, the message card, the rewarded-video stand-in
// and the host's notices.
/** @param {string} id */
const element = id => /** @type {HTMLElement} */ (document.getElementById(id));

const splash = element('splash');
const messageBox = element('message');
const messageText = element('message-text');
export const retry = element('message-retry');
export const playHere = element('message-play-here');
const notice = element('notice');

/** @param {boolean} show */
export function showSplash(show) {
  if (splash.hidden !== !show) splash.hidden = !show;
}

/**
 * The message card: its text (null hides it), and which of its buttons it offers ('retry', or 'here' to take the
 * game to this page).
 * @param {string | null} text
 * @param {'retry' | 'here' | null} [offer]
 */
export function say(text, offer = null) {
  messageBox.hidden = text == null;
  if (text != null) messageText.textContent = text;
  retry.hidden = offer !== 'retry';
  playHere.hidden = offer !== 'here';
}

export const saying = () => !messageBox.hidden;

/**
 * The rewarded-video stand-in: an overlay with its countdown; null hides it.
 * @param {{ time: number, length: number } | null} v
 */
export function showVideo(v) {
  const box = element('video');
  box.hidden = !v;
  if (!v) return;
  const { time, length } = v;
  element('video-count').textContent = String(Math.max(0, Math.ceil(length - time)));
  element('video-bar').style.width = `${Math.min(100, (time / Math.max(0.01, length)) * 100)}%`;
}

/**
 * A notice from the host (the saved game could not be read): it stays until the person has read it.
 * @param {string} text
 */
export function showNotice(text) {
  element('notice-text').textContent = text;
  notice.hidden = false;
}
element('notice-ok').onclick = () => { notice.hidden = true; };
