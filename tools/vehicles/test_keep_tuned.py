"""Checks that a redraw keeps the puzzle sizes tuned in the templates. Run with the filler's tests."""

import json
import os
import shutil
import sys
import tempfile
import unittest

sys.dont_write_bytecode = True
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import keep_tuned  # noqa: E402


class KeepTunedTest(unittest.TestCase):
    def setUp(self):
        self.dir = tempfile.mkdtemp(prefix="lw-tuned-")

    def tearDown(self):
        shutil.rmtree(self.dir)

    def write(self, name, parts):
        path = os.path.join(self.dir, name)
        with open(path, "w", encoding="utf-8") as f:
            json.dump({"Name": "Van", "Parts": parts, "BodyOutline": []}, f)
        return path

    def test_tuned_puzzle_sizes_survive_a_redraw_by_part_name(self):
        drawn = {"Size": 1, "OnDragSize": 0.75}
        before = self.write("before.json", [
            {"Name": "Body", "Svg": "body.svg", "Puzzle": {"Size": 0.88, "OnDragSize": 1.6}},
            {"Name": "Roof", "Svg": "roof.svg", "Puzzle": {"Size": 1.2, "OnDragSize": 1.6}},
        ])
        after = self.write("after.json", [
            {"Name": "Body", "Svg": "body2.svg", "Puzzle": drawn},   # redrawn: keeps its tuning
            {"Name": "Ladder", "Svg": "ladder.svg", "Puzzle": drawn},  # new: keeps the drawing's value
        ])
        keep_tuned.keep(before, after)
        with open(after, encoding="utf-8") as f:
            parts = json.load(f)["Parts"]
        self.assertEqual(parts[0], {"Name": "Body", "Svg": "body2.svg", "Puzzle": {"Size": 0.88, "OnDragSize": 1.6}})
        self.assertEqual(parts[1]["Puzzle"], drawn)
        self.assertEqual(len(parts), 2, "a part the redraw dropped stays dropped")


if __name__ == "__main__":
    unittest.main()
