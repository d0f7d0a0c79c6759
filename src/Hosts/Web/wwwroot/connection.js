// @ts-check
// The connection to this page's own game: the socket, what the host says on it, and the input sent back.
import { PROTOCOL, ConnectQuery as Q, PageCloseStatus, Message, HelloMessage, FrameMessage as F, AdMessage, TextureMessage, LinkMessage, BoardMessage, WordsMessage } from './protocol.js';
import { T, language } from './texts.js';
import { showBoard } from './board.js';
import { openLink, toastFollowsScreen } from './links.js';
import { playerId, pageId } from './player.js';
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
 * @param {Record<string, any>} m A notice or closing message.
 */
function hostText(m) {
  /** @type {string | undefined} */
  const msg = m[WordsMessage.text], key = m[WordsMessage.term];
  const english = msg ? msg.charAt(0).toUpperCase() + msg.slice(1) + (/[.!?]$/.test(msg) ? '' : '.') : '';
  return key ? T(key, english, m[WordsMessage.number]) : english;
}

// What the page's device is: its language and time zone, the space the game may fill, and whether the screen
// takes touches first (the game then explains the joystick rather than the keys).
function deviceQuery() {
  let tz = '';
  try { tz = Intl.DateTimeFormat().resolvedOptions().timeZone || ''; } catch { /* a browser without zones */ }
  const q = new URLSearchParams({
    [Q.language]: language, [Q.timeZone]: tz, [Q.timeZoneOffset]: String(new Date().getTimezoneOffset()),
    [Q.width]: String(window.innerWidth), [Q.height]: String(window.innerHeight),
  });
  if (matchMedia('(pointer: coarse)').matches) q.set(Q.touch, Q.yes);
  return q.toString();
}

/**
 * @param {boolean} [takeOver] This page takes the game from another page of the same player, which is told it moved.
 * @param {boolean} [again] A try of the page's own after a refusal or a lost connection: the message it tries again
 *   for stays up meanwhile.
 */
export function connect(takeOver = false, again = false) {
  clearTimeout(reconnectTimer);
  refused = false;
  if (!again) say(T('Page/Connecting', 'Connecting…'));
  const url = `${location.protocol === 'https:' ? 'wss' : 'ws'}://${location.host}/ws?${Q.player}=${playerId()}&${Q.page}=${pageId()}&${deviceQuery()}${takeOver ? `&${Q.takeOver}=${Q.yes}` : ''}`;
  const ws = new WebSocket(url);
  socket = ws;
  ws.onmessage = ev => {
    const arrivedAt = performance.now();
    stats.bytes += ev.data.length;
    const m = JSON.parse(ev.data);
    const kind = m[Message.kind];
    if (kind === F.kind) {
      laterTries = 0;
      frameArrived(m[F.ack], arrivedAt);
      apply(m);
      toastFollowsScreen();
    } else if (kind === AdMessage.kind) {
      showVideo(m[AdMessage.length] ? { time: m[AdMessage.time], length: m[AdMessage.length] } : null);
    } else if (kind === TextureMessage.kind) {
      textures.set(m[TextureMessage.id], m[TextureMessage.png]);
    } else if (kind === LinkMessage.kind) {
      openLink(m[LinkMessage.url]);
    } else if (kind === BoardMessage.kind) {
      showBoard(m[BoardMessage.boards].map((/** @type {any} */ b) => ({ id: b[BoardMessage.id], rows: b[BoardMessage.rows] })));
    } else if (kind === HelloMessage.kind) {
      if (m[HelloMessage.version] !== PROTOCOL) { refused = true; say(T('Page/Out_Of_Date', 'This page is out of date: reload it.'), 'retry'); ws.close(); }
    } else if (kind === WordsMessage.notice) {
      showNotice(hostText(m));
    } else if (kind === WordsMessage.closing) {
      refused = true;
      // The game is another page's (or went there): this page may take it.
      const term = m[WordsMessage.term];
      say(hostText(m), term === 'Page/Open_Elsewhere' || term === 'Page/Moved' ? 'here' : 'retry');
    }
    stats.pendingWork += performance.now() - arrivedAt;
  };
  ws.onclose = ev => {
    if (socket !== ws) return;
    socket = null;
    if (refused) {
      // "Try again later": the old game of a reloaded page is still saving, or every seat is taken. Try again by
      // itself for a while; the message and its retry button stay up meanwhile. Other refusals wait for the person.
      if (ev.code === PageCloseStatus.TryAgainLater && laterTries < 30) {
        laterTries++;
        reconnectTimer = setTimeout(() => connect(false, true), 1000);
      }
      return;
    }
    say(T('Page/Reconnecting', 'The connection to the game was lost. Reconnecting…'), 'retry');
    reconnectTimer = setTimeout(() => connect(false, true), 1500);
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
  msg[Message.sequence] = ++seq;
  socket.send(JSON.stringify(msg));
  return seq;
}

/** Whether the game is here: connected, not refused, and its first frame came. */
export function live() {
  return !refused && !!socket && socket.readyState === WebSocket.OPEN && stats.frames > 0;
}
