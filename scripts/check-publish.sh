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
  bash scripts/publish.sh
fi
dotnet build src/Salvo.Desktop/Salvo.Desktop.csproj -c Release -nologo -v quiet >/dev/null
plain=src/Salvo.Desktop/bin/Release/net10.0/Salvo.Desktop
native=dist/salvo-linux-x64/Salvo.Desktop
scripts=tests/Salvo.Desktop.Tests/Scripts
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

failed=0
check() {
  local name=$1
  shift
  for build in plain native; do
    local program=$plain
    [ "$build" = native ] && program=$native
    mkdir -p "$work/$name-$build"
    "$program" --headless --data-dir "$work/$name-$build" --seed 3 "$@" >"$work/$name-$build.out" 2>&1
    # The one line that names where the program is.
    sed -i '/values read from/d' "$work/$name-$build/salvo.log" "$work/$name-$build.out"
  done
  if diff -r "$work/$name-plain" "$work/$name-native" >"$work/$name.diff" && diff "$work/$name-plain.out" "$work/$name-native.out" >>"$work/$name.diff"; then
    echo "$name: the same"
  else
    echo "$name: the builds differ:" >&2
    head -20 "$work/$name.diff" >&2
    failed=1
  fi
}

check levels-by-mouse --input "$scripts/levels-1-to-3-mouse.txt" --frames 3700
check levels-by-keyboard --input "$scripts/levels-1-to-3-keyboard.txt" --frames 3700
check shop --level 2 --input "$scripts/shop-buy-and-select.txt" --frames 270
check wheel --level 3 --ads always --video-seconds 1 --input "$scripts/wheel-spin-and-collect.txt" --frames 690
exit $failed
