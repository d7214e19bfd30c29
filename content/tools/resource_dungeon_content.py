#!/usr/bin/env python3
"""Adds the resource dungeons' and the tower's rows to the tables (levels, layouts, the mine map, its scene, the entrance form,
texts) and writes the mine map. Rows already present are left as they are.
Run from the repository root:  python3 content/tools/resource_dungeon_content.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add, write_dungeon_map, T

MAP, SCENE = 921, 21

# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    31101: ["资源地牢", "Resource dungeons", "Penjara sumber daya", "Masmorras de recursos", "자원 던전", "資源ダンジョン", "資源地牢", "Rohstoffverliese", "Donjons de ressources", "Mazmorras de recursos", "ดันเจี้ยนทรัพยากร"],
    31102: ["矿石矿井", "Ore Mine", "Tambang Bijih", "Mina de Minério", "광석 광산", "鉱石の坑道", "礦石礦井", "Erzmine", "Mine de minerai", "Mina de Mineral", "เหมืองแร่"],
    31103: ["限时 {0}秒", "Time limit {0}s", "Batas waktu {0} dtk", "Tempo limite {0}s", "제한 시간 {0}초", "制限時間 {0}秒", "限時 {0}秒", "Zeitlimit {0} s", "Temps limite {0} s", "Tiempo límite {0} s", "จำกัดเวลา {0} วินาที"],
    31104: ["产出：", "Yields:", "Hasil:", "Rende:", "획득:", "獲得：", "產出：", "Ertrag:", "Rapporte :", "Produce:", "ผลผลิต:"],
    31105: ["林木空地", "Timber Hollow", "Lembah Kayu", "Clareira da Madeira", "목재 분지", "木材の窪地", "林木空地", "Holzsenke", "Creux du bois", "Hondonada Maderera", "หุบไม้"],
    31106: ["奖励：", "Rewards:", "Hadiah:", "Recompensas:", "보상:", "報酬：", "獎勵：", "Belohnungen:", "Récompenses :", "Recompensas:", "รางวัล:"],
    31107: ["试炼之塔", "Trial Tower", "Menara Ujian", "Torre das Provas", "시련의 탑", "試練の塔", "試煉之塔", "Turm der Prüfung", "Tour des épreuves", "Torre de las Pruebas", "หอคอยแห่งการทดสอบ"],
    31108: ["挑战", "Challenge", "Tantang", "Desafiar", "도전", "挑戦", "挑戰", "Herausfordern", "Défier", "Desafiar", "ท้าทาย"],
    3702: ["第{0}层", "Floor {0}", "Lantai {0}", "Andar {0}", "{0}층", "{0}階", "第{0}層", "Etage {0}", "Étage {0}", "Piso {0}", "ชั้น {0}"],
    30192: ["排行结算倒计时", "Ranking ends in", "Peringkat berakhir dalam", "O ranking termina em", "랭킹 종료까지", "ランキング終了まで", "排行結算倒數", "Rangliste endet in", "Fin du classement dans", "El ranking termina en", "การจัดอันดับจะจบใน"],
    30193: ["本周排行尚未开放", "This week's ranking is not open yet", "Peringkat minggu ini belum dibuka", "O ranking desta semana ainda não abriu", "이번 주 랭킹이 아직 열리지 않았습니다", "今週のランキングはまだ開いていません", "本週排行尚未開放", "Die Rangliste dieser Woche ist noch nicht offen", "Le classement de la semaine n'est pas encore ouvert", "El ranking de esta semana aún no está abierto", "การ\u200bจัด\u200bอันดับ\u200bของ\u200bสัปดาห์\u200bนี้\u200bยัง\u200bไม่\u200bเปิด"],
    3704: ["下一层", "Next floor", "Lantai berikut", "Próximo andar", "다음 층", "次の階", "下一層", "Nächste Etage", "Étage suivant", "Siguiente piso", "ชั้นถัดไป"],
    3705: ["（{0}秒）", "({0}s)", "({0} dtk)", "({0}s)", "({0}초)", "（{0}秒）", "（{0}秒）", "({0} s)", "({0} s)", "({0} s)", "({0} วิ)"],
    1921: ["矿石矿井", "Ore Mine", "Tambang Bijih", "Mina de Minério", "광석 광산", "鉱石の坑道", "礦石礦井", "Erzmine", "Mine de minerai", "Mina de Mineral", "เหมืองแร่"],
    30031: ["时间耗尽！已采集的资源归你所有。", "Time ran out! You keep what you gathered.", "Waktu habis! Hasil kumpulanmu tetap milikmu.",
            "O tempo acabou! Você fica com o que coletou.", "시간 초과! 모은 자원은 그대로 가집니다.", "時間切れ！集めた資源はそのまま手に入ります。",
            "時間耗盡！已採集的資源歸你所有。", "Die Zeit ist um! Was du gesammelt hast, behältst du.", "Temps écoulé ! Vous gardez ce que vous avez récolté.",
            "¡Se acabó el tiempo! Te quedas con lo que recogiste.", "หมด\u200bเวลา! ทรัพยากร\u200bที่\u200bเก็บ\u200bได้\u200bเป็น\u200bของ\u200bคุณ"],
}


def tables():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    # Levels: Id Group ShowInEntrance Level TimeLimit(s) NameTextId TileConditions Param7 MaterialIds EnterCost ResourceItemIds
    add("Dungeon_TypeResources_Enter", [
        [3001, 1, 1, 1, 60, 31102, "", 0, "(6,1)", "(1,100)", "(6,1)"],
        [3002, 1, 1, 2, 50, 31102, "(331,-6_3)", 0, "(6,1)", "(1,200)", "(6,1)"],
        [3101, 2, 1, 1, 60, 31105, "", 0, "(5,1)", "(1,100)", "(5,1)"],
    ])
    # Layouts (same id as the level): Id MapId MonsterPool Area1..Area8 Param11
    add("Dungeon_TypeResources_GenInfo", [
        # A tree and a stone stand among the monsters: the floor is cleared once they are gathered too.
        [3001, MAP, "(2002102,0)|(2001101,0)|(2003102,0)|(3001101,0)|(3002101,0)", "(1,2,1)", "(2,2,1)", "(3,1,1)|(4,1,1)|(5,1,1)", "", "", "", "", "", 0],
        [3002, MAP, "(2002101,0)|(2003101,0)|(50001101,0)", "(1,4,1)", "(2,4,1)", "(2,2,1)|(3,1,1)", "", "", "", "", "", 0],
        [3101, MAP, "(2001101,0)|(2002101,0)", "(1,4,1)", "(1,3,1)", "(2,2,0.5)", "", "", "", "", "", 0],
    ])
    add("Sys_Res", [[MAP, f"Assets/Game/Download0/Maps/map_{MAP}.json"], [MAP * 10 + 1, f"Assets/Game/Download0/Maps/map_{MAP}.waves.bytes"]])
    add("Sys_Scene", [[SCENE, "Dungeon", f"Assets/Game/Download0/Scenes/World/Map{MAP}.scene"]])
    row901 = next(l for l in open(os.path.join(T, "Map_WorldBasic.tsv"), encoding="utf-8") if l.startswith("901\t")).rstrip("\n").split("\t")
    row = list(row901)
    row[0], row[2], row[3] = str(MAP), "1921", str(SCENE)
    row[6], row[7], row[9], row[15] = str(MAP), str(MAP * 10 + 1), str(MAP), str(MAP)
    add("Map_WorldBasic", [row])
    # Tower floors: Id Floor Week Param3 Param4 BossIcons ElementId Param7 ShowReward Reward SpecialBoss
    add("Dungeon_Type4_Enter", [[4000 + week * 100 + floor, floor, week, 0, "", "(1000)" if floor == 3 else "", 0, 0, "(1,2)",
                                 f"1:(1,{60 * floor},100)|1:(2,{2 * floor},100)|1:(18,{20 * floor},100)", 1 if floor == 3 else 0]
                                for week in (1, 2, 3) for floor in (1, 2, 3)])
    # Rooms: Id DungeonId MapId MonsterPool Area1Spawns(pool,count,waves,interval) Param SpawnRadius
    add("Dungeon_Type4_MonsterRoomInfo", [
        [1, 4101, 901, 0, 0, "(2001101)|(2002101)", "(1,1,2,8)", "(2,5)"],
        [2, 4102, MAP, 0, 0, "(2001101)|(2003101)", "(1,1,2,6)|(2,1,1,0)", "(2,5)"],
        [3, 4103, 901, 0, 0, "(2002101)|(50001101)", "(1,1,2,6)|(2,1,1,0)", "(2,5)"],
        # Weeks 2 and 3 bring monsters of their own: the bat and the hunter, then the shaman.
        [4, 4201, MAP, 0, 0, "(2003101)|(2004101)", "(1,1,2,8)", "(2,5)"],
        [5, 4202, 901, 0, 0, "(2003101)|(2004101)", "(1,1,2,6)|(2,1,1,0)", "(2,5)"],
        [6, 4203, MAP, 0, 0, "(2004101)|(50002101)", "(1,1,2,6)|(2,1,1,0)", "(2,5)"],
        [7, 4301, MAP, 0, 0, "(2005101)|(2002101)", "(1,1,2,8)", "(2,5)"],
        [8, 4302, 901, 0, 0, "(2005101)|(2002101)", "(1,1,2,6)|(2,1,1,0)", "(2,5)"],
        [9, 4303, 901, 0, 0, "(2005101)|(50001102)", "(1,1,2,6)|(2,1,1,0)", "(2,5)"],
    ])
    add("Sys_UIForm", [[19110, 3, "Assets/Game/Download0/UI/Forms/FormDungeonTowerEntrance.template", "", 0, 1, 0, 0, 0, "", "", "true"]])
    add("Sys_UIForm", [[18117, 4, "Assets/Game/Download0/UI/Forms/FormDungeonTowerTransition.template", "", 0, 1, 0, 0, 0, "", "", "false"]])
    add("Sys_UIForm", [[19107, 3, "Assets/Game/Download0/UI/Forms/FormDunResEnter.template", "", 0, 1, 0, 0, 0, "", "", "true"]])


def map_mine():
    """A mine floor: a long gallery of dark stone with ore veins, three wave areas along it."""
    w, h = 128, 96
    rows = []
    for y in range(h):
        line = ""
        for x in range(w):
            dx, dy = (x - w / 2) / (w / 2), (y - h / 2) / (h / 2)
            d = max(abs(dx) ** 4 + abs(dy) ** 4, 0) ** 0.25
            line += "~" if d > 0.96 else "r" if d > 0.84 else "o" if (x * 5 + y * 11) % 37 == 0 else "."
        rows.append(line)
    doc = {
        "format": 1, "id": MAP,
        "areas": {"center": [0, 0], "size": [32, 24], "columns": 1, "rows": 1, "mask": []},
        "land": {"cellSize": 0.25, "origin": [-16.0, 12.0],
                 "grounds": {"~": {"kind": "chasm", "color": "#15161f", "walkable": False},
                             "r": {"kind": "rock", "color": "#3d3a45", "walkable": False},
                             ".": {"kind": "mine floor", "color": "#6e6458"},
                             "o": {"kind": "ore vein", "color": "#3f7c8c"}},
                 "rows": rows},
        # The last two are small and near the middle, where the node map's mine room places its monsters: in sight of
        # the team as it comes in, so none wanders off out of view.
        "waveAreas": [{"center": [-8, 2], "radius": 3}, {"center": [0, -4], "radius": 3}, {"center": [8, 3], "radius": 2.5},
                      {"center": [-2.5, 1], "radius": 0.8}, {"center": [2.5, -1.5], "radius": 0.8}],
    }
    write_dungeon_map(doc)


if __name__ == "__main__":
    tables()
    map_mine()
    print("resource dungeon content written")
