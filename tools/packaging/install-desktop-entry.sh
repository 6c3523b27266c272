#!/bin/sh
# Puts 无尽之塔 in the desktop's application menu: copies tower.desktop (pointing at the Tower program
# in this folder) and the icon into your own folders (~/.local/share). Run it again after moving the
# folder; --remove takes the entry away. The game itself needs no installing: ./Tower starts it.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/tower.desktop" "$icons/tower.png"
  echo "removed the menu entry"
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/tower.png" "$icons/tower.png"
# the program's full path, quoted as the desktop entry rules ask
exec_path=$(printf '%s' "$here/Tower" | sed 's/["`$\\]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exec_path\"|" -e "s|^TryExec=.*|TryExec=$here/Tower|" "$here/tower.desktop" > "$apps/tower.desktop"
chmod 644 "$apps/tower.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "无尽之塔 is in the application menu ($apps/tower.desktop)"
