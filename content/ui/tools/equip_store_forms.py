#!/usr/bin/env python3
"""Writes the templates of the smithing store (FormEquipStore) and of its product preview (FormEquipStorePreview).
Run from the repository root:  python3 content/ui/tools/equip_store_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,  # noqa: E402
                          PANEL, HEADER, GOLD, TEXT, SOFT, GREY)
from mail_forms import close_button  # noqa: E402
from bag_form import bag_slot, readable_level, atlas_image  # noqa: E402
from gem_forms import DARK_GREEN, DARK_RED, DARK_BLUE  # noqa: E402

SLOT_W, SLOT_H = 190, 200
T_TITLE, T_MAKE, T_EXPEDITE, T_CANCEL, T_ASK, T_MATERIALS, T_WARN, T_FORGE, T_COLLECT, T_NEW = \
    25511, 25512, 25513, 25514, 25515, 25516, 25517, 25518, 25519, 25520
STARS = 3
T_GOLD_ONLY = 55011


def bar(id, w, h, value_id=None):
    """A read-only bar (Slider): dark track, gold fill."""
    return node("Bar", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 0), size=(w, h)), image("#0e1626ff", "panel.png", sliced=True),
                        {"type": "Slider", "fields": {"m_FillRect": ref(id + "_fill", "RectTransform"), "m_MinValue": 0, "m_MaxValue": 1, "m_Value": 0,
                                                      "m_Interactable": False}}], [
        node("FillArea", [stretch(3)], [node("Fill", [rect((0, 0), (0, 1), size=(0, 0)), image(GOLD, "panel.png", sliced=True)], id=id + "_fill")]),
    ], id=id)


# Every small text of these screens stays at least 12 pixels in a 720-pixel-high window (22 units at the canvas's
# 0.5625) and fits its box: it shrinks from a larger size or takes more lines instead.
def product_slot(id, x, making=False):
    stars = [node("Star%d" % k, [rect((1, 1), pivot=(1, 1), pos=(-8 - 22 * k, -8), size=(20, 20)), image(GOLD, "star_small.png")],
                  id="%s_star%d" % (id, k), active=False) for k in range(STARS)]
    fields = {"LvText": ref(id + "_lv", "Label"), "DescripText": ref(id + "_name", "Label"), "Icon": ref(id + "_icon", "Image"),
              "StarObjs": [ref("%s_star%d" % (id, k)) for k in range(STARS)], "button": ref(id, "UIAnimButton")}
    children = [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -30), size=(84, 84)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Level", [rect((0, 1), pivot=(0, 1), pos=(10, -6), size=(80, 26)), label(22, TEXT, "MiddleLeft", bold=True, fit=True)], id=id + "_lv"),
        node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -116), size=(-10, 28)), label(22, TEXT, bold=True, fit=True)], id=id + "_name"),
    ] + stars
    if making:
        # Smaller icon and name higher up: the countdown and the bar sit below them.
        children[0]["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(0, -26), size=(60, 60))
        children[2]["components"][0] = rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -88), size=(-10, 28))
        fields.update({"Countdown": ref(id + "_cd", "Label"), "Progress": ref(id + "_bar", "Slider"), "FinishedMark": ref(id + "_done"),
                       "expediteBtn": ref(id + "_exp", "UIAnimButton")})
        b = bar(id + "_bar", SLOT_W - 24, 14)
        b["components"][0] = rect((0.5, 0), pivot=(0.5, 0), pos=(0, 48), size=(SLOT_W - 24, 12))
        exp = button(id + "_exp", DARK_BLUE, (SLOT_W - 24, 38), (0, 6), id + "_exp_label", amin=(0.5, 0), pivot=(0.5, 0))
        exp["children"][-1]["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
        children += [
            node("Countdown", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 62), size=(-10, 26)), label(22, GOLD, bold=True, fit=True)], id=id + "_cd"),
            b, exp,
            node("Done", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 6), size=(SLOT_W - 24, 38)), image(DARK_GREEN, "button.png", sliced=True)], [
                node("Label", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_done_label"),
            ], id=id + "_done", active=False),
        ]
        comp = {"type": "EquipStoreProductMakingSlot", "fields": fields}
    else:
        fields.update({"EnoughWarning": ref(id + "_warn"), "lackResTxt": ref(id + "_warn_txt", "Label")})
        children.append(node("Warn", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 8), size=(-10, 44)), image("#3a1f2bff", "panel.png", sliced=True)], [
            node("Text", [stretch(2), label(22, "#ff8080ff", fit=True)], id=id + "_warn_txt"),
        ], id=id + "_warn", active=False))
        comp = {"type": "FormEquipStoreProductSlot", "fields": fields}
    return node("Slot%d" % x, [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=((x - 1) * (SLOT_W + 14), 0), size=(SLOT_W, SLOT_H)),
                               image("#2b3d63ff", "panel.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}, comp],
                children, id=id)


def slot_row(id, making, texts):
    slots = [product_slot("%s%d" % (id, k), k, making) for k in range(3)]
    if making:
        for k in range(3):
            texts += [("%s%d_exp_label" % (id, k), T_EXPEDITE), ("%s%d_done_label" % (id, k), T_COLLECT)]
    return node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, SLOT_H + 16)),
                        {"type": "FormEquipStoreProductCellView", "fields": {"m_CellIdentifier": id, "rowCellViews": [
                            ref("%s%d" % (id, k), "EquipStoreProductMakingSlot" if making else "FormEquipStoreProductSlot") for k in range(3)]}}],
                slots, id=id + "_row")


def nav_button(id, x, text):
    b = button(id, DARK_BLUE, (72, 64), (x, -110), id + "_label", amin=(0.5, 1), pivot=(0.5, 1))
    b["children"][-1]["components"][1]["fields"]["m_Text"] = text
    return b


# The weapon upgrade's string and the player level from which the store leads to it.
T_UPGRADE, SHOW_UPGRADE_LEVEL = 25550, 2


def form_equip_store():
    texts = [("title", T_TITLE), ("forgeTitle", T_FORGE), ("newTitle", T_NEW), ("expAsk", T_ASK), ("expConfirm_label", T_EXPEDITE),
             ("expCancel_label", T_CANCEL)]
    nxt = nav_button("btnNext", 250, ">")
    nxt["children"] += [node("Open", [rect(size=(0, 0))], id="unlockNext"),
                        node("Locked", [rect((1, 0), pivot=(1, 0), pos=(-2, 2), size=(22, 22)), image(GREY, "icon_close.png", aspect=True)], id="lockNext"),
                        node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-6, -6), size=(26, 26)), image("#ffffffff", "reddot.png")], id="nextDot", active=False)]
    star_bar = bar("stars", 520, 22)
    star_bar["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(0, -196), size=(520, 22))
    # One star mark per star at its share of the bar; its progress text below (stars 2 and 3).
    marks = [node("Star%d" % k, [rect((0.5, 1), pivot=(0.5, 0.5), pos=(-260 + 260 * k, -207), size=(40, 40)), image(GOLD, "star_small.png")])
             for k in range(STARS)]
    star_txt = [node("StarTxt%d" % k, [rect((0.5, 1), pivot=(0.5, 1), pos=(-260 + 260 * (k + 1), -232), size=(120, 28)), label(22, SOFT, bold=True, fit=True)],
                     id="starTxt%d" % k) for k in range(STARS - 1)]
    templates = node("NewTemplates", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -270), size=(-40, 180))], [
        node("Title", [rect((0, 1), pivot=(0, 1), pos=(20, 0), size=(300, 32)), label(22, GOLD, "MiddleLeft", bold=True)], id="newTitle"),
        node("Row", [rect((0, 0), (1, 1), pos=(0, -16), size=(0, -32)), {"type": "FormBagCellView", "fields": {
            "rowCellViews": [ref("tp%d" % k, "FormBagRowCellView") for k in range(3)]}}],
            [readable_level(bag_slot("tp%d" % k, k)) for k in range(3)], id="tplRow"),
        node("Plus0", [rect((0, 0.5), pivot=(0.5, 0.5), pos=(12 + 136 + 7, -16), size=(14, 14)), image(GOLD, "dot.png")], id="plus0"),
        node("Plus1", [rect((0, 0.5), pivot=(0.5, 0.5), pos=(12 + 2 * 136 + 14 + 7, -16), size=(14, 14)), image(GOLD, "dot.png")], id="plus1"),
    ], id="newTemplates")
    forge = node("Forge", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -462), size=(-40, SLOT_H + 50))], [
        node("Title", [rect((0, 1), pivot=(0, 1), pos=(20, 0), size=(300, 32)), label(22, GOLD, "MiddleLeft", bold=True)], id="forgeTitle"),
        node("Holder", [rect((0, 0), (1, 1), pos=(0, -18), size=(0, -36))], [slot_row("mk", True, texts)]),
    ])
    # The making row fills its holder; each slot centres in it.
    forge["children"][1]["children"][0]["components"][0] = stretch()
    product_row = slot_row("pd", False, texts)
    lst = node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -730), size=(-30, -750)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [product_row], id="listContent"),
    ], id="list")
    exp_slot = product_slot("ex", 1, True)
    exp_slot["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(0, -80), size=(SLOT_W, SLOT_H))
    expedite = node("Expedite", [stretch(), image("#0a0f1acc", raycast=True)], [
        node("Box", [rect(size=(520, 520)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
            node("Ask", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -20), size=(-40, 56)), label(24, TEXT, bold=True)], id="expAsk"),
            exp_slot,
            node("Cost", [rect((0.5, 0), pivot=(0.5, 0), pos=(20, 120), size=(240, 44)), label(28, TEXT, "MiddleLeft", bold=True)], id="expCost"),
            node("Diamond", [rect((0.5, 0), pivot=(0.5, 0), pos=(-130, 120), size=(44, 44)), atlas_image("item_diamond")], id="expIcon"),
            button("expConfirm", DARK_GREEN, (200, 72), (-110, 28), "expConfirm_label"),
            button("expCancel", DARK_RED, (200, 72), (110, 28), "expCancel_label"),
        ]),
    ], id="expedite")
    exp_fields = next(c for c in exp_slot["components"] if c["type"] == "EquipStoreProductMakingSlot")["fields"]
    exp_fields["ShowExpediteBtn"] = False
    next(c for c in exp_slot["children"] if c.get("id") == "ex_exp")["active"] = False
    # To the weapon upgrade, at the header's left (shown from the level the form is given).
    upgrade = button("btnUpgrade", DARK_BLUE, (170, 60), (30, -26), "btnUpgrade_label", amin=(0, 1), pivot=(0, 1))
    upgrade["children"][-1]["components"][1]["fields"]["m_FontSize"] = 22
    texts.append(("btnUpgrade_label", T_UPGRADE))
    panel = node("Panel", [rect((0, 0), (1, 1), size=(-40, -110)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -14), size=(-32, 84)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        nav_button("btnPre", -250, "<"),
        node("PreLv", [rect((0.5, 1), pivot=(0.5, 1), pos=(-160, -124), size=(110, 36)), label(22, SOFT)], id="preLv"),
        node("Level", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -112), size=(200, 60)), label(36, TEXT, bold=True)], id="levelTxt"),
        node("NextLv", [rect((0.5, 1), pivot=(0.5, 1), pos=(160, -124), size=(110, 36)), label(22, SOFT)], id="nextLv"),
        nxt, star_bar] + marks + star_txt + [templates, forge, lst, upgrade, expedite])
    fields = {"_btnPre": ref("btnPre", "UIAnimButton"), "_btnNext": ref("btnNext", "UIAnimButton"), "btnAniClose": ref("btnClose", "UIAnimButton"),
              "_productScroller": ref("list", "RecyclingScroller"), "_makingProducts": ref("mk_row", "FormEquipStoreProductCellView"),
              "_productItem": ref("pd_row", "FormEquipStoreProductCellView"), "_productItemHeight": SLOT_H + 16, "_levelTxt": ref("levelTxt", "Label"),
              "_startSlider": ref("stars", "Slider"), "unlockNext": ref("unlockNext"), "lockNext": ref("lockNext"), "redDot": ref("nextDot"),
              "preLevelTxt": ref("preLv", "Label"), "nextLevelTxt": ref("nextLv", "Label"),
              "starProgressTxt": [ref("starTxt%d" % k, "Label") for k in range(STARS - 1)], "newTemplates": [ref("plus0"), ref("plus1")],
              "newTemplateContainer": ref("newTemplates"), "templateCellView": ref("tplRow", "FormBagCellView"), "ExpEditeView": ref("expedite"),
              "ExpEditeConfirm": ref("expConfirm", "UIAnimButton"), "ExpEditeCancel": ref("expCancel", "UIAnimButton"),
              "ExpediteResTxt": ref("expCost", "Label"), "ExpediteSlot": ref("ex", "EquipStoreProductMakingSlot"),
              "_upgradeBtn": ref("btnUpgrade", "UIAnimButton"), "ShowUpgradeMinLevel": SHOW_UPGRADE_LEVEL,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in texts]}
    back = node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True), {"type": "OnButtonPressed"}])
    write(form_root("FormEquipStore", fields, [back, panel]))


def material_slot(id, x):
    return node("Mat%d" % x, [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(-120 + 240 * x, 0), size=(228, 84)), image("#2b3d63ff", "panel.png", sliced=True),
                              {"type": "FormEquipStorePreviewSlot", "fields": {"ItemName": ref(id + "_n", "Label"), "Cost": ref(id + "_c", "Label"),
                                                                               "Icon": ref(id + "_i", "Image")}}], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 0), size=(64, 64)), image("#ffffffff", aspect=True)], id=id + "_i"),
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(80, -6), size=(-86, 34)), label(22, TEXT, "MiddleLeft", bold=True, fit=True)], id=id + "_n"),
        node("Cost", [rect((0, 0), (1, 0), pivot=(0, 0), pos=(80, 6), size=(-86, 34)), label(22, TEXT, "MiddleLeft", bold=True)], id=id + "_c"),
    ], id=id)


def form_equip_store_preview():
    texts = [("pvMatTitle", T_MATERIALS), ("pvWarn", T_WARN), ("make_label", T_MAKE), ("pvNoMat", T_GOLD_ONLY)]
    slot = product_slot("pvSlot", 1)
    slot["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(-150, -100), size=(SLOT_W, SLOT_H))
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 96)), {"type": "FormEquipStorePreviewCell", "fields": {
        "m_CellIdentifier": "mat", "rowCellViews": [ref("m%d" % k, "FormEquipStorePreviewSlot") for k in range(2)]}}],
        [material_slot("m%d" % k, k) for k in range(2)], id="matRow")
    lst = node("List", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -420), size=(500, 200)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("matContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="matContent"),
    ], id="matList")
    box = node("Box", [rect(size=(560, 860)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        close_button(),
        slot,
        node("Title", [rect((0.5, 1), pivot=(0, 1), pos=(-40, -110), size=(300, 44)), label(28, GOLD, "MiddleLeft", bold=True)], id="pvTitle"),
        node("Lv", [rect((0.5, 1), pivot=(0, 1), pos=(-40, -158), size=(300, 34)), label(24, TEXT, "MiddleLeft", bold=True)], id="pvLv"),
        node("Info", [rect((0.5, 1), pivot=(0, 1), pos=(-40, -198), size=(300, 100)), label(22, SOFT, "UpperLeft", fit=True)], id="pvInfo"),
        node("MatTitle", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -376), size=(-60, 34)), label(22, GOLD, "MiddleLeft", bold=True)], id="pvMatTitle"),
        lst,
        # A product that costs gold alone says so where the materials would be listed.
        node("NoMat", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -430), size=(-60, 60)), label(22, SOFT)], id="pvNoMat", active=False),
        node("Coin", [rect((0.5, 0), pivot=(0.5, 0), pos=(-70, 190), size=(48, 48)), atlas_image("item_gold")], id="pvCoinIcon"),
        node("CoinTxt", [rect((0.5, 0), pivot=(0, 0), pos=(-40, 190), size=(200, 48)), label(28, TEXT, "MiddleLeft", bold=True)], id="pvCoin"),
        node("Warn", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 130), size=(-60, 50)), image("#3a1f2bff", "panel.png", sliced=True)], [
            node("Text", [stretch(4), label(22, "#ff8080ff", fit=True)], id="pvWarn"),
        ], id="pvWarnBox", active=False),
        button("_btnNake", DARK_GREEN, (240, 80), (0, 30), "make_label"),
    ])
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "_scroller": ref("matList", "RecyclingScroller"), "_cellview": ref("matRow", "FormEquipStorePreviewCell"),
              "_cellviewHeightt": 96, "_txtLv": ref("pvLv", "Label"), "_btnNake": ref("_btnNake", "UIAnimButton"), "_txtInfo": ref("pvInfo", "Label"),
              "_txtTitle": ref("pvTitle", "Label"), "_txtCoin": ref("pvCoin", "Label"), "warning": ref("pvWarnBox"), "_slot": ref("pvSlot", "FormEquipStoreProductSlot"),
              "noMaterials": ref("pvNoMat"), "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in texts]}
    back = node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True), {"type": "OnButtonPressed"}])
    write(form_root("FormEquipStorePreview", fields, [back, box]))


if __name__ == "__main__":
    form_equip_store()
    form_equip_store_preview()
    print("smithing forms written")
