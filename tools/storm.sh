#!/usr/bin/env bash
# Storms over the whole game and every scene: for each scene and seed, a seeded random child's input for a while,
# then the built-in player must finish the scene through the pointer alone. The pop-ups are on: a local promotion
# server (switch "true") offers the cross-promotion, the house adverts show their interstitials, and the runs that
# start at the splash, the main menu (its exit pop-up armed) and the measuring scene meet the consent panel, the
# privacy page, the grown-ups' question and corner, "Leave the game?" and the rate-us box.
# usage: tools/storm.sh [FIRST_SEED] [COUNT] [STORM_SECONDS]   (default 1 50 20)
# Prints each run that did not finish, then: storms run, scenes finished, runs the storm ended by leaving the game
# (Yes on "Leave the game?" held until its ring was full), exceptions. Exit 0 when every run either finished its
# scene or was left by the storm, and none threw. STORM_WINDOW=1 runs them in a window (under Xvfb when there is no
# display), where drawing happens too; STORM_SIZE=WxH sets the screen (default 1920x1080 headless, 960x540 in a
# window); STORM_JOBS the runs at once (default 4). STORM_PLAYER=0 storms the game from the splash with no built-in
# player after it, for the whole run, and counts how often the storm left the game. STORM_PREFS="KEY=N ..." writes
# those preferences first in every run (for example STORM_PREFS="EasyDrag=1" storms with tap-to-carry on).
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
player=${STORM_PLAYER:-1}

dotnet build src/Seamwright.Desktop -c Release -v q -nologo >/dev/null || { echo "storm: the build failed" >&2; exit 1; }
exe=src/Seamwright.Desktop/bin/Release/net10.0/seamwright
[ -x "$exe" ] || { echo "storm: $exe is missing" >&2; exit 1; }
scenes=(${STORM_SCENES:-0.SplashScene 1.MainScene 3.TailorShopDemandScene 4.CharacterMeasuringScene 5.CustomerItemSelectionScene
  6.TextureSelectionScene PromoPreviewScene 7.1.ClothRollCuttingScene 7.2.ClothCuttingScene 7.3.ClothIroningScene
  7.4.ClothStitichingScene 8.CashRegisterScene 9.CharacterDressUpScene})
[ "$player" = 1 ] || scenes=(0.SplashScene)
work=$(mktemp -d)
promo_pid=
trap '[ -n "$promo_pid" ] && kill "$promo_pid" 2>/dev/null; rm -rf "$work"' EXIT

# the promotion server on a free loopback port; its first line names the address
python3 tools/promo-server/promo_server.py --port 0 --status true --quiet >"$work/promo" 2>&1 &
promo_pid=$!
for _ in $(seq 50); do grep -q 'serving http' "$work/promo" 2>/dev/null && break; sleep 0.1; done
promo=$(grep -o 'http://127\.0\.0\.1:[0-9]*' "$work/promo" | head -n 1)
[ -n "$promo" ] || { echo "storm: the promotion server did not start: $(cat "$work/promo")" >&2; exit 1; }

run() {
  local scene=$1 seed=$2 dir="$work/$1-$2"
  mkdir -p "$dir"
  local where=--headless size=${STORM_SIZE:-1920x1080}
  [ "${STORM_WINDOW:-0}" = 1 ] && where= && size=${STORM_SIZE:-960x540}
  local what=(--level 1) limit=900 p
  for p in ${STORM_PREFS:-}; do what+=(--pref "$p"); done
  [ "$scene" = 0.SplashScene ] || what+=(--scene "$scene")
  # the back key in the menu asks to leave at once, as after the privacy page was closed
  [ "$scene" = 1.MainScene ] && what+=(--state ExitPopUp.exitCheck=true)
  if [ "$player" = 1 ]; then what+=(--storm "$seconds" --autoplay); else what+=(--storm "$seconds"); limit=$seconds; fi
  "$exe" $where --window "$size" --fixed-step --seed "$seed" "${what[@]}" --promo-url "$promo" \
    --exit-after "$limit" --prefs-file "$dir/prefs.json" --log-file "$dir/log" --pictures-dir "$dir/pictures" \
    --inspect "$dir/inspect.json" >/dev/null 2>"$dir/err"
  local rc=$?
  # a run that ended before its time without its goal: the storm left the game
  local frame
  frame=$(grep -o '"frame": *[0-9]*' "$dir/inspect.json" 2>/dev/null | grep -o '[0-9]*$')
  local left=0
  if { [ "$rc" = 3 ] || { [ "$player" != 1 ] && [ "$rc" = 0 ]; }; } && [ -n "$frame" ] && [ "$frame" -lt $((limit * 60 - 1)) ] \
    && grep -qx 'Exit Button Pressed' "$dir/log"; then left=1; fi
  [ "$player" = 1 ] || [ "$left" = 1 ] || [ "$rc" = 1 ] || rc=0
  echo "$scene $seed $rc $left" >"$dir/rc"
}
export -f run
export exe work seconds promo player

for scene in "${scenes[@]}"; do
  for ((s = first; s < first + count; s++)); do echo "$scene $s"; done
done | xargs -P "$jobs" -n 2 bash -c 'run "$0" "$1"'

total=0 finished=0 left=0 exceptions=0 popups=0
while read -r scene seed rc quit; do
  total=$((total + 1))
  grep -qE 'inside the function|HandleInterstitialOpened|Exit Button Pressed' "$work/$scene-$seed/log" 2>/dev/null && popups=$((popups + 1))
  if [ "$rc" = 1 ]; then exceptions=$((exceptions + 1)); echo "exception: $scene seed $seed: $(head -c 300 "$work/$scene-$seed/err")"
  elif [ "$quit" = 1 ]; then left=$((left + 1)); [ "$player" = 1 ] && echo "left the game: $scene seed $seed"
  elif [ "$rc" = 0 ]; then finished=$((finished + 1))
  else echo "not finished: $scene seed $seed (exit $rc)"; fi
done < <(cat "$work"/*/rc | sort -k1,1 -k2,2n)
echo "storms run: $total, scenes finished: $finished, left the game: $left, exceptions: $exceptions, runs that met a pop-up: $popups"
[ $((finished + left)) -eq "$total" ] && [ "$exceptions" -eq 0 ]
