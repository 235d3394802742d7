import os
import sys, math
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *

F = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + '/assets/Vehicles/Tractor'
R, Y = PAL['red'], PAL['yellow']
REAR, FRONT = (132, 185), (402, 215)
WHEELS = [FRONT, REAR]   # front first: the hint aims at it

d, s = shadow(272, 258, 222, 16, 'trac_shadow')
write_part(F, 'shadow.svg', s, d)

t, td = big_tyre(*REAR, 'trac_tyre')
write_part(F, 'rear_tyre.svg', t, td)

# body: hood and chassis, light for the tint, with the front wheel well
hw = math.sqrt(49 ** 2 - 15 ** 2)
body = [f'<path d="M 112 204 V 150 H 206 V 126 Q 206 116 218 116 H 450 Q 474 116 474 140 V 190 Q 474 204 460 204 Z" fill="url(#trac_body)" {S()}/>',
        f'<path d="M {FRONT[0] - hw:.1f} 204 A 49 49 0 0 1 {FRONT[0] + hw:.1f} 204 Z" fill="{PAL["dgrey"]}" {S()}/>']
for y in (128, 140, 152):
    body.append(f'<path d="M 456 {y} H 468" stroke="{PAL["dgrey"]}" stroke-width="5" stroke-linecap="round"/>')
body.append(f'<circle cx="238" cy="178" r="7" fill="{PAL["lgrey"]}" {S(4)}/>')
write_part(F, 'body.svg', '\n'.join(body), lin('trac_body', '#FFFFFF', '#F1ECE1'))

st = f'<path d="M 210 140 H 450 V 154 H 210 Z" fill="{R}" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
write_part(F, 'stripe.svg', st)

ex = [pipe('M 318 116 V 58', 11, PAL['grey']), f'<rect x="305" y="50" width="26" height="9" rx="3" fill="{PAL["dgrey"]}" {S(4)}/>',
      f'<path d="M 318 110 V 84" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="0.6"/>']
write_part(F, 'exhaust.svg', '\n'.join(ex))

cab = [f'<path d="M 98 152 L 104 40 Q 105 32 114 32 H 224 Q 233 32 234 40 L 242 152 Z" fill="url(#trac_cab)" {S()}/>',
       f'<rect x="86" y="18" width="164" height="18" rx="8" fill="{darken(R, 0.1)}" {S()}/>',
       f'<path d="M 100 25 H 236" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="0.5"/>']
write_part(F, 'cabin.svg', '\n'.join(cab), lin('trac_cab', lighten(R, 0.3), R))

win = f'<path d="M 120 46 H 216 Q 222 46 222 52 L 227 118 H 114 L 116 52 Q 116 46 122 46 Z" fill="url(#trac_glass)" {S()}/>' \
      f'<path d="M 136 104 L 166 58 M 152 108 L 178 70" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>'
write_part(F, 'window0.svg', win, glass_defs('trac_glass'))

# the red mudguard over the big rear tyre
cx, cy = REAR
fender = f'<path d="M {cx - 86} {cy + 2} A 86 86 0 0 1 {cx + 86} {cy + 2} H {cx + 72} A 72 72 0 0 0 {cx - 72} {cy + 2} Z" fill="url(#trac_fender)" {S()}/>' \
         f'<path d="M {cx - 70} {cy - 40} A 80 80 0 0 1 {cx - 10} {cy - 78}" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.5"/>'
write_part(F, 'fender.svg', fender, lin('trac_fender', lighten(R, 0.25), R))

lights = [f'<circle cx="462" cy="172" r="10" fill="{Y}" {S(5)}/><circle cx="459" cy="169" r="3.5" fill="#FFFFFF"/>',
          f'<rect x="468" y="182" width="22" height="26" rx="6" fill="{PAL["grey"]}" {S()}/>']
write_part(F, 'lights.svg', '\n'.join(lights))

bd, bs = beacon(168, 18, 'trac_beacon')
write_part(F, 'beacon.svg', bs, bd)

for i, (x, y) in enumerate(WHEELS):
    write_wheel(F, f'wheel{i}.svg', x, y, Y, f'trac_rim{i}')

dd, ds = person(dict(skin='#F8D1B0', hair='#D9A441', shirt=R, checks='#FFFFFF', pants=PAL['blue'],
                     overalls=PAL['blue'], hat='straw', hat_color=Y, boots='#6B4A2E',
                     right_hand=(48, -128)))
write_driver(F, ds, dd)

puz = {"Size": 1, "OnDragSize": 0.75}
tpl = {
    "Name": "Tractor", "CarType": "WorkTechnics", "Id": 8,
    "Origin": [272, 260], "OriginalScale": 1.0,
    "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
    "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
    "Idle": "Sounds/Motors/truck_idle", "Startup": "Sounds/Motors/truck_startup",
    "Parts": [
        {"Name": "Wheel0", "Svg": "wheel0.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[0]), "Puzzle": puz},
        {"Name": "Wheel1", "Svg": "wheel1.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[1]), "Puzzle": puz},
        {"Name": "RearTyre", "Svg": "rear_tyre.svg", "Order": 26, "Puzzle": puz},
        {"Name": "Cabin", "Svg": "cabin.svg", "Order": 14, "Puzzle": puz},
        {"Name": "Fender", "Svg": "fender.svg", "Order": 28, "Separable": True, "Puzzle": puz},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Stripe", "Svg": "stripe.svg", "Order": 11},
        {"Name": "Exhaust", "Svg": "exhaust.svg", "Order": 9},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 18},
        {"Name": "Beacon", "Svg": "beacon.svg", "Order": 19, "HideTillGame": True},
    ],
    "BodyOutline": [[46, 186], [58, 142], [98, 106], [104, 34], [236, 34], [240, 116], [450, 116], [474, 134], [488, 184], [488, 206], [222, 206], [218, 186], [204, 186], [194, 149], [168, 122], [132, 113], [96, 122], [70, 149], [60, 186]],
    "FoamPositions": [[270, 160]], "PaintPositions": [[270, 160]],
    "FuelInlet": [238, 178], "SparkleAt": [270, 150],
    "StickerPlaces": [[290, 182], [400, 132]],
    "WindowPlaces": [{"Svg": "window0.svg", "Order": 15}],
    "Driver": {"Profession": "Tractor Driver", "Svg": "driver.svg", "Seat": [170, 104]},
    "Animation": None,
}
if '--no-template' not in sys.argv:
    write_template(F, tpl)
