#!/usr/bin/env python3
"""Writes the leader bar's template (content/ui/Bundle/Forms/FormLeadRoleBar.template): the payment bar, the energy
bar and the two tool bubbles that follow the team leader. Run from the repository root:
python3 content/ui/tools/lead_role_bar_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import BG, PANEL, GOLD, TEXT, curve, form_root, image, node, rect, ref, write

TOP_LEFT = (0, 1)
PIPS = 5


def hanging(size):
    return rect(TOP_LEFT, pivot=(0.5, 0), pos=(-1000, -1000), size=size)


def filled(color, method, origin=0):
    return {"type": "Image", "fields": {"m_Color": color, "m_RaycastTarget": False, "m_Type": "Filled",
                                        "m_FillMethod": method, "m_FillOrigin": origin, "m_FillAmount": 0}}


def lead_role_bar():
    # A short upright bar; the knob rides the top of the fill.
    payment = node("PaymentBar", [hanging((22, 96))], [
        node("Back", [rect((0, 0), (1, 1), size=(0, 0)), image("#0a0f1acc")]),
        node("Fill", [rect((0, 0), (1, 1), size=(-6, -6)), filled(GOLD, "Vertical")]),
        node("Knob", [rect(pos=(0, 44), size=(30, 12)), image(TEXT, "panel.png", sliced=True)]),
    ], id="payment")
    energy = node("EnergyBar", [hanging((5 * 22 + 8, 26)), {"type": "UIEnergyBar", "fields": {
        "energyDarkList": [ref("pipDark%d" % i, "Image") for i in range(PIPS)],
        "energyLightList": [ref("pipLight%d" % i, "Image") for i in range(PIPS)]}}],
        [node("Dark%d" % i, [rect((0, 0.5), pos=(15 + 22 * i, 0), size=(18, 18)), image("#3a4560ff", "dot.png")], [
            node("Light", [rect((0, 0), (1, 1), size=(0, 0)), image("#6fd0ffff", "dot.png")], id="pipLight%d" % i),
        ], id="pipDark%d" % i) for i in range(PIPS)], id="energy")
    shake = {"Name": "Shake", "Curves": [curve("RotationZ", [(0, 0), (0.08, 12), (0.16, -12), (0.24, 8), (0.32, 0)])]}
    need = node("NeedTools", [hanging((84, 84))], [
        node("Shake", [rect(size=(84, 84)), image(PANEL, "panel.png", sliced=True),
                       {"type": "UIAnimator", "fields": {"m_UnscaledTime": False, "m_Clips": [shake], "m_States": [{"Name": "Shake", "Clip": "Shake"}]}}], [
            node("Icon", [rect(size=(60, 60)), image("#ffffffff", aspect=True)]),
        ]),
    ], id="needTools")
    get = node("GetTools", [hanging((84, 84))], [
        node("Bubble", [rect(size=(84, 84)), image(BG, "panel.png", sliced=True)]),
        node("Icon", [rect(size=(60, 60)), image("#ffffffff", aspect=True)]),
    ], id="getTools")
    fields = {"barForPayment": ref("payment", "RectTransform"), "energyBarTransform": ref("energy", "RectTransform"),
              "needToolsTransform": ref("needTools", "RectTransform"), "getToolsTransform": ref("getTools", "RectTransform")}
    write(form_root("FormLeadRoleBar", fields, [payment, energy, need, get], blocks=False))


if __name__ == "__main__":
    lead_role_bar()
