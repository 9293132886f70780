#!/bin/sh
# Adds Tether Glide to this user's applications menu, with its icon, pointing at the game in this folder.
# ./add-to-menu.sh --remove takes the entry and the icon out again. Nothing outside your home folder is touched.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/tetherglide.desktop
icon=$data/icons/hicolor/256x256/apps/tetherglide.png

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "Tether Glide is no longer in the menu."
    exit 0
fi
if [ ! -x "$here/TetherGlide.Desktop" ]; then
    echo "error: TetherGlide.Desktop is not in $here" >&2
    exit 1
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/tetherglide.png" "$icon"
# The desktop entry's rules want the program quoted when its path holds a space; sed wants \, & and | escaped.
escape() { printf '%s' "$1" | sed 's/[\\&|]/\\&/g'; }
sed -e "s|^Exec=.*|Exec=\"$(escape "$here")/TetherGlide.Desktop\"|" -e "s|^Icon=.*|Icon=$(escape "$icon")|" \
    "$here/tetherglide.desktop" > "$entry"
echo "Tether Glide is in the menu ($entry)."
