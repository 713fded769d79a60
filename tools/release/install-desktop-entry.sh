#!/bin/sh
# Adds Marchline to the desktop's menu for this user, pointing at the folder this script is in.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/marchline.png" "$icons/marchline.png"
sed -e "s|^Exec=.*|Exec=\"$here/Marchline\"|" -e "s|^Icon=.*|Icon=$icons/marchline.png|" "$here/marchline.desktop" > "$apps/marchline.desktop"
echo "added $apps/marchline.desktop"
