#!/usr/bin/env bash
# Storms over every scene from the demand to the dress-up: for each scene and seed, a seeded random child's input
# for a while, then the built-in player must finish the scene through the pointer alone.
# usage: tools/storm.sh [FIRST_SEED] [COUNT] [STORM_SECONDS]   (default 1 50 20)
# Prints each run that did not finish, then: storms run, scenes finished, runs the storm ended by leaving the game
# (Yes on "Leave the game?", which the back key opens in the main menu), exceptions. Exit 0 when every run either
# finished its scene or was left by the storm, and none threw. STORM_WINDOW=1 runs them in a window (under Xvfb when
# there is no display), where drawing happens too; STORM_SIZE=WxH sets the screen (default 1920x1080 headless,
# 960x540 in a window); STORM_JOBS the runs at once (default 4); STORM_PREFS="KEY=N ..." writes those preferences
# first in every run (for example STORM_PREFS="EasyDrag=1" storms with tap-to-carry on).
set -uo pipefail
cd "$(dirname "$0")/.."
if [ "${STORM_WINDOW:-0}" = 1 ] && [ -z "${DISPLAY:-}" ]; then
  export LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
first=${1:-1}
count=${2:-50}
seconds=${3:-20}
jobs=${STORM_JOBS:-4}

dotnet build src/Seamwright.Desktop -c Release -v q -nologo >/dev/null || { echo "storm: the build failed" >&2; exit 1; }
exe=src/Seamwright.Desktop/bin/Release/net10.0/seamwright
scenes=(3.TailorShopDemandScene 4.CharacterMeasuringScene 5.CustomerItemSelectionScene 6.TextureSelectionScene
  7.1.ClothRollCuttingScene 7.2.ClothCuttingScene 7.3.ClothIroningScene 7.4.ClothStitichingScene
  8.CashRegisterScene 9.CharacterDressUpScene)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

run() {
  local scene=$1 seed=$2 dir="$work/$1-$2"
  mkdir -p "$dir"
  local where=--headless size=${STORM_SIZE:-1920x1080}
  [ "${STORM_WINDOW:-0}" = 1 ] && where= && size=${STORM_SIZE:-960x540}
  local prefs=() p
  for p in ${STORM_PREFS:-}; do prefs+=(--pref "$p"); done
  "$exe" $where --window "$size" --fixed-step --seed "$seed" --scene "$scene" --level 1 --storm "$seconds" --autoplay \
    "${prefs[@]}" --exit-after 900 --prefs-file "$dir/prefs.json" --log-file "$dir/log" --pictures-dir "$dir/pictures" >/dev/null 2>"$dir/err"
  echo "$scene $seed $?" >"$dir/rc"
}
export -f run
export exe work seconds

for scene in "${scenes[@]}"; do
  for ((s = first; s < first + count; s++)); do echo "$scene $s"; done
done | xargs -P "$jobs" -n 2 bash -c 'run "$0" "$1"'

total=0 finished=0 left=0 exceptions=0
while read -r scene seed rc; do
  total=$((total + 1))
  case $rc in
    0) finished=$((finished + 1)) ;;
    1) exceptions=$((exceptions + 1)); echo "exception: $scene seed $seed: $(head -c 300 "$work/$scene-$seed/err")" ;;
    *)
      if [ "$(tail -n 1 "$work/$scene-$seed/log" 2>/dev/null)" = "Exit Button Pressed" ]; then left=$((left + 1))
      else echo "not finished: $scene seed $seed (exit $rc)"; fi ;;
  esac
done < <(cat "$work"/*/rc | sort -k1,1 -k2,2n)
echo "storms run: $total, scenes finished: $finished, left the game: $left, exceptions: $exceptions"
[ $((finished + left)) -eq "$total" ] && [ "$exceptions" -eq 0 ]
