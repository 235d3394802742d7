#!/usr/bin/env python3
"""CPU of a program's process tree (all threads) per second of wall time, in windows after it starts, under its own
Xvfb on the given cores; optional screenshots of the display along the way (ImageMagick's import).

  idle_cpu.py [--cores 10-14] [--size 1920x1080] [--at 10:20,30:40] [--shots DIR --shot-every S] -- CMD ARGS...

Each --at START:END is a window in seconds after start; the figure printed is CPU seconds / wall seconds of that
window, summed over the process and its children (utime + stime from /proc). With --unfocus T a second X client
window takes the focus at T seconds (xdotool), and with --refocus T2 the program's own window gets it back; with
--scribble S:E the left button is held down and the pointer circles over the middle of the screen.
"""
import argparse, os, signal, subprocess, sys, time

HZ = os.sysconf("SC_CLK_TCK")


def tree(pid):
    """The pid and all its descendants."""
    out, todo = [], [pid]
    while todo:
        p = todo.pop()
        out.append(p)
        try:
            with open(f"/proc/{p}/task/{p}/children") as f:
                todo += [int(c) for c in f.read().split()]
        except OSError:
            pass
    return out


def cpu(pids):
    s = 0
    for p in pids:
        try:
            with open(f"/proc/{p}/stat") as f:
                parts = f.read().rsplit(")", 1)[1].split()
            s += int(parts[11]) + int(parts[12])  # utime, stime of the process (all threads)
        except (OSError, IndexError):
            pass
    return s / HZ


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--cores", default="10-14")
    ap.add_argument("--size", default="1920x1080")
    ap.add_argument("--at", default="10:20")
    ap.add_argument("--shots")
    ap.add_argument("--shot-every", type=float, default=0)
    ap.add_argument("--unfocus", type=float)
    ap.add_argument("--refocus", type=float)
    ap.add_argument("--scribble", help="START:END seconds: the left button held and the pointer circling (xdotool)")
    ap.add_argument("--env", action="append", default=[])
    ap.add_argument("cmd", nargs=argparse.REMAINDER)
    a = ap.parse_args()
    cmd = a.cmd[1:] if a.cmd and a.cmd[0] == "--" else a.cmd
    windows = [tuple(float(x) for x in w.split(":")) for w in a.at.split(",")]
    end = max(e for _, e in windows)
    disp = f":{os.getpid() % 400 + 100}"
    xvfb = subprocess.Popen(["Xvfb", disp, "-screen", "0", f"{a.size}x24", "-nolisten", "tcp"], stderr=subprocess.DEVNULL)
    time.sleep(0.5)
    env = dict(os.environ, DISPLAY=disp)
    for kv in a.env:
        k, v = kv.split("=", 1)
        env[k] = v
    prog = subprocess.Popen(["taskset", "-c", a.cores] + cmd, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL,
                            preexec_fn=os.setsid)
    t0 = time.monotonic()
    marks, nshot, focus_done, drawing = {}, 0, False, False
    scribble = tuple(float(x) for x in a.scribble.split(":")) if a.scribble else None
    w, h = (int(x) for x in a.size.split("x"))
    points = sorted({t for w in windows for t in w})
    try:
        while True:
            now = time.monotonic() - t0
            for p in points:
                if p not in marks and now >= p:
                    marks[p] = cpu(tree(prog.pid))
            if a.unfocus is not None and not focus_done and now >= a.unfocus:
                focus_done = True
                other = subprocess.Popen(["xmessage", "-geometry", "200x50+0+0", "other"], env=env, stderr=subprocess.DEVNULL)
                time.sleep(0.3)
                subprocess.run(["xdotool", "search", "--name", "^xmessage$", "windowfocus"], env=env, stderr=subprocess.DEVNULL)
            if a.refocus is not None and focus_done is True and now >= a.refocus:
                focus_done = "back"
                subprocess.run(["xdotool", "search", "--pid", str(prog.pid), "windowfocus"], env=env, stderr=subprocess.DEVNULL)
                other.terminate()
            if scribble and scribble[0] <= now < scribble[1]:
                import math
                if not drawing:
                    drawing = True
                    subprocess.run(["xdotool", "mousemove", str(w // 2), str(h // 2), "mousedown", "1"], env=env)
                ang = now * 3
                subprocess.run(["xdotool", "mousemove", str(int(w / 2 + w / 5 * math.cos(ang))), str(int(h / 2 + h / 5 * math.sin(ang)))], env=env)
            elif drawing and scribble and now >= scribble[1]:
                drawing = False
                subprocess.run(["xdotool", "mouseup", "1"], env=env)
            if a.shots and a.shot_every and now >= nshot * a.shot_every and now > 1:
                os.makedirs(a.shots, exist_ok=True)
                path = os.path.join(a.shots, f"t{now:05.1f}.png")
                subprocess.run(["import", "-window", "root", path], env=env, stderr=subprocess.DEVNULL)
                nshot += 1
            if now >= end or prog.poll() is not None:
                break
            time.sleep(0.05)
    finally:
        try:
            os.killpg(prog.pid, signal.SIGTERM)
            prog.wait(5)
        except subprocess.TimeoutExpired:
            os.killpg(prog.pid, signal.SIGKILL)
        except ProcessLookupError:
            print(f"the program ended by itself after {time.monotonic() - t0:.1f} s (exit code {prog.poll()})")
        xvfb.terminate()
    for s, e in windows:
        if s in marks and e in marks:
            print(f"{s:g}-{e:g} s: {(marks[e] - marks[s]) / (e - s) * 100:.1f} % of one core")
        else:
            print(f"{s:g}-{e:g} s: not reached")


if __name__ == "__main__":
    main()
