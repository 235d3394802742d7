import os
import sys, math
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *

F = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + '/assets/Vehicles/Crane'
Y, O, C = PAL['yellow'], PAL['orange'], PAL['cream']
WHEELS = [(412, 215), (200, 215), (106, 215)]   # front first: the hint aims at it

# shadow
d, s = shadow(262, 258, 235, 16, 'crane_shadow')
write_part(F, 'shadow.svg', s, d)

# body: the long carrier deck and the turret housing, drawn light for the tint
def arch(cx):
    hw = math.sqrt(51 ** 2 - 3 ** 2)
    return f'<path d="M {cx - hw:.1f} 212 A 51 51 0 0 1 {cx + hw:.1f} 212 Z" fill="{PAL["dgrey"]}" {S()}/>'
body = [f'<path d="M 28 164 Q 28 150 42 150 H 372 V 212 H 28 Z" fill="url(#crane_body)" {S()}/>',
        # turret housing
        f'<path d="M 112 150 L 122 116 Q 125 108 134 108 H 250 Q 262 108 266 120 L 276 150 Z" fill="url(#crane_body)" {S()}/>',
        f'<path d="M 140 122 H 180 M 140 132 H 180" stroke="{PAL["grey"]}" stroke-width="5" stroke-linecap="round"/>',
        arch(106) + arch(200) if False else '',
        ]
# the two rear arches overlap, so draw them as one well
hw = math.sqrt(49 ** 2 - 3 ** 2)
body.append(f'<path d="M {106 - hw:.1f} 212 A 49 49 0 0 1 153 201.1 A 49 49 0 0 1 {200 + hw:.1f} 212 Z" fill="{PAL["dgrey"]}" {S()}/>')
body.append(f'<path d="M {412 - hw:.1f} 212 A 49 49 0 0 1 {412 + hw:.1f} 212 Z" fill="{PAL["dgrey"]}" {S()}/>')
write_part(F, 'body.svg', '\n'.join(body), lin('crane_body', '#FFFFFF', '#F1ECE1'))

# stripes: yellow band with hazard marks, the crane's own colour
stripes = [f'<rect x="256" y="160" width="106" height="16" rx="4" fill="{Y}" {S(4)}/>',
           f'<path d="M 32 160 H 52 V 204 H 32 Z" fill="{Y}" {S(4)}/>']
for y in (174, 188, 202):
    stripes.append(f'<path d="M 33 {y} L 51 {y - 10}" stroke="{OUT}" stroke-width="5" stroke-linecap="round"/>')
write_part(F, 'stripes.svg', '\n'.join(stripes))

# fuel tank between the arches
tank = [f'<rect x="262" y="182" width="86" height="26" rx="13" fill="url(#crane_tank)" {S()}/>',
        f'<path d="M 286 184 V 206 M 322 184 V 206" stroke="{PAL["grey"]}" stroke-width="4"/>',
        f'<rect x="332" y="175" width="12" height="9" rx="2" fill="{PAL["dgrey"]}" {S(4)}/>']
write_part(F, 'tank.svg', '\n'.join(tank), lin('crane_tank', '#FFFFFF', PAL['lgrey']))

# cabin in front
cab = f'<path d="M 366 206 V 106 Q 366 90 382 90 H 428 Q 444 90 450 104 L 468 152 V 206 Z" fill="url(#crane_cab)" {S()}/>' \
      f'<path d="M 376 196 H 446" stroke="{darken(O, 0.2)}" stroke-width="4" stroke-linecap="round"/>' \
      f'<rect x="380" y="166" width="16" height="6" rx="3" fill="{PAL["dgrey"]}"/>'
write_part(F, 'cabin.svg', cab, lin('crane_cab', lighten(O, 0.35), O))

# the side window of the cabin
win = f'<path d="M 380 108 Q 380 103 385 103 H 426 Q 434 103 437 110 L 450 146 Q 451 150 446 150 H 385 Q 380 150 380 145 Z" fill="url(#crane_glass)" {S()}/>' \
      f'<path d="M 392 140 L 412 112 M 404 142 L 420 120" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>'
write_part(F, 'window0.svg', win, glass_defs('crane_glass'))

# boom: two telescopic sections, a ram and the sheave at the tip
P, T = (150, 124), (494, 14)
ang = math.degrees(math.atan2(T[1] - P[1], T[0] - P[0]))
L = math.hypot(T[0] - P[0], T[1] - P[1])
ram_at = (P[0] + 0.42 * (T[0] - P[0]), P[1] + 0.42 * (T[1] - P[1]))
boom = [pipe(f'M 244 146 L {ram_at[0]:.1f} {ram_at[1] + 10:.1f}', 12, PAL['lgrey']),
        f'<rect x="250" y="136" width="12" height="12" rx="3" fill="{PAL["dgrey"]}" {S(4)}/>',
        f'<g transform="translate({P[0]} {P[1]}) rotate({ang:.2f})">',
        f'<rect x="{L * 0.5:.1f}" y="-13" width="{L * 0.5 + 4:.1f}" height="26" rx="8" fill="url(#crane_boom2)" {S()}/>',
        f'<rect x="-22" y="-20" width="{L * 0.58:.1f}" height="40" rx="12" fill="url(#crane_boom)" {S()}/>']
for i in range(4):
    x = L * 0.58 - 84 + i * 15
    boom.append(f'<path d="M {x:.1f} 15 L {x + 12:.1f} -15" stroke="{OUT}" stroke-width="6" stroke-linecap="round"/>')
boom.append(f'<path d="M 10 -8 H {L * 0.4:.1f}" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.6"/>')
boom.append(f'<circle cx="0" cy="0" r="10" fill="{PAL["lgrey"]}" {S(5)}/>')
boom.append(f'<circle cx="{L:.1f}" cy="0" r="13" fill="{PAL["lgrey"]}" {S(5)}/><circle cx="{L:.1f}" cy="0" r="4" fill="{OUT}"/>')
boom.append('</g>')
write_part(F, 'boom.svg', '\n'.join(boom),
           lin('crane_boom', lighten(Y, 0.4), Y) + lin('crane_boom2', lighten(Y, 0.55), lighten(Y, 0.15)))

# hook: cable, a red block and the hook itself; shown only when the crane drives off
hk = [f'<path d="M {T[0] - 4} {T[1] + 10} V 70 M {T[0] + 4} {T[1] + 10} V 70" stroke="{OUT}" stroke-width="3"/>',
      f'<rect x="{T[0] - 14}" y="68" width="28" height="26" rx="6" fill="{PAL["red"]}" {S()}/>',
      f'<path d="M {T[0] - 8} 76 L {T[0] + 8} 86" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.7"/>',
      pipe(f'M {T[0]} 96 V 106 A 10 10 0 1 1 {T[0] - 12} 112', 5, PAL['grey'], 4)]
write_part(F, 'hook.svg', '\n'.join(hk))

# lights: headlight, rear light, bumper, roof beacon
bd, bs = beacon(412, 90, 'crane_beacon')
lights = [f'<rect x="444" y="184" width="32" height="22" rx="6" fill="{PAL["grey"]}" {S()}/>',
          f'<circle cx="460" cy="166" r="10" fill="{Y}" {S(5)}/><circle cx="457" cy="163" r="3.5" fill="#FFFFFF"/>',
          f'<rect x="20" y="172" width="12" height="20" rx="4" fill="{PAL["red"]}" {S(5)}/>',
          bs]
write_part(F, 'lights.svg', '\n'.join(lights), bd)

for i, (x, y) in enumerate(WHEELS):
    write_wheel(F, f'wheel{i}.svg', x, y, Y, f'crane_rim{i}')

# driver
dd, ds = person(dict(skin='#F1C27D', hair='#6B3E26', shirt=PAL['blue'], pants='#3A5A8C', hat='hardhat',
                     hat_color=Y, vest=O, boots='#5A4632',
                     right_hand=(44, -88),
                     held=f'<rect x="38" y="-112" width="16" height="26" rx="4" fill="{PAL["dgrey"]}" {S(4)}/>'
                          f'<line x1="50" y1="-112" x2="50" y2="-128" stroke="{OUT}" stroke-width="4" stroke-linecap="round"/>'
                          f'<circle cx="46" cy="-104" r="3" fill="{PAL["green"]}"/>'))
write_driver(F, ds, dd)

puz = {"Size": 1, "OnDragSize": 0.75}
tpl = {
    "Name": "Crane", "CarType": "WorkTechnics", "Id": 6,
    "Origin": [262, 260], "OriginalScale": 1.0,
    "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
    "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
    "Idle": "Sounds/Motors/truck_idle", "Startup": "Sounds/Motors/truck_startup",
    "Parts": [
        {"Name": "Wheel0", "Svg": "wheel0.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[0]), "Puzzle": puz},
        {"Name": "Wheel1", "Svg": "wheel1.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[1]), "Puzzle": puz},
        {"Name": "Wheel2", "Svg": "wheel2.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[2]), "Puzzle": puz},
        {"Name": "Cabin", "Svg": "cabin.svg", "Order": 16, "Puzzle": puz},
        {"Name": "Boom", "Svg": "boom.svg", "Order": 20, "Separable": True, "Puzzle": puz},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Stripes", "Svg": "stripes.svg", "Order": 12},
        {"Name": "Tank", "Svg": "tank.svg", "Order": 13},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 22},
        {"Name": "Hook", "Svg": "hook.svg", "Order": 19, "HideTillGame": True},
    ],
    "BodyOutline": [[26, 152], [112, 150], [124, 108], [262, 108], [276, 150], [366, 150], [366, 92],
                    [440, 92], [468, 152], [476, 186], [476, 206], [26, 208]],
    "FoamPositions": [[250, 170]], "PaintPositions": [[250, 170]],
    "FuelInlet": [338, 178], "SparkleAt": [250, 160],
    "StickerPlaces": [[238, 134], [410, 178], [304, 195]],
    "WindowPlaces": [{"Svg": "window0.svg", "Order": 17}],
    "Driver": {"Profession": "Crane operator", "Svg": "driver.svg", "Seat": [412, 148]},
    "Animation": None,
}
if '--no-template' not in sys.argv:
    write_template(F, tpl)
