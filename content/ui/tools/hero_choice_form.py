#!/usr/bin/env python3
"""Writes the hero choice screen's template (content/ui/Bundle/Forms/FormHeroChoice.template): a title, the row of
offered hero cards (copies of the draw screen's card) and the pointing finger of the first choice.
Run from the repository root:  python3 content/ui/tools/hero_choice_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, write, curve, animator,  # noqa: E402
                          PANEL, HEADER, GOLD, SOFT)
from draw_forms import card, CARD_H  # noqa: E402


def form_hero_choice():
    template = card("templateCard", 1)
    template["active"] = False
    template["components"][0] = rect(size=(190, CARD_H))
    row = node("Cards", [rect(pos=(0, -30), size=(640, CARD_H)),
                         {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 16, "m_ChildAlignment": "MiddleCenter",
                                                                      "m_ChildControlWidth": False, "m_ChildControlHeight": False}}],
               [], id="cards")
    finger = node("Finger", [rect(pivot=(0.42, 0.9), size=(96, 120)), image("#ffffffff", "hint_hand.png")], id="finger", active=False)
    panel = node("Panel", [rect(size=(680, 560)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [stretch(), label(34, GOLD, bold=True)], id="title")]),
        node("Hint", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 24), size=(-40, 44)), label(24, SOFT)], id="hint"),
        row, template, finger,
    ])
    fields = {"templateCard": ref("templateCard"), "parent": ref("cards", "RectTransform"), "finger": ref("finger"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("title", 211130), ("hint", 211131)]]}
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.25, 1)]), curve("Scale", [(0, 0.85), (0.2, 1.04), (0.3, 1)], "Panel")]}
    write(form_root("FormHeroChoice", fields, [node("Backdrop", [stretch(), image("#0a0f1ad9", raycast=True)]), panel],
                    extra=[animator([birth])]))


if __name__ == "__main__":
    form_hero_choice()
    print("hero choice form written")
