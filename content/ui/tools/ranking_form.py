#!/usr/bin/env python3
"""Writes the template of the rankings form (FormRankingList) in content/ui/Bundle/Forms.
Run from the repository root:  python3 content/ui/tools/ranking_form.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, animator, curve,  # noqa: E402
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)
from mail_forms import plain, slot, close_button  # noqa: E402

ROW, SELF_ROW = "#2b3d63ff", "#2f6f6cff"
MEDALS = ["#f2b134ff", "#c9d3e0ff", "#c98a4bff"]
TYPES = ["compat_power_ranking_list", "dun_tower_ranking_list", "world_boss_damage_ranking_list"]
SCORE_ICONS = {"compat_power_ranking_list": 1013, "dun_tower_ranking_list": 1006, "world_boss_damage_ranking_list": 1013}
ROW_H = 116
BANDS = 7


def tab(id, label_id, x, on):
    return node(id, [rect((0.5, 1), pivot=(0.5, 1), pos=(x, -118), size=(206, 70)), image(GREY, "button.png", sliced=True, raycast=True),
                     {"type": "UIToggle", "fields": {"m_IsOn": on, "m_Group": ref("tabs", "UIToggleGroup"),
                                                     "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}}], [
        node("Bg", [stretch(), image("#00000000")], id=id + "_bg"),
        node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
        node("Label", [stretch(), label(26, TEXT, bold=True)], id=label_id),
    ], id=id)


def row(id, color, identifier, anchored=True):
    """A ranking row (FormRankingCellView): rank, avatar, name, score symbol and score."""
    fields = {"txtRank": ref(id + "_rank", "Label"), "txtNick": ref(id + "_nick", "Label"), "txtScore": ref(id + "_score", "Label"),
              "imgAvatar": ref(id + "_avatar", "Image"), "imgScoreIcon": ref(id + "_icon", "Image"), "noRank": ref(id + "_norank")}
    if identifier:
        fields["m_CellIdentifier"] = identifier
    place = rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)) if anchored else rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 24), size=(-40, ROW_H))
    return node(id, [place, image(color, "panel.png", sliced=True, raycast=True), {"type": "FormRankingCellView", "fields": fields}], [
        node("Rank", [rect((0, 0.5), pivot=(0, 0.5), pos=(12, 0), size=(84, 60)), label(34, GOLD, bold=True, fit=True)], id=id + "_rank"),
        node("NoRank", [rect((0, 0.5), pivot=(0, 0.5), pos=(8, 0), size=(96, 60)), label(22, TEXT, fit=True)], [], id=id + "_norank"),
        node("Frame", [rect((0, 0.5), pivot=(0, 0.5), pos=(104, 0), size=(88, 88)), image("#15203699", "dot.png")], [
            node("Avatar", [rect(size=(80, 80)), image("#ffffffff", aspect=True)], id=id + "_avatar"),
        ]),
        node("Nick", [rect((0, 0.5), (1, 0.5), pivot=(0, 0.5), pos=(206, 0), size=(-420, 50)), plain(28, TEXT, "MiddleLeft")], id=id + "_nick"),
        node("ScoreIcon", [rect((1, 0.5), pivot=(1, 0.5), pos=(-190, 0), size=(44, 44)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Score", [rect((1, 0.5), pivot=(1, 0.5), pos=(-16, 0), size=(170, 50)), label(28, TEXT, "MiddleRight", bold=True)], id=id + "_score"),
    ], id=id)


def number(n):
    l = label(46, "#152036ff", bold=True)
    l["fields"]["m_Text"] = str(n)
    return l


def podium_place(i, x, y, height):
    id = "top%d" % i
    return node("Place%d" % (i + 1), [rect((0.5, 1), pivot=(0.5, 1), pos=(x, y), size=(200, 330))], [
        node("Pedestal", [rect((0.5, 0), pivot=(0.5, 0), size=(180, height)), image(MEDALS[i], "panel.png", sliced=True)], [
            node("Number", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -6), size=(100, min(60, height - 12.0))), number(i + 1)], id=id + "_num"),
        ]),
        node("Ring", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, height + 92), size=(124, 124)), image(MEDALS[i], "dot.png")], [
            node("Back", [rect(size=(112, 112)), image("#152036ff", "dot.png")]),
            node("Avatar", [rect(size=(100, 100)), image("#ffffffff", aspect=True)], id=id + "_avatar"),
        ]),
        node("Nick", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, height + 50), size=(200, 40)), plain(24, TEXT, "MiddleCenter")], id=id + "_nick"),
        node("ScoreIcon", [rect((0.5, 0), pivot=(1, 0), pos=(-28, height + 12), size=(34, 34)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        node("Score", [rect((0.5, 0), pivot=(0, 0), pos=(-22, height + 10), size=(120, 38)), label(24, GOLD, "MiddleLeft", bold=True)], id=id + "_score"),
    ])


def band_row(id, place, back, stripe, text_color, extra_fields=None):
    """A band row (FormRankingRewardsCellView): label, the reward's items, the highlight of the player's band."""
    fields = {"txtLabel": ref(id + "_label", "Label"), "itemParent": ref(id + "_items", "RectTransform"),
              "bagCellView": ref(id + "_slot", "FormBagRowCellView"), "highlight": ref(id + "_hl"), **(extra_fields or {})}
    children = [node("Highlight", [stretch(-4), image(TEAL, "panel.png", sliced=True)], id=id + "_hl", active=False)]
    if stripe:
        children.append(node("Stripe", [rect((0, 0), (0, 1), pivot=(0, 0.5), size=(12, -16)), image(stripe)]))
    children += [
        node("Label", [rect((0, 0.5), pivot=(0, 0.5), pos=(26, 0), size=(190, 50)), label(26, text_color, "MiddleLeft", bold=True)], id=id + "_label"),
        node("Items", [rect((0, 0.5), (1, 0.5), pivot=(0, 0.5), pos=(220, 0), size=(-236, 92)),
                       {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 10, "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False,
                                                                    "m_ChildControlWidth": False, "m_ChildControlHeight": False}}], id=id + "_items"),
        slot(id + "_slot", 88),
    ]
    return node(id, [place, image(back, "panel.png", sliced=True, raycast=True), {"type": "FormRankingRewardsCellView", "fields": fields}], children, id=id)


def band_cell(i):
    return band_row("band%d" % i, rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, ROW_H)), ROW, MEDALS[i] if i < 3 else ROW,
                    GOLD if i < 3 else TEXT, {"m_CellIdentifier": "band%d" % i})


def own_band():
    return band_row("ownBand", rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 130), size=(-40, ROW_H)), SELF_ROW, None, TEXT)


def scroller(id, content_id, placement, cells):
    return node("List", placement + [{"type": "RectMask"}, image("#00000001", raycast=True),
                                     {"type": "ScrollRect", "fields": {"m_Content": ref(content_id, "RectTransform"), "m_Horizontal": False}},
                                     {"type": "RecyclingScroller", "fields": {"m_Spacing": 8}}], [
        node("Content", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 0))], cells, id=content_id),
    ], id=id)


def rankings():
    podium = node("Podium", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -200), size=(-40, 340)), image(BG, "panel.png", sliced=True)], [
        podium_place(1, -210, -6, 96), podium_place(0, 0, -6, 136), podium_place(2, 210, -6, 66),
    ])
    lst = scroller("list", "listContent", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -556), size=(-40, -716))],
                   [row("otherCell", ROW, "other"), row("selfCell", SELF_ROW, "self")])
    empty = node("EmptyTips", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -700), size=(560, 60)), label(28, SOFT)], id="emptyTips", active=False)
    rewards_list = scroller("rewardsList", "rewardsContent", [rect((0, 0), (1, 1), pivot=(0.5, 1), pos=(0, -110), size=(-40, -420))],
                            [band_cell(i) for i in range(BANDS)])
    rewards = node("RewardsFrame", [stretch(), image("#0a0f1acc", raycast=True)], [
        node("Panel", [rect(size=(640, 1080)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
            node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -14), size=(-32, 80)), image(HEADER, "ribbon.png", sliced=True)], [
                node("Title", [stretch(), label(32, GOLD, bold=True)], id="rewardsTitle"),
            ]),
            rewards_list,
            node("OwnTitle", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 252), size=(-40, 40)), label(24, SOFT, "MiddleLeft")], id="ownBandTitle"),
            own_band(),
            button("btnRewardsClose", BLUE, (240, 80), (0, 28), "btnRewardsClose_label"),
        ]),
    ], id="rewardsFrame", active=False)
    self_row = row("selfRow", SELF_ROW, None, anchored=False)
    # "Belohnungen" or "報酬一覧" shrink to the small button (or take two lines at the readable floor) instead of being cut.
    open_rewards = button("btnRewards", GREEN, (150, 46), (-30, -204), "btnRewards_label", amin=(1, 1), pivot=(1, 1))
    open_rewards["children"][-1]["components"][1]["fields"]["m_FitToBox"] = True
    panel = node("Panel", [rect(size=(680, 1200)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -18), size=(-36, 86)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(36, GOLD, bold=True)], id="title"),
        ]),
        node("btnClose", [rect((1, 1), pivot=(0.5, 0.5), pos=(-40, -60), size=(64, 64)), image("#ffffffff", "icon_close.png", raycast=True),
                          {"type": "Button"}, {"type": "UIAnimButton"}], id="btnClose"),
        node("Tabs", [rect((0.5, 1), pivot=(0.5, 1), size=(0, 0)), {"type": "UIToggleGroup"}], [
            tab("tab0", "tab0_label", -216, True), tab("tab1", "tab1_label", 0, False), tab("tab2", "tab2_label", 216, False)], id="tabs"),
        podium,
        open_rewards,
        lst,
        empty,
        self_row,
        rewards,
    ])
    podium_refs = lambda part, comp: [ref("top%d_%s" % (i, part), comp) for i in range(3)]
    fields = {
        "toggles": [ref("tab%d" % i, "UIToggle") for i in range(3)],
        "rankingTypes": TYPES,
        "showRewardsEntry": [False, True, True],
        "rankingScoreIconDict": [{"Type": t, "IconId": i} for t, i in SCORE_ICONS.items()],
        "defaultScoreIcon": 1013, "defaultAvatar": 2004, "emptyAvatar": 0,
        "txtNickTop3": podium_refs("nick", "Label"), "txtScoreTop3": podium_refs("score", "Label"),
        "imgIconTop3": podium_refs("avatar", "Image"), "scoreIconTop3": podium_refs("icon", "Image"),
        "rankingScroller": ref("list", "RecyclingScroller"), "otherCell": ref("otherCell", "FormRankingCellView"),
        "selfCell": ref("selfCell", "FormRankingCellView"), "selfRow": ref("selfRow", "FormRankingCellView"), "CellHeight": ROW_H,
        "emptyDataTips": ref("emptyTips"), "btnClose": ref("btnClose", "UIAnimButton"), "btnRewards": ref("btnRewards", "UIAnimButton"),
        "btnRewardsClose": ref("btnRewardsClose", "UIAnimButton"), "rewardsFrame": ref("rewardsFrame"),
        "rewardsScroller": ref("rewardsList", "RecyclingScroller"),
        "rewardsCell": [ref("band%d" % i, "FormRankingRewardsCellView") for i in range(BANDS)],
        "selfRewardsCell": ref("ownBand", "FormRankingRewardsCellView"),
        # Reward ids are mail_template rows: 253TB, T the tab (0 power, 1 tower, 2 boss), B the band.
        "rewardsConfigIds": [{"Type": t, "Ids": [25300 + 10 * k + b + 1 for b in range(BANDS)]} for k, t in enumerate(TYPES)],
        "rewardsConfigStrings": [25310 + b for b in range(BANDS)],
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                      [("title", 25300), ("tab0_label", 25301), ("tab1_label", 25302), ("tab2_label", 25303), ("btnRewards_label", 25304),
                       ("emptyTips", 25305), ("selfRow_norank", 25306), ("otherCell_norank", 25306), ("selfCell_norank", 25306),
                       ("rewardsTitle", 25307), ("ownBandTitle", 25308), ("btnRewardsClose_label", 25309)]
                      ],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.18, 1)]), curve("Scale", [(0, 0.9), (0.14, 1.03), (0.22, 1)], "Panel")]}
    write(form_root("FormRankingList", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel], extra=[animator([birth])]))


if __name__ == "__main__":
    rankings()
    print("rankings form written")
