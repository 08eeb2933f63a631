#!/usr/bin/env bash
# Screenshots of the grown-ups' corner and its "Play and photos" page, in a window under Xvfb, for each language and
# window shape: OUT/corner-LANG-WxH.png and OUT/play-LANG-WxH.png. The menu's gear opens the grown-ups' question,
# which the seeded random source draws: with --seed 7 it asks 5 + 9, then 7 + 3, so the script answers 14 and 10.
# A few pictures stand in for the child's photos, so the page shows its row of photos with their delete buttons.
# usage: tools/corner-shots.sh OUT ["LANG ..."] ["WxH ..."]   (default all six languages, 1920x1080 and 1440x1080)
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then
  export LIBGL_ALWAYS_SOFTWARE=1
  exec xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi
out=$(realpath -m "${1:?usage: tools/corner-shots.sh OUT [LANGS] [SIZES]}")
langs=${2:-en de fr es it pt-BR}
sizes=${3:-1920x1080 1440x1080}
mkdir -p "$out"
dotnet build src/Seamwright.Desktop -v q -nologo >/dev/null || { echo "corner-shots: the build failed" >&2; exit 1; }
exe=src/Seamwright.Desktop/bin/Debug/net10.0/seamwright
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/pictures"
n=0
for p in docs/main-menu.png docs/measuring.png docs/tour.png docs/main-menu.png; do
  n=$((n + 1))
  cp "$p" "$work/pictures/Seamwright 2026-12-2$n 10-00-00.png"
done

# the script to the open corner at a window of W×H: the gear, then the two answers on the question's number keys
script() {
  python3 - "$1" "$2" <<'EOF'
import sys
w, h = int(sys.argv[1]), int(sys.argv[2])
k = min(w / 1920, h / 1080)
at = lambda x, y: f"{w / 2 + x * k:.0f} {h / 2 - y * k:.0f}"
def key(d):
    slot = 9 if d == 0 else d - 1
    return at((slot % 5 - 2) * 205, -(80 if slot < 5 else 240))
t = 1.0
print(f"{t:.2f} press {at(610, -420)}\n{t + 0.1:.2f} release")
for d in (1, 4, 1, 0):
    t += 0.3
    print(f"{t:.2f} press {key(d)}\n{t + 0.1:.2f} release")
EOF
}

for size in $sizes; do
  w=${size%x*} h=${size#*x}
  script "$w" "$h" >"$work/open.txt"
  for lang in $langs; do
    run=("$exe" --window "$size" --fixed-step --seed 7 --scene 1.MainScene --lang "$lang" --pref PrivacyCheck=1
      --pref ConsentSet=1 --pictures-dir "$work/pictures" --log-file "$work/log")
    rm -f "$work/prefs.json"*
    "${run[@]}" --prefs-file "$work/prefs.json" --input-script "$work/open.txt" --exit-after 3 \
      --inspect "$work/corner.json" --screenshot "$out/corner-$lang-$size.png" >/dev/null 2>&1
    # the play page's button, where this language's corner put it
    play=$(python3 -c "
import json, sys
for o in json.load(open(sys.argv[1]))['objects']:
    if o['name'] == 'cornerPlay' and o['activeInHierarchy']:
        x, y, w, h = o['screenRect']; print(f'{x + w / 2:.0f} {y + h / 2:.0f}')" "$work/corner.json")
    [ -n "$play" ] || { echo "corner-shots: the corner did not open ($lang $size)" >&2; exit 1; }
    { cat "$work/open.txt"; echo "3.00 press $play"; echo "3.10 release"; } >"$work/play.txt"
    rm -f "$work/prefs.json"*
    "${run[@]}" --prefs-file "$work/prefs.json" --input-script "$work/play.txt" --exit-after 4.5 \
      --screenshot "$out/play-$lang-$size.png" >/dev/null 2>&1
    echo "$out/corner-$lang-$size.png $out/play-$lang-$size.png"
  done
done
