#!/usr/bin/env bash
# The autoplay bot's record over the authored tower levels: each level played once from a fresh
# data directory with --level N, without a window, at each seed and for each player model
# (--player); the bot's first line for that level (won with the balls left, or lost) is its first
# try, and the run stops there. The indices that bonus levels take
# (every fifth) are played with bonus levels switched off through the remote configuration, so
# every design is measured; the others run without a remote source. A headless run announces the
# remote answer at the frame that asked for it, so a level and seed give the same result on a
# busy machine as on a quiet one.
#   bench/Orbfall.Bench/Level/record.sh [FRAMES_PER_LEVEL] [SEEDS] [JOBS] [TSV_OUT] [MODELS]
#   SEEDS is a comma-separated list (default 7); JOBS runs at once (default 4); MODELS a
#   comma-separated list of novice, casual, expert, perfect (default perfect); LEVELS=3,7,12 in the
#   environment plays only those level indices.
# Prints one table row per model, level and seed; with TSV_OUT also writes
# "level<TAB>seed<TAB>result<TAB>balls<TAB>model".
set -euo pipefail
frames=${1:-12000}
seeds=${2:-7}
jobs=${3:-4}
out=${4:-}
models=${5:-perfect}
root=$(cd "$(dirname "$0")/../../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
count=$(ls "$root/src/Orbfall.Game/Content/levels"/level_*.png | wc -l)
echo '{"intPlayBonusLvl":"0"}' >"$work/remote.json"

play() {
  local model=$1 i=$2 seed=$3 dir="$work/$1-$2-$3"
  mkdir -p "$dir"
  local remote=()
  if (( i % 5 == 4 )); then remote=(--remote-config "$work/remote.json"); fi
  dotnet "$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll" \
    --autoplay --player "$model" --headless --frames "$frames" --seed "$seed" --level "$i" --data-dir "$dir" \
    "${remote[@]}" >/dev/null 2>&1 &
  local pid=$! pattern="Bot: level $i (won|lost)"
  # The first try is all the record needs: stop the run once the bot has logged it.
  while kill -0 "$pid" 2>/dev/null; do
    if grep -q -E "$pattern" "$dir/orbfall.log" 2>/dev/null; then kill "$pid" 2>/dev/null || true; break; fi
    sleep 0.2
  done
  wait "$pid" 2>/dev/null || true
  local line
  line=$(grep -m1 -E "$pattern" "$dir/orbfall.log" | sed 's/^.*Bot: //' || true)
  echo "${line:-no result within $frames frames}" >"$work/$model-$i-$seed.txt"
  rm -rf "$dir"
}

IFS=',' read -r -a seedList <<<"$seeds"
IFS=',' read -r -a modelList <<<"$models"
if [ -n "${LEVELS:-}" ]; then IFS=',' read -r -a levelList <<<"$LEVELS"; else levelList=($(seq 0 $((count - 1)))); fi
running=0
for model in "${modelList[@]}"; do
  for i in "${levelList[@]}"; do
    for seed in "${seedList[@]}"; do
      play "$model" "$i" "$seed" &
      running=$((running + 1))
      if ((running >= jobs)); then wait -n; running=$((running - 1)); fi
    done
  done
done
wait

[ -n "$out" ] && : >"$out"
printf "%-8s %-6s %-6s %-5s %s\n" "model" "level" "seed" "try" "balls left"
for model in "${modelList[@]}"; do
  won=0; total=0
  for i in "${levelList[@]}"; do
    for seed in "${seedList[@]}"; do
      line=$(cat "$work/$model-$i-$seed.txt")
      total=$((total + 1))
      if [[ $line == *won* ]]; then
        won=$((won + 1))
        balls=$(echo "$line" | sed -E 's/.*won, ([0-9]+) balls left.*/\1/')
        printf "%-8s %-6s %-6s %-5s %s\n" "$model" "$i" "$seed" "won" "$balls"
        [ -n "$out" ] && printf "%s\t%s\twon\t%s\t%s\n" "$i" "$seed" "$balls" "$model" >>"$out"
      else
        printf "%-8s %-6s %-6s %-5s %s\n" "$model" "$i" "$seed" "lost" "$(echo "$line" | sed -E 's/^level [0-9]+ //')"
        [ -n "$out" ] && printf "%s\t%s\tlost\t0\t%s\n" "$i" "$seed" "$model" >>"$out"
      fi
    done
  done
  echo "$model won on the first try: $won of $total"
done
