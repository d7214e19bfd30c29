#!/usr/bin/env python3
"""Writes the templates of the rating prompt, the waiting overlay, the input hints, the bloom view and the
developer joystick (content/ui/Bundle/Forms). Run from the repository root:  python3 content/ui/tools/prompt_forms.py
"""
import json, os

FORMS = os.path.join(os.path.dirname(__file__), "..", "Bundle", "Forms")
SPRITES = "Assets/Game/Download0/UI/Sprites/"

BG, PANEL, HEADER, GOLD = "#152036ff", "#1f2d4dff", "#22345aff", "#f2b134ff"
TEXT, SOFT = "#f5f0e1ff", "#a9b8d0ff"
GREEN, BLUE, TEAL, GREY = "#2f7a43ff", "#2868cbff", "#237774ff", "#5b6b85ff"


def rect(amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    return {"type": "RectTransform", "fields": {"m_AnchorMin": list(amin), "m_AnchorMax": list(amax or amin),
            "m_Pivot": list(pivot), "m_AnchoredPosition": list(pos), "m_SizeDelta": list(size)}}


def stretch(inset=0):
    return rect((0, 0), (1, 1), size=(-2 * inset, -2 * inset))


def image(color="#ffffffff", sprite=None, sliced=False, raycast=False, aspect=False):
    f = {"m_Color": color, "m_RaycastTarget": raycast}
    if sprite:
        f["m_Sprite"] = {"asset": SPRITES + sprite}
    if sliced:
        f["m_Type"] = "Sliced"
    if aspect:
        f["m_PreserveAspect"] = True
    return {"type": "Image", "fields": f}


def label(size=30, color=TEXT, align="MiddleCenter", bold=False, fit=False):
    """A label; fit: the text shrinks to its box in every language but stays at least 12 screen pixels."""
    f = {"m_Text": "", "m_FontSize": size, "m_Color": color, "m_Alignment": align, "m_RaycastTarget": False}
    if fit:
        f["m_FitToBox"] = True
    if bold:
        f["m_FontStyle"] = "Bold"
    return {"type": "Label", "fields": f}


def node(name, components, children=None, id=None, active=True):
    n = {"name": name}
    if id:
        n["id"] = id
    if not active:
        n["active"] = False
    n["components"] = components
    if children:
        n["children"] = children
    return n


def ref(id, component=None):
    return {"ref": id, "component": component} if component else {"ref": id}


def form_root(name, fields, children, extra=None, blocks=True):
    group = {"type": "CanvasGroup"} if blocks else {"type": "CanvasGroup", "fields": {"m_BlocksRaycasts": False, "m_Interactable": False}}
    comps = [stretch(), {"type": "Canvas"}, group, {"type": "GraphicRaycaster"}] + (extra or []) + [{"type": name, "fields": fields}]
    return node(name, comps, children)


def curve(prop, keys, path="", interp="Smooth"):
    c = {"Property": prop, "Interpolation": interp, "Keys": [list(k) for k in keys]}
    if path:
        c["Path"] = path
    return c


def animator(clips, default=None, unscaled=True, speed=None):
    f = {"m_UnscaledTime": unscaled, "m_Clips": clips,
         "m_States": [{"Name": c["Name"], "Clip": c["Name"], **({"SpeedParameter": "speed"} if c["Name"] == "UI_birth" else {})} for c in clips]}
    if default:
        f["m_DefaultState"] = default
    if speed is not None:
        f["m_Speed"] = speed
    return {"type": "UIAnimator", "fields": f}


def button(id, color, size, pos, label_id, text_color=TEXT, icon=None, amin=(0.5, 0), pivot=(0.5, 0), extra=None, active=True):
    children = []
    if icon:
        children.append(node("Icon", [rect((0, 0.5), pivot=(0.5, 0.5), pos=(50, 3), size=(44, 44)), image(text_color, icon, aspect=True)]))
    pad = (-96, 0) if icon else (-16, 0)
    children.append(node("Label", [rect((0, 0), (1, 1), pos=(24 if icon else 0, 3), size=pad), label(30, text_color, bold=True)], id=label_id))
    comps = [rect(amin, pivot=pivot, pos=pos, size=size), image(color, "button.png", sliced=True, raycast=True), {"type": "Button"},
             {"type": "UIAnimButton", "fields": {"_textInButton": ref(label_id, "Label")}}] + (extra or [])
    return node(id, comps, children, id=id, active=active)


def write(tree):
    path = os.path.join(FORMS, tree["name"] + ".template")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(tree, f, indent=1, ensure_ascii=False)
        f.write("\n")


# ---- The rating prompt ----

def evaluation():
    star_x = [-228, -114, 0, 114, 228]
    stars = []
    for i, x in enumerate(star_x):
        stars.append(node(f"Star{i + 1}", [rect(pos=(x, 0), size=(108, 108)), image("#ffffffff", "star_bg_off.png", raycast=True),
                                          {"type": "Button", "fields": {"m_Transition": "None"}},
                                          {"type": "UIAnimButton", "fields": {"TweenScale": 1.15, "TweenTime": 0.08}}],
                          [node("Icon", [rect(pos=(0, 2), size=(74, 74)), image("#5b6b85ff", "star_icon_off.png")])], id=f"star{i + 1}"))
    pick = node("PickScore", [stretch()], [
        node("Prompt", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -132), size=(-90, 90)), label(30, SOFT)], id="prompt"),
        node("Stars", [rect(pos=(0, 0), size=(580, 120))], stars),
    ], id="pick")
    result = node("Result", [stretch()], [
        node("Glow", [rect(pos=(0, 100), size=(170, 170)), image("#f2b13433", "dot.png")]),
        node("Icon", [rect(pos=(0, 100), size=(118, 118)), image("#ffffffff", "icon_heart.png", aspect=True)]),
        node("Info", [rect(pos=(0, -45), size=(540, 140)), label(30, TEXT)], id="info"),
        button("btnRate", GOLD, (400, 90), (0, 54), "btnRate_label", text_color="#2a1d05ff", icon="icon_star.png",
               extra=[{"type": "EvaluationBtn", "fields": {"stringID_Rate_End": 71147}}]),
        button("btnDiscord", TEAL, (400, 90), (0, 54), "btnDiscord_label", icon="icon_chat.png"),
    ], id="result", active=False)
    panel = node("Panel", [rect(size=(640, 590)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), (0.5, 1), pos=(0, -18), size=(-36, 96)), image(HEADER, "ribbon.png", sliced=True)], [
            node("Title", [stretch(), label(36, GOLD, bold=True)], id="title"),
        ]),
        pick,
        result,
        button("btnConfirm", GREEN, (320, 90), (0, 54), "btnConfirm_label"),
        node("btnClose", [rect((1, 1), pivot=(0.5, 0.5), pos=(-22, -22), size=(72, 72)), image("#ffffffff", "icon_close.png", raycast=True),
                          {"type": "Button"}, {"type": "UIAnimButton"}], id="btnClose", active=False),
    ], id="panel")
    fields = {
        "btnConfirm": ref("btnConfirm", "UIAnimButton"), "btnClose": ref("btnClose", "UIAnimButton"),
        "btnDiscord": ref("btnDiscord", "UIAnimButton"), "btnRate": ref("btnRate", "UIAnimButton"),
        "btnStars": [ref(f"star{i + 1}", "UIAnimButton") for i in range(5)],
        "spStarBgOff": {"asset": SPRITES + "star_bg_off.png"}, "spStarBgOn": {"asset": SPRITES + "star_bg_on.png"},
        "spStarIconOff": {"asset": SPRITES + "star_icon_off.png"}, "spStarIconOn": {"asset": SPRITES + "star_icon_on.png"},
        "offColor": "#5b6b85ff",
        "panelPickScore": ref("pick"), "panelLowScore": ref("result"), "_txtInfo": ref("info", "Label"),
        "stringID_Go_Rate": 71146, "stringID_Thanks": 71145, "stringID_ScoreFirst": 71144, "stringID_Rate_End": 71147,
        "isAnim": True,
        "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                      (("title", 71141), ("prompt", 71142), ("btnConfirm_label", 71143), ("btnRate_label", 71148), ("btnDiscord_label", 71149))],
    }
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.18, 1)]),
                                              curve("Scale", [(0, 0.85), (0.14, 1.04), (0.22, 1)], "Panel")]}
    write(form_root("FormEvaluation", fields, [node("Backdrop", [stretch(), image("#0a0f1acc", raycast=True)]), panel],
                    extra=[animator([birth])]))


# ---- The waiting overlay ----

def wait_network():
    appear = {"Name": "Appear", "Curves": [curve("Alpha", [(0, 0), (0.3, 0), (0.55, 1)])]}
    spin = {"Name": "Spin", "Loop": True, "Curves": [curve("RotationZ", [(0, 0), (1.1, -360)], interp="Linear")]}
    pulse = {"Name": "Pulse", "Loop": True, "Curves": [curve("Alpha", [(0, 0.55), (0.6, 1), (1.2, 0.55)])]}
    box = node("Box", [rect(pos=(0, 0), size=(420, 250)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Ring", [rect(pos=(0, 40), size=(120, 120)), image("#ffffff1f", "dot.png")]),
        node("Spinner", [rect(pos=(0, 40), size=(120, 120)), image(GOLD, "spinner.png"), animator([spin], "Spin")]),
        node("Signal", [rect(pos=(0, 36), size=(56, 56)), image(TEXT, "icon_signal.png", aspect=True), animator([pulse], "Pulse")]),
        node("Text", [rect((0, 0), (1, 0), (0.5, 0), pos=(0, 26), size=(-40, 50)), label(28, SOFT)], id="t"),
    ])
    fields = {"i18NTexts": [{"Text": ref("t", "Label"), "StringId": 30111}]}
    write(form_root("FormWaitNetwork", fields, [node("Backdrop", [stretch(), image("#0a0f1a8c", raycast=True)]), box],
                    extra=[animator([appear], "Appear")]))


# ---- The input hints ----

def bubble(id, pos, width):
    return node("Bubble", [rect(pos=pos, size=(width, 84)), image("#0e1621e0", "panel.png", sliced=True)], [
        node("Accent", [rect((0, 0), (0, 1), (0, 0.5), pos=(14, 0), size=(8, -30)), image(GOLD)]),
        node("Text", [rect((0, 0), (1, 1), pos=(8, 0), size=(-48, 0)), label(30, TEXT, bold=True)], id=id),
    ])


def guide_input():
    # The hand circles the stick as a dragging finger would; it loops while the hint is shown.
    xs = [(0, 0), (0.35, 0), (0.8, 70), (1.3, 0), (1.8, -70), (2.3, 0), (2.6, 0)]
    ys = [(0, 0), (0.35, 0), (0.8, 30), (1.3, 70), (1.8, 30), (2.3, 0), (2.6, 0)]
    move = {"Name": "Move", "Loop": True, "Curves": [
        curve("PositionX", [(t, x + 18) for t, x in xs], "Hand"), curve("PositionY", [(t, y - 40) for t, y in ys], "Hand"),
        curve("Scale", [(0, 1.0), (0.2, 0.9), (2.4, 0.9), (2.6, 1.0)], "Hand"),
        curve("PositionY", [(0, 170), (1.3, 178), (2.6, 170)], "Bubble")]}
    # Two rings spread out from the team and the arrows turn: the attacks come by themselves.
    attack = {"Name": "AutoAttack", "Loop": True, "Curves": [
        curve("Scale", [(0, 0.55), (1.4, 1.3)], "Ring", "Linear"), curve("Alpha", [(0, 1), (1.4, 0)], "Ring", "Linear"),
        curve("Scale", [(0, 0.9), (0.7, 1.3), (0.71, 0.55), (1.4, 0.9)], "Ring2", "Linear"),
        curve("Alpha", [(0, 0.5), (0.7, 0), (0.71, 1), (1.4, 0.5)], "Ring2", "Linear"),
        curve("RotationZ", [(0, 0), (1.4, -180)], "Arrows", "Linear"),
        curve("Scale", [(0, 1), (0.7, 1.08), (1.4, 1)], "Swords"),
        curve("PositionY", [(0, -250), (0.7, -242), (1.4, -250)], "Bubble")]}
    # The hint stands on the joystick form's own stick (its rest place) and draws no second stick of its own.
    move_hint = node("GuideMove", [rect(pivot=(0.5, 0.5), pos=(0, -300), size=(320, 320)), {"type": "CanvasGroup", "fields": {"m_Alpha": 0}},
                                   animator([move], "Move", unscaled=False, speed=0)], [
        node("Hand", [rect(pivot=(0.42, 0.9), size=(96, 120)), image("#ffffffff", "hint_hand.png")]),
        bubble("moveText", (0, 170), 460),
    ], id="gm")
    attack_hint = node("GuideAutoAttack", [rect(pos=(0, -100), size=(360, 360)), {"type": "CanvasGroup", "fields": {"m_Alpha": 0}},
                                           animator([attack], "AutoAttack", unscaled=False, speed=0)], [
        node("Ring", [rect(size=(300, 300)), image("#f2b134ff", "hint_ring.png")]),
        node("Ring2", [rect(size=(300, 300)), image("#ffffffff", "hint_ring.png")]),
        node("Disc", [rect(size=(150, 150)), image("#0e162199", "dot.png")]),
        node("Arrows", [rect(size=(138, 138)), image("#ffffffff", "hint_arrows.png")]),
        node("Swords", [rect(size=(80, 80)), image("#ffffffff", "hint_swords.png")]),
        bubble("attackText", (0, -250), 600),
    ], id="ga")
    fields = {"guideMove": ref("gm", "CanvasGroup"), "animGuideMove": ref("gm", "UIAnimator"),
              "guideAutoAttack": ref("ga", "CanvasGroup"), "animGuideAutoAttack": ref("ga", "UIAnimator"),
              "i18NTexts": [{"Text": ref("moveText", "Label"), "StringId": 71161}, {"Text": ref("attackText", "Label"), "StringId": 71162}]}
    write(form_root("FormGuideInput", fields, [move_hint, attack_hint], blocks=False))


# ---- The bloom view ----

def bloom():
    fields = {"RenderTexture": ref("rt", "RawImage")}
    write(form_root("FormBloom", fields, [node("RenderTexture", [stretch(), {"type": "RawImage", "fields": {"m_Color": "#ffffffff", "m_RaycastTarget": False}}], id="rt")],
                    blocks=False))


# ---- The developer joystick ----

def dev_joystick():
    fields = {"pad": ref("pad", "RectTransform"), "knob": ref("knob", "RectTransform")}
    pad = node("Pad", [rect((0.5, 0), pivot=(0.5, 0.5), pos=(0, 230), size=(220, 220)), image("#ffffff99", "joystick_base.png", raycast=True)], [
        node("Knob", [rect(size=(100, 100)), image("#ffffffff", "joystick_knob.png")], id="knob"),
    ], id="pad")
    write(form_root("FormDevJoystick", fields, [pad]))


if __name__ == "__main__":
    evaluation()
    wait_network()
    guide_input()
    bloom()
    dev_joystick()
    print("prompt forms written")
