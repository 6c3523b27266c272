#!/bin/sh
# Makes save.db, a save written by the game of this build, with the three sessions' scripts beside
# this file, and rows.txt, its rows as text for review ("key kind value", kind as stored: 1 integer,
# 2 real, 3 text). Run from the repository: tests/Tower.Game.Tests/Fixtures/OldSave/make.sh
# The save is the one the third session's kill left (a run under way in the floor-60 town), copied
# with every row of its log into one file.
set -e
here=$(cd "$(dirname "$0")" && pwd)
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
dotnet build src/Tower.Desktop >/dev/null
play() { dotnet run --no-build --project src/Tower.Desktop -- --data-dir "$dir" --headless --script "$here/$1" --seed "$2"; }
play 1-first-run.txt 1
play 2-second-run.txt 6
# the third session ends killed (its last line is crash): SIGKILL, exit code 137
code=0; play 3-home-and-town.txt 8 || code=$?
[ "$code" -eq 137 ] || { echo "the third session ended with exit code $code, not killed" >&2; exit 1; }
rm -f "$here/save.db"
sqlite3 "$dir/save.db" "VACUUM INTO '$here/save.db'"
sqlite3 -separator ' ' "$here/save.db" \
  "SELECT key, kind, CASE kind WHEN 1 THEN int_value WHEN 2 THEN real_value ELSE text_value END FROM store ORDER BY key" > "$here/rows.txt"
