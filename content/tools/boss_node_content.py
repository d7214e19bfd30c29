#!/usr/bin/env python3
"""Adds the boss dungeon's and the node-map dungeon's rows to the tables (entries, rooms, damage rewards, reward room,
ticket sources, forms, follow-up functions, texts). Rows already present are left as they are.
Run from the repository root:  python3 content/tools/boss_node_content.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add

# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    31201: ["伤害", "Damage", "Kerusakan", "Dano", "피해", "ダメージ", "傷害", "Schaden", "Dégâts", "Daño", "ความเสียหาย"],
    31202: ["首领挑战", "Boss challenge", "Tantangan bos", "Desafio do chefe", "보스 도전", "ボス挑戦", "首領挑戰", "Boss-Herausforderung", "Défi du boss", "Desafío del jefe", "ท้าทายบอส"],
    31203: ["战斗结果", "Fight result", "Hasil pertarungan", "Resultado da luta", "전투 결과", "戦闘結果", "戰鬥結果", "Kampfergebnis", "Résultat du combat", "Resultado del combate", "ผลการต่อสู้"],
    31204: ["总伤害", "Total damage", "Total kerusakan", "Dano total", "총 피해", "総ダメージ", "總傷害", "Gesamtschaden", "Dégâts totaux", "Daño total", "ความเสียหายรวม"],
    31205: ["没有造成伤害", "No damage dealt", "Tidak ada kerusakan", "Nenhum dano causado", "입힌 피해 없음", "ダメージなし", "沒有造成傷害", "Kein Schaden verursacht", "Aucun dégât infligé", "Sin daño causado", "ไม่\u200bได้\u200bสร้าง\u200bความ\u200bเสียหาย"],
    31206: ["今日累计伤害", "Damage today", "Kerusakan hari ini", "Dano de hoje", "오늘의 누적 피해", "本日の累計ダメージ", "今日累計傷害", "Schaden heute", "Dégâts du jour", "Daño de hoy", "ความ\u200bเสียหาย\u200bรวม\u200bวัน\u200bนี้"],
    31207: ["伤害奖励", "Damage rewards", "Hadiah kerusakan", "Recompensas de dano", "피해 보상", "ダメージ報酬", "傷害獎勵", "Schadensbelohnungen", "Récompenses de dégâts", "Recompensas de daño", "รางวัลความเสียหาย"],
    31208: ["领取", "Claim", "Klaim", "Resgatar", "받기", "受け取る", "領取", "Abholen", "Récupérer", "Reclamar", "รับ"],
    31209: ["已领取", "Claimed", "Diklaim", "Resgatado", "받음", "受取済み", "已領取", "Abgeholt", "Récupéré", "Reclamado", "รับแล้ว"],
    31210: ["可领取", "Ready", "Siap", "Disponível", "받기 가능", "受取可能", "可領取", "Bereit", "Disponible", "Disponible", "พร้อมรับ"],
    31211: ["未达成", "Locked", "Terkunci", "Bloqueado", "미달성", "未達成", "未達成", "Gesperrt", "Verrouillé", "Bloqueado", "ยังไม่ถึง"],
    3602: ["挑战", "Challenge", "Tantang", "Desafiar", "도전", "挑戦", "挑戰", "Herausfordern", "Défier", "Desafiar", "ท้าทาย"],
    3604: ["今日剩余次数 {0}/{1}", "Fights left today {0}/{1}", "Sisa pertarungan hari ini {0}/{1}", "Lutas restantes hoje {0}/{1}", "오늘 남은 횟수 {0}/{1}", "本日の残り回数 {0}/{1}", "今日剩餘次數 {0}/{1}", "Kämpfe heute übrig {0}/{1}", "Combats restants aujourd'hui {0}/{1}", "Combates restantes hoy {0}/{1}", "ต่อสู้ได้อีกวันนี้ {0}/{1}"],
    3605: ["结算中", "Closed", "Ditutup", "Fechado", "정산 중", "集計中", "結算中", "Geschlossen", "Fermé", "Cerrado", "ปิดแล้ว"],
    3606: ["{0}后开放", "Opens in {0}", "Buka dalam {0}", "Abre em {0}", "{0} 후 열림", "{0}後に開放", "{0}後開放", "Öffnet in {0}", "Ouvre dans {0}", "Abre en {0}", "เปิดใน {0}"],
    3610: ["野外首领今日已挑战", "The wild boss was fought today", "Bos liar sudah dilawan hari ini", "O chefe selvagem já foi enfrentado hoje", "오늘 야생 보스에 도전했습니다", "本日は野外ボスに挑戦済み", "野外首領今日已挑戰", "Der wilde Boss wurde heute bekämpft", "Le boss sauvage a déjà été combattu aujourd'hui", "El jefe salvaje ya se enfrentó hoy", "วัน\u200bนี้\u200bท้าทาย\u200bบอส\u200bป่า\u200bแล้ว"],
    161: ["伤害尚未达到", "Not enough damage yet", "Kerusakan belum cukup", "Dano ainda insuficiente", "피해가 아직 부족합니다", "ダメージがまだ足りません", "傷害尚未達到", "Noch nicht genug Schaden", "Pas encore assez de dégâts", "Aún no hay suficiente daño", "ความเสียหายยังไม่พอ"],
    30191: ["排名：", "Rank: ", "Peringkat: ", "Posição: ", "순위: ", "順位：", "排名：", "Rang: ", "Rang : ", "Puesto: ", "อันดับ: "],
    30194: ["暂无排名", "Not ranked yet", "Belum berperingkat", "Ainda sem posição", "순위 없음", "ランク外", "暫無排名", "Noch kein Rang", "Pas encore classé", "Sin puesto aún", "ยังไม่มีอันดับ"],
    650002: ["哥布林头目", "Goblin Chief", "Kepala Goblin", "Chefe Goblin", "고블린 두목", "ゴブリンの頭目", "哥布林頭目", "Goblinhäuptling", "Chef gobelin", "Jefe goblin", "หัวหน้าก็อบลิน"],
    750002: ["哥布林王的亲族，没那么强壮。", "Kin of the goblin king, not quite as strong.", "Kerabat raja goblin, tidak sekuat dia.", "Parente do rei goblin, não tão forte.",
             "고블린 왕의 친척으로, 그만큼 강하지는 않다.", "ゴブリンキングの一族。王ほど強くはない。", "哥布林王的親族，沒那麼強壯。", "Verwandter des Goblinkönigs, nicht ganz so stark.",
             "Parent du roi gobelin, pas tout à fait aussi fort.", "Pariente del rey goblin, no tan fuerte.", "ญาติของราชาก็อบลิน แต่ไม่แข็งแกร่งเท่า"],
    31234: ["地牢总览", "All dungeons", "Semua penjara", "Todas as masmorras", "던전 목록", "ダンジョン一覧", "地牢總覽", "Alle Verliese", "Tous les donjons", "Todas las mazmorras", "ดันเจี้ยนทั้งหมด"],
    31235: ["尚未解锁", "Locked", "Terkunci", "Bloqueado", "잠김", "未解放", "尚未解鎖", "Gesperrt", "Verrouillé", "Bloqueado", "ล็อกอยู่"],
    31236: ["地牢传送门", "Dungeon portal", "Portal penjara", "Portal da masmorra", "던전 포털", "ダンジョンの門", "地牢傳送門", "Verliesportal", "Portail du donjon", "Portal de la mazmorra", "ประตูดันเจี้ยน"],
    31220: ["秘境探险", "Secret expedition", "Ekspedisi rahasia", "Expedição secreta", "비경 탐험", "秘境探検", "秘境探險", "Geheime Expedition", "Expédition secrète", "Expedición secreta", "การสำรวจลับ"],
    31221: ["宝箱", "Treasure chest", "Peti harta", "Baú do tesouro", "보물 상자", "宝箱", "寶箱", "Schatztruhe", "Coffre au trésor", "Cofre del tesoro", "หีบสมบัติ"],
    31222: ["数量 x{0}", "Amount x{0}", "Jumlah x{0}", "Quantidade x{0}", "수량 x{0}", "数量 x{0}", "數量 x{0}", "Menge x{0}", "Quantité x{0}", "Cantidad x{0}", "จำนวน x{0}"],
    31223: ["等级 {0}，持续30秒", "Level {0} for 30 s", "Level {0} selama 30 dtk", "Nível {0} por 30 s", "레벨 {0}, 30초 지속", "レベル{0}（30秒）", "等級 {0}，持續30秒", "Stufe {0} für 30 s", "Niveau {0} pendant 30 s", "Nivel {0} durante 30 s", "เลเวล {0} นาน 30 วิ"],
    31224: ["房间", "Room", "Ruang", "Sala", "방", "部屋", "房間", "Raum", "Salle", "Sala", "ห้อง"],
    31225: ["第{0}关", "Stage {0}", "Tahap {0}", "Fase {0}", "{0}단계", "ステージ{0}", "第{0}關", "Stufe {0}", "Étape {0}", "Etapa {0}", "ด่าน {0}"],
    31226: ["{0}个房间", "{0} rooms", "{0} ruang", "{0} salas", "방 {0}개", "{0}部屋", "{0}個房間", "{0} Räume", "{0} salles", "{0} salas", "{0} ห้อง"],
    31227: ["击败 {0}", "Defeat {0}", "Kalahkan {0}", "Derrote {0}", "{0} 처치", "{0}を倒す", "擊敗 {0}", "Besiege {0}", "Vaincre {0}", "Derrota a {0}", "ปราบ {0}"],
    31228: ["来自 {0}", "From {0}", "Dari {0}", "De {0}", "{0}에서", "{0}から", "來自 {0}", "Aus {0}", "De {0}", "De {0}", "จาก {0}"],
    31229: ["选择一项奖励", "Choose one reward", "Pilih satu hadiah", "Escolha uma recompensa", "보상을 하나 고르세요", "報酬を1つ選ぶ", "選擇一項獎勵", "Wähle eine Belohnung", "Choisissez une récompense", "Elige una recompensa", "เลือก\u200bรางวัล\u200bหนึ่ง\u200bอย่าง"],
    31230: ["看广告全部拿走", "Watch an ad: take all", "Tonton iklan: ambil semua", "Veja um anúncio: leve tudo", "광고 보고 모두 받기", "広告を見て全部もらう", "看廣告全部拿走", "Werbung ansehen: alle nehmen", "Regarder une pub : tout prendre", "Mira un anuncio: llévatelo todo", "ดูโฆษณา: รับทั้งหมด"],
    31231: ["门票来源", "Ticket sources", "Sumber tiket", "Origem dos bilhetes", "입장권 출처", "チケットの入手先", "門票來源", "Herkunft der Tickets", "Origine des tickets", "Origen de los boletos", "แหล่งที่มาของตั๋ว"],
    31232: ["商店", "Store", "Toko", "Loja", "상점", "ショップ", "商店", "Laden", "Boutique", "Tienda", "ร้านค้า"],
    31233: ["下一扇门", "Next door", "Pintu berikut", "Próxima porta", "다음 문", "次の扉", "下一扇門", "Nächste Tür", "Porte suivante", "Siguiente puerta", "ประตูถัดไป"],
}

# Form ids follow the screens' own numbers.
FORMS = [
    (18109, 4, "FormBossDungeonExit", "false"),
    (19109, 3, "FormDungeonBossEntrance", "true"),
    (18119, 4, "FormDungeonType2BuffChoice", "false"),
    (18120, 2, "FormDungeonType2States", "false"),
    (19105, 3, "FormDungeonType2Entrance", "true"),
    (19112, 4, "FormTicketInfos", "true"),
    (18116, 4, "FormDungeonStore", "true"),
    (19113, 3, "FormDungeonGather", "true"),
    (19104, 3, "FormDungeonEntrance_World", "true"),
]


def item_icons():
    head, *rows = [l.rstrip("\n").split("\t") for l in open("content/tables/Sys_ItemId.tsv", encoding="utf-8")]
    icon = head.index("IconId")
    return {int(r[0]): int(r[icon] or 0) for r in rows if r[0].isdigit()}


ICONS = item_icons()


T = "content/tables"


def row_of(table, key):
    line = next(l for l in open(os.path.join(T, table + ".tsv"), encoding="utf-8") if l.startswith(key + "\t"))
    return line.rstrip("\n").split("\t")


def copy_row(table, key, **changes):
    """The row of `key` in a table, copied with the named columns changed (a new row's Id among them)."""
    row = row_of(table, key)
    head = open(os.path.join(T, table + ".tsv"), encoding="utf-8").readline().rstrip("\n").split("\t")
    for column, value in changes.items():
        row[head.index(column)] = value
    return row


def place_building(uid, config_id, x, y, path="content/maps/map_331.json"):
    """Puts a building on a map (the hub by default) once: a map that has the uid already is left as it is."""
    text = open(path, encoding="utf-8").read()
    if '"uid": %d,' % uid in text:
        return
    entry = '  "buildings": [\n   {\n    "uid": %d,\n    "configId": %d,\n    "position": [\n     %s,\n     %s\n    ]\n   },\n' % (uid, config_id, x, y)
    text = text.replace('  "buildings": [\n', entry, 1)
    open(path, "w", encoding="utf-8").write(text)


def tables():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    add("Sys_UIForm", [[fid, group, f"Assets/Game/Download0/UI/Forms/{name}.template", "", 0, 1, 0, 0, 0, "", "", close]
                       for fid, group, name, close in FORMS])
    # After a fight the boss entrance opens again: in the wild for its boss, at home for the weekly boss.
    # Id Param1 FormId FormParam Param4 Action Param6 Param7 Param8 Param9 HealPercent
    add("Sys_Func", [[1044, "", 19109, 2, 0, "OpenUI", "false", 0, 0, "", 0],
                     [1045, "", 19109, 0, 0, "OpenUI", "false", 0, 0, "", 0],
                     [1046, "", 18116, 0, 0, "OpenUI", "false", 0, 0, "", 0],
                     # The overview's cards: resources, tower, node map (the normal dungeon is 1031, the weekly boss 1045).
                     [1047, "", 19107, 0, 0, "OpenUI", "false", 0, 0, "", 0],
                     [1048, "", 19110, 0, 0, "OpenUI", "false", 0, 0, "", 0],
                     [1049, "", 19105, 0, 0, "OpenUI", "false", 0, 0, "", 0],
                     # The hub's dungeon portal: the normal dungeon's level-1 row.
                     [1050, "", 19104, 1, 0, "OpenUI", "false", 0, 0, "", 0]])
    add("Sys_Building", [copy_row("Sys_Building", "7", Id="8", TitleTextId="31236", FuncId="1050")])
    # The dungeon store (market room row 3): Id StoreKey GoodsIcon GoodsNum CostItemId CostNum Param6 NameTextId Goods(item,count) Param9 SortOrder
    # Its ids are the dungeon record's purchase entries (five purchases each).
    add("Dungeon_StoreConfig", [[1, "dun_ticket", ICONS[15], 1, 2, 10, 0, 100015, "15,1", 0, 10],
                                [2, "dun_res", ICONS[6], 20, 1, 200, 0, 100006, "6,20", 0, 5],
                                [3, "dun_res", ICONS[5], 20, 1, 150, 0, 100005, "5,20", 0, 5],
                                [4, "dun_res", ICONS[7], 50, 1, 300, 0, 100007, "7,50", 0, 1]])
    add("Dungeon_Type2_StoreRoomInfo", [[3, 0, 0, 0, "dun_ticket,dun_res"]])
    # The boss room's king: the goblin king at level 2, fought again every day (no saved death, no first drop).
    add("Proto_Role", [[50001102, 50001, "", 2, "", 0, "", 0, "", "1:(1,100,100)", "false", 4, 0, 8, 11, 2, 600, 0, 0, ""]])
    # The node-map run's last room: a goblin chief, the king's lesser kin (same body and skills, fewer hit points).
    chief = row_of("Proto_RoleConfig", "50001")
    chief[0], chief[2], chief[3] = "50002", "650002", "750002"
    add("Proto_RoleConfig", [chief])
    skills = row_of("Proto_RoleSkillGroup", "50001")
    skills[0] = "50002"
    add("Proto_RoleSkillGroup", [skills])
    add("Proto_RoleAttribute", [[50002001, "(10001,900)(10011,35)(10021,2.5)(10031,0.7)", "(10001,90)(10011,4)", ""]])
    add("Proto_Role", [[50002101, 50002, "", 1, "", 0, "", 0, "", "1:(1,80,100)", "false", 4, 0, 8, 11, 2, 600, 0, 0, ""]])
    # Boss dungeons: Id MonsterRoomId BossIcons BossElements (1 the weekly boss, 2 the same king in the wild)
    add("Dungeon_Type3_Enter", [[1, 1, "", "-1"], [2, 2, "", "-1"]])
    # Boss rooms: Id Param1 FightSeconds MapId BuffTimes BuffGroups MonsterPool Area1 Area2 Area3
    add("Dungeon_Type3_MonsterRoomInfo", [
        [1, 0, 12, 901, "4,8", "40001|40005", "(50001102,0)|(2002101,0)", "(1,1,1)", "(2,1,1)", "(2,1,0.5)"],
        # The wild king fights in the cave too: the mine's wave areas lie past a narrow view and past the king's
        # sight of the arrival, so it stood off screen for the whole fight.
        [2, 0, 12, 901, "4,8", "40001|40005", "(50001102,0)|(2001101,0)", "(1,1,1)", "(2,2,1)", ""],
    ])
    # Damage rewards of the boss dungeon (type 3): Id DungeonType NeedScore Reward
    add("Dungeon_EventRewards", [[1, 3, 100, "1:(1,200,100)"], [2, 3, 1000, "1:(2,5,100)"], [3, 3, 5000, "1:(15,1,100)"]])
    # Node-map dungeons: Id Stage Param2 NameTextId UnlockConditions Power RewardPoints EnterCost Param8 FloorCount RewardDrops ExtraReward
    # Param12 AutoClearReward
    add("Dungeon_Type2_Enter", [[2001, 1, 0, 31239, "(1,1)", 300, "(1,100)|(2,100)|(16,100)", "(1,50)", "false", 3, "1:(1,150,100)|1:(2,3,100)|1:(16,1,100)", "", "",
                                 "1:(1,100,100)|1:(2,2,100)"]])
    # Rooms: Id DungeonId MapId RoomGroup(1 normal 2 tough 3 boss) WaveCount MonsterPool Area1..Area7 Param13
    add("Dungeon_Type2_MonsterRoomInfo", [
        [2101, 2001, 901, 1, 1, "(2001101,0)|(2002101,0)", "(1,2,1)", "(2,1,1)", "(1,1,0.5)", "", "", "", "", 0],
        # The mine room's monsters stand in its two small middle circles, in sight of the team as it comes in: in the
        # far circles the last one wandered out of view and the room never ended with the stick let go.
        [2102, 2001, 921, 2, 2, "(2002101,0)|(2003101,0)", "", "", "", "(1,1,1)", "(2,1,1)", "", "", 0],
        [2103, 2001, 901, 3, 1, "(50002101,0)|(2001101,0)", "(1,1,1)", "(2,1,1)", "", "", "", "", "", 0],
    ])
    # The reward offer: Id DungeonId RoomValue GroupWeights RewardDropText Param5 MinLevel
    # group 1 an enchantment for 30 s, group 2 coins, group 3 another enchantment
    add("Dungeon_Type2_RestRoomInfo", [[2201, 2001, 0, "40,30,30", "0:(50011,3,100)|1:(1,80,100)|0:(50021,2,100)", "", 0]])
    # Ticket sources: Id ShowInEntrance TicketItemId SignFlag BossConfigId DropNum BuildingId IconId FuncId NameTextId StoreTab
    add("Dungeon_Type2_EnterMatsLink", [[1, 1, 15, "false", 50001, 1, 0, 0, 0, 0, 0],
                                        [2, 1, 15, "false", 0, 1, 0, 0, 1046, 31232, 0]])


def hub_portal():
    """The dungeon portal building on the hub map, beside the hero stone."""
    place_building(3310070, 8, "-3.5", "1.5")


if __name__ == "__main__":
    tables()
    hub_portal()
    print("boss and node-map dungeon content written")
