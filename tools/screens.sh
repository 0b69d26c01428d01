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

# A saved game one card short of a win: every card on the foundations but the king of spades, alone on the
# first column (face up: its id + 1000), 2 minutes 5 seconds into the game.
won_store() {
  python3 - "$1/prefs.db" <<'PY'
import sqlite3, sys
def run(s, top): return ",".join(str(s * 100 + r) for r in range(1, top + 1))
db = sqlite3.connect(sys.argv[1])
db.execute("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID")
db.executemany("INSERT INTO prefs VALUES (?, ?, ?)", [
    ("KEY_GAME_INFO", 3, "Game"), ("KEY_STEP", 1, 96), ("KEY_TIME", 3, str(125 * 10**7)), ("KEY_GAME_MODE", 1, 0),
    ("KEY_SCORE", 1, 585), ("KEY_SHUFFLE_CARDS", 3, ",".join(run(s, 13) for s in range(1, 5))),
    ("KEY_END_CARDS", 3, "-".join([run(1, 13), run(2, 13), run(3, 13), run(4, 12)])),
    ("KEY_TEMP_CARDS", 3, "-"), ("KEY_CONTENT_CARDS", 3, "1413------"), ("KEY_MOVE_INFO", 3, "")])
db.commit()
PY
}

# shot NAME SIZE SECONDS STEP... : STEP is an element path under GameView or ViewRoot to click, or "key:NAME";
# a first step "store:won" starts the game from the saved game above instead of a new deal.
shot() {
  local name=$1 size=$2 after=$3; shift 3
  local dir; dir=$(mktemp -d)
  local ready=StockCount
  if [ "${1:-}" = store:won ]; then won_store "$dir"; ready=Col0/413; shift; fi
  xvfb-run -a -s "-screen 0 2600x1500x24" bash -c '
    set -e
    dir=$1 exe=$2 out=$3 size=$4 after=$5 ready=$6; shift 6
    LANG=en_US.UTF-8 "$exe" --data-dir "$dir" --seed 7 --size "$size" --layout-dump "$dir/layout.json" \
      --screenshot "$out" --after "$after" --quit-after "$after.5" >"$dir/log.txt" 2>&1 &
    game=$!
    # The table is dealt and open once the stock shows its count (a restored one once its cards are there).
    for _ in $(seq 100); do grep -q "$ready" "$dir/layout.json" 2>/dev/null && break; sleep 0.1; done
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
  ' _ "$dir" "$exe" "$out/$name.png" "$size" "$after" "$ready" "$@"
  rm -rf "$dir"
  echo "screens: $name.png"
}

shot table-540x960 540x960 4
shot table-1280x720 1280x720 4
shot table-1920x1080 1920x1080 4
shot bottom-menu 540x960 5 BottomMenu/BtnArrow
shot settings 540x960 6 BottomMenu/BtnArrow BottomMenu/BtnMenu
# Wide windows have the menu in a bar at the right edge: one click on a button opens its dialog.
shot settings-1280x720 1280x720 6 BottomMenu/BtnMenu
shot rules-1280x720 1280x720 7 BottomMenu/BtnMenu BtnHelp
shot theme-1920x1080 1920x1080 6 BottomMenu/BtnTheme
shot theme 540x960 7 BottomMenu/BtnArrow BottomMenu/BtnTheme
shot menu 540x960 6 BottomMenu/BtnArrow BottomMenu/BtnNew
shot quit 540x960 5 key:Escape
shot records 540x960 7 BottomMenu/BtnArrow BottomMenu/BtnNew MenuView/Content/BtnRecord
shot rules 540x960 7 BottomMenu/BtnArrow BottomMenu/BtnMenu BtnHelp
# The keyboard cursor holding the two of spades over the column that takes it.
shot keyboard 540x960 10 key:Right key:Return key:Right key:Right key:Right key:Right key:Right
# The last card home: the cards bounce off the foundations, then the win dialog with the time.
shot cascade-1280x720 1280x720 5 store:won RootContent/Col0/413
shot win-1280x720 1280x720 11 store:won RootContent/Col0/413
shot win 540x960 11 store:won RootContent/Col0/413
