import os
import sys
from lib import *
import people

NAME = "Trolleybus"
F = os.path.join(REPO, "assets/Vehicles", NAME)
HUB_Y = 215
FRONT, REAR = 378, 108


def pole(x0, y0, x1, y1):
    return (f'<path d="M{x0},{y0} L{x1},{y1}" stroke="{OUT}" stroke-width="13" fill="none"/>'
            f'<path d="M{x0},{y0} L{x1},{y1}" stroke="#D9DEE8" stroke-width="6" fill="none"/>'
            f'<rect x="{x1 - 12}" y="{y1 - 6}" width="24" height="11" rx="5" fill="#4A4E69" stroke-width="4" '
            f'transform="rotate(17 {x1} {y1})"/>')


def build():
    parts = {}
    parts["shadow.svg"] = (shadow(240, 257, 222, 13), "")
    body_d = "M62,96 L396,96 Q450,96 458,142 L460,200 Q460,222 438,222 L42,222 Q20,222 20,200 L20,134 Q20,96 62,96 Z"
    parts["body.svg"] = (g(f'<path d="{body_d}" fill="url(#bodyg)"/>'), lingrad("bodyg", "#FFFFFF", "#F1F4F8"))
    livery = (
        '<path d="M62,96 L396,96 Q424,96 440,110 L36,110 Q46,96 62,96 Z" fill="#2A9D8F" stroke-width="5"/>'
        '<rect x="20" y="176" width="440" height="9" fill="#06D6A0" stroke-width="4"/>'
        '<path d="M20,185 L460,185 L460,200 Q460,222 438,222 L42,222 Q20,222 20,200 Z" fill="url(#skirtg)"/>'
        + well(REAR, r=50) + well(FRONT, r=50)
        + '<rect x="14" y="166" width="13" height="24" rx="5" fill="#E63946" stroke-width="4"/>'
          '<rect x="10" y="204" width="30" height="15" rx="6" fill="#8D99AE" stroke-width="5"/>'
          '<rect x="440" y="204" width="30" height="15" rx="6" fill="#8D99AE" stroke-width="5"/>'
          '<circle cx="40" cy="167" r="7" fill="#D9DEE8" stroke-width="4"/>')
    parts["livery.svg"] = (g(livery), lingrad("skirtg", "#3DB8A9", "#2A9D8F"))
    parts["roofbox.svg"] = (g('<rect x="236" y="78" width="130" height="24" rx="10" fill="url(#rbg)"/>'
                              '<circle cx="292" cy="84" r="7" fill="#4A4E69" stroke-width="4"/>'
                              '<circle cx="320" cy="84" r="7" fill="#4A4E69" stroke-width="4"/>'),
                            lingrad("rbg", "#6FD3C6", "#2A9D8F"))
    parts["poles.svg"] = (g(pole(292, 84, 66, 16) + pole(320, 84, 98, 8), 5), "")
    door = ('<rect x="200" y="110" width="56" height="102" rx="6" fill="#D9DEE8"/>'
            '<rect x="207" y="118" width="18" height="84" rx="4" fill="url(#dg)" stroke-width="4"/>'
            '<rect x="231" y="118" width="18" height="84" rx="4" fill="url(#dg)" stroke-width="4"/>'
            '<path d="M228,112 L228,210" stroke-width="4" fill="none"/>')
    parts["door.svg"] = (g(door), glass("dg"))
    parts["lights.svg"] = (g('<circle cx="445" cy="194" r="11" fill="url(#hl)"/>'
                             '<rect x="450" y="166" width="9" height="12" rx="3" fill="#F4A261" stroke-width="4"/>'
                             '<path d="M454,124 L472,130" stroke-width="5" fill="none"/>'
                             '<rect x="466" y="126" width="11" height="30" rx="5" fill="#4A4E69" stroke-width="5"/>'),
                           radgrad("hl", "#FFFFFF", "#FFD166"))
    parts["passengers.svg"] = (passengers([(72, 132, "#C68A62", "#2B2D42", "#F15BB5"),
                                           (152, 132, "#F6C9A5", "#F4A261", "#06D6A0"),
                                           (300, 132, "#F2C29B", "#6B3E26", "#FFD166")], top=158), "")
    for i, (x0, x1) in enumerate(((38, 106), (118, 186), (268, 334))):
        parts[f"window{i}.svg"] = pane(f"M{x0 + 10},112 L{x1 - 10},112 Q{x1},112 {x1},122 L{x1},148 Q{x1},158 {x1 - 10},158 "
                                       f"L{x0 + 10},158 Q{x0},158 {x0},148 L{x0},122 Q{x0},112 {x0 + 10},112 Z", f"w{i}")
    parts["window3.svg"] = pane("M354,112 L404,112 Q440,112 450,140 L454,160 L354,160 Q346,160 346,152 L346,120 Q346,112 354,112 Z", "w3")
    for name, hx in (("wheel_front.svg", FRONT), ("wheel_rear.svg", REAR)):
        parts[name] = vehicle_wheel(hx, HUB_Y, rim="#06D6A0")
    add_interior(parts, "livery.svg")
    emit(F, parts, {"wheel_front.svg": (FRONT, HUB_Y), "wheel_rear.svg": (REAR, HUB_Y)})
    content, defs = people.trolleybus_driver()
    write_svg(os.path.join(F, "driver.svg"), content, defs, people.BOX)

    plist = [
        wheel_part("Wheel0", "wheel_front.svg", (FRONT, HUB_Y)),
        wheel_part("Wheel1", "wheel_rear.svg", (REAR, HUB_Y)),
        {"Name": "Poles", "Svg": "poles.svg", "Order": 8, "Separable": True, "Puzzle": PZ},
        {"Name": "Door", "Svg": "door.svg", "Order": 14, "Puzzle": PZ},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 15, "Puzzle": PZ},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Livery", "Svg": "livery.svg", "Order": 11},
        {"Name": "RoofBox", "Svg": "roofbox.svg", "Order": 9},
        {"Name": "Passengers", "Svg": "passengers.svg", "Order": 12, "HideTillGame": True},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
    ]
    outline = [[24, 120], [40, 104], [64, 98], [396, 98], [436, 110], [456, 142], [458, 214], [22, 214]]
    return base_template(NAME, 14, "bus", plist, outline, fuel=(40, 167), sparkle=(240, 150),
                         stickers=[(172, 197), (290, 197), (300, 90)],
                         windows=[f"window{i}.svg" for i in range(4)],
                         profession="Trolleybus driver", seat=(396, 160))


if __name__ == "__main__":
    finish(NAME, F, build(), sys.argv)
