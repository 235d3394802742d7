"""A private sound server with a null output, and a recorder on its monitor: what a real window plays, as samples."""
import os
import shutil
import subprocess
import tempfile
import time

RATE = 44100
CHANNELS = 2
SINK = "lw_listen"


class SoundServer:
    """pulseaudio in its own runtime folder, so it never meets another one on the machine; stopped on exit."""

    def __init__(self, work=None):
        self.dir = tempfile.mkdtemp(prefix="lw-pulse-", dir=work)
        self.runtime = os.path.join(self.dir, "run")
        self.home = os.path.join(self.dir, "home")
        os.makedirs(self.runtime, mode=0o700)
        os.makedirs(self.home)
        self.socket = os.path.join(self.runtime, "native")
        self.proc = None
        self.log = os.path.join(self.dir, "pulse.log")

    @property
    def env(self):
        """What a client needs to find this server (the game's sound library reads PULSE_SERVER)."""
        return {"PULSE_SERVER": "unix:" + self.socket, "XDG_RUNTIME_DIR": self.runtime}

    def start(self, timeout=20):
        if shutil.which("pulseaudio") is None or shutil.which("parec") is None:
            raise RuntimeError("pulseaudio and parec are missing (Debian packages pulseaudio pulseaudio-utils)")
        # As root pulseaudio wants --system unless told otherwise; -n skips the machine's default.pa, so only the
        # null sink and an anonymous socket of our own exist; it never exits by itself.
        cmd = ["pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "-n", "--disallow-exit", "--use-pid-file=no",
               "--log-target=stderr",
               f"--load=module-null-sink sink_name={SINK} rate={RATE} channels={CHANNELS}",
               f"--load=module-native-protocol-unix auth-anonymous=1 socket={self.socket}"]
        if os.geteuid() == 0:
            cmd.insert(1, "--system=false")
        env = dict(os.environ, XDG_RUNTIME_DIR=self.runtime, HOME=self.home)
        env.pop("PULSE_SERVER", None)
        self._log = open(self.log, "w")
        self.proc = subprocess.Popen(cmd, stdout=self._log, stderr=subprocess.STDOUT, env=env)
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            if self.proc.poll() is not None:
                raise RuntimeError(f"pulseaudio ended at start (code {self.proc.returncode}): {self.tail()}")
            if os.path.exists(self.socket) and self.pactl("info").returncode == 0:
                self.pactl("set-default-sink", SINK)
                return self
            time.sleep(0.05)
        raise RuntimeError(f"pulseaudio did not answer within {timeout} s: {self.tail()}")

    def pactl(self, *args):
        return subprocess.run(["pactl", *args], capture_output=True, text=True, env=dict(os.environ, **self.env))

    def tail(self):
        try:
            with open(self.log, errors="replace") as f:
                return f.read()[-600:]
        except OSError:
            return ""

    def record(self, path):
        return Recorder(self, path).start()

    def stop(self):
        if self.proc and self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(10)
            except subprocess.TimeoutExpired:
                self.proc.kill()
                self.proc.wait()
        if getattr(self, "_log", None):
            self._log.close()
        shutil.rmtree(self.dir, ignore_errors=True)

    def __enter__(self):
        return self.start()

    def __exit__(self, *exc):
        self.stop()


class Recorder:
    """parec on the sink's monitor into a raw file. t0 is the wall clock (Unix seconds) of the first sample."""

    def __init__(self, server, path):
        self.server = server
        self.path = path
        self.proc = None
        self.t0 = None

    def start(self, timeout=20):
        self._out = open(self.path, "wb")
        self.proc = subprocess.Popen(["parec", "--raw", "-d", SINK + ".monitor", "--format=s16le", f"--rate={RATE}",
                                      f"--channels={CHANNELS}", "--latency-msec=10"],
                                     stdout=self._out, stderr=subprocess.DEVNULL, env=dict(os.environ, **self.server.env))
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            size = os.path.getsize(self.path)
            if size > 0:
                # The first chunk arrived now, so its first sample was played its own length ago.
                self.t0 = time.time() - size / (2 * CHANNELS * RATE)
                return self
            if self.proc.poll() is not None:
                raise RuntimeError("parec ended at start")
            time.sleep(0.002)
        raise RuntimeError(f"parec gave nothing within {timeout} s")

    def stop(self):
        if self.proc and self.proc.poll() is None:
            self.proc.terminate()
            self.proc.wait(10)
        self._out.close()
        return self
