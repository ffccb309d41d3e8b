#!/usr/bin/env bash
# Builds a start-up comparison and runs it on a virtual screen: the game's start to its first presented frame against
# the bare window's (bench/BareWindow), both built the same way, started in turn (see Program.cs).
#
#   bash bench/StartupTime/run.sh [--native] [StartupTime options: --runs N, --limit R, ...]
#
# Without --native: the plain Release build (what the tests and `dotnet run` start) against the bare window on the
# JIT, both from `dotnet build -c Release`. With --native: the build players get (scripts/publish.sh, natively
# compiled, into build/startup/salvo-linux-x64) against the bare window compiled the same way (dotnet publish with
# PublishAot, the same linker, into build/startup/bare-linux-x64); that build takes about a minute.
set -euo pipefail
cd "$(dirname "$0")/../.."

native=0
if [ "${1:-}" = --native ]; then
  native=1
  shift
fi

# Quiet builds: they print only their errors.
dotnet build bench/StartupTime -c Release -nologo -v quiet
args=()
if [ "$native" -eq 1 ]; then
  out=build/startup
  bash scripts/publish.sh --only linux --out "$out" --folder-only
  # As scripts/publish.sh links the game: with clang where there is one, else with gcc.
  linker=()
  if ! command -v clang >/dev/null 2>&1; then
    linker=(-p:CppCompilerAndLinker=gcc)
  fi
  rm -rf "$out/bare-linux-x64" bench/BareWindow/obj/Release/*/linux-x64
  dotnet publish bench/BareWindow -c Release -r linux-x64 -p:PublishAot=true "${linker[@]}" -p:DebugType=none \
    -nologo -v quiet -o "$out/bare-linux-x64"
  args=(--game "$out/salvo-linux-x64/Salvo.Desktop" --bare "$out/bare-linux-x64/BareWindow")
else
  dotnet build src/Salvo.Desktop -c Release -nologo -v quiet
  dotnet build bench/BareWindow -c Release -nologo -v quiet
fi
exec xvfb-run -a -s "-screen 0 1280x1200x24" dotnet bench/StartupTime/bin/Release/net10.0/StartupTime.dll "${args[@]}" "$@"
