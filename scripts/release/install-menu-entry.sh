#!/bin/sh
# Adds Brelt to the desktop's application menu, for this user, pointing at this folder.
# ./install-menu-entry.sh --remove takes it out again. Nothing else is written.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
entry="${XDG_DATA_HOME:-$HOME/.local/share}/applications/brelt.desktop"
if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry"
    echo "Removed $entry"
    exit 0
fi
mkdir -p "$(dirname "$entry")"
sed -e "s|^Exec=.*|Exec=\"$here/Brelt\"|" -e "s|^Path=.*|Path=$here|" -e "s|^Icon=.*|Icon=$here/brelt.png|" "$here/brelt.desktop" > "$entry"
echo "Added $entry"
