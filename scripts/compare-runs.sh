# Shared by scripts/check-publish.sh and scripts/check-windows.sh (sourced, not run): the test scripts both play, the
# plain build both play them with, a headless run, and the comparison of two runs' folders and terminal output.

# Calls "$1 NAME ARGS..." for each test script: levels 1 to 3 by mouse and by keyboard, the shop, the wheel. The
# script paths are relative to the repository's root.
each_script() {
  local run=$1 scripts=tests/Salvo.Desktop.Tests/Scripts
  "$run" levels-by-mouse --input "$scripts/levels-1-to-3-mouse.txt" --frames 3700
  "$run" levels-by-keyboard --input "$scripts/levels-1-to-3-keyboard.txt" --frames 3700
  "$run" shop --level 2 --input "$scripts/shop-buy-and-select.txt" --frames 270
  "$run" wheel --level 3 --ads always --video-seconds 1 --input "$scripts/wheel-spin-and-collect.txt" --frames 690
}

# The plain build of the program (not trimmed, not compiled ahead of time), relative to the repository's root, and
# its build.
plain_program=src/Salvo.Desktop/bin/Release/net10.0/Salvo.Desktop
build_plain() {
  dotnet build src/Salvo.Desktop/Salvo.Desktop.csproj -c Release -nologo -v quiet >/dev/null
}

# Removes from the given files the one line that names where the program is.
drop_place() {
  sed -i '/values read from/d' "$@"
}

# run_headless DIR SEEN PROGRAM ARGS...: plays PROGRAM (a program or a function) headless with the data folder DIR,
# made here and passed to it as SEEN (the path as the program sees it), the seed of every check and ARGS; its terminal
# output goes to DIR.out, and the line that names where the program is is dropped from that and from its log.
run_headless() {
  local dir=$1 seen=$2 program=$3
  shift 3
  mkdir -p "$dir"
  "$program" --headless --data-dir "$seen" --seed 3 "$@" >"$dir.out" 2>&1
  drop_place "$dir/salvo.log" "$dir.out"
}

# compare NAME LEFT RIGHT [DIFF OPTIONS...]: prints "NAME: the same" when the folders LEFT and RIGHT hold the same
# files and LEFT.out and RIGHT.out (their terminal output) are the same, if there are both; else the start of the
# difference, and sets failed=1.
compare() {
  local name=$1 left=$2 right=$3
  shift 3
  local diffs="$left.diff"
  if diff -r "$@" "$left" "$right" >"$diffs" \
    && { [ ! -e "$left.out" ] && [ ! -e "$right.out" ] || diff "$@" "$left.out" "$right.out" >>"$diffs"; }; then
    echo "$name: the same"
  else
    echo "$name: the builds differ:" >&2
    head -20 "$diffs" >&2
    failed=1
  fi
}
