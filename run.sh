#!/usr/bin/env bash
# Builds the game (Release) and starts it, passing every argument on (try ./run.sh --help).
# Without a display it runs under a virtual X server, which is what tests and look checks use.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet -clp:NoSummary
exe=src/Desktop/bin/Release/net10.0/Solitaire
[ -x "$exe" ] || { echo "run.sh: the build did not produce $exe" >&2; exit 1; }

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "run.sh: there is no display and xvfb-run is missing; install it (apt-get install xvfb xauth) or run on a desktop" >&2
    exit 1
  fi
  echo "run.sh: no display found, running under xvfb-run (a virtual X server; nothing will be visible)" >&2
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" "$@"
fi
exec "$exe" "$@"
