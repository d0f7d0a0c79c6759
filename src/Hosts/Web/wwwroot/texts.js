// @ts-check
// The page's own words: the game's text table in the language the game picks for this browser, fetched from the
// host before the game starts. Elements marked data-term show their term; until the texts come (or if they never
// do) the page keeps the English it was written with.
/** @type {Record<string, string>} */
let texts = {};

// The browser's language, as the page's device reports it.
export const language = (navigator.languages && navigator.languages[0]) || navigator.language || 'en';

export async function loadTexts() {
  try {
    const reply = await fetch(`texts?lang=${encodeURIComponent(language)}`, { signal: AbortSignal.timeout(5000) });
    if (!reply.ok) return;
    const got = await reply.json();
    texts = got.texts || {};
    if (got.lang) document.documentElement.lang = got.lang;
    for (const el of /** @type {NodeListOf<HTMLElement>} */ (document.querySelectorAll('[data-term]'))) {
      const t = texts[el.dataset.term || ''];
      if (t) el.textContent = t;
    }
  } catch {
    // No texts: the English of the page stands.
  }
}

/**
 * A term's text (the fallback when the table has none) with {0} filled in.
 * @param {string} term @param {string} fallback @param {unknown} [arg]
 */
export function T(term, fallback, arg) {
  const t = texts[term] ?? fallback;
  return arg == null ? t : t.replaceAll('{0}', String(arg));
}

/**
 * A term's text with a node (a link) standing for its {0}, as the parts of an element.
 * @param {string} term @param {string} fallback @param {Node} node
 * @returns {(string | Node)[]}
 */
export function TNode(term, fallback, node) {
  const [before, ...after] = T(term, fallback).split('{0}');
  return [before, node, after.join('{0}')];
}
