#!/usr/bin/env bash
# Frame rate of the desktop host drawing "BenchTower" (975 lit bubbles, 720x1280) for 10 s.
# Usage: bench/Orbfall.Bench/Rendering/tower-fps.sh [extra host flags]
# Uses DISPLAY when set; otherwise starts its own Xvfb on :58 and stops it afterwards.
set -euo pipefail
root="$(cd "$(dirname "$0")/../../.." && pwd)"
dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
host="$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll"
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :58 -screen 0 1280x1400x24 >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY=:58
  sleep 1
fi
data="$(mktemp -d)"
log="$data/out.log"
dotnet "$host" --scene BenchTower --frames 100000 --data-dir "$data" --seed 1 "$@" >"$log" 2>&1 &
host_pid=$!
for _ in $(seq 1 120); do
  if grep -q "frames per second over 10 s" "$log"; then break; fi
  if ! kill -0 "$host_pid" 2>/dev/null; then break; fi
  sleep 0.5
done
kill "$host_pid" 2>/dev/null || true
wait "$host_pid" 2>/dev/null || true
[ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
grep -E "frames per second" "$log" || { cat "$log"; exit 1; }
rm -rf "$data"
