"""Wheel designs, the empty holder, the rusty wheel and the stickers of the shared vehicle configuration."""
import json
import math
import os
from lib import OUT, REPO, SCRATCH, write_svg, lingrad, radgrad, render_png

WHEELS = os.path.join(REPO, "assets/Sprites/Wheels")
STICKERS = os.path.join(REPO, "assets/Sprites/Stickers")
WBOX = (-45, -45, 45, 45)
SBOX = (-60, -60, 60, 60)
S6 = f'stroke="{OUT}" stroke-width="6" stroke-linejoin="round" stroke-linecap="round"'
S4 = f'stroke="{OUT}" stroke-width="4" stroke-linejoin="round" stroke-linecap="round"'


def P(a, r):
    return r * math.cos(math.radians(a)), r * math.sin(math.radians(a))


def star_path(r_out, r_in, n=5, rot=-90, cx=0, cy=0):
    pts = []
    for i in range(2 * n):
        r = r_out if i % 2 == 0 else r_in
        x, y = P(rot + i * 180 / n, r)
        pts.append(f"{cx + x:.1f},{cy + y:.1f}")
    return "M" + " L".join(pts) + " Z"


def heart_path(s=1.0, cx=0, cy=0):
    def q(x, y):
        return f"{cx + x * s:.1f},{cy + y * s:.1f}"
    return (f"M{q(0, 14)} C{q(-6, 8)} {q(-20, 0)} {q(-20, -8)} C{q(-20, -16)} {q(-12, -20)} {q(-7, -20)} "
            f"C{q(-3, -20)} {q(0, -17)} {q(0, -13)} C{q(0, -17)} {q(3, -20)} {q(7, -20)} "
            f"C{q(12, -20)} {q(20, -16)} {q(20, -8)} C{q(20, 0)} {q(6, 8)} {q(0, 14)} Z")


def tyre(inner=""):
    return (f'<circle cx="0" cy="0" r="42" fill="#33334D" {S6}/>'
            f'<path d="M30,-26 A40,40 0 0 1 38,-12" fill="none" stroke="#4A4E69" stroke-width="5" stroke-linecap="round"/>'
            f'<path d="M-30,26 A40,40 0 0 1 -38,12" fill="none" stroke="#4A4E69" stroke-width="5" stroke-linecap="round"/>'
            + f'<g transform="scale(1.12)">{inner}</g>')


def rim(fill, r=27):
    return f'<circle cx="0" cy="0" r="{r}" fill="{fill}" {S4}/>'


def hub(fill="#8D99AE", r=7):
    return f'<circle cx="0" cy="0" r="{r}" fill="{fill}" stroke="{OUT}" stroke-width="3"/>'


def bolts(n, r, size=3.4, fill=OUT, rot=-90):
    return "".join(f'<circle cx="{P(rot + i * 360 / n, r)[0]:.1f}" cy="{P(rot + i * 360 / n, r)[1]:.1f}" r="{size}" '
                   f'fill="{fill}"/>' for i in range(n))


def wheel_designs():
    w = {}
    w["wheel01"] = (tyre(rim("url(#g)") + bolts(5, 15) + hub()), radgrad("g", "#FFFFFF", "#D9DEE8"))
    w["wheel02"] = (tyre(rim("url(#g)") + f'<path d="{star_path(20, 8.5)}" fill="#FFFFFF" {S4}/>' + hub("#F4A261", 5)),
                    radgrad("g", "#FFE7A3", "#FFD166"))
    petals = "".join(f'<ellipse cx="0" cy="-15" rx="8" ry="12" fill="#FFFFFF" {S4} transform="rotate({a})"/>'
                     for a in range(0, 360, 60))
    w["wheel03"] = (tyre(rim("#F15BB5") + petals + hub("#FFD166", 8)), "")
    spokes = "".join(f'<path d="M0,0 L{P(a, 24)[0]:.1f},{P(a, 24)[1]:.1f}" stroke="{OUT}" stroke-width="9" stroke-linecap="round"/>'
                     f'<path d="M0,0 L{P(a, 24)[0]:.1f},{P(a, 24)[1]:.1f}" stroke="#D9DEE8" stroke-width="4" stroke-linecap="round"/>'
                     for a in range(-90, 270, 60))
    w["wheel04"] = (tyre(rim("#E63946") + spokes + hub("#D9DEE8", 8)), "")
    rays = "".join(f'<path d="M{P(a - 12, 14)[0]:.1f},{P(a - 12, 14)[1]:.1f} L{P(a, 25)[0]:.1f},{P(a, 25)[1]:.1f} '
                   f'L{P(a + 12, 14)[0]:.1f},{P(a + 12, 14)[1]:.1f} Z" fill="#FFD166" {S4}/>' for a in range(0, 360, 45))
    w["wheel05"] = (tyre(rim("#F4A261") + rays + f'<circle r="13" fill="#FFD166" {S4}/>'
                         + '<circle cx="-4" cy="-2" r="1.8" fill="#2B2D42"/><circle cx="4" cy="-2" r="1.8" fill="#2B2D42"/>'
                         + f'<path d="M-5,3 Q0,8 5,3" fill="none" stroke="{OUT}" stroke-width="2" stroke-linecap="round"/>'), "")
    cols = ["#E63946", "#F4A261", "#FFD166", "#06D6A0", "#118AB2", "#9B5DE5"]
    wedges = ""
    for i, c in enumerate(cols):
        a0, a1 = -90 + i * 60, -90 + (i + 1) * 60
        x0, y0 = P(a0, 27)
        x1, y1 = P(a1, 27)
        wedges += f'<path d="M0,0 L{x0:.1f},{y0:.1f} A27,27 0 0 1 {x1:.1f},{y1:.1f} Z" fill="{c}" stroke="none"/>'
    w["wheel06"] = (tyre(wedges + f'<circle r="27" fill="none" {S4}/>' + hub("#FFFFFF", 8)), "")
    hearts = "".join(f'<path d="{heart_path(0.42, *P(a, 17))}" fill="#F15BB5" stroke="{OUT}" stroke-width="2.5" '
                     f'stroke-linejoin="round"/>' for a in range(-90, 270, 90))
    w["wheel07"] = (tyre(rim("#E9D8FB") + hearts + f'<path d="{heart_path(0.45)}" fill="#9B5DE5" {S4}/>'), "")
    smile = ('<circle cx="-9" cy="-7" r="4" fill="#2B2D42"/><circle cx="9" cy="-7" r="4" fill="#2B2D42"/>'
             '<circle cx="-7.8" cy="-8.5" r="1.4" fill="#FFFFFF"/><circle cx="10.2" cy="-8.5" r="1.4" fill="#FFFFFF"/>'
             f'<path d="M-13,4 Q0,18 13,4" fill="none" stroke="{OUT}" stroke-width="4" stroke-linecap="round"/>'
             '<circle cx="-17" cy="4" r="4" fill="#F15BB5" fill-opacity="0.45"/><circle cx="17" cy="4" r="4" fill="#F15BB5" fill-opacity="0.45"/>')
    w["wheel08"] = (tyre(rim("url(#g)", 28) + smile), radgrad("g", "#FFF3C9", "#FFD166"))
    blades = "".join(f'<path d="M0,0 Q{P(a + 30, 18)[0]:.1f},{P(a + 30, 18)[1]:.1f} {P(a + 10, 26)[0]:.1f},{P(a + 10, 26)[1]:.1f} '
                     f'Q{P(a + 3, 14)[0]:.1f},{P(a + 3, 14)[1]:.1f} 0,0 Z" fill="#8ECAE6" {S4}/>'
                     for a in range(0, 360, 72))
    w["wheel09"] = (tyre(rim("#118AB2") + blades + hub("#FFFFFF", 7)), "")
    leaves = "".join(f'<path d="{heart_path(0.55, 0, -9)}" fill="#06D6A0" {S4} transform="rotate({a})"/>'
                     for a in (0, 90, 180, 270))
    w["wheel10"] = (tyre(rim("#E3F4EA") + leaves + hub("#2A9D8F", 5)), "")
    swirl = "".join(f'<path d="M0,0 Q{P(a + 50, 22)[0]:.1f},{P(a + 50, 22)[1]:.1f} {P(a + 70, 27)[0]:.1f},{P(a + 70, 27)[1]:.1f} '
                    f'A27,27 0 0 1 {P(a + 100, 27)[0]:.1f},{P(a + 100, 27)[1]:.1f} '
                    f'Q{P(a + 60, 14)[0]:.1f},{P(a + 60, 14)[1]:.1f} 0,0 Z" fill="#E63946" stroke="none"/>'
                    for a in range(0, 360, 90))
    w["wheel11"] = (tyre(f'<circle r="27" fill="#FFFFFF"/>' + swirl + f'<circle r="27" fill="none" {S4}/>' + hub("#E63946", 6)), "")
    icing = ("M0,-27 " + " ".join(
        f"Q{P(a + 15, 29)[0]:.1f},{P(a + 15, 29)[1]:.1f} {P(a + 30, 25)[0]:.1f},{P(a + 30, 25)[1]:.1f}"
        for a in range(-90, 270, 30)) + " Z")
    sprinkles = "".join(
        f'<path d="M{P(a, rr)[0]:.1f},{P(a, rr)[1]:.1f} l{3 * math.cos(math.radians(a * 3)):.1f},{3 * math.sin(math.radians(a * 3)):.1f}" '
        f'stroke="{c}" stroke-width="3" stroke-linecap="round"/>'
        for a, rr, c in ((-70, 18, "#FFD166"), (-20, 20, "#06D6A0"), (30, 18, "#118AB2"), (80, 20, "#FFFFFF"),
                         (130, 18, "#FFD166"), (180, 20, "#06D6A0"), (230, 18, "#FFFFFF"), (280, 20, "#118AB2")))
    w["wheel12"] = (tyre(f'<circle r="27" fill="#F4A261" {S4}/>' + f'<path d="{icing}" fill="#F15BB5" stroke="none"/>'
                         + sprinkles + f'<circle r="10" fill="#F4A261" {S4}/>'), "")
    return w


def holder():
    studs = "".join(f'<circle cx="{P(a, 17)[0]:.1f}" cy="{P(a, 17)[1]:.1f}" r="4.5" fill="#FFFFFF" stroke="{OUT}" stroke-width="3"/>'
                    for a in (-45, 45, 135, 225))
    vents = "".join(f'<path d="M{P(a, 29)[0]:.1f},{P(a, 29)[1]:.1f} L{P(a, 36)[0]:.1f},{P(a, 36)[1]:.1f}" '
                    f'stroke="#8D99AE" stroke-width="3" stroke-linecap="round"/>' for a in range(0, 360, 30))
    return (f'<circle r="40" fill="url(#g)" {S6}/>' + vents + f'<circle r="25" fill="#8D99AE" {S4}/>'
            + studs + f'<circle r="8" fill="#4A4E69" stroke="{OUT}" stroke-width="3"/>'), radgrad("g", "#F2F4F8", "#D9DEE8")


def rusty():
    spots = "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="#B5651D" fill-opacity="0.85"/>'
                    for x, y, r in ((-10, -14, 6), (12, 8, 7), (-6, 14, 4), (16, -12, 4)))
    return (tyre(f'<circle r="27" fill="#D99A5E" {S4}/>' + spots + bolts(5, 15, 3.4, "#7A3E12")
                 + hub("#B5651D")), "")


def sticker(shape, backing=None):
    """A sticker: the shape on a white die-cut backing, dark outline."""
    back = backing if backing is not None else shape
    return (f'<g stroke="#FFFFFF" stroke-width="14" stroke-linejoin="round" stroke-linecap="round" fill="#FFFFFF">{back}</g>'
            f'<g {S4}>{shape}</g>')


def sticker_designs():
    s = {}
    s["star"] = (sticker(f'<path d="{star_path(48, 22)}" fill="url(#g)"/>'), radgrad("g", "#FFF1C4", "#FFD166"))
    s["heart"] = (sticker(f'<path d="{heart_path(2.4, 0, 4)}" fill="url(#g)"/>'), radgrad("g", "#FF8A95", "#E63946"))
    flame = ("M0,48 C-26,48 -38,30 -36,10 C-34,-10 -20,-18 -16,-40 C-4,-28 -2,-18 -2,-10 C4,-20 10,-30 8,-48 "
             "C26,-32 38,-8 36,14 C34,36 22,48 0,48 Z")
    inner = "M0,44 C-14,44 -20,32 -18,22 C-16,10 -6,6 -4,-6 C6,4 18,14 16,26 C14,38 10,44 0,44 Z"
    s["flame"] = (sticker(f'<path d="{flame}" fill="#E63946"/><path d="{inner}" fill="#FFD166"/>', f'<path d="{flame}"/>'), "")
    bolt = "M10,-50 L-30,6 L-4,6 L-14,50 L30,-8 L4,-8 Z"
    s["lightning"] = (sticker(f'<path d="{bolt}" fill="#FFD166"/>'), "")
    smiley = (f'<circle r="46" fill="url(#g)"/>'
              '<ellipse cx="-15" cy="-12" rx="6" ry="8" fill="#2B2D42" stroke="none"/>'
              '<ellipse cx="15" cy="-12" rx="6" ry="8" fill="#2B2D42" stroke="none"/>'
              '<path d="M-24,8 Q0,36 24,8" fill="none" stroke-width="5"/>'
              '<circle cx="-28" cy="8" r="6" fill="#F15BB5" fill-opacity="0.4" stroke="none"/>'
              '<circle cx="28" cy="8" r="6" fill="#F15BB5" fill-opacity="0.4" stroke="none"/>')
    s["smiley"] = (sticker(smiley, '<circle r="46"/>'), radgrad("g", "#FFF1C4", "#FFD166"))
    petals = "".join(f'<ellipse cx="0" cy="-27" rx="16" ry="22" fill="#F15BB5" transform="rotate({a})"/>' for a in range(0, 360, 72))
    s["flower"] = (sticker(petals + '<circle r="16" fill="#FFD166"/>', petals), "")
    paw = ('<ellipse cx="0" cy="16" rx="26" ry="22" fill="#9B5DE5"/>'
           + "".join(f'<ellipse cx="{x}" cy="{y}" rx="10" ry="13" fill="#9B5DE5" transform="rotate({r} {x} {y})"/>'
                     for x, y, r in ((-34, -8, -25), (-13, -30, -8), (13, -30, 8), (34, -8, 25))))
    s["paw"] = (sticker(paw), "")
    bands = ""
    for i, c in enumerate(["#E63946", "#F4A261", "#FFD166", "#06D6A0", "#118AB2"]):
        r = 48 - i * 8
        bands += f'<path d="M{-r},20 A{r},{r} 0 0 1 {r},20 Z" fill="{c}" stroke="none"/>'
    rainbow = (bands + '<path d="M-8,20 A8,8 0 0 1 8,20 Z" fill="#FFFFFF" stroke="none"/>'
               '<path d="M-48,20 A48,48 0 0 1 48,20 L8,20 A8,8 0 0 0 -8,20 Z" fill="none"/>'
               '<ellipse cx="-40" cy="24" rx="16" ry="11" fill="#FFFFFF"/><ellipse cx="40" cy="24" rx="16" ry="11" fill="#FFFFFF"/>')
    s["rainbow"] = (sticker(rainbow, '<path d="M-48,20 A48,48 0 0 1 48,20 Z"/><ellipse cx="-40" cy="24" rx="16" ry="11"/>'
                                     '<ellipse cx="40" cy="24" rx="16" ry="11"/>'), "")
    moon = "M14,-46 A48,48 0 1 0 40,26 A38,38 0 0 1 14,-46 Z"
    s["moon"] = (sticker(f'<path d="{moon}" fill="url(#g)"/>'
                         '<circle cx="-14" cy="-4" r="3.5" fill="#2B2D42" stroke="none"/>'
                         '<path d="M-22,14 Q-14,22 -4,16" fill="none"/>', f'<path d="{moon}"/>'),
                 radgrad("g", "#FFF8E7", "#FFD166"))
    cloud = "M-30,30 C-50,30 -52,4 -34,0 C-36,-22 -10,-30 2,-16 C10,-36 42,-30 38,-6 C56,-4 54,30 34,30 Z"
    s["cloud"] = (sticker(f'<path d="{cloud}" fill="url(#g)"/>'
                          '<circle cx="-10" cy="6" r="3.5" fill="#2B2D42" stroke="none"/><circle cx="12" cy="6" r="3.5" fill="#2B2D42" stroke="none"/>'
                          '<path d="M-6,16 Q1,22 8,16" fill="none"/>', f'<path d="{cloud}"/>'),
                  lingrad("g", "#FFFFFF", "#BDE0FE"))
    three = "M-14,-22 Q-12,-34 2,-34 Q18,-34 18,-20 Q18,-6 2,-4 Q20,-2 20,14 Q20,32 0,32 Q-16,32 -18,18"
    s["number"] = (sticker(f'<circle r="46" fill="#118AB2"/>'
                           f'<path d="{three}" fill="none" stroke="#2B2D42" stroke-width="16"/>'
                           f'<path d="{three}" fill="none" stroke="#FFFFFF" stroke-width="9"/>', '<circle r="46"/>'), "")
    note = ('<path d="M-8,24 L-8,-38 L30,-46 L30,14" fill="none" stroke-width="8"/>'
            '<path d="M-8,-38 L30,-46 L30,-30 L-8,-22 Z" fill="#2B2D42"/>'
            '<ellipse cx="-20" cy="26" rx="15" ry="12" fill="#9B5DE5" transform="rotate(-20 -20 26)"/>'
            '<ellipse cx="18" cy="16" rx="15" ry="12" fill="#9B5DE5" transform="rotate(-20 18 16)"/>')
    s["note"] = (sticker(note), "")
    rays = "".join(f'<path d="M{P(a - 10, 30)[0]:.1f},{P(a - 10, 30)[1]:.1f} L{P(a, 50)[0]:.1f},{P(a, 50)[1]:.1f} '
                   f'L{P(a + 10, 30)[0]:.1f},{P(a + 10, 30)[1]:.1f} Z" fill="#F4A261"/>' for a in range(0, 360, 40))
    s["sun"] = (sticker(rays + '<circle r="30" fill="#FFD166"/>'
                        '<circle cx="-10" cy="-6" r="3.5" fill="#2B2D42" stroke="none"/><circle cx="10" cy="-6" r="3.5" fill="#2B2D42" stroke="none"/>'
                        '<path d="M-12,6 Q0,18 12,6" fill="none"/>', rays + '<circle r="30"/>'), "")
    rocket = ('<path d="M-14,26 L-30,40 L-28,12 Z" fill="#E63946"/><path d="M14,26 L30,40 L28,12 Z" fill="#E63946"/>'
              '<path d="M-8,34 L0,52 L8,34 Z" fill="#F4A261"/>'
              '<path d="M0,-50 C22,-30 20,10 14,34 L-14,34 C-20,10 -22,-30 0,-50 Z" fill="#FFFFFF"/>'
              '<circle cx="0" cy="-8" r="10" fill="#8ECAE6"/>'
              '<path d="M-10,-34 Q0,-40 10,-34" fill="none" stroke="#E63946" stroke-width="5"/>')
    s["rocket"] = (sticker(rocket), "")
    balloon = ('<path d="M0,24 Q-6,36 4,44 Q12,50 2,56" fill="none" stroke-width="3"/>'
               '<path d="M0,24 C-40,10 -36,-44 0,-44 C36,-44 40,10 0,24 Z" fill="url(#g)"/>'
               '<path d="M-5,30 L5,30 L0,22 Z" fill="#E63946"/>'
               '<ellipse cx="-12" cy="-20" rx="6" ry="10" fill="#FFFFFF" fill-opacity="0.7" stroke="none"/>')
    s["balloon"] = (sticker(balloon), radgrad("g", "#FF8A95", "#E63946"))
    crown = "M-40,26 L-44,-24 L-20,0 L0,-36 L20,0 L44,-24 L40,26 Z"
    s["crown"] = (sticker(f'<path d="{crown}" fill="url(#g)"/>'
                          '<circle cx="0" cy="10" r="7" fill="#E63946"/><circle cx="-24" cy="12" r="5" fill="#118AB2"/>'
                          '<circle cx="24" cy="12" r="5" fill="#06D6A0"/>', f'<path d="{crown}"/>'),
                  lingrad("g", "#FFE7A3", "#F4A261"))
    fish = ('<path d="M28,0 L50,-20 L48,20 Z" fill="#F4A261"/>'
            '<path d="M-46,0 C-30,-32 12,-32 30,0 C12,32 -30,32 -46,0 Z" fill="url(#g)"/>'
            '<circle cx="-24" cy="-6" r="5" fill="#2B2D42" stroke="none"/><circle cx="-22.5" cy="-7.5" r="1.6" fill="#FFFFFF" stroke="none"/>'
            '<path d="M-36,8 Q-32,12 -28,8" fill="none" stroke-width="3"/>'
            '<path d="M-4,-16 Q6,0 -4,16" fill="none" stroke-width="3"/>')
    s["fish"] = (sticker(fish), lingrad("g", "#8ECAE6", "#118AB2"))
    bug = ('<path d="M-10,-34 L-20,-48 M10,-34 L20,-48" fill="none"/>'
           '<circle cx="0" cy="-26" r="16" fill="#2B2D42"/>'
           '<circle cx="0" cy="8" r="38" fill="#E63946"/>'
           '<path d="M0,-30 L0,46" fill="none"/>'
           + "".join(f'<circle cx="{x}" cy="{y}" r="7" fill="#2B2D42" stroke="none"/>'
                     for x, y in ((-18, -4), (18, -4), (-20, 24), (20, 24), (-8, 36), (8, 36)))
           + '<circle cx="-6" cy="-28" r="3" fill="#FFFFFF" stroke="none"/><circle cx="6" cy="-28" r="3" fill="#FFFFFF" stroke="none"/>')
    s["ladybug"] = (sticker(bug, '<circle cx="0" cy="-26" r="16"/><circle cx="0" cy="8" r="38"/>'), "")
    planet = ('<circle r="30" fill="url(#g)"/>'
              '<ellipse rx="52" ry="14" fill="none" stroke="#2B2D42" stroke-width="10" transform="rotate(-18)"/>'
              '<ellipse rx="52" ry="14" fill="none" stroke="#FFD166" stroke-width="5" transform="rotate(-18)"/>'
              '<path d="M-29,-6 A30,30 0 0 1 29,-8" fill="url(#g)" stroke="none" transform="rotate(-18)"/>'
              '<circle cx="-10" cy="-10" r="4" fill="#F3EAF7" stroke="none"/><circle cx="8" cy="-16" r="3" fill="#F3EAF7" stroke="none"/>')
    s["planet"] = (sticker(planet, '<circle r="30"/><ellipse rx="52" ry="14" transform="rotate(-18)"/>'),
                   radgrad("g", "#C9A6F2", "#9B5DE5"))
    cone = ('<path d="M-26,-4 L0,52 L26,-4 Z" fill="#F4A261"/>'
            '<path d="M-16,12 L10,2 M-10,26 L16,16" fill="none" stroke-width="3"/>'
            '<path d="M-30,-2 C-36,-22 -18,-34 -6,-30 C0,-50 28,-44 26,-24 C40,-18 34,2 26,-2 Z" fill="#F15BB5"/>'
            '<circle cx="2" cy="-44" r="8" fill="#E63946"/>')
    s["icecream"] = (sticker(cone), "")
    return s


def placeholder():
    return (f'<circle r="46" fill="#FFFFFF" fill-opacity="0.5" stroke="{OUT}" stroke-width="4" stroke-dasharray="10 9" '
            f'stroke-linecap="round"/>'
            f'<path d="M0,-16 L0,16 M-16,0 L16,0" stroke="{OUT}" stroke-width="6" stroke-linecap="round" fill="none" '
            f'stroke-opacity="0.5"/>'), ""


STICKER_ORDER = ["star", "heart", "flame", "lightning", "smiley", "flower", "paw", "rainbow", "moon", "cloud",
                 "number", "note", "sun", "rocket", "balloon", "crown", "fish", "ladybug", "planet", "icecream"]


def main():
    wheels = wheel_designs()
    for name, (content, defs) in wheels.items():
        write_svg(os.path.join(WHEELS, name + ".svg"), content, defs, WBOX)
    c, d = holder()
    write_svg(os.path.join(WHEELS, "wheel_holder.svg"), c, d, WBOX)
    c, d = rusty()
    write_svg(os.path.join(WHEELS, "wheel_rusty.svg"), c, d, WBOX)
    stickers = sticker_designs()
    assert list(stickers) == STICKER_ORDER or sorted(stickers) == sorted(STICKER_ORDER)
    for name, (content, defs) in stickers.items():
        write_svg(os.path.join(STICKERS, name + ".svg"), content, defs, SBOX)
    c, d = placeholder()
    write_svg(os.path.join(STICKERS, "placeholder.svg"), c, d, SBOX)

    cfg = {
        "RustColor": "#B5651DFF",
        "CleanColor": "#FFFFFFFF",
        "WheelSprites": [f"Sprites/Wheels/{n}" for n in sorted(wheels)],
        "RustyWheelSprite": "Sprites/Wheels/wheel_rusty",
        "CarHolderSprite": "Sprites/Wheels/wheel_holder",
        "CarWindowColors": ["#8ECAE6B3", "#F15BB5A6", "#FFD166B3", "#06D6A0A6", "#9B5DE5A6", "#F4A261B3"],
        "Stickers": [f"Sprites/Stickers/{n}" for n in STICKER_ORDER],
        "PlaceholderSticker": "Sprites/Stickers/placeholder",
        "DefaultSpriteMaterial": "Materials/Default",
        "GlitterMaterial": "Materials/Glitter",
    }
    with open(os.path.join(REPO, "assets/Vehicles/CarInfoConfig.json"), "w", encoding="utf-8") as f:
        f.write(json.dumps(cfg, indent=2) + "\n")

    # Contact sheet for looking.
    from PIL import Image
    names = [os.path.join(WHEELS, n + ".svg") for n in sorted(wheels)] + [os.path.join(WHEELS, "wheel_holder.svg"),
                                                                         os.path.join(WHEELS, "wheel_rusty.svg")]
    names += [os.path.join(STICKERS, n + ".svg") for n in STICKER_ORDER] + [os.path.join(STICKERS, "placeholder.svg")]
    cell = 130
    cols = 7
    rows = (len(names) + cols - 1) // cols
    sheet = Image.new("RGBA", (cols * cell, rows * cell), (234, 246, 251, 255))
    for i, p in enumerate(names):
        img = render_png(open(p, encoding="utf-8").read(), 1.0)
        x = (i % cols) * cell + (cell - img.width) // 2
        y = (i // cols) * cell + (cell - img.height) // 2
        sheet.alpha_composite(img, (x, y))
    sheet.save(os.path.join(SCRATCH, "config_sheet.png"))


if __name__ == "__main__":
    main()
