#!/usr/bin/env python3
"""Writes the templates of the hero roster (FormHeroList) and the hero detail (FormHeroInfo), and adds the
heroes entry to the hub's top bar. Portraits are the hero heads of the UI_head_48 atlas (tools/draw_heads.py).
Run from the repository root:  python3 content/ui/tools/hero_forms.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, FORMS, SPRITES, curve, animator,  # noqa: E402
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, GREY)
from mail_forms import close_button, plain  # noqa: E402
from draw_sprites import Canvas, rrect, poly, seg, rgb, circle  # noqa: E402
from hero_widgets import hero_icon  # noqa: E402

ROW = "#2b3d63ff"
CARD_W, CARD_H = 140, 210
ROW_H, TITLE_H = 226, 70
PER_ROW = 4


def hero_card(id, x, kind="FormHeroRowCellView"):
    """A roster card (FormHeroRowCellView): portrait, name, level and the upgrade mark; a team toggle
    (FormTeamRowCellView) adds its check mark and the hero's power."""
    team = kind == "FormTeamRowCellView"
    fields = {"_card": ref(id + "_card"), "_button": ref(id + "_card", "UIAnimButton"), "_heroIcon": ref(id + "_icon", "HeroIcon"),
              "HeroItem": ref(id + "_card", "HeroItem"),
              "_name": ref(id + "_name", "Label"), "_level": ref(id + "_level", "Label"), "_upgradeMark": ref(id + "_mark")}
    icon_rect = rect((0.5, 1), pivot=(0.5, 1), pos=(0, -8), size=(88, 88)) if team else rect((0.5, 1), pivot=(0.5, 1), pos=(0, -10), size=(112, 112))
    item = {"HeroIcon": ref(id + "_icon", "HeroIcon")}
    if team:
        item["TitleAtk"] = ref(id + "_power", "Label")
    else:
        item["ExpSlider"] = ref(id + "_frag", "ExpSlider")
    if not team:
        # The hero item's own marks: "new", "not owned" over the portrait, and the hero's upgrade red dot.
        del fields["_upgradeMark"]
        item.update({"ObjNew": ref(id + "_new"), "ObjUnobtaind": ref(id + "_unowned"), "ObjUpgrade": ref(id + "_mark"),
                     "i18NTexts": [{"Text": ref(id + "_newText", "Label"), "StringId": 171417},
                                   {"Text": ref(id + "_unownedText", "Label"), "StringId": 30204}]})
    card = node("Card", [stretch(), image(ROW, "panel.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"},
                         {"type": "HeroItem", "fields": item}], [
        hero_icon(id + "_icon", [icon_rect], check=team),
        node("Name", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 56 if not team else 44), size=(-8, 32)), label(24, TEXT, bold=True)], id=id + "_name"),
        node("Level", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 30 if not team else 8), size=(-8, 28)), label(22, GOLD)], id=id + "_level"),
        node("Mark", [rect((1, 1), pivot=(0.5, 0.5), pos=(-12, -12), size=(30, 30)), image("#ffffffff", "reddot.png")], id=id + "_mark", active=False),
    ], id=id + "_card")
    if not team:
        mark = card["children"][-1]
        mark.pop("active", None)
        mark["components"][1]["enabled"] = False   # the dot's image shows once the hero's node counts
        mark["components"].append({"type": "RedDotViewForUI", "fields": {"_icon": ref(id + "_mark", "Image")}})
        card["children"][-1:-1] = [
            node("Unowned", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -70), size=(128, 52)), image("#0e1621e6", "panel.png", sliced=True)], [
                node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_unownedText")], id=id + "_unowned", active=False),
            node("New", [rect((0, 1), pivot=(0, 1), pos=(4, -4), size=(80, 32)), image("#c13b3bff", "button.png", sliced=True)], [
                node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_newText")], id=id + "_new", active=False),
        ]
    if not team:
        # The fragment bar (the hero item's ExpSlider): blue while filling, gold once the next level can be paid.
        card["children"].append(node("Frag", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 6), size=(-16, 28)), image("#0e1621ff", "button.png", sliced=True),
                                              {"type": "Slider", "fields": {"m_FillRect": ref(id + "_fragFill", "RectTransform"), "m_MaxValue": 1, "m_Value": 0,
                                                                            "m_Interactable": False, "m_Transition": "None"}},
                                              {"type": "ExpSlider", "fields": {"ImgBar": ref(id + "_fragFill", "Image"), "Slider": ref(id + "_frag", "Slider"),
                                                                               "TitleExp": ref(id + "_fragText", "Label"),
                                                                               "BarNormal": {"asset": SPRITES + "button.png"}, "BarMax": {"asset": SPRITES + "button.png"}}}], [
            node("Fill", [stretch(), image("#2868cbff", "button.png", sliced=True)], id=id + "_fragFill"),
            node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_fragText"),
        ], id=id + "_frag", active=False))
    if team:
        fields.update({"_power": ref(id + "_power", "Label")})
        card["children"] += [
            node("Power", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -98), size=(-8, 28)), label(22, GOLD, bold=True)], id=id + "_power"),
        ]
    return node("Hero%d" % x, [rect((0, 0.5), pivot=(0, 0.5), pos=(18 + x * (CARD_W + 14), 0), size=(CARD_W, CARD_H)),
                               {"type": kind, "fields": fields}], [card], id=id)


def form_hero_list():
    cards = [hero_card("hc%d" % i, i) for i in range(PER_ROW)]
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)),
                       {"type": "FormHeroCellView", "fields": {"m_CellIdentifier": "heroes", "Cells": [ref(c["id"], "FormHeroRowCellView") for c in cards]}}],
               cards, id="row")
    title = node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, TITLE_H)), image(HEADER, "panel.png", sliced=True),
                           {"type": "FormHeroRowTitleCellView", "fields": {"m_CellIdentifier": "title", "Title": ref("titleText", "Label"),
                                                                           "TitleNum": ref("titleNum", "Label")}}], [
        node("Text", [rect((0, 0), (1, 1), pos=(-80, 0), size=(-200, 0)), label(28, GOLD, "MiddleLeft", bold=True)], id="titleText"),
        node("Num", [rect((1, 0.5), pivot=(1, 0.5), pos=(-20, 0), size=(160, 50)), label(28, TEXT, "MiddleRight")], id="titleNum"),
    ], id="titleRow")
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, 40), size=(-28, -250)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 8}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [title, row], id="listContent"),
    ], id="list")
    panel = node("Panel", [rect(size=(660, 1100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        lst,
        button("btnTeam", BLUE, (260, 84), (0, 24), "btnTeam_label"),
    ])
    fields = {"btnAniClose": ref("btnClose", "UIAnimButton"), "_btnTeam": ref("btnTeam", "UIAnimButton"), "_scroller": ref("list", "RecyclingScroller"),
              "_cellView": ref("row", "FormHeroCellView"), "_cellViewTitle": ref("titleRow", "FormHeroRowTitleCellView"),
              "numberOfCellsPerRow": PER_ROW, "RowHeight": ROW_H, "TitleHeight": TITLE_H,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("title", 21110), ("btnTeam_label", 21111)]]}
    write(form_root("FormHeroList", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def form_team():
    cards = [hero_card("tc%d" % i, i, "FormTeamRowCellView") for i in range(PER_ROW)]
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)),
                       {"type": "FormTeamCellView", "fields": {"m_CellIdentifier": "team", "Cells": [ref(c["id"], "FormTeamRowCellView") for c in cards]}}],
               cards, id="row")
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -150), size=(-28, -600)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 8}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="listContent"),
    ], id="list")
    # The team display: the team camera's picture of the stage; a tap on a member takes it out of the team.
    stage = node("Stage", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -168), size=(620, 260)),
                           {"type": "RawImage", "fields": {"m_Color": "#ffffffff", "m_RaycastTarget": True}}, {"type": "TeamStageView"}], [
        # The captain badge: placed over the leader by the team display, anchored at the picture's pivot.
        node("CaptainBadge", [rect((0.5, 1), pivot=(0.5, 0.5), pos=(0, -130), size=(44, 44)), image("#ffffffff", "star_icon_on.png", aspect=True)],
             id="captainBadge", active=False)], id="stage")
    panel = node("Panel", [rect(size=(660, 1100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        node("Count", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -104), size=(300, 56)), image(BG, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(32, TEXT, bold=True)], id="teamNum")]),
        stage,
        lst,
        button("btnHeroList", GREY, (250, 84), (-140, 24), "btnHeroList_label"),
        button("btnAuto", BLUE, (250, 84), (140, 24), "btnAuto_label"),
    ])
    fields = {"btnAniClose": ref("btnClose", "UIAnimButton"), "btnHeroList": ref("btnHeroList", "UIAnimButton"), "_autoBtn": ref("btnAuto", "UIAnimButton"),
              "_heroListScroller": ref("list", "RecyclingScroller"), "_teamCellView": ref("row", "FormTeamCellView"), "_titleTeamNum": ref("teamNum", "Label"),
              "_captainBadge": ref("captainBadge", "RectTransform"), "numberOfCellsPerRow": PER_ROW, "RowHeight": ROW_H,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("title", 21111), ("btnHeroList_label", 20221), ("btnAuto_label", 21112)]]}
    write(form_root("FormTeam", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


CAMP_ROW_H = 300
CAMP_BLUE, CAMP_RED, CAMP_LINE, CAMP_LIT = "#2868cbff", "#c13b3bff", "#3a4a6bff", "#f2b134ff"


def camp_blue_item(id, y):
    """A blue step (FormTrainingCampBlueItem): its line up to the next step, icon, effect, level, mask, up mark, light."""
    fields = {"txtLevel": ref(id + "_lv", "Label"), "LineGo": ref(id + "_line"), "LineLightGo": ref(id + "_lineLit"),
              "Icon": ref(id + "_icon", "Image"), "Desc": ref(id + "_desc", "Label"), "Mask": ref(id + "_mask"),
              "UpIcon": ref(id + "_up"), "ItemMain": ref(id + "_main"), "LightGo": ref(id + "_light")}
    return node("Blue", [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(110, y), size=(400, 84)), {"type": "FormTrainingCampBlueItem", "fields": fields}], [
        node("Line", [rect((0, 0.5), pivot=(0.5, 0), pos=(46, 0), size=(8, 96)), image(CAMP_LINE)], [
            node("Lit", [stretch(), image(CAMP_LIT)], id=id + "_lineLit", active=False)], id=id + "_line"),
        node("Main", [stretch(), image("#1d4680ff", "panel.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Light", [stretch(-6), image("#f2b13499", "panel.png", sliced=True)], id=id + "_light", active=False),
            node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(12, 0), size=(68, 68)), image("#ffffffff", aspect=True)], id=id + "_icon"),
            node("Desc", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(92, 0), size=(-160, -8)), plain(22, TEXT, "MiddleLeft", wrap=True)], id=id + "_desc"),
            node("Lv", [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(56, 40)), label(24, TEXT, "MiddleRight", bold=True)], id=id + "_lv"),
            node("Mask", [stretch(), image("#05080eb3", "panel.png", sliced=True)], [
                node("Lock", [rect((1, 0.5), pivot=(1, 0.5), pos=(-70, 0), size=(34, 34)), image(SOFT, "lock.png", aspect=True)])], id=id + "_mask", active=False),
            node("Up", [rect((0, 1), pivot=(0.5, 0.5), pos=(72, -10), size=(34, 34)), image("#ffffffff", "camp_up.png", aspect=True)], id=id + "_up", active=False),
        ], id=id + "_main"),
    ], id=id)


def camp_red_item(id):
    """The red step of a level (FormTrainingCampRedItem): the red line through the level, the step's round button."""
    fields = {"LineGo_top": ref(id + "_top"), "LineLightGo_top": ref(id + "_topLit"),
              "LineGo_bottom": ref(id + "_bottom"), "LineLightGo_bottom": ref(id + "_bottomLit"), "ItemGo": ref(id + "_item"),
              "Icon": ref(id + "_icon", "Image"), "Mask": ref(id + "_mask"), "UpIcon": ref(id + "_up"), "LightGo": ref(id + "_light"),
              "button": ref(id + "_item", "UIAnimButton")}
    half = CAMP_ROW_H // 2
    return node("Red", [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(-190, 0), size=(120, CAMP_ROW_H)), {"type": "FormTrainingCampRedItem", "fields": fields}], [
        node("Top", [rect((0.5, 0.5), pivot=(0.5, 0), size=(10, half)), image(CAMP_LINE)], [
            node("Lit", [stretch(), image(CAMP_RED)], id=id + "_topLit", active=False)], id=id + "_top"),
        node("Bottom", [rect((0.5, 0.5), pivot=(0.5, 1), size=(10, half)), image(CAMP_LINE)], [
            node("Lit", [stretch(), image(CAMP_RED)], id=id + "_bottomLit", active=False)], id=id + "_bottom"),
        node("Item", [rect(size=(112, 112)), image(CAMP_RED, "dot.png", raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Light", [stretch(-8), image("#f2b13499", "dot.png")], id=id + "_light", active=False),
            node("Icon", [stretch(10), image("#ffffffff", aspect=True)], id=id + "_icon"),
            node("Mask", [stretch(), image("#05080eb3", "dot.png")], [
                node("Lock", [rect(size=(36, 36)), image(SOFT, "lock.png", aspect=True)])], id=id + "_mask", active=False),
            node("Up", [rect((1, 1), pivot=(0.5, 0.5), pos=(-12, -12), size=(34, 34)), image("#ffffffff", "camp_up.png", aspect=True)], id=id + "_up", active=False),
        ], id=id + "_item", active=False),
    ], id=id)


def camp_row(id, shade):
    """One ladder row (FormTrainingCampCellView) of a player level: the level badge, its red step, three blue steps."""
    fields = {"m_CellIdentifier": id, "ItemLvText": ref(id + "_lvText", "Label"), "CurrentLastLvLineGo": ref(id + "_here"),
              "RedItem": ref(id + "_red", "FormTrainingCampRedItem"), "BlueItem1": ref(id + "_b1", "FormTrainingCampBlueItem"),
              "BlueItem2": ref(id + "_b2", "FormTrainingCampBlueItem"), "BlueItem3": ref(id + "_b3", "FormTrainingCampBlueItem"),
              "fullCellBg": [ref(id + "_full")], "halfCellBg": [ref(id + "_half")], "CellHeight": CAMP_ROW_H}
    return node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, CAMP_ROW_H)), image(shade, "panel.png", sliced=True),
                        {"type": "FormTrainingCampCellView", "fields": fields}], [
        node("Full", [stretch(4), image("#2868cb26", "panel.png", sliced=True)], id=id + "_full", active=False),
        node("Half", [rect((0, 0), (1, 0.5), pivot=(0.5, 0), size=(-8, 0)), image("#2868cb26", "panel.png", sliced=True)], id=id + "_half", active=False),
        node("Here", [rect((0, 0.5), (1, 0.5), size=(-8, 4)), image("#f2b13466")], id=id + "_here", active=False),
        node("Badge", [rect((0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(60, 60)), image(HEADER, "dot.png")], [
            node("Text", [stretch(), label(28, GOLD, bold=True)], id=id + "_lvText")]),
        camp_red_item(id + "_red"),
        camp_blue_item(id + "_b1", -96), camp_blue_item(id + "_b2", 0), camp_blue_item(id + "_b3", 96),
    ], id=id)


def form_training_camp():
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, 30), size=(-28, -260)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("campContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [camp_row("campRowA", "#1b2844ff"), camp_row("campRowB", "#223253ff")], id="campContent"),
    ], id="campList")
    panel = node("Panel", [rect(size=(660, 1100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        node("Tracks", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -96), size=(-28, 40))], [
            node("Red", [rect((0, 0), (0.35, 1), size=(0, 0)), label(24, "#ff8a7aff", bold=True)], id="redTitle"),
            node("Blue", [rect((0.35, 0), (1, 1), size=(0, 0)), label(24, "#8fc0ffff", bold=True)], id="blueTitle"),
        ]),
        lst,
        button("btnNextMember", BLUE, (230, 64), (-150, -150), "btnNextMember_label", amin=(0.5, 1), pivot=(0.5, 1), active=False),
        button("btnUpgradeAll", GREEN, (300, 90), (0, 20), "btnUpgradeAll_label"),
    ])
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "upgradeAll": ref("btnUpgradeAll", "UIAnimButton"),
              "nextMemberIncrease": ref("btnNextMember", "UIAnimButton"), "scroller": ref("campList", "RecyclingScroller"),
              "singularItem": ref("campRowA", "FormTrainingCampCellView"), "evenItem": ref("campRowB", "FormTrainingCampCellView"),
              "_itemHeight": CAMP_ROW_H,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 25130), ("btnUpgradeAll_label", 25137), ("btnNextMember_label", 25138), ("redTitle", 25135), ("blueTitle", 25134)]]}
    write(form_root("FormTrainingCamp", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def form_training_camp_pop():
    """The bubble of a tapped step (FormTrainingCamp_pop): a tap outside closes it."""
    up = price_button("popUpgrade", GREEN, (0, 16), "popUpgrade_label")
    up["components"] = [c for c in up["components"] if c["type"] != "PriceBtn"]      # the bubble writes its own cost
    page = node("Page", [rect(size=(440, 290)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Arrow", [rect((0.5, 0), pivot=(0.5, 1), pos=(0, 2), size=(40, 24)), image(PANEL, "bubble_arrow.png")], id="popArrow"),
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -10), size=(-24, 10)), label(26, GOLD, bold=True)], id="popTitle"),
        node("Desc", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -24), size=(-36, 110)), plain(26, TEXT, "MiddleCenter", wrap=True)], id="popDesc"),
        node("Upgrading", [rect((0, 0), (1, 0), pivot=(0.5, 0), size=(0, 130))], [up], id="popUpgrading", active=False),
        node("Locked", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 20), size=(-36, 100))], [
            node("Lock", [rect((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(40, 40)), image(SOFT, "lock.png", aspect=True)]),
            node("Text", [rect((0, 0), (1, 1), pos=(26, 0), size=(-52, 0)), plain(24, SOFT, "MiddleCenter", wrap=True)], id="popLocked"),
        ], id="popLockedGo", active=False),
        node("Finished", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 30), size=(-36, 70))], [
            node("Check", [rect((0.5, 0.5), pivot=(1, 0.5), pos=(-70, 0), size=(44, 44)), image(GREEN, "check.png", aspect=True)]),
            node("Text", [rect((0.5, 0.5), pivot=(0, 0.5), pos=(-60, 0), size=(200, 50)), label(28, TEXT, "MiddleLeft", bold=True)], id="popDone"),
        ], id="popFinished", active=False),
    ], id="popPage")
    close = node("Outside", [stretch(), image("#00000001", raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}], id="popClose")
    fields = {"btnClose": ref("popClose", "UIAnimButton"), "Page": ref("popPage", "RectTransform"), "TitleText": ref("popTitle", "Label"),
              "DescText": ref("popDesc", "Label"), "UpgradingGo": ref("popUpgrading"), "btnUpgrade": ref("popUpgrade", "UIAnimButton"),
              "LockedGo": ref("popLockedGo"), "FinishedGo": ref("popFinished"), "ItemIcon": ref("popUpgrade_icon", "Image"),
              "ItemCount": ref("popUpgrade_num", "Label"), "LockedTxt": ref("popLocked", "Label"), "arrowGO": ref("popArrow", "RectTransform"),
              "AdEntryID": 0,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("popUpgrade_label", 25136), ("popDone", 25139)]]}
    write(form_root("FormTrainingCamp_pop", fields, [close, page]))


def stat(id, name_id, y):
    return node("Stat_" + id, [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, y), size=(-48, 48)), image(BG, "panel.png", sliced=True)], [
        node("Name", [rect((0, 0), (0.5, 1), pos=(20, 0), size=(-20, 0)), label(26, SOFT, "MiddleLeft")], id=id + "_name"),
        node("Value", [rect((0.5, 0), (1, 1), pos=(-20, 0), size=(-20, 0)), label(28, TEXT, "MiddleRight", bold=True)], id=id),
    ]), (id + "_name", name_id)


def exp_slider(id, bar_normal, bar_max):
    """A fragment bar (ExpSlider) over the right part of a stat row: blue while filling, gold once full, "n/m" on it."""
    fields = {"ImgBar": ref(id + "_fill", "Image"), "Slider": ref(id, "Slider"), "TitleExp": ref(id + "_text", "Label"),
              "BarNormal": {"asset": bar_normal}, "BarMax": {"asset": bar_max}}
    return node("Bar", [rect((0.42, 0), (1, 1), pos=(-10, 0), size=(-20, -14)), image("#0e1621ff", "button.png", sliced=True),
                        {"type": "Slider", "fields": {"m_FillRect": ref(id + "_fill", "RectTransform"), "m_MaxValue": 1, "m_Value": 0,
                                                      "m_Interactable": False, "m_Transition": "None"}},
                        {"type": "ExpSlider", "fields": fields}], [
        node("Fill", [stretch(), image("#2868cbff", "button.png", sliced=True)], id=id + "_fill"),
        node("Text", [stretch(), label(22, TEXT, bold=True)], id=id + "_text"),
    ], id=id)


def price_button(id, colour, pos, label_id):
    """A button with its label above a price (PriceBtn: the cost item's icon and count)."""
    b = button(id, colour, (250, 96), pos, label_id)
    b["children"][-1]["components"][0] = rect((0, 0.5), (1, 1), pos=(0, -4), size=(0, -8))
    b["children"].append(node("Price", [rect((0, 0), (1, 0.5), pos=(16, 4), size=(-40, 0))], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(40, 0), size=(34, 34)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Num", [rect((0, 0), (1, 1), pos=(22, 0), size=(-50, 0)), label(24, TEXT)], id=id + "_num"),
    ]))
    b["components"].append({"type": "PriceBtn", "fields": {"_txtNum": ref(id + "_num", "Label"), "_iconItem": ref(id + "_icon", "Image"),
                                                          "_colorEnable": "#ffffffff", "_colorDisable": "#ffc2c2ff"}})
    return b


SKILL_LEVEL_PREFIX = 21113


def skill_item(id, x):
    """A hero skill (HeroSkillItem): icon, name, "Lv.N" or a lock; a tap lists its levels."""
    return node("Skill", [rect((0, 1), pivot=(0, 1), pos=(x, -300), size=(180, 72)), image(ROW, "panel.png", sliced=True, raycast=True),
                          {"type": "Button"}, {"type": "UIAnimButton"},
                          {"type": "HeroSkillItem", "fields": {"_title": ref(id + "_title", "Label"), "_titleLevel": ref(id + "_lv", "Label"),
                                                              "stringID_level": SKILL_LEVEL_PREFIX, "_icon": ref(id + "_icon", "Image"),
                                                              "_lockObj": ref(id + "_lock"), "_button": ref(id, "UIAnimButton")}}], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 0), size=(56, 56)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Title", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(70, -4), size=(-76, 34)), label(22, TEXT, "MiddleLeft", bold=True, fit=True)], id=id + "_title"),
        node("Level", [rect((0, 0), (1, 0), pivot=(0, 0), pos=(70, 4), size=(-76, 30)), label(22, GOLD, "MiddleLeft", bold=True, fit=True)], id=id + "_lv"),
        node("Lock", [rect((0, 0.5), pivot=(0, 0.5), pos=(20, 0), size=(32, 32)), image(SOFT, "icon_close.png", aspect=True)], id=id + "_lock", active=False),
    ], id=id)


def form_skill():
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 96)), image("#ffffffff", "panel.png", sliced=True),
                       {"type": "FormSkillCellView", "fields": {"m_CellIdentifier": "skillRow", "Desc": ref("rowDesc", "Label"),
                                                                 "titleLevel": ref("rowLevel", "Label"), "stringID_level": SKILL_LEVEL_PREFIX,
                                                                 "imgFlag": ref("rowFlag", "Image"), "imgBg": ref("row", "Image"),
                                                                 "spLock": {"asset": "Assets/Game/Download0/UI/Sprites/icon_close.png"},
                                                                 "spUnlock": {"asset": "Assets/Game/Download0/UI/Sprites/check.png"},
                                                                 "spBgLock": {"asset": "Assets/Game/Download0/UI/Sprites/panel.png"},
                                                                 "spBgUnlock": {"asset": "Assets/Game/Download0/UI/Sprites/panel.png"}}}], [
        node("Shade", [stretch(4), image("#16213bff", "panel.png", sliced=True)]),
        node("Flag", [rect((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(36, 36)), image(GOLD, "check.png", aspect=True)], id="rowFlag"),
        node("Level", [rect((0, 0.5), pivot=(0, 0.5), pos=(60, 0), size=(100, 40)), label(24, GOLD, "MiddleLeft", bold=True)], id="rowLevel"),
        node("Desc", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(170, 0), size=(-184, -8)), label(22, TEXT, "MiddleLeft")], id="rowDesc"),
    ], id="row")
    lst = node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -200), size=(-40, -230)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("skillContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 6}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="skillContent"),
    ], id="skillList")
    panel = node("Panel", [rect(size=(620, 760)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Icon", [rect((0, 1), pivot=(0, 1), pos=(30, -30), size=(110, 110)), image("#ffffffff", aspect=True)], id="skillIcon"),
        node("Title", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(160, -50), size=(-240, 60)), label(34, GOLD, "MiddleLeft", bold=True)], id="skillTitle"),
        close_button(), lst,
    ])
    fields = {"_btnClose": ref("btnClose", "UIAnimButton"), "_icon": ref("skillIcon", "Image"), "_title": ref("skillTitle", "Label"),
              "_scroller": ref("skillList", "RecyclingScroller"), "_cellView": ref("row", "FormSkillCellView")}
    write(form_root("FormSkill", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


MILESTONE_H = 64


def milestone_row():
    """A milestone row (HeroUpgradeCellView): the level, what it brings, a check or a lock, and the shared light
    that sweeps the reached rows."""
    fields = {"m_CellIdentifier": "milestone", "_level": ref("msLevel", "Label"), "_desc": ref("msDesc", "Label"),
              "_checkMark": ref("msCheck"), "_lock": ref("msLock"), "_cover": ref("msCover"),
              "_sliderLightWhenActive": ref("msLight", "RectTransform"), "ColorUnlock": TEXT, "ColorLock": SOFT}
    return node("Milestone", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, MILESTONE_H)), image(BG, "panel.png", sliced=True),
                              {"type": "HeroUpgradeCellView", "fields": fields}], [
        node("Cover", [stretch(2), image("#1d3a2cff", "panel.png", sliced=True)], id="msCover", active=False),
        node("Sweep", [stretch(2), {"type": "RectMask"}], [
            node("Light", [rect(size=(60, MILESTONE_H)), image("#ffffff1f", "button.png", sliced=True)], id="msLight", active=False)]),
        node("Badge", [rect((0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(86, 48)), image(ROW, "panel.png", sliced=True)], [
            node("Level", [stretch(), label(26, GOLD, bold=True)], id="msLevel")]),
        node("Desc", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(108, 0), size=(-170, 0)), label(22, TEXT, "MiddleLeft")], id="msDesc"),
        node("Check", [rect((1, 0.5), pivot=(1, 0.5), pos=(-14, 0), size=(38, 38)), image(GREEN, "check.png", aspect=True)], id="msCheck", active=False),
        node("Lock", [rect((1, 0.5), pivot=(1, 0.5), pos=(-16, 0), size=(32, 32)), image(SOFT, "lock.png", aspect=True)], id="msLock"),
    ], id="milestoneRow")


def form_hero_info():
    stats, texts = [], []
    for i, (id, name_id) in enumerate([("txtPower", 21104), ("txtAtk", 21105), ("txtHealth", 21106), ("txtCards", 21107)]):
        n, t = stat(id, name_id, -430 - i * 56)
        stats.append(n)
        texts.append(t)
    # The fragments row shows the hero's progress to its next level as a bar (ExpSlider) instead of a number.
    stats[3]["children"][1] = exp_slider("fragBar", SPRITES + "button.png", SPRITES + "button.png")
    # The level-up show: two bright bars sweep the card (the first waits at one of two marks, the second runs
    # right from its start), the card glows and swells with the form's clip.
    show = node("Show", [rect((0, 0), (1, 1), size=(0, 0)), {"type": "RectMask"}], [
        node("Start1", [rect((0, 0.5), pivot=(0.5, 0.5), pos=(30, 0), size=(2, 2))], id="lightStart1"),
        node("Start2", [rect((1, 0.5), pivot=(0.5, 0.5), pos=(-30, 0), size=(2, 2))], id="lightStart2"),
        node("Light1", [rect(size=(36, 300)), image("#fff3c84d", "button.png", sliced=True)], id="light1"),
        node("Light2", [rect(pos=(-261, 0), size=(70, 300)), image("#ffffff40", "button.png", sliced=True)], id="light2"),
    ])
    milestones = node("Milestones", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -670), size=(-48, 290)), image(BG, "panel.png", sliced=True)], [
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -6), size=(-32, 36)), label(24, GOLD, "MiddleLeft", bold=True)], id="milestoneTitle"),
        node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -46), size=(-16, -52)), {"type": "RectMask"}, image("#00000001", raycast=True),
                      {"type": "ScrollRect", "fields": {"m_Content": ref("milestoneContent", "RectTransform"), "m_Horizontal": False}},
                      {"type": "RecyclingScroller", "fields": {"m_Spacing": 6}}], [
            node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [milestone_row()], id="milestoneContent"),
        ], id="milestoneList"),
        node("Burst", [rect(size=(640, 70)), image("#f2b13459", "panel.png", sliced=True)], id="activeLight", active=False),
    ])
    panel = node("Panel", [rect(size=(660, 1100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        node("Card", [rect((0, 1), pivot=(0, 1), pos=(24, -112), size=(220, 260)), image(ROW, "panel.png", sliced=True)], [
            node("Glow", [stretch(-6), image("#f2b13480", "panel.png", sliced=True)], id="cardGlow", active=False),
            node("Art", [rect(pos=(0, 10), size=(180, 180)), image("#ffffffff", aspect=True)], id="cardArt"),
            hero_icon("heroIcon", [rect((0, 1), pivot=(0, 1), pos=(-10, 10), size=(72, 72))]),
            node("Level", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(-40, 10), size=(-80, 40)), label(28, GOLD, bold=True)], id="txtLevel"),
            node("Next", [rect((1, 0), pivot=(1, 0), pos=(-12, 10), size=(100, 40)), label(24, SOFT, "MiddleRight")], id="txtLevelNext"),
            show,
        ]),
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(264, -116), size=(-288, 50)), label(34, TEXT, "MiddleLeft", bold=True)], id="descName"),
        node("Desc", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(264, -172), size=(-288, 120)), plain(24, SOFT, "UpperLeft", wrap=True)], id="desc"),
    ] + [skill_item("skill%d" % k, 264 + k * 190) for k in range(2)] + stats + [
        milestones,
        node("CostPanel", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 0), size=(10, 10))], id="costPanel"),
        price_button("btnUpgrade", GREEN, (-140, 28), "btnUpgrade_label"),
        button("btnUpgradeAuto", BLUE, (250, 96), (140, 28), "btnUpgradeAuto_label"),
        button("btnClaim", GREEN, (300, 96), (0, 28), "btnClaim_label", active=False),
    ])
    clip = {"Name": "UI_Upgrade", "Curves": [curve("Scale", [(0, 1), (0.15, 1.08), (0.4, 1)], "Panel/Card")]}
    fields = {"_closeBtn": ref("btnClose", "UIAnimButton"), "_btnUpgrade": ref("btnUpgrade", "UIAnimButton"), "_price": ref("btnUpgrade", "PriceBtn"),
              "_btnUpgradeAuto": ref("btnUpgradeAuto", "UIAnimButton"), "_btnClaim": ref("btnClaim", "UIAnimButton"),
              "_costPanel": ref("costPanel"), "CardHero": ref("cardArt", "Image"), "_heroIcon": ref("heroIcon", "HeroIcon"),
              "TxtLevel": ref("txtLevel", "Label"), "TxtLevelNext": ref("txtLevelNext", "Label"), "TxtPower": ref("txtPower", "Label"),
              "TxtAtk": ref("txtAtk", "Label"), "TxtHealth": ref("txtHealth", "Label"), "Desc": ref("desc", "Label"), "DescName": ref("descName", "Label"),
              "_sliderExp": ref("fragBar", "ExpSlider"),
              "_skills": [ref("skill%d" % k, "HeroSkillItem") for k in range(2)],
              "UpgradeScroller": ref("milestoneList", "RecyclingScroller"), "CellViewHeroUpgrade": ref("milestoneRow", "HeroUpgradeCellView"),
              "_heroUpgradeCardPart": ref("cardGlow"), "_heroUpgradeAttrLight1": ref("light1", "RectTransform"),
              "_heroUpgradeAttrLight2": ref("light2", "RectTransform"), "_heroUpgradeAttrStartPos1": ref("lightStart1", "RectTransform"),
              "_heroUpgradeAttrStartPos2": ref("lightStart2", "RectTransform"), "_heroAttrActiveLight": ref("activeLight", "RectTransform"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 21101), ("btnUpgrade_label", 21102), ("btnUpgradeAuto_label", 21103), ("btnClaim_label", 21114),
                             ("milestoneTitle", 21115)] + texts]}
    write(form_root("FormHeroInfo", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel],
                    extra=[animator([clip])]))


def hub_icon():
    """The heroes entry of the hub: a white helmet, tinted by the button like the other entries."""
    white = rgb("#ffffff")
    c = Canvas(64, 64)
    c.shade(poly([(28, 4), (36, 4), (42, 14), (22, 14)]), white)
    c.shade(rrect(14, 12, 50, 56, 14), white)
    c.shade(rrect(20, 30, 44, 36, 2), rgb("#2b3d63"))
    c.shade(seg(32, 40, 32, 54, 3), rgb("#2b3d63"))
    c.save(os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites", "icon_heroes.png"))
    c = Canvas(48, 48)
    c.shade(seg(10, 25, 20, 35, 6), white)
    c.shade(seg(20, 35, 39, 13, 6), white)
    c.save(os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites", "check.png"))
    c = Canvas(64, 64)                                                                 # the team: three heads
    for x, y, r in ((16, 30, 8), (48, 30, 8), (32, 24, 10)):
        c.shade(circle(x, y, r), white)
    c.shade(rrect(6, 42, 26, 58, 6), white)
    c.shade(rrect(38, 42, 58, 58, 6), white)
    c.shade(rrect(19, 38, 45, 58, 8), white)
    c.save(os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites", "icon_team.png"))
    c = Canvas(64, 64)                                                                 # the camp: a tent
    c.shade(poly([(32, 8), (60, 54), (4, 54)]), white)
    c.shade(poly([(32, 26), (42, 54), (22, 54)]), rgb("#2b3d63"))
    c.shade(seg(32, 4, 32, 12, 3), white)
    c.save(os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites", "icon_camp.png"))


def skill_icons():
    """The icons of the Skills atlas (Sys_Icon 3000-3012): a coloured disc with a white mark of the skill."""
    folder = os.path.join(os.path.dirname(__file__), "..", "Atlas", "Skills")
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, "Skills.atlas"), "w", encoding="utf-8") as f:
        f.write("Sprites of the Skills atlas: the skill icons of the Sys_Icon table (UI atlas \"Skills\"), drawn by tools/hero_forms.py.\n")
    white = rgb("#ffffff")
    marks = {
        "skill_slash": ("#c13b3b", lambda c: c.shade(seg(26, 70, 70, 26, 7), white)),
        "skill_quick_shot": ("#2f7a43", lambda c: (c.shade(seg(20, 48, 66, 48, 5), white), c.shade(poly([(62, 36), (80, 48), (62, 60)]), white))),
        "skill_fireball": ("#d9641e", lambda c: c.shade(circle(48, 50, 18), white)),
        "skill_peck": ("#8a6a3a", lambda c: c.shade(poly([(26, 40), (72, 48), (26, 56)]), white)),
        "skill_bite": ("#6b4a2b", lambda c: (c.shade(poly([(24, 34), (36, 52), (48, 34), (60, 52), (72, 34)]), white))),
        "skill_whirlwind": ("#2868cb", lambda c: (c.shade(seg(24, 62, 72, 34, 6), white), c.shade(seg(24, 34, 72, 62, 6), white))),
        "skill_arrow_rain": ("#237774", lambda c: [c.shade(seg(x, 22, x, 62, 4), white) for x in (30, 48, 66)]),
        "skill_stun_blast": ("#7a3cb3", lambda c: c.shade(poly([(48, 18), (56, 40), (78, 40), (60, 54), (66, 76), (48, 62), (30, 76), (36, 54), (18, 40), (40, 40)]), white)),
        "skill_bump": ("#5b6b85", lambda c: c.shade(rrect(28, 32, 68, 64, 10), white)),
        "skill_stab": ("#a83a3a", lambda c: c.shade(seg(48, 18, 48, 76, 6), white)),
        "skill_smash": ("#8d5a2b", lambda c: c.shade(rrect(30, 24, 66, 50, 6), white)),
        "skill_chop": ("#6e7b2b", lambda c: c.shade(poly([(30, 24), (70, 40), (30, 56)]), white)),
        "skill_mine": ("#4a5568", lambda c: c.shade(poly([(22, 40), (48, 24), (74, 40), (48, 48)]), white)),
    }
    for name, (colour, mark) in marks.items():
        c = Canvas(96, 96)
        c.shade(circle(48, 48, 46), rgb(colour))
        mark(c)
        c.save(os.path.join(folder, name + ".png"))


if __name__ == "__main__":
    skill_icons()
    hub_icon()
    form_hero_list()
    form_hero_info()
    form_skill()
    form_team()
    form_training_camp()
    form_training_camp_pop()
    print("hero forms written")
