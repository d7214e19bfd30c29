#!/usr/bin/env python3
"""Puts the rental board and the centre notice that announces a new rental on the hub (FormTopBar).
Run from the repository root after bag_form.py:  python3 content/ui/tools/offer_forms.py
"""
import copy, json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import FORMS, ref  # noqa: E402
from bag_form import HUB, hub_button  # noqa: E402

OURS = ("HubRentBoard", "HubNotice")


def load(name):
    with open(os.path.join(FORMS, name + ".template"), encoding="utf-8") as f:
        return json.load(f)


def find(n, pred):
    if pred(n):
        return n
    for ch in n.get("children", []):
        r = find(ch, pred)
        if r:
            return r
    return None


def renamed(n, prefix):
    """A copy whose ids (and the refs to them) carry the prefix, so they cannot clash with the hub's own."""
    n = copy.deepcopy(n)

    def walk(x):
        if isinstance(x, dict):
            if "id" in x:
                x["id"] = prefix + x["id"]
            if "ref" in x:
                x["ref"] = prefix + x["ref"]
            for v in x.values():
                walk(v)
        elif isinstance(x, list):
            for v in x:
                walk(v)
    walk(n)
    return n


def hub():
    board = renamed(find(load("FormDevHud"), lambda n: n.get("id") == "rentBoard"), "hub_")
    board["name"] = "HubRentBoard"
    # A column under the top bar on the left, one slot per rental, sorted by end time.
    board["components"][0]["fields"].update({"m_AnchorMin": [0, 1], "m_AnchorMax": [0, 1], "m_Pivot": [0, 1], "m_AnchoredPosition": [16, -300],
                                             "m_SizeDelta": [110, 560]})
    board["components"][1] = {"type": "VerticalLayoutGroup", "fields": {"m_Spacing": 10, "m_ChildAlignment": "UpperLeft", "m_ChildControlWidth": False,
                                                                        "m_ChildControlHeight": False, "m_ChildForceExpandWidth": False, "m_ChildForceExpandHeight": False}}
    notice = renamed(find(load("FormDevTradePost"), lambda n: any(c["type"] == "CenterNotice" for c in n.get("components", []))), "hub_")
    notice["name"] = "HubNotice"
    path = os.path.join(FORMS, "FormTopBar.template")
    tree = load("FormTopBar")
    tree["children"] = [c for c in tree["children"] if c.get("name") not in OURS] + [board, notice]
    # The hub's entries that bag_form.py lists after the last row written there join that row.
    rows = [c for c in tree["children"] if c.get("name", "").startswith("HubEntries")]
    have = {e.get("id") for r in rows for e in r.get("children", [])}
    comp = next(c for c in tree["components"] if c["type"] == "FormTopBar")
    fields = comp.setdefault("fields", {})
    for id, icon, text_id, kind in HUB:
        if id in have:
            continue
        rows[-1]["children"].append(hub_button(id, icon, text_id, kind, 0))
        fields[id] = ref(id, "UIAnimButton")
        fields.setdefault("i18NTexts", []).append({"Text": ref(id + "_label", "Label"), "StringId": text_id})
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    hub()
    print("hub rental board written")
