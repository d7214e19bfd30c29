#!/usr/bin/env python3
"""Writes the world map screen's template (content/ui/Bundle/Forms/FormWorldMap.template). Run from the
repository root:  python3 content/ui/tools/world_map_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (BG, HEADER, GOLD, TEXT, SPRITES, button, form_root, image, label, node, rect, ref, stretch, write)


def sprite(name):
    return {"asset": SPRITES + name}


def world_map():
    # The marker template: a pin that shows the locked pin until its building stands; the button takes the tap.
    template = node("PointBuildingTemplate", [rect(pivot=(0.5, 0), size=(44, 56)), image("#ffffffff", "map_pin.png", raycast=True),
                                              {"type": "Button"}, {"type": "UIAnimButton"}, {"type": "UIAudioButton"},
                                              {"type": "WorldMapTeleport", "fields": {"_spUnlock": sprite("map_pin.png"),
                                                                                      "_spLock": sprite("map_pin_locked.png"),
                                                                                      "_icon": ref("pointTemplate", "Image")}}],
                    id="pointTemplate")
    player = node("PointPlayer", [rect(size=(40, 40)), image(GOLD, "dot.png")], [
        node("Ring", [rect(size=(60, 60)), image(GOLD, "hint_ring.png")]),
    ], id="pointPlayer")
    picture = node("MapBg", [rect(size=(800, 800)), {"type": "RawImage", "fields": {"m_Color": "#ffffffff", "m_RaycastTarget": True}},
                             {"type": "MapDragable"}], [template, player], id="mapBg")
    header = node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -20), size=(-40, 84)), image(HEADER, "ribbon.png", sliced=True)], [
        node("Title", [stretch(), label(36, GOLD, bold=True)], id="title"),
    ])
    hint = node("Hint", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -108), size=(-60, 40)), image("#0a0f1acc"),], [
        node("Text", [stretch(), label(22, TEXT)], id="hint"),
    ])
    fields = {
        "_closeBtn": ref("btnClose", "UIAnimButton"),
        "MapBg": ref("mapBg", "RawImage"),
        "PointPlayer": ref("pointPlayer", "RectTransform"),
        "PointBuildingTemplate": ref("pointTemplate"),
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("title", 26201), ("hint", 26202), ("btnClose_label", 26203)]],
    }
    write(form_root("FormWorldMap", fields, [node("Backdrop", [stretch(), image(BG, raycast=True)]), picture, header, hint,
                                             button("btnClose", "#c13b3bff", (300, 88), (0, 40), "btnClose_label")]))


if __name__ == "__main__":
    world_map()
