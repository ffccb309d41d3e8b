#!/usr/bin/env bash
# Makes the builds a player downloads, for Linux and for Windows on x86-64, each with the window library, the level
# files, the ad settings and the font beside the program, and the game's icon.
#
#   bash scripts/publish.sh [--out DIR] [--only linux|windows] [--folder-only]      # default DIR: dist; both builds
#
# --folder-only makes the folders alone, without the archives and the icon files: a build to play on this machine
# (scripts/play.sh makes one; the window draws its icon itself).
#
# Linux: DIR/salvo-linux-x64/ (start it with DIR/salvo-linux-x64/salvo) and DIR/salvo-linux-x64.tar.gz. One native
# program (compiled ahead of time with the .NET runtime inside; nothing to install but the window libraries of
# scripts/install-deps.sh), with a desktop entry (salvo.desktop) and its icons (icons/hicolor/NxN/apps/salvo.png,
# and salvo.png at 256 pixels). Building it needs a C toolchain (clang or gcc) for the native link.
#
# Windows: DIR/salvo-win-x64/ (start it with Salvo.exe) and DIR/salvo-win-x64.zip. The .NET runtime inside and the
# game compiled ahead of time to ReadyToRun images (native compilation does not build for Windows from here), the
# icon embedded in Salvo.exe. Zipped with zip where there is one, else with python3.
#
# The icons come from tools/Salvo.IconExport; a checkout without it builds both without icons and says so.
#
# The Linux build is trimmed, except for the game's own assemblies and the physics library, which are kept whole:
# the engine finds routines, calls by name and Java-side calls by method name, and the JSON store reads records
# outside its generated context by reflection (see src/Salvo.Desktop/Salvo.Desktop.csproj).
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  echo "usage: bash scripts/publish.sh [--out DIR] [--only linux|windows] [--folder-only]" >&2
  exit 2
}

out=dist
only=
folder_only=0
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    --only) only="$2"; shift 2 ;;
    --folder-only) folder_only=1; shift ;;
    *) usage ;;
  esac
done
case "$only" in
  "" | linux | windows) ;;
  *) usage ;;
esac
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icon at every size and as a Windows icon file, drawn by the game's own art code.
icons=
if [ "$folder_only" -eq 1 ]; then
  :
elif [ -f tools/Salvo.IconExport/Salvo.IconExport.csproj ]; then
  dotnet run --project tools/Salvo.IconExport -c Release -- "$work/icons" >/dev/null
  icons="$work/icons"
else
  echo "No tools/Salvo.IconExport in this checkout: the builds have no icon." >&2
fi

# Checks that a published folder has the program's files: $1 the folder, then the files beside the program.
check_folder() {
  local dir=$1 missing=0 f levels
  shift
  for f in "$@" Assets/DejaVuSans-Bold.ttf Assets/DejaVuFonts-LICENSE.txt content/ads.json; do
    if [ ! -e "$dir/$f" ]; then
      echo "The published build lacks $f." >&2
      missing=1
    fi
  done
  levels=$(find "$dir/levels" -name 'level[0-9][0-9].json' 2>/dev/null | wc -l)
  if [ "$levels" -ne 50 ]; then
    echo "The published build has $levels level files instead of 50." >&2
    missing=1
  fi
  [ "$missing" -eq 0 ] || exit 1
}

# Publishes the program for the runtime $1 into the folder $2, in place of that folder and the archive $3 of an
# earlier build; the further arguments go to dotnet publish.
publish_folder() {
  local rid=$1 dir=$2 archive=$3
  shift 3
  rm -rf "$dir" "$archive"
  # Always compiled from scratch: ahead-of-time images left over from a build with other settings can end up in the
  # new one and keep the program from starting.
  rm -rf src/Salvo.Desktop/obj/Release/*/"$rid"
  dotnet publish src/Salvo.Desktop/Salvo.Desktop.csproj -c Release -r "$rid" "$@" -p:DebugType=none \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false -nologo -v quiet -o "$dir"
  # Documentation files of the projects are not part of the download.
  rm -f "$dir"/*.xml
}

# Says the size of the folder $1 and, unless --folder-only made none, of its archive $2.
report() {
  local sizes="$1/ ($(du -sh "$1" | cut -f1))"
  [ "$folder_only" -eq 1 ] || sizes+=" and $2 ($(du -sh "$2" | cut -f1))"
  echo "$sizes"
}

publish_linux() {
  local name=salvo-linux-x64
  local dir="$out/$name" archive="$out/$name.tar.gz"
  # The native compiler links with clang where there is one, else with gcc.
  local linker=()
  if ! command -v clang >/dev/null 2>&1; then
    linker=(-p:CppCompilerAndLinker=gcc)
  fi
  publish_folder linux-x64 "$dir" "$archive" -p:PublishAot=true "${linker[@]}"

  # The program under the name a player types; the assembly keeps its own name.
  ln -sf Salvo.Desktop "$dir/salvo"

  # The desktop entry, and the icons in the layout of the icon theme folders (see the README for installing them).
  cat >"$dir/salvo.desktop" <<'ENTRY'
[Desktop Entry]
Type=Application
Name=Salvo
Comment=Aim the gun, fire a salvo of balls, clear the obstacles
Exec=salvo
Icon=salvo
Categories=Game;ArcadeGame;
Terminal=false
ENTRY
  local extra=()
  if [ -n "$icons" ]; then
    local png size
    # One salvo-N.png for each size the icon export draws.
    for png in "$icons"/salvo-*.png; do
      size=${png##*/salvo-}
      size=${size%.png}
      mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
      cp "$png" "$dir/icons/hicolor/${size}x${size}/apps/salvo.png"
    done
    cp "$icons/salvo-256.png" "$dir/salvo.png"
    extra=(salvo.png icons/hicolor/256x256/apps/salvo.png)
  fi
  check_folder "$dir" Salvo.Desktop libraylib.so salvo.desktop "${extra[@]}"

  [ "$folder_only" -eq 1 ] || tar -C "$out" -czf "$archive" "$name"
  report "$dir" "$archive"
}

publish_windows() {
  local name=salvo-win-x64
  local dir="$out/$name" archive="$out/$name.zip"
  local icon=()
  if [ -n "$icons" ]; then
    icon=(-p:ApplicationIcon="$icons/salvo.ico")
  fi
  # Self-contained and ReadyToRun; a window program that opens no console (see the project file).
  publish_folder win-x64 "$dir" "$archive" --self-contained -p:PublishReadyToRun=true "${icon[@]}"
  # The program under the name a player looks for; it finds Salvo.Desktop.dll, its runtime settings and its
  # dependency list by the name written inside it, not by its own.
  mv "$dir/Salvo.Desktop.exe" "$dir/Salvo.exe"
  check_folder "$dir" Salvo.exe Salvo.Desktop.dll raylib.dll

  if [ "$folder_only" -eq 0 ]; then
    if command -v zip >/dev/null 2>&1; then
      (cd "$out" && zip -qr "$name.zip" "$name")
    else
      (cd "$out" && python3 -m zipfile -c "$name.zip" "$name")
    fi
  fi
  report "$dir" "$archive"
}

[ "$only" = windows ] || publish_linux
[ "$only" = linux ] || publish_windows
