#!/usr/bin/env python3
"""Draws the UI sprites of content/ui as PNG files, through the Pillow image library (Debian: python3-pil).

Run from the repository root:  python3 content/ui/tools/draw_sprites.py
Every shape is sampled at 4x and averaged down, so edges are smooth. Frames are white or grey so that the
templates tint them; icons carry their own colours. Nine-slice frames get a ".sprite.json" with their borders.
The shapes (rrect, circle, ring, poly, seg) are coverage tests: called at a point they answer 1 inside and 0
outside, so a script may combine them in a function of its own; a canvas draws a shape as a whole image, and a
function point by point.
"""
import json, math, os, sys

try:
    from PIL import Image, ImageMath
except ImportError:  # pragma: no cover - the set-up installs it
    sys.exit("the content art scripts draw through Pillow: install it (Debian: apt-get install python3-pil)")

ROOT = os.path.join(os.path.dirname(__file__), "..")
SS = 4  # supersampling


def png(path, w, h, px):
    """Writes w x h RGBA pixels (a flat list of 0..255 values, row by row) as a PNG file."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    Image.frombytes("RGBA", (w, h), bytes(px)).save(path, compress_level=9)


class Shape:
    """A coverage test: a point function for scripts, and an image-library expression over the sample points."""

    def __init__(self, test, expression=None, **values):
        self._test = test
        self._expression = expression
        self._values = {k: float(v) for k, v in values.items()}

    def __call__(self, x, y):
        return self._test(x, y)

    def mask(self, xs, ys):
        """The coverage (0 or 1) at every sample point, as a float image; None when only the point test knows it."""
        if self._expression is None:
            return None
        return ImageMath.eval(self._expression, x=xs, y=ys, **self._values)


def _samples(w, h, ss):
    """Two float images of the sample points' x and y (in output pixel units), at the supersampled size."""
    W, H = w * ss, h * ss
    row = Image.new("F", (W, 1))
    row.putdata([(i + 0.5) / ss for i in range(W)])
    col = Image.new("F", (1, H))
    col.putdata([(j + 0.5) / ss for j in range(H)])
    return row.resize((W, H), Image.NEAREST), col.resize((W, H), Image.NEAREST)


class Canvas:
    def __init__(self, w, h, ss=SS):
        self.w, self.h, self.ss = w, h, ss
        self._xs, self._ys = _samples(w, h, ss)
        # Premultiplied red, green, blue and alpha of every sample.
        self._p = [Image.new("F", (w * ss, h * ss), 0.0) for _ in range(4)]

    def _coverage(self, inside, box):
        if isinstance(inside, Shape):
            m = inside.mask(self._xs, self._ys)
            if m is not None:
                return m
        ss, W, H = self.ss, self.w * self.ss, self.h * self.ss
        # A function is asked point by point, only within its box when it gives one.
        i0, j0, i1, j1 = 0, 0, W, H
        if box is not None:
            x0, y0, x1, y1 = box
            i0, j0 = max(0, int(x0 * ss)), max(0, int(y0 * ss))
            i1, j1 = min(W, int(math.ceil(x1 * ss))), min(H, int(math.ceil(y1 * ss)))
        m = Image.new("F", (W, H), 0.0)
        if i1 <= i0 or j1 <= j0:
            return m
        values = []
        for j in range(j0, j1):
            y = (j + 0.5) / ss
            for i in range(i0, i1):
                c = inside((i + 0.5) / ss, y)
                values.append(float(c) if c > 0 else 0.0)
        part = Image.new("F", (i1 - i0, j1 - j0))
        part.putdata(values)
        m.paste(part, (i0, j0))
        return m

    def shade(self, inside, colour, box=None):
        """inside(x, y) -> coverage 0..1 at supersampled point (in output pixel units); box (x0, y0, x1, y1) bounds a function's work."""
        r, g, b, a = colour
        k = ImageMath.eval("(m > 0) * m * a", m=self._coverage(inside, box), a=float(a))
        for n, v in enumerate((r, g, b)):
            self._p[n] = ImageMath.eval("v * k + p * (1 - k)", v=float(v), k=k, p=self._p[n])
        self._p[3] = ImageMath.eval("k + p * (1 - k)", k=k, p=self._p[3])

    def save(self, path, border=None):
        r, g, b, al = (p.reduce(self.ss) for p in self._p)
        # Averaged premultiplied colour back to straight colour, rounded; no colour where nothing was drawn.
        bands = [ImageMath.eval("int(min(c / al * 255 + 0.5, 255)) * (al > 0)", c=c, al=al).convert("L") for c in (r, g, b)]
        bands.append(ImageMath.eval("int(al * 255 + 0.5)", al=al).convert("L"))
        os.makedirs(os.path.dirname(path), exist_ok=True)
        Image.merge("RGBA", bands).save(path, compress_level=9)
        if border:
            with open(path[:-4] + ".sprite.json", "w") as f:
                json.dump({"Border": border}, f)
                f.write("\n")


def rrect(x0, y0, x1, y1, r):
    def f(x, y):
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return 1.0 if (x - cx) ** 2 + (y - cy) ** 2 <= r * r and x0 <= x <= x1 and y0 <= y <= y1 else 0.0
    return Shape(f, "(((x - min(max(x, ax), bx)) * (x - min(max(x, ax), bx)) + (y - min(max(y, ay), by)) * (y - min(max(y, ay), by))) <= rr)"
                 " * (x >= x0) * (x <= x1) * (y >= y0) * (y <= y1)",
                 ax=x0 + r, bx=x1 - r, ay=y0 + r, by=y1 - r, rr=r * r, x0=x0, x1=x1, y0=y0, y1=y1)


def circle(cx, cy, r):
    return Shape(lambda x, y: 1.0 if (x - cx) ** 2 + (y - cy) ** 2 <= r * r else 0.0,
                 "((x - cx) * (x - cx) + (y - cy) * (y - cy)) <= rr", cx=cx, cy=cy, rr=r * r)


def ring(cx, cy, r0, r1, a0=0, a1=360):
    def f(x, y):
        d = math.hypot(x - cx, y - cy)
        if not (r0 <= d <= r1):
            return 0.0
        ang = math.degrees(math.atan2(cy - y, x - cx)) % 360
        return 1.0 if a0 <= ang <= a1 else 0.0
    if a0 > 0 or a1 < 360 or r0 < 0:
        return Shape(f)  # an arc: the point test answers the angle
    return Shape(f, "(((x - cx) * (x - cx) + (y - cy) * (y - cy)) >= q0) * (((x - cx) * (x - cx) + (y - cy) * (y - cy)) <= q1)",
                 cx=cx, cy=cy, q0=r0 * r0, q1=r1 * r1)


class _Polygon(Shape):
    def __init__(self, points):
        def f(x, y):
            inside = False
            n = len(points)
            for k in range(n):
                (xa, ya), (xb, yb) = points[k], points[(k + 1) % n]
                if (ya > y) != (yb > y) and x < (xb - xa) * (y - ya) / (yb - ya) + xa:
                    inside = not inside
            return 1.0 if inside else 0.0
        super().__init__(f)
        self._points = [(float(px), float(py)) for px, py in points]

    def mask(self, xs, ys):
        # Even-odd: a sample is inside when a ray to its right crosses the outline an odd number of times.
        m = ImageMath.eval("x * 0", x=xs)
        n = len(self._points)
        for k in range(n):
            (xa, ya), (xb, yb) = self._points[k], self._points[(k + 1) % n]
            if ya == yb:
                continue  # a level edge is never crossed
            crossed = ImageMath.eval("((y < ya) != (y < yb)) * (x < (xb - xa) * (y - ya) / (yb - ya) + xa)",
                                     x=xs, y=ys, xa=xa, ya=ya, xb=xb, yb=yb)
            m = ImageMath.eval("abs(m - c)", m=m, c=crossed)
        return m


def ellipse(cx, cy, rx, ry):
    return Shape(lambda x, y: 1.0 if ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1 else 0.0,
                 "((x - cx) / rx) * ((x - cx) / rx) + ((y - cy) / ry) * ((y - cy) / ry) <= 1", cx=cx, cy=cy, rx=rx, ry=ry)


def poly(points):
    return _Polygon(points)


def seg(xa, ya, xb, yb, width):
    def f(x, y):
        dx, dy = xb - xa, yb - ya
        t = max(0, min(1, ((x - xa) * dx + (y - ya) * dy) / (dx * dx + dy * dy)))
        return 1.0 if math.hypot(x - xa - t * dx, y - ya - t * dy) <= width / 2 else 0.0
    dx, dy = xb - xa, yb - ya
    if dx == 0 and dy == 0:
        return Shape(f)
    return Shape(f, "((x - xa - min(max(((x - xa) * dx + (y - ya) * dy) / ll, 0), 1) * dx) * (x - xa - min(max(((x - xa) * dx + (y - ya) * dy) / ll, 0), 1) * dx)"
                 " + (y - ya - min(max(((x - xa) * dx + (y - ya) * dy) / ll, 0), 1) * dy) * (y - ya - min(max(((x - xa) * dx + (y - ya) * dy) / ll, 0), 1) * dy)) <= hw",
                 xa=xa, ya=ya, dx=dx, dy=dy, ll=dx * dx + dy * dy, hw=(width / 2) ** 2)


WHITE = (1, 1, 1, 1)
def rgb(h, a=1.0):
    return (int(h[1:3], 16) / 255, int(h[3:5], 16) / 255, int(h[5:7], 16) / 255, a)


def frames(folder):
    # A panel: light rim, white body (tinted by the template), soft inner edge.
    c = Canvas(64, 64)
    c.shade(rrect(0, 0, 64, 64, 18), WHITE)
    c.shade(rrect(4, 4, 60, 60, 14), rgb("#e8edf5"))
    c.save(os.path.join(folder, "panel.png"), [22, 22, 22, 22])
    # A button: white pill with a darker bottom lip for depth.
    c = Canvas(48, 48)
    c.shade(rrect(0, 2, 48, 48, 14), rgb("#bfc7d4"))
    c.shade(rrect(0, 0, 48, 44, 14), WHITE)
    c.save(os.path.join(folder, "button.png"), [16, 18, 16, 16])
    # A title ribbon.
    c = Canvas(64, 40)
    c.shade(rrect(0, 0, 64, 40, 10), WHITE)
    c.shade(rrect(3, 3, 61, 18, 7), (1, 1, 1, 0.25))
    c.save(os.path.join(folder, "ribbon.png"), [14, 14, 14, 14])
    # A round badge and a plain dot.
    c = Canvas(32, 32)
    c.shade(circle(16, 16, 15.5), WHITE)
    c.save(os.path.join(folder, "dot.png"))
    # The spinner: a ring with a bright head.
    c = Canvas(96, 96)
    c.shade(ring(48, 48, 34, 44), (1, 1, 1, 0.18))
    c.shade(ring(48, 48, 34, 44, 0, 100), WHITE)
    c.shade(circle(48 + 39 * math.cos(math.radians(100)), 48 - 39 * math.sin(math.radians(100)), 5), WHITE)
    c.save(os.path.join(folder, "spinner.png"))
    # A close cross and a back arrow.
    c = Canvas(48, 48)
    c.shade(circle(24, 24, 23), rgb("#c84b4b"))
    c.shade(seg(15, 15, 33, 33, 6), WHITE)
    c.shade(seg(33, 15, 15, 33, 6), WHITE)
    c.save(os.path.join(folder, "icon_close.png"))
    c = Canvas(48, 48)
    c.shade(poly([(8, 24), (24, 8), (24, 18), (40, 18), (40, 30), (24, 30), (24, 40)]), WHITE)
    c.save(os.path.join(folder, "icon_back.png"))
    # Gear (settings), globe (language), stack (layers), bell (tips), hourglass (spinner).
    c = Canvas(64, 64)
    for k in range(8):
        a = math.radians(k * 45)
        c.shade(seg(32 + 14 * math.cos(a), 32 + 14 * math.sin(a), 32 + 27 * math.cos(a), 32 + 27 * math.sin(a), 9), WHITE)
    c.shade(ring(32, 32, 8, 21), WHITE)
    c.save(os.path.join(folder, "icon_gear.png"))
    c = Canvas(64, 64)
    c.shade(ring(32, 32, 24, 29), WHITE)
    c.shade(seg(32, 5, 32, 59, 4), WHITE)
    c.shade(seg(5, 32, 59, 32, 4), WHITE)
    c.shade(lambda x, y: 1.0 if abs(((x - 32) / 13) ** 2 + ((y - 32) / 27) ** 2 - 1) < 0.14 else 0.0, WHITE)
    c.save(os.path.join(folder, "icon_globe.png"))
    c = Canvas(64, 64)
    for k, shade in enumerate((0.55, 0.8, 1.0)):
        y = 44 - k * 12
        c.shade(poly([(8, y), (32, y - 10), (56, y), (32, y + 10)]), (1, 1, 1, shade))
    c.save(os.path.join(folder, "icon_layers.png"))
    c = Canvas(64, 64)
    c.shade(poly([(14, 46), (18, 40), (18, 26), (24, 14), (32, 10), (40, 14), (46, 26), (46, 40), (50, 46)]), WHITE)
    c.shade(circle(32, 52, 5), WHITE)
    c.save(os.path.join(folder, "icon_bell.png"))
    c = Canvas(64, 64)
    c.shade(poly([(16, 8), (48, 8), (34, 32), (48, 56), (16, 56), (30, 32)]), WHITE)
    c.shade(poly([(22, 14), (42, 14), (32, 28)]), (0.2, 0.25, 0.35, 1))
    c.save(os.path.join(folder, "icon_hourglass.png"))
    # A chat bubble (dialogs) and a window (screens).
    c = Canvas(64, 64)
    c.shade(rrect(6, 8, 58, 44, 10), WHITE)
    c.shade(poly([(18, 42), (30, 42), (16, 56)]), WHITE)
    c.save(os.path.join(folder, "icon_chat.png"))
    c = Canvas(64, 64)
    c.shade(rrect(6, 8, 58, 56, 8), WHITE)
    c.shade(rrect(11, 20, 53, 51, 4), (0.2, 0.25, 0.35, 1))
    c.save(os.path.join(folder, "icon_window.png"))


def items(folder):
    # Gold coin.
    c = Canvas(64, 64)
    c.shade(circle(32, 33, 28), rgb("#b07a12"))
    c.shade(circle(32, 31, 28), rgb("#f2b134"))
    c.shade(ring(32, 31, 19, 22), rgb("#ffd56b"))
    c.shade(poly([(28, 18), (36, 18), (36, 44), (28, 44)]), rgb("#c98a18"))
    c.save(os.path.join(folder, "item_gold.png"))
    # Diamond.
    c = Canvas(64, 64)
    c.shade(poly([(14, 22), (24, 10), (40, 10), (50, 22), (32, 56)]), rgb("#3fb6e8"))
    c.shade(poly([(14, 22), (50, 22), (32, 56)]), rgb("#2a8fc4"))
    c.shade(poly([(24, 10), (32, 22), (40, 10)]), rgb("#a7e6ff"))
    c.save(os.path.join(folder, "item_diamond.png"))
    # Wood logs.
    c = Canvas(64, 64)
    for y in (24, 42):
        c.shade(rrect(8, y - 9, 54, y + 9, 9), rgb("#8a5a2b"))
        c.shade(circle(50, y, 8), rgb("#d9a66b"))
        c.shade(ring(50, y, 3, 4.5), rgb("#8a5a2b"))
    c.save(os.path.join(folder, "item_wood.png"))
    # Experience star.
    c = Canvas(64, 64)
    pts = []
    for k in range(10):
        r = 28 if k % 2 == 0 else 12
        a = math.radians(-90 + k * 36)
        pts.append((32 + r * math.cos(a), 34 + r * math.sin(a)))
    c.shade(poly(pts), rgb("#8ad34a"))
    c.save(os.path.join(folder, "item_exp.png"))
    # Iron sword.
    c = Canvas(64, 64)
    c.shade(poly([(44, 8), (56, 8), (56, 20), (26, 48), (18, 40)]), rgb("#d8dee8"))
    c.shade(seg(14, 34, 30, 50, 6), rgb("#b07a12"))
    c.shade(seg(12, 52, 20, 44, 6), rgb("#6b4a2a"))
    c.save(os.path.join(folder, "equip_sword_1.png"))


def grey(folder):
    c = Canvas(48, 48)
    c.shade(rrect(0, 2, 48, 48, 14), rgb("#5b6270"))
    c.shade(rrect(0, 0, 48, 44, 14), rgb("#8d94a1"))
    c.save(os.path.join(folder, "UI_Main_1024_146.png"), [16, 18, 16, 16])


if __name__ == "__main__":
    frames(os.path.join(ROOT, "Bundle", "Sprites"))
    items(os.path.join(ROOT, "Atlas", "Items"))
    grey(os.path.join(ROOT, "Atlas", "UI_Main_1024"))
    print("sprites drawn")
