#!/usr/bin/env python3
"""Gives the dungeon entrances their boss and element icons: the bat's and the goblin chief's portraits (drawn by
content/ui/tools/draw_heads.py), the weekly boss's icons and elements, the tower floors' bosses and elements.
Run from the repository root:  python3 content/tools/dungeon_icon_content.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from dungeon_content import add

T = "content/tables"


def set_cells(table, changes):
    """Sets named columns of existing rows: {row id: {column: value}}."""
    path = os.path.join(T, table + ".tsv")
    lines = open(path, encoding="utf-8").read().rstrip("\n").split("\n")
    head = lines[0].split("\t")
    for i, line in enumerate(lines[1:], 1):
        cells = line.split("\t")
        for column, value in changes.get(int(cells[0]) if cells[0].isdigit() else -1, {}).items():
            cells[head.index(column)] = str(value)
        lines[i] = "\t".join(cells)
    open(path, "w", encoding="utf-8").write("\n".join(lines) + "\n")


def tables():
    # Id UiAtlas UiSprite WorldAtlas WorldSprite Param5 Param6
    add("Sys_Icon", [[2135, "UI_head_48", "head_bat", "", "", "", ""], [2136, "UI_head_48", "head_goblin_chief", "", "", "", ""]])
    set_cells("Proto_RoleConfig", {2003: {"IconId": 2135}, 50002: {"IconId": 2136}})
    # The weekly boss and the wild one: the goblin king, fire; at home he fights beside wood.
    set_cells("Dungeon_Type3_Enter", {1: {"BossIcons": "2133", "BossElements": "1,3"}, 2: {"BossIcons": "2133", "BossElements": "1"}})
    # Tower floors: the monsters each week's floor places (its room in Dungeon_Type4_MonsterRoomInfo), and its
    # element, the same three every week.
    icons = {1: ("(2131,2132)", "(2131,2135)", "(2132,2133)"),
             2: ("(2135,2132)", "(2135,2132)", "(2132,2136)"),
             3: ("(2132,2132)", "(2132,2132)", "(2132,2133)")}
    elements = (3, 2, 1)
    set_cells("Dungeon_Type4_Enter", {week * 100 + 4000 + f: {"BossIcons": icons[week][f - 1], "ElementId": elements[f - 1]}
                                      for week in (1, 2, 3) for f in (1, 2, 3)})


if __name__ == "__main__":
    tables()
    print("dungeon icons set")
