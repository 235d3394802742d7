import os
import sys, math
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import *

F = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + '/assets/Vehicles/Excavator'
Y, O = PAL['yellow'], PAL['orange']
WHEELS = [(289, 205), (91, 205)]   # front idler first: the hint aims at it

d, s = shadow(268, 258, 236, 16, 'exc_shadow')
write_part(F, 'shadow.svg', s, d)

# track: the belt around both wheels, with rollers and treads
track = [f'<path d="M 91 150 H 289 A 55 55 0 0 1 289 260 H 91 A 55 55 0 0 1 91 150 Z" fill="{PAL["tyre"]}" {S()}/>',
         f'<path d="M 91 155 H 289 A 50 50 0 0 1 289 255 H 91 A 50 50 0 0 1 91 155 Z" fill="none" stroke="{PAL["dgrey"]}" stroke-width="7" stroke-dasharray="9 8"/>',
         f'<rect x="100" y="176" width="180" height="58" rx="16" fill="url(#exc_frame)" {S()}/>']
for x in (142, 190, 238):
    track.append(f'<circle cx="{x}" cy="216" r="12" fill="{PAL["dgrey"]}" {S(4)}/><circle cx="{x}" cy="216" r="4" fill="{PAL["lgrey"]}"/>')
track.append(f'<path d="M 118 190 H 262" stroke="#FFFFFF" stroke-width="4" stroke-linecap="round" opacity="0.5"/>')
write_part(F, 'track.svg', '\n'.join(track), lin('exc_frame', PAL['lgrey'], PAL['grey']))

# body: the house with its round counterweight, on the turntable
body = [f'<rect x="118" y="140" width="146" height="18" rx="4" fill="{PAL["dgrey"]}" {S()}/>',
        f'<path d="M 52 150 Q 26 150 26 124 V 118 Q 26 92 52 92 H 280 Q 294 92 294 106 V 150 Z" fill="url(#exc_body)" {S()}/>']
for x in (96, 112, 128, 144):
    body.append(f'<path d="M {x} 102 V 116" stroke="{PAL["grey"]}" stroke-width="5" stroke-linecap="round"/>')
body.append(f'<circle cx="176" cy="104" r="7" fill="{PAL["lgrey"]}" {S(4)}/>')
write_part(F, 'body.svg', '\n'.join(body), lin('exc_body', '#FFFFFF', '#F1ECE1'))

# stripe: the machine's yellow along the house and hazard marks on the counterweight
st = [f'<path d="M 28 126 H 292 V 140 H 28 Z" fill="{Y}" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>']
for x in (40, 58, 76):
    st.append(f'<path d="M {x} 139 L {x + 10} 127" stroke="{OUT}" stroke-width="5" stroke-linecap="round"/>')
write_part(F, 'stripe.svg', '\n'.join(st))

# exhaust pipe on the engine cover
ex = [pipe('M 70 92 V 66', 10, PAL['grey']), f'<rect x="58" y="60" width="24" height="9" rx="3" fill="{PAL["dgrey"]}" {S(4)}/>']
write_part(F, 'exhaust.svg', '\n'.join(ex))

# boom and arm with their rams, behind the cabin
bm = [pipe('M 300 146 L 318 72', 10, PAL['lgrey']),
      pipe('M 262 120 Q 318 20 398 36', 32, Y),
      pipe('M 390 16 L 462 166', 24, Y),
      f'<path d="M 276 92 Q 318 28 380 30" fill="none" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.55"/>',
      f'<circle cx="398" cy="36" r="9" fill="{PAL["lgrey"]}" {S(5)}/>',
      f'<circle cx="318" cy="72" r="6" fill="{PAL["dgrey"]}"/>']
write_part(F, 'boom.svg', '\n'.join(bm))

# bucket with teeth
bk = [f'<path d="M 426 236 L 432 254 L 442 236 M 446 236 L 452 254 L 462 236 M 466 236 L 472 254 L 482 236" fill="{PAL["lgrey"]}" {S(5)}/>',
      f'<path d="M 446 156 Q 502 148 504 200 Q 505 232 480 240 L 426 240 Q 446 214 446 156 Z" fill="url(#exc_bucket)" {S()}/>',
      f'<path d="M 436 236 Q 452 212 452 170" fill="none" stroke="{PAL["dgrey"]}" stroke-width="5" stroke-linecap="round"/>',
      f'<circle cx="462" cy="166" r="9" fill="{PAL["lgrey"]}" {S(5)}/>']
write_part(F, 'bucket.svg', '\n'.join(bk), lin('exc_bucket', PAL['lgrey'], PAL['grey']))

cab = f'<path d="M 188 150 V 54 Q 188 40 202 40 H 262 Q 278 40 281 56 L 294 150 Z" fill="url(#exc_cab)" {S()}/>' \
      f'<rect x="200" y="128" width="18" height="6" rx="3" fill="{PAL["dgrey"]}"/>'
write_part(F, 'cabin.svg', cab, lin('exc_cab', lighten(Y, 0.4), Y))

win = f'<path d="M 206 52 H 258 Q 266 52 267 60 L 276 112 Q 277 118 271 118 H 206 Q 200 118 200 112 V 58 Q 200 52 206 52 Z" fill="url(#exc_glass)" {S()}/>' \
      f'<path d="M 214 100 L 240 62 M 228 104 L 250 74" stroke="#FFFFFF" stroke-width="5" stroke-linecap="round" opacity="0.7"/>'
write_part(F, 'window0.svg', win, glass_defs('exc_glass'))

lights = [f'<circle cx="292" cy="98" r="9" fill="{Y}" {S(5)}/><circle cx="290" cy="95" r="3" fill="#FFFFFF"/>',
          f'<rect x="20" y="104" width="10" height="16" rx="3" fill="{PAL["red"]}" {S(5)}/>']
write_part(F, 'lights.svg', '\n'.join(lights))

bd, bs = beacon(232, 40, 'exc_beacon')
write_part(F, 'beacon.svg', bs, bd)

for i, (x, y) in enumerate(WHEELS):
    write_wheel(F, f'wheel{i}.svg', x, y, Y, f'exc_rim{i}')

shovel = (f'<path d="M 50 -96 L 50 -26" stroke="{OUT}" stroke-width="12" stroke-linecap="round"/>'
          f'<path d="M 50 -96 L 50 -26" stroke="{PAL["rust"]}" stroke-width="6" stroke-linecap="round"/>'
          f'<path d="M 40 -30 H 60 V -8 Q 50 4 40 -8 Z" fill="{PAL["lgrey"]}" {S(5)}/>'
          f'<path d="M 42 -100 H 58" stroke="{OUT}" stroke-width="6" stroke-linecap="round"/>')
dd, ds = person(dict(skin='#C68642', hair='#2B2D42', shirt=PAL['teal'], pants=PAL['grey'], hat='hardhat',
                     hat_color=O, vest=Y, boots='#5A4632', right_hand=(48, -70), held=shovel, ponytail=True))
write_driver(F, ds, dd)

puz = {"Size": 1, "OnDragSize": 0.75}
tpl = {
    "Name": "Excavator", "CarType": "WorkTechnics", "Id": 7,
    "Origin": [266, 260], "OriginalScale": 1.0,
    "CarWashStageScale": 2, "CarRepairStageScale": 2, "PuzzleGameStageScale": 1,
    "InterchangeableWheels": True, "FullSpriteAnimation": False, "PauseAnimation": True, "AnimationDelay": 0.0,
    "Idle": "Sounds/Motors/truck_idle", "Startup": "Sounds/Motors/truck_startup",
    "Parts": [
        {"Name": "Wheel0", "Svg": "wheel0.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[0]), "Puzzle": puz},
        {"Name": "Wheel1", "Svg": "wheel1.svg", "Order": 30, "Role": "Wheel", "Pivot": list(WHEELS[1]), "Puzzle": puz},
        {"Name": "Cabin", "Svg": "cabin.svg", "Order": 16, "Puzzle": puz},
        {"Name": "Bucket", "Svg": "bucket.svg", "Order": 15, "Separable": True, "Puzzle": puz},
        {"Name": "Boom", "Svg": "boom.svg", "Order": 14, "Puzzle": puz},
        {"Name": "Shadow", "Svg": "shadow.svg", "Order": 1},
        {"Name": "Track", "Svg": "track.svg", "Order": 24},
        {"Name": "Body", "Svg": "body.svg", "Order": 10, "Role": "Body"},
        {"Name": "Stripe", "Svg": "stripe.svg", "Order": 11},
        {"Name": "Exhaust", "Svg": "exhaust.svg", "Order": 9},
        {"Name": "Lights", "Svg": "lights.svg", "Order": 18},
        {"Name": "Beacon", "Svg": "beacon.svg", "Order": 19, "HideTillGame": True},
    ],
    "BodyOutline": [[26, 118], [40, 94], [188, 92], [190, 42], [276, 42], [294, 110], [296, 150], [330, 156], [344, 184], [36, 184], [40, 150]],
    "FoamPositions": [[200, 150]], "PaintPositions": [[200, 150]],
    "FuelInlet": [176, 104], "SparkleAt": [200, 140],
    "StickerPlaces": [[122, 110], [240, 136]],
    "WindowPlaces": [{"Svg": "window0.svg", "Order": 17}],
    "Driver": {"Profession": "Excavator driver", "Svg": "driver.svg", "Seat": [234, 104]},
    "Animation": None,
}
if '--no-template' not in sys.argv:
    write_template(F, tpl)
