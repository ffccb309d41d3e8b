#!/usr/bin/env bash
# Makes the build a player downloads for Linux on x86-64: one native program (compiled ahead of time with the
# .NET runtime inside; nothing to install but the window libraries of scripts/install-deps.sh), with the window
# library, the level files, the ad settings and the font beside it, and a .tar.gz of that folder. Building it
# needs a C toolchain (clang or gcc) for the native link.
#
#   bash scripts/publish.sh [--out DIR]      # default DIR: dist
#
# Gives DIR/salvo-linux-x64/ (start it with DIR/salvo-linux-x64/salvo) and DIR/salvo-linux-x64.tar.gz.
#
# Trimmed, except for the game's own assemblies and the physics library, which are kept whole: the engine finds
# routines, calls by name and Java-side calls by method name, and the JSON store reads records outside its
# generated context by reflection (see src/Salvo.Desktop/Salvo.Desktop.csproj).
set -euo pipefail
cd "$(dirname "$0")/.."

out=dist
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$2"; shift 2 ;;
    *) echo "usage: bash scripts/publish.sh [--out DIR]" >&2; exit 2 ;;
  esac
done

rid=linux-x64
name="salvo-$rid"
dir="$out/$name"
rm -rf "$dir" "$out/$name.tar.gz"
mkdir -p "$out"

# Always compiled from scratch: ahead-of-time images left over from a build with other settings can end up in the
# new one and keep the program from starting.
rm -rf src/Salvo.Desktop/obj/Release/*/"$rid"
# The native compiler links with clang where there is one, else with gcc.
linker=()
if ! command -v clang >/dev/null 2>&1; then
  linker=(-p:CppCompilerAndLinker=gcc)
fi
dotnet publish src/Salvo.Desktop/Salvo.Desktop.csproj -c Release -r "$rid" \
  -p:PublishAot=true "${linker[@]}" -p:DebugType=none -p:PublishDocumentationFile=false \
  -p:PublishReferencesDocumentationFiles=false -nologo -v quiet -o "$dir"
# Documentation files of the projects are not part of the download.
rm -f "$dir"/*.xml

# The program under the name a player types; the assembly keeps its own name.
ln -sf Salvo.Desktop "$dir/salvo"

missing=0
for f in Salvo.Desktop libraylib.so Assets/DejaVuSans-Bold.ttf Assets/DejaVuFonts-LICENSE.txt content/ads.json; do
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

tar -C "$out" -czf "$out/$name.tar.gz" "$name"
echo "$dir/ ($(du -sh "$dir" | cut -f1)) and $out/$name.tar.gz ($(du -sh "$out/$name.tar.gz" | cut -f1))"
