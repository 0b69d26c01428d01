# Shared by the window benchmarks (sourced, not run).

# bench_open NAME [TOOL...]: checks for Xvfb and the tools, makes the scratch folder $out and starts a
# private X server (Xvfb picks a free display and reports it); at exit the program in $app_pid, the
# server and the folder are gone.
bench_open() {
  local name=$1 tool
  shift
  for tool in Xvfb "$@"; do
    command -v "$tool" >/dev/null || { echo "$name: $tool is needed (apt-get install xvfb xdotool)" >&2; exit 1; }
  done
  out=$(mktemp -d "/tmp/solitaire-$name.XXXXXX")
  trap bench_close EXIT
  exec 3< <(Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp 2>/dev/null)
  xvfb_pid=$!
  read -r -t 10 display <&3 || { echo "$name: Xvfb did not start" >&2; exit 1; }
  export DISPLAY=":$display"
  unset WAYLAND_DISPLAY
}

bench_close() {
  # A program started in a process group of its own goes with its helpers.
  [ -n "${app_pid:-}" ] && { kill -- "-$app_pid" 2>/dev/null || kill "$app_pid" 2>/dev/null; } || true
  [ -n "${watch_pid:-}" ] && kill "$watch_pid" 2>/dev/null || true
  [ -n "${xvfb_pid:-}" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$out"
}

# The process and every live process below it.
descendants() {
  ps -e -o pid=,ppid= | awk -v root="$1" '{ parent[$1] = $2 } END {
    for (p in parent) { q = p; while (q != "" && q != root && q != 0 && q != 1) q = parent[q]; if (q == root) print p } }'
}

# The centre of an element in the game's layout dump (window pixels): dump path -> "x y".
center() {
  awk -v p="$2" '
    $0 ~ "\"path\": \"" p "\"" { f = 1; next }
    f && /"(x|y|w|h)":/ { gsub(/[ ,"]/, ""); split($0, a, ":"); v[a[1]] = a[2]; if (a[1] == "h") { printf "%d %d\n", v["x"] + v["w"] / 2, v["y"] + v["h"] / 2; exit } }
  ' "$1"
}
