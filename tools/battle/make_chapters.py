#!/usr/bin/env python3
"""Writes the three chapter scenes content/Scenes/Scene_Chapter1..3.json (a town street, a harbour, a desert base)
including the battle UI root (content/UI/BattleUI.json, written by gen_battle_ui.py). A chapter scene holds the place itself (ground on
"GroundLayer", buildings, cover, scenery), the main camera with its camera behaviours, the object pool manager and the
battle UI root; the level itself (paths, actors, oil drums) comes from the level template that the loader adds.

The layouts (firing posts, enemy spots, entries...) live in tools/battle/chapters.py; this script checks that every
point of them stands clear of every collider it places. Run from the repository root (after tools/world/gen_models.py):
    python3 tools/battle/make_chapters.py
"""
import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import chapters as C  # noqa: E402

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
CLEARANCE = 0.9   # metres between a layout point and the nearest collider


def bullet_time_fields():
    """The bullet-time show's template and steps (one step per camera point of the template)."""
    sys.path.insert(0, os.path.dirname(__file__))
    from gen_battle_widgets import BULLET_TIME_STEPS
    return {"goBulletPrefab": "Widgets/Prefab_BulletTimeRoot", "bulletTimeSteps": BULLET_TIME_STEPS, "waitKilledTime": 1.5}


def write(rel, obj):
    full = os.path.join(CONTENT, rel + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1)
        f.write("\n")


def r3(v):
    return [round(x, 3) for x in v]


class Place:
    """Collects a scene's objects and the footprints of their colliders."""

    def __init__(self):
        self.objects = []
        self.footprints = []   # (cx, cz, half_x, half_z, yaw degrees) or (cx, cz, radius)
        self.count = {}

    def name(self, base):
        n = self.count.get(base, 0) + 1
        self.count[base] = n
        return "%s_%02d" % (base, n)

    def prop(self, kind, x, z, rot=0.0, y=0.0, name=None, scale=None):
        o = {"name": name or self.name(kind), "template": "Models/Props/" + kind, "position": r3((x, y, z))}
        if rot:
            o["rotation"] = [0, rot, 0]
        if scale is not None:
            o["scale"] = scale
        self.objects.append(o)
        if y < 2.0:
            self._footprint(kind, x, z, rot, scale or 1.0)
        return o

    def _footprint(self, kind, x, z, rot, scale):
        sx_, sz_ = (scale[0], scale[2]) if isinstance(scale, list) else (scale, scale)
        with open(os.path.join(CONTENT, "Models", "Props", kind + ".json"), encoding="utf-8") as f:
            t = json.load(f)
        if t.get("layer") == "GroundLayer":
            return
        nodes = [(t, (0, 0, 0))] + [(ch, tuple(ch.get("position", (0, 0, 0)))) for ch in t.get("children", [])]
        for n, (ox, _, oz) in nodes:
            for c in n.get("components", []):
                f_ = c.get("fields", {})
                cx, _, cz = f_.get("center", (0, 0, 0))
                lx, lz = (ox + cx) * sx_, (oz + cz) * sz_
                a = math.radians(rot)
                wx = x + lx * math.cos(a) + lz * math.sin(a)
                wz = z - lx * math.sin(a) + lz * math.cos(a)
                if c["type"] == "BoxCollider":
                    sx, _, sz = f_["size"]
                    self.footprints.append((wx, wz, sx * sx_ / 2, sz * sz_ / 2, rot))
                elif c["type"] == "CapsuleCollider":
                    self.footprints.append((wx, wz, f_["radius"] * max(sx_, sz_)))

    def clearance(self, x, z):
        best = 1e9
        for fp in self.footprints:
            if len(fp) == 3:
                d = math.hypot(x - fp[0], z - fp[1]) - fp[2]
            else:
                cx, cz, hx, hz, rot = fp
                a = math.radians(rot)
                dx, dz = x - cx, z - cz
                # into the box's own axes
                lx = dx * math.cos(a) - dz * math.sin(a)
                lz = dx * math.sin(a) + dz * math.cos(a)
                qx, qz = max(abs(lx) - hx, 0), max(abs(lz) - hz, 0)
                d = math.hypot(qx, qz) if (qx > 0 or qz > 0) else -min(hx - abs(lx), hz - abs(lz))
            best = min(best, d)
        return best


def layout_points(L):
    """Every point a level of this chapter may put an actor on, with a label for error messages."""
    pts = []
    for pn, p in L["posts"].items():
        pts += [("post %s player %d" % (pn, i), x, p["z"]) for i, (x, _) in enumerate(p["points"])]
        pts += [("post %s merc %d" % (pn, i), x, z) for i, (x, z) in enumerate(p["mercs"])]
    pts += [("spot %d" % i, x, z) for i, (_, x, z) in enumerate(L["spots"])]
    pts += [("sniper %d" % i, x, z) for i, (x, z) in enumerate(L["snipers"])]
    pts += [("lane %d.%d" % (i, k), x, z) for i, lane in enumerate(L["lanes"]) for k, (x, z) in enumerate(lane)]
    pts += [("stage", *L["stage"]["spot"]), ("stage entry", *L["stage"]["entry"])]
    pts += [("hostage %d" % i, x, z) for i, (x, z) in enumerate(L["hostages"])]
    pts += [("entry %d" % i, x, z) for i, (x, z) in enumerate(L["entries"])]
    pts += [("patrol %d.%d" % (i, k), x, z) for i, route in enumerate(L["patrols"]) for k, (x, z) in enumerate(route)]
    return pts


def check(place, L):
    bad = []
    for label, x, z in layout_points(L):
        d = place.clearance(x, z)
        if d < CLEARANCE:
            bad.append("%s %s at (%.1f, %.1f) is %.2f m from a collider" % (L["scene"], label, x, z, d))
    for i, (x, z) in enumerate(L["slots"]):
        # a slot holds a drum or road block itself: it needs room for that, and must not crowd a walker's point
        d = place.clearance(x, z)
        if d < 1.5:
            bad.append("%s slot %d at (%.1f, %.1f) is %.2f m from a collider" % (L["scene"], i, x, z, d))
        for label, px, pz in layout_points(L):
            if math.hypot(px - x, pz - z) < 2.0:
                bad.append("%s slot %d at (%.1f, %.1f) crowds %s" % (L["scene"], i, x, z, label))
    if bad:
        sys.exit("layout points off the walkable area:\n  " + "\n  ".join(bad))


def cover(place, L):
    for p in L["posts"].values():
        for kind, x, z, rot in p["cover"] + p["merc_cover"]:
            place.prop(kind, x, z, rot)
    for kind, x, z in L["spots"]:
        prop, cx, cz, rot = C.cover_of(kind, x, z)
        place.prop(prop, cx, cz, rot)


def destructibles(place, L):
    """Oil drums and road blocks that belong to the place itself and stay for every level of the chapter."""
    for i, (kind, x, z, rot) in enumerate(L["fixed"]):
        hp = {"OilDrum": 200, "RoadBlock": 400}[kind]
        wreck = {"OilDrum": "Models/Props/OilDrumWreck", "RoadBlock": "Models/Props/RoadBlockWreck"}[kind]
        o = place.prop(kind, x, z, rot, name="Fixed%s_%02d" % (kind, i + 1))
        fixed = {"OilDrum": "FixedOilDrum", "RoadBlock": "FixedRoadBlock"}[kind]
        o["components"] = [{"type": fixed, "fields": {"explosion": "Widgets/Prefab_Efx_Explosion"}},
                           {"type": "HpDamage", "fields": {"hpTotal": hp, "goDeathReplacePrefab": wreck}}]


def ground(place, tile, tile2, x0=-20, x1=20, z0=-20, z1=50):
    for x in range(x0, x1 + 1, 10):
        for z in range(z0, z1 + 1, 10):
            place.prop(tile if (x // 10 + z // 10) % 2 == 0 else tile2, x, z, name="Ground_%d_%d" % (x, z))


# ---------------------------------------------------------------- the town street

def town(place, L):
    ground(place, "GroundTile", "GroundTile2", -30, 30, -20, 60)
    for z in range(-20, 61, 10):
        place.prop("Road", -2.0, z, 90, name="Road_W_%d" % z)
        place.prop("Road", 2.0, z, 90, name="Road_E_%d" % z)
        for x in (-7.0, -5.0, 5.0, 7.0):
            place.prop("Pavement", x, z, 90, name="Pavement_%d_%d" % (x, z))
    place.prop("Crossing", 0, -4.5, name="Crossing_South")
    place.prop("Crossing", 0, 27.0, name="Crossing_North")
    # Two rows of houses facing the street, with alleys where the enemies come on.
    kinds = ["Shop", "Building", "Apartment"]
    depth = {"Shop": 6.0, "Building": 6.0, "Apartment": 7.0}
    length = {"Shop": 7.0, "Building": 8.0, "Apartment": 8.0}
    for side, sign in (("W", -1), ("E", 1)):
        gaps = sorted(z for x, z in L["entries"] if x * sign > 8)
        edges = [-26.0] + [g for z in gaps for g in (z - 1.6, z + 1.6)] + [54.0]
        k = 0 if side == "W" else 1
        for a, b in zip(edges[0::2], edges[1::2]):
            z = a
            while b - z >= 7.0:
                kind = kinds[k % 3]
                if length[kind] > b - z:
                    kind = "Shop"
                span = length[kind]
                free = (b - z) - span
                pad = free / 2 if free < 7.0 else 0.4
                cz = z + pad + span / 2
                place.prop(kind, sign * (8.0 + depth[kind] / 2), cz, -90 * sign)
                z = cz + span / 2 + pad
                k += 1
    # The far end: a warehouse across the street and tall blocks behind; the skyline beyond the rows.
    place.prop("Warehouse", 0, 56.5, 180)
    place.prop("WallSegment", -6.0, 53.5, 0)
    place.prop("WallSegment", 6.0, 53.5, 0)
    for i, (x, z) in enumerate(((-22, 2), (22, 10), (-22, 24), (22, 34), (-21, 44), (21, 52), (-10, 64), (10, 66), (0, 72))):
        place.prop("Apartment", x, z, -90 if x > 0 else 90 if x < 0 else 180, scale=[1, 1.4 + 0.2 * (i % 3), 1])
    for z in (-10, 2, 14, 26, 38, 50):
        place.prop("LampPost", -7.5, z + 3.0, 0)
        place.prop("LampPost", 7.5, z + 9.0, 180)
    place.prop("TrafficLight", -5.3, -6.2, 0)
    place.prop("TrafficLight", 5.3, 30.5, 180)
    place.prop("BusStop", 7.2, -7.0, -90)
    place.prop("Hydrant", -6.8, 5.0)
    place.prop("Hydrant", 6.9, 19.5)
    for x, z in ((-6.5, -20.0), (6.5, -21.5), (-6.6, 47.0 + 3.0)):
        place.prop("Tree", x, z)
    place.prop("Car", -5.0, -23.0, 0)
    place.prop("Van", 6.8, -21.0, 0)
    place.prop("Car2", 5.2, 50.5, 180)
    place.prop("CarWreck", -2.0, 52.0, 70)
    for i, (x, z) in enumerate(((-1.5, 0.0), (4.0, 16.0), (-3.0, 24.0), (2.0, 40.0))):
        place.prop("DirtPatch", x, z, i * 53 % 360)


# ---------------------------------------------------------------- the harbour

def harbour(place, L):
    ground(place, "DockTile", "DockTile2", -30, 30, -20, 40)
    for x in range(-30, 31, 10):
        place.prop("QuayEdge", x, 45.3, name="Quay_%d" % x)
    place.prop("Water", 0, 76, name="Water")
    place.prop("Ship", 0, 57.0, 90, name="Ship")
    place.prop("Crane", -21.0, 40.5, name="Crane_West")
    place.prop("Crane", 21.0, 40.5, name="Crane_East")
    for x in (-10, 10):
        place.prop("Bollard", x, 44.2)
    place.prop("Bollard", -18.0, 44.2)
    place.prop("Bollard", 18.0, 44.2)
    colours = ["ContainerRed", "ContainerBlue", "ContainerGreen", "ContainerYellow"]
    # Container walls along both sides, with gaps where the entries are.
    for side, sign in (("W", -1), ("E", 1)):
        gaps = [z for x, z in L["entries"] if x * sign > 15]
        z, i = -22.0, 0 if side == "W" else 2
        while z < 42.0:
            if all(abs(z - g) > 3.0 for g in gaps):
                place.prop(colours[i % 4], sign * 21.5, z, 90)
                if i % 3 != 1:
                    place.prop(colours[(i + 1) % 4], sign * 21.5, z, 90, y=2.6, name=place.name(colours[(i + 1) % 4] + "_Top"))
                i += 1
            z += 2.9
    # Stacks in the yard.
    for kind, x, z, rot, high in (("ContainerBlue", -13.5, -4.0, 0, True), ("ContainerRed", 13.5, -2.0, 0, False),
                                  ("ContainerYellow", -6.0, 43.0, 90, False), ("ContainerGreen", 6.5, 43.0, 90, True)):
        place.prop(kind, x, z, rot)
        if high:
            place.prop("ContainerRed" if kind != "ContainerRed" else "ContainerGreen", x, z, rot, y=2.6, name=place.name("Stack_Top"))
    place.prop("Warehouse", -31, 12, 90, scale=[1.6, 1.6, 2.0])
    place.prop("Warehouse", 31, 26, -90, scale=[1.6, 1.8, 2.0])
    place.prop("StorageTank", -32, 34)
    place.prop("StorageTank", -34, 26)
    place.prop("StorageTank", 33, 6)
    place.prop("Lighthouse", 48, 70)
    place.prop("Buoy", -20, 66)
    place.prop("Buoy", 26, 62)
    place.prop("Forklift", 16.0, -12.0, 20)
    place.prop("Forklift", -16.0, 34.5, 70)
    place.prop("Pallet", -15.5, -12.0)
    place.prop("LampPost", -10.0, 41.5, 0)
    place.prop("LampPost", 11.0, 41.5, 180)
    place.prop("LampPost", -11.5, -8.0, 0)
    place.prop("LampPost", 11.5, -8.0, 180)


# ---------------------------------------------------------------- the desert base

def desert(place, L):
    ground(place, "SandTile", "SandTile2", -40, 40, -20, 60)
    for z in range(0, 61, 10):
        place.prop("Tarmac", 0, z, name="Tarmac_%d" % z)
    # The base's perimeter: gabion walls with a gate at the far end, and side walls broken where the entries are.
    for x in (-16, -12, -8, 8, 12, 16):
        place.prop("Hesco", x, 50.5, 0)
    for side, sign in (("W", -1), ("E", 1)):
        gaps = [z for x, z in L["entries"] if x * sign > 15]
        z = -8.0
        while z < 50.0:
            if all(abs(z - g) > 3.2 for g in gaps):
                place.prop("Hesco", sign * 18.8, z, 90)
            z += 4.0
    place.prop("Watchtower", -20.5, 52.5)
    place.prop("Watchtower", 20.5, 52.5)
    place.prop("Barracks", -26, 8, 90)
    place.prop("Barracks", -26, 22, 90)
    place.prop("Hangar", 29, 20, -90)
    place.prop("Barracks", 0, 58, 180)
    place.prop("Hangar", -22, 64, 180)
    place.prop("Tent", -24, 36, 90)
    place.prop("Tent", 24, 40, -90)
    place.prop("Tent", 25, 3, -90)
    place.prop("FuelTank", 14, 58, 0)
    place.prop("FuelTank", 20, 60, 10)
    place.prop("Radar", -12, 58)
    place.prop("Antenna", 28, 48)
    place.prop("Flag", 3.5, 52.0)
    place.prop("Jeep", -26, 46, 30)
    place.prop("Jeep", -13.5, -3.0, 20)
    place.prop("FuelTank", 14.5, 44.0, 90)
    place.prop("Jeep", 6.5, 56.0, 180)
    for x, z in ((-12, -9), (12.5, -10), (-24, -4), (26, -12), (-30, 28), (31, 36)):
        place.prop("Palm", x, z, (x * 7) % 360)
    for x, z, s in ((-10, -20, 1.4), (14, -22, 1.2), (-28, -16, 1.8), (30, -2, 1.5)):
        place.prop("Rock", x, z, (z * 13) % 360, scale=s)
    # The horizon: dunes and red mesas.
    place.prop("Dune", -30, 85, 10)
    place.prop("Dune", 35, 90, -12)
    place.prop("Dune", 0, 110, 0)
    place.prop("Mesa", -70, 140, 20)
    place.prop("Mesa", 80, 150, -30, scale=1.3)
    place.prop("Dune", -55, 30, 90)
    place.prop("Dune", 58, 40, -90)


BUILD = {"Scene_Chapter1": town, "Scene_Chapter2": harbour, "Scene_Chapter3": desert}

RENDER = {
    "Scene_Chapter1": {"ambient": "#7C8698", "skyTop": "#4F78B0", "skyHorizon": "#C9D2D8", "ground": "#6E6650", "fog": True,
                       "fogColor": "#B8C2CA", "fogStart": 40, "fogEnd": 170},
    "Scene_Chapter2": {"ambient": "#74849A", "skyTop": "#5A7890", "skyHorizon": "#B8C8D0", "ground": "#5A6670", "fog": True,
                       "fogColor": "#A8B8C4", "fogStart": 30, "fogEnd": 150},
    "Scene_Chapter3": {"ambient": "#8A7C68", "skyTop": "#3E78C0", "skyHorizon": "#F0D8A8", "ground": "#A89068", "fog": True,
                       "fogColor": "#E8D0A0", "fogStart": 45, "fogEnd": 220},
}
SUN = {"Scene_Chapter1": ("#FFF1DC", 1.05, [48, -38, 0]), "Scene_Chapter2": ("#E8EEF4", 0.9, [38, 30, 0]),
       "Scene_Chapter3": ("#FFE4C0", 0.95, [52, -25, 0])}


def power_hit_point(L):
    xs, zs = [s[1] for s in L["spots"]], [s[2] for s in L["spots"]]
    return r3((sum(xs) / len(xs), 0.0, sum(zs) / len(zs)))


def scene(name):
    L = C.CHAPTERS[name]
    place = Place()
    BUILD[name](place, L)
    cover(place, L)
    destructibles(place, L)
    check(place, L)
    post = L["posts"]["A"]
    color, intensity, rot = SUN[name]
    objects = [
        {"name": "Main Camera", "tag": "MainCamera", "position": r3((post["points"][post["birth"]][0] + 0.6, 1.9, post["z"] - 3.6)),
         "rotation": [8, 0, 0], "components": [
             {"type": "Camera", "fields": {"fieldOfView": 55, "nearClipPlane": 0.2, "farClipPlane": 420}},
             {"type": "AudioListener"},
             # the two image effects: grading from the middle graphics quality up, edge smoothing at the highest
             {"type": "ColorGrading", "fields": {"saturation": 1.1, "contrast": 1.05}},
             {"type": "Antialiasing"},
             # the follow rig and the three shows; the manager picks which one drives the camera
             {"type": "BattleCamera", "id": "battleCamera", "fields": {k: (r3(v) if isinstance(v, tuple) else v) for k, v in C.CAMERA.items()}}, {"type": "BulletTimeCamera", "id": "bulletTimeCamera", "fields": bullet_time_fields()},
             {"type": "KillCamera", "id": "killCamera"}, {"type": "EnemyPoseCamera", "id": "enemyPoseCamera"},
             # the kick of the player's own shots
             {"type": "CameraShakeShot", "id": "shotShake"},
             {"type": "CameraManager", "fields": {"ShotShake": {"ref": "shotShake"}, "battleCamera": {"ref": "battleCamera"},
                                                  "bulletTimeCamera": {"ref": "bulletTimeCamera"}, "killCamera": {"ref": "killCamera"},
                                                  "enemyPoseCamera": {"ref": "enemyPoseCamera"}}}]},
        {"name": "Sun", "position": [0, 20, 0], "rotation": rot, "components": [
            {"type": "Light", "fields": {"type": "Directional", "color": color, "intensity": intensity}}]},
        {"name": "BattleUI", "template": "UI/BattleUI"},
        {"name": "BattlePools", "components": [{"type": "BattlePoolManager"}]},
        # The power hit lands here when the player's aim finds no point of the street (the middle of the enemy spots).
        {"name": "PowerHitPoint", "position": power_hit_point(L)},
        {"name": "Chapter", "children": place.objects},
    ]
    write("Scenes/" + name, {
        "scene": name,
        "settings": {"render": RENDER[name], "navigation": {"min": [-26, -26], "max": [26, 56], "cellSize": 0.5, "agentRadius": 0.35}},
        "objects": objects,
    })


if __name__ == "__main__":
    for n in C.CHAPTERS:
        scene(n)
