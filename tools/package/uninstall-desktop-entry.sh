#!/bin/sh
# Takes Salvobox out of this user's application menu: removes the entry and the icon that
# install-desktop-entry.sh put there, and nothing else (the game's folder and the player's data stay).
set -eu
data="${XDG_DATA_HOME:-$HOME/.local/share}"
removed=0
for file in "$data/applications/salvobox.desktop" "$data/icons/hicolor/128x128/apps/salvobox.png"; do
  if [ -e "$file" ]; then
    rm -f "$file"
    printf 'Removed %s\n' "$file"
    removed=1
  fi
done
if [ "$removed" -eq 0 ]; then
  echo "Salvobox was not in the application menu; nothing to remove."
fi
