#!/usr/bin/env python3
"""Adds the node-map portal of the hub map (its building, function and panel form), the node-map raid ticket and
its cost row, and their texts. Rows already present are left as they are.
Run from the repository root:  python3 content/tools/node_portal_content.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add
from boss_node_content import copy_row, place_building

# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    31237: ["基金", "Fund", "Dana", "Fundo", "펀드", "ファンド", "基金", "Fonds", "Fonds", "Fondo", "กองทุน"],
    31238: ["秘境传送门", "Expedition portal", "Portal ekspedisi", "Portal da expedição", "비경 포털", "秘境の門", "秘境傳送門", "Expeditionsportal", "Portail d'expédition", "Portal de expedición", "ประตูการสำรวจ"],
    31239: ["哥布林巢穴", "Goblin warren", "Sarang goblin", "Toca dos goblins", "고블린 소굴", "ゴブリンの巣穴", "哥布林巢穴", "Goblinbau", "Terrier des gobelins", "Madriguera goblin", "รังก็อบลิน"],
    100016: ["秘境扫荡券", "Expedition raid ticket", "Tiket serbu ekspedisi", "Bilhete de saque da expedição", "비경 소탕권", "秘境掃討券", "秘境掃蕩券", "Expeditions-Raubzugschein", "Ticket de raid d'expédition", "Boleto de asalto de expedición", "ตั๋ว\u200bกวาด\u200bล้าง\u200bการ\u200bสำรวจ"],
    200016: ["直接通关已通关的秘境探险。", "Clears an expedition stage you have cleared before, at once.", "Langsung menyelesaikan tahap ekspedisi yang pernah kamu selesaikan.",
             "Conclui na hora uma fase da expedição que você já concluiu.", "이미 클리어한 비경 탐험 단계를 즉시 클리어합니다.", "クリア済みの秘境探検ステージをすぐにクリアする。",
             "直接通關已通關的秘境探險。", "Schließt eine bereits geschaffte Expeditionsstufe sofort ab.", "Termine aussitôt une étape d'expédition déjà terminée.",
             "Supera al instante una etapa de expedición ya superada.", "ผ่าน\u200bด่าน\u200bการ\u200bสำรวจ\u200bที่\u200bเคย\u200bผ่าน\u200bแล้ว\u200bได้\u200bทันที"],
}


def tables():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    # The node-map raid ticket: a copy of the normal one with its own name, text and icon.
    add("Sys_ItemId", [copy_row("Sys_ItemId", "15", Id="16", NameId="100016", DescId="200016", IconId="1003")])
    # Id Param1 ItemId Count: one ticket per node-map auto-clear.
    add("Sys_CostItem", [[102, "", 16, 1]])
    add("Sys_UIForm", [[19115, 3, "Assets/Game/Download0/UI/Forms/FormDungeonType2Entrance_World.template", "", 0, 1, 0, 0, 0, "", "", "true"]])
    # Id Param1 FormId FormParam Param4 Action Param6 Param7 Param8 Param9 HealPercent: the portal's panel on level 2001.
    add("Sys_Func", [[1051, "", 19115, 2001, 0, "OpenUI", "false", 0, 0, "", 0]])
    add("Sys_Building", [copy_row("Sys_Building", "8", Id="10", TitleTextId="31238", FuncId="1051")])


def hub_portal():
    """The node-map portal building on the hub map, on the other side of the hero stone from the dungeon portal."""
    place_building(3310071, 10, "-6.5", "1.5")


if __name__ == "__main__":
    tables()
    hub_portal()
    print("node-map portal content added")
