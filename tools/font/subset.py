#!/usr/bin/env python3
"""Builds content/Fonts/TowerSans.otf, the game's bundled Chinese font.

It is a subset of Noto Sans CJK SC Regular holding printable ASCII, common CJK
and full-width punctuation, the whole of GB2312 (its symbols and all 6763
hanzi of levels 1 and 2, so any common Chinese name a player types draws in
this one font), and every non-ASCII character the game's content and C#
sources use. The subset is
renamed "Tower Sans" (a modified font must not pass itself off as the
original) and content/Fonts/LICENSE.txt is written next to it.

Run it again whenever new text lands in content/ or src/; the output only
changes when the character set (or the source font) does.

Usage: subset.py REPO_ROOT [--source FONT.ttc]
"""

import argparse
import hashlib
import io
import json
import os
import re
import sys
import unicodedata

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

DEFAULT_SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"
SOURCE_FAMILY = "Noto Sans CJK SC"
FAMILY = "Tower Sans"
STYLE = "Regular"
POSTSCRIPT_NAME = "TowerSans-Regular"
OUTPUT = os.path.join("content", "Fonts", "TowerSans.otf")
LICENCE = os.path.join("content", "Fonts", "LICENSE.txt")

PUNCTUATION = "、。，！？：；“”‘’（）《》【】…—·～\u3000"
# C# escapes that stand for a character: \uXXXX, \UXXXXXXXX, \xH..HHHH
CS_ESCAPE = re.compile(r"\\(?:u([0-9A-Fa-f]{4})|U([0-9A-Fa-f]{8})|x([0-9A-Fa-f]{1,4}))")
# Only what the game draws: vertical metrics, variants and shaping lookups
# are of no use to its renderer, so they are left out.
DROP_TABLES = ["VORG", "vhea", "vmtx", "BASE", "GSUB", "GPOS", "GDEF", "DSIG"]


def log(message):
    print(f"[font] {message}", flush=True)


def drawable(ch):
    """A character worth a glyph: not a control, format mark or space."""
    return not ch.isspace() and unicodedata.category(ch) not in ("Cc", "Cf", "Cs")


def base_set():
    chars = {chr(c) for c in range(0x20, 0x7F)}
    chars.update(PUNCTUATION)
    chars.update(chr(c) for c in range(0xFF01, 0xFF5F))
    return chars


def gb2312():
    """The characters of GB2312's rows (0xA1A1 to 0xF7FE), as Python's strict
    gb2312 codec reads them and as code page 936 reads the same bytes: the two
    differ on a few cells (the middle dot, the dash) and code page 936 fills some
    empty ones (small roman numerals, vertical punctuation). The game decides
    which name characters it can draw from code page 936 (Tower.Game's
    DrawableCharacters), so both readings are taken."""
    chars = set()
    for codec in ("gb2312", "cp936"):
        for hi in range(0xA1, 0xF8):
            for lo in range(0xA1, 0xFF):
                try:
                    ch = bytes([hi, lo]).decode(codec)
                except UnicodeDecodeError:
                    continue  # an empty cell (the last row of level 1 stops at 0xD7F9)
                if unicodedata.category(ch) != "Co":  # user-defined cells are no characters
                    chars.add(ch)
    return chars


def json_strings(value):
    """Every string (keys included) inside a parsed JSON value."""
    if isinstance(value, str):
        yield value
    elif isinstance(value, dict):
        for k, v in value.items():
            yield k
            yield from json_strings(v)
    elif isinstance(value, list):
        for v in value:
            yield from json_strings(v)


def walk(root, folder, extensions, skip_dirs):
    base = os.path.join(root, folder)
    for dirpath, dirnames, filenames in os.walk(base):
        dirnames[:] = sorted(d for d in dirnames
                             if d not in skip_dirs and not d.startswith("."))
        for name in sorted(filenames):
            if name.endswith(extensions):
                yield os.path.join(dirpath, name)


def used_characters(root):
    """Non-ASCII drawable characters of content/ text files and src/ C# files."""
    found = {}  # char -> first file (relative) it was seen in
    files = 0

    def take(text, path):
        for ch in text:
            if ord(ch) > 0x7E and drawable(ch) and ch not in found:
                found[ch] = os.path.relpath(path, root)

    content_files = walk(root, "content", (".json", ".txt"), {"Fonts"})
    source_files = walk(root, "src", (".cs",), {"bin", "obj"})
    for path in list(content_files) + list(source_files):
        files += 1
        with open(path, encoding="utf-8-sig", errors="replace") as f:
            text = f.read()
        take(text, path)
        if path.endswith(".cs"):
            # escapes such as "\u5854" draw a character the raw text does not show
            for m in CS_ESCAPE.finditer(text):
                code = int(next(g for g in m.groups() if g), 16)
                if code <= 0x10FFFF and not 0xD800 <= code <= 0xDFFF:
                    take(chr(code), path)
        if path.endswith(".json"):
            # \uXXXX escapes only show up once the file is decoded
            try:
                for s in json_strings(json.loads(text)):
                    take(s, path)
            except ValueError:
                log(f"warning: {os.path.relpath(path, root)} is not valid JSON; "
                    "only its raw characters were taken")
    return found, files


def find_face(source):
    collection = TTCollection(source, lazy=True)
    for index, font in enumerate(collection.fonts):
        name = font["name"]
        family = name.getDebugName(16) or name.getDebugName(1)
        if family == SOURCE_FAMILY and (name.getDebugName(17) or name.getDebugName(2)) == STYLE:
            return index
    sys.exit(f"[font] error: no '{SOURCE_FAMILY} {STYLE}' face in {source}")


def rename(font):
    """Give the subset its own name in the name table and in CFF."""
    version = font["name"].getDebugName(5) or "Version 1.0"
    names = {
        1: FAMILY,
        2: STYLE,
        3: f"{POSTSCRIPT_NAME};subset of {SOURCE_FAMILY} {STYLE}",
        4: f"{FAMILY} {STYLE}",
        5: version,
        6: POSTSCRIPT_NAME,
    }
    table = font["name"]
    # drop localised and typographic family names still naming the original
    table.names = [r for r in table.names if r.nameID not in (1, 2, 3, 4, 6, 16, 17, 18, 21, 22)]
    for name_id, text in names.items():
        table.setName(text, name_id, 3, 1, 0x409)
    cff = font["CFF "].cff
    cff.fontNames = [POSTSCRIPT_NAME]
    top = cff.topDictIndex[0]
    top.FullName = f"{FAMILY} {STYLE}"
    top.FamilyName = FAMILY
    # a CID-keyed font names each of its sub-fonts too, e.g. NotoSansCJKjp-Regular-Ideographs
    for fd in getattr(top, "FDArray", []):
        old = getattr(fd, "FontName", None)
        if old:
            fd.FontName = POSTSCRIPT_NAME + old.split("-Regular", 1)[-1] if "-Regular" in old else POSTSCRIPT_NAME


def build(source, index, unicodes):
    options = subset.Options()
    options.hinting = False
    options.desubroutinize = True
    options.drop_tables += DROP_TABLES
    options.layout_features = []
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_timestamp = False  # same input, same bytes
    font = TTFont(source, fontNumber=index, lazy=False, recalcTimestamp=False)
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=unicodes)
    subsetter.subset(font)
    rename(font)
    out = io.BytesIO()
    font.save(out, reorderTables=True)
    return out.getvalue()


def write_if_changed(path, data):
    if os.path.exists(path):
        with open(path, "rb") as f:
            if f.read() == data:
                return False
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path + ".tmp", "wb") as f:
        f.write(data)
    os.replace(path + ".tmp", path)
    return True


def licence_text(font_copyright):
    with open(DEBIAN_COPYRIGHT, encoding="utf-8") as f:
        lines = f.read().splitlines()
    # Debian's copyright lines for the fonts themselves ('Files: *' paragraph)
    files_all = lines.index("Files: *")
    debian_copyright = next(l.split(":", 1)[1].strip() for l in lines[files_all:]
                            if l.startswith("Copyright:"))
    # the 'License: SIL-1.1' paragraph: indented lines, '.' for blank ones
    start = next(i for i, l in enumerate(lines) if l.strip() == "License: SIL-1.1"
                 and i + 1 < len(lines) and lines[i + 1].startswith(" "))
    body = []
    for line in lines[start + 1:]:
        if not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    text = "\n".join(body).strip("\n")
    notices = (font_copyright, debian_copyright)
    if any("Reserved Font Name" in n for n in notices):
        log("warning: the copyright notice names a Reserved Font Name; check that "
            f"'{FAMILY}' does not use it")
        reserved = "The copyright notice declares a Reserved Font Name; \"Tower Sans\" does not use it."
    else:
        reserved = "The copyright notices declare no Reserved Font Name."
    header = [
        "TowerSans.otf is a subset of Noto Sans CJK SC Regular, renamed \"Tower Sans\".",
        "",
        "Noto Sans CJK:",
        f"  {font_copyright}",
        f"  Copyright {debian_copyright} (as Debian's fonts-noto-cjk records it)",
        "  Noto is a trademark of Google Inc.",
        "",
        reserved,
        "The subset keeps only the glyphs the game needs and carries its own name so it is",
        "not mistaken for the original font. It is distributed under the licence below.",
        "",
    ]
    return "\n".join(header) + "\n" + text + "\n"


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("root", help="repository root (the folder holding Tower.slnx)")
    parser.add_argument("--source", default=DEFAULT_SOURCE)
    args = parser.parse_args()
    root = os.path.abspath(args.root)
    if not os.path.exists(os.path.join(root, "Tower.slnx")):
        sys.exit(f"[font] error: {root} does not hold Tower.slnx")
    if not os.path.exists(args.source):
        sys.exit(f"[font] error: {args.source} not found (apt-get install fonts-noto-cjk)")

    index = find_face(args.source)
    log(f"source: {args.source}, face {index} is '{SOURCE_FAMILY} {STYLE}'")

    base = base_set()
    hanzi = gb2312()
    used, files = used_characters(root)
    log(f"ASCII + punctuation: {len(base)} characters")
    log(f"GB2312: {len(hanzi)} characters")
    extra = set(used) - base - hanzi
    log(f"scanned {files} files in content/ and src/: {len(used)} non-ASCII characters, "
        f"{len(extra)} beyond the sets above" + (f": {''.join(sorted(extra))}" if extra else ""))

    wanted = base | hanzi | set(used)
    source_font = TTFont(args.source, fontNumber=index, lazy=True)
    cmap = source_font.getBestCmap()
    font_copyright = source_font["name"].getDebugName(0) or ""
    missing = sorted(c for c in wanted if ord(c) not in cmap)
    for ch in missing:
        where = used.get(ch, "the built-in sets")
        log(f"warning: U+{ord(ch):04X} {ch} (from {where}) is not in the source font")
    unicodes = sorted(ord(c) for c in wanted if ord(c) in cmap)

    data = build(args.source, index, unicodes)
    out_path = os.path.join(root, OUTPUT)
    changed = write_if_changed(out_path, data)
    check = TTFont(io.BytesIO(data))
    covered = len(check.getBestCmap())
    log(f"{OUTPUT}: {len(data)} bytes ({len(data) / 1048576:.2f} MiB), {covered} codepoints, "
        f"{check['maxp'].numGlyphs} glyphs, sha256 {hashlib.sha256(data).hexdigest()[:16]} "
        f"({'written' if changed else 'unchanged'})")

    licence_changed = write_if_changed(os.path.join(root, LICENCE),
                                       licence_text(font_copyright).encode("utf-8"))
    log(f"{LICENCE}: {'written' if licence_changed else 'unchanged'}")


if __name__ == "__main__":
    main()
