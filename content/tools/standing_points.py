#!/usr/bin/env python3
"""Writes the standing points of the world maps into Map_PointSpecific: reborn-kind rows on a grid over each map's
open ground, which the game makes the map's reborn point when the player leaves the game standing near one, so the
next start puts the team where it stood. They come after every row the maps had (highest order values, so no map's
first reborn point changes), ids map id x 10000 + column x 100 + row of the grid (the same spot keeps its id when the
tool runs again, so a saved point stays where it was); map 101's go before its last own reborn row, which stays the
home arrival point. A spot is kept only on walkable ground with room around it, clear of blocking shapes, solid
decorations, monsters, resources and the places that start something when the team walks in.
Rows written before are replaced. Run from the repository root:  python3 content/tools/standing_points.py
"""
import json, math

TABLE = "content/tables/Map_PointSpecific.tsv"
MAPS = [331, 101]
SPACING = 1.5
FIRST_ORDER = 100
# Room kept around a spot, per kind of thing near it.
GROUND_ROOM = 0.5
SOLID = {"tree": 0.3, "pine": 0.28, "rock": 0.3, "stump": 0.25}
DECORATION_ROOM = 0.6
SHAPE_ROOM = 0.6
UNIT_ROOM = {"enemies": 1.5, "collects": 0.9, "npcs": 1.6, "buildings": 1.2, "treasureBoxes": 1.3, "teleportsOneWay": 2.2,
             "rentTriggers": 1.9}
# A building is used from its board (Sys_Building's BoardPositionText, an offset from the house): the board keeps
# more room than the house.
BOARD_ROOM = 1.7


def board_offsets():
    with open("content/tables/Sys_Building.tsv", encoding="utf-8") as f:
        lines = f.read().splitlines()
    head = lines[0].split("\t")
    at = head.index("BoardPositionText")
    out = {}
    for line in lines[1:]:
        cells = line.split("\t")
        text = cells[at].strip("()") if len(cells) > at else ""
        if text:
            x, y = (float(v) for v in text.split(","))
            out[int(cells[0])] = (x, y)
    return out


BOARDS = board_offsets()
AREA_KINDS = ["dialogues", "guideTriggers", "taskKillEnemy", "restoreFields"]
AREA_ROOM = 0.4


def load_map(map_id):
    with open(f"content/maps/map_{map_id}.json", encoding="utf-8") as f:
        return json.load(f)


def ground_walkable(land, x, y):
    cell, (ox, oy) = land["cellSize"], land["origin"]
    col, row = math.floor((x - ox) / cell), math.floor((oy - y) / cell)
    rows = land["rows"]
    if row < 0 or row >= len(rows) or col < 0 or col >= len(rows[row]):
        return False
    return land["grounds"][rows[row][col]].get("walkable", True)


def in_areas(areas, x, y):
    (cx, cy), (w, h) = areas["center"], areas["size"]
    return abs(x - cx) <= w / 2 and abs(y - cy) <= h / 2


def clear(m, x, y):
    land = m["land"]
    if not in_areas(m["areas"], x, y):
        return False
    for a in range(8):
        dx, dy = math.cos(a * math.pi / 4) * GROUND_ROOM, math.sin(a * math.pi / 4) * GROUND_ROOM
        if not ground_walkable(land, x + dx, y + dy):
            return False
    if not ground_walkable(land, x, y):
        return False
    for o in m.get("obstacles", []):
        px, py = o["position"]
        if "radius" in o:
            if math.hypot(x - px, y - py) < o["radius"] + SHAPE_ROOM:
                return False
        elif abs(x - px) <= o["size"][0] / 2 + SHAPE_ROOM and abs(y - py) <= o["size"][1] / 2 + SHAPE_ROOM:
            return False
    for d in land.get("decorations", []):
        if d["kind"] in SOLID:
            px, py = d["position"]
            if math.hypot(x - px, y - py) < SOLID[d["kind"]] * d.get("scale", 1) + DECORATION_ROOM:
                return False
    units = m.get("units", {})
    for kind, room in UNIT_ROOM.items():
        for u in units.get(kind, []):
            px, py = u["position"]
            if math.hypot(x - px, y - py) < room:
                return False
    for u in units.get("buildings", []):
        ox, oy = BOARDS.get(u["configId"], (0.0, -1.0))
        px, py = u["position"][0] + ox, u["position"][1] + oy
        if math.hypot(x - px, y - py) < BOARD_ROOM:
            return False
    for kind in AREA_KINDS:
        for u in units.get(kind, []):
            (px, py), (w, h) = u["position"], u.get("size", [0, 0])
            if abs(x - px) <= w / 2 + AREA_ROOM and abs(y - py) <= h / 2 + AREA_ROOM:
                return False
    return True


def spots(m):
    """(column, row, x, y) of each kept spot of the grid, rows from the top."""
    (cx, cy), (w, h) = m["areas"]["center"], m["areas"]["size"]
    out = []
    row = 0
    y = cy + h / 2 - SPACING / 2
    while y > cy - h / 2:
        col = 0
        x = cx - w / 2 + SPACING / 2
        while x < cx + w / 2:
            if clear(m, x, y):
                out.append((col, row, round(x, 2), round(y, 2)))
            x += SPACING
            col += 1
        y -= SPACING
        row += 1
    assert col < 100 and row < 100, "the grid outgrew its ids"
    return out


def text(v):
    return str(int(v)) if float(v).is_integer() else str(v)


def main():
    with open(TABLE, encoding="utf-8") as f:
        lines = f.read().splitlines()
    header, rows = lines[0], [l.split("\t") for l in lines[1:] if l]
    rows = [r for r in rows if not (int(r[0]) >= 10000 and int(r[0]) // 10000 in MAPS)]
    for map_id in MAPS:
        new = [[str(map_id * 10000 + col * 100 + row), str(map_id), "1", str(FIRST_ORDER + n), f"({text(x)},{text(y)})", ""]
               for n, (col, row, x, y) in enumerate(spots(load_map(map_id)))]
        own = [i for i, r in enumerate(rows) if r[1] == str(map_id) and r[2] == "1"]
        # The home map's last reborn row in file order is its arrival point: the new rows go before it.
        at = own[-1] if map_id == 101 and own else max(i for i, r in enumerate(rows) if r[1] == str(map_id)) + 1
        rows[at:at] = new
        print(f"map {map_id}: {len(new)} standing points")
    with open(TABLE, "w", encoding="utf-8") as f:
        f.write("\n".join([header] + ["\t".join(r) for r in rows]) + "\n")


if __name__ == "__main__":
    main()
