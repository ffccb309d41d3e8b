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
source scripts/compare-runs.sh
build_plain
native=dist/salvo-linux-x64/Salvo.Desktop
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

failed=0
check() {
  local name=$1
  shift
  run_headless "$work/$name-plain" "$work/$name-plain" "$plain_program" "$@"
  run_headless "$work/$name-native" "$work/$name-native" "$native" "$@"
  compare "$name" "$work/$name-plain" "$work/$name-native"
}

each_script check
exit $failed
