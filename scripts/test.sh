#!/usr/bin/env bash
# Runs every test: engine, game (headless) and desktop (one real window under a virtual screen).
# Installs the virtual screen and window libraries first when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh --tests
log=$(mktemp)
trap 'rm -f "$log"' EXIT
# Formatting and the code rules of .editorconfig: any drift fails the run before the tests.
if ! dotnet format Salvo.slnx --verify-no-changes; then
  echo "dotnet format found code to fix: run 'dotnet format Salvo.slnx' and commit the result" >&2
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
status=0
dotnet test Salvo.slnx -c Release 2>&1 | tee "$log" || status=$?
# One closing line over all test assemblies.
awk '/(Passed|Failed)! +- +Failed: /{ gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
