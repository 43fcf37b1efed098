#!/usr/bin/env bash
# The window benchmark: the game uncapped (--target-fps 0) against the bare Raylib-cs reference
# (bench/Orbfall.RaylibReference: the same bubbles, the fastest drawing of their look) and against
# its scenery variant (the same plus sky, ground disc and HUD text), in the same window size, with
# the CPU milliseconds per frame of every process beside its frame rate; then the game capped at 60
# while the whole tower falls (the A shortcut, pressed through xdotool), with its longest frame.
#   bench/Orbfall.Bench/Rendering/window-ratio.sh [LEVEL] [extra host flags]
# SIZE=WxH (default 720x1280): the window size of game and references alike.
# ROUNDS=N (default 3): the references and the game alternate N times in one run, and the summary
# gives the median of each figure and of each round's ratios, so a change of the machine's load
# between two runs does not decide a ratio; each round's own figures come first, with the load average.
# LOAD=N (default 0): N busy loops of our own run for the whole measure (started here, ended here by
# their process ids), so runs before and after a change can be compared under the same extra load.
# SCENE=NAME: measure that scene instead of a level (BonusLevel, BuildScene; CARTS=N gives the build
# scene N carts); the ratio is then against the scenery reference, and nothing falls.
# Uses DISPLAY when set; otherwise starts its own Xvfb on :58. Needs xdotool, sqlite3 and bc.
set -euo pipefail
level=${1:-31}
shift || true
rounds=${ROUNDS:-3}
load=${LOAD:-0}
size=${SIZE:-720x1280}
scene=${SCENE:-}
carts=${CARTS:-0}
width=${size%x*}
height=${size#*x}
root="$(cd "$(dirname "$0")/../../.." && pwd)"
dotnet build "$root/src/Orbfall.Desktop" -c Release -v q -nologo >/dev/null
dotnet build "$root/bench/Orbfall.RaylibReference" -c Release -v q -nologo >/dev/null
host="$root/src/Orbfall.Desktop/bin/Release/net10.0/orbfall.dll"
reference="$root/bench/Orbfall.RaylibReference/bin/Release/net10.0/Orbfall.RaylibReference.dll"
xvfb_pid=""
busy_pids=()
if [ -z "${DISPLAY:-}" ]; then
  Xvfb :58 -screen 0 1280x2000x24 -nolisten tcp >/dev/null 2>&1 &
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

# One reference run (arguments after the level): sets ref (frames per second) and ref_cpu (CPU ms per frame).
run_reference() {
  dotnet "$reference" --level "$level" --width "$width" --height "$height" --seconds 8 "$@" >"$work/ref.txt" &
  local refpid=$!
  sleep 4
  local cpu0 t0 cpu1 t1
  cpu0=$(cpu "$refpid"); t0=$(date +%s.%N)
  sleep 4
  cpu1=$(cpu "$refpid"); t1=$(date +%s.%N)
  wait "$refpid" || true
  ref=$(sed -nE 's/^Reference: ([0-9.]+) frames per second.*/\1/p' "$work/ref.txt")
  if [ -z "$ref" ]; then echo "the reference gave no rate:"; cat "$work/ref.txt"; exit 1; fi
  ref_cpu=$(echo "($cpu1 - $cpu0) * 1000 / (($t1 - $t0) * $ref)" | bc -l)
}

# Physics steps per frame over a span: the mean, the most, and the share of frames with more than two.
steps() { awk -v a="$1" -v b="$2" '$1 >= a && $1 < b { n++; s += $3; if ($3 > m) m = $3; if ($3 > 2) k++ } END { printf "%.2f %d %.0f\n", s / n, m, 100 * k / n }' "$work/times.txt"; }
rate() { awk -v a="$1" -v b="$2" '$1 >= a && $1 < b { n++; if ($2 > m) m = $2; s += $2 } END { printf "%.1f %.0f\n", n / (b - a), m }' "$work/times.txt"; }

# A fresh data directory: consent given, and CARTS carts in the build scene.
fresh_data() {
  rm -f "$work/times.txt" "$work/orbfall.log" "$work/settings.db"
  local carts_data=""
  [ "$carts" -gt 0 ] && carts_data=$(seq -s, 0 $((carts - 1)) | sed 's/\([0-9]\+\)/\1./g')
  sqlite3 "$work/settings.db" "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, svalue TEXT); INSERT INTO settings VALUES ('GDPRApproved', 0, 1, NULL);"
  [ -n "$carts_data" ] && sqlite3 "$work/settings.db" "INSERT INTO settings VALUES ('CartsData', 1, NULL, '$carts_data');"
  return 0
}

# Starts the game (arguments: host flags) and waits until the level's tower (or the scene) stands.
start_game() {
  fresh_data
  local where=(--level "$level")
  [ -n "$scene" ] && where=(--scene "$scene")
  ORBFALL_FRAME_TIMES="$work/times.txt" dotnet "$host" --dev "${where[@]}" --width "$width" --height "$height" --frames 100000 --seed 1 --data-dir "$work" "$@" >"$work/out.log" 2>&1 &
  game=$!
  if [ -n "$scene" ]; then sleep 6; focus_game; return; fi
  for _ in $(seq 1 120); do grep -q "Tower: .* bubbles built" "$work/orbfall.log" 2>/dev/null && break; sleep 0.25; done
  focus_game
  sleep 4 # the intro drop
}

# The game pauses when its window loses the focus (as a player's would): the window gets the focus,
# and a pause that came first is closed with Esc, so the measure sees the game in play.
focus_game() {
  local window
  window=$(xdotool search --name '^Orbfall' 2>/dev/null | head -1 || true)
  [ -n "$window" ] && xdotool windowfocus --sync "$window" 2>/dev/null || true
  sleep 0.3
  if [ "$(grep -c "Game paused" "$work/orbfall.log" 2>/dev/null || true)" -gt "$(grep -c "Game resumed" "$work/orbfall.log" 2>/dev/null || true)" ]; then
    xdotool keydown Escape; sleep 0.15; xdotool keyup Escape; sleep 0.3
  fi
  paused_before=$(grep -c "Game paused" "$work/orbfall.log" 2>/dev/null || true)
}

# Says so when the game paused during the measure (its window lost the focus): that round's figures are not of play.
check_pause() {
  local now
  now=$(grep -c "Game paused" "$work/orbfall.log" 2>/dev/null || true)
  [ "$now" -gt "$paused_before" ] && echo "warning: the game paused during the measure (its window lost the focus); this round's figures are not of play"
  return 0
}

# A termination request ends the run in order, so the host writes the frame times.
stop_game() {
  kill -TERM "$game" 2>/dev/null || true
  for _ in $(seq 1 40); do kill -0 "$game" 2>/dev/null || break; sleep 0.25; done
  wait "$game" 2>/dev/null || true
  if [ ! -s "$work/times.txt" ]; then echo "no frame times (did the game start?)"; tail -5 "$work/out.log"; exit 1; fi
}

# The game uncapped, idle for 6 s: sets idle, idle_max, game_cpu and the idle step figures.
run_game_idle() {
  start_game --target-fps 0 "$@"
  local from to cpu0 cpu1 frames
  from=$(date +%s.%N); cpu0=$(cpu "$game")
  sleep 6
  cpu1=$(cpu "$game"); to=$(date +%s.%N)
  check_pause
  stop_game
  read -r idle idle_max < <(rate "$from" "$to")
  frames=$(awk -v a="$from" -v b="$to" '$1 >= a && $1 < b { n++ } END { print n }' "$work/times.txt")
  game_cpu=$(echo "($cpu1 - $cpu0) * 1000 / $frames" | bc -l)
  read -r idle_steps idle_steps_max idle_steps_over < <(steps "$from" "$to")
  bubbles=$(grep -m1 -oE 'Tower: [0-9]+ bubbles' "$work/orbfall.log" | sed 's/Tower: //' || true)
}

# The game at its usual cap of 60 while the whole tower falls: sets fall, fall_max and the step figures.
run_game_fall() {
  start_game "$@"
  local from to
  focus_game
  # Held for a moment: a press and release inside one frame would never read as down.
  xdotool keydown a; sleep 0.15; xdotool keyup a
  from=$(date +%s.%N)
  sleep 5
  to=$(date +%s.%N)
  check_pause
  stop_game
  read -r fall fall_max < <(rate "$from" "$to")
  read -r fall_steps fall_steps_max fall_steps_over < <(steps "$from" "$to")
}

# The median of the numbers given (the mean of the middle two for an even count).
median() { printf "%s\n" "$@" | sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

bares=(); bare_cpus=(); sceneries=(); scenery_cpus=(); idles=(); idle_maxes=(); game_cpus=()
bare_ratios=(); scenery_ratios=(); cpu_ratios=(); falls=(); fall_maxes=(); loads=()
all_steps=(); all_fsteps=(); all_fsteps_max=()
for round in $(seq 1 "$rounds"); do
  load_at=$(loadavg)
  loads+=("$load_at")
  if [ -z "$scene" ]; then
    run_reference
    bares+=("$ref"); bare_cpus+=("$ref_cpu")
  fi
  run_reference --scenery
  sceneries+=("$ref"); scenery_cpus+=("$ref_cpu")
  run_game_idle "$@"
  idles+=("$idle"); idle_maxes+=("$idle_max"); game_cpus+=("$game_cpu"); all_steps+=("$idle_steps")
  scenery_ratios+=("$(echo "$idle / ${sceneries[-1]}" | bc -l)")
  line=$(printf "round %d (load %s): scenery reference %.1f fps (%.2f ms CPU a frame), game idle %.1f fps (%.2f ms CPU a frame), ratio %.2f" \
    "$round" "$load_at" "${sceneries[-1]}" "${scenery_cpus[-1]}" "$idle" "$game_cpu" "${scenery_ratios[-1]}")
  if [ -z "$scene" ]; then
    bare_ratios+=("$(echo "$idle / ${bares[-1]}" | bc -l)")
    cpu_ratios+=("$(echo "${bare_cpus[-1]} / $game_cpu" | bc -l)")
    run_game_fall "$@"
    falls+=("$fall"); fall_maxes+=("$fall_max"); all_fsteps+=("$fall_steps"); all_fsteps_max+=("$fall_steps_max")
    line+=$(printf "; bare reference %.1f fps (%.2f ms), ratio %.2f; falling at 60: %.1f fps, longest frame %s ms" \
      "${bares[-1]}" "${bare_cpus[-1]}" "${bare_ratios[-1]}" "$fall" "$fall_max")
  fi
  echo "$line"
done

what="level $level, ${bubbles:-no bubbles}"
[ -n "$scene" ] && what="scene $scene$([ "$carts" -gt 0 ] && echo ", $carts carts")"
echo "$what, ${width}x${height}; $rounds alternating round(s), medians; load average $(median "${loads[@]}") at the rounds' start (from $(printf "%s\n" "${loads[@]}" | sort -g | head -1) to $(printf "%s\n" "${loads[@]}" | sort -g | tail -1)), $load busy loops of our own"
if [ -z "$scene" ]; then
  printf "bare reference (spheres only):   %6.1f frames per second, %5.2f ms CPU a frame\n" "$(median "${bares[@]}")" "$(median "${bare_cpus[@]}")"
fi
printf "scenery reference (+ sky, ground, text): %6.1f frames per second, %5.2f ms CPU a frame\n" "$(median "${sceneries[@]}")" "$(median "${scenery_cpus[@]}")"
printf "game idle, uncapped:             %6.1f frames per second, %5.2f ms CPU a frame (longest frame %s ms)\n" "$(median "${idles[@]}")" "$(median "${game_cpus[@]}")" "$(median "${idle_maxes[@]}")"
if [ -z "$scene" ]; then
  printf "ratio game / bare reference:     %.2f (rate), %.2f (reference CPU / game CPU)\n" "$(median "${bare_ratios[@]}")" "$(median "${cpu_ratios[@]}")"
fi
printf "ratio game / scenery reference:  %.2f (rate)\n" "$(median "${scenery_ratios[@]}")"
if [ -z "$scene" ]; then
  printf "game while the tower falls, capped at 60: %.1f frames per second, longest frame %s ms (longest over all rounds %s ms); physics steps a frame %s idle, %s falling (at most %s)\n" \
    "$(median "${falls[@]}")" "$(median "${fall_maxes[@]}")" "$(printf "%s\n" "${fall_maxes[@]}" | sort -g | tail -1)" \
    "$(median "${all_steps[@]}")" "$(median "${all_fsteps[@]}")" "$(median "${all_fsteps_max[@]}")"
fi
