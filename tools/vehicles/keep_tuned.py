#!/usr/bin/env python3
"""Carries hand-tuned values from the templates as they were into the freshly drawn ones.

Usage: keep_tuned.py BEFORE_FOLDER assets/Vehicles/<Name>/<Name>.json [...]

The puzzle sizes of the parts ("Puzzle": {"Size", "OnDragSize"}) are tuned by playing, in the committed templates,
not in the drawing scripts: for every part that still exists under the same name, the old value is kept.
BEFORE_FOLDER holds copies of the templates taken before the scripts ran (<Name>.json each).
"""

import json
import os
import sys

TUNED_PART_KEYS = ("Puzzle",)


def keep(before_path, path):
    with open(before_path, encoding="utf-8") as f:
        before = json.load(f)
    with open(path, encoding="utf-8") as f:
        template = json.load(f)
    old_parts = {p.get("Name"): p for p in before.get("Parts", [])}
    changed = False
    for part in template.get("Parts", []):
        old = old_parts.get(part.get("Name"))
        for key in TUNED_PART_KEYS:
            if old is not None and key in old and part.get(key) != old[key]:
                part[key] = old[key]
                changed = True
    if changed:
        with open(path, "w", encoding="utf-8") as f:
            f.write(json.dumps(template, indent=2) + "\n")


def main(argv):
    before = argv[1]
    for path in argv[2:]:
        old = os.path.join(before, os.path.basename(path))
        if os.path.exists(old):
            keep(old, path)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
