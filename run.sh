#!/usr/bin/env bash
# Builds the game and starts it, passing every argument on (try ./run.sh --help).
# The build is the shipped one: compiled ahead of time (ReadyToRun) for this machine's platform, with
# only that platform's native libraries, on the installed .NET runtime. Without a display it runs
# under a virtual X server, which is what look checks use. (Tests run the normal build.)
set -euo pipefail
cd "$(dirname "$0")"

rid=$(dotnet --info 2>/dev/null | awk '$1 == "RID:" {print $2; exit}')
[ -n "$rid" ] || { echo "run.sh: dotnet --info names no runtime identifier for this machine" >&2; exit 1; }
out=src/Desktop/bin/Release/shipped-$rid
dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
  -o "$out" -nologo -v quiet -clp:NoSummary
exe=$out/Solitaire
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
