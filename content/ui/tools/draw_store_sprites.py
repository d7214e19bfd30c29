#!/usr/bin/env python3
"""Draws the store's sprites: the hub icons of the store and the gifts, the ad mark of a good paid with a rewarded
ad, and the claimed tick of a gift day. Drawn through the canvas of draw_sprites.py.
Run from the repository root:  python3 content/ui/tools/draw_store_sprites.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, ring, poly, seg, rgb, WHITE, ROOT

SPRITES = os.path.join(ROOT, "Bundle", "Sprites")


def store_icon():
    # A shopping bag: body, flap line and handle.
    c = Canvas(64, 64)
    c.shade(ring(32, 22, 11, 15, 0, 180), WHITE)
    c.shade(rrect(10, 22, 54, 60, 6), WHITE)
    c.shade(circle(23, 32, 3), rgb("#16213a"))
    c.shade(circle(41, 32, 3), rgb("#16213a"))
    c.save(os.path.join(SPRITES, "icon_store.png"))
    # Also in the Common atlas, where icon 4006 (the store row of the ticket sources) finds it.
    c.save(os.path.join(ROOT, "Atlas", "Common", "icon_store.png"))


def gift_icon():
    # A box with its ribbon and bow.
    c = Canvas(64, 64)
    c.shade(rrect(8, 26, 56, 36, 3), WHITE)
    c.shade(rrect(12, 38, 52, 60, 3), WHITE)
    c.shade(rrect(29, 26, 35, 60, 1), rgb("#16213a"))
    c.shade(ring(24, 18, 4, 8), WHITE)
    c.shade(ring(40, 18, 4, 8), WHITE)
    c.save(os.path.join(SPRITES, "icon_gift.png"))


def ad_icon():
    # A play mark in a rounded screen.
    c = Canvas(48, 48)
    c.shade(rrect(2, 8, 46, 40, 8), WHITE)
    c.shade(poly([(19, 15), (19, 33), (33, 24)]), rgb("#16213a"))
    c.save(os.path.join(SPRITES, "icon_ad.png"))


if __name__ == "__main__":
    store_icon()
    gift_icon()
    ad_icon()
    print("store sprites drawn")
