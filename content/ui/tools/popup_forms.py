#!/usr/bin/env python3
"""Writes the templates of the first-get popups (FormFirstGet, FormFirstGetSkill) and the new-feature notice (FormNewFeature).
Run from the repository root:  python3 content/ui/tools/popup_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, curve, animator,  # noqa: E402
                          PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)
from mail_forms import slot  # noqa: E402


def birth():
    return animator([{"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.18, 1)]), curve("Scale", [(0, 0.8), (0.16, 1.05), (0.24, 1)], "Panel")]}])


def form_first_get():
    item = slot("fgItem", 120, active=True)
    item["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(0, -110), size=(120, 120))
    # A first get is one item: the slot shows no count.
    frame = item["children"][0]
    frame["children"] = [c for c in frame["children"] if c["name"] != "Count"]
    item["components"][-1]["fields"].pop("_count")
    panel = node("Panel", [rect(size=(520, 520)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Banner", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 90)), image(HEADER, "panel.png", sliced=True)], [
            node("Caption", [stretch(), label(36, GOLD, bold=True)], id="fgCaption")]),
        item,
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -250), size=(-40, 50)), label(34, TEXT, bold=True)], id="fgTitle"),
        node("Info", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -310), size=(-60, 150)), label(24, SOFT)], id="fgInfo"),
    ])
    close = node("CloseArea", [stretch(), image("#0a0f1ab3", raycast=True), {"type": "OnButtonPressed"}], id="fgClose")
    fields = {"bagItem": ref("fgItem", "FormBagRowCellView"), "title": ref("fgTitle", "Label"), "Info": ref("fgInfo", "Label"),
              "closeBtn": ref("fgClose", "OnButtonPressed"), "audoDisappearTime": 4,
              "i18NTexts": [{"Text": ref("fgCaption", "Label"), "StringId": 171421}]}
    write(form_root("FormFirstGet", fields, [close, panel], extra=[birth()]))


def form_first_get_skill():
    marks = [node("Mark%d" % i, [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(-60 + i * 40, 0), size=(32, 32)), image(GOLD, "dot.png", aspect=True)],
                  id="fsMark%d" % i, active=False) for i in range(4)]
    # The popup's own way out, shown once the lock is over: a tap on it (as anywhere) closes the popup.
    ok = node("OkPlate", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 28), size=(240, 72)), image(GREEN, "button.png", sliced=True)], [
        node("Label", [rect((0, 0), (1, 1), pos=(0, 3), size=(-16, 0)), label(30, TEXT, bold=True, fit=True)], id="fsOkLabel")],
        id="fsOk", active=False)
    # In its place during the lock: a grey plate that fills with green, so the OK is seen coming.
    coming = node("OkComing", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 28), size=(240, 72)), image(GREY, "button.png", sliced=True)], [
        node("Fill", [rect((0, 0), (0, 1), pivot=(0, 0.5), pos=(0, 0), size=(0, 0)), image(GREEN, "button.png", sliced=True)], id="fsOkFill"),
        node("Label", [rect((0, 0), (1, 1), pos=(0, 3), size=(-16, 0)), label(30, TEXT, bold=True, fit=True)], id="fsOkComingLabel")],
        id="fsOkComing", active=False)
    panel = node("Panel", [rect(size=(520, 620)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Banner", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 90)), image(HEADER, "panel.png", sliced=True)], [
            node("Caption", [stretch(), label(36, GOLD, bold=True)], id="fsCaption")]),
        node("IconFrame", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -110), size=(120, 120)), image("#0e1526ff", "panel.png", sliced=True)], [
            node("Icon", [stretch(8), image("#ffffffff", aspect=True)], id="fsIcon")]),
        node("Levels", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -240), size=(200, 36))], marks),
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -284), size=(-40, 50)), label(34, TEXT, bold=True)], id="fsTitle"),
        node("Desc", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -340), size=(-60, 150)), label(24, SOFT)], id="fsDesc"),
        coming,
        ok,
    ])
    close = node("CloseArea", [stretch(), image("#0a0f1ab3", raycast=True), {"type": "OnButtonPressed"}], id="fsClose")
    fields = {"closeBtn": ref("fsClose", "OnButtonPressed"), "_icon": ref("fsIcon", "Image"), "_title": ref("fsTitle", "Label"),
              "_desc": ref("fsDesc", "Label"), "_skillLevel": [ref("fsMark%d" % i) for i in range(4)], "_okPlate": ref("fsOk"),
              "_okComing": ref("fsOkComing"), "_okFill": ref("fsOkFill", "RectTransform"),
              "i18NTexts": [{"Text": ref("fsCaption", "Label"), "StringId": 171491}, {"Text": ref("fsOkLabel", "Label"), "StringId": 201},
                            {"Text": ref("fsOkComingLabel", "Label"), "StringId": 201}]}
    write(form_root("FormFirstGetSkill", fields, [close, panel], extra=[birth()]))


def form_new_feature():
    check = node("Check", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 130), size=(360, 60)), image("#00000001", raycast=True),
                           {"type": "Button"}, {"type": "UIAnimButton"}], [
        node("Box", [rect((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(48, 48)), image(GREY, "button.png", sliced=True)], [
            node("Mark", [stretch(6), image("#ffffffff", "check.png", aspect=True)], id="nfMark", active=False)]),
        node("Label", [rect((0, 0), (1, 1), pos=(36, 0), size=(-72, 0)), label(26, TEXT, "MiddleLeft")], id="nfCheck_label"),
    ], id="nfCheck")
    panel = node("Panel", [rect(size=(600, 640)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Banner", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 90)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [stretch(), label(36, GOLD, bold=True)], id="nfTitle")]),
        node("Desc", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -130), size=(-60, 160)), label(28, TEXT)], id="nfDesc"),
        button("nfFund", BLUE, (240, 84), (-130, 230), "nfFund_label"),
        button("nfExchange", TEAL, (240, 84), (130, 230), "nfExchange_label"),
        check,
        button("nfClose", GREEN, (240, 84), (0, 30), "nfClose_label"),
    ])
    fields = {"btnClose": ref("nfClose", "UIAnimButton"), "btnJump2Fund": ref("nfFund", "UIAnimButton"),
              "btnjump2Exchange": ref("nfExchange", "UIAnimButton"), "btnNotShowCheck": ref("nfCheck", "UIAnimButton"), "notShowAgain": ref("nfMark"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("nfTitle", 171422), ("nfDesc", 171423), ("nfFund_label", 171424), ("nfExchange_label", 171425),
                             ("nfCheck_label", 171426), ("nfClose_label", 171419)]]}
    write(form_root("FormNewFeature", fields, [node("Backdrop", [stretch(), image("#0a0f1ad9", raycast=True)]), panel], extra=[birth()]))


if __name__ == "__main__":
    form_first_get()
    form_first_get_skill()
    form_new_feature()
    print("popup forms written")
