#!/usr/bin/env python3
"""Presses the back button straight after a release, by real mouse events in a window, in every minigame.

A toddler's seeded random gestures (taps, scribbles, resting fingers) on the stage, then, with no pause after the
last release, one press on the on-screen back button; the game must be back in the menu at that first press. It
counts the first presses that did not leave. Needs Xvfb and xdotool (Debian packages xvfb and xdotool).

  python3 tools/play/back_presses.py DLL [--rounds 30] [--seed 1]
"""
import argparse
import json
import os
import random
import subprocess
import sys
import tempfile
import time

W, H = 1280, 720
K = H / 1080  # the interface is laid out for a 1080-high reference
BACK_LEFT = (120 * K, 120 * K)
BACK_RIGHT = (W - 120 * K, 250 * K)
ITEM = 480 * K  # one step of the menu strip


def xdo(env, *args):
    subprocess.run(["xdotool", *map(str, args)], env=env, check=True)


def count(data, event):
    path = os.path.join(data, "state", "events.jsonl")
    if not os.path.exists(path):
        return 0
    with open(path, encoding="utf-8") as f:
        return sum(1 for line in f if line.strip() and json.loads(line).get("name") == event)


def starts(data):
    return count(data, "level_start")


def wait_for(data, event, above, seconds):
    """Waits for the event to be counted more than `above` times; the game may be slow on a busy machine."""
    end = time.time() + seconds
    while time.time() < end:
        if count(data, event) > above:
            return True
        time.sleep(0.1)
    return count(data, event) > above


def off_limits(x, y):
    """The corners with the back and settings buttons, and the banner's band along the top."""
    corner = x < 420 * K or x > W - 420 * K
    return y < 110 * K or (corner and y < 360 * K)


def gesture(env, rng):
    # Anywhere on the stage but where a tap would leave or open a window: that is the press being measured.
    x, y = rng.uniform(0, W), rng.uniform(110 * K, H)
    while off_limits(x, y):
        x, y = rng.uniform(0, W), rng.uniform(110 * K, H)
    kind = rng.randrange(3)
    xdo(env, "mousemove", int(x), int(y), "mousedown", 1)
    if kind == 1:
        for _ in range(rng.randrange(3, 15)):
            nx = min(max(x + rng.uniform(-40, 40), 0), W - 1)
            ny = min(max(y + rng.uniform(-40, 40), 110 * K), H - 1)
            if not off_limits(nx, ny):
                x, y = nx, ny
            xdo(env, "mousemove", int(x), int(y))
            time.sleep(0.016)
    elif kind == 2:
        time.sleep(rng.uniform(0.2, 1.5))
    else:
        time.sleep(0.03)
    xdo(env, "mouseup", 1)


def open_minigame(env, index):
    # The strip starts on the first minigame; drag it slowly (no fling) one step at a time, then tap the middle.
    for _ in range(index):
        xdo(env, "mousemove", int(W / 2 + ITEM / 2), int(H * 0.55), "mousedown", 1)
        for i in range(1, 21):
            xdo(env, "mousemove", int(W / 2 + ITEM / 2 - ITEM * i / 20), int(H * 0.55))
            time.sleep(0.02)
        time.sleep(0.3)
        xdo(env, "mouseup", 1)
        time.sleep(0.8)
    xdo(env, "mousemove", W // 2, int(H * 0.55), "click", 1)
    time.sleep(3)


def run(dll, index, name, rounds, seed, right):
    rng = random.Random(seed * 1000 + index)
    display = 370 + index
    data = tempfile.mkdtemp(prefix="backpress-")
    # Consent given, as a grown-up did before.
    subprocess.run(["dotnet", dll, "--headless", "--automation", "--data-dir", data],
                   input="step 60\ntap-ui AcceptButton\nstep 100\nquit\n", text=True, capture_output=True, check=True)
    env = dict(os.environ, DISPLAY=f":{display}")
    xvfb = subprocess.Popen(["Xvfb", f":{display}", "-screen", "0", f"{W}x{H}x24", "-nolisten", "tcp"], stderr=subprocess.DEVNULL)
    time.sleep(1)
    if xvfb.poll() is not None:
        return name, 0, 0, f"display :{display} is taken"
    game = subprocess.Popen(["dotnet", dll, "--data-dir", data, "--seed", str(seed)], env=env,
                            stderr=subprocess.DEVNULL, stdout=subprocess.DEVNULL)
    try:
        time.sleep(6)
        open_minigame(env, index)
        if not wait_for(data, "level_start", 0, 5):
            return name, 0, 0, "did not open"
        missed = done = 0
        for _ in range(rounds):
            for _ in range(rng.randrange(2, 8)):
                gesture(env, rng)
                time.sleep(rng.choice([0, 0, 0.05, 0.3]))
            started, finished = starts(data), count(data, "level_finish")
            x, y = BACK_RIGHT if right else BACK_LEFT
            # Straight after the release: no pause before the press.
            xdo(env, "mousemove", int(x), int(y), "mousedown", 1)
            time.sleep(0.03)
            xdo(env, "mouseup", 1)
            # Leaving reports the vehicle ("level_finish"), unless its win was reported already.
            left = wait_for(data, "level_finish", finished, 4)
            if not left and starts(data) == started:
                missed += 1
                if os.environ.get("BACK_PRESSES_SHOTS"):
                    subprocess.run(["import", "-display", f":{display}", "-window", "root",
                                    os.path.join(os.environ["BACK_PRESSES_SHOTS"], f"{name}-{missed}.png")], check=False)
                xdo(env, "mousemove", int(x), int(y), "click", 1)
                wait_for(data, "level_finish", finished, 4)
            time.sleep(1)  # the camera comes down
            # The menu may greet the child with the rating panel or a house advert: the back key closes them.
            xdo(env, "key", "Escape")
            time.sleep(0.3)
            xdo(env, "key", "Escape")
            time.sleep(0.3)
            for _ in range(3):
                xdo(env, "mousemove", W // 2, int(H * 0.55), "click", 1)  # back in: the strip stands on this minigame
                if wait_for(data, "level_start", started, 5):
                    break
                xdo(env, "key", "Escape")
                time.sleep(0.5)
            else:
                return name, done, missed, "could not come back in"
            done += 1
            time.sleep(1.5)  # the vehicle drives in
        return name, done, missed, ""
    finally:
        game.terminate()
        game.wait(10)
        xvfb.terminate()


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("dll")
    ap.add_argument("--rounds", type=int, default=30)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--only", default="", help="minigames whose name contains this")
    args = ap.parse_args()
    # The table's order, and the two minigames whose back button stands at the right.
    names = ["CarWash", "Refuel", "Derust", "Paintshop", "Parts", "Stickers", "CarRepair", "Puzzle", "Shadows",
             "FindDrivers", "LearnTransport"]
    from concurrent.futures import ThreadPoolExecutor
    chosen = [i for i in range(len(names)) if args.only in names[i]]
    with ThreadPoolExecutor(args.jobs) as pool:
        results = list(pool.map(lambda i: run(args.dll, i, names[i], args.rounds, args.seed, names[i] in ("Parts", "Stickers")),
                                chosen))
    total = sum(r[1] for r in results)
    missed = sum(r[2] for r in results)
    for name, n, m, note in results:
        print(f"{name:15} {m:3} of {n:3} first presses did not leave {note}")
    print(f"all: {missed} of {total}")
    sys.exit(1 if missed or total == 0 else 0)


if __name__ == "__main__":
    main()
