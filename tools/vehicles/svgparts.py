#!/usr/bin/env python3
"""Helpers for vehicle part pictures: tight viewBoxes and assembled previews.

    python3 tools/vehicles/svgparts.py fit assets/Vehicles/<Name>/*.svg   # rewrite each viewBox to the drawn box
    python3 tools/vehicles/svgparts.py preview assets/Vehicles/<Name>/<Name>.json OUT.png [--markers]
    python3 tools/vehicles/svgparts.py whole assets/Vehicles/*/*.json   # writes whole.svg beside each template

Needs rsvg-convert (Debian librsvg2-bin) and ImageMagick's convert; only the person generating art needs them,
the committed SVGs need nothing.
"""

import json
import os
import re
import subprocess
import sys
import tempfile

SVG_NS = 'xmlns="http://www.w3.org/2000/svg"'
PIXELS_PER_UNIT = 2
CANVAS = (-400, -600, 1400, 1200)  # x, y, w, h in vehicle units: generous room around any vehicle or person
MAGICK = "/usr/bin/convert" if os.path.exists("/usr/bin/convert") else "convert"


def inner_of(svg_text):
    """Content between the root <svg ...> and </svg>."""
    start = re.search(r"<svg\b[^>]*>", svg_text)
    end = svg_text.rfind("</svg>")
    if not start or end < 0:
        raise ValueError("not an svg document")
    return svg_text[start.end():end]


def drawn_box(inner, canvas=CANVAS):
    """The box (x, y, w, h) in user units that the content really paints, strokes and antialiasing included."""
    x, y, w, h = canvas
    doc = (f'<svg {SVG_NS} viewBox="{x} {y} {w} {h}" width="{w * PIXELS_PER_UNIT}" '
           f'height="{h * PIXELS_PER_UNIT}">{inner}</svg>')
    with tempfile.TemporaryDirectory() as tmp:
        src = os.path.join(tmp, "part.svg")
        png = os.path.join(tmp, "part.png")
        with open(src, "w", encoding="utf-8") as f:
            f.write(doc)
        subprocess.run(["rsvg-convert", "-o", png, src], check=True)
        geometry = subprocess.run([MAGICK, png, "-alpha", "extract", "-threshold", "1%", "-format", "%@", "info:"],
                                  check=True, capture_output=True, text=True).stdout.strip()
    m = re.match(r"(\d+)x(\d+)\+(-?\d+)\+(-?\d+)", geometry)
    if not m:
        raise ValueError(f"could not measure drawing: {geometry!r}")
    pw, ph, px, py = map(int, m.groups())
    if pw <= 1 and ph <= 1:
        raise ValueError("part draws nothing")
    # Round outward to whole units.
    left = x + px // PIXELS_PER_UNIT
    top = y + py // PIXELS_PER_UNIT
    right = x + -(-(px + pw) // PIXELS_PER_UNIT)
    bottom = y + -(-(py + ph) // PIXELS_PER_UNIT)
    return left, top, right - left, bottom - top


def part_document(inner, box):
    x, y, w, h = box
    return (f'<svg {SVG_NS} viewBox="{x} {y} {w} {h}" width="{w}" height="{h}">\n'
            f'{inner.strip()}\n</svg>\n')


def write_part(path, inner, canvas=CANVAS):
    """Writes one part file with its viewBox fitted to what it draws; returns the box."""
    box = drawn_box(inner, canvas)
    with open(path, "w", encoding="utf-8") as f:
        f.write(part_document(inner, box))
    return box


def fit(paths):
    for path in paths:
        with open(path, encoding="utf-8") as f:
            inner = inner_of(f.read())
        box = write_part(path, inner)
        print(f"{path}: viewBox {box}")


def marker(x, y, colour, r=5):
    return f'<circle cx="{x}" cy="{y}" r="{r}" fill="{colour}" stroke="#2B2D42" stroke-width="1.5"/>'


def preview(template_path, out_png, markers=False, scale=2):
    folder = os.path.dirname(template_path)
    with open(template_path, encoding="utf-8") as f:
        template = json.load(f)
    layers = []
    for part in template["Parts"]:
        layers.append((part["Order"], part["Svg"]))
    for window in template.get("WindowPlaces", []):
        layers.append((window["Order"], window["Svg"]))
    body = []
    for _, svg in sorted(layers, key=lambda item: item[0]):
        with open(os.path.join(folder, svg), encoding="utf-8") as f:
            body.append(inner_of(f.read()))
    if markers:
        for p in template.get("FoamPositions", []):
            body.append(marker(*p, "#E0F7FF", 3))
        for p in template.get("PaintPositions", []):
            body.append(marker(*p, "#F15BB5", 5))
        for part in template["Parts"]:
            if part.get("Role") == "Wheel":
                body.append(marker(*part["Pivot"], "#06D6A0", 7))
        for p in template.get("StickerPlaces", []):
            body.append(marker(*p, "#9B5DE5", 8))
        body.append(marker(*template["FuelInlet"], "#E63946", 8))
        body.append(marker(*template["SparkleAt"], "#FFD166", 8))
        body.append(marker(*template["Origin"], "#000000", 6))
        body.append(marker(*template["Driver"]["Seat"], "#F4A261", 8))
    inner = "\n".join(body)
    x, y, w, h = drawn_box(inner)
    x, y, w, h = x - 20, y - 20, w + 40, h + 40
    doc = (f'<svg {SVG_NS} viewBox="{x} {y} {w} {h}" width="{w * scale}" height="{h * scale}">'
           f'<rect x="{x}" y="{y}" width="{w}" height="{h}" fill="#EAF6FB"/>{inner}</svg>')
    with tempfile.NamedTemporaryFile("w", suffix=".svg", delete=False, encoding="utf-8") as f:
        f.write(doc)
        src = f.name
    try:
        subprocess.run(["rsvg-convert", "-o", out_png, src], check=True)
    finally:
        os.unlink(src)


def whole(template_paths):
    """One picture of the whole vehicle without its wheels and ground shadow, in the vehicle's own frame: the
    shadow-matching scenes turn it black as the vehicle's shadow and show it in colour as the piece."""
    for template_path in template_paths:
        folder = os.path.dirname(template_path)
        with open(template_path, encoding="utf-8") as f:
            template = json.load(f)
        layers = [(p["Order"], p["Svg"]) for p in template["Parts"] if p.get("Role") != "Wheel" and p["Name"] != "Shadow"]
        layers += [(w["Order"], w["Svg"]) for w in template.get("WindowPlaces", [])]
        body = []
        left = top = float("inf")
        right = bottom = float("-inf")
        for _, svg in sorted(layers, key=lambda item: item[0]):
            with open(os.path.join(folder, svg), encoding="utf-8") as f:
                text = f.read()
            body.append(inner_of(text).strip())
            # Each part's viewBox is already fitted to what it draws, so their union is the whole's.
            x, y, w, h = map(float, re.search(r'viewBox="([^"]+)"', text).group(1).split())
            left, top, right, bottom = min(left, x), min(top, y), max(right, x + w), max(bottom, y + h)
        box = tuple(int(v) for v in (left, top, right - left, bottom - top))
        out = os.path.join(folder, "whole.svg")
        with open(out, "w", encoding="utf-8") as f:
            f.write(part_document("\n".join(body), box))
        print(f"{out}: viewBox {box}")


def main(argv):
    if len(argv) >= 3 and argv[1] == "whole":
        whole(argv[2:])
        return 0
    if len(argv) >= 3 and argv[1] == "fit":
        fit(argv[2:])
        return 0
    if len(argv) >= 4 and argv[1] == "preview":
        preview(argv[2], argv[3], markers="--markers" in argv[4:])
        return 0
    print(__doc__, file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv))
