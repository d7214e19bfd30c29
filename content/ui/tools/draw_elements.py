#!/usr/bin/env python3
"""Draws the fire, water and wood icons of the Elements atlas (through the canvas of draw_sprites.py).

Run from the repository root:  python3 content/ui/tools/draw_elements.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, circle, poly, seg, rgb, ROOT  # noqa: E402
from draw_heads import badge, S  # noqa: E402


def fire(folder):
    c = Canvas(S, S)
    badge(c, "#7a2a1e")
    c.shade(poly([(48, 12), (70, 44), (72, 62), (62, 78), (34, 78), (24, 62), (28, 42), (38, 52), (40, 30)]), rgb("#f26b2b"))
    c.shade(poly([(48, 36), (60, 56), (58, 70), (48, 78), (38, 70), (36, 58), (44, 60)]), rgb("#f2b134"))
    c.shade(circle(48, 68, 7), rgb("#fff1c4"))
    c.save(os.path.join(folder, "element_fire.png"))


def water(folder):
    c = Canvas(S, S)
    badge(c, "#1d3f73")
    c.shade(poly([(48, 12), (64, 40), (70, 56)]) , rgb("#4aa3f0"))
    c.shade(circle(48, 58, 22), rgb("#4aa3f0"))
    c.shade(poly([(48, 12), (27, 48), (69, 48)]), rgb("#4aa3f0"))
    c.shade(circle(40, 58, 6), rgb("#cfe8ff"))
    c.save(os.path.join(folder, "element_water.png"))


def wood(folder):
    c = Canvas(S, S)
    badge(c, "#24502f")
    c.shade(poly([(48, 14), (72, 40), (66, 66), (48, 80), (30, 66), (24, 40)]), rgb("#5cc46a"))
    c.shade(seg(48, 24, 48, 84, 4), rgb("#2f6b36"))
    c.shade(seg(48, 44, 36, 34, 3), rgb("#2f6b36"))
    c.shade(seg(48, 58, 62, 48, 3), rgb("#2f6b36"))
    c.save(os.path.join(folder, "element_wood.png"))


if __name__ == "__main__":
    folder = os.path.join(ROOT, "Atlas", "Elements")
    os.makedirs(folder, exist_ok=True)
    fire(folder)
    water(folder)
    wood(folder)
