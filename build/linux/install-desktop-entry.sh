#!/bin/sh
# Adds BlockArena to the desktop's application menu for this user: the entry and its icon go to the per-user
# folders ($XDG_DATA_HOME or ~/.local/share), pointing at the game in the folder this script is in.
# Run it again after moving the folder; remove the two files it names to take the entry away.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/BlockArena.png" "$data/icons/hicolor/256x256/apps/BlockArena.png"
sed "s|^Exec=.*|Exec=\"$here/BlockArena\"|" "$here/BlockArena.desktop" > "$data/applications/BlockArena.desktop"
echo "added $data/applications/BlockArena.desktop and $data/icons/hicolor/256x256/apps/BlockArena.png"
