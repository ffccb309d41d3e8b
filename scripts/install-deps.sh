#!/usr/bin/env bash
# Installs the system libraries the game window needs (and, with --tests, the virtual screen used by
# the window tests and the tools they move the window and set the screen's resolution with). Debian or
# Ubuntu; uses sudo when not root. Does nothing for what is already there.
#
# scripts/play.sh runs it when the libraries are not where Debian keeps them, so it first asks the dynamic linker's
# cache (ldconfig -p, a few milliseconds) whether the libraries are there at all, and the package database (dpkg,
# some 0.1 s) only when one is missing. Any Linux with the libraries passes that first check, whatever its packages are called.
set -euo pipefail

# window_libraries: the libraries the window opens, by the names the linker knows them by.
source "$(dirname "$0")/window-libraries.sh"
ldconfig=$(command -v ldconfig || echo /sbin/ldconfig)
have=$("$ldconfig" -p 2>/dev/null || true)
present=1
for so in "${window_libraries[@]}"; do
  case "$have" in
    *"$so "*) ;;
    *) present=0 ;;
  esac
done
# Mesa's drivers (software OpenGL included) are loaded by path, not through the linker's cache.
compgen -G "/usr/lib*/*/dri/*_dri.so" >/dev/null || compgen -G "/usr/lib*/dri/*_dri.so" >/dev/null || present=0
if [ "${1:-}" = "--tests" ]; then
  command -v xvfb-run >/dev/null && command -v Xvfb >/dev/null && command -v xauth >/dev/null && command -v xdotool >/dev/null \
    && command -v xrdb >/dev/null && command -v xwd >/dev/null || present=0
fi
if [ "$present" -eq 1 ]; then
  exit 0
fi

want=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
if [ "${1:-}" = "--tests" ]; then
  # xdotool: the window tests resize and move the window as a window manager would; xrdb (x11-xserver-utils): they
  # set the screen's resolution to play a monitor scaled to 200 %; xwd (x11-apps): they read what a window shows.
  want+=(xvfb xauth xdotool x11-xserver-utils x11-apps)
fi
missing=()
for p in "${want[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if ! dpkg -s libasound2 >/dev/null 2>&1 && ! dpkg -s libasound2t64 >/dev/null 2>&1; then
  missing+=(asound)
fi
if [ ${#missing[@]} -eq 0 ]; then
  exit 0
fi
if ! command -v apt-get >/dev/null 2>&1; then
  echo "Please install: ${missing[*]} (no apt-get on this machine)" >&2
  exit 1
fi
sudo=""
[ "$(id -u)" -eq 0 ] || sudo="sudo"
$sudo apt-get update -qq
pkgs=()
for p in "${missing[@]}"; do
  if [ "$p" = asound ]; then
    if apt-cache show libasound2t64 >/dev/null 2>&1; then pkgs+=(libasound2t64); else pkgs+=(libasound2); fi
  else
    pkgs+=("$p")
  fi
done
DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${pkgs[@]}" >/dev/null
