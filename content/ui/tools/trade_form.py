#!/usr/bin/env python3
"""Writes the template of the trade screen (FormTrade) in content/ui/Bundle/Forms. Its order row is the one of the
developer trading post (FormDevTradePost.template), so both screens keep one look.
Run from the repository root:  python3 content/ui/tools/trade_form.py
"""
import copy, json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, FORMS,
                          PANEL, HEADER, GOLD, TEXT, SOFT, BLUE)
from mail_forms import close_button

ROW_HEIGHT = 150


def trade_row():
    with open(os.path.join(FORMS, "FormDevTradePost.template"), encoding="utf-8") as f:
        post = json.load(f)
    found = []

    def walk(n):
        if n.get("id") == "row":
            found.append(n)
        for c in n.get("children", []):
            walk(c)
    walk(post)
    row = copy.deepcopy(found[0])
    for c in row["components"]:
        if c["type"] == "FormTradeCellView":
            c["fields"]["m_CellIdentifier"] = "trade"
    return row


def gold_icon():
    icon = image("#ffffffff", aspect=True)
    icon["fields"]["m_Sprite"] = {"asset": "Assets/Game/Download0/UI/Atlas/item_gold.png"}
    return icon


def form_trade():
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -30), size=(-40, -260)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 12}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [trade_row()], id="listContent"),
    ], id="list")
    coins = node("Coins", [rect((0, 1), pivot=(0, 1), pos=(24, -110), size=(240, 56)), image("#1a2744ff", "panel.png", sliced=True)], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 0), size=(44, 44)), gold_icon()]),
        node("Count", [rect((0, 0), (1, 1), pos=(30, 0), size=(-76, 0)), label(30, GOLD, "MiddleLeft", bold=True)], id="coinNumber"),
    ])
    hint = node("Hint", [rect((1, 1), pivot=(1, 1), pos=(-24, -114), size=(360, 48)), label(22, SOFT, "MiddleRight")], id="hint")
    upgrade = node("UpgradePanel", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 24), size=(300, 90))], [
        button("btnUpgrade", BLUE, (260, 80), (0, 0), "btnUpgrade_label"),
    ], id="upgradePanel", active=False)
    panel = node("Panel", [rect(size=(680, 1120)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        coins, hint, lst, upgrade,
    ])
    fields = {"tradeItem": ref("row", "FormTradeCellView"), "tradeScroller": ref("list", "RecyclingScroller"),
              "btnClose": ref("btnClose", "UIAnimButton"), "btnUpgrade": ref("btnUpgrade", "UIAnimButton"), "UpgradePanel": ref("upgradePanel"),
              "UnlockCellHeight": ROW_HEIGHT, "LockCellHeight": ROW_HEIGHT, "CoinNumber": ref("coinNumber", "Label"), "CoinResId": 1,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 25400), ("btnUpgrade_label", 25401), ("hint", 25402)]]}
    write(form_root("FormTrade", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    form_trade()
    print("trade form written")
