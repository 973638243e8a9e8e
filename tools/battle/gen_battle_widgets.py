#!/usr/bin/env python3
"""Writes the battle's world-following widget templates and the bullet-time show's bullet:
  content/Widgets/Prefab_FollowHpBar.json           an enemy's title: name, level, HP bar, resistance icons
  content/Widgets/Prefab_FollowEnemyType.json       the enemy-kind mark (children Sprite_01 .. Sprite_05)
  content/Widgets/Prefab_FollowConvergeFireTip.json the focus-fire marker with its scale tween
  content/Widgets/Prefab_FollowHpText.json          a damage number with its 2D body
  content/Widgets/Prefab_BulletTimeRoot.json        the bullet-time root: warhead, trail and one camera point per step
The bullet-time steps that go with the camera points are written by tools/battle/make_chapters.py from BULLET_TIME_STEPS.
Run from the repository root:  python3 tools/battle/gen_battle_widgets.py
"""
import json
import os

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
BOLD = "Fonts/GameSansBold"

# One camera point per step, in the bullet's own space (the root sits at the muzzle looking down the shot):
# (name, camera position, Euler rotation). The step list in the chapter scenes must have as many entries.
# Points under "Warhead" travel with the bullet (a chase camera); the others stay at the muzzle.
BULLET_TIME_CAMERAS = [
    ("Cameras/Camera_1", (0.45, 0.12, -0.9), (0, -12, 0)),   # behind the muzzle, the shot leaves
    ("Warhead/Camera_2", (0.35, 0.1, -0.6), (6, -25, 0)),    # beside the bullet in flight
    ("Warhead/Camera_3", (-0.3, 0.12, 1.2), (6, 160, 0)),    # ahead of it, the bullet comes toward the camera
    ("Warhead/Camera_4", (0.8, 0.5, -2.2), (10, -15, 0)),    # pulled back behind it for the hit
]
# The chapter scenes' step list (one step per camera point), read by tools/battle/make_chapters.py.
BULLET_TIME_STEPS = [
    {"isCameraFixedPos": True, "flyTimeScale": 0.3, "fovDefault": 40, "flyDistance": 1.5},
    {"isCameraFixedPos": False, "isCameraInstPos": True, "isCameraLookAt": True, "flyTimeScale": 0.12, "fovDefault": 34, "flyDistance": 8},
    {"isCameraFixedPos": False, "isCameraInstPos": True, "isCameraLookAt": True, "flyTimeScale": 0.12, "fovDefault": 30, "flyDistance": 18},
    {"isCameraFixedPos": False, "isCameraInstPos": False, "isCameraLookAt": True, "flyTimeScale": 0.5, "fovDefault": 40,
     "smoothCameraForward": 6, "flyDistance": 1000},
]


def comp(t, **f):
    c = {"type": t}
    if f:
        c["fields"] = f
    return c


def node(name, comps=None, children=None, pos=None, active=None, scale=None):
    n = {"name": name}
    if active is not None:
        n["active"] = active
    if pos is not None:
        n["position"] = list(pos) if len(pos) == 3 else [pos[0], pos[1], 0]
    if scale is not None:
        n["scale"] = list(scale)
    if comps:
        n["components"] = comps
    if children:
        n["children"] = children
    return n


def label(size, colour, width, **f):
    f.setdefault("alignment", "Center")
    return comp("UILabel", font=BOLD, fontSize=size, color=colour, effect="Outline",
                effectColor=[0, 0, 0, 0.85], size=[width, size + 8], **f)


def p(root, *parts):
    return {"path": "/".join((root,) + parts)}


def hp_bar():
    r = "Prefab_FollowHpBar"
    return node(r, [comp("UIWidget", size=[150, 44], depth=30), comp("FollowItemInUI"),
                    comp("FollowItemTitle", itemName=p(r, "Name"), itemLv=p(r, "Level"), itemHpBar=p(r, "Bar"),
                         goRssRoot=p(r, "Rss"), rssGrid=p(r, "Rss", "Grid"), goItemRssTemp=p(r, "Rss", "Grid", "Icon"))], [
        node("Level", [label(15, "F0A22A", 44, alignment="Right", depth=32)], pos=(-52, 16)),
        node("Name", [label(16, "EEE6D0", 110, alignment="Left", overflow="ShrinkContent", depth=32)], pos=(30, 16)),
        node("Bar", [comp("UISprite", spriteName="BarBg", type="Sliced", size=[140, 12], depth=30),
                     comp("UIProgressBar", foreground=p(r, "Bar", "Fill"))], [
            node("Fill", [comp("UISprite", spriteName="BarRed", type="Sliced", size=[136, 8], anchor="Left", depth=31)], pos=(2, 0))],
             pos=(0, 0)),
        node("Rss", [comp("UIWidget", size=[140, 22])], [
            node("Grid", [comp("UIWidget", size=[24, 22]), comp("UIGrid", cellWidth=24, cellHeight=22)], [
                node("Icon", [comp("UISprite", spriteName="Weapontype01", size=[20, 20], depth=33)], active=False)], pos=(-58, 0))],
             pos=(0, -18)),
    ])


def enemy_type():
    r = "Prefab_FollowEnemyType"
    marks = [("Sprite_01", "61001"), ("Sprite_02", "61002"), ("Sprite_03", "Weapontype02"), ("Sprite_04", "IconVip"),
             ("Sprite_05", "IconPower")]
    return node(r, [comp("UIWidget", size=[36, 36], depth=30), comp("FollowItemInUI")], [
        node("Back", [comp("UISprite", spriteName="Circle06", size=[36, 36], color="202428", alpha=0.75, depth=30)]),
    ] + [node(n, [comp("UISprite", spriteName=s, size=[28, 28], depth=31)], active=False) for n, s in marks])


def converge_fire_tip():
    r = "Prefab_FollowConvergeFireTip"
    return node(r, [comp("UIWidget", size=[64, 64], depth=29),
                    comp("FollowItemConvergeFire", goConvergeFire=p(r, "Mark"), holdTimeConvergeFire=2.0)], [
        node("Mark", [comp("UISprite", spriteName="RingSelect", size=[64, 64], color="FF4A3A", depth=29),
                      comp("TweenScale", **{"from": [1.8, 1.8, 1], "to": [1, 1, 1], "duration": 0.25})], active=False)])


def hp_text():
    r = "Prefab_FollowHpText"
    # Design units per second: the push (4, 8) over a mass of 0.02 starts the number at (200, 400) units/s.
    return node(r, [label(26, "FFFFFF", 140, depth=40),
                    comp("UIBody2D", mass=0.02, gravity=1200),
                    comp("PopupHpText", damageLabel=p(r), labelForce=[4, 8], velocityStillY=0.5, durTime=1.0)])


def bullet_time_root():
    r = "Prefab_BulletTimeRoot"
    def cams(parent):
        return [node(n.split("/")[1], pos=pos) | {"rotation": list(rot)} for n, pos, rot in BULLET_TIME_CAMERAS if n.startswith(parent + "/")]
    return node(r, [comp("WeaponBulletBulletTime", BulletWarhead=p(r, "Warhead"), bulletFlySpeed=40.0,
                         goCameras=[p(r, *n.split("/")) for n, _, _ in BULLET_TIME_CAMERAS])], [
        node("Warhead", None, [{"template": "Models/Weapons/Round", "name": "Model"}] + cams("Warhead"), active=False),
        node("Cameras", children=cams("Cameras")),
    ])


def write(name, obj):
    full = os.path.join(CONTENT, "Widgets", name + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write("\n")


def main():
    write("Prefab_FollowHpBar", hp_bar())
    write("Prefab_FollowEnemyType", enemy_type())
    write("Prefab_FollowConvergeFireTip", converge_fire_tip())
    write("Prefab_FollowHpText", hp_text())
    write("Prefab_BulletTimeRoot", bullet_time_root())


if __name__ == "__main__":
    main()
