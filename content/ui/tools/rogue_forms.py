#!/usr/bin/env python3
"""Writes the templates of the roguelike run's screens in content/ui/Bundle/Forms: the status panel
(FormDunPlay2MainStates) and the three-buff choice (FormDunPlayThreeBuffChoice), and draws the four card-quality
gems of the Skills atlas (Sys_Icon 29991-29994). Run from the repository root:  python3 content/ui/tools/rogue_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,  # noqa: E402
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, GREY)
from draw_sprites import Canvas, poly, rgb  # noqa: E402

RED = "#c13b3bff"
TEAL = "#237774ff"
CARD = "#2b3d63ff"
QUALITY = ["#a9b8d0", "#3fa45b", "#4d8ff0", "#b36ee6"]


def texts(pairs):
    return [{"Text": ref(t, "Label"), "StringId": s} for t, s in pairs]


def quality_gems():
    folder = os.path.join(os.path.dirname(__file__), "..", "Atlas", "Skills")
    for i, colour in enumerate(QUALITY):
        c = Canvas(48, 48)
        c.shade(poly([(24, 2), (46, 24), (24, 46), (2, 24)]), rgb("#0d1426"))
        c.shade(poly([(24, 7), (41, 24), (24, 41), (7, 24)]), rgb(colour))
        c.shade(poly([(24, 7), (41, 24), (24, 24)]), rgb("#ffffff", 0.35))
        c.save(os.path.join(folder, "quality_%d.png" % (i + 1)))


def slider(id, fill_id, colour, r, direction="LeftToRight", children=()):
    return node(id, [r, image("#0d1426ff", "panel.png", sliced=True),
                     {"type": "Slider", "fields": {"m_FillRect": ref(fill_id, "RectTransform"), "m_Value": 0, "m_Interactable": False,
                                                   "m_Transition": "None", "m_Direction": direction}}], [
        node("Fill", [stretch(), image(colour, "panel.png", sliced=True)], id=fill_id),
    ] + list(children), id=id)


def hero_part(prefix, i, x, y):
    return node("Hero%d" % i, [rect((0, 1), pivot=(0, 1), pos=(x, y), size=(120, 64)), image("#1f2d4de6", "panel.png", sliced=True)], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(6, 0), size=(52, 52)), image("#ffffffff", aspect=True)], id="%sIcon%d" % (prefix, i)),
        node("Count", [rect((1, 0.5), pivot=(1, 0.5), pos=(-10, 0), size=(54, 44)), label(28, GOLD, "MiddleRight", bold=True)], id="%sCount%d" % (prefix, i)),
    ], id="%sPart%d" % (prefix, i), active=False)


def states():
    markers = [node("Boss%d" % i, [rect((0.5, 0), pivot=(0.5, 0.5), pos=(0, 0), size=(30, 30)), image(RED, "panel.png", sliced=True)],
                    id="boss%d" % i, active=False) for i in range(4)]
    rooms = slider("rooms", "roomsFill", GOLD, rect((0, 1), pivot=(0, 1), pos=(24, -520), size=(28, 360)), "BottomToTop", markers)
    box = node("States", [rect((0, 1), pivot=(0, 1), pos=(16, -300), size=(320, 200)), image("#1f2d4de6", "panel.png", sliced=True)], [
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -8), size=(-24, 44)), label(28, GOLD, bold=True)], id="title"),
        node("RoomsLabel", [rect((0, 1), pivot=(0, 1), pos=(14, -60), size=(170, 40)), label(24, SOFT, "MiddleLeft")], id="roomsLabel"),
        node("Rooms", [rect((1, 1), pivot=(1, 1), pos=(-14, -60), size=(120, 40)), label(30, GOLD, "MiddleRight", bold=True)], id="roomsText"),
        node("KillsLabel", [rect((0, 1), pivot=(0, 1), pos=(14, -112), size=(170, 36)), label(24, SOFT, "MiddleLeft")], id="killsLabel"),
        slider("kills", "killsFill", TEAL, rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -154), size=(-28, 22))),
    ])
    heroes = [hero_part("hud", i, 0, -i * 72) for i in range(4)]
    # Below the minimap on the right; the buttons under the status box on the left: the hub's bottom rows stay free.
    hero_col = node("Heroes", [rect((1, 1), pivot=(1, 1), pos=(-16, -630), size=(120, 280))], heroes)
    one = button("btn1x", BLUE, (120, 64), (70, -600), "btn1x_label", amin=(0, 1), pivot=(0, 1))
    one["children"][-1]["components"][1]["fields"]["m_Text"] = "1x"
    two = button("btn2x", "#8a4f0cff", (120, 64), (70, -600), "btn2x_label", amin=(0, 1), pivot=(0, 1))
    two["children"][-1]["components"][1]["fields"]["m_Text"] = "2x"
    leave = button("btnExit", RED, (160, 64), (70, -520), "btnExit_label", amin=(0, 1), pivot=(0, 1))
    # The developer button: the form hides it on its first frame.
    gm = button("btnGM", GREY, (100, 64), (200, -600), "btnGM_label", amin=(0, 1), pivot=(0, 1))
    gm["children"][-1]["components"][1]["fields"]["m_Text"] = "GM"
    fields = {"sliderProgress": ref("rooms", "Slider"), "sliderCurWaveMonsterProgress": ref("kills", "Slider"),
              "txtMonsterWaves": ref("roomsText", "Label"), "imgBossNodes": [ref("boss%d" % i, "RectTransform") for i in range(4)],
              "heroParts": [ref("hudPart%d" % i) for i in range(4)], "heroIcons": [ref("hudIcon%d" % i, "Image") for i in range(4)],
              "heroSkillCount": [ref("hudCount%d" % i, "Label") for i in range(4)], "txtCurWaveTitles": ref("title", "Label"),
              "btnExitDungeon": ref("btnExit", "UIAnimButton"), "btn1xSPD": ref("btn1x", "UIAnimButton"), "btn2xSPD": ref("btn2x", "UIAnimButton"),
              "btnGMTool": ref("btnGM", "UIAnimButton"),
              "i18NTexts": texts([("roomsLabel", 33824), ("killsLabel", 33825), ("btnExit_label", 33826)])}
    # The group lets the pointer reach the buttons; the box, the bar and the hero column take no touches of their own.
    write(form_root("FormDunPlay2MainStates", fields, [box, rooms, hero_col, one, two, leave, gm]))


COVER = "#3a2a5cff"


def choice():
    cards = []
    for i in range(3):
        p = "card%d" % i
        fields = {"cardIcons": ref(p + "Icon", "Image"), "roleIcons": ref(p + "Hero", "Image"), "tagIcon": ref(p + "Tag", "Image"),
                  "qualityIcon": ref(p + "Quality", "Image"), "cardNameTxts": ref(p + "Name", "Label"), "cardBuffDescTxts": ref(p + "Desc", "Label"),
                  "cardBuffCoverParts": ref(p + "Cover", "TweenAnimation"), "cardBtns": ref(p, "UIAnimButton"),
                  "particle_OrangePlay": ref(p + "Orange"), "particle_PurplePlay": ref(p + "Purple")}
        cards.append(node("Card%d" % i, [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -120 - i * 212), size=(620, 196)), image(CARD, "panel.png", sliced=True, raycast=True),
                                          {"type": "Button"}, {"type": "UIAnimButton", "fields": {"TweenScale": 1.05}},
                                          {"type": "DungeonSkillCard", "fields": fields}], [
            # The glow of the two best qualities, round the card's edge.
            node("Orange", [rect(size=(640, 216)), image("#f2994acc", "panel.png", sliced=True)], id=p + "Orange", active=False),
            node("Purple", [rect(size=(640, 216)), image("#a05cf0cc", "panel.png", sliced=True)], id=p + "Purple", active=False),
            node("Face", [stretch(), image(CARD, "panel.png", sliced=True)]),
            node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(22, 6), size=(112, 112)), image("#ffffffff", aspect=True)], id=p + "Icon"),
            node("Hero", [rect((0, 0.5), pivot=(0, 0.5), pos=(94, -50), size=(60, 60)), image("#ffffffff", aspect=True)], id=p + "Hero"),
            node("Tag", [rect((0, 1), pivot=(0, 1), pos=(14, -10), size=(40, 40)), image("#ffffffff", aspect=True)], id=p + "Tag"),
            node("Quality", [rect((1, 1), pivot=(1, 1), pos=(-16, -14), size=(40, 40)), image("#ffffffff", aspect=True)], id=p + "Quality"),
            node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(170, -18), size=(-240, 48)), label(32, GOLD, "MiddleLeft", bold=True)], id=p + "Name"),
            node("Desc", [rect((0, 0), (1, 1), pivot=(0, 1), pos=(170, -72), size=(-196, -92)), label(26, TEXT, "UpperLeft")], id=p + "Desc"),
            # The card's back, folding away across each time the card is shown.
            node("Cover", [stretch(), image(COVER, "panel.png", sliced=True),
                           {"type": "TweenAnimation", "fields": {"m_Kind": "Scale", "m_EndValue": [0, 1, 1], "m_Duration": 0.35, "m_Ease": "InQuad",
                                                                 "m_Unscaled": True, "m_AutoPlay": False}}], [
                node("Star", [rect(size=(72, 72)), image(GOLD, "icon_star.png", aspect=True)]),
            ], id=p + "Cover"),
        ], id=p))
    heroes = [hero_part("pick", i, 24 + i * 148, -52) for i in range(4)]
    taken = node("Taken", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 20), size=(-40, 132)), image(BG, "panel.png", sliced=True)], [
        node("Label", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -8), size=(-48, 40)), label(24, SOFT, "MiddleLeft")], id="takenLabel"),
    ] + heroes)
    skip = button("btnNoBuff", GREEN, (300, 84), (0, -360), "btnNoBuff_label", amin=(0.5, 1), pivot=(0.5, 1), active=False)
    empty_hint = node("Empty", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -260), size=(560, 80)), label(28, SOFT)], id="emptyHint")
    skip["children"].insert(0, empty_hint)
    empty_hint["components"][0] = rect((0.5, 1), pivot=(0.5, 0), pos=(0, 16), size=(560, 80))
    # The rewarded redraw: wired, but the form keeps it hidden.
    ad = button("btnAd", BLUE, (400, 72), (0, -752), "btnAd_label", amin=(0.5, 1), pivot=(0.5, 1), active=False,
                extra=[{"type": "AdShowCount"}, {"type": "AdButton", "fields": {"AutoShowSelf": False}}])
    panel = node("Panel", [rect(size=(680, 1010)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [stretch(), label(34, GOLD, bold=True)], id="title"),
        ]),
    ] + cards + [skip, ad, taken])
    fields = {"dungeonBuffCards": [ref("card%d" % i, "DungeonSkillCard") for i in range(3)],
              "heroParts": [ref("pickPart%d" % i) for i in range(4)], "heroIcons": [ref("pickIcon%d" % i, "Image") for i in range(4)],
              "heroSkillCount": [ref("pickCount%d" % i, "Label") for i in range(4)], "noBuffCloseBtn": ref("btnNoBuff", "UIAnimButton"),
              "adButton": ref("btnAd", "AdButton"), "adAnimButton": ref("btnAd", "UIAnimButton"),
              "DoScaleAnimFloat": 0.6,
              "i18NTexts": texts([("title", 33821), ("btnNoBuff_label", 33822), ("takenLabel", 33823), ("emptyHint", 33827), ("btnAd_label", 33828)])}
    write(form_root("FormDunPlayThreeBuffChoice", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    quality_gems()
    states()
    choice()
    print("roguelike forms written")
