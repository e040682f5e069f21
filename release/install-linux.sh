#!/bin/sh
# Puts Cuddle Clinic in the desktop's application menu, pointing at this folder (run it again if the folder moves).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/CuddleClinic.png" "$icons/CuddleClinic.png"
sed -e "s|^Exec=.*|Exec=\"$here/CuddleClinic\"|" -e "s|^Icon=.*|Icon=$icons/CuddleClinic.png|" \
    "$here/CuddleClinic.desktop" > "$apps/CuddleClinic.desktop"
chmod +x "$here/CuddleClinic"
echo "Cuddle Clinic is in the application menu ($apps/CuddleClinic.desktop)"
