import os
import json, os, sys
from PIL import Image, ImageChops
import lib

def compose_tinted(name, tint, out, scale=1.0):
    F = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "..") + f"/assets/Vehicles/{name}"
    t = json.load(open(f"{F}/{name}.json"))
    body = [p["Svg"] for p in t["Parts"] if p.get("Role") == "Body"][0]
    items = [(p["Order"], p["Svg"]) for p in t["Parts"]] + [(w["Order"], w["Svg"]) for w in t["WindowPlaces"]]
    items.sort(key=lambda x: x[0])
    canvas = Image.new("RGBA", (int(520 * scale), int(320 * scale)), (234, 246, 251, 255))
    for _, svg in items:
        text = open(os.path.join(F, svg)).read()
        vb = text.split('viewBox="')[1].split('"')[0].split()
        img = lib.render_png(text, scale)
        if svg == body:
            r, g, b, a = img.split()
            col = Image.new("RGB", img.size, tint)
            rgb = ImageChops.multiply(Image.merge("RGB", (r, g, b)), col)
            img = Image.merge("RGBA", (*rgb.split(), a))
        canvas.alpha_composite(img, (int((float(vb[0]) + 20) * scale), int((float(vb[1]) + 20) * scale)))
    return canvas

names = ["Bus", "Taxi", "Train", "Trolleybus", "Tram"]
tints = [(0xB5, 0x65, 0x1D), (0x11, 0x8A, 0xB2), (0xE6, 0x39, 0x46), (0x9B, 0x5D, 0xE5)]
rows = []
sheet = Image.new("RGBA", (520 * 4, 320 * 5), (255, 255, 255, 255))
for i, n in enumerate(names):
    for j, tc in enumerate(tints):
        sheet.alpha_composite(compose_tinted(n, tc, None), (j * 520, i * 320))
sheet.resize((520 * 2, 160 * 5)).save(os.path.join(lib.SCRATCH, "tinted.png"))
