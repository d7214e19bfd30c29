#!/usr/bin/env python3
"""Adds the normal dungeon's rows to the tables (levels, layouts, the dungeon map, its scene, forms, texts, the raid
ticket, the entrance function) and writes the dungeon map. Rows already present are left as they are.
Run from the repository root:  python3 content/tools/dungeon_content.py
"""
import json, os

T = "content/tables"


def add(table, rows):
    path = os.path.join(T, table + ".tsv")
    with open(path, encoding="utf-8") as f:
        lines = f.read().rstrip("\n").split("\n")
    width = len(lines[0].split("\t"))
    have = {l.split("\t")[0] for l in lines[1:]}
    for r in rows:
        r = [str(v) for v in r]
        assert len(r) == width, (table, r, width)
        if r[0] not in have:
            lines.append("\t".join(r))
    with open(path, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    31001: ["地牢", "Dungeon", "Penjara Bawah Tanah", "Masmorra", "던전", "ダンジョン", "地牢", "Verlies", "Donjon", "Mazmorra", "ดันเจี้ยน"],
    31002: ["进入", "Enter", "Masuk", "Entrar", "입장", "入る", "進入", "Betreten", "Entrer", "Entrar", "เข้า"],
    31003: ["扫荡券：{0}", "Raid tickets: {0}", "Tiket serbu: {0}", "Bilhetes de saque: {0}", "소탕권: {0}", "掃討券：{0}", "掃蕩券：{0}", "Raubzugscheine: {0}", "Tickets de raid : {0}", "Boletos de asalto: {0}", "ตั๋วกวาดล้าง: {0}"],
    31004: ["自动扫荡", "Auto clear", "Sapu otomatis", "Saque automático", "자동 소탕", "自動掃討", "自動掃蕩", "Automatisch räumen", "Raid auto", "Asalto automático", "กวาดล้างอัตโนมัติ"],
    31005: ["未通关", "Not cleared", "Belum selesai", "Não concluída", "미클리어", "未クリア", "未通關", "Nicht geschafft", "Non terminé", "Sin superar", "ยังไม่ผ่าน"],
    31006: ["已通关", "Cleared", "Selesai", "Concluída", "클리어", "クリア済み", "已通關", "Geschafft", "Terminé", "Superada", "ผ่านแล้ว"],
    31007: ["推荐战力 {0}", "Power {0}", "Kekuatan {0}", "Poder {0}", "권장 전투력 {0}", "推奨戦力 {0}", "推薦戰力 {0}", "Stärke {0}", "Puissance {0}", "Poder {0}", "พลัง {0}"],
    31008: ["剩余怪物", "Monsters left", "Sisa monster", "Monstros restantes", "남은 몬스터", "残りモンスター", "剩餘怪物", "Übrige Monster", "Monstres restants", "Monstruos restantes", "มอนสเตอร์ที่เหลือ"],
    31009: ["剩余首领", "Bosses left", "Sisa bos", "Chefes restantes", "남은 보스", "残りボス", "剩餘首領", "Übrige Bosse", "Boss restants", "Jefes restantes", "บอสที่เหลือ"],
    31010: ["离开", "Leave", "Keluar", "Sair", "나가기", "退出", "離開", "Verlassen", "Quitter", "Salir", "ออก"],
    31011: ["通关！", "Dungeon cleared!", "Penjara selesai!", "Masmorra concluída!", "던전 클리어!", "ダンジョンクリア！", "通關！", "Verlies geschafft!", "Donjon terminé !", "¡Mazmorra superada!", "ผ่านดันเจี้ยนแล้ว!"],
    31012: ["战利品", "Loot", "Jarahan", "Saque", "전리품", "戦利品", "戰利品", "Beute", "Butin", "Botín", "ของรางวัล"],
    31013: ["返回地图", "Return to the map", "Kembali ke peta", "Voltar ao mapa", "지도로 돌아가기", "マップに戻る", "返回地圖", "Zurück zur Karte", "Retour à la carte", "Volver al mapa", "กลับไปที่แผนที่"],
    31014: ["使用扫荡券直接通关？", "Clear it at once with a raid ticket?", "Selesaikan langsung dengan tiket serbu?", "Concluir já com um bilhete de saque?", "소탕권으로 바로 클리어할까요?", "掃討券ですぐにクリアしますか？", "使用掃蕩券直接通關？", "Sofort mit einem Raubzugschein räumen?", "Terminer tout de suite avec un ticket de raid ?", "¿Superarla ya con un boleto de asalto?", "ใช้\u200bตั๋ว\u200bกวาดล้าง\u200bเพื่อ\u200bผ่าน\u200bทันที\u200bไหม?"],
    31015: ["使用扫荡券", "Use a ticket", "Pakai tiket", "Usar bilhete", "소탕권 사용", "掃討券を使う", "使用掃蕩券", "Schein nutzen", "Utiliser un ticket", "Usar boleto", "ใช้ตั๋ว"],
    31016: ["确定", "Yes", "Ya", "Sim", "예", "はい", "確定", "Ja", "Oui", "Sí", "ใช่"],
    31017: ["取消", "No", "Tidak", "Não", "아니요", "いいえ", "取消", "Nein", "Non", "No", "ไม่"],
    31018: ["第{0}层", "Level {0}", "Level {0}", "Nível {0}", "{0}단계", "レベル{0}", "第{0}層", "Stufe {0}", "Niveau {0}", "Nivel {0}", "ระดับ {0}"],
    31019: ["没有战利品", "No loot this time", "Tidak ada jarahan", "Sem saque desta vez", "전리품 없음", "戦利品なし", "沒有戰利品", "Diesmal keine Beute", "Pas de butin", "Sin botín esta vez", "ไม่มีของรางวัล"],
    31020: ["幽暗洞穴", "Gloom Cave", "Gua Suram", "Caverna Sombria", "음침한 동굴", "薄闇の洞窟", "幽暗洞穴", "Düsterhöhle", "Grotte lugubre", "Cueva Lúgubre", "ถ้ำมืดมน"],
    31021: ["蝙蝠巢穴", "Bat Roost", "Sarang Kelelawar", "Ninho de Morcegos", "박쥐 둥지", "コウモリの巣", "蝙蝠巢穴", "Fledermaushorst", "Nid de chauves-souris", "Nido de Murciélagos", "รังค้างคาว"],
    31022: ["哥布林王座", "Goblin Throne", "Takhta Goblin", "Trono Goblin", "고블린 왕좌", "ゴブリンの玉座", "哥布林王座", "Goblinthron", "Trône gobelin", "Trono Goblin", "บัลลังก์ก็อบลิน"],
    31023: ["看广告领取额外奖励", "Watch an ad: extra loot", "Tonton iklan: jarahan ekstra", "Ver anúncio: saque extra", "광고 보고 추가 전리품", "広告で追加の戦利品", "看廣告領取額外獎勵", "Werbung: Extrabeute", "Pub : butin en plus", "Anuncio: botín extra", "ดูโฆษณา: ของรางวัลเพิ่ม"],
    3609: ["确定", "OK", "Oke", "OK", "확인", "OK", "確定", "OK", "OK", "Aceptar", "ตกลง"],
    30096: ["直接离开", "Just leave", "Langsung pergi", "Só sair", "그냥 나가기", "そのまま戻る", "直接離開", "Einfach gehen", "Partir", "Solo salir", "ออกเลย"],
    100015: ["扫荡券", "Raid ticket", "Tiket serbu", "Bilhete de saque", "소탕권", "掃討券", "掃蕩券", "Raubzugschein", "Ticket de raid", "Boleto de asalto", "ตั๋วกวาดล้าง"],
    200015: ["直接通关已通关的地牢。", "Clears a dungeon level you have cleared before, at once.", "Langsung menyelesaikan level yang pernah diselesaikan.", "Conclui de imediato um nível já concluído.", "이미 클리어한 던전을 바로 클리어합니다.", "クリア済みのダンジョンをすぐにクリアします。", "直接通關已通關的地牢。", "Räumt eine schon geschaffte Stufe sofort.", "Termine aussitôt un niveau déjà terminé.", "Supera al instante un nivel ya superado.", "ผ่าน\u200bด่าน\u200bที่\u200bเคย\u200bผ่าน\u200bแล้ว\u200bได้\u200bทันที"],
    1901: ["幽暗洞穴", "Gloom Cave", "Gua Suram", "Caverna Sombria", "음침한 동굴", "薄闇の洞窟", "幽暗洞穴", "Düsterhöhle", "Grotte lugubre", "Cueva Lúgubre", "ถ้ำมืดมน"],
}


def texts():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])


def tables():
    # Levels: Id Level Difficulty NameTextId Unlock Power MaterialIds EnterCost Reward ExtraReward (the result's ad) AdPreview AutoClearReward
    add("Dungeon_Type1_Enter", [
        [1, 1, 0, 31020, "", 100, "(5,6)", "", "1:(1,300,100)|1:(5,20,100)|1:(18,40,100)", "1:(1,150,100)|1:(5,10,100)", "(1,5)", "1:(1,200,100)|1:(5,10,100)|1:(18,20,100)"],
        [2, 2, 0, 31021, "(2,1)", 300, "(6,5)", "(1,40)", "1:(1,500,100)|1:(6,20,100)|1:(18,60,100)", "1:(1,250,100)|1:(6,10,100)", "(1,6)", "1:(1,350,100)|1:(6,10,100)|1:(18,30,100)"],
        [3, 3, 0, 31022, "(2,2)|(1,3)", 600, "(2,18)", "(1,60)", "1:(1,800,100)|1:(2,20,100)|1:(18,100,100)", "1:(1,400,100)|1:(2,10,100)", "(1,2)", "1:(1,500,100)|1:(2,10,100)|1:(18,50,100)"],
    ])
    # Layouts: Id DungeonId FloorMaps MonsterPool Area1..Area7 Param11
    add("Dungeon_Type1_GenInfo", [
        [1, 1, "901", "(2001101,0)|(2002101,0)", "(1,3,1)", "(2,2,1)", "(1,2,0.5)", "", "", "", "", 0],
        [2, 2, "901", "(2003101,0)|(2002101,0)|(2001101,0)", "(1,4,1)", "(2,3,1)", "(3,3,1)", "", "", "", "", 0],
        [3, 3, "901", "(2002101,0)|(50001101,0)|(2003101,0)", "(1,4,1)", "(3,3,1)", "(2,1,1)|(1,2,1)", "", "", "", "", 0],
    ])
    add("Sys_CostItem", [[101, "", 15, 1]])
    add("Sys_ItemId", [[15, 100015, 200015, 0, 1, 0, 0, 0, 2, 1, 0, 99999, 1007, 0, 0, "false"]])
    add("Sys_Res", [[901, "Assets/Game/Download0/Maps/map_901.json"], [9011, "Assets/Game/Download0/Maps/map_901.waves.bytes"]])
    add("Sys_Scene", [[7, "Dungeon", "Assets/Game/Download0/Scenes/World/Map901.scene"]])
    row331 = next(l for l in open(os.path.join(T, "Map_WorldBasic.tsv"), encoding="utf-8") if l.startswith("331\t")).rstrip("\n").split("\t")
    row = list(row331)
    row[0], row[1], row[2], row[3] = "901", "0", "1901", "7"
    row[6], row[7], row[8], row[9] = "901", "9011", "0", "901"
    row[15], row[16] = "901", "0"
    add("Map_WorldBasic", [row])
    add("Sys_Func", [[1031, "", 19103, 0, 0, "OpenUI", "false", 0, 0, "", 0]])
    # Forms: Id UIGroupId AssetPath Param3 SkipLayerOrder KeepInPool AllowMultiple UseBackStack BgmId HideForms TopStateItems CloseOnTeleport
    forms = [(19103, 3, "FormDungeonEntrance", "true"), (18118, 2, "FormDungeonType1States", "false"),
             (19108, 4, "FormDungeonExit", "false"), (19111, 4, "FormDungeonAutoTicket", "true")]
    # A run's counters stand in for the hub's HUD (FormTopBar) while they are open.
    hides = {18118: "FormTopBar"}
    add("Sys_UIForm", [[i, g, f"Assets/Game/Download0/UI/Forms/{n}.template", "", 0, 1, 0, 0, 0, hides.get(i, ""), "", close] for i, g, n, close in forms])


def round_floor(rim, spot, is_spot, w=120, h=120):
    """Ground rows of a round floor: chasm ("~") at the edge, a ring of the rim ground, the floor (".") inside with
    the spot ground where is_spot(x, y) holds."""
    rows = []
    for y in range(h):
        line = ""
        for x in range(w):
            dx, dy = (x - w / 2) / (w / 2), (y - h / 2) / (h / 2)
            d = (dx * dx + dy * dy) ** 0.5
            line += "~" if d > 0.95 else rim if d > 0.82 else spot if is_spot(x, y) else "."
        rows.append(line)
    return rows


def write_dungeon_map(doc):
    """Writes a dungeon map's file and its scene."""
    with open(f"content/maps/map_{doc['id']}.json", "w", encoding="utf-8") as f:
        json.dump(doc, f, indent=1, ensure_ascii=False)
        f.write("\n")
    write_dungeon_scene(doc["id"])


def write_dungeon_scene(map_id):
    """The dungeon map's scene: a root with the dungeon scene control and its map and entity roots."""
    scene = {"objects": [{"name": f"Map{map_id}", "components": [{"type": "TamselScript.WorldModule.SceneCtrlDungeon", "fields": {
        "_rootMap": {"ref": f"RootMap{map_id}"}, "_rootEntities": {"ref": f"RootEntities{map_id}"}, "highLand": 0, "_mapID": map_id}}],
        "children": [{"name": "RootMap", "id": f"RootMap{map_id}"}, {"name": "RootEntities", "id": f"RootEntities{map_id}"}]}]}
    with open(f"content/bundles/scenes/World/Map{map_id}.scene", "w", encoding="utf-8") as f:
        json.dump(scene, f, indent=2)
        f.write("\n")


def map901():
    """A cave floor: a ring of rock round a sandy hollow, three wave areas for the spawn items near the middle, and two boulders
    that block the way at the sides of the hollow."""
    rows = round_floor("r", "g", lambda x, y: (x * 7 + y * 3) % 23 == 0)
    doc = {
        "format": 1, "id": 901,
        "areas": {"center": [0, 0], "size": [30, 30], "columns": 1, "rows": 1, "mask": []},
        "land": {"cellSize": 0.25, "origin": [-15.0, 15.0],
                 "grounds": {"~": {"kind": "chasm", "color": "#1b1e2b", "walkable": False},
                             "r": {"kind": "rock", "color": "#4a4658", "walkable": False},
                             ".": {"kind": "cave floor", "color": "#8c7a5b"},
                             "g": {"kind": "moss", "color": "#5f7a4a"}},
                 "rows": rows,
                 "decorations": [{"uid": 1 if x < 0 else 2, "kind": "rock", "position": [x, 3.0], "scale": 2.4, "color": "#6a6478"} for x in (-9.5, 9.5)]},
        "obstacles": [{"position": [x, 3.38], "size": [1.3, 1.0]} for x in (-9.5, 9.5)],
        # Close round the arrival (the middle), the first area wholly inside a narrow portrait view above it: a room
        # opens on its monsters at every window size.
        "waveAreas": [{"center": [0, 1.6], "radius": 0.6}, {"center": [-2, -0.9], "radius": 0.7}, {"center": [2, -0.9], "radius": 0.7}],
    }
    with open("content/maps/map_901.json", "w", encoding="utf-8") as f:
        json.dump(doc, f, indent=1, ensure_ascii=False)
        f.write("\n")
    write_dungeon_scene(901)


if __name__ == "__main__":
    texts()
    tables()
    map901()
    print("dungeon content written")
