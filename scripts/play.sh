#!/usr/bin/env bash
# Starts the game in a window. Options are passed on; see --help.
#
# Plays the natively compiled program, the one the Linux download has (scripts/publish.sh), built into build/play:
# it opens its window in about the time any program on the window library takes. That build needs a C compiler
# (clang or gcc) for its link and about a minute; without one, or off x86-64, the plain build is played, which
# starts in about twice that time.
#
# Builds only when there is no program yet or a source is newer than the last build (anything under src/ outside
# bin/ and obj/, a folder whose files were added or removed included, and the build settings at the root), saying
# so in one line, then starts the built program itself: asking the build whether it is up to date would cost every
# start some seconds. The program runs in the folder the script was started from, so relative paths given to it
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

# The window's libraries (scripts/window-libraries.sh), looked for where Debian and Ubuntu keep them with the shell's
# own tests; when one is not there, or on another layout, install-deps.sh asks the linker's cache and installs what
# is missing.
source "$root/scripts/window-libraries.sh"
have_libraries() {
  local so dir="/usr/lib/${HOSTTYPE:-}-linux-gnu"
  for so in "${window_libraries[@]}"; do
    [ -e "$dir/$so" ] || return 1
  done
  compgen -G "$dir/dri/*_dri.so" >/dev/null
}
have_libraries || bash "$root/scripts/install-deps.sh"

if [ "${HOSTTYPE:-}" = x86_64 ] && { command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1; }; then
  kind="natively compiled, about a minute"
  program="$root/build/play/salvo-linux-x64/Salvo.Desktop"
  build=(bash "$root/scripts/publish.sh" --only linux --out "$root/build/play" --folder-only)
  # Beside the build's folder, which the build makes anew.
  stamp="$root/build/play/.built"
else
  kind="plain build: no C compiler for the native one"
  out="$root/src/Salvo.Desktop/bin/Release/net10.0"
  program="$out/Salvo.Desktop"
  build=(dotnet build "$root/src/Salvo.Desktop" -c Release -nologo -v quiet)
  stamp="$out/.play-built"
fi
# The stamp is touched when a build started here succeeds, with the time that build began: a source saved while it
# ran is newer, and is built at the next start.

changed=""
if [ ! -x "$program" ] || [ ! -e "$stamp" ]; then
  changed="first start"
else
  changed=$(find "$root/src" "$root"/Directory.*.props "$root"/Directory.*.targets "$root/global.json" "$root/NuGet.config" \
    \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit 2>/dev/null || true)
  [ -z "$changed" ] || changed="${changed#"$root/"} changed"
fi
if [ -n "$changed" ]; then
  echo "Building Salvo ($changed; $kind)…" >&2
  mkdir -p "${stamp%/*}"
  touch "$stamp.new"
  log=$(mktemp)
  if ! (cd "$root" && "${build[@]}") >"$log" 2>&1; then
    cat "$log" >&2
    rm -f "$log" "$stamp.new"
    echo "The build failed (see above); nothing was started." >&2
    exit 1
  fi
  rm -f "$log"
  mv "$stamp.new" "$stamp"
fi

# The plain build looks for the .NET runtime in the usual places; one installed elsewhere (in the home folder, say)
# it finds through DOTNET_ROOT, set here to where the dotnet on the PATH lives.
if [ -z "${DOTNET_ROOT:-}" ] && [ ! -x /usr/share/dotnet/dotnet ] && [ ! -x /usr/lib/dotnet/dotnet ] \
  && [ ! -e /etc/dotnet/install_location ] && dotnet_path=$(command -v dotnet); then
  DOTNET_ROOT=$(readlink -f "$dotnet_path")
  DOTNET_ROOT=${DOTNET_ROOT%/*}
  export DOTNET_ROOT
fi
exec "$program" "$@"
