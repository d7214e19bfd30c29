#!/usr/bin/env python3
"""Writes the templates of the store (FormStore), the buy confirmation (FormSecondConfirmation), the desktop
build's test purchase (FormTestPurchase) and the seven-day gift (FormSevenDayGift) in content/ui/Bundle/Forms.
Run from the repository root:  python3 content/ui/tools/store_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)

RED = "#c13b3bff"
CELL = "#2b3d63ff"
LIGHT_GREEN = "#8fe0a6ff"
DARK = "#0a0f1ab3"


def close_button():
    b = button("btnClose", RED, (64, 64), (-14, -14), "btnClose_label", amin=(1, 1), pivot=(1, 1))
    b["children"][-1]["components"][1]["fields"]["m_Text"] = "X"
    return b


def header(title_id):
    return node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
        node("Title", [rect((0, 0), (1, 1), size=(0, 0)), label(34, GOLD, bold=True)], id=title_id),
    ])


def loading(id):
    return node("Loading", [stretch(), image("#0a0f1a80", raycast=True)], [
        node("Spinner", [rect(pos=(0, 0), size=(88, 88)), image(GOLD, "spinner.png", aspect=True)]),
    ], id=id, active=False)


def item_cell():
    """One good (StoreItemView): icon, count, name, tag, limit, buy button with price, sold-out cover, claim button. Every
    text fits its box in every language and stays at least 12 screen pixels."""
    fields = {"itemIcon": ref("cellIcon", "Image"), "CostIcon": ref("cellCostIcon", "Image"), "AdIcon": ref("cellAdIcon", "Image"),
              "txtName": ref("cellName", "Label"), "txtNum": ref("cellNum", "Label"), "txtOff": ref("cellOff", "Label"),
              "OffTag": ref("cellTag"), "txtPrice": ref("cellPrice", "Label"), "txtLimit": ref("cellLimit", "Label"),
              "btn": ref("cellBuy", "UIAnimButton"), "btnClaim": ref("cellClaim", "UIAnimButton"),
              "coverSoldOut": ref("cellSoldOut"), "txtSoldOut": ref("cellSoldOutText", "Label")}
    buy = node("Buy", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(176, 60)), image(GREEN, "button.png", sliced=True, raycast=True),
                       {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref("cellPrice", "Label")}}, {"type": "UIAudioButton"}], [
        node("CostIcon", [rect((0, 0.5), pivot=(0, 0.5), pos=(12, 2), size=(36, 36)), image("#ffffffff", aspect=True)], id="cellCostIcon"),
        node("AdIcon", [rect((0, 0.5), pivot=(0, 0.5), pos=(12, 2), size=(34, 34)), image(TEXT, "icon_ad.png", aspect=True)], id="cellAdIcon"),
        node("Price", [rect((0, 0), (1, 1), pos=(18, 2), size=(-50, 0)), label(26, TEXT, bold=True, fit=True)], id="cellPrice"),
    ], id="cellBuy")
    claim = node("Claim", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(176, 60)), image(BLUE, "button.png", sliced=True, raycast=True),
                           {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref("cellClaimLabel", "Label")}}, {"type": "UIAudioButton"}], [
        node("Label", [rect((0, 0), (1, 1), size=(-12, 0)), label(22, TEXT, bold=True, fit=True)], id="cellClaimLabel"),
    ], id="cellClaim", active=False)
    return node("ItemCell", [rect((0.5, 1), pivot=(0.5, 1), size=(200, 268)), image(CELL, "panel.png", sliced=True),
                             {"type": "StoreItemView", "fields": fields}], [
        node("IconBack", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -12), size=(112, 112)), image(BG, "panel.png", sliced=True)]),
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -20), size=(96, 96)), image("#ffffffff", aspect=True)], id="cellIcon"),
        node("Num", [rect((0.5, 1), pivot=(0.5, 1), pos=(36, -100), size=(110, 28)), label(22, TEXT, "MiddleRight", bold=True, fit=True)], id="cellNum"),
        node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -130), size=(-12, 34)), label(22, TEXT, fit=True)], id="cellName"),
        node("Limit", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -162), size=(-12, 32)), label(22, SOFT, fit=True)], id="cellLimit"),
        node("Tag", [rect((0, 1), pivot=(0, 1), pos=(6, -6), size=(70, 32)), image(RED, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id="cellOff"),
        ], id="cellTag", active=False),
        buy,
        claim,
        node("SoldOut", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(176, 60)), image(GREY, "button.png", sliced=True)], [
            node("Text", [stretch(), label(24, TEXT, bold=True, fit=True)], id="cellSoldOutText"),
        ], id="cellSoldOut", active=False),
    ], id="itemCell", active=False)


def group_header():
    refresh = node("Refresh", [rect((1, 0.5), pivot=(1, 0.5), pos=(-4, 0), size=(150, 50)), image(TEAL, "button.png", sliced=True, raycast=True),
                               {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref("refreshLabel", "Label")}}, {"type": "UIAudioButton"}], [
        node("Diamond", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 1), size=(30, 30)), image("#ffffffff", aspect=True)]),
        node("Label", [rect((0, 0), (1, 1), pos=(16, 1), size=(-40, 0)), label(22, TEXT, bold=True)], id="refreshLabel"),
    ], id="groupRefresh", active=False)
    return node("GroupHeader", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 64)), image(HEADER, "panel.png", sliced=True)], [
        node("Title", [rect((0, 0), (0.5, 1), pivot=(0, 0.5), pos=(16, 0), size=(0, 0)), label(26, GOLD, "MiddleLeft", bold=True)]),
        node("Countdown", [rect((0.45, 0), (1, 1), pivot=(1, 0.5), pos=(-162, 0), size=(0, 0)), label(22, TEXT, "MiddleRight")]),
        refresh,
    ], id="groupHeader", active=False)


def capacity_row():
    """The tools tab's capacity row (CellViewResCapacityExpand): a title over a sideways list of expansion goods (ExpandItem)."""
    item_fields = {"txtCapacityNow": ref("expNow", "Label"), "txtCapacityAdd": ref("expAdd", "Label"), "txtCost": ref("expCost", "Label"),
                   "txtMaxTips": ref("expMax", "Label"), "icon": ref("expIcon", "Image"), "iconCost": ref("expCostIcon", "Image"),
                   "btn": ref("expBuy", "UIAnimButton"), "stringIDMaxTips": 23183}
    buy = node("Buy", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(170, 56)), image(GREEN, "button.png", sliced=True, raycast=True),
                       {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref("expCost", "Label")}}, {"type": "UIAudioButton"}], [
        node("CostIcon", [rect((0, 0.5), pivot=(0, 0.5), pos=(14, 2), size=(34, 34)), image("#ffffffff", aspect=True)], id="expCostIcon"),
        node("Cost", [rect((0, 0), (1, 1), pos=(18, 2), size=(-50, 0)), label(26, TEXT, bold=True)], id="expCost"),
    ], id="expBuy")
    item = node("ExpandItem", [rect((0, 0.5), pivot=(0, 0.5), size=(200, 240)), image(CELL, "panel.png", sliced=True), {"type": "ExpandItem", "fields": item_fields}], [
        node("IconBack", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -10), size=(96, 96)), image(BG, "panel.png", sliced=True)]),
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -18), size=(80, 80)), image("#ffffffff", aspect=True)], id="expIcon"),
        node("Now", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -112), size=(-12, 32)), label(24, TEXT, bold=True)], id="expNow"),
        node("Add", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -142), size=(-12, 30)), label(24, LIGHT_GREEN, bold=True)], id="expAdd"),
        node("MaxTips", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(170, 56)), label(24, SOFT, bold=True)], id="expMax"),
        buy,
    ], id="expandItem", active=False)
    fields = {"title": ref("capacityTitle", "Label"), "StringIdTitle": 23182, "expandItemTemplate": ref("expandItem", "ExpandItem"),
              "_scroller": ref("capacityList", "ScrollRect")}
    return node("CapacityRow", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 330)), {"type": "CellViewResCapacityExpand", "fields": fields}], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 64)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(16, 0), size=(-32, 0)), label(26, GOLD, "MiddleLeft", bold=True)], id="capacityTitle"),
        ]),
        node("List", [rect((0, 0), (1, 1), pivot=(0.5, 0), pos=(0, 0), size=(0, -76)), {"type": "RectMask"}, image("#00000001", raycast=True),
                      {"type": "ScrollRect", "fields": {"m_Content": ref("capacityContent", "RectTransform"), "m_Vertical": False}}], [
            node("Content", [rect((0, 0), (0, 1), pivot=(0, 0.5), pos=(12, 0), size=(0, 0))], id="capacityContent"),
        ], id="capacityList"),
        node("Templates", [rect(size=(0, 0))], [item]),
    ], id="capacityRow", active=False)


# Each tab as wide as its longest word needs at the readable floor of a 1280x720 window (12 px at a canvas of
# 0.5625, ~21 units): "VIP" and "会员" take little, "エンチャント" six full squares. The row keeps the old span.
TABS = [("tabResource", 23101, 132), ("tabPack", 23102, 112), ("tabVip", 23103, 84), ("tabCharge", 23104, 124), ("tabEnchant", 23146, 148)]
TAB_GAP = 8
TAB_LABEL_PAD = 8


def enchant_panel():
    """The enchant page (EnchantDrawCardPanel): the draw's look, the guarantee text, the free state or countdown, two draw buttons."""
    def draw_button(id, color, x, text_id, cost_id):
        return node(id, [rect((0.5, 0), pivot=(0.5, 0), pos=(x, 40), size=(250, 110)), image(color, "button.png", sliced=True, raycast=True),
                         {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_label", "Label")}}, {"type": "UIAudioButton"}], [
            node("Label", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -8), size=(0, 44)), label(28, TEXT, bold=True)], id=id + "_label"),
            node("Diamond", [rect((0.5, 0), pivot=(1, 0), pos=(-6, 12), size=(36, 36)), image("#ffffffff", aspect=True)], id=id + "_mark"),
            node("Cost", [rect((0.5, 0), pivot=(0, 0), pos=(0, 10), size=(110, 40)), label(26, TEXT, "MiddleLeft", bold=True)], id=cost_id),
        ], id=id)
    fields = {"btnDrawCard": ref("btnDraw", "UIAnimButton"), "btnBatchDrawCard": ref("btnDraw10", "UIAnimButton"),
              "freeTips": ref("freeTips"), "UnFreeTips": ref("unfreeTips"), "drawcardCost": ref("drawCost", "Label"),
              "batchDrawcardCost": ref("draw10Cost", "Label"), "countdown": ref("drawCountdown", "Label"), "richTextTips": ref("drawGuarantee", "Label"),
              "richTextStrId": 23148, "coundownStrId": 23149, "rewardConfigId": 1, "shopConfigId": 6001, "shopConfigId2": 6002,
              "btnShowProbability": ref("btnShowProbability", "UIAnimButton")}
    chances = node("btnShowProbability", [rect((1, 1), pivot=(1, 1), pos=(-8, -84), size=(170, 56)), image(HEADER, "button.png", sliced=True, raycast=True),
                                          {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref("btnShowProbability_label", "Label")}},
                                          {"type": "UIAudioButton"}], [
        node("Label", [rect((0, 0), (1, 1), pos=(0, 2), size=(-12, 0)), label(24, TEXT, bold=True)], id="btnShowProbability_label"),
    ], id="btnShowProbability")
    return node("EnchantPanel", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -180), size=(-24, -196)), image(BG, "panel.png", sliced=True),
                                 {"type": "EnchantDrawCardPanel", "fields": fields}], [
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -24), size=(0, 50)), label(34, GOLD, bold=True)], id="drawTitle"),
        node("Glow", [rect(pos=(0, 150), size=(300, 300)), image("#f2b13440", "dot.png")]),
        node("Book", [rect(pos=(0, 150), size=(190, 190)), image("#ffffffff", aspect=True)], id="drawBook"),
        node("Guarantee", [rect(pos=(0, -40), size=(560, 44)), label(28, TEXT)], id="drawGuarantee"),
        node("FreeTips", [rect(pos=(0, -100), size=(360, 50)), image(GREEN, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(26, TEXT, bold=True)], id="freeTipsText"),
        ], id="freeTips"),
        node("UnFreeTips", [rect(pos=(0, -100), size=(420, 50)), image(GREY, "panel.png", sliced=True)], [
            node("Countdown", [stretch(), label(24, TEXT)], id="drawCountdown"),
        ], id="unfreeTips", active=False),
        draw_button("btnDraw", GREEN, -140, 23151, "drawCost"),
        draw_button("btnDraw10", BLUE, 140, 23152, "draw10Cost"),
        chances,
    ], id="enchantPanel", active=False)


def package_bar():
    """The packs tab's bar: the daily and weekly toggles, the reset countdown and each view's buy-all button with the crossed-out sum of its packs."""
    def toggle(id, text_id, x):
        return node(id, [rect((0, 1), pivot=(0, 1), pos=(x, -8), size=(150, 56)), image(GREY, "button.png", sliced=True, raycast=True),
                         {"type": "UIToggle", "fields": {"m_IsOn": id == "toggleDaily", "m_Group": ref("packToggles", "UIToggleGroup"),
                                                         "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}}], [
            node("Bg", [stretch(), image("#00000000")], id=id + "_bg"),
            node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
            node("Label", [stretch(), label(26, TEXT, bold=True)], id=text_id),
        ], id=id)

    def buy_all(id, active):
        return node(id, [rect((0, 1), pivot=(0, 1), pos=(12, -76), size=(400, 64)), image(GREEN, "button.png", sliced=True, raycast=True),
                         {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_label", "Label")}}, {"type": "UIAudioButton"}], [
            node("Label", [rect((0, 0), (0.62, 1), pivot=(0, 0.5), pos=(14, 2), size=(-14, 0)), label(24, TEXT, "MiddleLeft", bold=True)], id=id + "_label"),
            node("Price", [rect((0.62, 0), (1, 1), pivot=(1, 0.5), pos=(-12, 2), size=(-12, 0)), label(28, TEXT, "MiddleRight", bold=True)], id=id + "_price"),
        ], id=id, active=active)

    def original(id):
        # Beside its button on the bar, so the crossed-out sum reads on the bar's own colour.
        # The line spans about the width of a price of four figures.
        return node("Origin", [rect((0, 1), pivot=(0, 0.5), pos=(428, -108), size=(60, 40)), label(24, SOFT, "MiddleCenter")], [
            node("Strike", [rect((0, 0.5), (1, 0.5), pivot=(0, 0.5), pos=(-2, 0), size=(4, 3)), image(SOFT)]),
        ], id=id + "_origin")

    return node("PackageBar", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -180), size=(-24, 150)), image(BG, "panel.png", sliced=True)], [
        node("Toggles", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}], [
            toggle("toggleDaily", "toggleDaily_label", 12), toggle("toggleWeekly", "toggleWeekly_label", 172)], id="packToggles"),
        node("RefreshTime", [rect((1, 1), pivot=(1, 1), pos=(-16, -8), size=(300, 56)), label(22, TEXT, "MiddleRight")], id="packRefreshTime"),
        buy_all("btnBuyAll", True),
        buy_all("btnBuyAllWeek", False),
        original("btnBuyAll"),
        original("btnBuyAllWeek"),
    ], id="packageBar", active=False)


def form_store():
    tabs = []
    x = -(sum(w for _, _, w in TABS) + TAB_GAP * (len(TABS) - 1)) // 2
    for i, (id, text, width) in enumerate(TABS):
        tab = button(id, BLUE, (width, 64), (x + width // 2, -104), id + "_label", amin=(0.5, 1), pivot=(0.5, 1))
        x += width + TAB_GAP
        tab["children"][-1]["components"][0]["fields"]["m_SizeDelta"] = [-TAB_LABEL_PAD, 0]
        tab["children"][-1]["components"][1]["fields"]["m_FontSize"] = 24
        # "エンチャント" or "Verzaubern" shrink to the tab (or take two lines at the readable floor) instead of being cut.
        tab["children"][-1]["components"][1]["fields"]["m_FitToBox"] = True
        tabs.append(tab)
    lst = node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -180), size=(-24, -196)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("storeContent", "RectTransform"), "m_Horizontal": False}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], id="storeContent"),
    ], id="storeList")
    # The templates stay apart from the list's content, which is rebuilt.
    templates = node("Templates", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(-24, 0))], [group_header(), item_cell(), capacity_row()])
    panel = node("Panel", [rect(size=(680, 1120)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        close_button(),
        *tabs,
        lst,
        package_bar(),
        enchant_panel(),
        templates,
        loading("loading"),
    ])
    fields = {"_closeBtn": ref("btnClose", "UIAnimButton"), "tabButtons": [ref(t, "UIAnimButton") for t, _, _ in TABS], "enchantPanel": ref("enchantPanel", "EnchantDrawCardPanel"),
              "scroller": ref("storeList", "ScrollRect"), "itemTemplate": ref("itemCell", "StoreItemView"), "headerTemplate": ref("groupHeader"),
              "loadingAnim": ref("loading"), "packageBar": ref("packageBar"), "capacityTemplate": ref("capacityRow", "CellViewResCapacityExpand"),
              "toggleDaily": ref("toggleDaily", "UIToggle"), "toggleWeekly": ref("toggleWeekly", "UIToggle"),
              "btnBuyAll": ref("btnBuyAll", "UIAnimButton"), "btnBuyAllWeek": ref("btnBuyAllWeek", "UIAnimButton"),
              "txtBuyAllPrice": ref("btnBuyAll_price", "Label"), "txtBuyAllPriceWeek": ref("btnBuyAllWeek_price", "Label"),
              "txtBuyAllPriceOrigin": ref("btnBuyAll_origin", "Label"), "txtBuyAllPriceWeekOrigin": ref("btnBuyAllWeek_origin", "Label"),
              "txtRefreshTime": ref("packRefreshTime", "Label"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 23100)] + [(t + "_label", s) for t, s, _ in TABS] +
                            [("refreshLabel", 23119), ("cellClaimLabel", 23127), ("drawTitle", 23147), ("freeTipsText", 23150),
                             ("btnDraw_label", 23151), ("btnDraw10_label", 23152), ("btnShowProbability_label", 23163),
                             ("toggleDaily_label", 25201), ("toggleWeekly_label", 25202), ("btnBuyAll_label", 23130), ("btnBuyAllWeek_label", 23180)]]}
    write(form_root("FormStore", fields, [node("Backdrop", [stretch(), image(DARK, raycast=True)]), panel]))


def form_second_confirmation():
    panel = node("Panel", [rect(size=(560, 600)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        node("IconBack", [rect(pos=(0, 90), size=(150, 150)), image(BG, "panel.png", sliced=True)]),
        node("Icon", [rect(pos=(0, 90), size=(128, 128)), image("#ffffffff", aspect=True)], id="imgProduct"),
        node("Count", [rect(pos=(50, 30), size=(160, 34)), label(26, TEXT, "MiddleRight", bold=True)], id="txtCount"),
        node("Name", [rect(pos=(0, -20), size=(480, 44)), label(30, TEXT, bold=True)], id="txtName"),
        node("Cost", [rect(pos=(0, -80), size=(300, 56)), image(BG, "panel.png", sliced=True)], [
            node("CostIcon", [rect((0, 0.5), pivot=(0, 0.5), pos=(16, 0), size=(44, 44)), image("#ffffffff", aspect=True)], id="imgCostItem"),
            node("Price", [rect((0, 0), (1, 1), pos=(24, 0), size=(-60, 0)), label(30, GOLD, bold=True)], id="txtPrice"),
        ]),
        button("btnCancel", RED, (220, 84), (-125, 34), "btnCancel_label"),
        button("btnBuy", GREEN, (220, 84), (125, 34), "btnBuy_label"),
    ])
    fields = {"_imgProduct": ref("imgProduct", "Image"), "_imgCostItem": ref("imgCostItem", "Image"), "_txtName": ref("txtName", "Label"),
              "_txtCount": ref("txtCount", "Label"), "_txtPrice": ref("txtPrice", "Label"),
              "_btnBuy": ref("btnBuy", "UIAnimButton"), "_btnCancel": ref("btnCancel", "UIAnimButton"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 23129), ("btnCancel_label", 23109), ("btnBuy_label", 23105)]]}
    write(form_root("FormSecondConfirmation", fields, [node("Backdrop", [stretch(), image(DARK, raycast=True)]), panel]))


def form_test_purchase():
    panel = node("Panel", [rect(size=(580, 480)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        node("Badge", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -110), size=(240, 40)), image(TEAL, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(22, TEXT, bold=True)], id="badge"),
        ]),
        node("Body", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -166), size=(-60, 180)), label(28, TEXT)], id="txtProduct"),
        button("btnCancel", RED, (220, 84), (-125, 34), "btnCancel_label"),
        button("btnConfirm", GREEN, (220, 84), (125, 34), "btnConfirm_label"),
    ])
    fields = {"txtProduct": ref("txtProduct", "Label"), "btnConfirm": ref("btnConfirm", "UIAnimButton"), "btnCancel": ref("btnCancel", "UIAnimButton"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 23137), ("badge", 23145), ("btnCancel_label", 23109), ("btnConfirm_label", 23139)]]}
    write(form_root("FormTestPurchase", fields, [node("Backdrop", [stretch(), image(DARK, raycast=True)]), panel]))


def form_seven_day_gift():
    days = []
    for i in range(7):
        row, col = (i // 4, i % 4) if i < 4 else (1, i - 4)
        cols = 4 if i < 4 else 3
        x = (col - (cols - 1) / 2) * 150
        y = -130 - row * 230
        days.append(node(f"Day{i + 1}", [rect((0.5, 1), pivot=(0.5, 1), pos=(x, y), size=(136, 210)), image(BLUE, "panel.png", sliced=True, raycast=True),
                                         {"type": "Button"}, {"type": "UIAnimButton", "fields": {"TweenScale": 1.08}}, {"type": "UIAudioButton"}], [
            node("Label", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -6), size=(-8, 36)), label(24, TEXT, bold=True)], id=f"day{i}_label"),
            node("IconBack", [rect(pos=(0, -4), size=(96, 96)), image(BG, "panel.png", sliced=True)]),
            node("Icon", [rect(pos=(0, -4), size=(80, 80)), image("#ffffffff", aspect=True)], id=f"day{i}_icon"),
            node("Count", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 10), size=(-8, 34)), label(24, TEXT, bold=True)], id=f"day{i}_count"),
            node("Claimed", [stretch(), image("#0a0f1a99", "panel.png", sliced=True)], [
                node("Tick", [rect(pos=(0, 0), size=(80, 80)), image("#7be08fff", "check.png", aspect=True)]),
            ], id=f"day{i}_claimed", active=False),
        ], id=f"day{i}"))
    panel = node("Panel", [rect(size=(660, 640)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        close_button(),
        *days,
    ])
    fields = {"_btnDay": [ref(f"day{i}", "UIAnimButton") for i in range(7)], "_checkDay": [ref(f"day{i}_claimed") for i in range(7)],
              "txtDay": [ref(f"day{i}_label", "Label") for i in range(7)], "rewardIcons": [ref(f"day{i}_icon", "Image") for i in range(7)],
              "rewardCounts": [ref(f"day{i}_count", "Label") for i in range(7)], "btnClose": ref("btnClose", "UIAnimButton"),
              "StringID_Day": 23141, "StringID_GetReward": 23142,
              "i18NTexts": [{"Text": ref("title", "Label"), "StringId": 23140}]}
    write(form_root("FormSevenDayGift", fields, [node("Backdrop", [stretch(), image(DARK, raycast=True)]), panel]))


def day_cell(i, x, y, prefix):
    return node(f"Day{i + 1}", [rect((0.5, 1), pivot=(0.5, 1), pos=(x, y), size=(136, 210)), image(BLUE, "panel.png", sliced=True, raycast=True),
                                {"type": "Button"}, {"type": "UIAnimButton", "fields": {"TweenScale": 1.08}}, {"type": "UIAudioButton"}], [
        node("Label", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -6), size=(-8, 36)), label(24, TEXT, bold=True)], id=f"{prefix}{i}_label"),
        node("IconBack", [rect(pos=(0, -4), size=(96, 96)), image(BG, "panel.png", sliced=True)]),
        node("Icon", [rect(pos=(0, -4), size=(80, 80)), image("#ffffffff", aspect=True)], id=f"{prefix}{i}_icon"),
        node("Count", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 10), size=(-8, 34)), label(24, TEXT, bold=True)], id=f"{prefix}{i}_count"),
        node("Claimed", [stretch(), image("#0a0f1a99", "panel.png", sliced=True)], [
            node("Tick", [rect(pos=(0, 0), size=(80, 80)), image("#7be08fff", "check.png", aspect=True)]),
        ], id=f"{prefix}{i}_claimed", active=False),
    ], id=f"{prefix}{i}")


def form_welcome_gift():
    tabs = [button(f"wTab{i}", GREY, (180, 60), (-200 + i * 200, -104), f"wTab{i}_label", amin=(0.5, 1), pivot=(0.5, 1), active=False) for i in range(3)]
    days = [day_cell(i, (i - 1) * 150, -250, "wDay") for i in range(3)]
    pay = node("Pay", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 40), size=(260, 84)), image(GREEN, "button.png", sliced=True, raycast=True),
                       {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref("wPrice", "Label")}}, {"type": "UIAudioButton"}], [
        node("Price", [stretch(), label(30, TEXT, bold=True)], id="wPrice"),
    ], id="wPay")
    panel = node("Panel", [rect(size=(620, 720)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        close_button(),
        *tabs,
        node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -180), size=(-40, 50)), label(32, GOLD, bold=True)], id="wName"),
        *days,
        node("Refresh", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 140), size=(520, 40)), label(24, SOFT)], id="wRefresh"),
        pay,
    ])
    fields = {"_toggles": [ref(f"wTab{i}", "UIAnimButton") for i in range(3)], "_btnDay": [ref(f"wDay{i}", "UIAnimButton") for i in range(3)],
              "_checkDay": [ref(f"wDay{i}_claimed") for i in range(3)], "txtDay": [ref(f"wDay{i}_label", "Label") for i in range(3)],
              "rewardIcons": [ref(f"wDay{i}_icon", "Image") for i in range(3)], "rewardCounts": [ref(f"wDay{i}_count", "Label") for i in range(3)],
              "btnPay": ref("wPay", "UIAnimButton"), "btnClose": ref("btnClose", "UIAnimButton"), "txtPriceOnBtn": ref("wPrice", "Label"),
              "txtName": ref("wName", "Label"), "txtTimeRefresh": ref("wRefresh", "Label"),
              "i18NTexts": [{"Text": ref("title", "Label"), "StringId": 23153}] + [{"Text": ref(f"wTab{i}_label", "Label"), "StringId": 23116} for i in range(3)]}
    write(form_root("FormWelcomeGift", fields, [node("Backdrop", [stretch(), image(DARK, raycast=True)]), panel]))


if __name__ == "__main__":
    form_store()
    form_second_confirmation()
    form_test_purchase()
    form_seven_day_gift()
    form_welcome_gift()
    print("store forms written")
