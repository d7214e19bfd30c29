#!/usr/bin/env python3
"""Draws the things the leader can hold in its hand (the icons a treasure box hands over) as PNG files.

Run from the repository root:  python3 content/ui/tools/draw_hand_things.py
Uses the shapes of draw_sprites.py.
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, poly, seg, rgb, ROOT  # noqa: E402


def firecracker(folder):
    c = Canvas(64, 64)
    red, dark, band, paper = rgb("#d8342c"), rgb("#8e1d19"), rgb("#f2c230"), rgb("#f6e7c8")
    c.shade(rrect(19, 20, 45, 58, 5), dark)
    c.shade(rrect(21, 22, 43, 56, 4), red)
    c.shade(rrect(21, 28, 43, 32, 1), band)
    c.shade(rrect(21, 46, 43, 50, 1), band)
    c.shade(rrect(24, 22, 28, 56, 2), rgb("#ef6a5f"))
    c.shade(rrect(21, 16, 43, 23, 3), paper)
    c.shade(seg(32, 17, 38, 8, 2.2), rgb("#5a4632"))
    # The spark at the fuse's end.
    c.shade(poly([(40, 0), (42, 5), (47, 4), (43, 8), (47, 12), (42, 11), (40, 16), (38, 11), (33, 12), (37, 8), (33, 4), (38, 5)]), rgb("#ffb52e"))
    c.shade(circle(40, 8, 2.4), rgb("#fff6c2"))
    c.save(os.path.join(folder, "item_firecracker.png"))


if __name__ == "__main__":
    firecracker(os.path.join(ROOT, "Atlas", "Items"))
    print("hand things drawn")
