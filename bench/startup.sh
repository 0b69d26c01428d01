#!/usr/bin/env bash
# Start-up of the game window on a virtual X server: time from launch to the first visible window
# and to the first drawn frame, and peak resident memory, as medians over several runs.
#
#   bench/startup.sh [runs]            the normal Release build
#   VARIANTS="build r2r aot" bench/startup.sh 7
#                                      also a ReadyToRun publish and a Native AOT publish
#   BENCH_ARGS="--builtin-scene" bench/startup.sh
#                                      extra options for the game (here: its built-in check scene)
#
# Native AOT is an experiment: the platform binds scene components by reflection and the hot-fix
# start loads the game from bytes, neither of which AOT supports, so it is built with its analysis
# warnings allowed and may not get past the splash.
#
# The times come from the game's own log lines ("window created", "first frame"), which carry a
# wall-clock stamp; the launch time is taken here just before the program starts. Memory is the
# kernel's high-water mark (VmHWM) of the process, read until it exits.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-7}
variants=${VARIANTS:-"build r2r"}
# One private X server for all runs.
. bench/lib.sh
bench_open startup

# Builds a variant (its output goes to a log, shown only when the build fails) and prints the program's path.
build_variant() {
  local v=$1 log=$out/build-$1.log
  case $v in
    build)
      dotnet build src/Desktop/Desktop.csproj -c Release -nologo > "$log" 2>&1 || { cat "$log" >&2; return 1; }
      echo "src/Desktop/bin/Release/net10.0/Solitaire" ;;
    r2r)
      dotnet publish src/Desktop/Desktop.csproj -c Release -r linux-x64 --self-contained false \
        -p:PublishReadyToRun=true -o "$out/r2r" -nologo > "$log" 2>&1 || { cat "$log" >&2; return 1; }
      echo "$out/r2r/Solitaire" ;;
    aot)
      dotnet publish src/Desktop/Desktop.csproj -c Release -r linux-x64 -p:PublishAot=true \
        -p:TreatWarningsAsErrors=false -o "$out/aot" -nologo > "$log" 2>&1 || { cat "$log" >&2; return 1; }
      echo "$out/aot/Solitaire" ;;
    *) echo "bench: unknown variant $v" >&2; return 1 ;;
  esac
}

median() { sort -n | awk '{a[NR]=$1} END {if (NR==0) print "n/a"; else if (NR%2) print a[(NR+1)/2]; else printf "%.1f\n", (a[NR/2]+a[NR/2+1])/2}'; }

printf "%-8s %6s %14s %14s %12s\n" variant runs "window (ms)" "frame (ms)" "peak RSS (MB)"
for v in $variants; do
  if ! exe=$(build_variant "$v"); then
    printf "%-8s %s\n" "$v" "not built (see the messages above)"
    continue
  fi
  : > "$out/window" ; : > "$out/frame" ; : > "$out/rss"
  failed=
  for ((i = 0; i < runs; i++)); do
    data=$out/data-$v-$i
    log=$out/log-$v-$i
    start=$EPOCHREALTIME
    # shellcheck disable=SC2086
    "$exe" --data-dir "$data" --quit-after 1 ${BENCH_ARGS:-} > "$log" 2>&1 &
    pid=$!
    hwm=0
    while kill -0 "$pid" 2>/dev/null; do
      kb=$(awk '/^VmHWM:/ {print $2}' "/proc/$pid/status" 2>/dev/null || true)
      [ -n "$kb" ] && [ "$kb" -gt "$hwm" ] && hwm=$kb
      sleep 0.02
    done
    w=$(sed -n 's/.*window created at .*(clock \([0-9.]*\)).*/\1/p' "$log" | head -1)
    f=$(sed -n 's/.*first frame at .*(clock \([0-9.]*\)).*/\1/p' "$log" | head -1)
    if ! wait "$pid" || [ -z "$w" ] || [ -z "$f" ]; then
      echo "bench: run $i of $v failed; the end of its output:" >&2
      tail -n 15 "$log" >&2
      failed=1
      break
    fi
    awk -v s="$start" -v t="$w" 'BEGIN {printf "%.0f\n", (t - s) * 1000}' >> "$out/window"
    awk -v s="$start" -v t="$f" 'BEGIN {printf "%.0f\n", (t - s) * 1000}' >> "$out/frame"
    awk -v k="$hwm" 'BEGIN {printf "%.1f\n", k / 1024}' >> "$out/rss"
  done
  if [ -n "$failed" ]; then
    printf "%-8s %s\n" "$v" "failed (see above)"
    continue
  fi
  printf "%-8s %6d %14s %14s %12s\n" "$v" "$runs" "$(median < "$out/window")" "$(median < "$out/frame")" "$(median < "$out/rss")"
done
echo "targets: window < 250 ms, first frame < 400 ms, peak RSS < 130 MB"
