"""A small synthesiser for the game's effects and music: oscillators, envelopes, filtered noise, reverb.

Needs Debian's python3-numpy (run it with /usr/bin/python3, which sees Debian's packages).

Everything works on float64 numpy arrays at 44.1 kHz, mono (1-D) or stereo (2 x n).
Loops are made seamless by construction: events are rendered into a buffer longer than the loop,
the overflow is folded back onto the start (`fold`), and later filters and reverb run circularly
(`circular=True`), so the last sample leads into the first as any other neighbouring pair does.
"""

from __future__ import annotations

import math

import numpy as np

SR = 44100
TAU = 2.0 * math.pi


def n_of(seconds: float) -> int:
    return max(1, int(round(seconds * SR)))


def times(n: int) -> np.ndarray:
    return np.arange(n) / SR


def rng(seed: int) -> np.random.Generator:
    return np.random.default_rng(seed)


# ---------------------------------------------------------------- envelopes

def smooth_ramp(n: int) -> np.ndarray:
    """0 to 1 along a raised cosine: a click-free attack."""
    if n <= 1:
        return np.ones(max(n, 0))
    return 0.5 - 0.5 * np.cos(np.linspace(0.0, math.pi, n))


def perc(n: int, attack: float = 0.004, decay: float = 0.3, release: float = 0.01) -> np.ndarray:
    """Soft attack, exponential decay (time constant `decay` s), a short fade at the very end."""
    e = np.exp(-times(n) / max(decay, 1e-4))
    a = min(n, n_of(attack))
    e[:a] *= smooth_ramp(a)
    r = min(n, n_of(release))
    if r > 1:
        e[-r:] *= smooth_ramp(r)[::-1]
    return e


def adsr(n: int, attack: float, decay: float, sustain: float, release: float, hold: float | None = None) -> np.ndarray:
    """Attack, decay to `sustain`, hold until `hold` s (default: until the release must start), release to 0."""
    t = times(n)
    total = n / SR
    hold = total - release if hold is None else min(hold, total - release)
    e = np.where(t < attack, 0.0, sustain + (1.0 - sustain) * np.exp(-(t - attack) / max(decay, 1e-4)))
    a = min(n, n_of(attack))
    e[:a] = smooth_ramp(a)
    after = t >= hold
    if after.any():
        level = e[np.argmax(after)] if hold > 0 else 1.0
        k = np.clip((t - hold) / max(release, 1e-4), 0.0, 1.0)
        e = np.where(after, level * (0.5 + 0.5 * np.cos(math.pi * k)), e)
    return e


def points(n: int, pts: list[tuple[float, float]], smooth: bool = True) -> np.ndarray:
    """Breakpoint curve (time s, value), eased between the points when `smooth`."""
    t = times(n)
    xs = np.array([p[0] for p in pts])
    ys = np.array([p[1] for p in pts])
    if not smooth:
        return np.interp(t, xs, ys)
    idx = np.clip(np.searchsorted(xs, t, side="right") - 1, 0, len(xs) - 2)
    x0, x1 = xs[idx], xs[idx + 1]
    y0, y1 = ys[idx], ys[idx + 1]
    u = np.clip((t - x0) / np.maximum(x1 - x0, 1e-9), 0.0, 1.0)
    u = u * u * (3 - 2 * u)
    return y0 + (y1 - y0) * u


def fade_edges(x: np.ndarray, fade_in: float = 0.003, fade_out: float = 0.02) -> np.ndarray:
    y = x.copy()
    n = y.shape[-1]
    a, r = min(n, n_of(fade_in)), min(n, n_of(fade_out))
    y[..., :a] *= smooth_ramp(a)
    y[..., n - r:] *= smooth_ramp(r)[::-1]
    return y


# ---------------------------------------------------------------- oscillators

def phase_of(freq, n: int, phase0: float = 0.0) -> np.ndarray:
    """Running phase (radians) of a scalar or per-sample frequency."""
    if np.isscalar(freq):
        return phase0 + TAU * float(freq) * times(n)
    f = np.asarray(freq, dtype=float)
    return phase0 + TAU * np.concatenate(([0.0], np.cumsum(f[:-1]))) / SR


def sine(freq, n: int, phase0: float = 0.0) -> np.ndarray:
    return np.sin(phase_of(freq, n, phase0))


def harmonics(freq, n: int, amps: list[float], fmax: float = 9000.0, phase0: float = 0.0) -> np.ndarray:
    """Sum of harmonics k*f with the given amplitudes; any partial above `fmax` fades out (band-limited)."""
    ph = phase_of(freq, n, phase0)
    f = np.full(n, float(freq)) if np.isscalar(freq) else np.asarray(freq, dtype=float)
    out = np.zeros(n)
    for k, a in enumerate(amps, start=1):
        if a == 0.0:
            continue
        guard = np.clip((fmax - k * f) / (0.25 * fmax), 0.0, 1.0)
        if not guard.any():
            break
        out += a * guard * np.sin(k * ph)
    return out


def soft_saw(freq, n: int, count: int = 16, tilt: float = 1.0, fmax: float = 7000.0) -> np.ndarray:
    """A sawtooth with its highs rolled off (1/k^tilt)."""
    return harmonics(freq, n, [1.0 / k ** tilt for k in range(1, count + 1)], fmax)


def soft_square(freq, n: int, count: int = 9, fmax: float = 6000.0) -> np.ndarray:
    return harmonics(freq, n, [(1.0 / k if k % 2 else 0.0) for k in range(1, count + 1)], fmax)


def triangle(freq, n: int, fmax: float = 8000.0) -> np.ndarray:
    amps = [((-1) ** ((k - 1) // 2)) / (k * k) if k % 2 else 0.0 for k in range(1, 16)]
    return harmonics(freq, n, amps, fmax)


def partials(freq: float, n: int, spec: list[tuple[float, float, float]], attack: float = 0.002,
             seed: int = 0) -> np.ndarray:
    """Inharmonic partials (ratio, amplitude, decay s), each decaying on its own: mallets, bells."""
    r = rng(seed)
    t = times(n)
    out = np.zeros(n)
    for ratio, amp, dec in spec:
        f = freq * ratio
        if f > 9000:
            continue
        soft = 1.0 / (1.0 + (f / 5000.0) ** 2)     # keep the upper partials gentle on small ears
        out += amp * soft * np.exp(-t / dec) * np.sin(TAU * f * t + r.uniform(0, TAU))
    a = n_of(attack)
    out[:a] *= smooth_ramp(a)
    return out


# ---------------------------------------------------------------- noise and filters

def noise(n: int, seed: int) -> np.ndarray:
    return rng(seed).standard_normal(n)


def _freqs(m: int) -> np.ndarray:
    return np.fft.rfftfreq(m, 1.0 / SR)


def _min_phase(gain: np.ndarray, m: int) -> np.ndarray:
    """The causal (minimum-phase) filter with this magnitude: nothing rings before a sound starts."""
    logmag = np.log(np.maximum(gain, 1e-5))
    cep = np.fft.irfft(logmag, m)
    fold_w = np.zeros(m)
    fold_w[0] = 1.0
    fold_w[1:m // 2] = 2.0
    fold_w[m // 2] = 1.0
    return np.exp(np.fft.rfft(cep * fold_w, m))


def spectral(x: np.ndarray, gain_fn, circular: bool = False) -> np.ndarray:
    """Filters by the magnitude response gain_fn(freqs). Circular filters a loop round its seam (zero phase);
    otherwise the filter is causal, so a sound that starts abruptly gets no pre-echo cut off into a click."""
    n = x.shape[-1]
    m = n if circular else int(2 ** math.ceil(math.log2(n + SR // 2)))
    spec = np.fft.rfft(x, m)
    gain = gain_fn(_freqs(m))
    spec *= gain if circular else _min_phase(gain, m)
    y = np.fft.irfft(spec, m)
    return y[..., :n]


def lp_gain(fc: float, order: int = 2):
    return lambda f: 1.0 / np.sqrt(1.0 + (f / fc) ** (2 * order))


def hp_gain(fc: float, order: int = 2):
    return lambda f: 1.0 / np.sqrt(1.0 + (fc / np.maximum(f, 1e-3)) ** (2 * order))


def bp_gain(fc: float, octaves: float):
    """Bell-shaped band around fc, `octaves` wide at about half height."""
    s = octaves / 2.355
    return lambda f: np.exp(-0.5 * (np.log2(np.maximum(f, 1.0) / fc) / s) ** 2)


def lowpass(x, fc, order=2, circular=False):
    return spectral(x, lp_gain(fc, order), circular)


def highpass(x, fc, order=2, circular=False):
    return spectral(x, hp_gain(fc, order), circular)


def bandpass(x, fc, octaves=1.0, circular=False):
    return spectral(x, bp_gain(fc, octaves), circular)


def pink(n: int, seed: int, circular: bool = False) -> np.ndarray:
    """Pink-ish noise (-3 dB per octave), gentler than white."""
    return spectral(noise(n, seed), lambda f: 1.0 / np.sqrt(np.maximum(f, 20.0) / 20.0), circular)


def svf(x: np.ndarray, fc, q: float = 0.7, mode: str = "lp") -> np.ndarray:
    """A state-variable filter whose cutoff may change per sample (sweeps). Plain Python: short sounds only."""
    n = len(x)
    fcs = np.broadcast_to(np.asarray(fc, dtype=float), (n,))
    g = np.tan(np.pi * np.clip(fcs, 10.0, SR * 0.45) / SR)
    k = 1.0 / q
    a1 = 1.0 / (1.0 + g * (g + k))
    ic1 = ic2 = 0.0
    out = np.empty(n)
    xs = x.tolist()
    gl, al = g.tolist(), a1.tolist()
    sel = {"lp": 0, "bp": 1, "hp": 2}[mode]
    for i in range(n):
        gi, ai = gl[i], al[i]
        v3 = xs[i] - ic2
        v1 = ai * ic1 + gi * ai * v3
        v2 = ic2 + gi * v1
        ic1 = 2.0 * v1 - ic1
        ic2 = 2.0 * v2 - ic2
        out[i] = v2 if sel == 0 else (v1 if sel == 1 else xs[i] - k * v1 - v2)
    return out


# ---------------------------------------------------------------- placing, folding, effects

def place(buf: np.ndarray, sound: np.ndarray, at: float | int, gain: float = 1.0, samples: bool = False) -> None:
    """Adds `sound` into `buf` starting at `at` seconds (or samples); what would fall off the end is dropped."""
    i = int(at) if samples else int(round(at * SR))
    if i >= buf.shape[-1]:
        return
    if i < 0:
        sound, i = sound[..., -i:], 0
    m = min(sound.shape[-1], buf.shape[-1] - i)
    buf[..., i:i + m] += gain * sound[..., :m]


def fold(x: np.ndarray, n: int) -> np.ndarray:
    """Wraps everything past n samples back onto the start: the tail of the loop's end sounds over its start."""
    y = x[..., :n].copy()
    i = n
    while i < x.shape[-1]:
        m = min(n, x.shape[-1] - i)
        y[..., :m] += x[..., i:i + m]
        i += n
    return y


def convolve(x: np.ndarray, ir: np.ndarray, circular: bool = False) -> np.ndarray:
    n = x.shape[-1]
    if circular:
        m = n
        if ir.shape[-1] > n:
            ir = fold(ir, n)
        return np.fft.irfft(np.fft.rfft(x, m) * np.fft.rfft(ir, m), m)
    m = int(2 ** math.ceil(math.log2(n + ir.shape[-1])))
    return np.fft.irfft(np.fft.rfft(x, m) * np.fft.rfft(ir, m), m)[..., :n + ir.shape[-1] - 1]


def reverb_ir(seconds: float = 1.2, seed: int = 7, stereo: bool = False, damp: float = 5000.0,
              predelay: float = 0.012) -> np.ndarray:
    """A soft room: decaying filtered noise, darker as it fades (RT60 = `seconds`)."""
    n = n_of(seconds * 1.1 + predelay)
    t = times(n)
    rows = 2 if stereo else 1
    out = []
    for c in range(rows):
        early = lowpass(noise(n, seed + c), damp, 2)
        late = lowpass(noise(n, seed + 10 + c), damp * 0.4, 2)
        mix = np.clip(t / (seconds * 0.6), 0.0, 1.0)
        ir = ((1 - mix) * early + mix * late) * np.exp(-6.91 * t / seconds)
        ir[:n_of(predelay)] = 0.0
        ir[n_of(predelay):n_of(predelay) + n_of(0.004)] *= smooth_ramp(n_of(0.004))
        ir /= math.sqrt(np.sum(ir ** 2))
        out.append(ir)
    return np.array(out) if stereo else out[0]


def add_reverb(x: np.ndarray, wet: float = 0.15, seconds: float = 1.0, seed: int = 7,
               circular: bool = False) -> np.ndarray:
    """Dry plus reverb; a one-shot grows by the reverb's tail, a loop keeps its length."""
    if x.ndim == 1:
        ir = reverb_ir(seconds, seed)
        w = convolve(x, ir, circular)
        dry = x if circular else np.concatenate([x, np.zeros(w.shape[-1] - x.shape[-1])])
        return dry + wet * w
    ir = reverb_ir(seconds, seed, stereo=True)
    w = np.array([convolve(x[c], ir[c], circular) for c in range(2)])
    dry = x if circular else np.concatenate([x, np.zeros((2, w.shape[-1] - x.shape[-1]))], axis=1)
    return dry + wet * w


def saturate(x: np.ndarray, drive: float = 1.5) -> np.ndarray:
    """Gentle tape-like warmth."""
    return np.tanh(drive * x) / math.tanh(drive)


def normalise_peak(x: np.ndarray, peak: float = 0.9) -> np.ndarray:
    m = np.max(np.abs(x))
    return x if m == 0 else x * (peak / m)


def concat(*parts: np.ndarray) -> np.ndarray:
    return np.concatenate(parts, axis=-1)


def silence(seconds: float) -> np.ndarray:
    return np.zeros(n_of(seconds))


def pan(x: np.ndarray, position: float) -> np.ndarray:
    """Mono to stereo, -1 left .. +1 right, constant power."""
    a = (position + 1.0) * math.pi / 4.0
    return np.vstack([math.cos(a) * x, math.sin(a) * x])


# ---------------------------------------------------------------- pitch

NOTE_NAMES = {"C": 0, "D": 2, "E": 4, "F": 5, "G": 7, "A": 9, "B": 11}


def midi(name: str) -> int:
    """'C4' = 60, 'F#5', 'Bb3'."""
    base = NOTE_NAMES[name[0]]
    rest = name[1:]
    while rest and rest[0] in "#b":
        base += 1 if rest[0] == "#" else -1
        rest = rest[1:]
    return 12 * (int(rest) + 1) + base


def hz(note) -> float:
    m = midi(note) if isinstance(note, str) else note
    return 440.0 * 2.0 ** ((m - 69) / 12.0)
