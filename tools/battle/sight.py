"""What a person at a firing post sees of an enemy spot; used by make_levels.py (imported, not run).

A spot is found and readable from a firing point when a standing enemy there
- has its head inside the middle FRAME_SHARE of the point's default view (the battle camera's normal point beside
  the player, looking straight down the field, chapters.CAMERA's fovDefault at 16:9),
- has a clear line from that camera to its head, and from the aimed camera (forwardOffset further on) too, through
  every collider of the chapter and of the level,
- and is at least READABLE_PX tall on a 720-pixel-high screen in the aimed view (fovNormalAttack), or through the
  scope (fovSnipeAttack) on a sniper's stage, where the level is fought with the scoped rifle. 48 pixels in the aimed
  view are 24 in the default view: a figure a person picks out of the street at a glance.
The game's level validation (tests) measures the shipped levels by the same rule with the engine's own colliders.
"""
import json
import math
import os

import chapters as C

READABLE_PX = 48.0
FRAME_SHARE = 0.9
SCREEN_H, ASPECT = 720.0, 16.0 / 9.0
HEAD_BELOW_TOP = 0.25
CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
_TEMPLATES = {}


def _template(kind):
    if kind not in _TEMPLATES:
        with open(os.path.join(CONTENT, "Models", "Props", kind + ".json"), encoding="utf-8") as f:
            _TEMPLATES[kind] = json.load(f)
    return _TEMPLATES[kind]


class Solids:
    """The colliders of a place as boxes turned about the vertical (cx, cy, cz, hx, hy, hz, yaw) and upright
    cylinders (cx, cz, y0, y1, radius)."""

    def __init__(self):
        self.boxes, self.cylinders = [], []

    def add(self, kind, x, y, z, rot=0.0, scale=None):
        t = _template(kind)
        if t.get("layer") == "GroundLayer":
            return
        s = scale if isinstance(scale, list) else [scale or 1.0] * 3
        nodes = [(t, (0, 0, 0))] + [(ch, tuple(ch.get("position", (0, 0, 0)))) for ch in t.get("children", [])]
        a = math.radians(rot)
        for n, (ox, oy, oz) in nodes:
            for c in n.get("components", []):
                f = c.get("fields", {})
                if c["type"] not in ("BoxCollider", "CapsuleCollider") or f.get("isTrigger"):
                    continue
                cx, cy, cz = f.get("center", (0, 0, 0))
                lx, ly, lz = (ox + cx) * s[0], (oy + cy) * s[1], (oz + cz) * s[2]
                wx = x + lx * math.cos(a) + lz * math.sin(a)
                wz = z - lx * math.sin(a) + lz * math.cos(a)
                wy = y + ly
                if c["type"] == "BoxCollider":
                    sx, sy, sz = f["size"]
                    self.boxes.append((wx, wy, wz, sx * s[0] / 2, sy * s[1] / 2, sz * s[2] / 2, rot))
                else:
                    r, h = f["radius"] * max(s[0], s[2]), f["height"] * s[1]
                    self.cylinders.append((wx, wz, wy - h / 2, wy + h / 2, r))

    def add_objects(self, objects):
        for o in objects:
            if "template" not in o or not o["template"].startswith("Models/Props/"):
                continue
            x, y, z = o["position"]
            self.add(o["template"][len("Models/Props/"):], x, y, z, (o.get("rotation") or [0, 0, 0])[1], o.get("scale"))

    def blocked(self, a, b):
        """Whether the segment a-b meets a collider (the ends themselves excluded)."""
        for cx, cy, cz, hx, hy, hz, rot in self.boxes:
            r = math.radians(rot)
            cr, sr = math.cos(r), math.sin(r)

            def local(p):
                dx, dy, dz = p[0] - cx, p[1] - cy, p[2] - cz
                return (dx * cr - dz * sr, dy, dx * sr + dz * cr)
            pa, pb = local(a), local(b)
            t0, t1 = 1e-4, 1 - 1e-4
            for k, h in enumerate((hx, hy, hz)):
                d = pb[k] - pa[k]
                if abs(d) < 1e-9:
                    if abs(pa[k]) > h:
                        t0, t1 = 1, 0
                        break
                    continue
                u, v = (-h - pa[k]) / d, (h - pa[k]) / d
                t0, t1 = max(t0, min(u, v)), min(t1, max(u, v))
                if t0 > t1:
                    break
            if t0 <= t1:
                return True
        for cx, cz, y0, y1, rad in self.cylinders:
            dx, dz = b[0] - a[0], b[2] - a[2]
            fx, fz = a[0] - cx, a[2] - cz
            qa, qb, qc = dx * dx + dz * dz, 2 * (fx * dx + fz * dz), fx * fx + fz * fz - rad * rad
            if qa < 1e-12:
                continue
            disc = qb * qb - 4 * qa * qc
            if disc < 0:
                continue
            sq = math.sqrt(disc)
            lo, hi = max(1e-4, (-qb - sq) / (2 * qa)), min(1 - 1e-4, (-qb + sq) / (2 * qa))
            if lo > hi:
                continue
            ya, yb = a[1] + (b[1] - a[1]) * lo, a[1] + (b[1] - a[1]) * hi
            if max(ya, yb) >= y0 and min(ya, yb) <= y1:
                return True
        return False


def _clear(solids, eye, head):
    dx, dz = head[0] - eye[0], head[2] - eye[2]
    n = math.hypot(dx, dz) or 1.0
    sx, sz = dz / n, -dx / n
    return any(not solids.blocked(eye, (head[0] + sx * s, head[1], head[2] + sz * s)) for s in (0.0, 0.2, -0.2))


def look(solids, at, side, x, z, height, scope):
    """(ok, why) of a standing figure of the given height at (x, z), seen from a firing point at (ax, az) on a side."""
    ox, oy, oz = C.CAMERA["fixedCameraOffsetRight" if side == "Right" else "fixedCameraOffsetLeft"]
    eye = (at[0] + ox, oy, at[1] + oz)
    aim = (eye[0], eye[1], eye[2] + C.CAMERA["forwardOffset"])
    head = (x, height - HEAD_BELOW_TOP, z)
    depth = head[2] - eye[2]
    why = []
    t = math.tan(math.radians(C.CAMERA["fovDefault"]) / 2)
    if depth <= 0.1 or abs((head[0] - eye[0]) / (depth * t * ASPECT)) > FRAME_SHARE or abs((head[1] - eye[1]) / (depth * t)) > FRAME_SHARE:
        why.append("outside the default view")
    if not _clear(solids, eye, head):
        why.append("hidden")
    elif not _clear(solids, aim, head):
        why.append("hidden from the aim")
    fov = C.CAMERA["fovSnipeAttack" if scope else "fovNormalAttack"]
    px = height * SCREEN_H / (2 * max(0.1, head[2] - aim[2]) * math.tan(math.radians(fov) / 2))
    if px < READABLE_PX:
        why.append("%.0f px tall" % px)
    return not why, ", ".join(why)
