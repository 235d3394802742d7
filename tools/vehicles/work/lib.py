import os
import json, math, os, subprocess, re, tempfile

# Scratch files (fitting pictures, previews): tools/vehicles/generate.sh hands one folder to every script.
SCRATCH = os.environ.get('LW_VEHICLE_SCRATCH') or tempfile.mkdtemp(prefix='lw-vehicles-')
os.makedirs(SCRATCH, exist_ok=True)
MAGICK = '/usr/bin/convert' if os.path.exists('/usr/bin/convert') else 'convert'

OUT = '#2B2D42'
PAL = dict(outline=OUT, white='#FFFFFF', red='#E63946', cream='#FFF8E7', orange='#F4A261',
           lgrey='#D9DEE8', yellow='#FFD166', grey='#8D99AE', green='#06D6A0', dgrey='#4A4E69',
           teal='#2A9D8F', tyre='#33334D', blue='#118AB2', sky='#8ECAE6', purple='#9B5DE5',
           pink='#F15BB5', rust='#B5651D')

def S(w=6):
    return f'stroke="{OUT}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'

def lin(gid, c1, c2, x1=0, y1=0, x2=0, y2=1):
    return (f'<linearGradient id="{gid}" x1="{x1}" y1="{y1}" x2="{x2}" y2="{y2}">'
            f'<stop offset="0" stop-color="{c1}"/><stop offset="1" stop-color="{c2}"/></linearGradient>')

def rad(gid, c1, c2, o1=1, o2=1):
    return (f'<radialGradient id="{gid}" cx="0.5" cy="0.5" r="0.5">'
            f'<stop offset="0" stop-color="{c1}" stop-opacity="{o1}"/>'
            f'<stop offset="1" stop-color="{c2}" stop-opacity="{o2}"/></radialGradient>')

def pipe(d, width, color, outline=6):
    """A thick outlined stroke: the outline colour underneath, the fill colour on top."""
    return (f'<path d="{d}" fill="none" stroke="{OUT}" stroke-width="{width + 2 * outline}" '
            f'stroke-linejoin="round" stroke-linecap="round"/>'
            f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{width}" '
            f'stroke-linejoin="round" stroke-linecap="round"/>')

def wheel(cx, cy, rim, gid, bolts=5):
    """Standard wheel: 90 across including the outline, hub and bolts that show the spin."""
    s = [f'<circle cx="{cx}" cy="{cy}" r="42" fill="{PAL["tyre"]}" {S()}/>',
         f'<circle cx="{cx}" cy="{cy}" r="34" fill="none" stroke="{PAL["dgrey"]}" stroke-width="3"/>']
    # tread notches on the tyre, so the turn reads at the rim too
    for i in range(10):
        a = math.radians(i * 36)
        x1, y1 = cx + 35 * math.cos(a), cy + 35 * math.sin(a)
        x2, y2 = cx + 40 * math.cos(a), cy + 40 * math.sin(a)
        s.append(f'<line x1="{x1:.1f}" y1="{y1:.1f}" x2="{x2:.1f}" y2="{y2:.1f}" stroke="{PAL["dgrey"]}" stroke-width="4" stroke-linecap="round"/>')
    s.append(f'<circle cx="{cx}" cy="{cy}" r="25" fill="url(#{gid})" {S(5)}/>')
    for i in range(bolts):
        a = math.radians(-90 + i * 360 / bolts)
        s.append(f'<circle cx="{cx + 15 * math.cos(a):.1f}" cy="{cy + 15 * math.sin(a):.1f}" r="4" fill="{OUT}"/>')
    s.append(f'<circle cx="{cx}" cy="{cy}" r="7" fill="{PAL["lgrey"]}" {S(4)}/>')
    # one bright mark on the rim makes the turning obvious even from afar
    s.append(f'<circle cx="{cx}" cy="{cy - 20}" r="2.5" fill="#FFFFFF"/>')
    return '\n'.join(s)

def wheel_defs(gid, rim):
    return lin(gid, '#FFFFFF', rim, 0, 0, 0.3, 1) if False else lin(gid, lighten(rim, 0.35), rim)

def lighten(hexc, t):
    h = hexc.lstrip('#')
    r, g, b = (int(h[i:i + 2], 16) for i in (0, 2, 4))
    r, g, b = (round(c + (255 - c) * t) for c in (r, g, b))
    return f'#{r:02X}{g:02X}{b:02X}'

def darken(hexc, t):
    h = hexc.lstrip('#')
    r, g, b = (int(h[i:i + 2], 16) for i in (0, 2, 4))
    r, g, b = (round(c * (1 - t)) for c in (r, g, b))
    return f'#{r:02X}{g:02X}{b:02X}'

def shadow(cx, cy, rx, ry, gid='shadowg'):
    defs = rad(gid, OUT, OUT, 0.38, 0)
    return defs, f'<ellipse cx="{cx}" cy="{cy}" rx="{rx}" ry="{ry}" fill="url(#{gid})"/>'

def glass_defs(gid):
    return lin(gid, '#BDE0FE', '#8ECAE6')

def beacon(cx, base_y, gid):
    """Amber roof beacon: a dome on a small base, with a light glint."""
    defs = lin(gid, lighten(PAL['orange'], 0.4), PAL['orange'])
    s = (f'<rect x="{cx - 16}" y="{base_y - 8}" width="32" height="10" rx="3" fill="{PAL["dgrey"]}" {S()}/>'
         f'<path d="M {cx - 12} {base_y - 8} V {base_y - 20} A 12 12 0 0 1 {cx + 12} {base_y - 20} V {base_y - 8} Z" fill="url(#{gid})" {S()}/>'
         f'<path d="M {cx - 5} {base_y - 24} Q {cx - 4} {base_y - 29} {cx + 1} {base_y - 30}" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round"/>')
    return defs, s

BIG = (-300, -300, 1200, 900)

def doc(inner, defs='', vb=BIG):
    x, y, w, h = vb
    d = f'<defs>{defs}</defs>' if defs else ''
    return (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{x:g} {y:g} {w:g} {h:g}" '
            f'width="{w:g}" height="{h:g}">{d}\n{inner}\n</svg>\n')

def tight_box(inner, defs):
    tmp = os.path.join(SCRATCH, '_tight.svg')
    with open(tmp, 'w') as f:
        f.write(doc(inner, defs).replace(f'width="{BIG[2]}" height="{BIG[3]}"', f'width="{BIG[2]*2}" height="{BIG[3]*2}"'))
    subprocess.run(['rsvg-convert', tmp, '-o', os.path.join(SCRATCH, '_tight.png')], check=True)
    geo = subprocess.run([MAGICK, os.path.join(SCRATCH, '_tight.png'), '-alpha', 'extract', '-threshold', '0', '-format', '%@', 'info:'],
                         check=True, capture_output=True, text=True).stdout.strip()
    m = re.match(r'(\d+)x(\d+)\+(\d+)\+(\d+)', geo)
    w, h, x, y = (int(v) for v in m.groups())
    x0 = math.floor(x / 2 + BIG[0]) - 1
    y0 = math.floor(y / 2 + BIG[1]) - 1
    x1 = math.ceil((x + w) / 2 + BIG[0]) + 1
    y1 = math.ceil((y + h) / 2 + BIG[1]) + 1
    return (x0, y0, x1 - x0, y1 - y0)

def write_part(folder, name, inner, defs='', centre=None):
    """Writes one part with a tight viewBox in vehicle-frame units; wheels are centred on their hub."""
    vb = tight_box(inner, defs)
    if centre is not None:
        cx, cy = centre
        half = max(cx - vb[0], vb[0] + vb[2] - cx, cy - vb[1], vb[1] + vb[3] - cy)
        half = math.ceil(half)
        vb = (cx - half, cy - half, 2 * half, 2 * half)
    with open(os.path.join(folder, name), 'w') as f:
        f.write(doc(inner, defs, vb))
    return vb

def read_inner(path):
    t = open(path).read()
    m = re.search(r'<svg[^>]*>(.*)</svg>', t, re.S)
    return m.group(1)

def write_wheel(folder, name, cx, cy, rim, gid):
    inner = wheel(cx, cy, rim, gid)
    defs = wheel_defs(gid, rim)
    with open(os.path.join(folder, name), 'w') as f:
        f.write(doc(inner, defs, (cx - 45, cy - 45, 90, 90)))

def write_template(folder, tpl):
    path = os.path.join(folder, tpl['Name'] + '.json')
    with open(path, 'w') as f:
        json.dump(tpl, f, indent=2)
        f.write('\n')
    return path

def compose(folder, out_png, markers=True, scale=2, driver=True):
    name = os.path.basename(folder.rstrip('/'))
    tpl = json.load(open(os.path.join(folder, name + '.json')))
    layers = [(p['Order'], p['Svg']) for p in tpl['Parts']] + [(w['Order'], w['Svg']) for w in tpl['WindowPlaces']]
    layers.sort(key=lambda t: t[0])
    body = ''.join(read_inner(os.path.join(folder, s)) for _, s in layers)
    if markers:
        m = []
        xs = [p[0] for p in tpl['BodyOutline']]; ys = [p[1] for p in tpl['BodyOutline']]
        pts = ' '.join(f'{x},{y}' for x, y in tpl['BodyOutline'])
        m.append(f'<polygon points="{pts}" fill="none" stroke="#9B5DE5" stroke-width="2" stroke-dasharray="6 4"/>')
        for x, y in tpl.get('FoamPositions', []):
            m.append(f'<circle cx="{x}" cy="{y}" r="3" fill="#118AB2" opacity="0.7"/>')
        for x, y in tpl.get('PaintPositions', []):
            m.append(f'<circle cx="{x}" cy="{y}" r="6" fill="none" stroke="#E63946" stroke-width="2.5"/>')
        for x, y in tpl.get('StickerPlaces', []):
            m.append(f'<rect x="{x-20}" y="{y-20}" width="40" height="40" fill="none" stroke="#F15BB5" stroke-width="3"/>')
        fx, fy = tpl['FuelInlet']; m.append(f'<circle cx="{fx}" cy="{fy}" r="9" fill="none" stroke="#06D6A0" stroke-width="4"/>')
        sx, sy = tpl['SparkleAt']; m.append(f'<path d="M {sx-10} {sy} H {sx+10} M {sx} {sy-10} V {sy+10}" stroke="#FFD166" stroke-width="4"/>')
        ox, oy = tpl['Origin']; m.append(f'<path d="M {ox-12} {oy} H {ox+12} M {ox} {oy-12} V {oy+12}" stroke="#E63946" stroke-width="3"/>')
        sx, sy = tpl['Driver']['Seat']; m.append(f'<circle cx="{sx}" cy="{sy}" r="6" fill="#F15BB5"/>')
        for p in tpl['Parts']:
            if p.get('Role') == 'Wheel':
                x, y = p['Pivot']; m.append(f'<circle cx="{x}" cy="{y}" r="45" fill="none" stroke="#FFD166" stroke-width="2" stroke-dasharray="4 4"/>')
        body += ''.join(m)
    extra = ''
    if driver:
        d = read_inner(os.path.join(folder, tpl['Driver']['Svg']))
        extra = f'<g transform="translate(620 262)">{d}</g>'
    vb = (-20, -40, 800, 340)
    svg = (f'<svg xmlns="http://www.w3.org/2000/svg" viewBox="{vb[0]} {vb[1]} {vb[2]} {vb[3]}" width="{vb[2]*scale}" height="{vb[3]*scale}">'
           f'<rect x="-20" y="-40" width="800" height="340" fill="#EAF6FB"/>'
           f'<line x1="-20" y1="260" x2="780" y2="260" stroke="#8D99AE" stroke-width="1"/>{body}{extra}</svg>')
    tmp = out_png.replace('.png', '.svg')
    open(tmp, 'w').write(svg)
    subprocess.run(['rsvg-convert', tmp, '-o', out_png], check=True)

def person(p):
    """A friendly figure, feet at (0, 0), about 120 x 200, facing the viewer."""
    skin, hair = p['skin'], p['hair']
    shirt, pants = p['shirt'], p['pants']
    g = []
    defs = [lin('pshirt', lighten(shirt, 0.25), shirt), lin('ppants', lighten(pants, 0.2), pants)]
    # behind the body: long hair or a ponytail
    if p.get('ponytail'):
        g.append(f'<path d="M 28 -170 Q 58 -160 50 -118 Q 44 -104 36 -110 Q 44 -140 24 -150 Z" fill="{hair}" {S()}/>')
    # boots
    boot = p.get('boots', PAL['dgrey'])
    g.append(f'<path d="M -30 0 V -10 Q -30 -18 -20 -18 H -4 V 0 Z" fill="{boot}" {S()}/>')
    g.append(f'<path d="M 30 0 V -10 Q 30 -18 20 -18 H 4 V 0 Z" fill="{boot}" {S()}/>')
    # legs
    g.append(f'<rect x="-24" y="-58" width="20" height="44" rx="6" fill="url(#ppants)" {S()}/>')
    g.append(f'<rect x="4" y="-58" width="20" height="44" rx="6" fill="url(#ppants)" {S()}/>')
    # arms behind the torso
    la = p.get('left_hand', (-46, -62))
    ra = p.get('right_hand', (46, -66))
    g.append(pipe(f'M -26 -102 L {la[0]} {la[1]}', 14, shirt))
    g.append(pipe(f'M 26 -102 L {ra[0]} {ra[1]}', 14, shirt))
    # torso
    g.append(f'<rect x="-32" y="-114" width="64" height="64" rx="16" fill="url(#pshirt)" {S()}/>')
    if p.get('checks'):
        c = p['checks']
        for x in (-20, -8, 8, 20):
            g.append(f'<line x1="{x}" y1="-108" x2="{x}" y2="-56" stroke="{c}" stroke-width="3" opacity="0.7"/>')
        for y in (-100, -86, -72, -60):
            g.append(f'<line x1="-27" y1="{y}" x2="27" y2="{y}" stroke="{c}" stroke-width="3" opacity="0.7"/>')
    if p.get('overalls'):
        o = p['overalls']
        g.append(f'<path d="M -20 -92 H 20 V -50 H -20 Z" fill="{o}" {S(5)}/>')
        g.append(f'<path d="M -18 -92 L -22 -112 M 18 -92 L 22 -112" stroke="{o}" stroke-width="6" stroke-linecap="round"/>')
        g.append(f'<circle cx="-14" cy="-86" r="3" fill="{PAL["yellow"]}"/><circle cx="14" cy="-86" r="3" fill="{PAL["yellow"]}"/>')
        g.append(f'<rect x="-8" y="-80" width="16" height="12" rx="3" fill="none" stroke="{darken(o, 0.3)}" stroke-width="3"/>')
    if p.get('vest'):
        v = p['vest']
        g.append(f'<path d="M -32 -100 Q -32 -114 -18 -114 H -8 L -8 -50 H -32 Z" fill="{v}" {S(5)}/>')
        g.append(f'<path d="M 32 -100 Q 32 -114 18 -114 H 8 L 8 -50 H 32 Z" fill="{v}" {S(5)}/>')
        g.append(f'<rect x="-31" y="-74" width="22" height="8" fill="#F4F6FA" stroke="{OUT}" stroke-width="2"/>')
        g.append(f'<rect x="9" y="-74" width="22" height="8" fill="#F4F6FA" stroke="{OUT}" stroke-width="2"/>')
    if p.get('suit_stripes'):
        sc = p['suit_stripes']
        g.append(f'<rect x="-31" y="-80" width="62" height="8" fill="{sc}" stroke="{OUT}" stroke-width="2"/>')
        g.append(f'<rect x="-24" y="-40" width="20" height="7" fill="{sc}" stroke="{OUT}" stroke-width="2"/>')
        g.append(f'<rect x="4" y="-40" width="20" height="7" fill="{sc}" stroke="{OUT}" stroke-width="2"/>')
    # belt line
    if not p.get('overalls') and not p.get('suit_stripes'):
        g.append(f'<line x1="-30" y1="-56" x2="30" y2="-56" stroke="{darken(pants, 0.2)}" stroke-width="5"/>')
    # hands
    g.append(f'<circle cx="{la[0]}" cy="{la[1]}" r="9" fill="{skin}" {S(5)}/>')
    held = p.get('held', '')
    # head
    g.append(f'<circle cx="0" cy="-148" r="40" fill="{skin}" {S()}/>')
    # ears
    g.append(f'<circle cx="-40" cy="-146" r="8" fill="{skin}" {S(5)}/><circle cx="40" cy="-146" r="8" fill="{skin}" {S(5)}/>')
    g.append(f'<circle cx="0" cy="-148" r="37" fill="{skin}"/>')
    # hair fringe under the hat
    g.append(f'<path d="M -37 -150 Q -36 -176 0 -180 Q 36 -176 37 -150 Q 24 -162 6 -160 Q -20 -166 -37 -150 Z" fill="{hair}" {S(4)}/>')
    # face: eyes with glints, rosy cheeks, a big smile
    for x in (-14, 14):
        g.append(f'<ellipse cx="{x}" cy="-146" rx="5" ry="6.5" fill="{OUT}"/><circle cx="{x + 2}" cy="-149" r="2" fill="#FFFFFF"/>')
    g.append(f'<circle cx="-24" cy="-131" r="7" fill="{PAL["pink"]}" opacity="0.35"/><circle cx="24" cy="-131" r="7" fill="{PAL["pink"]}" opacity="0.35"/>')
    g.append(f'<path d="M -15 -128 Q 0 -112 15 -128 Q 0 -122 -15 -128 Z" fill="#FFFFFF" stroke="{OUT}" stroke-width="4" stroke-linejoin="round"/>')
    g.append(f'<path d="M -3 -138 Q 0 -135 3 -138" fill="none" stroke="{darken(skin, 0.35)}" stroke-width="3" stroke-linecap="round"/>')
    # headwear
    hat = p.get('hat')
    if hat == 'hardhat':
        hc = p['hat_color']
        defs.append(lin('phat', lighten(hc, 0.45), hc))
        g.append(f'<path d="M -38 -164 Q -38 -200 0 -200 Q 38 -200 38 -164 Z" fill="url(#phat)" {S()}/>')
        g.append(f'<path d="M -6 -199 V -168 M 6 -199 V -168" stroke="{darken(hc, 0.2)}" stroke-width="4" stroke-linecap="round"/>')
        g.append(f'<rect x="-50" y="-168" width="100" height="10" rx="5" fill="{hc}" {S()}/>')
    elif hat == 'cap':
        hc = p['hat_color']
        g.append(f'<path d="M -36 -164 Q -36 -198 0 -198 Q 36 -198 36 -164 Z" fill="{hc}" {S()}/>')
        g.append(f'<path d="M 14 -166 Q 46 -170 58 -160 Q 44 -154 14 -158 Z" fill="{darken(hc, 0.15)}" {S()}/>')
        g.append(f'<circle cx="0" cy="-197" r="4" fill="{darken(hc, 0.25)}"/>')
        g.append(f'<path d="M -20 -186 Q -6 -190 8 -186" stroke="#FFFFFF" stroke-width="3" fill="none" stroke-linecap="round" opacity="0.7"/>')
    elif hat == 'straw':
        hc = p['hat_color']
        g.append(f'<ellipse cx="0" cy="-168" rx="57" ry="11" fill="{hc}" {S()}/>')
        g.append(f'<path d="M -30 -168 Q -32 -199 0 -199 Q 32 -199 30 -168 Z" fill="{hc}" {S()}/>')
        g.append(f'<path d="M -30 -176 Q 0 -170 30 -176 L 30.5 -170 Q 0 -164 -30.5 -170 Z" fill="{PAL["red"]}" stroke="{OUT}" stroke-width="3" stroke-linejoin="round"/>')
    g.append(held)
    g.append(f'<circle cx="{ra[0]}" cy="{ra[1]}" r="9" fill="{skin}" {S(5)}/>')
    g.append(p.get('held_front', ''))
    return ''.join(defs), '\n'.join(g)

def big_tyre(cx, cy, gid):
    """The big lugged tyre around a standard wheel: the wheel part in its middle is the one that spins and is swapped."""
    s = []
    for i in range(16):
        a = i * 22.5
        s.append(f'<g transform="translate({cx} {cy}) rotate({a})"><rect x="-8" y="-74" width="16" height="16" rx="4" fill="{PAL["tyre"]}" {S(5)}/></g>')
    s.append(f'<circle cx="{cx}" cy="{cy}" r="65" fill="url(#{gid})" {S()}/>')
    s.append(f'<circle cx="{cx}" cy="{cy}" r="55" fill="none" stroke="{PAL["dgrey"]}" stroke-width="4"/>')
    return '\n'.join(s), rad(gid, PAL['tyre'], PAL['dgrey'])


def write_driver(folder, inner, defs):
    """Driver frame: origin at the middle of the feet, so the box is symmetric about x = 0 and ends at the ground."""
    inner = f'<g transform="translate(0 -3)">{inner}</g>'
    x, y, w, h = tight_box(inner, defs)
    half = max(-x, x + w, 60)
    top = min(y, -200)
    vb = (-half, top, 2 * half, -top)
    with open(os.path.join(folder, 'driver.svg'), 'w') as f:
        f.write(doc(inner, defs, vb))
