#!/usr/bin/env bash
# Plays a level from the splash with the built-in player in a window under Xvfb and keeps a picture of every
# scene visit and of every moment the player marks, plus one contact sheet, per window shape.
#   tools/screenshot-tour.sh [OUT_DIR] [WxH ...|all]     (default: tour 1920x1080; "all" = 16:9, 16:10, 4:3, 21:9)
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-tour}
shift || true
shapes=("$@")
if [ ${#shapes[@]} -eq 0 ]; then shapes=(1920x1080); fi
if [ "${shapes[0]}" = all ]; then shapes=(1920x1080 1920x1200 1440x1080 2520x1080); fi

dotnet build "$root/src/Seamwright.Desktop" -c Release -nologo -v q
game="$root/src/Seamwright.Desktop/bin/Release/net10.0/seamwright.dll"

for shape in "${shapes[@]}"; do
  dir="$out/$shape"
  rm -rf "$dir"
  mkdir -p "$dir"
  store=$(mktemp -d)
  echo "== $shape"
  # a fresh store each time, so the tour always shows the first visit: privacy notice, level 1
  xvfb-run -a -s "-screen 0 ${shape}x24" env LIBGL_ALWAYS_SOFTWARE=1 \
    dotnet "$game" --autoplay --fixed-step --seed 11 --window "$shape" --tour "$dir" \
      --prefs-file "$store/prefs.json" --log-file "$dir/log.txt" --frame-stats --exit-after 900
  rm -rf "$store"
done
