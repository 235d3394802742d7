"""Measures of a recording: level over time, peaks, gaps, and where a known clip sounds in it and how loud."""
import subprocess

import numpy as np

RATE = 44100
WINDOW = 0.1          # seconds: the level is read in windows this long
FLOOR_DB = -120.0     # what digital silence reads as


def load_raw(path, channels=2):
    """A raw s16le recording as floats in -1..1, one column per channel."""
    data = np.fromfile(path, dtype="<i2")
    data = data[: len(data) // channels * channels].reshape(-1, channels)
    return data.astype(np.float64) / 32768.0


def decode(path, cache={}):
    """A sound file as mono floats at RATE (through sox, which reads OGG Vorbis)."""
    if path not in cache:
        out = subprocess.run(["sox", path, "-t", "f32", "-e", "floating-point", "-r", str(RATE), "-c", "1", "-"],
                             capture_output=True, check=True).stdout
        cache[path] = np.frombuffer(out, dtype="<f4").astype(np.float64)
    return cache[path]


def db(power):
    return 10.0 * np.log10(np.maximum(power, 10 ** (FLOOR_DB / 10)))


def levels(mono, window=WINDOW):
    """RMS in dBFS of every window of the signal."""
    n = int(window * RATE)
    k = len(mono) // n
    if k == 0:
        return np.array([])
    frames = mono[: k * n].reshape(k, n)
    return db(np.mean(frames ** 2, axis=1))


def peak_dbfs(x):
    p = float(np.max(np.abs(x))) if len(x) else 0.0
    return 20 * np.log10(p) if p > 0 else FLOOR_DB


def gaps(level, neighbours=5, drop=20.0):
    """Windows more than `drop` dB below the median of their neighbours on both sides: (window index, its level,
    the neighbours' level)."""
    out = []
    for i in range(neighbours, len(level) - neighbours):
        around = np.concatenate([level[i - neighbours:i], level[i + 1:i + 1 + neighbours]])
        ref = float(np.median(around))
        if level[i] < ref - drop:
            out.append((i, float(level[i]), ref))
    return out


def silences(level, below=-60.0, shortest=1):
    """Runs of windows quieter than `below` dBFS: (first window, number of windows)."""
    spans, start = [], None
    for i, v in enumerate(list(level) + [0.0]):
        if v < below and start is None:
            start = i
        elif v >= below and start is not None:
            if i - start >= shortest:
                spans.append((start, i - start))
            start = None
    return spans


def _sliding_energy(x, n):
    c = np.concatenate([[0.0], np.cumsum(x * x)])
    return c[n:] - c[:-n]


def locate(mono, clip, expected, search=0.6):
    """Where `clip` sounds in `mono` near sample `expected` (within `search` seconds either side).
    Returns (start sample, gain, correlation coefficient) of the best match, or None when the recording is too short."""
    n = len(clip)
    lo = max(0, int(expected - search * RATE))
    hi = min(len(mono), int(expected + search * RATE) + n)
    seg = mono[lo:hi]
    if len(seg) < n or n == 0:
        return None
    size = 1 << int(np.ceil(np.log2(len(seg) + n)))
    corr = np.fft.irfft(np.fft.rfft(seg, size) * np.conj(np.fft.rfft(clip, size)), size)[: len(seg) - n + 1]
    energy = _sliding_energy(seg, n)
    clip_energy = float(np.sum(clip * clip))
    coef = corr / np.sqrt(np.maximum(energy * clip_energy, 1e-30))
    best = int(np.argmax(coef))
    return lo + best, float(corr[best] / clip_energy), float(coef[best])


def speech_mask(clip, frame=0.02, gate_db=30.0):
    """Samples of the clip that belong to its spoken part: frames within gate_db of its loudest frame."""
    n = int(frame * RATE)
    k = len(clip) // n
    mask = np.zeros(len(clip), dtype=bool)
    if k == 0:
        return mask
    e = np.mean(clip[: k * n].reshape(k, n) ** 2, axis=1)
    loud = e >= e.max() * 10 ** (-gate_db / 10)
    mask[: k * n] = np.repeat(loud, n)
    return mask


def margin(mono, clip, start, gain):
    """The clip's level in the recording against everything else sounding at the same time, in dB, over its spoken
    part: voice power over the power of the recording with the voice taken out."""
    seg = mono[start:start + len(clip)]
    clip = clip[: len(seg)]
    mask = speech_mask(clip)
    voice = gain * clip[mask]
    rest = seg[mask] - voice
    return float(db(np.mean(voice ** 2)) - db(np.mean(rest ** 2)))


def gain_track(mono, clip, start, window=0.02, loop=False):
    """The clip's gain in the recording in short windows from `start` on (NaN where the clip itself is near silent):
    how loud it is heard over time, whatever else sounds."""
    n = int(window * RATE)
    out = []
    pos = 0
    limit = len(mono) - start
    if not loop:
        limit = min(limit, len(clip))
    # Where the clip is much quieter than usual (between words) the estimate is other sounds', not its own: those
    # windows say nothing (NaN).
    k = len(clip) // n
    typical = float(np.median(np.sum(clip[: k * n].reshape(k, n) ** 2, axis=1))) if k else 0.0
    floor = max(1e-6 * n, 0.05 * typical)
    while pos + n <= limit:
        c = np.take(clip, np.arange(pos, pos + n), mode="wrap") if loop else clip[pos:pos + n]
        r = mono[start + pos:start + pos + n]
        ce = float(np.dot(c, c))
        out.append(float(np.dot(r, c) / ce) if ce > floor else np.nan)
        pos += n
    return np.array(out)


def first_drop(track, window, before_index, ratio=0.1, hold=3):
    """Seconds after window `before_index` until the track stays under `ratio` of its level before (for `hold`
    windows); None when it never does. The level before is the median gain of the half second leading up to it."""
    ref = track[max(0, before_index - int(0.5 / window)):before_index]
    ref = ref[~np.isnan(ref)]
    if len(ref) == 0:
        return None
    level = float(np.median(ref))
    # Windows where the clip itself is near silent (NaN) tell nothing either way and are passed over.
    quiet, first = 0, None
    for i in range(before_index, len(track)):
        v = track[i]
        if np.isnan(v):
            continue
        if abs(v) < abs(level) * ratio:
            if quiet == 0:
                first = i
            quiet += 1
            if quiet >= hold:
                return (first - before_index) * window
        else:
            quiet = 0
    return None
