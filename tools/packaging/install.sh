#!/bin/sh
# Puts Seamwright in the desktop's menu for the current user: the desktop entry, the icons and the metainfo go under
# ~/.local/share (or $XDG_DATA_HOME), the entry pointing at the game in this folder. "./install.sh --uninstall" takes
# them away again. The game itself stays where it was unpacked.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=com.fennaroo.seamwright
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for png in "$here"/icons/hicolor/*/apps/$id.png; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    rm -f "$data/icons/hicolor/$size/apps/$id.png"
  done
  echo "Seamwright is out of the menu (the game in $here is left as it is)"
  exit 0
fi

[ -x "$here/seamwright" ] || { echo "install.sh: the game is not beside this script ($here/seamwright)" >&2; exit 1; }
mkdir -p "$data/applications" "$data/metainfo"
# Exec gets the game's full path, quoted as desktop entries quote
exec_path=$(printf '%s' "$here/seamwright" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/$id.desktop" > "$data/applications/$id.desktop.tmp"
mv "$data/applications/$id.desktop.tmp" "$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for png in "$here"/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$png" "$data/icons/hicolor/$size/apps/$id.png"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Seamwright is in the menu (entry: $data/applications/$id.desktop)"
