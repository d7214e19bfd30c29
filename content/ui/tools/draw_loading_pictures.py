#!/usr/bin/env python3
"""Draws the loading screen's tip pictures (atlas "Loading") at the size the screen shows them, so they stay sharp.

Run from the repository root:  python3 content/ui/tools/draw_loading_pictures.py
Pure Python, no image library; flat shapes in the palette of the forms and the item icons.
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import png, rgb  # noqa: E402

OUT = os.path.join(os.path.dirname(__file__), "..", "Atlas", "Loading")
W, H, SS = 600, 420, 3


class Picture:
    """A canvas whose shapes carry their bounding boxes, so a big picture draws in seconds."""

    def __init__(self):
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(W * H * SS * SS)]

    def fill(self, inside, box, colour):
        x0, y0, x1, y1 = box
        r, g, b, a = colour
        WS = W * SS
        for j in range(max(0, int(y0 * SS)), min(H * SS, int(math.ceil(y1 * SS)))):
            y = (j + 0.5) / SS
            row = j * WS
            for i in range(max(0, int(x0 * SS)), min(WS, int(math.ceil(x1 * SS)))):
                x = (i + 0.5) / SS
                if not inside(x, y):
                    continue
                p = self.px[row + i]
                p[0] = r * a + p[0] * (1 - a)
                p[1] = g * a + p[1] * (1 - a)
                p[2] = b * a + p[2] * (1 - a)
                p[3] = a + p[3] * (1 - a)

    def rect(self, x0, y0, x1, y1, c, r=0):
        def f(x, y):
            cx = min(max(x, x0 + r), x1 - r)
            cy = min(max(y, y0 + r), y1 - r)
            return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
        self.fill(f, (x0, y0, x1, y1), c)

    def circle(self, cx, cy, rad, c):
        self.fill(lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= rad * rad, (cx - rad, cy - rad, cx + rad, cy + rad), c)

    def ellipse(self, cx, cy, rx, ry, c):
        self.fill(lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1, (cx - rx, cy - ry, cx + rx, cy + ry), c)

    def poly(self, pts, c):
        xs, ys = [p[0] for p in pts], [p[1] for p in pts]
        def f(x, y):
            inside = False
            for k in range(len(pts)):
                (xa, ya), (xb, yb) = pts[k], pts[(k + 1) % len(pts)]
                if (ya > y) != (yb > y) and x < (xb - xa) * (y - ya) / (yb - ya) + xa:
                    inside = not inside
            return inside
        self.fill(f, (min(xs), min(ys), max(xs), max(ys)), c)

    def line(self, xa, ya, xb, yb, width, c):
        dx, dy = xb - xa, yb - ya
        def f(x, y):
            t = max(0, min(1, ((x - xa) * dx + (y - ya) * dy) / (dx * dx + dy * dy)))
            return math.hypot(x - xa - t * dx, y - ya - t * dy) <= width / 2
        w = width / 2
        self.fill(f, (min(xa, xb) - w, min(ya, yb) - w, max(xa, xb) + w, max(ya, yb) + w), c)

    def save(self, name):
        out = []
        n = SS * SS
        WS = W * SS
        for y in range(H):
            for x in range(W):
                acc = [0.0] * 4
                for j in range(SS):
                    base = (y * SS + j) * WS + x * SS
                    for i in range(SS):
                        p = self.px[base + i]
                        acc[0] += p[0]; acc[1] += p[1]; acc[2] += p[2]; acc[3] += p[3]
                al = acc[3] / n
                if al > 0:
                    out += [int(min(255, acc[c] / n / al * 255 + 0.5)) for c in range(3)] + [int(al * 255 + 0.5)]
                else:
                    out += [0, 0, 0, 0]
        png(os.path.join(OUT, name + ".png"), W, H, out)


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
