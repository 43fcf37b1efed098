#!/usr/bin/env bash
# The autoplay bot's record over the authored tower levels: each level played once from a fresh
# data directory with --level N, without a window, at each seed; the bot's first line for that
# level (won with the balls left, or lost) is its first try. The indices that bonus levels take
# (every fifth) are played with bonus levels switched off through the remote configuration, so
# every design is measured; the others run without a remote source. A headless run announces the
# remote answer at the frame that asked for it, so a level and seed give the same result on a
# busy machine as on a quiet one.
#   bench/Orbfall.Bench/Level/record.sh [FRAMES_PER_LEVEL] [SEEDS] [JOBS] [TSV_OUT]
#   SEEDS is a comma-separated list (default 7); JOBS runs at once (default 4); LEVELS=3,7,12 in the
#   environment plays only those level indices.
# Prints one table row per level and seed; with TSV_OUT also writes "level<TAB>seed<TAB>result<TAB>balls".
set -euo pipefail
frames=${1:-12000}
seeds=${2:-7}
jobs=${3:-4}
out=${4:-}
root=$(cd "$(dirname "$0")/../../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
count=$(ls "$root/src/Orbfall.Game/Content/levels"/level_*.png | wc -l)
echo '{"intPlayBonusLvl":"0"}' >"$work/remote.json"

play() {
  local i=$1 seed=$2 dir="$work/$1-$2"
  mkdir -p "$dir"
  local remote=()
  if (( i % 5 == 4 )); then remote=(--remote-config "$work/remote.json"); fi
  dotnet "$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll" \
    --autoplay --headless --frames "$frames" --seed "$seed" --level "$i" --data-dir "$dir" \
    "${remote[@]}" >/dev/null 2>&1 || true
  local line
  line=$(grep -m1 -E "Bot: level $i (won|lost)" "$dir/orbfall.log" | sed 's/^.*Bot: //' || true)
  echo "${line:-no result within $frames frames}" >"$work/$i-$seed.txt"
  rm -rf "$dir"
}

IFS=',' read -r -a seedList <<<"$seeds"
if [ -n "${LEVELS:-}" ]; then IFS=',' read -r -a levelList <<<"$LEVELS"; else levelList=($(seq 0 $((count - 1)))); fi
running=0
for i in "${levelList[@]}"; do
  for seed in "${seedList[@]}"; do
    play "$i" "$seed" &
    running=$((running + 1))
    if ((running >= jobs)); then wait -n; running=$((running - 1)); fi
  done
done
wait

won=0; total=0
[ -n "$out" ] && : >"$out"
printf "%-6s %-6s %-5s %s\n" "level" "seed" "try" "balls left"
for i in "${levelList[@]}"; do
  for seed in "${seedList[@]}"; do
    line=$(cat "$work/$i-$seed.txt")
    total=$((total + 1))
    if [[ $line == *won* ]]; then
      won=$((won + 1))
      balls=$(echo "$line" | sed -E 's/.*won, ([0-9]+) balls left.*/\1/')
      printf "%-6s %-6s %-5s %s\n" "$i" "$seed" "won" "$balls"
      [ -n "$out" ] && printf "%s\t%s\twon\t%s\n" "$i" "$seed" "$balls" >>"$out"
    else
      printf "%-6s %-6s %-5s %s\n" "$i" "$seed" "lost" "$(echo "$line" | sed -E 's/^level [0-9]+ //')"
      [ -n "$out" ] && printf "%s\t%s\tlost\t0\n" "$i" "$seed" >>"$out"
    fi
  done
done
echo "won on the first try: $won of $total"
