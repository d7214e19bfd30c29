#!/usr/bin/env python3
"""Draws the knight hero's body parts, tools and dress sprites for the sprite-frame clips (see draw_sprites.py).

Run from the repository root:  python3 content/actors/tools/draw_hero.py
Parts are drawn at 64 pixels per unit; the clips in content/actors/hero_knight swap them by name.
"""
import os, sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "..", "ui", "tools"))
from draw_sprites import Canvas, rrect, circle, ring, poly, seg, rgb  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "hero_knight")
SKIN, DARK, STEEL, STEEL_HI, WOOD = "#f0c7a0", "#1b1b24", "#9aa6b8", "#c3ccd9", "#8a5a34"


# Arms and tools turn about their shoulder and grip; every part is 64 pixels to the unit.
PIVOTS = {"arm": (0.5, 0.92), "sword": (0.5, 0.12), "axe": (0.5, 0.1), "pickaxe": (0.5, 0.1)}


def save(c, name):
    c.save(os.path.join(OUT, name + ".png"))
    px, py = PIVOTS.get(name, (0.5, 0.5))
    with open(os.path.join(OUT, name + ".sprite.json"), "w") as f:
        f.write('{ "pivot": [%g, %g], "pixelsPerUnit": 64 }\n' % (px, py))


def legs(name, left, right):
    """left/right: (dx of the foot, lift of the foot) for each leg."""
    c = Canvas(40, 28)
    for (dx, lift), colour in ((left, "#2c3e66"), (right, "#34497a")):
        c.shade(seg(20, 4, 20 + dx, 22 - lift, 8), rgb(colour))
        c.shade(rrect(14 + dx, 20 - lift, 27 + dx, 27 - lift, 3), rgb("#4a3222"))
    c.shade(rrect(11, 0, 29, 8, 3), rgb("#2c3e66"))
    save(c, name)


def torso(name, breath):
    c = Canvas(36, 38)
    c.shade(rrect(4, 4 - breath, 32, 36, 9), rgb("#3d5a8a"))
    c.shade(rrect(4, 28, 32, 34, 2), rgb("#6b4a2e"))
    c.shade(rrect(15, 28, 21, 34, 1), rgb("#f2b134"))
    save(c, name)


def head():
    c = Canvas(40, 40)
    c.shade(circle(20, 21, 16), rgb(SKIN))
    c.shade(circle(14, 22, 2.4), rgb(DARK))
    c.shade(circle(26, 22, 2.4), rgb(DARK))
    c.shade(seg(16, 30, 24, 30, 2), rgb("#a0604a"))
    save(c, "head")


def hair():
    c = Canvas(44, 40)
    c.shade(poly([(4, 26), (6, 10), (16, 3), (30, 3), (38, 10), (40, 26), (34, 16), (22, 12), (10, 16)]), rgb("#c8752f"))
    c.shade(rrect(3, 16, 9, 34, 3), rgb("#c8752f"))
    c.shade(rrect(35, 16, 41, 34, 3), rgb("#c8752f"))
    save(c, "hair")


def arm():
    c = Canvas(14, 32)
    c.shade(rrect(2, 0, 12, 24, 5), rgb("#3d5a8a"))
    c.shade(circle(7, 26, 5.5), rgb(SKIN))
    save(c, "arm")


def clothes():
    c = Canvas(38, 38)
    c.shade(rrect(3, 3, 35, 30, 9), rgb("#8a5a34"))
    c.shade(rrect(7, 7, 31, 27, 6), rgb("#a56d3f"))
    c.shade(seg(19, 6, 19, 28, 2), rgb("#5e3b20"))
    save(c, "clothes_leather")


def caps():
    c = Canvas(48, 30)
    c.shade(poly([(4, 28), (8, 10), (24, 2), (40, 10), (44, 28)]), rgb(STEEL))
    c.shade(poly([(10, 12), (24, 4), (38, 12), (24, 10)]), rgb(STEEL_HI))
    c.shade(rrect(2, 22, 46, 29, 3), rgb("#7a8597"))
    save(c, "cap_iron")
    c = Canvas(48, 16)
    c.shade(rrect(3, 4, 45, 13, 4), rgb("#c84b4b"))
    c.shade(circle(40, 8, 3), rgb("#f2f0ea"))
    save(c, "cap_band")


def tools():
    c = Canvas(16, 60)
    c.shade(poly([(8, 0), (13, 8), (13, 42), (3, 42), (3, 8)]), rgb(STEEL_HI))
    c.shade(seg(8, 6, 8, 40, 1.5), rgb(STEEL))
    c.shade(rrect(0, 42, 16, 47, 2), rgb("#f2b134"))
    c.shade(rrect(6, 47, 10, 58, 1.5), rgb(WOOD))
    save(c, "sword")
    c = Canvas(32, 52)
    c.shade(rrect(13, 4, 18, 51, 2), rgb(WOOD))
    c.shade(poly([(17, 4), (30, 0), (31, 22), (17, 18)]), rgb(STEEL))
    c.shade(poly([(27, 1), (31, 0), (31, 22), (27, 20)]), rgb(STEEL_HI))
    save(c, "axe")
    c = Canvas(44, 50)
    c.shade(rrect(20, 4, 25, 49, 2), rgb(WOOD))
    c.shade(ring(22, 26, 20, 25, 200, 340), rgb(STEEL))
    save(c, "pickaxe")


def shadow():
    c = Canvas(56, 16)
    c.shade(lambda x, y: ((x - 28) / 26) ** 2 + ((y - 8) / 6) ** 2 <= 1, rgb("#000000", 0.45))
    save(c, "shadow")


def main():
    legs("legs_idle", (-4, 0), (4, 0))
    legs("legs_run_0", (-9, 0), (8, 4))
    legs("legs_run_1", (-2, 3), (2, 0))
    legs("legs_run_2", (8, 4), (-9, 0))
    legs("legs_run_3", (2, 0), (-2, 3))
    torso("torso_idle_0", 0)
    torso("torso_idle_1", 2)
    head()
    hair()
    arm()
    clothes()
    caps()
    tools()
    shadow()


if __name__ == "__main__":
    main()
