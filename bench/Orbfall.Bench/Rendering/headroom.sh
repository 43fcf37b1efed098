#!/usr/bin/env bash
# Every figure of the speed goals in one run, each beside its reference, each window figure from
# references and game alternating ROUNDS times (default 3) inside its own measure, with the load
# average at every round:
#   - level 31 at 720x1280 and at 1080x1920, idle, the game uncapped against the bare reference
#     (and its scenery variant), CPU per frame beside the rates; level 31 falling, capped at 60,
#     with its longest frame (window-ratio.sh);
#   - level 0 uncapped against the scenery reference;
#   - the bonus level and the build scene with 100 carts, uncapped, against the scenery reference;
#   - without a window (the sim benchmark): the first chain and collapse of a process against a
#     warmed one, with the bytes a frame, and the level start (scene switch to the first frame,
#     the collection between scenes included), median of 15.
#   bash bench/Orbfall.Bench/Rendering/headroom.sh
# The full output of each measure goes to OUT (default a fresh temporary folder), the summary to stdout.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../../.." && pwd)"
out=${OUT:-$(mktemp -d)}
mkdir -p "$out"
export ROUNDS=${ROUNDS:-3}
echo "headroom run, $ROUNDS alternating rounds per measure, load average at the start $(cut -d' ' -f1-3 /proc/loadavg); full output in $out"

bash "$here/window-ratio.sh" 31 >"$out/level31-720.txt"
SIZE=1080x1920 bash "$here/window-ratio.sh" 31 >"$out/level31-1080.txt"
bash "$here/window-ratio.sh" 0 >"$out/level0-720.txt"
SCENE=BonusLevel bash "$here/window-ratio.sh" 0 >"$out/bonus-720.txt"
SCENE=BuildScene CARTS=100 bash "$here/window-ratio.sh" 0 >"$out/build100-720.txt"
dotnet run -c Release --project "$root/bench/Orbfall.Bench" -- sim 31 >"$out/sim31.txt"

# The summary lines of one measure (the rounds first, then the medians).
show() {
  echo
  echo "== $1"
  grep -E "^(round|level|scene|bare|scenery|game|ratio|warning)" "$2" | sed 's/^/  /'
}
show "level 31, 720x1280: uncapped / bare reference (goal >= 0.8); falling at 60, longest frame (goal <= 33 ms)" "$out/level31-720.txt"
show "level 31, 1080x1920: uncapped / bare reference (goal >= 0.8)" "$out/level31-1080.txt"
show "level 0, 720x1280: uncapped / scenery reference (goal >= 0.7)" "$out/level0-720.txt"
show "bonus level, 720x1280: uncapped / scenery reference (goal >= 0.8)" "$out/bonus-720.txt"
show "build scene with 100 carts, 720x1280: uncapped / scenery reference (goal >= 0.8)" "$out/build100-720.txt"
echo
echo "== without a window, level 31 (the first chain and collapse of the process against the warmed ones; goal: peak second <= 1.5 ms, 0 B a frame; level start median <= 15 ms)"
grep -E "cold|rehearsal|chain of|full collapse|level start|Tower:" "$out/sim31.txt" | sed 's/^/  /'
