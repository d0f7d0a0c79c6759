// @ts-check
// The player's id: made once, kept in local storage, so a reload (or a restart of the host) finds the same save.
export function playerId() {
  let id = localStorage.getItem('robobounce.player');
  if (!id || !/^[A-Za-z0-9-]{8,64}$/.test(id)) {
    id = newId();
    localStorage.setItem('robobounce.player', id);
  }
  return id;
}

function newId() {
  const bytes = new Uint8Array(16);
  crypto.getRandomValues(bytes);
  return Array.from(bytes, b => b.toString(16).padStart(2, '0')).join('');
}

// This page's own id, which tells the host a reload of the page playing from another tab of the same player. It
// lies in session storage only while the page is away, from its leaving to its reload (or its return from the
// back-forward cache): a tab duplicated from a page that is open copies none, and makes up its own.
const PAGE_KEY = 'robobounce.page';
let page = '';
try {
  page = sessionStorage.getItem(PAGE_KEY) || '';
  sessionStorage.removeItem(PAGE_KEY);
} catch { /* no session storage: each load is a page of its own */ }
if (!/^[A-Za-z0-9-]{8,64}$/.test(page)) page = newId();
window.addEventListener('pagehide', () => { try { sessionStorage.setItem(PAGE_KEY, page); } catch { /* as above */ } });
window.addEventListener('pageshow', e => { if (e.persisted) try { sessionStorage.removeItem(PAGE_KEY); } catch { /* as above */ } });

export const pageId = () => page;
