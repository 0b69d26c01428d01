#!/usr/bin/env bash
# The game next to a bare raylib window (bench/BareWindow), one program at a time on a private virtual
# X server, in interleaved rounds, printing medians:
#   window     launch -> window created (from the program's own stamped log line)
#   frame      launch -> first drawn frame of the table (the game's "first scene frame"; the bare
#              window's first frame)
#   latency    mouse release on the stock (the bare window's middle) -> changed picture, through XTest,
#              the picture read back from the X server (bench/Probe), median of several clicks
#   idle       CPU of the program's process tree at rest (the game on its dealt table), % of one core
#   drag       CPU while a card is dragged to and fro for a few seconds (the bare window: the same
#              moves over it), % of one core
#   rss, priv  resident and private memory (Private_Clean + Private_Dirty) of the main process at rest
#
#   bench/desktop.sh [rounds]                 default 5 rounds
#   GAME=/path/to/Solitaire bench/desktop.sh  another build of the game
#   BEFORE=/path/to/Solitaire bench/desktop.sh  also an older build, as a third program in the same rounds
# Without GAME the shipped build is measured (what run.sh runs: ReadyToRun for this platform).
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-5}
idle_s=${IDLE_SECONDS:-5}
drag_s=${DRAG_SECONDS:-5}
clicks=${CLICKS:-7}
out=$(mktemp -d /tmp/solitaire-desktop.XXXXXX)
cleanup() {
  [ -n "${app_pid:-}" ] && kill "$app_pid" 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$out"
}
trap cleanup EXIT

for tool in Xvfb xdotool; do
  command -v "$tool" >/dev/null || { echo "desktop: $tool is needed (apt-get install xvfb xdotool)" >&2; exit 1; }
done

build() { # project log
  dotnet build "$1" -c Release -nologo > "$out/$2.log" 2>&1 || { cat "$out/$2.log" >&2; exit 1; }
}
if [ -z "${GAME:-}" ]; then
  rid=$(dotnet --info 2>/dev/null | awk '$1 == "RID:" {print $2; exit}')
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o "$out/game" -nologo > "$out/game.log" 2>&1 || { cat "$out/game.log" >&2; exit 1; }
  GAME=$out/game/Solitaire
fi
build bench/BareWindow/BareWindow.csproj bare
build bench/Probe/Probe.csproj probe
bare=bench/BareWindow/bin/Release/net10.0/BareWindow
probe=bench/Probe/bin/Release/net10.0/Probe

exec 3< <(Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>/dev/null)
xvfb_pid=$!
read -r -t 10 display <&3 || { echo "desktop: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$display"
unset WAYLAND_DISPLAY

hz=$(getconf CLK_TCK)

# CPU ticks of a process and its live descendants.
tree_ticks() {
  local total=0 p t
  for p in $(ps -e -o pid=,ppid= | awk -v root="$1" '{ parent[$1] = $2 } END {
      for (p in parent) { q = p; while (q != "" && q != root && q != 0 && q != 1) q = parent[q]; if (q == root) print p } }'); do
    t=$(sed 's/^.*) //' "/proc/$p/stat" 2>/dev/null | awk '{print $12 + $13}') || t=0
    total=$((total + ${t:-0}))
  done
  echo "$total"
}

# CPU share of one core over running a command (or sleeping): pid seconds-or-command...
cpu_over() {
  local pid=$1
  shift
  local a0 a1 s e
  a0=$(tree_ticks "$pid"); s=$EPOCHREALTIME
  "$@"
  a1=$(tree_ticks "$pid"); e=$EPOCHREALTIME
  awk -v a="$((a1 - a0))" -v hz="$hz" -v s="$s" -v e="$e" 'BEGIN { printf "%.2f\n", 100 * a / hz / (e - s) }'
}

center() { # dump path -> "x y"
  awk -v p="$2" '
    $0 ~ "\"path\": \"" p "\"" { f = 1; next }
    f && /"(x|y|w|h)":/ { gsub(/[ ,"]/, ""); split($0, a, ":"); v[a[1]] = a[2]; if (a[1] == "h") { printf "%d %d\n", v["x"] + v["w"] / 2, v["y"] + v["h"] / 2; exit } }
  ' "$1"
}

stamp() { sed -n "s/.*$2.*(clock \([0-9.]*\)).*/\1/p" "$1" | head -1; }

# Where the game's stock and column 7's top card lie (the same in every run: same seed, same size),
# from one run with the layout dump, which the measured runs go without (it costs work of its own).
dump=$out/layout.json
"$GAME" --size 540x960 --seed 1 --data-dir "$out/data-layout" --layout-dump "$dump" --quit-after 5 > "$out/layout.log" 2>&1 \
  || { cat "$out/layout.log" >&2; exit 1; }
stock_at=$(center "$dump" "Engine/Canvas/ViewRoot/GameView/GameRoot/RootTemp/Stock")
top_card=$(grep -o "\"path\": \"Engine/Canvas/ViewRoot/GameView/GameRoot/RootContent/Col6/[0-9]*\"" "$dump" | tail -1 | sed 's/.*"\(Engine[^"]*\)"/\1/')
card_at=$(center "$dump" "$top_card")

# One run of one program: prints "window frame latency idle drag rss priv".
run() { # name
  local name=$1 log=$out/$1.log data=$out/data-$1-$RANDOM start win at sx sy dx dy
  start=$EPOCHREALTIME
  if [ "$name" != bare ]; then
    local exe=$GAME
    [ "$name" = before ] && exe=$BEFORE
    "$exe" --size 540x960 --seed 1 --data-dir "$data" > "$log" 2>&1 &
  else
    "$bare" --mode click > "$log" 2>&1 &
  fi
  app_pid=$!
  win=$(xdotool search --sync --pid "$app_pid" 2>/dev/null | head -1)
  # The game's deal is over about 3 s after launch; then the table rests.
  sleep 5
  local w f
  w=$(awk -v s="$start" -v t="$(stamp "$log" "window created")" 'BEGIN {printf "%.0f", (t - s) * 1000}')
  if [ "$name" != bare ]; then
    f=$(awk -v s="$start" -v t="$(stamp "$log" "first scene frame")" 'BEGIN {printf "%.0f", (t - s) * 1000}')
    at=$stock_at
    # A drag of column 7's top card down and back.
    read -r dx dy <<< "$card_at"
  else
    f=$(awk -v s="$start" -v t="$(stamp "$log" "first frame")" 'BEGIN {printf "%.0f", (t - s) * 1000}')
    at="270 480"
    dx=270; dy=480
  fi
  read -r sx sy <<< "$at"
  local idle drag lat rss priv
  idle=$(cpu_over "$app_pid" sleep "$idle_s")
  read -r rss priv <<< "$(awk '/^Rss:/ {r = $2} /^Private_(Clean|Dirty):/ {p += $2} END {printf "%.1f %.1f", r / 1024, p / 1024}' "/proc/$app_pid/smaps_rollup")"
  lat=$({ "$probe" latency "$win" "$sx" "$sy" "$clicks" || true; } | { grep -v none || true; } | sort -n | awk '{a[NR] = $1} END {print (NR ? a[int((NR + 1) / 2)] : "n/a")}')
  drag=$(cpu_over "$app_pid" "$probe" drag "$win" "$dx" "$dy" "$((dx - 120))" "$((dy + 250))" "$drag_s")
  kill -TERM "$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=
  echo "$w $f $lat $idle $drag $rss $priv"
}

programs="game bare"
[ -n "${BEFORE:-}" ] && programs="before game bare"
for ((r = 1; r <= rounds; r++)); do
  for name in $programs; do
    run "$name" >> "$out/$name.results"
  done
  echo "round $r of $rounds done" >&2
done

median() { sort -n | awk '{a[NR] = $1} END {if (NR == 0) print "n/a"; else if (NR % 2) print a[(NR + 1) / 2]; else printf "%.2f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }
printf "%-6s %10s %10s %12s %8s %8s %9s %9s\n" "" "window ms" "frame ms" "latency ms" "idle %" "drag %" "rss MB" "priv MB"
for name in $programs; do
  printf "%-6s" "$name"
  for col in 1 2 3 4 5 6 7; do
    printf " %*s" $([ $col -le 2 ] && echo 10 || ([ $col -eq 3 ] && echo 12 || ([ $col -le 5 ] && echo 8 || echo 9))) "$(awk -v c=$col '{print $c}' "$out/$name.results" | median)"
  done
  echo
done
echo "medians of $rounds interleaved rounds; latency over $clicks clicks a round"
