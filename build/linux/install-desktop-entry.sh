#!/bin/sh
# Adds Delve to the desktop's application menu for this user: the icon into the user's icon theme and a menu
# entry that starts ./Delve from this folder. Run it again after moving the folder; --remove takes both away.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/delve.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for n in 16 32 48 64 128 256 512; do rm -f "$data/icons/hicolor/${n}x${n}/apps/delve.png"; done
  echo "Delve removed from the application menu"
  exit 0
fi

for n in 16 32 48 64 128 256 512; do
  mkdir -p "$data/icons/hicolor/${n}x${n}/apps"
  cp "$here/icons/delve-$n.png" "$data/icons/hicolor/${n}x${n}/apps/delve.png"
done
mkdir -p "$data/applications"
# The menu entry starts the program by its full path, quoted as the entry format asks: inside the quotes a
# double quote, backquote, dollar or backslash is escaped with a backslash, and every backslash of the line is
# then doubled once more, as in any string value of the file.
quoted="$(printf '%s' "$here/Delve" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')"
EXEC_LINE="Exec=\"$quoted\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' "$here/delve.desktop" >"$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" >/dev/null 2>&1 || true
echo "Delve added to the application menu ($entry)"
