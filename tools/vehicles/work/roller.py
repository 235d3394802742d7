import os
import sys, math
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *

F = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + '/assets/Vehicles/AsphaltRoller'
O, Y = PAL['orange'], PAL['yellow']
DRUM = (384, 195)
REAR = (112, 215)
WHEELS = [REAR]

d, s = shadow(250, 258, 222, 16, 'roll_shadow')
write_part(F, 'shadow.svg', s, d)

# the big smooth front drum; its face is plain, so it needs no spin to look right
cx, cy = DRUM
drum = [f'<circle cx="{cx}" cy="{cy}" r="62" fill="url(#roll_drum)" {S()}/>',
        f'<circle cx="{cx}" cy="{cy}" r="50" fill="none" stroke="{PAL["grey"]}" stroke-width="4"/>',
        f'<path d="M {cx - 44} {cy - 30} A 54 54 0 0 1 {cx - 6} {cy - 54}" fill="none" stroke="#FFFFFF" stroke-width="6" stroke-linecap="round" opacity="0.7"/>']
write_part(F, 'drum.svg', '\n'.join(drum), lin('roll_drum', '#F4F6FA', PAL['grey']))

# yoke: the orange frame that holds the drum, with its hub plate
yoke = [f'<path d="M {cx - 80} {cy + 2} A 80 80 0 0 1 {cx + 80} {cy + 2} H {cx + 66} A 66 66 0 0 0 {cx - 66} {cy + 2} Z" fill="url(#roll_yoke)" {S()}/>',
        f'<path d="M {cx - 30} {cy - 70} H {cx + 30} L {cx + 16} {cy} H {cx - 16} Z" fill="url(#roll_yoke)" {S()}/>',
        f'<circle cx="{cx}" cy="{cy}" r="22" fill="{PAL["lgrey"]}" {S(5)}/>']
for i in range(6):
    a = math.radians(i * 60)
    yoke.append(f'<circle cx="{cx + 13 * math.cos(a):.1f}" cy="{cy + 13 * math.sin(a):.1f}" r="3.5" fill="{OUT}"/>')
yoke.append(f'<circle cx="{cx}" cy="{cy}" r="6" fill="{PAL["dgrey"]}"/>')
yoke.append(f'<path d="M {cx - 62} {cy - 38} A 74 74 0 0 1 {cx - 20} {cy - 70}" fill="none" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.5"/>')
write_part(F, 'yoke.svg', '\n'.join(yoke), lin('roll_yoke', lighten(O, 0.35), O))

# body: the engine housing and the joint to the yoke, drawn light for the tint
hw = math.sqrt(49 ** 2 - 13 ** 2)
body = [f'<path d="M 288 128 H 330 V 176 H 288 Z" fill="{PAL["dgrey"]}" {S()}/>',
        f'<path d="M 34 202 V 140 Q 34 116 58 116 H 282 Q 304 116 304 138 V 202 Z" fill="url(#roll_body)" {S()}/>',
        f'<path d="M {REAR[0] - hw:.1f} 202 A 49 49 0 0 1 {REAR[0] + hw:.1f} 202 Z" fill="{PAL["dgrey"]}" {S()}/>']
for x in (186, 200, 214, 228):
    body.append(f'<path d="M {x} 126 V 142" stroke="{PAL["grey"]}" stroke-width="5" stroke-linecap="round"/>')
body.append(f'<circle cx="270" cy="182" r="7" fill="{PAL["lgrey"]}" {S(4)}/>')
write_part(F, 'body.svg', '\n'.join(body), lin('roll_body', '#FFFFFF', '#F1ECE1'))

st = [f'<path d="M 36 150 H 302 V 164 H 36 Z" fill="{Y}" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>']
for x in (44, 60, 76):
    st.append(f'<path d="M {x} 163 L {x + 10} 151" stroke="{OUT}" stroke-width="5" stroke-linecap="round"/>')
write_part(F, 'stripe.svg', '\n'.join(st))

ex = [pipe('M 62 116 V 82', 10, PAL['grey']), f'<rect x="50" y="76" width="24" height="9" rx="3" fill="{PAL["dgrey"]}" {S(4)}/>']
write_part(F, 'exhaust.svg', '\n'.join(ex))

cab = [f'<path d="M 132 118 L 138 38 Q 139 30 148 30 H 246 Q 255 30 256 38 L 266 118 Z" fill="url(#roll_cab)" {S()}/>',
       f'<rect x="124" y="16" width="150" height="18" rx="8" fill="{darken(O, 0.12)}" {S()}/>',
       f'<path d="M 136 23 H 262" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="0.5"/>']
write_part(F, 'cabin.svg', '\n'.join(cab), lin('roll_cab', lighten(O, 0.3), O))

win = f'<path d="M 154 44 H 240 Q 246 44 246 50 L 252 104 H 148 L 148 50 Q 148 44 154 44 Z" fill="url(#roll_glass)" {S()}/>' \
      f'<path d="M 166 92 L 194 54 M 182 96 L 206 64" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>'
write_part(F, 'window0.svg', win, glass_defs('roll_glass'))

lights = [f'<circle cx="{cx + 70}" cy="{cy - 26}" r="9" fill="{Y}" {S(5)}/><circle cx="{cx + 67}" cy="{cy - 29}" r="3" fill="#FFFFFF"/>',
          f'<rect x="26" y="124" width="12" height="20" rx="4" fill="{PAL["red"]}" {S(5)}/>']
write_part(F, 'lights.svg', '\n'.join(lights))

bd, bs = beacon(200, 16, 'roll_beacon')
write_part(F, 'beacon.svg', bs, bd)

write_wheel(F, 'wheel0.svg', REAR[0], REAR[1], Y, 'roll_rim0')

cone = (f'<rect x="28" y="-8" width="40" height="8" rx="3" fill="{PAL["orange"]}" {S(4)}/>'
        f'<path d="M 36 -8 L 45 -52 Q 48 -58 51 -52 L 60 -8 Z" fill="{PAL["orange"]}" {S(4)}/>'
        f'<path d="M 40 -26 L 56 -26 L 54 -36 L 42 -36 Z" fill="#FFFFFF" stroke="{OUT}" stroke-width="2"/>')
dd, ds = person(dict(skin='#E0A77A', hair='#6B3E26', shirt=O, pants=O, hat='hardhat', hat_color='#F4F6FA',
                     suit_stripes=Y, boots=PAL['dgrey'], right_hand=(47, -62), held=cone))
write_driver(F, ds, dd)

puz = {"Size": 1, "OnDragSize": 0.75}
tpl = {
    "Name": "AsphaltRoller", "CarType": "WorkTechnics", "Id": 10,
    "Origin": [250, 260], "OriginalScale": 1.0,
    "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
    "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
    "Idle": "Sounds/Motors/truck_idle", "Startup": "Sounds/Motors/truck_startup",
    "Parts": [
        {"Name": "Wheel0", "Svg": "wheel0.svg", "Order": 30, "Role": "Wheel", "Pivot": list(REAR), "Puzzle": puz},
        {"Name": "Drum", "Svg": "drum.svg", "Order": 24, "Separable": True, "Puzzle": puz},
        {"Name": "Cabin", "Svg": "cabin.svg", "Order": 14, "Puzzle": puz},
        {"Name": "Yoke", "Svg": "yoke.svg", "Order": 26, "Puzzle": puz},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Stripe", "Svg": "stripe.svg", "Order": 11},
        {"Name": "Exhaust", "Svg": "exhaust.svg", "Order": 9},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 28},
        {"Name": "Beacon", "Svg": "beacon.svg", "Order": 19, "HideTillGame": True},
    ],
    "BodyOutline": [[34, 140], [50, 118], [132, 116], [138, 32], [256, 32], [266, 116], [300, 118],
                    [330, 130], [356, 118], [412, 118], [448, 140], [464, 196], [446, 244], [384, 258],
                    [322, 244], [300, 204], [34, 204]],
    "FoamPositions": [[250, 160]], "PaintPositions": [[250, 160]],
    "FuelInlet": [270, 182], "SparkleAt": [240, 150],
    "StickerPlaces": [[210, 184], [92, 132]],
    "WindowPlaces": [{"Svg": "window0.svg", "Order": 15}],
    "Driver": {"Profession": "Road technician", "Svg": "driver.svg", "Seat": [200, 104]},
    "Animation": None,
}
if '--no-template' not in sys.argv:
    write_template(F, tpl)
