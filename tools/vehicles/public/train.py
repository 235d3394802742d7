import os
import sys
from lib import *
import people

NAME = "Train"
F = os.path.join(REPO, "assets/Vehicles", NAME)
HUB_Y = 215
HUBS = (320, 215, 110)


def build():
    parts = {}
    parts["shadow.svg"] = (shadow(250, 257, 226, 13), "")
    body_d = ("M54,50 L166,50 Q178,50 178,62 L178,98 L396,98 Q418,98 418,120 L418,176 Q418,190 404,190 "
              "L54,190 Q40,190 40,176 L40,64 Q40,50 54,50 Z")
    body = (f'<path d="{body_d}" fill="url(#bodyg)"/>'
            '<path d="M178,100 L178,188" stroke-width="4" fill="none"/>'
            '<path d="M190,112 Q300,106 404,112" stroke="#FFFFFF" stroke-width="6" stroke-opacity="0.9" fill="none"/>')
    parts["body.svg"] = (g(body), lingrad("bodyg", "#FFFFFF", "#F1F4F8"))
    parts["roof.svg"] = (g('<path d="M28,54 Q28,34 48,32 L172,32 Q192,34 192,54 Z" fill="#E63946"/>'), "")
    frame = ('<rect x="40" y="184" width="392" height="22" rx="8" fill="#E63946"/>'
             '<rect x="18" y="186" width="24" height="18" rx="5" fill="#8D99AE" stroke-width="5"/>'
             '<rect x="232" y="98" width="12" height="92" fill="#E63946" stroke-width="4"/>'
             '<rect x="332" y="98" width="12" height="92" fill="#E63946" stroke-width="4"/>'
             '<circle cx="62" cy="162" r="8" fill="#D9DEE8" stroke-width="4"/>')
    parts["frame.svg"] = (g(frame), "")
    parts["chimney.svg"] = (g('<path d="M376,100 L380,58 L366,44 L418,44 L404,58 L408,100 Z" fill="url(#chg)"/>'
                              '<rect x="360" y="34" width="64" height="14" rx="6" fill="#E63946"/>'),
                            lingrad("chg", "#5C6285", "#4A4E69", 0, 0, 1, 0))
    parts["dome.svg"] = (g('<path d="M258,100 Q258,68 284,68 Q310,68 310,100 Z" fill="url(#dmg)"/>'
                           '<circle cx="284" cy="64" r="7" fill="#FFD166"/>'),
                         radgrad("dmg", "#FFF1C4", "#FFD166"))
    fc = ('<circle cx="426" cy="144" r="50" fill="url(#fcg)"/>'
          '<circle cx="426" cy="144" r="40" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-opacity="0.7"/>')
    eyes = ""
    for ex in (408, 444):
        eyes += (f'<ellipse cx="{ex}" cy="132" rx="11" ry="13" fill="#FFFFFF" stroke-width="4"/>'
                 f'<circle cx="{ex + 3}" cy="134" r="6" fill="{OUT}" stroke="none"/>'
                 f'<circle cx="{ex + 5}" cy="131" r="2" fill="#FFFFFF" stroke="none"/>')
    mouth = ('<path d="M404,158 Q426,182 448,158 Z" fill="#E63946" stroke-width="4"/>'
             '<circle cx="396" cy="156" r="7" fill="#F15BB5" fill-opacity="0.4" stroke="none"/>'
             '<circle cx="456" cy="156" r="7" fill="#F15BB5" fill-opacity="0.4" stroke="none"/>'
             '<path d="M398,112 Q408,106 418,112" fill="none" stroke-width="4"/>'
             '<path d="M434,112 Q444,106 454,112" fill="none" stroke-width="4"/>')
    parts["face.svg"] = (g(fc + eyes + mouth), radgrad("fcg", "#FFFFFF", "#D9DEE8", 0.45, 0.4, 0.6))
    parts["cowcatcher.svg"] = (g('<path d="M404,200 L458,200 L480,244 L404,244 Z" fill="#E63946"/>'
                                 + "".join(f'<path d="M{x},204 L{x + 10},240" stroke-width="4" fill="none"/>'
                                           for x in (420, 438, 456))), "")
    parts["lamp.svg"] = (g('<rect x="412" y="80" width="28" height="20" rx="6" fill="#4A4E69"/>'
                           '<circle cx="434" cy="90" r="7" fill="#FFD166" stroke-width="3"/>'), "")
    steam = ('<circle cx="394" cy="20" r="13" fill="#FFFFFF"/>'
             '<circle cx="368" cy="8" r="17" fill="#FFFFFF"/>'
             '<circle cx="334" cy="0" r="21" fill="#FFFFFF"/>'
             '<circle cx="300" cy="-4" r="15" fill="#FFFFFF"/>')
    parts["steam.svg"] = (g(steam, 5, 'fill-opacity="0.95"'), "")
    parts["window0.svg"] = pane("M76,66 L136,66 Q152,66 152,82 L152,106 Q152,122 136,122 L76,122 Q60,122 60,106 L60,82 Q60,66 76,66 Z", "w0")
    hubs = {}
    for i, hx in enumerate(HUBS):
        fn = f"wheel{i}.svg"
        parts[fn] = vehicle_wheel(hx, HUB_Y, rim="#E63946")
        hubs[fn] = (hx, HUB_Y)
    add_interior(parts, "frame.svg")
    emit(F, parts, hubs)
    content, defs = people.train_conductor()
    write_svg(os.path.join(F, "driver.svg"), content, defs, people.BOX)

    plist = [wheel_part(f"Wheel{i}", f"wheel{i}.svg", (hx, HUB_Y)) for i, hx in enumerate(HUBS)] + [
        {"Name": "Chimney", "Svg": "chimney.svg", "Order": 9, "Separable": True, "Puzzle": PZ},
        {"Name": "Face", "Svg": "face.svg", "Order": 16, "Puzzle": PZ},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Roof", "Svg": "roof.svg", "Order": 12},
        {"Name": "Frame", "Svg": "frame.svg", "Order": 11},
        {"Name": "Dome", "Svg": "dome.svg", "Order": 9},
        {"Name": "Cowcatcher", "Svg": "cowcatcher.svg", "Order": 15},
        {"Name": "Lamp", "Svg": "lamp.svg", "Order": 17},
        {"Name": "Steam", "Svg": "steam.svg", "Order": 8, "HideTillGame": True},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
    ]
    outline = [[42, 40], [180, 40], [180, 98], [380, 98], [400, 96], [440, 96], [466, 112], [476, 144], [466, 180], [440, 192], [42, 192]]
    return base_template(NAME, 13, "train", plist, outline, fuel=(62, 162), sparkle=(240, 140),
                         stickers=[(106, 154), (208, 150), (288, 150)], windows=["window0.svg"],
                         profession="Train conductor", seat=(106, 122))


if __name__ == "__main__":
    finish(NAME, F, build(), sys.argv)
