#!/bin/sh
# Adds Salvobox to the desktop's application menu for this user, pointing at the program in this folder.
# uninstall-desktop-entry.sh takes the entry and the icon away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
case "$here" in
  *'
'*)
    echo "This folder's name holds a line break, which a menu entry cannot name; move the folder and try again." >&2
    exit 1
    ;;
esac

# The program's path as one quoted argument of the entry's Exec key: inside the quotes \ " \` and \$ take a
# backslash; the key's value then doubles every backslash, and % is written %%.
program=$(printf '%s\n' "$here/Salvobox" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')

apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/128x128/apps"
mkdir -p "$apps" "$icons"
cp "$here/salvobox.png" "$icons/salvobox.png"
# Written line by line: every line of the shipped entry as it is, with Exec naming this folder's program.
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$program" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/salvobox.desktop" > "$apps/salvobox.desktop"
printf 'Salvobox is in the application menu now (the entry runs %s/Salvobox).\n' "$here"
