"""The narrator comparison's measures on signals whose answers are known (numpy only, no synthesiser)."""
import unittest

import numpy as np

import compare as c


def vowel(f0, resonances, seconds=0.5):
    """A pulse train at f0 through two-pole resonators: a crude vowel with known pitch and formants."""
    n = int(seconds * c.RATE)
    x = np.zeros(n)
    x[::int(round(c.RATE / f0))] = 1.0
    for freq, bw in resonances:
        r = np.exp(-np.pi * bw / c.RATE)
        a1, a2 = 2 * r * np.cos(2 * np.pi * freq / c.RATE), -r * r
        y = np.zeros(n)
        for i in range(n):
            y[i] = x[i] + a1 * y[i - 1] + a2 * y[i - 2] if i >= 2 else x[i]
        x = y
    return 0.5 * x / np.abs(x).max()


class MeasureTests(unittest.TestCase):
    def test_pitch_of_a_woman_and_a_man(self):
        for f0 in (120.0, 200.0, 250.0):
            with self.subTest(f0=f0):
                track, voiced = c.f0_track(vowel(f0, [(700, 80), (1800, 100)]))
                self.assertGreater(len(voiced), 30)
                self.assertAlmostEqual(float(np.median(track)), f0, delta=f0 * 0.03)

    def test_silence_has_no_pitch(self):
        track, voiced = c.f0_track(np.zeros(c.RATE // 2))
        self.assertEqual(len(track), 0)

    def test_formants_found_where_the_resonators_are(self):
        _, voiced = c.f0_track(vowel(200.0, [(600, 80), (1900, 100), (2900, 120)]))
        f1, f2, f3 = c.formants(voiced)
        for found, want in ((f1, 600), (f2, 1900), (f3, 2900)):
            self.assertAlmostEqual(found, want, delta=want * 0.08)

    def test_word_error_counts(self):
        cases = [("Let's wash the", "let's wash the", 0), ("fire truck", "fire trucks", 1),
                 ("bus driver", "", 2), ("Trolley-bus", "trolley bus", 0), ("done", "well done", 1)]
        for said, heard, errors in cases:
            with self.subTest(said=said, heard=heard):
                self.assertEqual(c.edit_distance(c.words(said), c.words(heard)), errors)


if __name__ == "__main__":
    unittest.main()
