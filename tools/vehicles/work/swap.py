import os
import sys, json, os, subprocess
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lib import read_inner, SCRATCH, MAGICK
# render vehicles with belt wheel designs in place of their own wheels
rows = []
for name, design in [('Tractor', 'wheel05'), ('Harvester', 'wheel11'), ('Excavator', 'wheel02'), ('AsphaltRoller', 'wheel_holder'), ('Crane', 'wheel06')]:
    F = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + f'/assets/Vehicles/{name}'
    tpl = json.load(open(f'{F}/{name}.json'))
    wd = read_inner(os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..', '..') + f'/assets/Sprites/Wheels/{design}.svg')
    layers = sorted([(p['Order'], p) for p in tpl['Parts']] + [(w['Order'], w) for w in tpl['WindowPlaces']], key=lambda t: t[0])
    body = ''
    for _, p in layers:
        if p.get('Role') == 'Wheel':
            x, y = p['Pivot']
            body += f'<g transform="translate({x} {y})">{wd}</g>'
        else:
            body += read_inner(f'{F}/{p["Svg"]}')
    svg = f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="-20 -40 560 320" width="560" height="320"><rect x="-20" y="-40" width="560" height="320" fill="#EAF6FB"/>{body}</svg>'
    open(f'{SCRATCH}/swap_{name}.svg', 'w').write(svg)
    subprocess.run(['rsvg-convert', f'{SCRATCH}/swap_{name}.svg', '-o', f'{SCRATCH}/swap_{name}.png'], check=True)
    rows.append(f'{SCRATCH}/swap_{name}.png')
subprocess.run([MAGICK] + rows[:3] + ['+append', SCRATCH + '/swap_a.png'], check=True)
subprocess.run([MAGICK] + rows[3:] + ['+append', SCRATCH + '/swap_b.png'], check=True)
subprocess.run([MAGICK, SCRATCH + '/swap_a.png', SCRATCH + '/swap_b.png', '-append', SCRATCH + '/swap.png'], check=True)
