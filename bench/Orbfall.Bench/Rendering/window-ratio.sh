#!/usr/bin/env bash
# The window benchmark of the largest tower: the bare Raylib-cs reference (bench/Orbfall.RaylibReference,
# the same bubbles as lit spheres, no game, capped at 60 frames per second) and the game on the same
# level, then the ratios: the game idle with the ball in hand, and the game while the whole tower falls
# (the A shortcut, pressed through xdotool), with its longest frame.
#   bench/Orbfall.Bench/Rendering/window-ratio.sh [LEVEL] [extra host flags]
# ROUNDS=N (default 3): reference and game alternate N times (ref, game, ref, game, ...) and the summary
# lines give the median of each figure, so a change of the machine's load between two runs does not
# decide the ratio; each round's own ratios come first.
# LOAD=N (default 0): N busy loops of our own run for the whole measure (started here, ended here by
# their process ids), so runs before and after a change can be compared under the same extra load.
# Uses DISPLAY when set; otherwise starts its own Xvfb on :58. Needs xdotool, sqlite3 and bc.
set -euo pipefail
level=${1:-31}
shift || true
rounds=${ROUNDS:-3}
load=${LOAD:-0}
root="$(cd "$(dirname "$0")/../../.." && pwd)"
dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
dotnet build "$root/bench/Orbfall.RaylibReference" -c Release -v q -nologo >/dev/null
host="$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll"
reference="$root/bench/Orbfall.RaylibReference/bin/Release/net10.0/Orbfall.RaylibReference.dll"
xvfb_pid=""
busy_pids=()
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :58 -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY=:58
  sleep 1
fi
export LIBGL_ALWAYS_SOFTWARE=${LIBGL_ALWAYS_SOFTWARE:-1}
work="$(mktemp -d)"
cleanup() {
  for p in "${busy_pids[@]}"; do kill "$p" 2>/dev/null || true; done
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq 1 "$load"); do
  bash -c 'while :; do :; done' &
  busy_pids+=($!)
done
[ "$load" -gt 0 ] && sleep 2

# CPU seconds of a process so far (its own threads and the software rasteriser's).
cpu() { awk -v hz="$(getconf CLK_TCK)" '{ printf "%.3f\n", ($14 + $15) / hz }' "/proc/$1/stat"; }
loadavg() { cut -d' ' -f1 /proc/loadavg; }

# The reference for one round: sets ref (frames per second) and ref_work (CPU ms per frame).
run_reference() {
  dotnet "$reference" --level "$level" >"$work/ref.txt" &
  local refpid=$!
  sleep 3
  local cpu0 t0 cpu1 t1
  cpu0=$(cpu "$refpid"); t0=$(date +%s.%N)
  sleep 6
  cpu1=$(cpu "$refpid"); t1=$(date +%s.%N)
  wait "$refpid"
  ref=$(sed -nE 's/^Reference: ([0-9.]+) frames per second.*/\1/p' "$work/ref.txt")
  # The reference's CPU per frame over those seconds, at its measured rate.
  ref_work=$(echo "($cpu1 - $cpu0) * 1000 / (($t1 - $t0) * $ref)" | bc -l)
}

# Physics steps per frame over a span: the mean, the most, and the share of frames with more than two.
steps() { awk -v a="$1" -v b="$2" '$1 >= a && $1 < b { n++; s += $3; if ($3 > m) m = $3; if ($3 > 2) k++ } END { printf "%.2f %d %.0f\n", s / n, m, 100 * k / n }' "$work/times.txt"; }
rate() { awk -v a="$1" -v b="$2" '$1 >= a && $1 < b { n++; if ($2 > m) m = $2; s += $2 } END { printf "%.1f %.0f\n", n / (b - a), m }' "$work/times.txt"; }

# The game for one round, consent already given, on the level; idle for 8 s once the tower stands,
# then the collapse. Sets idle, idle_max, fall, fall_max, game_work, the step figures and bubbles.
run_game() {
  shift_args=("$@")
  rm -f "$work/times.txt" "$work/orbfall.log" "$work/settings.db"
  sqlite3 "$work/settings.db" "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT); INSERT INTO settings VALUES ('GDPRApproved', 0, 1, NULL);"
  ORBFALL_FRAME_TIMES="$work/times.txt" dotnet "$host" --dev --level "$level" --frames 100000 --seed 1 --data-dir "$work" "${shift_args[@]}" >"$work/out.log" 2>&1 &
  local game=$!
  for _ in $(seq 1 120); do grep -q "Tower: .* bubbles built" "$work/orbfall.log" 2>/dev/null && break; sleep 0.25; done
  sleep 4 # the intro drop
  local idle_from idle_to fall_from fall_to cpu0 cpu1 window frames
  idle_from=$(date +%s.%N)
  cpu0=$(cpu "$game")
  sleep 8
  cpu1=$(cpu "$game")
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
  read -r idle idle_max < <(rate "$idle_from" "$idle_to")
  read -r fall fall_max < <(rate "$fall_from" "$fall_to")
  frames=$(awk -v a="$idle_from" -v b="$idle_to" '$1 >= a && $1 < b { n++ } END { print n }' "$work/times.txt")
  game_work=$(echo "($cpu1 - $cpu0) * 1000 / $frames" | bc -l)
  read -r idle_steps idle_steps_max idle_steps_over < <(steps "$idle_from" "$idle_to")
  read -r fall_steps fall_steps_max fall_steps_over < <(steps "$fall_from" "$fall_to")
  bubbles=$(grep -m1 -oE 'Tower: [0-9]+ bubbles' "$work/orbfall.log" | sed 's/Tower: //')
}

# The median of the numbers given (the mean of the middle two for an even count).
median() { printf "%s\n" "$@" | sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

refs=(); ref_works=(); idles=(); idle_maxes=(); falls=(); fall_maxes=(); game_works=()
idle_ratios=(); fall_ratios=(); cpu_ratios=(); loads=()
all_steps=(); all_steps_max=(); all_steps_over=(); all_fsteps=(); all_fsteps_max=(); all_fsteps_over=()
for round in $(seq 1 "$rounds"); do
  load_at=$(loadavg)
  run_reference
  run_game "$@"
  refs+=("$ref"); ref_works+=("$ref_work"); idles+=("$idle"); idle_maxes+=("$idle_max")
  falls+=("$fall"); fall_maxes+=("$fall_max"); game_works+=("$game_work"); loads+=("$load_at")
  idle_ratios+=("$(echo "$idle / $ref" | bc -l)"); fall_ratios+=("$(echo "$fall / $ref" | bc -l)")
  cpu_ratios+=("$(echo "$ref_work / $game_work" | bc -l)")
  all_steps+=("$idle_steps"); all_steps_max+=("$idle_steps_max"); all_steps_over+=("$idle_steps_over")
  all_fsteps+=("$fall_steps"); all_fsteps_max+=("$fall_steps_max"); all_fsteps_over+=("$fall_steps_over")
  [ "$rounds" -gt 1 ] && printf "round %d (load %s): reference %.1f, idle %.1f (ratio %.2f), falling %.1f (ratio %.2f, longest frame %s ms), CPU per frame %.1f / %.1f ms\n" \
    "$round" "$load_at" "$ref" "$idle" "${idle_ratios[-1]}" "$fall" "${fall_ratios[-1]}" "$fall_max" "$ref_work" "$game_work"
done

echo "level $level, $bubbles; $rounds round(s), medians; load average $(median "${loads[@]}") at the rounds' start, $load busy loops of our own"
printf "reference (bare Raylib-cs):  %6.1f frames per second\n" "$(median "${refs[@]}")"
printf "game idle, ball in hand:     %6.1f frames per second (longest frame %s ms), ratio %.2f\n" "$(median "${idles[@]}")" "$(median "${idle_maxes[@]}")" "$(median "${idle_ratios[@]}")"
printf "CPU per frame (all threads, the rasteriser's too; steady under load): reference %.1f ms, game idle %.1f ms, ratio %.2f\n" "$(median "${ref_works[@]}")" "$(median "${game_works[@]}")" "$(median "${cpu_ratios[@]}")"
printf "game while the tower falls:  %6.1f frames per second (longest frame %s ms), ratio %.2f\n" "$(median "${falls[@]}")" "$(median "${fall_maxes[@]}")" "$(median "${fall_ratios[@]}")"
printf "physics steps per frame: idle %s (at most %s, %s%% of frames over 2), falling %s (at most %s, %s%% over 2)\n" \
  "$(median "${all_steps[@]}")" "$(median "${all_steps_max[@]}")" "$(median "${all_steps_over[@]}")" "$(median "${all_fsteps[@]}")" "$(median "${all_fsteps_max[@]}")" "$(median "${all_fsteps_over[@]}")"
printf "longest falling frame over all rounds: %s ms\n" "$(printf "%s\n" "${fall_maxes[@]}" | sort -g | tail -1)"
