#!/usr/bin/env python3
"""Kill test: the bot plays headless in one data directory and is killed with SIGKILL at a random
moment, again and again. After every kill the store (a copy of it) must pass SQLite's full
integrity check, and its "Level" must be at least the highest level the killed run had started
(every start is logged to analytics/events.jsonl after the level index was committed), so no
won level is ever lost.

    python3 bench/reliability/kills.py --game /path/to/orbfall.dll --kills 200 --out /tmp/kills
"""
import argparse, json, os, random, shutil, signal, sqlite3, subprocess, sys, time

ap = argparse.ArgumentParser()
ap.add_argument("--game", required=True)
ap.add_argument("--kills", type=int, default=200)
ap.add_argument("--out", required=True)
ap.add_argument("--seed", type=int, default=1)
ap.add_argument("--min", type=float, default=0.2, help="shortest run before the kill, seconds")
ap.add_argument("--max", type=float, default=4.0, help="longest run before the kill, seconds")
a = ap.parse_args()

rng = random.Random(a.seed)
data = os.path.join(a.out, "data")
os.makedirs(data, exist_ok=True)
events = os.path.join(data, "analytics", "events.jsonl")


def highest_started():
    best = -1
    if not os.path.exists(events):
        return best
    with open(events, errors="replace") as f:
        for line in f:
            try:
                e = json.loads(line)
            except ValueError:
                continue  # a line cut by the kill
            if e.get("kind") == "progression_start" and str(e.get("name", "")).startswith("Level_"):
                try:
                    best = max(best, int(e["name"][6:]))
                except ValueError:
                    pass
    return best


def check_store():
    check = os.path.join(a.out, "check")
    shutil.rmtree(check, ignore_errors=True)
    os.makedirs(check)
    for suffix in ("", "-wal"):
        src = os.path.join(data, "settings.db" + suffix)
        if os.path.exists(src):
            shutil.copy(src, os.path.join(check, "settings.db" + suffix))
    db = os.path.join(check, "settings.db")
    if not os.path.exists(db):
        return "missing", None
    c = sqlite3.connect(db)
    try:
        result = "; ".join(r[0] for r in c.execute("PRAGMA integrity_check"))
        row = c.execute("SELECT ivalue FROM settings WHERE key = 'Level' AND kind = 0").fetchone()
        return result, (row[0] if row else 0)
    except sqlite3.DatabaseError as e:
        return f"error: {e}", None
    finally:
        c.close()


bad_integrity = lost = 0
aside = 0
for k in range(a.kills):
    p = subprocess.Popen(["dotnet", a.game, "--headless", "--autoplay", "--frames", "100000000", "--data-dir", data,
                          "--seed", str(a.seed * 1000 + k)], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(rng.uniform(a.min, a.max))
    p.send_signal(signal.SIGKILL)
    p.wait()
    started = highest_started()
    integrity, level = check_store()
    if integrity != "ok":
        bad_integrity += 1
        print(f"kill {k}: integrity '{integrity}'")
    if level is None or level < started:
        lost += 1
        print(f"kill {k}: stored Level {level}, but level {started} had started")
    if (k + 1) % 20 == 0:
        print(f"{k + 1} kills: stored Level {level}, highest started {started}")
aside = len([f for f in os.listdir(data) if ".corrupt-" in f])
errors = 0
for name in ("orbfall.log.1", "orbfall.log"):
    path = os.path.join(data, name)
    if os.path.exists(path):
        errors += sum(1 for l in open(path, errors="replace") if "[ERROR]" in l)
print(f"{a.kills} kills: {bad_integrity} stores failed the integrity check, {lost} lost a started level, "
      f"{aside} files moved aside, {errors} error lines; final Level {level}, highest started {started}")
sys.exit(0 if bad_integrity == 0 and lost == 0 and aside == 0 else 1)
