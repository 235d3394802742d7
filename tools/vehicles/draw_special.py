#!/usr/bin/env python3
"""Draws the special and emergency vehicles (Ambulance, Police, FireTruck, Helicopter, Boat).

    python3 tools/vehicles/draw_special.py [Name ...]

Writes each vehicle's part SVGs (viewBoxes fitted to what each part draws) and its template JSON, then fills
the foam and paint points from the body outline. Needs rsvg-convert and ImageMagick (see svgparts.py).
"""

import json
import math
import os
import subprocess
import sys

sys.dont_write_bytecode = True  # keep the tools folder free of caches
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import svgparts  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
VEHICLES = os.path.join(ROOT, "assets", "Vehicles")

OUT = "#2B2D42"
WHITE, CREAM, LGREY, GREY, DGREY, TYRE = "#FFFFFF", "#FFF8E7", "#D9DEE8", "#8D99AE", "#4A4E69", "#33334D"
RED, ORANGE, YELLOW, GREEN, TEAL, BLUE = "#E63946", "#F4A261", "#FFD166", "#06D6A0", "#2A9D8F", "#118AB2"
SKY, PURPLE, PINK, GLASS_TOP, GLASS_BOTTOM = "#8ECAE6", "#9B5DE5", "#F15BB5", "#BDE0FE", "#8ECAE6"
SKIN, SKIN_DARK, HAIR_BROWN, HAIR_DARK, HAIR_BLOND = "#FFD8B5", "#F2B48C", "#8B5A3C", "#4A3428", "#F2C14E"

GROUND = 280
HUB_Y = GROUND - 45
STROKE = f'stroke="{OUT}" stroke-width="6" stroke-linejoin="round" stroke-linecap="round"'
THIN = f'stroke="{OUT}" stroke-width="4" stroke-linejoin="round" stroke-linecap="round"'


def n(v):
    v = round(v, 1)
    return int(v) if float(v).is_integer() else v


def pts(points):
    return " ".join(f"{n(x)},{n(y)}" for x, y in points)


def glass_gradient(gid, x1, y1, x2, y2):
    return (f'<defs><linearGradient id="{gid}" gradientUnits="userSpaceOnUse" x1="{x1}" y1="{y1}" x2="{x2}" '
            f'y2="{y2}"><stop offset="0" stop-color="{GLASS_TOP}"/><stop offset="1" stop-color="{GLASS_BOTTOM}"/>'
            f'</linearGradient></defs>')


def body_gradient(gid, y1, y2, top=WHITE, bottom="#EEF1F6"):
    return (f'<defs><linearGradient id="{gid}" gradientUnits="userSpaceOnUse" x1="0" y1="{y1}" x2="0" y2="{y2}">'
            f'<stop offset="0" stop-color="{top}"/><stop offset="1" stop-color="{bottom}"/></linearGradient></defs>')


def shine(x, y, w, h, r=6):
    """A soft white highlight stripe on glass."""
    return f'<rect x="{x}" y="{y}" width="{w}" height="{h}" rx="{r}" fill="#FFFFFF" opacity="0.55"/>'


def wheel(cx, cy, gid, rim=LGREY):
    """A 90-unit wheel centred on its hub; five spokes and bolts make the spin readable."""
    spokes = []
    for i in range(5):
        a = math.radians(-90 + i * 72)
        spokes.append(f'<line x1="{cx}" y1="{cy}" x2="{n(cx + 20 * math.cos(a))}" y2="{n(cy + 20 * math.sin(a))}" '
                      f'stroke="{GREY}" stroke-width="7" stroke-linecap="round"/>')
    bolts = []
    for i in range(5):
        a = math.radians(-54 + i * 72)
        bolts.append(f'<circle cx="{n(cx + 14 * math.cos(a))}" cy="{n(cy + 14 * math.sin(a))}" r="2.6" fill="{DGREY}"/>')
    return (f'<defs><radialGradient id="{gid}" gradientUnits="userSpaceOnUse" cx="{cx}" cy="{cy - 6}" r="28">'
            f'<stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="{rim}"/></radialGradient></defs>'
            f'<circle cx="{cx}" cy="{cy}" r="42" fill="{TYRE}" {STROKE}/>'
            f'<path d="M {cx - 30} {cy - 18} A 35 35 0 0 1 {cx - 8} {cy - 34}" fill="none" stroke="#5A5A78" '
            f'stroke-width="5" stroke-linecap="round"/>'
            f'<circle cx="{cx}" cy="{cy}" r="25" fill="url(#{gid})" stroke="{OUT}" stroke-width="4"/>'
            + "".join(spokes) +
            f'<circle cx="{cx}" cy="{cy}" r="9" fill="{DGREY}" stroke="{OUT}" stroke-width="3"/>'
            + "".join(bolts) +
            f'<circle cx="{cx + 20}" cy="{cy}" r="3.5" fill="{YELLOW}" stroke="{OUT}" stroke-width="1.5"/>')


def landing_wheel(cx, cy, gid):
    """A small ground-handling wheel of a helicopter: a fat tyre, a bright hub and three spokes that show the spin."""
    spokes = "".join(
        f'<line x1="{cx}" y1="{cy}" x2="{n(cx + 9 * math.cos(math.radians(-90 + i * 120)))}" '
        f'y2="{n(cy + 9 * math.sin(math.radians(-90 + i * 120)))}" stroke="{GREY}" stroke-width="4" stroke-linecap="round"/>'
        for i in range(3))
    return (f'<defs><radialGradient id="{gid}" gradientUnits="userSpaceOnUse" cx="{cx}" cy="{cy - 3}" r="12">'
            f'<stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="{LGREY}"/></radialGradient></defs>'
            f'<circle cx="{cx}" cy="{cy}" r="18" fill="#33334D" stroke="{OUT}" stroke-width="5"/>'
            f'<circle cx="{cx}" cy="{cy}" r="10" fill="url(#{gid})" stroke="{OUT}" stroke-width="3"/>' + spokes +
            f'<circle cx="{cx}" cy="{cy}" r="4" fill="{YELLOW}" stroke="{OUT}" stroke-width="2"/>')


def shadow(cx, width, gid, y=GROUND):
    rx = width / 2
    return (f'<defs><radialGradient id="{gid}" gradientUnits="userSpaceOnUse" cx="{cx}" cy="{y}" r="{rx}" '
            f'gradientTransform="translate(0 {y}) scale(1 0.09) translate(0 {-y})">'
            f'<stop offset="0" stop-color="{OUT}" stop-opacity="0.45"/>'
            f'<stop offset="0.7" stop-color="{OUT}" stop-opacity="0.28"/>'
            f'<stop offset="1" stop-color="{OUT}" stop-opacity="0"/></radialGradient></defs>'
            f'<ellipse cx="{cx}" cy="{y}" rx="{rx}" ry="{n(rx * 0.09)}" fill="url(#{gid})"/>')


def arch_path(hubs, left, right, bottom=240, radius=54):
    """Bottom edge from right to left with a wheel arch over every hub."""
    d = [f"L {right} {bottom}"]
    for hx in sorted(hubs, reverse=True):
        dx = math.sqrt(max(radius ** 2 - (bottom - HUB_Y) ** 2, 0))
        d.append(f"L {n(hx + dx)} {bottom} A {radius} {radius} 0 0 0 {n(hx - dx)} {bottom}")
    d.append(f"L {left} {bottom}")
    return " ".join(d)


# ---------------------------------------------------------------------------------------------- people

def face(cx, cy, r, skin=SKIN):
    """Big round head with a happy face, centred on (cx, cy)."""
    return (f'<circle cx="{cx}" cy="{cy}" r="{r}" fill="{skin}" {THIN}/>'
            f'<ellipse cx="{cx - r * 0.36}" cy="{cy - r * 0.05}" rx="{r * 0.1}" ry="{r * 0.14}" fill="{OUT}"/>'
            f'<ellipse cx="{cx + r * 0.36}" cy="{cy - r * 0.05}" rx="{r * 0.1}" ry="{r * 0.14}" fill="{OUT}"/>'
            f'<circle cx="{cx - r * 0.33}" cy="{cy - r * 0.1}" r="{r * 0.035}" fill="#FFFFFF"/>'
            f'<circle cx="{cx + r * 0.39}" cy="{cy - r * 0.1}" r="{r * 0.035}" fill="#FFFFFF"/>'
            f'<circle cx="{cx - r * 0.58}" cy="{cy + r * 0.28}" r="{r * 0.14}" fill="{PINK}" opacity="0.35"/>'
            f'<circle cx="{cx + r * 0.58}" cy="{cy + r * 0.28}" r="{r * 0.14}" fill="{PINK}" opacity="0.35"/>'
            f'<path d="M {n(cx - r * 0.36)} {n(cy + r * 0.25)} Q {cx} {n(cy + r * 0.68)} {n(cx + r * 0.36)} '
            f'{n(cy + r * 0.25)} Z" fill="#FFFFFF" stroke="{OUT}" stroke-width="3.5" stroke-linejoin="round"/>')


def person(outfit_top, trousers=DGREY, shoes=OUT, arms=None, head_extra_back="", head_extra_front="",
           torso_extra="", skin=SKIN, hands=None):
    """A chunky child-friendly figure in its own frame: origin at the middle of the feet, about 120 x 200."""
    arms = arms or outfit_top
    hands = hands or skin
    legs = (f'<rect x="-24" y="-62" width="20" height="56" rx="8" fill="{trousers}" {THIN}/>'
            f'<rect x="4" y="-62" width="20" height="56" rx="8" fill="{trousers}" {THIN}/>'
            f'<path d="M -34 -2 Q -34 -14 -20 -14 L -4 -14 L -4 -2 Z" fill="{shoes}" {THIN}/>'
            f'<path d="M 34 -2 Q 34 -14 20 -14 L 4 -14 L 4 -2 Z" fill="{shoes}" {THIN}/>')
    body = (f'<path d="M -32 -56 L -30 -110 Q -28 -124 -14 -124 L 14 -124 Q 28 -124 30 -110 L 32 -56 Q 32 -50 26 -50 '
            f'L -26 -50 Q -32 -50 -32 -56 Z" fill="{outfit_top}" {THIN}/>')
    arm_shapes = (f'<path d="M -28 -116 Q -46 -100 -48 -72" fill="none" stroke="{OUT}" stroke-width="17" '
                  f'stroke-linecap="round"/>'
                  f'<path d="M -28 -116 Q -46 -100 -48 -72" fill="none" stroke="{arms}" stroke-width="10" '
                  f'stroke-linecap="round"/>'
                  f'<path d="M 28 -116 Q 46 -100 48 -72" fill="none" stroke="{OUT}" stroke-width="17" '
                  f'stroke-linecap="round"/>'
                  f'<path d="M 28 -116 Q 46 -100 48 -72" fill="none" stroke="{arms}" stroke-width="10" '
                  f'stroke-linecap="round"/>'
                  f'<circle cx="-48" cy="-68" r="8" fill="{hands}" {THIN}/>'
                  f'<circle cx="48" cy="-68" r="8" fill="{hands}" {THIN}/>')
    head = head_extra_back + face(0, -156, 36, skin) + head_extra_front
    return legs + body + torso_extra + arm_shapes + head


# ---------------------------------------------------------------------------------------------- vehicles

class Vehicle:
    def __init__(self, name, vid, kind):
        self.name, self.id, self.kind = name, vid, kind
        self.folder = os.path.join(VEHICLES, name)
        self.parts = []
        self.windows = []
        self.files = {}
        self.fields = {}

    def part(self, name, svg, order, inner, **extra):
        self.files[svg] = inner
        entry = {"Name": name, "Svg": svg, "Order": order}
        entry.update(extra)
        self.parts.append(entry)
        return entry

    def frames(self, entry, svgs_and_inners, delay):
        """Flip-book pictures for a part, drawn in the vehicle's viewBox so they line up with it."""
        for svg, inner in svgs_and_inners:
            self.files[svg] = inner
        entry["Frames"] = [svg for svg, _ in svgs_and_inners]
        entry["FrameDelay"] = delay
        return entry

    def window(self, svg, order, inner):
        self.files[svg] = inner
        self.windows.append({"Svg": svg, "Order": order})

    def write(self):
        os.makedirs(self.folder, exist_ok=True)
        for svg, inner in self.files.items():
            box = svgparts.write_part(os.path.join(self.folder, svg), inner)
            if svg.startswith("driver"):
                print(f"  {svg}: {box}")
        template = {
            "Name": self.name,
            "CarType": "SpecialEmergency",
            "Id": self.id,
            "Origin": [250, GROUND],
            "OriginalScale": 1.0,
            "CarWashStageScale": 2,
            "CarRepairStageScale": 2,
            "PuzzleGameStageScale": 1,
            "InterchangeableWheels": True,
            "FullSpriteAnimation": False,
            "PauseAnimation": True,
            "AnimationDelay": 0.0,
            "Idle": f"Sounds/Motors/{self.kind}_idle",
            "Startup": f"Sounds/Motors/{self.kind}_startup",
            "Parts": self.parts,
        }
        template.update(self.fields)
        ordered = {}
        for key in ["Name", "CarType", "Id", "Origin", "OriginalScale", "CarWashStageScale", "CarRepairStageScale",
                    "PuzzleGameStageScale", "InterchangeableWheels", "FullSpriteAnimation", "PauseAnimation",
                    "AnimationDelay", "Idle", "Startup", "Parts", "BodyOutline", "FoamPositions", "PaintPositions",
                    "FuelInlet", "SparkleAt", "StickerPlaces", "WindowPlaces", "Driver", "Animation"]:
            if key == "WindowPlaces":
                ordered[key] = self.windows
            elif key in ("FoamPositions", "PaintPositions"):
                ordered[key] = [[0, 0]]
            elif key in template:
                ordered[key] = template[key]
        path = os.path.join(self.folder, f"{self.name}.json")
        with open(path, "w", encoding="utf-8") as f:
            f.write(svgparts_dump(ordered))
        subprocess.run([sys.executable, os.path.join(os.path.dirname(__file__), "fill_points.py"), path], check=True)


def svgparts_dump(template):
    sys.path.insert(0, os.path.dirname(__file__))
    import fill_points
    return fill_points.dump(template) + "\n"


PUZZLE = {"Size": 1, "OnDragSize": 0.75}


def ambulance():
    v = Vehicle("Ambulance", 1, "car")
    rear, front = 118, 382
    left, right, roof, bottom = 28, 474, 58, 240
    body_d = (f"M {left + 22} {roof} L 318 {roof} Q 330 {roof} 332 {roof + 12} L 334 96 L 392 96 "
              f"Q 404 96 412 106 L 446 150 Q 452 156 462 158 Q 474 161 475 174 L 476 226 Q 476 {bottom} 462 {bottom} "
              + arch_path([rear, front], left + 14, 462, bottom) +
              f" Q {left} {bottom} {left} 226 L {left} {roof + 22} Q {left} {roof} {left + 22} {roof} Z")
    v.fields["BodyOutline"] = [[36, 66], [328, 66], [336, 102], [392, 104], [444, 160], [468, 170], [468, 232],
                               [430, 232], [412, 196], [382, 184], [352, 196], [336, 232], [164, 232],
                               [146, 196], [118, 184], [88, 196], [72, 232], [36, 232]]

    v.part("Body", "body.svg", 10,
           body_gradient("amb-body", roof, bottom) + f'<path d="{body_d}" fill="url(#amb-body)" {STROKE}/>',
           Role="Body", Puzzle=PUZZLE)
    v.part("Wheel0", "wheel_front.svg", 30, wheel(front, HUB_Y, "amb-w0"), Role="Wheel", Pivot=[front, HUB_Y],
           Puzzle=PUZZLE)
    v.part("Wheel1", "wheel_rear.svg", 30, wheel(rear, HUB_Y, "amb-w1"), Role="Wheel", Pivot=[rear, HUB_Y],
           Puzzle=PUZZLE)
    # Door: separable on the repair belt and a puzzle piece; its window pane is drawn over it.
    door = (f'<path d="M 340 104 L 390 104 Q 398 104 404 112 L 424 140 L 424 206 Q 424 214 416 214 L 348 214 '
            f'Q 340 214 340 206 Z" fill="#F7F9FC" {STROKE}/>'
            f'<path d="M 340 178 L 424 178 L 424 200 L 340 200 Z" fill="{RED}" stroke="{OUT}" stroke-width="4" '
            f'stroke-linejoin="round"/>'
            f'<rect x="352" y="156" width="22" height="8" rx="4" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Door", "door.svg", 14, door, Separable=True, Puzzle=PUZZLE)
    v.part("Shadow", "shadow.svg", 1, shadow(250, 470, "amb-shadow"))
    stripe = (f'<path d="M {left} 178 L 334 178 L 334 200 L {left} 200 Z" fill="{RED}" {STROKE}/>'
              f'<path d="M 424 178 L 475 178 L 475 200 L 424 200 Z" fill="{RED}" {STROKE}/>')
    v.part("Stripe", "stripe.svg", 11, stripe)
    cx, cy = 196, 118
    cross = (f'<circle cx="{cx}" cy="{cy}" r="42" fill="{WHITE}" {STROKE}/>'
             f'<path d="M {cx - 11} {cy - 31} L {cx + 11} {cy - 31} L {cx + 11} {cy - 11} L {cx + 31} {cy - 11} '
             f'L {cx + 31} {cy + 11} L {cx + 11} {cy + 11} L {cx + 11} {cy + 31} L {cx - 11} {cy + 31} '
             f'L {cx - 11} {cy + 11} L {cx - 31} {cy + 11} L {cx - 31} {cy - 11} L {cx - 11} {cy - 11} Z" '
             f'fill="{RED}" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>')
    v.part("Cross", "cross.svg", 12, cross)
    lights = (f'<path d="M 462 164 Q 474 166 475 176 L 475 190 L 458 190 Q 452 178 462 164 Z" fill="{YELLOW}" '
              f'stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
              f'<rect x="24" y="208" width="16" height="22" rx="5" fill="{ORANGE}" stroke="{OUT}" stroke-width="4"/>'
              f'<rect x="444" y="222" width="40" height="16" rx="8" fill="{LGREY}" {THIN}/>'
              f'<rect x="16" y="222" width="30" height="16" rx="8" fill="{LGREY}" {THIN}/>'
              f'<circle cx="260" cy="154" r="9" fill="{LGREY}" stroke="{OUT}" stroke-width="3.5"/>')
    v.part("Lights", "lights.svg", 15, lights)
    siren = (f'<rect x="356" y="80" width="44" height="20" rx="8" fill="{BLUE}" {STROKE}/>'
             f'<rect x="364" y="85" width="12" height="6" rx="3" fill="#FFFFFF" opacity="0.7"/>'
             f'<rect x="60" y="44" width="34" height="18" rx="7" fill="{BLUE}" {STROKE}/>')
    entry = v.part("Siren", "siren.svg", 9, siren, HideTillGame=True)
    v.frames(entry, [("siren_front.svg", lit(378, 90, BLUE, 30) + siren), ("siren_rear.svg", lit(77, 53, BLUE, 26) + siren)],
             BLINK)

    v.window("window_front.svg", 16,
             glass_gradient("amb-g0", 0, 108, 0, 150) +
             f'<path d="M 350 112 L 388 112 Q 394 112 398 118 L 414 142 L 350 142 Z" fill="url(#amb-g0)" '
             f'stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>' + '<path d="M 358 118 L 372 118 L 364 136 '
             'Z" fill="#FFFFFF" opacity="0.55"/>')
    v.window("window_side.svg", 13,
             glass_gradient("amb-g1", 0, 74, 0, 110) +
             f'<rect x="256" y="74" width="56" height="38" rx="8" fill="url(#amb-g1)" stroke="{OUT}" stroke-width="5"/>'
             + shine(264, 80, 10, 26, 4))
    v.files["driver.svg"] = doctor()
    v.fields.update({
        "FuelInlet": [260, 154],
        "SparkleAt": [240, 150],
        "StickerPlaces": [[92, 112], [290, 150], [96, 160]],
        "Driver": {"Profession": "Doctor", "Svg": "driver.svg", "Seat": [380, 150]},
        "Animation": None,
    })
    return v


def doctor():
    coat = WHITE
    torso = (f'<path d="M -14 -124 L 0 -96 L 14 -124 Z" fill="{TEAL}" stroke="{OUT}" stroke-width="3"/>'
             f'<line x1="0" y1="-96" x2="0" y2="-52" stroke="{OUT}" stroke-width="3"/>'
             f'<path d="M -16 -120 Q -22 -92 -6 -84 Q 10 -80 16 -96" fill="none" stroke="{DGREY}" stroke-width="4"/>'
             f'<circle cx="16" cy="-98" r="6" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>'
             f'<rect x="-26" y="-84" width="14" height="12" rx="3" fill="{WHITE}" stroke="{OUT}" stroke-width="3"/>'
             f'<path d="M -22 -78 L -16 -78 M -19 -81 L -19 -75" stroke="{RED}" stroke-width="2.5"/>')
    hair = (f'<path d="M -36 -160 Q -38 -196 0 -196 Q 38 -196 36 -160 Q 30 -178 0 -180 Q -28 -180 -36 -160 Z" '
            f'fill="{HAIR_BROWN}" {THIN}/>')
    mirror = (f'<path d="M -34 -176 Q 0 -200 34 -176" fill="none" stroke="{DGREY}" stroke-width="5"/>'
              f'<circle cx="0" cy="-186" r="9" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>'
              f'<circle cx="-2" cy="-188" r="3" fill="#FFFFFF"/>')
    long_hair = (f'<path d="M -40 -150 Q -46 -120 -30 -118 L 30 -118 Q 46 -120 40 -150 Q 40 -196 0 -196 '
                 f'Q -40 -196 -40 -150 Z" fill="{HAIR_BROWN}" {THIN}/>')
    return person(coat, trousers=TEAL, shoes=DGREY, torso_extra=torso, head_extra_back=long_hair,
                  head_extra_front=hair + mirror)


def glow(cx, cy, colour, r=34):
    """Flashing-light halo: a soft disc with rays, drawn without outline."""
    rays = []
    for i in range(8):
        a = math.radians(i * 45 + 22.5)
        rays.append(f'<line x1="{n(cx + r * 0.75 * math.cos(a))}" y1="{n(cy + r * 0.75 * math.sin(a))}" '
                    f'x2="{n(cx + r * 1.25 * math.cos(a))}" y2="{n(cy + r * 1.25 * math.sin(a))}" stroke="{colour}" '
                    f'stroke-width="5" stroke-linecap="round" opacity="0.7"/>')
    return f'<circle cx="{cx}" cy="{cy}" r="{r * 0.6}" fill="{colour}" opacity="0.3"/>' + "".join(rays)


def lit(cx, cy, colour, r=34):
    """A beacon at its brightest: a stronger, wider halo for one frame of the blink."""
    rays = []
    for i in range(8):
        a = math.radians(i * 45 + 22.5)
        rays.append(f'<line x1="{n(cx + r * 0.8 * math.cos(a))}" y1="{n(cy + r * 0.8 * math.sin(a))}" '
                    f'x2="{n(cx + r * 1.45 * math.cos(a))}" y2="{n(cy + r * 1.45 * math.sin(a))}" stroke="{colour}" '
                    f'stroke-width="7" stroke-linecap="round" opacity="0.85"/>')
    return (f'<circle cx="{cx}" cy="{cy}" r="{n(r * 0.75)}" fill="{colour}" opacity="0.45"/>'
            f'<circle cx="{cx}" cy="{cy}" r="{n(r * 0.4)}" fill="{WHITE}" opacity="0.5"/>' + "".join(rays))


BLINK = 0.25


def police():
    v = Vehicle("Police", 2, "car")
    rear, front = 124, 376
    bottom = 240
    body_d = ("M 46 146 L 150 142 L 184 102 Q 190 94 200 94 L 300 94 Q 312 94 320 102 L 356 142 L 452 150 "
              "Q 476 152 477 174 L 477 226 Q 477 240 463 240 " + arch_path([rear, front], 44, 463, bottom) +
              " Q 30 240 30 226 L 30 164 Q 30 148 46 146 Z")
    v.fields["BodyOutline"] = [[40, 154], [152, 150], [190, 104], [310, 104], [350, 150], [452, 158], [469, 172],
                               [469, 232], [432, 232], [416, 196], [376, 182], [336, 196], [318, 232], [180, 232],
                               [164, 196], [124, 182], [84, 196], [68, 232], [38, 232]]
    v.part("Body", "body.svg", 10,
           body_gradient("pol-body", 94, bottom) + f'<path d="{body_d}" fill="url(#pol-body)" {STROKE}/>',
           Role="Body", Puzzle=PUZZLE)
    v.part("Wheel0", "wheel_front.svg", 30, wheel(front, HUB_Y, "pol-w0"), Role="Wheel", Pivot=[front, HUB_Y],
           Puzzle=PUZZLE)
    v.part("Wheel1", "wheel_rear.svg", 30, wheel(rear, HUB_Y, "pol-w1"), Role="Wheel", Pivot=[rear, HUB_Y],
           Puzzle=PUZZLE)
    # Front door with the star badge: it comes off on the repair belt.
    star = []
    for i in range(10):
        a = math.radians(-90 + i * 36)
        r = 17 if i % 2 == 0 else 7.5
        star.append((292 + r * math.cos(a), 184 + r * math.sin(a)))
    door = (f'<path d="M 256 146 L 346 146 Q 356 146 356 156 L 356 212 Q 356 222 346 222 L 266 222 '
            f'Q 256 222 256 212 Z" fill="#F7F9FC" {STROKE}/>'
            f'<path d="M 256 196 L 356 196 L 356 212 Q 356 222 346 222 L 266 222 Q 256 222 256 212 Z" '
            f'fill="{BLUE}" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
            f'<polygon points="{pts(star)}" fill="{YELLOW}" stroke="{OUT}" stroke-width="3.5" stroke-linejoin="round"/>'
            f'<rect x="326" y="160" width="20" height="7" rx="3.5" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Door", "door.svg", 14, door, Separable=True, Puzzle=PUZZLE)
    v.part("Shadow", "shadow.svg", 1, shadow(252, 466, "pol-shadow"))
    stripe = (f'<path d="M 30 196 L 256 196 L 256 220 L 30 220 Z" fill="{BLUE}" {STROKE}/>'
              f'<path d="M 356 196 L 477 196 L 477 220 L 356 220 Z" fill="{BLUE}" {STROKE}/>'
              )
    v.part("Stripe", "stripe.svg", 11, stripe)
    lightbar = (f'<rect x="232" y="84" width="10" height="14" fill="{DGREY}" stroke="{OUT}" stroke-width="4"/>'
                f'<path d="M 206 84 Q 206 66 222 66 L 237 66 L 237 84 Z" fill="{RED}" {STROKE}/>'
                f'<path d="M 237 66 L 252 66 Q 268 66 268 84 L 237 84 Z" fill="{BLUE}" {STROKE}/>'
                f'<rect x="214" y="71" width="10" height="6" rx="3" fill="#FFFFFF" opacity="0.7"/>'
                f'<rect x="244" y="71" width="10" height="6" rx="3" fill="#FFFFFF" opacity="0.7"/>')
    v.part("Lightbar", "lightbar.svg", 12, lightbar)
    flash = v.part("Flash", "flash.svg", 8, glow(220, 76, RED) + glow(254, 76, BLUE), HideTillGame=True)
    v.frames(flash, [("flash_red.svg", lit(220, 76, RED)), ("flash_blue.svg", lit(254, 76, BLUE))], BLINK)
    lights = (f'<path d="M 460 160 Q 476 162 477 176 L 477 186 L 456 186 Q 450 170 460 160 Z" fill="{YELLOW}" '
              f'stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
              f'<rect x="26" y="162" width="16" height="22" rx="5" fill="{RED}" stroke="{OUT}" stroke-width="4"/>'
              f'<rect x="446" y="224" width="40" height="16" rx="8" fill="{LGREY}" {THIN}/>'
              f'<rect x="18" y="224" width="32" height="16" rx="8" fill="{LGREY}" {THIN}/>'
              f'<circle cx="64" cy="170" r="8" fill="{LGREY}" stroke="{OUT}" stroke-width="3.5"/>'
              f'<rect x="228" y="160" width="20" height="7" rx="3.5" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Lights", "lights.svg", 15, lights)
    v.window("window_front.svg", 13,
             glass_gradient("pol-g0", 0, 104, 0, 142) +
             f'<path d="M 258 104 L 304 104 Q 310 104 314 110 L 340 140 L 258 140 Z" fill="url(#pol-g0)" '
             f'stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>'
             '<path d="M 268 110 L 282 110 L 272 132 Z" fill="#FFFFFF" opacity="0.55"/>')
    v.window("window_rear.svg", 13,
             glass_gradient("pol-g1", 0, 104, 0, 142) +
             f'<path d="M 246 104 L 202 104 Q 196 104 192 110 L 170 140 L 246 140 Z" fill="url(#pol-g1)" '
             f'stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>'
             '<path d="M 206 110 L 218 110 L 206 132 Z" fill="#FFFFFF" opacity="0.55"/>')
    v.files["driver.svg"] = policeman()
    v.fields.update({
        "FuelInlet": [64, 170],
        "SparkleAt": [250, 170],
        "StickerPlaces": [[206, 168], [420, 174], [110, 168]],
        "Driver": {"Profession": "Policeman", "Svg": "driver.svg", "Seat": [300, 130]},
        "Animation": None,
    })
    return v


def policeman():
    navy = "#1F4E79"
    torso = (f'<path d="M -12 -124 L 0 -108 L 12 -124 Z" fill="{SKY}" stroke="{OUT}" stroke-width="3"/>'
             f'<path d="M 0 -110 L -5 -98 L 0 -80 L 5 -98 Z" fill="{OUT}"/>'
             f'<rect x="-31" y="-64" width="62" height="10" fill="{OUT}"/>'
             f'<rect x="-6" y="-65" width="12" height="12" rx="2" fill="{YELLOW}" stroke="{OUT}" stroke-width="2"/>'
             f'<path d="M -22 -104 L -12 -104 L -12 -92 Q -17 -86 -22 -92 Z" fill="{YELLOW}" stroke="{OUT}" '
             f'stroke-width="2.5" stroke-linejoin="round"/>')
    cap = (f'<path d="M -38 -176 Q -36 -210 0 -212 Q 36 -210 38 -176 Z" fill="{navy}" {THIN}/>'
           f'<path d="M -40 -176 L 40 -176 Q 44 -166 34 -166 L -34 -166 Q -44 -166 -40 -176 Z" fill="{OUT}"/>'
           f'<path d="M -6 -200 L 6 -200 L 8 -188 Q 0 -182 -8 -188 Z" fill="{YELLOW}" stroke="{OUT}" '
           f'stroke-width="2.5" stroke-linejoin="round"/>')
    return person(navy, trousers=navy, shoes=OUT, torso_extra=torso, head_extra_front=cap)


def firetruck():
    v = Vehicle("FireTruck", 3, "truck")
    rear, front = 128, 394
    bottom = 240
    body_d = ("M 38 104 L 348 104 L 352 92 Q 356 84 366 84 L 452 84 Q 466 84 472 96 L 482 122 Q 484 128 484 136 "
              "L 484 226 Q 484 240 470 240 " + arch_path([rear, front], 36, 470, bottom) +
              " Q 22 240 22 226 L 22 120 Q 22 104 38 104 Z")
    v.fields["BodyOutline"] = [[30, 112], [354, 112], [366, 92], [456, 92], [476, 132], [476, 232], [450, 232],
                               [432, 196], [394, 182], [356, 196], [338, 232], [184, 232], [166, 196], [128, 182],
                               [90, 196], [72, 232], [30, 232]]
    v.part("Body", "body.svg", 10,
           body_gradient("ft-body", 84, bottom) + f'<path d="{body_d}" fill="url(#ft-body)" {STROKE}/>',
           Role="Body", Puzzle=PUZZLE)
    v.part("Wheel0", "wheel_front.svg", 30, wheel(front, HUB_Y, "ft-w0"), Role="Wheel", Pivot=[front, HUB_Y],
           Puzzle=PUZZLE)
    v.part("Wheel1", "wheel_rear.svg", 30, wheel(rear, HUB_Y, "ft-w1"), Role="Wheel", Pivot=[rear, HUB_Y],
           Puzzle=PUZZLE)
    rails = (f'<rect x="30" y="64" width="368" height="12" rx="6" fill="{LGREY}" {STROKE}/>'
             f'<rect x="30" y="84" width="368" height="12" rx="6" fill="{LGREY}" {STROKE}/>')
    rungs = "".join(f'<rect x="{x}" y="74" width="9" height="12" fill="{GREY}" stroke="{OUT}" stroke-width="3"/>'
                    for x in range(50, 390, 30))
    v.part("Ladder", "ladder.svg", 13, rails + rungs, Separable=True, Puzzle=PUZZLE)
    v.part("Shadow", "shadow.svg", 1, shadow(253, 476, "ft-shadow"))
    cabin = (f'<path d="M 352 106 L 356 94 Q 360 88 368 88 L 450 88 Q 462 88 468 98 L 478 124 Q 480 130 480 138 '
             f'L 480 206 L 352 206 Z" fill="{RED}" {STROKE}/>'
             f'<path d="M 362 152 L 362 200" stroke="{OUT}" stroke-width="4" stroke-linecap="round"/>'
             f'<rect x="420" y="160" width="22" height="8" rx="4" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>'
             f'<rect x="352" y="186" width="128" height="14" fill="{YELLOW}" stroke="{OUT}" stroke-width="4" '
             f'stroke-linejoin="round"/>')
    v.part("Cabin", "cabin.svg", 11, cabin)
    shutter_lines = "".join(f'<line x1="150" y1="{y}" x2="334" y2="{y}" stroke="#B82430" stroke-width="4" '
                            f'stroke-linecap="round"/>' for y in range(134, 196, 14))
    lockers = (f'<rect x="36" y="118" width="300" height="86" rx="10" fill="{RED}" {STROKE}/>'
               + shutter_lines +
               f'<rect x="22" y="186" width="330" height="14" fill="{YELLOW}" stroke="{OUT}" stroke-width="4" '
               f'stroke-linejoin="round"/>'
               f'<rect x="226" y="166" width="24" height="8" rx="4" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Lockers", "lockers.svg", 11, lockers)
    hose = (f'<circle cx="90" cy="152" r="38" fill="{LGREY}" {STROKE}/>'
            f'<circle cx="90" cy="152" r="28" fill="none" stroke="{ORANGE}" stroke-width="10"/>'
            f'<circle cx="90" cy="152" r="28" fill="none" stroke="{OUT}" stroke-width="2" stroke-dasharray="6 8"/>'
            f'<circle cx="90" cy="152" r="12" fill="{GREY}" stroke="{OUT}" stroke-width="4"/>'
            f'<circle cx="90" cy="152" r="4" fill="{OUT}"/>'
            f'<rect x="60" y="96" width="24" height="12" rx="3" fill="{DGREY}" stroke="{OUT}" stroke-width="4"/>'
            f'<rect x="320" y="96" width="24" height="12" rx="3" fill="{DGREY}" stroke="{OUT}" stroke-width="4"/>')
    v.part("HoseReel", "hose_reel.svg", 12, hose)
    lights = (f'<path d="M 466 140 L 480 140 L 480 168 L 466 168 Q 460 154 466 140 Z" fill="{YELLOW}" '
              f'stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
              f'<rect x="16" y="208" width="16" height="22" rx="5" fill="{RED}" stroke="{OUT}" stroke-width="4"/>'
              f'<rect x="450" y="222" width="42" height="18" rx="8" fill="{LGREY}" {THIN}/>'
              f'<rect x="8" y="222" width="32" height="18" rx="8" fill="{LGREY}" {THIN}/>'
              f'<circle cx="314" cy="220" r="8" fill="{LGREY}" stroke="{OUT}" stroke-width="3.5"/>')
    v.part("Lights", "lights.svg", 15, lights)
    beacons = (glow(418, 72, BLUE, 28) + glow(450, 72, BLUE, 28) +
               f'<rect x="406" y="70" width="24" height="16" rx="6" fill="{BLUE}" {STROKE}/>'
               f'<rect x="438" y="70" width="24" height="16" rx="6" fill="{BLUE}" {STROKE}/>'
               f'<rect x="412" y="74" width="8" height="5" rx="2.5" fill="#FFFFFF" opacity="0.7"/>'
               f'<rect x="444" y="74" width="8" height="5" rx="2.5" fill="#FFFFFF" opacity="0.7"/>')
    lamps = beacons[beacons.index("<rect"):]
    entry = v.part("Beacons", "beacons.svg", 9, beacons, HideTillGame=True)
    v.frames(entry, [("beacons_left.svg", lit(418, 72, BLUE, 28) + lamps), ("beacons_right.svg", lit(450, 72, BLUE, 28) + lamps)],
             BLINK)
    v.window("window_front.svg", 14,
             glass_gradient("ft-g0", 0, 98, 0, 148) +
             f'<path d="M 408 98 L 450 98 Q 458 98 462 106 L 472 134 Q 474 146 462 146 L 408 146 Z" '
             f'fill="url(#ft-g0)" stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>'
             + shine(416, 104, 10, 34, 4))
    v.window("window_crew.svg", 14,
             glass_gradient("ft-g1", 0, 98, 0, 148) +
             f'<rect x="366" y="98" width="34" height="48" rx="7" fill="url(#ft-g1)" stroke="{OUT}" '
             f'stroke-width="5"/>' + shine(372, 104, 8, 30, 4))
    v.files["driver.svg"] = firefighter()
    v.fields.update({
        "FuelInlet": [314, 220],
        "SparkleAt": [250, 150],
        "StickerPlaces": [[420, 176], [250, 216], [262, 150]],
        "Driver": {"Profession": "Firefighter", "Svg": "driver.svg", "Seat": [430, 130]},
        "Animation": None,
    })
    return v


def firefighter():
    suit = "#3D405B"
    bands = (f'<rect x="-31" y="-80" width="62" height="9" fill="{YELLOW}" stroke="{OUT}" stroke-width="2.5"/>'
             f'<line x1="0" y1="-122" x2="0" y2="-52" stroke="{OUT}" stroke-width="3"/>'
             f'<rect x="-6" y="-112" width="12" height="6" rx="2" fill="{LGREY}" stroke="{OUT}" stroke-width="2"/>'
             f'<rect x="-6" y="-98" width="12" height="6" rx="2" fill="{LGREY}" stroke="{OUT}" stroke-width="2"/>')
    helmet = (f'<path d="M -38 -176 Q -40 -216 0 -218 Q 40 -216 38 -176 Z" fill="{RED}" {THIN}/>'
              f'<path d="M -48 -178 Q -56 -168 -42 -168 L 42 -168 Q 56 -168 48 -178 Z" fill="{RED}" {THIN}/>'
              f'<path d="M 0 -216 L 0 -180" stroke="#B82430" stroke-width="5" stroke-linecap="round"/>'
              f'<path d="M -14 -204 L 14 -204 L 14 -188 Q 0 -180 -14 -188 Z" fill="{YELLOW}" stroke="{OUT}" '
              f'stroke-width="3" stroke-linejoin="round"/>')
    legs_bands = (f'<rect x="-24" y="-30" width="20" height="7" fill="{YELLOW}" stroke="{OUT}" stroke-width="2"/>'
                  f'<rect x="4" y="-30" width="20" height="7" fill="{YELLOW}" stroke="{OUT}" stroke-width="2"/>')
    figure = person(suit, trousers=suit, shoes=OUT, torso_extra=bands, head_extra_front=helmet, hands=YELLOW)
    # Reflective bands go over the trouser legs, which the figure draws first.
    return figure.replace(f'<path d="M -32 -56', legs_bands + f'<path d="M -32 -56', 1)


def helicopter():
    v = Vehicle("Helicopter", 4, "helicopter")
    # Small ground-handling wheels hang on forks under the skids, so the wheel and bolt stages work here too
    # without the helicopter rolling on car wheels.
    rear, front = 180, 330
    hub = GROUND - 21
    pod_d = ("M 206 96 L 356 92 Q 420 92 450 130 Q 468 156 456 180 Q 446 200 410 200 L 190 200 "
             "Q 160 200 150 180 Q 140 150 156 120 Q 168 98 206 96 Z")
    v.fields["BodyOutline"] = [[204, 104], [356, 100], [414, 106], [444, 134], [452, 168], [436, 192],
                               [190, 192], [158, 176], [154, 140], [166, 116]]
    v.part("Body", "body.svg", 10,
           body_gradient("heli-body", 92, 200) + f'<path d="{pod_d}" fill="url(#heli-body)" {STROKE}/>',
           Role="Body", Puzzle=PUZZLE)
    v.part("Wheel0", "wheel_front.svg", 6, landing_wheel(front, hub, "heli-w0"), Role="Wheel", Pivot=[front, hub],
           Puzzle=PUZZLE)
    v.part("Wheel1", "wheel_rear.svg", 6, landing_wheel(rear, hub, "heli-w1"), Role="Wheel", Pivot=[rear, hub],
           Puzzle=PUZZLE)
    tail = (f'<path d="M 170 118 L 74 124 L 58 80 Q 54 68 42 68 L 32 68 Q 18 68 20 82 L 28 140 Q 30 152 44 152 '
            f'L 66 152 L 166 176 Z" fill="{RED}" {STROKE}/>'
            f'<path d="M 150 128 L 76 132" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.5"/>')
    v.part("Tail", "tail.svg", 9, tail, Puzzle=PUZZLE)
    v.part("Shadow", "shadow.svg", 1, shadow(258, 330, "heli-shadow"))
    stripe = ("M 156 170 L 459.5 170 Q 459 180 451 187 L 161 187 Q 157 180 156 170 Z")
    v.part("Stripe", "stripe.svg", 11, f'<path d="{stripe}" fill="{RED}" stroke="{OUT}" stroke-width="4" '
                                       f'stroke-linejoin="round"/>')
    door = (f'<rect x="236" y="104" width="86" height="90" rx="12" fill="#F7F9FC" {STROKE}/>'
            f'<path d="M 236 170 L 322 170 L 322 182 Q 322 194 310 194 L 248 194 Q 236 194 236 182 Z" fill="{RED}" '
            f'stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
            f'<rect x="246" y="156" width="20" height="7" rx="3.5" fill="{LGREY}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Door", "door.svg", 13, door, Separable=True)
    winch = (f'<path d="M 218 104 L 218 90 L 248 90" fill="none" stroke="{DGREY}" stroke-width="12" '
             f'stroke-linecap="round" stroke-linejoin="round"/>'
             f'<path d="M 218 104 L 218 90 L 248 90" fill="none" stroke="{GREY}" stroke-width="5" '
             f'stroke-linecap="round" stroke-linejoin="round"/>'
             f'<rect x="240" y="82" width="22" height="18" rx="6" fill="{YELLOW}" {THIN}/>'
             f'<line x1="251" y1="100" x2="251" y2="118" stroke="{OUT}" stroke-width="3"/>'
             f'<path d="M 251 118 Q 243 120 244 128 Q 246 134 252 132" fill="none" stroke="{OUT}" stroke-width="4" '
             f'stroke-linecap="round"/>')
    v.part("Winch", "winch.svg", 14, winch)
    mast = (f'<rect x="280" y="64" width="20" height="34" rx="4" fill="{GREY}" {STROKE}/>'
            f'<path d="M 262 98 Q 262 82 280 82 L 300 82 Q 318 82 318 98 Z" fill="{LGREY}" {STROKE}/>')
    v.part("Mast", "mast.svg", 8, mast)
    rotor = (f'<rect x="84" y="54" width="412" height="14" rx="7" fill="{DGREY}" {STROKE}/>'
             f'<rect x="100" y="58" width="60" height="5" rx="2.5" fill="{YELLOW}"/>'
             f'<rect x="420" y="58" width="60" height="5" rx="2.5" fill="{YELLOW}"/>'
             f'<rect x="276" y="50" width="28" height="20" rx="7" fill="{GREY}" {THIN}/>')
    v.part("Rotor", "rotor.svg", 16, rotor)
    blades = []
    for i in range(3):
        a = math.radians(-90 + i * 120)
        blades.append(f'<path d="M 40 100 L {n(40 + 30 * math.cos(a - 0.2))} {n(100 + 30 * math.sin(a - 0.2))} '
                      f'Q {n(40 + 34 * math.cos(a))} {n(100 + 34 * math.sin(a))} '
                      f'{n(40 + 30 * math.cos(a + 0.2))} {n(100 + 30 * math.sin(a + 0.2))} Z" fill="{DGREY}" '
                      f'{THIN}/>')
    tail_rotor = "".join(blades) + f'<circle cx="40" cy="100" r="8" fill="{YELLOW}" {THIN}/>'
    v.part("TailRotor", "tail_rotor.svg", 12, tail_rotor)
    skids = (f'<path d="M 220 172 L 196 235 M 292 172 L 316 235" stroke="{OUT}" stroke-width="16" '
             f'stroke-linecap="round"/>'
             f'<path d="M 220 172 L 196 235 M 292 172 L 316 235" stroke="{GREY}" stroke-width="8" '
             f'stroke-linecap="round"/>'
             f'<path d="M 120 235 L 384 235 Q 410 235 414 214" fill="none" stroke="{OUT}" stroke-width="18" '
             f'stroke-linecap="round"/>'
             f'<path d="M 120 235 L 384 235 Q 410 235 414 214" fill="none" stroke="{LGREY}" stroke-width="9" '
             f'stroke-linecap="round"/>')
    forks = "".join(f'<path d="M {x - 12} 232 L {x - 6} {hub} L {x + 6} {hub} L {x + 12} 232 Z" fill="{GREY}" {THIN}/>'
                    for x in (rear, front))
    v.part("Skids", "skids.svg", 5, forks + skids)
    lights = (f'<circle cx="446" cy="176" r="8" fill="{YELLOW}" stroke="{OUT}" stroke-width="4"/>'
              f'<circle cx="196" cy="150" r="8" fill="{LGREY}" stroke="{OUT}" stroke-width="3.5"/>'
              f'<rect x="16" y="128" width="12" height="14" rx="4" fill="{RED}" stroke="{OUT}" stroke-width="3.5"/>')
    v.part("Lights", "lights.svg", 15, lights)
    beacon = glow(346, 88, RED, 26) + f'<rect x="336" y="80" width="20" height="14" rx="6" fill="{RED}" {THIN}/>'
    v.part("Beacon", "beacon.svg", 7, beacon, HideTillGame=True)
    window_front = (glass_gradient("heli-g0", 0, 100, 0, 158) +
                    f'<path d="M 360 102 Q 414 102 438 132 Q 448 146 446 158 L 360 158 Z" fill="url(#heli-g0)" '
                    f'stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>'
                    '<path d="M 372 110 Q 392 110 404 118 L 380 146 L 372 146 Z" fill="#FFFFFF" opacity="0.5"/>')
    window_door = (glass_gradient("heli-g1", 0, 114, 0, 150) +
                   f'<rect x="268" y="114" width="44" height="38" rx="8" fill="url(#heli-g1)" stroke="{OUT}" '
                   f'stroke-width="5"/>' + shine(274, 120, 8, 24, 4))
    v.window("window_front.svg", 14, window_front)
    v.window("window_door.svg", 14, window_door)
    v.files["driver.svg"] = rescuer()

    # Lift the cabin, tail and rotor clear of the wheels so the landing gear reads as gear, not as a car.
    lift = 20
    for p in v.parts:
        if p["Name"] not in ("Wheel0", "Wheel1", "Skids", "Shadow"):
            v.files[p["Svg"]] = f'<g transform="translate(0 {-lift})">{v.files[p["Svg"]]}</g>'
    for w in v.windows:
        v.files[w["Svg"]] = f'<g transform="translate(0 {-lift})">{v.files[w["Svg"]]}</g>'
    v.fields["BodyOutline"] = [[x, y - lift] for x, y in v.fields["BodyOutline"]]

    def up(point):
        return [point[0], point[1] - lift]

    # The flying stand-in reuses the part pictures; every part sways together so nothing drifts apart.
    anim_parts = [{"Name": p["Name"], "Svg": p["Svg"], "Order": p["Order"]}
                  for p in v.parts if p["Name"] not in ("Shadow", "Beacon")]
    for p in anim_parts:
        if p["Name"] == "Rotor":
            p["Pivot"] = up([290, 61])
        if p["Name"] == "TailRotor":
            p["Pivot"] = up([40, 100])
    anim_parts += [{"Name": "WindowFront", "Svg": "window_front.svg", "Order": 14},
                   {"Name": "WindowDoor", "Svg": "window_door.svg", "Order": 14}]

    def sway(y_amount, x_amount, y_time, x_time):
        moves = []
        for p in anim_parts:
            moves.append({"Part": p["Name"], "Property": "y", "From": 0, "To": -y_amount, "Duration": y_time,
                          "PingPong": True})
            if x_amount:
                moves.append({"Part": p["Name"], "Property": "x", "From": -x_amount, "To": x_amount,
                              "Duration": x_time, "PingPong": True})
        return moves

    fly = [{"Part": "Rotor", "Property": "scaleX", "From": 1, "To": -1, "Duration": 0.08, "PingPong": True},
           {"Part": "TailRotor", "Property": "rotation", "From": 0, "To": -360, "Duration": 0.2}] + sway(6, 3, 0.9, 1.4)
    static = [{"Part": "Rotor", "Property": "scaleX", "From": 1, "To": -1, "Duration": 0.6, "PingPong": True},
              {"Part": "TailRotor", "Property": "rotation", "From": 0, "To": -360, "Duration": 1.5}]
    v.fields.update({
        "FullSpriteAnimation": True,
        "FuelInlet": up([196, 150]),
        "SparkleAt": up([300, 148]),
        "StickerPlaces": [up([200, 130]), up([350, 178]), up([190, 176])],
        "Driver": {"Profession": "Helicopter Rescuer", "Svg": "driver.svg", "Seat": up([400, 140])},
        "Animation": {"Parts": anim_parts, "Animations": {"vert_fly": fly, "vert_static": static}},
    })
    return v


def rescuer():
    suit = ORANGE
    harness = (f'<path d="M -22 -122 L 14 -56 M 22 -122 L -14 -56" stroke="{DGREY}" stroke-width="7" '
               f'stroke-linecap="round"/>'
               f'<rect x="-31" y="-66" width="62" height="10" fill="{DGREY}"/>'
               f'<rect x="-7" y="-98" width="14" height="14" rx="3" fill="{GREY}" stroke="{OUT}" stroke-width="2.5"/>'
               f'<rect x="-30" y="-108" width="60" height="7" fill="#FFFFFF" stroke="{OUT}" stroke-width="2" '
               f'opacity="0.9"/>')
    helmet = (f'<path d="M -40 -152 Q -44 -200 0 -202 Q 44 -200 40 -152 L 40 -166 Q 36 -182 0 -184 Q -36 -182 '
              f'-40 -166 Z" fill="{WHITE}" {THIN}/>'
              f'<path d="M -30 -178 Q 0 -194 30 -178 L 28 -168 Q 0 -180 -28 -168 Z" fill="{DGREY}" '
              f'stroke="{OUT}" stroke-width="3" stroke-linejoin="round"/>'
              f'<rect x="-44" y="-160" width="10" height="22" rx="5" fill="{RED}" stroke="{OUT}" stroke-width="3"/>'
              f'<rect x="34" y="-160" width="10" height="22" rx="5" fill="{RED}" stroke="{OUT}" stroke-width="3"/>')
    return person(suit, trousers=suit, shoes=OUT, torso_extra=harness, head_extra_front=helmet, hands=DGREY,
                  skin="#E8B07E")


def waves(y, x0, x1, amplitude, length):
    d = [f"M {x0} {y}"]
    x = x0
    up = True
    while x < x1:
        nx = min(x + length, x1)
        d.append(f"Q {n((x + nx) / 2)} {n(y - amplitude if up else y + amplitude)} {n(nx)} {y}")
        x, up = nx, not up
    return " ".join(d)


def boat():
    # No wheels: the boat rides its own patch of water, so it still looks right when a stage lifts it up.
    v = Vehicle("Boat", 5, "boat")
    hull_d = ("M 40 146 L 430 146 L 488 116 Q 476 196 412 238 Q 392 250 366 250 L 72 250 Q 46 250 38 228 "
              "L 28 166 Q 26 146 40 146 Z")
    v.fields["BodyOutline"] = [[40, 154], [430, 154], [476, 132], [462, 192], [408, 232], [366, 242], [74, 242],
                               [46, 226], [36, 166]]
    v.part("Body", "body.svg", 10,
           body_gradient("boat-body", 116, 250) + f'<path d="{hull_d}" fill="url(#boat-body)" {STROKE}/>',
           Role="Body", Puzzle=PUZZLE)
    cabin = (f'<path d="M 206 148 L 206 88 Q 206 76 218 76 L 322 76 Q 334 76 340 86 L 370 148 Z" fill="#F7F9FC" '
             f'{STROKE}/>'
             f'<path d="M 196 80 Q 196 64 212 64 L 330 64 Q 344 64 348 78 L 350 84 L 196 84 Z" fill="{RED}" '
             f'{STROKE}/>')
    v.part("Cabin", "cabin.svg", 12, cabin, Puzzle=PUZZLE)
    ring = (f'<circle cx="168" cy="112" r="21" fill="none" stroke="{OUT}" stroke-width="20"/>'
            f'<circle cx="168" cy="112" r="21" fill="none" stroke="#FFFFFF" stroke-width="12"/>'
            f'<circle cx="168" cy="112" r="21" fill="none" stroke="{RED}" stroke-width="12" '
            f'stroke-dasharray="16.5 16.5" transform="rotate(-30 168 112)"/>'
            f'<path d="M 168 84 L 168 91" stroke="{OUT}" stroke-width="4" stroke-linecap="round"/>')
    v.part("Lifebuoy", "lifebuoy.svg", 16, ring, Separable=True, Puzzle=PUZZLE)
    motor = (f'<rect x="14" y="186" width="22" height="78" rx="6" fill="{GREY}" {STROKE}/>'
             f'<path d="M 8 268 L 40 268 L 36 278 L 12 278 Z" fill="{DGREY}" stroke="{OUT}" stroke-width="4" '
             f'stroke-linejoin="round"/>'
             f'<rect x="-4" y="128" width="54" height="66" rx="16" fill="{DGREY}" {STROKE}/>'
             f'<rect x="6" y="140" width="34" height="10" rx="5" fill="{RED}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Motor", "motor.svg", 14, motor, Puzzle=PUZZLE)
    water = (shadow(250, 500, "boat-shadow", y=262) +
             f'<path d="{waves(250, 10, 490, 7, 40)} L 490 262 Q 490 278 474 278 L 26 278 Q 10 278 10 262 Z" '
             f'fill="{SKY}" opacity="0.9"/>'
             f'<path d="{waves(250, 10, 490, 7, 40)}" fill="none" stroke="{BLUE}" stroke-width="5" '
             f'stroke-linecap="round"/>')
    v.part("Shadow", "shadow.svg", 1, water)
    stripe = "M 33 196 L 456 196 L 441 214 L 36 214 Z"
    v.part("Stripe", "stripe.svg", 11, f'<path d="{stripe}" fill="{RED}" stroke="{OUT}" stroke-width="4" '
                                       f'stroke-linejoin="round"/>')
    posts = "".join(f'<line x1="{x}" y1="146" x2="{x}" y2="122" stroke="{OUT}" stroke-width="5" '
                    f'stroke-linecap="round"/>' for x in (56, 98, 140, 388, 420))
    railing = (posts +
               f'<path d="M 56 122 L 190 122 M 380 122 L 424 122 L 440 132" fill="none" stroke="{OUT}" '
               f'stroke-width="9" stroke-linecap="round" stroke-linejoin="round"/>'
               f'<path d="M 56 122 L 190 122 M 380 122 L 424 122 L 440 132" fill="none" stroke="{LGREY}" '
               f'stroke-width="4" stroke-linecap="round" stroke-linejoin="round"/>')
    v.part("Railing", "railing.svg", 9, railing)
    lights = (f'<rect x="300" y="48" width="26" height="18" rx="6" fill="{YELLOW}" {THIN}/>'
              f'<circle cx="84" cy="174" r="8" fill="{LGREY}" stroke="{OUT}" stroke-width="3.5"/>'
              f'<circle cx="466" cy="146" r="6" fill="{GREEN}" stroke="{OUT}" stroke-width="3"/>')
    v.part("Lights", "lights.svg", 15, lights)
    flag = (f'<line x1="232" y1="66" x2="232" y2="14" stroke="{OUT}" stroke-width="6" stroke-linecap="round"/>'
            f'<rect x="232" y="14" width="54" height="36" rx="3" fill="{RED}" {THIN}/>'
            f'<path d="M 236 18 L 248 18 L 282 46 L 270 46 Z" fill="#FFFFFF"/>'
            f'<rect x="232" y="14" width="54" height="36" rx="3" fill="none" {THIN}/>')
    v.part("Flag", "flag.svg", 8, flag, HideTillGame=True)
    wake = (f'<path d="{waves(258, 20, 480, 6, 30)}" fill="none" stroke="#FFFFFF" stroke-width="7" '
            f'stroke-linecap="round" opacity="0.9"/>')
    v.part("Wake", "wake.svg", 40, wake)
    v.window("window_front.svg", 13,
             glass_gradient("boat-g0", 0, 90, 0, 132) +
             f'<path d="M 292 90 L 320 90 Q 328 90 332 98 L 348 132 L 292 132 Z" fill="url(#boat-g0)" '
             f'stroke="{OUT}" stroke-width="5" stroke-linejoin="round"/>'
             '<path d="M 300 96 L 312 96 L 302 120 Z" fill="#FFFFFF" opacity="0.55"/>')
    v.window("window_side.svg", 13,
             glass_gradient("boat-g1", 0, 90, 0, 132) +
             f'<rect x="220" y="90" width="60" height="42" rx="8" fill="url(#boat-g1)" stroke="{OUT}" '
             f'stroke-width="5"/>' + shine(228, 96, 10, 28, 4))
    v.files["driver.svg"] = diver()
    v.fields.update({
        "FuelInlet": [84, 174],
        "SparkleAt": [260, 180],
        "StickerPlaces": [[160, 174], [270, 174], [380, 174]],
        "Driver": {"Profession": "Diver", "Svg": "driver.svg", "Seat": [260, 110]},
        "Animation": None,
    })
    return v


def diver():
    suit = "#264653"
    tank = (f'<rect x="-40" y="-128" width="16" height="62" rx="8" fill="{YELLOW}" {THIN}/>'
            f'<rect x="24" y="-128" width="16" height="62" rx="8" fill="{YELLOW}" {THIN}/>')
    trims = (f'<path d="M -30 -100 L 30 -100" stroke="{TEAL}" stroke-width="7"/>'
             f'<path d="M 0 -124 L 0 -56" stroke="{OUT}" stroke-width="3"/>'
             f'<circle cx="0" cy="-116" r="4" fill="{LGREY}" stroke="{OUT}" stroke-width="2"/>')
    mask = (f'<path d="M -37 -166 Q -36 -198 0 -198 Q 36 -198 37 -166 Q 20 -176 0 -176 Q -20 -176 -37 -166 Z" '
            f'fill="{suit}" {THIN}/>'
            f'<rect x="-28" y="-194" width="56" height="22" rx="10" fill="{SKY}" stroke="{OUT}" stroke-width="4"/>'
            f'<rect x="-20" y="-190" width="10" height="8" rx="4" fill="#FFFFFF" opacity="0.7"/>'
            f'<path d="M 34 -178 L 46 -178 L 46 -208" fill="none" stroke="{OUT}" stroke-width="11" '
            f'stroke-linecap="round" stroke-linejoin="round"/>'
            f'<path d="M 34 -178 L 46 -178 L 46 -208" fill="none" stroke="{ORANGE}" stroke-width="5" '
            f'stroke-linecap="round" stroke-linejoin="round"/>')
    figure = person(suit, trousers=suit, shoes=YELLOW, torso_extra=trims, head_extra_front=mask, skin="#C68E62")
    fins = (f'<path d="M -6 -12 L -6 0 L -52 0 Q -58 -8 -48 -14 Z" fill="{YELLOW}" {THIN}/>'
            f'<path d="M 6 -12 L 6 0 L 52 0 Q 58 -8 48 -14 Z" fill="{YELLOW}" {THIN}/>')
    # The air tank shows behind the shoulders; fins replace the shoes.
    figure = tank + figure
    cut = figure.index('<path d="M -34 -2')
    end = figure.index('<path d="M -32 -56')
    return figure[:cut] + fins + figure[end:]


BUILDERS = {"Ambulance": ambulance, "Police": police, "FireTruck": firetruck, "Helicopter": helicopter, "Boat": boat}


def main(argv):
    names = argv[1:] or list(BUILDERS)
    for name in names:
        vehicle = BUILDERS[name]()
        vehicle.write()
        print(f"{name}: {len(vehicle.files)} pictures")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
