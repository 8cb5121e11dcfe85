#!/usr/bin/env bash
# Opens Velmoran Rummy in a window. The game runs from a build published for this machine with its code
# compiled ahead of time (ReadyToRun), which starts much faster than one compiled as it runs; it is
# published on the first start and again whenever a source or build file has changed. Each time it is
# published, on Debian or Ubuntu and run as root, the script also installs what the window needs and is
# missing: the X and OpenGL libraries SDL opens, Mesa's drivers, a font, the sound library (MonoGame
# brings SDL and OpenAL themselves) and ffmpeg, which plays the tutorial video. Arguments go to the
# game, for example:
#   scripts/play.sh --window 1600x900
# (The headless runner keeps its own command: dotnet run --project src/Velmoran.Sim -c Release -- --help)
set -euo pipefail
cd "$(dirname "$0")/.."
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK (dotnet) is needed and was not found on PATH." >&2
  exit 1
fi

install_missing() {
  . scripts/lib/debian-packages.sh
  ensure_packages "the window" libx11-6 libxext6 libxcursor1 libxi6 libxrandr2 libxfixes3 libxss1 \
    libgl1 libgl1-mesa-dri fontconfig fonts-dejavu-core "libasound2t64|libasound2" ffmpeg || true
}

case "$(uname -m)" in
  x86_64 | amd64) arch=x64 ;;
  aarch64 | arm64) arch=arm64 ;;
  *) arch="" ;;
esac
case "$(uname -s)" in
  Linux) os=linux ;;
  Darwin) os=osx ;;
  *) os="" ;;
esac

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ -z "$arch" ] || [ -z "$os" ]; then
  # No ahead-of-time build for this machine: the game is built and run as it is.
  install_missing
  exec dotnet run --project src/Velmoran.Desktop -c Release -- "$@"
fi

out=src/Velmoran.Desktop/bin/Release/play-$os-$arch
stamp=$out.stamp

# Published again only when a source or build file is newer than the last publish, so a second start
# waits neither for the build's own checks nor for the package checks (made with each publish).
changed() {
  [ -x "$out/Velmoran.Desktop" ] && [ -f "$stamp" ] || return 0
  [ -n "$(find src \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ] && return 0
  [ -n "$(find Directory.Build.props Directory.Packages.props -newer "$stamp" -print -quit 2>/dev/null)" ]
}

if changed; then
  install_missing
  mkdir -p "$out"
  # The project publishes ReadyToRun code for the runtime named here (its packs come from NuGet on first use).
  if ! dotnet publish src/Velmoran.Desktop -c Release -r "$os-$arch" --self-contained false \
    -o "$out" -nologo -v quiet >"$out.log" 2>&1; then
    cat "$out.log" >&2
    echo "The game could not be built (the lines above say why)." >&2
    exit 1
  fi
  touch "$stamp"
fi
exec "$out/Velmoran.Desktop" "$@"
