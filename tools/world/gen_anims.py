#!/usr/bin/env python3
"""Writes the animation clips (content/AnimController/Clips/*.json) and the animation controllers
(content/AnimController/<Kind>/AnimController_*.json) of the figures and vehicles.

Clips are key poses of the shared "Bip001" skeleton: Euler rotations in degrees relative to the rest pose
(arms hang down, legs straight). On this skeleton a negative X rotation swings a hanging limb forward and a
positive X rotation leans the spine forward. Run from the repository root:
    python3 tools/world/gen_anims.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "AnimController")


def write(path, obj):
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, separators=(",", ":"))
        f.write("\n")


P = "Bip001 "
# Rest-relative poses. Keys: bone short name -> (rx, ry, rz); "hips" -> pelvis offset (x, y, z).
RIFLE_LOW = {"R UpperArm": (-25, 0, -8), "R Forearm": (-50, 0, 0), "L UpperArm": (-40, 0, 28), "L Forearm": (-50, 0, 0)}
RIFLE_AIM = {"R UpperArm": (-62, 0, -12), "R Forearm": (-30, 0, 0), "L UpperArm": (-78, 0, 32), "L Forearm": (-18, 0, 0), "Head": (4, 0, 0)}
SNIPE_AIM = {"R UpperArm": (-66, 0, -14), "R Forearm": (-26, 0, 0), "L UpperArm": (-82, 0, 30), "L Forearm": (-14, 0, 0), "Head": (10, 8, 0), "Spine1": (6, 0, 0)}
ROCKET_AIM = {"R UpperArm": (25, 0, 35), "R Forearm": (-115, 0, 0), "L UpperArm": (-62, 0, 22), "L Forearm": (-45, 0, 0), "Head": (0, 12, 0)}
CROUCH_LEGS = {"hips": (0, -0.45, 0), "L Thigh": (-88, 0, 0), "L Calf": (90, 0, 0), "L Foot": (-2, 0, 0),
               "R Thigh": (12, 0, 0), "R Calf": (80, 0, 0), "R Foot": (-60, 0, 0), "Spine": (12, 0, 0)}
HANDS_UP = {"R UpperArm": (-165, 0, -30), "R Forearm": (-110, 0, 0), "L UpperArm": (-165, 0, 30), "L Forearm": (-110, 0, 0)}


def merge(*poses):
    out = {}
    for p in poses:
        out.update(p)
    return out


def clip(length, keys, loop=True, events=None):
    """keys: list of (time, pose). Bones missing from a key keep 0 there."""
    bones = sorted({b for _, pose in keys for b in pose})
    out = {}
    for b in bones:
        if b == "hips":
            out[P + "Pelvis"] = out.get(P + "Pelvis", {})
            out[P + "Pelvis"]["pos"] = [[round(t, 3), list(pose.get("hips", (0, 0, 0)))] for t, pose in keys]
            continue
        name = "Bip001" if b == "root" else P + b
        out.setdefault(name, {})["rot"] = [[round(t, 3), [round(x, 2) for x in pose.get(b, (0, 0, 0))]] for t, pose in keys]
    c = {"length": length, "loop": loop, "bones": out}
    if events:
        c["events"] = events
    return c


def cycle(length, a, b, steps=None):
    """A loop that goes a -> b -> a."""
    return clip(length, [(0, a), (length / 2, b), (length, a)])


def legs_walk(amp, knee):
    a = {"L Thigh": (-amp, 0, 0), "R Thigh": (amp, 0, 0), "L Calf": (knee * 0.3, 0, 0), "R Calf": (knee, 0, 0)}
    b = {"L Thigh": (amp, 0, 0), "R Thigh": (-amp, 0, 0), "L Calf": (knee, 0, 0), "R Calf": (knee * 0.3, 0, 0)}
    return a, b


def humanoid():
    clips = {}
    breathe_a = merge(RIFLE_LOW, {"Spine1": (0, 0, 0)})
    breathe_b = merge(RIFLE_LOW, {"Spine1": (2, 0, 0), "R UpperArm": (-27, 0, -8), "hips": (0, -0.01, 0)})
    clips["Idle"] = cycle(2.4, breathe_a, breathe_b)
    clips["StandIdle"] = cycle(2.0, merge(RIFLE_LOW, {"Head": (0, 5, 0)}), merge(RIFLE_LOW, {"Head": (0, -5, 0), "Spine1": (2, 0, 0)}))
    clips["CrouchIdle"] = cycle(2.4, merge(CROUCH_LEGS, RIFLE_LOW), merge(CROUCH_LEGS, RIFLE_LOW, {"Spine1": (3, 0, 0), "hips": (0, -0.46, 0)}))
    wa, wb = legs_walk(26, 28)
    clips["Walk"] = clip(1.0, [(0, merge(RIFLE_LOW, wa, {"hips": (0, 0, 0)})), (0.25, merge(RIFLE_LOW, {"hips": (0, 0.025, 0), "L Calf": (20, 0, 0), "R Calf": (10, 0, 0)})),
                               (0.5, merge(RIFLE_LOW, wb, {"hips": (0, 0, 0)})), (0.75, merge(RIFLE_LOW, {"hips": (0, 0.025, 0), "L Calf": (10, 0, 0), "R Calf": (20, 0, 0)})),
                               (1.0, merge(RIFLE_LOW, wa, {"hips": (0, 0, 0)}))])
    ra, rb = legs_walk(44, 70)
    lean = {"Spine": (14, 0, 0), "R Forearm": (-65, 0, 0)}
    clips["Run"] = clip(0.62, [(0, merge(RIFLE_LOW, ra, lean, {"hips": (0, -0.03, 0)})), (0.155, merge(RIFLE_LOW, lean, {"hips": (0, 0.03, 0), "L Calf": (60, 0, 0), "R Calf": (30, 0, 0)})),
                               (0.31, merge(RIFLE_LOW, rb, lean, {"hips": (0, -0.03, 0)})), (0.465, merge(RIFLE_LOW, lean, {"hips": (0, 0.03, 0), "L Calf": (30, 0, 0), "R Calf": (60, 0, 0)})),
                               (0.62, merge(RIFLE_LOW, ra, lean, {"hips": (0, -0.03, 0)}))])
    clips["Aim"] = cycle(1.6, RIFLE_AIM, merge(RIFLE_AIM, {"Spine1": (1.5, 0, 0)}))
    clips["AimSnipe"] = cycle(2.0, SNIPE_AIM, merge(SNIPE_AIM, {"Spine1": (7, 0, 0)}))
    kick = merge(RIFLE_AIM, {"Spine1": (-5, 0, 0), "R UpperArm": (-58, 0, -12), "Head": (0, 0, 0)})
    clips["Fire"] = clip(0.25, [(0, RIFLE_AIM), (0.05, kick), (0.25, RIFLE_AIM)])
    clips["FireSnipe"] = clip(0.8, [(0, SNIPE_AIM), (0.06, merge(SNIPE_AIM, {"Spine1": (-8, 0, 0), "R UpperArm": (-56, 0, -14)})), (0.8, SNIPE_AIM)])
    crouch_aim = merge(CROUCH_LEGS, RIFLE_AIM, {"Spine": (4, 0, 0)})
    clips["CrouchAim"] = cycle(1.6, crouch_aim, merge(crouch_aim, {"Spine1": (2, 0, 0)}))
    clips["CrouchFire"] = clip(0.25, [(0, crouch_aim), (0.05, merge(crouch_aim, {"Spine1": (-5, 0, 0)})), (0.25, crouch_aim)])
    mag = merge(CROUCH_LEGS, RIFLE_LOW, {"L UpperArm": (-30, 0, 35), "L Forearm": (-100, 0, 0), "Head": (15, 0, 0)})
    mag_out = merge(mag, {"L UpperArm": (10, 0, 20), "L Forearm": (-40, 0, 0)})
    clips["CrouchReload"] = clip(2.0, [(0, merge(CROUCH_LEGS, RIFLE_LOW)), (0.3, mag), (0.8, mag_out), (1.3, mag), (1.7, merge(mag, {"R Forearm": (-60, 0, 0)})),
                                       (2.0, merge(CROUCH_LEGS, RIFLE_LOW))], loop=False,
                                 events=[{"time": 0.2, "function": "OnRoleEventChangeMag", "int": 1}, {"time": 1.8, "function": "OnRoleEventChangeMag", "int": 0}])
    clips["Reload"] = clip(2.0, [(0, RIFLE_LOW), (0.3, merge(RIFLE_LOW, {"L UpperArm": (-30, 0, 35), "L Forearm": (-100, 0, 0)})),
                                 (0.8, merge(RIFLE_LOW, {"L UpperArm": (10, 0, 20), "L Forearm": (-40, 0, 0)})), (1.4, merge(RIFLE_LOW, {"L UpperArm": (-30, 0, 35), "L Forearm": (-100, 0, 0)})),
                                 (2.0, RIFLE_LOW)], loop=False,
                           events=[{"time": 0.2, "function": "OnRoleEventChangeMag", "int": 1}, {"time": 1.8, "function": "OnRoleEventChangeMag", "int": 0}])
    swap_down = merge(RIFLE_LOW, {"R UpperArm": (10, 0, -10), "R Forearm": (-20, 0, 0), "Head": (10, 0, 0)})
    clips["CrouchSwap"] = clip(1.0, [(0, merge(CROUCH_LEGS, RIFLE_LOW)), (0.4, merge(CROUCH_LEGS, swap_down)), (1.0, merge(CROUCH_LEGS, RIFLE_LOW))], loop=False)
    clips["StandSwap"] = clip(0.8, [(0, RIFLE_AIM), (0.2, swap_down), (0.8, RIFLE_AIM)], loop=False)
    throw_hold = merge(RIFLE_LOW, {"R UpperArm": (-150, 0, -10), "R Forearm": (-60, 0, 0), "L UpperArm": (-70, 0, 20), "Spine1": (-8, 0, 0)})
    clips["ThrowAim"] = cycle(0.15, throw_hold, merge(throw_hold, {"Spine1": (-9, 0, 0)}))
    clips["Throw"] = clip(1.0, [(0, throw_hold), (0.5, merge(throw_hold, {"R UpperArm": (-175, 0, -5), "Spine1": (-14, 0, 0)})),
                                (0.8, merge(RIFLE_LOW, {"R UpperArm": (-70, 0, -10), "R Forearm": (-5, 0, 0), "Spine1": (18, 0, 0)})), (1.0, RIFLE_LOW)], loop=False)
    clips["RocketAim"] = cycle(0.15, ROCKET_AIM, merge(ROCKET_AIM, {"Spine1": (1, 0, 0)}))
    clips["RocketFire"] = clip(0.8, [(0, ROCKET_AIM), (0.08, merge(ROCKET_AIM, {"Spine1": (-12, 0, 0), "hips": (0, 0, -0.06)})), (0.8, ROCKET_AIM)], loop=False)
    clips["Hit"] = clip(0.5, [(0, RIFLE_LOW), (0.08, merge(RIFLE_LOW, {"Spine": (-16, 0, 6), "Head": (-18, 0, 0), "hips": (0, 0, -0.05)})), (0.5, RIFLE_LOW)], loop=False)
    clips["CrouchHit"] = clip(0.5, [(0, merge(CROUCH_LEGS, RIFLE_LOW)), (0.08, merge(CROUCH_LEGS, RIFLE_LOW, {"Spine": (-6, 0, 8), "Head": (-18, 0, 0)})),
                                    (0.5, merge(CROUCH_LEGS, RIFLE_LOW))], loop=False)
    clips["Death0"] = clip(1.2, [(0, RIFLE_LOW), (0.25, merge(RIFLE_LOW, {"root": (-20, 0, 0), "L Calf": (30, 0, 0), "Head": (-10, 0, 0)})),
                                 (0.7, {"root": (-86, 0, 0), "R UpperArm": (-120, 0, -40), "L UpperArm": (-110, 0, 50), "L Thigh": (-20, 0, 0), "R Calf": (20, 0, 0), "Head": (-10, 20, 0)}),
                                 (1.2, {"root": (-90, 0, 0), "R UpperArm": (-130, 0, -45), "L UpperArm": (-120, 0, 55), "L Thigh": (-25, 0, 0), "R Calf": (25, 0, 0), "Head": (-5, 30, 0)})], loop=False)
    clips["Death1"] = clip(1.0, [(0, RIFLE_LOW), (0.15, merge(RIFLE_LOW, {"Head": (-40, 0, 0), "Spine1": (-15, 0, 0)})),
                                 (0.6, {"root": (10, 0, 82), "Head": (-30, 0, 20), "R UpperArm": (-40, 0, -60), "L UpperArm": (0, 0, 80), "L Thigh": (-30, 0, 0), "L Calf": (40, 0, 0)}),
                                 (1.0, {"root": (8, 0, 88), "Head": (-20, 0, 30), "R UpperArm": (-40, 0, -70), "L UpperArm": (0, 0, 85), "L Thigh": (-30, 0, 0), "L Calf": (45, 0, 0)})], loop=False)
    clips["Pose"] = clip(1.6, [(0, RIFLE_LOW), (0.4, merge(RIFLE_LOW, {"L UpperArm": (-170, 0, 20), "L Forearm": (-20, 0, 0), "Head": (-10, 0, 0), "Spine1": (-6, 0, 0)})),
                               (1.2, merge(RIFLE_LOW, {"L UpperArm": (-165, 0, 25), "L Forearm": (-30, 0, 0), "Head": (-12, 0, 0), "Spine1": (-6, 0, 0)})), (1.6, RIFLE_LOW)], loop=False)
    look = merge(RIFLE_LOW, {"Head": (0, 45, 0), "Spine1": (0, 20, 0)})
    clips["LookAround"] = clip(3.0, [(0, RIFLE_LOW), (0.8, look), (1.5, RIFLE_LOW), (2.2, merge(RIFLE_LOW, {"Head": (0, -45, 0), "Spine1": (0, -20, 0)})), (3.0, RIFLE_LOW)])
    clips["AimUp"] = clip(1.0, [(0, {"Spine1": (-30, 0, 0)}), (1.0, {"Spine1": (-30, 0, 0)})])
    clips["AimLevel"] = clip(1.0, [(0, {"Spine1": (0, 0, 0)}), (1.0, {"Spine1": (0, 0, 0)})])
    clips["AimDown"] = clip(1.0, [(0, {"Spine1": (30, 0, 0)}), (1.0, {"Spine1": (30, 0, 0)})])
    # Civilians: hands up, flinching, running with empty hands.
    clips["HostageIdle"] = cycle(2.0, merge(HANDS_UP, {"Head": (10, 0, 0)}), merge(HANDS_UP, {"Head": (14, 0, 0), "Spine1": (4, 0, 0)}))
    clips["HostageLook"] = clip(3.0, [(0, HANDS_UP), (0.8, merge(HANDS_UP, {"Head": (0, 50, 0)})), (1.5, HANDS_UP), (2.2, merge(HANDS_UP, {"Head": (0, -50, 0)})), (3.0, HANDS_UP)])
    clips["HostageHit"] = clip(0.6, [(0, HANDS_UP), (0.1, merge(HANDS_UP, {"Spine": (25, 0, 0), "Head": (30, 0, 0), "hips": (0, -0.1, 0)})), (0.6, HANDS_UP)], loop=False)
    arms_a = {"L UpperArm": (40, 0, 10), "R UpperArm": (-40, 0, -10), "L Forearm": (-60, 0, 0), "R Forearm": (-60, 0, 0)}
    arms_b = {"L UpperArm": (-40, 0, 10), "R UpperArm": (40, 0, -10), "L Forearm": (-60, 0, 0), "R Forearm": (-60, 0, 0)}
    clips["HostageRun"] = clip(0.7, [(0, merge(ra, arms_a, {"Spine": (12, 0, 0)})), (0.35, merge(rb, arms_b, {"Spine": (12, 0, 0)})), (0.7, merge(ra, arms_a, {"Spine": (12, 0, 0)}))])
    write("Clips/Humanoid", {"clips": clips})


def vehicles():
    clips = {}
    clips["TankIdle"] = clip(4.0, [(0, {"Turret": (0, -8, 0)}), (2.0, {"Turret": (0, 8, 0)}), (4.0, {"Turret": (0, -8, 0)})])
    clips["TankRun"] = clip(0.5, [(0, {"root": (0, 0, 0)}), (0.25, {"root": (0.8, 0, 0)}), (0.5, {"root": (0, 0, 0)})])
    clips["TankAttack"] = clip(1.5, [(0, {"Gun": (0, 0, 0)}), (0.08, {"Gun": (-6, 0, 0)}), (1.5, {"Gun": (0, 0, 0)})])
    clips["TankHit"] = clip(0.4, [(0, {"root": (0, 0, 0)}), (0.1, {"root": (-3, 0, 2)}), (0.4, {"root": (0, 0, 0)})], loop=False)
    clips["TankDeath"] = clip(1.5, [(0, {"root": (0, 0, 0), "Turret": (0, 0, 0)}), (0.3, {"root": (-6, 0, 4), "Turret": (-10, 30, 8)}), (1.5, {"root": (-4, 0, 6), "Turret": (-14, 40, 12)})], loop=False)
    spin = [(i * 0.1, {"Rotor": (0, i * 120, 0), "TailRotor": (i * 120, 0, 0)}) for i in range(4)]
    clips["HeliIdle"] = clip(0.3, spin)
    clips["HeliRun"] = clip(0.3, [(t, merge(p, {"root": (8, 0, 0)})) for t, p in spin])
    clips["HeliAttack"] = clip(0.3, [(t, merge(p, {"root": (4, 0, 0)})) for t, p in spin])
    clips["HeliHit"] = clip(0.3, [(t, merge(p, {"root": (0, 0, 8 if i == 1 else 0)})) for i, (t, p) in enumerate(spin)], loop=False)
    clips["HeliDeath"] = clip(2.0, [(0, {"root": (0, 0, 0)}), (1.0, {"root": (20, 200, 25)}), (2.0, {"root": (30, 400, 35)})], loop=False)
    # Supply boxes: a slow bob, a jolt when hit, a tip-over when opened by gunfire.
    clips["BoxIdle"] = clip(2.0, [(0, {"root": (0, 0, 0)}), (1.0, {"root": (0, 6, 0)}), (2.0, {"root": (0, 0, 0)})])
    clips["BoxHit"] = clip(0.3, [(0, {"root": (0, 0, 0)}), (0.08, {"root": (-6, 0, 5)}), (0.3, {"root": (0, 0, 0)})], loop=False)
    clips["BoxDeath"] = clip(0.8, [(0, {"root": (0, 0, 0)}), (0.3, {"root": (-20, 10, 30)}), (0.8, {"root": (-10, 20, 88)})], loop=False)
    write("Clips/Vehicle", {"clips": clips})


def trig(name):
    return {"parameter": name, "mode": "If"}


def t(frm, to, conds, dur=0.15, exit_time=None):
    d = {"from": frm, "to": to, "conditions": conds, "duration": dur}
    if exit_time is not None:
        d["exitTime"] = exit_time
    return d


def enemy_like(clips, names, prefix=""):
    """States and parameters of every enemy kind (soldiers, snipers, rockets, bosses, VIPs, tanks, helicopters)."""
    params = {"death": "trigger", "run": "trigger", "idle": "trigger", "attackIdle": "trigger", "attack": "trigger", "attacked": "trigger",
              "enterPose": "trigger", "walkRun": "float", "standCrouch": "float", "aimUpDown": "float", "deathType": "int"}
    def blend(param, motions):
        return {"parameter": param, "motions": [{"clip": c, "threshold": th} for c, th in motions]}
    states = [
        {"name": "Idle", "blend": blend("standCrouch", names["idle"])},
        {"name": "Run", "blend": blend("walkRun", names["run"])},
        {"name": "Attack", "blend": blend("standCrouch", names["attack"]), "loop": True},
        {"name": "Attacked", "blend": blend("standCrouch", names["attacked"]), "loop": False},
        {"name": "EnterPose", "clip": names["pose"], "loop": False},
        {"name": "Death0", "clip": names["death0"]},
        {"name": "Death1", "clip": names["death1"]},
    ]
    trs = [
        t("Any", "Death0", [trig("death"), {"parameter": "deathType", "mode": "NotEqual", "threshold": 1}], 0.1),
        t("Any", "Death1", [trig("death"), {"parameter": "deathType", "mode": "Equals", "threshold": 1}], 0.08),
        t("Any", "Run", [trig("run")], 0.2),
        t("Any", "Idle", [trig("idle")], 0.2),
        t("Any", "Attack", [trig("attack")], 0.1),
        t("Any", "Attacked", [trig("attacked")], 0.05),
        t("Any", "EnterPose", [trig("enterPose")], 0.15),
        t("Any", "Idle", [trig("attackIdle")], 0.2),
    ]
    layers = [{"name": "Base", "default": "Idle", "states": states, "transitions": trs}]
    if names.get("aim"):
        layers.append({"name": "Aim", "weight": 1, "mask": ["Bip001 Spine1"], "blending": "Additive", "default": "Aim",
                       "states": [{"name": "Aim", "blend": blend("aimUpDown", names["aim"])}]})
    return {"clips": clips, "parameters": params, "layers": layers}


def controllers():
    H = "AnimController/Clips/Humanoid"
    V = "AnimController/Clips/Vehicle"
    write("Enemy/AnimController_Enemy", enemy_like(H, {
        "idle": [("Idle", 0), ("CrouchAim", 1), ("LookAround", 2)], "run": [("Walk", 0), ("Run", 1)],
        "attack": [("Fire", 0), ("CrouchFire", 1)], "attacked": [("Hit", 0), ("CrouchHit", 1)],
        "pose": "Pose", "death0": "Death0", "death1": "Death1", "aim": [("AimUp", -45), ("AimLevel", 0), ("AimDown", 45)]}))
    write("Vehicle/AnimController_Tank", enemy_like(V, {
        "idle": [("TankIdle", 0)], "run": [("TankRun", 0)], "attack": [("TankAttack", 0)], "attacked": [("TankHit", 0)],
        "pose": "TankIdle", "death0": "TankDeath", "death1": "TankDeath"}))
    write("Vehicle/AnimController_Helicopter", enemy_like(V, {
        "idle": [("HeliIdle", 0)], "run": [("HeliRun", 0)], "attack": [("HeliAttack", 0)], "attacked": [("HeliHit", 0)],
        "pose": "HeliIdle", "death0": "HeliDeath", "death1": "HeliDeath"}))

    write("Vehicle/AnimController_Box", enemy_like(V, {
        "idle": [("BoxIdle", 0)], "run": [("BoxIdle", 0)], "attack": [("BoxIdle", 0)], "attacked": [("BoxHit", 0)],
        "pose": "BoxIdle", "death0": "BoxDeath", "death1": "BoxDeath"}))

    # Mercenaries idle crouched and have an aiming state before each attack round.
    merc_states = [{"name": "CrouchIdle", "clip": "CrouchIdle"}, {"name": "Run", "clip": "Run"}, {"name": "AttackIdle", "clip": "CrouchAim", "loop": True},
                   {"name": "Attack", "clip": "CrouchFire", "loop": True}, {"name": "Attacked", "clip": "CrouchHit"},
                   {"name": "Death0", "clip": "Death0"}, {"name": "Death1", "clip": "Death1"}]
    merc_trs = [t("Any", "Death0", [trig("death"), {"parameter": "deathType", "mode": "NotEqual", "threshold": 1}], 0.1),
                t("Any", "Death1", [trig("death"), {"parameter": "deathType", "mode": "Equals", "threshold": 1}], 0.08),
                t("Any", "Run", [trig("run")], 0.2), t("Any", "CrouchIdle", [trig("idle")], 0.2), t("Any", "AttackIdle", [trig("attackIdle")], 0.15),
                t("Any", "Attack", [trig("attack")], 0.1), t("Any", "Attacked", [trig("attacked")], 0.05)]
    write("Merc/AnimController_Merc", {"clips": H, "parameters": {"death": "trigger", "run": "trigger", "idle": "trigger", "attackIdle": "trigger",
                                                                  "attack": "trigger", "attacked": "trigger", "deathType": "int"},
                                       "layers": [{"name": "Base", "default": "CrouchIdle", "states": merc_states, "transitions": merc_trs}]})

    host_states = [{"name": "Idle", "clip": "HostageIdle"}, {"name": "Run", "clip": "HostageRun"}, {"name": "Attack", "clip": "HostageLook", "loop": True},
                   {"name": "Attacked", "clip": "HostageHit"}, {"name": "Death0", "clip": "Death0"}, {"name": "Death1", "clip": "Death1"}]
    host_trs = [t("Any", "Death0", [trig("death"), {"parameter": "deathType", "mode": "NotEqual", "threshold": 1}], 0.1),
                t("Any", "Death1", [trig("death"), {"parameter": "deathType", "mode": "Equals", "threshold": 1}], 0.08),
                t("Any", "Run", [trig("run")], 0.2), t("Any", "Idle", [trig("idle")], 0.2), t("Any", "Idle", [trig("attackIdle")], 0.2),
                t("Any", "Attack", [trig("attack")], 0.2), t("Any", "Attacked", [trig("attacked")], 0.05)]
    write("Hostage/AnimController_Hostage", {"clips": H, "parameters": {"death": "trigger", "run": "trigger", "idle": "trigger", "attackIdle": "trigger",
                                                                        "attack": "trigger", "attacked": "trigger", "deathType": "int"},
                                             "layers": [{"name": "Base", "default": "Idle", "states": host_states, "transitions": host_trs}]})

    # The player: one state per player state; commands are triggers plus the "run" bool and the "attackType" int.
    # A weapon change is crouched from cover and standing from the standing states: "changeWeapon" from any state
    # would win over the crouched one (transitions from any state are tried first) and leave the player waiting.
    STANDING = ["Identity", "StandIdle", "StandIdle0"] + ["AttackIdle%d" % k for k in (1, 2, 3, 4)] + ["Attack%d" % k for k in (1, 2, 3, 4)]

    def player(speed):
        st = lambda name, c, loop=None: dict({"name": name, "clip": c, "speed": speed}, **({} if loop is None else {"loop": loop}))
        states = [st("CrouchIdle", "CrouchIdle"), st("Identity", "Idle"), st("StandIdle", "StandIdle"), st("StandIdle0", "Idle"),
                  st("CrouchChangeWeapon", "CrouchSwap"), st("CrouchChangeMag", "CrouchReload"),
                  st("AttackIdle1", "Aim"), st("AttackIdle2", "AimSnipe"), st("AttackIdle3", "ThrowAim"), st("AttackIdle4", "RocketAim"),
                  st("Attack1", "Fire", True), st("Attack2", "FireSnipe", True), st("Attack3", "Throw"), st("Attack4", "RocketFire"),
                  st("StandChangeWeapon", "StandSwap"), st("Run", "Run"), st("Death", "Death0")]
        def aim(k):
            return t("Any", "AttackIdle%d" % k, [trig("aim"), {"parameter": "attackType", "mode": "Equals", "threshold": k}], 0.12)
        trs = [t("Any", "Death", [trig("death")], 0.1),
               t("Any", "Run", [{"parameter": "run", "mode": "If"}], 0.15),
               t("Any", "CrouchIdle", [trig("crouch"), {"parameter": "run", "mode": "IfNot"}], 0.18),
               t("Any", "StandIdle", [trig("standIdle")], 0.18),
               t("Any", "CrouchChangeMag", [trig("changeMag")], 0.12),
               t("CrouchIdle", "CrouchChangeWeapon", [trig("changeWeapon")], 0.1),
               t("CrouchChangeMag", "CrouchChangeWeapon", [trig("changeWeapon")], 0.1),
               aim(1), aim(2), aim(3), aim(4)] + \
              [t(f, "StandChangeWeapon", [trig("changeWeapon")], 0.1) for f in STANDING] + \
              [t("AttackIdle%d" % k, "Attack%d" % k, [trig("attack")], 0.05) for k in (1, 2, 3, 4)]
        return {"clips": H, "parameters": {"standIdle": "trigger", "crouch": "trigger", "changeWeapon": "trigger", "changeMag": "trigger",
                                           "aim": "trigger", "attack": "trigger", "death": "trigger", "run": "bool", "attackType": "int"},
                "layers": [{"name": "Base", "default": "CrouchIdle", "states": states, "transitions": trs}]}
    # "AnimController/" + the level row's AnimControl ("1") + "/AnimController_Male|Female" is what a battle loads.
    for folder in ("Default", "1"):
        write(folder + "/AnimController_Male", player(1.0))
        write(folder + "/AnimController_Female", player(1.06))


if __name__ == "__main__":
    humanoid()
    vehicles()
    controllers()
