#!/usr/bin/env bash
# Checks the natively compiled build for players against the plain build: plays the test scripts (levels 1 to 3 by
# mouse and by keyboard, the shop, the wheel) headless with both, from the same empty folders and seed, and
# requires the same saves, preferences, statistics and log. The native build trims and compiles ahead of time, so
# this is where a reflection lookup it lost would show.
#
#   bash scripts/check-publish.sh [--no-publish]     # --no-publish: check the dist/ build already made
set -euo pipefail
cd "$(dirname "$0")/.."

if [ "${1:-}" != "--no-publish" ]; then
  bash scripts/publish.sh --only linux
fi
dotnet build src/Salvo.Desktop/Salvo.Desktop.csproj -c Release -nologo -v quiet >/dev/null
plain=src/Salvo.Desktop/bin/Release/net10.0/Salvo.Desktop
native=dist/salvo-linux-x64/Salvo.Desktop
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
source scripts/compare-runs.sh

failed=0
check() {
  local name=$1
  shift
  for build in plain native; do
    local program=$plain
    [ "$build" = native ] && program=$native
    mkdir -p "$work/$name-$build"
    "$program" --headless --data-dir "$work/$name-$build" --seed 3 "$@" >"$work/$name-$build.out" 2>&1
    drop_place "$work/$name-$build/salvo.log" "$work/$name-$build.out"
  done
  compare "$name" "$work/$name-plain" "$work/$name-native"
}

each_script check
exit $failed
