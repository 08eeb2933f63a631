#!/usr/bin/env bash
# Measures scene loads in a window under Xvfb (software GL): for each window size and each scene number, the scene is
# reached through the loading screen (its Next pressed once the bar is full), cold (an empty raster cache) and then
# warm (the cache the cold run left). A start from the splash is measured the same way.
#   tools/bench-loads.sh [SIZES] [SCENES]     defaults: "1280x720 1920x1080 3840x2160" and "0 3 6 7 8 9 10 11"
# Columns: first = the scene's first frame on the game's thread (ms); ready = from the loading screen's start until
# the scene's art is all in (ms); p50/p99 = the scene's whole frames (work and swap, ms); readied = megapixels of art
# rasterised or read from the cache in the run; drawn = the most megapixels of art drawn in one frame; rss = the
# process's peak resident memory (MB). For the start: first = from the process's start to the first frame shown;
# ready = from the process's start to the first frame that shows the splash with all its art (the warm start's, as a
# share of the cold one's, follows the two start rows); fill = the scene's fill_ratio (pixels filled per frame over
# the window's); ld_p99/ld_max = the loading screen's whole frames. The game measured is the Linux package
# (tools/package), as players get it: self-contained and precompiled. With BASE_PACKAGE set to another build's
# package (a .tar.gz from tools/package), each row is run for that build first and then for this one, side by side.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
sizes=(${1:-1280x720 1920x1080 3840x2160})
scenes=(${2:-0 3 6 7 8 9 10 11})

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
package=$("$root/tools/package" linux-x64 | tail -1 | cut -d' ' -f1)
mkdir -p "$work/this" "$work/base"
tar -xzf "$root/$package" -C "$work/this"
builds=(this)
games=("$(echo "$work"/this/seamwright-*/seamwright)")
if [ -n "${BASE_PACKAGE:-}" ]; then
  tar -xzf "$BASE_PACKAGE" -C "$work/base"
  builds=(base this)
  games=("$(echo "$work"/base/seamwright-*/seamwright)" "${games[0]}")
fi

# one run: prints "first ready p50 p99 readied drawn rss fill ld_p99 ld_max" from the game's own report
run() {
  local game=$1 size=$2 cache=$3 scene=$4 name=$5
  shift 5
  local err="$work/err.txt" rss
  rm -f "$work/prefs.json"
  XDG_CACHE_HOME="$cache" LIBGL_ALWAYS_SOFTWARE=1 /usr/bin/time -f "%M" -o "$work/rss.txt" \
    xvfb-run -a -s "-screen 0 ${size}x24" "$game" --window "$size" --frame-stats --prefs-file "$work/prefs.json" \
      --seed 3 "$@" >/dev/null 2>"$err" || true
  rss=$(tail -1 "$work/rss.txt")
  awk -v name="$name" -v rss="$rss" -v start="$scene" '
    /from the process.s start:/ {
      for (i = 1; i <= NF; i++) {
        if ($i == "shown") shown = $(i+2)
        if ($i == "art") complete = $(i+2)
      }
    }
    index($0, "seamwright: LoadingScene: ") == 1 {
      for (i = 1; i <= NF; i++) if ($i == "frame_ms") { lp99 = $(i+4); lmax = $(i+6) }
      gsub(",", "", lmax)
    }
    index($0, "seamwright: " name ": ") == 1 {
      for (i = 1; i <= NF; i++) {
        if ($i == "load_ms") load = $(i+1)
        if ($i == "at_s") at = $(i+1)
        if ($i == "ready_ms") ready = $(i+1)
        if ($i == "frame_ms") { p50 = $(i+2); p99 = $(i+4) }
        if ($i == "fill_ratio") fill = $(i+1)
      }
      gsub(",", "", at); gsub(",", "", ready); gsub(",", "", load); gsub(",", "", fill)
    }
    /art readied/ { readied = $4; drawn = $(NF-1) }
    END {
      if (start == "start") { first = shown; total = complete }
      else { first = load; total = (ready < 0 ? -1 : at * 1000 + ready) }
      printf "%8.1f %8.0f %6.1f %6.1f %8.1f %6.1f %6.0f %5s %6s %6s\n", first, total, p50, p99, readied, drawn, rss / 1024,
        (fill == "" ? "-" : fill), (lp99 == "" ? "-" : lp99), (lmax == "" ? "-" : lmax)
    }' "$err"
}

printf "%-5s %-10s %-28s %-5s %8s %8s %6s %6s %8s %6s %6s %5s %6s %6s\n" build size scene cache first ready p50 p99 readied drawn rss fill ld_p99 ld_max
for size in "${sizes[@]}"; do
  w=${size%x*}; h=${size#*x}
  # the loading screen's Next button: 340 reference pixels below the centre of a canvas fitted to the window
  read -r nx ny < <(awk -v w="$w" -v h="$h" 'BEGIN { s = (w / 1920 < h / 1080) ? w / 1920 : h / 1080; printf "%d %d\n", w / 2, h / 2 + 340 * s }')
  printf "2.40 press %s %s\n2.45 release\n" "$nx" "$ny" > "$work/next.txt"
  for k in "${!builds[@]}"; do
    b=${builds[$k]}; cache="$work/cache-$b-$size"
    for temp in cold warm; do
      [ "$temp" = cold ] && rm -rf "$cache"
      row=$(run "${games[$k]}" "$size" "$cache" start 0.SplashScene --exit-after 2)
      printf "%-5s %-10s %-28s %-5s %s\n" "$b" "$size" "start (splash)" "$temp" "$row"
      read -r _ complete _ <<<"$row"
      [ "$temp" = cold ] && cold=$complete || warm=$complete
    done
    awk -v c="$cold" -v w="$warm" -v size="$size" -v b="$b" 'BEGIN { if (c > 0 && w > 0) printf "%-5s %-10s %-28s %.2f of the cold start\n", b, size, "warm start, splash whole", w / c }'
  done
  for n in "${scenes[@]}"; do
    name=$(awk -v n="$n" 'BEGIN { split("1.MainScene 2.LevelSelectionScene 3.TailorShopDemandScene 4.CharacterMeasuringScene 5.CustomerItemSelectionScene 6.TextureSelectionScene 7.1.ClothRollCuttingScene 7.2.ClothCuttingScene 7.3.ClothIroningScene 7.4.ClothStitichingScene 8.CashRegisterScene 9.CharacterDressUpScene 8.FinalScene", a, " "); print a[n + 1] }')
    for temp in cold warm; do
      for k in "${!builds[@]}"; do
        b=${builds[$k]}; cache="$work/cache-$b-$size"
        [ "$temp" = cold ] && rm -rf "$cache"
        printf "%-5s %-10s %-28s %-5s %s\n" "$b" "$size" "$name" "$temp" "$(run "${games[$k]}" "$size" "$cache" "$n" "$name" \
          --scene LoadingScene --state "LoadingScene.SceneNumber=$n" --level 1 --input-script "$work/next.txt" --exit-after 5.5)"
      done
    done
  done
done
