#!/usr/bin/env python3
"""Draws the activity-box sprites and writes the daily-task form's template (content/ui/Bundle/...).
Run from the repository root:  python3 content/ui/tools/daily_task_form.py
"""
import os, sys
sys.path.insert(0, os.path.dirname(__file__))
from draw_sprites import Canvas, rrect, circle, poly, rgb, WHITE  # noqa: E402
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, animator, curve,  # noqa: E402
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY, SPRITES)

SPRITE_DIR = os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites")


def sprites():
    # A closed chest: wooden body, gold bands and lock.
    c = Canvas(96, 96)
    c.shade(rrect(10, 40, 86, 86, 8), rgb("#8a5a2b"))
    c.shade(rrect(8, 22, 88, 48, 14), rgb("#a86c34"))
    c.shade(rrect(8, 44, 88, 50, 2), rgb("#f2b134"))
    c.shade(rrect(22, 22, 30, 86, 2), rgb("#f2b134"))
    c.shade(rrect(66, 22, 74, 86, 2), rgb("#f2b134"))
    c.shade(rrect(41, 40, 55, 58, 4), rgb("#ffd766"))
    c.shade(circle(48, 48, 3), rgb("#5a3a17"))
    c.save(os.path.join(SPRITE_DIR, "chest_closed.png"))
    # The open chest: lid thrown back, glow inside.
    c = Canvas(96, 96)
    c.shade(poly([(10, 10), (86, 10), (80, 34), (16, 34)]), rgb("#a86c34"))
    c.shade(rrect(20, 10, 28, 34, 2), rgb("#c9a24a"))
    c.shade(rrect(68, 10, 76, 34, 2), rgb("#c9a24a"))
    c.shade(rrect(14, 36, 82, 48, 4), rgb("#ffe9a8"))
    c.shade(rrect(10, 44, 86, 86, 8), rgb("#6f4a25"))
    c.shade(rrect(10, 44, 86, 50, 2), rgb("#c9a24a"))
    c.save(os.path.join(SPRITE_DIR, "chest_open.png"))


def tab(id, text_id, x):
    return node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -120), size=(300, 76)), image(GREY, "button.png", sliced=True, raycast=True),
                     {"type": "UIToggle", "fields": {"m_IsOn": id == "tabDaily", "m_Group": ref("tabs", "UIToggleGroup"),
                                                     "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}}], [
        node("Bg", [stretch(), image("#00000000", raycast=False)], id=id + "_bg"),
        node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
        node("Label", [stretch(), label(30, TEXT, bold=True)], id=text_id),
    ], id=id)


def box_template(id, colour):
    return node(id, [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 12), size=(68, 68)),
                     {"type": "DailyTaskBox", "fields": {
                         "_title": ref(id + "_num", "Label"), "_button": ref(id + "_btn", "UIAnimButton"), "_image": ref(id + "_img", "Image"),
                         "_spriteOpen": {"asset": SPRITES + "chest_open.png"}, "_spriteClose": {"asset": SPRITES + "chest_closed.png"},
                         "_objGet": ref(id + "_get")}}], [
        node("Glow", [rect(size=(110, 110)), image("#f2b13466", "dot.png")], id=id + "_get", active=False),
        node("Btn", [stretch(), image("#00000001", raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Chest", [stretch(), image(colour, "chest_closed.png", aspect=True)], id=id + "_img"),
        ], id=id + "_btn"),
        node("Num", [rect((0.5, 0), pivot=(0.5, 1), pos=(0, -2), size=(90, 30)), label(22, SOFT, bold=True)], id=id + "_num"),
    ], id=id, active=False)


def cell():
    bar = node("Bar", [rect((0, 0), pivot=(0, 0), pos=(20, 22), size=(300, 18)), image("#0e1621ff", "button.png", sliced=True),
                       {"type": "Slider", "fields": {"m_FillRect": ref("cellFill", "RectTransform"), "m_Value": 0, "m_Interactable": False, "m_Transition": "None"}}], [
        node("Fill", [stretch(), image(TEAL, "button.png", sliced=True)], id="cellFill"),
    ])
    done = node("Done", [rect((1, 0.5), pivot=(1, 0.5), pos=(-20, 0), size=(170, 70)), image(GREY, "button.png", sliced=True)], [
        node("Label", [stretch(), label(26, TEXT, bold=True)], id="cellDone_label"),
    ], id="cellDone", active=False)
    fields = {"m_CellIdentifier": "task", "_txtDesc": ref("cellDesc", "Label"), "_txtProgress": ref("cellProgress", "Label"),
              "_txtReward": ref("cellReward", "Label"), "_txtPoints": ref("cellPoints", "Label"), "_slider": ref("cellBar", "Slider"),
              "_btnClaim": ref("cellClaim", "UIAnimButton"), "_btnGo": ref("cellGo", "UIAnimButton"), "_objDone": ref("cellDone"),
              "_txtDone": ref("cellDone_label", "Label")}
    bar["id"] = "cellBar"
    return node("Cell", [rect((0, 1), (1, 1), (0.5, 1), size=(0, 132)), image("#2b3d63ff", "panel.png", sliced=True), {"type": "FormDailyTaskCellView", "fields": fields}], [
        node("Accent", [rect((0, 0), (0, 1), (0, 0.5), pos=(8, 0), size=(6, -36)), image(GOLD)]),
        node("Desc", [rect((0, 1), pivot=(0, 1), pos=(20, -14), size=(400, 40)), label(28, TEXT, "MiddleLeft", bold=True)], id="cellDesc"),
        node("Reward", [rect((0, 1), pivot=(0, 1), pos=(20, -54), size=(400, 34)), label(22, SOFT, "MiddleLeft")], id="cellReward"),
        bar,
        node("Progress", [rect((0, 0), pivot=(0, 0), pos=(330, 14), size=(110, 34)), label(22, TEXT, "MiddleLeft")], id="cellProgress"),
        node("Points", [rect((1, 1), pivot=(1, 1), pos=(-200, -14), size=(70, 40)), label(24, GOLD, "MiddleRight", bold=True)], id="cellPoints"),
        button("cellClaim", GREEN, (170, 70), (-20, 0), "cellClaim_label", amin=(1, 0.5), pivot=(1, 0.5)),
        button("cellGo", BLUE, (170, 70), (-20, 0), "cellGo_label", amin=(1, 0.5), pivot=(1, 0.5)),
        done,
    ], id="cell")


def daily_task():
    spin = {"Name": "Spin", "Loop": True, "Curves": [curve("RotationZ", [(0, 0), (1.1, -360)], interp="Linear")]}
    activity = node("Activity", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -250), size=(640, 190)), image(HEADER, "panel.png", sliced=True)], [
        node("TitleDaily", [rect((0, 1), pivot=(0, 1), pos=(24, -12), size=(360, 40)), label(26, GOLD, "MiddleLeft", bold=True)], id="titleDaily"),
        node("TitleWeekly", [rect((0, 1), pivot=(0, 1), pos=(24, -12), size=(360, 40)), label(26, GOLD, "MiddleLeft", bold=True)], id="titleWeekly", active=False),
        node("Clock", [rect((1, 1), pivot=(1, 1), pos=(-200, -16), size=(32, 32)), image(SOFT, "icon_hourglass.png", aspect=True)]),
        node("Time", [rect((1, 1), pivot=(1, 1), pos=(-20, -12), size=(176, 40)), label(26, TEXT, "MiddleRight")], id="time"),
        node("Points", [rect((0, 0), pivot=(0.5, 0.5), pos=(56, 62), size=(76, 76)), image(GOLD, "dot.png")], [
            node("Num", [stretch(), label(28, "#2a1d05ff", bold=True)], id="points"),
        ]),
        node("Bar", [rect((0, 0), pivot=(0, 0.5), pos=(100, 62), size=(510, 22)), image("#0e1621ff", "button.png", sliced=True),
                     {"type": "Slider", "fields": {"m_FillRect": ref("fill", "RectTransform"), "m_Value": 0, "m_Interactable": False, "m_Transition": "None"}}], [
            node("Fill", [stretch(), image(GOLD, "button.png", sliced=True)], id="fill"),
        ], id="bar"),
        node("Boxes", [rect((0, 0), pivot=(0.5, 0.5), pos=(355, 62), size=(510, 22))], id="boxes"),
    ])
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -190), size=(-40, -540)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 10}}], [
        node("Content", [rect((0, 1), (1, 1), (0.5, 1), size=(0, 0))], [cell()], id="listContent"),
    ], id="list")
    preview = node("Preview", [rect(pos=(3000, 3000), size=(320, 70)), image("#0e1621f0", "panel.png", sliced=True)], [
        node("Text", [stretch(10), label(22, TEXT)], id="previewText"),
    ], id="preview")
    loading = node("Loading", [rect(pos=(0, -160), size=(96, 96)), image(GOLD, "spinner.png"), animator([spin], "Spin")], id="loading", active=False)
    panel = node("Panel", [rect(size=(680, 1180)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -18), size=(-36, 86)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(36, GOLD, bold=True)], id="title"),
        ]),
        node("btnClose", [rect((1, 1), pivot=(0.5, 0.5), pos=(-40, -60), size=(64, 64)), image("#ffffffff", "icon_close.png", raycast=True),
                          {"type": "Button"}, {"type": "UIAnimButton"}], id="btnClose"),
        node("Tabs", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(0, 0)), {"type": "UIToggleGroup"}], [
            tab("tabDaily", "tabDaily_label", -155), tab("tabWeekly", "tabWeekly_label", 155)], id="tabs"),
        activity,
        lst,
        node("RewardLine", [rect((0, 0), (1, 0), (0.5, 0), pos=(0, 24), size=(-40, 44)), label(28, GOLD, bold=True)], id="rewardLine"),
        loading,
        node("Templates", [rect(size=(0, 0))], [box_template("boxDaily", "#ffffffff"), box_template("boxWeekly", "#d9e4ffff")]),
    ], id="panel")
    fields = {
        "_btnClose": ref("btnClose", "UIAnimButton"), "_textTime": ref("time", "Label"), "_textSliderCurrent": ref("points", "Label"),
        "_textTitleDaily": ref("titleDaily", "Label"), "_textTitleWeekly": ref("titleWeekly", "Label"), "_sliderProgress": ref("bar", "Slider"),
        "_boxParent": ref("boxes", "RectTransform"), "_scroller": ref("list", "RecyclingScroller"),
        "_toggleDaily": ref("tabDaily", "UIToggle"), "_toggleWeekly": ref("tabWeekly", "UIToggle"),
        "_cellView": ref("cell", "FormDailyTaskCellView"),
        "_boxTemplateDaily": ref("boxDaily", "DailyTaskBox"), "_boxTemplateWeekly": ref("boxWeekly", "DailyTaskBox"),
        "_boxRewardPreviewParent": ref("preview", "RectTransform"), "_textPreview": ref("previewText", "Label"),
        "_textRewardLine": ref("rewardLine", "Label"), "LoadingAnim": ref("loading"), "previewLocalPos": [0, -86],
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                      (("title", 25200), ("tabDaily_label", 25201), ("tabWeekly_label", 25202), ("titleDaily", 25207), ("titleWeekly", 25208))],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.18, 1)]), curve("Scale", [(0, 0.9), (0.14, 1.03), (0.22, 1)], "Panel")]}
    write(form_root("FormDailyTask", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel, preview],
                    extra=[animator([birth])]))


if __name__ == "__main__":
    sprites()
    daily_task()
    print("daily-task form written")
