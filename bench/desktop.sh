#!/usr/bin/env bash
# The game next to the two desktop solitaire games of Debian (aisleriot's Klondike and kpat's Klondike,
# when installed: apt-get install aisleriot kpat dbus) and a bare raylib window (bench/BareWindow), one
# program at a time on a private virtual X server, every window 1280x720, in interleaved rounds, printing
# medians. The peers run as black boxes, each run with a fresh HOME and XDG folders of its own (no saved
# game, settings or window state carries from one run to the next), kpat under dbus-run-session.
#   mapped     launch -> the program's window mapped: bench/Probe listens to the X server for the first
#              top-level window of at least 200x150 that is mapped, the same for every program
#   shown      launch -> the table as it finally looks. The game: its own stamped line "table shown" (a
#              build without it: "first scene frame", and a note says so). The peers: as settled below.
#              The bare window: its first frame (stamped)
#   settled    launch -> the picture at rest, measured from outside the same way for every program: the
#              probe grabs the whole window every 20 ms from the mapping on; the picture is at rest once
#              every grab of the last 1.5 s differs from the latest in at most 1 % of its pixels (so a
#              ticking clock does not count), and settled is the earliest grab from which on every grab is
#              that close to the last (the end of a deal's flight included)
#   click      launch -> the first accepted click on the stock, in a run of its own: from the mapping on
#              the probe taps the stock every 40 ms (held 20 ms) and reads the waste back; a click is
#              accepted once a card face (over half of the waste's box near-white) lies there and stays
#              for 40 ms, and the time is that of the last release before it was seen
#   latency    mouse release on the stock (the bare window's middle) -> changed picture (stock and waste
#              read back), through XTest, median of several clicks
#   idle       CPU of the program at rest on its table, % of one core: the median second of a long rest,
#              so a second in which only the clock turns
#   rest       CPU over that whole rest, % of one core: with what else turns on a table left alone
#              (the game's automatic hint, once 8 s into the rest, the runtime's own late compiling); the
#              rest lasts IDLE_SECONDS (default 24) from the moment the picture settled
#   drag1      CPU while column 7's top card is dragged to and fro for a few seconds, the first drag after
#              the start (it pays for compiling the drag's code), % of one core
#   drag2      the same drag once more right after: the steady state (the bare window gets the same
#              moves over it both times)
#   rss, priv  resident and private memory (Private_Clean + Private_Dirty) of the program at rest
#   dirty      of it the pages the program wrote (Private_Dirty): unlike priv, this does not move with what
#              else runs (a library's clean pages count as private only while no other process maps them)
# CPU and memory are those of the program's process tree (kpat's helpers included; the session bus that
# dbus-run-session starts for kpat is left out, as a desktop has one anyway). CPU is what the kernel
# counts: for a second of rest in nanoseconds per thread, for longer spans the processes' totals in 10-ms
# ticks (over 5 s the tick alone is 0.2 %). Memory is summed over the tree's processes.
# Where the peers' stock, waste and column 7 lie at 1280x720 was read once off screenshots (their
# layout does not depend on the deal); the game's comes from its layout dump. Before the rounds every
# program runs once unmeasured (the disk cache warms); the peers' caches from that run (kpat keeps its
# rendered cards there) are copied into each fresh HOME, as a player's second start finds them:
# PEER_CACHE=cold starts every run with an empty cache instead. A program that does not come up is
# reported as such; every wait has a timeout.
#
#   bench/desktop.sh [rounds]                 default 5 rounds
#   GAME=/path/to/Solitaire bench/desktop.sh  another build of the game
#   BEFORE=/path/to/Solitaire bench/desktop.sh  also an older build, as one more program in the same rounds
#   PEERS="kpat" bench/desktop.sh             only these peers (default "aisleriot kpat"; "" for none)
#   IDLE_SECONDS=5 DRAG_SECONDS=2 CLICKS=3 bench/desktop.sh 1   a quick check of the script
# Without GAME the shipped build is measured (what run.sh runs: ReadyToRun for this platform).
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-5}
idle_s=${IDLE_SECONDS:-24}
drag_s=${DRAG_SECONDS:-5}
clicks=${CLICKS:-7}
peers=${PEERS-"aisleriot kpat"}
peer_cache=${PEER_CACHE:-warm}
size=1280x720
. bench/lib.sh
bench_open desktop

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

# The processes measured: the program's tree without the session bus of dbus-run-session.
measured() {
  local p c
  for p in $(descendants "$1"); do
    c=$(cat "/proc/$p/comm" 2>/dev/null) || continue
    case $c in dbus-daemon | dbus-run-sessio*) ;; *) echo "$p" ;; esac
  done
}

# CPU of the measured processes in ticks of /proc/PID/stat: each process' own total, threads that ended
# included, counted exactly by the kernel and rounded to its ticks (10 ms).
tree_ticks() {
  local total=0 p t
  for p in $(measured "$1"); do
    t=$(sed 's/^.*) //' "/proc/$p/stat" 2>/dev/null | awk '{print $12 + $13}') || t=0
    total=$((total + ${t:-0}))
  done
  echo "$total"
}

# The same in nanoseconds, summed over the threads alive now (/proc/PID/task/TID/schedstat): exact enough
# for a second of rest, where ticks are far too coarse.
tree_ns() {
  local p
  for p in $(measured "$1"); do
    cat /proc/"$p"/task/*/schedstat 2>/dev/null || true
  done | awk '{ s += $1 } END { printf "%.0f\n", s }'
}

# CPU share of one core over running a command: pid command...
cpu_over() {
  local pid=$1
  shift
  local a0 a1 s e
  a0=$(tree_ticks "$pid"); s=$EPOCHREALTIME
  "$@" > /dev/null 2>&1 || true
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

# Resident, private and written memory of the measured processes, MB: "rss priv dirty".
tree_memory() {
  local p
  for p in $(measured "$1"); do
    cat "/proc/$p/smaps_rollup" 2>/dev/null || true
  done | awk '/^Rss:/ {r += $2} /^Private_(Clean|Dirty):/ {p += $2} /^Private_Dirty:/ {d += $2}
    END {printf "%.1f %.1f %.1f", r / 1024, p / 1024, d / 1024}'
}

# The median of the numbers among the lines ("-" and "none" are left out).
median() {
  grep -E '^-?[0-9.]+$' | sort -n | awk '{a[NR] = $1} END {if (NR == 0) print "-"; else if (NR % 2) print a[(NR + 1) / 2]; else print (a[NR / 2] + a[NR / 2 + 1]) / 2}' || true
}

stamp() { sed -n "s/.*$2.*(clock \([0-9.]*\)).*/\1/p" "$1" | head -1; }

# Milliseconds from a launch to a wall-clock stamp ("-" without one).
since() { # start stamp
  if [ -n "$2" ] && [ "$2" != none ]; then awk -v s="$1" -v t="$2" 'BEGIN {printf "%.0f", (t - s) * 1000}'; else echo -; fi
}

# Where the game's stock, waste and column 7's top card lie at this size (the same in every run: same
# seed, same size), from one run with the layout dump, which the measured runs go without (it costs work
# of its own). Prints "stock-x stock-y waste-x waste-y box-w box-h card-x card-y".
game_places() { # exe
  local dump=$out/layout-$RANDOM.json stock waste top card
  timeout 60 "$1" --size "$size" --seed 1 --data-dir "$out/data-layout-$RANDOM" --layout-dump "$dump" --quit-after 5 \
    > "$out/layout.log" 2>&1 || { cat "$out/layout.log" >&2; exit 1; }
  stock=$(center "$dump" "Engine/Canvas/ViewRoot/GameView/GameRoot/RootTemp/Stock")
  waste=$(center "$dump" "Engine/Canvas/ViewRoot/GameView/GameRoot/RootTemp/Waste")
  top=$(grep -o "\"path\": \"Engine/Canvas/ViewRoot/GameView/GameRoot/RootContent/Col6/[0-9]*\"" "$dump" | tail -1 | sed 's/.*"\(Engine[^"]*\)"/\1/')
  card=$(center "$dump" "$top")
  # The waste's box: four fifths of a card, the size read off the dump.
  local wh
  wh=$(awk -v p="Engine/Canvas/ViewRoot/GameView/GameRoot/RootTemp/Waste" '
    $0 ~ "\"path\": \"" p "\"" { f = 1; next }
    f && /"(w|h)":/ { gsub(/[ ,"]/, ""); split($0, a, ":"); v[a[1]] = a[2]; if (a[1] == "h") { printf "%d %d\n", v["w"] * 0.8, v["h"] * 0.8; exit } }' "$dump")
  echo "$stock $waste $wh $card"
}

places_game=$(game_places "$GAME")
[ -n "${BEFORE:-}" ] && places_before=$(game_places "$BEFORE")
# Read off screenshots at 1280x720: the centres of the stock, the waste and column 7's top card (seven
# cards, so the same place in every deal), and four fifths of a card.
places_aisleriot="99 165 280 165 94 148 1180 585"
places_kpat="256 157 383 157 86 120 1024 528"
places_bare="640 360 - - - - 640 360"

# A fresh home for a peer's run, with the window's size set where aisleriot looks for it.
fresh_home() { # name
  local h=$out/home-$1-$RANDOM$RANDOM
  mkdir -p "$h/.config/glib-2.0/settings" "$h/.local/share" "$h/.local/state" "$h/run"
  chmod 700 "$h/run"
  if [ "$peer_cache" = warm ] && [ -d "$out/cache-$1" ]; then cp -a "$out/cache-$1" "$h/.cache"; else mkdir -p "$h/.cache"; fi
  printf '[org/gnome/solitaire/window-state]\nwidth=1280\nheight=720\nmaximized=false\nfullscreen=false\n' \
    > "$h/.config/glib-2.0/settings/keyfile"
  echo "$h"
}

# Starts a program in a process group of its own (so that it goes with all its helpers): sets app_pid
# and app_home.
launch() { # name log
  local name=$1 log=$2 exe=$GAME h
  app_home=
  case $name in
    game | before)
      [ "$name" = before ] && exe=$BEFORE
      setsid "$exe" --size "$size" --seed 1 --data-dir "$out/data-$name-$RANDOM$RANDOM" > "$log" 2>&1 &
      ;;
    bare)
      setsid "$bare" --mode click --size "$size" > "$log" 2>&1 &
      ;;
    aisleriot | kpat)
      h=$(fresh_home "$name")
      app_home=$h
      local -a env=(env -u DBUS_SESSION_BUS_ADDRESS HOME="$h" XDG_CONFIG_HOME="$h/.config" XDG_DATA_HOME="$h/.local/share"
        XDG_CACHE_HOME="$h/.cache" XDG_STATE_HOME="$h/.local/state" XDG_RUNTIME_DIR="$h/run")
      if [ "$name" = aisleriot ]; then
        "${env[@]}" GSETTINGS_BACKEND=keyfile setsid /usr/games/sol --variation klondike > "$log" 2>&1 &
      else
        "${env[@]}" setsid dbus-run-session -- /usr/games/kpat --gametype klondike -qwindowgeometry "$size+0+0" > "$log" 2>&1 &
      fi
      ;;
  esac
  app_pid=$!
}

# Ends the program's process group: politely, then for good.
stop() {
  [ -n "${app_pid:-}" ] || return 0
  kill -TERM -- "-$app_pid" 2>/dev/null || true
  local i
  for ((i = 0; i < 30; i++)); do
    case $(sed 's/^.*) //' "/proc/$app_pid/stat" 2>/dev/null | awk '{print $1}') in '' | Z) break ;; esac
    sleep 0.1
  done
  kill -KILL -- "-$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=
}

# Launches a program with the probe watching: "watch" arguments after the name; the probe's lines go to
# $out/watch, the launch time to $start.
watched() { # name log watch-args...
  local name=$1 log=$2 i
  shift 2
  : > "$out/watch"
  timeout 40 "$probe" watch 20 "$@" > "$out/watch" 2> "$out/watch.err" &
  watch_pid=$!
  for ((i = 0; i < 200; i++)); do
    grep -q ready "$out/watch" && break
    sleep 0.05
  done
  start=$EPOCHREALTIME
  launch "$name" "$log"
  wait "$watch_pid" || true
  window=$(awk '$1 == "mapped" && $2 != "none" {print $3}' "$out/watch")
}
field() { awk -v k="$1" '$1 == k {print $2}' "$out/watch"; }

# One measured run of one program: prints "mapped shown settled click latency idle rest drag1 drag2 rss
# priv dirty", or "failed WHY".
run() { # name round
  local name=$1 log=$out/$1-$2.log places sx sy wx wy bw bh dx dy
  places=places_$name
  read -r sx sy wx wy bw bh dx dy <<< "${!places}"
  watched "$name" "$log" settle
  if [ -z "$window" ]; then
    stop
    echo "failed: no window within 20 s (log: $(tail -c 300 "$log" | tr '\n' ' '))"
    return
  fi
  local mapped settled shown click=-
  mapped=$(since "$start" "$(field mapped)")
  settled=$(since "$start" "$(field shown)")
  case $name in
    game | before)
      shown=$(stamp "$log" "table shown")
      if [ -z "$shown" ]; then
        shown=$(stamp "$log" "first scene frame")
        echo "$name" >> "$out/no-table-line"
      fi
      shown=$(since "$start" "$shown")
      ;;
    bare) shown=$(since "$start" "$(stamp "$log" "first frame")") ;;
    *) shown=$settled ;;
  esac
  local idle rest drag1 drag2 lat rss priv dirty
  read -r idle rest <<< "$(cpu_rest "$app_pid" "$idle_s")"
  read -r rss priv dirty <<< "$(tree_memory "$app_pid")"
  drag1=$(cpu_over "$app_pid" timeout $((drag_s + 10)) "$probe" drag "$window" "$dx" "$dy" "$((dx - 250))" "$((dy - 150))" "$drag_s")
  # The card flies back to its column first.
  sleep 1
  drag2=$(cpu_over "$app_pid" timeout $((drag_s + 10)) "$probe" drag "$window" "$dx" "$dy" "$((dx - 250))" "$((dy - 150))" "$drag_s")
  sleep 1
  # The clicks come after the drags: each card dealt sets kpat's solver to work for a while.
  local -a latency=("$probe" latency "$window" "$sx" "$sy" "$clicks")
  [ "$wx" != - ] && latency+=("$wx" "$wy")
  lat=$({ timeout $((clicks * 2 + 10)) "${latency[@]}" || true; } | median)
  stop
  # The first accepted click, in a launch of its own (the clicks would disturb the settling picture).
  if [ "$name" != bare ]; then
    watched "$name" "$log.click" click "$sx" "$sy" "$wx" "$wy" "$bw" "$bh"
    click=$(since "$start" "$(field click)")
    stop
  fi
  echo "$mapped $shown $settled $click $lat $idle $rest $drag1 $drag2 $rss $priv $dirty"
}

programs="game"
[ -n "${BEFORE:-}" ] && programs="before game"
for peer in $peers; do
  case $peer in
    aisleriot) if [ -x /usr/games/sol ]; then programs+=" aisleriot"; else echo "aisleriot: not installed (apt-get install aisleriot), skipped" >&2; fi ;;
    kpat)
      if [ -x /usr/games/kpat ] && command -v dbus-run-session > /dev/null; then programs+=" kpat"
      else echo "kpat: not installed (apt-get install kpat dbus), skipped" >&2; fi ;;
    *) echo "unknown peer $peer (aisleriot, kpat), skipped" >&2 ;;
  esac
done
programs+=" bare"

# One unmeasured run of each: the disk cache warms, and the peers' caches are kept for their fresh homes.
for name in $programs; do
  watched "$name" "$out/warm-$name.log" settle
  [ -n "$app_home" ] && [ -d "$app_home/.cache" ] && sleep 1 && cp -a "$app_home/.cache" "$out/cache-$name"
  [ -z "$window" ] && echo "$name: no window in the warm-up run" >&2
  stop
done

for ((r = 1; r <= rounds; r++)); do
  for name in $programs; do
    run "$name" "$r" >> "$out/$name.results"
  done
  echo "round $r of $rounds done" >&2
done

cols="mapped shown settled click latency idle rest drag1 drag2 rss priv dirty"
units="ms ms ms ms ms % % % % MB MB MB"
ncols=$(wc -w <<< "$cols")
printf "%-9s" ""
for c in $cols; do printf " %8s" "$c"; done
printf "\n%-9s" ""
for u in $units; do printf " %8s" "$u"; done
echo
for name in $programs; do
  grep -v '^failed' "$out/$name.results" > "$out/$name.ok" || true
  printf "%-9s" "$name"
  if [ ! -s "$out/$name.ok" ]; then
    echo " $(head -1 "$out/$name.results")"
    continue
  fi
  for ((col = 1; col <= ncols; col++)); do
    awk -v c=$col '{print $c}' "$out/$name.ok" | median > "$out/$name.median.$col"
    printf " %8s" "$(cat "$out/$name.median.$col")"
  done
  echo
  failed=$(grep -c '^failed' "$out/$name.results" || true)
  [ "$failed" -gt 0 ] && echo "          $failed of $rounds runs failed: $(grep -m1 '^failed' "$out/$name.results")"
done
echo "medians of $rounds interleaved rounds, windows $size; latency over $clicks clicks a round; idle: the median second of a ${idle_s}-s rest"
[ -s "$out/no-table-line" ] && echo "note: $(sort -u "$out/no-table-line" | tr '\n' ' ')has no \"table shown\" line: shown is its first scene frame"

# The figures the goals are judged on: the game's share above the bare window, its drag against the
# better peer, its table shown against 200 ms.
m() { cat "$out/$1.median.$2" 2>/dev/null || echo -; }
if [ -s "$out/game.ok" ] && [ -s "$out/bare.ok" ]; then
  awk -v r="$(m game 10)" -v p="$(m game 11)" -v d="$(m game 12)" -v br="$(m bare 10)" -v bp="$(m bare 11)" -v bd="$(m bare 12)" \
    'BEGIN { printf "game above bare: rss %+.1f MB, private %+.1f MB, dirty %+.1f MB\n", r - br, p - bp, d - bd }'
fi
best=
for peer in aisleriot kpat; do
  [ -s "$out/$peer.ok" ] || continue
  v=$(awk -v a="$(m $peer 8)" -v b="$(m $peer 9)" 'BEGIN { print (a > b ? a : b) }')
  if [ -z "$best" ] || awk -v v="$v" -v b="${best#* }" 'BEGIN { exit !(v < b) }'; then best="$peer $v"; fi
done
if [ -s "$out/game.ok" ] && [ -n "$best" ]; then
  awk -v a="$(m game 8)" -v b="$(m game 9)" -v peer="${best% *}" -v p="${best#* }" 'BEGIN {
    g = a > b ? a : b
    if (p > 0) printf "game drag: %.2f %% (the higher of drag1, drag2) against %.2f %% of %s, the better peer: %.2f x (goal: within 1.5 x)\n", g, p, peer, g / p
    else printf "game drag: %.2f %%; %s drags at 0 %%\n", g, peer }'
fi
if [ -s "$out/game.ok" ]; then
  awk -v s="$(m game 2)" 'BEGIN { printf "game table shown: %s ms (goal: within 200 ms): %s\n", s, (s + 0 <= 200 ? "met" : "not met") }'
fi
[ -n "${KEEP_RESULTS:-}" ] && cp "$out"/*.results "$KEEP_RESULTS"/ || true
