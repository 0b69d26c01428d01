#!/usr/bin/env bash
# Takes the README's pictures (docs/screens/) with the game's own --screenshot: each picture is one run of the
# game on a virtual X server, in English, with the clicks that open the dialog it shows (placed from --layout-dump).
# Usage: tools/screens.sh [OUT_DIR]   (needs xvfb-run, xdotool and python3)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-docs/screens}")
mkdir -p "$out"
dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet -clp:NoSummary
exe=$PWD/src/Desktop/bin/Release/net10.0/Solitaire

# shot NAME SIZE SECONDS STEP... : STEP is an element path under GameView or ViewRoot to click, or "key:NAME".
shot() {
  local name=$1 size=$2 after=$3; shift 3
  local dir; dir=$(mktemp -d)
  xvfb-run -a -s "-screen 0 2600x1500x24" bash -c '
    set -e
    dir=$1 exe=$2 out=$3 size=$4 after=$5; shift 5
    LANG=en_US.UTF-8 "$exe" --data-dir "$dir" --seed 7 --size "$size" --layout-dump "$dir/layout.json" \
      --screenshot "$out" --after "$after" --quit-after "$after.5" >"$dir/log.txt" 2>&1 &
    game=$!
    # The table is dealt and open once the stock shows its count.
    for _ in $(seq 100); do grep -q StockCount "$dir/layout.json" 2>/dev/null && break; sleep 0.1; done
    sleep 2.8
    win=$(xdotool search --sync --pid "$game" | head -n 1)
    for step in "$@"; do
      case "$step" in
        key:*) xdotool key --window "$win" "${step#key:}" ;;
        *) for _ in $(seq 50); do
             xy=$(python3 - "$dir/layout.json" "$step" <<PY
import json, sys
for e in json.load(open(sys.argv[1])):
    if e["path"].endswith("/" + sys.argv[2]):
        print(int(e["x"] + e["w"] / 2), int(e["y"] + e["h"] / 2)); break
PY
)
             [ -n "$xy" ] && break; sleep 0.1
           done
           [ -n "$xy" ] || { echo "screens: no element $step" >&2; exit 1; }
           xdotool mousemove --window "$win" $xy click 1 ;;
      esac
      sleep 0.8
    done
    wait "$game"
  ' _ "$dir" "$exe" "$out/$name.png" "$size" "$after" "$@"
  rm -rf "$dir"
  echo "screens: $name.png"
}

shot table-540x960 540x960 4
shot table-1280x720 1280x720 4
shot table-1920x1080 1920x1080 4
shot bottom-menu 540x960 5 BottomMenu/BtnArrow
shot settings 540x960 6 BottomMenu/BtnArrow BottomMenu/BtnMenu
shot settings-1280x720 1280x720 6 BottomMenu/BtnArrow BottomMenu/BtnMenu
shot theme 540x960 6 BottomMenu/BtnArrow BottomMenu/BtnTheme
shot menu 540x960 6 BottomMenu/BtnArrow BottomMenu/BtnNew
shot quit 540x960 5 key:Escape
shot records 540x960 7 BottomMenu/BtnArrow BottomMenu/BtnNew MenuView/Content/BtnRecord
shot rules 540x960 7 BottomMenu/BtnArrow BottomMenu/BtnMenu BtnHelp
# The keyboard cursor holding the two of spades over the column that takes it.
shot keyboard 540x960 10 key:Right key:Return key:Right key:Right key:Right key:Right key:Right
