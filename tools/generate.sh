#!/usr/bin/env bash
# Regenerates every generated asset under assets/ (art, sounds, font subset). Deterministic:
# running it twice gives the same bytes. Its output is committed.
set -euo pipefail
cd "$(dirname "$0")/.."
# PrefabGen runs before FontSubset: the font takes its characters from the view texts and the language files.
for p in ArtGen SoundGen PrefabGen FontSubset; do
  if [ -f "tools/$p/$p.csproj" ]; then
    echo "== $p"
    dotnet run -c Release --project "tools/$p" -- "$PWD/assets"
  fi
done
# The configuration-table classes under src/Content/Config, from tools/ConfigGen/tables.json.
echo "== ConfigGen"
dotnet run -c Release --project tools/ConfigGen -- "$PWD"
