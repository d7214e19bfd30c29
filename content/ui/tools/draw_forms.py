#!/usr/bin/env python3
"""Writes the templates of the hero draw screen (FormDrawCard, with its legend target panel) and of the new-hero
popup (FormNewHero). Cards show the hero portraits of the UI_head_48 atlas on their quality's colour.
Run from the repository root:  python3 content/ui/tools/draw_forms.py
"""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import (rect, stretch, image, label, node, ref, form_root, button, write, curve, animator, SPRITES,  # noqa: E402
                          BG, PANEL, HEADER, GOLD, TEXT, SOFT, GREEN, BLUE, TEAL, GREY)
from mail_forms import close_button  # noqa: E402
from draw_sprites import Canvas, rrect, poly, rgb  # noqa: E402

CARD_W, CARD_H = 190, 290
ORANGE, PURPLE = "#ff9a2eff", "#b26cffff"


def card(id, x):
    """One board card (CardWillDraw): background by quality, glow, portrait, level, fragments, count, marks."""
    fields = {"pick": ref(id + "_pick"), "objNew": [ref(id + "_new")], "blackMask": ref(id + "_mask"),
              "effectOrangeLight": ref(id + "_orange"), "effectPurpleLight": ref(id + "_purple"), "bg": ref(id + "_bg", "Image"),
              "iconHero": ref(id + "_icon", "Image"), "titleNum": ref(id + "_num", "Label"), "expSlider": ref(id + "_frag", "ExpSlider"),
              "titleRate": ref(id + "_rate", "Label"), "titleNew": ref(id + "_newText", "Label"), "StringID_New": 171417,
              "effectObj": ref(id + "_flash", "Image"), "canvasGroup": ref(id, "CanvasGroup"), "button": ref(id, "UIAnimButton"),
              "titleName": ref(id + "_name", "Label")}
    return node("Card%d" % x, [rect(pos=(x * (CARD_W + 16) - (CARD_W + 16), 0), size=(CARD_W, CARD_H)), {"type": "CanvasGroup"},
                               image("#00000001", raycast=True), {"type": "Button"}, {"type": "UIAnimButton"},
                               {"type": "CardWillDraw", "fields": fields}], [
        node("Orange", [rect(size=(CARD_W + 22, CARD_H + 22)), image(ORANGE, "panel.png", sliced=True)], id=id + "_orange", active=False),
        node("Purple", [rect(size=(CARD_W + 22, CARD_H + 22)), image(PURPLE, "panel.png", sliced=True)], id=id + "_purple", active=False),
        node("Bg", [stretch(), image(GREY, "panel.png", sliced=True)], id=id + "_bg"),
        node("Shade", [rect((0, 0), (1, 0), pivot=(0.5, 0), size=(-12, 92)), image("#0e1621cc", "panel.png", sliced=True)]),
        node("Icon", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -22), size=(150, 150)), image("#ffffffff", aspect=True)], id=id + "_icon"),
        frag_bar(id),
        # The rate text: no screen gives the cards a rate yet, so it waits hidden.
        node("Rate", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 56), size=(-16, 30)), label(22, TEXT, bold=True)], id=id + "_rate", active=False),
        # The hero's name on the plate above the fragment bar.
        node("Name", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(0, 52), size=(-12, 34)), label(24, TEXT, bold=True)], id=id + "_name"),
        node("Num", [rect((1, 1), pivot=(1, 1), pos=(-8, -6), size=(110, 38)), label(30, TEXT, "UpperRight", bold=True)], id=id + "_num"),
        node("New", [rect((0, 1), pivot=(0, 1), pos=(6, -8), size=(84, 36)), image("#c13b3bff", "button.png", sliced=True)], [
            node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_newText")], id=id + "_new", active=False),
        node("Mask", [stretch(), image("#05080ecc", "panel.png", sliced=True)], id=id + "_mask", active=False),
        node("Pick", [rect(pos=(0, 20), size=(110, 110)), image(GREEN, "dot.png")], [
            node("Tick", [stretch(12), image("#ffffffff", "check.png", aspect=True)])], id=id + "_pick", active=False),
        node("Flash", [stretch(), image("#fff6d2ff", "panel.png", sliced=True)], id=id + "_flash", active=False),
    ], id=id)


def frag_bar(id):
    """The card's fragment progress (an ExpSlider): the level on a gold badge, the fragments over the next level's."""
    return node("Frag", [rect((0, 0), (1, 0), pivot=(0.5, 0), pos=(14, 14), size=(-52, 30)), image("#0e1621ff", "button.png", sliced=True),
                         {"type": "Slider", "fields": {"m_FillRect": ref(id + "_fragFill", "RectTransform"), "m_MaxValue": 1, "m_Value": 0,
                                                       "m_Interactable": False, "m_Transition": "None"}},
                         {"type": "ExpSlider", "fields": {"ImgBar": ref(id + "_fragFill", "Image"), "Slider": ref(id + "_frag", "Slider"),
                                                          "TitleExp": ref(id + "_fragText", "Label"), "TitleLevel": ref(id + "_lvText", "Label"),
                                                          "BarNormal": {"asset": SPRITES + "button.png"}, "BarMax": {"asset": SPRITES + "button.png"}}}], [
        node("Fill", [stretch(), image("#2868cbff", "button.png", sliced=True)], id=id + "_fragFill"),
        node("Text", [stretch(), label(22, TEXT, bold=True, fit=True)], id=id + "_fragText"),
        node("Level", [rect((0, 0.5), pivot=(1, 0.5), pos=(6, 0), size=(40, 40)), image(GOLD, "dot.png")], [
            node("Text", [stretch(), label(22, "#0e1621ff", bold=True)], id=id + "_lvText")]),
    ], id=id + "_frag")


def price_button(id, colour, pos, title_id=None, size=(280, 110)):
    """A BtnWithPrice: its title above the cost item's icon and the price."""
    children = [
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -8), size=(-12, 44)), label(30, TEXT, bold=True)], id=id + "_title"),
        node("Price", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 10), size=(180, 44))], [
            node("Icon", [rect((0, 0.5), pivot=(0, 0.5), pos=(0, 0), size=(40, 40)), image("#ffffffff", aspect=True)], id=id + "_icon"),
            node("Text", [rect((0, 0.5), pivot=(0, 0.5), pos=(48, 0), size=(130, 40)), label(30, TEXT, "MiddleLeft", bold=True)], id=id + "_price"),
        ], id=id + "_priceParent"),
    ]
    comps = [rect((0.5, 0), pivot=(0.5, 0), pos=pos, size=size), image(colour, "button.png", sliced=True, raycast=True), {"type": "Button"},
             {"type": "UIAnimButton", "fields": {"_textInButton": ref(id + "_title", "Label")}},
             {"type": "BtnWithPrice", "fields": {"_icon": ref(id + "_icon", "Image"), "_price": ref(id + "_price", "Label"),
                                                  "_title": ref(id + "_title", "Label"), "_button": ref(id, "UIAnimButton")}}]
    return node(id, comps, children, id=id), ([(id + "_title", title_id)] if title_id else [])


def toggle(id, text, x):
    t = node(id, [rect((0.5, 0), pivot=(0.5, 0), pos=(x, 226), size=(120, 62)), image(GREY, "button.png", sliced=True, raycast=True),
                  {"type": "UIToggle", "fields": {"m_IsOn": id == "x1", "m_Group": ref("multiples", "UIToggleGroup"),
                                                  "m_ChangeImage": ref(id + "_on", "Image"), "m_TargetGraphic": ref(id + "_bg", "Image")}}], [
        node("Bg", [stretch(), image("#00000000")], id=id + "_bg"),
        node("On", [stretch(), image(BLUE, "button.png", sliced=True)], id=id + "_on"),
        node("Label", [stretch(), label(30, TEXT, bold=True)], id=id + "_label"),
    ], id=id)
    t["children"][2]["components"][1]["fields"]["m_Text"] = text
    return t


def target_panel():
    entry = node("Entry", [rect(size=(150, 170)), image(HEADER, "panel.png", sliced=True, raycast=True), {"type": "Button"}, {"type": "UIAnimButton"},
                           {"type": "DrawTargetSelection", "fields": {"heroIcon": ref("entryIcon", "Image"), "pickOn": ref("entryPick"),
                                                                      "button": ref("entryTemplate", "UIAnimButton")}}], [
        node("Icon", [rect(pos=(0, 8), size=(120, 120)), image("#ffffffff", aspect=True)], id="entryIcon"),
        node("Pick", [rect((1, 0), pivot=(1, 0), pos=(-6, 6), size=(46, 46)), image(GREEN, "dot.png")], [
            node("Tick", [stretch(6), image("#ffffffff", "check.png", aspect=True)])], id="entryPick", active=False),
    ], id="entryTemplate", active=False)
    box = node("Box", [rect(size=(600, 420)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Title", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -16), size=(-100, 56)), label(32, GOLD, bold=True)], id="targetTitle"),
        node("List", [rect(pos=(0, -20), size=(560, 190)), {"type": "HorizontalLayoutGroup", "fields": {"m_Spacing": 16, "m_ChildAlignment": "MiddleCenter",
                                                                                                     "m_ChildControlWidth": False, "m_ChildControlHeight": False}}],
             [], id="targetList"),
        button("targetClose", GREY, (200, 70), (0, 20), "targetClose_label"),
        entry,
    ])
    fields = {"selectionTemplate": ref("entryTemplate"), "parent": ref("targetList", "RectTransform"), "btnClose": ref("targetClose", "UIAnimButton"),
              "bg": ref("targetPanel", "Button"), "title": ref("targetTitle", "Label"), "stringIdTitle": 171416}
    return node("TargetPanel", [stretch(), image("#0a0f1ad9", raycast=True), {"type": "Button"}, {"type": "PanelSelectDrawTarget", "fields": fields}],
                [box], id="targetPanel", active=False)


def form_draw_card():
    cards = [card("card%d" % i, i) for i in range(3)]
    draw, draw_t = price_button("btnDraw", GREEN, (150, 40))
    refresh, refresh_t = price_button("btnRefresh", BLUE, (-150, 40), 171412)
    free = button("btnRefreshFree", TEAL, (280, 110), (-150, 40), "btnRefreshFree_label")
    skip = button("btnSkip", GREY, (200, 76), (0, 40), "btnSkip_label", active=False)
    # The ad draw: enough watched ads give one draw that costs nothing.
    ad_fields = {"configID": 3001, "stringID_AdTimes": 30180, "titleAdTimesLeft": ref("btnAdDraw_left", "Label"),
                 "titleAdTimesWatched": ref("btnAdDraw_watched", "Label")}
    ad = button("btnAdDraw", BLUE, (360, 100), (0, 400), "btnAdDraw_label",
                extra=[{"type": "AdShowCount"}, {"type": "AdButton", "fields": {"AutoShowSelf": False, "ConfigId": 3001}},
                       {"type": "AdDrawCard", "fields": ad_fields}])
    ad_label = ad["children"][-1]
    ad_label["components"][0] = rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -6), size=(-16, 44))
    ad_label["components"][1]["fields"]["m_FontSize"] = 28
    ad["children"] += [
        node("Left", [rect((0, 0), pivot=(0, 0), pos=(14, 8), size=(230, 40)), label(22, TEXT, "MiddleLeft")], id="btnAdDraw_left"),
        node("Watched", [rect((1, 0), pivot=(1, 0), pos=(-14, 8), size=(100, 40)), label(22, TEXT, "MiddleRight", bold=True)], id="btnAdDraw_watched"),
    ]
    legend = node("Legend", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -108), size=(620, 120)), image(BG, "panel.png", sliced=True)], [
        node("Caption", [rect((0, 1), pivot=(0, 1), pos=(20, -10), size=(360, 40)), label(26, SOFT, "MiddleLeft", bold=True)], id="legendCaption"),
        node("Bar", [rect((0, 0), pivot=(0, 0), pos=(20, 24), size=(380, 26)), image("#0e1621ff", "button.png", sliced=True),
                     {"type": "Slider", "fields": {"m_FillRect": ref("legendFill", "RectTransform"), "m_MaxValue": 20, "m_Value": 0,
                                                   "m_Interactable": False, "m_Transition": "None"}}], [
            node("Fill", [stretch(), image(ORANGE, "button.png", sliced=True)], id="legendFill")], id="legendBar"),
        node("Count", [rect((0, 0), pivot=(0, 0), pos=(410, 18), size=(80, 40)), label(26, TEXT, "MiddleLeft", bold=True)], id="legendCount"),
        node("Target", [rect((1, 0.5), pivot=(1, 0.5), pos=(-14, 0), size=(96, 96)), image(HEADER, "panel.png", sliced=True, raycast=True),
                        {"type": "Button"}, {"type": "UIAnimButton"}], [
            node("Hero", [stretch(6), image("#ffffffff", aspect=True)], id="targetHero", active=False),
            node("Empty", [stretch(), label(48, GOLD, bold=True)], id="targetEmpty"),
        ], id="btnSelect"),
    ])
    legend["children"][3]["children"][1]["components"][1]["fields"]["m_Text"] = "?"
    start = {"Name": "FormDrawCard_StartDrawCard", "Curves": [curve("Scale", [(0, 1), (0.35, 1.08)], "Panel/Cards")]}
    refresh_clip = {"Name": "FormDrawCard_Refresh", "Curves": [curve("Alpha", [(0, 0), (0.6, 1)], "Panel/Cards"),
                                                              curve("Scale", [(0, 0.8), (0.6, 1)], "Panel/Cards")]}
    panel = node("Panel", [rect(size=(680, 1120)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Header", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 92)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [stretch(), label(34, GOLD, bold=True)], id="title")]),
        close_button(),
        # To the exchange screen; the icons of the draw's exchange currency fly here.
        button("btnExchange", TEAL, (170, 64), (14, -14), "btnExchange_label", amin=(0, 1), pivot=(0, 1)),
        legend,
        node("Cards", [rect(pos=(0, 110), size=(620, CARD_H)), {"type": "CanvasGroup"}], cards, id="cards"),
        node("TimeLeft", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 310), size=(420, 80)), label(26, SOFT)], id="timeLeft"),
        node("Multiples", [rect((0.5, 0), pivot=(0.5, 0), pos=(0, 0), size=(10, 10)), {"type": "UIToggleGroup"}], id="multiples"),
        toggle("x1", "x1", -70), toggle("x2", "x2", 70),
        refresh, free, draw, skip, ad,
        target_panel(),
    ])
    fields = {"_toggles": [ref("x1", "UIToggle"), ref("x2", "UIToggle")], "_closeBtn": ref("btnClose", "UIAnimButton"),
              "_refreshFreeBtn": ref("btnRefreshFree", "UIAnimButton"), "_skipBtn": ref("btnSkip", "UIAnimButton"),
              "_drawBtn": ref("btnDraw", "BtnWithPrice"), "_refreshBtn": ref("btnRefresh", "BtnWithPrice"), "_drawAdBtn": ref("btnAdDraw", "AdButton"),
              "_cardParent": ref("cards", "RectTransform"), "_drawPriceParent": ref("btnDraw_priceParent"), "TimeLeft": ref("timeLeft", "Label"),
              "sliderAccummulate": ref("legendBar", "Slider"), "txtAccummulate": ref("legendCount", "Label"), "btnSelect": ref("btnSelect", "UIAnimButton"),
              "btnExchange": ref("btnExchange", "UIAnimButton"),
              "panelSelectTarget": ref("targetPanel", "PanelSelectDrawTarget"), "targetHero": ref("targetHero", "Image"), "emptyTarget": ref("targetEmpty"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in
                            [("title", 171410), ("legendCaption", 171415), ("btnRefreshFree_label", 171413), ("btnSkip_label", 171414),
                             ("targetClose_label", 171419), ("btnAdDraw_label", 30181), ("btnExchange_label", 24460)] + draw_t + refresh_t]}
    write(form_root("FormDrawCard", fields, [node("Backdrop", [stretch(), image("#0a0f1ab3", raycast=True)]), panel],
                    extra=[animator([start, refresh_clip])]))


def form_new_hero():
    birth = {"Name": "UI_birth", "Curves": [curve("Alpha", [(0, 0), (0.2, 1)]), curve("Scale", [(0, 0.6), (0.22, 1.08), (0.32, 1)], "Panel")]}
    panel = node("Panel", [rect(size=(560, 760)), image(PANEL, "panel.png", sliced=True, raycast=True)], [
        node("Banner", [rect((0, 1), (1, 1), pivot=(0.5, 1), size=(0, 96)), image(HEADER, "panel.png", sliced=True)], [
            node("Title", [stretch(), label(38, GOLD, bold=True)], id="newTitle")]),
        node("Colour", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -120), size=(320, 320)), image("#FF6A00ff", "dot.png")], id="colourBg"),
        node("Big", [rect((0.5, 1), pivot=(0.5, 1), pos=(0, -140), size=(280, 280)), image("#ffffffff", aspect=True)], id="bigIcon"),
        node("Small", [rect((0, 1), pivot=(0, 1), pos=(24, -112), size=(72, 72)), image("#ffffffff", aspect=True)], id="smallIcon"),
        node("Name", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -456), size=(-40, 56)), label(40, TEXT, bold=True)], id="heroName"),
        node("Quality", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -512), size=(-40, 40)), label(28, GOLD, bold=True)], id="heroQuality"),
        node("Desc", [rect((0, 1), (1, 1), pivot=(0.5, 1), pos=(0, -556), size=(-60, 80)), label(24, SOFT)], id="heroDesc"),
        button("btnOk", GREEN, (240, 84), (0, 24), "btnOk_label"),
    ])
    fields = {"_CloseBtn": ref("btnOk", "UIAnimButton"), "_Name": ref("heroName", "Label"), "_Desc": ref("heroDesc", "Label"),
              "_Quatity": ref("heroQuality", "Label"), "_ImgBigIcon": ref("bigIcon", "Image"), "_ImgSmallIcon": ref("smallIcon", "Image"),
              "_ImgColorBg": ref("colourBg", "Image"),
              "i18NTexts": [{"Text": ref(t, "Label"), "StringId": s} for t, s in [("newTitle", 171418), ("btnOk_label", 171419)]]}
    write(form_root("FormNewHero", fields, [node("Backdrop", [stretch(), image("#0a0f1ad9", raycast=True)]), panel], extra=[animator([birth])]))


def hub_icon():
    """The recruit entry of the hub: two white cards fanned out with a star, tinted by the button like the others."""
    white, dark = rgb("#ffffff"), rgb("#2b3d63")
    c = Canvas(64, 64)
    c.shade(poly([(8, 16), (30, 8), (42, 52), (20, 60)]), white)
    c.shade(poly([(9, 18), (29, 11), (40, 50), (21, 57)]), dark)
    c.shade(rrect(26, 6, 56, 56, 5), white)
    c.shade(poly([(41, 16), (44, 26), (54, 26), (46, 32), (49, 42), (41, 36), (33, 42), (36, 32), (28, 26), (38, 26)]), dark)
    c.save(os.path.join(os.path.dirname(__file__), "..", "Bundle", "Sprites", "icon_cards.png"))


if __name__ == "__main__":
    hub_icon()
    form_draw_card()
    form_new_hero()
    print("draw forms written")
