#!/usr/bin/env python3
"""Memory of the windowed game across a tour of every minigame.

Starts the game in a window under xvfb-run with its automation console, settles at the menu, then opens every
minigame of the carousel in turn through its button (dragging the carousel to bring off-screen buttons into view),
plays it for a while with a few finger strokes, goes back to the menu, and records the resident memory of the game
process after each visit. At the end it idles at the menu long enough, in game time and in real time, for unused
textures to be let go, and opens the first minigame once more to show it comes back whole (screenshot) and what
re-entry costs.

    python3 tools/perf/memory_tour.py [--dll PATH] [--size 1280x720] [--play 10] [--settle 40] [--out DIR]

Run it under `taskset -c ...` and with LP_NUM_THREADS set to keep the software renderer on your cores.
"""
import argparse
import json
import os
import shutil
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
sys.path.insert(0, os.path.join(ROOT, "tools", "faults"))

import game as g  # noqa: E402  the automation-console driver the fault script uses

FPS = 60


def descendants(pid):
    """Every process below pid (xvfb-run starts the game through a shell and the X server)."""
    kids = {}
    for entry in os.listdir("/proc"):
        if not entry.isdigit():
            continue
        try:
            with open(f"/proc/{entry}/stat") as f:
                stat = f.read()
        except OSError:
            continue
        ppid = int(stat[stat.rfind(")") + 2:].split()[1])
        kids.setdefault(ppid, []).append(int(entry))
    out, todo = [], [pid]
    while todo:
        p = todo.pop()
        for k in kids.get(p, []):
            out.append(k)
            todo.append(k)
    return out


def find_game_pid(root_pid, timeout=30):
    deadline = time.monotonic() + timeout
    while time.monotonic() < deadline:
        for p in descendants(root_pid):
            try:
                with open(f"/proc/{p}/comm") as f:
                    comm = f.read().strip()
                with open(f"/proc/{p}/cmdline", "rb") as f:
                    cmd = f.read().split(b"\0")
            except OSError:
                continue
            if comm.startswith("LittleWheels") or any(c.endswith(b"LittleWheels.dll") for c in cmd):
                return p
        time.sleep(0.2)
    raise RuntimeError("the game process did not appear")


def mappings(pid):
    """Resident KiB by mapped file (or by kind of anonymous mapping)."""
    out, name = {}, None
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            parts = line.split()
            if "-" in parts[0] and len(parts) >= 5 and ":" not in parts[0]:
                name = parts[5] if len(parts) > 5 else "[anon]"
            elif parts[0] == "Rss:":
                out[name] = out.get(name, 0) + int(parts[1])
    return out


def memory(pid):
    """VmRSS, RssAnon and RssFile in MiB."""
    out = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            key, _, rest = line.partition(":")
            if key in ("VmRSS", "RssAnon", "RssFile", "RssShmem"):
                out[key] = int(rest.split()[0]) / 1024.0
    return out


def cost_text(cost):
    first, second, later = cost
    return f"opened in {first * 1000:.0f} ms, 1st second of frames {second * 1000:.0f} ms (later {later * 1000:.0f} ms)"


class Tour:
    def __init__(self, args):
        self.args = args
        self.rows = []
        self.maps = []
        self.width, self.height = (int(v) for v in args.size.split("x"))
        self.data = args.data or tempfile.mkdtemp(prefix="memtour-")
        os.makedirs(os.path.join(self.data, "config"), exist_ok=True)
        with open(os.path.join(self.data, "config", "window.json"), "w") as f:
            json.dump({"Width": self.width, "Height": self.height}, f)
        g.XVFB[:] = ["xvfb-run", "-a", "-s", f"-screen 0 {self.width}x{self.height}x24"]
        self.game = g.Game(args.dll, self.data, window=True, log_path=os.path.join(self.data, "tour.stderr"))
        self.pid = find_game_pid(self.game.p.pid)

    def record(self, label, note=""):
        m = memory(self.pid)
        inside = self.game.send("memory").get("memory", {})
        m.update(inside)
        self.rows.append((label, m, note))
        if self.args.maps:
            self.maps.append((label, mappings(self.pid)))
        print(f"  {label:<28} VmRSS {m['VmRSS']:7.1f}  anon {m['RssAnon']:7.1f}  file {m['RssFile']:6.1f}  "
              f"managed {m.get('managedCommittedMiB', 0):6.1f}  C heap used/free {m.get('nativeUsedMiB', 0):6.1f}/{m.get('nativeFreeMiB', 0):5.1f}  "
              f"textures {m.get('textureMiB', 0):6.1f} ({m.get('textures', 0)})  gens {m.get('generationsMiB')} gen2 {m.get('gen2Collections')}  {note}", flush=True)
        return m

    def step(self, frames):
        return self.game.send(f"step {frames}", timeout=600)

    def camera(self):
        for o in g.objects(self.game):
            if o["path"] == "Main Camera":
                return o["position"], g.fields(o, "Camera")["orthographicSize"]
        raise RuntimeError("no main camera")

    def to_world(self, sx, sy, cam):
        (cx, cy, _), size = cam
        ppu = self.height / (2.0 * size)
        return cx + (sx - self.width / 2) / ppu, cy + (sy - self.height / 2) / ppu

    def buttons(self):
        """Menu buttons of the carousel in order, with their screen x (UI positions are screen pixels, y up)."""
        out = []
        for o in g.objects(self.game):
            p = o["path"]
            if p.startswith("MainCanvas/MainMenuPanel/MinigameCarousel/") and p.endswith("Button"):
                out.append((p.rsplit("/", 1)[1], o["position"][0]))
        return out

    def bring_into_view(self, name):
        """Drags the carousel until the button is near the middle of the screen."""
        for _ in range(12):
            # An ad card or a rating prompt over the menu would take the drag.
            for c in g.CLOSERS:
                self.game.send("tap-ui " + c)
            x = dict(self.buttons()).get(name)
            if os.environ.get("TOUR_DEBUG"): print("   ", name, x, flush=True)
            if x is None:
                return False
            if abs(x - self.width / 2) < self.width * 0.2:
                return True
            cam = self.camera()
            y = self.height * 0.45
            shift = max(-self.width * 0.35, min(self.width * 0.35, self.width / 2 - x))
            start = self.width / 2 - shift / 2
            wx, wy = self.to_world(start, y, cam)
            self.game.send(f"touch down {wx:.3f} {wy:.3f}")
            steps = 12
            for i in range(1, steps + 1):
                wx, wy = self.to_world(start + shift * i / steps, y, cam)
                self.game.send(f"touch move {wx:.3f} {wy:.3f}")
            # A still finger before lifting, so the strip does not fling past.
            self.game.send(f"touch move {wx:.3f} {wy:.3f}")
            self.step(6)
            self.game.send(f"touch up {wx:.3f} {wy:.3f}")
            self.step(90)
        return False

    def play(self, seconds):
        """Game time in the minigame, with a finger sweeping across the middle now and then."""
        cam = self.camera()
        left = int(seconds)
        for s in range(left):
            self.step(FPS // 2)
            sx = self.width * (0.3 + 0.4 * ((s * 37) % 10) / 10.0)
            ax, ay = self.to_world(sx, self.height * 0.35, cam)
            bx, by = self.to_world(self.width - sx, self.height * 0.55, cam)
            self.game.send(f"touch down {ax:.3f} {ay:.3f}")
            for i in range(1, 11):
                t = i / 10.0
                self.game.send(f"touch move {ax + (bx - ax) * t:.3f} {ay + (by - ay) * t:.3f}")
            self.game.send(f"touch up {bx:.3f} {by:.3f}")
            self.step(FPS // 2 - 12)

    def back_to_menu(self, name):
        """The back button (left, or right below a banner), then whatever stands over the menu closed."""
        for i in range(12):
            self.game.send("tap-ui " + ("PauseLeft" if i % 2 == 0 else "PauseRight"))
            self.step(FPS)
            paths = g.by_path(g.objects(self.game))
            if "MainCanvas/MainMenuPanel" in paths and any(p.endswith(name) for p in paths):
                return True
            for c in g.CLOSERS:
                self.game.send("tap-ui " + c)
        return False

    def visit(self, name, seconds):
        if not self.bring_into_view(name):
            raise RuntimeError(f"could not bring {name} into view")
        start = time.monotonic()
        if not g.open_minigame(self.game, name):
            raise RuntimeError(f"could not open {name}")
        opened = self.entry_cost(start)
        self.play(seconds)
        if not self.back_to_menu(name):
            shot = os.path.join(self.args.out, "memory_tour_stuck.png")
            self.game.send("screenshot " + shot)
            raise RuntimeError(f"could not get back to the menu from {name} (screenshot {shot})")
        self.step(FPS)
        return opened

    def entry_cost(self, start):
        """Wall time from the tap to the first frame of the minigame, and of its first second of frames (where its
        pictures arrive) against a later second."""
        self.step(1)
        first = time.monotonic() - start
        t = time.monotonic()
        self.step(FPS)
        second = time.monotonic() - t
        t = time.monotonic()
        self.step(FPS)
        later = time.monotonic() - t
        return first, second, later

    def settle(self, seconds):
        """Idles at the menu until this much game time and real time have both passed."""
        start, frames = time.monotonic(), 0
        while frames < seconds * FPS or time.monotonic() - start < seconds:
            self.step(FPS)
            frames += FPS

    def run(self):
        a = self.args
        if not g.reach_menu(self.game):
            raise RuntimeError("the menu did not come up")
        self.step(FPS * 5)
        self.record("menu")
        names = [n for n, _ in self.buttons()]
        print(f"  minigames in the carousel: {len(names)}", flush=True)
        opens = {}
        for name in names:
            opens[name] = self.visit(name, a.play)
            self.record("after " + name.removesuffix("Button"), cost_text(opens[name]))
        self.settle(a.settle)
        end = self.record("end (idle %d s)" % a.settle)
        first = names[0]
        self.bring_into_view(first)
        start = time.monotonic()
        g.open_minigame(self.game, first)
        again = self.entry_cost(start)
        self.step(FPS)
        shot = os.path.join(a.out, "memory_tour_reentry.png")
        self.game.send("screenshot " + shot)
        self.record("re-entered " + first.removesuffix("Button"), cost_text(again) + "; first time: " + cost_text(opens[first]))
        print(f"  screenshot after re-entry: {shot}")
        # Once more at once, with its pictures still held: the difference is what letting them go costs.
        if not self.back_to_menu(first):
            raise RuntimeError(f"could not get back to the menu from {first}")
        self.step(FPS)
        self.bring_into_view(first)
        start = time.monotonic()
        g.open_minigame(self.game, first)
        hot = self.entry_cost(start)
        self.record("again at once " + first.removesuffix("Button"), cost_text(hot))
        code = self.game.quit()
        menu = self.rows[0][1]["VmRSS"]
        peak = max(r[1]["VmRSS"] for r in self.rows)
        print()
        print("| point | VmRSS MiB | RssAnon | RssFile | managed committed | C heap used / free | textures MiB (count) | x menu |")
        print("|---|---|---|---|---|---|---|---|")
        for label, m, _ in self.rows:
            print(f"| {label} | {m['VmRSS']:.0f} | {m['RssAnon']:.0f} | {m['RssFile']:.0f} | {m.get('managedCommittedMiB', 0):.0f} | "
                  f"{m.get('nativeUsedMiB', 0):.0f} / {m.get('nativeFreeMiB', 0):.0f} | {m.get('textureMiB', 0):.0f} ({m.get('textures', 0)}) | "
                  f"{m['VmRSS'] / menu:.2f} |")
        if a.maps:
            print("\nGrowth by mapping from the menu to the end (MiB):")
            first, last = self.maps[0][1], next(m for lab, m in self.maps if lab.startswith("end"))
            grown = sorted(((last.get(k, 0) - first.get(k, 0)) / 1024.0, k) for k in set(first) | set(last))
            for mib, k in reversed(grown):
                if abs(mib) >= 0.5:
                    print(f"  {mib:+7.1f}  {k}")
        print(f"\nend / menu = {end['VmRSS'] / menu:.2f}, peak / menu = {peak / menu:.2f}, exit code {code}")
        return 0 if code == 0 else 1


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--dll", default=os.path.join(ROOT, "src/LittleWheels/bin/Release/net10.0/LittleWheels.dll"))
    ap.add_argument("--size", default="1280x720")
    ap.add_argument("--play", type=float, default=10, help="seconds of game time in each minigame")
    ap.add_argument("--settle", type=int, default=40, help="seconds idle at the menu before the last reading")
    ap.add_argument("--data", help="data folder (default: a new temporary one, so the picture cache starts cold)")
    ap.add_argument("--maps", action="store_true", help="also print which mappings grew from the menu to the end")
    ap.add_argument("--out", default=tempfile.gettempdir(), help="where the screenshot goes")
    a = ap.parse_args()
    if shutil.which("xvfb-run") is None:
        sys.exit("xvfb-run is needed")
    tour = Tour(a)
    try:
        return tour.run()
    except Exception:
        tour.game.kill()
        print(tour.game.stderr()[-3000:], file=sys.stderr)
        raise


if __name__ == "__main__":
    sys.exit(main())
