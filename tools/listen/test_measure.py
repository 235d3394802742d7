import os
import sys
import unittest

import numpy as np

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import measure as m  # noqa: E402

R = m.RATE


def tone(seconds, freq=440.0, amp=0.5):
    t = np.arange(int(seconds * R)) / R
    return amp * np.sin(2 * np.pi * freq * t)


class MeasureTests(unittest.TestCase):
    def test_levels_and_peak_of_a_sine(self):
        lv = m.levels(tone(1.0, amp=1.0))
        self.assertEqual(len(lv), 10)
        self.assertTrue(np.allclose(lv, -3.01, atol=0.05))
        self.assertAlmostEqual(m.peak_dbfs(tone(1.0, amp=0.5)), -6.02, places=1)
        self.assertEqual(m.peak_dbfs(np.zeros(100)), m.FLOOR_DB)

    def test_a_dropped_window_is_a_gap_and_a_quiet_passage_is_not(self):
        x = tone(3.0)
        x[int(1.5 * R):int(1.6 * R)] = 0.0
        found = m.gaps(m.levels(x))
        self.assertEqual([g[0] for g in found], [15])
        # Music that gets 10 dB quieter for a while is music, not a gap.
        y = tone(3.0)
        y[int(1.0 * R):int(2.0 * R)] *= 10 ** (-10 / 20)
        self.assertEqual(m.gaps(m.levels(y)), [])
        self.assertEqual(m.silences(m.levels(x), below=-60.0), [(15, 1)])

    def test_a_clip_is_found_where_it_sounds_with_its_gain_and_its_margin_over_the_rest(self):
        rng = np.random.default_rng(3)
        clip = rng.normal(0, 0.1, int(0.8 * R))
        rec = rng.normal(0, 0.01, int(4 * R))       # the rest: 20 dB below the clip
        at = int(1.234 * R)
        rec[at:at + len(clip)] += 0.5 * clip
        start, gain, coef = m.locate(rec, clip, at - int(0.3 * R))
        self.assertEqual(start, at)
        self.assertAlmostEqual(gain, 0.5, places=2)
        self.assertGreater(coef, 0.9)
        self.assertAlmostEqual(m.margin(rec, clip, start, gain), 20 * np.log10(0.5 * 0.1 / 0.01), delta=0.5)
        # Not there at all: the best match is poor.
        self.assertLess(m.locate(rng.normal(0, 0.1, int(4 * R)), clip, at)[2], 0.2)

    def test_a_switch_is_timed_from_the_tap_to_where_the_clip_stays_under_a_tenth(self):
        rng = np.random.default_rng(5)
        clip = rng.normal(0, 0.1, int(2 * R))
        rec = np.zeros(int(3 * R))
        rec[:len(clip)] = 0.7 * clip
        rec[int(1.23 * R):len(clip)] = 0.0               # muted 1.23 s in
        track = m.gain_track(rec, clip, 0, window=0.02)
        self.assertAlmostEqual(m.first_drop(track, 0.02, int(1.2 / 0.02)), 0.04, delta=0.021)
        self.assertIsNone(m.first_drop(m.gain_track(0.7 * clip, clip, 0, 0.02), 0.02, 50))
        # Windows where the clip itself is silent say nothing and are passed over.
        clip2 = clip.copy()
        clip2[int(1.0 * R):int(1.3 * R)] = 0.0
        rec2 = 0.7 * clip2
        self.assertIsNone(m.first_drop(m.gain_track(rec2, clip2, 0, 0.02), 0.02, int(0.9 / 0.02)))


if __name__ == "__main__":
    unittest.main()
