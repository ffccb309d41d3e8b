#!/usr/bin/env bash
# Runs every test: engine, game (headless) and desktop (one real window under a virtual screen).
# Installs the virtual screen and window libraries first when they are missing.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/install-deps.sh --tests
log=$(mktemp)
trap 'rm -f "$log"' EXIT
# The build enforces the layout (IDE0055) and code rules of .editorconfig as errors. What it cannot see of
# .editorconfig is checked here, in a moment: C# files end their lines with LF, end with one, and have no BOM.
bad=$(find src tests bench tools -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' -print0 |
  xargs -0 perl -0777 -ne 'print "$ARGV: CR line ends\n" if /\r/; print "$ARGV: no new line at the end\n" if length && !/\n\z/; print "$ARGV: byte order mark\n" if /\A\xEF\xBB\xBF/;')
if [ -n "$bad" ]; then
  echo "$bad" >&2
  echo "run 'dotnet format Salvo.slnx' and commit the result" >&2
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
status=0
dotnet test Salvo.slnx -c Release 2>&1 | tee "$log" || status=$?
if [ "$status" -ne 0 ] && ! grep -qE '(Passed|Failed)! +- +Failed: ' "$log"; then
  # Nothing ran: the build failed. Formatting is fixed by 'dotnet format Salvo.slnx'.
  echo "the build failed; for formatting errors (IDE0055) run 'dotnet format Salvo.slnx' and commit the result" >&2
  echo "0 passed, 1 failed, 0 skipped"
  exit "$status"
fi
# One closing line over all test assemblies.
awk '/(Passed|Failed)! +- +Failed: /{ gsub(",", ""); for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i+1); if ($i == "Passed:") p += $(i+1); if ($i == "Skipped:") s += $(i+1) } }
     END { printf "%d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$status"
