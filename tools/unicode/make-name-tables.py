#!/usr/bin/env python3
"""Writes src/Tower.Game/Account/NameTables.txt: the Unicode data that account names are checked and
normalised (NFKC) with. The game runs with invariant globalization, where .NET cannot normalise text,
so the tables travel with the game and the server and give both the same answer on every machine.

Run with any python3; the Unicode version is that of its unicodedata module (written into the file).
Lines:
  A first last        characters a name may hold (ranges, hex)
  D cp cp...          full compatibility decomposition of one character (Hangul syllables are computed)
  C first last class  canonical combining class of a range of characters
  P first second cp   canonical composition of a pair (primary composites only)
"""
import os
import sys
import unicodedata

# Default_Ignorable_Code_Point of DerivedCoreProperties.txt: zero-width and invisible characters.
IGNORABLE = [
    (0x00AD, 0x00AD), (0x034F, 0x034F), (0x061C, 0x061C), (0x115F, 0x1160), (0x17B4, 0x17B5),
    (0x180B, 0x180F), (0x200B, 0x200F), (0x202A, 0x202E), (0x2060, 0x206F), (0x3164, 0x3164),
    (0xFE00, 0xFE0F), (0xFEFF, 0xFEFF), (0xFFA0, 0xFFA0), (0xFFF0, 0xFFF8), (0x1BCA0, 0x1BCA3),
    (0x1D173, 0x1D17A), (0xE0000, 0xE0FFF),
]
# Control, format, surrogate, private use, unassigned, line and paragraph separators.
REFUSED = {"Cc", "Cf", "Cs", "Co", "Cn", "Zl", "Zp"}
HANGUL_FIRST, HANGUL_LAST = 0xAC00, 0xD7A3


def ignorable(cp):
    return any(a <= cp <= b for a, b in IGNORABLE)


def ranges(flags):
    out, start = [], None
    for cp, on in enumerate(flags):
        if on and start is None:
            start = cp
        elif not on and start is not None:
            out.append((start, cp - 1))
            start = None
    if start is not None:
        out.append((start, len(flags) - 1))
    return out


def main():
    root = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
    target = os.path.join(root, "src", "Tower.Game", "Account", "NameTables.txt")
    lines = [
        f"# Unicode {unicodedata.unidata_version} data for account names, written by tools/unicode/make-name-tables.py",
    ]
    top = 0x110000
    allowed = [unicodedata.category(chr(cp)) not in REFUSED and not ignorable(cp) for cp in range(top)]
    for a, b in ranges(allowed):
        lines.append(f"A {a:X} {b:X}")
    for cp in range(top):
        if HANGUL_FIRST <= cp <= HANGUL_LAST or 0xD800 <= cp <= 0xDFFF:
            continue
        c = chr(cp)
        d = unicodedata.normalize("NFKD", c)
        if d != c:
            lines.append("D " + " ".join(f"{ord(x):X}" for x in [c] + list(d)))
    run = None
    for cp in range(top + 1):
        cls = unicodedata.combining(chr(cp)) if cp < top else 0
        if run and (cls != run[2] or cp != run[1] + 1):
            lines.append(f"C {run[0]:X} {run[1]:X} {run[2]}")
            run = None
        if cls and run is None:
            run = [cp, cp, cls]
        elif cls:
            run[1] = cp
    for cp in range(top):
        if 0xD800 <= cp <= 0xDFFF:
            continue
        c = chr(cp)
        d = unicodedata.decomposition(c)
        if not d or d.startswith("<"):
            continue
        parts = [int(x, 16) for x in d.split()]
        if len(parts) == 2 and unicodedata.normalize("NFC", c) == c:
            lines.append(f"P {parts[0]:X} {parts[1]:X} {cp:X}")
    text = "\n".join(lines) + "\n"
    old = open(target, encoding="ascii").read() if os.path.exists(target) else None
    if old != text:
        with open(target, "w", encoding="ascii", newline="\n") as f:
            f.write(text)
        print(f"wrote {target} ({len(text)} bytes)")
    else:
        print(f"{target} is up to date")


if __name__ == "__main__":
    sys.exit(main())
