#!/usr/bin/env python3
"""Gives the hub's top strip and mission bar their readable scale in a landscape window (HudReadableScale): the strip
and the mission bar are drawn at least at the phone window's scale, and the left column under them (side entries,
rental board) moves down by what they gained. Edits FormTopStatePanel.template and FormTopBar.template in place;
running it again changes nothing. Run from the repository root:  python3 content/ui/tools/hud_scale.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import ref, FORMS


def set_scale(path, grown, followers, ids, only_while=None):
    with open(path, encoding="utf-8") as f:
        form = json.load(f)
    for child in form["children"]:
        if child.get("name") in ids:
            child["id"] = ids[child["name"]]
    comps = [c for c in form["components"] if c["type"] != "HudReadableScale"]
    comps.append({"type": "HudReadableScale", "fields": {
        "m_Grown": [ref(i, "RectTransform") for i in grown],
        "m_Followers": [ref(i, "RectTransform") for i in followers]}})
    if only_while:
        comps[-1]["fields"]["m_OnlyWhileShown"] = ref(only_while, "Transform")
    form["components"] = comps
    with open(path, "w", encoding="utf-8") as f:
        json.dump(form, f, indent=1, ensure_ascii=False)
        f.write("\n")


def main():
    # A form showing the strip's counters over its own header hides the level part: the strip keeps the form's scale then.
    set_scale(os.path.join(FORMS, "FormTopStatePanel.template"), ["panel"], [], {}, only_while="lv")
    # The side entries sit inside the side bar: found by id wherever they are.
    set_scale(os.path.join(FORMS, "FormTopBar.template"), ["missionBar"], ["sideEvents", "hub_rentBoard"],
              {"MissionBar": "missionBar"})


if __name__ == "__main__":
    main()
