#!/usr/bin/env bash
# Measures the window's processor time while it is left alone: in a 1280 x 720 window on a virtual X
# screen of that size (Xvfb, Mesa's software OpenGL), on the main menu and at the table waiting for
# seat 0's first move with its turn timer running. The game settles on the screen for 3 s, then reads its
# own processor time (every thread's) over 10 s and prints it per second of wall time, with the frames
# run and drawn meanwhile. It runs the build scripts/play.sh runs, with a data folder of its own (so the
# name window shows, and is closed by the benchmark) and OpenAL's null sound device.
#   scripts/idle-cpu.sh                  both screens
#   scripts/idle-cpu.sh table            one
#   scripts/idle-cpu.sh menu -- --no-vsync   options after -- go to the game
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "The benchmark needs xvfb-run (the xvfb and xauth packages)." >&2
  exit 1
fi

screens=()
while [ $# -gt 0 ] && [ "$1" != "--" ]; do
  case "$1" in
    menu | table) screens+=("$1") ;;
    *)
      echo "scripts/idle-cpu.sh takes menu or table (or both), then -- and the game's options; not $1" >&2
      exit 2
      ;;
  esac
  shift
done
[ $# -gt 0 ] && shift
[ ${#screens[@]} -gt 0 ] || screens=(menu table)

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
export XDG_DATA_HOME="$data" VELMORAN_SETTINGS_PATH="$data/settings.db" VELMORAN_LOG_PATH="$data/velmoran.log"
export ALSOFT_DRIVERS=null SDL_VIDEODRIVER=x11
unset WAYLAND_DISPLAY

status=0
for screen in "${screens[@]}"; do
  xvfb-run -a -s '-screen 0 1280x720x24' scripts/play.sh --bench-idle "$screen" --window 1280x720 --seed 1 "$@" || status=$?
done
exit $status
