#!/usr/bin/env python3
"""Adds the play entrance's rows to the tables: its form, its texts, the second roguelike level (a room of two bosses,
then a boss coming twice) and the second node-map level (no reward room between its floors). Rows already present are
left as they are.  Run from the repository root:  python3 content/tools/play_entrance_content.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add

# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    30035: ["免费", "Free", "Gratis", "Grátis", "무료", "無料", "免費", "Kostenlos", "Gratuit", "Gratis", "ฟรี"],
    31051: ["双牙兽穴", "Twin Fang Den", "Sarang Taring Kembar", "Covil das Presas", "쌍송곳니 소굴", "双牙の巣", "雙牙獸穴", "Zwillingszahnhöhle", "Antre des Crocs", "Guarida de Colmillos", "ถ้ำเขี้ยวคู่"],
    31052: ["试炼", "Trials", "Ujian", "Provações", "시련", "試練", "試煉", "Prüfungen", "Épreuves", "Pruebas", "การทดสอบ"],
    31053: ["队伍战力 {0}", "Team power {0}", "Kekuatan tim {0}", "Poder da equipe {0}", "팀 전투력 {0}", "チーム戦力 {0}", "隊伍戰力 {0}", "Teamstärke {0}", "Puissance d'équipe {0}", "Poder del equipo {0}", "พลังทีม {0}"],
    31243: ["寂静洼地", "Silent hollow", "Lembah sunyi", "Vale silencioso", "고요한 골짜기", "静寂の窪地", "寂靜窪地", "Stille Senke", "Creux silencieux", "Hondonada silenciosa", "หุบเงียบ"],
}


def tables():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    add("Sys_UIForm", [[19106, 3, "Assets/Game/Download0/UI/Forms/FormDunPlayEnter.template", "", 0, 1, 0, 0, 0, "", "", "true"]])
    # Id Level Difficulty NameTextId Power Unlock Param6 Param7 EnterCost RoomCount BossRooms Materials Reward ExtraReward Param14 Param15:
    # open once the guided run (600000) is passed
    add("Dungeon_Type5_Enter", [[600001, 2, 0, 31051, 500, "(2,600000)", "", 0, "", 2, "(1,2)", "(1,5)", "1:(1,300,100)|1:(5,10,100)", "", "", 0]])
    # Two goblin kings a room is much for a fresh team: the first room's hit at under a third of their blow, and the second
    # room, met with what HP the team kept, at a tenth (at a fifth it still felled a fresh team now and then).
    # Rooms: Id DungeonId MapId TurnCount Param4 Monsters Scales(hp,atk) SpawnSpec(index,count,waves,interval) SpawnRadii
    add("Dungeon_Type5_MonsterRoomInfo", [
        [4, 600001, 901, 1, 0, "(50002101,0)|(2001101,0)", "(0.5,0.3)", "(1,2,1,3)|(2,2,1,3)", "(4,7)"],
        [5, 600001, 901, 1, 0, "(50002101,0)|(2002101,0)", "(0.3,0.1)", "(1,1,2,4)|(2,1,1,3)", "(4,7)"],
    ])
    # A node-map level after the first, without a reward room: Id Stage Param2 NameTextId UnlockConditions Power RewardPoints
    # EnterCost Param8 FloorCount RewardDrops ExtraReward Param12 AutoClearReward
    add("Dungeon_Type2_Enter", [[2002, 2, 0, 31243, "(2,2001)", 400, "(1,100)|(2,100)", "(1,50)", "false", 2, "1:(1,200,100)|1:(2,3,100)", "", "",
                                 "1:(1,120,100)"]])
    add("Dungeon_Type2_MonsterRoomInfo", [
        [2104, 2002, 901, 1, 1, "(2001101,0)|(2002101,0)", "(1,2,1)", "(2,1,1)", "", "", "", "", "", 0],
        [2105, 2002, 901, 3, 1, "(50002101,0)|(2001101,0)", "(1,1,1)", "(2,1,1)", "", "", "", "", "", 0],
    ])


if __name__ == "__main__":
    tables()
    print("play entrance content written")
