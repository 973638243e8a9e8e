"""Menu sprites for tools/ui/make_atlas.py: level nodes of the map, the tutorial finger and the main hub's icons.

Imported by make_atlas.py (not run on its own); `menu_icons(m)` draws into the atlas through m.sprite and the
distance functions of make_atlas.
"""
import math


def menu_icons(m):
    hexc, sd_box, sd_circle, sd_segment, sd_poly = m.hexc, m.sd_box, m.sd_circle, m.sd_segment, m.sd_poly
    vgrad, radial, star_pts, ngon = m.vgrad, m.radial, m.star_pts, m.ngon
    KHAKI, AMBER, WHITE, RED, GOLD = m.KHAKI, m.AMBER, m.WHITE, m.RED, m.GOLD

    # Level nodes on the map: normal, boss, special, sniper.
    for name, top, bottom, mark in (("Circle03", "6f8a4a", "34441f", None), ("Circle04", "c24a36", "6a1c12", "skull"),
                                    ("Circle06", "4a86c2", "1d3f66", "star"), ("Circle07", "c29a3a", "6a4a12", "cross")):
        s = m.sprite(name, 72, 72)
        s.layer(lambda x, y: sd_circle(x, y, 36, 38, 33), (0, 0, 0, 0.5))
        s.layer(lambda x, y: sd_circle(x, y, 36, 36, 33), hexc("d8cba0"))
        s.layer(lambda x, y, t=top, b=bottom: sd_circle(x, y, 36, 36, 29), vgrad(hexc(top), hexc(bottom), 8, 66))
        s.layer(lambda x, y: sd_box(x, y, 36, 18, 16, 3, 3), (1, 1, 1, 0.18))
        if mark == "skull":
            s.layer(lambda x, y: sd_circle(x, y, 36, 33, 11), (1, 1, 1, 0.28))
        elif mark == "star":
            s.layer(lambda x, y: sd_poly(x, y, star_pts(36, 37, 13, 6)), (1, 1, 1, 0.28))
        elif mark == "cross":
            s.layer(lambda x, y: max(sd_circle(x, y, 36, 36, 13), -sd_circle(x, y, 36, 36, 10)), (1, 1, 1, 0.3))

    # Selection ring of a level node.
    s = m.sprite("RingSelect", 96, 96)
    s.layer(lambda x, y: max(sd_circle(x, y, 48, 48, 45), -sd_circle(x, y, 48, 48, 38)), radial(hexc("ffd27a"), hexc("f0a22a", 0.2), 48, 48, 46))

    # Selection frame of a square card or tile (sliced to the card's size).
    s = m.sprite("FrameSelect", 48, 48, [16, 16, 16, 16])
    s.layer(lambda x, y: max(sd_box(x, y, 24, 24, 23, 23, 7), -sd_box(x, y, 24, 24, 19, 19, 4)), radial(hexc("ffd27a"), hexc("f0a22a", 0.85), 24, 24, 34))

    # Tutorial finger.
    s = m.sprite("Finger", 64, 80)
    s.layer(lambda x, y: min(sd_box(x, y, 26, 26, 7, 20, 7), sd_box(x, y, 34, 56, 20, 18, 9)), hexc("3a2a1c"))
    s.layer(lambda x, y: min(sd_box(x, y, 26, 26, 5.5, 18.5, 5.5), sd_box(x, y, 34, 56, 18.5, 16.5, 8)), vgrad(hexc("f4d3b0"), hexc("c99a70"), 6, 74))
    s.layer(lambda x, y: sd_box(x, y, 26, 12, 3, 3, 3), (1, 1, 1, 0.5))

    def icon(name, shape, colour=KHAKI, size=64):
        s = m.sprite(name, size, size)
        s.layer(lambda x, y: shape(x * 64 / size, y * 64 / size), (0, 0, 0, 0.45), soft=2.0)
        s.layer(lambda x, y: shape(x * 64 / size, y * 64 / size + 1.5), colour)
        return s

    # Campaign map: a folded map with a route.
    icon("IconMap", lambda x, y: max(sd_poly(x, y, [(8, 14), (24, 8), (40, 14), (56, 8), (56, 50), (40, 56), (24, 50), (8, 56)]),
                                     -min(sd_segment(x, y, 18, 44, 30, 30, 2), sd_segment(x, y, 30, 30, 44, 36, 2), sd_circle(x, y, 46, 22, 4))), AMBER)
    # Shop: a bag with handle.
    icon("IconShop", lambda x, y: min(sd_box(x, y, 32, 38, 20, 16, 4), max(sd_circle(x, y, 32, 22, 11), -sd_circle(x, y, 32, 22, 7), y - 24)))
    # Warehouse: a crate.
    icon("IconBag", lambda x, y: max(sd_box(x, y, 32, 34, 22, 20, 3), -min(sd_box(x, y, 32, 24, 20, 1.5), sd_segment(x, y, 14, 52, 50, 18, 2))))
    # Tasks: a clipboard with ticks.
    icon("IconTask", lambda x, y: max(sd_box(x, y, 32, 34, 18, 24, 3), -min(sd_segment(x, y, 22, 26, 26, 30, 1.8), sd_segment(x, y, 26, 30, 34, 22, 1.8),
                                                                         sd_box(x, y, 34, 42, 10, 1.6), sd_box(x, y, 32, 10, 8, 3, 2))))
    # Team: two heads.
    icon("IconTeam", lambda x, y: min(sd_circle(x, y, 24, 22, 8), sd_box(x, y, 24, 44, 13, 10, 7), sd_circle(x, y, 42, 24, 7), sd_box(x, y, 42, 46, 11, 9, 6)))
    # Leaderboard: a trophy.
    icon("IconTrophy", lambda x, y: min(max(sd_circle(x, y, 32, 20, 16), y - 22), sd_box(x, y, 32, 22, 16, 4), sd_box(x, y, 32, 36, 4, 10),
                                        sd_box(x, y, 32, 50, 12, 4, 2)), GOLD)
    # Gift box.
    icon("IconGift", lambda x, y: max(min(sd_box(x, y, 32, 40, 20, 16, 2), sd_box(x, y, 32, 22, 23, 5, 2)), -min(sd_box(x, y, 32, 36, 2.5, 22), sd_box(x, y, 32, 27, 24, 1.2))), RED)
    # Calendar (daily sign-in).
    icon("IconCalendar", lambda x, y: max(sd_box(x, y, 32, 36, 22, 20, 4), -min(sd_box(x, y, 32, 26, 20, 1.5), sd_box(x, y, 24, 38, 4, 4), sd_box(x, y, 40, 38, 4, 4))))
    # VIP crown.
    icon("IconVip", lambda x, y: sd_poly(x, y, [(10, 46), (14, 18), (24, 32), (32, 14), (40, 32), (50, 18), (54, 46)]), GOLD)
    # Dungeon: a gate.
    icon("IconDungeon", lambda x, y: max(min(sd_box(x, y, 32, 40, 22, 16), sd_circle(x, y, 32, 26, 22)), -min(sd_box(x, y, 32, 44, 10, 14), sd_circle(x, y, 32, 30, 10))))
    # Harbour dungeon: an anchor (ring, shank, stock, curved arms with flukes).
    icon("IconAnchor", lambda x, y: min(max(sd_circle(x, y, 32, 11, 6), -sd_circle(x, y, 32, 11, 3)), sd_box(x, y, 32, 34, 3, 17),
                                        sd_box(x, y, 32, 22, 12, 2.5, 1), max(abs(sd_circle(x, y, 32, 30, 21)) - 3.2, 34 - y),
                                        sd_poly(x, y, [(5, 40), (11, 27), (18, 38)]), sd_poly(x, y, [(46, 38), (53, 27), (59, 40)])),
         m.hexc("8fc1d8"))
    # Street siege dungeon: a walled watchtower (battlements, arrow slit, gate).
    icon("IconSiege", lambda x, y: max(min(sd_box(x, y, 32, 38, 14, 18), sd_box(x, y, 32, 21, 17, 3),
                                           sd_box(x, y, 21, 14, 3.5, 5), sd_box(x, y, 32, 14, 3.5, 5), sd_box(x, y, 43, 14, 3.5, 5),
                                           sd_box(x, y, 32, 53, 25, 5, 1)),
                                       -min(sd_box(x, y, 32, 33, 2.2, 6), sd_box(x, y, 32, 53, 6, 6), sd_circle(x, y, 32, 47, 6))),
         m.hexc("d09a78"))
    # Uncharted: a compass.
    icon("IconCompass", lambda x, y: min(max(sd_circle(x, y, 32, 32, 22), -sd_circle(x, y, 32, 32, 18)), sd_poly(x, y, [(32, 14), (37, 32), (32, 50), (27, 32)])), AMBER)
    # Lottery: a card with a star.
    icon("IconLottery", lambda x, y: max(sd_box(x, y, 32, 32, 17, 23, 4), -sd_poly(x, y, star_pts(32, 33, 11, 5))))
    # Settings and contact.
    icon("IconMail", lambda x, y: max(sd_box(x, y, 32, 34, 22, 15, 3), -min(sd_segment(x, y, 12, 22, 32, 36, 2), sd_segment(x, y, 52, 22, 32, 36, 2))))
    icon("IconStar", lambda x, y: sd_poly(x, y, star_pts(32, 34, 24, 10)), GOLD)
    icon("IconSwap", lambda x, y: min(sd_segment(x, y, 14, 24, 46, 24, 2.5), sd_poly(x, y, [(46, 16), (56, 24), (46, 32)]),
                                      sd_segment(x, y, 18, 42, 50, 42, 2.5), sd_poly(x, y, [(18, 34), (8, 42), (18, 50)])))
    icon("IconPower", lambda x, y: sd_poly(x, y, [(36, 8), (18, 36), (30, 36), (26, 56), (46, 26), (34, 26), (40, 8)]), AMBER)
