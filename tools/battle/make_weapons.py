#!/usr/bin/env python3
"""Writes the battle's weapon templates content/Weapons/W_<id>.json (one per row of Datas/bin_weapons) and the pooled
bullet, effect and HUD-drop templates under content/Widgets/ that weapons, explosions and the HUD load by name.

Each weapon template carries WeaponArmPlayer on its root with the model of its weapon type as the child "Model" and
its muzzle, shell, hit, bullet and explosion templates. Run from the repository root:  python3 tools/battle/make_weapons.py
"""
import json, os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT_W = os.path.join(ROOT, "content", "Weapons")
OUT_X = os.path.join(ROOT, "content", "Widgets")

# table cell of WeaponType -> (model, bullet, fire sound, extra WeaponArmPlayer fields)
TYPES = {
    1: ("Rifle", "Widgets/Prefab_Bullet_Tracer", "Sounds/rifle_shot", {}),
    2: ("SniperRifle", "Widgets/Prefab_Bullet_Tracer", "Sounds/sniper_shot", {}),
    3: ("Grenade", "Widgets/Prefab_Bullet_Grenade", "Sounds/grenade_throw", {"bulletLifeTime": 4.0}),
    4: ("RocketLauncher", "Widgets/Prefab_Bullet_Rocket", "Sounds/rocket_launch", {"bulletLifeTime": 4.0}),
    5: ("Knife", None, "Sounds/knife_swing", {}),
    6: ("Gatling", "Widgets/Prefab_Bullet_Tracer", "Sounds/gatling_shot", {}),
    7: ("Shotgun", "Widgets/Prefab_Bullet_Tracer", "Sounds/shotgun_shot", {}),
    8: ("Rifle", None, "Sounds/empty_click", {}),
}


def write(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(obj, f, ensure_ascii=False, indent=1)
        f.write("\n")


def pooled_effect(name, model):
    """A pooled copy of an effect model: the pool decides when it goes, so its own lifetime is switched off."""
    return {"name": name, "layer": "Effect", "children": [
        {"template": model, "name": "Efx", "components": [{"type": "EffectLifetime", "enabled": False}]}]}


def widgets():
    w = {}
    w["Prefab_Efx_Muzzle"] = pooled_effect("Prefab_Efx_Muzzle", "Models/Effects/MuzzleFlash")
    w["Prefab_Efx_Shell"] = pooled_effect("Prefab_Efx_Shell", "Models/Effects/Shell")
    w["Prefab_Efx_HitBody"] = pooled_effect("Prefab_Efx_HitBody", "Models/Effects/Blood")
    w["Prefab_Efx_HitBlock"] = pooled_effect("Prefab_Efx_HitBlock", "Models/Effects/BlockHit")
    ex = pooled_effect("Prefab_Efx_Explosion", "Models/Effects/Explosion")
    ex["components"] = [{"type": "ExplosionDamage", "fields": {"explosionRadius": 6.0, "lifeTime": 2.0, "canExplosion": False}}]
    w["Prefab_Efx_Explosion"] = ex
    # The power hit: the marker on the ground (as wide as the strikes reach, 5 m around it; lifted clear of the road's
    # surface) and one strike's blast.
    w["Prefab_Efx_PowerHitMark"] = {"name": "Prefab_Efx_PowerHitMark", "layer": "Effect", "children": [
        {"template": "Models/Effects/AimDecal", "name": "Decal", "position": [0, 0.08, 0],
         "components": [{"type": "Decal", "fields": {"size": [10.0, 10.0], "color": "#FF3020B0"}}]},
        {"name": "Beacon", "position": [0, 1.5, 0], "components": [{"type": "Light", "fields": {"type": "Point", "color": "#FF4030",
                                                                                                  "intensity": 3, "range": 9}}]}]}
    w["Prefab_Efx_PowerHitStrike"] = pooled_effect("Prefab_Efx_PowerHitStrike", "Models/Effects/Explosion")
    # The aiming decals of friendly and enemy launchers (where a grenade or rocket will land).
    w["Prefab_Efx_AimDecalPlayer"] = {"name": "Prefab_Efx_AimDecalPlayer", "layer": "Effect", "children": [
        {"template": "Models/Effects/AimDecal", "name": "Decal"}]}
    w["Prefab_Efx_AimDecalEnemy"] = {"name": "Prefab_Efx_AimDecalEnemy", "layer": "Effect", "children": [
        {"template": "Models/Effects/AimDecal", "name": "Decal",
         "components": [{"type": "Decal", "fields": {"color": "#FF9020D0"}}]}]}
    w["Prefab_Bullet_Tracer"] = {"name": "Prefab_Bullet_Tracer", "layer": "Bullet",
                                 "components": [{"type": "WeaponBulletPlayer"}],
                                 "children": [{"template": "Models/Weapons/Tracer", "name": "Model"}]}
    w["Prefab_Bullet_Grenade"] = {"name": "Prefab_Bullet_Grenade", "layer": "Warhead",
                                  "components": [{"type": "WeaponBulletPlayer", "fields": {"arcHeight": 2.5}},
                                                 {"type": "SphereCollider", "fields": {"radius": 0.15}}],
                                  "children": [{"template": "Models/Weapons/Grenade", "name": "Model"}]}
    w["Prefab_Bullet_Rocket"] = {"name": "Prefab_Bullet_Rocket", "layer": "Warhead",
                                 "components": [{"type": "WeaponBulletPlayer"},
                                                {"type": "Rigidbody", "fields": {"mass": 0.012, "useGravity": False, "isKinematic": True}},
                                                {"type": "SphereCollider", "fields": {"radius": 0.18}}],
                                 "children": [{"name": "Model", "components": [
                                                  {"type": "MeshFilter", "fields": {"sharedMesh": "Models/Weapons/Mesh_RocketWarhead"}},
                                                  {"type": "MeshRenderer"}]}]}
    # The flying kill drop: five icons that fly to the goods counters one after the other.
    icons = [{"name": "Icon%d" % i, "position": [(i - 2) * 14, (i % 2) * 10, 0],
              "components": [{"type": "UISprite", "fields": {"spriteName": "63002", "size": [34, 34], "depth": 60}}]}
             for i in range(5)]
    w["Prefab_ResMoveEffect"] = {"name": "Prefab_ResMoveEffect", "id": "drop", "components": [
        {"type": "UIWidget", "fields": {"size": [1, 1]}},
        {"type": "ResourcesMove", "fields": {"durTime": 0.9, "allRes": [{"path": "Prefab_ResMoveEffect/Icon%d" % i} for i in range(5)]}}],
        "children": icons}
    return w


def weapon(row):
    t = int(row["WeaponType"])
    model, bullet, sound, extra = TYPES[t]
    name = row["Prefab"]
    fields = {
        "weaponId": row["WeaponBaseID"],
        "bulletBirthPoint": {"path": name + "/Model/BulletPoint"},
        "muzzleBirthPoint": {"path": name + "/Model/BulletPoint"},
        "shellBirthPoint": {"path": name + "/Model"},
        "aimIKSolver": {"path": name + "/Model/AimPoint"},
        "goHitBodyPrefab": "Widgets/Prefab_Efx_HitBody",
        "goHitBlockPrefab": "Widgets/Prefab_Efx_HitBlock",
        "fireSound": sound,
    }
    if bullet:
        fields["goBulletPrefab"] = bullet
    if t in (1, 2, 6, 7):
        fields["goMuzzlePrefab"] = "Widgets/Prefab_Efx_Muzzle"
        fields["goShellPrefab"] = "Widgets/Prefab_Efx_Shell"
    if t in (3, 4):
        fields["goExplosionPrefab"] = "Widgets/Prefab_Efx_Explosion"
        fields["prebNamePlayerSendDecal"] = "Widgets/Prefab_Efx_AimDecalPlayer"
        fields["prebNameEnemySendDecal"] = "Widgets/Prefab_Efx_AimDecalEnemy"
    if t == 4:
        fields["rocket"] = {"path": name + "/Model/Rocket"}
    fields.update(extra)
    return {"name": name, "layer": "Player",
            "components": [{"type": "WeaponArmPlayer", "fields": fields}, {"type": "AudioSource", "fields": {"maxDistance": 80}}],
            "children": [{"template": "Models/Weapons/" + model, "name": "Model"}]}


def main():
    with open(os.path.join(ROOT, "content", "Datas", "bin_weapons.json"), encoding="utf-8") as f:
        rows = json.load(f)
    seen = set()
    for row in rows:
        name = row["Prefab"]
        if not name or name in seen:
            continue
        seen.add(name)
        write(os.path.join(OUT_W, name + ".json"), weapon(row))
    for name, obj in widgets().items():
        write(os.path.join(OUT_X, name + ".json"), obj)


if __name__ == "__main__":
    main()
