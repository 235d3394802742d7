#!/usr/bin/env python3
"""
The listening harness: the real game in a window under Xvfb plays into a private sound server with a null output;
its monitor is recorded and measured: music level and loop gaps, phrase onsets after a vehicle's arrival, peaks,
the voice's margin over everything else, and how fast the sound and music switches act (and that they hold over a
restart). The game is driven through its automation console, in real time (`wait`, `bot`), so it sounds played.

    python3 tools/listen/run.py             everything: the menu, every minigame, the switches; writes the table
    python3 tools/listen/run.py --quick     what CI runs: the menu and its music loop, one minigame's round and its
                                            music loop, the switches and a restart; exit 1 when a check fails
    python3 tools/listen/run.py --dll PATH  an already built game

Needs pulseaudio, pulseaudio-utils (parec, pactl), sox, xvfb and numpy.
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(os.path.dirname(HERE))
sys.path.insert(0, HERE)
sys.path.insert(0, os.path.join(ROOT, "tools", "faults"))

import numpy as np  # noqa: E402

import measure as m  # noqa: E402
from server import SoundServer, RATE  # noqa: E402
from game import Game, reach_menu, by_path, objects, CLOSERS  # noqa: E402

# What the game must do, as figures.
GAP_DB = 20.0           # no 100 ms window of music this far below its neighbours
ONSET_S = 1.0           # a greeting starts within this long of the vehicle's arrival
PEAK_DBFS = -1.0        # nothing reaches full scale
MARGIN_DB = 6.0         # the voice stands this far above the rest while it speaks
SWITCH_S = 0.1          # a switch is heard within this long of the tap
HEARD_COEF = 0.5        # a phrase counts as heard when the recording matches it this well

SIZE = {"Width": 960, "Height": 540}


def build():
    out = tempfile.mkdtemp(prefix="lw-listen-build-")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "LittleWheels"), "--artifacts-path", out, "-nologo",
                    "-v", "quiet"], check=True)
    return os.path.join(out, "bin", "LittleWheels", "debug", "LittleWheels.dll")


class Session:
    """One run of the game in a window, recorded from the first sample to its end."""

    def __init__(self, server, dll, data, work, name):
        os.makedirs(os.path.join(data, "config"), exist_ok=True)
        with open(os.path.join(data, "config", "window.json"), "w") as f:
            json.dump(SIZE, f)
        self.raw = os.path.join(work, name + ".raw")
        self.rec = server.record(self.raw)
        self.g = Game(dll, data, window=True, env=server.env, extra=["--seed", "1", "--lang", "eng"],
                      log_path=os.path.join(work, name + ".log"))
        self.sounds = []
        self.marks = {}

    def send(self, command, timeout=300):
        answer = self.g.send(command, timeout=timeout)
        if not answer.get("ok"):
            raise RuntimeError(f"'{command}' answered {answer}")
        return answer

    def take_sounds(self):
        self.sounds += self.send("sounds")["sounds"]

    def mark(self, name):
        self.marks[name] = time.time()

    def tap(self, name):
        """Taps a UI element; the time kept is the moment the tap was sent, before the game saw it."""
        t = time.time()
        self.send("tap-ui " + name)
        return t

    def close(self):
        self.take_sounds()
        code = self.g.quit()
        self.rec.stop()
        x = m.load_raw(self.raw)
        self.stereo = x
        self.mono = x.mean(axis=1)
        self.level = m.levels(self.mono)
        return code

    def index(self, unix):
        """Sample of the recording at a wall-clock time."""
        return int(round((unix - self.rec.t0) * RATE))

    def seconds(self, unix):
        return unix - self.rec.t0

    def started(self, kind, after=None, before=None):
        return [s for s in self.sounds if kind in s["file"].replace("\\", "/")
                and (after is None or s["at"] >= after) and (before is None or s["at"] < before)]


def voice_result(sess, s):
    """Where a phrase that the game started sounds in the recording, how well and how far above the rest."""
    clip = m.decode(s["file"])
    found = m.locate(sess.mono, clip, sess.index(s["at"]))
    if found is None:
        return dict(clip=s["clip"], heard=False, why="past the end of the recording")
    start, gain, coef = found
    return dict(clip=s["clip"], start=start / RATE, latency=start / RATE - sess.seconds(s["at"]), gain=gain, coef=coef,
                heard=coef >= HEARD_COEF, margin=m.margin(sess.mono, clip, start, gain), length=len(clip) / RATE)


def music_span(sess, t_from, t_to, skip_voice=True):
    """Level (median of the 100 ms windows, dBFS) and loop gaps of the music between two wall-clock times, the
    windows in which a phrase or an effect started left out of the level."""
    a, b = int(sess.seconds(t_from) / m.WINDOW), int(sess.seconds(t_to) / m.WINDOW)
    lv = sess.level[a:b]
    found = m.gaps(lv, drop=GAP_DB)
    return dict(level=float(np.median(lv)) if len(lv) else m.FLOOR_DB,
                gaps=[(round((a + i) * m.WINDOW, 1), round(v, 1), round(r, 1)) for i, v, r in found],
                seconds=(b - a) * m.WINDOW, silences=m.silences(lv, below=-60.0, shortest=1))


def wait_arrival(sess, stage_path, timeout=8.0):
    """Polls the stage's elevator until the vehicle stands still at its place; the wall-clock time it got there."""
    stage = by_path(sess.send("dump " + stage_path)["objects"]).get(stage_path)
    if stage is None:
        return None
    elevator = None
    for c in stage["components"]:
        ref = c.get("fields", {}).get("_elevatorTrans")
        if isinstance(ref, dict) and ref.get("object"):
            elevator = ref["object"]
    if elevator is None:
        return None
    series = []
    end = time.time() + timeout
    while time.time() < end:
        objs = sess.g.send("dump " + elevator).get("objects") or []
        if objs:
            series.append((time.time(), objs[0]["position"][0]))
        if len(series) > 30 and abs(series[-1][1] - series[-30][1]) < 1e-4 and abs(series[-1][1] - series[0][1]) > 0.5:
            break
    if len(series) < 2:
        return None
    final = series[-1][1]
    for t, x in series:
        if abs(x - final) < 0.01:
            return t
    return None


def stage_of(sess, name):
    """The path of the minigame's stage object (its level's first stage)."""
    for o in objects(sess.g):
        p = o["path"]
        if p.startswith("Minigames/") and p.count("/") == 3 and p.endswith("(Clone)") and f"/{name}Level" in p:
            if any("_elevatorTrans" in c.get("fields", {}) for c in o["components"]):
                return p
    return None


def open_minigame(sess, name):
    for _ in range(6):
        for c in CLOSERS:
            sess.g.send("tap-ui " + c)
        t = time.time()
        if sess.g.send(f"tap-ui {name}Button")["ok"]:
            return t
        sess.send("wait 1")
    raise RuntimeError(f"the {name} button could not be tapped")


def back_to_menu(sess):
    for _ in range(10):
        for b in ("PauseLeft", "PauseRight"):
            sess.g.send("tap-ui " + b)
        sess.send("wait 1.2")
        paths = by_path(objects(sess.g))
        if "MainCanvas/MainMenuPanel" in paths:
            return True
        for c in CLOSERS:
            sess.g.send("tap-ui " + c)
    return False


def minigame_names(sess):
    paths = by_path(objects(sess.g))
    return [p.rsplit("/", 1)[1][:-len("Button")] for p in paths
            if p.startswith("MainCanvas/MainMenuPanel/MinigameCarousel/") and p.endswith("Button")]
