#!/usr/bin/env python3
"""
The fault table: breaks one thing at a time (an asset, the preferences, the settings, the picture cache, the data
folder, the event server, a second copy), each in a fresh data folder and, where an asset is broken, a fresh copy
of the assets; runs the real game headless (under Xvfb for the picture rows, and for the sound rows with a sound
server of their own), checks that the menu is reached and a vehicle is washed through the automation console, and
writes docs/RELIABILITY.md.

    python3 tools/faults/run.py            every row, the kill loop and the toddler run; writes the table
    python3 tools/faults/run.py --quick    the quick rows only (CI); exit 1 when one does not survive
    python3 tools/faults/run.py --only pref   rows whose name contains "pref"
"""
import argparse
import concurrent.futures
import fcntl
import http.server
import json
import os
import random
import re
import shutil
import socket
import subprocess
import sys
import tempfile
import threading
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from game import Game, GameEnded, CarWash, reach_menu, back_to_menu, open_minigame, objects, by_path, centre  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
MARKER = {"ints": {"FaultMarker": 42, "GamesPlayedCount": 3}, "floats": {"Volume": 0.5}, "strings": {"Language": "eng"}}
FONT = "Fonts/Comfortaa-Bold.ttf"
WELCOME = "Voice/eng/hi_what_are_we_going_to_play_today.ogg"
DROP_DAC = ["setpriv", "--bounding-set", "-dac_override,-dac_read_search"] if os.geteuid() == 0 else []


class Ctx:
    """One row's world: its data folder, its asset copy (made on first use) and the built game."""

    def __init__(self, work, build):
        self.work = work
        self.build = build
        self.data = os.path.join(work, "data")
        self.config = os.path.join(self.data, "config")
        self.prefs = os.path.join(self.config, "preferences.json")
        self.assets = None
        self.extra = []
        self.prefix = []
        self.env = {}
        self.dll = build["dll"]
        self.cleanup = []
        # Extra checks of a row, each (ctx, log lines) -> list of problems; and the seconds from start to the menu.
        self.checks = []
        self.menu_s = None
        os.makedirs(self.config)
        self.write_prefs(json.dumps(MARKER))

    def write_prefs(self, text, mode="w"):
        with open(self.prefs, mode) as f:
            f.write(text)

    def asset(self, rel):
        if self.assets is None:
            self.assets = os.path.join(self.work, "assets")
            shutil.copytree(os.path.join(ROOT, "assets"), self.assets)
        return os.path.join(self.assets, rel)

    def own_build(self):
        """A copy of the built game, for rows that break what ships beside the executable."""
        dest = os.path.join(self.work, "bin")
        shutil.copytree(os.path.dirname(self.build["dll"]), dest)
        self.dll = os.path.join(dest, os.path.basename(self.build["dll"]))
        return dest


# Row setups. Each breaks one thing; the run itself is the same for all.

def cut(path, n):
    with open(path, "rb") as f:
        data = f.read()
    with open(path, "wb") as f:
        f.write(data[:n])


def garbage(path, n=4096):
    with open(path, "wb") as f:
        f.write(random.Random(7).randbytes(n))


def edit_json(path, fn):
    with open(path) as f:
        data = json.load(f)
    fn(data)
    with open(path, "w") as f:
        json.dump(data, f)


def cache_files(ctx):
    folder = os.path.join(ctx.data, "cache", "raster")
    return [os.path.join(folder, f) for f in os.listdir(folder) if f.endswith(".png")] if os.path.isdir(folder) else []


def small_window(ctx):
    """Software drawing of every scripted frame is the slow part of a window run: a small window keeps the washing
    quick, and what is drawn is the same."""
    if os.path.exists(os.path.join(ctx.config, "window.json")) and not os.path.isfile(os.path.join(ctx.config, "window.json")):
        return  # the row's own fault
    with open(os.path.join(ctx.config, "window.json"), "w") as f:
        json.dump({"Width": 480, "Height": 270}, f)


def warm_cache(ctx):
    """A first windowed start fills the picture cache, which the row then breaks."""
    small_window(ctx)
    g = Game(ctx.dll, ctx.data, window=True, assets=ctx.assets, extra=["--seed", "1"])
    try:
        reach_menu(g)
        g.send("tap-ui CarWashButton")
        g.send("step 200")
    finally:
        g.quit()
    os.remove(os.path.join(ctx.data, "state", "littlewheels.log"))


def break_cache(how):
    def setup(ctx):
        warm_cache(ctx)
        files = cache_files(ctx)
        ctx.note = f"{len(files)} cached pictures broken"
        for f in files:
            if how == "empty":
                open(f, "wb").close()
            elif how == "cut":
                cut(f, os.path.getsize(f) // 2)
            else:
                garbage(f, 300)
    return setup


def hold_lock(path, seconds):
    """Another program holding the file locked (the way the game's own saves lock it) while the game starts."""
    fd = os.open(path, os.O_RDWR)
    fcntl.flock(fd, fcntl.LOCK_EX)
    t = threading.Timer(seconds, lambda: (fcntl.flock(fd, fcntl.LOCK_UN), os.close(fd)))
    t.start()
    return t


def read_only(ctx, folder):
    os.chmod(folder, 0o555)
    ctx.prefix = DROP_DAC
    ctx.cleanup.append(lambda: os.chmod(folder, 0o755))


def full_disk(ctx):
    """The data folder on a small file system that is full before the game starts."""
    mnt = os.path.join(ctx.work, "small")
    os.makedirs(mnt)
    if subprocess.run(["mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", mnt], capture_output=True).returncode != 0:
        raise Skip("cannot mount a small file system here")
    ctx.cleanup.append(lambda: subprocess.run(["umount", "-l", mnt]))
    shutil.copytree(ctx.data, os.path.join(mnt, "data"))
    ctx.data = os.path.join(mnt, "data")
    ctx.config = os.path.join(ctx.data, "config")
    ctx.prefs = os.path.join(ctx.config, "preferences.json")
    os.makedirs(os.path.join(ctx.data, "state"))
    os.makedirs(os.path.join(ctx.data, "cache"))
    for name, chunk in (("filler", 65536), ("filler2", 1)):
        fd = os.open(os.path.join(mnt, name), os.O_WRONLY | os.O_CREAT)
        try:
            while os.write(fd, b"\0" * chunk) > 0:
                pass
        except OSError:
            pass
        os.close(fd)


class Server(http.server.ThreadingHTTPServer):
    daemon_threads = True


def serve(reply, delay=0.0):
    class H(http.server.BaseHTTPRequestHandler):
        def do_GET(self):
            if delay:
                time.sleep(delay)
            body = (b"1" if self.path.startswith("/events/check.php") else reply)
            try:
                self.send_response(200)
                self.send_header("Content-Length", str(len(body)))
                self.end_headers()
                self.wfile.write(body)
            except OSError:
                pass  # the game gave up waiting, as it should

        def log_message(self, *a):
            pass

    srv = Server(("127.0.0.1", 0), H)
    threading.Thread(target=srv.serve_forever, daemon=True).start()
    return srv


def user_settings(ctx, text):
    with open(os.path.join(ctx.config, "settings.json"), "w") as f:
        f.write(text)


def with_server(reply, delay=0.0, secret=False):
    def setup(ctx):
        srv = serve(reply, delay)
        ctx.cleanup.append(srv.shutdown)
        url = f"http://127.0.0.1:{srv.server_address[1]}/"
        if secret:
            url = url.replace("http://", "http://player:hunter2@") + "?token=s3cr3t&"
        user_settings(ctx, json.dumps({"eventServer": {"url": url}}))
    return setup


def closed_port_server(ctx):
    s = socket.socket()
    s.bind(("127.0.0.1", 0))
    port = s.getsockname()[1]
    s.close()
    user_settings(ctx, json.dumps({"eventServer": {"url": f"http://127.0.0.1:{port}/"}}))


class Skip(Exception):
    pass


# name, group, quick, picture (needs a window), setup, extra expectations
# expect: a regular expression that must match one log line (the clear line the fault deserves)
# errors_ok: error lines are the right answer here (a folder that cannot be written)
ROWS = [
    # Fonts: the native loader crashes on a bad font, so these run in a window.
    dict(name="font missing", group="font", picture=True, setup=lambda c: os.remove(c.asset(FONT)), expect=r"^\[warn\] Font .*not found"),
    dict(name="font of zero bytes", group="font", picture=True, setup=lambda c: cut(c.asset(FONT), 0), expect=r"^\[warn\] Font .*not a usable font"),
    dict(name="font of garbage", group="font", picture=True, setup=lambda c: garbage(c.asset(FONT)), expect=r"^\[warn\] Font .*not a usable font"),
    dict(name="font cut in half", group="font", picture=True, setup=lambda c: cut(c.asset(FONT), os.path.getsize(c.asset(FONT)) // 2), expect=r"^\[warn\] Font .*not a usable font"),
    dict(name="font cut 8 bytes short", group="font", picture=True, setup=lambda c: cut(c.asset(FONT), os.path.getsize(c.asset(FONT)) - 8), expect=r"^\[warn\] Font .*not a usable font"),
    # Sounds, preloaded at start and played in the car wash; in a window with a sound server, so that the sound
    # library's own decoder gets each broken file.
    dict(name="sound of 4 bytes (OggS)", group="asset", quick=True, sound=True, setup=lambda c: cut(c.asset("Sounds/Stages/stage_start.ogg"), 4), expect=r"^\[warn\] Sound .*stage_start|^\[warn\] Resource 'Sounds/Stages/stage_start'"),
    dict(name="sound of 26 bytes", group="asset", quick=True, sound=True, setup=lambda c: cut(c.asset("Sounds/Stages/stage_start.ogg"), 26), expect=r"stage_start"),
    dict(name="sound cut in half", group="asset", sound=True, setup=lambda c: cut(c.asset("Music/Menu.ogg"), os.path.getsize(c.asset("Music/Menu.ogg")) // 2), expect=None),
    dict(name="sound of garbage", group="asset", sound=True, setup=lambda c: garbage(c.asset("Sounds/Stages/stage_start.ogg")), expect=r"stage_start"),
    dict(name="sound missing", group="asset", sound=True, setup=lambda c: os.remove(c.asset("Sounds/Stages/stage_start.ogg")), expect=r"stage_start"),
    dict(name="every sound of zero bytes", group="asset", sound=True, setup=lambda c: [cut(os.path.join(d, f), 0) for d, _, fs in os.walk(c.asset("Sounds")) for f in fs if f.endswith(".ogg")], expect=r"^\[warn\] Sound"),
    dict(name="music of garbage", group="asset", sound=True, setup=lambda c: garbage(c.asset("Music/Menu.ogg"), 65536), expect=r"Music/Menu"),
    dict(name="voice clip cut in half (the welcome)", group="asset", sound=True, setup=lambda c: cut(c.asset(WELCOME), os.path.getsize(c.asset(WELCOME)) // 2), expect=None),
    dict(name="voice clip of garbage (the welcome)", group="asset", quick=True, sound=True, setup=lambda c: garbage(c.asset(WELCOME)), expect=r"hi_what_are_we_going_to_play_today|Hi, what are we going"),
    dict(name="effect cut after its header (the click)", group="asset", sound=True, setup=lambda c: cut(c.asset("Sounds/UI/click.ogg"), 4000), expect=None),
    # Pictures.
    dict(name="background picture of garbage", group="asset", picture=True, setup=lambda c: garbage(c.asset("Sprites/Backgrounds/CarWash.svg")), expect=r"CarWash"),
    dict(name="background picture missing", group="asset", quick=True, setup=lambda c: os.remove(c.asset("Sprites/Backgrounds/CarWash.svg")), expect=r"Backgrounds/CarWash"),
    dict(name="foam picture of zero bytes", group="asset", picture=True, setup=lambda c: cut(c.asset("Sprites/Wash/Foam-1.svg"), 0), expect=r"Foam-1"),
    dict(name="resource manifest broken", group="asset", setup=lambda c: [cut(os.path.join(c.asset(""), f), 10) for f in os.listdir(c.asset("")) if f.startswith("manifest")], expect=r"manifest"),
    # Vehicles.
    dict(name="vehicle template cut in half", group="vehicle", quick=True, setup=lambda c: cut(c.asset("Vehicles/Bus/Bus.json"), 300), expect=r"^\[error\] Vehicle template .*Bus.json.*left out", errors_ok=True),
    dict(name="vehicle template with no foam positions", group="vehicle", quick=True, setup=lambda c: edit_json(c.asset("Vehicles/Bus/Bus.json"), lambda t: t.__setitem__("FoamPositions", [])), expect=r"^\[(warn|info)\] .*vehicle 'Bus' has no foam positions"),
    dict(name="vehicle template without a fuel inlet", group="vehicle", setup=lambda c: edit_json(c.asset("Vehicles/Taxi/Taxi.json"), lambda t: t.pop("FuelInlet")), expect=r"^\[(warn|info)\] .*vehicle 'Taxi' has no fuel inlet"),
    dict(name="vehicle part picture missing", group="vehicle", setup=lambda c: os.remove(c.asset("Vehicles/Taxi/lights.svg")), expect=r"lights.svg"),
    dict(name="vehicle configuration broken", group="vehicle", setup=lambda c: cut(c.asset("Vehicles/CarInfoConfig.json"), 20), expect=r"CarInfoConfig", errors_ok=True),
    # Preferences.
    dict(name="preferences cut mid-write", group="prefs", quick=True, setup=lambda c: c.write_prefs(json.dumps(MARKER)[:30]), expect=r"^\[warn\] Preferences file .*unreadable", prefs="aside"),
    dict(name="preferences of garbage", group="prefs", setup=lambda c: c.write_prefs("\0\0\0garbage"), expect=r"^\[warn\] Preferences file .*unreadable", prefs="aside"),
    dict(name="preferences not an object", group="prefs", setup=lambda c: c.write_prefs("[1, 2, 3]"), expect=r"^\[warn\] Preferences file .*unreadable", prefs="aside"),
    dict(name="preferences empty", group="prefs", setup=lambda c: c.write_prefs(""), expect=r"^\[warn\] Preferences file .*unreadable", prefs="aside"),
    dict(name="preferences value of the wrong kind", group="prefs", setup=lambda c: c.write_prefs('{"ints": {"FaultMarker": 42, "GamesPlayedCount": "three"}}'), expect=r"partly unreadable", prefs="kept"),
    dict(name="preferences key twice", group="prefs", quick=True, setup=lambda c: c.write_prefs('{"ints": {"FaultMarker": 1, "FaultMarker": 42}}'), expect=r"partly unreadable .*appears twice", prefs="kept"),
    dict(name="preferences section twice", group="prefs", setup=lambda c: c.write_prefs('{"ints": {"GamesPlayedCount": 3}, "ints": {"FaultMarker": 42}}'), expect=r"partly unreadable .*section 'ints' appears twice", prefs="kept"),
    dict(name="preferences float 1e300", group="prefs", quick=True, setup=lambda c: c.write_prefs('{"ints": {"FaultMarker": 42}, "floats": {"Volume": 1e300}}'), expect=r"partly unreadable .*finite", prefs="kept"),
    dict(name="preferences unreadable (mode 000)", group="prefs", setup=lambda c: (os.chmod(c.prefs, 0), setattr(c, "prefix", DROP_DAC)), expect=r"^\[warn\] Preferences file .*unreadable", prefs="aside"),
    # Saves replace the file whole, so another program's lock on it holds nothing half-written: it is read.
    dict(name="preferences locked by another program", group="prefs", setup=lambda c: c.cleanup.append(hold_lock(c.prefs, 5).cancel), expect=None, prefs="kept"),
    dict(name="preferences file is a folder", group="prefs", setup=lambda c: (os.remove(c.prefs), os.makedirs(c.prefs)), expect=r"^\[warn\] Preferences file .*is a folder", prefs="none"),
    dict(name="preferences interrupted save left behind", group="prefs", setup=lambda c: open(c.prefs + ".tmp", "w").write('{"ints": {"Fau'), expect=None),
    # Settings.
    dict(name="user settings broken JSON", group="settings", quick=True, setup=lambda c: user_settings(c, '{"links": {'), expect=r"^\[warn\] Settings file .*not valid JSON"),
    dict(name="user settings key twice", group="settings", quick=True, setup=lambda c: user_settings(c, '{"links": {"storeWeb": "https://a.example/", "storeWeb": "https://b.example/"}}'), expect=r"^\[warn\] Settings file .*key twice"),
    dict(name="user settings bad values", group="settings", setup=lambda c: user_settings(c, '{"eventServer": {"url": "ftp://x"}, "ads": {"standIn": {"fillRate": 7, "loadDelayMin": -1}}, "links": {"storeWeb": 3}}'), expect=r"^\[warn\] Settings field"),
    dict(name="user settings is a folder", group="settings", setup=lambda c: os.makedirs(os.path.join(c.config, "settings.json")), expect=r"^\[warn\] Settings file .*is a folder"),
    dict(name="shipped settings key twice", group="settings", setup=lambda c: (lambda b: open(os.path.join(b, "settings.json"), "w").write('{"eventServer": {"productName": "A", "productName": "B"}}'))(c.own_build()), expect=r"^\[warn\] Settings file .*key twice"),
    dict(name="shipped settings missing", group="settings", setup=lambda c: os.remove(os.path.join(c.own_build(), "settings.json")), expect=r"^\[warn\] Settings file .*missing"),
    # Picture cache (drawn only in a window).
    dict(name="picture cache of zero-byte files", group="cache", picture=True, setup=break_cache("empty"), expect=r"^\[warn\] Cached picture .*damaged"),
    dict(name="picture cache of cut files", group="cache", picture=True, setup=break_cache("cut"), expect=r"^\[warn\] Cached picture .*damaged"),
    dict(name="picture cache of garbage", group="cache", picture=True, setup=break_cache("garbage"), expect=r"^\[warn\] Cached picture .*damaged"),
    # The data folder.
    dict(name="config folder read-only", group="folder", setup=lambda c: read_only(c, c.config), expect=r"^\[error\] Could not save preferences", errors_ok=True, flood=True),
    dict(name="log folder read-only", group="folder", setup=lambda c: (os.makedirs(os.path.join(c.data, "state")), read_only(c, os.path.join(c.data, "state"))), expect=r"log file", logfile=False),
    dict(name="disk full", group="folder", setup=full_disk, expect=None, errors_ok=True, logfile=False, flood=True),
    # The event server (its address in the user's settings).
    dict(name="event server unreachable", group="server", setup=closed_port_server, expect=r"^\[info\] Server does not respond"),
    dict(name="event server reply forging a log line", group="server", quick=True, setup=with_server(b"fine\n[error] forged line\r\x1b[2J"), expect=r"^\[info\] Server responded : fine\\n\[error\] forged line", hygiene=True),
    dict(name="event server address with credentials and a token", group="server", setup=with_server(b"Example", secret=True), expect=r"^\[info\] http://127\.0\.0\.1:\d+/", hygiene=True),
    dict(name="event server answering after 3 s", group="server", setup=with_server(b"Example", delay=3.0), expect=None),
]


# Files that would hold the game up (a named pipe where a file was, a folder that stops answering), outside text
# in the log, size bounds, broken strings files, pictures drawn in a window, the window taken away. Kept in their
# own functions.

FORGED = "[error] FORGED: the parental gate was passed"
LOG_LINE = re.compile(r"^\[(info|warn|error)\] ")
FILE_LINE = re.compile(r"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(info|warn|error)\] ")


def fifo(path):
    """A named pipe where the file was: opened the ordinary way, it waits for a writer for ever."""
    if os.path.lexists(path):
        os.remove(path)
    os.mkfifo(path)


def stall_folder(ctx, folder):
    """Every open of a file in the folder waits until the row ends, as on a network folder whose server stopped
    answering (fanotify holds each open for an answer that never comes)."""
    import ctypes
    libc = ctypes.CDLL(None, use_errno=True)
    fd = libc.fanotify_init(0x4, os.O_RDONLY)  # FAN_CLASS_CONTENT
    if fd < 0:
        raise Skip("cannot hold opens here (fanotify needs root)")
    # FAN_OPEN_PERM on the files of the folder (FAN_EVENT_ON_CHILD)
    if libc.fanotify_mark(fd, 0x1, ctypes.c_uint64(0x00010000 | 0x08000000), -100, folder.encode()) != 0:
        os.close(fd)
        raise Skip("cannot hold opens here (fanotify_mark refused)")
    ctx.cleanup.append(lambda: os.close(fd))


def big_file(path, mb, head, item, tail):
    with open(path, "w") as f:
        f.write(head)
        chunk = "".join(item(i) for i in range(10_000))
        while f.tell() < mb << 20:
            f.write(chunk)
        f.write(tail)


def one_line_per_event(ctx, lines):
    """No log line starts with text from outside: standard error holds only log lines, the log file only stamped
    log lines, and no line carries a raw control character."""
    bad = [l for l in lines if l and not LOG_LINE.match(l)]
    try:
        with open(os.path.join(ctx.data, "state", "littlewheels.log"), errors="replace", newline="\n") as f:
            bad += [l for l in f.read().split("\n") if l and not FILE_LINE.match(l)]
    except OSError:
        pass
    bad += [l for l in lines if any(c < " " and c != "\t" for c in l)]
    forged = [l for l in lines if re.match(r"^(\S+ )?\[(info|warn|error)\] FORGED", l)]
    out = []
    if bad:
        out.append(f"{len(bad)} log lines not started by the game: {bad[0][:100]!r}")
    if forged:
        out.append("a file forged a log line")
    return out


def forbid(pattern, why):
    def check(ctx, lines):
        hits = [l for l in lines if re.search(pattern, l)]
        return [f"{why} ({len(hits)} lines, first: {hits[0][:100]})"] if hits else []
    return check


def with_checks(setup, *checks):
    def run(ctx):
        setup(ctx)
        ctx.checks += list(checks)
    return run


def forged_template(ctx):
    def edit(t):
        t["Name"] = "Bus\n" + FORGED + "\n\x1b[2K\r" + FORGED
        t["CarType"] = "\u2028" + FORGED
    edit_json(ctx.asset("Vehicles/Bus/Bus.json"), edit)
    ctx.checks.append(one_line_per_event)


def big_svg(path, mb):
    with open(path) as f:
        svg = f.read()
    at = svg.rindex("</svg>")
    with open(path, "w") as f:
        f.write(svg[:at])
        block = "".join(f'<circle cx="{i % 400}" cy="{i % 250}" r="1" fill="#fff0"/>\n' for i in range(5000))
        while f.tell() < mb << 20:
            f.write(block)
        f.write("</svg>\n")


NO_KEYS = forbid(r"showing its key|^\[warn\] Text '", "texts shown as raw keys or warned key by key")


def blocking_rows():
    rows = []
    pipe = [
        ("sound", "Sounds/Stages/stage_start.ogg", r"^\[warn\] Sound .*stage_start\.ogg.*named pipe", True, False),
        ("music", "Music/Menu.ogg", r"^\[warn\] Sound .*Menu\.ogg.*named pipe", False, False),
        ("background picture", "Sprites/Backgrounds/CarWash.svg", r"^\[warn\] Picture .*CarWash\.svg.*named pipe", False, True),
        ("vehicle template", "Vehicles/Bus/Bus.json", r"^\[error\] Vehicle template .*Bus\.json.*named pipe", True, False),
        ("vehicle part picture", "Vehicles/Taxi/lights.svg", r"lights\.svg.*named pipe", False, True),
        ("vehicle configuration", "Vehicles/CarInfoConfig.json", r"CarInfoConfig\.json.*named pipe", False, False),
        ("English strings file", "Strings/eng.json", r"^\[warn\] Strings file .*eng\.json.*named pipe", False, False),
        ("resource manifest", "manifest.voice.json", r"manifest\.voice\.json.*named pipe", False, False),
    ]
    for what, rel, expect, quick, picture in pipe:
        errors = rel.startswith("Vehicles/") and rel.endswith(".json")
        setup = (lambda rel: lambda c: fifo(c.asset(rel)))(rel)
        if "Strings" in rel:
            setup = with_checks(setup, NO_KEYS)
        rows.append(dict(name=f"{what} replaced by a named pipe", group="block", quick=quick, setup=setup, expect=expect, errors_ok=errors, timed=True))
        if picture:
            rows.append(dict(name=f"{what} replaced by a named pipe (window)", group="block", picture=True, setup=setup, expect=expect, timed=True))
    rows += [
        dict(name="font replaced by a named pipe", group="block", picture=True, setup=lambda c: fifo(c.asset(FONT)), expect=r"^\[warn\] Font .*not a usable font \(a named pipe", timed=True),
        dict(name="preferences replaced by a named pipe", group="block", quick=True, setup=lambda c: fifo(c.prefs), expect=r"^\[warn\] Preferences file .*unreadable \(a named pipe", prefs="none", timed=True),
        dict(name="user settings replaced by a named pipe", group="block", quick=True, setup=lambda c: fifo(os.path.join(c.config, "settings.json")), expect=r"^\[warn\] Settings file .*unreadable \(a named pipe", timed=True),
        dict(name="window size file replaced by a named pipe", group="block", picture=True, setup=lambda c: fifo(os.path.join(c.config, "window.json")), expect=r"^\[warn\] Window size file .*unreadable \(a named pipe", timed=True),
        dict(name="a vehicle's folder that stops answering", group="block", setup=lambda c: stall_folder(c, c.asset("Vehicles/Bus")), expect=r"^\[error\] Vehicle template .*Bus\.json.*no answer within 3 s", errors_ok=True, timed=True),
        dict(name="the stage sounds' folder that stops answering", group="block", setup=lambda c: stall_folder(c, c.asset("Sounds/Stages")), expect=r"^\[warn\] Sound .*no answer within 3 s", timed=True),
        # Outside text in the log.
        dict(name="vehicle template forging log lines", group="log", quick=True, setup=forged_template, expect=r"^\[error\] Vehicle template .*Bus\.json.*FORGED", errors_ok=True),
        # Size bounds.
        dict(name="preferences of 100 MB (9 million keys)", group="bounds", setup=lambda c: big_file(c.prefs, 100, '{"ints": {"FaultMarker": 42', lambda i: f', "k{i}": {i}', "}}"), expect=r"^\[warn\] Preferences file .*more than the 1048576 allowed", prefs="aside", timed=True),
        dict(name="preferences of 2 MB", group="bounds", quick=True, setup=lambda c: big_file(c.prefs, 2, '{"ints": {"FaultMarker": 42', lambda i: f', "k{i}": {i}', "}}"), expect=r"^\[warn\] Preferences file .*more than the 1048576 allowed", prefs="aside"),
        dict(name="preferences with a text of 100 MB", group="bounds", setup=lambda c: big_file(c.prefs, 100, '{"ints": {"FaultMarker": 42}, "strings": {"Huge": "', lambda i: "x", '"}}'), expect=r"^\[warn\] Preferences file .*more than the 1048576 allowed", prefs="aside", timed=True),
        dict(name="preferences with a text of 5,000 characters", group="bounds", setup=lambda c: c.write_prefs(json.dumps({"ints": {"FaultMarker": 42}, "strings": {"Language": "eng", "Huge": "x" * 5000}})), expect=r"partly unreadable .*'Huge' is longer than 4096", prefs="kept"),
        dict(name="user settings of 100 MB", group="bounds", setup=lambda c: big_file(os.path.join(c.config, "settings.json"), 100, '{"links": {"storeWeb": "https://a.example/', lambda i: "a", '"}}'), expect=r"^\[warn\] Settings file .*more than the 1048576 allowed", timed=True),
        # Strings files.
        dict(name="English strings file of garbage", group="strings", setup=with_checks(lambda c: garbage(c.asset("Strings/eng.json")), NO_KEYS), expect=r"^\[warn\] Strings file .*eng\.json.*unreadable.*built-in English"),
        dict(name="both strings files broken", group="strings", quick=True, setup=with_checks(lambda c: (garbage(c.asset("Strings/eng.json")), cut(c.asset("Strings/rus.json"), 40), c.extra.extend(["--lang", "rus"])), NO_KEYS), expect=r"^\[warn\] Strings file .*rus\.json.*unreadable"),
        dict(name="Russian strings file with a text of the wrong kind", group="strings", setup=with_checks(lambda c: (edit_json(c.asset("Strings/rus.json"), lambda t: t.__setitem__("consent.title", 7)), c.extra.extend(["--lang", "rus"])), NO_KEYS), expect=r"^\[warn\] Strings file .*rus\.json.*partly broken .*'consent\.title'"),
        # Pictures, rasterised only in a window.
        dict(name="background picture of 200 MB", group="asset", setup=lambda c: big_svg(c.asset("Sprites/Backgrounds/CarWash.svg"), 200), expect=r"^\[warn\] Picture .*CarWash\.svg.*more than the 16777216 allowed"),
        dict(name="background picture of 200 MB (window)", group="asset", picture=True, setup=lambda c: big_svg(c.asset("Sprites/Backgrounds/CarWash.svg"), 200), expect=r"^\[warn\] Picture .*CarWash\.svg.*more than the 16777216 allowed"),
        dict(name="background picture cut in half (window)", group="asset", picture=True, setup=lambda c: cut(c.asset("Sprites/Backgrounds/CarWash.svg"), os.path.getsize(c.asset("Sprites/Backgrounds/CarWash.svg")) // 2), expect=r"^\[warn\] Picture .*CarWash\.svg' could not be drawn \(XmlException"),
        dict(name="background picture missing (window)", group="asset", picture=True, setup=lambda c: os.remove(c.asset("Sprites/Backgrounds/CarWash.svg")), expect=r"Backgrounds/CarWash"),
        dict(name="every vehicle's body picture cut in half (window)", group="vehicle", picture=True, setup=lambda c: [cut(f, os.path.getsize(f) // 2) for f in (os.path.join(d, "body.svg") for d, _, fs in os.walk(c.asset("Vehicles")) if "body.svg" in fs)], expect=r"^\[warn\] Picture .*/body\.svg' could not be drawn \(XmlException"),
        dict(name="vehicle part picture missing (window)", group="vehicle", picture=True, setup=lambda c: os.remove(c.asset("Vehicles/Taxi/lights.svg")), expect=r"lights.svg"),
    ]
    return rows


ROWS += blocking_rows()


def build():
    out = tempfile.mkdtemp(prefix="lw-faults-build-")
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "LittleWheels"), "--artifacts-path", out, "-nologo", "-v", "quiet"], check=True)
    return {"dll": os.path.join(out, "bin", "LittleWheels", "debug", "LittleWheels.dll"), "dir": out}


def prefs_state(ctx):
    """What became of the player's saved values: still read, kept aside on disk, or lost."""
    values = None
    try:
        with open(ctx.prefs) as f:
            values = json.load(f)
    except (OSError, ValueError):
        pass
    if values and values.get("ints", {}).get("FaultMarker") == 42:
        return "none"
    folder = os.path.dirname(ctx.prefs)
    try:
        aside = [f for f in os.listdir(folder) if f.startswith("preferences.json.corrupt-")]
    except OSError:
        aside = []
    if aside:
        return "none (file kept aside)"
    return "LOST"


def with_sound_server(ctx):
    """A private sound server with a null output for this row (tools/listen), so the window plays for real."""
    sys.path.insert(0, os.path.join(ROOT, "tools", "listen"))
    from server import SoundServer
    server = SoundServer(ctx.work).start()
    ctx.cleanup.append(server.stop)
    ctx.env.update(server.env)


def sound_reached(log):
    """The problem when a sound row ran without a sound device (so the decoder never saw the file), or none."""
    if any("No sound device is available" in l for l in log.splitlines()):
        return "no sound device: the sound server was not reached"
    return None


def run_row(row, build_info, keep):
    work = tempfile.mkdtemp(prefix="lw-fault-")
    ctx = Ctx(work, build_info)
    ctx.note = ""
    window = bool(row.get("picture") or row.get("sound"))
    result = dict(name=row["name"], group=row["group"], tried=True, survived=False, lost="", note="",
                  mode="window, sound server" if row.get("sound") else "window" if window else "headless")
    try:
        row["setup"](ctx)
        if row.get("sound"):
            with_sound_server(ctx)
    except Skip as e:
        for c in reversed(ctx.cleanup):
            c()
        result.update(tried=False, note=str(e))
        return result
    except RuntimeError as e:
        for c in reversed(ctx.cleanup):
            c()
        result.update(tried=False, note=f"no sound server: {e}")
        return result
    if window:
        small_window(ctx)
    g = Game(ctx.dll, ctx.data, window=window, assets=ctx.assets, extra=["--seed", "1"] + ctx.extra,
             prefix=ctx.prefix, env=ctx.env, log_path=os.path.join(work, "stderr.log"))
    problems = []
    started = time.monotonic()
    try:
        if not reach_menu(g):
            problems.append("menu not reached")
        else:
            ctx.menu_s = time.monotonic() - started
            ok, why = CarWash(g).wash_one()
            if not ok:
                problems.append("no vehicle washed: " + why)
            if row.get("picture"):
                shot = os.path.join(work, "shot.png")
                g.send(f"screenshot {shot}")
                check = subprocess.run([sys.executable, os.path.join(ROOT, "tools", "ci", "png_check.py"), shot], capture_output=True, text=True)
                if check.returncode != 0:
                    problems.append("screenshot blank: " + check.stdout.strip() + check.stderr.strip())
            if row.get("flood"):
                g.send("step 3600")  # a further minute of game time
        code = g.quit()
        if code != 0:
            problems.append(f"exit code {code}")
    except GameEnded as e:
        code = g.wait(5)
        problems.append(f"{e} (exit code {code})")
    finally:
        result["lost"] = prefs_state(ctx) if row.get("prefs") != "none" else "none (nothing was stored)"
        for c in reversed(ctx.cleanup):
            try:
                c()
            except Exception:  # noqa: BLE001 - cleaning up after a hostile row must not stop the table
                pass
    log = g.stderr()
    lines = log.splitlines()
    if row.get("sound") and sound_reached(log):
        problems.append(sound_reached(log))
    if row.get("expect") and not any(re.search(row["expect"], l) for l in lines):
        problems.append(f"no line matching /{row['expect']}/")
    errors = [l for l in lines if l.startswith("[error]")]
    if errors and not row.get("errors_ok"):
        problems.append(f"{len(errors)} error lines, first: {errors[0][:160]}")
    if row.get("flood"):
        # About one line a second of a repeated error, never one a frame.
        if len(errors) > 200:
            problems.append(f"{len(errors)} error lines: the log floods")
        result["note"] = f"{len(errors)} error lines in the run (wash and a further minute of play)"
    if row.get("hygiene"):
        bad = [l for l in lines if "hunter2" in l or "s3cr3t" in l or "event=" in l or "\x1b" in l]
        if bad:
            problems.append("secrets or raw control characters in the log: " + bad[0][:160])
        if any(l.startswith("[error] forged") for l in lines):
            problems.append("a server reply forged a log line")
    for check in ctx.checks:
        problems += check(ctx, lines)
    if row.get("timed") and ctx.menu_s is not None:
        ctx.note = "; ".join(x for x in [ctx.note, f"menu after {ctx.menu_s:.1f} s"] if x)
    if row.get("logfile", True):
        logfile = os.path.join(ctx.data, "state", "littlewheels.log")
        if not os.path.exists(logfile):
            problems.append("no log file")
    if result["lost"] == "LOST":
        problems.append("saved preferences lost")
    result["survived"] = not problems
    result["note"] = "; ".join(x for x in [ctx.note, result["note"]] + problems if x)
    result["slowest"] = g.slowest
    if not keep:
        shutil.rmtree(work, ignore_errors=True)
    else:
        result["work"] = work
    return result


def second_copy(build_info):
    """Two copies on one data folder: the second says so and leaves; the first goes on and washes a vehicle."""
    work = tempfile.mkdtemp(prefix="lw-fault-")
    ctx = Ctx(work, build_info)
    first = Game(ctx.dll, ctx.data, extra=["--seed", "1"], log_path=os.path.join(work, "first.log"))
    problems = []
    try:
        if not reach_menu(first):
            problems.append("first copy: menu not reached")
        second = subprocess.run(["dotnet", ctx.dll, "--data-dir", ctx.data, "--headless", "--frames", "60"], capture_output=True, text=True, timeout=120)
        if second.returncode != 3 or "Another copy of the game is already running" not in second.stderr:
            problems.append(f"second copy: exit {second.returncode}, {second.stderr.strip().splitlines()[-1:]}")
        ok, why = CarWash(first).wash_one()
        if not ok:
            problems.append("first copy: " + why)
        if first.quit() != 0:
            problems.append("first copy: bad exit")
    except GameEnded as e:
        problems.append(str(e))
    result = dict(name="a second copy on the same data folder", group="copy", tried=True, survived=not problems, lost=prefs_state(ctx), note="; ".join(problems) or "the second copy says so and exits (code 3)", mode="headless", slowest=first.slowest)
    shutil.rmtree(work, ignore_errors=True)
    return result


def windowed_exit(build_info, runs=10):
    """Windowed automation that still gets lines after it quit: the console reader must end quietly."""
    codes = []
    for i in range(runs):
        work = tempfile.mkdtemp(prefix="lw-fault-")
        feed = "step 5\nquit\n" + "".join("step 1\n" for _ in range(300))
        p = subprocess.Popen(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", "dotnet", build_info["dll"], "--data-dir", os.path.join(work, "data"), "--automation"],
                             stdin=subprocess.PIPE, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        try:
            for line in feed.splitlines(True):
                p.stdin.write(line.encode())
                p.stdin.flush()
                time.sleep(0.01)
        except (BrokenPipeError, OSError):
            pass
        try:
            p.stdin.close()
        except OSError:
            pass
        codes.append(p.wait(timeout=120))
        shutil.rmtree(work, ignore_errors=True)
    ok = sum(1 for c in codes if c == 0)
    return dict(name=f"windowed automation quits while lines still come ({runs} runs)", group="copy", tried=True, survived=ok == runs,
                lost="none (nothing was stored)", note=f"{ok} of {runs} exited 0; codes {sorted(set(codes))}", mode="window", slowest=(0, ""))


def own_display():
    """A virtual display of the row's own, on a number no one else uses; it says it is ready on a pipe."""
    for _ in range(20):
        n = random.randrange(300, 900)
        if os.path.exists(f"/tmp/.X{n}-lock"):
            continue
        r, w = os.pipe()
        xvfb = subprocess.Popen(["Xvfb", f":{n}", "-displayfd", str(w), "-screen", "0", "1280x720x24"], pass_fds=(w,), stderr=subprocess.DEVNULL)
        os.close(w)
        said = os.read(r, 16).decode().strip()
        os.close(r)
        # Ready, it says; a client's connect is the proof (a display that cannot be opened is tried again).
        for _ in range(50):
            if said != str(n) or xvfb.poll() is not None:
                break
            try:
                with socket.socket(socket.AF_UNIX) as probe:
                    probe.connect(f"/tmp/.X11-unix/X{n}")
                return xvfb, f":{n}"
            except OSError:
                time.sleep(0.1)
        xvfb.kill()
        xvfb.wait()
    raise RuntimeError("no free display for Xvfb")


def window_taken(build_info, how):
    """The window taken away from outside while the game plays: destroyed by another program (xdotool
    windowclose) or its X connection killed (xkill). The game must say so, save, and end with its own code (6).
    A virtual display that would not take the window is no fault of the game's: tried once more on another."""
    result = window_taken_once(build_info, how)
    if result["note"].startswith("the window never appeared"):
        result = window_taken_once(build_info, how)
    return result


def window_taken_once(build_info, how):
    name = {"close": "window destroyed by another program", "kill": "window's X connection killed (xkill)"}[how]
    tool = {"close": "xdotool", "kill": "xkill"}[how]
    result = dict(name=name, group="window", tried=True, survived=False, lost="", note="", mode="window", slowest=(0, ""))
    if not shutil.which(tool) or not shutil.which("xdotool") or not shutil.which("Xvfb"):
        result.update(tried=False, note=f"needs {tool}, xdotool and Xvfb")
        return result
    work = tempfile.mkdtemp(prefix="lw-fault-")
    ctx = Ctx(work, build_info)
    small_window(ctx)
    os.remove(os.path.join(ctx.config, "window.json"))
    xvfb, display = own_display()
    env = dict(os.environ, DISPLAY=display, DOTNET_CLI_TELEMETRY_OPTOUT="1")
    problems = []
    err = open(os.path.join(work, "stderr.log"), "w")
    p = subprocess.Popen(["dotnet", ctx.dll, "--data-dir", ctx.data, "--automation", "--seed", "1"], stdin=subprocess.PIPE,
                         stdout=subprocess.DEVNULL, stderr=err, env=env, text=True)
    try:
        p.stdin.write("step 60\ntap-ui AcceptButton\nstep 240\ntap-ui CarWashButton\nstep 120\n")
        p.stdin.flush()
        win = ""
        for _ in range(120):
            out = subprocess.run(["xdotool", "search", "--name", "Little Wheels"], env=env, capture_output=True, text=True).stdout.split()
            if out:
                win = out[0]
                break
            time.sleep(0.25)
        if not win:
            problems.append("the window never appeared")
        else:
            time.sleep(6)  # into the car wash
            cmd = ["xdotool", "windowclose", win] if how == "close" else ["xkill", "-id", win]
            subprocess.run(cmd, env=env, capture_output=True)
        try:
            code = p.wait(timeout=60)
        except subprocess.TimeoutExpired:
            p.kill()
            code = p.wait()
            problems.append("the game went on after its window was gone")
        if code != 6:
            problems.append(f"exit code {code}")
    finally:
        err.close()
        xvfb.kill()
        xvfb.wait()
    with open(os.path.join(work, "stderr.log"), errors="replace") as f:
        lines = f.read().splitlines()
    if not any(re.match(r"^\[error\] The window is gone: .*saving and exiting with code 6", l) for l in lines):
        problems.append("no line saying the window is gone" + (f"; last line: {lines[-1][:120]}" if lines else ""))
    if not os.path.exists(os.path.join(ctx.config, "window.json")):
        problems.append("window.json not saved")
    try:
        with open(ctx.prefs) as f:
            saved = json.load(f)
        if saved.get("ints", {}).get("IsPrivacyAgree") != 1:
            problems.append("this run's consent was not saved")
    except (OSError, ValueError):
        pass
    result["lost"] = prefs_state(ctx)
    if result["lost"] == "LOST":
        problems.append("saved preferences lost")
    result["survived"] = not problems
    result["note"] = "; ".join(problems) or "said so, saved window.json and the preferences, exit code 6"
    shutil.rmtree(work, ignore_errors=True)
    return result


def fuzz_template(rng, text):
    """One hostile vehicle template: forged log lines, control and escape characters, huge or mistyped values,
    or bytes broken anywhere."""
    nasty = ["\n" + FORGED + "\n", "\r" + FORGED, "\x1b[2K\r" + FORGED, "\u2028" + FORGED, "\x00\x07\x08\x0b\x0c\x7f", "\u0085" + FORGED]
    t = json.loads(text)
    slots = []

    def walk(o):
        items = o.items() if isinstance(o, dict) else enumerate(o) if isinstance(o, list) else []
        for k, v in items:
            slots.append((o, k))
            walk(v)
    walk(t)
    kind = rng.randrange(6)
    if kind < 3:
        for _ in range(rng.randint(1, 6)):
            o, k = rng.choice(slots)
            v = o[k]
            if kind == 0 or not isinstance(v, str):
                o[k] = rng.choice(nasty) + (v if isinstance(v, str) else "")
            elif kind == 1:
                at = rng.randrange(len(v) + 1)
                o[k] = v[:at] + rng.choice(nasty) + v[at:]
            else:
                o[k] = (rng.choice(nasty) + "x" * 50) * rng.randint(100, 3000)
        return json.dumps(t, ensure_ascii=rng.random() < 0.5).encode()
    raw = bytearray(json.dumps(t, indent=2).encode())
    if kind == 3:
        for _ in range(rng.randint(1, 40)):
            at = rng.randrange(len(raw))
            raw[at:at] = rng.choice([b"\n", b"\x1b[31m", b"\"", b"{", b"\x00", FORGED.encode(), bytes([rng.randrange(256)])])
        return bytes(raw)
    if kind == 4:
        return bytes(raw[:rng.randrange(len(raw))]) + ("\n" + FORGED + "\n").encode() * rng.randint(1, 90)
    o, k = rng.choice(slots)
    o[k] = rng.choice([[FORGED] * 3, {"\n" + FORGED: 1}, 1e308, -1, None, True, FORGED])
    return json.dumps(t).encode()


def fuzzed_templates(build_info, count=300, seed=25, jobs=4):
    """Hostile vehicle templates, one for every vehicle in a run, to the menu and into two minigames: no line of
    standard error or of littlewheels.log may start with text from a template."""
    rng = random.Random(seed)
    vehicles = sorted(d for d in os.listdir(os.path.join(ROOT, "assets", "Vehicles")) if os.path.isdir(os.path.join(ROOT, "assets", "Vehicles", d)))
    batches = []
    left = count
    while left > 0:
        n = min(left, len(vehicles))
        batches.append([(v, fuzz_template(rng, open(os.path.join(ROOT, "assets", "Vehicles", v, v + ".json")).read())) for v in vehicles[:n]])
        left -= n

    def one(batch):
        work = tempfile.mkdtemp(prefix="lw-fuzz-")
        ctx = Ctx(work, build_info)
        for v, data in batch:
            with open(ctx.asset(f"Vehicles/{v}/{v}.json"), "wb") as f:
                f.write(data)
        g = Game(ctx.dll, ctx.data, assets=ctx.assets, extra=["--seed", "1"], log_path=os.path.join(work, "stderr.log"))
        problems = []
        try:
            if not reach_menu(g):
                problems.append("menu not reached")
            for button in ("CarWashButton", "LearnTransportButton"):
                open_minigame(g, button)
                g.send("step 300")
                back_to_menu(g, button)
            code = g.quit()
            if code != 0:
                problems.append(f"exit code {code}")
        except GameEnded as e:
            problems.append(f"{e} (exit code {g.wait(5)})")
        lines = g.stderr().splitlines()
        with open(os.path.join(ctx.data, "state", "littlewheels.log"), errors="replace", newline="\n") as f:
            file_lines = [l for l in f.read().split("\n") if l]
        problems += one_line_per_event(ctx, lines)
        everything = lines + file_lines
        carrying = sum(1 for l in everything if "FORGED" in l)
        started = sum(1 for l in lines if l and not LOG_LINE.match(l)) + sum(1 for l in file_lines if not FILE_LINE.match(l)) \
            + sum(1 for l in everything if re.match(r"^(\S+ )?\[(info|warn|error)\] FORGED", l))
        shutil.rmtree(work, ignore_errors=True)
        return dict(lines=len(everything), carrying=carrying, started=started, problems=problems)

    with concurrent.futures.ThreadPoolExecutor(max_workers=jobs) as pool:
        runs = list(pool.map(one, batches))
    bad = [p for r in runs for p in r["problems"]]
    lines = sum(r["lines"] for r in runs)
    carrying = sum(r["carrying"] for r in runs)
    started = sum(r["started"] for r in runs)
    note = (f"lines that a template started or forged: {started:,} of {lines:,} (standard error and the log file, "
            f"{len(runs)} runs of up to {len(vehicles)}); {carrying:,} hold a forged text"
            + (f" ({bad[0][:100]})" if bad else ""))
    return dict(name=f"{count} fuzzed vehicle templates", group="log", tried=True, survived=not bad, lost="none", note=note, mode="headless", slowest=(0, ""))


def kill_loop(build_info, kills, seed):
    """Kills the game with SIGKILL at random moments while it plays and saves; every start after must read the
    preferences whole, as the old or the new file."""
    rng = random.Random(seed)
    work = tempfile.mkdtemp(prefix="lw-kill-")
    ctx = Ctx(work, build_info)
    read_ok = 0
    mid_write = 0
    counter = 0
    bad = []
    buttons = ["CarWashButton", "RefuelButton", "DerustButton", "PaintshopButton", "LearnTransportButton"]
    for i in range(kills):
        g = Game(ctx.dll, ctx.data, extra=["--seed", str(seed + i)], log_path=os.path.join(work, "run.log"))
        # The console answers one line at a time and waits for the next: a kill between lines would always find
        # the game idle. So the whole script goes in at once and the kill lands while the game works through it.
        script = ["step 20", "tap-ui AcceptButton", "step 40"]
        for _ in range(400):
            script += ["tap-ui " + rng.choice(buttons), f"step {rng.randint(5, 60)}", "tap-ui PauseLeft", f"step {rng.randint(5, 60)}"]
            if rng.random() < 0.3:
                x, y = rng.uniform(-12, 12), rng.uniform(-7, 7)
                script += [f"touch down {x:.2f} {y:.2f}", f"touch up {x:.2f} {y:.2f}"]
        try:
            g.p.stdin.write("".join(c + "\n" for c in script))
            g.p.stdin.flush()
        except (BrokenPipeError, OSError):
            pass
        time.sleep(rng.uniform(0.3, 2.5))
        g.p.kill()
        g.p.wait()
        g._err.close()
        if os.path.exists(ctx.prefs + ".tmp"):
            mid_write += 1
        log = g.stderr()
        # The start of this run read what the run before left: the warning would say it did not.
        whole = "Preferences file" not in log
        try:
            with open(ctx.prefs) as f:
                data = json.load(f)
            plays = data.get("ints", {}).get("GamesPlayedCount", 0)
            whole = whole and isinstance(data, dict) and plays >= counter and data["ints"].get("FaultMarker") == 42
            counter = max(counter, plays)
        except (OSError, ValueError, KeyError) as e:
            whole = False
            bad.append(f"kill {i}: {e}")
        if whole:
            read_ok += 1
        elif len(bad) < 5:
            bad.append(f"kill {i}: preferences not read whole")
    aside = [f for f in os.listdir(ctx.config) if ".corrupt-" in f]
    shutil.rmtree(work, ignore_errors=True)
    return dict(kills=kills, read_ok=read_ok, mid_write=mid_write, aside=len(aside), plays=counter, seed=seed, bad=bad)


def toddler(build_info, seed, events_per_game):
    """A random toddler on every minigame of the menu through the automation console: taps, scribbles (some held
    still), rests and pauses, anywhere on screen."""
    rng = random.Random(seed)
    work = tempfile.mkdtemp(prefix="lw-toddler-")
    data = os.path.join(work, "data")
    g = Game(build_info["dll"], data, extra=["--seed", str(seed)], log_path=os.path.join(work, "run.log"))
    rows = []
    reach_menu(g)
    paths = by_path(objects(g))
    games = [p.rsplit("/", 1)[1] for p in paths if p.startswith("MainCanvas/MainMenuPanel/MinigameCarousel/") and p.endswith("Button")]
    for button in games:
        g.slowest = (0.0, "")
        started = sum(1 for e in g.send("events")["events"] if e["name"] == "level_start")
        entered = False
        for _ in range(4):
            # A tap while the camera still comes down from the last minigame is refused, as it is for a child.
            open_minigame(g, button)
            g.send("step 120")
            entered = sum(1 for e in g.send("events")["events"] if e["name"] == "level_start") > started
            if entered:
                break
        cam = by_path(objects(g))["Main Camera"]
        cx, cy = cam["position"][0], cam["position"][1]
        h = [c for c in cam["components"] if c["type"] == "Camera"][0]["fields"]["orthographicSize"]
        w = h * 16 / 9
        n = 0
        gestures = 0
        targets = []
        start = time.monotonic()
        while n < events_per_game:
            if gestures % 300 == 0:
                # Like the table's monkey, two touches in three go to something that can be dragged or tapped.
                targets = [centre(o["colliderBounds"][0]) for o in objects(g)
                           if o.get("colliderBounds") and any(c["type"] in ("Rigidbody2D", "Button") for c in o["components"])
                           and abs(o["position"][0] - cx) < w and abs(o["position"][1] - cy) < h]
            gestures += 1
            if targets and rng.randrange(3) > 0:
                x, y = rng.choice(targets)
                x, y = x + rng.uniform(-0.5, 0.5), y + rng.uniform(-0.5, 0.5)
            else:
                x, y = cx + rng.uniform(-w, w), cy + rng.uniform(-h, h)
            kind = rng.randrange(4)
            if kind == 0:
                g.send(f"touch down {x:.3f} {y:.3f}")
                g.send(f"touch up {x:.3f} {y:.3f}")
                n += 2
            elif kind == 1:
                g.send(f"touch down {x:.3f} {y:.3f}")
                for _ in range(rng.randint(5, 60)):
                    x += rng.uniform(-1, 1)
                    y += rng.uniform(-1, 1)
                    g.send(f"touch move {x:.3f} {y:.3f}")
                    n += 1
                g.send(f"touch up {x:.3f} {y:.3f}")
                n += 2
            elif kind == 2:
                g.send(f"touch down {x:.3f} {y:.3f}")
                g.send(f"step {rng.randint(10, 120)}")
                g.send(f"touch up {x:.3f} {y:.3f}")
                n += 3
            else:
                g.send(f"step {rng.randint(1, 90)}")
                n += 1
        finished = sum(1 for e in g.send("events")["events"] if e["name"] == "level_finish" and e["params"].get("result") == "win")
        rows.append(dict(game=button.replace("Button", ""), events=n, slowest=g.slowest, seconds=time.monotonic() - start,
                         entered=entered, frames=g.send("step 0").get("frame"), wins=finished))
        # Back to the menu for the next one, the way a grown-up would.
        rows[-1]["back"] = back_to_menu(g)
    code = g.quit()
    log = g.stderr()
    errors = [l for l in log.splitlines() if l.startswith("[error]")]
    shutil.rmtree(work, ignore_errors=True)
    return dict(seed=seed, rows=rows, errors=len(errors), first_error=errors[0] if errors else "", exit=code)


STOPPED = ("menu not reached", "no vehicle washed", "exit code", "the game ended", "no answer")


def before_words(b):
    """What an older build did with a row: survived, stopped (no menu, no wash, a crash), or ran without the
    clear line or with a flood."""
    if not b["tried"]:
        return "not tried"
    if b["survived"]:
        return "survived"
    kind = "**stopped**" if any(s in b["note"] for s in STOPPED) else "ran, but"
    return f"{kind}: {b['note'][:140]}"


def write_table(results, kills, toddlers, path):
    lines = [
        "# Reliability: the fault table",
        "",
        "Made by `python3 tools/faults/run.py` (rerun it to refresh this page; `--quick` runs the rows CI runs).",
        "Each row breaks one thing in a fresh data folder (and, for an asset, a fresh copy of `assets/`), starts the",
        "real game (headless, or in a window under Xvfb for the picture rows and, with a null-output sound server, for",
        "the sound rows), accepts the consent screen, reaches the",
        "menu and washes one vehicle in the car wash through the `--automation` console. *Survived* means all of that",
        "happened, the game exited 0, the fault got its one clear log line and no other error line appeared. *Data",
        "lost* says what became of the saved preferences that were there before (a marker value in them).",
        "",
        f"Run on {time.strftime('%Y-%m-%d %H:%M UTC', time.gmtime())}.",
        "",
    ]
    has_before = any("before" in r for r in results)
    if has_before:
        lines += ["The last column is the same row tried on the build given with `--before` (the main branch before these",
                  "faults were closed), where one was given.", ""]
    lines += ["| fault | group | run | tried | survived | data lost | notes |" + (" before |" if has_before else ""),
              "|---|---|---|---|---|---|---|" + ("---|" if has_before else "")]
    for r in results:
        note = r["note"].replace("|", "\\|")
        extra = (" " + r.get("before", "").replace("|", "\\|").replace("\n", " ") + " |") if has_before else ""
        lines.append(f"| {r['name']} | {r['group']} | {r['mode']} | {'yes' if r['tried'] else 'no'} | {'yes' if r['survived'] else '**no**'} | {r['lost']} | {note} |{extra}")
    survived = sum(1 for r in results if r["survived"])
    tried = sum(1 for r in results if r["tried"])
    lines += ["", f"{survived} of {tried} rows survived."]
    if kills:
        k = kills
        lines += [
            "",
            "## Killed at random moments",
            "",
            f"The game was started {k['kills']} times on one data folder and killed with SIGKILL at a random moment",
            f"0.3 to 2.5 s into each run while it played (seed {k['seed']}); {k['mid_write']} kills came while a save's",
            "temporary file existed. After each kill the preferences file was read back and the next start read it too:",
            "",
            f"- read whole, as the old or the new file: {k['read_ok']} of {k['kills']} ({100.0 * k['read_ok'] / k['kills']:.1f} %)",
            f"- files set aside as unreadable: {k['aside']}; the play counter reached {k['plays']} and never went back",
        ]
        if k["bad"]:
            lines.append(f"- problems: {'; '.join(k['bad'])}")
    if toddlers:
        lines += [
            "",
            "## A random toddler in every minigame",
            "",
            "Touch events (downs, moves, ups, rests and pauses) at random places on screen, sent through the automation",
            "console to each minigame of the menu in turn, in one run of the game per seed.",
            "",
            "Two touches in three go to something that can be dragged or tapped (a body or a button on screen, as the",
            "minigame table's monkey aims them), the rest anywhere. Between minigames the back button returns to the",
            "menu and whatever stands over it (an ad card, the rating prompt) is closed.",
            "",
            "| seed | minigame | entered | events | game time | vehicles finished by chance | slowest command | back to the menu |",
            "|---|---|---|---|---|---|---|---|",
        ]
        for t in toddlers:
            prev_frames = prev_wins = 0
            for r in t["rows"]:
                minutes = (r["frames"] - prev_frames) / 3600
                won = r["wins"] - prev_wins
                prev_frames, prev_wins = r["frames"], r["wins"]
                lines.append(f"| {t['seed']} | {r['game']} | {'yes' if r['entered'] else '**no**'} | {r['events']:,} | {minutes:.0f} min | {won} | {r['slowest'][0] * 1000:.0f} ms (`{r['slowest'][1]}`) | {'yes' if r.get('back') else '**no**'} |")
        lines.append("")
        for t in toddlers:
            lines.append(f"- seed {t['seed']}: {t['errors']} error lines in the whole run; the game exited {t['exit']}"
                         + (f"; first error line: `{t['first_error'][:200]}`" if t["errors"] else ""))
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--quick", action="store_true", help="the quick rows only, no table written (CI)")
    ap.add_argument("--only", help="rows whose name contains this")
    ap.add_argument("--kills", type=int, default=200)
    ap.add_argument("--toddler-events", type=int, default=100_000)
    ap.add_argument("--toddler-seeds", default="1501")
    ap.add_argument("--no-extras", action="store_true", help="skip the kill loop, the toddler run and the two-copy rows")
    ap.add_argument("--keep", action="store_true", help="keep each row's folder")
    ap.add_argument("--before", help="also try each row on this older build and show what it did")
    ap.add_argument("--dll", help="an already built LittleWheels.dll to try instead of building this tree")
    ap.add_argument("--jobs", type=int, default=3, help="rows run side by side")
    ap.add_argument("--headless-only", action="store_true", help="leave out the rows that need a window")
    ap.add_argument("--out", default=os.path.join(ROOT, "docs", "RELIABILITY.md"))
    a = ap.parse_args()

    info = {"dll": os.path.abspath(a.dll), "dir": None} if a.dll else build()
    rows = [r for r in ROWS if (not a.quick or r.get("quick")) and (not a.only or a.only in r["name"]) and not (a.headless_only and (r.get("picture") or r.get("sound")))]
    before = {"dll": os.path.abspath(a.before), "dir": None} if a.before else None

    def one(row):
        r = run_row(row, info, a.keep)
        print(f"{'ok  ' if r['survived'] else 'FAIL' if r['tried'] else 'skip'} {r['name']}: {r['lost']} {r['note']}", flush=True)
        if before:
            b = run_row(row, before, False)
            r["before"] = before_words(b)
            print(f"     before: {r['before']}", flush=True)
        return r

    # Rows are independent (own folders, own virtual displays), so a few run side by side.
    with concurrent.futures.ThreadPoolExecutor(max_workers=a.jobs) as pool:
        results = list(pool.map(one, rows))
    kills = toddlers = None
    if not a.quick and not a.no_extras and not a.only:
        extras = (lambda b: second_copy(b), lambda b: windowed_exit(b), lambda b: window_taken(b, "close"), lambda b: window_taken(b, "kill"), lambda b: fuzzed_templates(b))
        for run_extra in extras:
            extra = run_extra(info)
            print(f"{'ok  ' if extra['survived'] else 'FAIL'} {extra['name']}: {extra['note']}", flush=True)
            if before:
                extra["before"] = before_words(run_extra(before))
                print(f"     before: {extra['before']}", flush=True)
            results.append(extra)
        kills = kill_loop(info, a.kills, seed=15)
        print(f"kill loop: {kills}", flush=True)
        toddlers = []
        for s in a.toddler_seeds.split(","):
            t = toddler(info, int(s), a.toddler_events)
            print(f"toddler: {t}", flush=True)
            toddlers.append(t)
    elif a.quick:
        for extra in (second_copy(info), fuzzed_templates(info, count=30)):
            print(f"{'ok  ' if extra['survived'] else 'FAIL'} {extra['name']}: {extra['note']}", flush=True)
            results.append(extra)
    if not a.quick and not a.only:
        write_table(results, kills, toddlers, a.out)
        print("wrote " + a.out)
    if info["dir"]:
        shutil.rmtree(info["dir"], ignore_errors=True)
    failed = [r for r in results if r["tried"] and not r["survived"]]
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
