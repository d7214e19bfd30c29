#!/usr/bin/env python3
"""Draws the loading screen's tip pictures (atlas "Loading") at the size the screen shows them, so they stay sharp.

Run from the repository root:  python3 content/ui/tools/draw_loading_pictures.py
Flat shapes in the palette of the forms and the item icons, drawn through the canvas of draw_sprites.py.
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, circle, ellipse, poly, rgb, rrect, seg  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "Atlas", "Loading")
W, H, SS = 600, 420, 3


class Picture:
    """A picture of the loading screen: the shapes it uses, on a canvas sampled 3x."""

    def __init__(self):
        self.canvas = Canvas(W, H, SS)

    def fill(self, inside, box, colour):
        self.canvas.shade(inside, colour, box)

    def rect(self, x0, y0, x1, y1, c, r=0):
        self.canvas.shade(rrect(x0, y0, x1, y1, r), c)

    def circle(self, cx, cy, rad, c):
        self.canvas.shade(circle(cx, cy, rad), c)

    def ellipse(self, cx, cy, rx, ry, c):
        self.canvas.shade(ellipse(cx, cy, rx, ry), c)

    def poly(self, pts, c):
        self.canvas.shade(poly(pts), c)

    def line(self, xa, ya, xb, yb, width, c):
        self.canvas.shade(seg(xa, ya, xb, yb, width), c)

    def save(self, name):
        self.canvas.save(os.path.join(OUT, name + ".png"))


def in_frame(x, y, r=28):
    cx = min(max(x, r), W - r)
    cy = min(max(y, r), H - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def backdrop(p, sky, ground):
    p.rect(0, 0, W, H, rgb(sky), 28)
    p.fill(lambda x, y: y > 300 + 18 * math.sin(x / 70.0) and in_frame(x, y), (0, 270, W, H), rgb(ground))


def forge():
    p = Picture()
    backdrop(p, "#3a2a3f", "#4a3a2e")
    p.circle(300, 190, 150, rgb("#f2b134", 0.18))          # the forge's glow
    p.circle(300, 190, 100, rgb("#f2b134", 0.22))
    # anvil
    p.poly([(190, 250), (420, 250), (440, 230), (170, 230)], rgb("#59606e"))
    p.rect(170, 206, 440, 232, rgb("#6e7686"), 6)
    p.poly([(440, 206), (500, 214), (440, 232)], rgb("#6e7686"))
    p.rect(250, 250, 360, 300, rgb("#4b515d"))
    p.rect(220, 300, 390, 322, rgb("#3d424c"), 6)
    # the sword on the anvil, hot at the tip
    p.line(200, 196, 410, 196, 16, rgb("#d9deea"))
    p.poly([(410, 188), (440, 196), (410, 204)], rgb("#ffb060"))
    p.line(360, 196, 410, 196, 16, rgb("#ff9040", 0.55))
    p.rect(186, 176, 198, 216, rgb("#c8902a"), 4)
    p.line(150, 196, 188, 196, 12, rgb("#7a4b2a"))
    # the hammer, mid-swing
    p.line(420, 60, 350, 150, 12, rgb("#7a4b2a"))
    p.poly([(392, 40), (452, 72), (436, 100), (376, 68)], rgb("#8a93a6"))
    # sparks
    for k, (sx, sy, r) in enumerate([(450, 150, 6), (480, 170, 4), (470, 120, 5), (505, 140, 3), (430, 130, 4), (160, 160, 4), (140, 185, 3)]):
        p.circle(sx, sy, r, rgb("#ffd27a"))
    p.save("loading_forge")


def coin(p, cx, cy, r):
    p.ellipse(cx, cy + r * 0.18, r, r * 0.42, rgb("#b07a12"))
    p.ellipse(cx, cy, r, r * 0.42, rgb("#f2b134"))
    p.ellipse(cx, cy, r * 0.62, r * 0.25, rgb("#ffd46a"))


def shop():
    p = Picture()
    backdrop(p, "#24406a", "#3c6b45")
    # the stall: posts, counter and a striped awning
    p.rect(120, 120, 136, 320, rgb("#7a4b2a"))
    p.rect(464, 120, 480, 320, rgb("#7a4b2a"))
    p.rect(100, 250, 500, 330, rgb("#8b5a33"), 8)
    p.rect(100, 250, 500, 266, rgb("#a06a3c"), 6)
    stripes = ["#c13b3b", "#f5f0e1"]
    for k in range(8):
        x0 = 90 + k * 52.5
        p.poly([(x0, 70), (x0 + 52.5, 70), (x0 + 52.5, 130), (x0, 130)], rgb(stripes[k % 2]))
        p.circle(x0 + 26.25, 130, 26.25, rgb(stripes[k % 2]))
    p.rect(90, 56, 510, 74, rgb("#7a4b2a"), 6)
    # goods: a sack, a potion and piles of gold
    p.ellipse(180, 228, 44, 36, rgb("#c9a36b"))
    p.rect(166, 184, 194, 200, rgb("#b08a55"), 6)
    p.rect(400, 196, 430, 250, rgb("#2868cb"), 10)
    p.rect(408, 180, 422, 198, rgb("#d9deea"), 3)
    for (cx, cy) in [(270, 236), (320, 236), (295, 222), (350, 240), (300, 206), (245, 244)]:
        coin(p, cx, cy, 26)
    for (cx, cy, r) in [(200, 380, 22), (255, 392, 18), (420, 376, 24)]:
        coin(p, cx, cy, r)
    p.save("loading_shop")


def gem(p, cx, cy, s, c, dark):
    top = [(cx - s, cy - s * 0.3), (cx - s * 0.55, cy - s * 0.8), (cx + s * 0.55, cy - s * 0.8), (cx + s, cy - s * 0.3)]
    p.poly(top + [(cx, cy + s)], rgb(c))
    p.poly([(cx - s, cy - s * 0.3), (cx + s, cy - s * 0.3), (cx, cy + s)], rgb(dark))
    p.poly([(cx - s * 0.55, cy - s * 0.8), (cx - s * 0.2, cy - s * 0.3), (cx - s, cy - s * 0.3)], rgb("#ffffff", 0.35))


def hero(p, cx, base, body, helm, plume=None, hat=False):
    p.rect(cx - 30, base - 110, cx + 30, base - 30, rgb(body), 12)
    p.rect(cx - 26, base - 34, cx - 6, base, rgb("#5a2a2a"), 4)
    p.rect(cx + 6, base - 34, cx + 26, base, rgb("#5a2a2a"), 4)
    p.circle(cx, base - 140, 34, rgb("#f2c9a0"))
    if hat:
        p.poly([(cx - 44, base - 150), (cx + 44, base - 150), (cx + 4, base - 230)], rgb(helm))
    else:
        p.rect(cx - 36, base - 182, cx + 36, base - 146, rgb(helm), 10)
    if plume:
        p.ellipse(cx, base - 190, 12, 18, rgb(plume))


def recruit():
    p = Picture()
    backdrop(p, "#2d2650", "#3b3566")
    p.circle(300, 170, 160, rgb("#7fd4ff", 0.12))
    hero(p, 180, 330, "#8a93a6", "#6e7686", "#c13b3b")   # knight
    hero(p, 300, 312, "#2f7a43", "#2f7a43")               # archer
    hero(p, 420, 330, "#5b3d9e", "#5b3d9e", hat=True)      # mage
    gem(p, 300, 80, 40, "#7fd4ff", "#3d9fe0")
    gem(p, 110, 120, 24, "#7fd4ff", "#3d9fe0")
    gem(p, 500, 110, 28, "#7fd4ff", "#3d9fe0")
    for (sx, sy) in [(230, 60), (380, 50), (520, 200), (80, 220), (350, 120)]:
        p.poly([(sx, sy - 10), (sx + 3, sy - 3), (sx + 10, sy), (sx + 3, sy + 3), (sx, sy + 10), (sx - 3, sy + 3), (sx - 10, sy), (sx - 3, sy - 3)], rgb("#ffffff", 0.8))
    p.save("loading_recruit")


if __name__ == "__main__":
    forge()
    shop()
    recruit()
