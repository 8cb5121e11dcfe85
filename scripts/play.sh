#!/usr/bin/env bash
# Opens Velmoran Rummy in a window. On Debian or Ubuntu, run as root, it first installs what the window
# needs and is missing: the X and OpenGL libraries SDL opens, Mesa's drivers, a font, the sound
# library (MonoGame brings SDL and OpenAL themselves) and ffmpeg, which plays the tutorial video.
# Arguments go to the game, for example:
#   scripts/play.sh --window 1600x900
# (The headless runner keeps its own command: dotnet run --project src/Velmoran.Sim -c Release -- --help)
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed and was not found on PATH." >&2
  exit 1
fi

. scripts/lib/debian-packages.sh
ensure_packages "the window" libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3 libxss1 \
  libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core "libasound2t64|libasound2" ffmpeg || true

exec dotnet run --project src/Velmoran.Desktop -c Release -- "$@"
