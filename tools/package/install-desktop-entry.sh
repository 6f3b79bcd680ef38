#!/bin/sh
# Adds Salvobox to the desktop's application menu for this user, pointing at the program in this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/128x128/apps"
mkdir -p "$apps" "$icons"
cp "$here/salvobox.png" "$icons/salvobox.png"
sed "s|^Exec=.*|Exec=\"$here/Salvobox\"|" "$here/salvobox.desktop" > "$apps/salvobox.desktop"
echo "Salvobox is in the application menu now (the entry runs $here/Salvobox)."
