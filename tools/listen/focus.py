#!/usr/bin/env python3
"""Sound stops while another window has the focus, and comes back where it was on return, recorded at a null speaker.

The game's menu plays in a real window under Xvfb into a private sound server; at --away seconds a small window of
another program (xmessage) takes the focus, at --back the game's window gets it again. The recording must hold the
menu music before, digital silence within 0.2 s of losing the focus until the return, and music again within 0.2 s
of it. Needs Xvfb, xdotool, xmessage (x11-utils) and the sound server's packages.

  /usr/bin/python3 tools/listen/focus.py DLL [--away 8] [--back 16] [--end 22]
"""
import argparse
import os
import subprocess
import sys
import tempfile
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import numpy as np  # noqa: E402

import measure  # noqa: E402
from server import SoundServer  # noqa: E402


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("dll")
    ap.add_argument("--away", type=float, default=8.0)
    ap.add_argument("--back", type=float, default=16.0)
    ap.add_argument("--end", type=float, default=22.0)
    ap.add_argument("--display", default=":391")
    args = ap.parse_args()

    work = tempfile.mkdtemp(prefix="lw-focus-")
    data = os.path.join(work, "data")
    # Consent given before, as a grown-up did.
    subprocess.run(["dotnet", args.dll, "--headless", "--automation", "--data-dir", data],
                   input="step 60\ntap-ui AcceptButton\nstep 60\nquit\n", text=True, capture_output=True, check=True)
    xvfb = subprocess.Popen(["Xvfb", args.display, "-screen", "0", "1280x720x24", "-nolisten", "tcp"], stderr=subprocess.DEVNULL)
    time.sleep(1)
    if xvfb.poll() is not None:
        sys.exit(f"display {args.display} is taken")
    env = dict(os.environ, DISPLAY=args.display)
    server = SoundServer(work).start()
    game = other = None
    try:
        rec = server.record(os.path.join(work, "rec.raw"))
        game = subprocess.Popen(["dotnet", args.dll, "--data-dir", data], env=dict(env, **server.env),
                                stdout=subprocess.DEVNULL, stderr=open(os.path.join(work, "game.log"), "w"))
        start = time.time()
        time.sleep(args.away - (time.time() - start))
        away_at = time.time()
        other = subprocess.Popen(["xmessage", "-geometry", "+0+0", "a parent's other window"], env=env)
        time.sleep(0.5)
        subprocess.run(["xdotool", "search", "--sync", "--name", "^xmessage$", "windowfocus"], env=env, check=False)
        away_at = time.time()
        time.sleep(args.back - (time.time() - start))
        subprocess.run(["xdotool", "search", "--sync", "--name", "^Little Wheels$", "windowfocus"], env=env, check=False)
        back_at = time.time()
        time.sleep(args.end - (time.time() - start))
        rec.stop()
    finally:
        for p in (game, other):
            if p and p.poll() is None:
                p.terminate()
        server.stop()
        xvfb.terminate()

    mono = measure.load_raw(os.path.join(work, "rec.raw")).mean(axis=1)
    lv = measure.levels(mono)

    def at(unix):
        return int((unix - rec.t0) / measure.WINDOW)

    def span(a, b):
        return lv[max(at(a), 0):max(at(b), 0)]

    before = span(away_at - 4, away_at)
    away = span(away_at + 0.2, back_at)
    after = span(back_at + 0.2, back_at + 4)
    first_quiet = next((i for i in range(at(away_at), len(lv)) if lv[i] <= measure.FLOOR_DB + 1), None)
    first_back = next((i for i in range(at(back_at), len(lv)) if lv[i] > -60), None)
    quiet_after = (first_quiet * measure.WINDOW + rec.t0 - away_at) if first_quiet is not None else None
    back_after = (first_back * measure.WINDOW + rec.t0 - back_at) if first_back is not None else None
    with open(os.path.join(work, "game.log"), errors="replace") as f:
        log = [line.strip() for line in f if "background" in line.lower() or "focus" in line.lower()]
    print(f"music before: median {np.median(before):.1f} dBFS")
    print(f"away: median {np.median(away):.1f} dBFS, loudest window {np.max(away):.1f} dBFS; quiet {quiet_after:.2f} s after the focus left"
          if quiet_after is not None else f"away: median {np.median(away):.1f} dBFS, never quiet")
    print(f"back: median {np.median(after):.1f} dBFS; sound {back_after:.2f} s after the focus came back"
          if back_after is not None else "back: no sound")
    for line in log:
        print("log:", line)
    ok = (np.median(before) > -45 and np.max(away) <= measure.FLOOR_DB + 1 and np.median(after) > -45
          and quiet_after is not None and quiet_after <= 0.2 and back_after is not None and back_after <= 0.2)
    print("focus check:", "held" if ok else "FAILED")
    sys.exit(0 if ok else 1)


if __name__ == "__main__":
    main()
