// @ts-check
// The connection to this page's own game: the socket, what the host says on it, and the input sent back.
import { PROTOCOL } from './protocol.js';
import { T, language } from './texts.js';
import { showBoard } from './board.js';
import { openLink } from './links.js';
import { playerId } from './player.js';
import { sound, textures } from './view.js';
import { apply } from './frames.js';
import { stats, frameArrived } from './stats.js';
import { say, showVideo, showNotice, retry, playHere } from './overlays.js';

/** @type {WebSocket | null} */
let socket = null;
let seq = 0;
let refused = false;
let reconnectTimer = 0;
let laterTries = 0;

/**
 * A word from the host, in the page's language: its own English when the page has no text for it.
 * @param {{ msg?: string, key?: string, arg?: string }} m
 */
function hostText(m) {
  const english = m.msg ? m.msg.charAt(0).toUpperCase() + m.msg.slice(1) + (/[.!?]$/.test(m.msg) ? '' : '.') : '';
  return m.key ? T(m.key, english, m.arg) : english;
}

// What the page's device is: its language and time zone, the space the game may fill, and whether the screen
// takes touches first (the game then explains the joystick rather than the keys).
function deviceQuery() {
  let tz = '';
  try { tz = Intl.DateTimeFormat().resolvedOptions().timeZone || ''; } catch { /* a browser without zones */ }
  const q = new URLSearchParams({ lang: language, tz, tzo: String(new Date().getTimezoneOffset()), w: String(window.innerWidth), h: String(window.innerHeight) });
  if (matchMedia('(pointer: coarse)').matches) q.set('touch', '1');
  return q.toString();
}

/**
 * @param {boolean} [takeOver] This page takes the game from another page of the same player, which is told it moved.
 */
export function connect(takeOver = false) {
  clearTimeout(reconnectTimer);
  refused = false;
  say(T('Page/Connecting', 'Connecting…'));
  const url = `${location.protocol === 'https:' ? 'wss' : 'ws'}://${location.host}/ws?player=${playerId()}&${deviceQuery()}${takeOver ? '&take=1' : ''}`;
  const ws = new WebSocket(url);
  socket = ws;
  ws.onmessage = ev => {
    const arrivedAt = performance.now();
    stats.bytes += ev.data.length;
    const m = JSON.parse(ev.data);
    if (m.t === 'f') {
      laterTries = 0;
      frameArrived(m.a, arrivedAt);
      apply(m);
    } else if (m.t === 'ad') {
      showVideo(m.length ? { time: m.time, length: m.length } : null);
    } else if (m.t === 'tex') {
      textures.set(m);
    } else if (m.t === 'open') {
      openLink(m.url);
    } else if (m.t === 'board') {
      showBoard(m);
    } else if (m.t === 'hello') {
      if (m.v !== PROTOCOL) { refused = true; say(T('Page/Out_Of_Date', 'This page is out of date: reload it.'), 'retry'); ws.close(); }
    } else if (m.t === 'notice') {
      showNotice(hostText(m));
    } else if (m.t === 'error') {
      refused = true;
      // The game is another page's (or went there): this page may take it.
      say(hostText(m), m.key === 'Page/Open_Elsewhere' || m.key === 'Page/Moved' ? 'here' : 'retry');
    }
    stats.pendingWork += performance.now() - arrivedAt;
  };
  ws.onclose = ev => {
    if (socket !== ws) return;
    socket = null;
    if (refused) {
      // "Try again later": the old game of a reloaded page is still saving, or every seat is taken. Try again by
      // itself for a while; the message and its retry button stay up meanwhile.
      if (ev.code === 1013 && laterTries < 30) {
        laterTries++;
        reconnectTimer = setTimeout(connect, 1000);
      }
      return;
    }
    say(T('Page/Reconnecting', 'The connection to the game was lost. Reconnecting…'), 'retry');
    reconnectTimer = setTimeout(connect, 1500);
  };
}
// A page going away says so at once: its reload's hello must not find the old game still open.
window.addEventListener('pagehide', () => { if (socket) { refused = true; socket.close(1000, 'page closed'); } });
window.addEventListener('pageshow', e => { if (e.persisted) connect(); });
retry.onclick = () => { sound.unlock(); connect(); };
playHere.onclick = () => { sound.unlock(); connect(true); };

/**
 * Sends an input message, numbered; 0 when there is no open connection.
 * @param {Record<string, unknown>} msg
 */
export function send(msg) {
  if (!socket || socket.readyState !== WebSocket.OPEN) return 0;
  msg.n = ++seq;
  socket.send(JSON.stringify(msg));
  return seq;
}

/** Whether the game is here: connected, not refused, and its first frame came. */
export function live() {
  return !refused && !!socket && socket.readyState === WebSocket.OPEN && stats.frames > 0;
}
