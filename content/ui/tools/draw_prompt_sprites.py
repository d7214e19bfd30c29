#!/usr/bin/env python3
"""Draws the sprites of the rating prompt, the waiting overlay and the input hints (same tools as draw_sprites.py).

Run from the repository root:  python3 content/ui/tools/draw_prompt_sprites.py
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, ROOT, WHITE, circle, poly, ring, rgb, rrect, seg  # noqa: E402


def star_points(cx, cy, r_out, r_in, tips=5, turn=-90):
    pts = []
    for k in range(tips * 2):
        r = r_out if k % 2 == 0 else r_in
        a = math.radians(turn + k * 180 / tips)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def stars(folder):
    # Star backgrounds: a dark socket when unlit, a warm glowing socket with a gold rim when lit.
    c = Canvas(112, 112)
    c.shade(circle(56, 58, 52), rgb("#0d1526"))
    c.shade(circle(56, 56, 52), rgb("#2b3e66"))
    c.shade(circle(56, 56, 46), rgb("#1a2744"))
    c.save(os.path.join(folder, "star_bg_off.png"))
    c = Canvas(112, 112)
    c.shade(circle(56, 58, 52), rgb("#5a3b08"))
    c.shade(circle(56, 56, 52), rgb("#f2b134"))
    c.shade(circle(56, 56, 46), rgb("#6b4a12"))
    c.shade(circle(56, 56, 40), rgb("#8a6218"))
    c.shade(circle(56, 56, 30), rgb("#a97a22"))
    c.save(os.path.join(folder, "star_bg_on.png"))
    # Star icons: a plain white star (the prompt tints it grey) and a shaded gold star.
    c = Canvas(80, 80)
    c.shade(poly(star_points(40, 43, 36, 15)), WHITE)
    c.save(os.path.join(folder, "star_icon_off.png"))
    c = Canvas(80, 80)
    c.shade(poly(star_points(40, 45, 37, 16)), rgb("#b0700c"))
    c.shade(poly(star_points(40, 43, 36, 15)), rgb("#f7b733"))
    c.shade(poly(star_points(40, 43, 24, 10)), rgb("#ffd56b"))
    c.save(os.path.join(folder, "star_icon_on.png"))


def icons(folder):
    # A heart (thanks), a big trophy-like medal star (go rate), a signal (waiting for the network).
    c = Canvas(96, 96)
    def heart(x, y):
        u, v = (x - 48) / 36, (52 - y) / 36
        return 1.0 if (u * u + v * v - 1) ** 3 - u * u * v ** 3 <= 0 else 0.0
    c.shade(heart, rgb("#c84b4b"))
    c.shade(lambda x, y: 1.0 if heart(x + 2, y + 3) and not heart(x - 3, y - 4) else 0.0, rgb("#e8737a"))
    c.save(os.path.join(folder, "icon_heart.png"))
    c = Canvas(64, 64)
    c.shade(circle(32, 50, 5), WHITE)
    c.shade(ring(32, 50, 14, 20, 45, 135), WHITE)
    c.shade(ring(32, 50, 26, 32, 45, 135), WHITE)
    c.shade(ring(32, 50, 38, 44, 45, 135), WHITE)
    c.save(os.path.join(folder, "icon_signal.png"))
    c = Canvas(48, 48)
    c.shade(poly(star_points(24, 26, 21, 9)), WHITE)
    c.save(os.path.join(folder, "icon_star.png"))
    # Enchantments: a wand with a four-pointed sparkle at its tip and a small one beside it.
    c = Canvas(64, 64)
    c.shade(seg(12, 54, 36, 30, 7), WHITE)
    c.shade(poly(star_points(42, 22, 18, 5, tips=4)), WHITE)
    c.shade(poly(star_points(16, 16, 8, 2.5, tips=4)), WHITE)
    c.save(os.path.join(folder, "icon_enchant.png"))


def hints(folder):
    # The joystick: a ring with four direction chevrons, and its knob.
    c = Canvas(220, 220)
    c.shade(circle(110, 110, 106), (1, 1, 1, 0.10))
    c.shade(ring(110, 110, 98, 106), (1, 1, 1, 0.55))
    for k in range(4):
        a = math.radians(k * 90)
        ux, uy = math.cos(a), math.sin(a)
        px, py = -uy, ux
        tip = (110 + 86 * ux, 110 + 86 * uy)
        base = (110 + 70 * ux, 110 + 70 * uy)
        c.shade(poly([tip, (base[0] + 12 * px, base[1] + 12 * py), (base[0] - 12 * px, base[1] - 12 * py)]), (1, 1, 1, 0.8))
    c.save(os.path.join(folder, "joystick_base.png"))
    c = Canvas(100, 100)
    c.shade(circle(50, 53, 46), (0.05, 0.08, 0.14, 0.55))
    c.shade(circle(50, 50, 46), rgb("#d8e2f2"))
    c.shade(circle(50, 50, 38), WHITE)
    c.shade(circle(42, 40, 12), (1, 1, 1, 0.9))
    c.save(os.path.join(folder, "joystick_knob.png"))
    # A pointing hand: palm, folded fingers, thumb and the index finger up, outlined so it reads on any ground.
    c = Canvas(96, 120)
    def hand(grow, colour):
        g = grow
        c.shade(rrect(22 - g, 52 - g, 78 + g, 110 + g, 18 + g), colour)          # palm and folded fingers
        c.shade(rrect(36 - g, 8 - g, 54 + g, 70 + g, 9 + g), colour)             # index finger
        c.shade(seg(24, 76, 10, 58, 16 + 2 * g), colour)                          # thumb
        for k, x in enumerate((58, 70)):
            c.shade(rrect(x - 6 - g, 44 - g + k * 4, x + 6 + g, 70 + g, 6 + g), colour)
    hand(4, rgb("#1b2740"))
    hand(0, WHITE)
    c.shade(rrect(40, 12, 50, 22, 4), rgb("#e8edf5"))
    c.save(os.path.join(folder, "hint_hand.png"))
    # Auto-attack: a ring of two arrows (it happens by itself) that turns around two crossed swords.
    c = Canvas(128, 128)
    c.shade(ring(64, 64, 50, 58, 20, 160), WHITE)
    c.shade(ring(64, 64, 50, 58, 200, 340), WHITE)
    for a in (20, 200):
        r = math.radians(a)
        x, y = 64 + 54 * math.cos(r), 64 - 54 * math.sin(r)
        d = math.radians(a - 90)
        fx, fy = math.cos(d), -math.sin(d)
        px, py = -fy, fx
        c.shade(poly([(x + 12 * fx, y + 12 * fy), (x + 12 * px - 2 * fx, y + 12 * py - 2 * fy), (x - 12 * px - 2 * fx, y - 12 * py - 2 * fy)]), WHITE)
    c.save(os.path.join(folder, "hint_arrows.png"))
    c = Canvas(96, 96)
    for flip in (1, -1):
        def sx(v):
            return 48 + flip * (v - 48)
        c.shade(poly([(sx(70), 14), (sx(84), 14), (sx(84), 28), (sx(34), 76), (sx(22), 64)]), rgb("#1b2740"))
        c.shade(poly([(sx(72), 16), (sx(82), 16), (sx(82), 26), (sx(34), 72), (sx(26), 64)]), rgb("#e6ebf2"))
        c.shade(seg(sx(16), 58, sx(40), 82, 9), rgb("#f2b134"))
        c.shade(seg(sx(12), 86, sx(24), 74, 8), rgb("#8a5a2b"))
    c.save(os.path.join(folder, "hint_swords.png"))
    # A soft ring that pulses under the hint.
    c = Canvas(160, 160)
    c.shade(ring(80, 80, 66, 78), (1, 1, 1, 0.35))
    c.shade(ring(80, 80, 72, 76), (1, 1, 1, 0.8))
    c.save(os.path.join(folder, "hint_ring.png"))


if __name__ == "__main__":
    folder = os.path.join(ROOT, "Bundle", "Sprites")
    stars(folder)
    icons(folder)
    hints(folder)
    print("prompt sprites drawn")
