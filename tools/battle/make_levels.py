#!/usr/bin/env python3
"""Writes a level template content/Levels/<LevelPrefab>.json for every level row (Datas/bin_levels), built from the
row and its one-line description in tools/battle/levels.txt, on the layout of the row's chapter scene
(tools/battle/chapters.py).

A template's root carries RoundController, PathController and PassController; under it are the path roots
"EnemyPatrolPaths", "EnemyBattlePaths", "PlayerBattlePaths" (one player path over the firing post's three cover
points) and "MercBattlePaths" (four mercenary paths), plus the patrols' alarm points, the close-up cameras of bosses
and VIPs, and the level's destructible objects. Every enemy path's points are named "NavPoint1".."NavPointN" and
linked by "navPointNext" as well, so a template reads the same in either authoring scheme.

The script refuses a level that breaks a design rule: a kill-all level with an unlimited battle path, a kill-the-
bosses level without a boss path of finite births, a kill quota or kill star that the level's births cannot reach,
a point too close to a collider of the scene or of the level's own objects, or an enemy's fighting spot that a person
at the firing post cannot find and read (tools/battle/sight.py): fighting spots are chosen among those.
Run from the repository root (after tools/content/gen_tables.py and tools/world/gen_models.py):
    python3 tools/battle/make_levels.py
"""
import json
import math
import os
import random
import re
import sys

sys.path.insert(0, os.path.dirname(__file__))
import chapters as C  # noqa: E402
import make_chapters as M  # noqa: E402
import make_roles  # noqa: E402
import sight  # noqa: E402
sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "content"))
import power  # noqa: E402
from make_chapters import r3, write  # noqa: E402

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
DESCRIPTION = os.path.join(os.path.dirname(__file__), "levels.txt")

# Enemy rows by kind letter; B is each chapter's own boss, Z and X cycle through their families.
ROLE = {"R": "75004", "E": "75020", "S": "75005", "N": "75021", "G": "75006", "K": "75007", "T": "75008", "H": "75009",
        "V": "75002", "W": "75461", "C": "75001"}
BOSS = {"Scene_Chapter1": "75023", "Scene_Chapter2": "75003", "Scene_Chapter3": "75022"}
ZOMBIES = ["75450", "75451", "75452", "75453", "75454", "75455"]
BOXES = [["75110", "75120", "75130"], ["75111", "75121", "75131"], ["75112", "75122", "75132"]]
# The kill kind a letter counts as (the level table's kind argument 1..9).
KILL_KIND = {"V": 1, "B": 2, "W": 2, "R": 3, "E": 3, "Z": 3, "S": 4, "N": 4, "G": 5, "K": 6, "T": 7, "H": 8, "X": 9}
# Attacks per round at a point, by kind.
ATTACKS = {"R": 3, "E": 2, "S": 1, "N": 1, "G": 1, "K": 1, "T": 1, "H": 2, "V": 1, "B": 4, "W": 2, "Z": 1, "X": 0}
LOW_COVER = {"sandbags", "concrete", "crate", "crates", "pallet", "hesco", "rock", "bench", "walllow"}
# The destructible objects: an oil drum and a road block take their hit points from the level row when the data
# comes in; a wooden block keeps its own and bursts with a small blast.
EXPLOSION = "Widgets/Prefab_Efx_Explosion"
FIXED = {"drum": {"type": "FixedOilDrum", "fields": {"explosion": EXPLOSION}},
         "road": {"type": "FixedRoadBlock", "fields": {"explosion": EXPLOSION}},
         "block": {"type": "FixedBlock", "fields": {"explosion": EXPLOSION, "sendDamage": 50}}}


def rows(table):
    with open(os.path.join(CONTENT, "Datas", table + ".json"), encoding="utf-8") as f:
        return json.load(f)


class Token:
    def __init__(self, text):
        m = re.fullmatch(r"([RESNGKTHVBWZXC])(\d+|\*)(?:@(\d+(?:\.\d+)?))?(\+)?", text)
        if not m:
            raise ValueError("bad battle token '%s'" % text)
        self.kind = m.group(1)
        self.births = 0 if m.group(2) == "*" else int(m.group(2))
        self.unlimited = m.group(2) == "*"
        self.time = float(m.group(3)) if m.group(3) else None
        self.batched = bool(m.group(4))


def read_descriptions():
    out = {}
    with open(DESCRIPTION, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.split("#", 1)[0].strip()
            if not line:
                continue
            parts = line.split()
            lid, post, patrol = parts[0], parts[1], parts[2]
            battle = [p for p in parts[3:] if re.match(r"[RESNGKTHVBWZXC](\d|\*)", p)]
            extras = [p for p in parts[3:] if p not in battle]
            out[lid] = {"post": post, "patrol": [] if patrol == "-" else patrol.split(","), "battle": [Token(t) for t in battle],
                        "extras": extras, "line": n}
    return out


def extra(desc, name):
    for e in desc["extras"]:
        m = re.fullmatch(name + r"(\d*)", e)
        if m:
            return int(m.group(1) or 1)
    return 0


def enemy_level(row):
    return power.enemy_level(row["RecommandPower"])


class Level:
    def __init__(self, row, desc):
        self.row = row
        self.desc = desc
        self.id = row["ID"]
        self.scene = row["ChapterPrefab"]
        self.L = C.CHAPTERS[self.scene]
        self.hard = int(row["HardLevel"])
        self.rand = random.Random(int(self.id))
        self.post = self.L["posts"][desc["post"]]
        self.level = enemy_level(row)
        self.ids = {}
        self.points = []          # (label, x, z) of every point, for the clearance check
        self.place = PLACES[self.scene]
        self.fixed = []           # footprints of the level's own objects
        self.fixed_objects_ = []
        self.used = {}            # spot index -> times used

    def fail(self, msg):
        sys.exit("levels.txt line %d (level %s): %s" % (self.desc["line"], self.id, msg))

    def uid(self, base):
        n = self.ids.get(base, 0) + 1
        self.ids[base] = n
        return "%s%d" % (base, n)

    # ------------------------------------------------------------ points

    def point(self, pid, index, x, z, kind="BattlePoint", stay=15.0, pose=None, camera=None, nxt=None, label=""):
        self.points.append((label or pid, x, z))
        f = {"stayTime": stay}
        if pose:
            f["enableNavPose"] = True
            f["navPose"] = pose
        if camera:
            f["enableEnemyCamera"] = True
            f["navPoseCamera"] = {"cameraPoseType": "CameraPose1", "cameraTransform": {"ref": camera}, "cameraFov": 35}
        if nxt:
            f["navPointNext"] = {"ref": nxt}
        return {"name": "NavPoint%d" % index, "id": pid, "position": r3((x, 0, z)), "components": [{"type": kind, "fields": f}]}

    def chain(self, path_id, pts, kind="BattlePoint"):
        """Points named in walking order and linked to the next: both authoring schemes read the same path."""
        ids = ["%s_%d" % (path_id, i + 1) for i in range(len(pts))]
        out = []
        for i, p in enumerate(pts):
            x, z, stay, pose = p[:4]
            camera = p[4] if len(p) > 4 else None
            out.append(self.point(ids[i], i + 1, x, z, kind, stay, pose, camera, ids[i + 1] if i + 1 < len(pts) else None,
                                  label="%s point %d" % (path_id, i + 1)))
        return out

    def spots(self):
        """Enemy spots in front of the post, in this level's own order."""
        zmin = self.post["z"] + 8.0
        idx = [i for i, (_, x, z) in enumerate(self.L["spots"]) if z >= zmin]
        self.rand.shuffle(idx)
        # the first paths take the spots at mid range (12 to 32 m off), later ones fill the far ones
        near = self.post["z"] + 12.0
        if self.row["StageType"] == "3":
            # a sniper's stage: the enemies keep their distance, the far spots first
            idx.sort(key=lambda i: 0 if self.L["spots"][i][2] >= near + 18.0 else 1)
        else:
            idx.sort(key=lambda i: 0 if near <= self.L["spots"][i][2] <= near + 20.0 else 1)
        return idx

    def take_spot(self, order, k):
        i = order[k % len(order)]
        kind, x, z = self.L["spots"][i]
        n = self.used.get(i, 0)
        self.used[i] = n + 1
        if n:
            # a second walker at a busy spot stands beside the first, still behind the cover
            x += (1.0 if n % 2 else -1.0) * (1 + (n - 1) // 2)
        return kind, x, z

    def captives(self):
        """Where this level's hostages are held."""
        hs = self.L["hostages"]
        return [hs[n % len(hs)] for n in range(extra(self.desc, "hostage"))]

    def entry_for(self, x, z):
        ents = sorted(self.L["entries"], key=lambda e: (abs(e[1] - z) + 3 * (0 if (e[0] >= 0) == (x >= 0) else 1), e[0], e[1]))
        # an enemy does not run in past a hostage: the player's fire that follows him would sweep over the captive
        clear = [e for e in ents if all(seg_dist(h, e, (x, z)) >= CAPTIVE_CLEAR for h in self.captives())]
        return (clear or ents)[0]

    # ------------------------------------------------------------ paths

    def nav_pose(self, move="Run", idle="Stand", attack="Stand", side="Left"):
        return {"rolePoseSide": side, "rolePoseMove": move, "rolePoseIdle": idle, "rolePoseAttack": attack}

    def attack_info(self, kind):
        interval = {1: 4.2, 2: 3.0, 3: 2.5}[self.hard]
        if self.hard == 1 and self.row["StageType"] == "3":
            interval = 4.0     # a sniper's stage keeps its enemies far off and few: they may fire a little more often
        times = ATTACKS[kind]
        if kind in "BW" and self.hard > 1:
            # on the later difficulties a chapter's boss fires three shots a round, with a breath between rounds; the
            # zombie brute's rounds come sooner
            interval += 0.5 if kind == "B" else -0.8
            times -= 1 if kind == "B" else 0
        if kind == "T":
            # an armoured car's cannon and rocket pod need a while to reload: the time to duck and to answer with rockets
            interval += 2.0
        heavy = "BKTH" if self.row["StageType"] == "3" else "BKTHSNG"   # a sniper's stage keeps its marksmen showing
        if self.hard == 1 and kind in heavy:
            # on the first difficulty the heavy and the far hitters wait longer between rounds, the boss longest, and
            # the boss and the gunship fire fewer shots a round
            interval += 3.0 if kind == "B" else 1.5
            times = max(1, times - (2 if kind == "B" else 1)) if kind in "BH" else times
        return {"attackInterval": round(interval, 2), "attackTimes": times}

    def endless_delay(self):
        """The extra wait of an unlimited path before its next walker: longest on the first difficulty; a boss's guards
        come back a little slower than other endless waves, so that the fight with him is not lost to them."""
        if self.hard == 1:
            return 6.0
        return 4.0 if self.row["StageType"] == "1" else 2.0

    def role_of(self, kind, n):
        if kind == "B":
            return BOSS[self.scene]
        if kind == "Z":
            return ZOMBIES[(n + self.hard) % len(ZOMBIES)]
        if kind == "X":
            return BOXES[self.hard - 1][n % 3]
        return ROLE[kind]

    def front_of_post(self, n):
        """A place just in front of the firing post's cover, for those who fight hand to hand."""
        xs = [x for x, _ in self.post["points"]]
        cz = min(c[2] for c in self.post["cover"])
        cands = [(x + dx, cz + 1.8) for x in xs for dx in (-1.2, 0.0, 1.2)]
        cands = [c for c in cands if self.place.clearance(*c) >= 0.9 and all(math.hypot(fx - c[0], fz - c[1]) >= 1.5 for fx, fz in self.fixed)]
        return cands[n % len(cands)]

    def battle_path(self, tok, n, order, when):
        pid = self.uid("bp")
        kind = tok.kind
        stage = self.L["stage"]
        if kind in "BVW":
            cam = "cam_" + pid
            self.cameras.append(self.camera(cam, stage["camera"], stage["spot"]))
            ex, ez = stage["entry"]
            sx, sz = stage["spot"]
            pts = [(ex, ez, 1.0, None), (sx, sz, 20.0, self.nav_pose(), cam)]
            if kind == "B":
                # after his entrance the boss comes down to a fighting spot at mid range, some 22 m off the post, where
                # shots and rockets reach him and he stands out among his guards
                mid = [i for i in order if self.post["z"] + 16.0 <= self.L["spots"][i][2] <= self.post["z"] + 30.0]
                if mid:
                    k = min(mid, key=lambda i: (abs(self.L["spots"][i][2] - self.post["z"] - 22.0), abs(self.L["spots"][i][1] - sx), i))
                    c2, mx, mz = self.take_spot([k], 0)
                    pts.append((mx, mz, 15.0, self.nav_pose()))
            if kind == "W":
                pts[1] = (sx, sz, 6.0, self.nav_pose(), cam)
                pts.append(self.front_of_post(n) + (15.0, self.nav_pose()))
            if kind == "V":
                # a VIP who reaches the end of his path has got away (the battle is lost): after his entrance he
                # crosses the field by one more stop to a far exit, which gives the player well over half a minute
                far = [e for e in self.L["entries"] if e[1] > self.post["z"] + 24.0 and math.hypot(e[0] - ex, e[1] - ez) > 8.0]
                out = max(far, key=lambda e: (abs(e[0] - sx), e[1], e[0]))
                # on the first difficulty his stop is within 40 m of the post, in a starting rifle's reach
                reach = self.post["z"] + (40.0 if self.hard == 1 else 99.0)
                stop = min((i for i in order if self.post["z"] + 16.0 < self.L["spots"][i][2] <= reach),
                           key=lambda i: (math.hypot(self.L["spots"][i][1] - out[0], self.L["spots"][i][2] - out[1]), i))
                c2, mx, mz = self.take_spot([stop], 0)
                # on the first difficulty he lingers longer at both stops
                stay = 25.0 if self.hard == 1 else 15.0
                pts = [(ex, ez, 1.0, None), (sx, sz, stay, self.nav_pose(), cam),
                       (mx, mz, stay, self.nav_pose(idle="Crouch" if c2 in LOW_COVER else "Stand")), (out[0], out[1], 30.0, None)]
        elif kind in "TH":
            lane = self.L["lanes"][n % len(self.L["lanes"])]
            pts = [(x, z, 10.0 if i else 0.5, None) for i, (x, z) in enumerate(lane)]
        elif kind in "SN":
            # a sniper's nest more than 60 m off the post is out of a rifle's reach: the far fighting spots serve instead
            sn = [p for p in self.L["snipers"] if p[1] - self.post["z"] <= 60.0 and self.sees(*p, body_height(ROLE[kind])) is None]
            k = self.sniper_count
            self.sniper_count += 1
            if k < len(sn):
                sx, sz = sn[k]
                cover = "concrete"
            else:
                # a marksman keeps to low cover, over which he shows when he takes aim
                low = [i for i in order if self.L["spots"][i][0] in LOW_COVER] or order
                cover, sx, sz = self.take_spot(sorted(low, key=lambda i: -self.L["spots"][i][2])[:2], k - len(sn))
            ex, ez = self.entry_for(sx, sz)
            pts = [(ex, ez, 0.5, None), (sx, sz, 15.0, self.nav_pose(idle="Crouch" if cover in LOW_COVER else "Stand"))]
        elif kind == "X":
            # a supply box stands in the open, in front of a spot's cover, where the player can hit it
            for k in range(len(order)):
                cover, sx, sz = self.L["spots"][order[(n + k) % len(order)]]
                bz = sz - C.BEHIND[cover] - 1.6
                if self.place.clearance(sx, bz) >= 1.0 and all(math.hypot(fx - sx, fz - bz) >= 1.5 for fx, fz in self.fixed) \
                        and self.sees(sx, bz, body_height(self.role_of(kind, n))) is None:
                    break
            pts = [(sx, bz, 60.0, self.nav_pose())]
        else:
            cover, sx, sz = self.take_spot(order, n)
            ex, ez = self.entry_for(sx, sz)
            idle = "Crouch" if cover in LOW_COVER else "Stand"
            pts = [(ex, ez, 0.5, None), (sx, sz, 12.0 if kind in "REZ" else 15.0, self.nav_pose(idle=idle))]
            if kind == "Z":
                # zombies fight hand to hand: after a short halt they come right up to the player's cover
                pts[1] = (sx, sz, 2.0, pts[1][3])
                pts.append(self.front_of_post(n) + (15.0, self.nav_pose()))
            elif kind in "RE" and tok.births != 1:
                # riflemen and zombies push on to a nearer spot after a while
                near = [i for i in order if self.L["spots"][i][2] < sz - 3.0]
                if near:
                    c2, x2, z2 = self.take_spot(near, n)
                    pts.append((x2, z2, 15.0, self.nav_pose(idle="Crouch" if c2 in LOW_COVER else "Stand")))
        fields = {"roleID": self.role_of(kind, n), "level": self.level, "comeStageTime": when,
                  "navPose": self.nav_pose(), "enableNavAttack": True, "navAttackInfo": self.attack_info(kind),
                  "killBackTime": {1: 4.0, 2: 3.2, 3: 2.5}[self.hard] + (self.endless_delay() if tok.unlimited else 0.0),
                  "maxBirthCount": tok.births}
        return {"name": "BattlePath_%02d_%s" % (n + 1, kind), "id": pid,
                "components": [{"type": "BattlePathEnemy", "fields": fields}], "children": self.chain(pid, pts)}

    def hostage_path(self, n):
        pid = self.uid("hp")
        x, z = self.L["hostages"][n % len(self.L["hostages"])]
        fields = {"roleID": ROLE["C"], "level": self.level, "comeStageTime": 0, "navPose": self.nav_pose(), "killBackTime": 2.0,
                  "maxBirthCount": 1, "enableNavAttack": True, "navAttackInfo": {"attackInterval": 6.0, "attackTimes": 1}}
        # A hostage that reaches the end of a battle path is born again at its start, so the captive is led in a
        # step, held at the middle point for good, and never reaches the last one.
        return {"name": "HostagePath_%02d" % (n + 1), "id": pid, "components": [{"type": "BattlePathEnemy", "fields": fields}],
                "children": self.chain(pid, [(x, z - 1.0, 0.5, None), (x, z, 99999.0, self.nav_pose()), (x, z + 1.0, 1.0, None)])}

    def patrol_path(self, kind, n, order):
        pid = self.uid("pp")
        route = self.L["patrols"][n % len(self.L["patrols"])]
        look = self.nav_pose(move="Walk", idle="PatrolLook")
        pts = [(x, z, 4.0, look) for x, z in route]
        # the alarm sends the walker to the nearest free fighting spot, held outside the path so it is no second start
        ex, ez = route[-1]
        if kind == "C":
            # a captive led on a round is pushed to the nearest holding place, not to a fighting spot
            cover = "none"
            ax, az = min(self.L["hostages"], key=lambda h: (math.hypot(h[0] - ex, h[1] - ez), h))
        else:
            free = sorted(order, key=lambda i: (self.used.get(i, 0), math.hypot(self.L["spots"][i][1] - ex, self.L["spots"][i][2] - ez)))
            cover, ax, az = self.take_spot(free, 0)
        aid = "alarm_" + pid
        self.alarms.append(self.point(aid, n + 1, ax, az, "PatrolPoint", 15.0, self.nav_pose(idle="Crouch" if cover in LOW_COVER else "Stand"),
                                      label="%s alarm point" % pid))
        self.alarms[-1]["name"] = "AlarmPoint_%02d" % (n + 1)
        fields = {"roleID": ROLE[kind] if kind != "B" else BOSS[self.scene], "level": self.level, "comeStageTime": 0,
                  "navPose": look, "enableNavSpeed": True, "navSpeed": {"speed": 1.6, "angularSpeed": 360, "acceleration": 8, "stoppingDistance": 0},
                  "enableNavAttack": True, "navAttackInfo": self.attack_info(kind if kind != "C" else "X"), "alarmToPoint": {"ref": aid}}
        return {"name": "PatrolPath_%02d_%s" % (n + 1, kind), "id": pid, "components": [{"type": "PatrolPathEnemy", "fields": fields}],
                "children": self.chain(pid, pts, "PatrolPoint")}

    def camera(self, cid, pos, target):
        x, y, z = pos
        tx, tz = target
        dx, dy, dz = tx - x, 1.6 - y, tz - z
        yaw = math.degrees(math.atan2(dx, dz))
        pitch = -math.degrees(math.atan2(dy, math.hypot(dx, dz)))
        return {"name": "CloseUp_" + cid[4:], "id": cid, "position": r3(pos), "rotation": r3((pitch, yaw, 0))}

    def player_path(self):
        p = self.post
        pts = []
        ids = ["pl_%d" % (i + 1) for i in range(len(p["points"]))]
        for i, (x, side) in enumerate(p["points"]):
            pts.append(self.point(ids[i], i + 1, x, p["z"], "BattlePoint", 0.0, self.nav_pose(idle="Crouch", side=side),
                                  nxt=ids[i + 1] if i + 1 < len(ids) else None, label="player point %d" % (i + 1)))
        birth = p["birth"]
        if not 0 <= birth < len(pts):
            self.fail("the player's birth point %d is not one of its %d points" % (birth, len(pts)))
        fields = {"birthPointIndex": birth, "navPose": self.nav_pose(idle="Crouch", side=p["points"][birth][1])}
        return {"name": "PlayerPath", "components": [{"type": "BattlePathPlayer", "fields": fields}], "children": pts}

    def merc_paths(self):
        out = []
        for i, (x, z) in enumerate(self.post["mercs"]):
            side = "Right" if x < 0 else "Left"
            pid = "mp%d" % (i + 1)
            fields = {"birthPointIndex": 0, "navPose": self.nav_pose(idle="Crouch", side=side)}
            out.append({"name": "MercPath_%d" % (i + 1), "components": [{"type": "BattlePathMerc", "fields": fields}],
                        "children": self.chain(pid, [(x, z, 0.0, self.nav_pose(idle="Crouch", side=side))])})
        return out

    def fixed_objects(self):
        slots = list(self.L["slots"])
        self.rand.shuffle(slots)
        out = []
        row = self.row
        for name, prop, hp, wreck in (("drum", "OilDrum", int(row["HpOilDrum"]), "Models/Props/OilDrumWreck"),
                                      ("road", "RoadBlock", int(row["HpRoadBlock"]), "Models/Props/RoadBlockWreck"),
                                      ("block", "CrateWood", 300 * self.hard, "Models/Props/CrateWreck")):
            for k in range(extra(self.desc, name)):
                if not slots:
                    self.fail("more destructible objects than free slots")
                x, z = slots.pop()
                rot = self.rand.choice((0, 15, 30, 75, 90))
                out.append({"name": "%s_%02d" % (prop, k + 1), "template": "Models/Props/" + prop, "position": r3((x, 0, z)),
                            "rotation": [0, rot, 0], "components": [FIXED[name], {"type": "HpDamage", "fields": {"hpTotal": hp, "goDeathReplacePrefab": wreck}}]})
                self.fixed.append((x, z))
        self.fixed_objects_ = out
        return out

    # ------------------------------------------------------------ sight

    def solids(self):
        if getattr(self, "_solids", None) is None:
            self._solids = sight.Solids()
            self._solids.boxes += SOLIDS[self.scene].boxes
            self._solids.cylinders += SOLIDS[self.scene].cylinders
            self._solids.add_objects(self.fixed_objects_)
        return self._solids

    def sees(self, x, z, height=1.8):
        """Why no firing point of the post finds and reads a standing figure at (x, z), or None when one does."""
        scope = self.row["StageType"] == "3"
        whys = []
        for px, side in self.post["points"]:
            ok, why = sight.look(self.solids(), (px, self.post["z"]), side, x, z, height, scope)
            if ok:
                return None
            whys.append(why)
        return "; ".join(whys)

    def check_sight(self, battle, patrol):
        """Every enemy's fighting spot (a point held with a pose, an alarm point) is found and read from the post."""
        bad = []
        alarms = {a["id"]: a for a in self.alarms}
        for path in battle + patrol:
            f = path["components"][0]["fields"]
            h = body_height(f["roleID"])
            if h is None:
                continue
            pts = [] if path["components"][0]["type"] == "PatrolPathEnemy" else list(path["children"])
            if "alarmToPoint" in f:
                pts.append(alarms[f["alarmToPoint"]["ref"]])
            for p in pts:
                pf = p["components"][0]["fields"]
                if not pf.get("enableNavPose") or pf["stayTime"] < 2.0:
                    continue
                x, _, z = p["position"]
                why = self.sees(x, z, h)
                if why:
                    bad.append("%s %s at (%.1f, %.1f): %s" % (path["name"], p["name"], x, z, why))
        if bad:
            self.fail("a person at the firing post cannot find and read an enemy at:\n  " + "\n  ".join(bad))

    # ------------------------------------------------------------ rules

    def check_rules(self):
        row, toks = self.row, self.desc["battle"]
        cond = int(row["StarCondition1"])
        enemies = [t for t in toks if t.kind != "C"]
        if cond == 1:
            for t in enemies:
                if t.unlimited:
                    self.fail("a kill-all level needs a birth limit on every battle path (%s*)" % t.kind)
        if cond == 2 and not any(t.kind in "BW" and not t.unlimited and t.births > 0 for t in toks):
            self.fail("a kill-the-bosses level needs a boss path with a birth limit")

        def births(kind_arg):
            if any(t.unlimited and (kind_arg == 0 or KILL_KIND[t.kind] == kind_arg) for t in enemies):
                return 10 ** 6
            return sum(t.births for t in enemies if kind_arg == 0 or KILL_KIND[t.kind] == kind_arg)
        if cond == 3 and births(int(row["StarCondition1Ar2"])) < int(row["StarCondition1Ar1"]):
            self.fail("the kill quota %s of kind %s is more than the level's births" % (row["StarCondition1Ar1"], row["StarCondition1Ar2"]))
        for n in (2, 3):
            kind = int(row["StarCondition%d" % n])
            if kind in (1, 2, 3):
                need, arg = int(row["StarCondition%dAr1" % n]), int(row["StarCondition%dAr2" % n])
                if births(arg) < need:
                    self.fail("star %d wants %d kills of kind %d, the level has %d" % (n, need, arg, births(arg)))

    def check_pace(self):
        """Even killing every enemy the moment it shows, the births take time: keep that well inside the level's clock."""
        if int(self.row["StarCondition1"]) != 1:
            return
        hide = 2.5
        slowest = 0.0
        for n, tok in enumerate(self.desc["battle"]):
            if tok.kind == "C":
                continue
            path = self.battle_fields[n]
            gap = hide + (4.0 if tok.kind in "BVWTH" else 2.5) + path["killBackTime"] + 3.0   # body, walk on, delay
            slowest = max(slowest, path["comeStageTime"] + (tok.births - 1) * gap)
        if slowest > 0.5 * float(self.row["Time"]):
            self.fail("its last birth comes %.0f s in, too late for a %s s battle" % (slowest, self.row["Time"]))

    def check_points(self):
        bad = []
        for label, x, z in self.points:
            d = self.place.clearance(x, z)
            if d < 0.75:
                bad.append("%s at (%.1f, %.1f) is %.2f m from a collider of the scene" % (label, x, z, d))
            for fx, fz in self.fixed:
                if math.hypot(fx - x, fz - z) < 1.3:
                    bad.append("%s at (%.1f, %.1f) crowds a destructible object at (%.1f, %.1f)" % (label, x, z, fx, fz))
        if bad:
            self.fail("\n  " + "\n  ".join(bad))

    # ------------------------------------------------------------ the template

    def build(self):
        self.check_rules()
        self.cameras, self.alarms = [], []
        self.sniper_count = 0
        order = self.spots()
        fixed = self.fixed_objects()
        # the fighting spots a person at the post finds and reads a standing enemy at
        order = [i for i in order if self.sees(self.L["spots"][i][1], self.L["spots"][i][2]) is None]
        battle = []
        # the first three paths open the fight at once, the others follow a few seconds apart
        t, k = 0.0, 0
        for n, tok in enumerate(self.desc["battle"]):
            when = tok.time if tok.time is not None else t
            if tok.time is None:
                k += 1
                if k >= 3:
                    t += 3.0 if self.hard == 1 else 2.0
            battle.append(self.battle_path(tok, n, order, when))
        self.battle_fields = [p["components"][0]["fields"] for p in battle]
        self.check_pace()
        battle += [self.hostage_path(n) for n in range(extra(self.desc, "hostage"))]
        patrol = [self.patrol_path(k, n, order) for n, k in enumerate(self.desc["patrol"])]
        # batches: consecutive tokens joined by "+" return together
        batches, cur = [], []
        for tok, path in zip(self.desc["battle"], battle):
            cur.append(path["id"])
            if not tok.batched:
                if len(cur) > 1:
                    batches.append({"navPaths": [{"ref": i} for i in cur]})
                cur = []
        self.check_points()
        self.check_sight(battle, patrol)
        version = "PathVersion1" if "v1" in self.desc["extras"] else "PathVersion2"
        children = [
            {"name": "EnemyPatrolPaths", "children": patrol},
            {"name": "EnemyBattlePaths", "children": battle},
            {"name": "PlayerBattlePaths", "children": [self.player_path()]},
            {"name": "MercBattlePaths", "children": self.merc_paths()},
            {"name": "AlarmPoints", "children": self.alarms},
            {"name": "CloseUpCameras", "children": self.cameras},
            {"name": "FixedObjects", "children": fixed},
        ]
        return {"name": self.row["LevelPrefab"],
                "components": [{"type": "RoundController"}, {"type": "PathController", "fields": {"pathVersions": version, "navBatchs": batches}},
                               {"type": "PassController"}],
                "children": [c for c in children if c["children"] or c["name"].endswith("Paths")]}


PLACES = {}
SOLIDS = {}
ENEMY_ROWS = {}
HEIGHTS = {}


def body_height(role_id):
    """The height of a role's standing body (its solid collider's top), None for a hostage or a vehicle."""
    if role_id not in HEIGHTS:
        row = ENEMY_ROWS[role_id]
        h = None
        if int(row["RoleType"]) not in (1, 8, 9):
            t = make_roles.enemy(row)
            for c in t.get("components", []):
                f = c.get("fields", {})
                if c["type"] == "CapsuleCollider":
                    h = max(h or 0, f["center"][1] + f["height"] / 2)
                elif c["type"] == "BoxCollider":
                    h = max(h or 0, f["center"][1] + f["size"][1] / 2)
        HEIGHTS[role_id] = h
    return HEIGHTS[role_id]
# how far an enemy's run onto the field keeps from a hostage
CAPTIVE_CLEAR = 4.0


def seg_dist(p, a, b):
    """The distance of point p from the segment a-b (all (x, z))."""
    ax, az = a
    dx, dz = b[0] - ax, b[1] - az
    n = dx * dx + dz * dz
    t = 0.0 if n == 0 else max(0.0, min(1.0, ((p[0] - ax) * dx + (p[1] - az) * dz) / n))
    return math.hypot(p[0] - ax - t * dx, p[1] - az - t * dz)


def main():
    for name, L in C.CHAPTERS.items():
        place = M.Place()
        M.BUILD[name](place, L)
        M.cover(place, L)
        PLACES[name] = place
        solids = sight.Solids()
        solids.add_objects(place.objects)
        for kind, x, z, rot in L["fixed"]:
            solids.add(kind, x, 0.0, z, rot)
        SOLIDS[name] = solids
    for row in rows("bin_enemys"):
        ENEMY_ROWS[row["ID"]] = row
    descs = read_descriptions()
    seen = set()
    for row in rows("bin_levels"):
        if row["ID"] not in descs:
            sys.exit("levels.txt has no line for level " + row["ID"])
        seen.add(row["ID"])
        write("Levels/" + row["LevelPrefab"], Level(row, descs[row["ID"]]).build())
    extra_lines = sorted(set(descs) - seen)
    if extra_lines:
        sys.exit("levels.txt describes levels that are not in the level table: " + ", ".join(extra_lines))


if __name__ == "__main__":
    main()
