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
        """Taps a UI element (a press, then a release one frame later, each a frame). Kept: when the tap was sent,
        and when its answer came, once the frame that handled the release (where a button acts) had ended."""
        self.sent = time.time()
        self.send("tap-ui " + name)
        return time.time()

    def close(self):
        self.take_sounds()
        code = self.g.quit()
        self.rec.stop()
        with open(self.raw + ".json", "w") as f:
            json.dump(dict(t0=self.rec.t0, sounds=self.sounds), f)
        self.load()
        return code

    def load(self):
        x = m.load_raw(self.raw)
        self.stereo = x
        self.mono = x.mean(axis=1)
        self.level = m.levels(self.mono)

    @classmethod
    def replay(cls, raw):
        """A session kept from an earlier run (--keep), to measure again without playing."""
        sess = cls.__new__(cls)
        sess.raw = raw
        with open(raw + ".json") as f:
            saved = json.load(f)
        sess.rec = type("Kept", (), {"t0": saved["t0"]})()
        sess.sounds = saved["sounds"]
        sess.marks = {}
        sess.load()
        return sess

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


def composed_rest(sess, unix):
    """Whether the music file itself is that quiet where it plays at this moment (a rest written into it, which
    the recording only repeats), rather than the playback dropping out."""
    mus = music_at(sess, unix, excerpt=0.1)
    if mus is None:
        return False
    lv = m.levels(np.take(mus["clip"], np.arange(mus["pos"] - int(0.55 * RATE), mus["pos"] + int(0.65 * RATE)), mode="wrap"))
    around = np.concatenate([lv[:5], lv[6:]])
    return bool(lv[5] < np.median(around) - 12.0) if len(lv) >= 11 else False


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
            # What the menu may offer on the way back (the rating panel after a while, an advert) is closed.
            sess.send("wait 1")
            for c in CLOSERS:
                sess.g.send("tap-ui " + c)
            sess.send("wait 0.5")
            return True
        for c in CLOSERS:
            sess.g.send("tap-ui " + c)
    return False


def minigame_names(sess):
    paths = by_path(objects(sess.g))
    return [p.rsplit("/", 1)[1][:-len("Button")] for p in paths
            if p.startswith("MainCanvas/MainMenuPanel/MinigameCarousel/") and p.endswith("Button")]


# ---- what is measured ----

_offsets = {}


def music_offset(sess, track, clip, unix):
    """Samples between where the music should sound (its start call) and where it does, found at the moment of its
    current loop round where it stands out best from everything else; kept per track and round."""
    length = len(clip) / RATE
    loop_start = track["at"] + int((unix - track["at"]) / length) * length
    key = (sess.raw, track["at"], int(loop_start))
    if key in _offsets:
        return _offsets[key]
    best = (0.0, None)
    t = loop_start + 2.0      # past a crossfade
    n = int(2.0 * RATE)
    end = min(loop_start + length, sess.rec.t0 + len(sess.mono) / RATE) - 2.5
    while t < end:
        pos = int(((t - track["at"]) * RATE) % len(clip))
        part = np.take(clip, np.arange(pos, pos + n), mode="wrap")
        found = m.locate(sess.mono, part, sess.index(t), search=0.3)
        if found is not None and found[2] > best[0]:
            best = (found[2], found[0] - sess.index(t))
        t += 1.0
    _offsets[key] = best[1] if best[0] >= 0.2 else None
    return _offsets[key]


def music_at(sess, unix, excerpt=2.0):
    """The music heard from a wall-clock time on: (its clip, the clip position, the recording sample it sounds at,
    its gain over the next `excerpt` seconds), from the last music the game started before then; none without it."""
    tracks = [s for s in sess.started("/Music/", before=unix)]
    if not tracks:
        return None
    track = tracks[-1]
    clip = m.decode(track["file"])
    offset = music_offset(sess, track, clip, unix)
    if offset is None:
        return None
    pos = int(((unix - track["at"]) * RATE) % len(clip))
    start = sess.index(unix) + offset
    n = int(excerpt * RATE)
    part = np.take(clip, np.arange(pos, pos + n), mode="wrap")
    seg = sess.mono[start:start + n]
    if len(seg) < n:
        return None
    energy = float(np.dot(part, part))
    gain = float(np.dot(seg, part) / energy) if energy > 0 else 0.0
    return dict(clip=clip, pos=pos, start=start, gain=gain, coef=1.0)


def phrase(sess, s):
    """A phrase the game started: heard or not, when it sounded, and how far above the music and above everything."""
    r = voice_result(sess, s)
    if "start" not in r:
        return r
    clip = m.decode(s["file"])
    start = int(r["start"] * RATE)
    mus = music_at(sess, s["at"], excerpt=0.1)
    r["music_margin"] = None
    if mus is not None:
        # The music's own samples under the phrase, at the gain they are heard with there (found with the voice
        # taken out of the recording).
        offset = start - mus["start"]
        under = np.take(mus["clip"], np.arange(mus["pos"] + offset, mus["pos"] + offset + len(clip)), mode="wrap")
        seg = sess.mono[start:start + len(clip)] - r["gain"] * clip[: len(sess.mono[start:start + len(clip)])]
        under = under[: len(seg)]
        e = float(np.dot(under, under))
        music_gain = float(np.dot(seg, under) / e) if e > 0 else 0.0
        mask = m.speech_mask(clip)[: len(seg)]
        voice_p = np.mean((r["gain"] * clip[: len(seg)][mask]) ** 2)
        music_p = np.mean((music_gain * under[mask]) ** 2)
        # Trusted only where the music is found at its own level in the second before the phrase (its gain there
        # that of the music volume, about 0.47, within a factor of two): under loud effects it may not be.
        before = music_at(sess, s["at"] - 1.1, excerpt=1.0)
        if before is None or not 0.23 <= before["gain"] <= 0.95:
            r["music_margin"] = None
        else:
            r["music_margin"] = float(m.db(voice_p) - m.db(music_p))
            r["duck_db"] = float(20 * np.log10(max(abs(music_gain), 1e-4) / before["gain"]))
        r["music_gain"] = music_gain
    else:
        r["music_margin"] = float("inf")  # no music found under it (switched off, or none)
    return r


def switch_music(sess, tap_unix, window=0.02):
    """Seconds from the tap until the music is heard at a tenth of its level or less; None if it never is."""
    mus = music_at(sess, tap_unix - 0.6)
    if mus is None:
        return None
    # From the excerpt's start on, the music runs on sample for sample (it is muted, not stopped).
    track = m.gain_track(sess.mono, np.take(mus["clip"], np.arange(mus["pos"], mus["pos"] + int(4 * RATE)), mode="wrap"),
                         mus["start"], window)
    at = int((sess.index(tap_unix) - mus["start"]) / (window * RATE))
    return m.first_drop(track, window, at)


def switch_voice(sess, s, tap_unix, window=0.02):
    """Seconds from the tap until the phrase `s` is heard at a tenth of its level or less."""
    clip = m.decode(s["file"])
    # Found by the part spoken before the tap alone: the rest was switched off.
    head = int((tap_unix - s["at"] - 0.05) * RATE)
    if head < int(0.15 * RATE):
        return None
    found = m.locate(sess.mono, clip[:head], sess.index(s["at"]))
    if found is None:
        return None
    start = found[0]
    track = m.gain_track(sess.mono, clip, start, window)
    at = int((sess.index(tap_unix) - start) / (window * RATE))
    # The level before the tap: the clip's own gain where it spoke.
    return m.first_drop(track, window, at) if at > 0 else None


def level_where_quiet(sess, t_from, t_to):
    """Median 100 ms level between two times, leaving out windows in which a phrase sounds: the music's level."""
    a, b = int(sess.seconds(t_from) / m.WINDOW), int(sess.seconds(t_to) / m.WINDOW)
    keep = np.ones(max(0, b - a), dtype=bool)
    for s in sess.started("/Voice/", after=t_from - 10, before=t_to):
        i0 = int(sess.seconds(s["at"]) / m.WINDOW) - a
        i1 = int((sess.seconds(s["at"]) + s["length"] + 0.3) / m.WINDOW) - a + 1
        keep[max(0, i0):max(0, i1)] = False
    lv = sess.level[a:b][keep[: len(sess.level[a:b])]]
    return float(np.median(lv)) if len(lv) else m.FLOOR_DB


def segment(sess, name, t_from, t_to, arrival=None, phrases_from=None, quiet=(), muted_at=None):
    """One row of the table. `quiet` are spans (wall clock) silenced on purpose by a switch, left out of the gap
    check; the phrase started at `muted_at` was switched off on purpose and is not counted."""
    a, b = sess.index(t_from), sess.index(t_to)
    started = [s for s in sess.started("/Voice/", after=t_from if phrases_from is None else phrases_from, before=t_to - 0.5)
               if muted_at is None or abs(s["at"] - muted_at) > 1e-3]
    phrases = [phrase(sess, s) for s in started]
    heard = [p for p in phrases if p.get("heard")]
    onset = None
    if arrival is not None and phrases:
        first = next((p for p in phrases if "start" in p), None)
        if first is not None:
            onset = first["start"] - sess.seconds(arrival)
    spans = music_span(sess, t_from, t_to)
    # A pause between two words, with the music ducked under them, is not a gap in the music.
    speech = [(v["at"], v["at"] + v["length"] + 0.5) for v in sess.started("/Voice/", after=t_from - 10, before=t_to)]
    spans["gaps"] = [g for g in spans["gaps"] if not any(q0 - 0.2 <= sess.rec.t0 + g[0] <= q1 for q0, q1 in list(quiet) + speech)
                     and not composed_rest(sess, sess.rec.t0 + g[0])]
    margins = [p["music_margin"] for p in heard if p.get("music_margin") is not None]
    alls = [p["margin"] for p in heard]
    return dict(name=name, seconds=round(t_to - t_from, 1), music=round(level_where_quiet(sess, t_from, t_to), 1),
                gaps=spans["gaps"], peak=round(m.peak_dbfs(sess.stereo[max(0, a):b]), 2),
                phrases=len(phrases), heard=len(heard), onset=None if onset is None else round(onset, 2),
                margin=None if not margins else round(min(margins), 1),
                margin_all=None if not alls else round(min(alls), 1),
                latency=None if not phrases else round(float(np.median([p["latency"] for p in phrases if "latency" in p])), 3),
                details=phrases)


# ---- the runs ----

def wait_phrase(sess, after, timeout=6.0):
    """Polls until the game has started a phrase since `after`; that phrase."""
    end = time.time() + timeout
    while time.time() < end:
        sess.take_sounds()
        found = sess.started("/Voice/", after=after)
        if found:
            return found[0]
        sess.send("wait 0.05")
    return None


def play_minigame(sess, name, rows, rounds=0, play_for=0.0, test_sound_switch=False):
    """Opens a minigame from the menu, waits for its vehicle, listens, optionally plays rounds with its bot (and
    throws the sound switch during a greeting), then goes back to the menu. Adds its row."""
    t_open = open_minigame(sess, name)
    sess.send("wait 0.3")
    stage = stage_of(sess, name)
    arrival = wait_arrival(sess, stage) if stage else None
    switch = {}
    sess.send("wait 4")
    done = 0
    while done < rounds or (play_for and time.time() - t_open < play_for):
        before = time.time()
        sess.send("bot", timeout=180)
        done += 1
        if test_sound_switch and "sound_off" not in switch:
            # The next vehicle's greeting: the sound switch off a little into it, on again before it ends. The panel
            # opens while the vehicle rides in (while the bot plays it stays shut: it lies over a tool stand).
            sess.take_sounds()
            sess.tap("OverlaySettingsButton")
            greeting = wait_phrase(sess, time.time(), timeout=10.0)
            if greeting is not None:
                sess.send("wait 0.15")
                switch["sound_off_at"] = sess.tap("OverlaySoundButton")
                switch["sound_off_sent"] = sess.sent
                switch["phrase"] = greeting
                sess.send("wait 0.4")
                switch["sound_on_at"] = sess.tap("OverlaySoundButton")
                sess.tap("OverlaySettingsClose")
                switch["sound_off"] = True
        sess.send("wait 2")
    t_end = time.time()
    sess.take_sounds()
    back_to_menu(sess)
    rows.append(dict(name=name, t_from=t_open, t_to=t_end, arrival=arrival, switch=switch))
    return rows[-1]


def session_main(server, dll, work, quick):
    """Consent, the menu and its music loop, the music switch; one minigame's rounds (the sound switch during a
    greeting) for longer than the gameplay music; in the full run every other minigame."""
    data = os.path.join(work, "data")
    sess = Session(server, dll, data, work, "main")
    rows = []
    try:
        if not reach_menu(sess.g):
            raise RuntimeError("the menu was not reached")
        t_menu = time.time()
        sess.send("wait 70", timeout=200)   # past the menu music's loop point
        # Sound off first, so that no click sounds over the music while the music switch is timed.
        sess.tap("SettingsButton")
        sess.tap("SoundButton")
        sess.send("wait 1.2")
        off = sess.tap("MusicButton")
        off_sent = sess.sent
        sess.send("wait 1.5")
        on = sess.tap("MusicButton")
        sess.send("wait 1.5")
        sess.tap("SoundButton")
        sess.tap("CloseButton")
        sess.send("wait 0.5")
        sess.take_sounds()
        rows.append(dict(name="Menu", t_from=t_menu, t_to=off_sent - 1.0, phrases_from=0.0, arrival=None,
                         switch=dict(music_off_at=off, music_off_sent=off_sent, music_on_at=on)))
        play_minigame(sess, "CarWash", rows, rounds=1, play_for=75.0, test_sound_switch=True)
        if not quick:
            for name in minigame_names(sess):
                if name != "CarWash":
                    play_minigame(sess, name, rows)
        # Leave the music switched off for the restart.
        sess.tap("SettingsButton")
        sess.send("wait 0.5")
        sess.tap("MusicButton")
        sess.send("wait 0.5")
        sess.tap("CloseButton")
    finally:
        code = sess.close()
    return sess, rows, code, data


def session_restart(server, dll, work, data, name, then):
    """The game started again on the same data folder: its first seconds at the menu, then `then` taps."""
    sess = Session(server, dll, data, work, name)
    try:
        if not reach_menu(sess.g):
            raise RuntimeError("the menu was not reached after the restart")
        t_menu = time.time()
        sess.send("wait 5")
        t_mid = time.time()
        sess.tap("SettingsButton")
        sess.send("wait 0.5")
        for b in then:
            sess.tap(b)
            sess.send("wait 0.3")
        sess.tap("CloseButton")
        sess.send("wait 3")
        t_end = time.time()
    finally:
        code = sess.close()
    return sess, dict(t_menu=t_menu, t_mid=t_mid, t_end=t_end), code


# ---- the table and the checks ----

def fmt(v, unit="", none="—"):
    if v is None:
        return none
    if isinstance(v, float) and v == float("inf"):
        return "no music"
    return f"{v}{unit}"


def evaluate(sess, rows, restarts):
    """Every row measured, and the list of checks that failed (each one line)."""
    table, failures = [], []
    for r in rows:
        sw = r["switch"]
        quiet = [(sw["sound_off_sent"], sw["sound_on_at"] + 1.0)] if "sound_off_sent" in sw else []
        seg = segment(sess, r["name"], r["t_from"], r["t_to"], r["arrival"], r.get("phrases_from"), quiet,
                      sw["phrase"]["at"] if "phrase" in sw else None)
        if "music_off_at" in sw:
            seg["music_off"] = switch_music(sess, sw["music_off_at"])
            seg["music_off_from_sent"] = switch_music(sess, sw["music_off_sent"])
            # The menu's music alone (a click is one window at most): its level just before and just after.
            before = level_where_quiet(sess, sw["music_off_sent"] - 1.0, sw["music_off_sent"] - 0.05)
            back = level_where_quiet(sess, sw["music_on_at"] + 0.35, sw["music_on_at"] + 1.35)
            seg["music_back_db"] = round(back - before, 1)
        if "sound_off_at" in sw:
            seg["sound_off"] = switch_voice(sess, sw["phrase"], sw["sound_off_at"])
            seg["sound_off_from_sent"] = switch_voice(sess, sw["phrase"], sw["sound_off_sent"])
        table.append(seg)
        name = seg["name"]
        if seg["gaps"]:
            failures.append(f"{name}: the music drops out: windows {seg['gaps'][:3]} (s, dB, neighbours dB)")
        if seg["peak"] >= PEAK_DBFS:
            failures.append(f"{name}: peak {seg['peak']} dBFS reaches full scale")
        if seg["phrases"] and seg["heard"] < seg["phrases"]:
            lost = [p["clip"] for p in seg["details"] if not p.get("heard")]
            failures.append(f"{name}: {seg['phrases'] - seg['heard']} of {seg['phrases']} phrases not heard: {lost}")
        if seg["onset"] is not None and seg["onset"] > ONSET_S:
            failures.append(f"{name}: the greeting starts {seg['onset']} s after the vehicle's arrival")
        if seg["margin"] is not None and seg["margin"] < MARGIN_DB:
            failures.append(f"{name}: a phrase stands only {seg['margin']} dB above the music")
        for key, what in (("music_off", "music switch"), ("sound_off", "sound switch")):
            if key in seg and (seg[key] is None or seg[key] > SWITCH_S):
                failures.append(f"{name}: the {what} silenced in {seg[key]} s")
        if seg.get("music_back_db") is not None and abs(seg["music_back_db"]) > 3:
            failures.append(f"{name}: the music came back {seg['music_back_db']} dB off its level")
    for r in restarts:
        failures += r["failures"]
    return table, failures


def restart_result(sess, marks, name, music_expected, voice_expected):
    """After a restart: is the welcome heard or not, and the music, as the switches were left."""
    welcome = sess.started("/Voice/", after=marks["t_menu"] - 30, before=marks["t_mid"])
    heard = [phrase(sess, s) for s in welcome]
    voice = any(p.get("heard") for p in heard)
    lv = level_where_quiet(sess, marks["t_menu"] + 0.5, marks["t_mid"])
    music = lv > -60.0
    after = level_where_quiet(sess, marks["t_end"] - 2.5, marks["t_end"])
    failures = []
    if voice != voice_expected:
        failures.append(f"{name}: the welcome was {'heard' if voice else 'not heard'} with sound {'on' if voice_expected else 'off'}")
    if music != music_expected:
        failures.append(f"{name}: music at {lv:.1f} dBFS with music {'on' if music_expected else 'off'}")
    if after <= -60.0:
        failures.append(f"{name}: no music after switching it back on ({after:.1f} dBFS)")
    return dict(name=name, welcome=voice, music=round(lv, 1), after=round(after, 1), peak=round(m.peak_dbfs(sess.stereo), 2),
                failures=failures)


def markdown(table, restarts, failures, quick):
    lines = [
        "# What the game sounds like",
        "",
        "Made by `python3 tools/listen/run.py`" + (" --quick" if quick else "") + ": the game in a window under Xvfb plays into a",
        "private pulseaudio with a null output; its monitor is recorded (44.1 kHz, 16 bit, stereo) and measured. Levels are",
        "RMS in dBFS over 100 ms windows; music is the median of the windows in which no phrase sounds. A phrase is found",
        "in the recording by cross-correlation with its own clip (heard: match coefficient at least 0.5); its margin over",
        "the music compares its power with that of the music's own samples under it, both at the gains found; onset is",
        "its start in the recording after the vehicle stood still at its place (polled every frame). Switch times run from",
        "the end of the frame that handled the tap's release (where a button acts; in brackets: from the press, two frames",
        "earlier) to the first of three 20 ms windows at a tenth of the level before or less.",
        "",
        "| where | seconds | music dBFS | loop gaps | phrases heard | greeting after arrival | peak dBFS | voice over music | voice over all | start to sound | switch |",
        "|---|---|---|---|---|---|---|---|---|---|---|",
    ]
    for s in table:
        sw = []
        if "music_off" in s:
            sw.append(f"music off in {fmt(s['music_off'], ' s')} ({fmt(s.get('music_off_from_sent'), ' s')} from the press), back at {fmt(s.get('music_back_db'), ' dB')}")
        if "sound_off" in s:
            sw.append(f"voice off in {fmt(s['sound_off'], ' s')} ({fmt(s.get('sound_off_from_sent'), ' s')} from the press)")
        lines.append(f"| {s['name']} | {s['seconds']} | {s['music']} | {len(s['gaps'])} | {s['heard']} of {s['phrases']} | "
                     f"{fmt(s['onset'], ' s')} | {s['peak']} | {fmt(s['margin'], ' dB')} | {fmt(s['margin_all'], ' dB')} | "
                     f"{fmt(s['latency'], ' s')} | {'; '.join(sw) or '—'} |")
    lines += ["", "After a restart on the same data folder (the switches as they were left):", "",
              "| run | welcome heard | music before the taps, dBFS | music after switching it on, dBFS | peak dBFS |", "|---|---|---|---|---|"]
    for r in restarts:
        lines.append(f"| {r['name']} | {'yes' if r['welcome'] else 'no'} | {r['music']} | {r['after']} | {r['peak']} |")
    lines += ["", "Checks: " + ("all passed." if not failures else f"{len(failures)} failed:"), ""]
    lines += [f"- {f}" for f in failures]
    lines += ["", "Phrases one by one:", "", "| where | clip | heard (match) | voice over music | voice over all | start to sound |", "|---|---|---|---|---|---|"]
    for s in table:
        for p in s["details"]:
            lines.append(f"| {s['name']} | {p['clip']} | {'yes' if p.get('heard') else 'no'} ({p.get('coef', 0):.2f}) | "
                         f"{fmt(None if p.get('music_margin') is None else round(p['music_margin'], 1), ' dB')} | "
                         f"{fmt(round(p['margin'], 1) if 'margin' in p else None, ' dB')} | {fmt(round(p['latency'], 3) if 'latency' in p else None, ' s')} |")
    return "\n".join(lines) + "\n"


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--quick", action="store_true", help="the CI run: menu, one minigame, switches, restarts")
    ap.add_argument("--dll", help="an already built LittleWheels.dll")
    ap.add_argument("--out", help="where to write the table (default docs/LISTENING.md for a full run, none for --quick)")
    ap.add_argument("--keep", action="store_true", help="keep the recordings and logs")
    ap.add_argument("--replay", metavar="DIR", help="measure again what a run with --keep left in DIR, without playing")
    a = ap.parse_args()
    started = time.monotonic()
    if a.replay:
        work = a.replay
        with open(os.path.join(work, "runs.json")) as f:
            kept = json.load(f)
        sess, b, c = (Session.replay(os.path.join(work, n + ".raw")) for n in ("main", "restart1", "restart2"))
        rows, bm, cm = kept["rows"], kept["bm"], kept["cm"]
        code, code_b, code_c = kept["codes"]
    else:
        dll = a.dll or build()
        work = tempfile.mkdtemp(prefix="lw-listen-")
        with SoundServer(work) as server:
            sess, rows, code, data = session_main(server, dll, work, a.quick)
            b, bm, code_b = session_restart(server, dll, work, data, "restart1", ["MusicButton", "SoundButton"])
            c, cm, code_c = session_restart(server, dll, work, data, "restart2", ["SoundButton"])
        with open(os.path.join(work, "runs.json"), "w") as f:
            json.dump(dict(rows=rows, bm=bm, cm=cm, codes=[code, code_b, code_c]), f)
    table, failures = evaluate(sess, rows, [])
    restarts = [restart_result(b, bm, "restart 1: music was left off", music_expected=False, voice_expected=True),
                restart_result(c, cm, "restart 2: sound was left off", music_expected=True, voice_expected=False)]
    for r in restarts:
        failures += r["failures"]
    for name, code_x in (("first run", code), ("restart 1", code_b), ("restart 2", code_c)):
        if code_x != 0:
            failures.append(f"{name}: exit code {code_x}")
    text = markdown(table, restarts, failures, a.quick)
    out = a.out or (None if a.quick else os.path.join(ROOT, "docs", "LISTENING.md"))
    if out:
        with open(out, "w") as f:
            f.write(text)
    print(text)
    print(f"listening took {time.monotonic() - started:.0f} s; work folder {work}")
    if not a.keep and not a.replay:
        shutil.rmtree(work, ignore_errors=True)
    if failures:
        print("listening: FAILED (" + "; ".join(failures) + ")")
        sys.exit(1)
    print("listening: every check passed")


if __name__ == "__main__":
    main()
