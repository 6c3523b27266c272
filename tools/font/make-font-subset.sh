#!/bin/sh
# Rebuilds content/Fonts/TowerSans.otf (and its LICENSE.txt) from the system's
# Noto Sans CJK SC. Safe to run again at any time; it rewrites the files only
# when their content changes.
# Needs: apt-get install fonts-noto-cjk python3-fonttools
set -eu

here=$(cd "$(dirname "$0")" && pwd)
root=$(cd "$here/../.." && pwd)

# Debian's python3 carries fontTools; a python3 earlier on PATH may not.
python=
for candidate in /usr/bin/python3 python3; do
    if command -v "$candidate" >/dev/null 2>&1 &&
       "$candidate" -c 'import fontTools' >/dev/null 2>&1; then
        python=$candidate
        break
    fi
done
if [ -z "$python" ]; then
    echo "[font] error: no python3 with fontTools (apt-get install python3-fonttools)" >&2
    exit 1
fi

exec "$python" "$here/subset.py" "$root" "$@"
