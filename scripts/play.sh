#!/usr/bin/env bash
# Plays whole games of the single-player table headless and prints what happened.
# Arguments go to the runner, for example: scripts/play.sh --games 1000 --seed 1 --check
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed and was not found on PATH." >&2
  exit 1
fi
if [ "$#" -eq 0 ]; then
  set -- --games 10 --seed "$RANDOM"
fi
exec dotnet run --project src/Velmoran.Sim -c Release -- "$@"
