#!/bin/sh
# Puts Sortie in the desktop's application menu, pointing at this folder (run it again after moving the folder).
# ./add-to-menu.sh --remove takes the entry out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/sortie.desktop"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    echo "Removed $entry"
    exit 0
fi

mkdir -p "$apps"
# The folder may hold characters that sed would read as its own; '|' is the one a path cannot confuse here.
case "$here" in
    *"|"*) echo "add-to-menu.sh: the folder $here has a '|' in its name; move it somewhere plainer." >&2; exit 1 ;;
esac
sed "s|@DIR@|$here|g" "$here/sortie.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Added $entry"
