import os
import sys
from lib import *

NAME = "Tram"
F = os.path.join(REPO, "assets/Vehicles", NAME)
HUB_Y = 215
FRONT, REAR = 384, 106
PANTO_BASE = (310, 64)


def arm(x0, y0, x1, y1):
    return (f'<path d="M{x0},{y0} L{x1},{y1}" stroke="{OUT}" stroke-width="12" fill="none"/>'
            f'<path d="M{x0},{y0} L{x1},{y1}" stroke="#FFD166" stroke-width="5" fill="none"/>')


def build():
    parts = {}
    parts["shadow.svg"] = (shadow(240, 257, 230, 13), "")
    body_d = "M52,70 L418,70 Q466,70 468,122 L470,190 Q470,205 455,205 L25,205 Q10,205 10,190 L10,112 Q12,70 52,70 Z"
    parts["body.svg"] = (g(f'<path d="{body_d}" fill="url(#bodyg)"/>'), lingrad("bodyg", "#FFFFFF", "#FFF4E2"))
    livery = (
        '<path d="M52,70 L418,70 Q446,70 458,86 L20,86 Q30,70 52,70 Z" fill="#E63946" stroke-width="5"/>'
        '<rect x="10" y="160" width="460" height="9" fill="#FFD166" stroke-width="4"/>'
        '<path d="M10,169 L470,169 L470,190 Q470,205 455,205 L25,205 Q10,205 10,190 Z" fill="url(#skirtg)"/>'
        '<rect x="226" y="74" width="28" height="129" fill="#4A4E69" stroke-width="5"/>'
        + "".join(f'<path d="M{x},80 L{x},197" stroke="#8D99AE" stroke-width="3" fill="none"/>' for x in (233, 240, 247))
        + '<rect x="378" y="56" width="76" height="16" rx="6" fill="#FFD166" stroke-width="4"/>'
          '<rect x="0" y="184" width="16" height="14" rx="5" fill="#8D99AE" stroke-width="5"/>'
          '<rect x="464" y="184" width="16" height="14" rx="5" fill="#8D99AE" stroke-width="5"/>'
          '<rect x="8" y="140" width="10" height="18" rx="4" fill="#E63946" stroke-width="4"/>'
          '<circle cx="40" cy="156" r="7" fill="#D9DEE8" stroke-width="4"/>')
    parts["livery.svg"] = (g(livery), lingrad("skirtg", "#EE5D69", "#D62F3D"))
    parts["roofbox.svg"] = (g('<rect x="256" y="56" width="108" height="20" rx="8" fill="#8D99AE"/>'
                              '<circle cx="296" cy="64" r="5" fill="#4A4E69" stroke-width="3"/>'), "")
    panto = (arm(296, 64, 348, 36) + arm(348, 36, 310, 10)
             + '<rect x="274" y="4" width="72" height="10" rx="5" fill="#4A4E69" stroke-width="5"/>'
               '<circle cx="348" cy="36" r="6" fill="#4A4E69" stroke-width="4"/>')
    parts["pantograph.svg"] = (g(panto, 5), "")
    door = ('<rect x="160" y="88" width="56" height="112" rx="6" fill="#D9DEE8"/>'
            '<rect x="167" y="96" width="18" height="94" rx="4" fill="url(#dg)" stroke-width="4"/>'
            '<rect x="191" y="96" width="18" height="94" rx="4" fill="url(#dg)" stroke-width="4"/>'
            '<path d="M188,90 L188,198" stroke-width="4" fill="none"/>')
    parts["bogies.svg"] = (g("".join(f'<rect x="{hx - 60}" y="192" width="120" height="30" rx="10" fill="#4A4E69"/>'
                                     f'<rect x="{hx - 66}" y="200" width="14" height="14" rx="4" fill="#8D99AE" stroke-width="4"/>'
                                     f'<rect x="{hx + 52}" y="200" width="14" height="14" rx="4" fill="#8D99AE" stroke-width="4"/>'
                                     for hx in (REAR, FRONT))), "")
    parts["door.svg"] = (g(door), glass("dg"))
    parts["lights.svg"] = (g('<circle cx="452" cy="184" r="11" fill="url(#hl)"/>'
                             '<circle cx="462" cy="158" r="6" fill="#F4A261" stroke-width="4"/>'),
                           radgrad("hl", "#FFFFFF", "#FFD166"))
    parts["passengers.svg"] = (passengers([(57, 114, "#F6C9A5", "#2B2D42", "#118AB2"),
                                           (126, 114, "#C68A62", "#F4A261", "#FFD166"),
                                           (310, 114, "#F2C29B", "#B5651D", "#9B5DE5")], top=148), "")
    panes = [((24, 96), "M34,88 L82,88 Q92,88 92,98 L92,138 Q92,148 82,148 L34,148 Q22,148 22,136 L24,104 Q26,88 34,88 Z"),
             ((102, 150), None), ((264, 356), None),
             ((382, 462), "M390,88 L428,88 Q458,88 462,120 L464,148 L390,148 Q382,148 382,140 L382,96 Q382,88 390,88 Z")]
    for i, ((x0, x1), d) in enumerate(panes):
        if d is None:
            d = (f"M{x0 + 10},88 L{x1 - 10},88 Q{x1},88 {x1},98 L{x1},138 Q{x1},148 {x1 - 10},148 "
                 f"L{x0 + 10},148 Q{x0},148 {x0},138 L{x0},98 Q{x0},88 {x0 + 10},88 Z")
        parts[f"window{i}.svg"] = pane(d, f"w{i}")
    for name, hx in (("wheel_front.svg", FRONT), ("wheel_rear.svg", REAR)):
        parts[name] = vehicle_wheel(hx, HUB_Y, rim="#FFD166")
    hubs = {"wheel_front.svg": (FRONT, HUB_Y), "wheel_rear.svg": (REAR, HUB_Y)}
    add_interior(parts, "livery.svg")
    emit(F, parts, hubs)

    plist = [
        wheel_part("Wheel0", "wheel_front.svg", (FRONT, HUB_Y), order=7),
        wheel_part("Wheel1", "wheel_rear.svg", (REAR, HUB_Y), order=7),
        {"Name": "Pantograph", "Svg": "pantograph.svg", "Order": 8, "Separable": True, "Puzzle": PZ},
        {"Name": "Door", "Svg": "door.svg", "Order": 14, "Puzzle": PZ},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 15, "Puzzle": PZ},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Livery", "Svg": "livery.svg", "Order": 11},
        {"Name": "RoofBox", "Svg": "roofbox.svg", "Order": 9},
        {"Name": "Bogies", "Svg": "bogies.svg", "Order": 6},
        {"Name": "Passengers", "Svg": "passengers.svg", "Order": 12, "HideTillGame": True},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
    ]
    windows = [f"window{i}.svg" for i in range(4)]

    # The stand-in draws the whole tram: the body with every fixed detail flattened into one picture,
    # plus the wheels and the pantograph so that they can move on their own.
    flat = [(p["Order"], p["Svg"]) for p in plist
            if p.get("Role") != "Wheel" and p["Name"] not in ("Shadow", "Pantograph", "Bogies")]
    flat += [(13, w) for w in windows]
    flat.sort(key=lambda t: t[0])
    content = "".join(parts[s][0] for _, s in flat)
    defs = "".join(parts[s][1] for _, s in flat)
    write_svg(os.path.join(F, "anim_body.svg"), content, defs)
    for src, dst in (("wheel_front.svg", "anim_wheel_front.svg"), ("wheel_rear.svg", "anim_wheel_rear.svg"),
                     ("pantograph.svg", "anim_pantograph.svg"), ("bogies.svg", "anim_bogies.svg")):
        with open(os.path.join(F, src), encoding="utf-8") as fi, open(os.path.join(F, dst), "w", encoding="utf-8") as fo:
            fo.write(fi.read())
    sway_pivot = [240, 205]
    animation = {
        "Parts": [
            {"Name": "Bogies", "Svg": "anim_bogies.svg", "Order": 6},
            {"Name": "Pantograph", "Svg": "anim_pantograph.svg", "Order": 8, "Pivot": list(PANTO_BASE)},
            {"Name": "Body", "Svg": "anim_body.svg", "Order": 10, "Pivot": sway_pivot},
            {"Name": "Wheel0", "Svg": "anim_wheel_front.svg", "Order": 7, "Pivot": [FRONT, HUB_Y]},
            {"Name": "Wheel1", "Svg": "anim_wheel_rear.svg", "Order": 7, "Pivot": [REAR, HUB_Y]},
        ],
        "Animations": {
            "idle": [
                {"Part": "Body", "Property": "rotation", "From": -1.0, "To": 1.0, "Duration": 1.2, "PingPong": True},
                {"Part": "Body", "Property": "y", "From": 0, "To": 3, "Duration": 0.35, "PingPong": True},
                {"Part": "Pantograph", "Property": "y", "From": 0, "To": 3, "Duration": 0.35, "PingPong": True},
                {"Part": "Pantograph", "Property": "scaleY", "From": 1.0, "To": 0.9, "Duration": 0.7, "PingPong": True},
                {"Part": "Wheel0", "Property": "rotation", "From": 0, "To": -360, "Duration": 1.0},
                {"Part": "Wheel1", "Property": "rotation", "From": 0, "To": -360, "Duration": 1.0},
            ]
        },
    }
    outline = [[14, 104], [30, 78], [56, 72], [418, 72], [456, 90], [466, 122], [468, 200], [12, 200]]
    t = base_template(NAME, 15, "tram", plist, outline, fuel=(40, 156), sparkle=(240, 130),
                      stickers=[(300, 186), (170, 186) , (60, 186)], windows=windows,
                      profession="Trolleybus driver", seat=(420, 148))
    # The tram carries no driver: it is not in the drivers minigame.
    del t["Driver"]
    t["FullSpriteAnimation"] = True
    t["Animation"] = animation
    return t


if __name__ == "__main__":
    finish(NAME, F, build(), sys.argv)
