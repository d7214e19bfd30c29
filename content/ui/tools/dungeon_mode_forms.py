#!/usr/bin/env python3
"""Writes the templates of the boss and node-map dungeon screens in content/ui/Bundle/Forms: the boss entrance
(FormDungeonBossEntrance), the damage shares (FormBossDungeonExit), the node-map entrance (FormDungeonType2Entrance),
its reward choice (FormDungeonType2BuffChoice), its door panel (FormDungeonType2States) and the ticket sources
(FormTicketInfos), and the dungeon and resource portals' panels. Run from the repository root:  python3 content/ui/tools/dungeon_mode_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import rect, stretch, image, label, node, ref, form_root, button, write, PANEL, GOLD, TEXT, SOFT, GREEN, BLUE, BG, GREY
from dungeon_forms import texts, close_button, header, RED, OVER_FIELD

BACKDROP = node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)])


def line(id, y, height, size, colour, align="MiddleCenter", bold=False):
    return node(id, [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, y), size=(-48, height)), label(size, colour, align, bold=bold)], id=id)


BOSS_CELL, BOSS_SPACING = 120, 16


def boss_reward_cell():
    """One damage reward of the boss entrance's list: the threshold over the item slot with its taken, locked and ready marks."""
    from fund_forms import slot
    fields = {"m_CellIdentifier": "bossReward", "check": ref("rwCheck"), "blackCover": ref("rwCover"), "lockCheck": ref("rwLock"),
              "effect": ref("rwReady"), "bagRowCellView": ref("rwSlot", "FormBagRowCellView"), "txtGoatValue": ref("rwValue", "Label")}
    item = slot("rwSlot", 96)
    item["components"][0] = rect((0.5, 0), pivot=(0.5, 0), pos=(0, 8), size=(96, 96))
    return node("Reward", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(BOSS_CELL, 0)), {"type": "FundRewardItem", "fields": fields}], [
        node("Value", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -4), size=(0, 34)), label(24, GOLD, bold=True)], id="rwValue"),
        node("Ready", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, -3), size=(118, 118)), image("#ffd86bcc", "halo.png")], id="rwReady", active=False),
        item,
        node("Cover", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 8), size=(96, 96)), image("#0a0f1aa6", "panel.png", sliced=True)], id="rwCover", active=False),
        node("Check", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 30), size=(56, 56)), image("#7ee08aff", "check.png", aspect=True)], id="rwCheck", active=False),
        node("Lock", [rect((0.5, 0), pivot=(0.5, 0), pos=(30, 70), size=(34, 34)), image("#f5f0e1ff", "lock.png", aspect=True)], id="rwLock", active=False),
    ], id="rwCell", active=False)


def boss_rewards():
    """The damage rewards: a horizontal list over a progress bar that scrolls with it."""
    bar = node("Bar", [rect((0, 1), pivot=(0, 0.5), pos=(65, -48), size=(400, 14)), image("#0e1621ff", "button.png", sliced=True),
                       {"type": "Slider", "fields": {"m_FillRect": ref("rwFill", "RectTransform"), "m_Value": 0, "m_Interactable": False, "m_Transition": "None"}}], [
        node("Fill", [stretch(), image(GOLD, "button.png", sliced=True)], id="rwFill"),
    ], id="rwBar")
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -24), size=(-24, -60)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("rwContent", "RectTransform"), "m_Horizontal": True, "m_Vertical": False}},
                        {"type": "RecyclingScroller", "fields": {"m_ScrollDirection": "Horizontal", "m_Spacing": BOSS_SPACING}}], [
        bar,
        node("Content", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(0, 0))], [boss_reward_cell()], id="rwContent"),
    ], id="rwList")
    return node("Rewards", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -464), size=(-48, 230)), image(BG, "panel.png", sliced=True)], [
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -8), size=(-32, 34)), label(24, SOFT, "MiddleLeft")], id="rwTitle"),
        lst,
    ])


def boss_entrance():
    # The bosses, left (a slot without a boss shows nothing); their elements, right.
    bosses = [node(f"Boss{i}", [rect((0, 0.5), pivot=(0, 0.5), pos=(i * 104, 0), size=(92, 92)), image("#ffffffff", aspect=True)], id=f"bossIcon{i}")
              for i in range(3)]
    elements = [node(f"Element{i}", [rect((1, 0.5), pivot=(1, 0.5), pos=(-i * 64, 0), size=(56, 56)), image("#ffffffff", aspect=True)], id=f"bossElement{i}")
                for i in range(3)]
    panel = node("Panel", [rect(size=(640, 1000)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), close_button("_closeBtn"),
        node("Bosses", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -104), size=(-48, 100))], bosses + elements),
        line("txtBossName", -212, 56, 40, GOLD, bold=True),
        line("txtNowScoreAim", -276, 40, 26, TEXT),
        line("txtNowRanking", -320, 40, 26, TEXT),
        line("txtFightTimeInfo", -364, 40, 26, SOFT),
        line("txtTodayFightEndInfo", -408, 40, 24, SOFT),
        boss_rewards(),
        button("_enterTeamBtn", "#237774ff", (240, 72), (-170, 150), "_enterTeamBtn_label", icon="icon_team.png"),
        button("_enterRankBtn", BLUE, (240, 72), (170, 150), "_enterRankBtn_label"),
        button("_enterBtn", GREEN, (340, 92), (0, 36), "txtBtnCofirm"),
    ])
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "_enterBtn": ref("_enterBtn", "UIAnimButton"),
              "_enterRankBtn": ref("_enterRankBtn", "UIAnimButton"), "_enterTeamBtn": ref("_enterTeamBtn", "UIAnimButton"),
              "txtBossName": ref("txtBossName", "Label"), "txtNowScoreAim": ref("txtNowScoreAim", "Label"),
              "txtNowRanking": ref("txtNowRanking", "Label"), "txtTodayFightEndInfo": ref("txtTodayFightEndInfo", "Label"),
              "txtFightTimeInfo": ref("txtFightTimeInfo", "Label"), "txtBtnCofirm": ref("txtBtnCofirm", "Label"),
              "dungeonRewardItem": ref("rwCell", "FundRewardItem"), "dungeonRewardItemScroller": ref("rwList", "RecyclingScroller"),
              "RegCellSize": BOSS_CELL, "RegCellSpacing": BOSS_SPACING, "RewardSlider": ref("rwBar", "Slider"),
              "TriBossIcons": [ref(f"bossIcon{i}", "Image") for i in range(3)],
              "TriBossElementIcons": [ref(f"bossElement{i}", "Image") for i in range(3)],
              "i18NTexts": texts([("title", 31202), ("rwTitle", 31207), ("_enterTeamBtn_label", 209), ("_enterRankBtn_label", 25300)])}
    write(form_root("FormDungeonBossEntrance", fields, [BACKDROP, panel]))


HURT_ROW = 130


def hurt_row():
    """One attacker of the boss fight: the hero's portrait in its frame, the share bar with the share and the damage on it."""
    bar = node("Slider", [rect((0, 0.5), (1, 0.5), pivot=(0, 0.5), pos=(132, 0), size=(-152, 56)), image("#0e1621ff", "button.png", sliced=True),
                          {"type": "Slider", "fields": {"m_FillRect": ref("hurtFill", "RectTransform"), "m_Value": 0, "m_Interactable": False, "m_Transition": "None"}}], [
        node("Fill", [stretch(), image("#7a2e22ff", "button.png", sliced=True)], id="hurtFill"),
        node("hurt_value", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(16, 0), size=(-120, 0)), label(28, TEXT, "MiddleLeft", bold=True)]),
        node("hurt_percent", [rect((1, 0), (1, 1), pivot=(1, 0.5), pos=(-14, 0), size=(110, 0)), label(28, GOLD, "MiddleRight", bold=True)]),
    ])
    return node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, HURT_ROW)), {"type": "RecyclingCellView", "fields": {"m_CellIdentifier": "hurtRow"}}], [
        node("iconbase", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 0), size=(112, 112)), image(GOLD, "panel.png", sliced=True)], [
            node("hurt_icon", [rect(size=(96, 96)), image("#ffffffff", aspect=True)]),
        ]),
        bar,
    ], id="hurtRow", active=False)


def boss_exit():
    rows = node("Rows", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -180), size=(-48, 460)), image(BG, "panel.png", sliced=True), {"type": "RectMask"},
                         {"type": "ScrollRect", "fields": {"m_Content": ref("hurtContent", "RectTransform"), "m_Horizontal": False}},
                         {"type": "RecyclingScroller", "fields": {"m_Spacing": 8}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [hurt_row()], id="hurtContent"),
        node("Empty", [rect((0, 0), (1, 1), size=(-36, -36)), label(28, SOFT)], id="txtRows"),
    ], id="hurtList")
    panel = node("Panel", [rect(size=(620, 820)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        line("textTotalNum", -112, 56, 34, GOLD, bold=True),
        rows,
        button("_confirmBtn", GREEN, (340, 88), (0, 36), "_confirmBtn_label"),
    ])
    fields = {"_confirmBtn": ref("_confirmBtn", "UIAnimButton"), "textTotalNum": ref("textTotalNum", "Label"), "txtRows": ref("txtRows", "Label"),
              "scroller": ref("hurtList", "RecyclingScroller"), "cellTemplate": ref("hurtRow", "RecyclingCellView"),
              "i18NTexts": texts([("title", 31203), ("_confirmBtn_label", 31013)])}
    write(form_root("FormBossDungeonExit", fields, [BACKDROP, panel]))


MAT_CELL = 200


def mat_row():
    """One boss ticket of the node-map entrance; its children in this order: button, icon, usable mark, used mark, count."""
    return node("Mat", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(MAT_CELL, 0)), {"type": "RecyclingCellView", "fields": {"m_CellIdentifier": "enterMat"}}], [
        node("Button", [rect((0, 0), (1, 1), size=(-12, 0)), image(GREY, "button.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"}]),
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(16, 0), size=(64, 64)), image("#ffffffff", aspect=True)]),
        node("Usable", [rect((1, 1), pivot=(1, 1), pos=(-18, -6), size=(30, 30)), image(GOLD, "step_right.png", aspect=True)]),
        node("Used", [rect((1, 1), pivot=(1, 1), pos=(-18, -6), size=(30, 30)), image("#7ee08aff", "check.png", aspect=True)]),
        node("Count", [rect((0, 0), (1, 1), pivot=(0, 0.5), pos=(88, 0), size=(-140, 0)), label(28, TEXT, "MiddleLeft", bold=True)]),
    ], id="matRow", active=False)


def node_entrance():
    from dungeon_forms import level_cell, toggle, CELL_HEIGHT
    levels = node("Levels", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -328), size=(-40, 720)), {"type": "RectMask"}, image("#00000001", raycast=True),
                             {"type": "ScrollRect", "fields": {"m_Content": ref("lvContent", "RectTransform"), "m_Horizontal": False}},
                             {"type": "RecyclingScroller", "fields": {"m_Spacing": 12}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [level_cell("lv")], id="lvContent"),
    ], id="lvList")
    mats = node("Mats", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -224), size=(-48, 84)), {"type": "RectMask"}, image("#00000001", raycast=True),
                         {"type": "ScrollRect", "fields": {"m_Content": ref("matContent", "RectTransform"), "m_Horizontal": True, "m_Vertical": False}},
                         {"type": "RecyclingScroller", "fields": {"m_ScrollDirection": "Horizontal", "m_Spacing": 8}}], [
        node("Content", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(0, 0))], [mat_row()], id="matContent"),
    ], id="matList")
    panel = node("Panel", [rect(size=(660, 1080)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), close_button("_closeBtn"),
        node("TicketIcon", [rect((0, 1), pivot=(0, 1), pos=(24, -108), size=(52, 52)), image("#ffffffff", aspect=True)], id="imgAutoTicket"),
        node("TicketCount", [rect((0, 1), pivot=(0, 1), pos=(84, -108), size=(100, 52)), label(28, TEXT, "MiddleLeft", bold=True)], id="txtTicketCount"),
        toggle("togAuto", (190, -110), "togAuto_label"),
        button("btnFund", BLUE, (150, 56), (-24, -106), "btnFund_label", amin=(1, 1), pivot=(1, 1)),
        levels,
        line("matsTitle", -176, 44, 26, SOFT),
        mats,
    ])
    panel["children"][5]["children"][-1]["components"][1]["fields"]["m_FontSize"] = 24
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "btnFund": ref("btnFund", "UIAnimButton"),
              "dungeonEntranceType2Item": ref("lv", "FormDungeonEntranceType1CellView"), "dungeonEntranceType2Scroller": ref("lvList", "RecyclingScroller"),
              "RegCellSize": CELL_HEIGHT, "enterMatObjItem": ref("matRow", "RecyclingCellView"), "enterMatScroller": ref("matList", "RecyclingScroller"),
              "EnterMatsCellSize": MAT_CELL, "imgAutoTicket": ref("imgAutoTicket", "Image"), "txtTicketCount": ref("txtTicketCount", "Label"),
              "togAuto": ref("togAuto", "Toggle"),
              "i18NTexts": texts([("title", 31220), ("matsTitle", 31231), ("togAuto_label", 31004), ("btnFund_label", 31237),
                                  ("lvEnter_label", 31002), ("lvNewText", 31005)])}
    write(form_root("FormDungeonType2Entrance", fields, [BACKDROP, panel]))


def node_world_entrance():
    """The panel of a node-map portal in the world: one level cell."""
    from dungeon_forms import level_cell, CELL_HEIGHT
    cell = level_cell("wc")
    cell["components"][0] = rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -120), size=(-40, CELL_HEIGHT))
    panel = node("Panel", [rect(size=(620, 164 + CELL_HEIGHT)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), cell, close_button("_closeBtn"),
    ])
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "cellView": ref("wc", "FormDungeonEntranceType1CellView"),
              "i18NTexts": texts([("title", 31238), ("wcEnter_label", 31002), ("wcNewText", 31005)])}
    write(form_root("FormDungeonType2Entrance_World", fields, [BACKDROP, panel]))


def buff_choice():
    cards = []
    for i in range(3):
        cards.append(node(f"card{i}", [rect(pos=(-210 + 210 * i, 40), size=(196, 300)), image("#2b3d63ff", "button.png", sliced=True, raycast=True),
                                       {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -16), size=(-20, 76)), label(26, GOLD, bold=True, fit=True)], id=f"cardName{i}"),
            node("Icon", [rect((0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 22), size=(104, 104)), image("#ffffffff", aspect=True)], id=f"cardIcon{i}"),
            node("Desc", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 18), size=(-20, 76)), label(24, TEXT, fit=True)], id=f"cardDesc{i}"),
        ], id=f"card{i}"))
    ad = button("btnAd", BLUE, (420, 84), (0, -200), "btnAd_label", amin=(0.5, 0.5), pivot=(0.5, 0.5),
                extra=[{"type": "AdShowCount"}, {"type": "AdButton", "fields": {"AutoShowSelf": False}}])
    panel = node("Panel", [rect(size=(680, 620)), image(PANEL, "panel.png", sliced=True, raycast=True)], [header("title"), *cards, ad])
    fields = {"dungeonBuffCards": [ref(f"card{i}", "UIAnimButton") for i in range(3)],
              "cardNames": [ref(f"cardName{i}", "Label") for i in range(3)], "cardDescs": [ref(f"cardDesc{i}", "Label") for i in range(3)],
              "cardIcons": [ref(f"cardIcon{i}", "Image") for i in range(3)],
              "adButton": ref("btnAd", "AdButton"), "adAnimButton": ref("btnAd", "UIAnimButton"),
              "i18NTexts": texts([("title", 31229), ("btnAd_label", 31230)])}
    write(form_root("FormDungeonType2BuffChoice", fields, [BACKDROP, panel]))


def node_states():
    doors = []
    for i in range(3):
        doors.append(button(f"door{i}", GREY, (240, 64), (0, -20 - 76 * i), f"door{i}_label", amin=(0.5, 1), pivot=(0.5, 1)))
    panel = node("Doors", [rect((1, 1), pivot=(1, 1), pos=(-16, -380), size=(280, 260)), image(OVER_FIELD, "panel.png", sliced=True)], doors,
                 id="doorPanel", active=False)
    floor = node("Floor", [rect((1, 1), pivot=(1, 1), pos=(-16, -300), size=(340, 60)), image(OVER_FIELD, "panel.png", sliced=True)], [
        node("Text", [stretch(), label(26, GOLD, bold=True)], id="txtFloor"),
    ])
    next_door = button("btnNextDoor", BLUE, (240, 64), (-16, 24), "btnNextDoor_label", amin=(1, 0), pivot=(1, 0))
    fields = {"btnClickForNextDoor": ref("btnNextDoor", "UIAnimButton"), "textForNextDoor": ref("btnNextDoor_label", "Label"),
              "transSelectDoorPanel": ref("doorPanel"), "btnListForDoors": [ref(f"door{i}", "UIAnimButton") for i in range(3)],
              "doorLabels": [ref(f"door{i}_label", "Label") for i in range(3)], "txtFloor": ref("txtFloor", "Label"),
              "i18NTexts": texts([("btnNextDoor_label", 31233)])}
    write(form_root("FormDungeonType2States", fields, [floor, panel, next_door], blocks=False))


TICKET_ROW = 112


def ticket_row():
    """One source of the ticket: the boss (or store) icon and name, what it drops, and the button that leads there."""
    normal = button("tkGo", GREEN, (150, 60), (-16, 0), "tkGoLabel", amin=(1, 0.5), pivot=(1, 0.5))
    missing = button("tkMissing", GREY, (150, 60), (-16, 0), "tkMissingLabel", amin=(1, 0.5), pivot=(1, 0.5))
    for b in (normal, missing):
        b["children"][-1]["components"][1]["fields"]["m_FontSize"] = 22
    fields = {"_bossIcon": ref("tkIcon", "Image"), "_bossNameTxt": ref("tkName", "Label"), "_itemFlag": ref("tkFlag", "Label"),
              "_itemDropNumTxt": ref("tkNum", "Label"), "_dropIcon": ref("tkDrop", "Image"), "_normalBtn": ref("tkGo", "UIAnimButton"),
              "_missingBtn": ref("tkMissing", "UIAnimButton"), "_txtBtnTxt1": ref("tkGoLabel", "Label"), "_txtBtnTxt2": ref("tkMissingLabel", "Label")}
    return node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, TICKET_ROW)), image("#2b3d63ff", "panel.png", sliced=True),
                        {"type": "RecyclingCellView", "fields": {"m_CellIdentifier": "ticketSource"}}, {"type": "UICellTicketBoss", "fields": fields}], [
        node("IconBack", [rect((0, 0.5), pivot=(0, 0.5), pos=(14, 0), size=(84, 84)), image("#152036ff", "panel.png", sliced=True)]),
        node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(20, 0), size=(72, 72)), image("#ffffffff", aspect=True)], id="tkIcon"),
        node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(112, -12), size=(-290, 40)), label(26, GOLD, "MiddleLeft", bold=True)], id="tkName"),
        node("Flag", [rect((0, 0), pivot=(0, 0), pos=(112, 14), size=(80, 36)), label(22, SOFT, "MiddleLeft", bold=True)], id="tkFlag"),
        node("Drop", [rect((0, 0), pivot=(0, 0), pos=(196, 12), size=(40, 40)), image("#ffffffff", aspect=True)], id="tkDrop"),
        node("Num", [rect((0, 0), pivot=(0, 0), pos=(242, 14), size=(80, 36)), label(24, TEXT, "MiddleLeft")], id="tkNum"),
        normal, missing,
    ], id="tkRow", active=False)


def ticket_infos():
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -96), size=(-48, -360)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("tkContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 10}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [ticket_row()], id="tkContent"),
    ], id="tkList")
    panel = node("Panel", [rect(size=(600, 700)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"), close_button("_closeBtn"),
        node("MainIcon", [rect((0, 1), pivot=(0, 1), pos=(28, -108), size=(88, 88)), image("#ffffffff", aspect=True)], id="_mainIcon"),
        node("Desc", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(132, -104), size=(-160, 120)), label(24, TEXT, "MiddleLeft")], id="_mainDescTxt"),
        lst,
        # Tickets for watching an ad, while the day's ads last.
        button("btnTicket", BLUE, (300, 68), (0, 12), "btnTicket_label", icon="icon_ad.png",
               extra=[{"type": "BtnTicket", "fields": {"configID": 1011, "button": ref("btnTicket", "UIAnimButton")}}]),
    ])
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "_mainDescTxt": ref("_mainDescTxt", "Label"), "_mainIcon": ref("_mainIcon", "Image"),
              "regScroller": ref("tkList", "RecyclingScroller"), "scrollerView": ref("tkRow", "RecyclingCellView"), "RegScrollerSize": TICKET_ROW,
              "i18NTexts": texts([("title", 31231), ("btnTicket_label", 29103)])}
    write(form_root("FormTicketInfos", fields, [BACKDROP, panel]))


def store():
    """The dungeon store: rows of three goods buttons, each with its name, what it sells, its price and purchases left."""
    def goods(r, i):
        b = f"g{r}{i}"
        return node(b, [rect(pos=(-200 + 200 * i, 0), size=(188, 300)), image("#2b3d63ff", "button.png", sliced=True, raycast=True),
                        {"type": "Button"}, {"type": "UIAnimButton"}, {"type": "CanvasGroup"},
                        {"type": "FormPartStoreBtn", "fields": {"BtnClickForBuy": ref(b, "UIAnimButton"), "TxtItemName": ref(b + "_name", "Label"),
                         "TxtItemSellNum": ref(b + "_num", "Label"), "TxtItemCost": ref(b + "_cost", "Label"), "TxtLimitDesc": ref(b + "_limit", "Label"),
                         "IconMain": ref(b + "_icon", "Image"), "IconCost": ref(b + "_costIcon", "Image"), "TransLimitBg": ref(b + "_limitBg"),
                         "canvasGroup": ref(b, "CanvasGroup")}}], [
            node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -12), size=(-16, 40)), label(24, GOLD, bold=True)], id=b + "_name"),
            node("Icon", [rect(pos=(0, 40), size=(96, 96)), image("#ffffffff", aspect=True)], id=b + "_icon"),
            node("Num", [rect(pos=(50, 0), size=(80, 34)), label(24, TEXT, "MiddleRight")], id=b + "_num"),
            node("CostIcon", [rect((0.5, 0), pivot=(0.5, 0), pos=(-50, 60), size=(36, 36)), image("#ffffffff", aspect=True)], id=b + "_costIcon"),
            node("Cost", [rect((0.5, 0), pivot=(0.5, 0), pos=(20, 60), size=(100, 36)), label(24, TEXT, "MiddleLeft")], id=b + "_cost"),
            node("LimitBg", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 12), size=(-24, 40)), image("#152036ff", "panel.png", sliced=True)], id=b + "_limitBg"),
            node("Limit", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 12), size=(-24, 40)), label(22, SOFT)], id=b + "_limit"),
        ], id=b)
    # One row of three goods, recycled down the list.
    row = node("Row", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 350)),
                       {"type": "FormDungeonStoreCellView", "fields": {"m_CellIdentifier": "storeRow", "BtnList": [ref(f"g0{i}", "FormPartStoreBtn") for i in range(3)]}}],
               [goods(0, i) for i in range(3)], id="row0", active=False)
    lst = node("List", [rect((0, 0), (1, 1), pos=(0, -50), size=(-24, -140)), {"type": "RectMask"}, image("#00000001", raycast=True),
                        {"type": "ScrollRect", "fields": {"m_Content": ref("storeContent", "RectTransform"), "m_Horizontal": False}},
                        {"type": "RecyclingScroller", "fields": {"m_Spacing": 0}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], [row], id="storeContent"),
    ], id="storeList")
    panel = node("Panel", [rect(size=(660, 820)), image(PANEL, "panel.png", sliced=True, raycast=True)], [header("title"), close_button("_btnClose"), lst])
    fields = {"ScrollerStoreContent": ref("storeList", "RecyclingScroller"), "StoreContentCellView": ref("row0", "FormDungeonStoreCellView"),
              "_btnClose": ref("_btnClose", "UIAnimButton"),
              "i18NTexts": texts([("title", 31232)])}
    write(form_root("FormDungeonStore", fields, [BACKDROP, panel]))


def slot_row(prefix, count, size, step, **wide):
    """Item slots named prefix0.., side by side, step apart."""
    from fund_forms import slot
    slots = []
    for k in range(count):
        s_ = slot(f"{prefix}{k}", size, **wide)
        s_["components"][0]["fields"]["m_AnchoredPosition"] = [k * step, 0]
        slots.append(s_)
    return slots


def drop_slots(card):
    """Three item slots for a card's drops, side by side, wide enough for a level's range ("655-675") at a size that
    reads in a landscape window, where the portrait canvas is drawn at about half size."""
    return slot_row(f"{card}_drop", 3, 64, 126, width=120, count_size=36, icon=(26, 18))


# The overview's cards: (name text, function row, scene mission, drop item ids).
GATHER = [(31001, 1031, 0, [1, 2, 7]), (31101, 1047, 0, [5, 6]), (31107, 1048, 0, [1, 2]), (31202, 1045, 0, [1, 2, 15]), (31220, 1049, 0, [1, 2]),
          (31052, 1053, 0, [1, 5])]


def gather():
    cards = []
    for i, (name, func, mission, drops) in enumerate(GATHER):
        c = f"card{i}"
        cards.append(node(c, [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -112 - 150 * i), size=(600, 136)), image("#2b3d63ff", "panel.png", sliced=True),
                              {"type": "FormDungeonGatherCellView", "fields": {
                                  "_dungeonNameComp": ref(c + "_name", "Label"),
                                  "_dungeonDropsItemComp": [ref(f"{c}_drop{k}", "FormBagRowCellView") for k in range(3)],
                                  "_goCover": ref(c + "_cover"), "_btnEnter": ref(c + "_enter", "UIAnimButton"), "DungeonFuncId": func,
                                  "DungeonSceneMissionId": mission, "DungeonNameId": name, "DungeonDropsIdList": drops}}], [
            node("Name", [rect((0, 1), (1, 1), pivot=(0, 1), pos=(24, -14), size=(-240, 48)), label(30, GOLD, "MiddleLeft", bold=True)], id=c + "_name"),
            node("Drops", [rect((0, 0), pivot=(0, 0), pos=(24, 10), size=(372, 64))], drop_slots(c)),
            button(c + "_enter", GREEN, (180, 76), (-20, 30), c + "_enter_label", amin=(1, 0), pivot=(1, 0)),
            node("Cover", [stretch(), image("#0a0f1ad9", "panel.png", sliced=True, raycast=True)], [
                node("Text", [stretch(), label(28, TEXT, bold=True)], id=c + "_coverText"),
            ], id=c + "_cover", active=False),
        ], id=c))
    panel = node("Panel", [rect(size=(660, 140 + 150 * len(GATHER))), image(PANEL, "panel.png", sliced=True, raycast=True)], [header("title"), close_button("_btnClose"), *cards])
    fields = {"_btnClose": ref("_btnClose", "UIAnimButton"), "formDungeonGatherCellViews": [ref(f"card{i}", "FormDungeonGatherCellView") for i in range(len(GATHER))],
              "i18NTexts": texts([("title", 31234)] + [(f"card{i}_enter_label", 31002) for i in range(len(GATHER))]
                                 + [(f"card{i}_coverText", 31235) for i in range(len(GATHER))])}
    write(form_root("FormDungeonGather", fields, [BACKDROP, panel]))


# The minimap's marker area in canvas pixels (the panel is 16 larger): low enough to fit between the top bar and the
# floor panels (at 300) even where the bar is drawn at its larger landscape scale (200 high at 1280x720).
MINIMAP_AREA = (112, 72)
# The top bar's height in the layout and the gap kept under it; the form follows the bar's drawn bottom at run time.
TOP_BAR_HEIGHT, MINIMAP_GAP = 150, 8


def minimap():
    """The dungeon minimap: a panel at the right edge; markers are copies of a hidden template image."""
    from draw_sprites import Canvas, circle, poly, rgb, WHITE
    main = os.path.join(os.path.dirname(__file__), "..", "Atlas", "UI_Main_1024")
    for name, colour, size in [("UI_Main_1024_331", "#5fd17a", 32), ("UI_Main_1024_334", "#e04848", 32), ("UI_Main_1024_333", "#f2b134", 32)]:
        c = Canvas(size, size)
        if name.endswith("333"):
            c.shade(poly([(16, 1), (31, 16), (16, 31), (1, 16)]), rgb("#1a1a1a"))
            c.shade(poly([(16, 4), (28, 16), (16, 28), (4, 16)]), rgb(colour))
        else:
            c.shade(circle(16, 16, 15), rgb("#1a1a1a"))
            c.shade(circle(16, 16, 12), rgb(colour))
        c.save(os.path.join(main, name + ".png"))
    template = node("Marker", [rect(size=(10, 10)), image("#ffffffff", aspect=True)], id="marker", active=False)
    area = node("Area", [rect(size=(MINIMAP_AREA[0], MINIMAP_AREA[1]))], [template], id="area")
    # In the top-right corner, between the top bar and the node map's floor panel, away from the field's middle
    # where the fight is; see-through, so a monster under it still shows.
    panel = node("Panel", [rect((1, 1), pivot=(1, 1), pos=(-16, -(TOP_BAR_HEIGHT + MINIMAP_GAP)), size=(MINIMAP_AREA[0] + 16, MINIMAP_AREA[1] + 16)),
                           image("#1f2d4d73", "panel.png", sliced=True)], [area])
    fields = {"PrefabImg": ref("marker", "Image"), "DrawMinimapParent": ref("area", "RectTransform"),
              "SizeOfMine": [12, 12], "SizeOfEnemy": [9, 9], "SizeOfBoss": [14, 14], "GapBelowTopBar": MINIMAP_GAP}
    write(form_root("FormDungeonMinimap", fields, [panel], blocks=False))


# Difficulty names of the portal panel's toggles.
DIFFICULTIES = [31240, 31241, 31242]


def level_arrows():
    """The level switch's two arrows, drawn here so they need no words."""
    from draw_sprites import Canvas, poly, rgb
    folder = os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites")
    for name, points in [("step_left.png", [(22, 4), (6, 16), (22, 28)]), ("step_right.png", [(10, 4), (26, 16), (10, 28)])]:
        c = Canvas(32, 32)
        c.shade(poly(points), rgb("#ffffff"))
        c.save(os.path.join(folder, name))


def world_entrance():
    """The panel of a dungeon portal in the world: the row's name, the level switch, difficulty toggles, the material
    slots, the enter cost with its item icon, a lock cover."""
    level_arrows()
    arrows = [node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -168), size=(64, 52)), image(BLUE, "button.png", sliced=True, raycast=True),
                        {"type": "Button"}, {"type": "UIAnimButton"}], [
        node("Arrow", [rect(size=(32, 32)), image(TEXT, sprite, aspect=True)])], id=id)
        for id, x, sprite in [("lvDown", -220, "step_left.png"), ("lvUp", 220, "step_right.png")]]
    toggles = [button(f"diff{k}", "#261e1aff", (170, 56), (-184 + 184 * k, -236), f"diff{k}_label", amin=(0.5, 1), pivot=(0.5, 1))
               for k in range(len(DIFFICULTIES))]
    for t in toggles:
        t["children"][-1]["components"][1]["fields"]["m_FontSize"] = 24
    mats = material_row(-350)
    panel = node("Panel", [rect(size=(600, 700)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        line("_nameShow", -112, 56, 36, GOLD, bold=True),
        line("_lvShow", -174, 40, 26, SOFT),
        *arrows, *toggles,
        line("matsTitle", -306, 36, 24, SOFT),
        mats,
        node("CostIcon", [rect((0.5, 1), pivot=(1, 1), pos=(-8, -468), size=(48, 48)), image("#ffffffff", aspect=True)], id="_enterMatImg"),
        node("Cost", [rect((0.5, 1), pivot=(0, 1), pos=(8, -468), size=(200, 48)), label(28, TEXT, "MiddleLeft", bold=True)], id="_enterTxt"),
        button("_enterBtn", GREEN, (300, 88), (0, 36), "_enterBtn_label"),
        # Over everything but the close button, so a locked portal can still be left.
        node("Lock", [stretch(), image("#0a0f1ad9", "panel.png", sliced=True, raycast=True)], [
            node("Text", [stretch(), label(30, TEXT, bold=True)], id="lockText"),
        ], id="_lockTransPart", active=False),
        close_button("_closeBtn"),
    ])
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "_enterBtn": ref("_enterBtn", "UIAnimButton"), "_nameShow": ref("_nameShow", "Label"),
              "_lvShow": ref("_lvShow", "Label"), "_enterTxt": ref("_enterTxt", "Label"), "_enterMatImg": ref("_enterMatImg", "Image"),
              "lvSwitchBtns": [ref("lvDown", "UIAnimButton"), ref("lvUp", "UIAnimButton")],
              "difftySwitchToggles": [ref(f"diff{k}", "UIAnimButton") for k in range(len(DIFFICULTIES))],
              "_materialButtons": [ref(f"mat{i}", "FormBagRowCellView") for i in range(4)],
              "_lockTransPart": ref("_lockTransPart"), "RegDungeonType": "Normal",
              "i18NTexts": texts([("title", 31236), ("_enterBtn_label", 31002), ("lockText", 31235), ("matsTitle", 31104)]
                                 + [(f"diff{k}_label", t) for k, t in enumerate(DIFFICULTIES)])}
    write(form_root("FormDungeonEntrance_World", fields, [BACKDROP, panel]))


def material_row(y):
    """Four item slots at height y, laid out in the middle: a row with fewer materials stays centred."""
    slots = slot_row("mat", 4, 96, 112)
    return node("Mats", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, y), size=(432, 96)),
                         {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 16, "m_ChildAlignment": "MiddleCenter", "m_ChildForceExpandWidth": False,
                                                                      "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}], slots)


def res_world_entrance():
    """The panel of a resource portal in the world: the dungeon's name, its time limit, what it yields, enter."""
    mats = material_row(-280)
    panel = node("Panel", [rect(size=(600, 540)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        header("title"),
        line("_nameShow", -112, 56, 36, GOLD, bold=True),
        line("_timerShow", -174, 40, 26, SOFT),
        line("matsTitle", -236, 36, 24, SOFT),
        mats,
        button("_enterBtn", GREEN, (300, 88), (0, 36), "_enterBtn_label"),
        close_button("_closeBtn"),
    ])
    fields = {"_closeBtn": ref("_closeBtn", "UIAnimButton"), "_enterBtn": ref("_enterBtn", "UIAnimButton"), "_nameShow": ref("_nameShow", "Label"),
              "_timerShow": ref("_timerShow", "Label"), "_materialButtons": [ref(f"mat{i}", "FormBagRowCellView") for i in range(4)],
              "i18NTexts": texts([("title", 31244), ("_enterBtn_label", 31002), ("matsTitle", 31104)])}
    write(form_root("FormDunResEnter_World", fields, [BACKDROP, panel]))


if __name__ == "__main__":
    world_entrance()
    res_world_entrance()
    minimap()
    gather()
    store()
    boss_entrance()
    boss_exit()
    node_entrance()
    node_world_entrance()
    buff_choice()
    node_states()
    ticket_infos()
    print("dungeon mode forms written")
