#!/usr/bin/env bash
# Builds everything with warnings as errors, runs every test project, then plays 200 checked games
# headless. Ends with one line "N passed, N failed" counted from the test results.
set -uo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed and was not found on PATH." >&2
  echo "0 passed, 1 failed"
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Nothing a test run does may touch the player's own statistics or log.
export VELMORAN_SETTINGS_PATH="$work/settings.db" VELMORAN_LOG_PATH="$work/velmoran.log"
results="$work/results"
status=0

dotnet build Velmoran.slnx -c Release -warnaserror -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

dotnet test Velmoran.slnx -c Release --no-build --nologo \
  --logger "trx" --results-directory "$results" || status=1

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
