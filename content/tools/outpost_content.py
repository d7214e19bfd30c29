#!/usr/bin/env python3
"""Adds the goblin outpost of the hub map's south-west patch (tile group 7) beside its three goblins: sentries of the
raider, circling goblin and shaman kinds, monsters that keep to their post and walk back to it once drawn off, and a
fat running slime; and the knight's stunning blow.
Rows and units already present are left as they are. Run from the repository root:  python3 content/tools/outpost_content.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add
from battle_content import set_cell

MAP = "content/maps/map_331.json"

# The outpost's sentries: the meadow's raider, circling goblin and shaman as guards of a post, each with one slow
# throw (a blow every 3 seconds) in place of the band's quick skills, thick hides (they wear a team down slowly) and
# the lowest AI grade: they seldom lock on and circle, they hold their post.
# Proto_RoleConfig: Id AnimName NameId DescId ElementId HasDress CreateType BasePriority RenderOrder Radius BodySize RenderId
# IdleAnimCount DieAudioId Param14 IconId PortraitAtlas PortraitSprite AIType RequireItems AIPriorityLevel LiveTimeMs
ROLE_CONFIGS = [
    [2014, "Goblin", 602011, 702002, 0, "false", 1, 1, 0, 0.4, 0.5, 112, 1, 304, 0, 2132, "", "", 7, "", 4, 0],
    [2015, "Goblin", 602002, 702002, 0, "false", 1, 1, 0, 0.4, 0.5, 112, 1, 304, 0, 2132, "", "", 8, "", 4, 0],
    [2016, "Shaman", 602005, 702005, 0, "false", 1, 1, 0, 0.4, 0.5, 112, 1, 304, 0, 2132, "", "", 9, "", 4, 0],
    # The outpost's fat slime: the meadow's running slime with a thicker hide.
    [2017, "Slime", 602001, 702001, 0, "false", 1, 1, 0, 0.4, 0.5, 111, 1, 304, 0, 2131, "", "", 18, "", 2, 0],
]
# Proto_RoleSkillGroup: Id Slot0Skills DeathSkillId Slot1Skills Slot2Skills Slot3Skills PassiveSkillIds Skill1Passives
# Skill2Passives Skill1Params Skill2Params
GROUPS = [
    [2014, 12004, 0, "", "", "", "", "", "", "", ""],
    [2015, 12004, 0, "", "", "", "", "", "", "", ""],
    [2016, 12006, 0, "", "", "", "", "", "", "", ""],
    [2017, 12001, 0, "", "", "", "", "", "", "", ""],
]
# Proto_RoleAttribute: Id (config x 1000 + 1) Attributes Growth ParentShare
ATTRIBUTES = [
    [2014001, "(10001,1400)(10011,24)(10021,3)(10031,1)", "(10001,40)(10011,4)", ""],
    [2015001, "(10001,1400)(10011,25)(10021,3)(10031,1)", "(10001,40)(10011,4)", ""],
    [2016001, "(10001,1400)(10011,20)(10021,2.6)(10031,1)", "(10001,30)(10011,3)", ""],
    [2017001, "(10001,3000)(10011,15)(10021,2)(10031,0.8)", "(10001,30)(10011,3)", ""],
]
# Proto_Role: on a short leash, they wander within 1 of their post and, drawn farther than 2 from it, step back to it
# between blows.
# Id ConfigId Param2 Level Attributes DeadMax DeadSaveKey HeroUid FirstDrops Drops ShowInHeroList Quality Param12
# SightRadius AwayDistance WanderRadius RebornSeconds CareerIcon Career PassiveSkillIds
DROPS = ("1:(2,5,100)", "1:(6,3,100)|1:(1,15,100)")
ROLES = [
    [2014101, 2014, "", 2, "", 0, "", 0, *DROPS, "false", 2, 0, 6, 2, 1, 60, 0, 0, ""],
    [2015101, 2015, "", 2, "", 0, "", 0, *DROPS, "false", 2, 0, 6, 2, 1, 45, 0, 0, ""],
    [2016101, 2016, "", 2, "", 0, "", 0, *DROPS, "false", 2, 0, 7, 2, 1, 60, 0, 0, ""],
    [2017101, 2017, "", 1, "", 0, "", 0, "1:(1,50,100)", "1:(5,3,100)|1:(1,10,60|1,20,40)", "false", 1, 0, 5, 8, 2, 30, 0, 0, "60001"],
]

# Sys_SkillPassive: Id Scope MaxLevel TriggerType TriggerParamText LevelListText (cooldown|odds|required buff) BuffText Param7 Param8
# The knight's blow stuns a common monster now and then (the stun of the mage's burst, 40005), even one that only runs.
PASSIVES = [
    [60018, 0, 1, 11, "1,1", "5|0|0", "40005,0", 0, 0],
]
# The heroes' own role rows carry it.
HERO_ROLE_PASSIVES = {1001201: "60018"}

# (uid, role, tile "x_y", position, level)
OUTPOST = [
    (3310120, 2014101, "-5_-5", [-11.7, -11.26], 3),
    (3310121, 2015101, "-5_-4", [-13.0, -9.01], 3),
    (3310122, 2016101, "-4_-5", [-9.1, -11.26], 3),
    (3310123, 2017101, "-6_-3", [-14.3, -6.75], 1),
]


# The patch is paid in gold alone: a team meets it within its first hour, before it hunts for meat.
OUTPOST_GROUP, OUTPOST_COSTS = 7, [{"item": 1, "num": 1200}]


def map_units():
    with open(MAP, encoding="utf-8") as f:
        m = json.load(f)
    tiles = m["tilemap"]
    for group in tiles["groups"]:
        if group["id"] == OUTPOST_GROUP:
            group["costs"] = OUTPOST_COSTS
    enemies = m["units"]["enemies"]
    have = {e["uid"] for e in enemies}
    links = {l["uid"] for l in tiles["unitLinks"]}
    for uid, role, key, pos, level in OUTPOST:
        if uid not in have:
            enemies.append({"uid": uid, "configId": role, "position": pos, "level": level})
        for e in enemies:
            if e["uid"] == uid:
                e.update(configId=role, level=level)
        if uid not in links:
            tiles["unitLinks"].append({"uid": uid, "tile": key})
    with open(MAP, "w", encoding="utf-8") as f:
        json.dump(m, f, ensure_ascii=False, indent=1)
        f.write("\n")


def main():
    add("Proto_RoleConfig", ROLE_CONFIGS)
    for row in ROLE_CONFIGS:
        set_cell("Proto_RoleConfig", row[0], "AIPriorityLevel", row[20])
    add("Proto_RoleSkillGroup", GROUPS)
    add("Proto_RoleAttribute", ATTRIBUTES)
    for row in ATTRIBUTES:
        set_cell("Proto_RoleAttribute", row[0], "Attributes", row[1])
    add("Proto_Role", ROLES)
    add("Sys_SkillPassive", PASSIVES)
    for row in PASSIVES:
        set_cell("Sys_SkillPassive", row[0], "LevelListText", row[5])
    for role, passives in HERO_ROLE_PASSIVES.items():
        set_cell("Proto_Role", role, "PassiveSkillIds", passives)
    for row in ROLES:
        set_cell("Proto_Role", row[0], "AwayDistance", row[14])
        set_cell("Proto_Role", row[0], "WanderRadius", row[15])
    map_units()


if __name__ == "__main__":
    main()
