#!/usr/bin/env bash
# Fuzzes the service's message decoder with AFL++ through SharpFuzz, for a bounded time.
#   tests/Velmoran.Net.Fuzz/fuzz.sh [SECONDS]      (default 60)
# Needs afl++ (apt-get install afl++) and the SharpFuzz tool (dotnet tool install --global SharpFuzz.CommandLine).
# Findings land in WORK/out/default/crashes; replay them with an uninstrumented build:
#   dotnet tests/Velmoran.Net.Fuzz/bin/Release/net10.0/Velmoran.Net.Fuzz.dll --replay DIR
set -euo pipefail
cd "$(dirname "$0")"
seconds=${1:-60}
work=${FUZZ_WORK:-$(mktemp -d)}
bin="$work/bin"
dotnet publish -c Release -o "$bin" -nologo -v quiet
# Seeds first: the instrumented assembly runs only under afl-fuzz.
dotnet "$bin/Velmoran.Net.Fuzz.dll" --seeds "$work/in"
# Instrument the assembly that holds the decoder and the door checks.
sharpfuzz "$bin/Velmoran.RoomServer.dll"
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
timeout --signal=INT "$((seconds + 10))" afl-fuzz -V "$seconds" -i "$work/in" -o "$work/out" -t 5000 -m none \
  -- dotnet "$bin/Velmoran.Net.Fuzz.dll" || true
crashes=$(find "$work/out" -path '*crashes/id*' | wc -l)
echo "fuzzed ${seconds}s; $(find "$work/out" -path '*queue/id*' | wc -l) inputs in the queue; $crashes crashes (in $work/out)"
[ "$crashes" -eq 0 ]
