"""The real game as a child process, driven line by line through its automation console."""
import json
import os
import queue
import subprocess
import threading
import time

XVFB = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]


class GameEnded(Exception):
    pass


class Game:
    """One run of the game. Every answer's time is kept, so the slowest command can be reported."""

    def __init__(self, dll, data, *, assets=None, window=False, extra=(), prefix=(), log_path=None, env=None, program=None):
        # program: the command that starts the game, when it is not `dotnet DLL` (a published executable, Wine).
        cmd = list(prefix) + (XVFB if window else []) + (list(program) if program else ["dotnet", dll]) + ["--data-dir", data, "--automation"]
        if not window:
            cmd.append("--headless")
        if assets:
            cmd += ["--assets", assets]
        cmd += list(extra)
        self.log_path = log_path or os.path.join(data, "run.stderr")
        os.makedirs(os.path.dirname(self.log_path), exist_ok=True)
        self._err = open(self.log_path, "w")
        full_env = dict(os.environ, DOTNET_CLI_TELEMETRY_OPTOUT="1")
        full_env.update(env or {})
        self.p = subprocess.Popen(cmd, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=self._err,
                                  text=True, bufsize=1, env=full_env)
        self._lines = queue.Queue()
        threading.Thread(target=self._read, daemon=True).start()
        self.slowest = (0.0, "")
        self.commands = 0

    def _read(self):
        for line in self.p.stdout:
            self._lines.put(line)
        self._lines.put(None)

    def send(self, command, timeout=120):
        start = time.monotonic()
        try:
            self.p.stdin.write(command + "\n")
            self.p.stdin.flush()
        except (BrokenPipeError, OSError):
            raise GameEnded(f"the game ended before '{command}'")
        try:
            line = self._lines.get(timeout=timeout)
        except queue.Empty:
            raise GameEnded(f"no answer to '{command}' within {timeout} s")
        if line is None:
            raise GameEnded(f"the game ended before answering '{command}'")
        took = time.monotonic() - start
        self.commands += 1
        if took > self.slowest[0]:
            self.slowest = (took, command)
        return json.loads(line)

    def send_many(self, commands, timeout=120):
        """Sends a batch at once and reads its answers: a window answers between frames, so one command at a time
        would wait a frame each."""
        if not commands:
            return []
        try:
            self.p.stdin.write("".join(c + "\n" for c in commands))
            self.p.stdin.flush()
        except (BrokenPipeError, OSError):
            raise GameEnded(f"the game ended before '{commands[0]}'")
        answers = []
        last = time.monotonic()
        for c in commands:
            try:
                line = self._lines.get(timeout=timeout)
            except queue.Empty:
                raise GameEnded(f"no answer to '{c}' within {timeout} s")
            if line is None:
                raise GameEnded(f"the game ended before answering '{c}'")
            now = time.monotonic()
            if now - last > self.slowest[0]:
                self.slowest = (now - last, c)
            last = now
            self.commands += 1
            answers.append(json.loads(line))
        return answers

    def quit(self, timeout=60):
        """Asks the game to quit and returns its exit code (killed after the timeout)."""
        try:
            self.send("quit", timeout=timeout)
        except GameEnded:
            pass
        return self.wait(timeout)

    def wait(self, timeout=60):
        try:
            self.p.stdin.close()
        except OSError:
            pass
        try:
            code = self.p.wait(timeout=timeout)
        except subprocess.TimeoutExpired:
            self.p.kill()
            code = self.p.wait()
        self._err.close()
        return code

    def kill(self):
        self.p.kill()
        self.p.wait()
        self._err.close()

    def stderr(self):
        with open(self.log_path, errors="replace") as f:
            return f.read()


def objects(game):
    return game.send("dump")["objects"]


def by_path(objs):
    out = {}
    for o in objs:
        out.setdefault(o["path"], o)
    return out


def fields(obj, component):
    for c in obj["components"]:
        if c["type"] == component:
            return c.get("fields", {})
    return None


def centre(bounds):
    return [(bounds["min"][0] + bounds["max"][0]) / 2, (bounds["min"][1] + bounds["max"][1]) / 2]


def reach_menu(game, max_rounds=40):
    """Steps through start-up (accepting the grown-ups' consent when it is shown) until the menu is up."""
    for _ in range(max_rounds):
        game.send("step 30")
        paths = by_path(objects(game))
        if any(p.endswith("AcceptButton") for p in paths):
            game.send("tap-ui AcceptButton")
            continue
        if "MainCanvas/MainMenuPanel" in paths and any(p.endswith("CarWashButton") for p in paths):
            return True
    return False


def back_to_menu(game, button="CarWashButton"):
    """The back button, then whatever the menu offers on the way (the rating window, the parental gate) closed."""
    game.send("tap-ui PauseLeft")
    for i in range(20):
        game.send("step 60")
        paths = by_path(objects(game))
        if any(p.endswith(button) for p in paths) and "MainCanvas/MainMenuPanel" in paths:
            return True
        if i >= 3:
            for c in CLOSERS + ("PauseLeft",):
                game.send("tap-ui " + c)
    return False


def open_minigame(game, button):
    """Taps a minigame's button in the menu; a window left open over the menu is closed first."""
    for _ in range(5):
        for c in CLOSERS:
            game.send("tap-ui " + c)
        game.send("step 30")
        if game.send("tap-ui " + button)["ok"]:
            return True
        game.send("step 60")
    return False


# What can stand over the menu when a child comes back to it: an ad card, the rating prompts, the parental gate.
CLOSERS = ("HouseAdClose", "LaterButton", "RateUsCloseButton", "GateCloseButton")


def events(game):
    return game.send("events")["events"]


def wins(game):
    return sum(1 for e in events(game) if e["name"] == "level_finish" and e.get("params", {}).get("result") == "win")


class CarWash:
    """Washes the vehicle on the car wash through touches alone, the way the play-through bot does in the tests."""

    STAGE = "Minigames/CarWashLevelRoot/CarWashLevel/CarWashStage(Clone)"

    def __init__(self, game):
        self.g = game
        self.finger = [0.0, 0.0]

    def stage(self, paths):
        return fields(paths[self.STAGE], "CarWashStage") if self.STAGE in paths else None

    def wash_one(self):
        g = self.g
        before = wins(g)
        g.send("tap-ui CarWashButton")
        for _ in range(60):
            g.send("step 20")
            objs = objects(g)
            paths = by_path(objs)
            st = self.stage(paths)
            if st and (self.STAGE + "/FoamPoints") in paths:
                tool = fields(paths[self.STAGE + "/FoamGun"], "CarTool")
                if tool and tool["_active"]:
                    break
        else:
            return False, "the car wash never offered its foam gun"
        for name, step, flag, passes in (("FoamGun", 0, 0, 1), ("Brush", 1, 2, 2), ("WaterGun", 2, 3, 1)):
            ok, why = self.use(name, step, flag, passes)
            if not ok:
                return False, why
        for _ in range(60):
            g.send("step 30")
            if wins(g) > before:
                return True, ""
        return False, "no level_finish with win after the three tools"

    def use(self, name, step, flag, passes):
        g = self.g
        path = self.STAGE + "/" + name
        for _ in range(100):
            paths = by_path(objects(g))
            tool_obj = paths.get(path)
            tool = fields(tool_obj, "CarTool") if tool_obj else None
            stand = paths.get(tool["_startPoint"]["object"]) if tool and tool.get("_startPoint") else None
            if tool and tool["_active"] and stand and _near(tool_obj["position"], stand["position"]):
                break
            g.send("step 10")
        else:
            return False, f"{name} never came to its stand"
        self.finger = centre(tool_obj["colliderBounds"][0])
        g.send(f"touch down {self.finger[0]} {self.finger[1]}")
        g.send("step 20")
        for _ in range(6):
            objs = objects(g)
            paths = by_path(objs)
            st = self.stage(paths)
            if st is None or st["_curStep"] != step:
                break
            tool_obj = paths[path]
            work = paths[fields(tool_obj, "CarTool")["_toolCollider"]["object"]]
            offset = [a - b for a, b in zip(centre(work["colliderBounds"][0]), tool_obj["position"])]
            grab = [a - b for a, b in zip(self.finger, tool_obj["position"])]
            points = [o for o in objs if (f := fields(o, "FoamPoint")) is not None and not f["StageCompletion"][flag]]
            batch = []
            for i, p in enumerate(points):
                for _ in range(passes):
                    batch += self.work_at(p["position"], offset, grab)
                    if passes > 1:
                        batch += self.work_at([p["position"][0], p["position"][1] + 1.1], offset, grab)
                if i % 40 == 39 or i == len(points) - 1:
                    g.send_many(batch)
                    batch = []
                    st = self.stage(by_path(objects(g)))
                    if st is None or st["_curStep"] != step:
                        break
        g.send(f"touch up {self.finger[0]} {self.finger[1]}")
        st = self.stage(by_path(objects(g)))
        if st is None or st["_curStep"] <= step:
            return False, f"step {step} was not finished by the {name}"
        return True, ""

    def work_at(self, point, offset, grab):
        target = [point[0] - offset[0] + grab[0], point[1] - offset[1] + grab[1]]
        start = list(self.finger)
        dist = ((target[0] - start[0]) ** 2 + (target[1] - start[1]) ** 2) ** 0.5
        n = max(1, min(12, int(dist / 0.5)))
        out = []
        for i in range(1, n + 1):
            self.finger = [start[0] + (target[0] - start[0]) * i / n, start[1] + (target[1] - start[1]) * i / n]
            out.append(f"touch move {self.finger[0]:.4f} {self.finger[1]:.4f}")
        out.append("step 2")
        return out


def _near(a, b, tol=0.01):
    return abs(a[0] - b[0]) <= tol and abs(a[1] - b[1]) <= tol
