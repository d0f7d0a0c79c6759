// @ts-check
// The game services' leaderboard screen: it lies over the game until closed, as the phone's own does. Each board
// is named from the page's texts and lists its players' best scores, highest first.
import { T } from './texts.js';

const board = /** @type {HTMLElement} */ (document.getElementById('board'));
const list = /** @type {HTMLElement} */ (document.getElementById('board-list'));

/** @param {{ id: string, rows: [string, number][] }[]} boards The boards of the host's board message. */
export function showBoard(boards) {
  list.replaceChildren();
  if (!boards.length) {
    const empty = document.createElement('div');
    empty.className = 'board-empty';
    empty.textContent = T('Page/No_Scores', 'No scores yet: play a stage!');
    list.append(empty);
  }
  const number = new Intl.NumberFormat(document.documentElement.lang || 'en');
  for (const b of boards) {
    const head = document.createElement('div');
    head.className = 'board-name';
    head.textContent = T('Page/Board_' + b.id, b.id);
    list.append(head);
    b.rows.forEach(([name, score], i) => {
      const row = document.createElement('div');
      row.className = 'board-row';
      const rank = document.createElement('span'); rank.textContent = `${i + 1}`;
      const who = document.createElement('span'); who.textContent = name;
      const points = document.createElement('span'); points.textContent = number.format(score);
      row.append(rank, who, points);
      list.append(row);
    });
  }
  board.hidden = false;
}

export const boardOpen = () => !board.hidden;

export function closeBoard() { board.hidden = true; }

/** @type {HTMLElement} */ (document.getElementById('board-close')).onclick = closeBoard;
