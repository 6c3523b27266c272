#!/usr/bin/env node
// Draws every picture of the game into content/Img from the picture manifest, content/Pictures.json.
//
//   node tools/art/make-pictures.mjs [--sets DIR] [--check]
//
// The two icon sets and the rasteriser are installed with npm into a temporary folder (or taken from
// DIR/node_modules when --sets names a folder that holds them already), so the game itself needs none
// of them: it only loads the PNG files written here. Each picture is composed as SVG (its backdrop,
// frame, figure and badge) and rasterised at the size the manifest gives, twice the largest size the
// game draws it at. PNG files under content/Img that the manifest no longer names are removed.
// Needs Node and pngquant. --check writes nothing and exits 1 when a file would change, appear or go.

import { execFileSync } from 'node:child_process';
import { createRequire } from 'node:module';
import fs from 'node:fs';
import os from 'node:os';
import path from 'node:path';
import { fileURLToPath } from 'node:url';

const here = path.dirname(fileURLToPath(import.meta.url));
const root = path.resolve(here, '..', '..');
const content = path.join(root, 'content');
const manifest = JSON.parse(fs.readFileSync(path.join(content, 'Pictures.json'), 'utf8'));
const RESVG = { package: '@resvg/resvg-js', version: '2.6.2' };

function main() {
const args = process.argv.slice(2);
const check = args.includes('--check');
let setsDir = args.includes('--sets') ? path.resolve(args[args.indexOf('--sets') + 1]) : null;
let temporary = null;
if (!setsDir) {
  temporary = fs.mkdtempSync(path.join(os.tmpdir(), 'tower-art-'));
  setsDir = temporary;
  const wanted = [...Object.values(manifest.sets), RESVG].map(s => `${s.package}@${s.version}`);
  console.log(`installing ${wanted.join(', ')} into ${setsDir}`);
  fs.writeFileSync(path.join(setsDir, 'package.json'), '{ "private": true }\n');
  execFileSync('npm', ['install', '--no-audit', '--no-fund', '--silent', ...wanted], { cwd: setsDir, stdio: 'inherit' });
}

try {
  const need = createRequire(path.join(setsDir, 'node_modules', 'x.js'));
  const { Resvg } = need(RESVG.package);
  const sets = {};
  for (const [key, s] of Object.entries(manifest.sets)) {
    const info = need(`${s.package}/info.json`);
    const pkg = need(`${s.package}/package.json`);
    if (pkg.version !== s.version) throw new Error(`${s.package} is ${pkg.version}, the manifest wants ${s.version}`);
    if (!['MIT', 'CC-BY-3.0'].includes(info.license.spdx)) throw new Error(`${s.package}: licence ${info.license.spdx} is not one we may ship`);
    sets[key] = need(`${s.package}/icons.json`);
  }
  const written = draw(sets, Resvg, check);
  process.exit(written ? 1 : 0);
} finally {
  if (temporary) fs.rmSync(temporary, { recursive: true, force: true });
}
}

/** Draws every picture; returns how many files changed (or would change, with --check). */
function draw(sets, Resvg, check) {
  const img = path.join(content, 'Img');
  const kept = new Set();
  let changed = 0;
  for (const [name, entry] of Object.entries(manifest.pictures)) {
    if (!name.startsWith('Img/')) throw new Error(`${name}: a picture name starts with Img/`);
    const file = path.join(content, name + '.png');
    kept.add(path.resolve(file));
    const svg = compose(sets, name, entry);
    const png = squeeze(new Resvg(svg, { fitTo: { mode: 'original' }, font: { loadSystemFonts: false } }).render().asPng(), name);
    const old = fs.existsSync(file) ? fs.readFileSync(file) : null;
    if (old && old.equals(png)) continue;
    changed++;
    console.log(`${check ? 'out of step' : 'wrote'}: ${name}.png`);
    if (!check) {
      fs.mkdirSync(path.dirname(file), { recursive: true });
      fs.writeFileSync(file, png);
    }
  }
  for (const file of walk(img)) {
    if (!file.endsWith('.png') || kept.has(path.resolve(file))) continue;
    changed++;
    console.log(`${check ? 'not in the manifest' : 'removed'}: ${path.relative(content, file)}`);
    if (!check) fs.rmSync(file);
  }
  console.log(`${Object.keys(manifest.pictures).length} pictures, ${changed} ${check ? 'out of step' : 'changed'}`);
  return check ? changed : 0;
}

/** The picture in at most 256 colours (pngquant, Debian's package of that name): a quarter of the
 * bytes, with no difference one sees at the size the game draws it. */
function squeeze(png, name) {
  try {
    return execFileSync('pngquant', ['--quality', '75-98', '--speed', '1', '--strip', '--skip-if-larger', '-'], { input: png, maxBuffer: 64 << 20 });
  } catch (err) {
    if (err.code === 'ENOENT') throw new Error('pngquant is needed (Debian: apt-get install pngquant)');
    if (err.status === 98 || err.status === 99) return png; // no smaller, or not good enough in 256 colours: kept whole
    throw new Error(`${name}: pngquant failed: ${err.message}`);
  }
}

function* walk(dir) {
  if (!fs.existsSync(dir)) return;
  for (const e of fs.readdirSync(dir, { withFileTypes: true }).sort((a, b) => a.name.localeCompare(b.name))) {
    const p = path.join(dir, e.name);
    if (e.isDirectory()) yield* walk(p); else yield p;
  }
}

// ---- colours ----

function rgb(hex) {
  const h = hex.replace('#', '');
  return [0, 2, 4].map(i => parseInt(h.slice(i, i + 2), 16));
}
function hex([r, g, b]) {
  return '#' + [r, g, b].map(v => Math.max(0, Math.min(255, Math.round(v))).toString(16).padStart(2, '0')).join('');
}
const lighter = (c, t) => hex(rgb(c).map(v => v + (255 - v) * t));
const darker = (c, t) => hex(rgb(c).map(v => v * (1 - t)));

// ---- icons ----

let uses = 0;

/** An icon of a set as a nested <svg> filling the box, its ids made unique within the picture. */
function icon(sets, setKey, iconName, x, y, w, h, extra = '') {
  const set = sets[setKey];
  if (!set) throw new Error(`no icon set "${setKey}"`);
  let data = set.icons[iconName];
  let alias = set.aliases?.[iconName];
  if (!data && alias) data = { ...set.icons[alias.parent], ...alias };
  if (!data) throw new Error(`${setKey} has no icon "${iconName}"`);
  const iw = data.width ?? set.width ?? 16, ih = data.height ?? set.height ?? 16;
  const left = data.left ?? 0, top = data.top ?? 0;
  const tag = `u${++uses}_`;
  const body = data.body
    .replace(/\bid="([^"]+)"/g, (_, id) => `id="${tag}${id}"`)
    .replace(/url\(#([^)]+)\)/g, (_, id) => `url(#${tag}${id})`)
    .replace(/href="#([^"]+)"/g, (_, id) => `href="#${tag}${id}"`);
  return `<svg x="${x}" y="${y}" width="${w}" height="${h}" viewBox="${left} ${top} ${iw} ${ih}" ${extra}>${body}</svg>`;
}

function svgOf(w, h, defs, body) {
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="${w}" height="${h}" viewBox="0 0 ${w} ${h}"><defs>${defs}</defs>${body}</svg>`;
}

// ---- tiles ----

function compose(sets, name, e) {
  const [w, h] = Array.isArray(e.size) ? e.size : [e.size, e.size];
  switch (e.tile) {
    case 'hero': case 'summon': case 'person': return figure(sets, e, w);
    case 'enemy': return enemy(sets, e, w);
    case 'boss': return boss(sets, e, w);
    case 'item': return item(sets, e, w);
    case 'skill': return skill(sets, e, w);
    case 'plain': return svgOf(w, h, '', icon(sets, e.set, e.icon, w * 0.04, h * 0.04, w * 0.92, h * 0.92));
    case 'switch': return toggle(e, w, h);
    case 'scene': return scene(sets, e, w, h);
    case 'burst': return burst(e, w);
    default: throw new Error(`${name}: no tile "${e.tile}"`);
  }
}

/** A small emoji on a dark disc in the lower right corner: what the figure carries or is. */
function badge(sets, e, s, cx, cy, d) {
  if (!e.badge) return '';
  return `<circle cx="${cx}" cy="${cy}" r="${d * 0.56}" fill="#1a1412" fill-opacity="0.82" stroke="#f4e2c0" stroke-opacity="0.75" stroke-width="${s * 0.012}"/>` +
    icon(sets, e.set, e.badge, cx - d * 0.42, cy - d * 0.42, d * 0.84, d * 0.84);
}

/** Heroes, mercenaries, summons and the people of the story: a figure standing on a backdrop in the
 * colour of its calling, in a frame (gold-edged for the heroes one plays and hires). */
function figure(sets, e, s) {
  const c = e.colour;
  const r = s * 0.16, frame = e.tile === 'person' ? s * 0.018 : s * 0.03;
  const rim = e.tile === 'hero' ? '#f1cf7a' : e.tile === 'summon' ? '#9ff0e6' : lighter(c, 0.5);
  const defs = `<radialGradient id="bg" cx="50%" cy="38%" r="70%"><stop offset="0" stop-color="${lighter(c, 0.45)}"/><stop offset="0.55" stop-color="${c}"/><stop offset="1" stop-color="${darker(c, 0.6)}"/></radialGradient>` +
    `<radialGradient id="floor" cx="50%" cy="50%" r="50%"><stop offset="0" stop-color="#000" stop-opacity="0.45"/><stop offset="1" stop-color="#000" stop-opacity="0"/></radialGradient>`;
  const f = s * 0.72;
  return svgOf(s, s, defs,
    `<rect x="${frame / 2}" y="${frame / 2}" width="${s - frame}" height="${s - frame}" rx="${r}" fill="url(#bg)"/>` +
    `<ellipse cx="${s / 2}" cy="${s * 0.86}" rx="${s * 0.3}" ry="${s * 0.06}" fill="url(#floor)"/>` +
    icon(sets, e.set, e.icon, (s - f) / 2, s * 0.13, f, f) +
    badge(sets, e, s, s * 0.8, s * 0.8, s * 0.24) +
    `<rect x="${frame / 2}" y="${frame / 2}" width="${s - frame}" height="${s - frame}" rx="${r}" fill="none" stroke="${rim}" stroke-width="${frame}"/>` +
    `<rect x="${frame * 1.6}" y="${frame * 1.6}" width="${s - frame * 3.2}" height="${s - frame * 3.2}" rx="${r * 0.8}" fill="none" stroke="#000" stroke-opacity="0.35" stroke-width="${frame * 0.4}"/>`);
}

/** An ordinary enemy: the creature on a round backdrop in the colour of its kind. */
function enemy(sets, e, s) {
  const c = e.colour;
  const defs = `<radialGradient id="bg" cx="50%" cy="42%" r="55%"><stop offset="0" stop-color="${lighter(c, 0.35)}"/><stop offset="0.7" stop-color="${c}"/><stop offset="1" stop-color="${darker(c, 0.55)}"/></radialGradient>`;
  const f = s * 0.68;
  return svgOf(s, s, defs,
    `<circle cx="${s / 2}" cy="${s / 2}" r="${s * 0.47}" fill="url(#bg)" stroke="${darker(c, 0.7)}" stroke-width="${s * 0.02}"/>` +
    `<circle cx="${s / 2}" cy="${s / 2}" r="${s * 0.445}" fill="none" stroke="${lighter(c, 0.4)}" stroke-opacity="0.6" stroke-width="${s * 0.008}"/>` +
    icon(sets, e.set, e.icon, (s - f) / 2, (s - f) / 2 + s * 0.02, f, f) +
    badge(sets, e, s, s * 0.8, s * 0.8, s * 0.22));
}

/** A boss: a glow behind a heavy gold frame, a crown on top. */
function boss(sets, e, s) {
  const c = e.colour;
  const defs = `<radialGradient id="glow" cx="50%" cy="50%" r="50%"><stop offset="0.55" stop-color="#ffb347" stop-opacity="0.85"/><stop offset="1" stop-color="#ff5a1f" stop-opacity="0"/></radialGradient>` +
    `<radialGradient id="bg" cx="50%" cy="45%" r="60%"><stop offset="0" stop-color="${lighter(c, 0.4)}"/><stop offset="0.6" stop-color="${c}"/><stop offset="1" stop-color="${darker(c, 0.65)}"/></radialGradient>` +
    `<linearGradient id="gold" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff0b0"/><stop offset="0.45" stop-color="#e0a93a"/><stop offset="1" stop-color="#8a5a14"/></linearGradient>`;
  const inset = s * 0.09, frame = s * 0.05, f = s * 0.62;
  return svgOf(s, s, defs,
    `<circle cx="${s / 2}" cy="${s / 2}" r="${s * 0.5}" fill="url(#glow)"/>` +
    `<rect x="${inset}" y="${inset + s * 0.03}" width="${s - 2 * inset}" height="${s - 2 * inset - s * 0.03}" rx="${s * 0.12}" fill="url(#bg)" stroke="url(#gold)" stroke-width="${frame}"/>` +
    icon(sets, e.set, e.icon, (s - f) / 2, s * 0.24, f, f) +
    badge(sets, e, s, s * 0.76, s * 0.78, s * 0.2) +
    icon(sets, e.set, 'crown', s * 0.34, s * 0.0, s * 0.32, s * 0.32));
}

/** An item on a dark inner tile: the frame around it, in the colour of its quality, is the game's.
 * An emoji keeps its own colours; a one-colour glyph of the game icons (the shapes the emoji lack:
 * swords, shields, armour, belts, bracers) is drawn in the item's metal colour over a soft shadow,
 * and its badge is still an emoji. */
function item(sets, e, s) {
  const defs = `<radialGradient id="bg" cx="50%" cy="40%" r="65%"><stop offset="0" stop-color="#4a3f36"/><stop offset="1" stop-color="#16110e"/></radialGradient>`;
  const f = s * 0.74, o = (s - f) / 2;
  const figure = e.set === 'icons'
    ? icon(sets, e.set, e.icon, o + s * 0.02, o + s * 0.025, f, f, 'color="#000" opacity="0.5"') +
      icon(sets, e.set, e.icon, o, o, f, f, `color="${e.colour ?? '#e8e0d0'}"`)
    : icon(sets, e.set, e.icon, o, o, f, f);
  return svgOf(s, s, defs,
    `<rect x="0" y="0" width="${s}" height="${s}" rx="${s * 0.14}" fill="url(#bg)"/>` +
    figure +
    badge(sets, { ...e, set: 'emoji' }, s, s * 0.78, s * 0.78, s * 0.26));
}

/** A skill, status, talent or inheritance: a light glyph on a rounded tile in the colour of its kind. */
function skill(sets, e, s) {
  const c = manifest.kinds[e.kind];
  if (!c) throw new Error(`no kind "${e.kind}"`);
  const defs = `<linearGradient id="bg" x1="0" y1="0" x2="0.3" y2="1"><stop offset="0" stop-color="${lighter(c, 0.28)}"/><stop offset="1" stop-color="${darker(c, 0.5)}"/></linearGradient>`;
  const f = s * 0.7, o = (s - f) / 2, d = s * 0.025;
  return svgOf(s, s, defs,
    `<rect x="${s * 0.02}" y="${s * 0.02}" width="${s * 0.96}" height="${s * 0.96}" rx="${s * 0.2}" fill="url(#bg)" stroke="${darker(c, 0.65)}" stroke-width="${s * 0.03}"/>` +
    `<rect x="${s * 0.06}" y="${s * 0.06}" width="${s * 0.88}" height="${s * 0.88}" rx="${s * 0.17}" fill="none" stroke="${lighter(c, 0.6)}" stroke-opacity="0.55" stroke-width="${s * 0.012}"/>` +
    icon(sets, e.set, e.icon, o + d, o + d, f, f, 'color="#000" opacity="0.4"') +
    icon(sets, e.set, e.icon, o, o, f, f, 'color="#fff6e4"'));
}

/** A menu switch, off (grey, knob left) or on (green, knob right). */
function toggle(e, w, h) {
  const m = h * 0.12, r = (h - 2 * m) / 2;
  const track = e.on ? '#3f9a4f' : '#5a524c';
  const cx = e.on ? w - m - r : m + r;
  const defs = `<linearGradient id="knob" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffffff"/><stop offset="1" stop-color="#d8d0c4"/></linearGradient>`;
  return svgOf(w, h, defs,
    `<rect x="${m}" y="${m}" width="${w - 2 * m}" height="${h - 2 * m}" rx="${r}" fill="${track}" stroke="#1a1412" stroke-opacity="0.6" stroke-width="${h * 0.04}"/>` +
    `<circle cx="${cx}" cy="${h / 2}" r="${r * 0.82}" fill="url(#knob)" stroke="#1a1412" stroke-opacity="0.4" stroke-width="${h * 0.025}"/>`);
}

/** A place: a dark sky over a ground band, the place's emblem faint in the middle distance, darkened
 * at the edges so that the writing on it stays readable. */
function scene(sets, e, w, h) {
  const defs = `<linearGradient id="sky" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="${e.top}"/><stop offset="1" stop-color="${e.bottom}"/></linearGradient>` +
    `<radialGradient id="light" cx="50%" cy="30%" r="55%"><stop offset="0" stop-color="${lighter(e.top, 0.35)}" stop-opacity="0.5"/><stop offset="1" stop-color="${e.top}" stop-opacity="0"/></radialGradient>` +
    `<radialGradient id="edge" cx="50%" cy="50%" r="75%"><stop offset="0.55" stop-color="#000" stop-opacity="0"/><stop offset="1" stop-color="#000" stop-opacity="0.6"/></radialGradient>`;
  const f = Math.min(w, h) * 0.78;
  return svgOf(w, h, defs,
    `<rect width="${w}" height="${h}" fill="url(#sky)"/>` +
    `<rect width="${w}" height="${h}" fill="url(#light)"/>` +
    `<g opacity="${e.faint ?? 0.3}">${icon(sets, e.set, e.icon, (w - f) / 2, h * 0.56 - f / 2, f, f)}</g>` +
    `<rect y="${h * 0.72}" width="${w}" height="${h * 0.28}" fill="${darker(e.bottom, 0.3)}" fill-opacity="0.55"/>` +
    `<rect width="${w}" height="${h}" fill="url(#edge)"/>`);
}

/** The flash of a blow: a bright ring with short rays around a clear middle, so that the struck
 * figure stays in sight through it. */
function burst(e, s) {
  const c = e.colour ?? '#ffd98a';
  const defs = `<radialGradient id="ring" cx="50%" cy="50%" r="50%"><stop offset="0.42" stop-color="${c}" stop-opacity="0"/>` +
    `<stop offset="0.68" stop-color="#fffaf0" stop-opacity="0.95"/><stop offset="0.8" stop-color="${c}" stop-opacity="0.7"/><stop offset="1" stop-color="${c}" stop-opacity="0"/></radialGradient>`;
  let rays = '';
  for (let i = 0; i < 8; i++) {
    const a = (i / 8) * Math.PI * 2 + Math.PI / 8, r0 = s * 0.3, r1 = s * 0.49, wd = s * 0.035;
    const [x0, y0, x1, y1] = [s / 2 + Math.cos(a) * r0, s / 2 + Math.sin(a) * r0, s / 2 + Math.cos(a) * r1, s / 2 + Math.sin(a) * r1];
    rays += `<line x1="${x0.toFixed(2)}" y1="${y0.toFixed(2)}" x2="${x1.toFixed(2)}" y2="${y1.toFixed(2)}" stroke="#fffaf0" stroke-opacity="0.85" stroke-width="${wd}" stroke-linecap="round"/>`;
  }
  return svgOf(s, s, defs, `<circle cx="${s / 2}" cy="${s / 2}" r="${s / 2}" fill="url(#ring)"/>` + rays);
}

main();
