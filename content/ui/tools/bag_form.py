#!/usr/bin/env python3
"""Writes the templates of the bag (FormBag) and of the text bubble (FormPopupTrans), adds the hub entry buttons
(bag, mail, tasks, rankings, trade, each with its red dot) to FormTopBar.template, and gives the existing reward
slots their "x{0}" count. Run from the repository root:  python3 content/ui/tools/bag_form.py
(then python3 content/ui/tools/drops_form.py, which puts the top bar's mission bar back in its place).
"""
import json, math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, write, FORMS, SPRITES,  # noqa: E402
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, BLUE, GREY)
from mail_forms import close_button  # noqa: E402

ATLAS = "Assets/Game/Download0/UI/Atlas/"
SLOT = 136
ROW_H = 156
TABS = [20212, 20213, 20214, 20215]


def atlas_image(sprite, color="#ffffffff", aspect=True, raycast=False):
    i = image(color, aspect=aspect, raycast=raycast)
    i["fields"]["m_Sprite"] = {"asset": ATLAS + sprite + ".png"}
    return i


def bag_slot(id, x, slot=SLOT):
    """The full item slot (FormBagRowCellView): frame, icon, count, level, stars, marks, red dot, tip anchors."""
    stars = [node("Star%d" % k, [rect((0, 1), pivot=(0, 1), pos=(8 + 20 * k, -6), size=(20, 20)), image("#ffffffff", "star_small.png")],
                  id="%s_star%d" % (id, k), active=False) for k in range(5)]
    fields = {"_frame": ref(id + "_frame", "Image"), "_icon": ref(id + "_icon", "Image"), "_count": ref(id + "_count", "Label"),
              "_level": ref(id + "_level", "Label"), "_button": ref(id + "_frame", "Button"), "_reddot": ref(id + "_reddot"),
              "_equipWell": ref(id + "_well", "Image"), "_equipBad": ref(id + "_bad", "Image"), "_elementIcon": ref(id + "_element", "Image"),
              "_enchantQualityIcon": ref(id + "_enchant", "Image"), "_stars": [ref("%s_star%d" % (id, k)) for k in range(5)],
              "UpPoint": ref(id + "_up"), "DownPoint": ref(id + "_down"), "SlotRect": ref(id, "RectTransform"),
              "BgEmpty": {"asset": ATLAS + "frame_empty.png"}, "normalIconSize": [slot * 0.58, slot * 0.58], "heroIconSize": [slot * 0.64, slot * 0.64]}
    frame = node("Frame", [stretch(), atlas_image("frame_empty", aspect=False, raycast=True), {"type": "Button"}], [
        node("Icon", [rect(pos=(0, 12), size=(slot * 0.58, slot * 0.58)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Level", [rect((0, 0), pivot=(0, 0), pos=(10, 4), size=(80, 28)), label(21, TEXT, "MiddleLeft", bold=True)], id=id + "_level"),
        node("Count", [rect((1, 0), pivot=(1, 0), pos=(-10, 4), size=(slot - 20, 28)), label(22, TEXT, "MiddleRight", bold=True)], id=id + "_count"),
        node("Element", [rect((1, 1), pivot=(1, 1), pos=(-6, -6), size=(30, 30)), image("#ffffffff", aspect=True)], id=id + "_element", active=False),
        node("Enchant", [rect((0, 1), pivot=(0, 1), pos=(6, -6), size=(30, 30)), image("#ffffffff", aspect=True)], id=id + "_enchant", active=False),
        node("Well", [rect((0, 0), pivot=(0, 0), pos=(6, 34), size=(30, 30)), atlas_image("mark_better")], id=id + "_well", active=False),
        node("Bad", [rect((0, 0), pivot=(0, 0), pos=(6, 34), size=(30, 30)), atlas_image("mark_worse")], id=id + "_bad", active=False),
        node("Stars", [stretch()], stars),
        node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-8, -8), size=(28, 28)), image("#ffffffff", "reddot.png")], id=id + "_reddot", active=False),
    ], id=id + "_frame")
    return node("Slot%d" % x, [rect((0, 0.5), pivot=(0, 0.5), pos=(12 + x * (slot + 14), 0), size=(slot, slot)),
                               {"type": "FormBagRowCellView", "fields": fields}], [
        frame,
        node("Up", [rect((0.5, 1), pos=(0, 6), size=(2, 2))], id=id + "_up"),
        # The tip is centred on its anchor when it opens downward: the anchor sits below the slot.
        node("Down", [rect((0.5, 0), pos=(0, -72), size=(2, 2))], id=id + "_down"),
    ], id=id)


def readable_level(slot):
    """A slot's level stays at least 12 pixels in a 720-pixel-high window (22 units at the canvas's 0.5625)."""
    for child in slot["children"][0]["children"]:
        if child["name"] == "Level":
            child["components"][1]["fields"].update({"m_FontSize": 22, "m_FitToBox": True})
    return slot


def tab(i, x):
    id = "tab%d" % i
    return node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -114), size=(150, 64)), image(GREY, "button.png", sliced=True, raycast=True),
                     {"type": "UIToggle", "fields": {"m_IsOn": i == 0, "m_Group": ref("tabs", "UIToggleGroup"),
                                                     "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}}], [
        node("Bg", [stretch(), image("#00000000")], id=id + "_bg"),
        node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
        node("Label", [stretch(), label(24, TEXT, bold=True)], id=id + "_label"),
    ], id=id)


def bubble(id, width=340, hang=False):
    """The text bubble: a panel that fits the text, an arrow and the text (FormPopupTrans parts). A hanging bubble's
    panel and text grow down from their tops, so the panel, set half its extra height above the text, keeps the other
    half under the last line (centred, the last line sits on the panel's bottom edge)."""
    top = (0.5, 1) if hang else (0.5, 0.5)
    return [
        node("Panel", [rect(pivot=top, pos=(0, 93 if hang else 0), size=(width, 120)), image("#f5f0e1ff", "panel.png", sliced=True)], id=id + "_panel"),
        node("Arrow", [rect(pos=(0, 58), size=(30, 22)), image("#f2b134ff", "arrow.png")], id=id + "_arrow"),
        node("Text", [rect(pivot=top, pos=(0, 73 if hang else 0), size=(width - 36, 80)), label(22, "#1b2338ff", "MiddleLeft")], id=id + "_text"),
    ]


def tip_fields(id):
    return {"imgDynamic": ref(id + "_panel", "Image"), "imgArrow": ref(id + "_arrow", "Image"), "txtDynamic": ref(id + "_text", "Label"),
            "IntHeightOffset": 40, "canvasGroup": ref(id, "CanvasGroup")}


def form_bag():
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)), {"type": "FormBagCellView", "fields": {
        "m_CellIdentifier": "bagRow", "rowCellViews": [ref("s%d" % k, "FormBagRowCellView") for k in range(4)]}}],
        [bag_slot("s%d" % k, k) for k in range(4)], id="row")
    lst = node("List", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -196), size=(-40, -220)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="listContent"),
    ], id="list")
    # Part of the bag's own canvas, drawn above the grid.
    tip = node("ItemTips", [rect(size=(0, 0)), {"type": "CanvasGroup", "fields": {"m_BlocksRaycasts": False, "m_Interactable": False, "m_Alpha": 0}},
                            {"type": "FormPopupTrans", "fields": tip_fields("tip")}], bubble("tip", hang=True), id="tip")
    # The panel keeps a margin to the canvas edges, so it fits any window; the grid scrolls inside. Its top stays
    # under the resource strip, whose counters the bag shows over the form (150 high).
    panel = node("Panel", [rect((0, 0), (1, 1), pos=(0, -40), size=(-80, -220)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -14), size=(-32, 84)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(34, GOLD, bold=True)], id="title"),
        ]),
        close_button(),
        node("Tabs", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}],
             [tab(i, -234 + 156 * i) for i in range(4)], id="tabs"),
        lst,
        tip,
    ])
    fields = {"bagItem": ref("row", "FormBagCellView"), "bagScroller": ref("list", "RecyclingScroller"), "btnClose": ref("btnClose", "UIAnimButton"),
              "_toggles": [ref("tab%d" % i, "UIToggle") for i in range(4)], "_togglesTxts": [ref("tab%d_label" % i, "Label") for i in range(4)],
              "_itemTips": ref("tip", "FormPopupTrans"), "CellHeight": ROW_H,
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 20211)] + [("tab%d_label" % i, TABS[i]) for i in range(4)]]}
    write(form_root("FormBag", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def form_popup():
    fields = tip_fields("pop")
    fields["canvasGroup"] = ref("pop_root", "CanvasGroup")
    root = form_root("FormPopupTrans", fields, bubble("pop", 380), blocks=False)
    root["id"] = "pop_root"
    write(root)


HUB = [("btnBag", "icon_bag.png", 20211, "SettingTotalBagGift"), ("btnMail", "icon_mail.png", 20217, "SettingTotal_Mail"),
       ("btnDailyTask", "icon_tasks.png", 20218, "CheckDailyTask"), ("btnRankinglist", "icon_ranking.png", 20219, "None"),
       ("btnTrade", "icon_trade.png", 20220, "None"), ("btnDungeon", "icon_target.png", 31001, "None"),
       ("btnHero", "icon_heroes.png", 20221, "CheckAllHeroUpgrade"), ("btnGem", "icon_star.png", 25509, "None"),
       ("btnEnchant", "icon_enchant.png", 25538, "None"),
       ("btnEquipStore", "icon_hourglass.png", 25510, "CheckSmithing"),
       ("btnCamp", "icon_camp.png", 20222, "CheckCampTraining"), ("btnPortal", "icon_portal.png", 20223, "None"),
       ("btnDrawCard", "icon_cards.png", 171411, "CheckDrawCard"), ("btnRoleInfo", "icon_equip.png", 25530, "None"),
       ("btnStore", "icon_store.png", 23100, "CheckStore"), ("btnSevenDayGift", "icon_gift.png", 23143, "CheckSevenDayGift"),
       ("btnWelcomeGift", "icon_star.png", 23156, "CheckWelcomeGift"),
       ("btnRoguelike", "icon_layers.png", 31050, "None"), ("btnWorldMap", "icon_globe.png", 1503, "None"),
       ("btnFund", "icon_layers.png", 24324, "CheckFundPlayerLevel"), ("btnNewFeature", "icon_megaphone.png", 20225, "None"),
       ("btnTeam", "icon_team.png", 21111, "None"), ("btnLease", "icon_hourglass.png", 24400, "None"),
       ("btnDoggy", "atlas:head_dog.png", 24412, "None"), ("btnDrawCardHeroPart", "icon_heroes.png", 171480, "None")]


# Seven entries a row in two rows keep the middle of the screen free for the joystick and the map. An entry is wide
# and tall enough for two lines of a 12-pixel label in a 720-pixel-high window (the canvas is then at 0.5625), so
# "ワールドマップ" or "エンチャント" break onto two whole lines instead of being cut.
HUB_PER_ROW, HUB_W, HUB_H, HUB_GAP = 7, 96, 100, 4
# The less used entries wait in the extra-entries panel (GatherMain), which the scroller entry opens and closes;
# the entries the guides point at stay on the bar.
HUB_EXTRA = ["btnMail", "btnRankinglist", "btnTrade", "btnStore", "btnSevenDayGift", "btnWelcomeGift",
             "btnRoguelike", "btnWorldMap", "btnFund", "btnNewFeature", "btnLease", "btnDoggy"]
SCROLLER = ("btnScroller", "icon_layers.png", 20226, "None")
GATHER_PER_ROW = 4


def hub_icon(icon):
    """A hub entry's icon: a tinted sprite, or an atlas picture ("atlas:<sprite>") in its own colours."""
    if icon.startswith("atlas:"):
        i = image("#ffffffff", aspect=True)
        i["fields"]["m_Sprite"] = {"asset": ATLAS + icon[len("atlas:"):]}
        return i
    return image("#f2b134ff", icon, aspect=True)


KEPT_BADGES = {"newEquipReddot"}

# Entries whose badge is a whole object (a dot with a mark on it), shown and hidden as one.
HUB_OBJECT_DOTS = {"btnEquipStore"}


def hub_dot(id, kind):
    if id not in HUB_OBJECT_DOTS:
        return node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-10, -10), size=(30, 30)), image("#ffffffff", "reddot.png"),
                               {"type": "RedDotViewForUI", "fields": {"CheckEnum": kind, "_icon": ref(id + "_dot", "Image")}}], id=id + "_dot")
    # The view stays on an object that is always shown, so it keeps listening while its badge is hidden.
    return node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-10, -10), size=(30, 30)),
                           {"type": "RedDotViewForSceneObj", "fields": {"CheckEnum": kind, "RedDotObj": ref(id + "_badge")}}], [
        node("Badge", [stretch(), image("#ffffffff", "reddot.png")], [
            node("Mark", [rect(size=(18, 18)), image("#ffffffff", "check.png", aspect=True)]),
        ], id=id + "_badge", active=False),
    ], id=id + "_dot")


def hub_button(id, icon, text_id, kind, y):
    dot = hub_dot(id, kind)
    return node(id, [rect((0.5, 0), pivot=(0.5, 0), pos=(0, y), size=(HUB_W, HUB_H)), image(PANEL, "panel.png", sliced=True, raycast=True),
                     {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_label", "Label")}},
                     {"type": "UIAudioButton"}] + (team_components(id) if id == "btnTeam" else []) + feature_entry(id)
                    + ([{"type": "BtnDoggy", "fields": {"_btn": ref(id, "UIAnimButton")}}] if id == "btnDoggy" else [])
                    + (draw_preview_components(id) if id == "btnDrawCard" else []), [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -5), size=(36, 36)) if id != "btnDrawCard" else
                      rect((0.5, 1), pivot=(0.5, 1), pos=(0, -2), size=(26, 26)), hub_icon(icon)]),
        # The draw entry's faces sit between its icon and its one-word name, clear of the name's line.
        node("Label", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 2), size=(-4, 56 if id != "btnDrawCard" else 40)),
                       label(24, TEXT, bold=True, fit=True)], id=id + "_label"),
    ] + ([draw_preview(id)] if id == "btnDrawCard" else []) + ([dot] if kind != "None" else []) + ([team_count(id)] if id == "btnTeam" else []), id=id)


def draw_preview_components(id):
    return [{"type": "BtnDrawCardOnTop", "fields": {
        "heroIconItems": [ref("%s_hero%d" % (id, i), "HeroIcon") for i in range(3)],
        "lightsOrange": [ref("%s_orange%d" % (id, i)) for i in range(3)], "lighsPurple": [ref("%s_purple%d" % (id, i)) for i in range(3)]}}]


def draw_preview(id):
    """The card-draw entry's preview of the board: three small hero icons with their rarity glows and check marks."""
    from hero_widgets import hero_icon
    slots = []
    for i in range(3):
        x = (i - 1) * 25
        slots += [node("Orange", [rect(pos=(x, 0), size=(28, 28)), image("#ff9a2eff", "panel.png", sliced=True)], id="%s_orange%d" % (id, i), active=False),
                  node("Purple", [rect(pos=(x, 0), size=(28, 28)), image("#b26cffff", "panel.png", sliced=True)], id="%s_purple%d" % (id, i), active=False),
                  hero_icon("%s_hero%d" % (id, i), [rect(pos=(x, 0), size=(24, 24))], check=True, career=0, check_size=14, head_inset=1)]
    return node("Preview", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -29), size=(76, 28))], slots)


# Entries that show by their feature's condition (AutoShowEntry): hidden until it holds, or a guide or unlock forces them.
HUB_FEATURE_ENTRIES = {"btnDrawCard": "EnableDrawCard", "btnCamp": "EnableTranningCamp", "btnRankinglist": "EnableRanking",
                       "btnDrawCardHeroPart": "EnableDrawCard", "btnEquipStore": "EnableEquipStore",
                       "btnSevenDayGift": "EnableSevenDayPick", "btnWelcomeGift": "EnableWelcomerGift"}
# Entries that stay in place but greyed (a tap tells why) until their feature holds.
HUB_GREYED_ENTRIES = {"btnTrade": "EnableEquipEntry"}


def feature_entry(id):
    if id in HUB_GREYED_ENTRIES:
        return [{"type": "AutoShowEntry", "fields": {"entryType": "GrayIt", "ShowCondition": HUB_GREYED_ENTRIES[id]}}]
    if id == "btnStore":
        return [{"type": "StoreEntryTopBar", "fields": {"ShowCondition": "EnableDrawCard", "_btn": ref(id, "UIAnimButton")}}]
    feature = HUB_FEATURE_ENTRIES.get(id)
    return [{"type": "AutoShowEntry", "fields": {"entryType": "Normal", "ShowCondition": feature}}] if feature else []


def team_components(id):
    return [{"type": "AutoShowEntry", "fields": {"ShowInSafeArea": True, "entryType": "Normal", "ShowCondition": "EnableTeamEntry"}},
            {"type": "BtnTeam", "fields": {"Title": ref(id + "_count", "Label"), "TxtBtnName": ref(id + "_label", "Label")}}]


def team_count(id):
    """The team button's size (BtnTeam): members over places on a badge over the icon; the button shows only once the
    team is unlocked and while the team stands in a safe place (AutoShowEntry)."""
    return node("Count", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -20), size=(66, 30)), image(HEADER, "panel.png", sliced=True)], [
        node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_count")], id=id + "_countBadge")


def top_bar():
    path = os.path.join(FORMS, "FormTopBar.template")
    with open(path, encoding="utf-8") as f:
        tree = json.load(f)
    # Badges other tools put on an entry (the equipment's new-piece badge) stay on it when the entries are rebuilt.
    kept = {}

    def keep(n, owner=None):
        if n.get("id") in KEPT_BADGES and owner:
            kept.setdefault(owner, []).append(n)
        for ch in n.get("children", []):
            keep(ch, n.get("id") if n.get("id") in [h[0] for h in HUB] else owner)
    for c in tree["children"]:
        if c.get("name", "").startswith("HubEntries") or c.get("name") == "GatherMain":
            keep(c)
    tree["children"] = [c for c in tree["children"] if not c.get("name", "").startswith("HubEntries") and c.get("name") != "GatherMain"]
    # Rows along the bottom right, low enough for any window and no wider than the 720-wide canvas; a hidden (locked)
    # entry leaves no gap. The scroller closes the bottom row, at the right.
    row = {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": HUB_GAP, "m_ChildAlignment": "LowerRight", "m_ChildForceExpandWidth": False,
                                                      "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}
    per_row = HUB_PER_ROW
    bar = [h for h in HUB if h[0] not in HUB_EXTRA]
    bar.insert(per_row - 1, SCROLLER)
    # The draw's hero entry stands left of the draw's own: showing it after the draw's card has landed moves only
    # the entries on its left (the rows are aligned to the right).
    hero_part = next(h for h in bar if h[0] == "btnDrawCardHeroPart")
    bar.remove(hero_part)
    bar.insert(next(i for i, h in enumerate(bar) if h[0] == "btnDrawCard"), hero_part)
    rows = 0
    for r in range(0, len(bar), per_row):
        name = "HubEntries" if r == 0 else "HubEntries" + str(r // per_row + 1)
        entries = node(name, [rect((1, 0), pivot=(1, 0), pos=(-10, 16 + (r // per_row) * (HUB_H + 8)), size=(700, HUB_H)), row],
                       [hub_button(id, icon, t, k, 0) for id, icon, t, k in bar[r:r + per_row]])
        tree["children"].insert(1 + r // per_row, entries)
        rows += 1
    # The extra-entries panel stands above the bar's right end, hidden until the scroller opens it. One grid lays out
    # only the entries shown (a locked one leaves no hole) and the panel grows with their rows.
    extra = [h for h in HUB if h[0] in HUB_EXTRA]
    width = GATHER_PER_ROW * HUB_W + (GATHER_PER_ROW - 1) * HUB_GAP + 20
    grid = {"type": "GridLayoutGroup", "fields": {"m_Padding": {"Left": 10, "Right": 10, "Top": 10, "Bottom": 10},
                                                  "m_CellSize": [HUB_W, HUB_H], "m_Spacing": [HUB_GAP, 8],
                                                  "m_Constraint": "FixedColumnCount", "m_ConstraintCount": GATHER_PER_ROW}}
    gather = node("GatherMain", [rect((1, 0), pivot=(1, 0), pos=(-10, 16 + rows * (HUB_H + 8)), size=(width, HUB_H + 20)),
                                 image(HEADER, "panel.png", sliced=True, raycast=True), grid,
                                 {"type": "ContentSizeFitter", "fields": {"m_VerticalFit": "PreferredSize"}}],
                  [hub_button(id, icon, t, k, 0) for id, icon, t, k in extra], id="GatherMain", active=False)
    tree["children"].insert(1 + rows, gather)

    def put_back(n):
        for badge in kept.get(n.get("id"), []):
            if not any(ch.get("id") == badge["id"] for ch in n.get("children", [])):
                n.setdefault("children", []).append(badge)
        for ch in n.get("children", []):
            put_back(ch)
    put_back(tree)
    readable_badges(tree)
    # The canvas a guide lifts a hub button onto, above the guide's mask (sorted on its own only while lifting).
    tree["children"] = [c for c in tree["children"] if c.get("name") != "CanvasRender"]
    tree["children"].insert(2 + rows, node("CanvasRender", [stretch(), {"type": "Canvas"}], id="canvasRender"))
    # The coin and diamond "+" open the store on their goods.
    def jumps(n):
        for target, tab, kind in (("coinadd", "Resource", "ResCoin"), ("diaadd", "Charge", "ChargeDiamond")):
            if n.get("id") == target:
                n["components"] = [c for c in n["components"] if c["type"] != "JumpToStore"]
                n["components"].append({"type": "JumpToStore", "fields": {"storeType": tab, "storeSubType": kind}})
        for ch in n.get("children", []):
            jumps(ch)
    jumps(tree)
    comp = next(c for c in tree["components"] if c["type"] == "FormTopBar")
    fields = comp.setdefault("fields", {})
    for id, _, _, _ in HUB + [SCROLLER]:
        fields[id] = ref(id, "UIAnimButton")
    # The draw's hero entry is a plain button; its AutoShowEntry is the one the draw unlock forces shown.
    fields["btnDrawCardHeroPart"] = ref("btnDrawCardHeroPart", "Button")
    fields["entryDrawCardHeroPart"] = ref("btnDrawCardHeroPart", "AutoShowEntry")
    fields["GatherMain"] = ref("GatherMain", "RectTransform")
    fields["_canvasRender"] = ref("canvasRender", "Canvas")
    # The what's-new entry shows once the first delivery of the start map is done.
    fields["newFeatureDepandSceneMissionId"] = 1
    texts = [t for t in fields.get("i18NTexts", []) if not t["Text"]["ref"].endswith("_label") or t["Text"]["ref"][:-6] not in [h[0] for h in HUB + [SCROLLER]]]
    fields["i18NTexts"] = texts + [{"Text": ref(id + "_label", "Label"), "StringId": t} for id, _, t, _ in HUB + [SCROLLER]]
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


def readable_badges(tree):
    """The new-piece badge over the equipment entry (authored by hand, kept across rebuilds) grows so its level and
    count stay at least 12 pixels in a 720-pixel-high window: 22 units at the canvas's 0.5625."""
    def rect_of(n):
        return next(c for c in n["components"] if c["type"] == "RectTransform")["fields"]

    def fit(n, overflow=False):
        f = next(c for c in n["components"] if c["type"] == "Label")["fields"]
        f["m_FontSize"] = 22
        f["m_FitToBox"] = True
        if overflow:
            # "St. 12" keeps one line; the fitting then measures its width only.
            f["m_HorizontalOverflow"] = "Overflow"

    def visit(n):
        if n.get("id") == "newEquipReddot":
            rect_of(n)["m_SizeDelta"] = [64, 64]
        for ch in n.get("children", []):
            if n.get("id") == "newEquipItem" and ch.get("name") == "LvBack":
                rect_of(ch)["m_SizeDelta"] = [20, 26]
            if n.get("id") == "newEquipReddot" and ch.get("name") == "Count":
                rect_of(ch)["m_SizeDelta"] = [32, 32]
            if ch.get("id") == "newEquipLv":
                fit(ch, overflow=True)
            if ch.get("id") == "newEquipCount":
                fit(ch)
            visit(ch)
    visit(tree)


def edit_template(name, visit):
    """Calls visit on every node of an authored template, then writes it back."""
    path = os.path.join(FORMS, name + ".template")
    with open(path, encoding="utf-8") as f:
        tree = json.load(f)

    def walk(n):
        visit(n)
        for ch in n.get("children", []):
            walk(ch)
    walk(tree)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


def task_tab_dots():
    """The daily and weekly tabs of the task screen carry the red dots of their periods."""
    def visit(n):
        for tab, kind in (("tabDaily", "CheckDailyTaskDaily"), ("tabWeekly", "CheckDailyTaskWeekly")):
            if n.get("id") == tab:
                n["children"] = [c for c in n.get("children", []) if c.get("name") != "RedDot"]
                n["children"].append(node("RedDot", [rect((1, 1), pivot=(0.5, 0.5), pos=(-12, -10), size=(30, 30)), image("#ffffffff", "reddot.png"),
                                                     {"type": "RedDotViewForUI", "fields": {"CheckEnum": kind, "_icon": ref(tab + "_dot", "Image")}}],
                                          id=tab + "_dot"))
    edit_template("FormDailyTask", visit)


def reward_slots():
    """The reward lists keep their look: "x" before the count, none for a single item."""
    def visit(n):
        for c in n.get("components", []):
            if c["type"] == "FormBagRowCellView":
                c.setdefault("fields", {}).update({"_countFormat": "x{0}", "_hideSingleCount": True})
    for name in ("FormCommonGetItem", "FormMail", "FormMailDetail", "FormRankingList"):
        edit_template(name, visit)


def readable_backs():
    """Counts and levels of the item slots sit on a dark backing that the slot shows only under a text, with a
    margin of 6 inside the slot so they read on any frame (the content check measures them)."""
    backing = "#152036e6"

    def inset(rect):
        f = rect["fields"]
        x, y = f["m_AnchoredPosition"]
        w, h = f["m_SizeDelta"]
        nx = math.copysign(6.0, x) if abs(x) < 6 else x
        ny = math.copysign(6.0, y) if abs(y) < 6 else y
        f["m_AnchoredPosition"] = [nx, ny]
        f["m_SizeDelta"] = [w - 2 * (abs(nx) - abs(x)), h]

    def visit(n):
        ids = []
        for c in n.get("components", []):
            if c["type"] == "FormBagRowCellView":
                ids = [c["fields"][k]["ref"] for k in ("_count", "_level") if isinstance(c["fields"].get(k), dict)]
        if not ids:
            return

        def fix(parent):
            kids = parent.get("children", [])
            for i, ch in enumerate(list(kids)):
                if ch.get("id") in ids and not any(k.get("name") == ch["name"] + "Back" for k in kids):
                    rect = next(c for c in ch["components"] if c["type"] == "RectTransform")
                    inset(rect)
                    back = {"name": ch["name"] + "Back", "components": [json.loads(json.dumps(rect)),
                            {"type": "Image", "fields": {"m_Color": backing, "m_Sprite": {"asset": SPRITES + "panel.png"}, "m_RaycastTarget": False}}]}
                    kids.insert(kids.index(ch), back)
            for ch in kids:
                fix(ch)
        fix(n)
    for name in ("FormMail", "FormMailDetail", "FormRankingList"):
        edit_template(name, visit)


if __name__ == "__main__":
    form_bag()
    form_popup()
    top_bar()
    reward_slots()
    readable_backs()
    task_tab_dots()
    print("bag forms written")
