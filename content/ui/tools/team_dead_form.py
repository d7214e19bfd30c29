#!/usr/bin/env python3
"""Writes the team-defeat screen's template (content/ui/Bundle/Forms/FormTeamDead.template). Run from the
repository root:  python3 content/ui/tools/team_dead_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, animator, button, curve, form_root, image, label,
                          node, rect, ref, stretch, write)


def team_dead():
    panel = node("Panel", [rect(size=(600, 470)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -18), size=(-36, 96)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(38, GOLD, bold=True)], id="title"),
        ]),
        node("Info", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -140), size=(-80, 150)), label(30, TEXT)], id="info"),
        node("Countdown", [rect(pos=(0, -40), size=(200, 80)), label(44, SOFT, bold=True)], id="countdown"),
        button("btnClose", GREEN, (340, 92), (0, 44), "btnClose_label"),
    ])
    fields = {
        "_btnClose": ref("btnClose", "UIAnimButton"),
        "_countdownTxt": ref("countdown", "Label"),
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in (("title", 26101), ("info", 26102), ("btnClose_label", 26103))],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.3, 1)]), curve("Scale", [(0, 0.85), (0.2, 1.04), (0.3, 1)], "Panel")]}
    write(form_root("FormTeamDead", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel],
                    extra=[animator([birth])]))


if __name__ == "__main__":
    team_dead()
