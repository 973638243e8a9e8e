#!/usr/bin/env python3
"""Draws the leaderboard's atlas with the shapes and packer of make_atlas.py.

  content/Atlases/Rank.png   the 33 kill-score medals "Medal_01" to "Medal_33" (bronze, silver, gold and crimson
                             grades, one to eight pips within a grade) and "Unkown", the picture of a weapon or
                             mercenary id the tables do not know
  content/Atlases/Rank.json  its sprite sheet

Plain python3 (standard library only). Run from the repository root:  python3 tools/ui/make_rank_atlas.py
"""
import math, os, sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_atlas as m  # noqa: E402

# Grades of eight medals each (the last grade has nine): ribbon colour, metal light, metal dark.
GRADES = [("7a1f16", "e0a070", "8a4a22"), ("2a4f7a", "e8ecf0", "7d8894"), ("2d6b27", "f8dc70", "a8731c"), ("4b2a7a", "ff8a70", "9a1f2a")]


def medal(n):
    grade = min(3, (n - 1) // 8)
    pips = n - grade * 8
    ribbon, light, dark = (m.hexc(c) for c in GRADES[grade])
    s = m.sprite("Medal_%02d" % n, 48, 48)
    # ribbon
    s.layer(lambda x, y: m.sd_poly(x, y, [(14, 0), (22, 0), (26, 18), (18, 18)]), ribbon)
    s.layer(lambda x, y: m.sd_poly(x, y, [(26, 0), (34, 0), (30, 18), (22, 18)]), m.mix(ribbon, m.BLACK, 0.25))
    # the disc, with more points on the rim in higher grades
    cx, cy, r = 24, 30, 15
    s.layer(lambda x, y: m.sd_circle(x, y, cx, cy + 1.5, r), (0, 0, 0, 0.45))
    if grade >= 2:
        points = m.star_pts(cx, cy, r + 2, r - 3, n=8 if grade == 2 else 12, rot=-math.pi / 2)
        s.layer(lambda x, y: m.sd_poly(x, y, points), dark)
    s.layer(lambda x, y: m.sd_circle(x, y, cx, cy, r), dark)
    s.layer(lambda x, y: m.sd_circle(x, y, cx, cy, r - 2), m.radial(light, dark, cx - 4, cy - 5, r * 1.6))
    star = m.star_pts(cx, cy, 7, 3)
    s.layer(lambda x, y: m.sd_poly(x, y, star), m.mix(dark, m.BLACK, 0.35))
    # pips along the bottom of the rim: the step within the grade
    for i in range(pips):
        a = math.pi / 2 + (i - (pips - 1) / 2) * 0.36
        px, py = cx + math.cos(a) * (r - 4.5), cy + math.sin(a) * (r - 4.5)
        s.layer(lambda x, y, px=px, py=py: m.sd_circle(x, y, px, py, 1.4), m.WHITE)


def unknown():
    s = m.sprite("Unkown", 64, 64)
    s.layer(lambda x, y: m.sd_circle(x, y, 32, 33.5, 28), (0, 0, 0, 0.45))
    s.layer(lambda x, y: m.sd_circle(x, y, 32, 32, 28), m.EDGE)
    s.layer(lambda x, y: m.sd_circle(x, y, 32, 32, 26), m.vgrad(m.STEEL_LIGHT, m.STEEL_DARK, 6, 58))
    m.glyph(s, "?", 32, 32, 30, m.KHAKI, 5)


def main():
    for n in range(1, 34):
        medal(n)
    unknown()
    m.write_atlas("Rank", m.SPRITES, 256)
    m.SPRITES.clear()


if __name__ == "__main__":
    main()
