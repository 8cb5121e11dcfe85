#!/usr/bin/env bash
# Makes the tutorial video, src/Velmoran.Desktop/data/Velmoran Rummy Tutorial.mp4: tools/Velmoran.Tutorial
# plays a scripted tour of the table (a deal, a purchase, a draw, meld mode and a meld, layoffs, the
# discard that ends the hand) with the game's own renderer in a window, and ffmpeg encodes the frames
# (H.264, 1280 x 720, 30 frames a second) with the sound the game made, mixed from its own clips.
# Without a display it draws on a virtual one (xvfb-run). Needs ffmpeg, Xvfb and Mesa's OpenGL; as root
# on Debian or Ubuntu it installs what is missing.
#   scripts/make-tutorial.sh [--seed N]
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "make-tutorial: the .NET 10 SDK (dotnet) is needed and was not found on PATH" >&2
  exit 1
fi

. scripts/lib/debian-packages.sh
ensure_packages "make-tutorial" ffmpeg xvfb xauth libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core || true
if ! command -v ffmpeg >/dev/null 2>&1; then
  echo "make-tutorial: ffmpeg is needed (Debian and Ubuntu: apt-get install ffmpeg)" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build tools/Velmoran.Tutorial -c Release -nologo -v quiet >/dev/null \
  || { echo "make-tutorial: tools/Velmoran.Tutorial does not build (run: dotnet build tools/Velmoran.Tutorial)" >&2; exit 1; }

data=src/Velmoran.Desktop/data
out="$data/Velmoran Rummy Tutorial.mp4"
run=(dotnet tools/Velmoran.Tutorial/bin/Release/net10.0/Velmoran.Tutorial.dll --data "$data" --out "$out" "$@")
# The recorder draws in a window of its own; the tour's sound is mixed from the clips, so no device is opened.
export SDL_VIDEODRIVER=x11 ALSOFT_DRIVERS=null
unset WAYLAND_DISPLAY
if [ -n "${DISPLAY:-}" ]; then
  "${run[@]}"
elif command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s '-screen 0 1920x1080x24' "${run[@]}"
else
  echo "make-tutorial: no display, and xvfb-run is missing (Debian and Ubuntu: apt-get install xvfb xauth)" >&2
  exit 1
fi
