#!/usr/bin/env bash
# Runs every test of the solution. Installs what the window tests need when it is missing.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
# Libraries the window's native layer opens at start (sound is optional but tested on a null card).
have_lib() { ldconfig -p 2>/dev/null | grep -q "$1"; }
have_lib libGL.so.1 || need+=(libgl1)
have_lib libXrandr.so.2 || need+=(libxrandr2)
have_lib libXinerama.so.1 || need+=(libxinerama1)
have_lib libXcursor.so.1 || need+=(libxcursor1)
have_lib libXi.so.6 || need+=(libxi6)
have_lib libasound.so.2 || need+=(libasound2)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "test.sh: the window tests need these Debian packages: ${need[*]}" >&2
    echo "test.sh: install them (sudo apt-get install ${need[*]}) and run again." >&2
    exit 1
  fi
fi

dotnet restore Solitaire.slnx
dotnet build Solitaire.slnx -c Release --no-restore
dotnet test Solitaire.slnx -c Release --no-build "$@"
