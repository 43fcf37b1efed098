#!/usr/bin/env python3
"""Kill test: the bot plays headless in one data directory and is killed with SIGKILL at a random
moment, again and again. After every kill the store (a copy of it) must pass SQLite's full
integrity check, and its "Level" must be at least the highest level the killed run had started
(every start is logged to analytics/events.jsonl after the level index was committed), so no
won level is ever lost.

    python3 bench/reliability/kills.py --game /path/to/orbfall.dll --kills 200 --out /tmp/kills

With --at-frames the kills land on chosen frames instead: a seeded bot run replays the same way
every time, and ORBFALL_SIGKILL_AFTER_FRAME=N makes the headless game kill itself with SIGKILL
right after frame N. For each moment that moves coins (the first win, the first claimed reward,
the first bonus level's balloon bursts and result, the first cart bought) the frame where the
store first shows it is found by replaying to a frame and stopping there; then the game is
killed at frames around and across it, each kill in a fresh data directory, and every store
left behind is checked: it passes the integrity check, it holds each payment whole or not at all
(never part of one), and a restart from it (the game started again, without the bot) stores the
same level, coins and shards, so nothing is paid twice.

    python3 bench/reliability/kills.py --game /path/to/orbfall.dll --at-frames --out /tmp/kills
"""
import argparse, json, os, random, shutil, signal, sqlite3, subprocess, sys, time

ap = argparse.ArgumentParser()
ap.add_argument("--game", required=True)
ap.add_argument("--kills", type=int, default=200)
ap.add_argument("--out", required=True)
ap.add_argument("--seed", type=int, default=1)
ap.add_argument("--min", type=float, default=0.2, help="shortest run before the kill, seconds")
ap.add_argument("--max", type=float, default=4.0, help="longest run before the kill, seconds")
ap.add_argument("--at-frames", action="store_true", help="kill at chosen frames of the moments that move coins")
ap.add_argument("--moments", default="win,claim,bonus,cart", help="with --at-frames: which moments, comma-separated")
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


KEYS = ("Level", "Coins", "Shards", "FilledGoalBarCounter", "CartsData", "ALL_COLORS")


def read_store(db):
    """The checked keys of a store (copied first, as a kill leaves it), and its integrity."""
    c = sqlite3.connect(db)
    try:
        integrity = "; ".join(r[0] for r in c.execute("PRAGMA integrity_check"))
        values = {}
        for key, ivalue, svalue in c.execute("SELECT key, ivalue, svalue FROM settings"):
            if key in KEYS:
                values[key] = svalue if key == "CartsData" else ivalue
        values["Carts"] = len([p for p in (values.get("CartsData") or "").split(",") if p])
        for key in ("Level", "Coins", "Shards", "FilledGoalBarCounter", "ALL_COLORS"):
            values.setdefault(key, 0)
        return integrity, values
    except sqlite3.DatabaseError as e:
        return f"error: {e}", {}
    finally:
        c.close()


def run(frames, data, kill_after=None, bot=True):
    """One seeded run of the game into a fresh data directory, stopped after `frames` (or killed after `kill_after`)."""
    shutil.rmtree(data, ignore_errors=True)
    os.makedirs(data)
    return rerun(frames, data, kill_after, bot)


def rerun(frames, data, kill_after=None, bot=True):
    env = dict(os.environ)
    if kill_after:
        env["ORBFALL_SIGKILL_AFTER_FRAME"] = str(kill_after)
    cmd = ["dotnet", a.game, "--headless", "--frames", str(frames), "--data-dir", data, "--seed", str(a.seed)]
    if bot:
        cmd.append("--autoplay")
    rc = subprocess.run(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, env=env).returncode
    check = data + ".check"
    shutil.rmtree(check, ignore_errors=True)
    os.makedirs(check)
    for suffix in ("", "-wal"):
        src = os.path.join(data, "settings.db" + suffix)
        if os.path.exists(src):
            shutil.copy(src, os.path.join(check, "settings.db" + suffix))
    integrity, values = read_store(os.path.join(check, "settings.db"))
    return rc, integrity, values


def first_frame(pred, hi=20000):
    """The first frame after which the clean run's store satisfies `pred` (found by replaying and stopping)."""
    scratch = os.path.join(a.out, "locate")
    _, _, end = run(hi, scratch)
    if not pred(end):
        return None
    lo = 0  # pred does not hold after `lo` frames; holds after `hi`
    while hi - lo > 1:
        mid = (lo + hi) // 2
        _, _, v = run(mid, scratch)
        if pred(v):
            hi = mid
        else:
            lo = mid
    return hi


def whole_win(kills, before, first):
    """Level 0 with the coins it had; level 1 with one coin amount only: the pay came in whole."""
    won = {v["Coins"] for v in kills if v["Level"] == 1}
    ok = all(v["Coins"] == before["Coins"] for v in kills if v["Level"] == 0) and len(won) <= 1
    shards = {v["Shards"] for v in kills if v["Level"] == 1}
    unwon = sorted({v["Coins"] for v in kills if v["Level"] == 0})
    return ok and len(shards) <= 2, f"level 0 stored with coins {unwon}, level 1 with coins {sorted(won)}, shards {sorted(shards)}"


def whole_claim(kills, before, first):
    """The claimed reward (coins or rainbow balls) arrives in the same frame as the emptied bar, whole."""
    level = [v for v in kills if v["Level"] == before["Level"]]
    paid = lambda v: (v["Coins"], v["ALL_COLORS"]) != (before["Coins"], before["ALL_COLORS"])
    ok = all((v["FilledGoalBarCounter"] != before["FilledGoalBarCounter"]) == paid(v) for v in level)
    shapes = {(v["Coins"], v["ALL_COLORS"]) for v in level}
    return ok and len(shapes) <= 2, f"(coins, rainbow balls) {sorted(shapes)}"


def whole_bursts(kills, before, first):
    """During the bonus level (stored from the frame the level before it was won) the wallet moves
    in whole bursts of ten and the result's points times ten, never a coin at a time."""
    level = [v for v in kills if v["Level"] == first["Level"]]
    coins = sorted({v["Coins"] for v in level})
    return len(coins) > 1 and all((c - first["Coins"]) % 10 == 0 for c in coins), f"coins {coins}"


def whole_cart(kills, before, first):
    """A cart's record and its price are stored together."""
    ok = all((v["Carts"] == before["Carts"]) == (v["Coins"] == before["Coins"]) for v in kills)
    return ok, f"(carts, coins) {sorted({(v['Carts'], v['Coins']) for v in kills})}"


MOMENTS = [
    # name, the store shows it, frames to kill at relative to that frame, the check
    ("win", lambda v: v["Level"] >= 1, [-2, -1, 0, 1, 2] + list(range(20, 801, 30)), whole_win),
    ("claim", lambda v: v["FilledGoalBarCounter"] >= 1, [-240, -120, -60, -2, -1, 0, 1, 2, 30, 60, 120], whole_claim),
    ("bonus", lambda v: v["Level"] >= 4, [0, 1] + list(range(60, 3001, 90)), whole_bursts),
    ("cart", lambda v: v["Carts"] >= 1, [-2, -1, 0, 1, 2, 30, 120], whole_cart),
]


def at_frames():
    failures = 0
    total = 0
    for name, pred, offsets, whole in MOMENTS:
        if name not in a.moments.split(","):
            continue
        frame = first_frame(pred)
        if frame is None:
            print(f"{name}: the bot's run never got there")
            failures += 1
            continue
        _, _, before = run(frame - 1, os.path.join(a.out, "before"))
        _, _, first = run(frame, os.path.join(a.out, "before"))
        kills = []
        bad = 0
        for off in offsets:
            at = frame + off
            if at < 1:
                continue
            data = os.path.join(a.out, f"{name}-{at}")
            rc, integrity, v = run(at + 100000, data, kill_after=at)
            total += 1
            if rc != -signal.SIGKILL or integrity != "ok":
                bad += 1
                print(f"{name} kill at {at}: exit {rc}, integrity '{integrity}'")
                continue
            # The game started again from what the kill left: it pays nothing by starting.
            _, integrity2, again = rerun(120, data, bot=False)
            same = all(again[k] == v[k] for k in ("Level", "Coins", "Shards", "Carts"))
            if integrity2 != "ok" or not same:
                bad += 1
                print(f"{name} kill at {at}: the restart stored {again}, the kill left {v}")
            kills.append(v)
            shutil.rmtree(data, ignore_errors=True)
            shutil.rmtree(data + ".check", ignore_errors=True)
        ok, detail = whole(kills, before, first)
        if not ok:
            bad += 1
        print(f"{name}: first stored after frame {frame}; {len(kills)} kills from {frame + offsets[0]} to {frame + offsets[-1]}: "
              f"{'whole' if ok else 'PART OF A PAYMENT STORED'} ({detail}); {bad} bad")
        failures += bad
    print(f"{total} kills at chosen frames: {failures} failed")
    return failures


if a.at_frames:
    sys.exit(0 if at_frames() == 0 else 1)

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
