#!/bin/sh
# Puts Seamwright in the desktop's menu for the current user: the desktop entry, the icons and the metainfo go under
# ~/.local/share (or $XDG_DATA_HOME), the entry pointing at the game in this folder. "./install.sh --uninstall" takes
# them away again and leaves the home folder as it was found: the folders and caches that the install made are
# removed (a folder only once it is empty), and caches that were there before are brought up to date.
# The game itself stays where it was unpacked.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=com.fennaroo.seamwright
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
# what the install made, one path a line, kept beside the game's own saves
record=$data/seamwright/installed-menu-entry
mimecache=$data/applications/mimeinfo.cache
iconcache=$data/icons/hicolor/icon-theme.cache

noted() { [ -f "$record" ] && grep -qxF "$1" "$record"; }
note() { noted "$1" || printf '%s\n' "$1" >> "$record"; }

# makes a folder and notes each folder on its way that was not there
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do missing="$d
$missing"; d=$(dirname "$d"); done
  mkdir -p "$1"
  printf '%s' "$missing" | while IFS= read -r m; do [ -n "$m" ] && note "$m"; done
  return 0
}

update_caches() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -f -t "$data/icons/hicolor" || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml" "$data/icons/hicolor/scalable/apps/$id.svg"
  for png in "$here"/icons/hicolor/*/apps/$id.png; do
    size=$(basename "$(dirname "$(dirname "$png")")")
    rm -f "$data/icons/hicolor/$size/apps/$id.png"
  done
  # a cache the install made goes; one that was there before no longer lists the game
  for cache in "$mimecache" "$iconcache"; do
    if noted "$cache"; then rm -f "$cache"; fi
  done
  if [ -f "$mimecache" ] && command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
  if [ -f "$iconcache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -f -t "$data/icons/hicolor" || true; fi
  if [ -f "$record" ]; then
    made=$(sort -r "$record")
    rm -f "$record"
    # deepest first, and only folders that are empty now
    printf '%s\n' "$made" | while IFS= read -r d; do [ -d "$d" ] && rmdir "$d" 2>/dev/null || true; done
  fi
  echo "Seamwright is out of the menu (the game in $here is left as it is)"
  exit 0
fi

[ -x "$here/seamwright" ] || { echo "install.sh: the game is not beside this script ($here/seamwright)" >&2; exit 1; }
make_dir "$data/seamwright"
[ -e "$mimecache" ] || note "$mimecache"
[ -e "$iconcache" ] || note "$iconcache"
make_dir "$data/applications"
make_dir "$data/metainfo"
# Exec gets the game's full path, quoted as desktop entries quote
exec_path=$(printf '%s' "$here/seamwright" | sed -e 's/[\\"`$]/\\\\&/g' -e 's/%/%%/g')
sed "s|^Exec=.*|Exec=\"$exec_path\"|" "$here/$id.desktop" > "$data/applications/$id.desktop.tmp"
mv "$data/applications/$id.desktop.tmp" "$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for png in "$here"/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  make_dir "$data/icons/hicolor/$size/apps"
  cp "$png" "$data/icons/hicolor/$size/apps/$id.png"
done
make_dir "$data/icons/hicolor/scalable/apps"
cp "$here/icons/hicolor/scalable/apps/$id.svg" "$data/icons/hicolor/scalable/apps/$id.svg"
update_caches
echo "Seamwright is in the menu (entry: $data/applications/$id.desktop)"
