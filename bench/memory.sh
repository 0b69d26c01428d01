#!/usr/bin/env bash
# Where the memory of a running program goes: its /proc/PID/smaps summed by mapping, in kB, as
#   rss  private  dirty  group
# (private = Private_Clean + Private_Dirty, dirty = Private_Dirty), largest private first, then the totals of
# smaps_rollup. Groups: each file-backed library or image by name, the C heap ([heap]), the runtime's
# double-mapped code (memfd:doublemapper), thread stacks, and the rest of the anonymous memory split by
# size (the managed heap's regions and the larger C allocations are the big ones). SYSV00000000 is the
# picture shared with the X server; whether it counts as private moves from run to run, so compare
# written memory without it. The game's own side of it: SOLITAIRE_MEMORY_LOG=1 logs the C heap in use, the
# managed heap by generation, the compiled methods, the textures, the glyph atlases and the assemblies
# each time the window comes to rest.
#
#   bench/memory.sh PID          one breakdown of a running program
#   bench/memory.sh -- CMD...    starts CMD (on $DISPLAY), waits REST seconds (default 12), breaks it
#                                down, stops it
set -euo pipefail

breakdown() { # pid
  local pid=$1
  awk '
    function flush() {
      if (!open) return
      if (path ~ /doublemapper/) name = "[runtime code, doublemapped]"
      else if (path ~ /^\[stack/) name = "[main stack]"
      else if (path ~ /^\[/) name = path
      else if (path ~ /^\//) { n = split(path, p, "/"); name = p[n]; sub(/ \(deleted\)$/, "", name) }
      else if (path != "") name = path
      else if (size >= 65536) name = "[anon, in reservations of 64 MB or more]"
      else if (size >= 8200) name = "[anon 8-64 MB]"
      else if (size >= 8192) name = "[anon 8 MB: thread stacks]"
      else if (size >= 132) name = "[anon 132 kB-8 MB]"
      else name = "[anon < 132 kB]"
      rss[name] += r; priv[name] += pc + pd; dirty[name] += pd
      open = 0
    }
    /^[0-9a-f]+-[0-9a-f]+ / {
      flush()
      open = 1
      path = $6
      for (i = 7; i <= NF; i++) path = path " " $i
      r = pc = pd = size = 0
      next
    }
    $1 == "Size:" { size = $2 }
    $1 == "Rss:" { r = $2 }
    $1 == "Private_Clean:" { pc = $2 }
    $1 == "Private_Dirty:" { pd = $2 }
    END {
      flush()
      for (n in rss) if (rss[n] > 0) printf "%8d %8d %8d  %s\n", rss[n], priv[n], dirty[n], n
    }
  ' "/proc/$pid/smaps" | sort -k2,2nr
  awk '$1 == "Rss:" { r = $2 } $1 == "Private_Clean:" { pc = $2 } $1 == "Private_Dirty:" { pd = $2 }
       END { printf "%8d %8d %8d  %s\n", r, pc + pd, pd, "total (smaps_rollup)" }' "/proc/$pid/smaps_rollup"
}

if [ "${1:-}" = "--" ]; then
  shift
  "$@" > /dev/null 2>&1 &
  pid=$!
  trap 'kill "$pid" 2>/dev/null || true' EXIT
  sleep "${REST:-12}"
  kill -0 "$pid" 2>/dev/null || { echo "memory.sh: $1 ended before the rest" >&2; exit 1; }
  printf "%8s %8s %8s  %s\n" rss private dirty kB
  breakdown "$pid"
else
  [ -n "${1:-}" ] || { sed -n '2,15p' "$0" >&2; exit 2; }
  printf "%8s %8s %8s  %s\n" rss private dirty kB
  breakdown "$1"
fi
