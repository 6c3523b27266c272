#!/usr/bin/env python3
"""Writes src/Tower.Game/Account/NameTables.txt: the Unicode data that account names are checked,
normalised (NFKC) and compared with. The game runs with invariant globalization, where .NET cannot
normalise text, so the tables travel with the game and the server and give both the same answer on
every machine.

Run with any python3 and a folder holding two files of the Unicode data, of the version of python's
unicodedata module (written into the file; the script refuses files of another version):
  confusables.txt   from https://www.unicode.org/Public/security/VERSION/ (also in the repository
                    github.com/unicode-org/unicodetools, unicodetools/data/security/VERSION/)
  CaseFolding.txt   from https://www.unicode.org/Public/VERSION/ucd/ (unicodetools/data/ucd/VERSION/,
                    there "VERSION-Update" for older versions)
  python3 tools/unicode/make-name-tables.py FOLDER

Lines:
  A first last        characters a name may hold (ranges, hex)
  D cp cp...          full compatibility decomposition of one character (Hangul syllables are computed)
  C first last class  canonical combining class of a range of characters
  P first second cp   canonical composition of a pair (primary composites only)
  K cp cp...          what one character of a decomposed name becomes in the name's key (below)
  S cp cp...          the same in the name's shape key, where it differs from K

Two names are one account when their keys meet. A name has two keys, both made from its compatibility
decomposition (NFKD) character by character and put in canonical order:
  key        full case folding (CaseFolding.txt, C and F), then the confusables skeleton (UTS #39:
             each character replaced by its prototype, decomposed again), then case folding again,
             repeated until nothing changes. Folding first makes case variants one name ("Victim",
             "VICTIM", "victim"), whatever the prototypes of capitals are; folding after it folds
             capital prototypes ("0" looks like "O", so it becomes "o").
  shape key  the skeleton first, then the same as the key: the name as it looks as typed, so that
             capitals that look alike across scripts meet (Cyrillic "ВОВ" and Latin "BOB", "I" and
             "l"), which folding first would part ("в" does not look like "b").
The two differ only for a few capitals, so S lists those alone.
"""
import os
import re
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


def read_data(folder, name, version_line):
    """The mapping lines of one Unicode data file: (first field, second field, third field) each."""
    path = os.path.join(folder, name)
    if not os.path.exists(path):
        sys.exit(f"{path} is missing: see the top of {os.path.basename(__file__)} for where to get it")
    rows, version = [], None
    with open(path, encoding="utf-8-sig") as f:
        for line in f:
            if version is None and line.startswith("#") and version_line(line):
                version = version_line(line)
            line = line.split("#", 1)[0].strip()
            if line:
                rows.append([x.strip() for x in line.split(";")])
    if version != unicodedata.unidata_version:
        sys.exit(f"{path} is of Unicode {version}, python's unicodedata of {unicodedata.unidata_version}: "
                 "take the files of python's version (or run a python of theirs)")
    return rows


def version_of(pattern):
    """Reads the version from a header line matching pattern."""
    return lambda line: m.group(1) if (m := re.match(pattern, line)) else None


def chars(field):
    return "".join(chr(int(x, 16)) for x in field.split())


def key_maps(folder):
    """K and S: each character of a decomposed name to what it is in the key and the shape key."""
    prototypes = {}
    for source, target, *_ in read_data(folder, "confusables.txt",
                                        version_of(r"# Version: (\S+)")):
        prototypes[chars(source)] = chars(target)
    folds = {}
    for code, status, target, *_ in read_data(folder, "CaseFolding.txt",
                                              version_of(r"# CaseFolding-(\S+)\.txt")):
        if status in ("C", "F"):
            folds[chars(code)] = chars(target)

    def each(s, table):
        return unicodedata.normalize("NFKD", "".join(table.get(c, c) for c in s))

    def settle(s):
        # fold, skeleton, fold, until nothing changes
        for _ in range(16):
            t = each(each(each(s, folds), prototypes), folds)
            if t == s:
                return s
            s = t
        sys.exit(f"the key of {s!r} does not settle")

    keys, shapes = {}, {}
    for cp in range(0x110000):
        c = chr(cp)
        if unicodedata.category(c) in REFUSED or unicodedata.normalize("NFKD", c) != c:
            continue
        key = settle(c)
        shape = settle(each(c, prototypes))
        if key != c:
            keys[cp] = key
        if shape != key:
            shapes[cp] = shape
    return keys, shapes


def main():
    if len(sys.argv) != 2:
        sys.exit(f"usage: {sys.argv[0]} FOLDER (with confusables.txt and CaseFolding.txt of Unicode "
                 f"{unicodedata.unidata_version}; see the top of this script)")
    keys, shapes = key_maps(sys.argv[1])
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
    for tag, table in (("K", keys), ("S", shapes)):
        for cp, mapped in sorted(table.items()):
            lines.append(f"{tag} {cp:X} " + " ".join(f"{ord(x):X}" for x in mapped))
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
