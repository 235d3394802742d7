import os
import sys
from lib import *
import people

NAME = "Taxi"
F = os.path.join(REPO, "assets/Vehicles", NAME)
HUB_Y = 215
FRONT, REAR = 368, 118


def checker_row(x0, x1, y, size, rows=2, c1="#2B2D42", c2="#FFD166"):
    out = ""
    n = int((x1 - x0) // size)
    for r in range(rows):
        for i in range(n):
            out += (f'<rect x="{x0 + i * size}" y="{y + r * size}" width="{size}" height="{size}" '
                    f'fill="{c1 if (i + r) % 2 else c2}" stroke="none"/>')
    return out, x0 + n * size


def build():
    parts = {}
    parts["shadow.svg"] = (shadow(242, 257, 214, 13), "")
    body_d = ("M42,128 Q48,116 72,114 L120,112 Q142,66 174,62 L290,62 Q312,62 328,78 L366,114 L426,120 "
              "Q456,124 458,150 L460,196 Q460,222 436,222 L50,222 Q26,222 26,198 L26,146 Q26,130 42,128 Z")
    body = (f'<path d="{body_d}" fill="url(#bodyg)"/>'
            + '<path d="M228,70 L228,206" stroke-width="4" fill="none"/>'
              '<path d="M346,104 Q352,150 340,206" stroke-width="4" fill="none"/>'
              '<path d="M136,118 Q132,160 150,206" stroke-width="4" fill="none"/>'
              '<rect x="196" y="126" width="20" height="7" rx="3.5" fill="#8D99AE" stroke-width="3"/>'
              '<rect x="312" y="126" width="20" height="7" rx="3.5" fill="#8D99AE" stroke-width="3"/>')
    parts["body.svg"] = (g(body), lingrad("bodyg", "#FFFFFF", "#FFF6E0"))
    rows, xend = checker_row(30, 432, 142, 10)
    parts["checker.svg"] = (g(f'<rect x="30" y="142" width="{xend - 30}" height="20" fill="#FFD166"/>'
                              + rows + f'<rect x="30" y="142" width="{xend - 30}" height="20" fill="none" stroke-width="4"/>'), "")
    trim = ('<path d="M26,160 L459,160 L460,196 Q460,222 436,222 L50,222 Q26,222 26,198 Z" fill="url(#skg)"/>'
            + well(REAR) + well(FRONT)
            + '<path d="M228,162 L228,206" stroke-width="4" fill="none"/>'
              '<path d="M344,162 Q344,190 340,206" stroke-width="4" fill="none"/>'
              '<path d="M140,162 Q142,190 150,206" stroke-width="4" fill="none"/>'
            '<rect x="14" y="192" width="34" height="22" rx="9" fill="#FFD166" stroke-width="5"/>'
            '<rect x="22" y="134" width="12" height="24" rx="5" fill="#E63946" stroke-width="4"/>'
            '<circle cx="86" cy="128" r="8" fill="#D9DEE8" stroke-width="4"/>'
            '<path d="M318,84 L332,78" stroke-width="5" fill="none"/>'
            '<rect x="326" y="70" width="20" height="14" rx="5" fill="#FFD166" stroke-width="4"/>')
    parts["trim.svg"] = (g(trim), lingrad("skg", "#FFDD85", "#FFC43D"))
    parts["bumper.svg"] = (g('<rect x="432" y="192" width="38" height="22" rx="9" fill="#FFD166"/>'
                             '<path d="M442,203 L462,203" stroke-width="4" fill="none"/>'), "")
    parts["lights.svg"] = (g('<ellipse cx="447" cy="138" rx="10" ry="13" fill="url(#hl)"/>'
                             '<rect x="444" y="170" width="13" height="9" rx="3" fill="#F4A261" stroke-width="4"/>'),
                           radgrad("hl", "#FFFFFF", "#FFD166"))
    rows2, xend2 = checker_row(196, 260, 46, 8, rows=1)
    sign = ('<path d="M194,62 L194,46 Q194,34 206,34 L254,34 Q266,34 266,46 L266,62 Z" fill="#FFD166"/>'
            + rows2.replace('x="196"', 'x="196"')
            + '<rect x="196" y="46" width="64" height="8" fill="none" stroke-width="3"/>'
              '<circle cx="230" cy="40" r="3" fill="#FFFFFF" stroke="none"/>')
    parts["roofsign.svg"] = (g(sign, 5), "")
    parts["window0.svg"] = pane("M142,114 L160,82 Q166,74 178,74 L220,74 L220,114 Z", "w0")
    parts["window1.svg"] = pane("M236,74 L288,74 Q300,74 308,82 L338,114 L236,114 Z", "w1")
    parts["passengers.svg"] = ("", "")
    for name, hx in (("wheel_front.svg", FRONT), ("wheel_rear.svg", REAR)):
        parts[name] = vehicle_wheel(hx, HUB_Y, rim="#FFD166")
    del parts["passengers.svg"]
    add_interior(parts, "trim.svg")
    emit(F, parts, {"wheel_front.svg": (FRONT, HUB_Y), "wheel_rear.svg": (REAR, HUB_Y)})
    content, defs = people.taxi_driver()
    write_svg(os.path.join(F, "driver.svg"), content, defs, people.BOX)

    plist = [
        wheel_part("Wheel0", "wheel_front.svg", (FRONT, HUB_Y)),
        wheel_part("Wheel1", "wheel_rear.svg", (REAR, HUB_Y)),
        {"Name": "Bumper", "Svg": "bumper.svg", "Order": 15, "Separable": True, "Puzzle": PZ},
        {"Name": "Checker", "Svg": "checker.svg", "Order": 12, "Puzzle": PZ},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 15, "Puzzle": PZ},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Trim", "Svg": "trim.svg", "Order": 11},
        {"Name": "RoofSign", "Svg": "roofsign.svg", "Order": 9, "HideTillGame": True},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
    ]
    outline = [[30, 134], [70, 118], [122, 114], [150, 72], [290, 64], [326, 80], [364, 116], [428, 122],
               [456, 150], [458, 214], [28, 214]]
    return base_template(NAME, 12, "car", plist, outline, fuel=(86, 128), sparkle=(240, 140),
                         stickers=[(190, 186), (284, 186), (404, 134)], windows=["window0.svg", "window1.svg"],
                         profession="Taxi driver", seat=(286, 116))


if __name__ == "__main__":
    finish(NAME, F, build(), sys.argv)
