"""Motor sounds: idle loops and start-up clips for each kind of vehicle.

An engine is a train of firing pulses rung through the exhaust's resonances. An idle loop holds a whole number
of pulses and is rung circularly, so it repeats without a seam; a start-up follows a firing-rate curve
(crank, catch, rev, settle) and fades at its end into the idle loop that keeps playing under it.
"""

from __future__ import annotations

import numpy as np

import instruments as ins
from synth import (SR, TAU, bandpass, convolve, highpass, fade_edges, fold, harmonics, lowpass, n_of, noise, perc, place,
                   points, rng, saturate, sine, smooth_ramp, spectral, times, bp_gain)


class Engine:
    def __init__(self, resonances, noise_amt=0.25, lp=1800.0, pattern=(1.0,), rough=0.08, drive=1.6,
                 clatter=0.0, seed=1):
        self.resonances = resonances    # (Hz, decay s, amplitude)
        self.noise_amt = noise_amt
        self.lp = lp
        self.pattern = pattern          # per-cylinder strength, repeats
        self.rough = rough
        self.drive = drive
        self.clatter = clatter          # diesel knock: a small high resonance
        self.seed = seed

    def ir(self) -> np.ndarray:
        n = n_of(0.18)
        t = times(n)
        r = rng(self.seed + 50)
        ir = np.zeros(n)
        for f, dec, amp in self.resonances:
            ir += amp * np.exp(-t / dec) * np.sin(TAU * f * t + r.uniform(0, TAU))
        burst = lowpass(noise(n, self.seed + 51), 1200, 4)[:n] * np.exp(-t / 0.006)
        ir += self.noise_amt * burst / (np.max(np.abs(burst)) + 1e-9)
        if self.clatter:
            ir += self.clatter * np.exp(-t / 0.004) * np.sin(TAU * 1350 * t)
        return fade_edges(ir, 0.001, 0.06)

    def _pulses(self, positions, amps, n) -> np.ndarray:
        imp = np.zeros(n)
        w = n_of(0.0015)
        shape = np.sin(np.linspace(0, np.pi, w))
        for p, a in zip(positions, amps):
            i = int(p) % n
            seg = min(w, n - i)
            imp[i:i + seg] += a * shape[:seg]
            if seg < w:
                imp[:w - seg] += a * shape[seg:]
        return imp

    def _finish(self, y: np.ndarray, circular: bool) -> np.ndarray:
        y = lowpass(y, self.lp, 2, circular=circular)
        y = highpass(y, 60, 2, circular=circular)     # rumble below this is lost on small speakers anyway
        y = y / (np.max(np.abs(y)) + 1e-9)
        return saturate(0.9 * y, self.drive)

    def idle_loop(self, rate: float, seconds: float) -> np.ndarray:
        n = n_of(seconds)
        count = max(len(self.pattern), int(round(rate * seconds / len(self.pattern))) * len(self.pattern))
        period = n / count
        r = rng(self.seed)
        pos = [(k + 0.5) * period + r.normal(0, 0.03 * period) for k in range(count)]
        amps = [self.pattern[k % len(self.pattern)] * (1 + self.rough * r.normal()) for k in range(count)]
        imp = self._pulses(pos, amps, n)
        return self._finish(convolve(imp, self.ir(), circular=True), circular=True)

    def run(self, rate_pts, amp_pts, seconds: float) -> np.ndarray:
        """Pulses whose rate (Hz) and strength follow breakpoint curves."""
        n = n_of(seconds)
        rate = points(n, rate_pts)
        amp = points(n, amp_pts)
        phase = np.cumsum(rate) / SR
        idx = np.nonzero(np.diff(np.floor(phase)) > 0)[0] + 1
        r = rng(self.seed + 7)
        amps = [amp[i] * self.pattern[k % len(self.pattern)] * (1 + self.rough * r.normal())
                for k, i in enumerate(idx)]
        imp = self._pulses(idx, amps, n)
        y = convolve(imp, self.ir())[:n]
        return self._finish(y, circular=False)


def starter(seconds: float, rate: float = 9.0, seed: int = 3) -> np.ndarray:
    """The starter motor's 'rrr-rrr': a whine that sags with each compression stroke."""
    n = n_of(seconds)
    t = times(n)
    sag = 1.0 - 0.35 * (0.5 + 0.5 * np.cos(TAU * rate * t))
    tone = harmonics(150 * sag, n, [1.0, 0.5, 0.3, 0.2, 0.1, 0.05])
    gr = bandpass(noise(n, seed), 900, 1.5)[:n]
    gr /= np.std(gr) + 1e-9
    y = (tone + 0.15 * gr) * sag ** 2
    return lowpass(y, 2200, 2)[:n] * points(n, [(0, 0), (0.05, 1), (seconds - 0.06, 1), (seconds, 0)])


def horn(notes_hz, dur: float) -> np.ndarray:
    out = sum(ins.brass(f, dur, swell=0.02) for f in notes_hz)
    return out / len(notes_hz)


def tail_fade(x: np.ndarray, start: float) -> np.ndarray:
    n = len(x)
    i = n_of(start)
    if i < n:
        x = x.copy()
        x[i:] *= smooth_ramp(n - i)[::-1]
    return x


def mix(seconds: float, parts) -> np.ndarray:
    buf = np.zeros(n_of(seconds) + n_of(1.0))
    for at, sound, gain in parts:
        place(buf, sound, at, gain)
    return buf[:n_of(seconds)]


def smooth_random(n: int, rate: float, seed: int, circular: bool = True) -> np.ndarray:
    """A slow random wobble about 1 (for water, wind); circular so that loops stay seamless."""
    x = spectral(noise(n, seed), lambda f: 1.0 / (1.0 + (f / rate) ** 4), circular)
    return x / (np.max(np.abs(x)) + 1e-9)


# ---------------------------------------------------------------- the seven kinds

# Resonances sit in the low mids so that a tablet's small speaker still carries the engine's putter.
CAR = Engine([(160, 0.025, 1.0), (330, 0.018, 1.2), (650, 0.01, 0.8)], noise_amt=0.35, lp=2200,
             pattern=(1.0, 0.85, 0.95, 0.8), seed=11)
TRUCK = Engine([(90, 0.035, 1.0), (200, 0.025, 1.1), (420, 0.012, 0.9)], noise_amt=0.4, lp=1800,
               pattern=(1.0, 0.8, 0.9, 0.75), rough=0.12, drive=2.0, clatter=0.12, seed=12)
BUS = Engine([(120, 0.03, 1.0), (250, 0.022, 1.1), (500, 0.01, 0.8)], noise_amt=0.35, lp=1800,
             pattern=(1.0, 0.9, 0.95, 0.85, 0.92, 0.88), rough=0.08, drive=1.8, clatter=0.06, seed=13)
BOAT = Engine([(160, 0.015, 1.0), (320, 0.008, 0.5), (75, 0.03, 0.5)], noise_amt=0.45, lp=1700,
              pattern=(1.0, 0.7), rough=0.1, drive=1.7, seed=14)
TRAIN = Engine([(48, 0.05, 1.0), (96, 0.035, 0.6), (180, 0.015, 0.3)], noise_amt=0.25, lp=1000,
               pattern=(1.0, 0.85, 0.9, 0.8, 0.95, 0.85, 0.9, 0.8), rough=0.06, drive=1.5, seed=15)


def car_idle() -> np.ndarray:
    return CAR.idle_loop(28.0, 2.0)


def car_startup() -> np.ndarray:
    s = 3.3
    starter_part = starter(0.85, 9.0)
    eng = CAR.run([(0, 9), (0.8, 9), (0.9, 26), (1.25, 62), (1.5, 55), (2.2, 29), (s, 28)],
                  [(0, 0.25), (0.8, 0.3), (0.9, 1.0), (1.3, 1.25), (2.0, 1.0), (s, 0.9)], s)
    beep = horn([440.0, 554.0], 0.16)
    y = mix(s, [(0, starter_part, 0.5), (0, eng, 0.8), (2.25, beep, 0.45), (2.5, beep, 0.45)])
    return tail_fade(y, 2.7)


def truck_idle() -> np.ndarray:
    return TRUCK.idle_loop(20.0, 2.0)


def truck_startup() -> np.ndarray:
    s = 3.6
    eng = TRUCK.run([(0, 7), (0.95, 7), (1.05, 20), (1.45, 44), (1.7, 40), (2.4, 23), (s, 22)],
                    [(0, 0.25), (0.95, 0.3), (1.05, 1.0), (1.5, 1.2), (2.2, 1.0), (s, 0.9)], s)
    honk = horn([233.0, 294.0, 349.0], 0.3)
    y = mix(s, [(0, starter(1.0, 7.0, seed=4) * 0.9, 0.5), (0, eng, 0.8), (2.35, honk, 0.5), (2.75, honk, 0.5)])
    return tail_fade(y, 3.0)


def bus_idle() -> np.ndarray:
    return BUS.idle_loop(26.0, 2.0)


def bus_startup() -> np.ndarray:
    s = 3.7
    n = n_of(0.7)
    pssh = bandpass(noise(n, 21), 2200, 1.6)[:n]
    pssh = lowpass(pssh, 4000, 2)[:n]
    pssh = pssh / (np.std(pssh) + 1e-9) * perc(n, 0.015, 0.18) * 0.25
    eng = BUS.run([(0, 8), (1.15, 8), (1.25, 28), (1.6, 52), (1.85, 48), (2.5, 31), (s, 30)],
                  [(0, 0.0), (0.5, 0.0), (0.55, 0.25), (1.15, 0.3), (1.25, 1.0), (1.6, 1.2), (s, 0.9)], s)
    toot = horn([330.0, 415.0], 0.35)
    y = mix(s, [(0, pssh, 1.0), (0.5, starter(0.7, 8.0, seed=5), 0.45), (0, eng, 0.8), (2.55, toot, 0.5)])
    return tail_fade(y, 3.1)


def helicopter_idle() -> np.ndarray:
    return _rotor_loop(2.0, 10.0)


def _blade(seed: int) -> np.ndarray:
    n = n_of(0.09)
    t = times(n)
    x = bandpass(noise(n, seed), 260, 1.6)[:n]
    x /= np.max(np.abs(x)) + 1e-9
    env = (1 - np.exp(-t / 0.006)) * np.exp(-t / 0.03)
    thump = np.sin(TAU * 65 * t) * np.exp(-t / 0.035)
    return fade_edges(0.7 * x * env + 0.6 * thump * env, 0.0, 0.03)


def _whine(n: int, f) -> np.ndarray:
    return lowpass(harmonics(f, n, [1.0, 0.3, 0.1]), 1500, 2)[:n]


def _rotor_loop(seconds: float, rate: float) -> np.ndarray:
    n = n_of(seconds)
    count = int(round(rate * seconds))
    r = rng(31)
    imp = np.zeros(n)
    for k in range(count):
        imp[int((k + 0.5) * n / count) % n] = 1.0 + 0.06 * r.normal()
    y = convolve(imp, _blade(32), circular=True)
    wind = lowpass(noise(n, 33), 700, 4, circular=True)
    wind /= np.std(wind) + 1e-9
    whine = harmonics(440.0, n, [1.0, 0.25, 0.08])
    y = y / (np.max(np.abs(y)) + 1e-9) + 0.06 * wind + 0.05 * whine
    return saturate(0.8 * y / np.max(np.abs(y)), 1.3)


def helicopter_startup() -> np.ndarray:
    s = 3.6
    n = n_of(s)
    rate = points(n, [(0, 1.5), (1.0, 3.0), (2.4, 9.0), (3.0, 10.0), (s, 10.0)])
    amp = points(n, [(0, 0.4), (1.5, 0.8), (2.6, 1.0), (s, 1.0)])
    phase = np.cumsum(rate) / SR
    idx = np.nonzero(np.diff(np.floor(phase)) > 0)[0] + 1
    imp = np.zeros(n)
    imp[idx] = amp[idx]
    y = convolve(imp, _blade(32))[:n]
    y /= np.max(np.abs(y)) + 1e-9
    whine_f = points(n, [(0, 180.0), (2.6, 440.0), (s, 440.0)])
    whine = _whine(n, whine_f) * points(n, [(0, 0.0), (0.3, 0.08), (s, 0.05)])
    wind = lowpass(noise(n, 34), 700, 4)[:n]
    wind = wind / (np.std(wind) + 1e-9) * 0.06 * amp
    y = saturate(0.8 * (y + whine + wind), 1.3)
    return tail_fade(y, 3.0)


def _water(n: int, seed: int) -> np.ndarray:
    w = lowpass(noise(n, seed), 450, 4, circular=True)
    w /= np.std(w) + 1e-9
    lap = 0.6 + 0.4 * smooth_random(n, 1.2, seed + 1)
    return w * lap


def boat_idle() -> np.ndarray:
    seconds = 3.0
    n = n_of(seconds)
    eng = BOAT.idle_loop(14.0, seconds)
    buf = np.zeros(n + n_of(0.2))
    r = rng(41)
    for _ in range(7):
        place(buf, ins.bubble(r.uniform(250, 500), 0.07, 0.8, seed=int(r.integers(1000))), r.uniform(0, seconds), 0.25)
    bubbles = fold(buf, n)
    return 0.8 * eng + 0.12 * _water(n, 42) + bubbles


def boat_startup() -> np.ndarray:
    s = 3.8
    pull = ins.whoosh(0.35, 250, 1100, width=1.5, seed=43, shape=[(0, 0), (0.25, 1.0), (0.35, 0)])
    eng = BOAT.run([(0, 3), (0.5, 3), (1.0, 8), (1.15, 18), (1.5, 26), (1.8, 22), (2.4, 14), (s, 14)],
                   [(0, 0.0), (0.45, 0.0), (0.5, 0.35), (0.95, 0.3), (1.0, 1.0), (1.5, 1.2), (s, 0.9)], s)
    n = n_of(s)
    toot = horn([185.0, 233.0], 0.45)
    y = mix(s, [(0, pull, 1.2), (0.45, ins.thump(90, 0.15), 0.3), (0, eng, 0.75), (2.35, toot, 0.55),
                (2.95, toot, 0.45)])
    y = y + 0.12 * _water(n, 44)[:n]
    return tail_fade(y, 3.2)


def _chuff(seed: int, length: float = 0.3, fc: float = 850.0) -> np.ndarray:
    n = n_of(length)
    x = bandpass(noise(n, seed), fc, 1.8)[:n]
    x /= np.std(x) + 1e-9
    return x * perc(n, 0.01, length * 0.3)


def train_idle() -> np.ndarray:
    seconds = 3.0
    n = n_of(seconds)
    eng = TRAIN.idle_loop(10.0, seconds)
    buf = np.zeros(n + n_of(0.5))
    for k in range(4):
        place(buf, _chuff(60 + k, 0.35, 800), k * 0.75 + 0.3, 0.18)
    return 0.85 * eng + fold(buf, n)


def train_startup() -> np.ndarray:
    s = 4.0
    whistle_long = ins.whistle([523.0, 659.0, 784.0], 0.6, seed=61)
    whistle_short = ins.whistle([523.0, 659.0, 784.0], 0.3, seed=62)
    parts = [(0.0, whistle_long, 0.9), (0.75, whistle_short, 0.9)]
    t, gap, k = 1.2, 0.5, 0
    while t < s - 0.2:
        parts.append((t, _chuff(70 + k, 0.3, 800 + 60 * (k % 2)), 0.45 * (1.0 if k % 2 == 0 else 0.8)))
        t += gap
        gap = max(0.17, gap * 0.85)
        k += 1
    eng = TRAIN.run([(0, 10), (1.2, 10), (2.6, 16), (s, 14)], [(0, 0.7), (1.2, 0.8), (2.5, 1.0), (s, 0.9)], s)
    parts.append((0, eng, 0.6))
    return tail_fade(mix(s, parts), 3.4)


def tram_idle() -> np.ndarray:
    seconds = 2.0
    n = n_of(seconds)
    hum = harmonics(100.0, n, [0.5, 1.0, 0.35, 0.25, 0.1, 0.06])
    fan = lowpass(noise(n, 81), 600, 4, circular=True)
    fan /= np.std(fan) + 1e-9
    buf = np.zeros(n + n_of(0.3))
    for k in range(4):   # the compressor ticking over, twice a second
        place(buf, ins.thump(85, 0.2, seed=82 + k), k * 0.5 + 0.25, 0.5)
    y = 0.45 * hum + 0.12 * fan + fold(buf, n)
    return y / np.max(np.abs(y)) * 0.9


def tram_startup() -> np.ndarray:
    s = 3.6
    n = n_of(s)
    ding = ins.bell(1250.0, 2.4, seed=83)
    motor_f = points(n, [(0, 110.0), (0.9, 110.0), (2.8, 330.0), (s, 360.0)])
    motor = harmonics(motor_f, n, [1.0, 0.45, 0.2, 0.1]) * points(n, [(0, 0), (0.9, 0), (1.3, 0.35), (2.6, 0.4), (s, 0.3)])
    motor = lowpass(motor, 1800, 2)[:n]
    hum = harmonics(100.0, n, [0.5, 1.0, 0.35, 0.25]) * 0.2
    y = mix(s, [(0.0, ding, 0.45), (0.32, ding, 0.4), (0.85, ins.click(600, 0.05), 0.35), (0, motor, 1.0),
                (0, hum, 1.0)])
    return tail_fade(y, 3.0)


MOTORS = {
    "car": (car_idle, car_startup),
    "truck": (truck_idle, truck_startup),
    "bus": (bus_idle, bus_startup),
    "helicopter": (helicopter_idle, helicopter_startup),
    "boat": (boat_idle, boat_startup),
    "train": (train_idle, train_startup),
    "tram": (tram_idle, tram_startup),
}
