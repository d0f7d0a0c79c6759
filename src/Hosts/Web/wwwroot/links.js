// @ts-check
// Links the game opened (a promoted app, the update popup's store page): http and https open in a new tab; a store
// link is for the store app of a phone, so the page says it cannot be opened here.
import { T, TNode } from './texts.js';
import { state } from './state.js';

/** @type {{ url: string, how: 'tab' | 'blocked' | 'store' | 'refused' }[]} */
const opened = [];
let toastTimer = 0;
/** The UI node on top when the toast came, standing for the screen it speaks of; -1: none. */
let toastScreen = -1;

/**
 * @param {(string | Node)[]} parts
 * @param {boolean} [withScreen] The toast goes with the screen in front, when that closes before its time is up.
 */
function toast(parts, withScreen = false) {
  let box = document.getElementById('toast');
  if (!box) {
    box = document.createElement('div');
    box.id = 'toast';
    /** @type {HTMLElement} */ (document.getElementById('game')).append(box);
  }
  const shown = box;
  shown.replaceChildren(...parts);
  shown.hidden = false;
  toastScreen = withScreen && state.order.length ? state.order[state.order.length - 1] : -1;
  clearTimeout(toastTimer);
  toastTimer = setTimeout(hideToast, 6000);
}

function hideToast() {
  const box = document.getElementById('toast');
  if (box) box.hidden = true;
  toastScreen = -1;
}

/** After each frame: a toast whose screen has closed would lie over the next one. */
export function toastFollowsScreen() {
  if (toastScreen >= 0 && !state.ui.has(toastScreen)) hideToast();
}

/** @param {string} url */
export function openLink(url) {
  let u;
  try { u = new URL(url); } catch { u = null; }
  if (u && (u.protocol === 'http:' || u.protocol === 'https:')) {
    const tab = window.open(u.href, '_blank');
    if (tab) {
      tab.opener = null;
      opened.push({ url, how: 'tab' });
      return;
    }
    // The browser let no tab open (the tap that asked for it too long ago, or spent on another): a link the person
    // can follow.
    const a = document.createElement('a');
    a.href = u.href; a.target = '_blank'; a.rel = 'noopener'; a.textContent = u.host + u.pathname;
    toast(TNode('Page/Tab_Blocked', 'The browser kept the new tab from opening: {0}', a));
    opened.push({ url, how: 'blocked' });
  } else if (u && u.protocol === 'market:') {
    const app = u.searchParams.get('id') || u.pathname;
    toast([T('Page/Store_Page', 'The store page of {0} opens in the store app of a phone; it cannot be opened in this browser.', app)], true);
    opened.push({ url, how: 'store' });
  } else {
    opened.push({ url, how: 'refused' });
  }
}

// For tests: what was opened, and how.
export function openedLinks() { return opened; }
