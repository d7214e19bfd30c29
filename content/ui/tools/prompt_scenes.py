#!/usr/bin/env python3
"""Writes the developer scenes of the prompts (content/ui/Dev*.scene.json): the hub's loading, a small patch of
island drawn with shapes (a camp with lamps, a pond, trees, the team and two slimes) and the prompt shown over it.
Run from the repository root:  python3 content/ui/tools/prompt_scenes.py
"""
import json, os

UI = os.path.join(os.path.dirname(__file__), "..")


def shape(name, pos, kind, size, color, order):
    return {"name": name, "position": [pos[0], pos[1], 0],
            "components": [{"type": "Engine.Rendering.ShapeRenderer", "fields": {"Shape": kind, "Size": list(size), "Color": color, "SortingOrder": order}}]}


def circle(name, pos, r, color, order):
    return shape(name, pos, "Circle", (r, r), color, order)


def ground():
    parts = [shape("Grass", (0, 0), "Rectangle", (6, 10), "#4f8a3aff", 0)]
    for i, (x, y, r) in enumerate([(-1.6, 3.2, 0.8), (1.9, -1.0, 1.0), (-2.2, -3.6, 0.9), (0.8, 4.3, 0.7), (-0.4, 1.4, 0.5)]):
        parts.append(circle(f"Meadow{i}", (x, y), r, "#5a9844ff", 1))
    parts += [shape("PathSouth", (0, -3.1), "Rectangle", (0.9, 4.4), "#c9a46aff", 2),
              shape("PathNorth", (0, 2.4), "Rectangle", (0.7, 5.2), "#c9a46aff", 2),
              circle("Camp", (0, -0.6), 1.15, "#c9a46aff", 2), circle("CampFloor", (0, -0.6), 0.95, "#d6b57cff", 3)]
    parts += [circle("PondBank", (1.6, 2.6), 1.0, "#3f7a33ff", 2), circle("Pond", (1.6, 2.6), 0.9, "#2f6fb0ff", 3),
              circle("PondShallow", (1.55, 2.7), 0.7, "#3a86c9ff", 4), circle("PondGlint", (1.3, 2.95), 0.16, "#9fd3f5ff", 5)]
    for i, (x, y) in enumerate([(-2.2, 1.2), (-1.9, 4.2), (2.3, -2.6), (-2.4, -1.8), (2.45, 0.5), (-1.3, -4.3), (2.1, 4.5), (1.5, -4.4)]):
        parts += [circle(f"TreeShade{i}", (x + 0.08, y - 0.12), 0.5, "#2d5a24ff", 5),
                  shape(f"Trunk{i}", (x, y - 0.3), "Rectangle", (0.16, 0.35), "#6b4a2aff", 6),
                  circle(f"Crown{i}", (x, y), 0.45, "#2f6b2aff", 7), circle(f"CrownLight{i}", (x - 0.12, y + 0.12), 0.22, "#3f8a36ff", 8)]
    parts += [circle("Rock", (1.2, -3.8), 0.25, "#8d94a1ff", 5), circle("RockTop", (1.15, -3.74), 0.15, "#a9b0bcff", 6),
              circle("Rock2", (-0.9, 3.6), 0.18, "#8d94a1ff", 5)]
    for i, x in enumerate((-0.9, 0.9)):
        parts += [shape(f"LampPost{i}", (x, -0.75), "Rectangle", (0.08, 0.5), "#4a3a2aff", 9),
                  circle(f"Lamp{i}", (x, -0.45), 0.11, "#ffd56bff", 10)]
    # The team at the camp: the knight with an archer and a mage behind.
    for name, (x, y), body in (("Knight", (0, -0.75), "#2868cbff"), ("Archer", (-0.45, -1.2), "#2f7a43ff"), ("Mage", (0.45, -1.2), "#8a5ad9ff")):
        parts += [circle(name + "Shadow", (x, y - 0.2), 0.22, "#00000040", 10), circle(name, (x, y), 0.2, body, 11),
                  circle(name + "Head", (x, y + 0.24), 0.13, "#f2d2a9ff", 12)]
    for i, (x, y) in enumerate([(-1.0, 1.7), (-0.45, 2.35)]):
        parts += [circle(f"SlimeShadow{i}", (x, y - 0.14), 0.2, "#00000040", 10), circle(f"Slime{i}", (x, y), 0.2, "#6cc04aff", 11),
                  circle(f"SlimeEyeL{i}", (x - 0.07, y + 0.04), 0.045, "#ffffffff", 12), circle(f"SlimeEyeR{i}", (x + 0.07, y + 0.04), 0.045, "#ffffffff", 12),
                  circle(f"SlimePupilL{i}", (x - 0.07, y + 0.03), 0.022, "#1b2740ff", 13), circle(f"SlimePupilR{i}", (x + 0.07, y + 0.03), 0.022, "#1b2740ff", 13)]
    return {"name": "Island", "children": parts}


def scene(file, fields, show="DevPromptShow"):
    doc = {"objects": [
        {"name": "Main Camera", "position": [0, 0, -10],
         "components": [{"type": "Engine.Rendering.Camera", "fields": {"OrthographicSize": 5, "BackgroundColor": "#0e1621ff"}}]},
        ground(),
        {"name": "MainEntry", "components": [{"type": "Main.MainEntry", "fields": {"m_ParamsSettings": {"asset": "boot/ParamsSettings.json"}, "m_CurrDeviceGrade": "High"}}]},
        {"name": "DevHub", "components": [{"type": "TamselScript.UI.DevHubBoot"}]},
        {"name": show, "components": [{"type": "TamselScript.UI." + show, "fields": fields}]},
    ]}
    with open(os.path.join(UI, file), "w", encoding="utf-8") as f:
        json.dump(doc, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    scene("DevEvaluation.scene.json", {"screen": "evaluation", "stars": 3})
    scene("DevWaitNetwork.scene.json", {"screen": "wait"})
    scene("DevGuideInput.scene.json", {"screen": "guideMove"})
    scene("DevBloom.scene.json", {"screen": "bloom"})
    # The story plays over the land, as in a cut-scene on the map.
    scene("DevStory.scene.json", {}, show="DevStoryShow")
    print("prompt scenes written")
