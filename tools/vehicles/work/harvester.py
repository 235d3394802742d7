import os
import sys, math
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *

F = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + '/assets/Vehicles/Harvester'
G, Y, R = PAL['green'], PAL['yellow'], PAL['red']
GD = PAL['teal']
FRONT, REAR = (300, 185), (94, 215)
WHEELS = [FRONT, REAR]   # the big drive wheel first: the hint aims at it

d, s = shadow(270, 258, 232, 16, 'harv_shadow')
write_part(F, 'shadow.svg', s, d)

t, td = big_tyre(*FRONT, 'harv_tyre')
write_part(F, 'front_tyre.svg', t, td)

# body: the tall housing with the grain tank on top, drawn light for the tint
hw = math.sqrt(49 ** 2 - 13 ** 2)
body = [f'<path d="M 104 70 L 116 36 Q 118 30 126 30 H 238 Q 246 30 248 36 L 258 70 Z" fill="url(#harv_body)" {S()}/>',
        f'<path d="M 120 44 H 244" stroke="{PAL["grey"]}" stroke-width="4" stroke-linecap="round"/>',
        f'<path d="M 40 202 V 88 Q 40 68 60 68 H 318 Q 340 68 342 90 L 346 202 Z" fill="url(#harv_body)" {S()}/>',
        f'<path d="M {REAR[0] - hw:.1f} 202 A 49 49 0 0 1 {REAR[0] + hw:.1f} 202 Z" fill="{PAL["dgrey"]}" {S()}/>']
for x in (60, 74, 88, 102):
    body.append(f'<path d="M {x} 84 V 108" stroke="{PAL["grey"]}" stroke-width="5" stroke-linecap="round"/>')
body.append(f'<rect x="150" y="150" width="52" height="34" rx="6" fill="none" stroke="{PAL["grey"]}" stroke-width="4"/>')
body.append(f'<circle cx="214" cy="96" r="7" fill="{PAL["lgrey"]}" {S(4)}/>')
write_part(F, 'body.svg', '\n'.join(body), lin('harv_body', '#FFFFFF', '#F1ECE1'))

st = f'<path d="M 42 120 H 343 V 136 H 42 Z" fill="{G}" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>'
write_part(F, 'stripe.svg', st)

# feeder: carries the crop from the header up into the machine
feeder = f'<path d="M 322 100 L 372 98 L 414 184 L 406 232 L 372 232 L 326 160 Z" fill="url(#harv_feeder)" {S()}/>' \
         f'<path d="M 344 116 L 386 196" stroke="{darken(G, 0.35)}" stroke-width="4" stroke-linecap="round"/>'
write_part(F, 'feeder.svg', feeder, lin('harv_feeder', G, darken(G, 0.2)))

# header: the wide yellow trough that cuts the wheat
header = [f'<path d="M 378 172 H 462 Q 470 172 474 178 L 512 232 Q 516 244 502 244 H 382 Q 372 244 372 234 Z" fill="url(#harv_header)" {S()}/>',
          f'<path d="M 386 204 H 474" stroke="{darken(Y, 0.35)}" stroke-width="5" stroke-linecap="round"/>',
          f'<path d="M 396 222 L 402 214 L 408 222 L 414 214 L 420 222 L 426 214 L 432 222 L 438 214 L 444 222 L 450 214 L 456 222 L 462 214 L 468 222 L 474 214 L 480 222" fill="none" stroke="{darken(Y, 0.35)}" stroke-width="3" stroke-linejoin="round"/>']
write_part(F, 'header.svg', '\n'.join(header), lin('harv_header', lighten(Y, 0.4), Y))

# reel: the turning bats that push the wheat into the header
RC = (444, 136)
reel = [pipe(f'M 366 118 L {RC[0]} {RC[1]}', 8, PAL['grey'], 5),
        f'<circle cx="{RC[0]}" cy="{RC[1]}" r="38" fill="none" stroke="{OUT}" stroke-width="10"/>',
        f'<circle cx="{RC[0]}" cy="{RC[1]}" r="38" fill="none" stroke="{PAL["lgrey"]}" stroke-width="4"/>']
for i in range(6):
    a = math.radians(i * 60 + 15)
    x, y = RC[0] + 42 * math.cos(a), RC[1] + 42 * math.sin(a)
    reel.append(pipe(f'M {RC[0]} {RC[1]} L {x:.1f} {y:.1f}', 5, PAL['lgrey'], 4))
for i in range(6):
    a = math.radians(i * 60 + 15)
    x, y = RC[0] + 42 * math.cos(a), RC[1] + 42 * math.sin(a)
    reel.append(f'<g transform="translate({x:.1f} {y:.1f}) rotate({i * 60 + 105})"><rect x="-15" y="-6" width="30" height="12" rx="5" fill="{R}" {S(5)}/></g>')
reel.append(f'<circle cx="{RC[0]}" cy="{RC[1]}" r="10" fill="{R}" {S(5)}/><circle cx="{RC[0]}" cy="{RC[1]}" r="3.5" fill="{OUT}"/>')
write_part(F, 'reel.svg', '\n'.join(reel))

# unloading pipe folded along the top
auger = [pipe('M 180 46 L 40 40', 13, G), pipe('M 40 40 L 34 62', 11, G),
         f'<path d="M 100 42 L 52 40" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="0.5"/>']
write_part(F, 'auger.svg', '\n'.join(auger))

cab = [f'<path d="M 266 100 V 30 Q 266 18 278 18 H 354 Q 366 18 368 30 L 378 100 Z" fill="url(#harv_cab)" {S()}/>',
       f'<rect x="258" y="8" width="126" height="16" rx="7" fill="{darken(G, 0.1)}" {S()}/>']
write_part(F, 'cabin.svg', '\n'.join(cab), lin('harv_cab', lighten(G, 0.3), G))

win = f'<path d="M 282 32 H 350 Q 356 32 357 38 L 364 88 H 280 L 278 38 Q 278 32 284 32 Z" fill="url(#harv_glass)" {S()}/>' \
      f'<path d="M 294 78 L 318 42 M 308 82 L 330 52" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>'
write_part(F, 'window0.svg', win, glass_defs('harv_glass'))

lights = [f'<circle cx="372" cy="86" r="8" fill="{Y}" {S(5)}/><circle cx="370" cy="84" r="3" fill="#FFFFFF"/>',
          f'<rect x="32" y="150" width="12" height="20" rx="4" fill="{R}" {S(5)}/>']
write_part(F, 'lights.svg', '\n'.join(lights))

bd, bs = beacon(320, 8, 'harv_beacon')
write_part(F, 'beacon.svg', bs, bd)

for i, (x, y) in enumerate(WHEELS):
    write_wheel(F, f'wheel{i}.svg', x, y, Y, f'harv_rim{i}')

wheat = ''.join(f'<path d="M 48 -70 Q {50 + dx} -96 {52 + 2 * dx} -122" fill="none" stroke="{darken(Y, 0.3)}" stroke-width="3" stroke-linecap="round"/>'
                for dx in (-6, 0, 6))
for dx in (-6, 0, 6):
    x = 52 + 2 * dx
    for k in range(3):
        wheat += f'<ellipse cx="{x}" cy="{-124 - k * 8}" rx="4" ry="6" fill="{Y}" stroke="{OUT}" stroke-width="2"/>'
dd, ds = person(dict(skin='#8D5524', hair='#2B2D42', shirt=Y, pants=G, overalls=G, hat='cap', hat_color=G,
                     boots='#5A4632', right_hand=(48, -72), held=wheat, ponytail=True))
write_driver(F, ds, dd)

puz = {"Size": 1, "OnDragSize": 0.75}
tpl = {
    "Name": "Harvester", "CarType": "WorkTechnics", "Id": 9,
    "Origin": [270, 260], "OriginalScale": 1.0,
    "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
    "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
    "Idle": "Sounds/Motors/truck_idle", "Startup": "Sounds/Motors/truck_startup",
    "Parts": [
        {"Name": "Wheel0", "Svg": "wheel0.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[0]), "Puzzle": puz},
        {"Name": "Wheel1", "Svg": "wheel1.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[1]), "Puzzle": puz},
        {"Name": "FrontTyre", "Svg": "front_tyre.svg", "Order": 26, "Puzzle": puz},
        {"Name": "Cabin", "Svg": "cabin.svg", "Order": 14, "Puzzle": puz},
        {"Name": "Reel", "Svg": "reel.svg", "Order": 22, "Separable": True, "Puzzle": puz},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Stripe", "Svg": "stripe.svg", "Order": 11},
        {"Name": "Feeder", "Svg": "feeder.svg", "Order": 9},
        {"Name": "Header", "Svg": "header.svg", "Order": 20},
        {"Name": "Auger", "Svg": "auger.svg", "Order": 8},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 18},
        {"Name": "Beacon", "Svg": "beacon.svg", "Order": 19, "HideTillGame": True},
    ],
    "BodyOutline": [[40, 88], [56, 68], [106, 68], [118, 30], [246, 30], [258, 68], [266, 68], [268, 18], [366, 18], [376, 98], [414, 180], [470, 180], [510, 230], [506, 242], [380, 242], [380, 171], [355, 130], [300, 107], [245, 130], [223, 171], [223, 204], [40, 204]],
    "FoamPositions": [[200, 140]], "PaintPositions": [[200, 140]],
    "FuelInlet": [214, 96], "SparkleAt": [220, 130],
    "StickerPlaces": [[150, 96], [176, 167]],
    "WindowPlaces": [{"Svg": "window0.svg", "Order": 15}],
    "Driver": {"Profession": "Combine driver", "Svg": "driver.svg", "Seat": [320, 84]},
    "Animation": None,
}
if '--no-template' not in sys.argv:
    write_template(F, tpl)
