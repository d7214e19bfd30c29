#!/usr/bin/env python3
"""Adds two summons the heroes call in a fight: the archer's hunting wolf, which runs at its owner's prey and back to
its owner when left behind, and the mage's ember wisp, which circles the mage and spits an ember at a foe in sight
whenever its throw is ready. Each comes with its creature rows, its summon buff and the hero's passive that calls it.
Rows already present are left as they are. Run from the repository root:  python3 content/tools/summon_content.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add
from battle_content import set_cell

# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    604003: ["猎狼", "Hunting wolf", "Serigala pemburu", "Lobo caçador", "사냥 늑대", "狩りのオオカミ", "獵狼", "Jagdwolf", "Loup chasseur", "Lobo cazador", "หมาป่านักล่า"],
    604004: ["余烬鬼火", "Ember wisp", "Roh bara", "Fogo-fátuo de brasa", "잉걸불 도깨비불", "残り火のウィスプ", "餘燼鬼火", "Glutirrlicht", "Feu follet de braise", "Fuego fatuo de ascuas", "ดวงวิญญาณถ่านไฟ"],
    704003: ["被召唤出来扑向主人的猎物。", "Called to run down its owner's prey.", "Dipanggil untuk memburu mangsa tuannya.", "Invocado para perseguir a presa do seu dono.", "주인의 사냥감을 쫓도록 소환됩니다.", "主の獲物を追うために呼ばれる。", "被召喚出來撲向主人的獵物。", "Gerufen, um die Beute seines Herrn zu jagen.", "Invoqué pour traquer la proie de son maître.", "Invocado para perseguir la presa de su amo.", "ถูก\u200bเรียก\u200bมา\u200bไล่\u200bล่า\u200bเหยื่อ\u200bของ\u200bเจ้านาย"],
    704004: ["环绕召唤者飞行，喷出余烬。", "Circles its caller and spits embers.", "Mengitari pemanggilnya dan menyemburkan bara.", "Circula quem o chamou e cospe brasas.", "소환자 주위를 돌며 잉걸불을 뱉습니다.", "呼び手の周りを回り、残り火を吐く。", "環繞召喚者飛行，噴出餘燼。", "Umkreist seinen Rufer und spuckt Glut.", "Tourne autour de son invocateur et crache des braises.", "Gira alrededor de quien lo llamó y escupe ascuas.", "บินวนรอบผู้เรียกและพ่นถ่านไฟ"],
}

# Proto_RoleConfig: Id AnimName NameId DescId ElementId HasDress CreateType BasePriority RenderOrder Radius BodySize RenderId
# IdleAnimCount DieAudioId Param14 IconId PortraitAtlas PortraitSprite AIType RequireItems AIPriorityLevel LiveTimeMs
# AI type 12: walks, chases and follows its owner; 13: circles its owner and strikes whenever it can (attack-once script).
ROLE_CONFIGS = [
    [4003, "SpiritWolf", 604003, 704003, 0, "false", 2, 1, 0, 0.4, 0.5, 114, 1, 304, 0, 2134, "", "", 12, "", 2, 10000],
    [4004, "Wisp", 604004, 704004, 0, "false", 2, 1, 0, 0.3, 0.4, 114, 1, 304, 0, 2134, "", "", 13, "", 2, 10000],
]

# Proto_RoleSkillGroup: Id Slot0Skills DeathSkillId Slot1Skills Slot2Skills Slot3Skills PassiveSkillIds Skill1Passives
# Skill2Passives Skill1Params Skill2Params
GROUPS = [
    [4003, 10005, 0, "", "", "", "", "", "", "", ""],
    [4004, 12008, 0, "", "", "", "", "", "", "", ""],
]

# Proto_RoleAttribute: Id (config x 1000 + 1) Attributes Growth ParentShare (a share of the owner's numbers)
ATTRIBUTES = [
    [4003001, "(10001,100)(10011,10)(10021,4.5)(10031,1)", "", "(10001,0.3)(10011,0.5)"],
    [4004001, "(10001,60)(10011,8)(10021,4)(10031,1)", "", "(10001,0.2)(10011,0.4)"],
]

# Proto_Role: Id ConfigId Param2 Level Attributes DeadMax DeadSaveKey HeroUid FirstDrops Drops ShowInHeroList Quality Param12
# SightRadius AwayDistance WanderRadius RebornSeconds CareerIcon Career PassiveSkillIds
# The wolf keeps within twice its move radius (3) of its owner when nothing is in sight.
ROLES = [
    [4003101, 4003, "", 1, "", 0, "", 0, "", "", "false", 1, 0, 6, 1.5, 2, 0, 0, 0, ""],
    [4004101, 4004, "", 1, "", 0, "", 0, "", "", "false", 1, 0, 6, 9, 2, 0, 0, 0, ""],
]

# Sys_Buff: Id GroupId LevelCount ModifierType ValueSource Values Params TickCount IntervalMs StackRule Param10 EffectId DisplayId
BUFFS = [
    [40039, 439, 1, 7, 1, "#4003101,1,1", "0", 0, 0, 0, 0, 0, 0],   # the hunting wolf comes
    [40040, 440, 1, 7, 1, "#4004101,1,1", "0", 0, 0, 0, 0, 0, 0],   # the ember wisp comes
]

# Sys_SkillPassive: Id Scope MaxLevel TriggerType TriggerParamText LevelListText (cooldown|odds|required buff) BuffText Param7 Param8
PASSIVES = [
    [60016, 0, 1, 2, "", "12|0|0", "40039,1", 0, 0],   # the archer's shots call its wolf now and then
    [60017, 0, 1, 2, "", "15|0|0", "40040,1", 0, 0],   # the mage's bolts call its wisp now and then
]

# The heroes' own role rows carry the passives that call them.
HERO_ROLE_PASSIVES = {1002201: "60016", 1004201: "60017"}


def main():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    add("Proto_RoleConfig", ROLE_CONFIGS)
    add("Proto_RoleSkillGroup", GROUPS)
    add("Proto_RoleAttribute", ATTRIBUTES)
    add("Proto_Role", ROLES)
    add("Sys_Buff", BUFFS)
    add("Sys_SkillPassive", PASSIVES)
    for role, passives in HERO_ROLE_PASSIVES.items():
        set_cell("Proto_Role", role, "PassiveSkillIds", passives)


if __name__ == "__main__":
    main()
