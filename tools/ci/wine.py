"""The published Windows package, started under Wine: wine.py EXE WORK SHOT.png

Checks what a Windows parent meets: --version and --help reach a pipe (a GUI-subsystem program); a headless run
reaches the menu and washes one vehicle through the automation console (the commands of the fault table's car
wash); a window under Xvfb draws a screen that is neither blank nor uniform; with no --data-dir the files land in
the prefix's user folders as the README's table says; a second copy on the same data folder exits 3; quitting
saves window.json. WINEPREFIX must be a fresh, booted prefix.
"""
import json
import os
import subprocess
import sys
import time
from pathlib import Path

sys.path.insert(0, str(Path(__file__).resolve().parents[1] / "faults"))
sys.path.insert(0, str(Path(__file__).resolve().parent))
from game import Game, CarWash, reach_menu  # noqa: E402
from png_check import pixels  # noqa: E402

exe, work, shot = Path(sys.argv[1]), Path(sys.argv[2]), Path(sys.argv[3])
prefix = Path(os.environ["WINEPREFIX"])
version = os.environ.get("LW_VERSION", "")
problems: list[str] = []
started = time.monotonic()


def step(what: str) -> None:
    print(f"   [{time.monotonic() - started:5.1f} s] {what}", flush=True)


def need(ok: bool, what: str) -> None:
    if not ok:
        problems.append(what)
        print(f"   FAILED: {what}", flush=True)


def z(path: Path) -> str:
    """A Linux path as the game sees it under Wine."""
    return "Z:" + str(path).replace("/", "\\")


def wine(*args: str, **kw) -> subprocess.CompletedProcess:
    return subprocess.run(["wine", str(exe), *args], capture_output=True, text=True, timeout=120, **kw)


# --version and --help through a pipe
r = wine("--version")
step(f"--version: exit {r.returncode}, {r.stdout.strip()!r}")
need(r.returncode == 0 and r.stdout.strip().split("+")[0] == version, f"--version printed {r.stdout.strip()!r}, not {version}")
r = wine("--help")
step(f"--help: exit {r.returncode}, {len(r.stdout.splitlines())} lines")
need(r.returncode == 0 and "--data-dir" in r.stdout and "--kiosk" in r.stdout, "--help did not list the flags on the pipe")

# Headless: to the menu and through one car wash, with the data folder on a Z: path.
data = work / "headless"
data.mkdir(parents=True)
g = Game(None, z(data), program=["wine", str(exe)], extra=["--seed", "1"], log_path=str(work / "headless.log"))
try:
    need(reach_menu(g), "the headless run never reached the menu")
    washed, why = CarWash(g).wash_one()
    need(washed, f"the headless car wash was not finished: {why}")
    step(f"headless: menu reached, one vehicle washed ({g.commands} commands)" if washed else "headless: no wash")
finally:
    code = g.quit()
need(code == 0, f"the headless run exited {code}")
need((data / "state" / "events.jsonl").is_file(), "the headless run wrote no events.jsonl in its --data-dir")
# Wine keeps the display it had (none, for the headless run) while its server lives; the window runs get a new one.
subprocess.run(["wineserver", "-k"], check=False)
subprocess.run(["wineserver", "-w"], check=False)


def display(size: str) -> tuple[subprocess.Popen, dict]:
    x = subprocess.Popen(["Xvfb", ":" + os.environ["LW_DISPLAY"], "-screen", "0", size + "x24", "-nolisten", "tcp"],
                         stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    time.sleep(1)
    return x, dict(os.environ, DISPLAY=":" + os.environ["LW_DISPLAY"])


def black_edges(png: Path) -> list[str]:
    """The edges of a screenshot that are wholly black: what drawing at a size other than the window's leaves."""
    w, h, bpp, rows = pixels(png)
    dark = lambda px: all(v < 8 for v in px[:3])  # noqa: E731
    edges = {"top": [rows[y][x * bpp:x * bpp + bpp] for y in range(3) for x in range(0, w, 7)],
             "bottom": [rows[h - 1 - y][x * bpp:x * bpp + bpp] for y in range(3) for x in range(0, w, 7)],
             "left": [rows[y][x * bpp:x * bpp + bpp] for y in range(0, h, 7) for x in range(3)],
             "right": [rows[y][(w - 1 - x) * bpp:(w - x) * bpp] for y in range(0, h, 7) for x in range(3)]}
    return [name for name, px in edges.items() if all(dark(p) for p in px)]

# A window under Xvfb without --data-dir: the user folders of the prefix. The first copy waits at the menu while
# a second one is started on the same folders.
user = next((prefix / "drive_c" / "users").glob(os.environ.get("USER", "root")), None) or \
    next(p for p in (prefix / "drive_c" / "users").iterdir() if p.name != "Public")
config = user / "AppData" / "Roaming" / "LittleWheels"
state = user / "AppData" / "Local" / "LittleWheels" / "State"
cache = user / "AppData" / "Local" / "LittleWheels" / "Cache"
x, env = display("1920x1080")
try:
    log = open(work / "window.log", "w")
    first = subprocess.Popen(["wine", str(exe), "--automation", "--seed", "2"], stdin=subprocess.PIPE,
                             stdout=subprocess.PIPE, stderr=log, text=True, bufsize=1, env=env)

    def ask(command: str) -> dict:
        first.stdin.write(command + "\n")
        first.stdin.flush()
        line = first.stdout.readline()
        if not line:
            raise RuntimeError(f"the window run ended before answering '{command}'")
        return json.loads(line)

    # The window smoke test's commands (tools/ci/smoke.sh): consent, the menu's dump, into the car wash, a picture.
    menu = None
    for c in ("step 60", "tap-ui AcceptButton", "step 200", "dump", "tap-ui CarWashButton", "step 240", f"screenshot {z(shot)}"):
        a = ask(c)
        need(a.get("ok", False), f"window: '{c}' answered {a}")
        if c == "dump":
            menu = a.get("objects", [])
    need(any(o["path"].endswith("/CarWashButton") for o in menu or []), "window: no car wash button in the menu's dump")
    step(f"window: consent accepted, menu dumped ({len(menu or [])} objects), car wash opened, screenshot {shot.name}")
    second = subprocess.run(["wine", str(exe), "--headless", "--frames", "30"], capture_output=True, text=True,
                            timeout=120, env=env)
    step(f"second copy on the same folders: exit {second.returncode}, {second.stderr.strip().splitlines()[-1:]}")
    need(second.returncode == 3, f"a second copy on the same data folder exited {second.returncode}, not 3")
    a = ask("quit")
    code = first.wait(timeout=60)
    log.close()
    need(code == 0, f"the window run exited {code} after quit")
    step(f"window: quit, exit {code}")
finally:
    x.terminate()
    x.wait()
edges = black_edges(shot)
need(not edges, f"the window's screenshot has black edges: {edges}")

# A screen exactly the window's size: Windows shrinks the window to fit beside its title bar while making it, and
# the drawing and the screenshot must follow the smaller client area (no black band, nothing cut off).
band = work / "band"
band_shot = work / "band.png"
x, env = display("1280x720")
try:
    r = subprocess.run(["wine", str(exe), "--data-dir", z(band), "--frames", "120", "--screenshot", z(band_shot)],
                       capture_output=True, text=True, timeout=120, env=env)
finally:
    x.terminate()
    x.wait()
followed = [line for line in r.stderr.splitlines() if "client area" in line]
if band_shot.is_file():
    bw, bh, _, _ = pixels(band_shot)
    saved = json.loads((band / "config" / "window.json").read_text()) if (band / "config" / "window.json").is_file() else {}
    step(f"1280x720 screen: screenshot {bw}x{bh}, window.json {saved}; {followed[0] if followed else 'no resize at creation'}")
    edges = black_edges(band_shot)
    need(not edges, f"on a 1280x720 screen the screenshot has black edges: {edges}")
    need(saved.get("Width") == bw and saved.get("Height") == bh, "the screenshot's size is not the window's")
else:
    need(False, f"the 1280x720 run wrote no screenshot (exit {r.returncode})")

for folder, files in ((config, ("preferences.json", "window.json")), (state, ("littlewheels.log", "events.jsonl")), (cache, ())):
    need(folder.is_dir(), f"{folder.relative_to(prefix)} was not made")
    for f in files:
        need((folder / f).is_file(), f"{f} is not in {folder.relative_to(prefix)}")
listing = []
for root in (config, state, cache):
    if not root.exists():
        continue
    listing.append(str(root.relative_to(prefix)) + "\\")
    for p in sorted(root.iterdir()):
        if p.is_dir():
            listing.append(f"  {p.name}\\  ({sum(1 for f in p.rglob('*') if f.is_file())} files)")
        else:
            listing.append(f"  {p.name}  {p.stat().st_size} B")
(work / "listing.txt").write_text("\n".join(listing) + "\n")
print("   data folders inside the prefix:")
for line in listing[:40]:
    print("     " + line)
if (config / "window.json").is_file():
    print("   window.json: " + (config / "window.json").read_text().strip())

if problems:
    sys.exit(1)
print(f"   wine: every check passed in {time.monotonic() - started:.0f} s")
