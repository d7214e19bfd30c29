#!/usr/bin/env python3
"""Writes the templates of the equipment screens: the hero's equipment (FormRoleInfo), the detail popup (FormEquipment
and its worn-slot registration FormEquipment_Equipped), the compare and split popups, the weapon upgrade, the
weapon statue, the enchantment list and the enchantment preview; and draws their sprites. The hub's entries are
in bag_form.py's HUB list. Run from the repository root:  python3 content/ui/tools/equip_forms.py
"""
import copy, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,  # noqa: E402
                          PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)
from mail_forms import close_button, RED  # noqa: E402
from bag_form import bag_slot, readable_level, tab, ATLAS, atlas_image  # noqa: E402
from equip_store_forms import bar  # noqa: E402
from draw_sprites import Canvas, rrect, circle, poly, seg, rgb, WHITE, ROOT  # noqa: E402

SLOT, ROW_H = 136, 156
DARK_GREEN, DARK_RED, DARK_BLUE = "#2d7a43ff", "#a83a3aff", "#2d5faeff"
BACK = "#0a0f1ab3"
QUALITY = ["#8d9bb5ff", "#3fa45bff", "#3d7bd9ff", "#9b4fd9ff", "#f08a24ff"]

# Texts of these screens.
T_EQUIP_TITLE, T_ALL, T_WEAPON, T_HELMET, T_CLOTHES = 25530, 25531, 25532, 25533, 25534
T_POWER, T_HP, T_ATK, T_ENCHANTS, T_UPGRADE, T_STATUE = 25535, 25536, 25537, 25538, 25539, 25540
T_WEAR, T_TAKE_OFF, T_COMPARE, T_SPLIT, T_WORN, T_CHOSEN, T_SPLIT_ASK = 25541, 25542, 25543, 25544, 25547, 25548, 25549
T_UPGRADE_TITLE, T_CONFIRM, T_CANCEL, T_UPGRADE_ASK, T_UPGRADE_WARN, T_NOW, T_AFTER = 25550, 25551, 25552, 25553, 25554, 25577, 25578
T_STATUE_TITLE, T_QUALITY, T_LEVEL = 25555, 25557, 25558
T_LIST_TITLE, T_SORT, T_ACTIVE, T_PASSIVE, T_UNOWNED = 25560, 25561, 25562, 25563, 25564
T_BY_QUALITY, T_BY_LEVEL, T_BY_WEAPON, T_BY_ELEMENT = 25565, 25566, 25567, 25568
T_E_EQUIP, T_E_OFF, T_E_INFO, T_REPLACE_HINT, T_COLLECTED, T_STANDBY, T_SKILLS = 25569, 25570, 25571, 25572, 25573, 25575, 25576
T_LOCKED_SLOT = 25579
QUALITY_TEXTS = [30039, 30040, 30041, 30042, 30089]
T_REMAKE, T_REMAKE_NOTE, T_COLLECT_STORE = 25580, 25581, 25519


def texts_of(pairs):
    return [{"Text": ref(t, "Label"), "StringId": s} for t, s in pairs]


def header(title_id, texts, id="title"):
    texts.append((id, title_id))
    return node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -14), size=(-32, 84)), image(HEADER, "ribbon.png", sliced=True)], [
        node("Title", [stretch(), label(34, GOLD, bold=True)], id=id),
    ])


def small_button(id, color, size, pos, text_id, texts, amin=(0.5, 0.5), pivot=(0.5, 0.5), font=24):
    b = button(id, color, size, pos, id + "_label", amin=amin, pivot=pivot)
    b["children"][-1]["components"][1]["fields"]["m_FontSize"] = font
    texts.append((id + "_label", text_id))
    return b


def slot_at(id, amin, pos, size=SLOT, selected=False):
    """A full item slot placed by its centre; with a selected mark when the screen picks items."""
    s = readable_level(bag_slot(id, 0))
    s["components"][0] = rect(amin, pivot=(0.5, 0.5), pos=pos, size=(size, size))
    if size < SLOT:
        # A smaller slot keeps its level and count inside its frame.
        frame = s["children"][0]
        for child in frame["children"]:
            if child["name"] == "Level":
                child["components"][0] = rect((0, 0), pivot=(0, 0), pos=(6, 4), size=(size * 0.5, 26))
                child["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
            elif child["name"] == "Count":
                child["components"][0] = rect((1, 0), pivot=(1, 0), pos=(-6, 4), size=(size * 0.5, 26))
                child["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
            elif child["name"] == "Icon":
                child["components"][0] = rect(pos=(0, size * 0.08), size=(size * 0.58, size * 0.58))
    if selected:
        add_selected(s, id)
    return s


def add_selected(slot, id):
    mark = node("Selected", [stretch(-4), image(GOLD, "frame_pick.png", sliced=True)], [
        node("Check", [rect((1, 0), pivot=(1, 0), pos=(-4, 4), size=(36, 36)), image(GOLD, "check.png", aspect=True)]),
    ], id=id + "_sel")
    # The slot shows the mark by its scale.
    mark["scale"] = [0, 0, 0]
    slot["children"].append(mark)
    next(c for c in slot["components"] if c["type"] == "FormBagRowCellView")["fields"]["_selectedPart"] = ref(id + "_sel")


def grid_row(ident, per_row, selected=False, slot=SLOT, spread=False):
    """A row of slots from the left edge; spread, each slot centred in its share of the row's width."""
    slots = []
    gap = 14
    for k in range(per_row):
        s = readable_level(bag_slot("%s%d" % (ident, k), k))
        if spread:
            at = (k + 0.5) / per_row
            s["components"][0] = rect((at, 0.5), pivot=(0.5, 0.5), pos=(0, 0), size=(slot, slot))
        else:
            s["components"][0] = rect((0, 0.5), pivot=(0, 0.5), pos=(12 + k * (slot + gap), 0), size=(slot, slot))
        if selected:
            add_selected(s, "%s%d" % (ident, k))
        slots.append(s)
    return node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, slot + 20)), {"type": "FormBagCellView", "fields": {
        "m_CellIdentifier": ident + "Row", "rowCellViews": [ref("%s%d" % (ident, k), "FormBagRowCellView") for k in range(per_row)]}}],
        slots, id=ident + "_row")


def scroller(id, row, pos, size, amin=(0, 0), amax=(1, 1), pivot=(0.5, 1)):
    return node("List", [rect(amin, amax, pivot=pivot, pos=pos, size=size), {"type": "RectMask"}, image("#00000001", raycast=True),
                         {"type": "ScrollRect", "fields": {"m_Content": ref(id + "_content", "RectTransform"), "m_Horizontal": False}},
                         {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row] if row else [], id=id + "_content"),
    ], id=id)


def filter_tabs(group_id, labels, y, texts, width=150, font=22):
    tabs = []
    n = len(labels)
    for i, text_id in enumerate(labels):
        t = tab(i, (i - (n - 1) / 2) * (width + 8))
        t["id"] = "%s%d" % (group_id, i)
        for c in t["children"]:
            c["id"] = c["id"].replace("tab%d" % i, "%s%d" % (group_id, i))
        t["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=((i - (n - 1) / 2) * (width + 8), y), size=(width, 56))
        f = t["components"][2]["fields"]
        f["m_Group"] = ref(group_id, "UIToggleGroup")
        f["m_ChangeImage"] = ref("%s%d_on" % (group_id, i), "Image")
        f["m_TargetGraphic"] = ref("%s%d_bg" % (group_id, i), "Image")
        t["children"][2]["components"][1]["fields"]["m_FontSize"] = font
        texts.append(("%s%d_label" % (group_id, i), text_id))
        tabs.append(t)
    return node("Filters", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}], tabs, id=group_id)


def stat_line(id, name_id, pos, texts, width=200):
    texts.append((id + "_name", name_id))
    return node("Stat", [rect((0, 1), pivot=(0, 1), pos=pos, size=(width, 64)), image("#16213bff", "panel.png", sliced=True)], [
        node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -2), size=(-12, 28)), label(22, SOFT, bold=True, fit=True)], id=id + "_name"),
        node("Value", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 2), size=(-12, 34)), label(26, TEXT, bold=True)], id=id),
    ])


# ---- enchantment card ----

CARD_W, CARD_H = 150, 196


def enchant_card(id, selector=True, texts=None, display=False):
    fields = {"_title": ref(id + "_title", "Label"), "_level": ref(id + "_level", "Label"), "_icon": ref(id + "_icon", "Image"),
              "_quanlityIcon": ref(id, "Image"), "_activeSkill": ref(id + "_act"), "_passiveSkill": ref(id + "_pas"),
              "_skillMatch": ref(id + "_unfit"), "elementIcon": ref(id + "_element", "Image"), "_redPoint": ref(id + "_dot"),
              "levelSlider": ref(id + "_bar", "Slider"), "levelProgressTxt": ref(id + "_barTxt", "Label"), "_btn": ref(id, "UIAnimButton"),
              "_qualityBg": [{"asset": ATLAS + "enchant_card_%s%d.png" % (k, q)} for k in ("a", "p") for q in range(1, 5)]}
    b = bar(id + "_bar", CARD_W - 20, 18)
    b["components"][0] = rect((0.5, 0), pivot=(0.5, 0), pos=(0, 8), size=(CARD_W - 20, 20))
    children = [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -30), size=(84, 84)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Level", [rect((0, 1), pivot=(0, 1), pos=(8, -4), size=(70, 26)), label(19, TEXT, "MiddleLeft", bold=True)], id=id + "_level"),
        node("Active", [rect((1, 1), pivot=(1, 1), pos=(-6, -6), size=(24, 24)), image("#ffffffff", aspect=True)], id=id + "_act"),
        node("Passive", [rect((1, 1), pivot=(1, 1), pos=(-6, -6), size=(24, 24)), image(SOFT, "dot.png", aspect=True)], id=id + "_pas"),
        node("Element", [rect((1, 1), pivot=(1, 1), pos=(-6, -34), size=(26, 26)), image("#ffffffff", aspect=True)], id=id + "_element"),
        node("Name", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 30), size=(-8, 44)), label(19, TEXT, bold=True)], id=id + "_title"),
        b,
        node("BarText", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 6), size=(CARD_W - 20, 24)), label(16, TEXT, bold=True)], id=id + "_barTxt"),
        node("Unfit", [rect((0, 1), pivot=(0, 1), pos=(8, -34), size=(26, 26)), image("#ff7070ff", "icon_close.png", aspect=True)], id=id + "_unfit",
             active=False),
        node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-4, -4), size=(26, 26)), image("#ffffffff", "reddot.png")], id=id + "_dot", active=False),
    ]
    fields["_activeSkill"] = ref(id + "_act")
    # The active mark is the atlas's active diamond; the card frame carries the quality colour.
    children[2]["components"][1]["fields"]["m_Sprite"] = {"asset": ATLAS + "enchant_a1.png"}
    if selector:
        t = texts if texts is not None else []
        local = []
        sel_fields = {"_addButton": ref(id + "_add", "UIAnimButton"), "_delButton": ref(id + "_del", "UIAnimButton"),
                      "_infoButton": ref(id + "_info", "UIAnimButton"), "_detail": ref(id, "EnchantDetail"), "i18NTexts": []}
        sel = node("Selector", [stretch(), image("#0a0f1add", "panel.png", sliced=True, raycast=True), {"type": "EnchantSelector", "fields": sel_fields}], [
            small_button(id + "_add", DARK_GREEN, (124, 46), (0, 40), T_E_EQUIP, local, font=21),
            small_button(id + "_del", DARK_RED, (124, 46), (0, 40), T_E_OFF, local, font=21),
            small_button(id + "_info", DARK_BLUE, (124, 46), (0, -18), T_E_INFO, local, font=21),
        ], id=id + "_sel", active=False)
        sel_fields["i18NTexts"] = texts_of(local)
        children.append(sel)
        fields["_selector"] = ref(id + "_sel", "RectTransform")
    comps = [rect(size=(CARD_W, CARD_H)), image("#ffffffff", raycast=True)]
    comps[1]["fields"]["m_Sprite"] = {"asset": ATLAS + "enchant_card_a1.png"}
    comps[1]["fields"]["m_Type"] = "Sliced"
    if not display:
        comps += [{"type": "Button"}, {"type": "UIAnimButton"}]
    comps.append({"type": "EnchantDetail", "fields": fields})
    if display:
        del fields["_btn"]
    return node("Enchant", comps, children, id=id)


# ---- the hero's equipment ----

def portrait():
    """The live picture of the dressed leader, left of the worn slots: the form draws the hero camera's texture into it,
    as tall as the frame and as wide as the texture's shape asks. A drag on it turns and tilts the hero camera's
    orbit (the touch pad writes the look axes)."""
    frame = node("PortraitFrame", [rect((0, 1), pivot=(0, 1), pos=(30, -112), size=(140, 186)), image("#0e1526ff", "panel.png", sliced=True)], [
        node("Portrait", [rect(size=(132, 178)), {"type": "RawImage", "fields": {"m_Color": "#ffffffff", "m_RaycastTarget": True}},
                                 {"type": "TamselTouchPad"}], id="heroPortrait")])
    return frame


def form_role_info():
    texts = []
    per_row = 4
    # Right of the hero's picture.
    worn = [("weapon", T_WEAPON, -70), ("cap", T_HELMET, 80), ("clothes", T_CLOTHES, 230)]
    slots = []
    for key, text_id, x in worn:
        slots.append(slot_at("w_" + key, (0.5, 1), (x, -196)))
        slots.append(node("SlotName", [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -268), size=(150, 30)), label(22, SOFT, bold=True, fit=True)], id="w_%s_name" % key))
        texts.append(("w_%s_name" % key, text_id))
    stats = [
        node("Level", [rect((0, 1), pivot=(0, 1), pos=(30, -312), size=(110, 64)), image("#16213bff", "panel.png", sliced=True)], [
            node("Value", [stretch(), label(28, GOLD, bold=True)], id="lvTxt")]),
        stat_line("powerTxt", T_POWER, (150, -312), texts, 170),
        stat_line("hpTxt", T_HP, (330, -312), texts, 160),
        stat_line("atkTxt", T_ATK, (500, -312), texts, 150),
    ]
    strip_cards = []
    strips = []
    for g, (gid, y) in enumerate((("act", -420), ("pas", -420))):
        cards = []
        for k in range(4 if g == 0 else 3):
            c = enchant_card("%s%d" % (gid, k), selector=False, display=True)
            c["components"][0] = rect((0, 0.5), pivot=(0, 0.5), pos=(k * 60, 0), size=(CARD_W, CARD_H))
            c["scale"] = [0.36, 0.36, 1]
            cards.append(c)
        x = 30 if g == 0 else 282
        # With nothing equipped in the group the strip names it ("Active", "Passive") instead of standing empty.
        caption = node("Empty", [stretch(), label(22, SOFT, bold=True, fit=True)], id=gid + "Empty")
        texts.append((gid + "Empty", T_ACTIVE if g == 0 else T_PASSIVE))
        strips.append(node("Strip", [rect((0, 1), pivot=(0, 1), pos=(x, y), size=(240 if g == 0 else 200, 76)), image("#16213bff", "panel.png", sliced=True),
                                     {"type": "EnchantObserverView", "fields": {"_enchants": [ref("%s%d" % (gid, k), "EnchantDetail") for k in range(len(cards))],
                                                                                "_emptyCaption": ref(gid + "Empty")}}],
                           [caption, node("Cards", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 0), size=(0, 0))], cards)], id=gid + "Strip"))
    entry = small_button("btnEnchant", TEAL, (126, 60), (-30, -428), T_ENCHANTS, texts, amin=(1, 1), pivot=(1, 1), font=22)
    # "Verzauberungen" or "エンチャント" shrink to the button (or take two lines at the readable floor) instead of being cut.
    entry["children"][-1]["components"][1]["fields"]["m_FitToBox"] = True
    strips.append(node("EnchantEntry", [rect((0, 0), (1, 1), size=(0, 0))], [entry], id="enchantEntry"))
    tools = [small_button("btnUpgrade", BLUE, (200, 60), (-110, 24), T_UPGRADE, texts, amin=(0.5, 0), pivot=(0.5, 0)),
             small_button("btnStatue", TEAL, (200, 60), (110, 24), T_STATUE, texts, amin=(0.5, 0), pivot=(0.5, 0))]
    filters = filter_tabs("fl", [T_ALL, T_WEAPON, T_HELMET, T_CLOTHES], -516, texts)
    lst = scroller("grid", grid_row("g", per_row, spread=True), (0, -584), (-24, -680))
    panel = node("Panel", [rect((0, 0), (1, 1), size=(-40, -100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_EQUIP_TITLE, texts), close_button(), portrait()] + slots + stats + strips + [filters, lst] + tools, id="panel")
    fields = {"_equopmentScroller": ref("grid", "RecyclingScroller"), "_bagItem": ref("g_row", "FormBagCellView"), "_slotNumPerRow": per_row,
              "_cellHeight": SLOT + 20, "_clothes": ref("w_clothes", "FormBagRowCellView"), "_cap": ref("w_cap", "FormBagRowCellView"),
              "_weapon": ref("w_weapon", "FormBagRowCellView"), "_levelTxt": ref("lvTxt", "Label"), "_fightPower": ref("powerTxt", "Label"),
              "_hpTxt": ref("hpTxt", "Label"), "_atkTxt": ref("atkTxt", "Label"), "btnAniClose": ref("btnClose", "UIAnimButton"),
              "_toggleAll": ref("fl0", "UIToggle"), "_toggleWeapon": ref("fl1", "UIToggle"), "_toggleelmet": ref("fl2", "UIToggle"),
              "_toggleClothes": ref("fl3", "UIToggle"), "_activeEnchants": ref("actStrip", "EnchantObserverView"),
              "_passiveEnchants": ref("pasStrip", "EnchantObserverView"), "_enchantEntry": ref("btnEnchant", "UIAnimButton"),
              "_enchantEntryBContainer": ref("enchantEntry"), "_btnUpgrade": ref("btnUpgrade", "UIAnimButton"),
              "_btnStatue": ref("btnStatue", "UIAnimButton"), "_teamTexture": ref("heroPortrait", "RawImage"), "i18NTexts": texts_of(texts)}
    write(form_root("FormRoleInfo", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), panel]))


# ---- equipment description panel ----

def description(id, texts, height=470):
    """An EquipDescription: slot, level, quality, name, main attribute, five tier lines and three bars."""
    tiers = [node("Tier%d" % k, [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -182 - k * 30), size=(-48, 28)), label(22, TEXT, "MiddleLeft", fit=True)],
                  id="%s_tier%d" % (id, k)) for k in range(5)]
    bars = []
    for k in range(3):
        y = -344 - k * 40
        b = bar("%s_bar%d" % (id, k), 200, 18)
        b["components"][0] = rect((1, 1), pivot=(1, 1), pos=(-84, y - 6), size=(220, 18))
        bars += [node("BarTitle", [rect((0, 1), pivot=(0, 1), pos=(24, y), size=(180, 30)), label(22, SOFT, "MiddleLeft", fit=True)], id="%s_bt%d" % (id, k)),
                 b,
                 node("BarValue", [rect((1, 1), pivot=(1, 1), pos=(-20, y), size=(60, 30)), label(22, TEXT, "MiddleRight", bold=True, fit=True)], id="%s_bv%d" % (id, k))]
    slot = slot_at(id + "_slot", (0, 1), (94, -94), 130)
    fields = {"_icon": ref(id + "_slot", "FormBagRowCellView"), "_level": ref(id + "_lv", "Label"), "_mainAttribute": ref(id + "_main", "Label"),
              "_quality": ref(id + "_q", "Label"), "_name": ref(id + "_name", "Label"),
              "_numberProps": [ref("%s_tier%d" % (id, k), "Label") for k in range(5)],
              "_silders": [ref("%s_bar%d" % (id, k), "Slider") for k in range(3)], "_sildersTitle": [ref("%s_bt%d" % (id, k), "Label") for k in range(3)],
              "_sildersValue": [ref("%s_bv%d" % (id, k), "Label") for k in range(3)], "_isEquipIcon": ref(id + "_worn")}
    return node("Description", [rect((0.5, 1), pivot=(0.5, 1), size=(560, height)), image("#16213bff", "panel.png", sliced=True),
                                {"type": "EquipDescription", "fields": fields}], [
        slot,
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(172, -26), size=(-190, 40)), label(28, TEXT, "MiddleLeft", bold=True)], id=id + "_name"),
        node("Quality", [rect((0, 1), pivot=(0, 1), pos=(172, -70), size=(160, 32)), label(22, TEXT, "MiddleLeft", bold=True)], id=id + "_q"),
        node("Level", [rect((0, 1), pivot=(0, 1), pos=(340, -70), size=(120, 32)), label(22, GOLD, "MiddleLeft", bold=True)], id=id + "_lv"),
        node("Main", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(172, -110), size=(-190, 34)), label(24, GOLD, "MiddleLeft", bold=True)], id=id + "_main"),
        node("Worn", [rect((1, 1), pivot=(1, 1), pos=(-16, -16), size=(44, 44)), image(GOLD, "check.png", aspect=True)], id=id + "_worn", active=False),
    ] + tiers + bars, id=id)


def form_equipment(name):
    texts = []
    # The buttons stand above a line that says why a grey wear button cannot work now.
    wear = small_button("btnWear", GREEN, (180, 72), (-190, 58), T_WEAR, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26)
    wear["children"][-1]["components"][1]["fields"]["m_FitToBox"] = True
    wear["children"].append(node("TakeOff", [stretch(), label(26, TEXT, bold=True, fit=True)], id="takeOffLabel", active=False))
    texts.append(("takeOffLabel", T_TAKE_OFF))
    reason = node("WearReason", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 8), size=(-40, 46)), label(24, "#ff9a8aff", bold=True, fit=True)],
                  id="wearReason", active=False)
    buttons = [small_button("btnCompare", BLUE, (180, 72), (0, 58), T_COMPARE, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
               small_button("btnSplit", RED, (180, 72), (190, 58), T_SPLIT, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26)]
    for b in buttons:
        b["children"][-1]["components"][1]["fields"]["m_FitToBox"] = True
    box = node("Box", [rect(size=(620, 730)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_EQUIP_TITLE, texts), close_button(),
        node("Desc", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -112), size=(0, 0))], [description("d", texts)]),
        wear] + buttons + [reason])
    fields = {"_btnWear": ref("btnWear", "UIAnimButton"), "_btnCompare": ref("btnCompare", "UIAnimButton"), "_btnSplit": ref("btnSplit", "UIAnimButton"),
              "_btnClose": ref("btnClose", "UIAnimButton"), "_detail": ref("d", "EquipDescription"), "_wearLabel": ref("btnWear_label"),
              "_takeOffLabel": ref("takeOffLabel"), "_wearReason": ref("wearReason", "Label"), "i18NTexts": texts_of(texts)}
    root = form_root(name, fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), box])
    write(root)


def form_compare():
    texts = [("topTitle", T_WORN), ("bottomTitle", T_CHOSEN)]
    # Low enough that the close button clears the gold and diamond strip along the top of the screen.
    box = node("Box", [rect(pos=(0, -60), size=(620, 1160)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_COMPARE, texts), close_button(),
        node("TopTitle", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -104), size=(560, 36)), label(24, SOFT, "MiddleLeft", bold=True)], id="topTitle"),
        node("Top", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -142), size=(0, 0))], [description("top", texts)]),
        node("BottomTitle", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -622), size=(560, 36)), label(24, GOLD, "MiddleLeft", bold=True)], id="bottomTitle"),
        node("Bottom", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -660), size=(0, 0))], [description("bottom", texts)]),
    ])
    fields = {"_topEquip": ref("top", "EquipDescription"), "_bottomEquip": ref("bottom", "EquipDescription"), "_btnClose": ref("btnClose", "UIAnimButton"),
              "i18NTexts": texts_of(texts)}
    write(form_root("FormCompareEquip", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), box]))


def form_split():
    texts = [("splitInfo", T_SPLIT_ASK)]
    box = node("Box", [rect(size=(560, 500)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_SPLIT, texts), close_button(),
        slot_at("splitSlot", (0.5, 1), (0, -190)),
        node("Info", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -272), size=(480, 100)), label(24, TEXT)], id="splitInfo"),
        small_button("btnSplitGo", RED, (240, 76), (0, 30), T_SPLIT, texts, amin=(0.5, 0), pivot=(0.5, 0), font=28),
    ])
    fields = {"_btnClose": ref("btnClose", "UIAnimButton"), "_btnSplit": ref("btnSplitGo", "UIAnimButton"), "_info": ref("splitInfo", "Label"),
              "_icon": ref("splitSlot", "FormBagRowCellView"), "i18NTexts": texts_of(texts)}
    write(form_root("FormSplitEquip", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), box]))


def form_equip_remake():
    texts = [("remakeNote", T_REMAKE_NOTE)]
    # The remake button says what a remake takes under its word: each cost's icon and count (red while short).
    remake = small_button("btnRemake", BLUE, (240, 100), (-130, 24), T_REMAKE, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26)
    remake["children"][-1]["components"][0] = rect((0, 0.48), (1, 1), pos=(0, -2), size=(-16, -4))
    entry = node("Cost0", [rect(size=(120, 40)), {"type": "PriceBtn", "fields": {
        "_txtNum": ref("remakeCost0_num", "Label"), "_iconItem": ref("remakeCost0_icon", "Image"), "_colorEnable": "#ffffffff", "_colorDisable": "#ff6e6eff"}}], [
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(36, 36)), image("#ffffffff", aspect=True)], id="remakeCost0_icon"),
        node("Num", [rect((0, 0), (1, 1), pos=(21, 0), size=(-42, 0)), label(26, TEXT, "MiddleLeft", bold=True, fit=True)], id="remakeCost0_num"),
    ], id="remakeCost0")
    remake["children"].append(node("Cost", [rect((0, 0), (1, 0.48), pos=(0, 4), size=(-16, -4)), {"type": "HorizontalLayoutGroup", "fields": {
        "m_Spacing": 10, "m_ChildAlignment": "MiddleCenter", "m_ChildControlWidth": False, "m_ChildControlHeight": False}}], [entry], id="remakeCost"))
    box = node("Box", [rect(size=(620, 760)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_EQUIP_TITLE, texts), close_button(),
        node("Desc", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -112), size=(0, 0))], [description("rm", texts)], id="remakeBox"),
        node("Note", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 130), size=(540, 40)), label(22, SOFT)], id="remakeNote"),
        remake,
        small_button("btnGain", GREEN, (240, 100), (130, 24), T_COLLECT_STORE, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
    ])
    fields = {"_btnRemake": ref("btnRemake", "UIAnimButton"), "_btnGain": ref("btnGain", "UIAnimButton"), "remakeViews": [ref("remakeNote")],
              "_detail": ref("rm", "EquipDescription"), "_delayRefreshBox": ref("remakeBox", "RectTransform"),
              "_remakeCostRow": ref("remakeCost", "RectTransform"), "_remakeCost": ref("remakeCost0", "PriceBtn"), "i18NTexts": texts_of(texts)}
    write(form_root("FormEquipRemake", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True), {"type": "OnButtonPressed"}]), box]))


# ---- weapon upgrade ----

def form_weapon_upgrade():
    texts = [("nowTitle", T_NOW), ("afterTitle", T_AFTER)]
    lines = []
    for side, x in (("cur", 30), ("next", 345)):
        for k in range(3):
            lines.append(node("Line", [rect((0, 1), pivot=(0, 1), pos=(x, -330 - k * 32), size=(300, 30)),
                                       label(20, TEXT if side == "cur" else GOLD, "MiddleLeft")], id="%s_l%d" % (side, k)))
    qualities = []
    for q in range(5):
        t = tab(q, 0)
        for c in t["children"]:
            c["id"] = c["id"].replace("tab%d" % q, "uq%d" % q)
        t["id"] = "uq%d" % q
        t["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=((q - 2) * 110, -470), size=(100, 50))
        t["components"][1]["fields"]["m_Color"] = "#7a3cb3ff" if q == 3 else QUALITY[q]
        f = t["components"][2]["fields"]
        f.update({"m_IsOn": False, "m_ChangeImage": ref("uq%d_on" % q, "Image"), "m_TargetGraphic": ref("uq%d_bg" % q, "Image")})
        del f["m_Group"]
        # The second child is the chosen mark.
        t["children"][1] = node("On", [stretch(-4), image(GOLD, "frame_pick.png", sliced=True)], id="uq%d_on" % q, active=False)
        t["children"][2]["components"][1]["fields"]["m_Text"] = "Q%d" % (q + 1)
        t["children"][2]["components"][1]["fields"]["m_Color"] = TEXT if q == 3 else "#0a0f1aff"
        qualities.append(t)
    confirm = node("DoubleCheck", [stretch(), image("#0a0f1ae6", raycast=True)], [
        node("Box", [rect(size=(540, 380)), image(PANEL, "panel.png", sliced=True)], [
            node("Ask", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -36), size=(480, 60)), label(28, TEXT, bold=True)], id="askTxt"),
            node("Warn", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -110), size=(480, 120)), label(22, "#ff7070ff")], id="warnTxt", active=False),
            small_button("btnConfirm", GREEN, (200, 72), (-120, 30), T_CONFIRM, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
            small_button("btnCancel", RED, (200, 72), (120, 30), T_CANCEL, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
        ])], id="doubleCheck", active=False)
    texts += [("askTxt", T_UPGRADE_ASK), ("warnTxt", T_UPGRADE_WARN)]
    panel = node("Panel", [rect((0, 0), (1, 1), size=(-40, -100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_UPGRADE_TITLE, texts), close_button(),
        node("NowTitle", [rect((0, 1), pivot=(0, 1), pos=(30, -112), size=(300, 32)), label(22, SOFT, "MiddleLeft", bold=True)], id="nowTitle"),
        node("AfterTitle", [rect((0, 1), pivot=(0, 1), pos=(345, -112), size=(300, 32)), label(22, GOLD, "MiddleLeft", bold=True)], id="afterTitle"),
        slot_at("sel0", (0, 1), (110, -226)),
        node("Arrow", [rect((0.5, 1), pivot=(0.5, 1), pos=(-12, -206), size=(60, 40)), image(GOLD, "arrow.png", aspect=True)], id="upArrow"),
        slot_at("pre0", (0, 1), (425, -226)),
        node("Stars", [rect((0, 1), pivot=(0.5, 0.5), pos=(425, -226), size=(150, 150)), image(GOLD, "sparkle.png", aspect=True)], id="stars", active=False),
    ] + lines + [
        slot_at("res", (0, 1), (80, -490 + 80), 90),
        node("Cost", [rect((0, 1), pivot=(0, 1), pos=(135, -392), size=(160, 40)), label(26, TEXT, "MiddleLeft", bold=True)], id="costTxt"),
        node("Qualities", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(0, 0))], qualities),
        small_button("btnUp", GREEN, (200, 64), (-30, -390), T_UPGRADE, texts, amin=(1, 1), pivot=(1, 1), font=26),
        scroller("ugrid", grid_row("ug", 4, selected=True), (0, -540), (-24, -560)),
        confirm,
    ], id="panel")
    fields = {"bagItem": ref("ug_row", "FormBagCellView"), "bagScroller": ref("ugrid", "RecyclingScroller"), "btnClose": ref("btnClose", "UIAnimButton"),
              "selectItem": [ref("sel0", "FormBagRowCellView")], "previewItem": [ref("pre0", "FormBagRowCellView")], "resItem": ref("res", "FormBagRowCellView"),
              "equipDescriptions": [ref("cur_l%d" % k, "Label") for k in range(3)],
              "equipUpgradeDescriptions": [ref("next_l%d" % k, "Label") for k in range(3)],
              "btnUpgrade": ref("btnUp", "UIAnimButton"), "upgradeConfirm": ref("btnConfirm", "UIAnimButton"),
              "upgradeCancel": ref("btnCancel", "UIAnimButton"), "resConsumNum": ref("costTxt", "Label"), "DoubleCheck": ref("doubleCheck"),
              "EquipCanWearWarning": ref("warnTxt"), "UIStar_Particle": ref("stars"), "_toggles": [ref("uq%d" % q, "UIToggle") for q in range(5)],
              "cellHeight": SLOT + 20, "numberOfCellsPerRow": 4, "resItemId": 30001, "i18NTexts": texts_of(texts)}
    write(form_root("FormWeaponUpgrade", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), panel]))


# ---- weapon statue ----

def selection_cell(id, image_cell):
    fields = {"m_CellIdentifier": id, "btn": ref(id, "Button")}
    children = []
    if image_cell:
        children += [node("Normal", [stretch()], [node("Img", [rect(size=(64, 64)), image("#ffffffff", aspect=True)], id=id + "_img")], id=id + "_normal"),
                     node("Cancel", [stretch()], [node("X", [stretch(), label(30, TEXT, bold=True)], id=id + "_x")], id=id + "_cancel")]
        children[1]["children"][0]["components"][1]["fields"]["m_Text"] = "X"
        fields.update({"img_Container": ref(id + "_img", "Image"), "img_NormalPart": ref(id + "_normal"), "img_CancelPart": ref(id + "_cancel")})
    else:
        children.append(node("Count", [stretch(), label(28, TEXT, bold=True)], id=id + "_txt"))
        fields["txt_Container"] = ref(id + "_txt", "Label")
    return node("Cell", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 72)), image("#2b3d63ff", "panel.png", sliced=True, raycast=True), {"type": "Button"},
                         {"type": "CellViewFormSelection", "fields": fields}], children, id=id)


def drop_list(id, cell, x):
    lst = scroller(id, cell, (x, -440), (170, 420), amin=(0.5, 1), amax=(0.5, 1))
    lst["components"].insert(1, image("#16213bff", "panel.png", sliced=True))
    lst["components"] = [c for c in lst["components"] if not (c["type"] == "Image" and c["fields"].get("m_Color") == "#00000001")]
    return lst


def form_weapon_statue():
    texts = [("qTitle", T_QUALITY), ("lTitle", T_LEVEL)]
    attrs = []
    for k in range(2):
        attrs.append(node("Attr", [rect((0, 1), pivot=(0, 1), pos=(40, -284 - k * 34), size=(300, 32)), label(22, TEXT, "MiddleLeft")], id="attr%d" % k))
        attrs.append(node("Next", [rect((0, 1), pivot=(0, 1), pos=(360, -284 - k * 34), size=(280, 32)), label(22, GOLD, "MiddleLeft")], id="nattr%d" % k))
    exp_bar = node("ExpBar", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -200), size=(600, 34)), image("#0e1626ff", "panel.png", sliced=True)], [
        node("Preview", [rect((0, 0.5), pivot=(0, 0.5), size=(0, 34)), image("#3fa45bff", "panel.png", sliced=True)], id="bgBar"),
        node("Held", [rect((0, 0.5), pivot=(0, 0.5), size=(0, 34)), image(GOLD, "panel.png", sliced=True)], id="fgBar"),
    ], id="expBar")
    exp_nums = node("Nums", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -238), size=(600, 32)), label(22, TEXT, bold=True)], id="expNums")
    q_button = node("QButton", [rect((0.5, 1), pivot=(0.5, 1), pos=(-140, -390), size=(170, 60)), image("#2b3d63ff", "button.png", sliced=True, raycast=True),
                                {"type": "Button"}, {"type": "UIAnimButton"}], [
        node("Normal", [stretch()], [node("Img", [rect(size=(48, 48)), image("#ffffffff", aspect=True)], id="qImg")], id="qNormal"),
        node("Cancel", [stretch()], [node("Title", [stretch(), label(22, TEXT, bold=True)], id="qTitle")], id="qCancel"),
    ], id="btnQuality")
    q_button["children"][0]["scale"] = [0, 1, 1]
    l_button = node("LButton", [rect((0.5, 1), pivot=(0.5, 1), pos=(40, -390), size=(170, 60)), image("#2b3d63ff", "button.png", sliced=True, raycast=True),
                                {"type": "Button"}, {"type": "UIAnimButton"}], [
        node("Value", [stretch(), label(26, TEXT, bold=True)], id="lValue"),
        node("Cancel", [stretch()], [node("Title", [stretch(), label(22, TEXT, bold=True)], id="lTitle")], id="lCancel"),
    ], id="btnLevel")
    catcher = node("Catcher", [stretch(), image("#00000001", raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}], id="catcher", active=False)
    panel = node("Panel", [rect((0, 0), (1, 1), size=(-40, -100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_STATUE_TITLE, texts), close_button(),
        small_button("btnGotoExchange", DARK_BLUE, (170, 60), (28, -26), 24460, texts, amin=(0, 1), pivot=(0, 1), font=22),
        node("Stage", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -110), size=(300, 60)), label(40, GOLD, bold=True)], id="stageTxt"),
        node("StatueIcon", [rect((0, 1), pivot=(0, 1), pos=(40, -110), size=(76, 76)), atlas_image("item_statue_exp")], id="statueIcon"),
        exp_bar, exp_nums,
    ] + attrs + [
        node("Reward", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -350), size=(600, 32)), label(22, SOFT)], id="rewardTxt"),
        q_button, l_button,
        small_button("btnSplitAll", RED, (180, 60), (230, -390), T_SPLIT, texts, amin=(0.5, 1), pivot=(0.5, 1), font=26),
        scroller("sgrid", grid_row("sg", 4, selected=True), (0, -470), (-24, -490)),
        catcher,
        drop_list("qList", selection_cell("qCell", True), -140),
        drop_list("lList", selection_cell("lCell", False), 40),
    ], id="panel")
    fields = {"bagItem": ref("sg_row", "FormBagCellView"), "bagScroller": ref("sgrid", "RecyclingScroller"), "btnClose": ref("btnClose", "UIAnimButton"),
              "btnGotoExchange": ref("btnGotoExchange", "UIAnimButton"),
              "btnEnsureForSplits": ref("btnSplitAll", "UIAnimButton"), "fgSlider": ref("fgBar", "RectTransform"), "bgSlider": ref("bgBar", "RectTransform"),
              "expDoubleSliderRect": ref("expBar", "RectTransform"), "qualityScroller": ref("qList", "RecyclingScroller"),
              "qualityCellTemplate": ref("qCell", "CellViewFormSelection"), "levelScroller": ref("lList", "RecyclingScroller"),
              "levelCellTemplate": ref("lCell", "CellViewFormSelection"), "btnQualitySelection": ref("btnQuality", "UIAnimButton"),
              "imgQualitySelection": ref("qImg", "Image"), "transQualityNormalSelection": ref("qNormal"), "transQualityCancelSelection": ref("qCancel"),
              "btnLevelSelection": ref("btnLevel", "UIAnimButton"), "txtLevelSelection": ref("lValue", "Label"), "transLevelCancelSelection": ref("lCancel"),
              "expNums": ref("expNums", "Label"), "txtStatueLv": ref("stageTxt", "Label"), "txtAttrDesc1": ref("attr0", "Label"),
              "txtAttrDesc2": ref("attr1", "Label"), "txtNxtAttrDesc1": ref("nattr0", "Label"), "txtNxtAttrDesc2": ref("nattr1", "Label"),
              "txtSplitNum": ref("rewardTxt", "Label"), "btnScrollerClose": ref("catcher", "UIAnimButton"), "imgScrollerClose": ref("catcher"),
              "numberOfCellsPerRow": 4, "cellHeight": SLOT + 20, "cellHeightForQuality": 72, "cellHeightForLevel": 72,
              "attributeIds": [10011, 10001], "i18NTexts": texts_of(texts)}
    write(form_root("FormWeaponStatue", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), panel]))


# ---- enchantment list and preview ----

def lock_slot(id, x, y):
    return node("Lock", [rect((0.5, 1), pivot=(0.5, 0.5), pos=(x, y), size=(CARD_W, CARD_H)), image(GREY, "panel.png", sliced=True, raycast=True),
                         {"type": "Button"}, {"type": "UIAnimButton"},
                         {"type": "EnchantLockSlot", "fields": {"_title": ref(id + "_t", "Label"), "_level": ref(id + "_lv", "Label"),
                                                                "_icon": ref(id + "_i", "Image"), "_button": ref(id, "UIAnimButton")}}], [
        node("Icon", [rect(pos=(0, 22), size=(56, 56)), image("#ffffffff", aspect=True)], id=id + "_i"),
        node("Cost", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 44), size=(-8, 30)), label(22, TEXT, bold=True)], id=id + "_t"),
        node("Level", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 10), size=(-8, 30)), label(22, TEXT, bold=True)], id=id + "_lv"),
    ], id=id)


def form_enchant_list():
    texts = [("actTitle", T_ACTIVE), ("pasTitle", T_PASSIVE), ("standbyTitle", T_STANDBY), ("unownedTitle", T_UNOWNED), ("replaceHint", T_REPLACE_HINT)]
    slot_w = CARD_W + 12
    anchors, passive, locks, children = [], [], [], []
    for k in range(4):
        x = (k - 1.5) * slot_w
        for group, y, lst in (("a", -138, anchors), ("p", -376, passive)):
            if group == "p" and k == 3:
                continue
            aid = "%s_anchor%d" % (group, k)
            children.append(node("Anchor", [rect((0.5, 1), pivot=(0.5, 0.5), pos=(x, y), size=(CARD_W, CARD_H)), image("#16213bff", "panel.png", sliced=True)],
                                 id=aid))
            lst.append(ref(aid, "Transform"))
    for k in range(4):
        locks.append(lock_slot("lock%d" % k, (k - 1.5) * slot_w, -138))
    for k in range(3):
        locks.append(lock_slot("lock%d" % (k + 4), (k - 1.5) * slot_w, -376))
    # Each row keeps a title's height above it: a row's title between two rows of cards must not sit under the upper row.
    equipped = node("Equipped", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -100), size=(660, 476)),
                                 {"type": "EquipEnchantView", "fields": {"_anchors": anchors, "_passiveAnchors": passive,
                                                                          "_slotLocks": [ref("lock%d" % k, "EnchantLockSlot") for k in range(7)]}}], [
        node("ActTitle", [rect((0, 1), pivot=(0, 1), pos=(20, -2), size=(300, 34)), label(24, GOLD, "MiddleLeft", bold=True)], id="actTitle"),
        node("PasTitle", [rect((0, 1), pivot=(0, 1), pos=(20, -240), size=(300, 34)), label(24, GOLD, "MiddleLeft", bold=True)], id="pasTitle"),
    ] + children + locks, id="equipView")
    sort = small_button("btnSort", DARK_BLUE, (190, 56), (-96, -586), T_SORT, texts, amin=(1, 1), pivot=(1, 1), font=20)
    sort["children"][-1]["components"][0] = rect((0, 0), (1, 1), size=(-16, 0))
    order = node("Order", [rect((1, 1), pivot=(1, 1), pos=(-30, -586), size=(60, 56)), image(DARK_BLUE, "button.png", sliced=True, raycast=True),
                           {"type": "Button"}, {"type": "UIAnimButton"}], [
        node("Down", [rect(size=(26, 26)), image(TEXT, "arrow.png", aspect=True)], id="orderDown"),
        node("Up", [rect(size=(26, 26)), image(TEXT, "arrow.png", aspect=True)], id="orderUp"),
    ], id="btnOrder")
    order["children"][0]["rotation"] = [0, 0, 180]
    filters = filter_tabs("ef", [T_ALL, T_ACTIVE, T_PASSIVE], -586, texts, width=118, font=20)
    for t in filters["children"]:
        t["components"][0]["fields"]["m_AnchoredPosition"][0] -= 160
    # The held and the unowned cards grow by rows: they scroll inside the panel, laid one under the other by the form.
    view_fields = {"CardsPerRow": 4, "CardSpacing": slot_w, "HeightPerRow": CARD_H, "RowSpace": 10, "HeightOffSet": 20, "AutoLayoutHeight": True}
    standby = node("Standby", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, 0), size=(660, 220)), {"type": "EquipEnchantView", "fields": view_fields}],
                   id="standbyView")
    unowned = node("Unowned", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -262), size=(660, 220)), {"type": "EquipEnchantView", "fields": dict(view_fields)}],
                   id="unownedView")
    line = node("Line", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -222), size=(640, 40))], [
        node("Rule", [rect((0, 0.5), (1, 0.5), size=(0, 2)), image(SOFT)]),
        node("Title", [rect((0, 0.5), pivot=(0, 0.5), pos=(10, 0), size=(300, 34)), image(PANEL)], [
            node("Text", [stretch(), label(24, SOFT, "MiddleLeft", bold=True)], id="unownedTitle")]),
    ], id="unownedLine")
    cards = node("Cards", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -690), size=(0, -706)), {"type": "RectMask"}, image("#00000001", raycast=True),
                           {"type": "ScrollRect", "fields": {"m_Content": ref("belowContent", "RectTransform"), "m_Horizontal": False}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 502))], [standby, line, unowned], id="belowContent"),
    ], id="belowCards")
    below = node("Below", [stretch()], [
        node("StandbyTitle", [rect((0, 1), pivot=(0, 1), pos=(30, -650), size=(300, 34)), label(24, GOLD, "MiddleLeft", bold=True)], id="standbyTitle"),
        node("Collected", [rect((1, 1), pivot=(1, 1), pos=(-30, -650), size=(200, 34)), label(24, TEXT, "MiddleRight", bold=True)], id="collectTxt"),
        node("SortName", [rect((1, 1), pivot=(1, 1), pos=(-300, -596), size=(10, 10)), label(1, TEXT)], id="sortNameHidden", active=False),
        filters, sort, order, cards,
    ], id="below")
    replace = node("Replace", [stretch()], [
        node("Hint", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -620), size=(600, 60)), label(26, GOLD, bold=True)], id="replaceHint"),
        node("Anchor", [rect((0.5, 1), pivot=(0.5, 0.5), pos=(0, -820), size=(CARD_W, CARD_H))], id="replaceAnchor"),
        enchant_card("rep", selector=False, display=True),
    ], id="replace")
    replace["children"][2]["components"][0] = rect((0.5, 1), pivot=(0.5, 0.5), pos=(0, -820), size=(CARD_W, CARD_H))
    replace["components"].append({"type": "EnchantReplace", "fields": {"_enchantView": ref("rep", "EnchantDetail"), "_anchor": ref("replaceAnchor", "Transform"),
                                                                       "_emptyPlace": ref("replaceCatch", "OnButtonPressed")}})
    replace["children"].insert(0, node("Catch", [stretch(), image("#00000001", raycast=True), {"type": "OnButtonPressed"}], id="replaceCatch"))
    template = enchant_card("tpl", texts=texts)
    panel = node("Panel", [rect((0, 0), (1, 1), size=(-30, -90)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Empty", [stretch(), image("#00000001", raycast=True), {"type": "OnButtonPressed"}], id="emptyPlace"),
        header(T_LIST_TITLE, texts), close_button(), equipped, below, replace,
        small_button("btnGotoExchange", DARK_BLUE, (170, 60), (28, -26), 24460, texts, amin=(0, 1), pivot=(0, 1), font=22),
        node("Templates", [rect((0.5, 1), size=(0, 0))], [template]),
    ], id="panel")
    texts.append(("sortName", T_BY_QUALITY))
    sort_name = node("SortName", [rect((1, 1), pivot=(1, 1), pos=(-96, -642 + 60), size=(190, 1)), label(1, TEXT)], id="sortName", active=False)
    panel["children"].append(sort_name)
    fields = {"_equipEnchants": ref("equipView", "EquipEnchantView"), "_standbyEnchants": ref("standbyView", "EquipEnchantView"),
              "_unownedEnchants": ref("unownedView", "EquipEnchantView"), "_unownedLine": ref("unownedLine"), "HideWhenReplace": [ref("below")],
              "_belowContent": ref("belowContent", "RectTransform"),
              "_enchantTemplate": ref("tpl", "EnchantDetail"), "btnClose": ref("btnClose", "UIAnimButton"), "_replaceChant": ref("replace", "EnchantReplace"),
              "_emptyPlace": ref("emptyPlace", "OnButtonPressed"), "_collectTxt": ref("collectTxt", "Label"), "_sortBtn": ref("btnSort", "UIAnimButton"),
              "btnGotoExchange": ref("btnGotoExchange", "UIAnimButton"),
              "_sortOrderBtn": ref("btnOrder", "UIAnimButton"), "_sortTypeTxt": ref("btnSort_label", "Label"),
              "_sortTypeTxtCandidate": [T_BY_QUALITY, T_BY_LEVEL, T_BY_WEAPON, T_BY_ELEMENT], "_filterAll": ref("ef0", "UIToggle"),
              "_filterActive": ref("ef1", "UIToggle"), "_filterPassive": ref("ef2", "UIToggle"), "_sortCategoryIcon": [ref("orderDown"), ref("orderUp")],
              "i18NTexts": texts_of([t for t in texts if t[0] not in ("btnSort_label", "sortName")])}
    write(form_root("FormEnchantmentList", fields, [node("Backdrop", [stretch(), image(BACK, raycast=True)]), panel]))


def skill_cell(id, unlocked):
    colour = GOLD if unlocked else SOFT
    return node("Skill", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 70)), image("#16213bff" if unlocked else "#121a2eff", "panel.png", sliced=True),
                          {"type": "EnchantSkillCellView", "fields": {"m_CellIdentifier": id, "_skillInfo": ref(id + "_info", "Label"),
                                                                      "_txtLevel": ref(id + "_lv", "Label"), "_uiActiveParticle": [ref(id + "_fx")]}}], [
        node("Level", [rect((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(90, 40)), label(24, colour, "MiddleLeft", bold=True)], id=id + "_lv"),
        node("Info", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(110, 0), size=(-124, -8)), label(21, TEXT if unlocked else SOFT, "MiddleLeft")], id=id + "_info"),
        node("Fx", [rect((1, 0.5), pivot=(1, 0.5), pos=(-10, 0), size=(40, 40)), image(GOLD, "sparkle.png", aspect=True)], id=id + "_fx", active=False),
    ], id=id)


def form_enchant_preview():
    texts = [("skillsTitle", T_SKILLS)]
    card = enchant_card("pv", selector=False, display=True)
    card["components"][0] = rect((0, 1), pivot=(0, 1), pos=(30, -110), size=(CARD_W, CARD_H))
    card["components"][-1]["fields"]["_qualityTxtCandidates"] = QUALITY_TEXTS[:4]
    costs = []
    for k in range(3):
        y = -560 - k * 74
        b = bar("cb%d" % k, 260, 22)
        b["components"][0] = rect((0, 1), pivot=(0, 1), pos=(130, y - 26), size=(300, 22))
        costs += [slot_at("cs%d" % k, (0, 1), (80, y - 36), 70), b,
                  node("CostTxt", [rect((0, 1), pivot=(0, 1), pos=(450, y - 16), size=(150, 40)), label(24, TEXT, "MiddleLeft", bold=True)], id="ct%d" % k)]
    box = node("Box", [rect((0, 0), (1, 1), size=(-40, -100)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header(T_E_INFO, texts, id="pvHeader"), close_button(), card,
        node("Title", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(200, -112), size=(-230, 44)), label(30, TEXT, "MiddleLeft", bold=True)], id="pvTitle"),
        node("Level", [rect((0, 1), pivot=(0, 1), pos=(200, -160), size=(120, 34)), label(24, GOLD, "MiddleLeft", bold=True)], id="pvLevel"),
        node("Quality", [rect((0, 1), pivot=(0, 1), pos=(330, -160), size=(150, 34)), image("#1a2744ff", "panel.png", sliced=True)], [
            node("Text", [stretch(), label(21, TEXT, bold=True)], id="pvQualityTxt")], id="pvQuality"),
        node("Element", [rect((0, 1), pivot=(0, 1), pos=(200, -204), size=(34, 34)), image("#ffffffff", aspect=True)], id="pvElement"),
        node("ElementName", [rect((0, 1), pivot=(0, 1), pos=(240, -204), size=(200, 34)), label(21, SOFT, "MiddleLeft")], id="pvElementTxt"),
        node("Info", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(200, -246), size=(-230, 70)), label(21, TEXT, "UpperLeft")], id="pvInfo"),
        node("SkillsTitle", [rect((0, 1), pivot=(0, 1), pos=(30, -322), size=(400, 34)), label(24, GOLD, "MiddleLeft", bold=True)], id="skillsTitle"),
        scroller("skills", None, (0, -360), (-40, 180), amin=(0, 1), amax=(1, 1)),
    ] + costs + [
        node("MaxFlag", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 40), size=(300, 60)), image(GOLD, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(28, "#0a0f1aff", bold=True)], id="maxTxt")], id="maxFlag", active=False),
        small_button("btnUpgradeE", GREEN, (160, 70), (-90, 30), T_UPGRADE, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
        small_button("btnEquipE", BLUE, (160, 70), (90, 30), T_E_EQUIP, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
        small_button("btnOffE", RED, (160, 70), (90, 30), T_E_OFF, texts, amin=(0.5, 0), pivot=(0.5, 0), font=26),
        small_button("btnPre", GREY, (70, 70), (26, 30), 0, [], amin=(0, 0), pivot=(0, 0)),
        small_button("btnNext", GREY, (70, 70), (-26, 30), 0, [], amin=(1, 0), pivot=(1, 0)),
        node("Templates", [rect(size=(0, 0))], [skill_cell("skU", True), skill_cell("skL", False)]),
    ])
    for b, t in (("btnPre", "<"), ("btnNext", ">")):
        n = next(c for c in box["children"] if c.get("id") == b)
        n["children"][-1]["components"][1]["fields"]["m_Text"] = t
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "_upgradeBtn": ref("btnUpgradeE", "UIAnimButton"), "_unEquipBtn": ref("btnOffE", "UIAnimButton"),
              "_equipBtn": ref("btnEquipE", "UIAnimButton"), "_pre": ref("btnPre", "UIAnimButton"), "_next": ref("btnNext", "UIAnimButton"),
              "_title": ref("pvTitle", "Label"), "_info": ref("pvInfo", "Label"), "_level": ref("pvLevel", "Label"),
              "_txtElementType": ref("pvElementTxt", "Label"), "_maxLevelTxt": ref("maxTxt", "Label"), "_quanlityTxt": ref("pvQualityTxt", "Label"),
              "_iconElementType": ref("pvElement", "Image"), "_quanlityIcon": ref("pvQuality", "Image"), "_maxLevelFlag": ref("maxFlag"),
              "_skillList": ref("skills", "RecyclingScroller"), "_cellViewPrefabUnlock": ref("skU", "EnchantSkillCellView"),
              "_cellViewPrefab": ref("skL", "EnchantSkillCellView"), "_enchant": ref("pv", "EnchantDetail"),
              "_upgradeCostSlider": [ref("cb%d" % k, "Slider") for k in range(3)], "_upgradeCostItem": [ref("cs%d" % k, "FormBagRowCellView") for k in range(3)],
              "_upgradeCostSliderFillImg": [ref("cb%d_fill" % k, "Image") for k in range(3)], "_upgradeCostTxt": [ref("ct%d" % k, "Label") for k in range(3)],
              "_qualityBg": [{"asset": "Assets/Game/Download0/UI/Sprites/panel.png"}] * 4,
              "_qualityTxtColor": ["#c8d3e6ff", "#6fd68aff", "#8cb8ffff", "#d69cffff"], "CellHeight": 70, "i18NTexts": texts_of([t for t in texts if t[1] != 0])}
    back = node("Backdrop", [stretch(), image(BACK, raycast=True), {"type": "OnButtonPressed"}])
    write(form_root("FormEnchantPreview", fields, [back, box]))


# ---- sprites ----

def sprites():
    items = os.path.join(ROOT, "Atlas", "Items")
    main = os.path.join(ROOT, "Atlas", "UI_Main_1024")
    qcols = ["#8d9bb5", "#3fa45b", "#3d7bd9", "#9b4fd9", "#f08a24"]
    for kind in ("a", "p"):
        for q in range(1, 5):
            c = Canvas(64, 84)
            c.shade(rrect(0, 0, 64, 84, 10), rgb(qcols[q - 1]))
            c.shade(rrect(4, 4, 60, 80, 8), rgb("#1a2744" if kind == "a" else "#241a3a"))
            c.save(os.path.join(items, "enchant_card_%s%d.png" % (kind, q)))
    # Equipment icons: swords, caps, tunics.
    def sword(name, blade, hilt):
        c = Canvas(96, 96)
        c.shade(seg(24, 72, 72, 24, 9), rgb(blade))
        c.shade(seg(24, 72, 72, 24, 3), rgb("#ffffff"))
        c.shade(seg(18, 58, 38, 78, 6), rgb(hilt))
        c.shade(seg(14, 82, 24, 72, 6), rgb("#6b4a2b"))
        c.shade(circle(12, 84, 6), rgb(hilt))
        c.save(os.path.join(items, name + ".png"))
    sword("equip_sword_3", "#c9b6ff", "#9b4fd9")
    def cap(name, colour, trim):
        c = Canvas(96, 96)
        c.shade(poly([(48, 14), (80, 50), (80, 64), (16, 64), (16, 50)]), rgb(colour))
        c.shade(rrect(10, 60, 86, 74, 6), rgb(trim))
        c.shade(circle(48, 16, 6), rgb(trim))
        c.save(os.path.join(items, name + ".png"))
    cap("equip_cap_1", "#a0764a", "#6b4a2b")
    cap("equip_cap_2", "#b9c3d1", "#6e7b8f")
    def tunic(name, colour, trim):
        c = Canvas(96, 96)
        c.shade(poly([(30, 14), (66, 14), (88, 34), (76, 46), (70, 40), (70, 84), (26, 84), (26, 40), (20, 46), (8, 34)]), rgb(colour))
        c.shade(poly([(40, 14), (56, 14), (48, 28)]), rgb(trim))
        c.shade(rrect(26, 56, 70, 62, 2), rgb(trim))
        c.save(os.path.join(items, name + ".png"))
    tunic("equip_tunic_1", "#5e8f55", "#3a5a34")
    tunic("equip_tunic_2", "#8a97ab", "#545f70")
    # Enchantment icons: a flame, a shield, a bolt.
    c = Canvas(96, 96)
    c.shade(poly([(48, 8), (72, 44), (66, 80), (30, 80), (24, 44), (40, 30)]), rgb("#f08a24"))
    c.shade(poly([(48, 40), (60, 62), (56, 78), (40, 78), (36, 62)]), rgb("#ffd36b"))
    c.save(os.path.join(items, "enchant_flame.png"))
    c = Canvas(96, 96)
    c.shade(poly([(48, 8), (82, 20), (76, 58), (48, 88), (20, 58), (14, 20)]), rgb("#3d7bd9"))
    c.shade(poly([(48, 20), (70, 28), (66, 56), (48, 76)]), rgb("#8fb8f5"))
    c.save(os.path.join(items, "enchant_shield.png"))
    c = Canvas(96, 96)
    c.shade(poly([(56, 6), (22, 54), (46, 54), (36, 90), (76, 38), (52, 38), (64, 6)]), rgb("#ffe066"))
    c.save(os.path.join(items, "enchant_bolt.png"))
    # The hub entry: a white sword and shield, tinted by the button like the other entries.
    c = Canvas(64, 64)
    c.shade(seg(14, 50, 48, 12, 5), WHITE)
    c.shade(seg(10, 40, 24, 54, 4), WHITE)
    c.shade(poly([(40, 30), (60, 36), (58, 50), (46, 60), (34, 50), (32, 36)]), WHITE)
    c.save(os.path.join(ROOT, "Bundle", "Sprites", "icon_equip.png"))
    # The full-bar fill and the statue's quality badges (atlas UI_Main_1024).
    c = Canvas(32, 32)
    c.shade(rrect(0, 0, 32, 32, 6), rgb("#6fe08a"))
    c.save(os.path.join(main, "UI_Main_1024_4.png"))
    for name, colour in zip(["UI_Main_1024_116", "UI_Main_1024_358", "UI_Main_1024_429", "UI_Main_1024_430", "UI_Main_1024_431"], qcols):
        c = Canvas(64, 64)
        c.shade(poly([(32, 2), (62, 32), (32, 62), (2, 32)]), rgb(colour))
        c.shade(poly([(32, 14), (50, 32), (32, 50), (14, 32)]), WHITE)
        c.save(os.path.join(main, name + ".png"))


if __name__ == "__main__":
    sprites()
    form_role_info()
    form_equipment("FormEquipment")
    form_equipment("FormEquipment_Equipped")
    form_compare()
    form_split()
    form_equip_remake()
    form_weapon_upgrade()
    form_weapon_statue()
    form_enchant_list()
    form_enchant_preview()
    print("equipment forms written")
