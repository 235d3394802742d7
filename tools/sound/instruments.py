"""Instruments and small sound pieces built on synth.py. Each returns a mono array starting at its attack."""

from __future__ import annotations

import math

import numpy as np

from synth import (SR, TAU, adsr, bandpass, fade_edges, harmonics, hz, lowpass, n_of, noise, partials, perc,
                   phase_of, points, rng, sine, smooth_ramp, soft_saw, times)


def _f(note) -> float:
    return note if isinstance(note, float) else hz(note)


# ---------------------------------------------------------------- pitched

def marimba(note, dur: float = 1.2, bright: float = 1.0, seed: int = 0) -> np.ndarray:
    """Wooden bar: strong fundamental, the bar's 4th and 10th partials dying fast, a soft mallet knock."""
    f = _f(note)
    n = n_of(dur)
    body = partials(f, n, [(1.0, 1.0, 0.45 * min(1.0, 300 / f) + 0.15), (3.93, 0.35 * bright, 0.07),
                           (9.2, 0.10 * bright, 0.025), (2.0, 0.06, 0.2)], attack=0.0015, seed=seed)
    knock = lowpass(noise(n_of(0.012), seed + 1) * perc(n_of(0.012), 0.0005, 0.003), 1800, 4)
    body[:n_of(0.012)] += 0.08 * knock[:n_of(0.012)]
    return fade_edges(body, 0.0, 0.03)


def xylophone(note, dur: float = 0.9, seed: int = 0) -> np.ndarray:
    f = _f(note)
    n = n_of(dur)
    body = partials(f, n, [(1.0, 1.0, 0.28), (3.0, 0.25, 0.06), (6.0, 0.06, 0.02)], attack=0.001, seed=seed)
    return fade_edges(body, 0.0, 0.03)


def glock(note, dur: float = 1.6, seed: int = 0) -> np.ndarray:
    """Small metal bars: bright but round, highs tamed."""
    f = _f(note)
    n = n_of(dur)
    body = partials(f, n, [(1.0, 1.0, 0.7), (2.76, 0.22, 0.18), (5.40, 0.06, 0.06), (8.93, 0.02, 0.03)],
                    attack=0.002, seed=seed)
    return fade_edges(lowpass(body, 7000, 2)[:n], 0.0, 0.05)


def celesta(note, dur: float = 1.4, seed: int = 0) -> np.ndarray:
    f = _f(note)
    n = n_of(dur)
    body = partials(f, n, [(1.0, 1.0, 0.55), (2.0, 0.25, 0.25), (3.0, 0.08, 0.1), (4.1, 0.03, 0.05)],
                    attack=0.003, seed=seed)
    return fade_edges(body, 0.0, 0.05)


def music_box(note, dur: float = 1.5, seed: int = 0) -> np.ndarray:
    f = _f(note)
    n = n_of(dur)
    body = partials(f, n, [(1.0, 1.0, 0.8), (1.003, 0.3, 0.8), (3.01, 0.18, 0.2), (5.95, 0.05, 0.07)],
                    attack=0.002, seed=seed)
    return fade_edges(body, 0.0, 0.05)


def bell(note, dur: float = 2.0, seed: int = 0) -> np.ndarray:
    """A round handbell (tram bell, fanfare sparkle): the classic bell partial set with long hum."""
    f = _f(note)
    n = n_of(dur)
    spec = [(0.56, 0.45, 1.2), (0.92, 0.35, 0.9), (1.19, 0.5, 0.6), (1.71, 0.3, 0.35), (2.0, 0.25, 0.3),
            (2.74, 0.15, 0.18), (3.0, 0.12, 0.15), (3.76, 0.06, 0.1), (4.07, 0.05, 0.08)]
    body = partials(f, n, spec, attack=0.003, seed=seed)
    return fade_edges(lowpass(body, 6000, 2)[:n], 0.0, 0.08)


def pluck(note, dur: float = 1.0, bright: float = 0.5, damping: float = 0.996, seed: int = 0) -> np.ndarray:
    """Plucked string (ukulele, bass) by a delay line averaged block by block."""
    f = _f(note)
    n = n_of(dur)
    d = max(2, int(SR / f + 0.5))
    r = rng(seed)
    excite = r.uniform(-1, 1, d)
    excite = lowpass(excite, 800 + 6000 * bright, 1)[:d]
    excite -= excite.mean()
    y = np.zeros(int(n * f * (d - 0.5) / SR) + d + 2)
    y[:d] = excite
    i = d
    while i < len(y):
        m = min(d, len(y) - i)
        prev = y[i - d:i - d + m + 1]
        if len(prev) < m + 1:
            prev = np.concatenate([prev, prev[-1:]])
        y[i:i + m] = damping * 0.5 * (prev[:m] + prev[1:m + 1])
        i += m
    # each pass averages two neighbours, so the loop sounds at SR / (d - 0.5); stretch it onto the exact pitch
    ratio = f * (d - 0.5) / SR
    out = np.interp(np.arange(n) * ratio, np.arange(len(y)), y)
    out = out / (np.max(np.abs(out)) + 1e-9)
    return fade_edges(lowpass(out, 5000, 2)[:n], 0.003, 0.04)


def pad(notes, dur: float, attack: float = 0.6, release: float = 0.8, bright: float = 1200.0,
        seed: int = 0) -> np.ndarray:
    """Warm chord: slightly detuned soft saws, rolled off, slow in and out."""
    n = n_of(dur + release)
    out = np.zeros(n)
    r = rng(seed)
    for note in notes:
        f = _f(note)
        for det in (-0.004, 0.0, 0.005):
            vib = 1.0 + 0.002 * np.sin(TAU * r.uniform(3.5, 5.0) * times(n) + r.uniform(0, TAU))
            out += harmonics(f * (1 + det) * vib, n, [1.0 / k ** 1.3 for k in range(1, 12)], fmax=bright * 3)
    out = lowpass(out, bright, 2)[:n]
    return out * adsr(n, attack, 0.5, 0.85, release, hold=dur) / (3 * len(notes))


def bass(note, dur: float = 0.5, seed: int = 0) -> np.ndarray:
    """Round bass: sine with a little second and third harmonic, plucked envelope."""
    f = _f(note)
    n = n_of(dur + 0.12)
    tone = harmonics(f, n, [1.0, 0.35, 0.12, 0.04])
    return tone * adsr(n, 0.006, 0.25, 0.55, 0.1, hold=dur)


def brass(note, dur: float = 0.6, swell: float = 0.04, seed: int = 0) -> np.ndarray:
    """Soft horn: the upper harmonics follow the envelope, so it brightens as it blows."""
    f = _f(note)
    n = n_of(dur + 0.15)
    env = adsr(n, swell, 0.2, 0.8, 0.12, hold=dur)
    ph = phase_of(f * (1.0 + 0.003 * np.sin(TAU * 5.5 * times(n))), n)
    out = np.zeros(n)
    for k in range(1, 14):
        if k * f > 6000:
            break
        out += (1.0 / k) * env ** (1.0 + 0.35 * (k - 1)) * np.sin(k * ph)
    return lowpass(out, 3500, 2)[:n] * 0.8


def flute(note, dur: float = 0.8, vibrato: float = 0.006, breath: float = 0.04, seed: int = 0) -> np.ndarray:
    """Ocarina-like lead: near-sine with a breath of noise and a delayed vibrato."""
    f = _f(note)
    n = n_of(dur + 0.12)
    t = times(n)
    vib = 1.0 + vibrato * np.clip((t - 0.15) / 0.3, 0, 1) * np.sin(TAU * 5.2 * t)
    tone = harmonics(f * vib, n, [1.0, 0.12, 0.05])
    air = bandpass(noise(n, seed), f * 2, 1.5)[:n]
    env = adsr(n, 0.04, 0.2, 0.85, 0.12, hold=dur)
    return (tone + breath * air / (np.std(air) + 1e-9) * 0.3) * env


def whistle(freqs, dur: float, seed: int = 0) -> np.ndarray:
    """Steam-whistle chord with breath, soft in and out."""
    n = n_of(dur)
    t = times(n)
    out = np.zeros(n)
    r = rng(seed)
    for f in freqs:
        bend = 1.0 - 0.03 * np.exp(-t / 0.08)
        out += harmonics(f * bend * (1 + 0.002 * np.sin(TAU * r.uniform(4, 6) * t)), n, [1.0, 0.15, 0.05])
    air = bandpass(noise(n, seed + 3), freqs[0] * 1.5, 2.0)[:n]
    out += 0.35 * len(freqs) * air / (np.std(air) + 1e-9) * 0.15
    return out / len(freqs) * adsr(n, 0.06, 0.3, 0.9, 0.15)


# ---------------------------------------------------------------- unpitched

def kick(dur: float = 0.35, seed: int = 0) -> np.ndarray:
    """Soft round kick: a sine falling from 110 to 48 Hz."""
    n = n_of(dur)
    t = times(n)
    f = 48 + 62 * np.exp(-t / 0.035)
    return sine(f, n) * perc(n, 0.002, 0.12)


def brush(dur: float = 0.25, seed: int = 0) -> np.ndarray:
    """Brushed snare: mid-band noise with a quick swell, no crack."""
    n = n_of(dur)
    x = bandpass(noise(n, seed), 1800, 2.2)[:n]
    x /= np.std(x) + 1e-9
    body = sine(190, n) * perc(n, 0.001, 0.04)
    return (0.3 * x * perc(n, 0.004, 0.07) + 0.4 * body) * 0.8


def shaker(dur: float = 0.09, seed: int = 0) -> np.ndarray:
    n = n_of(dur)
    x = bandpass(noise(n, seed), 4200, 1.2)[:n]
    x /= np.std(x) + 1e-9
    return 0.25 * x * perc(n, 0.008, 0.025)


def bubble(f0: float, dur: float = 0.05, rise: float = 0.6, seed: int = 0) -> np.ndarray:
    """A bubble pop: a sine gliding upwards, over in a blink."""
    n = n_of(dur)
    t = times(n)
    f = f0 * (1.0 + rise * t / dur)
    return sine(f, n, rng(seed).uniform(0, TAU)) * perc(n, 0.002, dur * 0.35)


def click(f0: float = 1500.0, dur: float = 0.02, seed: int = 0) -> np.ndarray:
    """A small mechanical tick: a resonance rung by a noise burst."""
    n = n_of(dur)
    # shaped first, filtered after, so the burst's edges add no highs of their own
    x = bandpass(noise(n, seed) * perc(n, 0.0005, dur * 0.25), f0, 1.0)[:n]
    x = lowpass(x, 2.5 * f0, 4)[:n]
    return x / (np.max(np.abs(x)) + 1e-9)


def thump(f0: float = 120.0, dur: float = 0.18, seed: int = 0) -> np.ndarray:
    n = n_of(dur)
    t = times(n)
    f = f0 * (1 + 0.6 * np.exp(-t / 0.02))
    knock = lowpass(noise(n, seed) * perc(n, 0.0005, 0.012), 900, 4)[:n]
    knock /= np.max(np.abs(knock)) + 1e-9
    return sine(f, n) * perc(n, 0.002, dur * 0.3) + 0.25 * knock


def whoosh(dur: float, f_from: float, f_to: float, width: float = 1.2, seed: int = 0,
           shape: list[tuple[float, float]] | None = None) -> np.ndarray:
    """Air moving: noise through a band that sweeps from f_from to f_to, swelling and fading."""
    n = n_of(dur)
    t = times(n)
    fc = f_from * (f_to / f_from) ** (t / dur)
    from synth import svf
    x = svf(noise(n, seed), fc, q=1.0 / width, mode="bp")
    x = lowpass(x, min(5000.0, 2.5 * max(f_from, f_to)), 4)[:n]    # a band-pass alone leaves a hiss of highs
    x /= np.std(x) + 1e-9
    env = points(n, shape or [(0, 0), (dur * 0.45, 1.0), (dur, 0.0)])
    return 0.3 * x * env


def glide(f_from: float, f_to: float, dur: float, amps=(1.0, 0.25, 0.08), vibrato: float = 0.0,
          attack: float = 0.01, decay: float | None = None) -> np.ndarray:
    """A tone sliding in pitch (exponentially), e.g. a bloop or a slide whistle."""
    n = n_of(dur)
    t = times(n)
    f = f_from * (f_to / f_from) ** (t / dur)
    if vibrato:
        f = f * (1 + vibrato * np.sin(TAU * 6.0 * t))
    env = perc(n, attack, decay) if decay else adsr(n, attack, 0.1, 0.9, min(0.08, dur * 0.4))
    return harmonics(f, n, list(amps)) * env


def chord_hits(notes, at: float, inst, dur: float, spread: float = 0.0, **kw) -> list[tuple[float, np.ndarray]]:
    return [(at + i * spread, inst(nt, dur, seed=i, **kw)) for i, nt in enumerate(notes)]


def ramp(n: int) -> np.ndarray:
    return smooth_ramp(n)


def tremolo(n: int, rate: float, depth: float, phase: float = 0.0) -> np.ndarray:
    return 1.0 - depth * (0.5 + 0.5 * np.sin(TAU * rate * times(n) + phase))


def soft_saw_tone(note, dur: float) -> np.ndarray:
    n = n_of(dur)
    return soft_saw(_f(note), n) * adsr(n, 0.02, 0.1, 0.8, 0.05)


def rounded(x: np.ndarray) -> np.ndarray:
    return x / (np.max(np.abs(x)) + 1e-12)


def db(v: float) -> float:
    return 10 ** (v / 20.0)


def lin_to_db(v: float) -> float:
    return 20 * math.log10(max(v, 1e-12))
