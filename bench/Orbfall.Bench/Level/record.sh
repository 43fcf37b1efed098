#!/usr/bin/env bash
# The autoplay bot's record over the authored levels: each level played once from a fresh data
# directory with --level N, without a window; the bot's first line for that level (won with the
# balls left, or lost) is its first try. Four levels run at a time.
#   bench/Orbfall.Bench/Level/record.sh [FRAMES_PER_LEVEL] [SEED]
set -euo pipefail
frames=${1:-12000}
seed=${2:-7}
root=$(cd "$(dirname "$0")/../../.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
count=$(ls "$root/src/Orbfall.Game/Content/levels"/level_*.png | wc -l)

play() {
  local i=$1 dir="$work/$1"
  mkdir -p "$dir"
  dotnet "$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll" \
    --autoplay --headless --frames "$frames" --seed "$seed" --level "$i" --data-dir "$dir" >/dev/null 2>&1 || true
  local line
  line=$(grep -m1 -E "Bot: level $i (won|lost)" "$dir/orbfall.log" | sed 's/^.*Bot: //' || true)
  echo "$i|${line:-no result within $frames frames}" >"$work/$i.txt"
}

for ((i = 0; i < count; i++)); do
  play "$i" &
  if (( (i + 1) % 4 == 0 )); then wait; fi
done
wait

won=0
printf "%-6s %-5s %s\n" "level" "try" "balls left"
for ((i = 0; i < count; i++)); do
  IFS='|' read -r n line <"$work/$i.txt"
  if [[ $line == *won* ]]; then
    won=$((won + 1))
    printf "%-6s %-5s %s\n" "$n" "won" "$(echo "$line" | sed -E 's/.*won, ([0-9]+) balls left.*/\1/')"
  else
    printf "%-6s %-5s %s\n" "$n" "lost" "$(echo "$line" | sed -E 's/^level [0-9]+ //')"
  fi
done
echo "won on the first try: $won of $count"
