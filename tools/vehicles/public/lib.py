"""Throwaway helpers for drawing the public-transport vehicles (kept out of the repository)."""
import io
import json
import math
import os
import subprocess
import tempfile

from PIL import Image

OUT = "#2B2D42"
PAL = dict(
    outline="#2B2D42", white="#FFFFFF", red="#E63946", cream="#FFF8E7", orange="#F4A261",
    lightgrey="#D9DEE8", yellow="#FFD166", grey="#8D99AE", green="#06D6A0", darkgrey="#4A4E69",
    teal="#2A9D8F", tyre="#33334D", blue="#118AB2", sky="#8ECAE6", rust="#B5651D",
    purple="#9B5DE5", pink="#F15BB5", glass1="#BDE0FE", glass2="#8ECAE6",
)
REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
# Previews go to one scratch folder, which tools/vehicles/generate.sh makes for every script.
SCRATCH = os.environ.get("LW_VEHICLE_SCRATCH") or tempfile.mkdtemp(prefix="lw-vehicles-")
os.makedirs(SCRATCH, exist_ok=True)
STROKE = f'stroke="{OUT}" stroke-linejoin="round" stroke-linecap="round"'


def render_png(svg_text, scale=2.0):
    p = subprocess.run(["rsvg-convert", "-z", str(scale), "-f", "png"], input=svg_text.encode(),
                       capture_output=True, check=True)
    return Image.open(io.BytesIO(p.stdout)).convert("RGBA")


def tight_box(content, defs="", probe=(-200, -200, 1000, 800)):
    """Box of what the content draws (strokes included), found by rasterising it."""
    x, y, w, h = probe
    s = 2.0
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{x} {y} {w} {h}" '
           f'width="{w}" height="{h}"><defs>{defs}</defs>{content}</svg>')
    img = render_png(svg, s)
    bb = img.getchannel("A").point(lambda a: 255 if a > 8 else 0).getbbox()
    if bb is None:
        raise ValueError("part draws nothing")
    l, t, r, b = bb
    return (math.floor(x + l / s) - 1, math.floor(y + t / s) - 1,
            math.ceil(x + r / s) + 1, math.ceil(y + b / s) + 1)


def svg_doc(content, defs, box):
    x0, y0, x1, y1 = box
    w, h = x1 - x0, y1 - y0
    d = f"<defs>{defs}</defs>" if defs else ""
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{x0} {y0} {w} {h}" width="{w}" height="{h}">'
            f'{d}{content}</svg>\n')


def write_svg(path, content, defs="", box=None, probe=(-200, -200, 1000, 800)):
    if box is None:
        box = tight_box(content, defs, probe)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        f.write(svg_doc(content, defs, box))
    return box


def lingrad(gid, c1, c2, x1=0, y1=0, x2=0, y2=1):
    return (f'<linearGradient id="{gid}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></linearGradient>')


def radgrad(gid, c1, c2, cx=0.4, cy=0.35, r=0.7):
    return (f'<radialGradient id="{gid}" cx="{cx}" cy="{cy}" r="{r}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></radialGradient>')


def g(inner, sw=6, extra=""):
    return f'<g {STROKE} stroke-width="{sw}" {extra}>{inner}</g>'


def shadow(cx, cy, rx, ry=12):
    return f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="{OUT}" fill-opacity="0.22"/>'


def rrect(x, y, w, h, r, fill, extra=""):
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" ry="{r}" fill="{fill}" {extra}/>'


def vehicle_wheel(cx, cy, rim="#D9DEE8", hub="#8D99AE", gid="rimg"):
    """Tyre 90 across (stroke included), a rim with five bolts and a stripe so that the spin shows."""
    defs = radgrad(gid, "#FFFFFF", rim)
    bolts = "".join(
        f'<circle cx="{cx + 15 * math.cos(math.radians(a)):.1f}" cy="{cy + 15 * math.sin(math.radians(a)):.1f}" '
        f'r="3.6" fill="{OUT}" stroke="none"/>' for a in range(-90, 270, 72))
    body = g(
        f'<circle cx="{cx}" cy="{cy}" r="42" fill="#33334D"/>'
        f'<circle cx="{cx}" cy="{cy}" r="25" fill="url(#{gid})" stroke-width="4"/>'
        f'<path d="M{cx - 20},{cy - 8} A22,22 0 0 1 {cx - 6},{cy - 21}" fill="none" stroke="#FFFFFF" '
        f'stroke-width="4" stroke-opacity="0.8"/>'
        f'<circle cx="{cx}" cy="{cy}" r="8" fill="{hub}" stroke-width="3"/>'
        + bolts
        + f'<path d="M{cx + 30},{cy - 26} A40,40 0 0 1 {cx + 38},{cy - 12}" fill="none" stroke="#4A4E69" stroke-width="5"/>'
        + f'<path d="M{cx - 30},{cy + 26} A40,40 0 0 1 {cx - 38},{cy + 12}" fill="none" stroke="#4A4E69" stroke-width="5"/>'
    )
    return body, defs


def face(cx, cy, s=1.0, skin="#F6C9A5"):
    """Eyes, rosy cheeks and a smile for a head of radius about 34*s centred at cx, cy."""
    e = 10 * s
    return (f'<circle cx="{cx - e:.1f}" cy="{cy - 3 * s:.1f}" r="{4.2 * s:.1f}" fill="{OUT}" stroke="none"/>'
            f'<circle cx="{cx + e:.1f}" cy="{cy - 3 * s:.1f}" r="{4.2 * s:.1f}" fill="{OUT}" stroke="none"/>'
            f'<circle cx="{cx - e + 1.4 * s:.1f}" cy="{cy - 4.5 * s:.1f}" r="{1.4 * s:.1f}" fill="#FFFFFF" stroke="none"/>'
            f'<circle cx="{cx + e + 1.4 * s:.1f}" cy="{cy - 4.5 * s:.1f}" r="{1.4 * s:.1f}" fill="#FFFFFF" stroke="none"/>'
            f'<circle cx="{cx - 17 * s:.1f}" cy="{cy + 7 * s:.1f}" r="{5 * s:.1f}" fill="#F15BB5" fill-opacity="0.35" stroke="none"/>'
            f'<circle cx="{cx + 17 * s:.1f}" cy="{cy + 7 * s:.1f}" r="{5 * s:.1f}" fill="#F15BB5" fill-opacity="0.35" stroke="none"/>'
            f'<path d="M{cx - 12 * s:.1f},{cy + 6 * s:.1f} Q{cx:.1f},{cy + 9 * s:.1f} {cx + 12 * s:.1f},{cy + 6 * s:.1f} '
            f'Q{cx + 10 * s:.1f},{cy + 21 * s:.1f} {cx:.1f},{cy + 21 * s:.1f} Q{cx - 10 * s:.1f},{cy + 21 * s:.1f} {cx - 12 * s:.1f},{cy + 6 * s:.1f} Z" '
            f'fill="#8C2F39" stroke="{OUT}" stroke-width="{3 * s:.1f}" stroke-linejoin="round"/>'
            f'<path d="M{cx - 6 * s:.1f},{cy + 17.5 * s:.1f} Q{cx:.1f},{cy + 13 * s:.1f} {cx + 6 * s:.1f},{cy + 17.5 * s:.1f}" '
            f'fill="#F15BB5" stroke="none"/>')


def compose(folder, template, out_png, markers=False, scale=1.5, use_animation=False):
    """Assemble the parts at their viewBoxes into one picture (for looking at, not for the game)."""
    items = []
    if use_animation:
        for p in template["Animation"]["Parts"]:
            items.append((p["Order"], p["Svg"]))
    else:
        for p in template["Parts"]:
            items.append((p["Order"], p["Svg"]))
        for wpl in template["WindowPlaces"]:
            items.append((wpl["Order"], wpl["Svg"]))
    items.sort(key=lambda t: t[0])
    W, H = 520, 320
    canvas = Image.new("RGBA", (int(W * scale), int(H * scale)), (234, 246, 251, 255))
    for _, svg in items:
        text = open(os.path.join(folder, svg), encoding="utf-8").read()
        vb = text.split('viewBox="')[1].split('"')[0].split()
        x, y = float(vb[0]), float(vb[1])
        img = render_png(text, scale)
        canvas.alpha_composite(img, (int(round((x + 20) * scale)), int(round((y + 20) * scale))))
    if markers:
        from PIL import ImageDraw
        d = ImageDraw.Draw(canvas)

        def dot(p, col, r=2):
            px, py = (p[0] + 20) * scale, (p[1] + 20) * scale
            d.ellipse([px - r, py - r, px + r, py + r], fill=col)
        for p in template.get("FoamPositions", []):
            dot(p, (0, 120, 255, 255), 1.5)
        for p in template.get("PaintPositions", []):
            dot(p, (255, 0, 160, 255), 3)
        for p in template.get("StickerPlaces", []):
            dot(p, (0, 160, 0, 255), 6)
        dot(template["FuelInlet"], (255, 120, 0, 255), 6)
        dot(template["SparkleAt"], (255, 230, 0, 255), 5)
        dot(template["Origin"], (255, 0, 0, 255), 5)
        dot(template["Driver"]["Seat"], (120, 0, 200, 255), 5)
        ol = template.get("BodyOutline")
        if ol:
            pts = [((p[0] + 20) * scale, (p[1] + 20) * scale) for p in ol]
            d.line(pts + [pts[0]], fill=(255, 0, 0, 255), width=1)
    canvas.save(out_png)


def save_template(folder, template):
    path = os.path.join(folder, os.path.basename(folder) + ".json")
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps(template, indent=2) + "\n")
    return path


def emit(folder, parts, hubs):
    """hubs: wheel file name -> (x, y); wheels get a box of exactly 90 centred on the hub."""
    for fn, (content, defs) in parts.items():
        box = None
        if fn in hubs:
            hx, hy = hubs[fn]
            box = (hx - 45, hy - 45, hx + 45, hy + 45)
        write_svg(os.path.join(folder, fn), content, defs, box)


def finish(name, folder, t, argv):
    import sys
    path = os.path.join(folder, name + ".json")
    if os.path.exists(path):
        old = json.load(open(path))
        if old.get("BodyOutline") == t["BodyOutline"] and old.get("Parts") == t["Parts"]:
            t["FoamPositions"], t["PaintPositions"] = old.get("FoamPositions", []), old.get("PaintPositions", [])
    save_template(folder, t)
    if os.path.exists(os.path.join(os.path.dirname(__file__), "..", "..", "..") + "/tools/vehicles/fill_points.py") and "-f" in argv:
        subprocess.run(["/usr/bin/python3", os.path.join(os.path.dirname(__file__), "..", "..", "..") + "/tools/vehicles/fill_points.py", path], check=True)
        t = json.load(open(path))
    compose(folder, t, os.path.join(SCRATCH, f"{name}.png"), markers="-m" in argv)
    if t.get("Animation"):
        compose(folder, t, os.path.join(SCRATCH, f"{name}_anim.png"), use_animation=True)


def glass(gid):
    return lingrad(gid, "#BDE0FE", "#8ECAE6", 0, 0, 0.4, 1)


def pane(path_d, gid, opacity=0.45):
    import re
    nums = [float(v) for v in re.findall(r"-?\d+(?:\.\d+)?", path_d)]
    x0, y0 = min(nums[0::2]), min(nums[1::2])
    shine = (f'<path d="M{x0 + 9},{y0 + 26} L{x0 + 26},{y0 + 9}" stroke="#FFFFFF" stroke-width="5" '
             f'stroke-opacity="0.8" stroke-linecap="round" fill="none"/>'
             f'<path d="M{x0 + 12},{y0 + 38} L{x0 + 38},{y0 + 12}" stroke="#FFFFFF" stroke-width="3" '
             f'stroke-opacity="0.6" stroke-linecap="round" fill="none"/>')
    return g(f'<path d="{path_d}" fill="url(#{gid})" fill-opacity="{opacity}"/>', 6) + shine, glass(gid)


def well(hx, hub_y=215, bottom=222, r=53, fill="#4A4E69"):
    return (f'<path d="M{hx - r},{bottom} L{hx - r},{hub_y} A{r},{r} 0 0 1 {hx + r},{hub_y} L{hx + r},{bottom} Z" '
            f'fill="{fill}"/>')


def passengers(seats, top=132):
    """Heads and shoulders seen through windows; seats = [(x, head_y, skin, hair, shirt)]."""
    out = ""
    for x, hy, skin, hair, shirt in seats:
        out += g(f'<path d="M{x - 24},{top} Q{x - 24},{hy + 16} {x},{hy + 16} Q{x + 24},{hy + 16} {x + 24},{top} Z" '
                 f'fill="{shirt}" stroke-width="4"/>'
                 f'<circle cx="{x}" cy="{hy}" r="17" fill="{skin}" stroke-width="4"/>'
                 f'<path d="M{x - 16},{hy - 4} Q{x},{hy - 24} {x + 16},{hy - 4} Q{x},{hy - 12} {x - 16},{hy - 4} Z" '
                 f'fill="{hair}" stroke-width="3"/>', 4)
        out += (f'<circle cx="{x - 6}" cy="{hy + 1}" r="2.4" fill="{OUT}"/><circle cx="{x + 6}" cy="{hy + 1}" r="2.4" fill="{OUT}"/>'
                f'<path d="M{x - 6},{hy + 8} Q{x},{hy + 13} {x + 6},{hy + 8}" stroke="{OUT}" stroke-width="2.5" '
                f'fill="none" stroke-linecap="round"/>')
    return out


PZ = {"Size": 1, "OnDragSize": 0.75}


def base_template(name, vid, kind, parts, outline, fuel, sparkle, stickers, windows, profession, seat, origin=(240, 260)):
    return {
        "Name": name, "CarType": "PublicTransport", "Id": vid, "Origin": list(origin), "OriginalScale": 1.0,
        "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
        "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
        "Idle": f"Sounds/Motors/{kind}_idle", "Startup": f"Sounds/Motors/{kind}_startup",
        "Parts": parts, "BodyOutline": outline, "FoamPositions": [], "PaintPositions": [],
        "FuelInlet": list(fuel), "SparkleAt": list(sparkle), "StickerPlaces": [list(p) for p in stickers],
        "WindowPlaces": [{"Svg": w, "Order": 13} for w in windows],
        "Driver": {"Profession": profession, "Svg": "driver.svg", "Seat": list(seat)},
        "Animation": None,
    }


def wheel_part(name, svg, hub, order=20):
    return {"Name": name, "Svg": svg, "Order": order, "Role": "Wheel", "Pivot": list(hub), "Puzzle": PZ}


def add_interior(parts, target, fill="#E6F0F8"):
    """An opaque backing under each window pane, so that the body tint never shows through the glass."""
    import re
    ds = [re.search(r'<path d="([^"]+)"', c).group(1) for fn, (c, _) in sorted(parts.items())
          if fn.startswith("window")]
    c, d = parts[target]
    parts[target] = (c + "".join(f'<path d="{x}" fill="{fill}" stroke="none"/>' for x in ds), d)
