#!/usr/bin/env bash
# The window benchmark of the largest tower: the bare Raylib-cs reference (bench/Orbfall.RaylibReference,
# the same bubbles as lit spheres, no game, capped at 60 frames per second) and the game on the same
# level, back to back, then the ratios: the game idle with the ball in hand, and the game while the
# whole tower falls (the A shortcut, pressed through xdotool), with its longest frame.
#   bench/Orbfall.Bench/Rendering/window-ratio.sh [LEVEL] [extra host flags]
# Uses DISPLAY when set; otherwise starts its own Xvfb on :58. Needs xdotool.
set -euo pipefail
level=${1:-31}
shift || true
root="$(cd "$(dirname "$0")/../../.." && pwd)"
dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
dotnet build "$root/bench/Orbfall.RaylibReference" -c Release -v q -nologo >/dev/null
host="$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll"
reference="$root/bench/Orbfall.RaylibReference/bin/Release/net10.0/Orbfall.RaylibReference.dll"
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :58 -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY=:58
  sleep 1
fi
export LIBGL_ALWAYS_SOFTWARE=${LIBGL_ALWAYS_SOFTWARE:-1}
work="$(mktemp -d)"
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

# CPU seconds of a process so far (its own threads and the software rasteriser's).
cpu() { awk -v hz="$(getconf CLK_TCK)" '{ printf "%.3f\n", ($14 + $15) / hz }' "/proc/$1/stat"; }

dotnet "$reference" --level "$level" >"$work/ref.txt" &
refpid=$!
sleep 3
ref_cpu0=$(cpu "$refpid"); ref_t0=$(date +%s.%N)
sleep 6
ref_cpu1=$(cpu "$refpid"); ref_t1=$(date +%s.%N)
wait "$refpid"
ref=$(sed -nE 's/^Reference: ([0-9.]+) frames per second.*/\1/p' "$work/ref.txt")
# The reference's CPU per frame over those seconds, at its measured rate.
ref_work=$(echo "($ref_cpu1 - $ref_cpu0) * 1000 / (($ref_t1 - $ref_t0) * $ref)" | bc -l)

# The game, consent already given, on the level; idle for 8 s once the tower stands, then the collapse.
sqlite3 "$work/settings.db" "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT); INSERT INTO settings VALUES ('GDPRApproved', 0, 1, NULL);"
ORBFALL_FRAME_TIMES="$work/times.txt" dotnet "$host" --level "$level" --frames 100000 --seed 1 --data-dir "$work" "$@" >"$work/out.log" 2>&1 &
game=$!
for _ in $(seq 1 120); do grep -q "Tower: .* bubbles built" "$work/orbfall.log" 2>/dev/null && break; sleep 0.25; done
sleep 4 # the intro drop
idle_from=$(date +%s.%N)
game_cpu0=$(cpu "$game")
sleep 8
game_cpu1=$(cpu "$game")
idle_to=$(date +%s.%N)
window=$(xdotool search --name '^Orbfall$' | head -1)
xdotool windowfocus --sync "$window" 2>/dev/null || true
# Held for a moment: a press and release inside one frame would never read as down.
xdotool keydown a; sleep 0.15; xdotool keyup a
fall_from=$(date +%s.%N)
sleep 5
fall_to=$(date +%s.%N)
# A termination request ends the run in order, so the host writes the frame times.
kill -TERM "$game" 2>/dev/null || true
for _ in $(seq 1 40); do kill -0 "$game" 2>/dev/null || break; sleep 0.25; done
wait "$game" 2>/dev/null || true
if [ ! -s "$work/times.txt" ]; then echo "no frame times (did the game start?)"; tail -5 "$work/out.log"; exit 1; fi

# Physics steps per frame over a span: the mean, the most, and the share of frames with more than two.
steps() { awk -v a="$1" -v b="$2" '$1 >= a && $1 < b { n++; s += $3; if ($3 > m) m = $3; if ($3 > 2) k++ } END { printf "%.2f %d %.0f\n", s / n, m, 100 * k / n }' "$work/times.txt"; }
rate() { awk -v a="$1" -v b="$2" '$1 >= a && $1 < b { n++; if ($2 > m) m = $2; s += $2 } END { printf "%.1f %.0f\n", n / (b - a), m }' "$work/times.txt"; }
read -r idle idle_max < <(rate "$idle_from" "$idle_to")
read -r fall fall_max < <(rate "$fall_from" "$fall_to")
echo "level $level, $(grep -m1 -oE 'Tower: [0-9]+ bubbles' "$work/orbfall.log" | sed 's/Tower: //')"
printf "reference (bare Raylib-cs):  %6.1f frames per second\n" "$ref"
printf "game idle, ball in hand:     %6.1f frames per second (longest frame %s ms), ratio %.2f\n" "$idle" "$idle_max" "$(echo "$idle / $ref" | bc -l)"
frames=$(awk -v a="$idle_from" -v b="$idle_to" '$1 >= a && $1 < b { n++ } END { print n }' "$work/times.txt")
game_work=$(echo "($game_cpu1 - $game_cpu0) * 1000 / $frames" | bc -l)
printf "CPU per frame (all threads, the rasteriser's too; steady under load): reference %.1f ms, game idle %.1f ms, ratio %.2f\n" "$ref_work" "$game_work" "$(echo "$ref_work / $game_work" | bc -l)"
printf "game while the tower falls:  %6.1f frames per second (longest frame %s ms), ratio %.2f\n" "$fall" "$fall_max" "$(echo "$fall / $ref" | bc -l)"
read -r idle_steps idle_steps_max idle_steps_over < <(steps "$idle_from" "$idle_to")
read -r fall_steps fall_steps_max fall_steps_over < <(steps "$fall_from" "$fall_to")
printf "physics steps per frame: idle %s (at most %s, %s%% of frames over 2), falling %s (at most %s, %s%% over 2)\n" \
  "$idle_steps" "$idle_steps_max" "$idle_steps_over" "$fall_steps" "$fall_steps_max" "$fall_steps_over"
