#!/usr/bin/env python3
"""Draws the sprites of the centre notices and the trade rows (halo, dim, arrow, sparkle) into Bundle/Sprites.

Run from the repository root:  python3 content/ui/tools/draw_notice_sprites.py
Uses the shapes of draw_sprites.py; every sprite is white so that the templates tint it.
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, ROOT, WHITE, poly, seg  # noqa: E402


def halo(folder):
    # A soft glow with twelve rays, brightest at the middle.
    n = 256
    c = Canvas(n, n)
    m = n / 2

    def rays(x, y):
        d = math.hypot(x - m, y - m) / m
        if d >= 1:
            return 0.0
        a = math.atan2(y - m, x - m)
        beam = max(0.0, math.cos(a * 6)) ** 6
        return beam * (1 - d) ** 1.5 * 0.55

    def glow(x, y):
        d = math.hypot(x - m, y - m) / m
        return 0.0 if d >= 1 else (1 - d) ** 2.2 * 0.9

    c.shade(rays, WHITE)
    c.shade(glow, WHITE)
    c.save(os.path.join(folder, "halo.png"))


def dim(folder):
    # The shade behind a notice: black at a little over half strength (the template fades it in).
    c = Canvas(8, 8)
    c.shade(lambda x, y: 1.0, (0.03, 0.05, 0.1, 0.62))
    c.save(os.path.join(folder, "dim.png"))


def arrow(folder):
    c = Canvas(48, 48)
    c.shade(seg(8, 24, 30, 24, 8), WHITE)
    c.shade(poly([(26, 10), (42, 24), (26, 38)]), WHITE)
    c.save(os.path.join(folder, "arrow.png"))


def sparkle(folder):
    c = Canvas(32, 32)
    pts = []
    for k in range(8):
        r = 15 if k % 2 == 0 else 4
        a = math.radians(-90 + k * 45)
        pts.append((16 + r * math.cos(a), 16 + r * math.sin(a)))
    c.shade(poly(pts), WHITE)
    c.save(os.path.join(folder, "sparkle.png"))


if __name__ == "__main__":
    folder = os.path.join(ROOT, "Bundle", "Sprites")
    halo(folder)
    dim(folder)
    arrow(folder)
    sparkle(folder)
    print("notice sprites drawn")
