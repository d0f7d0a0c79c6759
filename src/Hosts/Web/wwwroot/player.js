// @ts-check
// The player's id: made once, kept in local storage, so a reload (or a restart of the host) finds the same save.
export function playerId() {
  let id = localStorage.getItem('robobounce.player');
  if (!id || !/^[A-Za-z0-9-]{8,64}$/.test(id)) {
    const bytes = new Uint8Array(16);
    crypto.getRandomValues(bytes);
    id = Array.from(bytes, b => b.toString(16).padStart(2, '0')).join('');
    localStorage.setItem('robobounce.player', id);
  }
  return id;
}
