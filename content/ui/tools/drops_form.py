#!/usr/bin/env python3
"""Draws the drops overlay's sprites (the deliver bubble, the lock, the mission arrow, the title plate) and writes
the overlay's template (content/ui/Bundle/Forms/FormDrops.template) and the top bar's mission bar. Run from the
repository root:  python3 content/ui/tools/drops_form.py
All shapes are drawn in code; no clip art is used.
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, ring, poly, seg, rgb, WHITE, ROOT
from prompt_forms import (PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, TEAL, form_root, image, label, node, rect, ref, stretch, write, FORMS)

SPR = os.path.join(ROOT, "Bundle", "Sprites")


def sprites():
    # The deliver bubble: a white rounded body with a tail pointing down at its owner (tinted by the template).
    c = Canvas(160, 120)
    c.shade(rrect(4, 4, 156, 98, 22), rgb("#d9dde6"))
    c.shade(rrect(8, 8, 152, 94, 18), WHITE)
    c.shade(poly([(64, 96), (96, 96), (80, 116)]), WHITE)
    c.save(os.path.join(SPR, "deliver_bubble.png"), border=[24, 24, 24, 24])
    # A padlock.
    c = Canvas(64, 64)
    c.shade(ring(32, 26, 11, 17, 0, 180), rgb("#c7ccd6"))
    c.shade(rrect(12, 26, 52, 58, 6), rgb("#f2b134"))
    c.shade(circle(32, 40, 5), rgb("#6b4a12"))
    c.shade(seg(32, 40, 32, 50, 4), rgb("#6b4a12"))
    c.save(os.path.join(SPR, "lock.png"))
    # The mission arrow: a gold arrow pointing down with a dark rim.
    c = Canvas(72, 88)
    c.shade(poly([(22, 4), (50, 4), (50, 44), (68, 44), (36, 84), (4, 44), (22, 44)]), rgb("#5a3c08"))
    c.shade(poly([(26, 8), (46, 8), (46, 48), (60, 48), (36, 78), (12, 48), (26, 48)]), rgb("#f2b134"))
    c.shade(poly([(28, 10), (34, 10), (34, 46), (28, 46)]), rgb("#ffe29a"))
    c.save(os.path.join(SPR, "mission_arrow.png"))
    # The building title's plate: a white ribbon with notched ends.
    c = Canvas(200, 60)
    c.shade(poly([(0, 8), (200, 8), (186, 30), (200, 52), (0, 52), (14, 30)]), rgb("#d9dde6"))
    c.shade(poly([(6, 12), (194, 12), (181, 30), (194, 48), (6, 48), (19, 30)]), WHITE)
    c.save(os.path.join(SPR, "title_plate.png"), border=[24, 12, 24, 12])
    # The interaction marker: a dim slate badge while the board is empty, a lit gold one while the captain stands
    # on it; both carry a chevron pointing down at the board.
    for name, rim, body, mark, glow in (("interact_off.png", "#3b4354", "#7b8494", "#d5d9e0", None),
                                        ("interact_on.png", "#5a3c08", "#f2b134", WHITE, "#fff1b8")):
        c = Canvas(72, 72)
        if glow:
            c.shade(ring(36, 36, 31, 35), rgb(glow, 0.8))
        c.shade(circle(36, 36, 30), rgb(rim))
        c.shade(circle(36, 36, 26), rgb(body))
        c.shade(seg(24, 26, 36, 40, 6), mark if mark == WHITE else rgb(mark))
        c.shade(seg(48, 26, 36, 40, 6), mark if mark == WHITE else rgb(mark))
        c.shade(rrect(22, 46, 50, 52, 3), mark if mark == WHITE else rgb(mark))
        c.save(os.path.join(SPR, name))


def deliver_button():
    cell = node("Cell", [rect(size=(84, 56)), {"type": "FormDropsCellView", "fields": {"icon": ref("cell_icon", "Image"), "count": ref("cell_count", "Label")}}], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(2, 0), size=(44, 44)), image("#ffffffff", aspect=True)], id="cell_icon"),
        node("Count", [rect((0, 0.5), pivot=(0, 0.5), pos=(46, 0), size=(40, 44)), label(28, TEXT, "MiddleLeft", bold=True)], id="cell_count"),
    ], id="cell", active=False)
    return node("BtnDeliver", [rect(size=(220, 150)),
                               {"type": "BtnDeliverItem", "fields": {"cellViewTemplate": ref("cell"), "cellsParent": ref("cells", "RectTransform"),
                                                                     "Icon": ref("deliver_icon", "Image"), "IconBG": ref("deliver_bg", "Image"),
                                                                     "SliderMask": ref("deliver_fill", "Image"), "ImgLock": ref("deliver_lock", "Image")}}], [
        node("Bubble", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 0), size=(220, 150)), image("#1f2d4dff", "deliver_bubble.png", sliced=True)], id="deliver_bg"),
        node("IconRing", [rect((0, 1), pivot=(0, 1), pos=(10, -10), size=(58, 58)), image(TEAL, "dot.png")]),
        node("Icon", [rect((0, 1), pivot=(0, 1), pos=(14, -14), size=(50, 50)), image("#ffffffff", aspect=True)], id="deliver_icon"),
        node("Cells", [rect((0.5, 1), pivot=(0.5, 1), pos=(30, -14), size=(150, 56))], [cell], id="cells"),
        node("SliderBG", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 34), size=(180, 22)), image("#152036ff", "button.png", sliced=True)]),
        node("Slider", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 37), size=(174, 16)),
                        {"type": "Image", "fields": {"m_Color": "#2f7a43ff", "m_Type": "Filled", "m_FillMethod": "Horizontal", "m_FillOrigin": 0, "m_FillAmount": 0, "m_RaycastTarget": False}}],
             id="deliver_fill"),
        entity_marker(),
        node("Lock", [rect((1, 1), pivot=(0.5, 0.5), pos=(-14, -14), size=(40, 40)), {"type": "Image", "fields": {"m_Color": "#ffffffff", "m_Sprite": {"asset": "Assets/Game/Download0/UI/Sprites/lock.png"}, "m_RaycastTarget": False}}], id="deliver_lock"),
    ], id="tpl_deliver", active=False)


def building_title():
    # The plate is the building's own button: its click is taken and does nothing (the overlay lets taps through).
    return node("UIBuildingTitle", [rect(size=(260, 64)), {"type": "UIBuildingTitle", "fields": {"levelTitle": ref("title_text", "Label")}},
                                    {"type": "BtnBuildingFocus", "fields": {"BuildingID": 0}}], [
        node("Plate", [stretch(), image("#22345aff", "title_plate.png", sliced=True), {"type": "Button"}]),
        # "Torre de transferencia" and the like shrink to the plate instead of losing their second line.
        node("Text", [rect(size=(230, 56)), label(30, GOLD, bold=True, fit=True)], id="title_text"),
    ], id="tpl_title", active=False)


def popup():
    return node("PopupText", [rect(size=(320, 90)), {"type": "UIPopupText", "fields": {"text": ref("popup_text", "Label")}}], [
        node("Bubble", [stretch(), image("#1f2d4dff", "deliver_bubble.png", sliced=True)]),
        node("Text", [rect(size=(290, 64), pos=(0, 6)), label(26, TEXT, bold=True)], id="popup_text"),
    ], id="tpl_popup", active=False)


def resurrection():
    return node("ResurrectionBar", [rect(size=(120, 18)), {"type": "FormResurrectionTrans", "fields": {"fill": ref("resc_fill", "Image")}},
                                    {"type": "UIResurrectionBar", "fields": {"bar": ref("tpl_resc", "FormResurrectionTrans")}}], [
        node("Back", [stretch(), image("#152036ff", "button.png", sliced=True)]),
        node("Fill", [stretch(2), {"type": "Image", "fields": {"m_Color": "#2f7a43ff", "m_Type": "Filled", "m_FillMethod": "Horizontal", "m_FillAmount": 0, "m_RaycastTarget": False}}], id="resc_fill"),
    ], id="tpl_resc", active=False)


INTERACT = {"BtnDisactiveImg": {"asset": "Assets/Game/Download0/UI/Sprites/interact_off.png"},
            "BtnActiveImg": {"asset": "Assets/Game/Download0/UI/Sprites/interact_on.png"}}


def entity_marker(id_prefix="deliver_click"):
    """The interaction marker riding on top of the deliver bubble: its button's image swaps between the two badges."""
    return node("BtnEntityClick", [rect((0.5, 1), pivot=(0.5, 0), pos=(0, -6), size=(52, 52)), {"type": "BtnEntityClick", "fields": dict(INTERACT)}], [
        node("Button", [stretch(), image("#ffffffff", "interact_off.png", aspect=True), {"type": "Button"}]),
    ], id=id_prefix)


def entity_click():
    return node("BtnEntityClick", [rect(size=(64, 64)), {"type": "BtnEntityClick", "fields": dict(INTERACT)}], [
        node("Button", [stretch(), image("#ffffffff", "interact_off.png", aspect=True), {"type": "Button"}]),
    ], id="tpl_click", active=False)


def tile_view():
    """A tile group's cost panel: one cell per cost (or the level it waits for) over the pay bar."""
    cell = node("Cell", [rect(size=(96, 52)), {"type": "FormDropsCellView", "fields": {"icon": ref("tile_cell_icon", "Image"), "count": ref("tile_cell_count", "Label")}}], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(2, 0), size=(44, 44)), image("#ffffffff", aspect=True)], id="tile_cell_icon"),
        node("Text", [rect((0, 0.5), pivot=(0, 0.5), pos=(48, 0), size=(48, 44)), label(26, TEXT, "MiddleLeft", bold=True)], id="tile_cell_count"),
    ], id="tile_cell", active=False)
    row = {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 6, "m_ChildAlignment": "MiddleCenter", "m_ChildForceExpandWidth": False,
                                                       "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}
    return node("TileUI", [rect(size=(300, 96)),
                           {"type": "TileUnitUI", "fields": {"ItemTemplate": ref("tile_cell"), "ListParent": ref("tile_costs", "RectTransform"), "Head": ref("tile_head"),
                                                             "LevelTxt": ref("tile_level", "Label"), "ProgressBar": ref("tile_fill", "Image"),
                                                             "Background": ref("tile_back", "Image")}}], [
        node("Back", [stretch(), image("#1e2230e6", "button.png", sliced=True)], id="tile_back"),
        node("Costs", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -8), size=(284, 52)), row], id="tile_costs"),
        node("Level", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -8), size=(284, 52)), label(26, "#ff7878ff", bold=True)], id="tile_level", active=False),
        node("Head", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 12), size=(260, 20))], [
            node("Track", [stretch(), image("#464c60ff", "button.png", sliced=True)]),
            node("Fill", [stretch(3), {"type": "Image", "fields": {"m_Color": "#6edc78ff", "m_Type": "Filled", "m_FillMethod": "Horizontal", "m_FillOrigin": 0, "m_FillAmount": 0, "m_RaycastTarget": False}}], id="tile_fill"),
        ], id="tile_head"),
        cell,
    ], id="tpl_tile", active=False)


def drops():
    canvas0 = node("Canvas0", [stretch(), {"type": "Canvas"}, {"type": "CanvasGroup", "fields": {"m_BlocksRaycasts": False, "m_Interactable": False}}], id="canvas0")
    canvas1 = node("Canvas1", [stretch(), {"type": "Canvas"}, {"type": "CanvasGroup", "fields": {"m_BlocksRaycasts": False, "m_Interactable": False}}], [
        node("MissionArrow", [rect(size=(58, 72)), image("#ffffffff", "mission_arrow.png", aspect=True)], id="arrow", active=False),
    ], id="canvas1")
    templates = node("Templates", [stretch()], [deliver_button(), building_title(), popup(), resurrection(), entity_click(), tile_view()], active=True)
    fields = {"btnDeliver": ref("tpl_deliver"), "btnEntityClick": ref("tpl_click"), "popupTrans": ref("tpl_popup"), "rescTrans": ref("tpl_resc"),
              "UIBuildingTitle": ref("tpl_title"), "TileUI": ref("tpl_tile"), "MissionTargetArrow": ref("arrow", "RectTransform"),
              "_canvasParent0": ref("canvas0", "RectTransform"), "_canvasParent1": ref("canvas1", "RectTransform"),
              "_canvasGroups": [ref("canvas0", "CanvasGroup"), ref("canvas1", "CanvasGroup")]}
    write(form_root("FormDrops", fields, [templates, canvas0, canvas1], blocks=False))




def mission_bar():
    """The top bar's mission bar, under the resource strip on the left (rewritten in place in FormTopBar.template)."""
    path = os.path.join(FORMS, "FormTopBar.template")
    with open(path, encoding="utf-8") as f:
        tree = json.load(f)
    tree["children"] = [c for c in tree["children"] if c.get("name") != "MissionBar"]
    anim = lambda id: [{"type": "Button"}, {"type": "UIAnimButton", "fields": {}}, {"type": "UIAudioButton"}]
    normal = node("Normal", [stretch(), image(PANEL, "panel.png", sliced=True, raycast=True)] + anim("mb_normal"), [
        node("IconRing", [rect((0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(72, 72)), image(TEAL, "dot.png")]),
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(16, 0), size=(60, 60)), image("#ffffffff", aspect=True)], id="mb_icon"),
        node("Desc", [rect((0, 1), (1, 1), (0, 1), pos=(92, -8), size=(-180, 44)), label(24, TEXT, "MiddleLeft", bold=True)], id="mb_desc"),
        node("Process", [rect((1, 1), pivot=(1, 1), pos=(-12, -8), size=(80, 44)), label(24, GOLD, "MiddleRight", bold=True)], id="mb_proc"),
        node("SliderBG", [rect((0, 0), (1, 0), (0, 0), pos=(92, 14), size=(-106, 20)), image("#152036ff", "button.png", sliced=True)]),
        node("Slider", [rect((0, 0), (1, 0), (0, 0), pos=(95, 17), size=(-112, 14)),
                        {"type": "Image", "fields": {"m_Color": "#2f7a43ff", "m_Type": "Filled", "m_FillMethod": "Horizontal", "m_FillAmount": 0, "m_RaycastTarget": False}}], id="mb_slider"),
    ], id="mb_normal")
    delivered = node("Delivered", [stretch(), image("#7a5410ff", "panel.png", sliced=True, raycast=True)] + anim("mb_delivered"), [
        node("Reward", [rect((0, 0.5), pivot=(0, 0.5), pos=(16, 0), size=(60, 60)), image("#ffffffff", aspect=True)], id="mb_ricon"),
        node("Count", [rect((0, 0.5), pivot=(0, 0.5), pos=(80, -18), size=(80, 36)), label(24, TEXT, "MiddleLeft", bold=True)], id="mb_rcount"),
        node("Done", [rect((0, 0), (1, 1), (0, 0.5), pos=(170, 0), size=(-184, 0)), label(26, TEXT, "MiddleLeft", bold=True)], id="mb_done"),
    ], id="mb_delivered", active=False)
    finger = node("Finger", [rect((1, 0), pivot=(0.5, 1), pos=(-40, 10), size=(64, 64)), image("#ffffffff", "hint_hand.png", aspect=True)], id="mb_finger", active=False)
    fields = {"transMissionNormalTarget": ref("mb_normal"), "transMissionDeliveredTarget": ref("mb_delivered"),
              "btnMissionNormalTarget": ref("mb_normal", "UIAnimButton"), "btnMissionDeliveredTarget": ref("mb_delivered", "UIAnimButton"),
              "imgIcon_normal": ref("mb_icon", "Image"), "imgIcon_yellow": ref("mb_ricon", "Image"), "txtTaskDesc": ref("mb_desc", "Label"),
              "txtTaskProcess": ref("mb_proc", "Label"), "txtRewardCountYellow": ref("mb_rcount", "Label"), "sliderMissionNormal": ref("mb_slider", "Image"),
              "animationFirstFinger": ref("mb_finger")}
    bar = node("MissionBar", [rect((0, 1), pivot=(0, 1), pos=(14, -128), size=(470, 92)), {"type": "UITopBarMission", "fields": fields}],
               [normal, delivered, finger])
    tree["children"].insert(1, bar)
    comp = next(c for c in tree["components"] if c["type"] == "FormTopBar")
    texts = comp.setdefault("fields", {}).setdefault("i18NTexts", [])
    texts[:] = [t for t in texts if t["Text"]["ref"] != "mb_done"] + [{"Text": ref("mb_done", "Label"), "StringId": 1606}]
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    sprites()
    drops()
    mission_bar()
