#!/usr/bin/env python3
"""Writes the guide overlay's template (content/ui/Bundle/Forms/FormHollow.template): the dark mask with its hole,
the full-screen next button, the guide line's box with its speaker, and the finger; and the unlock fly-in
(FormUnlockFeature.template): a card with the new button's icon and name. Run from the repository root:
python3 content/ui/tools/guide_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import rect, stretch, image, label, node, ref, form_root, write, PANEL, TEXT, GOLD, SOFT  # noqa: E402

# The mask: the panel's dark navy at alpha 0.56 (the overlay's default).
MASK = "#0b12208f"


def hollow():
    mask = node("Mask", [stretch(), {"type": "CanvasGroup", "fields": {"m_Alpha": 0, "m_BlocksRaycasts": False}},
                         {"type": "UIRecastImg", "fields": {"m_Color": MASK, "m_RaycastTarget": False, "_cg": ref("mask", "CanvasGroup")}}],
                id="mask")
    # Clear but hit: the whole screen is the next button while a line shows.
    nxt = node("NextButton", [stretch(), image("#00000001", raycast=True), {"type": "Button", "fields": {"m_Transition": "None"}}], id="next")
    txt_bg = node("TextBg", [stretch(), image("#0b122066")], id="txtbg")
    box = node("Box", [rect(pos=(0, -270), size=(680, 230)), image(PANEL, "panel.png", sliced=True)], [
        node("SpeakerFrame", [rect((0, 0.5), pivot=(0, 0.5), pos=(20, 0), size=(170, 170)), image(GOLD, "panel.png", sliced=True)], [
            node("Speaker", [rect(size=(150, 150)), image("#ffffffff", aspect=True)], id="speaker"),
        ]),
        node("Line", [rect((0, 0), (1, 1), (0, 0.5), pos=(210, 14), size=(-230, -60)),
                      label(30, TEXT, "MiddleLeft")], id="line"),
        node("Continue", [rect((1, 0), pivot=(1, 0), pos=(-22, 10), size=(300, 36)), label(26, GOLD, "MiddleRight", bold=True)], id="continue"),
    ], id="box")
    content = node("Content", [stretch()], [
        node("Middle", [rect(pos=(0, 0), size=(10, 10))], id="middle"),
        node("Bottom", [rect(pos=(0, -270), size=(10, 10))], id="bottom"),
        box,
    ], id="content")
    # Its own canvas keeps the finger above a hub button that a guide lifts over the mask.
    finger = node("Finger", [rect(pivot=(0.42, 0.9), size=(96, 120)), image("#ffffffff", "hint_hand.png"),
                             {"type": "Canvas", "fields": {"m_OverrideSorting": True}}], id="finger")
    fields = {
        "RecastGraphic": ref("mask", "UIRecastImg"), "fingerTrans": ref("finger", "RectTransform"),
        "guideTxtBg": ref("txtbg", "Image"), "contentTransform": ref("content", "RectTransform"),
        "transContent": ref("box", "RectTransform"), "middleTransPoint": ref("middle", "RectTransform"),
        "bottomTransPoint": ref("bottom", "RectTransform"), "imgIcon": ref("speaker", "Image"),
        "txt_Content": ref("line", "Label"), "fullScreenNxtBtn": ref("next", "Button"),
        "i18NTexts": [{"Text": ref("continue", "Label"), "StringId": 22100}],
    }
    write(form_root("FormHollow", fields, [mask, nxt, txt_bg, content, finger]))


def unlock_feature():
    # The light and the ribbon fade in and out; the icon flies from the middle onto the hub button.
    light = node("Light", [rect(size=(460, 460)), image("#f2b13466", "halo.png")], id="light")
    head = node("Head", [rect(pos=(0, 150), size=(300, 64)), image(GOLD, "ribbon.png", sliced=True)], [
        node("New", [stretch(), label(28, "#152036ff", bold=True)], id="newText"),
    ], id="head")
    icon = node("Icon", [rect(pos=(0, 10), size=(160, 160)), image("#ffffffff", aspect=True)], id="icon", active=False)
    title = node("Title", [rect(pos=(0, -120), size=(420, 60)), label(34, TEXT, bold=True)], id="title", active=False)
    plate = node("Plate", [rect(pos=(0, -120), size=(440, 70)), image(PANEL, "panel.png", sliced=True)], id="plate")
    fields = {"icon": ref("icon", "Image"), "title": ref("title", "Label"), "bgLight": ref("light"), "head": ref("head"),
              "startSize": [160, 160], "endSize": [64, 64], "Delay": 1.2, "MoveDuration": 0.6,
              "FadeGraphics": [ref("light", "Image"), ref("head", "Image"), ref("newText", "Label"), ref("plate", "Image"), ref("title", "Label")],
              "i18NTexts": [{"Text": ref("newText", "Label"), "StringId": 22101}]}
    write(form_root("FormUnlockFeature", fields, [light, head, plate, title, icon], blocks=False))


if __name__ == "__main__":
    hollow()
    unlock_feature()
    print("guide forms written")
