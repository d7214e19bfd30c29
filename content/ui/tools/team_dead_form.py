#!/usr/bin/env python3
"""Writes the team-defeat screen's template (content/ui/Bundle/Forms/FormTeamDead.template). Run from the
repository root:  python3 content/ui/tools/team_dead_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, TEAL, animator, button, curve, form_root, image, label,
                          node, rect, ref, stretch, write)

# (id, feature switch, icon, caption text)
SUGGESTIONS = [("sugHero", 3, "icon_heroes.png", 20221), ("sugDraw", 5, "icon_star.png", 210),
               ("sugCamp", 10, "icon_camp.png", 20222), ("sugDungeon", 11, "icon_target.png", 31001)]


def suggestion(id, icon, x):
    return node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -56), size=(124, 150)), image(BG, "panel.png", sliced=True, raycast=True),
                     {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_state", "Label")}},
                     {"type": "UIAudioButton"}], [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -10), size=(54, 54)), image(GOLD, icon, aspect=True)], id=id + "_icon"),
        node("Caption", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -68), size=(-8, 34)), label(22, TEXT, bold=True, fit=True)], id=id + "_caption"),
        node("State", [rect((0, 0), (1, 0), (0.5, 0), pos=(0, 8), size=(-8, 32)), label(22, SOFT, fit=True)], id=id + "_state"),
    ], id=id)


def team_dead():
    countdown = node("CountdownGroup", [rect(pos=(0, -70), size=(540, 240))], [
        node("Ring", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(130, 130)),
                      {"type": "Image", "fields": {"m_Color": GOLD, "m_RaycastTarget": False, "m_Sprite": {"asset": "Assets/Game/Download0/UI/Sprites/hint_ring.png"},
                                                   "m_Type": "Filled", "m_FillMethod": "Radial360", "m_FillAmount": 1}}], [
            node("Seconds", [stretch(), label(52, TEXT, bold=True)], id="countdown"),
        ], id="ring"),
        button("btnAd", TEAL, (340, 92), (0, 0), "btnAd_label", extra=[{"type": "AdShowCount"}, {"type": "AdButton"}]),
    ], id="countdownGroup")
    suggestions = node("Suggestions", [rect(pos=(0, -60), size=(560, 220))], [
        node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, 0), size=(0, 44)), label(28, GOLD, bold=True)], id="sugHeader"),
    ] + [suggestion(id, icon, -201 + i * 134) for i, (id, _, icon, _) in enumerate(SUGGESTIONS)], id="suggestions")
    panel = node("Panel", [rect(size=(600, 640)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -18), size=(-36, 96)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(38, GOLD, bold=True)], id="title"),
        ]),
        node("Info", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -124), size=(-80, 100)), label(28, TEXT)], id="info"),
        countdown,
        suggestions,
        button("btnClose", GREEN, (340, 92), (0, 40), "btnClose_label"),
    ])
    fields = {
        "_btnClose": ref("btnClose", "UIAnimButton"),
        "_adButton": ref("btnAd", "AdButton"),
        "_adAnimButton": ref("btnAd", "UIAnimButton"),
        "_countDown": ref("ring", "Image"),
        "_countdownTxt": ref("countdown", "Label"),
        "_countDownProp": [ref("countdownGroup")],
        "_upgradePromp": [ref("suggestions")],
        "btnList": [ref(id, "UIAnimButton") for id, _, _, _ in SUGGESTIONS],
        "btnTxtInfos": [ref(id + "_state", "Label") for id, _, _, _ in SUGGESTIONS],
        "openInfos": [f for _, f, _, _ in SUGGESTIONS],
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                      [("title", 26101), ("info", 26102), ("btnClose_label", 26103), ("btnAd_label", 26104), ("sugHeader", 26105)]
                      + [(id + "_caption", t) for id, _, _, t in SUGGESTIONS]],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.3, 1)]), curve("Scale", [(0, 0.85), (0.2, 1.04), (0.3, 1)], "Panel")]}
    write(form_root("FormTeamDead", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel],
                    extra=[animator([birth])]))


if __name__ == "__main__":
    team_dead()
