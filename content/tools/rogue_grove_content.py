#!/usr/bin/env python3
"""Adds the Mossy Hollow, the room map of the first roguelike run: a clearing ringed by woods, with two trees and two
stones the team fells and breaks between its fights when it brings an axe and a pickaxe. Writes the map, its scene,
its Map_WorldBasic, Sys_Res, Sys_Scene and name rows, and moves the run's rooms onto it. Rows already present are left
as they are. Run from the repository root:  python3 content/tools/rogue_grove_content.py
"""
import json, math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add, round_floor, write_dungeon_map, T
from battle_content import set_cell

MAP, SCENE, NAME = 941, 41, 1941
RUN = 600000

# Chinese, English, Indonesian, Portuguese, Korean, Japanese, Traditional Chinese, German, French, Spanish, Thai
TEXTS = {
    NAME: ["苔藓林地", "Mossy Hollow", "Lembah Berlumut", "Clareira Musgosa", "이끼 낀 분지", "苔むした窪地", "苔蘚林地", "Moosmulde", "Creux moussu", "Hondonada Musgosa", "หุบมอส"],
}

# The hollow's wood and stone (uid, Proto_Role, position), in view and within the members' sight of a team at the
# middle, off the spawn ring of the fights (4 to 7 units out).
COLLECTS = [
    (9410001, 3001101, [-1.5, 1.5]),
    (9410002, 3001101, [1.6, 1.3]),
    (9410003, 3002101, [-1.5, -2.5]),
    (9410004, 3002101, [1.3, -2.8]),
]


def tables():
    add("Sys_StringId", [[i] + t for i, t in sorted(TEXTS.items())])
    add("Sys_Res", [[MAP, f"Assets/Game/Download0/Maps/map_{MAP}.json"], [MAP * 10 + 1, f"Assets/Game/Download0/Maps/map_{MAP}.waves.bytes"]])
    add("Sys_Scene", [[SCENE, "Dungeon", f"Assets/Game/Download0/Scenes/World/Map{MAP}.scene"]])
    row901 = next(l for l in open(os.path.join(T, "Map_WorldBasic.tsv"), encoding="utf-8") if l.startswith("901\t")).rstrip("\n").split("\t")
    row = list(row901)
    row[0], row[2], row[3] = str(MAP), str(NAME), str(SCENE)
    # Every file column names the one map file, the collectibles' too.
    row[6], row[7], row[9], row[15], row[16] = str(MAP), str(MAP * 10 + 1), str(MAP), str(MAP), str(MAP)
    add("Map_WorldBasic", [row])
    # The first run's rooms are played in the hollow.
    with open(os.path.join(T, "Dungeon_Type5_MonsterRoomInfo.tsv"), encoding="utf-8") as f:
        rooms = [l.split("\t") for l in f.read().rstrip("\n").split("\n")[1:]]
    for r in rooms:
        if r[1] == str(RUN):
            set_cell("Dungeon_Type5_MonsterRoomInfo", int(r[0]), "RoomValue", MAP)


def map_hollow():
    """A round clearing of grass and moss ringed by woods and rock, three wave areas as in the cave."""
    rows = round_floor("w", "m", lambda x, y: (x * 5 + y * 7) % 29 == 0)
    rim = []
    for i in range(16):
        a = i * math.tau / 16
        r = 11.6 + (i % 3) * 0.5
        rim.append({"uid": i + 1, "kind": "pine" if i % 2 else "tree", "position": [round(r * math.cos(a), 2), round(r * math.sin(a), 2)],
                    "scale": 1.6 + (i % 4) * 0.2, "color": "#2f5d34" if i % 2 else "#3f7a3a"})
    flowers = [{"uid": 40 + i, "kind": kind, "position": p, "scale": 0.8, "color": c} for i, (kind, p, c) in enumerate([
        ("flowers", [-5.5, 4.8], "#d8c35a"), ("bush", [5.8, 5.2], "#4c7d3e"), ("flowers", [6.2, -4.6], "#c88bd0"),
        ("bush", [-6.0, -5.0], "#4c7d3e"), ("stump", [0.6, 8.4], "#7a5a3a"), ("reeds", [-8.2, 0.4], "#6f8f4a")])]
    doc = {
        "format": 1, "id": MAP,
        "areas": {"center": [0, 0], "size": [30, 30], "columns": 1, "rows": 1, "mask": []},
        "land": {"cellSize": 0.25, "origin": [-15.0, 15.0],
                 "grounds": {"~": {"kind": "chasm", "color": "#16201a", "walkable": False},
                             "w": {"kind": "woods", "color": "#2c4a2e", "walkable": False},
                             ".": {"kind": "grass", "color": "#6f9a52"},
                             "m": {"kind": "moss", "color": "#587f45"}},
                 "rows": rows,
                 "decorations": rim + flowers},
        "units": {"collects": [{"uid": uid, "configId": pid, "position": pos} for uid, pid, pos in COLLECTS]},
        "waveAreas": [{"center": [0, 6], "radius": 3}, {"center": [-6, -4], "radius": 2.5}, {"center": [6, -4], "radius": 2.5}],
    }
    write_dungeon_map(doc)


if __name__ == "__main__":
    tables()
    map_hollow()
    print("roguelike hollow written")
