#!/usr/bin/env bash
# Two game windows on one virtual display play the multiplayer game against each other, each on its
# own, as two players at one machine do: each window enters its name, signs in as a guest, opens
# Multiplayer and Find a crew (the first starts the room service in its process, the second finds it),
# both count down in one waiting room, the first window loads the networked table for both, and seat 0
# plays by itself at each table. Afterwards it prints the course from both windows' logs and saves a
# screenshot of the display.
#   scripts/two-windows.sh [SECONDS] [OUT]   (SECONDS at the tables, 30 by default; OUT a folder for the
#                                             logs and the screenshot, a new temporary one by default)
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=${1:-30}
case "$seconds" in
  '' | *[!0-9]*) echo "usage: scripts/two-windows.sh [SECONDS] [OUT]" >&2; exit 2 ;;
esac
out=${2:-$(mktemp -d -t velmoran-two.XXXXXX)}
mkdir -p "$out"
chmod 700 "$out"

. scripts/lib/debian-packages.sh
ensure_packages "two windows" xvfb xauth libgl1-mesa-dri xdotool imagemagick fonts-dejavu-core || true
for tool in Xvfb xdotool import; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "two-windows: $tool is needed and was not found (Debian: xvfb, xdotool, imagemagick)" >&2
    exit 1
  fi
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if ! dotnet build src/Velmoran.Desktop -c Release -nologo -v quiet >"$out/build.log" 2>&1; then
  cat "$out/build.log" >&2
  echo "two-windows: the game could not be built (the lines above say why)" >&2
  exit 1
fi
game=src/Velmoran.Desktop/bin/Release/net10.0/Velmoran.Desktop

# Each window on a virtual display of its own (so neither covers the other in the screenshots), and a
# port of its own for the room service, so a game already running on this machine is not joined.
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])' 2>/dev/null || echo 5191)
base=$(( 200 + RANDOM % 500 ))
pids=()
finish() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
}
trap finish EXIT

start() {
  local name=$1 display=$2
  mkdir -p "$out/$name"
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$out/$name/xvfb.log" 2>&1 &
  pids+=($!)
  sleep 1
  DISPLAY=":$display" VELMORAN_SETTINGS_PATH="$out/$name/settings.db" VELMORAN_LOG_PATH="$out/$name/game.log" \
    VELMORAN_ADVERTS=0 VELMORAN_ROOM_PORT="$port" "$game" --find-crew "$name" --autoplay --window 1280x720 \
    --clock-speed 4 --screenshot-dir "$out/$name" >"$out/$name/console.txt" 2>&1 &
  pids=("$!" "${pids[@]}")
}

start Ann "$base"
# The second window comes a little later, as a second player does, and so finds the first one's room.
sleep 4
start Bea "$(( base + 1 ))"

# Until both windows are at their tables (at most two minutes), then the time asked for.
for _ in $(seq 120); do
  if grep -qs "seat 0's first move" "$out/Ann/game.log" && grep -qs "seat 0's first move" "$out/Bea/game.log"; then
    break
  fi
  sleep 1
done
sleep "$seconds"
DISPLAY=":$base" import -window root "$out/Ann/window.png"
DISPLAY=":$(( base + 1 ))" import -window root "$out/Bea/window.png"
convert "$out/Ann/window.png" "$out/Bea/window.png" +append "$out/two-windows.png"
finish
trap - EXIT

status=0
for name in Ann Bea; do
  echo "== $name"
  grep -E "autoplay:|screen loaded:|room service|Master:|connected|Failed to join|Creating|Client Left" "$out/$name/game.log" || true
  grep -qs "seat 0's first move" "$out/$name/game.log" || { echo "two-windows: $name did not reach its table" >&2; status=1; }
done
echo "logs and screenshot: $out"
exit $status
