#!/usr/bin/env bash
# Checks a Linux release build as a player would run it: bash tools/release-check.sh [DIR]
# (DIR: artifacts/release/linux-x64 unless given). From another working directory and with the
# .NET SDK off PATH and DOTNET_ROOT unset:
#   --version prints the version;
#   with DISPLAY unset it says what it needs and exits with code 3, without crashing;
#   headless and started through a link, the bot plays and wins a level of the build's own levels,
#   with no error in the log and the physics solver sized;
#   with DISPLAY set, the window opens, plays by the bot and saves a screenshot;
# and that each build folder there (Linux, and Windows and macOS when made) holds its executable and
# libraries, the content read at run time, and no .pdb, .dbg or .xml file.
# Prints one line per check and exits non-zero when one fails.
set -uo pipefail
dir=$(cd "${1:-$(dirname "$0")/../artifacts/release/linux-x64}" && pwd) || { echo "release-check: no build folder"; exit 1; }
game="$dir/orbfall"
[ -x "$game" ] || { echo "release-check: $game is not there"; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cd "$work"
bare=(env -u DOTNET_ROOT -u DOTNET_HOST_PATH)
export PATH=/usr/bin:/bin
failed=0
check() { # status, name (the status first: the name's own substitutions would change $?)
  if [ "$1" -eq 0 ]; then echo "release-check: ok   $2"; else echo "release-check: FAIL $2"; failed=1; fi
}

# What each build folder holds: the executable, everything read at run time beside it, no symbols
# or documentation files. The Windows and macOS builds are checked the same way when they are there.
layout() { # label, folder, files that must be there...
  local label=$1 folder=$2; shift 2
  local missing=() stray what
  for f in "$@" content/translations.json content/levels/level_001.png content/fonts/DejaVuSans-Bold.ttf \
           content/fonts/NotoSansCJKjp-Bold-subset.otf content/fonts/LICENSE-NotoSansCJK.txt content/icon.png; do
    [ -e "$folder/$f" ] || missing+=("$f")
  done
  stray=$(find "$folder" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \) -printf '%P ' | head -c 200)
  what="everything there"
  [ ${#missing[@]} -eq 0 ] || what="missing ${missing[*]}"
  [ -z "$stray" ] || what="$what; stray $stray"
  [ ${#missing[@]} -eq 0 ] && [ -z "$stray" ]
  check $? "$label build: $what"
}
layout linux-x64 "$dir" orbfall libraylib.so libe_sqlite3.so orbfall.desktop orbfall.png
release=$(dirname "$dir")
[ -d "$release/win-x64" ] && layout win-x64 "$release/win-x64" orbfall.exe raylib.dll e_sqlite3.dll
[ -d "$release/osx-arm64/Orbfall.app" ] && layout osx-arm64 "$release/osx-arm64/Orbfall.app/Contents/MacOS" \
  orbfall libraylib.dylib libe_sqlite3.dylib ../Info.plist ../Resources/orbfall.icns

out=$("${bare[@]}" "$game" --version 2>&1)
[[ "$out" =~ ^Orbfall\ [0-9]+\.[0-9]+\.[0-9]+$ ]]; check $? "--version prints '$out'"

out=$(env -u DOTNET_ROOT -u DOTNET_HOST_PATH -u DISPLAY -u WAYLAND_DISPLAY "$game" --frames 5 --data-dir "$work/nodisplay" 2>&1); code=$?
[ "$code" -eq 3 ] && grep -q "needs a desktop session" <<<"$out"; check $? "without a display: exit $code, '$(head -1 <<<"$out")'"

# Through a link elsewhere, as the Debian package's /usr/bin/orbfall starts it: the levels must
# still be found beside the real executable.
mkdir -p "$work/bin" && ln -s "$game" "$work/bin/orbfall"
"${bare[@]}" "$work/bin/orbfall" --headless --autoplay --frames 6000 --seed 7 --level 1 --data-dir "$work/headless" >"$work/headless.out" 2>&1; code=$?
log="$work/headless/orbfall.log"
won=$(grep -c "Bot: level [0-9]* won" "$log" 2>/dev/null)
errors=$(grep -c "\[ERROR\]\|could not be sized\|built-in level" "$log" 2>/dev/null)
[ "$code" -eq 0 ] && [ "${won:-0}" -gt 0 ] && [ "${errors:-1}" -eq 0 ]
check $? "headless bot run through a link: exit $code, ${won:-0} levels won, ${errors:-?} errors or missing levels"
[ "$failed" -eq 0 ] || { grep "\[ERROR\]\|could not be sized\|built-in level" "$log" | head -5; tail -5 "$work/headless.out"; }

if [ -n "${DISPLAY:-}" ]; then
  LIBGL_ALWAYS_SOFTWARE=1 "${bare[@]}" "$game" --autoplay --fixed-frames --frames 900 --seed 7 --level 1 \
    --data-dir "$work/window" --screenshot "$work/shot.png" >"$work/window.out" 2>&1; code=$?
  wlog="$work/window/orbfall.log"
  [ "$code" -eq 0 ] && [ -s "$work/shot.png" ] && grep -q "Launch to level on screen" "$wlog" && ! grep -q "\[ERROR\]" "$wlog"
  check $? "window run: exit $code, $(grep -o 'Launch to level on screen: .*' "$wlog" 2>/dev/null || echo 'no level on screen')"
  [ "$code" -eq 0 ] || tail -5 "$work/window.out"
fi
exit $failed
