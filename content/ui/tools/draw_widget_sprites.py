#!/usr/bin/env python3
"""Draws the sprites of the hub widgets (broadcast ticker, target tracker, touch pad, world map) as PNG files.

Run from the repository root:  python3 content/ui/tools/draw_widget_sprites.py
Uses the shapes of draw_sprites.py; the world map picture is drawn pixel by pixel from a seeded noise field.
"""
import math, os, random, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, png, rrect, circle, ring, poly, seg, rgb, WHITE, ROOT  # noqa: E402


def megaphone(folder):
    c = Canvas(64, 64)
    c.shade(poly([(10, 26), (22, 26), (44, 12), (44, 52), (22, 38), (10, 38)]), WHITE)
    c.shade(rrect(20, 36, 28, 54, 3), WHITE)
    for a0, a1 in ((0, 40), (320, 360)):
        c.shade(ring(46, 32, 8, 12, a0, a1), WHITE)
        c.shade(ring(46, 32, 15, 19, a0, a1), WHITE)
    c.save(os.path.join(folder, "icon_megaphone.png"))


def arrow(folder):
    # Points right (0 degrees); the tracker turns it towards the target.
    c = Canvas(32, 40)
    c.shade(poly([(4, 3), (30, 20), (4, 37), (11, 20)]), WHITE)
    c.save(os.path.join(folder, "trace_arrow.png"))


def target(folder):
    # The tracker's icon until the target's own icon is loaded.
    c = Canvas(64, 64)
    c.shade(ring(32, 32, 20, 26), WHITE)
    c.shade(circle(32, 32, 8), WHITE)
    for (xa, ya, xb, yb) in ((32, 2, 32, 14), (32, 50, 32, 62), (2, 32, 14, 32), (50, 32, 62, 32)):
        c.shade(seg(xa, ya, xb, yb, 5), WHITE)
    c.save(os.path.join(folder, "icon_target.png"))


def move(folder):
    c = Canvas(64, 64)
    c.shade(seg(32, 12, 32, 52, 6), WHITE)
    c.shade(seg(12, 32, 52, 32, 6), WHITE)
    for (x, y, dx, dy) in ((32, 4, 0, 1), (32, 60, 0, -1), (4, 32, 1, 0), (60, 32, -1, 0)):
        px, py = -dy, dx
        c.shade(poly([(x, y), (x + dx * 12 + px * 10, y + dy * 12 + py * 10), (x + dx * 12 - px * 10, y + dy * 12 - py * 10)]), WHITE)
    c.shade(circle(32, 32, 7), WHITE)
    c.save(os.path.join(folder, "icon_move.png"))


def pin(path, body, inner, locked):
    c = Canvas(48, 60)
    c.shade(circle(24, 57, 5), (0, 0, 0, 0.25))
    c.shade(poly([(9, 28), (39, 28), (24, 56)]), body)
    c.shade(circle(24, 22, 18), body)
    c.shade(circle(24, 22, 12.5), inner)
    if locked:
        c.shade(ring(24, 18, 4, 7, 0, 180), body)
        c.shade(rrect(16, 19, 32, 31, 2.5), body)
        c.shade(circle(24, 24, 2), inner)
    else:
        c.shade(ring(24, 22, 5, 8), body)
        c.shade(circle(24, 22, 2.5), body)
    c.save(path)


def chest(folder):
    c = Canvas(64, 64)
    wood, dark, gold = rgb("#a5652e"), rgb("#6b3e1c"), rgb("#f2b134")
    c.shade(rrect(6, 26, 58, 56, 4), dark)
    c.shade(rrect(8, 28, 56, 54, 3), wood)
    c.shade(rrect(6, 10, 58, 30, 10), dark)
    c.shade(rrect(8, 12, 56, 28, 9), rgb("#c07a3a"))
    c.shade(rrect(6, 26, 58, 31, 1), gold)
    c.shade(rrect(14, 10, 19, 56, 1), gold)
    c.shade(rrect(45, 10, 50, 56, 1), gold)
    c.shade(rrect(27, 24, 37, 38, 2), gold)
    c.shade(circle(32, 31, 2), dark)
    c.save(os.path.join(folder, "item_chest.png"))


def value_noise(seed, size):
    rnd = random.Random(seed)
    grid = [[rnd.random() for _ in range(size + 1)] for _ in range(size + 1)]

    def f(x, y):
        x %= size
        y %= size
        i, j = int(x), int(y)
        fx, fy = x - i, y - j
        fx, fy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)
        a = grid[j][i] + (grid[j][i + 1] - grid[j][i]) * fx
        b = grid[j + 1][i] + (grid[j + 1][i + 1] - grid[j + 1][i]) * fx
        return a + (b - a) * fy
    return f


def mix(a, b, t):
    return tuple(a[k] + (b[k] - a[k]) * t for k in range(3))


def world_map(folder):
    """An archipelago: deep sea, shallows, beaches, meadows, forests, hills and a few snowy peaks."""
    w, h = 560, 380
    n1, n2 = value_noise(7, 64), value_noise(19, 64)
    # Island centres (x, y, radius) in pixels; the teleport pins of the world-map template sit on them.
    islands = [(135, 125, 105), (330, 100, 80), (435, 255, 100), (190, 290, 70), (485, 80, 40)]
    deep, shallow = rgb("#163f6b")[:3], rgb("#3a84b5")[:3]
    sand, meadow, grass = rgb("#e6d396")[:3], rgb("#8cc463")[:3], rgb("#5fa04c")[:3]
    forest, hill, rock, snow = rgb("#2f6b3a")[:3], rgb("#7c8a4e")[:3], rgb("#8d8f97")[:3], rgb("#f3f6fa")[:3]

    def elevation(x, y):
        e = 0.0
        for (cx, cy, r) in islands:
            d = math.hypot((x - cx) / r, (y - cy) / (r * 0.82))
            e = max(e, 1.0 - d)
        n = n1(x / 30.0, y / 30.0) * 0.7 + n1(x / 12.0, y / 12.0) * 0.25 + n1(x / 5.0, y / 5.0) * 0.05
        return e + (n - 0.5) * 0.5

    px = []
    prev = [elevation(x, -1) for x in range(w)]
    for y in range(h):
        row = [elevation(x, y) for x in range(w)]
        for x in range(w):
            e = row[x]
            if e < 0.0:
                col = mix(deep, shallow, max(0.0, 1.0 + e * 4.0) ** 2)
                if -0.02 < e and n2(x / 2.0, y / 2.0) > 0.55:
                    col = mix(col, (1, 1, 1), 0.18)
            elif e < 0.045:
                col = sand
            elif e < 0.5:
                col = mix(meadow, grass, min(1.0, e / 0.4))
                if e > 0.1 and n2(x / 14.0, y / 14.0) > 0.58:
                    col = mix(col, forest, 0.55 + 0.45 * (n2(x / 2.5, y / 2.5) > 0.4))
            elif e < 0.64:
                col = hill
            elif e < 0.8:
                col = rock
            else:
                col = snow
            if e >= 0.0:
                # Light from the top left: slopes facing it are brighter.
                left = row[x - 1] if x > 0 else e
                slope = (e - (prev[x] + left) / 2.0) * 14.0
                col = mix(col, (1, 1, 1) if slope > 0 else (0, 0, 0), min(0.35, abs(slope)))
            v = min(x, w - 1 - x, y, h - 1 - y)
            if v < 20:
                col = mix(col, deep, (1 - v / 20) * 0.45)
            px += [int(max(0, min(1, col[k])) * 255 + 0.5) for k in range(3)] + [255]
        prev = row
    png(os.path.join(folder, "world_map.png"), w, h, px)


if __name__ == "__main__":
    sprites = os.path.join(ROOT, "Bundle", "Sprites")
    megaphone(sprites)
    arrow(sprites)
    target(sprites)
    move(sprites)
    pin(os.path.join(sprites, "map_pin.png"), rgb("#2f9e9b"), rgb("#e9fbfa"), False)
    pin(os.path.join(sprites, "map_pin_locked.png"), rgb("#5b6b85"), rgb("#c9d1de"), True)
    world_map(sprites)
    chest(os.path.join(ROOT, "Atlas", "Items"))
    print("widget sprites drawn")
