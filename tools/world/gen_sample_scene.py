#!/usr/bin/env python3
"""Writes the sample chapter-like scene "Sample_World" (content/Scenes/Sample_World.json) and its sample roles
(content/Roles/Sample_*.json): a courtyard with cover, ground and buildings, a dozen animated figures walking
navigation paths, one firing at the camera, an explosion and a sniper's laser line. Run from the repository root:
    python3 tools/world/gen_sample_scene.py
"""
import json
import os

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")


def write(rel, obj):
    full = os.path.join(CONTENT, rel + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1)
        f.write("\n")


def obj(name, pos=(0, 0, 0), rot=None, template=None, components=None, children=None, layer=None, tag=None, scale=None):
    o = {"name": name}
    if template:
        o["template"] = template
    if layer:
        o["layer"] = layer
    if tag:
        o["tag"] = tag
    o["position"] = [round(x, 3) for x in pos]
    if rot:
        o["rotation"] = list(rot)
    if scale is not None:
        o["scale"] = scale
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


WEAPON = {"Soldier": "Rifle", "Sniper": "SniperRifle", "Grenadier": "Shotgun", "Rocketeer": "RocketLauncher", "Boss": "Gatling",
          "Vip": None, "Hostage_Male": None, "Hostage_Female": None, "Merc": "Rifle", "Player_Male": "Rifle", "Player_Female": "Rifle"}
LAYER = {"Hostage_Male": "Hostage", "Hostage_Female": "Hostage", "Merc": "Merc", "Player_Male": "Player", "Player_Female": "Player"}


def roles():
    for kind, weapon in WEAPON.items():
        comps = [
            {"type": "CapsuleCollider", "fields": {"radius": 0.32, "height": 1.8, "center": [0, 0.9, 0]}},
            {"type": "NavMeshAgent", "fields": {"speed": 1.6 if kind in ("Boss", "Vip") else 2.2, "angularSpeed": 540, "acceleration": 20}},
            {"type": "WaypointWalker", "fields": {"stayTime": 2.0}},
        ]
        if weapon:
            comps.append({"type": "PropAttach", "fields": {"prop": "Models/Weapons/" + weapon}})
        write("Roles/Sample_" + kind, {
            "name": "Sample_" + kind, "layer": LAYER.get(kind, "Enemy"),
            "components": comps,
            "children": [{"template": "Models/Figures/" + kind},
                         {"name": "Shadow", "components": [{"type": "BlobShadow", "fields": {"radius": 0.5 if kind != "Boss" else 0.62}}]}],
        })


def walker(name, kind, start, points, stay=2.0, walk_run=0.0, delay=0.0, rot=None):
    return obj(name, start, rot=rot, template="Roles/Sample_" + kind, components=[
        {"type": "WaypointWalker", "fields": {"points": [list(p) for p in points], "stayTime": stay, "walkRun": walk_run, "startDelay": delay}}])


def prop(name, kind, pos, rot=None):
    return obj(name, pos, rot=rot, template="Models/Props/" + kind)


def scene():
    objects = [
        obj("Main Camera", (0.6, 1.95, -18.4), rot=[7, -2, 0], tag="MainCamera", components=[
            {"type": "Camera", "fields": {"fieldOfView": 58, "nearClipPlane": 0.2, "farClipPlane": 400}},
            {"type": "AudioListener"},
            {"type": "ColorGrading", "fields": {"saturation": 1.12, "contrast": 1.06}},
            {"type": "Antialiasing", "enabled": False}]),
        obj("Sun", (0, 20, 0), rot=[48, -38, 0], components=[{"type": "Light", "fields": {"type": "Directional", "color": "#FFF1DC", "intensity": 1.05}}]),
    ]
    # Ground: 10 m tiles, a road across, buildings round the yard.
    for x in range(-30, 31, 10):
        for z in range(-25, 46, 10):
            objects.append(prop("Ground_%d_%d" % (x, z), "GroundTile" if (x // 10 + z // 10) % 2 == 0 else "GroundTile2", (x, 0, z)))
    for x in range(-30, 31, 10):
        objects.append(prop("Road_%d" % x, "Road", (x, 0.0, 3)))
        objects.append(prop("Kerb_N_%d" % x, "Pavement", (x, 0.0, 6)))
        objects.append(prop("Kerb_S_%d" % x, "Pavement", (x, 0.0, 0)))
    for i, (x, z) in enumerate(((-9, -6), (7, -9), (-14, 12), (11, 15), (-3, 23), (16, -3), (-20, 3), (2, -3))):
        objects.append(prop("Dirt_%d" % i, "DirtPatch", (x, 0, z), (0, i * 47 % 360, 0)))
    objects += [
        prop("Building_BackLeft", "Building", (-15, 0, 34)), prop("Warehouse_Back", "Warehouse", (-2, 0, 35)), prop("Building_BackRight", "Building", (13, 0, 36)),
        prop("Building_Left", "Building", (-27, 0, 14), (0, 90, 0)), prop("Building_Right", "Building", (27, 0, 18), (0, -90, 0)),
        prop("Warehouse_Left", "Warehouse", (-26, 0, -4), (0, 90, 0)), prop("Building_FarRight", "Building", (26, 0, -2), (0, -90, 0)),
        prop("Wall_1", "WallSegment", (-8, 0, 28)), prop("Wall_2", "WallSegment", (5.5, 0, 29)), prop("Wall_3", "WallSegment", (20, 0, 27), (0, 20, 0)),
        prop("WallLow_1", "WallLow", (-18, 0, 20), (0, 90, 0)), prop("WallLow_2", "WallLow", (19, 0, 6), (0, 90, 0)),
        prop("Tower", "Watchtower", (15, 0, 21)),
        # Mid-field cover.
        prop("Sandbags_1", "Sandbags", (-7, 0, 9), (0, 10, 0)), prop("Sandbags_2", "Sandbags", (6, 0, 12), (0, -15, 0)),
        prop("Cover_1", "ConcreteCover", (-11, 0, 17), (0, 180, 0)), prop("Cover_2", "ConcreteCover", (10, 0, 3), (0, 180, 0)),
        prop("Crate_1", "CrateWood", (-3, 0, 19), (0, 12, 0)), prop("Crate_2", "CrateWood", (-1.9, 0, 19.3), (0, -8, 0)),
        prop("Crate_3", "CrateWood", (-2.5, 1.0, 19.1), (0, 30, 0)), prop("Crate_4", "CrateMetal", (12, 0, 9), (0, 70, 0)),
        prop("Crate_5", "CrateMetal", (-14, 0, 26), (0, 5, 0)),
        prop("Drum_1", "OilDrum", (3.2, 0, 21)), prop("Drum_2", "OilDrum", (3.9, 0, 21.5)), prop("Drum_3", "OilDrum", (-12, 0, 4.5)),
        prop("Drum_4", "OilDrum", (8.5, 0, 16.5)),
        prop("RoadBlock_1", "RoadBlock", (-1.5, 0, 0.5), (0, 8, 0)), prop("RoadBlock_2", "RoadBlock", (-9, 0, 2.5), (0, -20, 0)),
        prop("Tree_1", "Tree", (-21, 0, 28)), prop("Tree_2", "Tree", (21, 0, 31)), prop("Tree_3", "Tree", (-22, 0, -12)), prop("Tree_4", "Tree", (22, 0, -14)),
        prop("Lamp_1", "LampPost", (-5, 0, 5.3)), prop("Lamp_2", "LampPost", (8, 0, 5.3), (0, 180, 0)),
        # The player's firing position.
        prop("PlayerCover", "Sandbags", (1.2, 0, -14.2)), prop("PlayerCover_2", "ConcreteCover", (-3.6, 0, -14.0), (0, 180, 0)),
        obj("Tank", (-16, 0, 22), rot=[0, 150, 0], layer="Enemy", template="Models/Vehicles/Tank", components=[
            {"type": "BoxCollider", "fields": {"size": [3.4, 2.2, 5.6], "center": [0, 1.1, 0]}}]),
        obj("Helicopter", (9, 10, 30), rot=[6, 200, 0], layer="Enemy", template="Models/Vehicles/Helicopter"),
        obj("Fire", (-12.6, 0.95, 4.4), template="Models/Effects/Fire"),
        obj("Explosions", (6.5, 0.3, 18), components=[{"type": "RepeatingEffect", "fields": {
            "effect": "Models/Effects/Explosion", "interval": 2.6, "firstDelay": 0.25, "soundEvent": "Event_Explosion", "decal": "Models/Effects/Scorch"}}]),
    ]
    # The player crouched behind the sandbags, a mercenary beside.
    objects.append(obj("Player", (1.3, 0, -15.2), template="Roles/Sample_Player_Male", components=[
        {"type": "WaypointWalker", "enabled": False},
        {"type": "AnimationShowcase", "fields": {"states": ["CrouchIdle", "CrouchChangeMag", "AttackIdle1", "Attack1", "CrouchIdle", "AttackIdle3", "Attack3"],
                                                 "durations": [2.5, 2.0, 1.5, 1.2, 1.5, 0.9, 1.0]}}]))
    objects.append(obj("Merc", (-3.2, 0, -15.2), rot=[0, 10, 0], template="Roles/Sample_Merc", components=[{"type": "WaypointWalker", "enabled": False}]))
    # The one who fires at the camera.
    objects.append(obj("Shooter", (-4.6, 0, -3.0), rot=[0, 170, 0], template="Roles/Sample_Soldier", components=[
        {"type": "WaypointWalker", "enabled": False},
        {"type": "ShootingDemo", "fields": {"target": {"path": "Main Camera"}, "muzzleFlash": "Models/Effects/MuzzleFlash",
                                            "hitEffect": "Models/Effects/BlockHit", "fireInterval": 0.14, "burst": 6, "burstPause": 0.9}}]))
    # The sniper on the tower with a laser line towards the player.
    objects.append(obj("Sniper", (15, 4.3, 20.6), rot=[0, 200, 0], template="Roles/Sample_Sniper", components=[
        {"type": "WaypointWalker", "enabled": False}, {"type": "NavMeshAgent", "enabled": False},
        {"type": "PropAttach", "fields": {"prop": "Models/Weapons/SniperRifle", "laserTarget": {"path": "Player"}, "laserOffset": [0, 1.0, 0]}}]))
    # A soldier showing the hit, pose and death animations.
    objects.append(obj("Showcase", (6.5, 0, -6.5), rot=[0, 200, 0], template="Roles/Sample_Soldier", components=[
        {"type": "WaypointWalker", "enabled": False},
        {"type": "AnimationShowcase", "fields": {"states": ["Idle", "Attacked", "Idle", "EnterPose", "Attack", "Death0", "Idle", "Death1"],
                                                 "durations": [2.0, 0.6, 1.0, 1.8, 1.5, 2.5, 1.5, 2.5]}}]))
    # Walkers on their rounds.
    objects += [
        walker("Soldier_A", "Soldier", (-8, 0, 12), [(-8, 0, 12), (-8, 0, 22), (-3, 0, 24), (-4, 0, 13)], stay=1.0),
        walker("Soldier_B", "Soldier", (8, 0, 8), [(8, 0, 8), (14, 0, 12), (11, 0, 17), (4, 0, 15)], stay=1.5, delay=0.5),
        walker("Soldier_C", "Soldier", (-15, 0, 10), [(-15, 0, 10), (-6, 0, 6), (-13, 0, 14)], stay=0.8, walk_run=1.0, delay=0.3),
        walker("Soldier_D", "Soldier", (17, 0, 1), [(17, 0, 1), (13, 0, -6), (6, 0, 0)], stay=1.2, walk_run=1.0),
        walker("Grenadier", "Grenadier", (-4, 0, 8), [(-4, 0, 8), (1, 0, 12), (-1, 0, 16)], stay=2.0, delay=1.0),
        walker("Rocketeer", "Rocketeer", (-12, 0, 21), [(-12, 0, 21), (-8, 0, 24)], stay=3.0),
        walker("Boss", "Boss", (1, 0, 25), [(1, 0, 25), (8, 0, 24), (1, 0, 24.5)], stay=3.0),
        walker("Vip", "Vip", (2.6, 0, 26), [(2.6, 0, 26), (9.5, 0, 25.6), (2.6, 0, 25.8)], stay=3.0),
        walker("Hostage_1", "Hostage_Male", (-6.5, 0, 26), [(-6.5, 0, 26), (-5.2, 0, 26.4)], stay=4.0),
        walker("Hostage_2", "Hostage_Female", (-4.6, 0, 25.6), [(-4.6, 0, 25.6)], stay=99.0),
        walker("Patrol_E", "Soldier", (-18, 0, -6), [(-18, 0, -6), (-10, 0, -8), (-14, 0, 0)], stay=1.0, delay=2.0),
    ]
    write("Scenes/Sample_World", {
        "scene": "Sample_World",
        "settings": {
            "render": {"ambient": "#7C8698", "skyTop": "#4F78B0", "skyHorizon": "#C9D2D8", "ground": "#6E6650", "fog": True,
                       "fogColor": "#B8C2CA", "fogStart": 35, "fogEnd": 160},
            "navigation": {"cellSize": 0.5, "agentRadius": 0.35},
        },
        "objects": objects,
    })


if __name__ == "__main__":
    roles()
    scene()
