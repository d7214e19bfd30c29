"""The hero icon (HeroIcon) of the hero widgets, shared by the hero forms and the hub's card-draw entry."""
import os, sys

sys.path.insert(0, os.path.dirname(__file__))
from prompt_forms import rect, stretch, image, node, ref, curve, animator, GREEN  # noqa: E402


def hero_icon(id, comps, check=False, career=30, check_size=40, head_inset=8):
    """A hero icon (HeroIcon): backing and frame by quality, the head and the career; the backing and the frame pulse
    while the slot is empty; optionally a check mark."""
    pulse = {"Name": "Empty", "Loop": True, "Curves": [curve("Alpha", [(0, 0.45), (0.7, 1), (1.4, 0.45)])]}
    fields = {"_bg": ref(id + "_bg", "Image"), "_icon": ref(id + "_head", "Image"), "_bound": ref(id + "_frame", "Image"),
              "_career": ref(id + "_career", "Image"), "_bgAnimForEmpty": ref(id + "_bg", "UIAnimator"),
              "_boundAnimForEmpty": ref(id + "_frame", "UIAnimator")}
    children = [
        node("Back", [stretch(), image("#ffffffff", "hero_slot_back.png", sliced=True), animator([pulse])], id=id + "_bg"),
        node("Head", [stretch(head_inset), image("#ffffffff", aspect=True)], id=id + "_head"),
        node("Frame", [stretch(), image("#ffffffff", "hero_slot.png", sliced=True), animator([pulse])], id=id + "_frame"),
    ]
    if career:
        children.append(node("Career", [rect((0, 0), pivot=(0, 0), pos=(2, 2), size=(career, career)), image("#ffffffff", aspect=True)], id=id + "_career"))
    else:
        del fields["_career"]
    if check:
        fields["IconCheck"] = ref(id + "_check", "Image")
        children.append(node("Check", [rect((1, 1), pivot=(1, 1), pos=(4, 4), size=(check_size, check_size)), image(GREEN, "dot.png")], [
            node("Tick", [stretch(4), image("#ffffffff", "check.png", aspect=True)])], id=id + "_check", active=False))
    # Animators stay off until the slot is empty.
    for c in children[:3:2]:
        c["components"][-1]["enabled"] = False
    return node("HeroIcon", comps + [{"type": "HeroIcon", "fields": fields}], children, id=id)
