#!/usr/bin/env python3
"""Synthesises the widget sounds as WAV files (mono, 16-bit, 22050 Hz): the broadcast ticker's chime.

Run from the repository root:  python3 content/ui/tools/make_widget_sounds.py
"""
import math, os, struct, wave

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "bundles", "audio", "UI")


def chime(path):
    # Two soft bell notes, a fourth apart, each with a quick attack and a long decay.
    notes = [(0.0, 1318.5), (0.11, 1760.0)]
    length = 0.55
    frames = []
    for n in range(int(RATE * length)):
        t = n / RATE
        v = 0.0
        for start, f in notes:
            u = t - start
            if u < 0:
                continue
            env = min(1.0, u / 0.006) * math.exp(-u * 7.0)
            v += env * (math.sin(2 * math.pi * f * u) + 0.25 * math.sin(2 * math.pi * 2 * f * u))
        frames.append(int(max(-1.0, min(1.0, v * 0.38)) * 32767))
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", s) for s in frames))


if __name__ == "__main__":
    chime(os.path.join(OUT, "broadcast_show.wav"))
    print("widget sounds made")
