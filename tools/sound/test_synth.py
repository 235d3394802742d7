"""Checks of the pieces the sounds rely on. Run: /usr/bin/python3 -m unittest discover -s tools/sound"""

from __future__ import annotations

import math
import sys
import unittest
from pathlib import Path

import numpy as np

sys.path.insert(0, str(Path(__file__).resolve().parent))

import instruments as ins  # noqa: E402
from build import loudness, quiet_cuts  # noqa: E402
from seams import join_metrics  # noqa: E402
from synth import SR, add_reverb, bandpass, fold, hz, lowpass, n_of, noise, place, times  # noqa: E402


class LoudnessTest(unittest.TestCase):
    def test_reference_tones(self):
        # BS.1770: a full-scale 997 Hz sine in one channel reads -3.01 LUFS; 20 dB down reads 20 LU less
        t = times(n_of(3.0))
        for amp, want in [(1.0, -3.01), (0.1, -23.01)]:
            with self.subTest(amp=amp):
                self.assertAlmostEqual(loudness(amp * np.sin(2 * math.pi * 997 * t)), want, delta=0.1)

    def test_gating_ignores_silence(self):
        # six seconds of silence after two of tone would pull an ungated mean down by 6 dB
        tone = 0.5 * np.sin(2 * math.pi * 997 * times(n_of(2.0)))
        padded = np.concatenate([tone, np.zeros(n_of(6.0))])
        self.assertAlmostEqual(loudness(padded), loudness(tone), delta=0.5)


class LoopTest(unittest.TestCase):
    def test_fold_makes_a_seamless_period(self):
        # a note that starts near the end rings over the seam: two folded periods must equal the
        # same notes laid out twice on a long line
        period = n_of(1.0)
        note = ins.marimba("C5", 0.6)
        folded = np.zeros(period + len(note))
        place(folded, note, 0.8)
        one = fold(folded, period)
        line = np.zeros(3 * period + len(note))
        for k in range(3):
            place(line, note, 0.8 + k)
        np.testing.assert_allclose(np.tile(one, 2)[period:], line[2 * period:3 * period], atol=1e-9)

    def test_circular_reverb_keeps_the_seam(self):
        x = np.zeros(n_of(1.0))
        place(x, ins.celesta("E6", 0.5), 0.9)
        y = add_reverb(fold(np.concatenate([x, np.zeros(n_of(0.5))]), len(x)), 0.3, 0.8, circular=True)
        self.assertEqual(len(y), len(x))
        level, jump, click = join_metrics(y[None, :], 0)
        self.assertLess(jump, 1.5)

    def test_seam_metric_sees_a_cut(self):
        tone = np.sin(2 * math.pi * 440.3 * times(n_of(1.0)))   # not a whole number of cycles
        level, jump, click = join_metrics(tone[None, :], 0)
        self.assertGreater(jump, 3.0)

    def test_cuts_land_in_quiet_places(self):
        x = noise(n_of(2.0), 1) * 0.5
        x[n_of(1.2):n_of(1.3)] *= 0.01
        cut = quiet_cuts(x, 3)[0]
        self.assertTrue(n_of(1.2) <= cut <= n_of(1.3), cut)


class FilterTest(unittest.TestCase):
    def test_one_shot_filters_do_not_ring_before_the_sound(self):
        x = np.zeros(8192)
        x[1000] = 1.0
        for y in (lowpass(x, 1200, 4), bandpass(x, 1500, 1.0)):
            self.assertLess(np.max(np.abs(y[:1000])), 1e-9)
            self.assertGreater(np.max(np.abs(y[1000:])), 1e-3)

    def test_lowpass_corner(self):
        imp = np.zeros(1 << 16)
        imp[0] = 1.0
        spec = np.abs(np.fft.rfft(lowpass(imp, 1000, 4)))
        f = np.fft.rfftfreq(len(imp), 1 / SR)
        self.assertAlmostEqual(spec[np.argmin(abs(f - 1000))], 1 / math.sqrt(2), delta=0.02)
        self.assertLess(spec[np.argmin(abs(f - 4000))], 0.01)


class PitchTest(unittest.TestCase):
    def test_plucked_string_is_in_tune(self):
        for note in ["E2", "D3", "G4", "B4", "G5"]:
            x = ins.pluck(note, 1.0)
            spec = np.abs(np.fft.rfft(x * np.hanning(len(x)), 1 << 20))
            f = np.fft.rfftfreq(1 << 20, 1 / SR)
            band = (f > hz(note) * 0.8) & (f < hz(note) * 1.2)
            peak = f[band][np.argmax(spec[band])]
            with self.subTest(note=note):
                self.assertLess(abs(1200 * math.log2(peak / hz(note))), 5.0)


if __name__ == "__main__":
    unittest.main()
