#!/usr/bin/env python3
"""Writes the game's low-poly models: meshes (content/Models/**/Mesh_*.json) and model templates
(content/Models/**.json). One style for everything: chunky flat-shaded solids with a muted palette.

Figures share one skeleton ("Bip001" bones under the model root "Fbx_Char"); each kind of figure differs in
colours, gear and headwear so that a player tells them apart at a glance. Run from the repository root:
    python3 tools/world/gen_models.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Models")


def write(path, obj):
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, separators=(",", ":"), indent=None)
        f.write("\n")


def r(v):
    return [round(x, 3) for x in v]


def box(size, center=(0, 0, 0), color="#808080", rot=None):
    p = {"shape": "box", "size": r(size), "center": r(center), "color": color}
    if rot:
        p["rotation"] = r(rot)
    return p


def wedge(size, center=(0, 0, 0), color="#808080", rot=None):
    p = box(size, center, color, rot)
    p["shape"] = "wedge"
    return p


def cyl(radius, height, center=(0, 0, 0), color="#808080", sides=8, rot=None, radius2=None):
    p = {"shape": "cylinder", "radius": round(radius, 3), "height": round(height, 3), "center": r(center), "color": color, "sides": sides}
    if radius2 is not None:
        p["radius2"] = round(radius2, 3)
    if rot:
        p["rotation"] = r(rot)
    return p


def cone(radius, height, center=(0, 0, 0), color="#808080", sides=8, rot=None):
    p = cyl(radius, height, center, color, sides, rot)
    p["shape"] = "cone"
    return p


def sphere(radius, center=(0, 0, 0), color="#808080", rings=4, sides=8):
    return {"shape": "sphere", "radius": round(radius, 3), "center": r(center), "color": color, "rings": rings, "sides": sides}


def mesh(path, parts):
    write(path, {"parts": parts})
    return "Models/" + path


def node(name, pos=(0, 0, 0), rot=None, scale=None, components=None, children=None, tag=None, layer=None):
    n = {"name": name}
    if tag:
        n["tag"] = tag
    if layer:
        n["layer"] = layer
    if any(abs(x) > 1e-9 for x in pos):
        n["position"] = r(pos)
    if rot:
        n["rotation"] = r(rot)
    if scale is not None:
        n["scale"] = scale if isinstance(scale, (int, float)) else r(scale)
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def drawn(mesh_path):
    return [{"type": "MeshFilter", "fields": {"sharedMesh": mesh_path}}, {"type": "MeshRenderer"}]


# ---------------------------------------------------------------- figures

SKIN = {"light": "#E8B896", "tan": "#C89468", "dark": "#8A5A3C", "zombie": "#8FA27A", "grey": "#A4A890"}
BOOT = "#2B2724"

FIGURES = {
    # name: palette and gear
    "Player_Male": dict(skin="tan", top="#5E6B3A", vest="#3F4A2A", legs="#4A4E3A", head="beret", headc="#2A2E22", gear="pouches", gender="male"),
    "Player_Female": dict(skin="light", top="#5E6B3A", vest="#3F4A2A", legs="#4A4E3A", head="ponytail", headc="#4A2E1C", gear="pouches", gender="female"),
    "Soldier": dict(skin="tan", top="#566A80", vest="#3C4B5C", legs="#3D4654", head="helmet", headc="#2F3A44", gear="pouches", gender="male"),
    "Sniper": dict(skin="tan", top="#55603A", vest="#6B5A3A", legs="#4E4A34", head="boonie", headc="#5C5436", gear="ghillie", gender="male"),
    "Grenadier": dict(skin="dark", top="#7A5A3A", vest="#A2642A", legs="#4A3C2E", head="cap", headc="#3A2C20", gear="grenades", gender="male"),
    "Rocketeer": dict(skin="tan", top="#6A3A34", vest="#8E2C24", legs="#3E3430", head="visor", headc="#2C2C30", gear="backpack", gender="male"),
    "Boss": dict(skin="tan", top="#24242A", vest="#16161A", legs="#1E1E24", head="redberet", headc="#A8201C", gear="pads", gender="male"),
    "Vip": dict(skin="light", top="#E8E4DA", vest="#F2EFE8", legs="#2C2C34", head="shades", headc="#1A1A1A", gear="tie", gender="male"),
    "Hostage_Male": dict(skin="light", top="#7FA8CC", vest="#7FA8CC", legs="#B49A6A", head="bare", headc="#5A3A22", gear="none", gender="male"),
    "Hostage_Female": dict(skin="light", top="#D88AA8", vest="#D88AA8", legs="#5A6C8A", head="ponytail", headc="#7A4A22", gear="none", gender="female"),
    "Merc": dict(skin="dark", top="#A08A5E", vest="#6E5E3E", legs="#8A7650", head="bandana", headc="#2E5AA8", gear="armband", gender="male"),
}

# The battle's casts: every enemy, mercenary and player skin has a figure of its own.
BATTLE_FIGURES = {
    "Player_Male2": dict(skin="light", top="#2E3A4A", vest="#1E2834", legs="#2A2E36", head="cap", headc="#1A1E24", gear="pouches", gender="male"),
    "Player_Female2": dict(skin="tan", top="#7A6248", vest="#4E3E2C", legs="#5A4A38", head="bandana", headc="#8A2A24", gear="pouches", gender="female"),
    "Officer": dict(skin="light", top="#4E5A3E", vest="#4E5A3E", legs="#3E4632", head="officer", headc="#3E4A30", gear="medals", gender="male"),
    "Shield": dict(skin="tan", top="#3A4250", vest="#262C36", legs="#30343E", head="goggles", headc="#1E242C", gear="shield", gender="male", scale=1.05),
    "SniperElite": dict(skin="tan", top="#3A4030", vest="#2E3424", legs="#34382A", head="boonie", headc="#2A2E20", gear="ghillie", gender="male"),
    "BossDesert": dict(skin="dark", top="#B09A6A", vest="#7A6440", legs="#8A7650", head="keffiyeh", headc="#E8E0CC", gear="camo", gender="male", scale=1.25),
    "BossMountain": dict(skin="light", top="#6A6E72", vest="#4A4E52", legs="#3E4246", head="furhat", headc="#5A4630", gear="fur", gender="male", scale=1.28),
    "Zombie_01": dict(skin="zombie", top="#6A7A8A", vest="#6A7A8A", legs="#4A4A52", head="messy", headc="#3A3020", gear="rags", gender="male"),
    "Zombie_02": dict(skin="zombie", top="#8A5A4A", vest="#8A5A4A", legs="#3E4A5A", head="bare", headc="#2A2018", gear="rags", gender="male"),
    "Zombie_03": dict(skin="grey", top="#C8C0A8", vest="#C8C0A8", legs="#5A5040", head="messy", headc="#6A5A3A", gear="rags", gender="male"),
    "Zombie_04": dict(skin="zombie", top="#4E6A4A", vest="#3E5038", legs="#3E4232", head="helmet", headc="#3A4430", gear="rags", gender="male"),
    "Zombie_05": dict(skin="grey", top="#8A6A8A", vest="#8A6A8A", legs="#4A4050", head="ponytail", headc="#4A3A28", gear="rags", gender="female"),
    "Zombie_06": dict(skin="zombie", top="#D8D8D0", vest="#D8D8D0", legs="#9AA0A8", head="messy", headc="#2A2A2A", gear="rags", gender="male"),
    "ZombieBrute": dict(skin="zombie", top="#5A4A3A", vest="#3A2E22", legs="#3A3630", head="bare", headc="#1A1A14", gear="rags", gender="male", scale=1.45),
    "Merc_77001": dict(skin="dark", top="#A08A5E", vest="#6E5E3E", legs="#8A7650", head="bandana", headc="#2E5AA8", gear="armband", gender="male"),
    "Merc_77002": dict(skin="light", top="#3A4A3A", vest="#2A342A", legs="#3A4034", head="ponytail", headc="#C89A4A", gear="armband", gender="female"),
    "Merc_77003": dict(skin="tan", top="#5A4A3A", vest="#3A2E24", legs="#4A4034", head="cap", headc="#6A2A24", gear="backpack", gender="male"),
    "Merc_77004": dict(skin="dark", top="#6A3A4A", vest="#4A2A34", legs="#3A3038", head="ponytail", headc="#1A1414", gear="pouches", gender="female"),
    "Merc_77005": dict(skin="light", top="#4A5A6A", vest="#34404C", legs="#3A4048", head="boonie", headc="#4A5A6A", gear="ghillie", gender="male"),
    "Merc_77006": dict(skin="tan", top="#8A7A5A", vest="#5A4E3A", legs="#6A5E48", head="bandana", headc="#2A6A3A", gear="pouches", gender="female"),
    "Merc_77007": dict(skin="tan", top="#2E2E34", vest="#1E1E22", legs="#2A2A2E", head="shades", headc="#101010", gear="pouches", gender="male"),
    "Merc_77008": dict(skin="dark", top="#6A5A3A", vest="#8E6A2A", legs="#4A3C2E", head="visor", headc="#3A3A30", gear="grenades", gender="male"),
}

# Bone layout: name, parent, local position (Y up, +Z forward; the figure's left is -X).
BONES = [
    ("Bip001", None, (0, 0, 0)),
    ("Bip001 Pelvis", "Bip001", (0, 0.95, 0)),
    ("Bip001 Spine", "Bip001 Pelvis", (0, 0.08, 0)),
    ("Bip001 Spine1", "Bip001 Spine", (0, 0.2, 0)),
    ("Bip001 Neck", "Bip001 Spine1", (0, 0.26, 0)),
    ("Bip001 Head", "Bip001 Neck", (0, 0.08, 0)),
    ("Bip001 L UpperArm", "Bip001 Spine1", (-0.22, 0.21, 0)),
    ("Bip001 L Forearm", "Bip001 L UpperArm", (0, -0.28, 0)),
    ("Bip001 L Hand", "Bip001 L Forearm", (0, -0.25, 0)),
    ("Bip001 R UpperArm", "Bip001 Spine1", (0.22, 0.21, 0)),
    ("Bip001 R Forearm", "Bip001 R UpperArm", (0, -0.28, 0)),
    ("Bip001 R Hand", "Bip001 R Forearm", (0, -0.25, 0)),
    ("Bip001 L Thigh", "Bip001 Pelvis", (-0.1, -0.04, 0)),
    ("Bip001 L Calf", "Bip001 L Thigh", (0, -0.44, 0)),
    ("Bip001 L Foot", "Bip001 L Calf", (0, -0.43, 0)),
    ("Bip001 R Thigh", "Bip001 Pelvis", (0.1, -0.04, 0)),
    ("Bip001 R Calf", "Bip001 R Thigh", (0, -0.44, 0)),
    ("Bip001 R Foot", "Bip001 R Calf", (0, -0.43, 0)),
]


def figure_meshes(name, f):
    skin = SKIN[f["skin"]]
    top, vest, legs, headc = f["top"], f["vest"], f["legs"], f["headc"]
    fem = f["gender"] == "female"
    base = "Figures/" + name + "/Mesh_"
    sw = 0.34 if fem else 0.4   # shoulder width
    hw = 0.32 if fem else 0.3   # hip width
    m = {}
    torso = [box((sw, 0.3, 0.22), (0, 0.14, 0), top), box((sw - 0.06, 0.12, 0.2), (0, -0.05, 0), top)]
    gear = f["gear"]
    if gear != "none":
        torso.append(box((sw + 0.02, 0.24, 0.26), (0, 0.12, 0), vest))
    if gear == "pouches":
        torso += [box((0.08, 0.08, 0.06), (-0.09, 0.02, 0.14), "#2C2A20"), box((0.08, 0.08, 0.06), (0.09, 0.02, 0.14), "#2C2A20")]
    if gear == "grenades":
        torso += [sphere(0.045, (x, 0.0, 0.15), "#3C4A2A", 3, 6) for x in (-0.12, -0.04, 0.04, 0.12)]
        torso.append(box((0.05, 0.32, 0.02), (0.06, 0.12, 0.14), "#5A3C1E", (0, 0, 35)))
    if gear == "backpack":
        torso.append(box((0.3, 0.34, 0.16), (0, 0.12, -0.2), "#3A3228"))
        torso.append(cyl(0.05, 0.3, (0.1, 0.3, -0.22), "#556040", 6))
    if gear == "ghillie":
        torso += [box((0.12, 0.1, 0.1), (x, y, -0.08), c, (0, 20 * x * 10, 15)) for (x, y, c) in
                  ((-0.15, 0.28, "#4A5A2A"), (0.14, 0.26, "#5E5A30"), (0.0, 0.3, "#3E4A24"), (-0.05, 0.0, "#6A5E34"), (0.12, 0.05, "#4A5A2A"))]
    if gear == "pads":
        torso += [box((0.14, 0.08, 0.2), (-sw / 2 - 0.02, 0.27, 0), "#A8201C"), box((0.14, 0.08, 0.2), (sw / 2 + 0.02, 0.27, 0), "#A8201C")]
    if gear == "tie":
        torso += [box((0.05, 0.2, 0.02), (0, 0.16, 0.115), "#B01C22"), box((0.1, 0.06, 0.02), (0, 0.27, 0.112), "#F8F8F8")]
    if gear == "shield":
        torso += [box((0.5, 0.8, 0.05), (0.02, -0.05, 0.32), "#2E3440"), box((0.3, 0.1, 0.052), (0.02, 0.2, 0.33), "#8AB4C8"),
                  box((0.4, 0.04, 0.055), (0.02, -0.3, 0.33), "#E8C020")]
    if gear == "rags":
        torso += [box((0.12, 0.14, 0.03), (x, -0.12, 0.12), c, (0, 0, rz)) for (x, c, rz) in ((-0.1, "#4A3A2A", 12), (0.06, "#5A4A30", -18), (0.14, "#3A2E22", 25))]
        torso.append(box((0.1, 0.08, 0.03), (-0.05, 0.2, 0.12), "#7A1C14"))
    if gear == "camo":
        torso += [box((0.1, 0.08, 0.02), (x, y, 0.135), c) for (x, y, c) in ((-0.12, 0.2, "#A89060"), (0.08, 0.05, "#6E5A3A"), (0.1, 0.24, "#8A7248"), (-0.06, -0.02, "#A89060"))]
        torso.append(box((0.05, 0.34, 0.02), (-0.06, 0.12, 0.14), "#3A2C1E", (0, 0, -35)))
    if gear == "medals":
        torso += [box((0.03, 0.05, 0.02), (x, 0.2, 0.135), c) for (x, c) in ((-0.12, "#D8B040"), (-0.08, "#B02020"), (-0.04, "#2A5AA8"))]
        torso += [box((0.06, 0.03, 0.2), (s_ * (sw / 2 - 0.02), 0.29, 0), "#D8B040") for s_ in (-1, 1)]
    if gear == "fur":
        torso += [box((sw + 0.08, 0.1, 0.3), (0, 0.27, 0), "#D8D2C4"), box((sw + 0.04, 0.4, 0.28), (0, 0.08, 0), vest)]
    if fem:
        torso.append(box((sw - 0.08, 0.1, 0.08), (0, 0.17, 0.1), top))
    m["Torso"] = mesh(base + "Torso", torso)
    pelvis = [box((hw, 0.16, 0.2), (0, -0.02, 0), legs), box((hw + 0.02, 0.05, 0.22), (0, 0.06, 0), "#2A2620")]
    m["Pelvis"] = mesh(base + "Pelvis", pelvis)
    head = [box((0.06, 0.08, 0.06), (0, 0.0, 0), skin), box((0.18, 0.22, 0.2), (0, 0.13, 0.01), skin),
            box((0.03, 0.03, 0.02), (-0.04, 0.15, 0.11), "#1A1A1A"), box((0.03, 0.03, 0.02), (0.04, 0.15, 0.11), "#1A1A1A")]
    h = f["head"]
    if h == "helmet":
        head += [box((0.22, 0.1, 0.24), (0, 0.25, 0), headc), box((0.24, 0.04, 0.26), (0, 0.2, 0.01), headc)]
    elif h == "beret":
        head += [box((0.2, 0.05, 0.21), (0.01, 0.25, 0), headc, (0, 0, -8))]
    elif h == "redberet":
        head += [box((0.21, 0.06, 0.22), (0.01, 0.26, 0), headc, (0, 0, -10)), box((0.1, 0.02, 0.02), (0, 0.08, 0.11), "#4A3020")]
    elif h == "boonie":
        head += [cyl(0.17, 0.03, (0, 0.22, 0), headc, 8), cyl(0.1, 0.08, (0, 0.26, 0), headc, 8)]
    elif h == "cap":
        head += [box((0.2, 0.06, 0.21), (0, 0.25, 0), headc), box((0.16, 0.02, 0.1), (0, 0.22, 0.14), headc)]
    elif h == "visor":
        head += [box((0.22, 0.12, 0.23), (0, 0.24, 0), headc), box((0.2, 0.06, 0.03), (0, 0.16, 0.115), "#D8A020")]
    elif h == "shades":
        head += [box((0.19, 0.05, 0.21), (0, 0.245, 0), "#2A1C12"), box((0.16, 0.04, 0.02), (0, 0.15, 0.112), headc)]
    elif h == "ponytail":
        head += [box((0.2, 0.08, 0.22), (0, 0.24, -0.005), headc), box((0.19, 0.14, 0.05), (0, 0.17, -0.09), headc),
                 box((0.07, 0.16, 0.06), (0, 0.1, -0.13), headc, (-20, 0, 0))]
    elif h == "bandana":
        head += [box((0.2, 0.06, 0.22), (0, 0.23, 0), headc), box((0.04, 0.1, 0.02), (0, 0.16, -0.11), headc)]
    elif h == "officer":
        head += [box((0.24, 0.05, 0.25), (0, 0.27, 0.01), headc), box((0.2, 0.06, 0.2), (0, 0.24, 0), headc),
                 box((0.18, 0.02, 0.08), (0, 0.225, 0.13), "#1A1A1A"), box((0.05, 0.04, 0.02), (0, 0.27, 0.13), "#D8B040")]
    elif h == "keffiyeh":
        head += [box((0.22, 0.14, 0.23), (0, 0.23, -0.005), headc), box((0.21, 0.22, 0.06), (0, 0.12, -0.1), headc),
                 box((0.23, 0.03, 0.24), (0, 0.3, 0), "#1A1A1A"), box((0.17, 0.08, 0.04), (0, 0.05, 0.1), headc)]
    elif h == "furhat":
        head += [box((0.24, 0.14, 0.25), (0, 0.28, 0), headc), box((0.26, 0.1, 0.05), (0, 0.2, 0.11), headc),
                 box((0.05, 0.14, 0.2), (-0.12, 0.15, 0), headc), box((0.05, 0.14, 0.2), (0.12, 0.15, 0), headc)]
    elif h == "goggles":
        head += [box((0.22, 0.1, 0.24), (0, 0.25, 0), headc), box((0.24, 0.04, 0.26), (0, 0.2, 0.01), headc),
                 box((0.16, 0.05, 0.03), (0, 0.27, 0.115), "#2A9AC8")]
    elif h == "messy":
        head += [box((0.2, 0.07, 0.22), (0.01, 0.245, -0.005), headc, (0, 0, 6)), box((0.06, 0.05, 0.06), (-0.06, 0.29, 0.02), headc, (20, 0, 30)),
                 box((0.02, 0.05, 0.02), (0.05, 0.08, 0.11), "#5A1A14")]
    else:
        head += [box((0.19, 0.06, 0.21), (0, 0.245, -0.005), headc)]
    if h in ("beret", "redberet", "cap", "shades", "bandana", "bare", "messy", "officer"):
        hair = "#3A2616" if h not in ("bare", "messy") else headc
        head += [box((0.19, 0.14, 0.05), (0, 0.17, -0.085), hair), box((0.04, 0.1, 0.16), (-0.09, 0.18, -0.01), hair), box((0.04, 0.1, 0.16), (0.09, 0.18, -0.01), hair)]
    m["Head"] = mesh(base + "Head", head)
    arm_w = 0.085 if fem else 0.1
    sleeve = top
    m["UpperArm"] = mesh(base + "UpperArm", [box((arm_w, 0.3, arm_w), (0, -0.14, 0), sleeve)] +
                         ([box((arm_w + 0.01, 0.05, arm_w + 0.01), (0, -0.08, 0), "#2E5AA8")] if gear == "armband" else []))
    m["Forearm"] = mesh(base + "Forearm", [box((arm_w - 0.01, 0.22, arm_w - 0.01), (0, -0.11, 0), sleeve if gear in ("tie", "pads") else skin)])
    m["Hand"] = mesh(base + "Hand", [box((0.07, 0.09, 0.08), (0, -0.04, 0.0), "#2A2A26" if gear not in ("none", "tie") else skin)])
    leg_w = 0.13 if fem else 0.14
    m["Thigh"] = mesh(base + "Thigh", [box((leg_w, 0.46, leg_w + 0.02), (0, -0.22, 0), legs)])
    m["Calf"] = mesh(base + "Calf", [box((leg_w - 0.02, 0.44, leg_w), (0, -0.21, 0), legs), box((leg_w, 0.12, leg_w + 0.01), (0, -0.37, 0), BOOT)])
    m["Foot"] = mesh(base + "Foot", [box((0.11, 0.07, 0.22), (0, -0.015, 0.05), BOOT)])
    return m


BONE_MESH = {
    "Bip001 Pelvis": "Pelvis", "Bip001 Spine1": "Torso", "Bip001 Head": "Head",
    "Bip001 L UpperArm": "UpperArm", "Bip001 R UpperArm": "UpperArm", "Bip001 L Forearm": "Forearm", "Bip001 R Forearm": "Forearm",
    "Bip001 L Hand": "Hand", "Bip001 R Hand": "Hand", "Bip001 L Thigh": "Thigh", "Bip001 R Thigh": "Thigh",
    "Bip001 L Calf": "Calf", "Bip001 R Calf": "Calf", "Bip001 L Foot": "Foot", "Bip001 R Foot": "Foot",
}


def skeleton(meshes, extra=None, layer=None):
    nodes = {}
    for name, parent, pos in BONES:
        comps = drawn(meshes[BONE_MESH[name]]) if name in BONE_MESH else None
        nodes[name] = node(name, pos, components=comps)
        nodes[name]["children"] = []
    for name, parent, pos in BONES:
        if parent:
            nodes[parent]["children"].append(nodes[name])
    # Points that the game's templates reach by path.
    # The weapon's forward runs along the hand (down the arm), its up along the back of the hand.
    nodes["Bip001 R Hand"]["children"].append(node("WeaponPoint", (0, -0.07, 0.0), rot=(90, 0, 0)))
    nodes["Bip001 L Hand"]["children"].append(node("SupportPoint", (0, -0.07, 0.03)))
    nodes["Bip001 Head"]["children"].append(node("HeadPoint", (0, 0.13, 0)))
    # Head shots: a ball on the head bone, tagged for the damage rules, on the figure's own layer.
    nodes["Bip001 Head"]["children"].append(node("Head", tag="RoleHead", layer=layer,
                                                 components=[{"type": "SphereCollider", "fields": {"radius": 0.14, "center": [0, 0.13, 0]}}]))
    if extra:
        for bone, child in extra:
            nodes[bone]["children"].append(child)
    for n in nodes.values():
        if not n["children"]:
            del n["children"]
    return nodes["Bip001"]


def figure_template(name, f, controller, layer):
    meshes = figure_meshes(name, f)
    scale = f.get("scale") or (1.22 if name == "Boss" else (0.95 if f["gender"] == "female" else 1.0))
    model = node("Fbx_Char", scale=scale if scale != 1.0 else None,
                 components=[{"type": "Animator", "fields": {"runtimeAnimatorController": controller}}],
                 children=[skeleton(meshes, layer=layer)])
    write("Figures/" + name, model)


# ---------------------------------------------------------------- weapons

GUN = "#2A2C2E"
METAL = "#4A4E52"
WOOD = "#6E4A2A"


def weapon(name, parts, muzzle, grip=(0, 0, 0), extra_children=None):
    path = mesh("Weapons/Mesh_" + name, parts)
    children = [node("BulletPoint", muzzle), node("AimPoint", (0, muzzle[1], muzzle[2]))]
    if extra_children:
        children += extra_children
    write("Weapons/" + name, node(name, components=drawn(path), children=children))


def weapons():
    weapon("Rifle", [box((0.06, 0.1, 0.5), (0, 0.02, 0.18), GUN), box((0.04, 0.04, 0.28), (0, 0.04, 0.56), METAL),
                     box((0.05, 0.16, 0.07), (0, -0.08, 0.1), GUN, (15, 0, 0)), box((0.05, 0.12, 0.2), (0, -0.01, -0.15), WOOD),
                     box((0.04, 0.14, 0.05), (0, -0.09, 0.28), GUN, (-10, 0, 0)), box((0.03, 0.04, 0.12), (0, 0.1, 0.2), METAL)],
           (0, 0.04, 0.72))
    weapon("SniperRifle", [box((0.05, 0.09, 0.62), (0, 0.02, 0.2), "#3A3A2C"), cyl(0.018, 0.5, (0, 0.035, 0.75), METAL, 6, (90, 0, 0)),
                           cyl(0.035, 0.26, (0, 0.12, 0.2), GUN, 8, (90, 0, 0)), box((0.05, 0.13, 0.24), (0, -0.02, -0.2), "#4E4A34"),
                           box((0.04, 0.14, 0.05), (0, -0.08, 0.06), GUN, (15, 0, 0))],
           (0, 0.035, 1.0))
    weapon("Shotgun", [box((0.07, 0.1, 0.36), (0, 0.02, 0.1), GUN), cyl(0.03, 0.46, (0, 0.04, 0.5), METAL, 8, (90, 0, 0)),
                       cyl(0.032, 0.2, (0, -0.02, 0.42), WOOD, 8, (90, 0, 0)), box((0.06, 0.14, 0.26), (0, -0.03, -0.2), WOOD),
                       box((0.05, 0.13, 0.05), (0, -0.07, 0.05), GUN, (15, 0, 0))],
           (0, 0.04, 0.74))
    barrels = [cyl(0.018, 0.6, (0.04 * c, 0.04 * s, 0.5), METAL, 6, (90, 0, 0)) for (c, s) in ((1, 0), (0.5, 0.87), (-0.5, 0.87), (-1, 0), (-0.5, -0.87), (0.5, -0.87))]
    weapon("Gatling", [box((0.18, 0.18, 0.34), (0, 0, 0.05), GUN), cyl(0.07, 0.08, (0, 0, 0.78), METAL, 8, (90, 0, 0)),
                       box((0.06, 0.2, 0.08), (0, 0.16, 0.05), METAL), box((0.12, 0.14, 0.14), (0.12, -0.06, 0), "#5A4A2A")] + barrels,
           (0, 0, 0.82))
    weapon("RocketLauncher", [cyl(0.07, 0.9, (0, 0, 0.15), "#4E5A3A", 8, (90, 0, 0)), cyl(0.085, 0.12, (0, 0, 0.6), METAL, 8, (90, 0, 0)),
                              cyl(0.08, 0.1, (0, 0, -0.28), METAL, 8, (90, 0, 0)), box((0.05, 0.14, 0.05), (0, -0.1, 0.1), GUN, (15, 0, 0)),
                              box((0.06, 0.08, 0.1), (-0.08, 0.05, 0.2), GUN)],
           (0, 0, 0.66), extra_children=[node("Rocket", (0, 0, 0.62), components=drawn(mesh("Weapons/Mesh_RocketWarhead",
                                          [cone(0.06, 0.16, (0, 0, 0.08), "#8E3A24", 8, (90, 0, 0)), cyl(0.045, 0.2, (0, 0, -0.1), "#5A6040", 8, (90, 0, 0))])))])
    weapon("Grenade", [sphere(0.045, (0, 0, 0), "#3C4A2A", 3, 8), cyl(0.02, 0.04, (0, 0.05, 0), METAL, 6), box((0.015, 0.05, 0.02), (0.025, 0.04, 0), METAL)],
           (0, 0, 0.05))
    weapon("Knife", [box((0.03, 0.03, 0.12), (0, 0, -0.02), "#2A2420"), box((0.06, 0.015, 0.02), (0, 0, 0.05), METAL),
                     wedge((0.012, 0.04, 0.22), (0, 0, 0.17), "#C0C4C8", (0, 0, 0))], (0, 0, 0.28))
    # Projectiles and shells shared by the effects.
    write("Materials/Glow", {"color": "#FFFFFF", "emission": "#FFC860", "unlit": True, "blend": "Additive"})
    write("Materials/Shadow", {"color": "#000000A0", "unlit": True, "blend": "Transparent"})
    write("Weapons/Tracer", node("Tracer", components=[{"type": "MeshFilter", "fields": {"sharedMesh": mesh("Weapons/Mesh_Tracer", [box((0.03, 0.03, 0.8), (0, 0, -0.4), "#FFE07A")])}},
                                                       {"type": "MeshRenderer", "fields": {"sharedMaterial": "Models/Materials/Glow", "castShadows": False}}]))
    mesh("Weapons/Mesh_Shell", [cyl(0.008, 0.03, (0, 0, 0), "#C8A040", 6)])
    # The bullet the bullet-time show follows up close: a brass case and a copper point along +Z (a little larger than
    # life, so that it reads as a bullet from the chase camera; the long glowing tracer filled half the screen there).
    write("Weapons/Round", node("Round", components=[
        {"type": "MeshFilter", "fields": {"sharedMesh": mesh("Weapons/Mesh_Round", [
            cyl(0.009, 0.05, (0, 0, -0.025), "#C8A040", 10, (90, 0, 0)), cone(0.009, 0.03, (0, 0, 0.015), "#B87333", 10, (90, 0, 0))])}},
        {"type": "MeshRenderer", "fields": {"castShadows": False}}]))


# ---------------------------------------------------------------- vehicles and props

def collider_box(size, center=(0, 0, 0)):
    return {"type": "BoxCollider", "fields": {"size": r(size), "center": r(center)}}


def prop(name, parts, collider=None, layer=None, components=None, children=None):
    path = mesh("Props/Mesh_" + name, parts)
    comps = drawn(path) + ([collider] if collider else []) + (components or [])
    write("Props/" + name, node(name, layer=layer, components=comps, children=children))


def vehicles():
    body = "#56603E"
    dark = "#3A4028"
    tank_hull = mesh("Vehicles/Mesh_TankHull", [box((2.6, 0.8, 5.2), (0, 0.75, 0), body), wedge((2.6, 0.5, 0.9), (0, 0.9, 2.9), body, (0, 180, 0)),
                                                box((0.7, 0.9, 5.6), (-1.45, 0.45, 0), dark), box((0.7, 0.9, 5.6), (1.45, 0.45, 0), dark)] +
                     [cyl(0.36, 0.3, (sx * 1.45, 0.4, z), "#2A2A24", 8, (0, 0, 90)) for sx in (-1, 1) for z in (-2.0, -1.0, 0.0, 1.0, 2.0)])
    turret = mesh("Vehicles/Mesh_TankTurret", [box((1.9, 0.6, 2.2), (0, 0.3, -0.1), body), wedge((1.9, 0.6, 0.6), (0, 0.3, 1.25), body, (0, 180, 0)),
                                               cyl(0.35, 0.18, (0.5, 0.7, -0.4), dark, 8)])
    gun = mesh("Vehicles/Mesh_TankGun", [cyl(0.11, 2.6, (0, 0, 1.3), dark, 8, (90, 0, 0)), cyl(0.16, 0.3, (0, 0, 2.6), dark, 8, (90, 0, 0))])
    tank = node("Fbx_Char", components=[{"type": "Animator", "fields": {"runtimeAnimatorController": "AnimController/Vehicle/AnimController_Tank"}}], children=[
        node("Bip001", components=drawn(tank_hull), children=[
            node("Bip001 Turret", (0, 1.15, -0.3), components=drawn(turret), children=[
                node("Bip001 Gun", (0, 0.3, 1.0), components=drawn(gun), children=[node("BulletPoint", (0, 0, 2.8))])])])])
    write("Vehicles/Tank", tank)

    hb = "#4A5A48"
    heli_body = mesh("Vehicles/Mesh_HeliBody", [box((1.5, 1.4, 3.2), (0, 0, 0.2), hb), wedge((1.5, 1.0, 1.0), (0, -0.2, 2.2), hb, (0, 180, 0)),
                                                box((1.3, 0.6, 1.0), (0, 0.2, 1.75), "#8AB4C8"), box((0.5, 0.5, 3.8), (0, 0.3, -3.2), hb),
                                                box((0.1, 1.2, 0.7), (0, 0.9, -4.9), hb), box((0.12, 0.12, 3.0), (-0.7, -1.0, 0.2), "#2A2A2A"),
                                                box((0.12, 0.12, 3.0), (0.7, -1.0, 0.2), "#2A2A2A"), box((0.1, 0.5, 0.1), (-0.7, -0.75, 1.0), "#2A2A2A"),
                                                box((0.1, 0.5, 0.1), (0.7, -0.75, 1.0), "#2A2A2A"), box((0.1, 0.5, 0.1), (-0.7, -0.75, -0.6), "#2A2A2A"),
                                                box((0.1, 0.5, 0.1), (0.7, -0.75, -0.6), "#2A2A2A"), cyl(0.3, 0.4, (0, 0.9, 0.3), "#3A3A3A", 8)])
    rotor = mesh("Vehicles/Mesh_HeliRotor", [box((9.0, 0.05, 0.3), (0, 0, 0), "#222222"), box((0.3, 0.05, 9.0), (0, 0, 0), "#222222"), cyl(0.2, 0.2, (0, 0, 0), "#333333", 8)])
    tail = mesh("Vehicles/Mesh_HeliTailRotor", [box((0.05, 1.6, 0.18), (0, 0, 0), "#222222"), box((0.05, 0.18, 1.6), (0, 0, 0), "#222222")])
    heli = node("Fbx_Char", components=[{"type": "Animator", "fields": {"runtimeAnimatorController": "AnimController/Vehicle/AnimController_Helicopter"}}], children=[
        node("Bip001", components=drawn(heli_body), children=[
            node("Bip001 Rotor", (0, 1.15, 0.3), components=drawn(rotor)),
            node("Bip001 TailRotor", (0.12, 0.9, -4.9), components=drawn(tail)),
            node("BulletPoint", (0, -0.6, 2.6))])])
    write("Vehicles/Helicopter", heli)


def props():
    concrete, concrete2 = "#9A968C", "#84807A"
    prop("OilDrum", [cyl(0.3, 0.9, (0, 0.45, 0), "#A8321E", 10), cyl(0.31, 0.05, (0, 0.3, 0), "#7A2414", 10), cyl(0.31, 0.05, (0, 0.62, 0), "#7A2414", 10),
                     cyl(0.25, 0.02, (0, 0.91, 0), "#5A1C10", 10), box((0.2, 0.12, 0.02), (0, 0.5, 0.3), "#E8C020")],
         {"type": "CapsuleCollider", "fields": {"radius": 0.3, "height": 0.9, "center": [0, 0.45, 0]}})
    prop("RoadBlock", [box((2.2, 0.5, 0.4), (0, 0.65, 0), "#D8D4CC"), box((0.3, 0.4, 0.4), (-0.6, 0.2, 0), "#D8D4CC"), box((0.3, 0.4, 0.4), (0.6, 0.2, 0), "#D8D4CC")] +
         [box((0.3, 0.5, 0.42), (x, 0.65, 0), "#C4301E") for x in (-0.8, -0.2, 0.4, 1.0)] + [box((0.12, 0.12, 0.12), (x, 0.96, 0), "#E89020") for x in (-0.9, 0.9)],
         collider_box((2.2, 0.9, 0.4), (0, 0.45, 0)))
    prop("CrateWood", [box((1.0, 1.0, 1.0), (0, 0.5, 0), "#9A6E3C")] + [box((1.04, 0.1, 1.04), (0, y, 0), "#7A5228") for y in (0.06, 0.94)] +
         [box((0.1, 1.02, 1.04), (x, 0.5, 0), "#7A5228") for x in (-0.46, 0.46)] + [box((0.06, 1.3, 0.02), (0, 0.5, 0.51), "#7A5228", (0, 0, 45))],
         collider_box((1, 1, 1), (0, 0.5, 0)))
    prop("CrateMetal", [box((1.2, 0.9, 0.8), (0, 0.45, 0), "#4E6A7A"), box((1.24, 0.08, 0.84), (0, 0.86, 0), "#3A505C"),
                        box((0.2, 0.06, 0.02), (0, 0.6, 0.41), "#D8C040")] + [box((0.04, 0.8, 0.82), (x, 0.45, 0), "#3A505C") for x in (-0.4, 0, 0.4)],
         collider_box((1.2, 0.9, 0.8), (0, 0.45, 0)))
    prop("Sandbags", [box((0.55, 0.22, 0.32), (x + (0.27 if row % 2 else 0), 0.11 + 0.2 * row, z), c, (0, 4 * ((i % 3) - 1), 0))
                      for row in range(3) for i, x in enumerate((-1.1, -0.55, 0.0, 0.55)) for (z, c) in ((0, "#B4A078" if (i + row) % 2 else "#A89468"),)],
         collider_box((2.4, 0.65, 0.4), (0.1, 0.32, 0)))
    prop("ConcreteCover", [box((2.0, 1.1, 0.5), (0, 0.55, 0), concrete), wedge((2.0, 0.4, 0.5), (0, 0.2, 0.5), concrete2, (0, 180, 0)),
                           box((2.02, 0.08, 0.52), (0, 1.1, 0), concrete2)],
         collider_box((2.0, 1.1, 0.9), (0, 0.55, 0.2)))
    prop("WallSegment", [box((4.0, 3.0, 0.4), (0, 1.5, 0), "#B8AE98"), box((4.04, 0.25, 0.46), (0, 3.0, 0), "#9A907C"), box((4.04, 0.3, 0.44), (0, 0.15, 0), "#8C8270")],
         collider_box((4, 3.1, 0.4), (0, 1.55, 0)))
    prop("WallLow", [box((4.0, 1.2, 0.35), (0, 0.6, 0), "#B8AE98"), box((4.04, 0.12, 0.4), (0, 1.2, 0), "#9A907C")],
         collider_box((4, 1.25, 0.35), (0, 0.62, 0)))
    # A two-storey building with windows and a flat roof.
    walls, trim, glass = "#C8B89A", "#8A7A62", "#3A4A5A"
    parts = [box((8.0, 7.0, 6.0), (0, 3.5, 0), walls), box((8.3, 0.4, 6.3), (0, 7.1, 0), trim), box((8.1, 0.3, 6.1), (0, 3.55, 0), trim),
             box((1.4, 2.4, 0.1), (0, 1.2, 3.02), "#4A3422")]
    for x in (-2.8, -1.2, 1.2, 2.8):
        for y in (5.2,):
            parts.append(box((1.0, 1.3, 0.1), (x, y, 3.02), glass))
            parts.append(box((1.2, 0.12, 0.2), (x, y - 0.72, 3.05), trim))
    for x in (-2.8, 2.8):
        parts.append(box((1.0, 1.3, 0.1), (x, 1.7, 3.02), glass))
    for z in (-1.5, 1.5):
        parts.append(box((0.1, 1.3, 1.0), (4.02, 5.2, z), glass))
        parts.append(box((0.1, 1.3, 1.0), (-4.02, 5.2, z), glass))
    prop("Building", parts, collider_box((8, 7.2, 6), (0, 3.6, 0)))
    walls2 = "#A8B0B4"
    parts = [box((6.0, 4.0, 5.0), (0, 2.0, 0), walls2), box((6.2, 0.3, 5.2), (0, 4.1, 0), "#7A8488"), box((3.0, 2.6, 0.1), (0, 1.3, 2.52), "#5A5040")]
    for x in (-2.2, 2.2):
        parts.append(box((0.9, 1.0, 0.1), (x, 2.4, 2.52), glass))
    prop("Warehouse", parts, collider_box((6, 4.2, 5), (0, 2.1, 0)))
    prop("GroundTile", [box((10.0, 0.2, 10.0), (0, -0.1, 0), "#8E8A70")], collider_box((10, 0.2, 10), (0, -0.1, 0)), layer="GroundLayer")
    prop("GroundTile2", [box((10.0, 0.2, 10.0), (0, -0.1, 0), "#86825F")], collider_box((10, 0.2, 10), (0, -0.1, 0)), layer="GroundLayer")
    prop("DirtPatch", [box((3.2, 0.02, 2.4), (0, 0.01, 0), "#7A6E52", (0, 10, 0)), box((2.2, 0.02, 2.0), (1.2, 0.012, 0.8), "#74684C", (0, -25, 0)),
                       box((1.6, 0.02, 1.4), (-1.3, 0.014, -0.6), "#827456", (0, 40, 0))], layer="GroundLayer")
    prop("Pavement", [box((10.0, 0.06, 2.0), (0, 0.03, 0), "#A8A49A")] + [box((0.04, 0.065, 2.0), (x, 0.032, 0), "#8E8A80") for x in (-4, -2, 0, 2, 4)], layer="GroundLayer")
    prop("Road", [box((10.0, 0.04, 4.0), (0, 0.02, 0), "#4A4A4C")] + [box((1.2, 0.01, 0.15), (x, 0.045, 0), "#D8D4C0") for x in (-3.5, -1.2, 1.2, 3.5)], layer="GroundLayer")
    prop("Tree", [cyl(0.15, 1.6, (0, 0.8, 0), "#5A4028", 6), cone(1.1, 1.8, (0, 2.2, 0), "#4A6A34", 7), cone(0.85, 1.5, (0, 3.1, 0), "#56783C", 7),
                  cone(0.55, 1.1, (0, 3.9, 0), "#628444", 7)],
         {"type": "CapsuleCollider", "fields": {"radius": 0.3, "height": 3.0, "center": [0, 1.5, 0]}})
    prop("LampPost", [cyl(0.08, 4.0, (0, 2.0, 0), "#3A3C3E", 6), box((0.8, 0.08, 0.1), (0.35, 3.95, 0), "#3A3C3E"),
                      box((0.3, 0.12, 0.3), (0.7, 3.85, 0), "#E8E0B0")],
         {"type": "CapsuleCollider", "fields": {"radius": 0.1, "height": 4.0, "center": [0, 2.0, 0]}})
    prop("Watchtower", [box((0.2, 5.0, 0.2), (x, 2.5, z), "#6E5236") for x in (-1.2, 1.2) for z in (-1.2, 1.2)] +
         [box((3.0, 0.2, 3.0), (0, 4.2, 0), "#7A5A3A"), box((3.0, 0.9, 0.1), (0, 4.7, 1.45), "#8A6A44"), box((3.0, 0.9, 0.1), (0, 4.7, -1.45), "#8A6A44"),
          box((0.1, 0.9, 3.0), (1.45, 4.7, 0), "#8A6A44"), box((0.1, 0.9, 3.0), (-1.45, 4.7, 0), "#8A6A44"), wedge((3.4, 0.8, 1.7), (0, 6.0, 0.85), "#5A3C24", (0, 180, 0)),
          wedge((3.4, 0.8, 1.7), (0, 6.0, -0.85), "#5A3C24")],
         collider_box((3, 5.2, 3), (0, 2.6, 0)))


# ---------------------------------------------------------------- chapter props: a town street, a harbour, a desert base

def car(name, body, roof, wreck=False):
    glass = "#2A2E30" if wreck else "#4A6072"
    tyre = "#1E1E1E"
    parts = [box((1.8, 0.55, 4.2), (0, 0.55, 0), body), box((1.6, 0.5, 2.1), (0, 1.08, -0.25), roof),
             box((1.5, 0.4, 0.06), (0, 1.08, 0.83), glass, (-25, 0, 0)), box((1.5, 0.36, 0.06), (0, 1.08, -1.32), glass, (22, 0, 0)),
             box((0.04, 0.34, 1.7), (-0.81, 1.1, -0.25), glass), box((0.04, 0.34, 1.7), (0.81, 1.1, -0.25), glass),
             box((1.84, 0.16, 0.12), (0, 0.36, 2.12), "#3A3A3A"), box((1.84, 0.16, 0.12), (0, 0.36, -2.12), "#3A3A3A")]
    if not wreck:
        parts += [box((0.3, 0.12, 0.04), (x, 0.66, 2.11), "#F0E8C0") for x in (-0.6, 0.6)]
        parts += [box((0.3, 0.12, 0.04), (x, 0.66, -2.11), "#B02020") for x in (-0.6, 0.6)]
    parts += [cyl(0.33, 0.24, (x, 0.33, z), tyre, 8, (0, 0, 90)) for x in (-0.85, 0.85) for z in (-1.35, 1.35)] if not wreck else \
             [cyl(0.26, 0.2, (x, 0.22, z), "#2A2624", 6, (0, 0, 90)) for x in (-0.85, 0.85) for z in (-1.35, 1.35)]
    if wreck:
        parts += [box((0.6, 0.04, 0.5), (0.3, 1.34, -0.1), "#1A1816"), box((0.5, 0.3, 0.04), (-0.4, 0.7, 2.1), "#2A2420", (0, 0, 12))]
    prop(name, parts, collider_box((1.8, 1.4, 4.2), (0, 0.7, 0)))


def town_props():
    car("Car", "#A83A2A", "#8E2E22")
    car("Car2", "#3A6A9A", "#2E5880")
    car("Car3", "#D8D0B8", "#C0B8A0")
    car("CarWreck", "#3A3430", "#2A2622", wreck=True)
    van = [box((2.0, 1.9, 4.8), (0, 1.35, -0.3), "#E8E4D8"), box((2.0, 1.2, 1.1), (0, 0.95, 2.6), "#E8E4D8"),
           box((1.8, 0.6, 0.06), (0, 1.35, 3.16), "#4A6072", (-15, 0, 0)), box((2.04, 0.3, 4.0), (0, 1.2, -0.3), "#2E6AA8"),
           box((2.04, 0.14, 0.14), (0, 0.42, 3.18), "#3A3A3A")] + [cyl(0.38, 0.26, (x, 0.38, z), "#1E1E1E", 8, (0, 0, 90)) for x in (-0.95, 0.95) for z in (-1.9, 2.2)]
    prop("Van", van, collider_box((2.0, 2.3, 5.9), (0, 1.15, 0.2)))
    # A corner shop: two floors, a striped awning over the window, a sign board.
    walls, trim = "#D8A878", "#8A6A4A"
    parts = [box((7.0, 6.4, 6.0), (0, 3.2, 0), walls), box((7.3, 0.4, 6.3), (0, 6.5, 0), trim), box((5.6, 1.9, 0.1), (-0.4, 1.55, 3.02), "#3A4A5A"),
             box((1.1, 2.3, 0.1), (2.7, 1.15, 3.02), "#5A3A22"), box((6.2, 0.7, 0.12), (0, 3.3, 3.08), "#2A5A8A"),
             box((4.8, 0.3, 0.06), (0, 3.3, 3.15), "#F0E8D0")]
    parts += [wedge((1.0, 0.5, 1.4), (-2.9 + i, 2.75, 3.7), "#C83A2A" if i % 2 == 0 else "#F0E8D8", (0, 180, 0)) for i in range(6)]
    for x in (-2.3, 0, 2.3):
        parts += [box((1.0, 1.2, 0.1), (x, 4.9, 3.02), "#3A4A5A"), box((1.2, 0.12, 0.22), (x, 4.24, 3.06), trim)]
    prop("Shop", parts, collider_box((7, 6.6, 6), (0, 3.3, 0)))
    walls = "#B8C0B0"
    parts = [box((8.0, 10.0, 7.0), (0, 5.0, 0), walls), box((8.3, 0.4, 7.3), (0, 10.1, 0), "#8A9080"), box((1.6, 2.4, 0.1), (0, 1.2, 3.52), "#3A2A1E")]
    for y in (3.6, 6.4, 9.0):
        for x in (-2.8, -1.0, 1.0, 2.8):
            parts.append(box((1.0, 1.3, 0.1), (x, y - 0.6, 3.52), "#3A4A5A"))
        parts.append(box((8.1, 0.2, 7.1), (0, y - 1.5, 0), "#9AA090"))
    prop("Apartment", parts, collider_box((8, 10.2, 7), (0, 5.1, 0)))
    prop("Fence", [box((0.08, 1.4, 0.08), (x, 0.7, 0), "#6A6E72") for x in (-2.0, 0.0, 2.0)] + [box((4.0, 1.2, 0.02), (0, 0.75, 0), "#9AA0A4A0"),
                   box((4.0, 0.06, 0.06), (0, 1.38, 0), "#6A6E72")], collider_box((4.0, 1.4, 0.1), (0, 0.7, 0)))
    prop("Bench", [box((1.8, 0.08, 0.5), (0, 0.45, 0), "#8A5A2E"), box((1.8, 0.4, 0.06), (0, 0.75, -0.22), "#8A5A2E")] +
         [box((0.08, 0.45, 0.45), (x, 0.22, 0), "#2A2A2A") for x in (-0.75, 0.75)], collider_box((1.8, 0.95, 0.5), (0, 0.47, 0)))
    prop("Hydrant", [cyl(0.14, 0.6, (0, 0.3, 0), "#C8281E", 8), cyl(0.17, 0.08, (0, 0.62, 0), "#A81E16", 8), box((0.36, 0.08, 0.08), (0, 0.4, 0), "#A81E16")],
         {"type": "CapsuleCollider", "fields": {"radius": 0.17, "height": 0.7, "center": [0, 0.35, 0]}})
    prop("BusStop", [box((3.2, 0.08, 1.4), (0, 2.4, 0), "#3A4A5A"), box((3.2, 2.3, 0.04), (0, 1.2, -0.65), "#A8C8D8A0"),
                     box((0.08, 2.4, 0.08), (-1.55, 1.2, -0.6), "#4A4E52"), box((0.08, 2.4, 0.08), (1.55, 1.2, -0.6), "#4A4E52"),
                     box((1.2, 1.6, 0.06), (1.6, 1.2, 0.0), "#E8C020")], collider_box((3.2, 2.4, 0.2), (0, 1.2, -0.6)))
    prop("TrafficLight", [cyl(0.07, 3.2, (0, 1.6, 0), "#2A2C2E", 6), box((0.3, 0.9, 0.3), (0, 3.4, 0), "#1E1E20"),
                          box((0.18, 0.18, 0.04), (0, 3.7, 0.16), "#E83020"), box((0.18, 0.18, 0.04), (0, 3.4, 0.16), "#E8B020"),
                          box((0.18, 0.18, 0.04), (0, 3.1, 0.16), "#30C040")],
         {"type": "CapsuleCollider", "fields": {"radius": 0.1, "height": 3.2, "center": [0, 1.6, 0]}})
    prop("Crossing", [box((0.5, 0.01, 3.6), (x, 0.05, 0), "#E8E4D8") for x in (-2.0, -1.0, 0.0, 1.0, 2.0)], layer="GroundLayer")


def container(name, color, dark):
    parts = [box((2.44, 2.6, 6.06), (0, 1.3, 0), color)]
    parts += [box((0.06, 2.5, 0.1), (s_ * 1.23, 1.3, z), dark) for s_ in (-1, 1) for z in (-2.4, -1.6, -0.8, 0, 0.8, 1.6, 2.4)]
    parts += [box((2.5, 0.12, 6.1), (0, y, 0), dark) for y in (0.06, 2.56)]
    parts += [box((1.1, 2.4, 0.06), (x, 1.3, 3.04), dark) for x in (-0.6, 0.6)] + [box((0.04, 2.2, 0.04), (x, 1.3, 3.08), "#C0C0B8") for x in (-0.2, 0.2)]
    prop(name, parts, collider_box((2.44, 2.6, 6.06), (0, 1.3, 0)))


def harbour_props():
    container("ContainerRed", "#A8442E", "#7E3020")
    container("ContainerBlue", "#2E5A8A", "#224468")
    container("ContainerGreen", "#3E7A4A", "#2C5A36")
    container("ContainerYellow", "#D8A838", "#A87E24")
    concrete = "#A8A49C"
    prop("DockTile", [box((10.0, 1.0, 10.0), (0, -0.5, 0), concrete)] + [box((10.0, 0.01, 0.08), (0, 0.005, z), "#8E8A82") for z in (-2.5, 2.5)],
         collider_box((10, 1.0, 10), (0, -0.5, 0)), layer="GroundLayer")
    prop("DockTile2", [box((10.0, 1.0, 10.0), (0, -0.5, 0), "#9C9890"), box((0.2, 0.01, 10.0), (-3.0, 0.005, 0), "#D8B838"),
                       box((0.2, 0.01, 10.0), (3.0, 0.005, 0), "#D8B838")], collider_box((10, 1.0, 10), (0, -0.5, 0)), layer="GroundLayer")
    prop("QuayEdge", [box((10.0, 0.35, 0.6), (0, 0.17, 0), "#D8D4C8"), box((10.0, 2.0, 0.3), (0, -1.0, 0.15), "#6A665E")] +
         [cyl(0.35, 0.3, (x, -0.4, 0.45), "#1E1E1E", 8, (90, 0, 0)) for x in (-3.5, 0.0, 3.5)], collider_box((10, 0.35, 0.6), (0, 0.17, 0)))
    prop("Water", [box((120.0, 0.02, 60.0), (0, -1.2, 0), "#2E5A72"), box((120.0, 0.02, 60.0), (0, -1.18, 0), "#3A6A8480")])
    prop("Bollard", [cyl(0.18, 0.5, (0, 0.25, 0), "#2A2C2E", 8), cyl(0.24, 0.08, (0, 0.54, 0), "#2A2C2E", 8)],
         {"type": "CapsuleCollider", "fields": {"radius": 0.22, "height": 0.6, "center": [0, 0.3, 0]}})
    prop("Pallet", [box((1.2, 0.06, 1.0), (0, y, 0), "#A8824A") for y in (0.04, 0.15)] + [box((0.1, 0.1, 1.0), (x, 0.1, 0), "#8A6A3A") for x in (-0.5, 0, 0.5)] +
         [box((1.1, 0.8, 0.9), (0, 0.6, 0), "#C8B88A"), box((1.12, 0.04, 0.92), (0, 0.7, 0), "#8A6A3A")], collider_box((1.2, 1.0, 1.0), (0, 0.5, 0)))
    prop("Forklift", [box((1.2, 1.0, 2.0), (0, 0.8, -0.2), "#E8B020"), box((1.1, 0.06, 1.2), (0, 2.2, -0.3), "#2A2A2A")] +
         [box((0.06, 1.9, 0.06), (x, 1.25, z), "#2A2A2A") for x in (-0.5, 0.5) for z in (-0.85, 0.3)] +
         [box((0.1, 2.4, 0.1), (x, 1.2, 0.9), "#3A3A3A") for x in (-0.35, 0.35)] + [box((0.12, 0.05, 1.0), (x, 0.1, 1.4), "#3A3A3A") for x in (-0.3, 0.3)] +
         [cyl(0.3, 0.22, (x, 0.3, z), "#1E1E1E", 8, (0, 0, 90)) for x in (-0.6, 0.6) for z in (-0.8, 0.5)],
         collider_box((1.3, 2.3, 2.8), (0, 1.15, 0.2)))
    prop("StorageTank", [cyl(3.0, 6.0, (0, 3.0, 0), "#D8D8D0", 12), cyl(3.05, 0.3, (0, 6.1, 0), "#B8B8B0", 12), cone(3.0, 0.8, (0, 6.6, 0), "#C8C8C0", 12),
                         box((0.1, 6.0, 0.6), (0, 3.0, 3.0), "#8A8A84")],
         {"type": "CapsuleCollider", "fields": {"radius": 3.0, "height": 7.0, "center": [0, 3.5, 0]}})
    # A gantry crane over the quay and a cargo ship along it.
    steel, steel2 = "#D86A28", "#A84E1C"
    parts = [box((0.6, 16.0, 0.6), (x, 8.0, z), steel) for x in (-5.0, 5.0) for z in (-3.0, 3.0)]
    parts += [box((11.0, 1.0, 0.8), (0, 16.4, z), steel2) for z in (-3.0, 3.0)] + [box((1.2, 1.2, 26.0), (0, 17.4, 6.0), steel)]
    parts += [box((2.6, 2.2, 2.4), (0, 15.6, 9.0), "#E8E4D8"), box((0.05, 10.0, 0.05), (0, 10.4, 12.0), "#2A2A2A"), box((2.6, 0.4, 6.0), (0, 5.2, 12.0), "#3A3A3A")]
    parts += [box((11.0, 0.5, 0.5), (0, 1.0, z), steel2) for z in (-3.0, 3.0)]
    prop("Crane", parts, None, components=[collider_box((0.6, 16, 0.6), (x, 8, z)) for x in (-5.0, 5.0) for z in (-3.0, 3.0)][:1],
         children=[node("Leg_%d" % i, (x, 0, z), components=[collider_box((0.7, 16, 0.7), (0, 8, 0))]) for i, (x, z) in
                   enumerate(((-5.0, 3.0), (5.0, -3.0), (5.0, 3.0)))])
    hull, deck = "#2E3A4A", "#8A2A24"
    parts = [box((12.0, 6.0, 60.0), (0, 0.5, 0), hull), wedge((12.0, 6.0, 8.0), (0, 0.5, 34.0), hull, (0, 180, 0)), box((12.2, 0.4, 60.2), (0, -1.7, 0), deck),
             box((11.6, 0.3, 66.0), (0, 3.6, 2.0), "#6A6A62"), box((10.0, 7.0, 8.0), (0, 7.0, -24.0), "#E8E4D8"), box((10.2, 0.6, 8.2), (0, 10.8, -24.0), "#C8C4B8"),
             box((9.0, 0.9, 0.1), (0, 9.2, -19.95), "#3A4A5A"), cyl(1.2, 4.0, (0, 12.8, -26.0), "#A8301E", 8)]
    for i, (z, c) in enumerate(((-12, "#A8442E"), (-6, "#2E5A8A"), (0, "#3E7A4A"), (6, "#D8A838"), (12, "#2E5A8A"), (18, "#A8442E"))):
        parts += [box((2.4, 2.6, 5.9), (x, 5.05 + 2.6 * k, z), c if (i + k + int(x)) % 3 else "#7A7A70") for x in (-3.6, -1.2, 1.2, 3.6) for k in range(1 + (i % 2))]
    prop("Ship", parts, collider_box((12, 12, 68), (0, 3, 2)))
    prop("Buoy", [cyl(0.5, 1.0, (0, 0.0, 0), "#D83A2A", 8), cone(0.3, 1.0, (0, 1.0, 0), "#E8E4D8", 8)])
    prop("Lighthouse", [cyl(1.6, 14.0, (0, 7.0, 0), "#E8E4D8", 10, radius2=1.1)] + [cyl(1.5 - 0.1 * k, 1.4, (0, 2.5 + 3.5 * k, 0), "#C8281E", 10) for k in range(3)] +
         [cyl(1.3, 1.6, (0, 14.8, 0), "#F0E8A0", 10), cone(1.5, 1.2, (0, 16.2, 0), "#3A3A3A", 10)],
         {"type": "CapsuleCollider", "fields": {"radius": 1.6, "height": 16, "center": [0, 8, 0]}})


def desert_props():
    prop("SandTile", [box((10.0, 0.2, 10.0), (0, -0.1, 0), "#BFA676")], collider_box((10, 0.2, 10), (0, -0.1, 0)), layer="GroundLayer")
    prop("SandTile2", [box((10.0, 0.2, 10.0), (0, -0.1, 0), "#B89E6E")], collider_box((10, 0.2, 10), (0, -0.1, 0)), layer="GroundLayer")
    prop("Tarmac", [box((10.0, 0.05, 10.0), (0, 0.025, 0), "#6A665E"), box((0.3, 0.01, 10.0), (0, 0.055, 0), "#E8D8A0")], layer="GroundLayer")
    prop("Dune", [wedge((40.0, 6.0, 14.0), (0, 3.0, 7.0), "#D2B47A", (0, 180, 0)), wedge((40.0, 6.0, 10.0), (0, 3.0, -5.0), "#C8A870"),
                  box((30.0, 3.0, 6.0), (6.0, 1.5, 2.0), "#CCAE76", (0, 8, 0))])
    prop("Mesa", [box((30.0, 14.0, 18.0), (0, 7.0, 0), "#B8764A"), box((26.0, 4.0, 15.0), (1.0, 16.0, 0.5), "#A86A42"),
                  box((32.0, 1.0, 20.0), (0, 0.5, 0), "#C8865A")])
    tent, tent2 = "#8A8458", "#6E6A46"
    prop("Tent", [box((4.0, 1.4, 5.0), (0, 0.7, 0), tent2), wedge((4.0, 1.2, 2.5), (0, 2.0, 1.25), tent, (0, 180, 0)), wedge((4.0, 1.2, 2.5), (0, 2.0, -1.25), tent),
                  box((1.2, 1.2, 0.05), (0, 0.6, 2.52), "#3A3624")], collider_box((4, 2.6, 5), (0, 1.3, 0)))
    walls = "#C8B48A"
    parts = [box((10.0, 3.4, 6.0), (0, 1.7, 0), walls), box((10.4, 0.3, 6.4), (0, 3.5, 0), "#A89468"), box((1.2, 2.2, 0.1), (0, 1.1, 3.02), "#4A3A28")]
    parts += [box((1.0, 0.8, 0.1), (x, 2.1, 3.02), "#3A4A5A") for x in (-3.6, -1.8, 1.8, 3.6)]
    prop("Barracks", parts, collider_box((10, 3.6, 6), (0, 1.8, 0)))
    hang = "#9AA094"
    parts = [box((16.0, 7.0, 14.0), (0, 3.5, 0), hang)] + [wedge((16.0, 2.5, 7.0), (0, 8.25, z), "#868C80", rot) for z, rot in ((3.5, (0, 180, 0)), (-3.5, None))]
    parts += [box((10.0, 6.0, 0.1), (0, 3.0, 7.02), "#3A3E38"), box((16.2, 0.4, 14.2), (0, 7.0, 0), "#7A8074")]
    prop("Hangar", parts, collider_box((16, 9.5, 14), (0, 4.75, 0)))
    prop("FuelTank", [cyl(1.2, 5.0, (0, 1.5, 0), "#C8C4B0", 10, (0, 0, 90)), box((0.3, 1.0, 2.0), (-1.8, 0.5, 0), "#5A5A52"), box((0.3, 1.0, 2.0), (1.8, 0.5, 0), "#5A5A52"),
                      box((1.0, 0.3, 0.04), (0, 1.6, 1.21), "#C8281E")], collider_box((5.0, 2.7, 2.4), (0, 1.35, 0)))
    prop("Radar", [box((2.0, 2.0, 2.0), (0, 1.0, 0), "#8A9084"), cyl(0.15, 2.0, (0, 3.0, 0), "#4A4E52", 6),
                   cyl(1.6, 0.3, (0, 4.6, 0.2), "#D8D8D0", 10, (-60, 0, 0)), cyl(0.06, 1.0, (0, 4.8, 0.8), "#4A4E52", 6, (-60, 0, 0))],
         collider_box((2, 2, 2), (0, 1, 0)))
    prop("Palm", [cyl(0.2, 5.5, (0.3, 2.75, 0), "#7A5A34", 6, (0, 0, -6), radius2=0.14)] +
         [wedge((0.8, 0.12, 2.6), (0.6 + 1.1 * dx, 5.4, 1.1 * dz), "#4E7A34", (20, a, 0)) for a, dx, dz in ((0, 0, 1), (72, 0.95, 0.3), (144, 0.6, -0.8), (216, -0.6, -0.8), (288, -0.95, 0.3))],
         {"type": "CapsuleCollider", "fields": {"radius": 0.25, "height": 5.0, "center": [0.3, 2.5, 0]}})
    prop("Rock", [box((1.6, 1.0, 1.3), (0, 0.45, 0), "#9A8A6A", (8, 20, 6)), box((1.0, 0.8, 0.9), (0.7, 0.35, 0.4), "#8A7A5A", (-6, 50, 10))],
         collider_box((2.0, 1.0, 1.6), (0.2, 0.5, 0.1)))
    prop("Hesco", [box((1.0, 1.3, 1.0), (x, 0.65, 0), "#B89A68") for x in (-1.5, -0.5, 0.5, 1.5)] +
         [box((1.02, 0.04, 1.02), (x, 1.3, 0), "#6A6E62") for x in (-1.5, -0.5, 0.5, 1.5)] + [box((0.02, 1.32, 1.02), (x, 0.65, 0), "#6A6E62") for x in (-2.0, -1.0, 0.0, 1.0, 2.0)],
         collider_box((4.0, 1.3, 1.0), (0, 0.65, 0)))
    jeep = [box((1.8, 0.7, 3.8), (0, 0.8, 0), "#A8966A"), box((1.7, 0.06, 0.8), (0, 1.5, 0.9), "#4A6072", (-20, 0, 0)), box((1.6, 0.5, 1.6), (0, 1.4, -0.9), "#8A7A56"),
            cyl(0.05, 0.9, (0, 1.9, -0.9), "#2A2A2A", 6), box((0.16, 0.16, 0.9), (0, 2.3, -0.6), "#2A2A2A")]
    jeep += [cyl(0.38, 0.3, (x, 0.38, z), "#1E1E1E", 8, (0, 0, 90)) for x in (-0.9, 0.9) for z in (-1.2, 1.2)]
    prop("Jeep", jeep, collider_box((1.9, 1.6, 3.8), (0, 0.8, 0)))
    prop("Antenna", [box((0.08, 12.0, 0.08), (x, 6.0, z), "#B83A2A" if k % 2 else "#E8E4D8") for k, (x, z) in enumerate(((-0.4, -0.4), (0.4, -0.4), (0, 0.4)))] +
         [box((0.9, 0.05, 0.9), (0, y, 0), "#8A8A84") for y in (3, 6, 9, 12)], collider_box((1, 12, 1), (0, 6, 0)))
    prop("Flag", [cyl(0.05, 6.0, (0, 3.0, 0), "#B8B8B0", 6), box((1.6, 1.0, 0.02), (0.82, 5.4, 0), "#3A5A3A")],
         {"type": "CapsuleCollider", "fields": {"radius": 0.08, "height": 6.0, "center": [0, 3.0, 0]}})


def fixed_props():
    """What destructible level objects leave behind, and the supply boxes that carry drops."""
    prop("OilDrumWreck", [cyl(0.32, 0.35, (0, 0.17, 0), "#3A1C12", 8, radius2=0.22), box((0.5, 0.02, 0.5), (0.1, 0.01, 0.2), "#1A1412", (0, 30, 0))])
    prop("RoadBlockWreck", [box((0.9, 0.3, 0.4), (-0.6, 0.15, 0), "#8A8680", (0, 10, 6)), box((0.8, 0.25, 0.4), (0.55, 0.12, 0.1), "#8A8680", (0, -14, -4)),
                            box((0.3, 0.2, 0.3), (0, 0.1, -0.3), "#A8301E", (20, 30, 0))])
    prop("CrateWreck", [box((0.9, 0.06, 0.12), (0, 0.03, z), "#6E4A24", (0, 15 * k, 0)) for k, z in enumerate((-0.3, 0.0, 0.3))] +
         [box((0.5, 0.06, 0.12), (0.2, 0.09, 0.1), "#7A5228", (0, 70, 8))])
    for name, color, band in (("SupplyBox1", "#D8A838", "#8A6A1E"), ("SupplyBox2", "#3E7A4A", "#2A5230"), ("SupplyBox3", "#2E5A8A", "#1E3C5E")):
        write("Props/" + name, node("Fbx_Char", components=[{"type": "Animator", "fields": {"runtimeAnimatorController": "AnimController/Vehicle/AnimController_Box"}}],
                                    children=[node("Bip001", components=drawn(mesh("Props/Mesh_" + name, [
                                        box((1.0, 0.8, 0.8), (0, 0.4, 0), color), box((1.04, 0.1, 0.84), (0, 0.78, 0), band),
                                        box((0.1, 0.82, 0.84), (-0.3, 0.4, 0), band), box((0.1, 0.82, 0.84), (0.3, 0.4, 0), band),
                                        box((0.3, 0.3, 0.02), (0, 0.45, 0.41), "#F0ECE0"), box((0.1, 0.2, 0.03), (0, 0.45, 0.415), "#C8281E"),
                                        box((0.2, 0.06, 0.03), (0, 0.45, 0.418), "#C8281E")])))]))


# ---------------------------------------------------------------- effects

def ps(**fields):
    return {"type": "ParticleSystem", "fields": dict({"playOnAwake": False, "loop": False}, **fields)}


def effects():
    write("Effects/MuzzleFlash", node("MuzzleFlash", components=[
        ps(duration=0.05, startLifetime=0.07, startSpeed=3, startSize=0.5, startSizeRandom=0.15, startColor="#FFE9A0FF", endColor="#FF802000",
           emissionRate=0, bursts=[{"time": 0, "count": 7}], shape="Cone", shapeAngle=12, blend="Additive", endSizeScale=0.4),
        {"type": "Light", "fields": {"type": "Point", "color": "#FFB050", "intensity": 2.5, "range": 5}},
        {"type": "EffectLifetime", "fields": {"lifetime": 0.07}}]))
    write("Effects/Shell", node("Shell", components=[
        ps(duration=0.05, startLifetime=0.9, startSpeed=2.5, startSize=0.05, startColor="#D8B048FF", endColor="#A08030FF", emissionRate=0,
           bursts=[{"time": 0, "count": 1}], shape="Cone", shapeAngle=20, gravityModifier=1, blend="Transparent", stretch=0.02),
        {"type": "EffectLifetime", "fields": {"lifetime": 1.0}}]))
    write("Effects/Blood", node("Blood", components=[
        ps(duration=0.05, startLifetime=0.45, startLifetimeRandom=0.15, startSpeed=2.5, startSpeedRandom=1, startSize=0.14, startSizeRandom=0.05,
           startColor="#9A1010E0", endColor="#5A080800", emissionRate=0, bursts=[{"time": 0, "count": 14}], shape="Cone", shapeAngle=35,
           gravityModifier=0.7, blend="Transparent", endSizeScale=1.6),
        {"type": "EffectLifetime", "fields": {"lifetime": 0.7}}]))
    write("Effects/BlockHit", node("BlockHit", components=[
        ps(duration=0.05, startLifetime=0.25, startSpeed=6, startSpeedRandom=2, startSize=0.05, startColor="#FFE0A0FF", endColor="#FF802000",
           emissionRate=0, bursts=[{"time": 0, "count": 10}], shape="Cone", shapeAngle=50, gravityModifier=0.8, blend="Additive", stretch=0.03),
        {"type": "EffectLifetime", "fields": {"lifetime": 1.0}}], children=[
        node("Dust", components=[ps(duration=0.05, startLifetime=0.8, startSpeed=0.8, startSize=0.25, startColor="#A89880A0", endColor="#A8988000",
                                    emissionRate=0, bursts=[{"time": 0, "count": 5}], shape="Cone", shapeAngle=40, blend="Transparent", endSizeScale=2.5, drag=1.5)])]))
    write("Effects/Explosion", node("Explosion", components=[
        ps(duration=0.1, startLifetime=0.7, startLifetimeRandom=0.2, startSpeed=4.5, startSpeedRandom=2, startSize=1.6, startSizeRandom=0.5,
           startColor="#FFE090FF", endColor="#C0301000", emissionRate=0, bursts=[{"time": 0, "count": 34}], shape="Sphere", shapeRadius=0.4,
           blend="Additive", endSizeScale=2.2, drag=2.5, maxParticles=60),
        {"type": "Light", "fields": {"type": "Point", "color": "#FF9A40", "intensity": 4, "range": 14}},
        {"type": "EffectLifetime", "fields": {"lifetime": 3.0}}], children=[
        node("Smoke", components=[ps(duration=0.1, startLifetime=2.6, startLifetimeRandom=0.6, startSpeed=2.2, startSpeedRandom=1, startSize=1.8, startSizeRandom=0.6,
                                     startColor="#3A3630D0", endColor="#6A645C00", emissionRate=0, bursts=[{"time": 0, "count": 22}], shape="Hemisphere",
                                     shapeRadius=0.6, gravityModifier=-0.06, drag=0.8, blend="Transparent", endSizeScale=3.0, maxParticles=40)]),
        node("Sparks", components=[ps(duration=0.1, startLifetime=0.9, startLifetimeRandom=0.3, startSpeed=13, startSpeedRandom=4, startSize=0.08,
                                      startColor="#FFE8A0FF", endColor="#FF600000", emissionRate=0, bursts=[{"time": 0, "count": 40}], shape="Hemisphere",
                                      gravityModifier=1.2, blend="Additive", stretch=0.025, maxParticles=60)]),
        node("Debris", components=[ps(duration=0.1, startLifetime=1.4, startSpeed=8, startSpeedRandom=3, startSize=0.16, startColor="#2A2620FF",
                                      endColor="#2A262080", emissionRate=0, bursts=[{"time": 0, "count": 14}], shape="Hemisphere", gravityModifier=1.6,
                                      blend="Transparent", maxParticles=20)])]))
    write("Effects/Fire", node("Fire", rot=(-90, 0, 0), components=[
        ps(duration=1, loop=True, playOnAwake=True, startLifetime=0.8, startLifetimeRandom=0.2, startSpeed=1.4, startSize=0.6, startSizeRandom=0.2,
           startColor="#FFB040E0", endColor="#C0200000", emissionRate=24, shape="Cone", shapeAngle=12, shapeRadius=0.3, blend="Additive", endSizeScale=0.3),
        {"type": "Light", "fields": {"type": "Point", "color": "#FF8030", "intensity": 1.5, "range": 6}}], children=[
        node("Smoke", (0, 0, 0.6), components=[ps(duration=1, loop=True, playOnAwake=True, startLifetime=2.5, startSpeed=1.2, startSize=0.8, startColor="#2A2824A0",
                                                  endColor="#5A565000", emissionRate=8, shape="Cone", shapeAngle=10, blend="Transparent", endSizeScale=3)])]))
    write("Effects/Scorch", node("Scorch", components=[{"type": "Decal", "fields": {"kind": "Scorch", "size": [3.2, 3.2], "color": "#141210D8"}}]))
    write("Effects/AimDecal", node("AimDecal", components=[{"type": "Decal", "fields": {"kind": "Target", "size": [2.0, 2.0], "color": "#FF4030D0"}}]))
    write("Effects/BloodDecal", node("BloodDecal", components=[{"type": "Decal", "fields": {"kind": "Blood", "size": [1.0, 1.0], "color": "#6A0808C0"}}]))
    widgets()
    write("Effects/LaserLine", node("LaserLine", components=[
        {"type": "LineRenderer", "fields": {"startWidth": 0.03, "endWidth": 0.02, "startColor": "#FF2A1AE8", "endColor": "#FF2A1A30"}}]))


def widgets():
    """World effects the battle loads by name from "Widgets/" (first aid, respawn, decals, the laser line)."""
    root = os.path.join(ROOT, "..", "Widgets")
    def put(name, obj):
        os.makedirs(root, exist_ok=True)
        with open(os.path.join(root, name + ".json"), "w", encoding="utf-8") as f:
            json.dump(obj, f, separators=(",", ":"))
            f.write("\n")
    put("Prefab_Efx_FirstAid", node("Prefab_Efx_FirstAid", components=[
        ps(duration=0.6, startLifetime=1.1, startSpeed=1.2, startSize=0.22, startSizeRandom=0.08, startColor="#60FF80E0", endColor="#20C04000",
           emissionRate=0, bursts=[{"time": 0, "count": 18}, {"time": 0.3, "count": 10}], shape="Hemisphere", shapeRadius=0.5, gravityModifier=-0.4,
           blend="Additive", endSizeScale=0.4, playOnAwake=True),
        {"type": "Light", "fields": {"type": "Point", "color": "#60FF80", "intensity": 1.2, "range": 3}},
        {"type": "EffectLifetime", "fields": {"lifetime": 1.6}}]))
    put("Prefab_Efx_Respawn", node("Prefab_Efx_Respawn", components=[
        ps(duration=0.8, startLifetime=0.9, startSpeed=2.2, startSize=0.3, startColor="#A0E0FFE0", endColor="#4080FF00", emissionRate=0,
           bursts=[{"time": 0, "count": 30}], shape="Cone", shapeAngle=10, shapeRadius=0.6, blend="Additive", endSizeScale=0.2, playOnAwake=True),
        {"type": "Light", "fields": {"type": "Point", "color": "#80C0FF", "intensity": 1.5, "range": 4}},
        {"type": "EffectLifetime", "fields": {"lifetime": 1.4}}]))
    put("Prefab_Efx_Decal03", node("Prefab_Efx_Decal03", components=[{"type": "Decal", "fields": {"kind": "Blood", "size": [1.2, 1.2], "color": "#6A0808C0"}},
                                                                   {"type": "EffectLifetime", "fields": {"lifetime": 8.0}}]))
    put("Prefab_Efx_Decal04", node("Prefab_Efx_Decal04", components=[{"type": "Decal", "fields": {"kind": "Scorch", "size": [0.5, 0.5], "color": "#141210D0"}},
                                                                   {"type": "EffectLifetime", "fields": {"lifetime": 8.0}}]))
    put("Prefab_Efx_LaserLine", node("Prefab_Efx_LaserLine", components=[
        {"type": "LineRenderer", "fields": {"startWidth": 0.03, "endWidth": 0.02, "startColor": "#FF2A1AE8", "endColor": "#FF2A1A30"}}]))


def main():
    FIGURES.update(BATTLE_FIGURES)
    for name, f in FIGURES.items():
        if name.startswith("Hostage"):
            ctrl = "AnimController/Hostage/AnimController_Hostage"
        elif name.startswith("Player"):
            ctrl = "AnimController/Default/AnimController_" + ("Female" if f["gender"] == "female" else "Male")
        elif name == "Merc":
            ctrl = "AnimController/Merc/AnimController_Merc"
        else:
            ctrl = "AnimController/Enemy/AnimController_Enemy"
        if name.startswith("Merc_"):
            ctrl = "AnimController/Merc/AnimController_Merc"
        layer = "Hostage" if name.startswith("Hostage") else "Player" if name.startswith("Player") else "Merc" if name.startswith("Merc") else "Enemy"
        figure_template(name, f, ctrl, layer)
    weapons()
    vehicles()
    props()
    town_props()
    harbour_props()
    desert_props()
    fixed_props()
    effects()


if __name__ == "__main__":
    main()
