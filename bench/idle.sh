#!/usr/bin/env bash
# What the game costs while nothing happens, and while cards fly, next to a bare raylib window, on a
# private virtual X server. Each figure is the CPU time (user + system, all threads) of the program's
# whole process tree over a fixed window of time after a settle, read from /proc/<pid>/stat, given as
# seconds and as a share of one core; the X server's own CPU over the same window is shown beside it
# (presenting a frame costs the server a copy too).
#
#   bench/idle.sh                      every scenario, the normal Release build
#   SCENARIOS="game-idle" bench/idle.sh
#   GAME=/path/to/Solitaire bench/idle.sh
#                                      measures another build of the game (say, an older one)
#   SETTLE=3 SECONDS_=10 bench/idle.sh  settle and measuring time (defaults 3 and 10 s)
#
# Scenarios:
#   bare-present     a bare raylib window that clears and presents 60 times a second (bench/BareWindow)
#   bare-present-1t  the same with llvmpipe held to one render thread (LP_NUM_THREADS=1)
#   bare-poll        a bare window that drew once and then only polls input 60 times a second
#   game-idle        the game on its dealt table: the settle starts once the first deal is over
#                    (DEAL_END seconds after launch, default 4), so nothing moves but the clock
#   game-startup     the game from launch for 4 s: start-up, the splash and the first deal
#   game-flying      the dealt game shuffled again every 2.5 s through its menu (xdotool clicks on the
#                    positions of its layout dump): all cards gather in a heap and fly back, about two
#                    seconds of every 2.5 with cards in flight
#
# Frame times: the game scenarios run with SOLITAIRE_FRAME_STATS set, so the game writes the
# distribution of its frame times and how many frames it drew to a file at exit (a build that does not
# know the variable writes nothing). The game's own switches pass through the environment:
#   SOLITAIRE_PICTURE=texture bench/idle.sh   keep the picture in a texture, as on a GPU
#   SOLITAIRE_FULL_REDRAW=1 bench/idle.sh     draw every changed frame whole
#   LP_NUM_THREADS=8 bench/idle.sh            llvmpipe's thread count (the game picks 4 when unset)
# Other programs on the machine move these figures by a few tenths of a percent; run twice.
set -euo pipefail
cd "$(dirname "$0")/.."

settle=${SETTLE:-3}
window=${SECONDS_:-10}
deal_end=${DEAL_END:-4}
scenarios=${SCENARIOS:-"bare-present bare-present-1t bare-poll game-idle game-startup game-flying"}
. bench/lib.sh
bench_open idle xdotool

if [ -z "${GAME:-}" ]; then
  dotnet build src/Desktop/Desktop.csproj -c Release -nologo > "$out/build-game.log" 2>&1 || { cat "$out/build-game.log" >&2; exit 1; }
  GAME=src/Desktop/bin/Release/net10.0/Solitaire
fi
dotnet build bench/BareWindow/BareWindow.csproj -c Release -nologo > "$out/build-bare.log" 2>&1 || { cat "$out/build-bare.log" >&2; exit 1; }
bare=bench/BareWindow/bin/Release/net10.0/BareWindow

hz=$(getconf CLK_TCK)

# CPU ticks of a process and its live descendants (each with its waited-for children's time).
tree_ticks() {
  local total=0 p t
  for p in $(descendants "$1"); do
    t=$(sed 's/^.*) //' "/proc/$p/stat" 2>/dev/null | awk '{print $12 + $13 + $14 + $15}') || t=0
    total=$((total + ${t:-0}))
  done
  echo "$total"
}

ticks() { sed 's/^.*) //' "/proc/$1/stat" | awk '{print $12 + $13}'; }


click() { # dump window path
  local at
  at=$(center "$1" "$3")
  [ -n "$at" ] || return 1
  # shellcheck disable=SC2086
  xdotool mousemove --window "$2" $at mousedown 1 >/dev/null 2>&1
  sleep 0.05
  xdotool mouseup 1 >/dev/null 2>&1
}

menu=Engine/Canvas/ViewRoot/GameView/Content/BottomMenu
# Opens the bottom menu when it is down (its buttons then lie below the window).
open_menu() { # dump window
  local at height
  at=$(center "$1" "$menu/BtnShuffle")
  height=$(xdotool getwindowgeometry "$2" | awk '/Geometry/ {split($2, s, "x"); print s[2]}')
  if [ -z "$at" ] || [ "${at#* }" -gt "$height" ]; then
    click "$1" "$2" "$menu/BtnArrow" || true
    sleep 0.5
  fi
}

# measure LABEL START_DELAY COMMAND...: runs the command, waits START_DELAY + settle, then measures.
measure() {
  local label=$1 delay=$2
  shift 2
  local log=$out/$label.log
  "$@" > "$log" 2>&1 &
  app_pid=$!
  sleep "$(awk -v a="$delay" -v b="$settle" 'BEGIN {print a + b}')"
  if ! kill -0 "$app_pid" 2>/dev/null; then
    echo "idle: $label ended early; its output:" >&2
    tail -n 20 "$log" >&2
    app_pid=
    return 1
  fi
  local a0 x0 a1 x1 start end
  a0=$(tree_ticks "$app_pid"); x0=$(ticks "$xvfb_pid"); start=$EPOCHREALTIME
  if [ -n "${DRIVE:-}" ]; then "$DRIVE" "$window"; else sleep "$window"; fi
  a1=$(tree_ticks "$app_pid"); x1=$(ticks "$xvfb_pid"); end=$EPOCHREALTIME
  kill -TERM "$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=
  awk -v l="$label" -v a="$((a1 - a0))" -v x="$((x1 - x0))" -v hz="$hz" -v s="$start" -v e="$end" 'BEGIN {
    t = e - s
    printf "%-16s %7.2f s %6.1f %%   %7.2f s %6.1f %%   over %.1f s\n", l, a / hz, 100 * a / hz / t, x / hz, 100 * x / hz / t, t
  }'
}

# Shuffles the table again and again for the given seconds: each shuffle gathers every card in a heap
# and flies it back to its place, about two seconds of cards in flight.
drive_shuffles() {
  local until=$((EPOCHSECONDS + ${1%.*})) win
  win=$(xdotool search --sync --pid "$app_pid" 2>/dev/null | head -1)
  open_menu "$dump" "$win"
  while [ "$EPOCHSECONDS" -lt "$until" ]; do
    click "$dump" "$win" "$menu/BtnShuffle" || true
    sleep 2.5
  done
}

run() {
  local s=$1 data=$out/data-$1
  dump=$out/$1.layout.json
  stats=$out/$1.frames.txt
  case $s in
    bare-present)    measure "$s" 0 "$bare" --mode present ;;
    bare-present-1t) LP_NUM_THREADS=1 measure "$s" 0 "$bare" --mode present ;;
    bare-poll)       measure "$s" 0 "$bare" --mode poll ;;
    game-idle)
      SOLITAIRE_FRAME_STATS=$stats measure "$s" "$deal_end" "$GAME" --data-dir "$data" --seed 1 ;;
    game-startup)
      # No settle: the first 4 s from launch, start-up included.
      settle=0 window=$deal_end SOLITAIRE_FRAME_STATS=$stats measure "$s" 0 "$GAME" --data-dir "$data" --seed 1 ;;
    game-flying)
      DRIVE=drive_shuffles SOLITAIRE_FRAME_STATS=$stats measure "$s" "$deal_end" "$GAME" --data-dir "$data" --seed 1 --layout-dump "$dump" ;;
    *) echo "idle: unknown scenario $s" >&2; return 1 ;;
  esac
}

printf "%-16s %16s   %16s\n" "" "program" "X server"
for s in $scenarios; do
  run "$s" || printf "%-16s %s\n" "$s" "failed (see above)"
done
for s in $scenarios; do
  f=$out/$s.frames.txt
  [ -s "$f" ] || continue
  echo
  echo "frames of $s:"
  sed 's/^/  /' "$f"
done
echo
echo "targets: game-idle under 2 % of one core; while cards fly no frame slower than 1/60 s"
