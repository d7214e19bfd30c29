#!/usr/bin/env python3
"""Writes the teleport list's template (content/ui/Bundle/Forms/FormTeleport.template). Run from the
repository root:  python3 content/ui/tools/teleport_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, GREY, button, form_root, image, label, node, rect,  # noqa: E402
                          ref, stretch, write, animator, curve)

ROW_H = 168
TABS = 3
ROW, LOCKED_ROW = "#2b3d63ff", "#223150ff"


def tab(i, x):
    id = "tab%d" % i
    return node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -118), size=(206, 70)), image(GREY, "button.png", sliced=True, raycast=True),
                     {"type": "UIToggle", "fields": {"m_IsOn": False, "m_Group": ref("tabs", "UIToggleGroup"),
                                                     "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}},
                     {"type": "TeleportToggle", "fields": {"objLock": ref(id + "_lock"), "title": ref(id + "_label", "Label")}}], [
        node("Bg", [stretch(), image("#00000000")], id=id + "_bg"),
        node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
        node("Label", [stretch(), label(26, TEXT, bold=True)], id=id + "_label"),
        node("Lock", [rect(size=(40, 40)), image(SOFT, "lock.png", aspect=True)], id=id + "_lock", active=False),
    ], id=id)


def row():
    id = "cell"
    fields = {
        "btn": ref(id + "_btn", "UIAnimButton"), "icon": ref(id + "_icon", "Image"), "iconElement": ref(id + "_element", "Image"),
        "titleAtk": ref(id + "_power", "Label"), "titleName": ref(id + "_name", "Label"), "BossName": ref(id + "_boss", "Label"),
        "ObjLock": ref(id + "_lock"), "ObjCurrent": ref(id + "_current"), "ObjsLatest": [ref(id + "_latest")],
        "Bar": ref(id + "_bar"), "BarBg": ref(id + "_barbg"), "UnlockAnim": ref(id + "_card", "TweenAnimation"),
        "enemyIconParent": ref(id + "_enemies", "RectTransform"), "enemyIconTemplate": ref(id + "_enemy", "Image"),
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                      [(id + "_powerTitle", 26213), (id + "_enemiesTitle", 26214), (id + "_currentLabel", 26215), (id + "_go_label", 26216)]],
        "m_CellIdentifier": "point",
    }
    card = node("Card", [rect((0, 0), (1, 1), pos=(0, 12), size=(0, -24)), image(ROW, "panel.png", sliced=True, raycast=True),
                         {"type": "TweenAnimation", "fields": {"m_Kind": "Scale", "m_EndValue": [1.06, 1.06, 1], "m_Duration": 0.2,
                                                               "m_Loops": 2, "m_LoopType": "Yoyo", "m_AutoPlay": False}}], [
        node("Latest", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(8, -16), pos=(4, 0)), image(GOLD)], id=id + "_latest", active=False),
        node("IconFrame", [rect((0, 0.5), pivot=(0, 0.5), pos=(18, 0), size=(104, 104)), image("#15203699", "dot.png")], [
            node("Icon", [rect(size=(72, 88)), image("#ffffffff", "map_pin.png", aspect=True)], id=id + "_icon"),
        ]),
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(136, -12), size=(-310, 44)), label(30, GOLD, "MiddleLeft", bold=True)], id=id + "_name"),
        node("PowerTitle", [rect((0, 1), pivot=(0, 1), pos=(136, -58), size=(100, 34)), label(22, SOFT, "MiddleLeft")], id=id + "_powerTitle"),
        node("Power", [rect((0, 1), pivot=(0, 1), pos=(236, -58), size=(76, 34)), label(24, TEXT, "MiddleLeft", bold=True)], id=id + "_power"),
        node("Element", [rect((0, 1), pivot=(0, 1), pos=(314, -58), size=(34, 34)), image("#ffffffff", aspect=True)], id=id + "_element"),
        node("Boss", [rect((0, 1), pivot=(0, 1), pos=(352, -58), size=(118, 34)), label(22, "#f4a090ff", "MiddleLeft", bold=True, fit=True)], id=id + "_boss"),
        node("EnemiesTitle", [rect((0, 0), pivot=(0, 0), pos=(136, 10), size=(100, 40)), label(22, SOFT, "MiddleLeft")], id=id + "_enemiesTitle"),
        node("Enemies", [rect((0, 0), pivot=(0, 0), pos=(236, 8), size=(200, 44)),
                         {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 6, "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False,
                                                                      "m_ChildControlWidth": False, "m_ChildControlHeight": False}}], [
            node("Enemy", [rect(size=(44, 44)), image("#ffffffff", aspect=True)], id=id + "_enemy"),
        ], id=id + "_enemies"),
        node("Current", [rect((1, 1), pivot=(1, 1), pos=(-18, -12), size=(150, 36)), image("#237774ff", "button.png", sliced=True)], [
            node("Label", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_currentLabel"),
        ], id=id + "_current", active=False),
        node("Go", [rect((1, 0), pivot=(1, 0), pos=(-18, 14), size=(150, 60)), image(GREEN, "button.png", sliced=True, raycast=True),
                    {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_go_label", "Label")}}, {"type": "UIAudioButton"}], [
            node("Label", [stretch(), label(26, TEXT, bold=True)], id=id + "_go_label"),
        ], id=id + "_btn"),
        node("Lock", [stretch(), image("#0a0f1abf", raycast=False)], [
            node("LockIcon", [rect((1, 0), pivot=(1, 0), pos=(-67, 18), size=(52, 52)), image(SOFT, "lock.png", aspect=True)]),
        ], id=id + "_lock", active=False),
    ], id=id + "_card")
    bar_bg = node("BarBg", [rect((0, 0), pivot=(0.5, 0.5), pos=(70, 0), size=(10, 30)), image(GREY)], id=id + "_barbg")
    bar = node("Bar", [rect((0, 0), pivot=(0.5, 0.5), pos=(70, 0), size=(10, 30)), image(GOLD)], id=id + "_bar", active=False)
    return node(id, [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)), {"type": "FormTeleportCellView", "fields": fields}],
                [card, bar_bg, bar], id=id)


def teleport_list():
    lst = node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -200), size=(-40, -340)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row()], id="listContent"),
    ], id="list")
    panel = node("Panel", [rect(size=(680, 1100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -18), size=(-36, 86)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(36, GOLD, bold=True)], id="title"),
        ]),
        node("btnClose", [rect((1, 1), pivot=(0.5, 0.5), pos=(-40, -60), size=(64, 64)), image("#ffffffff", "icon_close.png", raycast=True),
                          {"type": "Button"}, {"type": "UIAnimButton"}, {"type": "UIAudioButton"}], id="btnClose"),
        node("Tabs", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}], [tab(i, (i - 1) * 216) for i in range(TABS)], id="tabs"),
        lst,
        button("btnHome", BLUE, (320, 88), (0, 36), "btnHome_label", icon="icon_back.png"),
        node("UnlockParts", [rect(size=(10, 10), pos=(0, -5000))], [
            node("Sparkles", [rect(size=(10, 10)), {"type": "UIParticleSystem"}],
                 id="sparkles"),
        ], id="unlockParts"),
    ])
    fields = {
        "_closeBtn": ref("btnClose", "UIAnimButton"), "_scroller": ref("list", "RecyclingScroller"),
        "_teleportCellView": ref("cell", "FormTeleportCellView"), "_homeCellView": ref("btnHome", "UIAnimButton"),
        "toggles": [ref("tab%d" % i, "UIToggle") for i in range(TABS)],
        "UnlockParts": [ref("sparkles", "UIParticleSystem")], "UnlockPartsTrans": ref("unlockParts", "RectTransform"),
        "StringID_Tips_TargetLocked": 26211, "StringID_Tips_OnTargetAlready": 26212,
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("title", 26210), ("btnHome_label", 26217)]],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.18, 1)]), curve("Scale", [(0, 0.9), (0.14, 1.03), (0.22, 1)], "Panel")]}
    write(form_root("FormTeleport", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel], extra=[animator([birth])]))


if __name__ == "__main__":
    teleport_list()
    print("teleport list written")
