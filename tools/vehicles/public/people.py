"""Profession figures: 120 x 200 frame, origin at the middle of the feet."""
from lib import OUT, g, face, lingrad

BOX = (-60, -200, 60, 0)


def person(shirt, trousers, skin="#F6C9A5", hair="#6B3E26", hat="", chest="", hand_item="", sleeves=None,
           hair_style="short", defs_extra=""):
    sleeves = sleeves or shirt[1]
    defs = lingrad("shirtg", shirt[0], shirt[1]) + defs_extra
    legs = (f'<rect x="-23" y="-66" width="20" height="58" rx="9" fill="{trousers}"/>'
            f'<rect x="3" y="-66" width="20" height="58" rx="9" fill="{trousers}"/>'
            f'<ellipse cx="-15" cy="-7" rx="15" ry="7" fill="{OUT}"/>'
            f'<ellipse cx="15" cy="-7" rx="15" ry="7" fill="{OUT}"/>')
    arms = (f'<rect x="-46" y="-114" width="18" height="52" rx="9" fill="{sleeves}" transform="rotate(12 -37 -110)"/>'
            f'<rect x="28" y="-114" width="18" height="52" rx="9" fill="{sleeves}" transform="rotate(-12 37 -110)"/>'
            f'<circle cx="-46" cy="-62" r="9" fill="{skin}"/>'
            f'<circle cx="46" cy="-62" r="9" fill="{skin}"/>')
    torso = f'<path d="M-32,-108 Q-32,-120 -20,-120 L20,-120 Q32,-120 32,-108 L34,-62 Q34,-56 28,-56 L-28,-56 Q-34,-56 -34,-62 Z" fill="url(#shirtg)"/>'
    neck = f'<rect x="-8" y="-126" width="16" height="10" rx="4" fill="{skin}"/>'
    head = f'<circle cx="0" cy="-152" r="33" fill="{skin}"/>'
    if hair_style == "short":
        hair_d = (f'<path d="M-31,-158 Q-30,-186 0,-186 Q30,-186 31,-158 Q22,-170 0,-172 Q-22,-170 -31,-158 Z" '
                  f'fill="{hair}" stroke-width="4"/>')
    elif hair_style == "bob":
        hair_d = (f'<path d="M-34,-140 Q-40,-186 0,-187 Q40,-186 34,-140 L26,-142 Q28,-166 0,-170 Q-28,-166 -26,-142 Z" '
                  f'fill="{hair}" stroke-width="4"/>')
    else:
        hair_d = ""
    ears = (f'<circle cx="-33" cy="-150" r="7" fill="{skin}" stroke-width="4"/>'
            f'<circle cx="33" cy="-150" r="7" fill="{skin}" stroke-width="4"/>')
    body = g(legs + torso + arms + neck + chest + hand_item, 5) + g(ears + head, 5) + face(0, -148, 1.0) + g(hair_d + hat, 5)
    return body, defs


def peaked_cap(color, band, badge="#FFD166", tall=False):
    top = -196 if tall else -192
    return (f'<path d="M-30,-172 Q-32,{top} 0,{top} Q32,{top} 30,-172 Z" fill="{color}"/>'
            f'<rect x="-31" y="-178" width="62" height="9" rx="3" fill="{band}"/>'
            f'<path d="M-4,-170 Q20,-172 40,-164 Q22,-161 -4,-163 Z" fill="{OUT}" stroke-width="3"/>'
            f'<circle cx="0" cy="-184" r="5" fill="{badge}" stroke-width="3"/>')


def bus_driver():
    chest = ('<path d="M-10,-120 L0,-104 L10,-120 Z" fill="#FFFFFF" stroke-width="3"/>'
             '<path d="M0,-106 L-5,-94 L0,-76 L5,-94 Z" fill="#E63946" stroke-width="3"/>'
             '<rect x="12" y="-104" width="13" height="9" rx="2" fill="#FFD166" stroke-width="3"/>')
    return person(("#2EA3CC", "#118AB2"), "#4A4E69", hat=peaked_cap("#118AB2", "#4A4E69"), chest=chest)


def taxi_driver():
    checks = "".join(f'<rect x="{-31 + i * 7.75:.2f}" y="-178" width="7.75" height="9" fill="{"#2B2D42" if i % 2 else "#FFD166"}" stroke="none"/>'
                     for i in range(8))
    hat = ('<path d="M-31,-170 Q-32,-194 0,-193 Q33,-193 31,-170 Z" fill="#FFD166"/>'
           f'{checks}<rect x="-31" y="-178" width="62" height="9" fill="none" stroke-width="3"/>'
           '<path d="M8,-171 Q28,-174 42,-166 Q24,-162 8,-165 Z" fill="#FFD166" stroke-width="3"/>')
    chest = ('<path d="M-20,-120 L-6,-120 L-14,-56 L-28,-56 Z" fill="#2B2D42" stroke="none" opacity="0.0"/>'
             '<path d="M-9,-120 L0,-108 L9,-120 Z" fill="#FFFFFF" stroke-width="3"/>'
             '<circle cx="0" cy="-96" r="3" fill="#2B2D42" stroke="none"/>'
             '<circle cx="0" cy="-80" r="3" fill="#2B2D42" stroke="none"/>'
             '<rect x="12" y="-102" width="14" height="10" rx="2" fill="#FFFFFF" stroke-width="3"/>')
    return person(("#FFE08A", "#FFD166"), "#4A4E69", skin="#E0A77E", hair="#2B2D42", hat=hat, chest=chest)


def train_conductor():
    chest = ('<path d="M-10,-120 L0,-104 L10,-120 Z" fill="#FFFFFF" stroke-width="3"/>'
             + "".join(f'<circle cx="{x}" cy="{y}" r="3.5" fill="#FFD166" stroke-width="2"/>'
                       for x, y in ((-9, -94), (9, -94), (-9, -76), (9, -76)))
             + '<path d="M-32,-92 L32,-92" stroke="#FFD166" stroke-width="4" fill="none"/>')
    whistle = ('<path d="M-6,-118 Q-22,-110 -20,-96" stroke="#FFD166" stroke-width="3" fill="none"/>'
               '<rect x="-27" y="-98" width="14" height="9" rx="3" fill="#FFD166" stroke-width="3"/>')
    return person(("#5C6285", "#4A4E69"), "#2B2D42", skin="#F6C9A5", hair="#B5651D",
                  hat=peaked_cap("#4A4E69", "#E63946", tall=True), chest=chest, hand_item=whistle)


def trolleybus_driver():
    chest = ('<path d="M-10,-120 L0,-104 L10,-120 Z" fill="#E0F7FF" stroke-width="3"/>'
             '<path d="M-32,-100 L32,-100" stroke="#06D6A0" stroke-width="5" fill="none"/>'
             '<rect x="-25" y="-92" width="12" height="9" rx="2" fill="#FFFFFF" stroke-width="3"/>')
    return person(("#3DB8A9", "#2A9D8F"), "#4A4E69", skin="#C68A62", hair="#2B2D42", hair_style="bob",
                  hat=peaked_cap("#2A9D8F", "#2B2D42", badge="#06D6A0"), chest=chest)


def tram_driver():
    chest = ('<path d="M-10,-120 L0,-104 L10,-120 Z" fill="#FFFFFF" stroke-width="3"/>'
             '<path d="M-32,-100 L32,-100" stroke="#FFD166" stroke-width="5" fill="none"/>'
             '<rect x="12" y="-92" width="12" height="9" rx="2" fill="#FFD166" stroke-width="3"/>')
    return person(("#EE5D69", "#E63946"), "#4A4E69", skin="#F2C29B", hair="#F4A261", hair_style="bob",
                  hat=peaked_cap("#E63946", "#4A4E69"), chest=chest)
