#!/usr/bin/env python3
"""Draws the sprites of the bag and the item slot: quality frames, compare marks, the red dot, enchantment
marks, the item icons the bag lists, and the hub buttons' icons. Drawn through the canvas of draw_sprites.py.
Run from the repository root:  python3 content/ui/tools/draw_bag_sprites.py
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, ring, poly, seg, rgb, WHITE, ROOT

ITEMS = os.path.join(ROOT, "Atlas", "Items")
SPRITES = os.path.join(ROOT, "Bundle", "Sprites")
QUALITY = ["#8d9bb5", "#3fa45b", "#3d7bd9", "#9b4fd9", "#f08a24"]
DARK = rgb("#16213a")


def frame(name, colour, weapon=False):
    c = Canvas(96, 96)
    c.shade(rrect(0, 0, 96, 96, 16), rgb(colour))
    c.shade(rrect(5, 5, 91, 91, 12), DARK)
    r, g, b, _ = rgb(colour)
    c.shade(rrect(5, 5, 91, 91, 12), (r, g, b, 0.3))
    # A dark band along the bottom keeps the level and count readable (red over-level text included).
    c.shade(rrect(5, 68, 91, 91, 12), rgb("#0a0f1a"))
    c.shade(lambda x, y: 1.0 if 5 <= x <= 91 and 68 <= y <= 76 else 0.0, rgb("#0a0f1a"))
    if weapon:
        for x0, y0 in ((8, 8), (78, 8), (8, 78), (78, 78)):
            c.shade(poly([(x0 + 5, y0), (x0 + 10, y0 + 5), (x0 + 5, y0 + 10), (x0, y0 + 5)]), rgb(colour))
    c.save(os.path.join(ITEMS, name + ".png"))


def empty_frame():
    c = Canvas(96, 96)
    c.shade(rrect(0, 0, 96, 96, 16), rgb("#2b3d63"))
    c.shade(rrect(4, 4, 92, 92, 13), rgb("#1a2744"))
    c.save(os.path.join(ITEMS, "frame_empty.png"))


def marks():
    c = Canvas(40, 40)
    c.shade(circle(20, 20, 19), rgb("#1d5c2e"))
    c.shade(poly([(20, 6), (33, 22), (25, 22), (25, 33), (15, 33), (15, 22), (7, 22)]), rgb("#6fe08a"))
    c.save(os.path.join(ITEMS, "mark_better.png"))
    c = Canvas(40, 40)
    c.shade(circle(20, 20, 19), rgb("#6b1f1f"))
    c.shade(poly([(20, 34), (33, 18), (25, 18), (25, 7), (15, 7), (15, 18), (7, 18)]), rgb("#ff8a8a"))
    c.save(os.path.join(ITEMS, "mark_worse.png"))
    c = Canvas(32, 32)
    c.shade(circle(16, 16, 15.5), WHITE)
    c.shade(circle(16, 16, 12.5), rgb("#e23b3b"))
    c.save(os.path.join(ITEMS, "reddot.png"))
    c.save(os.path.join(SPRITES, "reddot.png"))
    for k, colour in enumerate(QUALITY[:4]):
        for kind, inner in (("a", WHITE), ("p", DARK)):
            c = Canvas(32, 32)
            c.shade(poly([(16, 1), (31, 16), (16, 31), (1, 16)]), rgb(colour))
            c.shade(poly([(16, 8), (24, 16), (16, 24), (8, 16)]), inner)
            c.save(os.path.join(ITEMS, f"enchant_{kind}{k + 1}.png"))
    c = Canvas(24, 24)
    pts = []
    for k in range(10):
        r = 11 if k % 2 == 0 else 5
        a = math.radians(-90 + k * 36)
        pts.append((12 + r * math.cos(a), 13 + r * math.sin(a)))
    c.shade(poly(pts), rgb("#ffd56b"))
    c.save(os.path.join(SPRITES, "star_small.png"))


def crystal(name, light, dark):
    c = Canvas(64, 64)
    c.shade(poly([(32, 4), (50, 22), (44, 56), (20, 56), (14, 22)]), rgb(dark))
    c.shade(poly([(32, 4), (50, 22), (32, 30), (14, 22)]), rgb(light))
    c.shade(seg(32, 30, 32, 56, 2), rgb(light, 0.6))
    c.save(os.path.join(ITEMS, name + ".png"))


def item_icons():
    c = Canvas(64, 64)
    c.shade(circle(38, 26, 18), rgb("#c0463a"))
    c.shade(circle(36, 24, 12), rgb("#e8705f"))
    c.shade(seg(12, 52, 28, 36, 8), rgb("#f5f0e1"))
    c.shade(circle(12, 52, 6), rgb("#f5f0e1"))
    c.save(os.path.join(ITEMS, "item_meat.png"))
    crystal("item_blue_crystal", "#a7e6ff", "#2a8fc4")
    crystal("item_red_crystal", "#ffb0a0", "#c0392b")
    c = Canvas(64, 64)
    c.shade(poly([(8, 46), (18, 22), (36, 14), (54, 26), (56, 48), (32, 56)]), rgb("#6b7280"))
    for x, y in ((24, 32), (38, 26), (40, 42)):
        c.shade(circle(x, y, 5), rgb("#d9a66b"))
    c.save(os.path.join(ITEMS, "item_ore.png"))
    c = Canvas(64, 64)
    c.shade(rrect(20, 40, 44, 58, 4), rgb("#8d94a1"))
    c.shade(poly([(32, 6), (44, 20), (40, 40), (24, 40), (20, 20)]), rgb("#c9ced8"))
    c.shade(circle(32, 20, 5), rgb("#8ad34a"))
    c.save(os.path.join(ITEMS, "item_statue_exp.png"))
    for name, colour in (("item_activity_daily", "#3fa45b"), ("item_activity_weekly", "#9b4fd9")):
        c = Canvas(64, 64)
        c.shade(circle(32, 32, 28), rgb(colour))
        c.shade(ring(32, 32, 20, 24), WHITE)
        c.shade(seg(22, 33, 30, 41, 6), WHITE)
        c.shade(seg(30, 41, 44, 24, 6), WHITE)
        c.save(os.path.join(ITEMS, name + ".png"))
    c = Canvas(64, 64)
    c.shade(seg(18, 54, 42, 16, 7), rgb("#8a5a2b"))
    c.shade(poly([(34, 8), (54, 14), (50, 32), (38, 24)]), rgb("#c9ced8"))
    c.save(os.path.join(ITEMS, "tool_axe_1.png"))
    c = Canvas(64, 64)
    c.shade(seg(20, 54, 40, 18, 7), rgb("#8a5a2b"))
    c.shade(poly([(12, 18), (32, 8), (56, 14), (34, 16)]), rgb("#c9ced8"))
    c.save(os.path.join(ITEMS, "tool_pickaxe_1.png"))
    heroes = {"archer": "#3fa45b", "mage": "#3d7bd9", "owl": "#c98a18", "dog": "#b07a52"}
    for hero, colour in heroes.items():
        c = Canvas(64, 64)
        c.shade(rrect(12, 6, 52, 58, 6), rgb("#f5f0e1"))
        c.shade(rrect(16, 10, 48, 54, 4), rgb(colour))
        c.shade(circle(32, 26, 9), rgb("#f5f0e1"))
        c.shade(rrect(22, 36, 42, 50, 6), rgb("#f5f0e1"))
        c.save(os.path.join(ITEMS, "card_" + hero + ".png"))
        if hero == "dog":
            continue
        c = Canvas(64, 64)
        c.shade(poly([(14, 14), (44, 8), (52, 40), (22, 56)]), rgb(colour))
        c.shade(poly([(14, 14), (44, 8), (34, 28)]), rgb("#f5f0e1", 0.7))
        c.save(os.path.join(ITEMS, "frag_" + hero + ".png"))
    # A gift box: body under a wider lid, the ribbon both ways and a bow on the lid.
    c = Canvas(64, 64)
    c.shade(rrect(9, 26, 55, 60, 5), rgb("#9b4fd9"))
    c.shade(rrect(9, 26, 55, 31, 2), rgb("#6f34a8"))
    c.shade(rrect(6, 18, 58, 28, 4), rgb("#c38cf0"))
    c.shade(rrect(28, 18, 36, 60, 2), rgb("#f2b134"))
    c.shade(rrect(9, 40, 55, 46, 1), rgb("#f2b134"))
    c.shade(poly([(31, 17), (16, 8), (14, 17)]), rgb("#f2b134"))
    c.shade(poly([(33, 17), (48, 8), (50, 17)]), rgb("#f2b134"))
    c.shade(poly([(30, 16), (21, 12), (20, 16)]), rgb("#c98a18"))
    c.shade(poly([(34, 16), (43, 12), (44, 16)]), rgb("#c98a18"))
    c.shade(rrect(27, 12, 37, 20, 3), rgb("#ffd86b"))
    c.save(os.path.join(ITEMS, "item_card_box.png"))


def hub_icons():
    c = Canvas(64, 64)
    c.shade(rrect(10, 18, 54, 58, 10), WHITE)
    c.shade(ring(32, 18, 8, 13, 0, 180), WHITE)
    c.shade(rrect(26, 30, 38, 38, 3), rgb("#2b3d63"))
    c.save(os.path.join(SPRITES, "icon_bag.png"))
    c = Canvas(64, 64)
    c.shade(rrect(6, 14, 58, 52, 6), WHITE)
    c.shade(seg(9, 17, 32, 36, 4), rgb("#2b3d63"))
    c.shade(seg(55, 17, 32, 36, 4), rgb("#2b3d63"))
    c.save(os.path.join(SPRITES, "icon_mail.png"))
    c = Canvas(64, 64)
    c.shade(rrect(12, 6, 52, 58, 6), WHITE)
    for y in (20, 32, 44):
        c.shade(seg(20, y, 24, y + 4, 3), rgb("#3fa45b"))
        c.shade(seg(24, y + 4, 30, y - 3, 3), rgb("#3fa45b"))
        c.shade(seg(34, y, 44, y, 3), rgb("#2b3d63"))
    c.save(os.path.join(SPRITES, "icon_tasks.png"))
    c = Canvas(64, 64)
    c.shade(poly([(16, 8), (48, 8), (46, 28), (32, 38), (18, 28)]), WHITE)
    c.shade(ring(16, 16, 5, 9, 90, 270), WHITE)
    c.shade(ring(48, 16, 5, 9, 270, 360), WHITE)
    c.shade(ring(48, 16, 5, 9, 0, 90), WHITE)
    c.shade(rrect(28, 36, 36, 48, 1), WHITE)
    c.shade(rrect(18, 48, 46, 56, 3), WHITE)
    c.save(os.path.join(SPRITES, "icon_ranking.png"))
    c = Canvas(64, 64)
    c.shade(seg(32, 8, 32, 54, 4), WHITE)
    c.shade(seg(12, 18, 52, 18, 4), WHITE)
    c.shade(poly([(4, 38), (20, 38), (12, 20)]), WHITE)
    c.shade(poly([(44, 38), (60, 38), (52, 20)]), WHITE)
    c.shade(rrect(20, 52, 44, 58, 3), WHITE)
    c.save(os.path.join(SPRITES, "icon_trade.png"))


if __name__ == "__main__":
    for q, colour in enumerate(QUALITY):
        frame(f"frame_q{q + 1}", colour)
        frame(f"frame_w{q + 1}", colour, weapon=True)
    empty_frame()
    marks()
    item_icons()
    hub_icons()
    print("bag sprites drawn")
