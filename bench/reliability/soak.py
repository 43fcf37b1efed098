#!/usr/bin/env python3
"""Soak run: the bot plays headless for many frames while the resident memory of the game
process is sampled every second. Prints one line per sample window and a verdict: the peak
after the first cycle of levels against the peak of the first cycle, and the log's error lines.

    python3 bench/reliability/soak.py --game /path/to/orbfall.dll --frames 400000 --out /tmp/soak
"""
import argparse, os, re, subprocess, sys, time

ap = argparse.ArgumentParser()
ap.add_argument("--game", required=True, help="the built orbfall.dll")
ap.add_argument("--frames", type=int, default=400000)
ap.add_argument("--out", required=True, help="a fresh folder for the data directory and the samples")
ap.add_argument("--cycle", type=int, default=32, help="levels in one cycle of the authored designs")
ap.add_argument("--seed", type=int, default=1)
ap.add_argument("--extra", default="", help="more flags for the game, e.g. \"--heap-limit\"")
a = ap.parse_args()

os.makedirs(a.out, exist_ok=True)
data = os.path.join(a.out, "data")
log_path = os.path.join(data, "orbfall.log")
env = dict(os.environ)
cmd = ["dotnet", a.game, "--headless", "--autoplay", "--frames", str(a.frames), "--data-dir", data, "--seed", str(a.seed)] + a.extra.split()
out = open(os.path.join(a.out, "stdout.txt"), "w")
p = subprocess.Popen(cmd, stdout=out, stderr=subprocess.STDOUT, env=env)
won = re.compile(r"Bot: level (\d+) won")
samples = []  # (seconds, rss MiB, levels won so far)
levels = 0
pos = 0
start = time.time()
while p.poll() is None:
    time.sleep(1)
    try:
        with open(f"/proc/{p.pid}/status") as f:
            rss = next(int(l.split()[1]) for l in f if l.startswith("VmRSS")) / 1024
    except (FileNotFoundError, StopIteration, ProcessLookupError):
        break
    try:
        with open(log_path, errors="replace") as f:
            f.seek(pos)
            chunk = f.read()
            pos = f.tell()
        levels += len(won.findall(chunk))
    except FileNotFoundError:
        pass
    samples.append((time.time() - start, rss, levels))
p.wait()
with open(os.path.join(a.out, "samples.csv"), "w") as f:
    f.write("seconds,rss_mib,levels_won\n")
    for s in samples:
        f.write(f"{s[0]:.1f},{s[1]:.1f},{s[2]}\n")

errors = []
for name in ("orbfall.log.1", "orbfall.log"):
    path = os.path.join(data, name)
    if os.path.exists(path):
        errors += [l.rstrip() for l in open(path, errors="replace") if "[ERROR]" in l]
first = [s[1] for s in samples if s[2] <= a.cycle]
rest = [s[1] for s in samples if s[2] > a.cycle]
step = max(1, len(samples) // 20)
for s in samples[::step]:
    print(f"{s[0]:7.0f} s  {s[1]:7.1f} MiB  {s[2]:4d} levels won")
print(f"exit code {p.returncode}; {len(samples)} samples; {levels} levels won; {len(errors)} error lines")
if first and rest:
    growth = (max(rest) / max(first) - 1) * 100
    print(f"peak of the first cycle ({a.cycle} levels): {max(first):.1f} MiB; peak after it: {max(rest):.1f} MiB; growth {growth:+.1f} %")
    # The sceneries change every ten levels, six of them: the first pass through all of them ends at level 60.
    scenery = [s[1] for s in samples if s[2] <= 60]
    later = [s[1] for s in samples if s[2] > 60]
    if scenery and later:
        print(f"peak of the first 60 levels (every scenery once): {max(scenery):.1f} MiB; peak after: {max(later):.1f} MiB; growth {(max(later) / max(scenery) - 1) * 100:+.1f} %")
    last = [s[1] for s in samples[-max(1, len(samples) // 10):]]
    print(f"last tenth of the run: {min(last):.1f}..{max(last):.1f} MiB")
    ok = growth <= 10 and not errors and p.returncode == 0
else:
    ok = False
    print("the run did not get past the first cycle")
for e in errors[:5]:
    print("  " + e)
print("FLAT" if ok else "NOT FLAT")
sys.exit(0 if ok else 1)
