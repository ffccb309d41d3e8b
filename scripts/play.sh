#!/usr/bin/env bash
# Starts the game in a window. Options are passed on; see --help.
#
# Builds the program only when there is none yet or a source is newer than the last build (anything under src/
# outside bin/ and obj/, a folder whose files were added or removed included, and the build settings at the
# root), then starts the built program itself: asking the build whether it is up to date would cost every start
# some seconds. The program runs in the folder the script was started from, so relative paths given to it
# (--input, --screenshot, --data-dir) are read from there.
set -euo pipefail
# The repository's root, found with the shell's own commands: a start forks as little as it can.
here=$PWD
case "$0" in
  */*) cd "${0%/*}/.." ;;
  *) cd .. ;;
esac
root=$PWD
cd "$here"

bash "$root/scripts/install-deps.sh"

out="$root/src/Salvo.Desktop/bin/Release/net10.0"
program="$out/Salvo.Desktop"
# Touched when a build started by this script succeeds, with the time that build began: a source saved while it
# ran is newer, and is built at the next start.
stamp="$out/.play-built"

changed=""
if [ ! -x "$program" ] || [ ! -e "$stamp" ]; then
  changed="first start"
else
  changed=$(find "$root/src" "$root"/Directory.*.props "$root"/Directory.*.targets "$root/global.json" "$root/NuGet.config" \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null || true)
  [ -z "$changed" ] || changed="${changed#"$root/"} changed"
fi
if [ -n "$changed" ]; then
  echo "Building Salvo ($changed)…" >&2
  mkdir -p "$out"
  touch "$stamp.new"
  log=$(mktemp)
  if ! dotnet build "$root/src/Salvo.Desktop" -c Release -nologo -v quiet >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log" "$stamp.new"
    echo "The build failed (see above); nothing was started." >&2
    exit 1
  fi
  rm -f "$log"
  mv "$stamp.new" "$stamp"
fi

# The program looks for the .NET runtime in the usual places; one installed elsewhere (in the home folder, say)
# it finds through DOTNET_ROOT, set here to where the dotnet on the PATH lives.
if [ -z "${DOTNET_ROOT:-}" ] && [ ! -x /usr/share/dotnet/dotnet ] && [ ! -x /usr/lib/dotnet/dotnet ] \
  && [ ! -e /etc/dotnet/install_location ] && dotnet_path=$(command -v dotnet); then
  DOTNET_ROOT=$(readlink -f "$dotnet_path")
  DOTNET_ROOT=${DOTNET_ROOT%/*}
  export DOTNET_ROOT
fi
exec "$program" "$@"
