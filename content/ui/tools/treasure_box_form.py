#!/usr/bin/env python3
"""Writes the treasure-box reward popup's template (content/ui/Bundle/Forms/FormNewTreasureBox.template). Run from
the repository root:  python3 content/ui/tools/treasure_box_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, animator, button, curve, form_root, image, label,
                          node, rect, ref, stretch, write)
from bag_form import bag_slot  # noqa: E402

REWARD_SLOT = 106


def reward_list():
    """The rewards' item slots, five to a line, in a list that scrolls when there are more lines than fit."""
    cell = bag_slot("rw", 0, slot=REWARD_SLOT)
    cell["name"] = "RewardSlot"
    cell["active"] = False
    cell["components"][0] = rect((0, 1), pivot=(0, 1), size=(REWARD_SLOT, REWARD_SLOT))
    return node("Rewards", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -236), size=(5 * REWARD_SLOT, 150)), {"type": "RectMask"}, image("#00000001", raycast=True),
                            {"type": "ScrollRect", "fields": {"m_Content": ref("rewardContent", "RectTransform"), "m_Horizontal": False}},
                            {"type": "UIMultiScroller", "fields": {"_movement": "Vertical", "maxPerLine": 5, "spacingX": 0, "spacingY": 6,
                                                                   "itemTemplate": ref("rw", "RectTransform")}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0, 1), size=(0, 0))], id="rewardContent"),
        cell,
    ], id="rewards")


def treasure_box():
    panel = node("Panel", [rect(size=(620, 640)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -18), size=(-36, 96)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(38, GOLD, bold=True)], id="title"),
        ]),
        node("Head", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -124), size=(96, 96)), image(GOLD, "icon_bag.png", aspect=True)], id="imgHead"),
        node("Daily", [rect((1, 1), pivot=(1, 1), pos=(-30, -130), size=(140, 44)), label(26, SOFT, "MiddleRight")], id="dailyMaxDropText"),
        reward_list(),
        node("AdRow", [rect((0, 0), (1, 0), (0.5, 0), pos=(0, 150), size=(-80, 120))], [
            node("Extra", [rect((0, 0.5), (0.6, 0.5), (0, 0.5), size=(0, 90)), label(28, GOLD, "MiddleLeft")], id="extra"),
            button("btnAd", BLUE, (210, 84), (0, 0), "btnAd_label", amin=(1, 0.5), pivot=(1, 0.5),
                   extra=[{"type": "AdButton", "fields": {"AutoShowSelf": False}}]),
        ], id="adRow"),
        button("btnClose", GREEN, (340, 92), (0, 40), "btnClose_label"),
    ])
    fields = {
        "BtnClose": ref("btnClose", "UIAnimButton"),
        "AdButton": ref("btnAd", "AdButton"),
        "BtnAd": ref("btnAd", "UIAnimButton"),
        "ScrollerRewardsContent": ref("rewards", "UIMultiScroller"),
        "ExtraText": ref("extra", "Label"),
        "adComponent": ref("adRow"),
        "dailyMaxDropText": ref("dailyMaxDropText", "Label"),
        "imgHead": ref("imgHead", "Image"),
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in (("title", 29101), ("btnClose_label", 29102), ("btnAd_label", 29103))],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.3, 1)]), curve("Scale", [(0, 0.85), (0.2, 1.04), (0.3, 1)], "Panel")]}
    write(form_root("FormNewTreasureBox", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel],
                    extra=[animator([birth])]))


if __name__ == "__main__":
    treasure_box()
