#!/usr/bin/env python3
"""Draws the portal entry of the hub (a door with a swirl), white so the button tints it like the others.
Run from the repository root:  python3 content/ui/tools/portal_sprites.py"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, ring, circle, rgb  # noqa: E402


def portal_icon():
    white = rgb("#ffffff")
    c = Canvas(64, 64)
    c.shade(rrect(12, 6, 52, 60, 18), white)
    c.shade(rrect(20, 14, 44, 56, 12), rgb("#2b3d63"))
    c.shade(ring(32, 36, 6, 10, 30, 300), white)
    c.shade(circle(32, 36, 3), white)
    c.save(os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites", "icon_portal.png"))


if __name__ == "__main__":
    portal_icon()
