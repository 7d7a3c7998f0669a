#!/usr/bin/env bash
# Puts The Orrery House into the desktop's application menu, for the current user, pointing at
# the copy of the game this script lies next to. Run it again after moving the folder.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/orrery-house.png" "$icons/orrery-house.png"
sed -e "s|@EXEC@|\"$here/Orrery\"|" -e "s|@ICON@|orrery-house|" "$here/orrery-house.desktop" > "$apps/orrery-house.desktop"
chmod +x "$apps/orrery-house.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "The Orrery House is in the application menu ($apps/orrery-house.desktop)."
