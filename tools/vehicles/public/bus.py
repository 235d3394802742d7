import os
import sys
from lib import *
import people

NAME = "Bus"
F = os.path.join(REPO, "assets/Vehicles", NAME)
HUB_Y = 215
FRONT, REAR = 380, 105


def build():
    parts = {}
    parts["shadow.svg"] = (shadow(240, 257, 222, 13), "")
    body_d = "M48,52 L420,52 Q460,52 460,92 L460,200 Q460,222 438,222 L42,222 Q20,222 20,200 L20,80 Q20,52 48,52 Z"
    parts["body.svg"] = (g(f'<path d="{body_d}" fill="url(#bodyg)"/>'
                           '<path d="M34,146 L446,146" stroke="#D9DEE8" stroke-width="4" fill="none"/>'),
                         lingrad("bodyg", "#FFFFFF", "#F1F4F8"))
    livery = (
        '<path d="M48,52 L420,52 Q446,52 454,64 L26,64 Q32,52 48,52 Z" fill="#FFD166" stroke-width="5"/>'
        '<rect x="20" y="174" width="440" height="9" fill="#F4A261" stroke-width="4"/>'
        '<path d="M20,183 L460,183 L460,200 Q460,222 438,222 L42,222 Q20,222 20,200 Z" fill="url(#skirtg)"/>'
        + well(REAR) + well(FRONT)
        + '<rect x="14" y="168" width="13" height="26" rx="5" fill="#E63946" stroke-width="4"/>'
        '<rect x="10" y="204" width="30" height="15" rx="6" fill="#8D99AE" stroke-width="5"/>'
        '<rect x="440" y="204" width="30" height="15" rx="6" fill="#8D99AE" stroke-width="5"/>'
        '<rect x="350" y="56" width="88" height="10" rx="4" fill="#F4A261" stroke-width="4"/>'
        '<circle cx="52" cy="162" r="8" fill="#D9DEE8" stroke-width="4"/>'
    )
    parts["livery.svg"] = (g(livery), lingrad("skirtg", "#FFDD85", "#FFC43D"))
    parts["roof.svg"] = (g('<rect x="140" y="32" width="170" height="26" rx="11" fill="url(#roofg)"/>'
                           + "".join(f'<path d="M{x},40 L{x},50" stroke-width="4" fill="none"/>' for x in range(170, 290, 20))),
                         lingrad("roofg", "#FFE3A0", "#FFD166"))
    door = ('<rect x="270" y="70" width="54" height="142" rx="6" fill="#D9DEE8"/>'
            '<rect x="277" y="78" width="17" height="120" rx="4" fill="url(#dg)" stroke-width="4"/>'
            '<rect x="300" y="78" width="17" height="120" rx="4" fill="url(#dg)" stroke-width="4"/>'
            '<path d="M297,72 L297,210" stroke-width="4" fill="none"/>')
    parts["door.svg"] = (g(door), glass("dg"))
    lights = ('<circle cx="446" cy="190" r="11" fill="url(#hl)"/>'
              '<rect x="449" y="160" width="9" height="12" rx="3" fill="#F4A261" stroke-width="4"/>'
              '<path d="M458,84 L474,90" stroke-width="5" fill="none"/>'
              '<rect x="468" y="86" width="11" height="32" rx="5" fill="#4A4E69" stroke-width="5"/>')
    parts["lights.svg"] = (g(lights), radgrad("hl", "#FFFFFF", "#FFD166"))
    pas = ""
    for x, skin, hair in ((69, "#F6C9A5", "#B5651D"), (149, "#C68A62", "#2B2D42"), (229, "#F2C29B", "#F4A261")):
        pas += g(f'<path d="M{x - 24},132 Q{x - 24},112 {x},112 Q{x + 24},112 {x + 24},132 Z" fill="#9B5DE5" stroke-width="4"/>'
                 f'<circle cx="{x}" cy="96" r="17" fill="{skin}" stroke-width="4"/>'
                 f'<path d="M{x - 16},92 Q{x},72 {x + 16},92 Q{x},84 {x - 16},92 Z" fill="{hair}" stroke-width="3"/>', 4)
        pas += f'<circle cx="{x - 6}" cy="97" r="2.4" fill="{OUT}"/><circle cx="{x + 6}" cy="97" r="2.4" fill="{OUT}"/>'
        pas += f'<path d="M{x - 6},104 Q{x},109 {x + 6},104" stroke="{OUT}" stroke-width="2.5" fill="none" stroke-linecap="round"/>'
    parts["passengers.svg"] = (pas, "")
    for i, (x0, x1) in enumerate(((34, 104), (114, 184), (194, 264))):
        parts[f"window{i}.svg"] = pane(f"M{x0 + 10},70 L{x1 - 10},70 Q{x1},70 {x1},80 L{x1},122 Q{x1},132 {x1 - 10},132 "
                                       f"L{x0 + 10},132 Q{x0},132 {x0},122 L{x0},80 Q{x0},70 {x0 + 10},70 Z", f"w{i}")
    parts["window3.svg"] = pane("M344,70 L428,70 Q452,70 455,96 L457,140 Q457,146 451,146 L344,146 Q336,146 336,138 L336,78 Q336,70 344,70 Z", "w3")
    for name, hx in (("wheel_front.svg", FRONT), ("wheel_rear.svg", REAR)):
        parts[name] = vehicle_wheel(hx, HUB_Y, rim="#FFD166")

    add_interior(parts, "livery.svg")
    emit(F, parts, {"wheel_front.svg": (FRONT, HUB_Y), "wheel_rear.svg": (REAR, HUB_Y)})
    content, defs = people.bus_driver()
    write_svg(os.path.join(F, "driver.svg"), content, defs, people.BOX)

    pz = {"Size": 1, "OnDragSize": 0.75}
    t = {
        "Name": NAME, "CarType": "PublicTransport", "Id": 11, "Origin": [240, 260], "OriginalScale": 1.0,
        "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
        "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
        "Idle": "Sounds/Motors/bus_idle", "Startup": "Sounds/Motors/bus_startup",
        "Parts": [
            {"Name": "Wheel0", "Svg": "wheel_front.svg", "Order": 20, "Role": "Wheel", "Pivot": [FRONT, HUB_Y], "Puzzle": pz},
            {"Name": "Wheel1", "Svg": "wheel_rear.svg", "Order": 20, "Role": "Wheel", "Pivot": [REAR, HUB_Y], "Puzzle": pz},
            {"Name": "Door", "Svg": "door.svg", "Order": 14, "Separable": True, "Puzzle": pz},
            {"Name": "Roof", "Svg": "roof.svg", "Order": 9, "Puzzle": pz},
            {"Name": "Lights", "Svg": "lights.svg", "Order": 15, "Puzzle": pz},
            {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
            {"Name": "Livery", "Svg": "livery.svg", "Order": 11},
            {"Name": "Passengers", "Svg": "passengers.svg", "Order": 12, "HideTillGame": True},
            {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
        ],
        "BodyOutline": [[24, 62], [44, 54], [424, 54], [452, 66], [458, 96], [458, 214], [22, 214]],
        "FoamPositions": [], "PaintPositions": [],
        "FuelInlet": [52, 162], "SparkleAt": [240, 136],
        "StickerPlaces": [[150, 154], [222, 154], [400, 164]],
        "WindowPlaces": [{"Svg": f"window{i}.svg", "Order": 13} for i in range(4)],
        "Driver": {"Profession": "Bus Driver", "Svg": "driver.svg", "Seat": [398, 146]},
        "Animation": None,
    }
    return t


if __name__ == "__main__":
    finish(NAME, F, build(), sys.argv)
