#!/usr/bin/env python3
"""Adds the fights of the hub map's west meadow (tile group 2): a goblin war band whose skills, buffs, bullets, passives
and AI scripts use the battle kinds the first fights do not (charge, dash, three-shot, area hex, connected bomb,
thunder strikes, skill swap and refresh, slab and beam bullets, lock-on, retreat and run-away monsters), a spirit hawk
the archer calls, the heroes' passives that answer a fight, and the monsters on the map with their tile links.
Rows already present are left as they are. Run from the repository root:  python3 content/tools/battle_content.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add

T = "content/tables"
MAP = "content/maps/map_331.json"


def set_cell(table, row_id, column, value):
    path = os.path.join(T, table + ".tsv")
    with open(path, encoding="utf-8") as f:
        lines = f.read().rstrip("\n").split("\n")
    head = lines[0].split("\t")
    col = head.index(column)
    for i, line in enumerate(lines[1:], 1):
        cells = line.split("\t")
        if cells[0] == str(row_id):
            cells[col] = str(value)
            lines[i] = "\t".join(cells)
    with open(path, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    602011: ["哥布林突袭者", "Goblin Raider", "Perampok Goblin", "Saqueador goblin", "고블린 약탈자", "ゴブリンの襲撃者", "哥布林突襲者", "Goblinräuber", "Pillard gobelin", "Saqueador goblin", "ก็อบลินจู่โจม"],
    602013: ["哥布林炸弹手", "Goblin Bomber", "Pengebom Goblin", "Bombardeiro goblin", "고블린 폭탄병", "ゴブリンの爆弾魔", "哥布林炸彈手", "Goblinbomber", "Bombardier gobelin", "Bombardero goblin", "ก็อบลินนักระเบิด"],
    604002: ["灵鹰", "Spirit Hawk", "Elang Roh", "Falcão espiritual", "영혼 매", "霊鷹", "靈鷹", "Geisterfalke", "Faucon spirituel", "Halcón espiritual", "เหยี่ยววิญญาณ"],
    704002: ["被召唤出来扑击一次。", "Summoned to strike once.", "Dipanggil untuk menyerang sekali.", "Invocado para atacar uma vez.", "한 번 공격하려고 소환됩니다.", "一度だけ襲いかかるために呼ばれる。", "被召喚出來撲擊一次。", "Gerufen, um einmal zuzuschlagen.", "Invoqué pour frapper une fois.", "Invocado para atacar una vez.", "ถูก\u200bเรียก\u200bมา\u200bโจมตี\u200bครั้ง\u200bเดียว"],
    812010: ["飞扑", "Pounce", "Terkaman", "Bote", "덮치기", "飛びかかり", "飛撲", "Ansprung", "Bond", "Abalanzarse", "กระโจน"],
    812011: ["咒缚之地", "Hex field", "Ladang kutukan", "Campo maldito", "저주의 땅", "呪いの地", "咒縛之地", "Fluchfeld", "Champ maudit", "Campo maldito", "ทุ่งคำสาป"],
    812013: ["火焰炸弹", "Fire bomb", "Bom api", "Bomba de fogo", "화염 폭탄", "火炎爆弾", "火焰炸彈", "Feuerbombe", "Bombe de feu", "Bomba de fuego", "ระเบิดไฟ"],
    812014: ["冲击波", "Blast", "Ledakan", "Explosão", "폭발", "爆風", "衝擊波", "Druckwelle", "Souffle", "Explosión", "แรงระเบิด"],
    812015: ["三连投", "Triple throw", "Lemparan tiga", "Arremesso triplo", "삼연투", "三連投げ", "三連投", "Dreifachwurf", "Triple lancer", "Lanzamiento triple", "ขว้างสามครั้ง"],
    812016: ["衰弱诅咒", "Weakening curse", "Kutukan pelemah", "Maldição debilitante", "쇠약의 저주", "衰弱の呪い", "衰弱詛咒", "Schwächefluch", "Malédiction affaiblissante", "Maldición debilitante", "คำสาปอ่อนแรง"],
    814102: ["落雷", "Thunderfall", "Sambaran petir", "Queda de raios", "낙뢰", "落雷", "落雷", "Donnerschlag", "Foudre", "Caída de rayos", "ฟ้าผ่า"],
    812020: ["治愈", "Mend", "Pulihkan", "Curar", "치유", "癒し", "治癒", "Heilung", "Soin", "Curar", "รักษา"],
    812021: ["黑暗仪式", "Dark rite", "Ritus gelap", "Rito sombrio", "어둠의 의식", "闇の儀式", "黑暗儀式", "Dunkler Ritus", "Rite obscur", "Rito oscuro", "พิธี\u200bมืด"],
    812022: ["寒霜咆哮", "Frost roar", "Raungan beku", "Rugido gélido", "서리 포효", "凍てつく咆哮", "寒霜咆哮", "Frostgebrüll", "Rugissement glacial", "Rugido helado", "คำราม\u200bน้ำแข็ง"],
    812023: ["烟雾跳跃", "Smoke hop", "Lompatan asap", "Salto de fumaça", "연막 도약", "煙跳び", "煙霧跳躍", "Rauchsprung", "Bond fumigène", "Salto de humo", "กระโดด\u200bควัน"],
    812024: ["战吼", "War cry", "Teriakan perang", "Grito de guerra", "함성", "雄叫び", "戰吼", "Kriegsschrei", "Cri de guerre", "Grito de guerra", "เสียง\u200bคำราม\u200bศึก"],
    812025: ["振翅猛击", "Wing buffet", "Hantaman sayap", "Golpe de asa", "날개 치기", "翼打ち", "振翅猛擊", "Flügelschlag", "Coup d'aile", "Aletazo", "ฟาด\u200bปีก"],
    814103: ["爆裂箭", "Bursting arrow", "Panah meledak", "Flecha explosiva", "폭발 화살", "炸裂の矢", "爆裂箭", "Berstpfeil", "Flèche explosive", "Flecha explosiva", "ลูกศรระเบิด"],
}

# Sys_Skill: Id NameId Param2 | KeepAnim KeepTime KeepEffectId KeepAudioId | StartAnim StartEffectTime StartEffectId
# StartAudioId | DisplacementAnim DisplacementTime DisplacementDistance YHeight | AttackAnim AttackAnimCount Param17
# AttackEffectId AttackAudioId AttackTime | HitAnim HitTime HitAudioId TargetEffectId TargetAudioId HitDisplayId IconId
# ReleaseTipId
SKILLS = [
    # The raider charges (keep), leaps onto its target (displacement), strikes and recovers (hit).
    [12010, 812010, 0, "monster_cast", 0.5, 0, 309, "", 0, 0, 0, "goblin_attack", 0.3, 0, 0, "goblin_attack", 1, "", 102, 312, 0.4, "goblin_attack", 0.3, 311, 101, 301, 102, 3009, 0],
    # Its rage: three knives in a fan after a wind-up (start).
    [12015, 812015, 0, "", 0, 0, 0, "monster_cast", 0.3, 110, 310, "", 0, 0, 0, "goblin_attack", 1, "", 0, 313, 0.4, "", 0, 0, 101, 302, 102, 3009, 0],
    # The shaman's curse (its basic attack, no damage, a bolt from the shaman to its target) and its hex field (start, a slab laid on the target, closing).
    [12016, 812016, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "goblin_attack", 1, "", 111, 315, 0.5, "", 0, 0, 107, 303, 118, 3010, 0],
    [12011, 812011, 0, "", 0, 0, 0, "monster_cast", 0.5, 110, 310, "", 0, 0, 0, "monster_cast", 1, "", 0, 0, 0.5, "monster_cast", 0.3, 303, 105, 303, 118, 3010, 0],
    # The bomber's fire bomb and the blast it ends in.
    [12013, 812013, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "monster_cast", 1, "", 0, 313, 0.6, "", 0, 0, 105, 303, 102, 3010, 0],
    [12014, 812014, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "monster_cast", 1, "", 0, 318, 0.3, "", 0, 0, 105, 318, 102, 3010, 0],
    # Strikes that fall where a buff's carrier stands.
    [14102, 814102, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "", 1, "", 0, 0, 0.6, "", 0, 0, 110, 315, 107, 1191, 0],
    [14103, 814103, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "", 1, "", 0, 0, 0.6, "", 0, 0, 105, 302, 102, 3001, 0],
    # The shaman mends its weakest friend and raises a fallen one; the boss's frost roar freezes the heroes about it;
    # the bomber vanishes in a puff of smoke; the raider's war cry quickens every goblin near it.
    [12020, 812020, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "monster_cast", 1, "", 0, 310, 0.5, "", 0, 0, 107, 0, 101, 3010, 0],
    [12021, 812021, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "monster_cast", 1, "", 0, 310, 0.6, "", 0, 0, 11, 0, 0, 3010, 0],
    [12022, 812022, 0, "monster_cast", 0.8, 108, 310, "", 0, 0, 0, "", 0, 0, 0, "monster_cast", 1, "", 0, 318, 0.5, "", 0, 0, 106, 303, 110, 3010, 0],
    [12023, 812023, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "monster_cast", 1, "", 0, 0, 0.3, "", 0, 0, 12, 0, 0, 3010, 0],
    [12024, 812024, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "goblin_attack", 1, "", 0, 309, 0.4, "", 0, 0, 94, 0, 101, 3009, 0],
    # The dungeons' bat now and then beats its wings in a hero's face and knocks it back.
    [12025, 812025, 0, "", 0, 0, 0, "", 0, 0, 0, "", 0, 0, 0, "goblin_attack", 1, "", 0, 309, 0.4, "", 0, 311, 101, 301, 102, 3009, 0],
]

# Sys_SkillParams: Id MaxLevel DamageRateText DamageType SkillType ArcRangeText AoeRangeText BulletCountText IndicatorSize
# AtkDistanceText RepeatPhase DamageCountText BulletIdText ConnectSkillIdText IsDefaultSkill CostOddsCdText
# SelectConditionText BuffText
PARAMS = [
    [12010, 1, 1, 1, 4, "", "", 1, 1, 4, 0, "", "", "", 1, "0|0|2", "", "40006,0"],
    [12015, 1, 0.5, 1, 6, 40, "", 3, 1, 5, 0, "", 1, "", 0, "0|0|1", "", ""],
    [12016, 1, 0, 1, 7, "", "", 1, 1, 1.6, 0, "", "", "", 1, "0|0|1.5", "", "40002,0#40031,0"],
    [12011, 1, 0.4, 1, 2, "", 1.2, 1, 1, 5, 0, "", 10, "", 0, "0|0|2", "", "40031,0#40032,1"],
    [12013, 1, 0.7, 1, 23, "", 0.8, 1, 1, 5, 0, "", 2, 12014, 1, "0|0|2.5", "", "40044,0"],
    [12014, 1, 0.4, 1, 2, "", 0.6, 1, 1, 3, 0, "", 11, "", 0, "0|0|1", "", ""],
    [14102, 1, 0.05, 1, 22, 120, 1.2, 3, 1, 4, 0, "", 13, "", 0, "0|0|1", "", ""],
    [14103, 1, 0.6, 1, 24, "", 1.5, 1, 1, 3, 0, "", 14, "", 0, "0|0|1", "", ""],
    # Each picks its targets by its own rule: the weakest friend, a fallen friend, every hero in reach, itself,
    # every friend in reach.
    [12020, 1, 0, 1, 7, "", "", 1, 1, 6, 0, "", "", "", 0, "0|0|4", "2", "40030,0"],
    [12021, 1, 0, 1, 7, "", "", 1, 1, 6, 0, "", "", "", 0, "0|0|15", "4", "40047,0"],
    [12022, 1, 0.3, 1, 5, 360, 2.5, 1, 2.5, 2.5, 0, "", 14, "", 0, "0|0|7", "8", "40045,0"],
    [12023, 1, 0, 1, 7, "", "", 1, 1, 5, 0, "", "", "", 0, "0|0|8", "1", "40048,0#40016,0"],
    [12024, 1, 0, 1, 5, "", 3, 1, 1, 4, 0, "", 15, "", 0, "0|0|10", "7", "40016,0"],
    [12025, 1, 0.8, 1, 3, "", "", 1, 1, 1.4, 0, "", "", "", 0, "0|0|4", "", "40041,0"],
]

# Sys_Bullet: Id BulletType DamageRate StartAtPoint ScaleCollider FinishOnEnd Velocity Gravity InitRotation LiveDuration
# CollisionTimes CollisionDelay CollisionCount CollisionGap StopAtFirstHit CountHits CollisionOnceResetDuration
# RenderId (its drawn look: an object template) BirthEffectId InitAudioId StartAudioId HitEffectId HitAudioId DieEffectId
# DieAudioId NextBulletId HitShape (0 round, 1 slab, 2 beam)
BULLETS = [
    [10, 0, 1, "true", "false", "true", 0, 0, 0, 700, 1, 250, 6, 0, "false", "true", 0, 504, 110, 318, 0, 101, 303, 0, 0, 0, 1],
    [11, 1, 1, "false", "false", "true", 7, 0, 0, 400, 1, 0, 4, 0, "false", "true", 0, 503, 103, 0, 313, 101, 315, 0, 0, 0, 2],
    [13, 4, 1, "true", "false", "true", 0, 0, 0, 600, 1, 300, 3, 0, "false", "true", 0, 0, 110, 315, 0, 110, 303, 0, 0, 0, 0],
    [14, 3, 1, "true", "false", "true", 0, 0, 0, 400, 1, 0, 5, 0, "false", "true", 0, 0, 110, 0, 318, 105, 302, 105, 318, 0, 0],
    # The war cry's ring about its caster: it touches friends only (its skill picks friends).
    [15, 3, 1, "false", "false", "true", 0, 0, 0, 400, 1, 0, 1, 0, "false", "true", 0, 0, 110, 0, 0, 94, 0, 0, 0, 0, 0],
]

# The bullets' drawn looks (object templates of content/effects/templates/Bullet_*): arrows for the shots and the
# homing arrows, fireballs for the lobs, a sword wave, boomerangs for the boomerangs and the circling fangs, a curse
# orb, the hex slab and the blast's beam. Areas that stand where they strike (3, 13, 14) have no body of their own.
BULLET_LOOKS = {1: 501, 2: 502, 4: 507, 5: 501, 6: 505, 7: 505, 8: 505, 9: 506, 10: 504, 11: 503}
# Object templates of the looks: Id AssetPath PoolId CullDespawned CullAbove CullDelay CullMaxPerPass
LOOK_TEMPLATES = [[i, "Assets/Game/Download0/Effects/Bullet_%s.template" % n, 3, 1, 20, 5, 4] for i, n in
                  ((501, "Arrow"), (502, "Fireball"), (503, "Beam"), (504, "Slab"), (505, "Boomerang"), (506, "Orb"), (507, "Wave"))]

# Sys_Buff: Id GroupId LevelCount ModifierType ValueSource Values Params TickCount IntervalMs StackRule Param10 EffectId DisplayId
BUFFS = [
    [40030, 430, 1, 5, 0, "#51,0,12", "0", 0, 0, 1, 0, 0, 101],          # heal 12 % of the carrier's max HP
    [40031, 431, 1, 8, 1, "#0,401,50", "5", 0, 0, 1, 0, 0, 0],           # bleeds taken last half again as long
    [40032, 432, 1, 11, 1, "#0,401,50", "6", 0, 0, 1, 0, 0, 0],          # bleeds given last half again as long
    [40033, 433, 1, 12, 1, "#2011,0,2", "8", 0, 0, 1, 0, 107, 0],        # the raider's rage: its pounce becomes the triple throw
    [40034, 434, 1, 13, 1, "#0,1,2", "0", 0, 0, 1, 0, 0, 107],           # the carrier's special skill (energy slot 2) is ready again
    [40035, 435, 1, 14, 1, "#14101,0,1", "0", 0, 0, 1, 0, 0, 0],         # a thunderbolt falls on the carrier
    [40036, 436, 1, 14, 1, "#14102,0,1", "0", 0, 0, 1, 0, 0, 0],         # thunder falls three times round the carrier
    [40037, 437, 1, 14, 1, "#14103,0,1", "0", 0, 0, 1, 0, 0, 0],         # an arrow bursts on the carrier
    [40038, 438, 1, 7, 1, "#4002101,1,1", "0", 0, 0, 0, 0, 0, 0],        # the spirit hawk comes
    # Motion: key, then tenths of a second (freeze, stun, knock-up, untargetable) or of a unit (the pushes and pulls).
    [40041, 441, 1, 2, 1, "#27,0,15", "0.4", 0, 0, 1, 0, 110, 0],        # knocked back 1.5 from the striker
    [40042, 442, 1, 2, 1, "#26,0,10", "0.4", 0, 0, 1, 0, 0, 0],          # bowled aside 1 by the pounce
    [40043, 443, 1, 2, 1, "#28,0,10", "0.4", 0, 0, 1, 0, 0, 0],          # dragged toward the caster
    [40044, 444, 1, 2, 1, "#29,0,6", "0.6", 0, 0, 1, 0, 0, 0],           # thrown up for 0.6 s
    [40045, 445, 1, 2, 1, "#22,0,12", "1.2", 0, 0, 1, 0, 0, 110],        # frozen grey for 1.2 s
    [40046, 446, 1, 2, 1, "#23,0,10", "1", 0, 0, 1, 0, 106, 0],          # stunned 1 s, stars over the head
    [40047, 447, 1, 2, 1, "#21,0,0", "0", 0, 0, 1, 0, 0, 0],             # a fallen carrier stands up again
    [40048, 448, 1, 2, 1, "#30,0,15", "1.5", 0, 0, 1, 0, 0, 0],          # cannot be targeted for 1.5 s
]

# Sys_SkillPassive: Id Scope MaxLevel TriggerType TriggerParamText LevelListText (cooldown|odds|required buff) BuffText Param7 Param8
PASSIVES = [
    [60003, 0, 1, 1, "", "0|0|0", "40016,1", 0, 0],           # the raider's war cry when it appears
    [60004, 0, 1, 2, "", "4|0|0", "40032,1", 0, 0],           # the hunter's basic throws lengthen its bleeds
    [60005, 0, 1, 3, "", "4|0|0", "40016,1", 0, 0],           # the spitter speeds up after any skill lands
    [60006, 0, 1, 4, "", "8|0|0", "40030,1", 0, 0],           # a cursed hero shakes it off with a heal (shared by the team)
    [60007, 0, 1, 6, "60,90", "10|0|0", "40033,1", 0, 0],     # the raider rages once wounded (below 90 % of its HP)
    [60008, 0, 1, 9, "", "4|0|0", "40016,1", 0, 0],           # the bomber hops after each throw
    [60009, 0, 1, 10, "", "6|0|0", "40016,1", 0, 0],          # the raider's charge quickens it
    [60010, 0, 1, 11, "1,1", "6|0|0", "40037,0", 0, 0],       # the archer's arrows burst on common monsters
    [60011, 0, 1, 12, "1,1", "10|0|0", "40030,1", 0, 0],      # a hero struck by a common monster heals
    [60012, 0, 1, 13, "1,3", "12|0|0", "40034,1", 0, 0],      # the mage's hits may ready its spell again
    [60013, 0, 1, 14, "1,1", "10|0|0", "40035,0", 0, 0],      # the knight answers a blow with thunder on the striker
    [60014, 0, 1, 2, "", "10|0|0", "40038,1", 0, 0],          # the archer calls its hawk now and then
    [60015, 0, 1, 6, "60,80", "10|0|0", "40030,1", 0, 0],     # the knight, hurt, heals as it strikes
]

# Proto_RoleConfig: Id AnimName NameId DescId ElementId HasDress CreateType BasePriority RenderOrder Radius BodySize RenderId
# IdleAnimCount DieAudioId Param14 IconId PortraitAtlas PortraitSprite AIType RequireItems AIPriorityLevel LiveTimeMs
ROLE_CONFIGS = [
    [2011, "Goblin", 602011, 702002, 0, "false", 1, 1, 0, 0.4, 0.5, 112, 1, 304, 0, 2132, "", "", 7, "", 2, 0],
    [2012, "Shaman", 602005, 702005, 0, "false", 1, 1, 0, 0.4, 0.5, 112, 1, 304, 0, 2132, "", "", 9, "", 2, 0],
    [2013, "Goblin", 602013, 702002, 0, "false", 1, 1, 0, 0.4, 0.5, 112, 1, 304, 0, 2132, "", "", 10, "", 2, 0],
    [4002, "SpiritWolf", 604002, 704002, 0, "false", 2, 1, 0, 0.4, 0.5, 114, 1, 304, 0, 2134, "", "", 11, "", 2, 8000],
]

# Proto_RoleSkillGroup: Id Slot0Skills DeathSkillId Slot1Skills Slot2Skills Slot3Skills PassiveSkillIds Skill1Passives
# Skill2Passives Skill1Params Skill2Params
GROUPS = [
    [2011, "12010,12015", 0, "", "", "", "60007,60009", "", "", "", ""],
    [2012, 12016, 0, "12011", "", "", "", "", "", "", ""],
    [2013, 12013, 0, "", "", "", "60008", "", "", "", ""],
    [4002, 10004, 0, "", "", "", "", "", "", "", ""],
]

# Proto_RoleAttribute: Id (config x 1000 + 1) Attributes Growth ParentShare
ATTRIBUTES = [
    [2011001, "(10001,360)(10011,24)(10021,3)(10031,1)", "(10001,40)(10011,4)", ""],
    [2012001, "(10001,260)(10011,20)(10021,2.6)(10031,1)", "(10001,30)(10011,3)", ""],
    [2013001, "(10001,280)(10011,22)(10021,2.6)(10031,1)", "(10001,30)(10011,3)", ""],
    [4002001, "(10001,80)(10011,12)(10021,5)(10031,1)", "", "(10001,0.2)(10011,0.6)"],
]

# Proto_Role: Id ConfigId Param2 Level Attributes DeadMax DeadSaveKey HeroUid FirstDrops Drops ShowInHeroList Quality Param12
# SightRadius AwayDistance WanderRadius RebornSeconds CareerIcon Career PassiveSkillIds
DROPS = ("1:(2,5,100)", "1:(6,3,100)|1:(1,15,100)")
ROLES = [
    [2011101, 2011, "", 2, "", 0, "", 0, *DROPS, "false", 2, 0, 6, 9, 2, 60, 0, 0, "60003"],
    [2012101, 2012, "", 2, "", 0, "", 0, *DROPS, "false", 2, 0, 7, 9, 2, 60, 0, 0, ""],
    [2013101, 2013, "", 2, "", 0, "", 0, *DROPS, "false", 2, 0, 6, 9, 2, 60, 0, 0, ""],
    [4002101, 4002, "", 1, "", 0, "", 0, "", "", "false", 1, 0, 6, 9, 2, 0, 0, 0, ""],
]

# The heroes' passives that answer a fight (added to their skill groups' passive lists).
HERO_PASSIVES = {1001: "60002,60006,60011,60013,60015", 1002: "60010,60014", 1003: "60001,60012", 1004: "60011"}
# The goblins whose passives come with their role.
ROLE_PASSIVES = {2004101: "60004", 2005101: "60005"}

# The west meadow (tile group 2, opened for 500 gold): the war band, the boomerang hunter, the seeking spitter, a
# circling goblin and a slime that runs. (uid, role, tile "x_y", level)
MEADOW = [
    (3310101, 2011101, "-5_-1", 1),
    (3310102, 2012101, "-6_0", 1),
    (3310103, 2013101, "-5_1", 1),
    (3310104, 2004101, "-6_-2", 1),
    (3310105, 2005101, "-6_2", 1),
    (3310106, 2009101, "-5_-2", 1),
    (3310107, 2010101, "-5_2", 1),
]


# The meadow's wood and stone (uid, role, tile, position) and the tool stalls beside them (uid, Map_RentTrigger row,
# tile, position): once the war band is gone the team rents an axe and a pickaxe there and fells and breaks them.
MEADOW_COLLECTS = [
    (3310400, 3001101, "-3_-2", [-8.6, -4.9]),
    (3310401, 3001101, "-3_-2", [-7.2, -4.0]),
    (3310402, 3002101, "-3_2", [-8.6, 4.9]),
    (3310403, 3002101, "-3_2", [-7.2, 4.0]),
]
MEADOW_STALLS = [
    (3310410, 3, "-4_-1", [-9.6, -2.6]),
    (3310411, 4, "-4_1", [-9.6, 2.6]),
]
# Rent_Config: Id RentType PriceText ToolItemId ToolTarget HeroConfigId EnchantId DurationSeconds (the meadow's axe is lent free)
RENT_CONFIGS = [
    [1005, 1, "(1,0,0)", 201, 3, 0, 0, 600],
]
# Map_RentTrigger: Id Param1 Param2 TemplateId FormId LeaseKind TriggerRadius Param7 RebornSeconds
RENT_TRIGGERS = [
    [3, "", "", 0, 24122, 1005, 1.2, 0, 0],
    [4, "", "", 0, 24122, 1002, 1.2, 0, 0],
]


# The fights' target rules, stuns and pushes: the raider pounces on the leader along a line shown first and bowls it
# aside, the hunter's boomerang flies at the farthest hero, the archer's rain seeks a boss, the boss's smash is shown on
# the ground before it lands and knocks the heroes back, the mage's blast stuns, the hex drags the heroes in and the
# blast throws them up. (table, row, column, value)
FIGHT_TUNING = [
    ("Sys_SkillParams", 12010, "SelectConditionText", "6"),
    ("Sys_SkillParams", 12010, "BuffText", "40006,0#40042,0"),
    ("Sys_SkillParams", 12010, "IndicatorSize", 0.8),
    ("Sys_Skill", 12010, "KeepEffectId", 109),
    ("Sys_SkillParams", 12005, "SelectConditionText", "9"),
    ("Sys_SkillParams", 11002, "SelectConditionText", "5"),
    ("Sys_Skill", 12003, "KeepAnim", "monster_cast"),
    ("Sys_Skill", 12003, "KeepTime", 0.8),
    ("Sys_Skill", 12003, "KeepEffectId", 108),
    ("Sys_SkillParams", 12003, "ArcRangeText", 360),
    ("Sys_SkillParams", 12003, "IndicatorSize", 2),
    ("Sys_SkillParams", 12003, "BuffText", "40041,0"),
    ("Sys_Bullet", 3, "StartAtPoint", "true"),
    ("Sys_SkillParams", 11003, "BuffText", "|".join(["40046,0#40005,0#40020,1"] * 3)),
    ("Sys_SkillParams", 12011, "BuffText", "40031,0#40032,1#40043,0"),
    # The fire bomb itself throws the hero it strikes up (the blast after it flies on past the target and seldom meets
    # one); no thunder rider: a share of max HP would ignore the goblin's level.
    ("Sys_SkillParams", 12013, "BuffText", "40044,0"),
    ("Sys_SkillParams", 12014, "BuffText", ""),
]


def tile_centre(key, cell):
    x, y = (int(v) for v in key.split("_"))
    return [round((x + 0.5 * (y & 1)) * cell, 2), round(y * cell * 2 / 3 ** 0.5 * 0.75, 2)]


def map_units():
    with open(MAP, encoding="utf-8") as f:
        m = json.load(f)
    tiles = m["tilemap"]
    cell = tiles["cellSize"]
    enemies = m["units"]["enemies"]
    have = {e["uid"] for e in enemies}
    links = {l["uid"] for l in tiles["unitLinks"]}
    for uid, role, key, level in MEADOW:
        if uid not in have:
            enemies.append({"uid": uid, "configId": role, "position": tile_centre(key, cell), "level": level})
        if uid not in links:
            tiles["unitLinks"].append({"uid": uid, "tile": key})
    for group, rows in (("collects", MEADOW_COLLECTS), ("rentTriggers", MEADOW_STALLS)):
        units = m["units"][group]
        have = {u["uid"] for u in units}
        for uid, config, key, pos in rows:
            if uid not in have:
                units.append({"uid": uid, "configId": config, "position": pos})
            if uid not in links:
                tiles["unitLinks"].append({"uid": uid, "tile": key})
    with open(MAP, "w", encoding="utf-8") as f:
        json.dump(m, f, ensure_ascii=False, indent=1)
        f.write("\n")


# Sys_EffectId: Id Path EffectKind (3: lightning between the caster and its target) Duration Anchor UseBodyRotation PoolId
# CullDespawned CullAbove CullDelay CullMaxPerPass
EFFECTS = [
    [111, "Assets/Game/Download0/Effects/Eff_Thunder.template", 3, 0.4, 2, "false", 3, 1, 10, 5, 2],
]


def main():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    add("Sys_EffectId", EFFECTS)
    add("Sys_Skill", SKILLS)
    add("Sys_SkillParams", PARAMS)
    add("Sys_Bullet", BULLETS)
    add("Sys_ObjectTemplate", LOOK_TEMPLATES)
    for bullet, look in BULLET_LOOKS.items():
        set_cell("Sys_Bullet", bullet, "RenderId", look)
    add("Sys_Buff", BUFFS)
    add("Sys_SkillPassive", PASSIVES)
    add("Proto_RoleConfig", ROLE_CONFIGS)
    add("Proto_RoleSkillGroup", GROUPS)
    add("Proto_RoleAttribute", ATTRIBUTES)
    add("Proto_Role", ROLES)
    add("Rent_Config", RENT_CONFIGS)
    add("Map_RentTrigger", RENT_TRIGGERS)
    set_cell("Map_RentTrigger", 3, "LeaseKind", 1005)
    # A rented axe or pickaxe gives the whole team its swing.
    set_cell("Equip_Template", 3, "SkillId", 13001)
    set_cell("Equip_Template", 4, "SkillId", 13002)
    for group, passives in HERO_PASSIVES.items():
        set_cell("Proto_RoleSkillGroup", group, "PassiveSkillIds", passives)
    for role, passives in ROLE_PASSIVES.items():
        set_cell("Proto_Role", role, "PassiveSkillIds", passives)
    # Rows written before the tuning take it too.
    set_cell("Sys_SkillPassive", 60007, "TriggerParamText", "60,90")
    set_cell("Sys_Buff", 40033, "Params", "8")
    set_cell("Sys_SkillParams", 12015, "CostOddsCdText", "0|0|1")
    set_cell("Sys_SkillParams", 12011, "CostOddsCdText", "0|0|2")
    set_cell("Sys_SkillParams", 12010, "CostOddsCdText", "0|0|2")
    set_cell("Sys_SkillParams", 12010, "DamageRateText", "1")
    set_cell("Sys_SkillParams", 12011, "DamageRateText", "0.4")
    # The circling goblin throws three knives between its stabs.
    set_cell("Proto_RoleSkillGroup", 2009, "Slot1Skills", "12015")
    # The curse is cast at once, not swung: a swing on a hero counts against its hurt window.
    set_cell("Sys_SkillParams", 12016, "SkillType", 7)
    # The shaman's curse strikes as a bolt (rows written before the bolt existed take it too).
    set_cell("Sys_Skill", 12016, "AttackEffectId", 111)
    set_cell("Sys_Skill", 12016, "AttackAudioId", 315)
    # The knight's basic slash swings audibly, and its whirlwind heals it a little.
    set_cell("Sys_Skill", 10001, "AttackAudioId", 312)
    set_cell("Sys_SkillParams", 11001, "BuffText", "40001,1#40030,1|40001,1#40030,1|40001,1#40030,1")
    for table, row, column, value in FIGHT_TUNING:
        set_cell(table, row, column, value)
    set_cell("Proto_RoleSkillGroup", 2012, "Slot2Skills", "12020")
    set_cell("Proto_RoleSkillGroup", 2012, "Slot3Skills", "12021")
    set_cell("Proto_RoleSkillGroup", 2013, "Slot1Skills", "12023")
    set_cell("Proto_RoleSkillGroup", 2011, "Slot2Skills", "12024")
    set_cell("Proto_RoleSkillGroup", 2003, "Slot1Skills", "12025")
    for boss in (50001, 50002):
        set_cell("Proto_RoleSkillGroup", boss, "Slot1Skills", "12022")
    map_units()


if __name__ == "__main__":
    main()
