#!/usr/bin/env bash
# The game next to a bare raylib window (bench/BareWindow), one program at a time on a private virtual
# X server, in interleaved rounds, printing medians:
#   window     launch -> window created (from the program's own stamped log line)
#   frame      launch -> first drawn frame of the table (the game's "first scene frame"; the bare
#              window's first frame)
#   latency    mouse release on the stock (the bare window's middle) -> changed picture, through XTest,
#              the picture read back from the X server (bench/Probe), median of several clicks
#   idle       CPU of the program at rest (the game on its dealt table), % of one core: the median
#              second of a long rest, so a second in which only the clock turns (the figure the goal is
#              judged on)
#   rest       CPU over that whole rest, % of one core: with what else turns on a table left alone
#              (the automatic hint, once 8 s into the rest, the runtime's own late compiling); the
#              rest lasts IDLE_SECONDS (default 24)
#   drag1      CPU while a card is dragged to and fro for a few seconds, the first drag after the start
#              (what a player feels; it pays for compiling the drag's code), % of one core
#   drag2      the same drag once more right after: the steady state (the bare window gets the same
#              moves over it both times)
#   rss, priv  resident and private memory (Private_Clean + Private_Dirty) of the main process at rest
#   dirty      of it the pages the program wrote (Private_Dirty): unlike priv, this does not move with what
#              else runs (a library's clean pages count as private only while no other process maps them)
# CPU is what the kernel counts for the program's process tree: for a second of rest in nanoseconds per
# thread, for longer spans the processes' totals in 10-ms ticks (over 5 s the tick alone is 0.2 %).
#
#   bench/desktop.sh [rounds]                 default 5 rounds
#   GAME=/path/to/Solitaire bench/desktop.sh  another build of the game
#   BEFORE=/path/to/Solitaire bench/desktop.sh  also an older build, as a third program in the same rounds
# Without GAME the shipped build is measured (what run.sh runs: ReadyToRun for this platform).
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-5}
idle_s=${IDLE_SECONDS:-24}
drag_s=${DRAG_SECONDS:-5}
clicks=${CLICKS:-7}
. bench/lib.sh
bench_open desktop xdotool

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

hz=$(getconf CLK_TCK)

# CPU of a process and its live descendants in ticks of /proc/PID/stat: each process' own total, threads
# that ended included, counted exactly by the kernel and rounded to its ticks (10 ms).
tree_ticks() {
  local total=0 p t
  for p in $(descendants "$1"); do
    t=$(sed 's/^.*) //' "/proc/$p/stat" 2>/dev/null | awk '{print $12 + $13}') || t=0
    total=$((total + ${t:-0}))
  done
  echo "$total"
}

# The same in nanoseconds, summed over the threads alive now (/proc/PID/task/TID/schedstat): exact enough
# for a second of rest, where ticks are far too coarse.
tree_ns() {
  local p
  for p in $(descendants "$1"); do
    cat /proc/"$p"/task/*/schedstat 2>/dev/null || true
  done | awk '{ s += $1 } END { printf "%.0f\n", s }'
}

# CPU share of one core over running a command: pid command...
cpu_over() {
  local pid=$1
  shift
  local a0 a1 s e
  a0=$(tree_ticks "$pid"); s=$EPOCHREALTIME
  "$@"
  a1=$(tree_ticks "$pid"); e=$EPOCHREALTIME
  awk -v a="$((a1 - a0))" -v hz="$hz" -v s="$s" -v e="$e" 'BEGIN { printf "%.2f\n", 100 * a / hz / (e - s) }'
}

# CPU at rest for a number of seconds: prints "median-second whole-rest", % of one core. Each second is
# read in nanoseconds, the whole rest in ticks.
cpu_rest() { # pid seconds
  local pid=$1 n=$2 i t e prev prev_e k0 k1 s0
  k0=$(tree_ticks "$pid"); s0=$EPOCHREALTIME
  prev=$(tree_ns "$pid"); prev_e=$EPOCHREALTIME
  : > "$out/slices"
  for ((i = 0; i < n; i++)); do
    sleep 1
    t=$(tree_ns "$pid"); e=$EPOCHREALTIME
    awk -v a="$((t - prev))" -v s="$prev_e" -v e="$e" 'BEGIN { printf "%.3f\n", 100 * a / 1e9 / (e - s) }' >> "$out/slices"
    prev=$t; prev_e=$e
  done
  k1=$(tree_ticks "$pid")
  printf "%s %s\n" "$(median < "$out/slices")" \
    "$(awk -v a="$((k1 - k0))" -v hz="$hz" -v s="$s0" -v e="$e" 'BEGIN { printf "%.2f", 100 * a / hz / (e - s) }')"
}

median() { sort -n | awk '{a[NR] = $1} END {if (NR == 0) print "n/a"; else if (NR % 2) print a[(NR + 1) / 2]; else printf "%.3f\n", (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

stamp() { sed -n "s/.*$2.*(clock \([0-9.]*\)).*/\1/p" "$1" | head -1; }

# Where the game's stock and column 7's top card lie (the same in every run: same seed, same size),
# from one run with the layout dump, which the measured runs go without (it costs work of its own).
dump=$out/layout.json
"$GAME" --size 540x960 --seed 1 --data-dir "$out/data-layout" --layout-dump "$dump" --quit-after 5 > "$out/layout.log" 2>&1 \
  || { cat "$out/layout.log" >&2; exit 1; }
stock_at=$(center "$dump" "Engine/Canvas/ViewRoot/GameView/GameRoot/RootTemp/Stock")
top_card=$(grep -o "\"path\": \"Engine/Canvas/ViewRoot/GameView/GameRoot/RootContent/Col6/[0-9]*\"" "$dump" | tail -1 | sed 's/.*"\(Engine[^"]*\)"/\1/')
card_at=$(center "$dump" "$top_card")

# One run of one program: prints "window frame latency idle rest drag1 drag2 rss priv dirty".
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
  sleep 4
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
  local idle rest drag1 drag2 lat rss priv dirty
  read -r idle rest <<< "$(cpu_rest "$app_pid" "$idle_s")"
  read -r rss priv dirty <<< "$(awk '/^Rss:/ {r = $2} /^Private_(Clean|Dirty):/ {p += $2} /^Private_Dirty:/ {d += $2}
    END {printf "%.1f %.1f %.1f", r / 1024, p / 1024, d / 1024}' "/proc/$app_pid/smaps_rollup")"
  lat=$({ "$probe" latency "$win" "$sx" "$sy" "$clicks" || true; } | { grep -v none || true; } | sort -n | awk '{a[NR] = $1} END {print (NR ? a[int((NR + 1) / 2)] : "n/a")}')
  drag1=$(cpu_over "$app_pid" "$probe" drag "$win" "$dx" "$dy" "$((dx - 120))" "$((dy + 250))" "$drag_s")
  # The card flies back to its column first.
  sleep 1
  drag2=$(cpu_over "$app_pid" "$probe" drag "$win" "$dx" "$dy" "$((dx - 120))" "$((dy + 250))" "$drag_s")
  kill -TERM "$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=
  echo "$w $f $lat $idle $rest $drag1 $drag2 $rss $priv $dirty"
}

programs="game bare"
[ -n "${BEFORE:-}" ] && programs="before game bare"
for ((r = 1; r <= rounds; r++)); do
  for name in $programs; do
    run "$name" >> "$out/$name.results"
  done
  echo "round $r of $rounds done" >&2
done

cols="window frame latency idle rest drag1 drag2 rss priv dirty"
units="ms ms ms % % % % MB MB MB"
printf "%-7s" ""
for c in $cols; do printf " %8s" "$c"; done
printf "\n%-7s" ""
for u in $units; do printf " %8s" "$u"; done
echo
for name in $programs; do
  printf "%-7s" "$name"
  for ((col = 1; col <= 10; col++)); do
    printf " %8s" "$(awk -v c=$col '{print $c}' "$out/$name.results" | median)"
  done
  echo
done
echo "medians of $rounds interleaved rounds; latency over $clicks clicks a round; idle: the median second of a ${idle_s}-s rest"
[ -n "${KEEP_RESULTS:-}" ] && cp "$out"/*.results "$KEEP_RESULTS"/ || true
