"""Checks of the point filler. Run: /usr/bin/python3 -m unittest discover -s tools/vehicles"""

import glob
import json
import math
import os
import shutil
import sys
import tempfile
import unittest

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import fill_points as fp  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))


class FillPointsTest(unittest.TestCase):
    def setUp(self):
        self.dir = tempfile.mkdtemp(prefix="lw-fill-")

    def tearDown(self):
        shutil.rmtree(self.dir)

    def test_committed_templates_hold_the_points_the_filler_gives_their_outline(self):
        # A template whose outline changed without a new fill would leave foam and paint points off the body.
        templates = sorted(glob.glob(os.path.join(ROOT, "assets", "Vehicles", "*", "*.json")))
        self.assertTrue(templates)
        for path in templates:
            with self.subTest(template=os.path.basename(path)):
                copy = os.path.join(self.dir, os.path.basename(path))
                shutil.copy(path, copy)
                fp.fill(copy)
                with open(path, encoding="utf-8") as a, open(copy, encoding="utf-8") as b:
                    self.assertEqual(json.load(a), json.load(b))

    def test_points_lie_inside_the_outline_and_paint_keeps_clear_of_the_wheels(self):
        outline = [[20, 60], [400, 60], [420, 200], [0, 200]]
        template = {"Name": "Box", "BodyOutline": outline, "Driver": None,
                    "Parts": [{"Name": "Wheel0", "Role": "Wheel", "Pivot": [100, 200]},
                              {"Name": "Wheel1", "Role": "Wheel", "Pivot": [330, 200]}]}
        path = os.path.join(self.dir, "Box.json")
        with open(path, "w", encoding="utf-8") as f:
            json.dump(template, f)
        fp.fill(path)
        with open(path, encoding="utf-8") as f:
            filled = json.load(f)
        self.assertEqual(list(filled)[:4], ["Name", "BodyOutline", "FoamPositions", "PaintPositions"])
        foam, paint = filled["FoamPositions"], filled["PaintPositions"]
        self.assertTrue(fp.FOAM_MIN <= len(foam) <= fp.FOAM_MAX, len(foam))
        self.assertTrue(fp.PAINT_MIN <= len(paint) <= fp.PAINT_MAX, len(paint))
        for x, y in foam + paint:
            self.assertTrue(fp.point_in_polygon(x, y, outline), (x, y))
        for x, y in paint:
            for hx, hy in ([100, 200], [330, 200]):
                self.assertGreaterEqual(math.hypot(x - hx, y - hy), fp.WHEEL_CLEARANCE)

    def test_an_outline_of_two_points_is_refused(self):
        path = os.path.join(self.dir, "Flat.json")
        with open(path, "w", encoding="utf-8") as f:
            json.dump({"Name": "Flat", "BodyOutline": [[0, 0], [10, 0]]}, f)
        with self.assertRaises(SystemExit):
            fp.fill(path)


if __name__ == "__main__":
    unittest.main()
