#!/usr/bin/env bash
# Checks the Windows build for players under Wine against the Linux build: plays the test scripts of
# scripts/check-publish.sh with the Linux build headless and with the Windows build headless and in its window
# (under a virtual screen), from the same empty folders and seed, and requires the same saves, preferences,
# statistics and log. Installs Wine (Debian's wine64) when it is missing. Not part of scripts/test.sh.
#
#   bash scripts/check-windows.sh [--no-publish]     # --no-publish: check the dist/ build already made
#
# What is left out of the comparison, beside the line that names where the program is:
# - line ends: Windows files and terminal lines end in CR LF;
# - in the window runs, the lines only a window writes (when its first frame was presented, its frame times, the
#   screenshot), the files only a window writes (the recording of the run, the caches of painted art and of the
#   font), and the terminal, where those lines also break up the runs of repeated lines the log folds into one.
set -euo pipefail
cd "$(dirname "$0")/.."

wine=/usr/lib/wine/wine64
wineserver=/usr/lib/wine/wineserver
if [ ! -x "$wine" ]; then
  echo "Wine is missing: installing Debian's wine64 package." >&2
  if ! { command -v apt-get >/dev/null 2>&1 && apt-get install -y wine64 >/dev/null; }; then
    echo "Could not install Wine: on Debian or Ubuntu, run 'sudo apt-get install wine64' and try again." >&2
    exit 1
  fi
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "xvfb-run is missing: run 'bash scripts/install-deps.sh --tests' first." >&2
  exit 1
fi

# Every Wine run takes place under one virtual screen: the first program Wine starts sets up its desktop on the
# display it finds, and a later window on another display could not be made.
if [ -z "${SALVO_CHECK_WINDOWS_SCREEN:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1920x1200x24" env SALVO_CHECK_WINDOWS_SCREEN=1 bash "$0" "$@"
fi

if [ "${1:-}" != "--no-publish" ]; then
  bash scripts/publish.sh --only windows
fi
source scripts/compare-runs.sh
# Built before the home folder below is set: the build keeps its packages in the real one.
build_plain
windows=dist/salvo-win-x64/Salvo.exe
work=$(mktemp -d)
# A Wine folder and a home of its own, with a sound device that plays to nowhere.
export HOME="$work/home" WINEPREFIX="$work/home/wine" WINEDEBUG=-all
mkdir -p "$HOME"
printf 'pcm.!default { type null }\n' >"$HOME/.asoundrc"
trap '"$wineserver" -k 2>/dev/null || true; rm -rf "$work"' EXIT
# Set up without a display and without Wine's own .NET and browser, which it would offer to download; its server
# then stops, so that the runs' one starts on the virtual screen.
if ! env -u DISPLAY WINEDLLOVERRIDES="mscoree,mshtml=" "$wine" wineboot -i >"$work/wineboot.out" 2>&1; then
  echo "Wine could not set up its folder:" >&2
  tail -5 "$work/wineboot.out" >&2
  exit 1
fi
"$wineserver" -k 2>/dev/null || true
"$wineserver" -w
# A program that fails is reported by its output, not held open by Wine's debugger.
"$wine" reg add 'HKLM\Software\Microsoft\Windows NT\CurrentVersion\AeDebug' /v Debugger /d '' /f >/dev/null 2>&1

# A path of this machine as the Windows program sees it (Wine's drive Z: is the root).
windows_path() {
  echo "Z:${1//\//\\}"
}

# The Windows build under Wine with the given arguments, stopped after 15 minutes.
windows_program() {
  timeout 900 "$wine" "$windows" "$@"
}

# The lines only a window writes.
drop_window_lines() {
  sed -i -e '/\[INFO \] First frame presented after /d' -e '/\[INFO \] Frames: /d' -e '/\[INFO \] Screenshot saved to /d' \
    -e '/\[WARN \] No sound device/d' "$@"
}

failed=0
check() {
  local name=$1
  shift
  local dir=$work/$name
  run_headless "$dir-linux" "$dir-linux" "$plain_program" "$@"
  run_headless "$dir-windows" "$(windows_path "$dir-windows")" windows_program "$@"
  mkdir -p "$dir-window"
  local shot=()
  if [ "$name" = shop ]; then
    # One look at the window, kept for whoever runs the check.
    shot=(--screenshot "$(windows_path "$PWD/dist/salvo-win-x64-shop.png")")
  fi
  windows_program --fps 0 --data-dir "$(windows_path "$dir-window")" --seed 3 "$@" "${shot[@]}" >"$dir-window.terminal" 2>&1
  drop_place "$dir-window/salvo.log"
  rm -f "$dir-window/last-run.input" "$dir-window/art-cache.bin" "$dir-window/font-atlas.bin"
  drop_window_lines "$dir-window/salvo.log"
  compare "$name, headless" "$dir-linux" "$dir-windows" --strip-trailing-cr
  # The window's folder against the Linux run's alone, without its terminal.
  cp -r "$dir-linux" "$dir-linux-files"
  compare "$name, in the window" "$dir-linux-files" "$dir-window" --strip-trailing-cr
}

rm -f dist/salvo-win-x64-shop.png
each_script check
if [ -e dist/salvo-win-x64-shop.png ]; then
  echo "The window at the end of the shop script: dist/salvo-win-x64-shop.png"
fi
exit $failed
