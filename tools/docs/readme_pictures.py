#!/usr/bin/env python3
"""The README's pictures, taken from the game itself in a 1280 x 720 window under Xvfb.

    dotnet build src/LittleWheels && python3 tools/docs/readme_pictures.py [--dll PATH] [--out docs]

docs/consent.png is the grown-ups' consent screen of a first start; docs/carwash.png is the car wash with the foam
gun held over a vehicle, half of it foamed. Needs xvfb-run (Debian package xvfb).
"""
import argparse
import json
import os
import shutil
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
sys.path.insert(0, os.path.join(ROOT, "tools", "faults"))

import game as g  # noqa: E402  the automation-console driver the fault script uses

WIDTH, HEIGHT = 1280, 720


def start(dll, seed):
    data = tempfile.mkdtemp(prefix="readme-pictures-")
    os.makedirs(os.path.join(data, "config"))
    with open(os.path.join(data, "config", "window.json"), "w") as f:
        json.dump({"Width": WIDTH, "Height": HEIGHT}, f)
    g.XVFB[:] = ["xvfb-run", "-a", "-s", f"-screen 0 {WIDTH}x{HEIGHT}x24"]
    return g.Game(dll, data, window=True, extra=["--seed", str(seed), "--lang", "eng"]), data


def shoot(game, path):
    answer = game.send("screenshot " + os.path.abspath(path))
    if not answer.get("ok"):
        raise SystemExit(f"no screenshot {path}: {answer}")
    print("wrote", path)


def consent(dll, out):
    game, data = start(dll, 1)
    try:
        game.send("step 90")
        paths = g.by_path(g.objects(game))
        if not any(p.endswith("AcceptButton") for p in paths):
            raise SystemExit("the consent screen did not show")
        shoot(game, os.path.join(out, "consent.png"))
    finally:
        game.quit()
        shutil.rmtree(data, ignore_errors=True)


def carwash(dll, out, seed):
    game, data = start(dll, seed)
    try:
        if not g.reach_menu(game) or not g.open_minigame(game, "CarWashButton"):
            raise SystemExit("the car wash did not open")
        game.send("step 300")
        objs = g.objects(game)
        gun = next(o for o in objs if o["path"].endswith("CarWashStage(Clone)/FoamGun"))
        work = next(o for o in objs if o["path"].endswith("FoamGun/FoamGunWork"))
        spots = [o["position"] for o in objs if g.fields(o, "FoamPoint") is not None]
        pick = next(c for c in gun["components"] if c["type"] == "BoxCollider2D")["fields"]
        offset = pick.get("offset") or [0, 0]
        fx, fy = gun["position"][0] + offset[0], gun["position"][1] + offset[1]
        nx, ny = work["position"][0] - fx, work["position"][1] - fy
        left, right = min(p[0] for p in spots), max(p[0] for p in spots)
        low, high = min(p[1] for p in spots), max(p[1] for p in spots)
        game.send(f"touch down {fx:.3f} {fy:.3f}")
        game.send("step 20")
        # Slow strokes over the rear half of the body, then the gun held still over the middle, spraying.
        path = []
        y = high
        while y >= low - 0.01:
            path += [(left, y), ((left + right) / 2, y)]
            y -= 0.5
        path.append(((left + right) / 2 + 0.5, (low + high) / 2 + 0.6))
        at = (fx, fy)
        for tx, ty in path:
            tx, ty = tx - nx, ty - ny
            n = 12
            game.send_many([f"touch move {at[0] + (tx - at[0]) * i / n:.3f} {at[1] + (ty - at[1]) * i / n:.3f}" for i in range(1, n + 1)])
            at = (tx, ty)
        game.send("step 20")
        shoot(game, os.path.join(out, "carwash.png"))
        game.send(f"touch up {at[0]:.3f} {at[1]:.3f}")
    finally:
        game.quit()
        shutil.rmtree(data, ignore_errors=True)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--dll", default=os.path.join(ROOT, "src", "LittleWheels", "bin", "Debug", "net10.0", "LittleWheels.dll"))
    ap.add_argument("--out", default=os.path.join(ROOT, "docs"))
    ap.add_argument("--seed", type=int, default=1, help="seed of the car wash run (which vehicle comes)")
    a = ap.parse_args()
    os.makedirs(a.out, exist_ok=True)
    consent(a.dll, a.out)
    carwash(a.dll, a.out, a.seed)


if __name__ == "__main__":
    main()
