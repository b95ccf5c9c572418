#!/usr/bin/env bash
# Adds Marbloom, unpacked here, to the desktop's menu for this user: the menu entry and its icon go under
# ${XDG_DATA_HOME:-~/.local/share}; the game itself stays in this folder, so moving the folder needs this run again.
# bash install.sh --remove takes the entry and the icon away again; the game's settings and scores are kept.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/marbloom.desktop"
icon="$data/icons/hicolor/256x256/apps/marbloom.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "Marbloom is no longer in the menu (its settings and scores are kept)."
  exit 0
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/marbloom.png" "$icon"
# A desktop entry quotes its program in double quotes, with \, ", ` and $ escaped by a backslash, and then every
# backslash of the value is written twice, as in any of its texts.
program=$(printf '%s' "$here/Marbloom.Desktop" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
{
  grep -v '^Exec=' "$here/marbloom.desktop"
  printf 'Exec="%s"\n' "$program"
} > "$entry"
chmod +x "$here/Marbloom.Desktop"
command -v update-desktop-database > /dev/null && update-desktop-database -q "$data/applications" || true
echo "Marbloom is in the menu: $entry"
