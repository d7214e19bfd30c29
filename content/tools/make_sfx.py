#!/usr/bin/env python3
"""Synthesises the game's short sound effects (no recorded or third-party sound) into
content/bundles/audio/Sfx. Run from the repository root:  python3 content/tools/make_sfx.py"""
import math, os, random, struct, wave

RATE = 22050
OUT = os.path.join("content", "bundles", "audio", "Sfx")


def env(t, dur, attack=0.005):
    if t < attack:
        return t / attack
    return max(0.0, 1.0 - (t - attack) / max(1e-6, dur - attack)) ** 2


def tone(freqs, dur, wave_kind="sine", vol=0.6):
    """Frequencies glide linearly from the first to the last over the sound."""
    out, phase = [], 0.0
    n = int(RATE * dur)
    for i in range(n):
        t = i / RATE
        k = t / dur * (len(freqs) - 1)
        j = min(int(k), len(freqs) - 2) if len(freqs) > 1 else 0
        f = freqs[0] if len(freqs) == 1 else freqs[j] + (freqs[j + 1] - freqs[j]) * (k - j)
        phase += 2 * math.pi * f / RATE
        s = math.sin(phase) if wave_kind == "sine" else (1.0 if math.sin(phase) >= 0 else -1.0) * 0.5
        out.append(s * env(t, dur) * vol)
    return out


def noise(dur, vol=0.6, smooth=0.0, seed=1):
    rnd = random.Random(seed)
    out, last = [], 0.0
    n = int(RATE * dur)
    for i in range(n):
        t = i / RATE
        last = last * smooth + rnd.uniform(-1, 1) * (1 - smooth)
        out.append(last * env(t, dur, 0.002) * vol)
    return out


def mix(*parts):
    n = max(len(p) for p in parts)
    return [sum(p[i] for p in parts if i < len(p)) for i in range(n)]


def seq(*parts):
    out = []
    for p in parts:
        out += p
    return out


def write(name, samples):
    peak = max(1e-6, max(abs(s) for s in samples))
    scale = min(1.0, 0.9 / peak)
    with wave.open(os.path.join(OUT, name), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(s * scale * 32767)) for s in samples))


SOUNDS = {
    "ui_click.wav": lambda: tone([1800, 1200], 0.05, vol=0.5),
    "ui_reward.wav": lambda: seq(tone([660], 0.09), tone([880], 0.09), tone([1320], 0.22)),
    "hero_appear.wav": lambda: mix(tone([300, 900], 0.6, vol=0.4), noise(0.6, 0.1, 0.9, 2)),
    "draw_spin.wav": lambda: seq(*[tone([500 + 60 * i], 0.04, "square", 0.3) for i in range(8)]),
    "draw_stop.wav": lambda: mix(tone([220, 180], 0.25, vol=0.6), noise(0.08, 0.3, 0.5, 3)),
    "draw_legend.wav": lambda: seq(tone([523], 0.1), tone([659], 0.1), tone([784], 0.1), tone([1046, 1046], 0.45)),
    "hit_sword.wav": lambda: mix(noise(0.09, 0.7, 0.3, 4), tone([160, 90], 0.12, vol=0.6)),
    "hit_arrow.wav": lambda: mix(noise(0.05, 0.5, 0.1, 5), tone([900, 500], 0.06, vol=0.3)),
    "hit_fire.wav": lambda: noise(0.3, 0.6, 0.85, 6),
    "monster_die.wav": lambda: mix(tone([420, 110], 0.45, "square", 0.35), noise(0.2, 0.2, 0.7, 7)),
    "tree_fall.wav": lambda: seq(noise(0.15, 0.4, 0.6, 8), mix(noise(0.35, 0.7, 0.95, 9), tone([80, 50], 0.35))),
    "rock_break.wav": lambda: mix(noise(0.25, 0.8, 0.5, 10), tone([120, 60], 0.2, vol=0.5)),
    "box_open.wav": lambda: seq(tone([440], 0.08), tone([660, 880], 0.25)),
    "teleport.wav": lambda: mix(tone([200, 1600], 0.5, vol=0.5), noise(0.5, 0.1, 0.9, 11)),
    "tile_pay.wav": lambda: tone([700, 760], 0.12, "square", 0.25),
    "tile_unlock.wav": lambda: seq(tone([392], 0.08), tone([523], 0.08), mix(tone([784], 0.3), noise(0.3, 0.15, 0.8, 12))),
    "lack_res.wav": lambda: seq(tone([300], 0.09, "square", 0.35), tone([220], 0.16, "square", 0.35)),
    "thing_drop.wav": lambda: tone([520, 780], 0.06, vol=0.25),
    "gain_coin.wav": lambda: seq(tone([1320], 0.04, vol=0.3), tone([1760], 0.07, vol=0.3)),
    "mission_aim.wav": lambda: seq(tone([330, 420], 0.12, vol=0.4), tone([520], 0.1, vol=0.4)),
    "mission_deliver.wav": lambda: mix(tone([900, 1300], 0.08, vol=0.35), noise(0.05, 0.15, 0.4, 13)),
    "mission_halo.wav": lambda: mix(tone([523, 1046], 0.6, vol=0.35), noise(0.6, 0.08, 0.9, 14)),
    "mission_filled.wav": lambda: seq(tone([600], 0.06, "square", 0.25), tone([800], 0.1, "square", 0.25)),
    "mission_finish.wav": lambda: seq(tone([523], 0.1), tone([659], 0.1), tone([784], 0.1), mix(tone([1046], 0.35), noise(0.35, 0.1, 0.85, 15))),
    "mission_arrow.wav": lambda: tone([1200, 1500], 0.1, vol=0.35),
    "mission_part.wav": lambda: seq(tone([784], 0.08), tone([988], 0.08), tone([1175], 0.2)),
    "level_up.wav": lambda: seq(tone([392], 0.07), tone([523], 0.07), tone([659], 0.07), mix(tone([784, 1046], 0.4), noise(0.4, 0.08, 0.9, 16))),
    # Fights: the cast phases, bullets and buffs.
    "skill_charge.wav": lambda: mix(tone([180, 420], 0.5, vol=0.35), noise(0.5, 0.1, 0.95, 17)),
    "skill_start.wav": lambda: mix(tone([600, 1100], 0.18, vol=0.3), noise(0.18, 0.25, 0.6, 18)),
    "dash.wav": lambda: noise(0.25, 0.6, 0.8, 19),
    "sword_swing.wav": lambda: mix(noise(0.14, 0.5, 0.7, 20), tone([500, 250], 0.14, vol=0.15)),
    "bullet_launch.wav": lambda: mix(tone([300, 700], 0.1, vol=0.35), noise(0.08, 0.2, 0.3, 21)),
    "boomerang.wav": lambda: seq(*[mix(tone([380 + 40 * (i % 2)], 0.06, vol=0.3), noise(0.06, 0.15, 0.7, 22 + i)) for i in range(6)]),
    "thunder.wav": lambda: seq(noise(0.05, 0.9, 0.0, 28), mix(noise(0.45, 0.7, 0.93, 29), tone([70, 40], 0.45, vol=0.5))),
    "heal.wav": lambda: seq(tone([659], 0.08, vol=0.35), tone([880], 0.08, vol=0.35), tone([1175, 1319], 0.25, vol=0.35)),
    "shield.wav": lambda: mix(tone([440, 660], 0.3, "square", 0.2), tone([880], 0.3, vol=0.25)),
    "bullet_burst.wav": lambda: mix(noise(0.18, 0.7, 0.6, 30), tone([200, 80], 0.18, vol=0.4)),
    "summon.wav": lambda: mix(tone([150, 600, 300], 0.6, vol=0.4), noise(0.6, 0.12, 0.9, 31)),
    # Screens: toggles, popups, the forge, enchanting, splitting and gem merging.
    "ui_toggle.wav": lambda: tone([1400, 1600], 0.04, "square", 0.25),
    "ui_popup.wav": lambda: mix(tone([500, 900], 0.12, vol=0.35), noise(0.1, 0.08, 0.8, 32)),
    "forge_hammer.wav": lambda: seq(mix(noise(0.06, 0.8, 0.2, 33), tone([1800, 1500], 0.2, vol=0.35)), tone([900], 0.1, vol=0.15)),
    "enchant_done.wav": lambda: seq(tone([784], 0.07, vol=0.3), mix(tone([1046, 1568], 0.45, vol=0.35), noise(0.45, 0.06, 0.95, 34))),
    "split.wav": lambda: seq(noise(0.08, 0.6, 0.4, 35), tone([660, 990], 0.15, vol=0.3)),
    "gem_merge.wav": lambda: seq(tone([1046], 0.06, vol=0.3), tone([1318], 0.06, vol=0.3), mix(tone([1568, 2093], 0.3, vol=0.3), noise(0.3, 0.05, 0.95, 36))),
}

if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    for name, make in SOUNDS.items():
        write(name, make())
    print(f"{len(SOUNDS)} sounds written to {OUT}")
