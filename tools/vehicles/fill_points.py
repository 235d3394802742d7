#!/usr/bin/env python3
"""Fill a vehicle template's FoamPositions and PaintPositions from its BodyOutline.

Usage: python3 tools/vehicles/fill_points.py assets/Vehicles/<Name>/<Name>.json [...]

Foam points: a hexagonal grid inside the outline, spaced so that there are 120..312 of them
(the car wash needs every point reached, so the grid stays dense enough for a finger to sweep).
Paint points: a coarser hexagonal grid, 12..64 points, kept well inside the outline and at least
60 units from every wheel hub, because the bolt triggers react to anything that enters them.
The file is rewritten in place with its other keys and their order untouched.
"""

import json
import math
import sys

FOAM_MIN, FOAM_MAX, FOAM_TARGET = 120, 312, 200
PAINT_MIN, PAINT_MAX, PAINT_TARGET = 12, 64, 36
WHEEL_CLEARANCE = 60.0
FOAM_EDGE_INSET = 4.0
PAINT_EDGE_INSET = 12.0


def point_in_polygon(x, y, poly):
    inside = False
    n = len(poly)
    j = n - 1
    for i in range(n):
        xi, yi = poly[i]
        xj, yj = poly[j]
        if (yi > y) != (yj > y):
            cross = (xj - xi) * (y - yi) / (yj - yi) + xi
            if x < cross:
                inside = not inside
        j = i
    return inside


def distance_to_segment(px, py, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    length_sq = dx * dx + dy * dy
    t = 0.0 if length_sq == 0 else max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / length_sq))
    cx, cy = ax + t * dx, ay + t * dy
    return math.hypot(px - cx, py - cy)


def distance_to_outline(x, y, poly):
    n = len(poly)
    return min(distance_to_segment(x, y, *poly[i], *poly[(i + 1) % n]) for i in range(n))


def hex_grid(poly, spacing, inset, keep=lambda x, y: True):
    xs = [p[0] for p in poly]
    ys = [p[1] for p in poly]
    min_x, max_x, min_y, max_y = min(xs), max(xs), min(ys), max(ys)
    row_step = spacing * math.sqrt(3) / 2
    rows = int((max_y - min_y) / row_step) + 1
    cols = int((max_x - min_x) / spacing) + 2
    # Centre the lattice on the outline's box so that both ends get the same margin.
    y0 = min_y + ((max_y - min_y) - (rows - 1) * row_step) / 2
    x0 = min_x + ((max_x - min_x) - (cols - 1) * spacing) / 2
    points = []
    for r in range(rows):
        y = y0 + r * row_step
        shift = spacing / 2 if r % 2 else 0.0
        for c in range(-1, cols + 1):
            x = x0 + c * spacing + shift
            if not point_in_polygon(x, y, poly):
                continue
            if distance_to_outline(x, y, poly) < inset:
                continue
            if not keep(x, y):
                continue
            points.append([round(x, 1), round(y, 1)])
    return points


def best_grid(poly, lo, hi, target, inset, keep=lambda x, y: True):
    """Tries spacings from coarse to fine and keeps the grid whose count is nearest the target."""
    best = None
    spacing = 80.0
    while spacing >= 4.0:
        points = hex_grid(poly, spacing, inset, keep)
        if lo <= len(points) <= hi:
            if best is None or abs(len(points) - target) < abs(len(best[1]) - target):
                best = (spacing, points)
        spacing = round(spacing - 0.5, 1)
    return best


def wheel_pivots(template):
    return [part["Pivot"] for part in template.get("Parts", [])
            if part.get("Role") == "Wheel" and "Pivot" in part]


def clean_number(value):
    if isinstance(value, float) and value.is_integer():
        return int(value)
    return value


def dump(value, indent=0, width=110):
    """JSON with short values kept on one line and long lists of points wrapped, not one number a line."""
    compact = json.dumps(value, ensure_ascii=False, separators=(", ", ": "))
    pad = "  " * indent
    if len(compact) + len(pad) <= width:
        return compact
    inner = "  " * (indent + 1)
    if isinstance(value, dict):
        items = [f'{inner}{json.dumps(k, ensure_ascii=False)}: {dump(v, indent + 1, width).lstrip()}'
                 for k, v in value.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list):
        if all(isinstance(v, list) and all(isinstance(n, (int, float)) for n in v) for v in value):
            lines, chunk = [], []
            for v in value:
                piece = json.dumps(v, separators=(", ", ": "))
                if chunk and len(inner) + len(", ".join(chunk + [piece])) + 1 > width:
                    lines.append(inner + ", ".join(chunk))
                    chunk = []
                chunk.append(piece)
            if chunk:
                lines.append(inner + ", ".join(chunk))
            return "[\n" + ",\n".join(lines) + "\n" + pad + "]"
        items = [inner + dump(v, indent + 1, width) for v in value]
        return "[\n" + ",\n".join(items) + "\n" + pad + "]"
    return compact


def insert_after(template, anchor, key, value):
    if key in template:
        template[key] = value
        return template
    result = {}
    for k, v in template.items():
        result[k] = v
        if k == anchor:
            result[key] = value
    if key not in result:
        result[key] = value
    return result


def fill(path):
    with open(path, encoding="utf-8") as f:
        template = json.load(f)
    outline = template.get("BodyOutline")
    if not isinstance(outline, list) or len(outline) < 3:
        raise SystemExit(f"{path}: BodyOutline needs at least three [x, y] points")
    poly = [(float(p[0]), float(p[1])) for p in outline]

    foam = best_grid(poly, FOAM_MIN, FOAM_MAX, FOAM_TARGET, FOAM_EDGE_INSET)
    if foam is None:
        raise SystemExit(f"{path}: no hexagonal spacing gives {FOAM_MIN}..{FOAM_MAX} foam points")

    hubs = wheel_pivots(template)

    def clear_of_wheels(x, y):
        return all(math.hypot(x - hx, y - hy) >= WHEEL_CLEARANCE for hx, hy in hubs)

    paint = best_grid(poly, PAINT_MIN, PAINT_MAX, PAINT_TARGET, PAINT_EDGE_INSET, clear_of_wheels)
    if paint is None:
        # A thin body may have no room for the inset; fall back to points merely inside it.
        paint = best_grid(poly, PAINT_MIN, PAINT_MAX, PAINT_TARGET, 0.0, clear_of_wheels)
    if paint is None:
        raise SystemExit(f"{path}: no grid gives {PAINT_MIN}..{PAINT_MAX} paint points clear of the wheels")

    foam_points = [[clean_number(x), clean_number(y)] for x, y in foam[1]]
    paint_points = [[clean_number(x), clean_number(y)] for x, y in paint[1]]
    template = insert_after(template, "BodyOutline", "FoamPositions", foam_points)
    template = insert_after(template, "FoamPositions", "PaintPositions", paint_points)

    with open(path, "w", encoding="utf-8") as f:
        f.write(dump(template) + "\n")
    print(f"{path}: {len(foam_points)} foam points (spacing {foam[0]}), "
          f"{len(paint_points)} paint points (spacing {paint[0]})")


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip().splitlines()[2], file=sys.stderr)
        return 2
    for path in argv[1:]:
        fill(path)
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
