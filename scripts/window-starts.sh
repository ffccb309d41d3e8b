#!/usr/bin/env bash
# Starts the game in a window many times in a row, each under its own fresh virtual screen
# (xvfb-run -a), and reports how many starts ran their frames and exited 0. Catches start-up faults
# that show only now and then (a race with the virtual screen, a crash before the first frame).
# Not part of the test run: it takes a minute or two.
#
#   bash scripts/window-starts.sh [--starts N] [--load K] [--frames F]
#
#   --starts N   windowed starts (default 100)
#   --load K     keep K busy processes running meanwhile, to widen timing windows (default 0)
#   --frames F   frames each start runs before it quits (default 5)
#
# Exits 0 when every start succeeded. The output of failed starts is kept and its folder named.
set -euo pipefail
cd "$(dirname "$0")/.."

starts=100
load=0
frames=5
while [ $# -gt 0 ]; do
  case "$1" in
    --starts) starts="$2"; shift 2 ;;
    --load) load="$2"; shift 2 ;;
    --frames) frames="$2"; shift 2 ;;
    *) echo "usage: bash scripts/window-starts.sh [--starts N] [--load K] [--frames F]" >&2; exit 2 ;;
  esac
done

bash scripts/install-deps.sh --tests
# Built once: every start runs the same Release program, not a fresh build.
dotnet build src/Salvo.Desktop -c Release -nologo -v quiet >/dev/null
program=$(ls -d src/Salvo.Desktop/bin/Release/net*/ | head -n 1)Salvo.Desktop
if [ ! -x "$program" ]; then
  echo "The built program was not found at $program." >&2
  exit 1
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/salvo-starts-XXXXXX")
loaders=()
cleanup() {
  for pid in "${loaders[@]}"; do
    kill "$pid" 2>/dev/null || true
  done
  wait 2>/dev/null || true
}
trap cleanup EXIT
for ((k = 0; k < load; k++)); do
  yes >/dev/null &
  loaders+=("$!")
done

ok=0
failed=()
for ((i = 1; i <= starts; i++)); do
  run="$work/start-$i"
  mkdir -p "$run"
  rc=0
  timeout 120 xvfb-run -a "$program" --frames "$frames" --data-dir "$run/data" >"$run/output.txt" 2>&1 || rc=$?
  if [ "$rc" -eq 0 ]; then
    ok=$((ok + 1))
    rm -rf "$run"
  else
    echo "$rc" >"$run/exit-code"
    failed+=("$i (exit $rc)")
  fi
done

echo "window starts: $ok of $starts succeeded (load $load, $frames frames each)"
if [ ${#failed[@]} -gt 0 ]; then
  echo "failed: ${failed[*]}; their output is in $work"
  exit 1
fi
rmdir "$work"
