#!/usr/bin/env bash
# Builds everything with warnings as errors, runs every test project (the desktop's among them, with its
# smoke test in a real window under Xvfb), then plays 200 checked games headless. Ends with one line
# "N passed, N failed" counted from the test results. As root on Debian or Ubuntu it first installs the
# window tests' tools (and ffmpeg, for the tutorial video) where they are missing; without them those
# tests are skipped and count as neither.
# VELMORAN_UPDATE_SCREENSHOTS=1 copies the smoke test's screenshots to docs/screenshots for the README.
# The window tests (Xvfb, real time) carry the trait Category=Window; between full runs, the rest runs in
# seconds with: dotnet test Velmoran.slnx -c Release --filter "Category!=Window"
set -uo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed and was not found on PATH." >&2
  echo "0 passed, 1 failed"
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

. scripts/lib/debian-packages.sh
if ! ensure_packages "the window tests" xvfb xauth libgl1-mesa-dri xdotool imagemagick fonts-dejavu-core fontconfig \
  libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3 libgl1 ffmpeg; then
  echo "--- the window tests whose tools are missing will be skipped (they count as neither passed nor failed)"
fi
if ! ensure_packages "the Redis clustering tests" redis-server; then
  echo "--- the Redis clustering tests will be skipped (they count as neither passed nor failed)"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Nothing a test run does may touch the player's own statistics or log.
export VELMORAN_SETTINGS_PATH="$work/settings.db" VELMORAN_LOG_PATH="$work/velmoran.log"
results="$work/results"
status=0

dotnet build Velmoran.slnx -c Release -warnaserror -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

dotnet test Velmoran.slnx -c Release --no-build --nologo \
  --logger "trx" --results-directory "$results" || status=1

if [ "${VELMORAN_UPDATE_SCREENSHOTS:-}" = 1 ]; then
  for shot in main-menu table hand-end statistics advert refused-meld drag-targets hand-end-panel game-end leave-dialog settings-window four-colour-table four-colour-melds keyboard-focus menu-focus crew-at-table lost-connection; do
    if [ -f "test-results/screenshots/$shot.png" ]; then
      mkdir -p docs/screenshots
      # The README's copies at 1280 x 720 keep the repository small.
      if command -v convert >/dev/null 2>&1; then
        convert "test-results/screenshots/$shot.png" -resize 1280x720 -strip "docs/screenshots/$shot.png"
      else
        cp "test-results/screenshots/$shot.png" "docs/screenshots/$shot.png"
      fi
    fi
  done
fi

echo "--- 200 whole games under invariant checks"
dotnet src/Velmoran.Sim/bin/Release/net10.0/Velmoran.Sim.dll --games 200 --seed 20261223 --check || status=1

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
if [ "$passed" -eq 0 ]; then
  status=1
fi
echo "$passed passed, $failed failed"
exit $status
