// @ts-check
// The page: connects to its own game, applies the frames it is sent, draws them, and sends input back.
import { loadTexts } from './texts.js';
import { layout } from './layout.js';
import { connect } from './connection.js';
import { startLoop } from './loop.js';
import './input.js';

layout();
loadTexts().then(() => connect());
startLoop();
