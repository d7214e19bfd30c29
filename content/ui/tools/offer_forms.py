#!/usr/bin/env python3
"""Puts the rental board and the centre notice that announces a new rental on the hub (FormTopBar).
Run from the repository root after bag_form.py:  python3 content/ui/tools/offer_forms.py
"""
import copy, json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import FORMS, ref  # noqa: E402
from bag_form import HUB, hub_button  # noqa: E402

OURS = ("HubRentBoard", "HubNotice")


def load(name):
    with open(os.path.join(FORMS, name + ".template"), encoding="utf-8") as f:
        return json.load(f)


def find(n, pred):
    if pred(n):
        return n
    for ch in n.get("children", []):
        r = find(ch, pred)
        if r:
            return r
    return None


def renamed(n, prefix):
    """A copy whose ids (and the refs to them) carry the prefix, so they cannot clash with the hub's own."""
    n = copy.deepcopy(n)

    def walk(x):
        if isinstance(x, dict):
            if "id" in x:
                x["id"] = prefix + x["id"]
            if "ref" in x:
                x["ref"] = prefix + x["ref"]
            for v in x.values():
                walk(v)
        elif isinstance(x, list):
            for v in x:
                walk(v)
    walk(n)
    return n


def hub():
    board = renamed(find(load("FormDevHud"), lambda n: n.get("id") == "rentBoard"), "hub_")
    board["name"] = "HubRentBoard"
    # A column on the left under the side entries' column (side_entries.py: four entries from -240), one slot per
    # rental, sorted by end time; two slots stand above the hub's bottom rows in a portrait window.
    board["components"][0]["fields"].update({"m_AnchorMin": [0, 1], "m_AnchorMax": [0, 1], "m_Pivot": [0, 1], "m_AnchoredPosition": [16, -750],
                                             "m_SizeDelta": [110, 500]})
    board["components"][1] = {"type": "VerticalLayoutGroup", "fields": {"m_Spacing": 10, "m_ChildAlignment": "UpperLeft", "m_ChildControlWidth": False,
                                                                        "m_ChildControlHeight": False, "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False}}
    notice = renamed(find(load("FormDevTradePost"), lambda n: any(c["type"] == "CenterNotice" for c in n.get("components", []))), "hub_")
    notice["name"] = "HubNotice"
    path = os.path.join(FORMS, "FormTopBar.template")
    tree = load("FormTopBar")
    tree["children"] = [c for c in tree["children"] if c.get("name") not in OURS] + [board, notice]
    # The hub's entries that bag_form.py lists after the last row written there join that row.
    rows = [c for c in tree["children"] if c.get("name", "").startswith("HubEntries")]
    # Entries anywhere in the form count (the extra-entries panel holds some of them).
    have = set()

    def collect(n):
        have.add(n.get("id"))
        for ch in n.get("children", []):
            collect(ch)
    collect(tree)
    comp = next(c for c in tree["components"] if c["type"] == "FormTopBar")
    fields = comp.setdefault("fields", {})
    for id, icon, text_id, kind in HUB:
        if id in have:
            continue
        rows[-1]["children"].append(hub_button(id, icon, text_id, kind, 0))
        fields[id] = ref(id, "UIAnimButton")
        fields.setdefault("i18NTexts", []).append({"Text": ref(id + "_label", "Label"), "StringId": text_id})
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


def ex_toggle(id, text_id, x, y, w, group, on=False):
    return node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, y), size=(w, 70)), image(GREY, "button.png", sliced=True, raycast=True),
                     {"type": "UIToggle", "fields": {"m_IsOn": on, "m_Group": ref(group, "UIToggleGroup"),
                                                     "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}}], [
        node("Bg", [stretch(), image("#00000000", raycast=False)], id=id + "_bg"),
        node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
        node("Label", [stretch(), label(28, TEXT, bold=True)], id=id + "_label"),
    ], id=id)


def ex_split_cell():
    bar = node("Bar", [rect((0, 0), pivot=(0, 0), pos=(150, 24), size=(250, 30)), image("#0e1621ff", "button.png", sliced=True, raycast=True),
                       {"type": "Slider", "fields": {"m_FillRect": ref("spFill", "RectTransform"), "m_Value": 0, "m_Transition": "None"}}], [
        node("Fill", [stretch(), image(GREEN, "button.png", sliced=True)], id="spFill"),
    ])
    minus = button("spMinus", BLUE, (56, 56), (-150, 12), "spMinus_label", amin=(1, 0), pivot=(0.5, 0))
    plus = button("spPlus", BLUE, (56, 56), (-40, 12), "spPlus_label", amin=(1, 0), pivot=(0.5, 0))
    minus["children"][-1]["components"][1]["fields"]["m_Text"] = "-"
    plus["children"][-1]["components"][1]["fields"]["m_Text"] = "+"
    fields = {"m_CellIdentifier": "split", "_slider": ref("spBar", "Slider"), "_btnDecrese": ref("spMinus", "UIAnimButton"),
              "_btnIncrease": ref("spPlus", "UIAnimButton"), "_imgItem": ref("spIcon", "Image"), "_txtName": ref("spName", "Label"),
              "_choosenNum": ref("spNum", "Label")}
    bar["id"] = "spBar"
    return node("SplitCell", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 140)), image("#2b3d63ff", "panel.png", sliced=True),
                              {"type": "CellViewExchangeBluePrint", "fields": fields}], [
        node("Frame", [rect((0, 0.5), pivot=(0, 0.5), pos=(16, 0), size=(116, 116)), image("#34476eff", "panel.png", sliced=True)], [
            node("Icon", [rect(size=(100, 100)), image("#ffffffff", aspect=True)], id="spIcon")]),
        node("Name", [rect((0, 1), pivot=(0, 1), pos=(150, -14), size=(300, 40)), label(26, TEXT, "MiddleLeft", bold=True)], id="spName"),
        node("Num", [rect((1, 1), pivot=(1, 1), pos=(-20, -14), size=(200, 40)), label(28, GOLD, "MiddleRight", bold=True)], id="spNum"),
        bar, minus, plus,
    ], id="spCell")


def form_exchange():
    from store_forms import item_cell
    cells = []
    for i in range(3):
        c = renamed(item_cell(), "ex%d_" % i)
        c["components"][0] = rect((0, 0.5), pivot=(0, 0.5), pos=(14 + i * 208, 0), size=(200, 300))
        c["active"] = True
        cells.append(c)
    row = node("GoodsRow", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 320)),
                            {"type": "FormSelectExchangeCellView", "fields": {"m_CellIdentifier": "goods", "rowCellViews": [ref("ex%d_itemCell" % i, "StoreItemView") for i in range(3)]}}],
               cells, id="exGoodsRow")

    def view(id, content_id, child, sub_view):
        return node(id, [rect((0, 0), (1, 1), pos=(0, -140), size=(-30, -620)), {"type": "RectMask"}, image("#00000001", raycast=True),
                         {"type": "ScrollRect", "fields": {"m_Content": ref(content_id, "RectTransform"), "m_Horizontal": False}},
                         {"type": "RecyclingScroller", "fields": {"m_Spacing": 10}}, sub_view], [
            node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [child], id=content_id)], id=id)

    refresh = button("btnReroll", BLUE, (200, 64), (-24, -196), "btnReroll_label", amin=(1, 1), pivot=(1, 1))
    refresh_box = node("Reroll", [stretch()], [
        refresh,
        node("Countdown", [rect((1, 1), pivot=(1, 1), pos=(-24, -262), size=(200, 34)), label(24, SOFT, "MiddleCenter")], id="exCountdown"),
    ], id="exReroll")
    split = button("btnSplit", GREEN, (280, 84), (0, 30), "btnSplit_label", amin=(0.5, 0), pivot=(0.5, 0))
    panel = node("Panel", [rect(size=(680, 1180)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="exgTitle")]),
        close_button(),
        node("Groups", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}], [
            ex_toggle("grpHero", 24461, -210, -104, 200, "exGroups"),
            ex_toggle("grpEquip", 24462, 0, -104, 200, "exGroups", on=True),
            ex_toggle("grpEnchant", 24463, 210, -104, 200, "exGroups"),
        ], id="exGroups"),
        node("Bg", [rect((0, 1), pivot=(0, 1), pos=(24, -190), size=(96, 96)), image("#ffffff40", aspect=True)], id="exBg"),
        node("MatIcon", [rect((0, 1), pivot=(0, 1), pos=(140, -200), size=(64, 64)), image("#ffffffff", aspect=True)], id="exMatIcon"),
        node("MatNum", [rect((0, 1), pivot=(0, 1), pos=(214, -200), size=(200, 64)), label(34, TEXT, "MiddleLeft", bold=True)], id="exMatNum"),
        refresh_box,
        node("Describe", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -300), size=(-48, 60)), label(24, SOFT)], id="exDescribe"),
        node("SubTabs", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}], [
            ex_toggle("tabStore", 24464, -150, -370, 280, "exSubTabs", on=True),
            ex_toggle("tabSplit", 24465, 150, -370, 280, "exSubTabs"),
        ], id="exSubTabs"),
        view("exGoods", "exGoodsContent", row, {"type": "FormExchangeEquipmentSubView", "fields": {
            "_scroller": ref("exGoods", "RecyclingScroller"), "_cellViewTemplate": ref("exGoodsRow", "FormSelectExchangeCellView"), "_cellSize": 330, "_cellChildCount": 3}}),
        view("exSplitList", "exSplitContent", ex_split_cell(), {"type": "FormExchangeBluePrintSubView", "fields": {
            "_scroller": ref("exSplitList", "RecyclingScroller"), "_cellViewTemplate": ref("spCell", "CellViewExchangeBluePrint"), "_cellSize": 150}}),
        node("Yield", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 120), size=(500, 40)), label(26, GOLD, bold=True)], [
            node("MatSmall", [rect((1, 0.5), pivot=(0, 0.5), pos=(4, 0), size=(40, 40)), image("#ffffffff", aspect=True)], id="exSplitMat")], id="exYield"),
        split,
    ])
    fields = {"mainMatIcon": ref("exMatIcon", "Image"), "mainMatNum": ref("exMatNum", "Label"), "mainBg": ref("exBg", "Image"),
              "txtDescribeForSubView": ref("exDescribe", "Label"), "transRefreshBtn": ref("exReroll"), "btnRefreshBtn": ref("btnReroll", "UIAnimButton"),
              "txtRefreshBtn": ref("exCountdown", "Label"), "_btnEquipmentTab": ref("tabStore", "UIToggle"), "_btnEquipBlueprintTab": ref("tabSplit", "UIToggle"),
              "_equipmentView": ref("exGoods", "FormExchangeEquipmentSubView"), "_blueprintView": ref("exSplitList", "FormExchangeBluePrintSubView"),
              "_btnBluePrintSplit": ref("btnSplit", "UIAnimButton"), "_txtBluePrintSplitNum": ref("exYield", "Label"), "_imgBluePrintSplitMat": ref("exSplitMat", "Image"),
              "_btnExchangeEquip": ref("grpEquip", "UIToggle"), "_btnExchangeHero": ref("grpHero", "UIToggle"), "_btnExchangeChantment": ref("grpEnchant", "UIToggle"),
              "_btnClose": ref("btnClose", "UIAnimButton"),
              "i18NTexts": [{"Text": ref(l, "Label"), "StringId": t} for l, t in [
                  ("exgTitle", 24460), ("grpHero_label", 24461), ("grpEquip_label", 24462), ("grpEnchant_label", 24463),
                  ("tabStore_label", 24464), ("tabSplit_label", 24465), ("btnSplit_label", 24465), ("btnReroll_label", 24474)]]}
    write(form_root("FormExchange", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    hub()
    print("hub rental board written")


# ---- the pushed gift packs: their offer form and the side bar's entries ----
from prompt_forms import rect, stretch, image, label, node, button, form_root, write, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, GREY  # noqa: E402
from mail_forms import close_button  # noqa: E402
from fund_forms import slot  # noqa: E402
from side_entries import add_event_entries  # noqa: E402

GIFT_ENTRIES = [("DiamondGift", "giftDiamond", 4002), ("HeroGift", "giftHero", 1049), ("MaterialGift", "giftMaterial", 1004)]


def gift_entry(kind, id, y, icon_id=0):
    fields = {"txtTime": ref(id + "_time", "Label"), "txtDiscount": ref(id + "_tag", "Label"), "icon": ref(id + "_icon", "Image"), "iconId": icon_id,
              "formEntry": ref(id, "BtnUIFormEntry"), "EntryType": kind}
    return node(kind, [rect((1, 1), pivot=(1, 1), pos=(-16, y), size=(96, 118)), image(PANEL, "panel.png", sliced=True, raycast=True),
                       {"type": "Button"}, {"type": "UIAnimButton"}, {"type": "BtnUIFormEntry", "fields": {"_btn": ref(id, "UIAnimButton")}},
                       {"type": "GiftEntry", "fields": fields}], [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -6), size=(64, 64)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Tag", [rect((0, 1), pivot=(0, 1), pos=(-6, 6), size=(66, 30)), image("#c0392bff", "button.png", sliced=True)], [
            node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_tag")]),
        node("Time", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 6), size=(-4, 34)), image("#0a0f1acc", "panel.png", sliced=True)], [
            node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_time")]),
    ], id=id, active=False)


def side_bar(tree):
    entries = [gift_entry(kind, id, -330 - i * 128, icon) for i, (kind, id, icon) in enumerate(GIFT_ENTRIES)]
    bar = node("SideBar", [stretch(), {"type": "SideBar", "fields": {"entries": [ref(id, "GiftEntry") for _, id, _ in GIFT_ENTRIES]}}], entries, id="sideBar")
    add_event_entries(tree, bar)
    tree["children"] = [c for c in tree["children"] if c.get("name") != "SideBar"] + [bar]


def form_common_gift():
    cell = slot("giftCell", 120)
    cell["active"] = False
    cells = lambda id: node("Rewards", [rect(pos=(0, -40), size=(560, 130)),
                                        {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 14, "m_ChildAlignment": "MiddleCenter", "m_ChildForceExpandWidth": False,
                                                                                     "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}], id=id)
    common = node("Common", [stretch(), {"type": "CanvasGroup"}], [
        node("Head", [rect(pos=(0, 170), size=(200, 200)), image("#ffffffff", aspect=True)], id="imgHead"),
        cells("giftParent"),
    ], id="groupCommon")
    hero = node("Hero", [stretch(), {"type": "CanvasGroup", "fields": {"m_Alpha": 0}}], [
        node("Halo", [rect(pos=(0, 170), size=(280, 280)), image("#ffd86b66", "halo.png")]),
        node("Head", [rect(pos=(0, 170), size=(220, 220)), image("#ffffffff", aspect=True)], id="imgHeadHero"),
        cells("giftParentHero"),
    ], id="groupHero")
    buy = button("btnBuy", GREEN, (320, 96), (0, 40), "btnBuy_label", amin=(0.5, 0), pivot=(0.5, 0))
    buy["children"][-1]["components"][1]["fields"]["m_FontSize"] = 32
    tabs = []
    for i, x in enumerate((-110, 110)):
        t = button("giftTab" + str(i + 1), BLUE, (200, 84), (x, 0), "giftTab%d_time" % (i + 1), amin=(0.5, 0.5), pivot=(0.5, 0.5))
        t["children"][-1]["components"][0]["fields"].update({"m_AnchorMin": [0, 0], "m_AnchorMax": [1, 0], "m_Pivot": [0.5, 0], "m_AnchoredPosition": [0, 4], "m_SizeDelta": [-8, 30]})
        t["children"][-1]["components"][1]["fields"]["m_FontSize"] = 20
        t["children"].append(node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -4), size=(44, 44)), image("#ffffffff", aspect=True)],
                                  id="imgTogHero" if i == 1 else "imgTogCommon"))
        tabs.append(t)
    panel = node("Panel", [rect(size=(640, 880)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="txtHead")]),
        close_button(),
        common, hero,
        node("Time", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 160), size=(520, 44)), label(26, SOFT, bold=True)], id="txtGiftTime"),
        buy,
        node("Tabs", [rect((0.5, 0), pivot=(0.5, 1), pos=(0, -12), size=(460, 90))], tabs, id="giftTabs", active=False),
        cell,
    ])
    fields = {"imgHead": ref("imgHead", "Image"), "imgHeadHero": ref("imgHeadHero", "Image"), "imgTogHero": ref("imgTogHero", "Image"),
              "txtHead": ref("txtHead", "Label"), "bagItem": ref("giftCell", "FormBagRowCellView"), "parent": ref("giftParent", "RectTransform"),
              "parentHero": ref("giftParentHero", "RectTransform"), "parentToggle": ref("giftTabs"), "btnClose": ref("btnClose", "UIAnimButton"),
              "btnBuy": ref("btnBuy", "UIAnimButton"), "txtTime": ref("txtGiftTime", "Label"), "txtPrice": ref("btnBuy_label", "Label"),
              "_canvasGroupCommon": ref("groupCommon", "CanvasGroup"), "_canvasGroupHero": ref("groupHero", "CanvasGroup"),
              "toggles": [ref("giftTab1", "UIAnimButton"), ref("giftTab2", "UIAnimButton")],
              "toggleTimes": [ref("giftTab1_time", "Label"), ref("giftTab2_time", "Label")]}
    write(form_root("FormCommonGift", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def form_hero_gift():
    """A pushed hero pack: the hero large under a halo, the rewards below, price on the buy button."""
    cell = slot("heroGiftCell", 120)
    cell["active"] = False
    buy = button("btnBuy", GREEN, (320, 96), (0, 40), "btnBuy_label", amin=(0.5, 0), pivot=(0.5, 0))
    buy["children"][-1]["components"][1]["fields"]["m_FontSize"] = 32
    panel = node("Panel", [rect(size=(640, 880)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="titleHero")]),
        close_button(),
        node("Halo", [rect(pos=(0, 150), size=(320, 320)), image("#ffd86b66", "halo.png")]),
        node("Hero", [rect(pos=(0, 150), size=(260, 260)), image("#ffffffff", aspect=True)], id="imgHero"),
        node("Rewards", [rect(pos=(0, -110), size=(560, 130)),
                         {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 14, "m_ChildAlignment": "MiddleCenter", "m_ChildForceExpandWidth": False,
                                                                      "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}],
             id="heroGiftParent"),
        node("Time", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 160), size=(520, 44)), label(26, SOFT, bold=True)], id="txtHeroGiftTime"),
        buy,
        cell,
    ])
    fields = {"imgHero": ref("imgHero", "Image"), "titleHero": ref("titleHero", "Label"), "bagItem": ref("heroGiftCell", "FormBagRowCellView"),
              "parent": ref("heroGiftParent", "RectTransform"), "btnClose": ref("btnClose", "UIAnimButton"), "btnBuy": ref("btnBuy", "UIAnimButton"),
              "txtTime": ref("txtHeroGiftTime", "Label"), "txtPrice": ref("btnBuy_label", "Label")}
    write(form_root("FormHeroGift", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def ad_entry():
    """The side bar's rewarded-ad reward button (Ad_GetItem 1002), in the column beside the gift entries."""
    id = "adGold"
    fields = {"configID": 1002, "button": ref(id, "UIAnimButton"), "canvasGroup": ref(id, "CanvasGroup"), "icon": ref(id + "_icon", "Image"),
              "titleRewardCount": ref(id + "_count", "Label"), "titleReward": ref(id + "_left", "Label"), "titleTimeLeft": ref(id + "_time", "Label")}
    return node("AdGold", [rect((1, 1), pivot=(1, 1), pos=(-124, -330), size=(96, 142)), image(PANEL, "panel.png", sliced=True, raycast=True),
                           {"type": "CanvasGroup"}, {"type": "Button"}, {"type": "UIAnimButton"}, {"type": "AdGetitem", "fields": fields}], [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -4), size=(52, 52)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Ad", [rect((1, 1), pivot=(1, 1), pos=(4, 6), size=(34, 34)), image("#ffffffff", "icon_ad.png", aspect=True)]),
        # Three lines of at least 12 pixels in a 720-pixel-high window.
        node("Count", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -56), size=(-4, 28)), label(22, GOLD, bold=True, fit=True)], id=id + "_count"),
        node("Left", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 30), size=(-4, 28)), label(22, TEXT, bold=True, fit=True)], id=id + "_left"),
        node("Time", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 2), size=(-4, 28)), label(22, GOLD, bold=True, fit=True)], id=id + "_time", active=False),
    ], id=id)


def vip_entry():
    """The hub's VIP entry beside the ad buttons: opens the store's VIP cards; hidden once ads are bought away."""
    id = "vipEntry"
    button = node("Button", [stretch(), image(PANEL, "panel.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"},
                             {"type": "JumpToStore", "fields": {"storeType": "Vip", "storeSubType": "VipAd"}}], [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -6), size=(54, 54)), image("#f2b134ff", "icon_star.png", aspect=True)]),
        node("Label", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 4), size=(-6, 30)), label(22, GOLD, bold=True, fit=True)], id=id + "_label"),
    ], id=id + "_content", active=False)
    return node("VipEntry", [rect((1, 1), pivot=(1, 1), pos=(-124, -592), size=(96, 96)), {"type": "VipEntry", "fields": {"content": ref(id + "_content")}}],
                [button], id=id)


def form_ad_resources():
    cell = slot("adCell", 150)
    cell["components"][0]["fields"].update({"m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_Pivot": [0.5, 0.5], "m_AnchoredPosition": [0, 120]})
    ad = button("btnAd", GREEN, (340, 96), (0, 110), "btnAd_label", amin=(0.5, 0), pivot=(0.5, 0), icon="icon_ad.png",
                extra=[{"type": "AdShowCount"}, {"type": "AdButton", "fields": {"AutoShowSelf": False}}])
    panel = node("Panel", [rect(size=(600, 760)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="adTitle")]),
        close_button(),
        cell,
        node("Info", [rect(pos=(0, -20), size=(540, 50)), label(28, TEXT, bold=True)], id="adRewardInfo"),
        node("Times", [rect(pos=(0, -70), size=(300, 40)), label(26, SOFT)], id="adTimes"),
        ad,
        node("Refresh", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 40), size=(480, 50)), label(26, GOLD, bold=True)], id="adRefresh", active=False),
    ])
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "rewardCell": ref("adCell", "FormBagRowCellView"), "titleRewardInfo": ref("adRewardInfo", "Label"),
              "titleAdTimes": ref("adTimes", "Label"), "titleAdTimeRefresh": ref("adRefresh", "Label"), "_adButton": ref("btnAd", "AdButton"),
              "adAnimButton": ref("btnAd", "UIAnimButton"),
              "i18NTexts": [{"Text": ref("adTitle", "Label"), "StringId": 24443}, {"Text": ref("btnAd_label", "Label"), "StringId": 24442}]}
    write(form_root("FormADIncreaseResources", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def form_ads_dialog():
    panel = node("Panel", [rect(size=(560, 380)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="dlgTitle")]),
        close_button(),
        node("Text", [rect(pos=(0, 10), size=(500, 110)), label(28, TEXT)], id="dlgText"),
        button("btnOk", BLUE, (240, 84), (0, 30), "btnOk_label", amin=(0.5, 0), pivot=(0.5, 0)),
    ])
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "btnOk": ref("btnOk", "UIAnimButton"),
              "i18NTexts": [{"Text": ref("dlgTitle", "Label"), "StringId": 24443}, {"Text": ref("dlgText", "Label"), "StringId": 24444},
                            {"Text": ref("btnOk_label", "Label"), "StringId": 24445}]}
    write(form_root("FormAdsDialog", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def topbar_ad_entry():
    """The top bar's diamond ad button (Ad_GetItem 1041): opens its resource offer."""
    id = "adDiamond"
    fields = {"configID": 1041, "button": ref(id, "UIAnimButton"), "icon": ref(id + "_icon", "Image")}
    return node("AdDiamond", [rect((1, 1), pivot=(1, 1), pos=(-124, -484), size=(96, 96)), image(PANEL, "panel.png", sliced=True, raycast=True),
                              {"type": "Button"}, {"type": "UIAnimButton"}, {"type": "TopbarAdEntry", "fields": fields}], [
        node("Icon", [rect(size=(60, 60)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Ad", [rect((1, 1), pivot=(1, 1), pos=(4, 6), size=(34, 34)), image("#ffffffff", "icon_ad.png", aspect=True)]),
    ], id=id)


def form_ad_once():
    """The one-time ad offer of an ad treasure box (or a rent): the reward, the ads left, the cooldown, watch or take."""
    cell = slot("onceCell", 150)
    cell["components"][0]["fields"].update({"m_AnchorMin": [0.5, 0.5], "m_AnchorMax": [0.5, 0.5], "m_Pivot": [0.5, 0.5], "m_AnchoredPosition": [0, 110]})
    ad = button("btnOnceAd", GREEN, (460, 96), (0, 110), "btnOnceAd_label", amin=(0.5, 0), pivot=(0.5, 0), icon="icon_ad.png",
                extra=[{"type": "AdShowCount"}, {"type": "AdButton", "fields": {"AutoShowSelf": False}}])
    ad["children"][-1]["components"][1]["fields"]["m_FontSize"] = 26
    free = button("btnOnceFree", BLUE, (460, 96), (0, 110), "btnOnceFree_label", amin=(0.5, 0), pivot=(0.5, 0), active=False)
    free["children"][-1]["components"][1]["fields"]["m_FontSize"] = 26
    keys = [("Axe", "#c98b3d66"), ("Pickaxe", "#8fa3b866"), ("Dog", "#d9a05b66"), ("Shoes", "#6bc1ff66")]
    bgs = [node("Bg" + k, [rect(pos=(0, 110), size=(260, 260)), image(c, "halo.png"), {"type": "RentChoice", "fields": {"Key": k, "AdBg": ref("onceBg" + k)}}],
                id="onceBg" + k, active=False) for k, c in keys]
    panel = node("Panel", [rect(size=(600, 720)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="onceTitle")]),
        close_button(),
    ] + bgs + [
        cell,
        node("Role", [rect(pos=(0, 110), size=(170, 170)), image("#ffffffff", aspect=True)], id="onceRole", active=False),
        node("Enchant", [rect(pos=(0, 110), size=(150, 150)), image("#ffffffff", aspect=True)], id="onceEnchant", active=False),
        node("Times", [rect(pos=(0, -40), size=(300, 40)), label(26, SOFT)], id="onceTimes", active=False),
        ad, free,
        node("Refresh", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 40), size=(480, 50)), label(26, GOLD, bold=True)], id="onceRefresh", active=False),
    ])
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "_freeButton": ref("btnOnceFree", "UIAnimButton"), "_adButton": ref("btnOnceAd", "AdButton"),
              "adAnimButton": ref("btnOnceAd", "UIAnimButton"), "btnText": ref("btnOnceAd_label", "Label"), "btnFreeText": ref("btnOnceFree_label", "Label"),
              "rewardCell": ref("onceCell", "FormBagRowCellView"), "roleIcon": ref("onceRole", "Image"), "enchantIcon": ref("onceEnchant", "Image"),
              "titleAdTimes": ref("onceTimes", "Label"), "titleAdTimeRefresh": ref("onceRefresh", "Label"),
              "AdBg": [ref("onceBg" + k, "RentChoice") for k, _ in keys],
              "i18NTexts": [{"Text": ref("onceTitle", "Label"), "StringId": 24443}]}
    write(form_root("FormADIncreaseResOnce", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def exchange_cell(i):
    id = "exCell%d" % i
    fields = {"_imgItemIcon": ref(id + "_icon", "Image"), "_imgBackgroundBg": ref(id + "_bg", "Image"), "_mainBtn": ref(id + "_bg", "UIAnimButton"),
              "_btnDecrease": ref(id + "_minus", "UIAnimButton"), "_btnIncrease": ref(id + "_plus", "UIAnimButton"), "_txtCount": ref(id + "_count", "Label"),
              "_txtName": ref(id + "_name", "Label"), "_highlightEffect": ref(id + "_glow")}
    minus = button(id + "_minus", BLUE, (52, 52), (-62, 8), id + "_minus_label", amin=(0.5, 0), pivot=(0.5, 0))
    plus = button(id + "_plus", BLUE, (52, 52), (62, 8), id + "_plus_label", amin=(0.5, 0), pivot=(0.5, 0))
    minus["children"][-1]["components"][1]["fields"]["m_Text"] = "-"
    plus["children"][-1]["components"][1]["fields"]["m_Text"] = "+"
    return node("Cell", [rect((0, 0.5), pivot=(0, 0.5), pos=(10 + i * 200, 0), size=(190, 250)), image("#2b3d63ff", "panel.png", sliced=True),
                         {"type": "CellViewExchangeItem", "fields": fields}], [
        node("Glow", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(150, 150)), image("#ffd86b88", "halo.png")], id=id + "_glow", active=False),
        node("Frame", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -12), size=(112, 112)), image("#34476eff", "panel.png", sliced=True, raycast=True),
                       {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Icon", [rect(size=(96, 96)), image("#ffffffff", aspect=True)], id=id + "_icon")], id=id + "_bg"),
        node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -128), size=(-8, 34)), label(20, TEXT, bold=True)], id=id + "_name"),
        minus, plus,
        node("Count", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 8), size=(64, 52)), label(30, TEXT, bold=True)], id=id + "_count"),
    ], id=id)


def form_select_exchange():
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 260)), {"type": "FormSelectExchangeCellView",
                                                                            "fields": {"m_CellIdentifier": "row", "rowCellViews": [ref("exCell%d" % i, "CellViewExchangeItem") for i in range(3)]}}],
               [exchange_cell(i) for i in range(3)], id="exRow")
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -10), size=(-40, -420)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("exContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 10}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="exContent")], id="exList")
    use = button("btnUse", GREEN, (300, 90), (0, 36), "btnUse_label", amin=(0.5, 0), pivot=(0.5, 0))
    panel = node("Panel", [rect(size=(660, 1000)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(32, GOLD, bold=True)], id="exTitle")]),
        close_button(),
        node("Box", [rect((0.5, 1), pivot=(0.5, 1), pos=(-80, -104), size=(90, 90)), image("#ffffffff", aspect=True)], id="exBoxIcon"),
        node("Count", [rect((0.5, 1), pivot=(0, 1), pos=(-20, -124), size=(220, 50)), label(32, TEXT, "MiddleLeft", bold=True)], id="exBoxCount"),
        lst, use,
    ])
    fields = {"_imgPackageIcon": ref("exBoxIcon", "Image"), "_txtPackageCount": ref("exBoxCount", "Label"), "_scroller": ref("exList", "RecyclingScroller"),
              "_cellViewPrefab": ref("exRow", "FormSelectExchangeCellView"), "_cellSize": 260, "_cellChildCount": 3,
              "_btnUse": ref("btnUse", "UIAnimButton"), "_btnClose": ref("btnClose", "UIAnimButton"),
              "i18NTexts": [{"Text": ref("exTitle", "Label"), "StringId": 24450}, {"Text": ref("btnUse_label", "Label"), "StringId": 24451}]}
    write(form_root("FormSelectExchange", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    form_ads_dialog()
    form_select_exchange()
    form_exchange()
    tb = load("FormTopBar")
    side_bar(tb)
    tb["children"] = [c for c in tb["children"] if c.get("name") not in ("AdGold", "AdDiamond", "VipEntry")] + [ad_entry(), topbar_ad_entry(), vip_entry()]
    comp = next(c for c in tb["components"] if c["type"] == "FormTopBar")
    texts = comp.setdefault("fields", {}).setdefault("i18NTexts", [])
    texts[:] = [t for t in texts if t.get("Text", {}).get("ref") != "vipEntry_label"] + [{"Text": ref("vipEntry_label", "Label"), "StringId": 23103}]
    with open(os.path.join(FORMS, "FormTopBar.template"), "w", encoding="utf-8") as f:
        json.dump(tb, f, indent=1, ensure_ascii=False)
        f.write("\n")
    form_common_gift()
    form_hero_gift()
    form_ad_resources()
    form_ad_once()
    print("gift and ad forms written")
