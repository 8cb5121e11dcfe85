#!/usr/bin/env bash
# Two game windows at one shared table, run by a room service started on its own (as across machines),
# with nobody at the mouse: each window enters its name, signs in as a guest, opens Multiplayer and
# Share a table; the first opens a new table in the harbour, the second joins it from the list, the
# first (the captain) sets sail, and the computer takes the two empty seats. Each window plays its own
# seat by taps and drags (it rearranges its hand once by a drag, sorts it once, then draws and
# discards), saves a screenshot at the start of every person's turn (named by the table's version, so
# the two windows' pictures of one moment carry one name), and Bea drops her connection at her second
# turn and takes her seat back with Rejoin. Afterwards it prints the course from both logs, checks
# that both windows logged the same turns (discard pile and scores), and puts the pairs side by side.
#   scripts/shared-table.sh [SECONDS] [OUT] [SPEED]
#     SECONDS  the most time at the table, 900 by default (a game at SPEED 40 takes ten to twelve minutes)
#     OUT      a folder for the logs and the screenshots, a new temporary one by default
#     SPEED    the shared table's clock against real time, 40 by default (timers and computer delays;
#              the people's turns run at the windows' own pace)
set -euo pipefail
cd "$(dirname "$0")/.."

usage() { echo "usage: scripts/shared-table.sh [SECONDS] [OUT] [SPEED]" >&2; exit 2; }
seconds=${1:-900}
speed=${3:-40}
case "$seconds" in '' | *[!0-9]*) usage ;; esac
case "$speed" in '' | *[!0-9]*) usage ;; esac
out=${2:-$(mktemp -d -t velmoran-shared.XXXXXX)}
mkdir -p "$out"
chmod 700 "$out"

. scripts/lib/debian-packages.sh
ensure_packages "shared table" xvfb xauth libgl1-mesa-dri imagemagick fonts-dejavu-core || true
for tool in Xvfb convert; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    echo "shared-table: $tool is needed and was not found (Debian: xvfb, imagemagick)" >&2
    exit 1
  fi
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
for project in src/Velmoran.Desktop src/Velmoran.RoomServer; do
  if ! dotnet build "$project" -c Release -nologo -v quiet >"$out/build.log" 2>&1; then
    cat "$out/build.log" >&2
    echo "shared-table: $project could not be built (the lines above say why)" >&2
    exit 1
  fi
done
game=src/Velmoran.Desktop/bin/Release/net10.0/Velmoran.Desktop
service=src/Velmoran.RoomServer/bin/Release/net10.0/Velmoran.RoomServer

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
port=$(free_port)
base=$(( 200 + RANDOM % 500 ))
pids=()
finish() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
}
trap finish EXIT

# The service on ports of its own, so that nothing else running on this machine is joined.
"$service" --RoomServer:Port="$port" --RoomServer:AdminPort="$(free_port)" --RoomServer:Cluster:SiloPort="$(free_port)" \
  --RoomServer:SharedTableClockSpeed="$speed" >"$out/service.log" 2>&1 &
pids+=($!)
for _ in $(seq 60); do
  grep -qs "Room service listening" "$out/service.log" && break
  sleep 0.5
done
if ! grep -qs "Room service listening" "$out/service.log"; then
  cat "$out/service.log" >&2
  echo "shared-table: the room service did not start (the lines above say why)" >&2
  exit 1
fi

start() {
  local name=$1 display=$2
  shift 2
  mkdir -p "$out/$name"
  Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$out/$name/xvfb.log" 2>&1 &
  pids+=($!)
  sleep 1
  DISPLAY=":$display" VELMORAN_SETTINGS_PATH="$out/$name/settings.db" VELMORAN_LOG_PATH="$out/$name/game.log" \
    VELMORAN_ADVERTS=0 ALSOFT_DRIVERS=null VELMORAN_ROOM_SERVER="http://127.0.0.1:$port" \
    "$game" --share-table "$name" --window 1280x720 --screenshot-dir "$out/$name" "$@" >"$out/$name/console.txt" 2>&1 &
  pids=("$!" "${pids[@]}")
}

start Ann "$base"
# The second window comes a little later, as a second player does, and finds the first one's table.
sleep 6
start Bea "$(( base + 1 ))" --drop-at-turn 2

# Until both windows have seen the game end, or the time is up.
for _ in $(seq "$seconds"); do
  if grep -qs "autoplay: game over" "$out/Ann/game.log" && grep -qs "autoplay: game over" "$out/Bea/game.log"; then
    sleep 2
    break
  fi
  sleep 1
done
finish
trap - EXIT

status=0
for name in Ann Bea; do
  echo "== $name"
  grep -E "autoplay:|Shared table|screen loaded: Shared" "$out/$name/game.log" | sed -E 's/^[^ ]+ //' || true
  grep -qs "autoplay: turn of" "$out/$name/game.log" || { echo "shared-table: $name played no turn" >&2; status=1; }
done

# The turns both windows logged must read the same: the same discard pile and scores at each version.
turns() { grep -oE "autoplay: turn of .*" "$out/$1/game.log" | sort -u; }
turns Ann >"$out/Ann/turns.txt"
turns Bea >"$out/Bea/turns.txt"
common=$(comm -12 "$out/Ann/turns.txt" "$out/Bea/turns.txt" | wc -l)
differ=$(join -j1 -o 1.1 <(sed -E 's/.* at (v[0-9]+):.*/\1 &/' "$out/Ann/turns.txt" | sort) \
  <(sed -E 's/.* at (v[0-9]+):.*/\1 &/' "$out/Bea/turns.txt" | sort) | wc -l)
echo "== turns seen by both windows: $common read the same; versions both logged: $differ"
if [ "$common" -eq 0 ] || [ "$common" -ne "$differ" ]; then
  echo "shared-table: the two windows do not agree on the turns both saw" >&2
  diff "$out/Ann/turns.txt" "$out/Bea/turns.txt" >&2 || true
  status=1
fi
grep -qs "taken back" "$out/Bea/game.log" || { echo "shared-table: Bea did not take her seat back" >&2; status=1; }

# Side by side, Ann left and Bea right: the first turns both saved, every 20th after them, the last
# and the end (each window keeps all of its own).
mkdir -p "$out/pairs"
n=0
last=""
for shot in "$out"/Ann/shared-v*.png "$out"/Ann/shared-end.png; do
  [ -e "$shot" ] && [ -e "$out/Bea/$(basename "$shot")" ] || continue
  n=$(( n + 1 ))
  last=$shot
  if [ "$n" -le 6 ] || [ $(( n % 20 )) -eq 0 ] || [ "$(basename "$shot")" = shared-end.png ]; then
    convert "$shot" "$out/Bea/$(basename "$shot")" +append "$out/pairs/$(basename "$shot")"
  fi
done
[ -n "$last" ] && convert "$last" "$out/Bea/$(basename "$last")" +append "$out/pairs/$(basename "$last")"
ls "$out/Bea"/shared-adrift.png "$out/Ann"/shared-end.png "$out/Bea"/shared-end.png 2>/dev/null || true
echo "pairs: $(ls "$out/pairs" | wc -l) in $out/pairs"
echo "logs and screenshots: $out"
exit $status
