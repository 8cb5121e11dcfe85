#!/usr/bin/env bash
# Remakes the desktop game's pictures (src/Velmoran.Desktop/data/art, PNG, with manifest.txt) and
# sounds (src/Velmoran.Desktop/data/sound, WAV) from the code in tools/Velmoran.Art. Two runs give the
# same bytes. The pictures are lettered with the system's DejaVu Sans Bold; no font file is shipped.
#   scripts/make-art.sh          remake the files in place
#   scripts/make-art.sh --check  remake them in a temporary folder and say whether they match
set -euo pipefail
cd "$(dirname "$0")/.."

check=0
case "${1:-}" in
  "") ;;
  --check) check=1 ;;
  *) echo "usage: scripts/make-art.sh [--check]" >&2; exit 2 ;;
esac

if ! command -v dotnet >/dev/null 2>&1; then
  echo "make-art: the .NET 10 SDK (dotnet) is needed and was not found on PATH" >&2
  exit 1
fi
if ! command -v fc-match >/dev/null 2>&1; then
  echo "make-art: fc-match (fontconfig) is needed to find the font DejaVu Sans Bold; install fontconfig and fonts-dejavu-core" >&2
  exit 1
fi
# fc-match always answers with some font; only DejaVu Sans Bold itself will do.
font=$(fc-match -f '%{file}' 'DejaVu Sans:bold')
if [ "$(basename "$font")" != "DejaVuSans-Bold.ttf" ] || [ ! -f "$font" ]; then
  echo "make-art: the font DejaVu Sans Bold was not found (fontconfig offers '${font:-nothing}'); install fonts-dejavu-core" >&2
  exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build tools/Velmoran.Art -c Release -nologo -v quiet >/dev/null \
  || { echo "make-art: tools/Velmoran.Art does not build (run: dotnet build tools/Velmoran.Art)" >&2; exit 1; }

data=src/Velmoran.Desktop/data
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet tools/Velmoran.Art/bin/Release/net10.0/Velmoran.Art.dll --font "$font" --out "$work"

if [ "$check" -eq 1 ]; then
  if diff -r "$work/art" "$data/art" >/dev/null && diff -r "$work/sound" "$data/sound" >/dev/null; then
    echo "make-art: the committed pictures and sounds are what the tool makes"
    exit 0
  fi
  echo "make-art: the committed pictures and sounds differ from what the tool makes now:" >&2
  diff -rq "$work/art" "$data/art" >&2 || true
  diff -rq "$work/sound" "$data/sound" >&2 || true
  exit 1
fi

# Whole folders are replaced, so a picture the tool no longer makes does not linger.
mkdir -p "$data"
rm -rf "$data/art" "$data/sound"
mv "$work/art" "$data/art"
mv "$work/sound" "$data/sound"
echo "make-art: written to $data/art and $data/sound"
