#!/usr/bin/env python3
"""Writes the animation controllers of the character screen's 3D preview (content/Roles/<Kind>_Male.json and
<Kind>_Female.json): one looping pose per weapon kind, played by a figure standing with that weapon in its hands.
A weapon row's AnimMale / AnimFemale names the file ("Rifle_Male" is "Roles/Rifle_Male"). The poses are clips of
the shared humanoid library (tools/world/gen_anims.py). Run from the repository root:
    python3 tools/world/gen_preview_anims.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Roles")

# weapon kind -> the humanoid clip the figure shows it with
POSES = {
    "Rifle": "StandIdle",
    "Snipe": "StandIdle",
    "Scatter": "StandIdle",
    "Gatling": "StandIdle",
    "Grenade": "ThrowAim",
    "Rpg": "RocketAim",
    "Knife": "Idle",
    "Empty": "Idle",
}


def controller(clip, speed):
    return {"clips": "AnimController/Clips/Humanoid",
            "layers": [{"name": "Base", "default": "Show", "states": [{"name": "Show", "clip": clip, "speed": speed}]}]}


def main():
    os.makedirs(ROOT, exist_ok=True)
    for kind, clip in sorted(POSES.items()):
        for gender, speed in (("Male", 1.0), ("Female", 1.06)):
            with open(os.path.join(ROOT, "%s_%s.json" % (kind, gender)), "w", encoding="utf-8") as f:
                json.dump(controller(clip, speed), f, separators=(",", ":"))
                f.write("\n")


if __name__ == "__main__":
    main()
