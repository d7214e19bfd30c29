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


def slot(id, size, width=None, count_size=22, icon=None):
    """An item slot (FormBagRowCellView) on a dark frame so the count reads; a wider one for long counts, its icon
    (size, height over the middle) made room for."""
    width = width or size
    icon_size, icon_y = icon or (size * 0.66, 6)
    fields = {"_frame": ref(id + "_frame", "Image"), "_icon": ref(id + "_icon", "Image"), "_count": ref(id + "_count", "Label"),
              "_button": ref(id + "_frame", "Button")}
    frame = node("Frame", [rect((0, 0), (1, 1), size=(0, 0)), image("#34476eff", "panel.png", sliced=True, raycast=True), {"type": "Button"}], [
        node("Icon", [rect(pos=(0, icon_y), size=(icon_size, icon_size)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Count", [rect((1, 0), pivot=(1, 0), pos=(-8, 8), size=(width - 16, count_size + 2)), label(count_size, TEXT, "LowerRight", bold=True, fit=True)], id=id + "_count"),
    ], id=id + "_frame")
    return node("Slot", [rect((0, 0.5), pivot=(0, 0.5), size=(width, size)), {"type": "FormBagRowCellView", "fields": fields}], [frame], id=id)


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
        # "テレポートファンド" or "Teleportfonds" shrink to the tab or break evenly instead of leaving one kana alone.
        b["children"][-1]["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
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
    fund = node("FundTab", [stretch(), {"type": "PanelFund", "fields": panel_fields}], [
        *tab_nodes,
        node("FundName", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -186), size=(680, 44)), label(30, GOLD, bold=True)], id="txtFundName"),
        node("FundInfo", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -232), size=(680, 60)), label(22, SOFT)], id="txtFundInfo"),
        pay_adv, pay_sup,
        *heads,
        lst,
        button("btnGetAll", GREEN, (300, 84), (0, 30), "btnGetAll_label", active=False),
        loading("loading"),
    ], id="panelFund")
    texts = [("btnGetAll_label", 24309), ("btnPayAdvance_label", 24317), ("btnPaySupreme_label", 24318),
             ("headGoal", 24313), ("headFree", 24314), ("headAdvance", 24315), ("headSupreme", 24316), ("loading_text", 25127)]
    texts += [(id + "_label", s) for id, s, _ in tabs]
    lease, lease_texts = lease_tab()
    plan, plan_texts = weekly_plan_tab()
    texts += lease_texts + plan_texts
    # The form's tabs sit in the header; opened on a rental the offer stands alone under its own title.
    form_tabs = [("toggleLease", 24400, -250), ("toggleFund", 24300, -50), ("toggleWeeklyPlan", 24420, 150)]
    tab_row = node("Tabs", [rect((0, 0), (1, 1), size=(0, 0))], [
        button(id, GREY, (190, 64), (x, -14), id + "_label", amin=(0.5, 1), pivot=(0.5, 1)) for id, _, x in form_tabs], id="toggleGroup")
    for b in tab_row["children"]:
        b["children"][-1]["components"][1]["fields"].update({"m_FontSize": 24, "m_FitToBox": True})
    texts += [(id + "_label", s) for id, s, _ in form_tabs]
    panel = node("Panel", [rect(size=(740, 1240)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(34, GOLD, bold=True)], id="title"),
            tab_row,
        ]),
        close_button(),
        fund, lease, plan,
    ])
    texts.append(("title", 24400))
    fields = {"panelFund": ref("panelFund", "PanelFund"), "panelLease": ref("panelLease", "PanelLease"),
              "panelWeeklyPlan": ref("panelWeeklyPlan", "PanelWeeklyPlan"), "toggleGroup": ref("toggleGroup"),
              "toggleFund": ref("toggleFund", "UIAnimButton"), "toggleLease": ref("toggleLease", "UIAnimButton"),
              "toggleWeeklyPlan": ref("toggleWeeklyPlan", "UIAnimButton"), "btnClose": ref("btnClose", "UIAnimButton"),
              "btnNoNeed": ref("btnNoNeed", "UIAnimButton"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in texts]}
    write(form_root("FormLease", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


# The rents on the lease tab: key, Rent_Config id, icon of the choice, title text id, store tab of the bought-for-ever version.
RENTS = [("Axe", 1001, 24404, "VipAxe", -255, 24410), ("Pickaxe", 1002, 24405, "VipAxe", -85, 24411), ("Dog", 1003, 24406, "VipDog", 85, 24412),
         ("Shoes", 1004, 24407, "None", 255, 24413)]


def rent_choice(key, rent_id, title_id, sub, x, name_id):
    id = "rent" + key
    b = button(id, BLUE, (160, 120), (x, 0), id + "_label", amin=(0.5, 0.5), pivot=(0.5, 0.5),
               extra=[{"type": "RentChoice", "fields": {"Key": key, "RentID": rent_id, "TitleStringID": title_id, "AdBg": ref(id + "_bg"),
                                                         "Toggle": ref(id, "UIAnimButton"), "BgTitle": ref(id + "_title", "Label"), "StoreSubType": sub}}])
    b["children"][-1]["components"][0]["fields"].update({"m_AnchorMin": [0, 1], "m_AnchorMax": [1, 1], "m_Pivot": [0.5, 1], "m_AnchoredPosition": [0, -8], "m_SizeDelta": [-8, 40]})
    b["children"][-1]["components"][1]["fields"]["m_FontSize"] = 22
    b["children"].insert(0, node("Chosen", [rect((0, 0), (1, 1), size=(10, 10)), image(GOLD, "panel.png", sliced=True)], id=id + "_bg", active=False))
    b["children"].append(node("Title", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 8), size=(-8, 60)), label(22, TEXT, bold=True, fit=True)], id=id + "_title"))
    b["children"].insert(1, node("Back", [rect((0, 0), (1, 1), size=(0, 0)), image(BLUE, "button.png", sliced=True)]))
    return b, (id + "_label", name_id)


def lease_tab():
    choices = [rent_choice(*r) for r in RENTS]
    ad = button("btnAd", TEAL, (360, 96), (0, 250), "btnAd_label", amin=(0.5, 0), pivot=(0.5, 0),
                extra=[{"type": "AdShowCount"}, {"type": "AdButton", "fields": {"AutoShowSelf": False}}])
    ad["children"].append(node("Times", [rect((0.5, 0), pivot=(0.5, 1), pos=(0, -6), size=(360, 36)), label(24, SOFT)], id="txtAdTimes"))
    free = button("btnFree", GREEN, (360, 96), (0, 250), "btnFree_label", amin=(0.5, 0), pivot=(0.5, 0))
    vip = button("btnGetVip", BLUE, (360, 80), (0, 130), "btnGetVip_label", amin=(0.5, 0), pivot=(0.5, 0),
                 extra=[{"type": "JumpToStore", "fields": {"storeType": "Vip", "storeSubType": "VipAxe"}}])
    no_need = button("btnNoNeed", GREY, (260, 72), (0, 40), "btnNoNeed_label", amin=(0.5, 0), pivot=(0.5, 0))
    fields = {"txtOwned": ref("txtOwned", "Label"), "btnText": ref("btnAd_label", "Label"), "btnFreeText": ref("btnFree_label", "Label"),
              "AdTimesText": ref("txtAdTimes", "Label"), "rentIcon": ref("rentIcon", "Image"), "rentName": ref("rentName", "Label"),
              "_adButton": ref("btnAd", "AdButton"), "adAnimButton": ref("btnAd", "UIAnimButton"), "_freeButton": ref("btnFree", "UIAnimButton"),
              "parentToggles": ref("rentChoices"), "btnGetVip": ref("btnGetVip", "UIAnimButton"),
              "RentConfigs": [ref("rent" + r[0], "RentChoice") for r in RENTS], "enchantCellView": ref("enchantCellView", "EnchantCellView")}
    tab = node("LeaseTab", [stretch(), {"type": "PanelLease", "fields": fields}], [
        node("Choices", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -120), size=(700, 140))], [c for c, _ in choices], id="rentChoices"),
        node("Offer", [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 120), size=(360, 360)), image("#34476eff", "panel.png", sliced=True)], [
            node("Halo", [rect(size=(330, 330)), image("#ffd86b55", "halo.png")]),
            node("Icon", [rect(pos=(0, 30), size=(220, 220)), image("#ffffffff", aspect=True)], id="rentIcon"),
            # An enchantment rent shows its card in a cell of its own instead of the plain icon.
            node("EnchantCell", [rect(pos=(0, 30), size=(220, 220)), image("#152036ff", "panel.png", sliced=True),
                                 {"type": "TamselScript.Equip.EnchantCellView", "fields": {"icon": ref("enchantCellIcon", "Image"), "bound": ref("enchantCellView", "Image")}}], [
                node("Icon", [rect((0, 0), (1, 1), size=(-36, -36)), image("#ffffffff", aspect=True)], id="enchantCellIcon"),
            ], id="enchantCellView", active=False),
            node("Name", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 14), size=(-20, 50)), label(32, GOLD, bold=True)], id="rentName"),
        ]),
        node("Owned", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 270), size=(500, 60)), label(32, GOLD, bold=True)], id="txtOwned", active=False),
        ad, free, vip, no_need,
    ], id="panelLease", active=False)
    texts = [t for _, t in choices] + [("txtOwned", 24402), ("btnGetVip_label", 24403), ("btnNoNeed_label", 24408)]
    return tab, texts


def prefixed(n, prefix):
    """A copy of a node whose ids (and the refs to them) carry the prefix: one form holds no id twice."""
    import copy
    n = copy.deepcopy(n)

    def walk(x):
        if isinstance(x, dict):
            for k in ("id", "ref"):
                if k in x:
                    x[k] = prefix + x[k]
            for v in x.values():
                walk(v)
        elif isinstance(x, list):
            for v in x:
                walk(v)
    walk(n)
    return n


def plan_cell():
    fields = {"m_CellIdentifier": "day", "cover": ref("dayCover"), "templateItem": ref("dayItem", "FundRewardItem"), "title": ref("dayTitle", "Label"),
              "txtChecked": ref("dayChecked", "Label"), "txtCheckIn": ref("btnCheckIn_label", "Label"), "txtPriceCheckInLate": ref("dayLatePrice", "Label"),
              "txtCheckInLateTips": ref("btnCheckInLate_label", "Label"), "imgCostItem": ref("dayCostIcon", "Image"),
              "parentReward": ref("dayFree", "RectTransform"), "parentRewardPremium": ref("dayPremium", "RectTransform"),
              "btnCheckIn": ref("btnCheckIn", "UIAnimButton"), "btnCheckInLate": ref("btnCheckInLate", "UIAnimButton")}
    item = prefixed(reward_item(), "day_")
    item["id"] = "dayItem"
    late = button("btnCheckInLate", TEAL, (170, 96), (-12, 0), "btnCheckInLate_label", amin=(1, 0.5), pivot=(1, 0.5), active=False)
    late["children"][-1]["components"][0]["fields"].update({"m_AnchorMin": [0, 1], "m_AnchorMax": [1, 1], "m_Pivot": [0.5, 1], "m_AnchoredPosition": [0, -6], "m_SizeDelta": [-8, 40]})
    late["children"][-1]["components"][1]["fields"]["m_FontSize"] = 22
    late["children"] += [node("Cost", [rect((0.5, 0), pivot=(1, 0), pos=(-4, 10), size=(34, 34)), image("#ffffffff", aspect=True)], id="dayCostIcon"),
                         node("Price", [rect((0.5, 0), pivot=(0, 0), pos=(4, 8), size=(70, 36)), label(24, TEXT, "MiddleLeft", bold=True)], id="dayLatePrice")]
    check = button("btnCheckIn", GREEN, (170, 96), (-12, 0), "btnCheckIn_label", amin=(1, 0.5), pivot=(1, 0.5), active=False)
    check["children"][-1]["components"][1]["fields"]["m_FontSize"] = 24
    return node("Day", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, CELL_H)), image(ROW, "panel.png", sliced=True), {"type": "CellViewFundWeeklyPlan", "fields": fields}], [
        node("Title", [rect((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(120, 56)), image(HEADER, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(24, GOLD, bold=True)], id="dayTitle")]),
        track("dayFree", 150, 180), track("dayPremium", 340, 180),
        item,
        node("Cover", [stretch(), image("#0a0f1a59", "panel.png", sliced=True)], id="dayCover", active=False),
        check, late,
        node("Checked", [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(170, 60)), label(26, GREEN.replace("2f7a43", "7ee08a"), bold=True)], id="dayChecked", active=False),
    ], id="day")


def weekly_plan_tab():
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -20), size=(-40, -340)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("planContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 8}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [plan_cell()], id="planContent"),
    ], id="planList")
    pay = button("btnPayPlan", BLUE, (320, 96), (0, 40), "btnPayPlan_label", amin=(0.5, 0), pivot=(0.5, 0))
    pay["children"][-1]["components"][0]["fields"]["m_AnchoredPosition"] = [0, 14]
    pay["children"].append(node("Price", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 4), size=(0, 30)), label(22, TEXT, bold=True)], id="txtPlanPrice"))
    fields = {"btnPay": ref("btnPayPlan", "UIAnimButton"), "txtPrice": ref("txtPlanPrice", "Label"), "txtDiscount": ref("txtPlanTag", "Label"),
              "scroller": ref("planList", "RecyclingScroller"), "templateCellView": ref("day", "CellViewFundWeeklyPlan"), "loadingCover": ref("planLoading")}
    heads = [node("HeadFree", [rect((0, 1), pivot=(0, 1), pos=(170, -150), size=(180, 40)), label(24, SOFT)], id="planHeadFree"),
             node("HeadPremium", [rect((0, 1), pivot=(0, 1), pos=(360, -150), size=(180, 40)), label(24, SOFT)], id="planHeadPremium")]
    tab = node("PlanTab", [stretch(), {"type": "PanelWeeklyPlan", "fields": fields}], [
        node("Info", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -100), size=(680, 44)), label(24, SOFT)], id="planInfo"),
        *heads, lst,
        node("Tag", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 146), size=(500, 36)), label(24, GOLD, bold=True)], id="txtPlanTag"),
        pay, loading("planLoading"),
    ], id="panelWeeklyPlan", active=False)
    texts = [("planInfo", 24425), ("planHeadFree", 24314), ("planHeadPremium", 24426), ("btnPayPlan_label", 24427), ("planLoading_text", 25127)]
    return tab, texts


if __name__ == "__main__":
    form_lease()
    print("fund forms written")
