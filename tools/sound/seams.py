"""How cleanly a loop's end runs into its start, in figures that the build and the check share."""

from __future__ import annotations

import numpy as np

SR = 44100


def join_metrics(x: np.ndarray, pos: int) -> np.ndarray:
    """(level difference dB, jump ratio, click ratio) where the signal is cut at `pos` and joined round."""
    y = np.roll(x, -pos, axis=1)
    w = int(0.05 * SR)
    end, start = y[:, -w:], y[:, :w]
    rms = lambda a: np.sqrt(np.mean(a ** 2)) + 1e-12  # noqa: E731
    level = abs(20 * np.log10(rms(end) / rms(start)))
    joined = np.concatenate([end, start], axis=1)
    steps = np.abs(np.diff(joined, axis=1)).max(axis=0)
    at = w - 1
    around = np.concatenate([steps[at - 220:at - 2], steps[at + 2:at + 220]])
    jump = steps[at] / (around.max() + 1e-12)
    # a click is a burst of highs: second differences in 2 ms windows, the join's against the others
    hf = np.abs(np.diff(joined, n=2, axis=1)).sum(axis=0) ** 2
    win = int(0.002 * SR)
    centre = at - 1     # hf[k] spans joined[k..k+2]
    seam_win = hf[centre - win // 2:centre + win // 2].sum()
    others = [hf[i:i + win].sum() for i in range(0, len(hf) - win, win) if abs(i + win // 2 - centre) > win]
    click = seam_win / (max(others) + 1e-12)
    return np.array([level, jump, click])


def seam(x: np.ndarray, cuts: int) -> tuple[np.ndarray, np.ndarray]:
    """The join of the loop's end and start, and the worst of the same joins made at `cuts` places inside it
    (bar lines for music), so that a beat landing on the seam is judged against the other beats."""
    n = x.shape[1]
    inside = np.array([join_metrics(x, int(round(k * n / cuts))) for k in range(1, cuts)])
    return join_metrics(x, 0), inside.max(axis=0)
