#!/usr/bin/env python3
"""Draws the hero portraits (and the portraits of the first map's monsters) of the UI_head_48 atlas and the avatar pick frame (through the canvas of draw_sprites.py).

Run from the repository root:  python3 content/ui/tools/draw_heads.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, ring, poly, seg, rgb, ROOT  # noqa: E402

S = 96


def badge(c, colour):
    c.shade(circle(48, 50, 44), rgb("#0c1322"))
    c.shade(circle(48, 48, 44), rgb(colour))
    c.shade(ring(48, 48, 40, 44), rgb("#ffffff", 0.18))


def eyes(c, y, dx=10, r=3.2, colour="#1b1b24"):
    c.shade(circle(48 - dx, y, r), rgb(colour))
    c.shade(circle(48 + dx, y, r), rgb(colour))


def knight(folder):
    c = Canvas(S, S)
    badge(c, "#3d5a8a")
    c.shade(poly([(44, 8), (52, 8), (60, 20), (36, 20)]), rgb("#c84b4b"))           # plume
    c.shade(rrect(24, 18, 72, 78, 20), rgb("#9aa6b8"))                               # helmet
    c.shade(rrect(24, 18, 72, 40, 18), rgb("#c3ccd9"))
    c.shade(rrect(30, 44, 66, 52, 3), rgb("#1b2233"))                                # visor slit
    c.shade(seg(48, 56, 48, 74, 4), rgb("#7a8597"))
    c.save(os.path.join(folder, "head_knight.png"))


def archer(folder):
    c = Canvas(S, S)
    badge(c, "#2f7a55")
    c.shade(poly([(48, 10), (80, 70), (16, 70)]), rgb("#3fa45b"))                    # hood
    c.shade(circle(48, 54, 20), rgb("#f0c7a0"))                                      # face
    c.shade(poly([(48, 14), (70, 50), (48, 36), (26, 50)]), rgb("#2e8a48"))          # hood rim
    eyes(c, 56, dx=8, r=2.8)
    c.shade(seg(42, 66, 54, 66, 2.5), rgb("#a0604a"))
    c.shade(rrect(22, 72, 74, 86, 6), rgb("#2e8a48"))
    c.save(os.path.join(folder, "head_archer.png"))


def mage(folder):
    c = Canvas(S, S)
    badge(c, "#5a3d8a")
    c.shade(circle(48, 56, 19), rgb("#f0c7a0"))
    c.shade(poly([(28, 60), (68, 60), (60, 86), (48, 90), (36, 86)]), rgb("#f2f0ea"))  # beard
    eyes(c, 52, dx=8, r=2.8)
    c.shade(poly([(52, 6), (74, 42), (22, 42)]), rgb("#7b4fc4"))                     # hat
    c.shade(rrect(16, 38, 80, 46, 4), rgb("#6a3fb0"))
    c.shade(circle(46, 28, 3.5), rgb("#f2b134"))
    c.save(os.path.join(folder, "head_mage.png"))


def owl(folder):
    c = Canvas(S, S)
    badge(c, "#7a5a2f")
    c.shade(poly([(22, 20), (36, 30), (26, 36)]), rgb("#8a5a2b"))                    # ear tufts
    c.shade(poly([(74, 20), (60, 30), (70, 36)]), rgb("#8a5a2b"))
    c.shade(circle(48, 52, 30), rgb("#a8743c"))
    c.shade(circle(48, 62, 18), rgb("#e8cf9f"))
    for dx in (-12, 12):
        c.shade(circle(48 + dx, 44, 11), rgb("#fff6dc"))
        c.shade(circle(48 + dx, 44, 5.5), rgb("#1b1b24"))
        c.shade(circle(48 + dx + 2, 42, 1.8), rgb("#ffffff"))
    c.shade(poly([(44, 52), (52, 52), (48, 60)]), rgb("#f2b134"))
    c.save(os.path.join(folder, "head_owl.png"))


def dog(folder):
    c = Canvas(S, S)
    badge(c, "#8a6a3d")
    c.shade(rrect(16, 26, 32, 62, 8), rgb("#6b4a2a"))                                # ears
    c.shade(rrect(64, 26, 80, 62, 8), rgb("#6b4a2a"))
    c.shade(circle(48, 50, 25), rgb("#d9a66b"))
    c.shade(rrect(34, 56, 62, 78, 12), rgb("#f0d2a8"))                               # muzzle
    eyes(c, 46, dx=10, r=3.4)
    c.shade(circle(48, 60, 5), rgb("#2a1c14"))
    c.shade(seg(48, 64, 48, 70, 2.5), rgb("#2a1c14"))
    c.save(os.path.join(folder, "head_dog.png"))


def spirit_wolf(folder):
    # The summoned wolves and the wisp: a pale blue wolf with pointed ears and glowing eyes.
    c = Canvas(S, S)
    badge(c, "#2a6f7a")
    c.shade(poly([(20, 14), (40, 30), (24, 46)]), rgb("#8fb4c9"))                        # ears
    c.shade(poly([(76, 14), (56, 30), (72, 46)]), rgb("#8fb4c9"))
    c.shade(circle(48, 50, 25), rgb("#b9d3e0"))
    c.shade(poly([(34, 58), (62, 58), (48, 80)]), rgb("#e8f2f6"))                        # muzzle
    eyes(c, 46, dx=10, r=3.6, colour="#5ff0ff")
    c.shade(circle(48, 64, 4.5), rgb("#1d2a33"))
    c.save(os.path.join(folder, "head_spirit_wolf.png"))


def slime(folder):
    c = Canvas(S, S)
    badge(c, "#2f5f8a")
    c.shade(poly([(20, 74), (24, 48), (36, 30), (48, 24), (60, 30), (72, 48), (76, 74)]), rgb("#5fb6e8"))   # body
    c.shade(rrect(20, 64, 76, 78, 7), rgb("#4a9ccf"))
    c.shade(circle(38, 38, 5), rgb("#ffffff", 0.55))                                 # shine
    eyes(c, 52, dx=11, r=4)
    c.shade(seg(42, 64, 54, 64, 2.5), rgb("#1b2a3a"))
    c.save(os.path.join(folder, "head_slime.png"))


def goblin_face(c, skin, dark):
    c.shade(poly([(14, 34), (34, 44), (30, 56)]), rgb(skin))                         # ears
    c.shade(poly([(82, 34), (62, 44), (66, 56)]), rgb(skin))
    c.shade(circle(48, 54, 24), rgb(skin))
    c.shade(poly([(34, 44), (46, 48), (34, 50)]), rgb(dark))                         # brows
    c.shade(poly([(62, 44), (50, 48), (62, 50)]), rgb(dark))
    eyes(c, 53, dx=10, r=3.2, colour="#f2d13a")
    c.shade(poly([(44, 58), (52, 58), (48, 66)]), rgb(dark))                         # nose
    c.shade(seg(38, 70, 58, 70, 3), rgb("#2a1c14"))
    c.shade(poly([(42, 70), (45, 70), (43.5, 75)]), rgb("#f2f0ea"))                  # tusks
    c.shade(poly([(51, 70), (54, 70), (52.5, 75)]), rgb("#f2f0ea"))


def goblin(folder):
    c = Canvas(S, S)
    badge(c, "#4a6a2f")
    goblin_face(c, "#7fb04a", "#4d7a2a")
    c.save(os.path.join(folder, "head_goblin.png"))


def goblin_king(folder):
    c = Canvas(S, S)
    badge(c, "#8a3d3d")
    goblin_face(c, "#6a9a3f", "#3f6622")
    c.shade(poly([(28, 34), (30, 14), (39, 26), (48, 10), (57, 26), (66, 14), (68, 34)]), rgb("#f2b134"))   # crown
    c.shade(rrect(28, 30, 68, 36, 2), rgb("#d69a22"))
    c.shade(circle(48, 24, 3), rgb("#c13b3b"))
    c.save(os.path.join(folder, "head_goblin_king.png"))


def goblin_chief(folder):
    """The king's lesser kin: a plain iron helm with a red plume in place of the crown."""
    c = Canvas(S, S)
    badge(c, "#5a3d6a")
    goblin_face(c, "#6f9f45", "#416a26")
    c.shade(poly([(28, 38), (34, 22), (48, 16), (62, 22), (68, 38)]), rgb("#8c96a3"))   # helm
    c.shade(rrect(26, 34, 70, 40, 2), rgb("#6b7480"))
    c.shade(poly([(46, 18), (50, 18), (58, 4), (52, 6)]), rgb("#c13b3b"))              # plume
    c.save(os.path.join(folder, "head_goblin_chief.png"))


def bat(folder):
    c = Canvas(S, S)
    badge(c, "#2f3552")
    c.shade(poly([(8, 40), (36, 46), (34, 64), (22, 56), (14, 62)]), rgb("#4b3f63"))    # wings
    c.shade(poly([(88, 40), (60, 46), (62, 64), (74, 56), (82, 62)]), rgb("#4b3f63"))
    c.shade(poly([(34, 24), (42, 40), (30, 40)]), rgb("#6a5a88"))                        # ears
    c.shade(poly([(62, 24), (54, 40), (66, 40)]), rgb("#6a5a88"))
    c.shade(circle(48, 52, 18), rgb("#6a5a88"))
    eyes(c, 50, dx=7, r=3, colour="#f25c5c")
    c.shade(poly([(43, 60), (46, 60), (44.5, 66)]), rgb("#f2f0ea"))                      # fangs
    c.shade(poly([(50, 60), (53, 60), (51.5, 66)]), rgb("#f2f0ea"))
    c.save(os.path.join(folder, "head_bat.png"))


def pick_frame(folder):
    c = Canvas(S, S)
    c.shade(ring(48, 48, 40, 47), rgb("#f2b134"))
    c.shade(circle(80, 80, 13), rgb("#3fa45b"))
    c.shade(seg(73, 80, 78, 86, 4), rgb("#ffffff"))
    c.shade(seg(78, 86, 87, 74, 4), rgb("#ffffff"))
    c.save(os.path.join(folder, "frame_pick.png"))


if __name__ == "__main__":
    heads = os.path.join(ROOT, "Atlas", "UI_head_48")
    for draw in (knight, archer, mage, owl, dog, spirit_wolf, slime, goblin, goblin_king, goblin_chief, bat):
        draw(heads)
    pick_frame(os.path.join(ROOT, "Bundle", "Sprites"))
    print("heads drawn")
