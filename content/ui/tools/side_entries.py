#!/usr/bin/env python3
"""The side bar's event entries (not pushed packs): the store, the welcome and seven-day gifts and the daily tasks, a
column at the left edge under the mission bar. Each opens its form, shows when its feature's unlock asks for it and,
after a restart, from the start once that feature is unlocked. offer_forms.py adds them to the side bar it writes.
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import rect, image, label, node, ref, PANEL, TEXT  # noqa: E402

# kind, node id, icon sprite, label text id, Sys_UIForm id of its form, feature that brings it
EVENT_ENTRIES = [("Store", "sideStore", "icon_store.png", 23100, 30, "EnableDrawCard"),
                 ("WelComeGift", "sideWelcome", "icon_star.png", 23156, 23125, "EnableWelcomerGift"),
                 ("SevenDayGift", "sideSevenDay", "icon_gift.png", 23143, 41, "EnableSevenDayPick"),
                 ("DailyTask", "sideDailyTask", "icon_tasks.png", 20218, 35, "EnableDailyTask")]
TOP, STEP, W, H = -240, 124, 96, 112


def event_entry(kind, id, sprite, text_id, form_id, feature, y):
    fields = {"EntryType": kind, "ShowCondition": feature, "formEntry": ref(id, "BtnUIFormEntry"), "icon": ref(id + "_icon", "Image")}
    return node(kind, [rect((0, 1), pivot=(0, 1), pos=(0, y), size=(W, H)), image(PANEL, "panel.png", sliced=True, raycast=True),
                       {"type": "Button"}, {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_label", "Label")}},
                       {"type": "UIAudioButton"},
                       {"type": "BtnUIFormEntry", "fields": {"_btn": ref(id, "UIAnimButton"), "id_uiform": form_id}},
                       {"type": "SideBarEntry", "fields": fields}], [
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -6), size=(46, 46)), image("#f2b134ff", sprite, aspect=True)], id=id + "_icon"),
        # At least 12 pixels in a 720-pixel-high window; a long name shrinks or takes two lines.
        node("Label", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 4), size=(-4, 56)), label(22, TEXT, bold=True, fit=True)], id=id + "_label"),
    ], id=id, active=False)


def add_event_entries(tree, bar):
    """Appends the entries to the side bar node (a column that closes up over hidden entries) and their labels to the
    top bar's localized texts."""
    column = {"type": "VerticalLayoutGroup", "fields": {"m_Spacing": STEP - H, "m_ChildAlignment": "UpperLeft", "m_ChildForceExpandWidth": False,
                                                        "m_ChildForceExpandHeight": False, "m_ChildControlWidth": False, "m_ChildControlHeight": False}}
    entries = [event_entry(*e, 0) for e in EVENT_ENTRIES]
    bar["children"].append(node("EventEntries", [rect((0, 1), pivot=(0, 1), pos=(16, TOP), size=(W, len(EVENT_ENTRIES) * STEP)), column], entries,
                                id="sideEvents"))
    side = next(c for c in bar["components"] if c["type"] == "SideBar")
    side["fields"]["eventEntries"] = [ref(e[1], "SideBarEntry") for e in EVENT_ENTRIES]
    comp = next(c for c in tree["components"] if c["type"] == "FormTopBar")
    fields = comp.setdefault("fields", {})
    ids = [e[1] + "_label" for e in EVENT_ENTRIES]
    texts = [t for t in fields.get("i18NTexts", []) if t["Text"]["ref"] not in ids]
    fields["i18NTexts"] = texts + [{"Text": ref(e[1] + "_label", "Label"), "StringId": e[3]} for e in EVENT_ENTRIES]
    fields["_sideBar"] = ref("sideBar", "SideBar")
