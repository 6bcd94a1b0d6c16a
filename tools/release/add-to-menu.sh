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
# The folder's path goes into the entry as it is: characters that the substitution below or a menu's command
# line would read as their own are refused rather than escaped.
case "$here" in
    *[\|\&\\\"\$\`%]*) echo "add-to-menu.sh: the folder $here has one of | & \\ \" \$ \` % in its path; move it somewhere plainer." >&2; exit 1 ;;
esac
sed "s|@DIR@|$here|g" "$here/sortie.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Added $entry"
