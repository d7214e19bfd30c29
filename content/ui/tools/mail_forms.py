#!/usr/bin/env python3
"""Writes the templates of the mailbox (FormMail) and of one mail (FormMailDetail) in content/ui/Bundle/Forms.
Run from the repository root:  python3 content/ui/tools/mail_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, GREY)

RED = "#c13b3bff"
ROW = "#2b3d63ff"


def plain(size, color, align, wrap=False):
    # Server texts are shown as sent: no rich-text markup.
    l = label(size, color, align)
    l["fields"]["m_RichText"] = False
    if not wrap:
        l["fields"]["m_HorizontalOverflow"] = "Overflow"
    return l


def slot(id, size, extra=None, active=False):
    """An item slot (FormBagRowCellView): frame, icon, count."""
    fields = {"_frame": ref(id + "_frame", "Image"), "_icon": ref(id + "_icon", "Image"), "_count": ref(id + "_count", "Label"),
              "_button": ref(id + "_frame", "Button")}
    frame = node("Frame", [rect((0, 0), (1, 1), size=(0, 0)), image("#cbdbfcff", "panel.png", sliced=True, raycast=True), {"type": "Button"}], [
        node("Icon", [rect(pos=(0, 3), size=(size * 0.74, size * 0.74)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Count", [rect((1, 0), pivot=(1, 0), pos=(-4, 3), size=(size - 8, 26)), label(22, TEXT, "LowerRight", bold=True, fit=True)], id=id + "_count"),
    ], id=id + "_frame")
    comps = [rect((0, 0.5), pivot=(0, 0.5), size=(size, size))] + (extra or []) + [{"type": "FormBagRowCellView", "fields": fields}]
    return node("Slot", comps, [frame], id=id, active=active)


def loading(id):
    return node("Loading", [stretch(), image("#0a0f1a80", raycast=True)], [
        node("Spinner", [rect(pos=(0, 30), size=(88, 88)), image(GOLD, "spinner.png", aspect=True)]),
        node("Text", [rect(pos=(0, -40), size=(300, 40)), label(26, SOFT)], id=id + "_text"),
    ], id=id, active=False)


def close_button():
    b = button("btnClose", RED, (64, 64), (-14, -14), "btnClose_label", amin=(1, 1), pivot=(1, 1))
    b["children"][-1]["components"][1]["fields"]["m_Text"] = "X"
    return b


def form_mail():
    cell_fields = {"m_CellIdentifier": "mail", "mailTitle": ref("cellTitle", "Label"), "mailTime": ref("cellTime", "Label"),
                   "iconClosed": ref("cellClosed", "Image"), "iconOpened": ref("cellOpened", "Image"), "cover": ref("cellCover", "Image"),
                   "itemParent": ref("cellItems", "RectTransform"), "bagCellView": ref("cellSlot", "FormBagRowCellView"),
                   "button": ref("cell", "Button"), "StringID_Day": 25124, "StringID_Hour": 25123}
    envelope = lambda name, id, color, mark: node(name, [rect((0, 1), pivot=(0, 1), pos=(16, -16), size=(72, 56)), image(color, "panel.png", sliced=True)], [
        node("Flap", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -6), size=(56, 4)), image(mark)]),
        node("Seal", [rect(pos=(0, -4), size=(18, 18)), image(mark, "dot.png")]),
    ], id=id)
    cell = node("Cell", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 168)), image(ROW, "panel.png", sliced=True, raycast=True),
                         {"type": "Button"}, {"type": "CellViewMail", "fields": cell_fields}], [
        envelope("IconClosed", "cellClosed", GOLD, "#8a5a12ff"),
        envelope("IconOpened", "cellOpened", GREY, "#3a475cff"),
        node("Title", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(104, -14), size=(-300, 40)), plain(28, TEXT, "MiddleLeft")], id="cellTitle"),
        node("Time", [rect((1, 1), pivot=(1, 1), pos=(-16, -16), size=(180, 34)), label(22, SOFT, "MiddleRight")], id="cellTime"),
        node("Items", [rect((0, 0), pivot=(0, 0), pos=(104, 12), size=(420, 84)),
                       {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 10, "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}],
             id="cellItems"),
        slot("cellSlot", 84),
        node("Cover", [stretch(), image("#0a0f1a73", "panel.png", sliced=True)], id="cellCover"),
    ], id="cell")
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, 4), size=(-40, -248)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 10}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [cell], id="listContent"),
    ], id="list")
    panel = node("Panel", [rect(size=(660, 1080)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        lst,
        button("btnDeleteAll", RED, (260, 84), (-150, 30), "btnDeleteAll_label"),
        button("btnRecieveAll", GREEN, (260, 84), (150, 30), "btnRecieveAll_label"),
        loading("loading"),
    ])
    fields = {"scroller": ref("list", "RecyclingScroller"), "cellView": ref("cell", "CellViewMail"), "btnClose": ref("btnClose", "UIAnimButton"),
              "btnDeleteAll": ref("btnDeleteAll", "UIAnimButton"), "btnRecieveAll": ref("btnRecieveAll", "UIAnimButton"), "loadingAnim": ref("loading"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 25120), ("btnRecieveAll_label", 25121), ("btnDeleteAll_label", 25122), ("loading_text", 25127)]]}
    write(form_root("FormMail", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def form_mail_detail():
    cell = slot("slot", 100, extra=[{"type": "RecyclingCellView", "fields": {"m_CellIdentifier": "slot"}}])
    lst = node("List", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -500), size=(540, 120)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("slotContent", "RectTransform"), "m_Vertical": False}},
                        {"type": "RecyclingScroller", "fields": {"m_ScrollDirection": "Horizontal", "m_Spacing": 14,
                                                                 "m_Padding": {"Left": 4, "Right": 4, "Top": 10, "Bottom": 10}}}], [
        node("Content", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(0, 0))], [cell], id="slotContent"),
    ], id="slots")
    panel = node("Panel", [rect(size=(620, 820)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), pos=(0, 0), size=(-140, 0)), plain(32, GOLD, "MiddleCenter")], id="txtTitle"),
        ]),
        close_button(),
        node("Body", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -112), size=(-48, 300)), image(BG, "panel.png", sliced=True)], [
            node("Text", [rect((0, 0), (1, 1), size=(-36, -36)), plain(26, TEXT, "UpperLeft", wrap=True)], id="txtContent"),
        ]),
        node("AttachTitle", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -440), size=(-48, 44)), label(26, SOFT, "MiddleLeft")], id="attachTitle"),
        lst,
        button("btnRecieve", GREEN, (280, 88), (0, 40), "btnRecieve_label"),
        loading("loading"),
    ])
    fields = {"loadingAnim": ref("loading"), "btnClose": ref("btnClose", "UIAnimButton"), "btnRecieve": ref("btnRecieve", "UIAnimButton"),
              "txtTitle": ref("txtTitle", "Label"), "txtContent": ref("txtContent", "Label"),
              "bagRowCellView": ref("slot", "FormBagRowCellView"), "_scroller": ref("slots", "RecyclingScroller"), "_cellScale": 1,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("attachTitle", 25128), ("btnRecieve_label", 25125), ("loading_text", 25127)]]}
    write(form_root("FormMailDetail", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    form_mail()
    form_mail_detail()
    print("mail forms written")
