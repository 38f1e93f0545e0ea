#!/bin/sh
# Adds Mengbao to the desktop's application menu for this user: the desktop entry points at the program
# in this folder, and the icon goes where the menu looks for icons. Run it again after moving the folder.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/mengbao.png" "$icons/mengbao.png"
sed "s|^Exec=.*|Exec=\"$here/Mengbao.Desktop\"|" "$here/mengbao.desktop" > "$apps/mengbao.desktop"
chmod 644 "$apps/mengbao.desktop"
echo "Mengbao is in the application menu ($apps/mengbao.desktop)."
