#!/usr/bin/env python3
"""Writes the template of the rental form (FormLease) with its fund tab in content/ui/Bundle/Forms.
Run from the repository root:  python3 content/ui/tools/fund_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)
from mail_forms import loading, close_button

ROW = "#2b3d63ff"
CELL_H = 132
# Columns of a row: goal, free, advance, supreme (x from the row's left edge, width).
COLS = [(0, 100), (110, 186), (304, 186), (498, 186)]


def slot(id, size):
    """An item slot (FormBagRowCellView) on a dark frame so the count reads."""
    fields = {"_frame": ref(id + "_frame", "Image"), "_icon": ref(id + "_icon", "Image"), "_count": ref(id + "_count", "Label"),
              "_button": ref(id + "_frame", "Button")}
    frame = node("Frame", [rect((0, 0), (1, 1), size=(0, 0)), image("#34476eff", "panel.png", sliced=True, raycast=True), {"type": "Button"}], [
        node("Icon", [rect(pos=(0, 6), size=(size * 0.66, size * 0.66)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Count", [rect((1, 0), pivot=(1, 0), pos=(-8, 8), size=(size - 16, 24)), label(20, TEXT, "LowerRight", bold=True)], id=id + "_count"),
    ], id=id + "_frame")
    return node("Slot", [rect((0, 0.5), pivot=(0, 0.5), size=(size, size)), {"type": "FormBagRowCellView", "fields": fields}], [frame], id=id)


def reward_item():
    """One reward (FundRewardItem): the item slot with its taken, locked and ready marks."""
    fields = {"check": ref("itemCheck"), "blackCover": ref("itemCover"), "lockCheck": ref("itemLock"), "effect": ref("itemReady"),
              "bagRowCellView": ref("itemSlot", "FormBagRowCellView")}
    return node("Reward", [rect((0, 0.5), pivot=(0, 0.5), size=(96, 96)), {"type": "FundRewardItem", "fields": fields}], [
        node("Ready", [rect(size=(118, 118)), image("#ffd86bcc", "halo.png")], id="itemReady", active=False),
        slot("itemSlot", 96),
        node("Cover", [stretch(), image("#0a0f1aa6", "panel.png", sliced=True)], id="itemCover", active=False),
        node("Check", [rect(pos=(0, 4), size=(56, 56)), image("#7ee08aff", "check.png", aspect=True)], id="itemCheck", active=False),
        node("Lock", [rect((1, 1), pivot=(1, 1), pos=(-4, -4), size=(34, 34)), image("#f5f0e1ff", "lock.png", aspect=True)], id="itemLock", active=False),
    ], id="item", active=False)


def track(id, x, w):
    return node(id, [rect((0, 0.5), pivot=(0, 0.5), pos=(x, 0), size=(w, 104)),
                     {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 8, "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False,
                                                                  "m_ChildControlWidth": False, "m_ChildControlHeight": False}}], id=id)


def fund_cell():
    fields = {"m_CellIdentifier": "fund", "txtLevel": ref("cellGoal", "Label"), "parentRewardFree": ref("cellFree", "RectTransform"),
              "parentRewardAdvance": ref("cellAdvance", "RectTransform"), "parentRewardSupreme": ref("cellSupreme", "RectTransform"),
              "levelLine": ref("cellLine", "Image"), "bottomLine": ref("cellBottom"), "cover": ref("cellCover"), "templateItem": ref("item", "FundRewardItem")}
    return node("Cell", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, CELL_H)), image(ROW, "panel.png", sliced=True), {"type": "CellViewFund", "fields": fields}], [
        node("LineBack", [rect((0, 0), (0, 1), pivot=(0.5, 0.5), pos=(50, 0), size=(10, 0)), image("#3a475cff")]),
        node("Line", [rect((0, 0), (0, 1), pivot=(0.5, 0.5), pos=(50, 0), size=(10, 0)),
                      {"type": "Image", "fields": {"m_Color": GOLD, "m_Type": "Filled", "m_FillMethod": "Vertical", "m_FillOrigin": 1, "m_RaycastTarget": False}}], id="cellLine"),
        node("Goal", [rect((0, 0.5), pivot=(0.5, 0.5), pos=(50, 0), size=(76, 56)), image(HEADER, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(30, GOLD, bold=True)], id="cellGoal"),
        ]),
        node("Bottom", [rect((0, 0), (1, 0), pivot=(0.5, 0), size=(0, 4)), image(GOLD)], id="cellBottom", active=False),
        track("cellFree", *COLS[1]), track("cellAdvance", *COLS[2]), track("cellSupreme", *COLS[3]),
        reward_item(),
        node("Cover", [stretch(), image("#0a0f1a59", "panel.png", sliced=True)], id="cellCover", active=False),
    ], id="cell")


def head(id, text_id, x, w):
    return node(id, [rect((0, 1), pivot=(0, 1), pos=(x + 20, -392), size=(w, 40)), label(24, SOFT)], [], id=id)


def form_lease():
    tabs = [("togLevel", 24301, -246), ("togTeleport", 24302, -82), ("togDungeonEquip", 24303, 82), ("togDungeonEnchant", 24304, 246)]
    tab_nodes = []
    for id, _, x in tabs:
        b = button(id, BLUE, (156, 66), (x, -108), id + "_label", amin=(0.5, 1), pivot=(0.5, 1))
        b["children"][-1]["components"][1]["fields"]["m_FontSize"] = 22
        tab_nodes.append(b)
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -130), size=(-40, -580)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 8}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [fund_cell()], id="listContent"),
    ], id="list")
    heads = [head("headGoal", 24313, *COLS[0]), head("headFree", 24314, *COLS[1]), head("headAdvance", 24315, *COLS[2]), head("headSupreme", 24316, *COLS[3])]
    pay_adv = button("btnPayAdvance", TEAL, (300, 80), (-160, -290), "btnPayAdvance_label", amin=(0.5, 1), pivot=(0.5, 1))
    pay_sup = button("btnPaySupreme", BLUE, (300, 80), (160, -290), "btnPaySupreme_label", amin=(0.5, 1), pivot=(0.5, 1))
    for b, id in ((pay_adv, "txtPriceAdvance"), (pay_sup, "txtPriceSupreme")):
        b["children"][-1]["components"][0]["fields"]["m_AnchoredPosition"] = [0, 12]
        b["children"][-1]["components"][1]["fields"]["m_FontSize"] = 24
        b["children"].append(node("Price", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 4), size=(0, 28)), label(22, TEXT, bold=True)], id=id))
    panel_fields = {"scroller": ref("list", "RecyclingScroller"), "templateCellView": ref("cell", "CellViewFund"),
                    "btnGetAll": ref("btnGetAll", "UIAnimButton"), "loadingCover": ref("loading"),
                    "togLevel": ref("togLevel", "UIAnimButton"), "togTeleport": ref("togTeleport", "UIAnimButton"),
                    "togDungeonEquip": ref("togDungeonEquip", "UIAnimButton"), "togDungeonEnchant": ref("togDungeonEnchant", "UIAnimButton"),
                    "txtFundName": ref("txtFundName", "Label"), "txtFundInfo": ref("txtFundInfo", "Label"),
                    "btnPayAdvance": ref("btnPayAdvance", "UIAnimButton"), "btnPaySupreme": ref("btnPaySupreme", "UIAnimButton"),
                    "txtPriceAdvance": ref("txtPriceAdvance", "Label"), "txtPriceSupreme": ref("txtPriceSupreme", "Label"),
                    "headSupreme": ref("headSupreme")}
    panel = node("Panel", [rect(size=(740, 1240)), image(PANEL, "panel.png", sliced=True, raycast=True), {"type": "PanelFund", "fields": panel_fields}], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        *tab_nodes,
        node("FundName", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -186), size=(680, 44)), label(30, GOLD, bold=True)], id="txtFundName"),
        node("FundInfo", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -232), size=(680, 60)), label(22, SOFT)], id="txtFundInfo"),
        pay_adv, pay_sup,
        *heads,
        lst,
        button("btnGetAll", GREEN, (300, 84), (0, 30), "btnGetAll_label", active=False),
        loading("loading"),
    ], id="panelFund")
    texts = [("title", 24300), ("btnGetAll_label", 24309), ("btnPayAdvance_label", 24317), ("btnPaySupreme_label", 24318),
             ("headGoal", 24313), ("headFree", 24314), ("headAdvance", 24315), ("headSupreme", 24316), ("loading_text", 25127)]
    texts += [(id + "_label", s) for id, s, _ in tabs]
    fields = {"panelFund": ref("panelFund", "PanelFund"), "btnClose": ref("btnClose", "UIAnimButton"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in texts]}
    write(form_root("FormLease", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    form_lease()
    print("fund forms written")
