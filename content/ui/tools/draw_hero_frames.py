#!/usr/bin/env python3
"""Draws the quality looks of the hero widgets and the camp's step icons (through the canvas of draw_sprites.py):
atlas Heroes: card backgrounds of the card draw (Sys_Icon 2101-2104), hero icon frames (2105-2108), hero icon
backings (2109-2112) and the heroes' card art (the portraits of draw_heads.py under their card names); atlas Common:
the career icons (2201-2203), the training camp's blue and red step icons and the daily tasks' broadcast icon (4001,
the hub's task board on the careers' round ground).

Run from the repository root:  python3 content/ui/tools/draw_hero_frames.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, ring, poly, seg, rgb, ROOT  # noqa: E402
import draw_heads  # noqa: E402

# Quality 1 to 4: common, rare, epic, legend (base, light, dark).
QUALITY = [("#5b6b85", "#9aa9c2", "#2c3547"), ("#2868cb", "#6fa8ff", "#14346a"),
           ("#7c48be", "#c18bff", "#3b1f60"), ("#d68020", "#ffc266", "#6a3a08")]


def card_bg(folder, q):
    base, light, dark = QUALITY[q - 1]
    c = Canvas(160, 220)
    c.shade(rrect(0, 0, 160, 220, 16), rgb(dark))
    c.shade(rrect(6, 6, 154, 214, 12), rgb(base))
    c.shade(rrect(6, 6, 154, 90, 12), rgb(light, 0.35))                               # a lighter sky behind the art
    for k in range(4):                                                                # rays from the top centre
        c.shade(poly([(80, 40), (20 + k * 40, 6), (36 + k * 40, 6)]), rgb("#ffffff", 0.08))
    c.shade(rrect(6, 170, 154, 214, 12), rgb(dark, 0.6))                              # the foot where the texts stand
    c.save(os.path.join(folder, "card_bg_%d.png" % q))


def frame(folder, q):
    base, light, dark = QUALITY[q - 1]
    c = Canvas(96, 96)
    outer, inner = rrect(0, 0, 96, 96, 14), rrect(6, 6, 90, 90, 10)
    c.shade(lambda x, y: outer(x, y) * (1 - inner(x, y)), rgb(base))
    c.shade(lambda x, y: rrect(2, 2, 94, 94, 12)(x, y) * (1 - rrect(4, 4, 92, 92, 11)(x, y)), rgb(light))
    for cx, cy in ((8, 8), (88, 8), (8, 88), (88, 88)):                              # corner studs, more of them for rarer heroes
        if q >= 2 or (cx, cy) == (88, 88):
            c.shade(circle(cx, cy, 5), rgb(light))
            c.shade(circle(cx, cy, 2.5), rgb(dark))
    if q >= 3:
        c.shade(poly([(40, 0), (56, 0), (48, 10)]), rgb(light))
    if q == 4:
        c.shade(poly([(40, 96), (56, 96), (48, 86)]), rgb(light))
    c.save(os.path.join(folder, "hero_frame_%d.png" % q))


def backing(folder, q):
    base, light, dark = QUALITY[q - 1]
    c = Canvas(96, 96)
    c.shade(rrect(3, 3, 93, 93, 12), rgb(dark))
    c.shade(circle(48, 40, 40), rgb(base, 0.55))
    c.shade(circle(48, 34, 22), rgb(light, 0.25))
    c.save(os.path.join(folder, "hero_back_%d.png" % q))


def careers(folder):
    white = rgb("#ffffff")
    ground = rgb("#1b2233", 0.85)
    c = Canvas(48, 48)                                                                # warrior: a sword
    c.shade(circle(24, 24, 23), ground)
    c.shade(seg(14, 34, 34, 14, 5), white)
    c.shade(seg(12, 26, 22, 36, 4), white)
    c.save(os.path.join(folder, "career_warrior.png"))
    c = Canvas(48, 48)                                                                # ranger: a bow
    c.shade(circle(24, 24, 23), ground)
    c.shade(ring(18, 24, 13, 17, 270, 360), white)
    c.shade(ring(18, 24, 13, 17, 0, 90), white)
    c.shade(seg(18, 8, 18, 40, 2), white)
    c.shade(seg(12, 24, 38, 24, 3), white)
    c.save(os.path.join(folder, "career_ranger.png"))
    c = Canvas(48, 48)                                                                # caster: a star
    c.shade(circle(24, 24, 23), ground)
    c.shade(poly([(24, 8), (28, 20), (40, 20), (30, 27), (34, 39), (24, 31), (14, 39), (18, 27), (8, 20), (20, 20)]), white)
    c.save(os.path.join(folder, "career_caster.png"))


def daily_task(folder):
    # The task board of the hub's button (icon_tasks.png) at twice the size, on the careers' round ground.
    c = Canvas(96, 96)
    c.shade(circle(48, 48, 46), rgb("#1b2233", 0.85))
    c.shade(rrect(26, 16, 70, 82, 7), rgb("#ffffff"))
    c.shade(rrect(38, 11, 58, 21, 4), rgb("#f2b134"))                                   # the clip
    for y in (34, 50, 66):
        c.shade(seg(33, y, 37, y + 4, 3), rgb("#3fa45b"))
        c.shade(seg(37, y + 4, 44, y - 4, 3), rgb("#3fa45b"))
        c.shade(seg(49, y, 62, y, 3), rgb("#2b3d63"))
    c.save(os.path.join(folder, "icon_daily_task.png"))


def card_art(folder):
    """Card art: the portraits, drawn again under their card names."""
    tmp = os.path.join(folder, ".heads")
    os.makedirs(tmp, exist_ok=True)
    for name in ("knight", "archer", "mage", "owl", "dog"):
        getattr(draw_heads, name)(tmp)
        os.replace(os.path.join(tmp, "head_%s.png" % name), os.path.join(folder, "portrait_%s.png" % name))
    os.rmdir(tmp)


def camp_icons(folder):
    for name, (base, light) in {"camp_blue": ("#2868cb", "#8fc0ff"), "camp_red": ("#c13b3b", "#ff9a8a")}.items():
        c = Canvas(96, 96)
        c.shade(circle(48, 48, 46), rgb("#0c1322"))
        c.shade(circle(48, 48, 42), rgb(base))
        c.shade(ring(48, 48, 36, 40), rgb(light, 0.6))
        if name == "camp_blue":                                                        # a dumbbell
            c.shade(seg(26, 48, 70, 48, 8), rgb("#ffffff"))
            for x in (24, 72):
                c.shade(rrect(x - 7, 30, x + 7, 66, 4), rgb("#ffffff"))
        else:                                                                          # a banner
            c.shade(seg(30, 22, 30, 76, 5), rgb("#ffffff"))
            c.shade(poly([(32, 24), (70, 32), (32, 50)]), rgb("#ffffff"))
        c.save(os.path.join(folder, name + ".png"))


def slot(folder):
    """The hero icon's look before it shows a hero: a white rounded border (tinted by the template)."""
    c = Canvas(96, 96)
    outer, inner = rrect(0, 0, 96, 96, 14), rrect(6, 6, 90, 90, 10)
    c.shade(lambda x, y: outer(x, y) * (1 - inner(x, y)), rgb("#ffffff"))
    c.save(os.path.join(folder, "hero_slot.png"), border=[16, 16, 16, 16])
    c = Canvas(96, 96)
    c.shade(rrect(3, 3, 93, 93, 12), rgb("#1b2640"))
    c.save(os.path.join(folder, "hero_slot_back.png"), border=[16, 16, 16, 16])


def camp_marks(folder):
    """The camp's up mark (a step that can be taken) and the bubble's arrow."""
    c = Canvas(48, 48)
    c.shade(circle(24, 24, 23), rgb("#2f7a43"))
    c.shade(poly([(24, 8), (38, 24), (29, 24), (29, 38), (19, 38), (19, 24), (10, 24)]), rgb("#ffffff"))
    c.save(os.path.join(folder, "camp_up.png"))
    c = Canvas(40, 24)
    c.shade(poly([(0, 0), (40, 0), (20, 24)]), rgb("#ffffff"))
    c.save(os.path.join(folder, "bubble_arrow.png"))


if __name__ == "__main__":
    heroes = os.path.join(ROOT, "Atlas", "Heroes")
    common = os.path.join(ROOT, "Atlas", "Common")
    for folder in (heroes, common):
        os.makedirs(folder, exist_ok=True)
    with open(os.path.join(heroes, "Heroes.atlas"), "w", encoding="utf-8") as f:
        f.write("Sprites of the Heroes atlas: card backgrounds, hero icon frames and backings by quality and the card art, drawn by tools/draw_hero_frames.py.\n")
    with open(os.path.join(common, "Common.atlas"), "w", encoding="utf-8") as f:
        f.write("Sprites of the Common atlas: the career icons, the training camp's step icons and the daily tasks' broadcast icon, drawn by tools/draw_hero_frames.py.\n")
    for q in range(1, 5):
        card_bg(heroes, q)
        frame(heroes, q)
        backing(heroes, q)
    careers(common)
    card_art(heroes)
    camp_icons(common)
    daily_task(common)
    slot(os.path.join(ROOT, "Bundle", "Sprites"))
    camp_marks(os.path.join(ROOT, "Bundle", "Sprites"))
    print("hero frames drawn")
