#!/usr/bin/env python3
"""Writes the templates of the dungeon screens in content/ui/Bundle/Forms: the entrance list (FormDungeonEntrance),
the in-run counters (FormDungeonType1States), the result (FormDungeonExit) and the raid-ticket dialog
(FormDungeonAutoTicket). Run from the repository root:  python3 content/ui/tools/dungeon_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write,
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, GREY, TEAL)

RED = "#c13b3bff"
ROW = "#2b3d63ff"
# The run's panels beside the fight: see-through, as the minimap, so a monster under one still shows.
OVER_FIELD = "#1f2d4d80"


def texts(pairs):
    return [{"Text": ref(t, "Label"), "StringId": s} for t, s in pairs]


def close_button(id="btnClose"):
    b = button(id, RED, (64, 64), (-14, -14), id + "_label", amin=(1, 1), pivot=(1, 1))
    b["children"][-1]["components"][1]["fields"]["m_Text"] = "X"
    return b


def header(title_id):
    return node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
        node("Title", [rect((0, 0), (1, 1), size=(-160, 0)), label(34, GOLD, bold=True)], id=title_id),
    ])


def toggle(id, pos, label_id, amin=(0, 1), pivot=(0, 1)):
    check = node("Check", [rect(pos=(0, 0), size=(30, 30)), image(GOLD, "panel.png", sliced=True)], id=id + "_check")
    box = node("Box", [rect((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(44, 44)), image(BG, "panel.png", sliced=True, raycast=True)], [check], id=id + "_box")
    text = node("Label", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(56, 0), size=(-56, 0)), label(26, TEXT, "MiddleLeft")], id=label_id)
    fields = {"m_Graphic": ref(id + "_check", "Image"), "m_TargetGraphic": ref(id + "_box", "Image")}
    return node("Toggle", [rect(amin, pivot=pivot, pos=pos, size=(300, 48)), {"type": "Toggle", "fields": fields}], [box, text], id=id)


CELL_HEIGHT, CELL_SLOTS = 224, 4


def level_cell(p="cell"):
    """One level row of an entrance (normal or node-map): name, power, material or reward slots, cost, not-cleared
    mark, enter, lock cover."""
    from fund_forms import slot
    cell_fields = {"m_CellIdentifier": "level", "_nameShow": ref(p + "Name", "Label"), "_fightShow": ref(p + "Power", "Label"),
                   "_enterTxt": ref(p + "Cost", "Label"), "_enterMatImg": ref(p + "CostIcon", "Image"), "_lockTransPart": ref(p + "Lock"), "_lockTransTxt": ref(p + "LockText", "Label"),
                   "_enterBtn": ref(p + "Enter", "UIAnimButton"), "passLevel": ref(p + "New"), "_stageClearTxt": ref(p + "Clear", "Label"),
                   "_enterLabel": ref(p + "Enter_label", "Label"), "_newLabel": ref(p + "NewText", "Label"),
                   "_materialButtons": [ref(p + "Mat%d" % i, "FormBagRowCellView") for i in range(CELL_SLOTS)]}
    enter = button(p + "Enter", GREEN, (180, 76), (-20, 22), p + "Enter_label", amin=(1, 0), pivot=(1, 0))
    slots = []
    for i in range(CELL_SLOTS):
        s_ = slot(p + "Mat%d" % i, 68)
        s_["components"][0] = rect((0, 1), pivot=(0, 1), pos=(24 + i * 76, -100), size=(68, 68))
        slots.append(s_)
    return node("Cell", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, CELL_HEIGHT)), image(ROW, "panel.png", sliced=True),
                         {"type": "FormDungeonEntranceType1CellView", "fields": cell_fields}], [
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -14), size=(-240, 44)), label(30, GOLD, "MiddleLeft", bold=True)], id=p + "Name"),
        node("Power", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -60), size=(-240, 34)), label(24, SOFT, "MiddleLeft")], id=p + "Power"),
        *slots,
        node("CostIcon", [rect((0, 0), pivot=(0, 0), pos=(24, 12), size=(40, 40)), image("#ffffffff", aspect=True)], id=p + "CostIcon"),
        node("Cost", [rect((0, 0), (1, 0), pivot=(0, 0), pos=(72, 12), size=(-308, 40)), label(26, TEXT, "MiddleLeft")], id=p + "Cost"),
        node("New", [rect((1, 1), pivot=(1, 1), pos=(-20, -16), size=(180, 40)), image(BLUE, "panel.png", sliced=True)], [
            node("Text", [stretch(), label(22, TEXT)], id=p + "NewText"),
        ], id=p + "New"),
        # The bright bold text: thin soft letters on the row blur under 4.5:1 at phone sizes.
        node("Clear", [rect((1, 1), pivot=(1, 1), pos=(-20, -64), size=(180, 34)), label(24, TEXT, "MiddleRight", bold=True)], id=p + "Clear"),
        enter,
        node("Lock", [stretch(), image("#0a0f1ad9", "panel.png", sliced=True, raycast=True)], [
            node("Text", [rect((0, 0), (1, 1), size=(-48, 0)), label(28, TEXT, bold=True)], id=p + "LockText"),
        ], id=p + "Lock", active=False),
    ], id=p)


def entrance(name="FormDungeonEntrance", rogue=False):
    """The level list: the normal levels with the other dungeon kinds' buttons, or (rogue) the roguelike levels alone."""
    cell = level_cell()
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -20), size=(-40, -392)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("listContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 12}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [cell], id="listContent"),
    ], id="list")
    panel = node("Panel", [rect(size=(660, 1080)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        close_button(),
        node("Tickets", [rect((0, 1), pivot=(0, 1), pos=(24, -108), size=(300, 48)), label(26, TEXT, "MiddleLeft")], id="tickets"),
        toggle("auto", (340, -108), "auto_label"),
        node("Power", [rect((0, 1), pivot=(0, 1), pos=(24, -162), size=(400, 44)), label(26, GOLD, "MiddleLeft", bold=True)], id="teamPower"),
        button("btnFund", BLUE, (170, 52), (-24, -158), "btnFund_label", amin=(1, 1), pivot=(1, 1)),
        *([] if rogue else [
            button("btnResources", "#237774ff", (280, 64), (-150, 24), "btnResources_label", amin=(0.5, 0), pivot=(0.5, 0)),
            button("btnTower", BLUE, (280, 64), (150, 24), "btnTower_label", amin=(0.5, 0), pivot=(0.5, 0)),
            button("btnBoss", RED, (280, 64), (-150, 100), "btnBoss_label", amin=(0.5, 0), pivot=(0.5, 0)),
            button("btnNodeMap", "#5b6b85ff", (280, 64), (150, 100), "btnNodeMap_label", amin=(0.5, 0), pivot=(0.5, 0)),
        ]),
        lst,
    ])
    if rogue:
        # Without the kinds' buttons the list reaches down to the panel's foot.
        lst["components"][0]["fields"]["m_SizeDelta"] = [-40, -240]
        lst["components"][0]["fields"]["m_AnchoredPosition"] = [0, -96]
    fields = {"scroller": ref("list", "RecyclingScroller"), "cellView": ref("cell", "FormDungeonEntranceType1CellView"),
              "btnClose": ref("btnClose", "UIAnimButton"), "txtTickets": ref("tickets", "Label"), "toggleAuto": ref("auto", "Toggle"),
              "btnFund": ref("btnFund", "UIAnimButton"), "TxtFightNumsShow": ref("teamPower", "Label"),
              "i18NTexts": texts([("title", 31052 if rogue else 31001), ("auto_label", 31004), ("cellEnter_label", 31002), ("cellNewText", 31005),
                                  ("btnFund_label", 31237)]
                                 + ([] if rogue else [("btnResources_label", 31101), ("btnTower_label", 31107),
                                                      ("btnBoss_label", 31202), ("btnNodeMap_label", 31220)]))}
    if rogue:
        fields["RegDungeonType"] = "Type5_Roguelike"
    else:
        fields.update({"btnResources": ref("btnResources", "UIAnimButton"), "btnTower": ref("btnTower", "UIAnimButton"),
                       "btnBoss": ref("btnBoss", "UIAnimButton"), "btnNodeMap": ref("btnNodeMap", "UIAnimButton")})
    # The first visit's guide: a dark frame round the level list; a tap anywhere on it goes on, and a tap on the
    # list (on a level's enter button) goes on and reaches the list too.
    guide_mask = node("GuideMask", [stretch(), {"type": "HollowOutMaskBtn", "fields": {
        "m_Color": "#0b1220b3", "m_RaycastTarget": True, "inner_trans": ref("list", "RectTransform"), "DelayTime": 0.5,
        "m_PassTapInside": True}},
        {"type": "Button", "fields": {"m_Transition": "None"}}], id="guideMask", active=False)
    fields["guideMask"] = ref("guideMask", "HollowOutMaskBtn")
    write(form_root(name, fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel, guide_mask]))


def play_entrance():
    """Every roguelike level as an entrance row, with the team's power over the list."""
    cell = level_cell("pl")
    # The list starts under the team's power line (104..148 from the panel's top), not over it.
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -47), size=(-40, -226)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("plContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 12}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [cell], id="plContent"),
    ], id="plList")
    panel = node("Panel", [rect(size=(660, 900)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), close_button("_closeBtn"),
        node("Power", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -104), size=(-48, 44)), label(28, GOLD, "MiddleLeft", bold=True)], id="teamPower"),
        lst,
    ])
    fields = {"dungeonEntranceResScroller": ref("plList", "RecyclingScroller"), "dungeonEntranceResItem": ref("pl", "FormDungeonEntranceType1CellView"),
              "_closeBtn": ref("_closeBtn", "UIAnimButton"), "TxtFightNumsShow": ref("teamPower", "Label"), "RegCellSize": CELL_HEIGHT,
              "i18NTexts": texts([("title", 31052), ("plEnter_label", 31002), ("plNewText", 31005)])}
    write(form_root("FormDunPlayEnter", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


RES_SLOTS = 4


def res_entrance():
    """The resource dungeons: one row per dungeon with its difficulty steps."""
    cell_fields = {"m_CellIdentifier": "res", "_nameShow": ref("resName", "Label"), "_timerShow": ref("resTime", "Label"),
                   "_materialsShow": ref("resYields", "Label"), "_enterTxt": ref("resCost", "Label"), "_enterLabel": ref("resEnter_label", "Label"),
                   "_lockTransPart": ref("resLock"), "_lockTransTxt": ref("resLockText", "Label"), "_enterBtn": ref("resEnter", "UIAnimButton"),
                   "_upLevelBtn": ref("resUp", "UIAnimButton"), "_downLevelBtn": ref("resDown", "UIAnimButton"), "_levelSteps": ref("resSteps"),
                   "_enterMatImg": ref("resCostIcon", "Image"), "_materialButtons": [ref("resMat%d" % i, "FormBagRowCellView") for i in range(RES_SLOTS)]}
    from fund_forms import slot
    # What the run yields, as item slots after its title.
    mats = []
    for i in range(RES_SLOTS):
        m = slot("resMat%d" % i, 56)
        m["components"][0] = rect((0, 1), pivot=(0, 1), pos=(150 + i * 64, -96), size=(56, 56))
        mats.append(m)
    up = button("resUp", BLUE, (64, 56), (-20, -14), "resUp_label", amin=(1, 1), pivot=(1, 1))
    up["children"][-1]["components"][1]["fields"]["m_Text"] = "+"
    down = button("resDown", BLUE, (64, 56), (-94, -14), "resDown_label", amin=(1, 1), pivot=(1, 1))
    down["children"][-1]["components"][1]["fields"]["m_Text"] = "-"
    # The pair's holder, behind both places: at either end of the levels the one button left reads as its end.
    steps = node("Steps", [rect((1, 1), pivot=(1, 1), pos=(-12, -8), size=(158, 68)), image("#0e1526ff", "panel.png", sliced=True)],
                 id="resSteps", active=False)
    cell = node("Cell", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 210)), image(ROW, "panel.png", sliced=True),
                         {"type": "FormDunResEnterCellView", "fields": cell_fields}], [
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -14), size=(-200, 44)), label(30, GOLD, "MiddleLeft", bold=True)], id="resName"),
        node("Time", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -62), size=(-240, 34)), label(24, SOFT, "MiddleLeft")], id="resTime"),
        node("Yields", [rect((0, 1), pivot=(0, 1), pos=(24, -106), size=(120, 34)), label(24, TEXT, "MiddleLeft")], id="resYields"),
        *mats,
        node("CostIcon", [rect((0, 0), pivot=(0, 0), pos=(24, 22), size=(40, 40)), image("#ffffffff", aspect=True)], id="resCostIcon"),
        node("Cost", [rect((0, 0), (1, 0), pivot=(0, 0), pos=(72, 22), size=(-308, 40)), label(26, TEXT, "MiddleLeft")], id="resCost"),
        steps, up, down,
        button("resEnter", GREEN, (180, 76), (-20, 22), "resEnter_label", amin=(1, 0), pivot=(1, 0)),
        node("Lock", [rect((0, 0), (1, 1), pos=(0, -35), size=(0, -70)), image("#0a0f1ad9", "panel.png", sliced=True, raycast=True)], [
            node("Text", [rect((0, 0), (1, 1), size=(-48, 0)), label(28, TEXT, bold=True)], id="resLockText"),
        ], id="resLock", active=False),
    ], id="resCell")
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -34), size=(-40, -200)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("resContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 12}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [cell], id="resContent"),
    ], id="resList")
    panel = node("Panel", [rect(size=(660, 900)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), close_button(),
        node("Power", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -104), size=(-48, 44)), label(28, GOLD, "MiddleLeft", bold=True)], id="teamPower"),
        lst,
    ])
    fields = {"scroller": ref("resList", "RecyclingScroller"), "cellView": ref("resCell", "FormDunResEnterCellView"),
              "btnClose": ref("btnClose", "UIAnimButton"), "TxtFightNumsShow": ref("teamPower", "Label"),
              "i18NTexts": texts([("title", 31101), ("resEnter_label", 31002)])}
    write(form_root("FormDunResEnter", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


TOWER_BOSSES = 3
TOWER_REWARDS = 4


def tower_bosses():
    """The floor's bosses, each icon on its frame, the floor's element and the special-boss star."""
    bosses = [node(f"Boss{i}", [rect((0, 0.5), pivot=(0, 0.5), pos=(i * 104, 0), size=(96, 96)), image(BG, "panel.png", sliced=True)], [
        node("Icon", [rect(size=(80, 80)), image("#ffffffff", aspect=True)], id=f"towerBossIcon{i}"),
    ], id=f"towerBoss{i}") for i in range(TOWER_BOSSES)]
    return node("Bosses", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -424), size=(520, 100))], bosses + [
        node("Special", [rect((0, 1), pivot=(0.5, 0.5), pos=(88, -8), size=(40, 40)), image(GOLD, "icon_star.png", aspect=True)], id="towerSpecial", active=False),
        node("Element", [rect((1, 0.5), pivot=(1, 0.5), pos=(0, 0), size=(72, 72)), image("#ffffffff", aspect=True)], id="towerElement"),
    ])


def tower_entrance():
    """The weekly tower: the floor to challenge, the next one, its rewards, the ranking countdown."""
    def line(id, y, size, colour, bold=False):
        return node(id, [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, y), size=(-48, size + 16)), label(size, colour, bold=bold)], id=id)
    from fund_forms import slot
    # The floor's rewards: one item cell per reward id, no count.
    cells = []
    for i in range(TOWER_REWARDS):
        c = slot(f"towerReward{i}", 84)
        c["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=((i - (TOWER_REWARDS - 1) / 2) * 96, -314), size=(84, 84))
        cells.append(c)
    bosses = tower_bosses()
    bosses["components"][0] = rect((0.5, 1), pivot=(0.5, 1), pos=(0, -520), size=(520, 100))
    side = [button(b, BLUE, (170, 60), (x, 148), b + "_label") for b, x in (("btnRanking", -190), ("btnTeam", 0), ("btnUp", 190))]
    panel = node("Panel", [rect(size=(620, 840)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), close_button("_closeBtn"),
        line("txt_ChallengeCurLvl", -112, 44, GOLD, bold=True),
        line("txt_LockNextLvl", -176, 26, SOFT),
        line("txt_Rewards", -236, 26, TEXT),
        *cells,
        line("txt_RankingFinishTime", -430, 26, TEXT),
        bosses,
        *side,
        button("btnReward", BLUE, (170, 60), (0, 220), "btnReward_label", active=False),
        button("btnEnter", GREEN, (300, 88), (0, 40), "btnEnter_label"),
    ])
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "btnEnter": ref("btnEnter", "UIAnimButton"),
              "txt_ChallengeCurLvl": ref("txt_ChallengeCurLvl", "Label"), "txt_LockNextLvl": ref("txt_LockNextLvl", "Label"),
              "txt_Rewards": ref("txt_Rewards", "Label"), "txt_RankingFinishTime": ref("txt_RankingFinishTime", "Label"),
              "img_bossIcons": [ref(f"towerBossIcon{i}", "Image") for i in range(TOWER_BOSSES)],
              "trans_bossFlag": [ref(f"towerBoss{i}") for i in range(TOWER_BOSSES)],
              "img_ElementType": ref("towerElement", "Image"), "SpecialBossFlag": ref("towerSpecial"),
              "cellview_Items": [ref(f"towerReward{i}", "FormBagRowCellView") for i in range(TOWER_REWARDS)],
              "btnRanking": ref("btnRanking", "UIAnimButton"), "btnTeam": ref("btnTeam", "UIAnimButton"), "btnUp": ref("btnUp", "UIAnimButton"),
              "btnReward": ref("btnReward", "UIAnimButton"),
              "i18NTexts": texts([("title", 31107), ("btnEnter_label", 31108), ("btnRanking_label", 25300), ("btnTeam_label", 209),
                                  ("btnUp_label", 208), ("btnReward_label", 31106)])}
    write(form_root("FormDungeonTowerEntrance", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def tower_transition():
    """The caption between tower floors: low on the screen, below the joystick, clear of the team in the middle."""
    band = node("Band", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 90), size=(0, 120)), image("#0a0f1ae6")], [
        node("Text", [stretch(), label(48, GOLD, bold=True)], id="caption"),
    ])
    write(form_root("FormDungeonTowerTransition", {"_text": ref("caption", "Label"), "CloseDuration": 3}, [band]))


def states():
    def counter(id, y, text_id):
        return node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, y), size=(-24, 44)), image("#00000001", raycast=True),
                            {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Label", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(12, 0), size=(-90, 0)), label(24, SOFT, "MiddleLeft")], id=id + "_label"),
            node("Value", [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(80, 36)), label(30, GOLD, "MiddleRight", bold=True)], id=id),
        ], id=id + "_row")
    # The countdown of timed runs: a bar that empties (and blinks in its last seconds) behind the seconds left.
    fill = {"type": "Image", "fields": {"m_Color": "#ffffffff", "m_RaycastTarget": False, "m_Type": "Filled", "m_FillMethod": "Horizontal"}}
    timer = node("Timer", [rect((0, 1), pivot=(0, 1), pos=(16, -420), size=(300, 60)), image(OVER_FIELD, "panel.png", sliced=True)], [
        node("Track", [rect((0, 0.5), pivot=(0, 0.5), pos=(12, 0), size=(180, 14)), image("#0d1426ff", "panel.png", sliced=True)], [
            node("Fill", [stretch(), fill], id="timer_fill"),
        ]),
        node("Value", [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(90, 44)), label(26, GOLD, "MiddleRight", bold=True)], id="timer"),
    ], id="timer_row", active=False)
    # Below the top bar and the map's name banner.
    box = node("Counters", [rect((0, 1), pivot=(0, 1), pos=(16, -300), size=(300, 112)), image(OVER_FIELD, "panel.png", sliced=True)], [
        counter("monsters", -8, 31008), counter("bosses", -58, 31009),
    ], id="counters")
    # The resource floor's trees and stones left, below the monster and boss counters.
    collects = node("Collects", [rect((0, 1), pivot=(0, 1), pos=(16, -488), size=(300, 56)), image(OVER_FIELD, "panel.png", sliced=True, raycast=True),
                                 {"type": "Button"}, {"type": "UIAnimButton"}], [
        node("Label", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(12, 0), size=(-90, 0)), label(24, SOFT, "MiddleLeft")], id="collects_label"),
        node("Value", [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(80, 44)), label(30, GOLD, "MiddleRight", bold=True)], id="collects"),
    ], id="collects_row", active=False)
    # What the run has gathered: an icon and a count per resource, and why what is left stays (a tool the team lacks).
    def cell(i):
        return node(f"Res{i}", [rect((0, 1), pivot=(0, 1), pos=(12 + 70 * i, -6), size=(64, 66))], [
            node("Icon", [rect((0.5, 1), pivot=(0.5, 1), size=(40, 40)), image("#ffffffff", aspect=True)], id=f"res_icon{i}"),
            node("Count", [rect((0, 0), (1, 0), pivot=(0.5, 0), size=(0, 26)), label(22, GOLD, bold=True)], id=f"res_count{i}"),
        ], id=f"res{i}", active=False)
    resources = node("Resources", [rect((0, 1), pivot=(0, 1), pos=(16, -552), size=(300, 104)), image(OVER_FIELD, "panel.png", sliced=True)], [
        *[cell(i) for i in range(4)],
        node("Notice", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 4), size=(-20, 32)), label(20, TEXT, "MiddleLeft", fit=True)], id="resources_notice"),
    ], id="resources_row", active=False)
    # The loot so far, below the resources: a tap opens the bag of what the run has collected.
    treasures = counter("treasures", -664, 31257)
    treasures["components"][0] = rect((0, 1), pivot=(0, 1), pos=(16, -664), size=(300, 56))
    treasures["components"][1] = image(OVER_FIELD, "panel.png", sliced=True, raycast=True)
    treasures["id"] = "btnClickShowTreasures"
    treasures["active"] = False
    # The tower's floor, in the countdown's place (no run shows both); a tap tells what it counts.
    floors = counter("floors", -420, 31258)
    floors["components"][0] = rect((0, 1), pivot=(0, 1), pos=(16, -420), size=(300, 60))
    floors["components"][1] = image(OVER_FIELD, "panel.png", sliced=True, raycast=True)
    floors["id"] = "btnClickShowFloors"
    floors["active"] = False
    # The bag of the run's loot: bag cells, four a row; hidden by its scale until the loot counter is tapped.
    from bag_form import bag_slot
    bag_row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, BAG_SLOT + 14)), {"type": "FormBagCellView", "fields": {
        "m_CellIdentifier": "treasureRow", "rowCellViews": [ref("treasure%d" % k, "FormBagRowCellView") for k in range(BAG_PER_ROW)]}}],
        [bag_slot("treasure%d" % k, k, BAG_SLOT) for k in range(BAG_PER_ROW)], id="treasureRow")
    bag_list = node("List", [rect((0, 0), (1, 1), size=(-8, -24)), {"type": "RectMask"}, image("#00000001", raycast=True),
                             {"type": "ScrollRect", "fields": {"m_Content": ref("treasureContent", "RectTransform"), "m_Horizontal": False}},
                             {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [bag_row], id="treasureContent"),
    ], id="treasureList")
    bag = node("TreasureBag", [rect(size=(560, 640)), {"type": "Canvas"}, {"type": "GraphicRaycaster"}, image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("treasureTitle"),
        node("Loot", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -104), size=(-40, -128)), image(BG, "panel.png", sliced=True)], [
            bag_list,
            node("Empty", [rect((0, 0), (1, 1), size=(-36, -36)), label(28, TEXT, "UpperLeft")], id="treasureEmpty", active=False),
        ]),
        close_button("btnTreasureHide"),
    ], id="transTreasureBag")
    bag["scale"] = [0, 0, 0]
    # The boss fight's damage so far.
    damage = node("Damage", [rect((0, 1), pivot=(0, 1), pos=(16, -300), size=(300, 60)), image(OVER_FIELD, "panel.png", sliced=True)], [
        node("Label", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(12, 0), size=(-130, 0)), label(24, SOFT, "MiddleLeft")], id="damage_label"),
        node("Value", [rect((1, 0.5), pivot=(1, 0.5), pos=(-12, 0), size=(130, 44)), label(30, GOLD, "MiddleRight", bold=True)], id="damage"),
    ], id="damage_row", active=False)
    # Bottom left above the hub's two entry rows (16 + 2 x (96 + 8) high), clear of the joystick in the middle.
    leave = button("btnExit", RED, (160, 64), (16, 232), "btnExit_label", amin=(0, 0), pivot=(0, 0))
    fields = {"txtMonsters": ref("monsters", "Label"), "txtBosses": ref("bosses", "Label"), "monstersRow": ref("monsters_row"),
              "bossesRow": ref("bosses_row"), "timerRow": ref("timer_row"), "txtTimer": ref("timer", "Label"),
              "timerFill": ref("timer_fill", "Image"), "btnExit": ref("btnExit", "UIAnimButton"),
              "resourcesRow": ref("resources_row"), "txtNotice": ref("resources_notice", "Label"),
              "collectsRow": ref("collects_row"), "txtCollects": ref("collects", "Label"),
              "btnMonsters": ref("monsters_row", "UIAnimButton"), "btnBosses": ref("bosses_row", "UIAnimButton"),
              "btnCollects": ref("collects_row", "UIAnimButton"),
              "dynamicRoots": [ref(f"res{i}") for i in range(4)], "dynamicImages": [ref(f"res_icon{i}", "Image") for i in range(4)],
              "dynamicTexts": [ref(f"res_count{i}", "Label") for i in range(4)],
              "damageRow": ref("damage_row"), "txtDamage": ref("damage", "Label"),
              "btnClickShowTreasures": ref("btnClickShowTreasures", "UIAnimButton"), "textForTreasures": ref("treasures", "Label"),
              "btnClickShowFloors": ref("btnClickShowFloors", "UIAnimButton"), "textForFloors": ref("floors", "Label"),
              "transTreasureBag": ref("transTreasureBag", "RectTransform"), "scrollerTreasureBag": ref("treasureList", "RecyclingScroller"),
              "scrollerTreasureBagCellItem": ref("treasureRow", "FormBagCellView"), "btnTreasureHide": ref("btnTreasureHide", "UIAnimButton"),
              "txtTreasureEmpty": ref("treasureEmpty", "Label"), "treasureBagCanvas": ref("transTreasureBag", "Canvas"), "cellViewColumnNum": BAG_PER_ROW, "cellViewItemHeight": BAG_SLOT + 14,
              "i18NTexts": texts([("damage_label", 31201), ("monsters_label", 31008), ("bosses_label", 31009), ("collects_label", 31250),
                                  ("treasures_label", 31257), ("floors_label", 31258), ("treasureTitle", 31260), ("btnExit_label", 31010)])}
    write(form_root("FormDungeonType1States", fields, [box, damage, timer, floors, collects, resources, treasures, leave, bag]))


EXIT_SLOT, EXIT_PER_ROW, AD_SLOT = 98, 5, 96
BAG_SLOT, BAG_PER_ROW = 112, 4


def exit_form():
    from bag_form import bag_slot
    from fund_forms import slot
    # The collected items as bag cells, five a row, in a list that scrolls when a run brought more.
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, EXIT_SLOT + 14)), {"type": "FormBagCellView", "fields": {
        "m_CellIdentifier": "exitRow", "rowCellViews": [ref("loot%d" % k, "FormBagRowCellView") for k in range(EXIT_PER_ROW)]}}],
        [bag_slot("loot%d" % k, k, EXIT_SLOT) for k in range(EXIT_PER_ROW)], id="lootRow")
    rows = node("List", [rect((0, 0), (1, 1), size=(-8, -24)), {"type": "RectMask"}, image("#00000001", raycast=True),
                         {"type": "ScrollRect", "fields": {"m_Content": ref("lootContent", "RectTransform"), "m_Horizontal": False}},
                         {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="lootContent"),
    ], id="lootList")
    panel = node("Panel", [rect(size=(620, 960)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("txtTitle"),
        node("LootTitle", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -104), size=(-48, 44)), label(26, SOFT, "MiddleLeft")], id="lootTitle"),
        # Loot, ad offer and leave all end above the joystick's ring (670 from the panel's top in every window): the
        # loot shows a row and most of the next, and scrolls.
        node("Loot", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -148), size=(-48, 228)), image(BG, "panel.png", sliced=True)], [
            rows,
            # The words of an empty run, in place of the cells.
            node("Text", [rect((0, 0), (1, 1), size=(-36, -36)), label(28, TEXT, "UpperLeft")], id="txtLoot"),
        ]),
        # What an ad would bring once more, and its button; gone once it was watched. Right under the loot, well above
        # where the joystick's middle was: a thumb still steering when the result comes lands on nothing.
        node("AdGroup", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -388), size=(-48, 184))], [
            node("AdMaterials", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, 0), size=(0, AD_SLOT)), {"type": "HorizontalLayoutGroup", "fields": {
                "m_Spacing": 10, "m_ChildAlignment": "MiddleCenter", "m_ChildControlWidth": False, "m_ChildControlHeight": False,
                "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False}}], id="adMaterials"),
            button("btnAd", TEAL, (400, 76), (0, 0), "btnAd_label", extra=[{"type": "AdShowCount"}, {"type": "AdButton"}]),
        ], id="adGroup"),
        # The template of a preview cell, copied under AdMaterials.
        dict(slot("adMaterial", AD_SLOT), active=False),
        # Over the joystick's ring too, not on it.
        button("btnExit", GREEN, (340, 76), (0, -584), "btnExit_label", amin=(0.5, 1), pivot=(0.5, 1)),
        # A tower floor's way up, shown only on a tower result (which offers no ad): it takes the ad button's place.
        button("btnEnterNext", BLUE, (340, 76), (0, -496), "btnEnterNext_label", amin=(0.5, 1), pivot=(0.5, 1)),
    ])
    fields = {"txtTitle": ref("txtTitle", "Label"), "txtLoot": ref("txtLoot", "Label"), "btnExit": ref("btnExit", "UIAnimButton"),
              "_btnEnterNext": ref("btnEnterNext", "UIAnimButton"), "txtEnterNext": ref("btnEnterNext_label", "Label"),
              "ScrollerRewardsContent": ref("lootList", "RecyclingScroller"), "ScrollerCellViewInBag": ref("lootRow", "FormBagCellView"),
              "_numberOfCellsPerColumn": EXIT_PER_ROW, "CellHeight": EXIT_SLOT + 14,
              "_adButton": ref("btnAd", "AdButton"), "_adAnimButton": ref("btnAd", "UIAnimButton"), "txtConfirm": ref("btnExit_label", "Label"),
              "_adMaterialButton": ref("adMaterial", "FormBagRowCellView"), "_adMaterialParent": ref("adMaterials", "RectTransform"),
              "_visibleObjs": [ref("adGroup")],
              "i18NTexts": texts([("lootTitle", 31012), ("btnAd_label", 31023)])}
    write(form_root("FormDungeonExit", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


def auto_ticket():
    panel = node("Panel", [rect(size=(600, 520)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        close_button(),
        node("Ask", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -112), size=(-48, 90)), label(28, TEXT)], id="ask"),
        node("TicketIcon", [rect((0.5, 1), pivot=(1, 1), pos=(-40, -206), size=(56, 56)), image("#ffffffff", aspect=True)], id="costIcon"),
        node("Ticket", [rect((0.5, 1), pivot=(0, 1), pos=(-28, -210), size=(200, 48)), label(30, GOLD, "MiddleLeft", bold=True)], id="txtTicket"),
        toggle("auto", (150, -276), "auto_label"),
        button("btnEnter", BLUE, (230, 84), (-130, 30), "btnEnter_label"),
        button("btnUseTicket", GREEN, (230, 84), (130, 30), "btnUseTicket_label"),
    ])
    fields = {"txtTicket": ref("txtTicket", "Label"), "btnEnter": ref("btnEnter", "UIAnimButton"), "btnUseTicket": ref("btnUseTicket", "UIAnimButton"),
              "btnClose": ref("btnClose", "UIAnimButton"), "toggleAuto": ref("auto", "Toggle"), "_costItemIcon": ref("costIcon", "Image"),
              "i18NTexts": texts([("title", 31001), ("ask", 31014), ("auto_label", 31004), ("btnEnter_label", 31002), ("btnUseTicket_label", 31015)])}
    write(form_root("FormDungeonAutoTicket", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel]))


if __name__ == "__main__":
    entrance()
    entrance("FormDungeonEntrance_Roguelike", rogue=True)
    play_entrance()
    res_entrance()
    tower_entrance()
    tower_transition()
    states()
    exit_form()
    auto_ticket()
    print("dungeon forms written")
