"""Icons for the names the game's tables use (weapons, goods, equipment, mercenaries, skins, speakers, skills, packs,
boxes, level pictures) and the region flags. Used by make_atlas.py, which passes itself in as `m` (shapes, palette,
sprite factory). Names are read from content/Datas/*.json, so new table rows get an icon when the script runs again.
"""
import glob, json, math, os, random

QUALITY = ["8a939c", "5fb85a", "4a9fe0", "a86fe0", "e8a33c", "e0503c"]   # star 1..6


def rows(m, table):
    path = os.path.join(m.ROOT, "content", "Datas", table + ".json")
    if not os.path.exists(path):
        return []
    with open(path, encoding="utf-8") as fh:
        data = json.load(fh)
    return data if isinstance(data, list) else []


def num(v, d=0):
    try:
        return int(float(str(v)))
    except ValueError:
        return d


def quality_disc(m, s, star, r=None):
    """A round backing in the quality colour of a star grade."""
    w, h = s.w, s.h
    cx, cy = w / 2, h / 2
    r = r or min(w, h) / 2 - 2
    q = m.hexc(QUALITY[max(0, min(5, star - 1))])
    s.layer(lambda x, y: m.sd_circle(x, y, cx, cy + 1.5, r), (0, 0, 0, 0.45))
    s.layer(lambda x, y: m.sd_circle(x, y, cx, cy, r), m.mix(q, (0, 0, 0, 1), 0.45))
    s.layer(lambda x, y: m.sd_circle(x, y, cx, cy, r - 2), m.radial(m.mix(q, (1, 1, 1, 1), 0.15), m.mix(q, (0, 0, 0, 1), 0.35), cx, cy - r * 0.4, r * 1.6))


def poly(m, s, pts, paint, shadow=True, scale=1.0, ox=0.0, oy=0.0, outline=0.0):
    p = [(ox + x * scale, oy + y * scale) for x, y in pts]
    xs, ys = [a for a, _ in p], [b for _, b in p]
    box = (min(xs) - 3, min(ys) - 3, max(xs) + 4, max(ys) + 5)
    if shadow:
        sp = [(a, b + 1.5) for a, b in p]
        s.layer(lambda x, y: m.sd_poly(x, y, sp) - outline, (0, 0, 0, 0.5), bbox=box)
    if outline:
        s.layer(lambda x, y: m.sd_poly(x, y, p) - outline, m.hexc("101317"), bbox=box)
    s.layer(lambda x, y: m.sd_poly(x, y, p), paint, bbox=box)


STEEL_TOP, STEEL_BOTTOM = "d2d9e0", "6a747f"

# Weapon outlines on a 64x48 grid by weapon type (1 rifle, 2 sniper, 3 grenade, 4 rocket, 5 knife, 6 gatling, 7 shotgun, 8 fists).
WEAPON_PARTS = {
    1: ([(6, 22), (44, 22), (48, 20), (58, 20), (58, 24), (50, 25), (44, 27), (34, 27), (32, 36), (27, 36), (28, 27), (22, 27), (20, 31), (8, 31), (6, 27)],
        [[(30, 27), (36, 27), (34, 34), (30, 34)], [(6, 22), (18, 22), (20, 31), (8, 31), (6, 27)]]),
    2: ([(4, 24), (46, 24), (60, 23), (60, 25.5), (46, 26.5), (40, 28), (30, 28), (27, 34), (23, 34), (24, 28), (16, 28), (12, 32), (4, 32)],
        [[(22, 16), (38, 16), (38, 22), (22, 22)], [(4, 24), (16, 24), (16, 28), (12, 32), (4, 32)]]),
    4: ([(4, 20), (56, 20), (60, 18), (60, 30), (56, 28), (4, 28)], [[(22, 28), (28, 28), (26, 36), (21, 36)], [(56, 20), (60, 18), (60, 30), (56, 28)]]),
    5: ([(8, 24), (22, 22), (50, 21), (58, 24), (50, 27), (22, 26)], [[(6, 22), (22, 22), (22, 26), (6, 26)]]),
    6: ([(4, 18), (40, 18), (60, 19), (60, 29), (40, 30), (4, 30)], [[(18, 30), (26, 30), (24, 38), (18, 38)], [(40, 21), (60, 21.5), (60, 23), (40, 23)]]),
    7: ([(4, 22), (58, 21), (58, 25), (36, 26), (36, 29), (20, 29), (18, 33), (6, 33), (4, 28)], [[(36, 25), (50, 25), (50, 28), (36, 28)]]),
}
FURNITURE = ["6b4f2e", "4b5a32", "23272c", "8c7452", "3d4a5c"]


def weapon(m, name, wtype, seed):
    s = m.sprite(name, 128, 64)
    rnd = random.Random(seed)
    furn = m.hexc(FURNITURE[rnd.randrange(len(FURNITURE))])
    body = m.vgrad(m.hexc(STEEL_TOP), m.hexc(STEEL_BOTTOM), 12, 52)
    if wtype == 3:
        s.layer(lambda x, y: m.sd_circle(x, y, 64, 38, 19), (0, 0, 0, 0.5))
        s.layer(lambda x, y: m.sd_circle(x, y, 64, 36, 19), m.hexc("1d2412"))
        s.layer(lambda x, y: m.sd_circle(x, y, 64, 36, 17), m.radial(m.hexc("8a9c52"), m.hexc("3e4a22"), 58, 30, 22))
        s.layer(lambda x, y: m.sd_box(x, y, 64, 15, 8, 5, 2), m.vgrad(m.hexc("b0b8c0"), m.hexc("59616a"), 10, 20))
        s.layer(lambda x, y: m.sd_segment(x, y, 71, 13, 82, 24, 2.2), m.hexc("aab3bd"))
        return
    if wtype == 8:
        for cx in (48, 80):
            s.layer(lambda x, y, cx=cx: m.sd_box(x, y, cx, 34, 13, 15, 7), (0, 0, 0, 0.5))
            s.layer(lambda x, y, cx=cx: m.sd_box(x, y, cx, 32, 13, 15, 7), m.vgrad(m.hexc("d9a77e"), m.hexc("9c6a45"), 17, 47))
            for k in range(3):
                s.layer(lambda x, y, cx=cx, k=k: m.sd_segment(x, y, cx - 8 + k * 8, 22, cx - 8 + k * 8, 27, 1.2), m.hexc("7a4f33"))
        return
    mainp, parts = WEAPON_PARTS.get(wtype, WEAPON_PARTS[1])
    poly(m, s, mainp, body, scale=2, ox=0, oy=-16, outline=1.6)
    for p in parts:
        poly(m, s, p, m.vgrad(m.mix(furn, (1, 1, 1, 1), 0.25), m.mix(furn, (0, 0, 0, 1), 0.3), 20, 60), shadow=False, scale=2, ox=0, oy=-16)
    # A highlight along the top edge and a rank-free maker's stripe.
    top = min(y for _, y in mainp) * 2 - 16
    s.layer(lambda x, y: m.sd_box(x, y, 64, top + 2.5, 40, 0.8), (1, 1, 1, 0.25), bbox=(20, top, 108, top + 5))
    stripe = m.hexc(["f0a22a", "c0392b", "3b8fd6", "53b848", "d8d0b8"][rnd.randrange(5)])
    sx = 40 + rnd.randrange(30)
    s.layer(lambda x, y: m.sd_box(x, y, sx, top + 8, 3, 2.5, 1), stripe, bbox=(30, top + 3, 80, top + 13))


def part_icon(m, name, kind, star):
    s = m.sprite(name, 64, 64)
    quality_disc(m, s, star)
    k = m.vgrad(m.hexc("e8e2d0"), m.hexc("9c9682"), 14, 50)
    if kind == 1:    # barrel
        s.layer(lambda x, y: m.sd_segment(x, y, 16, 42, 48, 22, 5), (0, 0, 0, 0.45))
        s.layer(lambda x, y: m.sd_segment(x, y, 16, 40, 48, 20, 5), k)
        s.layer(lambda x, y: m.sd_circle(x, y, 48, 20, 2.5), m.hexc("2a2f35"))
    elif kind == 2:  # bolt
        s.layer(lambda x, y: m.sd_box(x, y, 32, 33, 16, 5, 2), k)
        s.layer(lambda x, y: m.sd_segment(x, y, 38, 30, 44, 20, 3), k)
        s.layer(lambda x, y: m.sd_circle(x, y, 45, 18, 4.5), k)
    elif kind == 3:  # magazine
        poly(m, s, [(24, 14), (38, 14), (44, 50), (30, 52)], k)
        s.layer(lambda x, y: m.sd_box(x, y, 31, 16, 7, 2, 1), m.hexc("f0a22a"))
    elif kind == 4:  # stock
        poly(m, s, [(14, 24), (40, 24), (50, 20), (50, 44), (42, 44), (36, 34), (14, 34)], k)
    else:            # sight
        s.layer(lambda x, y: m.sd_box(x, y, 32, 32, 17, 7, 6), k)
        s.layer(lambda x, y: m.sd_circle(x, y, 16, 32, 8), k)
        s.layer(lambda x, y: m.sd_circle(x, y, 16, 32, 5), m.radial(m.hexc("8fd4ff"), m.hexc("1f5a94"), 14, 30, 6))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 42, 4, 4, 1), k)


def material_icon(m, name, kind, star):
    s = m.sprite(name, 64, 64)
    quality_disc(m, s, star)
    k = m.vgrad(m.hexc("e8e2d0"), m.hexc("9c9682"), 14, 50)
    if kind == 1:    # helmet plating
        s.layer(lambda x, y: max(m.sd_circle(x, y, 32, 38, 18), y - 38), k)
        s.layer(lambda x, y: m.sd_box(x, y, 32, 38, 20, 2.5, 1), m.hexc("5a6470"))
    elif kind == 2:  # vest weave
        for i in range(4):
            s.layer(lambda x, y, i=i: m.sd_box(x, y, 32, 20 + i * 8, 15, 2.2, 1), k)
            s.layer(lambda x, y, i=i: m.sd_box(x, y, 20 + i * 8, 32, 2.2, 15, 1), m.mix(k(0, 30), (0, 0, 0, 1), 0.2))
    elif kind == 3:  # glove leather
        poly(m, s, [(22, 48), (22, 26), (26, 16), (30, 26), (31, 14), (35, 25), (37, 16), (40, 27), (44, 22), (44, 40), (40, 48)], m.vgrad(m.hexc("c28f5f"), m.hexc("6e4a2c"), 14, 48))
    elif kind == 4:  # boot sole
        poly(m, s, [(16, 40), (20, 18), (30, 18), (32, 32), (48, 36), (50, 44), (16, 46)], m.vgrad(m.hexc("5c4a38"), m.hexc("2a2018"), 18, 46))
        for i in range(4):
            s.layer(lambda x, y, i=i: m.sd_box(x, y, 20 + i * 8, 45, 2, 1.5), m.hexc("1a1410"))
    else:            # lens
        s.layer(lambda x, y: m.sd_circle(x, y, 32, 33, 15), m.hexc("2a2f35"))
        s.layer(lambda x, y: m.sd_circle(x, y, 32, 32, 12), m.radial(m.hexc("bfe8ff"), m.hexc("1f64ad"), 27, 27, 16))
        s.layer(lambda x, y: m.sd_circle(x, y, 27, 27, 3.5), (1, 1, 1, 0.7))


def xp_card(m, name, star):
    s = m.sprite(name, 64, 64)
    q = m.hexc(QUALITY[max(0, min(5, star - 1))])
    s.layer(lambda x, y: m.sd_box(x, y, 32, 34, 19, 25, 4), (0, 0, 0, 0.5))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 32, 19, 25, 4), m.mix(q, (0, 0, 0, 1), 0.5))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 32, 16.5, 22.5, 3), m.vgrad(m.mix(q, (1, 1, 1, 1), 0.2), m.mix(q, (0, 0, 0, 1), 0.3), 10, 54))
    for i in range(star):
        yy = 42 - i * 7
        s.layer(lambda x, y, yy=yy: min(m.sd_segment(x, y, 22, yy + 6, 32, yy, 2.4), m.sd_segment(x, y, 32, yy, 42, yy + 6, 2.4)), (1, 1, 1, 0.92))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 14, 11, 2, 1), (1, 1, 1, 0.6))


def equipment(m, name, kind):
    s = m.sprite(name, 64, 64)
    s.layer(lambda x, y: m.sd_box(x, y, 32, 32, 30, 30, 8), m.vgrad(m.hexc("36404b"), m.hexc("1a1f25"), 2, 62))
    o = m.vgrad(m.hexc("8a9c58"), m.hexc("3f4a26"), 10, 56)
    if kind == 1:    # helmet
        s.layer(lambda x, y: max(m.sd_circle(x, y, 32, 40, 21), y - 40), o)
        s.layer(lambda x, y: m.sd_box(x, y, 32, 41, 24, 3, 1.5), m.hexc("2f3820"))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 24, 5, 4, 1), m.hexc("1a1e22"))
    elif kind == 2:  # vest
        poly(m, s, [(18, 14), (26, 14), (32, 20), (38, 14), (46, 14), (50, 24), (48, 52), (16, 52), (14, 24)], o)
        for i in range(3):
            s.layer(lambda x, y, i=i: m.sd_box(x, y, 24 + i * 8, 40, 3, 5, 1), m.hexc("2f3820"))
    elif kind == 3:  # gloves
        poly(m, s, [(16, 50), (16, 28), (20, 16), (24, 28), (25, 14), (29, 26), (31, 16), (34, 28), (38, 24), (38, 42), (34, 50)], m.vgrad(m.hexc("3b4149"), m.hexc("1b1f24"), 14, 50))
        s.layer(lambda x, y: m.sd_box(x, y, 26, 44, 9, 3, 1), m.hexc("f0a22a"))
    elif kind == 4:  # boots
        poly(m, s, [(16, 48), (20, 14), (32, 14), (34, 34), (50, 38), (52, 48)], m.vgrad(m.hexc("6b5740"), m.hexc("2e241a"), 14, 48))
        s.layer(lambda x, y: m.sd_box(x, y, 34, 49, 18, 2, 1), m.hexc("15110d"))
    else:            # scope
        s.layer(lambda x, y: m.sd_box(x, y, 32, 30, 22, 7, 6), m.vgrad(m.hexc("5a636d"), m.hexc("22272c"), 22, 38))
        s.layer(lambda x, y: m.sd_circle(x, y, 12, 30, 9), m.hexc("22272c"))
        s.layer(lambda x, y: m.sd_circle(x, y, 12, 30, 6), m.radial(m.hexc("bfe8ff"), m.hexc("1f64ad"), 10, 28, 8))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 42, 5, 5, 1), m.hexc("22272c"))


SKIN_TONES = ["e0b08a", "c9946b", "a8754f", "7d5236", "f1c7a3"]


def portrait(m, name, seed, helmet=True, cap=False, beret=False, hair=None, bg="3a4552", accent=None, scarf=None):
    s = m.sprite(name, 64, 64)
    rnd = random.Random(seed)
    skin = m.hexc(SKIN_TONES[rnd.randrange(len(SKIN_TONES))])
    gear = m.hexc(["4b5a32", "5c5142", "2e3640", "6b6a4e"][rnd.randrange(4)])
    s.layer(lambda x, y: m.sd_box(x, y, 32, 32, 31, 31, 6), m.vgrad(m.hexc(bg), m.hexc("14181d"), 0, 64))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 62, 24, 14, 10), m.vgrad(m.mix(gear, (1, 1, 1, 1), 0.15), gear, 48, 64))
    if scarf:
        s.layer(lambda x, y: m.sd_box(x, y, 32, 48, 12, 3, 2), m.hexc(scarf))
    if hair:
        s.layer(lambda x, y: m.sd_box(x, y, 32, 36, 15, 16, 8), m.hexc(hair))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 34, 11, 13, 9), skin)
    s.layer(lambda x, y: m.sd_circle(x, y, 27.5, 33, 1.6), m.hexc("1c1c1c"))
    s.layer(lambda x, y: m.sd_circle(x, y, 36.5, 33, 1.6), m.hexc("1c1c1c"))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 41, 3.5, 0.8, 0.5), m.mix(skin, (0, 0, 0, 1), 0.4))
    if helmet:
        s.layer(lambda x, y: max(m.sd_circle(x, y, 32, 28, 15.5), y - 27), m.vgrad(m.mix(gear, (1, 1, 1, 1), 0.3), gear, 12, 28))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 27, 16.5, 2, 1), m.mix(gear, (0, 0, 0, 1), 0.35))
    elif cap:
        s.layer(lambda x, y: max(m.sd_circle(x, y, 32, 27, 13), y - 25), m.hexc("2b3a55"))
        s.layer(lambda x, y: m.sd_box(x, y, 36, 25, 13, 2.2, 1.5), m.hexc("1b2538"))
        s.layer(lambda x, y: m.sd_poly(x, y, m.star_pts(32, 19, 4, 1.8)), m.hexc("f4c542"))
    elif beret:
        s.layer(lambda x, y: m.sd_box(x, y, 30, 22, 15, 5, 5), m.hexc(accent or "7a1f16"))
        s.layer(lambda x, y: m.sd_circle(x, y, 23, 22, 2), m.hexc("f4c542"))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 32, 31, 31, 6) if m.sd_box(x, y, 32, 32, 31, 31, 6) > -1.5 else 1, m.hexc(accent or "6b7886"))


SKILL_SYMBOLS = {
    1: "up", 2: "cross", 3: "shield", 4: "double", 5: "aim", 6: "shieldplus", 7: "crossplus", 8: "burst",
}


def skill(m, name, n):
    s = m.sprite(name, 64, 64)
    s.layer(lambda x, y: m.sd_poly(x, y, m.ngon(32, 32, 31, 8, math.pi / 8)), m.hexc("15181c"))
    s.layer(lambda x, y: m.sd_poly(x, y, m.ngon(32, 32, 28, 8, math.pi / 8)), m.radial(m.hexc("55663a"), m.hexc("1f2616"), 32, 24, 34))
    c = m.vgrad(m.hexc("ffd27a"), m.hexc("e0901c"), 14, 50)
    kind = SKILL_SYMBOLS.get(n, "up")
    if kind in ("up", "double"):
        for dy in ((0,) if kind == "up" else (-7, 7)):
            poly(m, s, [(32, 14 + dy), (46, 30 + dy), (38, 30 + dy), (38, 46 + dy), (26, 46 + dy), (26, 30 + dy), (18, 30 + dy)], c)
    elif kind in ("cross", "crossplus"):
        s.layer(lambda x, y: min(m.sd_box(x, y, 32, 32, 5, 15, 1.5), m.sd_box(x, y, 32, 32, 15, 5, 1.5)), m.vgrad(m.hexc("ff8a78"), m.hexc("c0271a"), 16, 48))
        if kind == "crossplus":
            s.layer(lambda x, y: m.sd_circle(x, y, 46, 18, 6), c)
    elif kind in ("shield", "shieldplus"):
        poly(m, s, [(32, 14), (46, 19), (45, 34), (32, 50), (19, 34), (18, 19)], m.vgrad(m.hexc("9cc9ff"), m.hexc("2f6bb0"), 14, 50))
        if kind == "shieldplus":
            s.layer(lambda x, y: min(m.sd_box(x, y, 32, 31, 2.5, 8, 1), m.sd_box(x, y, 32, 31, 8, 2.5, 1)), (1, 1, 1, 0.9))
    elif kind == "aim":
        s.layer(lambda x, y: min(max(m.sd_circle(x, y, 32, 32, 14), -m.sd_circle(x, y, 32, 32, 11)),
                                 m.sd_box(x, y, 32, 32, 1.5, 17), m.sd_box(x, y, 32, 32, 17, 1.5)), c)
    else:
        poly(m, s, m.star_pts(32, 32, 18, 8, 8), c)


def gift(m, name, seed, crate=False):
    s = m.sprite(name, 64, 64)
    rnd = random.Random(seed)
    col = m.hexc(["c0392b", "3b8fd6", "53b848", "a86fe0", "e8a33c", "2e3640"][rnd.randrange(6)])
    if crate:
        s.layer(lambda x, y: m.sd_box(x, y, 32, 38, 24, 18, 3), (0, 0, 0, 0.5))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 36, 24, 18, 3), m.hexc("3a2a12"))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 36, 21.5, 15.5, 2), m.vgrad(m.hexc("a47a42"), m.hexc("6a4a22"), 20, 52))
        for yy in (28, 44):
            s.layer(lambda x, y, yy=yy: m.sd_box(x, y, 32, yy, 21.5, 1, 0.5), m.hexc("4a3416"))
        s.layer(lambda x, y: m.sd_box(x, y, 32, 36, 7, 5, 1.5), col)
        return
    s.layer(lambda x, y: m.sd_box(x, y, 32, 41, 21, 16, 3), (0, 0, 0, 0.5))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 39, 21, 16, 3), m.vgrad(m.mix(col, (1, 1, 1, 1), 0.2), m.mix(col, (0, 0, 0, 1), 0.35), 23, 55))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 24, 24, 6, 2), m.vgrad(m.mix(col, (1, 1, 1, 1), 0.35), col, 18, 30))
    gold = m.vgrad(m.hexc("fff0a0"), m.hexc("d09020"), 10, 56)
    s.layer(lambda x, y: min(m.sd_box(x, y, 32, 39, 4, 16), m.sd_box(x, y, 32, 24, 4, 6)), gold)
    s.layer(lambda x, y: min(m.sd_circle(x, y, 25, 14, 6) if m.sd_circle(x, y, 25, 14, 6) > -2.2 else 1,
                             m.sd_circle(x, y, 39, 14, 6) if m.sd_circle(x, y, 39, 14, 6) > -2.2 else 1), gold)


def loot_box(m, name, star):
    s = m.sprite(name, 64, 64)
    q = m.hexc(QUALITY[max(0, min(5, star - 1))])
    s.layer(lambda x, y: m.sd_box(x, y, 32, 40, 23, 16, 3), (0, 0, 0, 0.5))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 38, 23, 16, 3), m.hexc("1c2024"))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 38, 20.5, 13.5, 2), m.vgrad(m.hexc("56606b"), m.hexc("2a3038"), 25, 52))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 22, 24, 6, 3), m.vgrad(m.mix(q, (1, 1, 1, 1), 0.2), m.mix(q, (0, 0, 0, 1), 0.3), 16, 28))
    s.layer(lambda x, y: m.sd_box(x, y, 32, 38, 5, 6, 1.5), q)
    m.glyph(s, "?", 32, 38, 9, m.hexc("15181c"), 2.2)


# Each chapter's picture shows its battle place: the town street, the harbour, the desert base.
CHAPTER_ART = {
    1: ("town", ("7fa8d8", "cfe0ee", "a8b4bf", "8a6e58")),      # day sky, far blocks, near brick houses
    2: ("harbour", ("e8a46a", "f6d49a", "2e5a72", "3a2a22")),   # sunset port: sky, water, quay
    3: ("desert", ("c9d8e6", "e9d3a8", "c8a870", "5a4d38")),    # desert dawn: sky, dunes, base walls
}


def level_picture(m, name, chapter):
    kind, colours = CHAPTER_ART.get(chapter, CHAPTER_ART[1])
    sky_top, sky_low, far, near = [m.hexc(c) for c in colours]
    rnd = random.Random(chapter * 97)
    s = m.sprite(name, 160, 90)
    s.layer(lambda x, y: -1, m.vgrad(sky_top, sky_low, 0, 60))
    sun = 30 + rnd.randrange(100)
    s.layer(lambda x, y: m.sd_circle(x, y, sun, 22, 9), m.with_alpha(m.mix(sky_low, (1, 1, 1, 1), 0.6), 0.8))

    def block(x0, w, h, paint, base=90):
        s.layer(lambda x, y: m.sd_box(x, y, x0 + w / 2, base - h / 2, w / 2, h / 2), paint, bbox=(x0 - 1, base - 1 - h, x0 + w + 1, base))

    if kind == "town":
        # a far row of tall blocks, then the street's houses with lit windows on both sides of a road
        xs = 0
        while xs < 160:
            w, h = 12 + rnd.randrange(14), 34 + rnd.randrange(26)
            block(xs, w, h, far, 76)
            xs += w + 1 + rnd.randrange(4)
        for x0, w, h in ((0, 34, 54), (34, 22, 40), (104, 24, 44), (128, 32, 58)):
            block(x0, w, h, near)
            for wx in range(x0 + 4, x0 + w - 4, 7):
                for wy in range(90 - h + 6, 78, 9):
                    s.layer(lambda x, y, wx=wx, wy=wy: m.sd_box(x, y, wx + 1.5, wy + 2, 1.5, 2), m.hexc("3a4552"),
                            bbox=(wx - 1, wy - 1, wx + 5, wy + 6))
        s.layer(lambda x, y: m.sd_poly(x, y, [(56, 90), (104, 90), (84, 76), (76, 76)]), m.hexc("4a4e54"))
        s.layer(lambda x, y: m.sd_box(x, y, 80, 84, 0.6, 2.5), m.hexc("e8e4d8"))
    elif kind == "harbour":
        # the sea with a crane and stacks of containers on the quay
        s.layer(lambda x, y: m.sd_box(x, y, 80, 68, 80, 8), far)
        s.layer(lambda x, y: m.sd_box(x, y, 40, 30, 1.5, 36), m.hexc("d8702a"))
        s.layer(lambda x, y: m.sd_box(x, y, 58, 4, 30, 1.5), m.hexc("d8702a"))
        s.layer(lambda x, y: m.sd_box(x, y, 70, 14, 0.5, 9), m.hexc("2a2c2e"))
        colours_ = ["a8442e", "2e5a8a", "3e7a4a", "d8a838"]
        for i, x0 in enumerate(range(4, 160, 20)):
            for j in range(1 + (i * 7) % 3):
                block(x0, 18, 9, m.hexc(colours_[(i + j) % 4]), 84 - 9 * j)
        s.layer(lambda x, y: m.sd_box(x, y, 80, 87, 80, 3), near)
    else:
        # dunes behind a walled base with a watchtower
        dunes = [(0, 90), (0, 60)] + [(i * 20, 54 + (i * 37) % 11) for i in range(1, 8)] + [(160, 58), (160, 90)]
        s.layer(lambda x, y: m.sd_poly(x, y, dunes), far)
        block(20, 120, 16, near)
        for x0 in range(22, 140, 10):
            block(x0, 5, 4, near, 74)
        block(118, 10, 40, near)
        block(114, 18, 5, near, 54)
        block(50, 30, 24, m.mix(near, (1, 1, 1, 1), 0.15))
    s.layer(lambda x, y: m.sd_box(x, y, 80, 88, 80, 2), m.mix(near, (0, 0, 0, 1), 0.4))
    s.layer(lambda x, y: m.sd_box(x, y, 80, 45, 79.5, 44.5) if m.sd_box(x, y, 80, 45, 79.5, 44.5) > -1 else 1, (0, 0, 0, 0.5))


FLAG_COLOURS = ["c8102e", "ffffff", "0033a0", "009b48", "ffcd00", "000000", "ff7f00", "6cace4", "7a1f3d", "00843d"]


def flag(m, name, code):
    s = m.sprite(name, 48, 32)
    if code == 0:
        s.layer(lambda x, y: m.sd_box(x, y, 24, 16, 23, 15, 2), m.hexc("3a424c"))
        s.layer(lambda x, y: m.sd_box(x, y, 24, 16, 21.5, 13.5, 1.5), m.hexc("1b1f25"))
        s.layer(lambda x, y: min(m.sd_segment(x, y, 20, 12, 24, 9, 1.6), m.sd_segment(x, y, 24, 9, 28, 12, 1.6),
                                 m.sd_segment(x, y, 28, 12, 24, 17, 1.6), m.sd_segment(x, y, 24, 17, 24, 19, 1.6), m.sd_circle(x, y, 24, 23.5, 1.7)), m.hexc("8b96a3"))
        return
    rnd = random.Random(code * 7919)
    cols = rnd.sample(FLAG_COLOURS, 3)
    a, b, c = [m.hexc(x) for x in cols]
    pattern = rnd.randrange(8)
    inside = lambda x, y: m.sd_box(x, y, 24, 16, 23, 15, 1.5)

    def paint(x, y):
        u, v = (x - 1) / 46, (y - 1) / 30
        if pattern == 0:
            return a if v < 1 / 3 else b if v < 2 / 3 else c
        if pattern == 1:
            return a if u < 1 / 3 else b if u < 2 / 3 else c
        if pattern == 2:
            return b if abs(v - 0.5) < 0.12 or abs(u - 0.36) < 0.08 else a
        if pattern == 3:
            return a if u + v < 1 else b
        if pattern == 4:
            return (c if u < 0.42 and v < 0.5 else (a if int(v * 6) % 2 == 0 else b))
        if pattern == 5:
            return c if math.hypot(u - 0.5, (v - 0.5) * 0.66) < 0.2 else a
        if pattern == 6:
            return c if u < 0.45 - abs(v - 0.5) * 0.9 else (a if v < 0.5 else b)
        return b if abs(u - v) < 0.1 or abs(u + v - 1) < 0.1 else a
    s.layer(lambda x, y: m.sd_box(x, y, 24, 17.5, 23, 15, 1.5), (0, 0, 0, 0.5))
    s.layer(inside, paint)
    if rnd.random() < 0.35:
        sx, sy = (12, 10) if pattern == 4 else (24, 16)
        s.layer(lambda x, y: m.sd_poly(x, y, m.star_pts(sx, sy, 5, 2.1)), m.hexc("ffffff") if cols[0] != "ffffff" else m.hexc("ffcd00"))
    s.layer(lambda x, y: m.sd_box(x, y, 24, 16, 23, 15, 1.5) if inside(x, y) > -1 else 1, (0, 0, 0, 0.35))


def table_icons(m):
    """Every sprite name the tables use, drawn once (names shared by several rows draw once)."""
    done = set(sp.name for sp in m.SPRITES)
    def need(n):
        if not n or n in done:
            return False
        done.add(n)
        return True
    for r in rows(m, "bin_weapons"):
        n = str(r.get("Sprite", ""))
        if need(n):
            weapon(m, n, num(r.get("WeaponType"), 1), num(n))
    for r in rows(m, "bin_props"):
        n = str(r.get("Sprite", ""))
        pid = num(r.get("ID"))
        if not need(n):
            continue
        star = num(r.get("Star"), 1)
        if 64000 <= pid < 65000:
            part_icon(m, n, pid % 10, star)
        elif 65000 <= pid < 66000:
            material_icon(m, n, pid % 10, star)
        elif 66000 <= pid < 67000:
            xp_card(m, n, star)
        else:
            loot_box(m, n, star)
    for r in rows(m, "bin_equip"):
        n = str(r.get("Sprite", ""))
        if need(n):
            equipment(m, n, num(r.get("ID")) % 10)
    for i, r in enumerate(rows(m, "bin_mercenary")):
        n = str(r.get("Icon", ""))
        if need(n):
            portrait(m, n, num(n), helmet=i % 3 != 2, beret=i % 3 == 2, bg=["3a4552", "3e4a36", "4a3c36", "36404a"][i % 4],
                     hair="3a2a1c" if i % 2 else None, scarf=["8a2a1c", "2f3820", None, "1f3a5a"][i % 4])
    for i, r in enumerate(rows(m, "bin_players")):
        n = str(r.get("Sprite", ""))
        if need(n):
            female = num(r.get("Gender"), 1) != 1
            portrait(m, n, num(n) + 5, helmet=not female, beret=female, hair="2a1c12" if female else None, bg="3d4658", accent="f0a22a")
    speakers = {0: dict(cap=True, helmet=False, accent="f4c542"), 1: dict(beret=True, helmet=False, hair="4a2a1a", accent="7d8f4e"),
                2: dict(helmet=True), 3: dict(helmet=False, accent="c0392b", scarf="1a1a1a", bg="4a2a2a"), 4: dict(helmet=True, accent="f0a22a")}
    for i, r in enumerate(rows(m, "bin_speakers")):
        n = str(r.get("Sprite", ""))
        if need(n):
            portrait(m, n, num(n), **speakers.get(i, {}))
    for r in rows(m, "bin_tutorials"):
        n = str(r.get("PortaitSprite", ""))
        if need(n):
            portrait(m, n, num(n), helmet=True)
    for i, r in enumerate(rows(m, "bin_merc_skill")):
        n = str(r.get("Icon", ""))
        if need(n):
            skill(m, n, i + 1)
    for r in rows(m, "bin_packs"):
        n = str(r.get("Sprite", ""))
        if need(n):
            gift(m, n, num(r.get("ID")), crate=num(r.get("ID")) >= 88100)
    for r in rows(m, "bin_random_box"):
        n = str(r.get("Sprite", ""))
        if need(n):
            loot_box(m, n, num(r.get("Star"), 1))


def level_pictures(m):
    """One picture per chapter; each level's sprite name points at its chapter's picture."""
    aliases = {}
    chapters = {}
    for r in rows(m, "bin_levels"):
        n = str(r.get("Sprite", ""))
        if not n:
            continue
        chapter = num(r.get("Chapter"), 1)   # the chapter whose scene the level is fought in
        key = "Chapter%02d" % chapter
        if key not in chapters:
            chapters[key] = chapter
            level_picture(m, key, chapter)
        aliases[n] = key
    return aliases


def flags(m):
    for code in range(0, 268):
        flag(m, "%03d" % code, code)
