#!/usr/bin/env bash
# Makes the build a player downloads for Linux on x86-64: a self-contained folder (the .NET runtime included,
# nothing to install but the window libraries of scripts/install-deps.sh), compiled ahead of time (ReadyToRun, the
# program and the runtime as one composite image, so that the generic code they share is compiled too),
# with the level files, the ad settings and the font beside the program, and a .tar.gz of that folder.
#
#   bash scripts/publish.sh [--out DIR]      # default DIR: dist
#
# Gives DIR/salvo-linux-x64/ (start it with DIR/salvo-linux-x64/salvo) and DIR/salvo-linux-x64.tar.gz.
#
# Not trimmed: the engine finds routines and named calls by method name through reflection, the JSON store
# keeps a reflection path for records outside its build-time context, and the physics library reports trim
# warnings of its own; a trimmed build would need each of those proven safe, which no test covers.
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
dotnet publish src/Salvo.Desktop/Salvo.Desktop.csproj -c Release -r "$rid" --self-contained \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:DebugType=none -p:PublishDocumentationFile=false \
  -p:PublishReferencesDocumentationFiles=false -nologo -v quiet -o "$dir"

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
