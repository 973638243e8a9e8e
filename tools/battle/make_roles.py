#!/usr/bin/env python3
"""Writes the battle's role templates content/Roles/<Prefab>.json: one for every enemy and hostage row
(Datas/bin_enemys), every mercenary row (Datas/bin_mercenary) and every player skin row (Datas/bin_players).

Each role is a figure (or vehicle, or supply box) from content/Models with the battle components on its root:
the actor (RoleEnemy, RoleHostage, RoleMerc, RolePlayer), its hit points (HpDamage), its navigation driver with a
nav-mesh agent, the body collider on the root (hits find the HpDamage on the collider's own object), and the points
other parts look up by name ("Fbx_Char_Tr01" or "Fbx_Char", "HpBarPointStand", "HpBarPointCrouch", "Shadow", damage
points). Enemies and mercenaries hold the model of their weapon's kind in the right hand. Every human figure's
animated model carries EventRoleActions, the receiver of its magazine-change clip events.
Run from the repository root (after tools/content/gen_tables.py and tools/world/gen_models.py):
    python3 tools/battle/make_roles.py
"""
import json
import os

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")


def rows(table):
    with open(os.path.join(CONTENT, "Datas", table + ".json"), encoding="utf-8") as f:
        return json.load(f)


def write(rel, obj):
    full = os.path.join(CONTENT, rel + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1)
        f.write("\n")


# The model each enemy template wears; vehicles and boxes have their own roots.
ENEMY_FIGURE = {
    "Hostage_01": "Hostage_Male", "Enemy_Officer": "Officer", "Boss_Dock": "Boss", "Enemy_Rifle": "Soldier", "Enemy_Sniper": "Sniper",
    "Enemy_Grenadier": "Grenadier", "Enemy_Rocket": "Rocketeer", "Enemy_Shield": "Shield", "Enemy_Sniper_Elite": "SniperElite",
    "Boss_Desert": "BossDesert", "Boss_Mountain": "BossMountain", "Zombie_Brute": "ZombieBrute",
}
# The model shown in the hand, by the first digit of the row's weapon id (its kind).
HAND_MODEL = {"1": "Rifle", "2": "SniperRifle", "3": "Rifle", "4": "RocketLauncher", "5": None, "6": "Gatling", "7": "Shotgun", "8": None}
# Walking speeds by kind (RoleType cell): civilians and officers walk slower, zombies shamble, vehicles are heavy.
SPEED = {1: 2.4, 2: 1.8, 3: 1.9, 4: 3.2, 5: 2.8, 6: 3.0, 7: 2.8, 8: 2.2, 9: 4.0, 10: 0.0}


def ref(path):
    return {"path": path}


def node(name, pos=(0, 0, 0), **kw):
    n = {"name": name}
    if any(pos):
        n["position"] = [round(v, 3) for v in pos]
    n.update(kw)
    return n


def shadow(radius):
    return node("Shadow", components=[{"type": "BlobShadow", "fields": {"radius": radius}}])


WEAPON_POINT = "Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand/WeaponPoint"


# On the included model root: receives the reload clips' "OnRoleEventChangeMag" events.
MODEL_EVENTS = [{"type": "EventRoleActions"}]


def figure(path, weapon_id, name=None, armed=False):
    """The figure as a child. An armed figure shows the weapon objects its weapon holder mounts at run time and no
    other; an unarmed one shows the model of its row's weapon in the right hand."""
    n = {"template": path, "components": MODEL_EVENTS}
    if name:
        n["name"] = name
    model = None if armed else HAND_MODEL.get((weapon_id or "8")[0])
    if model:
        n["add"] = {WEAPON_POINT: [{"name": "WeaponModel", "template": "Models/Weapons/" + model}]}
    return n


def human_enemy(name, row, figure, hostage=False):
    scale = figure_scale(figure)
    height = 1.8 * scale
    root = name
    damage = [node("DamagePoint_Chest", (0, 1.3 * scale, 0.05)), node("DamagePoint_Belly", (0, 1.0 * scale, 0.05)),
              node("DamagePoint_Head", (0, 1.62 * scale, 0.05))]
    comps = []
    h, c = round(height, 2), round(height / 2, 2)
    if hostage:
        # The capsule keeps its full height at the points too: the figures stand while they look around.
        comps.append({"type": "RoleHostage", "fields": {"deathHideTime": 3.0,
                                                        "damagePoints": [ref(root + "/" + d["name"]) for d in damage],
                                                        "standCenter": [0, c, 0], "standHeight": h, "crouchCenter": [0, c, 0], "crouchHeight": h}})
    else:
        size = [round(0.7 * scale, 2), h, round(0.5 * scale, 2)]
        low = round(height * 0.66, 2)
        comps.append({"type": "RoleEnemy", "fields": {"deathHideTime": 2.5 if int(row["RoleType"]) != 3 else 4.0,
                                                      "damagePoints": [ref(root + "/" + d["name"]) for d in damage],
                                                      "roleHead": ref(root + "/" + HEAD_PATH),
                                                      "standCenter": [0, c, 0], "standSize": size,
                                                      "crouchCenter": [0, round(low / 2, 2), 0], "crouchSize": [size[0], low, size[2]]}})
    comps.append({"type": "HpDamage", "fields": {"goBodys": [ref(root + "/Fbx_Char_Tr01")]}})
    comps.append({"type": "RoleNavHostage" if hostage else "RoleNavEnemy"})
    comps.append({"type": "NavMeshAgent", "fields": {"speed": SPEED[int(row["RoleType"])], "angularSpeed": 540, "acceleration": 20,
                                                     "radius": 0.35, "height": round(height, 2)}})
    if hostage:
        comps.append({"type": "CapsuleCollider", "fields": {"radius": 0.3, "height": round(height, 2), "center": [0, round(height / 2, 2), 0]}})
    else:
        comps.append({"type": "BoxCollider", "fields": {"size": [round(0.7 * scale, 2), round(height, 2), round(0.5 * scale, 2)],
                                                        "center": [0, round(height / 2, 2), 0]}})
    if not hostage:
        comps.append(weapon_control(root, row))
        if int(row["RoleType"]) == 5:
            # Snipers show their laser line from the weapon hand while they aim.
            comps.append({"type": "WeaponSnipeLine", "fields": {"snipeLinePointStart": ref(root + "/Hand_Default")}})
    return {
        "name": name, "layer": "Hostage" if hostage else "Enemy",
        "components": comps,
        "children": [figure_child(figure, row["WeaponId"], armed=not hostage),
                     node("HpBarPointStand", (0, height + 0.35, 0)), node("HpBarPointCrouch", (0, height * 0.66 + 0.3, 0)),
                     shadow(0.5 * scale)] + damage + ([] if hostage else hands(row, (0.22 * scale, 1.35 * scale, 0.45))),
    }


HEAD_PATH = "Fbx_Char_Tr01/Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head"
HAND_PATH = "Fbx_Char_Tr01/Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 R UpperArm/Bip001 R Forearm/Bip001 R Hand/WeaponPoint"


def added_ids(row):
    ids = row["AddedWeaponIds"]
    return [] if ids in ("", "0") else ids.split("-")


def weapon_control(root, row):
    """The enemy's hands: the default one fires the row's weapon, one added hand per added weapon id."""
    return {"type": "WeaponControlEnemy", "fields": {
        "defaultHand": ref(root + "/Hand_Default"),
        "addedWeaponHands": [ref(root + "/Hand_Added%d" % (i + 1)) for i in range(len(added_ids(row)))]}}


def hands(row, at):
    out = [node("Hand_Default", at, components=[{"type": "AddedHand", "fields": {"fireDelayTime": 0.0}}])]
    for i in range(len(added_ids(row))):
        out.append(node("Hand_Added%d" % (i + 1), (at[0] - 0.3, at[1], at[2]), components=[{"type": "AddedHand", "fields": {"fireDelayTime": 0.4 * (i + 1)}}]))
    return out


def figure_child(fig, weapon_id, armed=False):
    return figure("Models/Figures/" + fig, weapon_id, "Fbx_Char_Tr01", armed)


def figure_scale(figure):
    with open(os.path.join(CONTENT, "Models", "Figures", figure + ".json"), encoding="utf-8") as f:
        s = json.load(f).get("scale", 1.0)
    return s if isinstance(s, (int, float)) else s[1]


def model_root(path, name, pos=(0, 0, 0)):
    """A model template whose root is "Fbx_Char", renamed to the enemy's model child."""
    n = {"template": path, "name": name}
    if any(pos):
        n["position"] = list(pos)
    return n


def vehicle(name, row, kind):
    root = name
    if kind == "Tank":
        body = {"size": [3.4, 2.4, 5.8], "center": [0, 1.2, 0]}
        model = model_root("Models/Vehicles/Tank", "Fbx_Char_Tr01")
        height, points = 2.4, [(0, 1.0, 2.0), (0, 1.6, 0), (0, 1.0, -2.0)]
        agent = {"speed": SPEED[8], "angularSpeed": 90, "acceleration": 4, "radius": 1.6, "height": 2.4}
    else:
        # The helicopter walks the ground path below it; its model hovers 7 m up, the body box with it.
        body = {"size": [2.2, 2.4, 6.0], "center": [0, 7.0, 0]}
        model = model_root("Models/Vehicles/Helicopter", "Fbx_Char_Tr01", (0, 7.0, 0))
        height, points = 8.2, [(0, 7.0, 1.5), (0, 7.2, 0), (0, 7.0, -2.0)]
        agent = {"speed": SPEED[9], "angularSpeed": 120, "acceleration": 6, "radius": 1.2, "height": 2.0}
    damage = [node("DamagePoint_%d" % i, p) for i, p in enumerate(points)]
    turret = "Fbx_Char_Tr01/Bip001/Bip001 Turret" if kind == "Tank" else "Fbx_Char_Tr01/Bip001"
    comps = [{"type": "RoleEnemy", "fields": {"deathHideTime": 4.0, "damagePoints": [ref(root + "/" + d["name"]) for d in damage],
                                              "roleHead": ref(root + "/" + turret), "standCenter": body["center"], "standSize": body["size"],
                                              "crouchCenter": body["center"], "crouchSize": body["size"]}},
             {"type": "HpDamage", "fields": {"goBodys": [ref(root + "/Fbx_Char_Tr01")], "goDeathReplacePrefab": "Models/Props/CarWreck"}},
             {"type": "RoleNavEnemy"}, {"type": "NavMeshAgent", "fields": agent}, {"type": "BoxCollider", "fields": body},
             weapon_control(root, row)]
    gun = (0, 1.75, 3.5) if kind == "Tank" else (0, 6.4, 2.6)
    return {"name": name, "layer": "Enemy", "components": comps,
            "children": [model, node("HpBarPointStand", (0, height + 0.6, 0)), node("HpBarPointCrouch", (0, height + 0.6, 0)),
                         shadow(2.2 if kind == "Tank" else 1.6)] + damage + hands(row, gun)}


def box(name, row):
    root = name
    kind = name.split("_")[1][0]
    damage = [node("DamagePoint_0", (0, 0.45, 0))]
    comps = [{"type": "RoleEnemy", "fields": {"deathHideTime": 1.5, "damagePoints": [ref(root + "/DamagePoint_0")],
                                              "roleHead": ref(root + "/Fbx_Char_Tr01"), "standCenter": [0, 0.4, 0], "standSize": [1.0, 0.8, 0.8],
                                              "crouchCenter": [0, 0.4, 0], "crouchSize": [1.0, 0.8, 0.8]}},
             {"type": "HpDamage", "fields": {"goBodys": [ref(root + "/Fbx_Char_Tr01")], "goDeathReplacePrefab": "Models/Props/CrateWreck"}},
             {"type": "RoleNavEnemy"}, {"type": "NavMeshAgent", "fields": {"speed": 0.5, "angularSpeed": 30, "acceleration": 2, "radius": 0.5}},
             {"type": "BoxCollider", "fields": {"size": [1.0, 0.8, 0.8], "center": [0, 0.4, 0]}}, weapon_control(root, row)]
    return {"name": name, "layer": "Enemy", "components": comps,
            "children": [model_root("Models/Props/SupplyBox" + kind, "Fbx_Char_Tr01"), node("HpBarPointStand", (0, 1.3, 0)),
                         node("HpBarPointCrouch", (0, 1.3, 0)), shadow(0.7)] + damage + hands(row, (0, 0.4, 0))}


def zombie(name, row):
    n = name.split("_")[1]
    return human_enemy(name, row, "Zombie_" + n)


def merc(row):
    name = row["Prefab"]
    fig = "Merc_" + row["ID"]
    root = name
    damage = [node("DamagePoint_Chest", (0, 1.0, 0.05)), node("DamagePoint_Head", (0, 1.3, 0.05))]
    comps = [{"type": "RoleMerc", "fields": {"damagePoints": [ref(root + "/" + d["name"]) for d in damage]}},
             {"type": "HpDamage"}, {"type": "RoleNavMerc"},
             {"type": "NavMeshAgent", "fields": {"speed": 4.5, "angularSpeed": 720, "acceleration": 30, "radius": 0.35}},
             {"type": "CapsuleCollider", "fields": {"radius": 0.32, "height": 1.8, "center": [0, 0.9, 0]}},
             {"type": "WeaponControlMerc", "fields": {"weaponHand": ref(root + "/" + HAND_PATH.replace("Fbx_Char_Tr01", "Fbx_Char"))}},
             {"type": "SoundEventEmitter"}]
    return {"name": name, "layer": "Merc", "components": comps,
            "children": [figure("Models/Figures/" + fig, row["WeaponID"], armed=True), shadow(0.5)] + damage}


PLAYER_FIGURE = {"71001": "Player_Male", "71002": "Player_Female", "71003": "Player_Male2", "71004": "Player_Female2"}


def player(row):
    name = row["Prefab"]
    root = name
    damage = [node("DamagePoint_Chest", (0, 1.0, 0.05)), node("DamagePoint_Head", (0, 1.35, 0.05)), node("DamagePoint_Arm", (0.25, 1.1, 0.1))]
    spine = root + "/Fbx_Char/Bip001/Bip001 Pelvis/Bip001 Spine"
    comps = [{"type": "RolePlayer", "fields": {"damagePoints": [ref(root + "/" + d["name"]) for d in damage]}},
             {"type": "HpDamage"}, {"type": "RoleNavPlayer"},
             {"type": "NavMeshAgent", "fields": {"speed": 5.0, "angularSpeed": 720, "acceleration": 40, "radius": 0.35}},
             {"type": "CharacterController", "fields": {"radius": 0.3, "height": 2.0, "center": [0.12, 0.98, 0]}},
             {"type": "AimIK", "enabled": False, "fields": {"solver": {"bones": [ref(spine), ref(spine + "/Bip001 Spine1")], "maxAngle": 70}}},
             {"type": "WeaponControlPlayer", "fields": {"weaponHand": ref(root + "/" + HAND_PATH.replace("Fbx_Char_Tr01", "Fbx_Char"))}},
             {"type": "SoundEventEmitter"}]
    return {"name": name, "layer": "Player", "components": comps,
            "children": [{"template": "Models/Figures/" + PLAYER_FIGURE[row["ID"]], "components": MODEL_EVENTS}, shadow(0.5)] + damage}


def enemy(row):
    """The template of an enemy or hostage row."""
    name, kind = row["Prefab"], int(row["RoleType"])
    if name.startswith("Zombie_") and name != "Zombie_Brute":
        return zombie(name, row)
    if kind == 10:
        return box(name, row)
    if kind == 8:
        return vehicle(name, row, "Tank")
    if kind == 9:
        return vehicle(name, row, "Heli")
    return human_enemy(name, row, ENEMY_FIGURE[name], hostage=(kind == 1))


def main():
    for row in rows("bin_enemys"):
        write("Roles/" + row["Prefab"], enemy(row))
    for row in rows("bin_mercenary"):
        write("Roles/" + row["Prefab"], merc(row))
    for row in rows("bin_players"):
        write("Roles/" + row["Prefab"], player(row))


if __name__ == "__main__":
    main()
