#!/usr/bin/python3
"""Checks every generated sound: format (sox --i), level (sox stat: not silent, not clipped) and, for loops,
the seam where the end runs into the start. Exits non-zero on any failure.

Needs Debian's packages: python3-numpy, sox, libsox-fmt-all (to read OGG).

Usage:  /usr/bin/python3 tools/sound/check.py [--verbose]
"""

from __future__ import annotations

import argparse
import re
import subprocess
import sys
from pathlib import Path

import numpy as np

HERE = Path(__file__).resolve().parent
sys.path.insert(0, str(HERE))

from build import ASSETS, CLIPS  # noqa: E402
from seams import seam  # noqa: E402

SR = 44100
MIN_RMS = 0.005          # about -46 dBFS: anything quieter counts as silent
MAX_HIGHS_DB = -18.0     # energy above 8 kHz in any frame, against the frame's whole energy
# A seam passes when each figure is under its limit, or no worse than 1.2 times the same figure at the
# loop's other cut points (a loop whose beat falls on the seam has the same step at every beat).
MAX_SEAM_DB = 3.0        # level difference between the last and the first 50 ms
MAX_SEAM_STEP = 1.5      # jump across the seam, relative to the largest neighbouring step
MAX_SEAM_CLICK = 3.0     # high-frequency burst at the seam, relative to the strongest one within 50 ms


def info(path: Path) -> dict[str, str]:
    out = subprocess.run(["sox", "--i", str(path)], capture_output=True, text=True, check=True).stdout
    return {k.strip(): v.strip() for k, v in (ln.split(":", 1) for ln in out.splitlines() if ":" in ln)}


def stat(path: Path) -> dict[str, float]:
    err = subprocess.run(["sox", str(path), "-n", "stat"], capture_output=True, text=True, check=True).stderr
    vals = {}
    for ln in err.splitlines():
        m = re.match(r"^(.*?):\s+(-?[0-9.eE+-]+)\s*$", ln)
        if m:
            vals[m.group(1).strip()] = float(m.group(2))
    return vals


def decode(path: Path, channels: int) -> np.ndarray:
    raw = subprocess.run(["sox", str(path), "-t", "f32", "-"], capture_output=True, check=True).stdout
    x = np.frombuffer(raw, dtype="<f4").astype(float)
    return x.reshape(-1, channels).T


def highs(x: np.ndarray) -> float:
    """Share of energy above 8 kHz (dB) in the brightest 23 ms frame that is not near silence: a click or a
    hiss shows up here, a soft sound stays far below."""
    mono = x.mean(axis=0)
    w = np.hanning(1024)
    f = np.fft.rfftfreq(1024, 1 / SR)
    frames = [np.abs(np.fft.rfft(mono[i:i + 1024] * w)) ** 2 for i in range(0, len(mono) - 1024, 256)]
    total = np.array([fr.sum() for fr in frames])
    high = np.array([fr[f > 8000].sum() for fr in frames])
    keep = total > total.max() * 1e-4
    return float(10 * np.log10(np.max(high[keep] / total[keep]) + 1e-20))


def main() -> int:
    ap = argparse.ArgumentParser()
    ap.add_argument("--verbose", action="store_true")
    args = ap.parse_args()
    problems = []
    print(f"{'resource':40s} {'ch':>2s} {'rate':>5s} {'length':>7s} {'max':>6s} {'min':>7s} {'rms':>6s} {'highs':>6s}  seam")
    for c in CLIPS:
        f = ASSETS / (c.name + ".ogg")
        if not f.exists():
            problems.append(f"{c.name}: missing")
            continue
        i = info(f)
        s = stat(f)
        ch, rate = int(i["Channels"]), int(i["Sample Rate"])
        want_ch = 2 if c.kind == "music" else 1
        length = float(s["Length (seconds)"])
        mx, mn, rms = s["Maximum amplitude"], s["Minimum amplitude"], s["RMS     amplitude"]
        if ch != want_ch or rate != SR or "Vorbis" not in i.get("Sample Encoding", ""):
            problems.append(f"{c.name}: {ch} ch, {rate} Hz, {i.get('Sample Encoding')}")
        if max(mx, -mn) >= 1.0:
            problems.append(f"{c.name}: clipped (max {mx}, min {mn})")
        if rms < MIN_RMS:
            problems.append(f"{c.name}: silent (RMS {rms})")
        if c.kind == "music" and length < 60.0:
            problems.append(f"{c.name}: only {length:.1f} s")
        bright = highs(decode(f, ch))
        if bright > MAX_HIGHS_DB:
            problems.append(f"{c.name}: harsh highs ({bright:.1f} dB above 8 kHz in one frame)")
        seam_text = ""
        if c.kind in ("loop", "music"):
            cuts = c.bars if c.bars else 40
            at, worst = seam(decode(f, ch), cuts)
            seam_text = (f"level {at[0]:4.2f} dB, jump {at[1]:4.2f}, click {at[2]:4.2f}"
                         f" (inside: {worst[0]:4.2f}, {worst[1]:4.2f}, {worst[2]:4.2f})")
            limits = np.maximum([MAX_SEAM_DB, MAX_SEAM_STEP, MAX_SEAM_CLICK], 1.2 * worst)
            if np.any(at > limits):
                problems.append(f"{c.name}: seam ({seam_text})")
        print(f"{c.name:40s} {ch:2d} {rate:5d} {length:6.2f}s {mx:6.3f} {mn:7.3f} {rms:6.3f} {bright:6.1f}  {seam_text}")
        if args.verbose:
            print("   ", i)
    for p in problems:
        print("PROBLEM: " + p, file=sys.stderr)
    print(f"{len(CLIPS)} clips checked, {len(problems)} problems")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
