#!/usr/bin/env bash
# Soak run of the autoplay bot without a window: simulated seconds per wall-clock second, the
# process's peak memory, the saved "Level" at the end and the bot's line for every level end.
#   bench/Orbfall.Bench/Level/autoplay.sh [FRAMES] [START_LEVEL]
set -euo pipefail
frames=${1:-20000}
start=${2:-0}
root=$(cd "$(dirname "$0")/../../.." && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
if [ "$start" != 0 ]; then
  sqlite3 "$data/settings.db" "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT); INSERT INTO settings VALUES ('Level', 0, $start, NULL);"
fi
/usr/bin/time -f "peak memory: %M KB" -o "$data/time.txt" \
  dotnet "$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll" \
  --autoplay --headless --frames "$frames" --seed 7 --data-dir "$data" >"$data/out.txt" 2>&1 || { tail -20 "$data/out.txt"; exit 1; }

grep -E "Bot: " "$data/orbfall.log" | sed 's/^.*Bot: /  /' || true
run=$(grep -E "Headless run" "$data/orbfall.log" | tail -1)
echo "$run" | sed 's/^.*Headless run/Headless run/'
sim=$(echo "$run" | sed -E 's/.*\(([0-9.]+) s simulated\) in ([0-9.]+) s.*/\1 \2/')
awk -v s="${sim% *}" -v w="${sim#* }" 'BEGIN { printf "simulated seconds per wall-clock second: %.1f\n", s / w }'
cat "$data/time.txt"
echo "saved Level: $(sqlite3 "$data/settings.db" "SELECT COALESCE((SELECT ivalue FROM settings WHERE key = 'Level'), 0)")"
