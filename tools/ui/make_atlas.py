#!/usr/bin/env python3
"""Draws the game's UI atlas from vector shapes and writes it with its sprite sheet.

  content/Atlases/Game.png   the atlas image: frames, buttons, bars, icons, and an icon for every sprite name
                             the tables in content/Datas use (see atlas_icons.py), and the menu's level nodes and hub icons
                             (see atlas_menu.py)
  content/Atlases/Game.json  the sprite sheet (name -> pixel rectangle and slice borders)
  content/Atlases/Flags.*    the region flags "000" (none) to "267"
  content/UI/SampleUI/Background.png  the backdrop of the sample screen
  content/UI/SampleUI/Radar.gif       an animated radar sweep for the sample screen

Plain python3 (standard library only): shapes are signed-distance functions rendered with anti-aliasing, then
packed on shelves. One look throughout: gunmetal panels, olive and khaki accents, amber highlights.
Run from the repository root:  python3 tools/ui/make_atlas.py
"""
import json, math, os, struct, zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))

# ---------------------------------------------------------------- palette

def hexc(s, a=1.0):
    s = s.lstrip("#")
    return (int(s[0:2], 16) / 255, int(s[2:4], 16) / 255, int(s[4:6], 16) / 255, a)

STEEL_DARK = hexc("1b2027")
STEEL = hexc("2a323c")
STEEL_LIGHT = hexc("46525f")
EDGE = hexc("6b7886")
OLIVE = hexc("4b5a32")
OLIVE_LIGHT = hexc("7d8f4e")
KHAKI = hexc("b8a77a")
AMBER = hexc("f0a22a")
AMBER_DARK = hexc("a5620f")
RED = hexc("c0392b")
RED_DARK = hexc("7a1f16")
GREEN = hexc("53b848")
GREEN_DARK = hexc("2d6b27")
BLUE = hexc("3b8fd6")
GOLD = hexc("f4c542")
GOLD_DARK = hexc("a8731c")
WHITE = (1, 1, 1, 1)
BLACK = (0, 0, 0, 1)

# ---------------------------------------------------------------- distance functions (negative inside)

def sd_box(px, py, cx, cy, hw, hh, r=0.0):
    qx = abs(px - cx) - hw + r
    qy = abs(py - cy) - hh + r
    ox, oy = max(qx, 0.0), max(qy, 0.0)
    return math.hypot(ox, oy) + min(max(qx, qy), 0.0) - r


def sd_circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def sd_segment(px, py, ax, ay, bx, by, r):
    pax, pay = px - ax, py - ay
    bax, bay = bx - ax, by - ay
    h = max(0.0, min(1.0, (pax * bax + pay * bay) / (bax * bax + bay * bay or 1e-9)))
    return math.hypot(pax - bax * h, pay - bay * h) - r


def sd_poly(px, py, pts):
    d = float("inf")
    inside = False
    n = len(pts)
    j = n - 1
    for i in range(n):
        xi, yi = pts[i]
        xj, yj = pts[j]
        ex, ey = xj - xi, yj - yi
        wx, wy = px - xi, py - yi
        t = max(0.0, min(1.0, (wx * ex + wy * ey) / (ex * ex + ey * ey or 1e-9)))
        d = min(d, math.hypot(wx - ex * t, wy - ey * t))
        if (yi > py) != (yj > py) and px < (xj - xi) * (py - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return -d if inside else d


def star_pts(cx, cy, ro, ri, n=5, rot=-math.pi / 2):
    pts = []
    for i in range(n * 2):
        r = ro if i % 2 == 0 else ri
        a = rot + i * math.pi / n
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def ngon(cx, cy, r, n, rot=0.0):
    return [(cx + r * math.cos(rot + i * 2 * math.pi / n), cy + r * math.sin(rot + i * 2 * math.pi / n)) for i in range(n)]

# ---------------------------------------------------------------- sprite canvas

class Sprite:
    def __init__(self, name, w, h, border=None):
        self.name, self.w, self.h, self.border = name, w, h, border
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(w * h)]

    def layer(self, sdf, paint, bbox=None, soft=1.0):
        """Composites paint (a colour or a function (x, y) -> colour) where sdf < 0, anti-aliased over soft pixels."""
        x0, y0, x1, y1 = bbox if bbox else (0, 0, self.w, self.h)
        x0, y0 = max(0, int(x0)), max(0, int(y0))
        x1, y1 = min(self.w, int(math.ceil(x1))), min(self.h, int(math.ceil(y1)))
        const = not callable(paint)
        for y in range(y0, y1):
            row = y * self.w
            for x in range(x0, x1):
                d = sdf(x + 0.5, y + 0.5)
                cov = 0.5 - d / soft
                if cov <= 0:
                    continue
                if cov > 1:
                    cov = 1.0
                c = paint if const else paint(x + 0.5, y + 0.5)
                a = c[3] * cov
                p = self.px[row + x]
                oa = p[3]
                na = a + oa * (1 - a)
                if na <= 0:
                    continue
                for k in range(3):
                    p[k] = (c[k] * a + p[k] * oa * (1 - a)) / na
                p[3] = na

    def rgba(self):
        out = bytearray()
        for y in range(self.h):
            for x in range(self.w):
                r, g, b, a = self.px[y * self.w + x]
                out += bytes((clamp8(r), clamp8(g), clamp8(b), clamp8(a)))
        return out


def clamp8(v):
    return max(0, min(255, int(round(v * 255))))


def vgrad(top, bottom, y0, y1):
    def f(x, y):
        t = max(0.0, min(1.0, (y - y0) / max(1e-6, y1 - y0)))
        return tuple(top[i] + (bottom[i] - top[i]) * t for i in range(4))
    return f


def radial(inner, outer, cx, cy, r):
    def f(x, y):
        t = max(0.0, min(1.0, math.hypot(x - cx, y - cy) / r))
        return tuple(inner[i] + (outer[i] - inner[i]) * t for i in range(4))
    return f


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(4))


def with_alpha(c, a):
    return (c[0], c[1], c[2], a)

# ---------------------------------------------------------------- the sprites

SPRITES = []


def sprite(name, w, h, border=None):
    s = Sprite(name, w, h, border)
    SPRITES.append(s)
    return s


def panel_sprite(name, top, bottom, edge, r=6, size=48, border=14, inner_line=None):
    s = sprite(name, size, size, [border] * 4)
    c = size / 2
    s.layer(lambda x, y: sd_box(x, y, c, c + 1, c - 1, c - 1, r), (0, 0, 0, 0.45))           # drop shadow
    s.layer(lambda x, y: sd_box(x, y, c, c, c - 1, c - 2, r), edge)
    s.layer(lambda x, y: sd_box(x, y, c, c, c - 2, c - 3, r - 1), vgrad(top, bottom, 2, size - 3))
    if inner_line:
        s.layer(lambda x, y: sd_box(x, y, c, 3.5, c - 5, 0.5), inner_line)
    return s


def button_sprite(name, top, bottom, edge, highlight):
    s = sprite(name, 64, 40, [16, 14, 16, 14])
    s.layer(lambda x, y: sd_box(x, y, 32, 21.5, 31, 18, 6), (0, 0, 0, 0.5))
    s.layer(lambda x, y: sd_box(x, y, 32, 20, 31, 18, 6), edge)
    s.layer(lambda x, y: sd_box(x, y, 32, 20, 29.5, 16.5, 5), vgrad(top, bottom, 3, 37))
    s.layer(lambda x, y: sd_box(x, y, 32, 6, 26, 1, 1), highlight)                             # top sheen
    s.layer(lambda x, y: sd_box(x, y, 32, 34, 26, 0.6), with_alpha(BLACK, 0.25))
    return s


def draw_sprites():
    # Solid white for plain rectangles and tinted fills.
    s = sprite("White", 8, 8, [3, 3, 3, 3])
    s.layer(lambda x, y: -1, WHITE)

    panel_sprite("Panel", hexc("2b333d", 0.96), hexc("1a1f26", 0.96), hexc("55616e"))
    panel_sprite("PanelDark", hexc("161a20", 0.94), hexc("101318", 0.94), hexc("3a434e"))
    panel_sprite("PanelInset", hexc("0f1216", 0.9), hexc("181d23", 0.9), hexc("2c343d"), r=4)
    panel_sprite("PanelOlive", hexc("4a5933", 0.97), hexc("2c361e", 0.97), hexc("8a9a5c"))

    # Header bar: steel with an amber rule along the bottom.
    s = sprite("Header", 48, 48, [12, 12, 12, 12])
    s.layer(lambda x, y: sd_box(x, y, 24, 24, 24, 24), vgrad(hexc("2e3742"), hexc("1c2129"), 0, 48))
    s.layer(lambda x, y: sd_box(x, y, 24, 45.5, 24, 1.5), AMBER)
    s.layer(lambda x, y: sd_box(x, y, 24, 0.5, 24, 0.5), with_alpha(EDGE, 0.8))

    # Corner-cut frame for cards and dialogs.
    s = sprite("Frame", 64, 64, [18, 18, 18, 18])
    cut = [(9, 1), (63, 1), (63, 55), (55, 63), (1, 63), (1, 9)]
    cut_in = [(10, 3), (61, 3), (61, 54), (54, 61), (3, 61), (3, 10)]
    s.layer(lambda x, y: sd_poly(x, y, cut), hexc("5d6a78"))
    s.layer(lambda x, y: sd_poly(x, y, cut_in), vgrad(hexc("27303a", 0.97), hexc("161b21", 0.97), 3, 61))
    s.layer(lambda x, y: sd_segment(x, y, 3, 10, 10, 3, 1.0), AMBER)
    s.layer(lambda x, y: sd_segment(x, y, 54, 61, 61, 54, 1.0), AMBER)

    # A white card background that code tints by quality.
    s = sprite("CardBg", 48, 48, [14, 14, 14, 14])
    s.layer(lambda x, y: sd_box(x, y, 24, 24, 23, 23, 5), vgrad(hexc("ffffff"), hexc("9a9a9a"), 0, 48))
    s.layer(lambda x, y: sd_box(x, y, 24, 24, 21, 21, 4), vgrad(hexc("d9d9d9"), hexc("5a5a5a"), 0, 48))

    button_sprite("ButtonAmber", hexc("f7b441"), hexc("c0700f"), hexc("5a3207"), with_alpha(hexc("ffe3a6"), 0.6))
    button_sprite("ButtonSteel", hexc("5a6674"), hexc("323a44"), hexc("171b20"), with_alpha(hexc("a9b6c4"), 0.45))
    button_sprite("ButtonOlive", hexc("7b8d4a"), hexc("435228"), hexc("1f2712"), with_alpha(hexc("c9d79c"), 0.45))
    button_sprite("ButtonRed", hexc("d9533f"), hexc("8e2418"), hexc("3d0c07"), with_alpha(hexc("ffb3a3"), 0.45))

    # Tabs.
    s = sprite("Tab", 48, 40, [12, 10, 12, 10])
    s.layer(lambda x, y: sd_box(x, y, 24, 21, 23, 19, 4), hexc("2b333c", 0.95))
    s.layer(lambda x, y: sd_box(x, y, 24, 21, 22, 18, 3), vgrad(hexc("242a32"), hexc("1a1e24"), 2, 40))
    s = sprite("TabActive", 48, 40, [12, 10, 12, 10])
    s.layer(lambda x, y: sd_box(x, y, 24, 21, 23, 19, 4), hexc("8a7a4e"))
    s.layer(lambda x, y: sd_box(x, y, 24, 21, 22, 18, 3), vgrad(hexc("4c5a34"), hexc("2d371f"), 2, 40))
    s.layer(lambda x, y: sd_box(x, y, 24, 37, 20, 1.5, 1), AMBER)

    # Check box.
    s = sprite("CheckBox", 32, 32)
    s.layer(lambda x, y: sd_box(x, y, 16, 16, 14, 14, 4), hexc("64707e"))
    s.layer(lambda x, y: sd_box(x, y, 16, 16, 12.5, 12.5, 3), vgrad(hexc("12161a"), hexc("20262d"), 3, 29))
    s = sprite("CheckMark", 32, 32)
    s.layer(lambda x, y: min(sd_segment(x, y, 8, 16.5, 13.5, 22, 2.4), sd_segment(x, y, 13.5, 22, 24.5, 9.5, 2.4)), AMBER)

    # Switch (on/off pill).
    s = sprite("SwitchTrack", 64, 32, [15, 15, 15, 15])
    s.layer(lambda x, y: sd_box(x, y, 32, 16, 31, 15, 15), hexc("586472"))
    s.layer(lambda x, y: sd_box(x, y, 32, 16, 29.5, 13.5, 13.5), vgrad(hexc("101317"), hexc("22282f"), 2, 30))
    s = sprite("SwitchKnob", 32, 32)
    s.layer(lambda x, y: sd_circle(x, y, 16, 17, 13), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_circle(x, y, 16, 16, 13), vgrad(hexc("e8ecef"), hexc("9aa3ad"), 3, 29))
    s.layer(lambda x, y: sd_circle(x, y, 16, 16, 6), radial(hexc("ffffff", 0.0), hexc("000000", 0.15), 16, 16, 6))

    # Slider and bars.
    s = sprite("BarBg", 32, 16, [7, 7, 7, 7])
    s.layer(lambda x, y: sd_box(x, y, 16, 8, 15.5, 7.5, 4), hexc("070809", 0.9))
    s.layer(lambda x, y: sd_box(x, y, 16, 8, 14.5, 6.5, 3.5), vgrad(hexc("15191d"), hexc("262c33"), 1, 15))
    for name, top, bottom in (("BarGreen", hexc("8be36f"), hexc("2f8a2a")), ("BarAmber", hexc("ffd36b"), hexc("c7730f")),
                              ("BarRed", hexc("ff7d66"), hexc("a2241a")), ("BarBlue", hexc("7cc3ff"), hexc("1f64ad"))):
        s = sprite(name, 32, 16, [6, 6, 6, 6])
        s.layer(lambda x, y: sd_box(x, y, 16, 8, 14.5, 6.5, 3.5), vgrad(top, bottom, 1.5, 14.5))
        s.layer(lambda x, y: sd_box(x, y, 16, 4.2, 11.5, 1.0, 1), (1, 1, 1, 0.35))
    s = sprite("SliderThumb", 32, 32)
    s.layer(lambda x, y: sd_poly(x, y, ngon(16, 17, 13, 6, math.pi / 6)), (0, 0, 0, 0.5))
    s.layer(lambda x, y: sd_poly(x, y, ngon(16, 16, 13, 6, math.pi / 6)), hexc("4a3008"))
    s.layer(lambda x, y: sd_poly(x, y, ngon(16, 16, 11, 6, math.pi / 6)), vgrad(hexc("ffd27a"), hexc("d27e13"), 5, 27))
    s.layer(lambda x, y: sd_circle(x, y, 16, 16, 3), hexc("5a3a0a"))

    # Text field.
    s = sprite("InputField", 48, 40, [12, 12, 12, 12])
    s.layer(lambda x, y: sd_box(x, y, 24, 20, 23, 19, 4), hexc("5c6876"))
    s.layer(lambda x, y: sd_box(x, y, 24, 20, 21.5, 17.5, 3), vgrad(hexc("0b0d10"), hexc("181c21"), 2, 38))
    s = sprite("Caret", 4, 16)
    s.layer(lambda x, y: -1, AMBER)

    # Drop-down.
    s = sprite("Arrow", 24, 24)
    s.layer(lambda x, y: sd_poly(x, y, [(5, 8), (19, 8), (12, 17)]), KHAKI)
    s = sprite("ArrowLeft", 24, 24)                      # page buttons
    s.layer(lambda x, y: sd_poly(x, y, [(16, 5), (16, 19), (7, 12)]), KHAKI)
    s = sprite("ArrowRight", 24, 24)
    s.layer(lambda x, y: sd_poly(x, y, [(8, 5), (8, 19), (17, 12)]), KHAKI)
    s = sprite("ListHighlight", 32, 24, [6, 6, 6, 6])
    s.layer(lambda x, y: sd_box(x, y, 16, 12, 15, 11, 3), hexc("f0a22a", 0.28))
    s.layer(lambda x, y: sd_box(x, y, 2.5, 12, 1.5, 8), AMBER)

    # Soft glow and vignette pieces.
    s = sprite("Glow", 64, 64)
    s.layer(lambda x, y: sd_circle(x, y, 32, 32, 31), radial((1, 1, 1, 0.9), (1, 1, 1, 0.0), 32, 32, 31), soft=2)
    s = sprite("Shadow", 32, 32, [12, 12, 12, 12])
    s.layer(lambda x, y: sd_box(x, y, 16, 16, 15, 15, 10), radial((0, 0, 0, 0.6), (0, 0, 0, 0), 16, 16, 16), soft=6)

    # Stars and moons (weapon and mercenary quality rows).
    s = sprite("Star04", 32, 32)
    s.layer(lambda x, y: sd_poly(x, y, star_pts(16, 17.5, 14, 6)), (0, 0, 0, 0.5))
    s.layer(lambda x, y: sd_poly(x, y, star_pts(16, 16.5, 14, 6)), GOLD_DARK)
    s.layer(lambda x, y: sd_poly(x, y, star_pts(16, 16.5, 11.5, 4.8)), vgrad(hexc("fff0a0"), hexc("f2b022"), 5, 28))
    s = sprite("StarEmpty", 32, 32)
    s.layer(lambda x, y: sd_poly(x, y, star_pts(16, 16.5, 14, 6)), hexc("3b434d"))
    s.layer(lambda x, y: sd_poly(x, y, star_pts(16, 16.5, 11.5, 4.8)), hexc("1b1f25"))
    s = sprite("Moon01", 32, 32)
    s.layer(lambda x, y: max(sd_circle(x, y, 16, 16, 13), -sd_circle(x, y, 22, 11, 11)), GOLD_DARK)
    s.layer(lambda x, y: max(sd_circle(x, y, 16, 16, 11), -sd_circle(x, y, 22, 11, 11.5)), vgrad(hexc("fff0b0"), hexc("e0a030"), 4, 28))

    # Rank badges RankD .. RankS.
    ranks = [("RankD", hexc("7d8790"), hexc("4a525b")), ("RankC", hexc("5fbf5a"), hexc("2d6e2a")),
             ("RankB", hexc("4aa3e6"), hexc("1f5a94")), ("RankA", hexc("b070e8"), hexc("5c2c92")),
             ("RankS", hexc("ffcf4d"), hexc("c3721a"))]
    for name, top, bottom in ranks:
        s = sprite(name, 48, 48)
        hexo = ngon(24, 24, 22, 6, math.pi / 6)
        hexi = ngon(24, 24, 18.5, 6, math.pi / 6)
        s.layer(lambda x, y: sd_poly(x, y, ngon(24, 25.5, 22, 6, math.pi / 6)), (0, 0, 0, 0.5))
        s.layer(lambda x, y: sd_poly(x, y, hexo), hexc("15181c"))
        s.layer(lambda x, y: sd_poly(x, y, hexi), vgrad(top, bottom, 6, 42))
        glyph(s, name[-1], 24, 24, 15, hexc("15181c", 0.9), 3.6)
        glyph(s, name[-1], 24, 23, 15, WHITE, 2.4)

    # Currencies and goods by goods id.
    s = sprite("63002", 48, 48)   # coin
    s.layer(lambda x, y: sd_circle(x, y, 24, 25.5, 21), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_circle(x, y, 24, 24, 21), GOLD_DARK)
    s.layer(lambda x, y: sd_circle(x, y, 24, 24, 18.5), vgrad(hexc("ffe680"), hexc("e09a20"), 6, 42))
    s.layer(lambda x, y: sd_circle(x, y, 24, 24, 14), hexc("c98a1e", 0.55))
    s.layer(lambda x, y: sd_poly(x, y, star_pts(24, 25, 10, 4.2)), hexc("fff4c0"))
    s = sprite("63003", 48, 48)   # diamond
    gem = [(10, 18), (17, 9), (31, 9), (38, 18), (24, 40)]
    s.layer(lambda x, y: sd_poly(x, y, [(p[0], p[1] + 1.5) for p in gem]), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_poly(x, y, gem), hexc("0f4f8c"))
    s.layer(lambda x, y: sd_poly(x, y, [(12.5, 18), (18, 11), (30, 11), (35.5, 18), (24, 36)]), vgrad(hexc("b9ecff"), hexc("2f8fe0"), 10, 36))
    s.layer(lambda x, y: sd_poly(x, y, [(12.5, 18), (35.5, 18), (24, 36)]), hexc("1f6fc0", 0.55))
    s.layer(lambda x, y: sd_poly(x, y, [(18, 11), (24, 18), (30, 11)]), hexc("e6f8ff", 0.7))
    s = sprite("63001", 48, 48)   # energy
    bolt = [(27, 4), (11, 27), (22, 27), (18, 44), (37, 19), (25, 19), (31, 4)]
    s.layer(lambda x, y: sd_poly(x, y, [(p[0], p[1] + 1.5) for p in bolt]), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_poly(x, y, bolt), hexc("6a4a05"))
    s.layer(lambda x, y: sd_poly(x, y, [(27.5, 7.5), (14.5, 25.5), (24.5, 25.5), (21.5, 39), (34, 21), (22.5, 21), (28.5, 7.5)]), vgrad(hexc("fff7a0"), hexc("f0b020"), 6, 40))
    s = sprite("63004", 48, 48)   # experience: chevrons
    for i, col in enumerate((hexc("7fe06a"), hexc("56c247"), hexc("3a9a31"))):
        yy = 14 + i * 9
        s.layer(lambda x, y, yy=yy: min(sd_segment(x, y, 10, yy + 8, 24, yy, 3.2), sd_segment(x, y, 24, yy, 38, yy + 8, 3.2)), col)
    s = sprite("62001", 48, 48)   # first aid
    s.layer(lambda x, y: sd_box(x, y, 24, 25.5, 20, 17, 5), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_box(x, y, 24, 24, 20, 17, 5), hexc("e9ecef"))
    s.layer(lambda x, y: min(sd_box(x, y, 24, 24, 4, 11, 1), sd_box(x, y, 24, 24, 11, 4, 1)), RED)
    s = sprite("62002", 48, 48)   # revive coin
    s.layer(lambda x, y: sd_circle(x, y, 24, 25.5, 21), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_circle(x, y, 24, 24, 21), hexc("1d5f2a"))
    s.layer(lambda x, y: sd_circle(x, y, 24, 24, 18.5), vgrad(hexc("9af07e"), hexc("2f9a3a"), 6, 42))
    s.layer(lambda x, y: sd_poly(x, y, [(24, 11), (36, 23), (29, 23), (29, 36), (19, 36), (19, 23), (12, 23)]), hexc("f0fff0"))
    s = sprite("62003", 48, 48)   # sweep card
    s.layer(lambda x, y: sd_box(x, y, 24, 25.5, 15, 20, 3), (0, 0, 0, 0.45))
    s.layer(lambda x, y: sd_box(x, y, 24, 24, 15, 20, 3), hexc("3a2a08"))
    s.layer(lambda x, y: sd_box(x, y, 24, 24, 13, 18, 2), vgrad(hexc("f6d07a"), hexc("c88a26"), 6, 42))
    s.layer(lambda x, y: min(sd_segment(x, y, 16, 18, 32, 18, 1.6), sd_segment(x, y, 16, 24, 32, 24, 1.6), sd_segment(x, y, 16, 30, 27, 30, 1.6)), hexc("5a3d0a"))
    s = sprite("61001", 48, 48)   # grenade
    s.layer(lambda x, y: sd_circle(x, y, 24, 29, 15), hexc("1d2412"))
    s.layer(lambda x, y: sd_circle(x, y, 24, 29, 13), radial(hexc("8a9c52"), hexc("3e4a22"), 20, 25, 16))
    s.layer(lambda x, y: sd_box(x, y, 24, 12, 6, 4, 1.5), hexc("7b848e"))
    s.layer(lambda x, y: sd_segment(x, y, 29, 11, 36, 18, 1.6), hexc("aab3bd"))
    s.layer(lambda x, y: sd_circle(x, y, 37, 20, 3.5) if sd_circle(x, y, 37, 20, 3.5) > -1.5 else 1, hexc("aab3bd"))
    s = sprite("61002", 48, 48)   # rocket
    s.layer(lambda x, y: sd_poly(x, y, [(8, 40), (30, 18), (38, 10), (40, 8), (38, 18), (30, 26)]), hexc("1f2428"))
    s.layer(lambda x, y: sd_poly(x, y, [(11, 38), (31, 19), (37, 12), (36, 18), (29, 25)]), vgrad(hexc("b8c2cc"), hexc("5d6872"), 10, 38))
    s.layer(lambda x, y: sd_poly(x, y, [(31, 19), (37, 12), (39, 9), (36, 18)]), RED)
    s.layer(lambda x, y: sd_poly(x, y, [(8, 40), (14, 30), (18, 34)]), AMBER)

    # Weapon type icons Weapontype01..08 (rifle, sniper, shotgun, gatling, knife, rocket, grenade, empty): the first four are
    # the ones weapon cards ask for by type (WeaponQuality.WeaponTypeSprite).
    weapon_icons()

    # Generic icons.
    s = sprite("IconGear", 40, 40)
    def gear(x, y):
        a = math.atan2(y - 20, x - 20)
        r = 14 + 3 * (1 if math.cos(a * 8) > 0.2 else 0)
        return max(math.hypot(x - 20, y - 20) - r, -(math.hypot(x - 20, y - 20) - 5.5))
    s.layer(gear, KHAKI)
    s = sprite("IconBack", 40, 40)
    s.layer(lambda x, y: min(sd_segment(x, y, 12, 20, 22, 10, 3), sd_segment(x, y, 12, 20, 22, 30, 3), sd_segment(x, y, 13, 20, 30, 20, 3)), KHAKI)
    s = sprite("IconClose", 40, 40)
    s.layer(lambda x, y: min(sd_segment(x, y, 12, 12, 28, 28, 3), sd_segment(x, y, 28, 12, 12, 28, 3)), KHAKI)
    s = sprite("IconPlus", 32, 32)
    s.layer(lambda x, y: sd_box(x, y, 16, 16, 14, 14, 4), GREEN_DARK)
    s.layer(lambda x, y: sd_box(x, y, 16, 16, 12.5, 12.5, 3), vgrad(hexc("7be065"), hexc("2f8a2a"), 3, 29))
    s.layer(lambda x, y: min(sd_box(x, y, 16, 16, 2.2, 8, 1), sd_box(x, y, 16, 16, 8, 2.2, 1)), WHITE)
    s = sprite("IconLock", 40, 40)
    s.layer(lambda x, y: max(sd_circle(x, y, 20, 16, 9), -sd_circle(x, y, 20, 16, 5.5)) if y < 20 else 1, hexc("9aa3ad"))
    s.layer(lambda x, y: sd_box(x, y, 20, 26, 12, 9, 2), vgrad(hexc("d9b45a"), hexc("8a6420"), 17, 35))
    s = sprite("Badge", 24, 24)
    s.layer(lambda x, y: sd_circle(x, y, 12, 12, 10), hexc("5a0f08"))
    s.layer(lambda x, y: sd_circle(x, y, 12, 12, 8.5), vgrad(hexc("ff6a4d"), hexc("c0271a"), 4, 20))
    s = sprite("Crosshair", 64, 64)
    s.layer(lambda x, y: min(max(sd_circle(x, y, 32, 32, 20), -sd_circle(x, y, 32, 32, 17.5)),
                             sd_box(x, y, 32, 7, 1.2, 7), sd_box(x, y, 32, 57, 1.2, 7),
                             sd_box(x, y, 7, 32, 7, 1.2), sd_box(x, y, 57, 32, 7, 1.2), sd_circle(x, y, 32, 32, 2)), WHITE)
    s = sprite("Cooldown", 64, 64)
    s.layer(lambda x, y: sd_circle(x, y, 32, 32, 30), hexc("000000", 0.6))

    # Soldier portrait (mercenary avatars are tinted copies of this shape).
    s = sprite("Avatar", 64, 64)
    s.layer(lambda x, y: sd_box(x, y, 32, 32, 31, 31, 6), vgrad(hexc("3a4552"), hexc("161a20"), 0, 64))
    s.layer(lambda x, y: sd_box(x, y, 32, 60, 22, 12, 10), hexc("4b5a32"))                      # shoulders
    s.layer(lambda x, y: sd_circle(x, y, 32, 32, 12), hexc("c9a27e"))                            # face
    s.layer(lambda x, y: max(sd_circle(x, y, 32, 27, 15), y - 27), vgrad(hexc("6f7f45"), hexc("3d4826"), 12, 28))  # helmet
    s.layer(lambda x, y: sd_box(x, y, 32, 27, 16, 2, 1), hexc("2f3820"))
    s.layer(lambda x, y: sd_box(x, y, 32, 34, 9, 2.2, 1.5), hexc("1a1e22"))                      # goggles band
    s.layer(lambda x, y: sd_box(x, y, 32, 32, 31, 31, 6) if sd_box(x, y, 32, 32, 31, 31, 6) > -1.5 else 1, hexc("6b7886"))

    # Skill icon frame.
    s = sprite("SkillFrame", 56, 56)
    s.layer(lambda x, y: sd_poly(x, y, ngon(28, 28, 27, 8, math.pi / 8)), hexc("15181c"))
    s.layer(lambda x, y: sd_poly(x, y, ngon(28, 28, 24.5, 8, math.pi / 8)), radial(hexc("4d5c36"), hexc("1f2616"), 28, 22, 30))
    s.layer(lambda x, y: sd_poly(x, y, star_pts(28, 29, 13, 5.5, 4)), AMBER)


def weapon_icons():
    K = hexc("d8d0b8")
    shapes = {
        "Weapontype01": [  # rifle
            [(6, 22), (44, 22), (48, 20), (58, 20), (58, 24), (50, 25), (44, 27), (34, 27), (32, 36), (27, 36), (28, 27), (22, 27), (20, 31), (8, 31), (6, 27)],
            [(30, 27), (36, 27), (34, 34), (30, 34)],
        ],
        "Weapontype02": [  # sniper
            [(4, 24), (46, 24), (60, 23), (60, 25.5), (46, 26.5), (40, 28), (30, 28), (27, 34), (23, 34), (24, 28), (16, 28), (12, 32), (4, 32)],
            [(22, 16), (38, 16), (38, 22), (22, 22)],
        ],
        "Weapontype03": [  # shotgun
            [(4, 22), (58, 21), (58, 25), (36, 26), (36, 29), (20, 29), (18, 33), (6, 33), (4, 28)],
        ],
        "Weapontype04": [  # gatling
            [(4, 18), (40, 18), (60, 19), (60, 29), (40, 30), (4, 30)],
            [(18, 30), (26, 30), (24, 38), (18, 38)],
        ],
        "Weapontype05": [  # knife
            [(8, 24), (22, 22), (50, 21), (58, 24), (50, 27), (22, 26)],
        ],
        "Weapontype06": [  # rocket launcher
            [(4, 20), (56, 20), (60, 18), (60, 30), (56, 28), (4, 28)],
            [(22, 28), (28, 28), (26, 36), (21, 36)],
        ],
        "Weapontype07": [  # grenade
            [(24, 18), (40, 18), (40, 22), (24, 22)],
        ],
        "Weapontype08": [],  # empty hand slot
    }
    for name, polys in shapes.items():
        s = sprite(name, 64, 48)
        if name == "Weapontype07":
            s.layer(lambda x, y: sd_circle(x, y, 32, 30, 10), hexc("0c0e10", 0.6))
            s.layer(lambda x, y: sd_circle(x, y, 32, 29, 10), K)
        if name == "Weapontype08":
            s.layer(lambda x, y: max(sd_circle(x, y, 32, 24, 14), -sd_circle(x, y, 32, 24, 11)), with_alpha(K, 0.7))
            s.layer(lambda x, y: sd_segment(x, y, 23, 33, 41, 15, 1.5), with_alpha(K, 0.7))
        for p in polys:
            s.layer(lambda x, y, p=p: sd_poly(x, y, [(a, b + 1.5) for a, b in p]), hexc("0c0e10", 0.6))
        for p in polys:
            s.layer(lambda x, y, p=p: sd_poly(x, y, p), K)


# Stroke letters for the rank badges, on a unit box (0..1, y down).
LETTERS = {
    "D": [[(0.15, 0), (0.15, 1)], [(0.15, 0), (0.55, 0), (0.85, 0.25), (0.85, 0.75), (0.55, 1), (0.15, 1)]],
    "C": [[(0.85, 0.15), (0.6, 0), (0.35, 0), (0.1, 0.25), (0.1, 0.75), (0.35, 1), (0.6, 1), (0.85, 0.85)]],
    "B": [[(0.15, 0), (0.15, 1)], [(0.15, 0), (0.6, 0), (0.8, 0.12), (0.8, 0.38), (0.6, 0.5), (0.15, 0.5)],
          [(0.6, 0.5), (0.85, 0.62), (0.85, 0.88), (0.6, 1), (0.15, 1)]],
    "A": [[(0.05, 1), (0.5, 0), (0.95, 1)], [(0.25, 0.62), (0.75, 0.62)]],
    "?": [[(0.15, 0.2), (0.35, 0), (0.65, 0), (0.85, 0.2), (0.85, 0.35), (0.5, 0.55), (0.5, 0.72)], [(0.5, 0.92), (0.5, 1.0)]],
    "S": [[(0.85, 0.12), (0.65, 0), (0.35, 0), (0.12, 0.15), (0.12, 0.38), (0.35, 0.5), (0.65, 0.5), (0.88, 0.62), (0.88, 0.85), (0.65, 1), (0.35, 1), (0.12, 0.88)]],
}


def glyph(s, ch, cx, cy, size, col, width):
    segs = []
    for stroke in LETTERS[ch]:
        pts = [(cx + (u - 0.5) * size * 0.8, cy + (v - 0.5) * size) for u, v in stroke]
        segs += list(zip(pts, pts[1:]))
    s.layer(lambda x, y: min(sd_segment(x, y, a[0], a[1], b[0], b[1], width / 2) for a, b in segs), col)

# ---------------------------------------------------------------- packing and output

def write_png(path, w, h, rgba):
    raw = bytearray()
    stride = w * 4
    for y in range(h):
        raw.append(0)
        raw += rgba[y * stride:(y + 1) * stride]
    def chunk(t, data):
        c = struct.pack(">I", len(data)) + t + data
        return c + struct.pack(">I", zlib.crc32(t + data) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as fh:
        fh.write(png)


def pack(sprites, width=512, pad=2):
    order = sorted(sprites, key=lambda s: (-s.h, s.name))
    x = y = shelf = 0
    places = {}
    for s in order:
        if x + s.w + pad > width:
            x, y, shelf = 0, y + shelf + pad, 0
        places[s.name] = (x + pad, y + pad)
        x += s.w + pad
        shelf = max(shelf, s.h)
    # As tall as the shelves need, in whole rows of four: the window draws no mipmaps of an atlas (a sprite drawn small
    # has a reduced copy of its own), so a power of two would only be texture memory held empty.
    height = (y + shelf + 2 * pad + 3) // 4 * 4
    return places, height


def write_atlas(name, sprites, width, aliases=None):
    names = [sp.name for sp in sprites]
    assert len(names) == len(set(names)), "duplicate sprite names in " + name
    places, height = pack(sprites, width)
    img = bytearray(width * height * 4)
    sheet = {}
    for sp in sprites:
        px, py = places[sp.name]
        data = sp.rgba()
        for row in range(sp.h):
            o = ((py + row) * width + px) * 4
            img[o:o + sp.w * 4] = data[row * sp.w * 4:(row + 1) * sp.w * 4]
        e = {"x": px, "y": py, "w": sp.w, "h": sp.h}
        if sp.border:
            e["border"] = sp.border
        sheet[sp.name] = e
    for alias, target in (aliases or {}).items():
        if alias not in sheet:
            sheet[alias] = dict(sheet[target])
    write_png(os.path.join(ROOT, "content", "Atlases", name + ".png"), width, height, img)
    with open(os.path.join(ROOT, "content", "Atlases", name + ".json"), "w") as fh:
        json.dump({"image": name + ".png", "width": width, "height": height, "generator": "tools/ui/make_atlas.py",
                   "sprites": dict(sorted(sheet.items()))}, fh, indent=1)
        fh.write("\n")
    print("atlas %s %dx%d, %d sprites (%d names)" % (name, width, height, len(sprites), len(sheet)))


def build_atlas():
    import sys
    sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
    import atlas_icons
    import atlas_menu
    me = sys.modules[__name__]
    draw_sprites()
    atlas_menu.menu_icons(me)
    atlas_icons.table_icons(me)
    aliases = atlas_icons.level_pictures(me)
    write_atlas("Game", SPRITES, 1024, aliases)
    SPRITES.clear()
    atlas_icons.flags(me)
    write_atlas("Flags", SPRITES, 512)
    SPRITES.clear()


def build_background():
    w, h = 640, 360
    img = bytearray(w * h * 4)
    for y in range(h):
        for x in range(w):
            t = y / h
            r, g, b = 0.075 + 0.05 * (1 - t), 0.09 + 0.05 * (1 - t), 0.105 + 0.06 * (1 - t)
            # Diagonal hatching and a faint grid.
            if (x + y) % 14 == 0:
                r, g, b = r + 0.012, g + 0.014, b + 0.012
            if x % 80 == 0 or y % 80 == 0:
                r, g, b = r + 0.018, g + 0.02, b + 0.022
            # Contour lines of a made-up terrain.
            v = math.sin(x * 0.021) * 1.3 + math.cos(y * 0.027 + x * 0.006) * 1.1 + math.sin((x + y) * 0.013)
            if abs((v * 3) % 1 - 0.5) < 0.035:
                r, g, b = r + 0.03, g + 0.038, b + 0.02
            # Vignette.
            dx, dy = (x - w / 2) / (w / 2), (y - h / 2) / (h / 2)
            k = 1 - 0.45 * min(1, (dx * dx + dy * dy) * 0.6)
            o = (y * w + x) * 4
            img[o:o + 4] = bytes((clamp8(r * k), clamp8(g * k), clamp8(b * k), 255))
    write_png(os.path.join(ROOT, "content", "UI", "SampleUI", "Background.png"), w, h, img)


def lzw_encode(indices, min_size):
    clear, end = 1 << min_size, (1 << min_size) + 1
    out, acc, bits = bytearray(), 0, 0
    def emit(code, size):
        nonlocal acc, bits
        acc |= code << bits
        bits += size
        while bits >= 8:
            out.append(acc & 0xFF)
            acc >>= 8
            bits -= 8
    def reset():
        return {bytes([i]): i for i in range(clear)}, min_size + 1, end + 1
    table, size, nxt = reset()
    emit(clear, size)
    w = b""
    for k in indices:
        wk = w + bytes([k])
        if wk in table:
            w = wk
            continue
        emit(table[w], size)
        table[wk] = nxt
        nxt += 1
        if nxt > (1 << size) and size < 12:
            size += 1
        if nxt >= 4095:
            emit(clear, size)
            table, size, nxt = reset()
        w = bytes([k])
    if w:
        emit(table[w], size)
    emit(end, size)
    if bits:
        out.append(acc & 0xFF)
    return bytes(out)


def write_gif(path, w, h, palette, frames, delay_cs):
    """frames: lists of palette indices (index 0 is transparent)."""
    g = bytearray(b"GIF89a") + struct.pack("<HHBBB", w, h, 0xF0 | 4, 0, 0)   # 32-colour global table
    pal = list(palette) + [(0, 0, 0)] * (32 - len(palette))
    for r, gg, b in pal:
        g += bytes((r, gg, b))
    g += b"\x21\xFF\x0BNETSCAPE2.0\x03\x01\x00\x00\x00"               # loop for ever
    for f in frames:
        g += b"\x21\xF9\x04" + struct.pack("<BHB", (2 << 2) | 1, delay_cs, 0) + b"\x00"
        g += b"\x2C" + struct.pack("<HHHHB", 0, 0, w, h, 0)
        data = lzw_encode(f, 5)
        g += bytes((5,))
        for i in range(0, len(data), 255):
            chunk = data[i:i + 255]
            g += bytes((len(chunk),)) + chunk
        g += b"\x00"
    g += b"\x3B"
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as fh:
        fh.write(g)


def build_radar():
    """A small looping radar sweep for the sample screen's animated texture."""
    size, n = 64, 16
    palette = [(0, 0, 0)] + [(int(20 + 120 * t), int(40 + 215 * t), int(20 + 90 * t)) for t in (i / 30 for i in range(31))]
    blips = [(40, 22), (20, 38), (44, 44)]
    frames = []
    for f in range(n):
        sweep = f / n * 2 * math.pi
        idx = []
        for y in range(size):
            for x in range(size):
                dx, dy = x + 0.5 - 32, y + 0.5 - 32
                r = math.hypot(dx, dy)
                if r > 30:
                    idx.append(0)
                    continue
                v = 0.12
                if abs(r - 29) < 1 or abs(r - 20) < 0.6 or abs(r - 10) < 0.6 or abs(dx) < 0.5 or abs(dy) < 0.5:
                    v = 0.45
                a = (math.atan2(dx, -dy)) % (2 * math.pi)
                lag = (sweep - a) % (2 * math.pi)
                if lag < 1.6:
                    v = max(v, 0.85 * (1 - lag / 1.6))
                for bx, by in blips:
                    if math.hypot(x - bx, y - by) < 2.2:
                        ba = math.atan2(bx - 32, -(by - 32)) % (2 * math.pi)
                        v = max(v, 1.0 - ((sweep - ba) % (2 * math.pi)) / (2 * math.pi))
                idx.append(1 + min(30, int(v * 30)))
        frames.append(idx)
    write_gif(os.path.join(ROOT, "content", "UI", "SampleUI", "Radar.gif"), size, size, palette, frames, 8)


if __name__ == "__main__":
    build_atlas()
    build_background()
    build_radar()
