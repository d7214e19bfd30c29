#!/usr/bin/env python3
"""Writes the templates of the gem screen (FormGemList) and of the gem popup (FormGemPreview); the hub's gem and
smithing entries are in bag_form.py's HUB list with the others. Run from the repository root:
python3 content/ui/tools/gem_forms.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, FORMS,  # noqa: E402
                          PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)
from mail_forms import close_button, RED  # noqa: E402
from bag_form import atlas_image, tab  # noqa: E402

CARD_W, CARD_H = 116, 150
# Darker shades of the palette's buttons: their small light labels keep a contrast of 4.5:1 or more.
DARK_GREEN, DARK_RED, DARK_BLUE = "#2d7a43ff", "#a83a3aff", "#2d5faeff"
ROW_H = 176
GROUPS = [("Common", 500000001), ("Leader", 500000002), ("Hero", 500000003)]
ANCHORS = 3
# Texts of the screen: title, filters (all, leader, hero, common), sort, merge, equip, remove, info, replace hint.
T_TITLE, T_ALL, T_SORT, T_MERGE, T_EQUIP, T_REMOVE, T_INFO, T_HINT, T_DETAIL = 25500, 25501, 25502, 25503, 25504, 25505, 25506, 25507, 25508


def small_button(id, color, pos, text_id, texts, size=(104, 40)):
    b = button(id, color, size, pos, id + "_label", amin=(0.5, 0.5), pivot=(0.5, 0.5))
    b["children"][-1]["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
    texts.append((id + "_label", text_id))
    return b


def gem_card(id, selector=True, texts=None):
    """A gem card (GemDetail): frame button, icon, name, level, stars, red dot and its own selector."""
    stars = [node("Star%d" % k, [rect((0.5, 0), pivot=(0.5, 0), pos=(-24 + 24 * k, 34), size=(22, 22)), image(GOLD, "star_small.png")],
                  id="%s_star%d" % (id, k), active=False) for k in range(3)]
    fields = {"_title": ref(id + "_title", "Label"), "_level": ref(id + "_level", "Label"), "_icon": ref(id + "_icon", "Image"),
              "reddot": ref(id + "_dot", "RectTransform"), "_btn": ref(id, "UIAnimButton"),
              "StarObjs": [ref("%s_star%d" % (id, k)) for k in range(3)]}
    children = [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -12), size=(76, 76)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Level", [rect((0, 1), pivot=(0, 1), pos=(8, -4), size=(70, 28)), label(22, TEXT, "MiddleLeft", bold=True, fit=True)], id=id + "_level"),
        node("Name", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 4), size=(-8, 30)), label(22, TEXT, bold=True, fit=True)], id=id + "_title"),
    ] + stars + [
        node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-8, -8), size=(26, 26)), image("#ffffffff", "reddot.png")], id=id + "_dot", active=False),
    ]
    if selector:
        t = texts if texts is not None else []
        sel_fields = {"_addButton": ref(id + "_add", "UIAnimButton"), "_delButton": ref(id + "_del", "UIAnimButton"),
                      "_infoButton": ref(id + "_info", "UIAnimButton"), "_detail": ref(id, "GemDetail"), "i18NTexts": []}
        local = []
        sel = node("Selector", [stretch(), image("#0a0f1acc", "panel.png", sliced=True), {"type": "GemSelector", "fields": sel_fields}], [
            small_button(id + "_add", DARK_GREEN, (0, 46), T_EQUIP, local),
            small_button(id + "_del", DARK_RED, (0, 46), T_REMOVE, local),
            small_button(id + "_info", DARK_BLUE, (0, -6), T_INFO, local),
        ], id=id + "_sel", active=False)
        sel_fields["i18NTexts"] = [{"Text": ref(l, "Label"), "StringId": s} for l, s in local]
        children.append(sel)
        fields["_selector"] = ref(id + "_sel", "RectTransform")
    return node("Gem", [rect(size=(CARD_W, CARD_H)), image("#2b3d63ff", "panel.png", sliced=True, raycast=True), {"type": "Button"},
                        {"type": "UIAnimButton"}, {"type": "GemDetail", "fields": fields}], children, id=id)


def equip_view(texts):
    anchors, locks, children = {}, {}, []
    for g, (group, text_id) in enumerate(GROUPS):
        y = -40 - g * 196
        children.append(node(group + "Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, y), size=(-20, 30)), label(24, GOLD, "MiddleLeft", bold=True)],
                             id="grp_" + group))
        texts.append(("grp_" + group, text_id))
        anchors[group], locks[group] = [], []
        for k in range(ANCHORS):
            x = (k - 1) * (CARD_W + 24)
            aid = "%s_a%d" % (group, k)
            children.append(node("Anchor%d" % k, [rect((0.5, 1), pivot=(0.5, 0.5), pos=(x, y - 38 - CARD_H / 2), size=(CARD_W, CARD_H)),
                                                  image("#16213bff", "panel.png", sliced=True)], id=aid))
            anchors[group].append(ref(aid, "RectTransform"))
            lid = "%s_l%d" % (group, k)
            children.append(node("Lock%d" % k, [rect((0.5, 1), pivot=(0.5, 0.5), pos=(x, y - 38 - CARD_H / 2), size=(CARD_W, CARD_H)),
                                                image(GREY, "panel.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"},
                                                {"type": "GemUnlockSlot", "fields": {"_title": ref(lid + "_t", "Label"), "_icon": ref(lid + "_i", "Image"),
                                                                                     "_button": ref(lid, "UIAnimButton")}}], [
                node("Icon", [rect(pos=(0, 18), size=(56, 56)), image("#ffffffff", aspect=True)], id=lid + "_i"),
                node("Cost", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 12), size=(-8, 32)), label(22, TEXT, bold=True)], id=lid + "_t"),
            ], id=lid))
            locks[group].append(ref(lid, "GemUnlockSlot"))
    fields = {}
    for group, _ in GROUPS:
        key = group.lower()
        fields[key + "GemAnchors"] = anchors[group]
        fields[key + "GemLockSlots"] = locks[group]
    return node("EquipView", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -110), size=(520, 600)), {"type": "GemEquipView", "fields": fields}],
                children, id="equipView")


def filter_tab(i, x, text_id, texts):
    t = tab(i, x)
    t["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(x, -726), size=(112, 56))
    t["components"][2]["fields"]["m_Group"] = ref("filters", "UIToggleGroup")
    t["children"][2]["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
    texts.append(("tab%d_label" % i, text_id))
    return t


def form_gem_list():
    texts = [("title", T_TITLE)]
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)), {"type": "GemCellview", "fields": {
        "m_CellIdentifier": "gemRow", "gems": [ref("g%d" % k, "GemDetail") for k in range(5)]}}], id="row")
    row["children"] = []
    for k in range(5):
        card = gem_card("g%d" % k, texts=texts)
        card["components"][0] = rect((0.5, 0.5), pivot=(0.5, 0.5), pos=((k - 2) * (CARD_W + 10), 0), size=(CARD_W, CARD_H))
        row["children"].append(card)
    lst = node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -800), size=(-24, -820)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="listContent"),
    ], id="list")
    template = gem_card("tpl", texts=texts)
    filters = node("Filters", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}],
                   [filter_tab(i, -262 + 118 * i, GROUPS_TEXT[i], texts) for i in range(4)], id="filters")
    sort = button("btnSort", DARK_BLUE, (120, 56), (232, -726), "btnSort_label", amin=(0.5, 1), pivot=(0.5, 1))
    sort["children"][-1]["components"][0] = rect((0, 0), (1, 1), pos=(-12, 0), size=(-30, 0))
    sort["children"][-1]["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
    sort["children"].append(node("Up", [rect((1, 0.5), pivot=(1, 0.5), pos=(-8, 0), size=(22, 22)), image(TEXT, "arrow.png", aspect=True)], id="sortUp"))
    down = node("Down", [rect((1, 0.5), pivot=(1, 0.5), pos=(-8, 0), size=(22, 22)), image(TEXT, "arrow.png", aspect=True)], id="sortDown")
    down["rotation"] = [0, 0, 180]
    sort["children"].append(down)
    texts.append(("btnSort_label", T_SORT))
    merge = button("btnMerge", GREEN, (200, 72), (0, 18), "btnMerge_label")
    texts.append(("btnMerge_label", T_MERGE))
    replace = node("Replace", [stretch()], [
        node("Hint", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 300), size=(560, 60)), label(26, GOLD, bold=True)], id="replaceHint"),
        node("Anchor", [rect((0.5, 0), pivot=(0.5, 0.5), pos=(0, 180), size=(CARD_W, CARD_H))], id="replaceAnchor"),
        gem_card("rep", selector=False),
    ], id="replace")
    replace["components"].append({"type": "GemReplace", "fields": {"detail": ref("rep", "GemDetail"), "_anchor": ref("replaceAnchor", "RectTransform"),
                                                                    "_emptyPlace": ref("panel", "OnButtonPressed")}})
    texts.append(("replaceHint", T_HINT))
    panel = node("Panel", [rect((0, 0), (1, 1), size=(-60, -120)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -14), size=(-32, 84)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        replace,
        equip_view(texts),
        node("Grid", [stretch()], [filters, sort, lst, merge], id="grid"),
        node("Templates", [rect(size=(0, 0))], [template]),
    ], id="panel")
    panel["components"].append({"type": "OnButtonPressed"})
    fields = {"equipingView": ref("equipView", "GemEquipView"), "otherGemView": ref("list", "RecyclingScroller"), "gemCell": ref("row", "GemCellview"),
              "detailTemplate": ref("tpl", "GemDetail"), "HideWhenReplace": [ref("grid")], "btnClose": ref("btnClose", "UIAnimButton"),
              "_replaceChant": ref("replace", "GemReplace"), "_emptyPlace": ref("backdrop", "OnButtonPressed"), "btnMerge": ref("btnMerge", "UIAnimButton"),
              "_sortOrderBtn": ref("btnSort", "UIAnimButton"), "_filterAll": ref("tab0", "UIToggle"), "_filterLeader": ref("tab1", "UIToggle"),
              "_filterHeros": ref("tab2", "UIToggle"), "_filterCommon": ref("tab3", "UIToggle"), "_sortCategoryIcon": [ref("sortUp"), ref("sortDown")],
              "rowHeight": ROW_H,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in texts]}
    backdrop = node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True), {"type": "OnButtonPressed"}], id="backdrop")
    write(form_root("FormGemList", fields, [backdrop, panel]))


# Filter labels: all, then the groups in the order of the toggles (leader, hero, common).
GROUPS_TEXT = [T_ALL, 25523, 25524, 25525]


def form_gem_preview():
    texts = [("pvHeader", T_DETAIL)]
    card = gem_card("pvGem", selector=False)
    card["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(-150, -110), size=(CARD_W, CARD_H))
    equip = button("_equipBtn", GREEN, (220, 72), (0, 28), "equip_label")
    unequip = button("_unEquipBtn", RED, (220, 72), (0, 28), "unequip_label")
    texts += [("equip_label", T_EQUIP), ("unequip_label", T_REMOVE)]
    box = node("Box", [rect(size=(560, 620)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -14), size=(-32, 76)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(30, GOLD, bold=True)], id="pvHeader"),
        ]),
        close_button(),
        card,
        node("Name", [rect((0.5, 1), pivot=(0, 1), pos=(-70, -112), size=(320, 44)), label(30, TEXT, "MiddleLeft", bold=True)], id="pvTitle"),
        node("Group", [rect((0.5, 1), pivot=(0, 1), pos=(-70, -160), size=(320, 34)), label(24, SOFT, "MiddleLeft")], id="pvGroup"),
        node("Quality", [rect((0.5, 1), pivot=(0, 1), pos=(-70, -200), size=(150, 40)), image("#ffffffff", "panel.png", sliced=True)], [
            node("Text", [stretch(), label(22, "#1b2338ff", bold=True)], id="pvQualityTxt"),
        ], id="pvQuality"),
        node("Element", [rect((0.5, 1), pivot=(0, 1), pos=(-70, -248), size=(36, 36)), image("#ffffffff", aspect=True)], id="pvElement"),
        node("ElementName", [rect((0.5, 1), pivot=(0, 1), pos=(-26, -248), size=(260, 36)), label(22, SOFT, "MiddleLeft")], id="pvElementTxt"),
        node("Info", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -300), size=(-60, 180)), label(24, TEXT, "UpperLeft")], id="pvInfo"),
        equip, unequip,
    ])
    # Badge colours by quality (grey, green, blue, purple, gold); the dark text reads on each.
    fields = {"btnClose": ref("btnClose", "UIAnimButton"), "_title": ref("pvTitle", "Label"), "_info": ref("pvInfo", "Label"),
              "_iconElementType": ref("pvElement", "Image"), "_txtElementType": ref("pvElementTxt", "Label"),
              "_unEquipBtn": ref("_unEquipBtn", "UIAnimButton"), "_equipBtn": ref("_equipBtn", "UIAnimButton"), "gemDetail": ref("pvGem", "GemDetail"),
              "_quanlityIcon": ref("pvQuality", "Image"), "_quanlityTxt": ref("pvQualityTxt", "Label"),
              "_qualityBg": [{"asset": "Assets/Game/Download0/UI/Sprites/panel.png"}] * 5,
              "_qualityTxtColor": ["#1b2338ff"] * 5, "gemTypeTxt": ref("pvGroup", "Label"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in texts]}
    back = node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True), {"type": "OnButtonPressed"}])
    write(form_root("FormGemPreview", fields, [back, box]))


if __name__ == "__main__":
    form_gem_list()
    form_gem_preview()
    print("gem forms written")
