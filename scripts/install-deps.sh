#!/usr/bin/env bash
# Installs the system libraries the game window needs (and, with --tests, the virtual screen used by
# the window test). Debian or Ubuntu; uses sudo when not root. Does nothing for what is already there.
set -euo pipefail
want=(libgl1 libgl1-mesa-dri libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
if [ "${1:-}" = "--tests" ]; then
  want+=(xvfb xauth)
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
