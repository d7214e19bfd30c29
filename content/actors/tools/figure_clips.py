#!/usr/bin/env python3
"""Writes the drawn figures' weapon clips into content/actors/figure.

A clip turns the figure's pivots (the tool hand and the two hips, by path under the figure's root) in stepped keys.
Each weapon kind a hero can hold has its set: <Prefix>_<kind>_idle_01, _run, _attack_idle, _die and _attack. The
leader holding a gathering tool stands by LeadRole_Collect_idle_01.
Run from the repository root: python3 content/actors/tools/figure_clips.py
"""
import json
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "figure")
HAND, HIP_L, HIP_R = "Flip/Hand", "Flip/HipL", "Flip/HipR"


def clip(name, length, loop, keys):
    """keys: (time, path, degrees)."""
    rotations = [{"Time": round(t, 3), "Path": p, "Degrees": d} for t, p, d in keys]
    return {"Name": name, "Length": length, "Loop": loop, "Frames": [], "Rotations": rotations, "Events": []}


def steps(path, length, angles):
    """One key per angle, evenly over the length."""
    return [(length * i / len(angles), path, a) for i, a in enumerate(angles)]


def stride(length, swing, n=8):
    """Legs swinging against each other over one loop."""
    wave = [swing * (1 - 4 * abs(i / n - 0.5)) for i in range(n)]  # swing .. -swing .. swing
    return steps(HIP_L, length, wave) + steps(HIP_R, length, [-a for a in wave])


def stance(t, spread):
    return [(t, HIP_L, spread), (t, HIP_R, -spread)]


def sets(prefix):
    # One-handed sword: held forward at rest, pumped with a quick stride, a fast slash from the shoulder.
    s = prefix + "_sword"
    yield clip(s + "_idle_01", 1.0, True, steps(HAND, 1.0, [-8, -10, -12, -10]) + stance(0, 0))
    yield clip(s + "_run", 0.48, True, stride(0.48, 26) + steps(HAND, 0.48, [-30, -18, -4, 10, 10, -4, -18, -30]))
    yield clip(s + "_attack_idle", 1.0, True, steps(HAND, 1.0, [-45, -50, -45, -40]) + stance(0, 12))
    yield clip(s + "_attack", 0.6, False, stance(0, 14) + [
        (0, HAND, 20), (0.1, HAND, 45), (0.2, HAND, 60), (0.28, HAND, -40), (0.33, HAND, -100),
        (0.45, HAND, -80), (0.55, HAND, -45)])
    yield clip(s + "_die", 0.8, False, stance(0, 0) + steps(HAND, 0.8, [20, 50, 80, 95]))
    # Two-handed greatsword: held upright beside the head, carried leaning back with a heavier, shorter stride, a slow
    # raise and an overhead chop.
    g = prefix + "_greatsword"
    yield clip(g + "_idle_01", 1.4, True, steps(HAND, 1.4, [10, 12, 14, 12]) + stance(0, 6))
    yield clip(g + "_run", 0.64, True, stride(0.64, 16) + steps(HAND, 0.64, [28, 31, 25, 28, 31, 25, 28, 28]))
    yield clip(g + "_attack_idle", 1.2, True, steps(HAND, 1.2, [-15, -20, -25, -20]) + stance(0, 20))
    yield clip(g + "_attack", 0.6, False, stance(0, 22) + [
        (0, HAND, 30), (0.1, HAND, 60), (0.2, HAND, 80), (0.28, HAND, 95), (0.32, HAND, 0), (0.36, HAND, -120),
        (0.48, HAND, -110), (0.55, HAND, -25)])
    yield clip(g + "_die", 0.8, False, stance(0, 0) + steps(HAND, 0.8, [60, 110, 150, 170]))


def leader_clips():
    # The leader holding the axe or the pickaxe, whatever its role: the tool tipped back over the shoulder, rocking
    # a little as it breathes, feet a little apart.
    yield clip("LeadRole_Collect_idle_01", 1.6, True, steps(HAND, 1.6, [38, 41, 44, 41]) + stance(0, 5))


def main():
    os.makedirs(OUT, exist_ok=True)
    for c in list(sets("Knight")) + list(leader_clips()):
        with open(os.path.join(OUT, c["Name"] + ".clip.json"), "w", encoding="utf-8") as f:
            json.dump(c, f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main()
