#!/usr/bin/env python3
"""Writes the top state panel's template (content/ui/Bundle/Forms/FormTopStatePanel.template): the hub's resource
strip (level, power, coin and diamond with their add buttons, the resource counters) lives in its own form so that
it can sit above whichever form is on top. The strip is taken out of FormTopBar.template the first time this runs;
later runs keep the strip of the panel's template. Run from the repository root:  python3 content/ui/tools/top_state_form.py
"""
import json, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import form_root, ref, write, FORMS
import hud_scale


def main():
    bar_path = os.path.join(FORMS, "FormTopBar.template")
    panel_path = os.path.join(FORMS, "FormTopStatePanel.template")
    with open(bar_path, encoding="utf-8") as f:
        bar = json.load(f)
    strip = next((c for c in bar["children"] if c.get("id") == "panel"), None)
    if strip is not None:
        bar["children"].remove(strip)
        comp = next(c for c in bar["components"] if c["type"] == "FormTopBar")
        comp["fields"].pop("panel", None)
        with open(bar_path, "w", encoding="utf-8") as f:
            json.dump(bar, f, indent=1, ensure_ascii=False)
            f.write("\n")
    else:
        with open(panel_path, encoding="utf-8") as f:
            strip = next(c for c in json.load(f)["children"] if c.get("id") == "panel")
    # The level's caption speaks the player's language.
    lv = next(c for c in strip["children"] if c.get("id") == "lv")
    caption = next(c for c in walk(lv) if c.get("name") == "Caption")
    caption["id"] = "lv_caption"
    fields = {"TopBar": ref("panel", "TopBarPanel"), "i18NTexts": [{"Text": ref("lv_caption", "Label"), "StringId": LEVEL_CAPTION}]}
    write(form_root("FormTopStatePanel", fields, [strip]))
    hud_scale.main()


LEVEL_CAPTION = 55010


def walk(node):
    yield node
    for child in node.get("children", []):
        yield from walk(child)


if __name__ == "__main__":
    main()
