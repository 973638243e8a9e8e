"""The shop, diamond shop, lottery, weapon detail and reward pop-up of the menu scene (read by make_menu_ui.py).

Every id here starts with "shop", "dia", "lot", "wsd" or "rwd". Texts are language keys (tools/ui/shop_texts.txt and
the game's shared keys).
"""

M = None
FRAME_W, FRAME_H = 1042, 624


def T(key, *a, **f):
    return M.key_label(key, *a, **f)


def L(*a, **f):
    return M.plain_label(*a, **f)


def header(p, title_key, back_markers=()):
    return [
        M.button("BackBtn", p + "BackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft",
                 extra=[M.marker(st, "BtnClick", p + "BackBtn", p + "BackBtn") for st in back_markers]),
        M.node("Title", [T(title_key, 32, M.AMBER, True, 330, 44, anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
    ]


def stars(p, n=5, size=20, step=20):
    return [M.node("Star%d" % s, [M.sprite("Star04", (size, size))], pos=(-(n - 1) * step / 2 + step * s, 0), id=p + "star%d" % s)
            for s in range(n)]


def price_button(name, id, icon, label_id, size=(200, 52), pos=(0, 0), color=None, skin="ButtonAmber", font=22, anchor=None, extra=None):
    return M.button(name, id, skin, size, pos, anchor=anchor, extra=extra, children=[
        M.node("PriceIcon", [M.sprite(icon, (30, 30))], pos=(-size[0] / 2 + 30, 0), id=label_id + "Icon"),
        M.node("Price", [L(font, color or M.DARK, True, size[0] - 64, 30)], pos=(14, 0), id=label_id),
    ])


# ---------------------------------------------------------------- cells

def weapon_cell(p, hot=False):
    """The shop's weapon card: looks, power, price on the buy button and a detail button."""
    f = dict(gunTypeSprite=M.ref(p + "type"), gunTypeLabel=M.ref(p + "typeLabel"), gunSprite=M.ref(p + "gun"),
             powerLabel=M.ref(p + "power"), gunNameLabel=M.ref(p + "name"), bannerSprite=M.ref(p + "banner"), bgSprite=M.ref(p + "bg"),
             goStars=[M.ref(p + "star%d" % s) for s in range(5)], rank=M.ref(p + "rank"), priceSprite=M.ref(p + "priceIcon"),
             priceLabel=M.ref(p + "price"), goBuyBtn=M.ref(p + "buy"), goDetailBtn=M.ref(p + "detail"), goHasBuy=M.ref(p + "owned"))
    kids = [
        M.node("Bg", [M.sprite("CardBg", (310, 150), type="Sliced")], pos=(0, 34), id=p + "bg"),
        M.node("Banner", [M.sprite("White", (310, 30), alpha=0.85)], pos=(0, 94), id=p + "banner"),
        M.node("Name", [L(19, M.CREAM, True, 296, 26, effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 94), id=p + "name"),
        M.node("Gun", [M.sprite("11003", (250, 100))], pos=(0, 30), id=p + "gun"),
        M.node("Rank", [M.sprite("RankD", (38, 38))], pos=(-130, 56), id=p + "rank"),
        M.node("Type", [M.sprite("Weapontype01", (44, 28))], pos=(120, -24), id=p + "type"),
        M.node("TypeLabel", [L(15, M.CREAM, False, 120, 20, alignment="Right")], pos=(30, -24), id=p + "typeLabel"),
        M.node("Stars", [M.comp("UIWidget", size=[100, 20])], stars(p), pos=(-92, -24)),
        M.node("Power", [L(20, M.AMBER, True, 300, 26)], pos=(0, -58), id=p + "power"),
        M.button("Detail", p + "detail", "ButtonSteel", (110 if not hot else 240, 48), (-100 if not hot else 0, -100), "TIP_SHOP_DETAIL", 19),
    ]
    if hot:
        f.update(priceOrigSprite=M.ref(p + "origIcon"), priceOrigLabel=M.ref(p + "orig"))
    else:
        kids += [
            price_button("Buy", p + "buy", "63003", p + "price", (184, 48), (60, -100)),
            M.node("Owned", [M.sprite("PanelDark", (184, 48), type="Sliced")], [
                M.node("Label", [T("TIP_SHOP_OWNED", 20, M.KHAKI, True, 170, 28)])], pos=(60, -100), id=p + "owned", active=False),
        ]
    if hot:
        f.pop("goHasBuy")
    return M.node("WeaponCell", [M.sprite("Frame", (330, 256), type="Sliced", collider=True), M.comp("WeaponGridItem", p + "item", **f)],
                  kids, id=p + "root")


def skin_cell(p):
    buffs = [M.node("Buff%d" % n, [L(15, M.CREAM, False, 180, 20, alignment="Left")], pos=(70, 94 - 20 * n), id=p + "buff%d" % n)
             for n in range(1, 7)]
    f = dict(avatarSprite=M.ref(p + "avatar"), nameLabel=M.ref(p + "name"), priceSprite=M.ref(p + "priceIcon"), priceLabel=M.ref(p + "price"),
             goBuyBtn=M.ref(p + "buy"), goHasBuy=M.ref(p + "owned"))
    for n in range(1, 7):
        f["buff%d" % n] = M.ref(p + "buff%d" % n)
    return M.node("SkinCell", [M.sprite("Frame", (330, 256), type="Sliced", collider=True), M.comp("GridItemSkin", p + "item", **f)], [
        M.node("Name", [L(21, M.AMBER, True, 300, 28)], pos=(0, 104), id=p + "name"),
        M.node("AvatarBg", [M.sprite("CardBg", (116, 150), type="Sliced")], pos=(-96, 10)),
        M.node("Avatar", [M.sprite("Avatar", (104, 138))], pos=(-96, 10), id=p + "avatar"),
    ] + buffs + [
        price_button("Buy", p + "buy", "63003", p + "price", (220, 48), (0, -100)),
        M.node("Owned", [M.sprite("PanelDark", (220, 48), type="Sliced")], [
            M.node("Label", [T("TIP_SHOP_OWNED", 20, M.KHAKI, True, 200, 28)])], pos=(0, -100), id=p + "owned", active=False),
    ], id=p + "root")


def merc_cell(p):
    f = dict(avatarSprite=M.ref(p + "avatar"), powerLabel=M.ref(p + "power"), gunTypeSprite=M.ref(p + "type"), nameLabel=M.ref(p + "name"),
             levelLabel=M.ref(p + "level"), priceSprite=M.ref(p + "priceIcon"), priceLabel=M.ref(p + "price"), goBuyBtn=M.ref(p + "buy"),
             goDetailBtn=M.ref(p + "detail"), goStars=[M.ref(p + "star%d" % s) for s in range(5)])
    return M.node("MercCell", [M.sprite("Frame", (330, 256), type="Sliced", collider=True), M.comp("GridItemMerc", p + "item", **f)], [
        M.node("Name", [L(21, M.AMBER, True, 300, 28)], pos=(0, 104), id=p + "name"),
        M.node("AvatarBg", [M.sprite("CardBg", (130, 130), type="Sliced")], pos=(-86, 18)),
        M.node("Avatar", [M.sprite("77001", (120, 120))], pos=(-86, 18), id=p + "avatar"),
        M.node("Level", [L(18, M.CREAM, True, 120, 24, alignment="Left")], pos=(70, 60), id=p + "level"),
        M.node("Type", [M.sprite("Weapontype01", (50, 32))], pos=(40, 22), id=p + "type"),
        M.node("PowerIcon", [M.sprite("IconPower", (26, 26))], pos=(14, -16)),
        M.node("Power", [L(22, M.AMBER, True, 110, 28, alignment="Left")], pos=(86, -16), id=p + "power"),
        M.node("Stars", [M.comp("UIWidget", size=[100, 20])], stars(p), pos=(-86, -60)),
        M.button("Detail", p + "detail", "ButtonSteel", (110, 48), (-100, -100), "TIP_SHOP_DETAIL", 19),
        # the mercenary lesson hires the first mercenary of the list (the free one)
        price_button("Buy", p + "buy", "63003", p + "price", (180, 48), (55, -100), extra=[M.marker(31, "BtnClick", p + "buy", p + "buy")]),
    ], id=p + "root")


def pack_cell(p):
    lines = [M.node("Dsp%d" % n, [L(17, M.CREAM, False, 260, 24, alignment="Left")], pos=(0, 98 - 28 * n), id=p + "dsp%d" % n)
             for n in range(1, 7)]
    f = dict(spirteCover=M.ref(p + "cover"), nameLabel=M.ref(p + "name"), goDiamondPrice=M.ref(p + "diaPrice"),
             diamondPriceLabel=M.ref(p + "diaPriceLabel"), cashPriceLabel=M.ref(p + "cash"), goBuyBtn=M.ref(p + "buy"))
    for n in range(1, 7):
        f["dsp%dLabel" % n] = M.ref(p + "dsp%d" % n)
    return M.node("PackCell", [M.sprite("Frame", (300, 560), type="Sliced", collider=True), M.comp("PackGridItem", p + "item", **f)], [
        M.node("Cover", [M.sprite("Pack_88001", (276, 150))], pos=(0, 190), id=p + "cover"),
        M.node("Name", [L(23, M.AMBER, True, 280, 30, effect="Shadow")], pos=(0, 94), id=p + "name"),
        M.node("Lines", [M.sprite("PanelInset", (276, 180), type="Sliced")], lines, pos=(0, -10)),
        M.node("DiamondPrice", [M.comp("UIWidget", size=[200, 34])], [
            M.node("Icon", [M.sprite("63003", (30, 30))], pos=(-40, 0)),
            M.node("Price", [L(22, M.CREAM, True, 110, 30, alignment="Left")], pos=(30, 0), id=p + "diaPriceLabel"),
        ], pos=(0, -150), id=p + "diaPrice"),
        M.button("Buy", p + "buy", "ButtonAmber", (240, 58), (0, -226), children=[
            M.node("Label", [L(24, M.DARK, True, 220, 32)], id=p + "cash")]),
    ], id=p + "root")


def diamond_row(p, pay_id, icon, w=300, h=250, amount=True, desc=False, icon_size=(92, 92)):
    f = dict(payID=pay_id, priceLabel=M.ref(p + "price"), titleLabel=M.ref(p + "title"), goBuyBtn=M.ref(p + "buy"))
    kids = [
        M.node("Title", [L(21, M.AMBER, True, w - 24, 28)], pos=(0, h / 2 - 26), id=p + "title"),
        M.node("IconBg", [M.sprite("Glow", (150, 110), color=M.AMBER, alpha=0.35)], pos=(0, 22)),
        M.node("Icon", [M.sprite(icon, icon_size)], pos=(0, 22), id=p + "icon"),
    ]
    if amount:
        f["amountLabel"] = M.ref(p + "amount")
        kids.append(M.node("Amount", [L(22, M.CREAM, True, w - 40, 28, effect="Shadow")], pos=(0, -40), id=p + "amount"))
    if desc:
        f["descLabel"] = M.ref(p + "desc")
        kids.append(M.node("Desc", [L(16, M.CREAM, False, anchor=None, size=[w - 30, 44], overflow="ShrinkContent", maxLineCount=2)],
                           pos=(0, -40), id=p + "desc"))
    kids.append(M.button("Buy", p + "buy", "ButtonAmber", (w - 60, 52), (0, -h / 2 + 36), children=[
        M.node("Price", [L(24, M.DARK, True, w - 80, 30)], id=p + "price")]))
    return M.node("Row" + pay_id, [M.sprite("Frame", (w, h), type="Sliced"), M.comp("BuyDiamondItem", p + "item", **f)], kids)


# ---------------------------------------------------------------- shop

TABS = [("Hot", "TIP_SHOP_TAB_HOT", "IconStar"), ("Pack", "TIP_SHOP_TAB_PACK", "IconGift"), ("Weapon", "TIP_SHOP_TAB_WEAPON", "IconShop"),
        ("Skin", "TIP_SHOP_TAB_SKIN", "IconTeam"), ("Merc", "TIP_SHOP_TAB_MERC", "IconPower"), ("Item", "TIP_SHOP_TAB_ITEM", "IconBag")]
WTYPES = ["TIP_SHOP_ALL", "TIP_SHOP_RIFLE", "TIP_SHOP_SNIPE", "TIP_SHOP_SCATTER", "TIP_SHOP_GATLING"]


def tab(name, id, key, icon, pos, size, group, on_id, value=False, anchor=None, font=22, markers=()):
    kids = [M.node("On", [M.sprite("TabActive", size, type="Sliced")], id=on_id)]
    if icon:
        kids.append(M.node("Icon", [M.sprite(icon, (30, 30))], pos=(-size[0] / 2 + 28, 0)))
        kids.append(M.node("Label", [T(key, font, M.CREAM, True, size[0] - 64, 30, effect="Shadow", alignment="Left")], pos=(18, 0)))
    else:
        kids.append(M.node("Label", [T(key, font, M.CREAM, True, size[0] - 16, 30, effect="Shadow")]))
    f = dict(group=group, value=value, activeSprite=M.ref(on_id))
    sp = dict(type="Sliced")
    if anchor:
        sp["anchor"] = anchor
    return M.node(name, [M.sprite("Tab", size, **sp), M.comp("UIToggle", **f)] + [M.marker(st, "BtnClick", id, id) for st in markers],
                  kids, pos=pos, id=id)


def grid_list(p, w, h, cell_w, cell_h, per_line, pos=(0, 0), horizontal=False):
    first_x = -w / 2 + cell_w / 2 + (w - cell_w * per_line) / 2 if not horizontal else -w / 2 + cell_w / 2 + 6
    return M.node("List", [M.comp("UIPanel", size=[w, h], clipping=True),
                           M.comp("UIScrollView", movement="Horizontal" if horizontal else "Vertical", restrictWithinPanel=True, momentum=True)], [
        # A row of cells: the grid's own rectangle spans its first cell and the gap before it (the list starts there).
        M.node("Grid", [M.comp("UIWidget", anchor="Top", size=[cell_w + 12 if horizontal else w, 10]),
                        M.comp("UIGrid", cellWidth=cell_w, cellHeight=cell_h, maxPerLine=0 if horizontal else per_line)],
               pos=(first_x, -cell_h / 2 - 4), id=p + "Grid"),
    ], pos=pos, id=p + "Content")


def page(name, id, kids):
    return M.node(name, [M.comp("UIWidget", size=[FRAME_W, FRAME_H])], kids, id=id, active=False)


def hot_page():
    p = "shopHot_"
    cell = weapon_cell(p, hot=True)
    cell["position"] = [-250, 10, 0]
    return page("HotSellPage", "shopHotPage", [
        M.node("Glow", [M.sprite("Glow", (560, 420), color=M.AMBER, alpha=0.25)], pos=(-250, 20)),
        cell,
        M.node("Title", [T("TIP_SHOP_LIMITED", 30, M.AMBER, True, 440, 40, effect="Shadow")], pos=(250, 170)),
        M.node("Dsc", [T("TIP_SHOP_LIMITED_DSC", 19, M.CREAM, False, anchor=None, size=[420, 56], overflow="ShrinkContent", maxLineCount=2)],
               pos=(250, 112)),
        M.node("Timer", [M.sprite("PanelDark", (380, 64), type="Sliced")], [
            M.node("Icon", [M.sprite("IconCalendar", (36, 36))], pos=(-156, 0)),
            M.node("Label", [L(24, M.CREAM, True, 300, 32)], pos=(20, 0), id="shopHotCd"),
        ], pos=(250, 30)),
        M.node("Orig", [M.comp("UIWidget", size=[220, 34])], [
            M.node("Icon", [M.sprite("63003", (28, 28))], pos=(-60, 0), id=p + "origIcon"),
            M.node("Price", [L(22, M.KHAKI, True, 130, 30, alignment="Left")], pos=(20, 0), id=p + "orig"),
            M.node("Strike", [M.sprite("White", (150, 3), color=M.RED)], pos=(-4, 0)),
        ], pos=(250, -46)),
        M.button("Buy", p + "buy", "ButtonAmber", (380, 84), (250, -120), children=[
            M.node("Caption", [L(28, M.DARK, True, 150, 36, alignment="Left")], pos=(-92, 0), id="shopHotLabelBuy"),
            M.node("PriceIcon", [M.sprite("63003", (34, 34))], pos=(26, 0), id=p + "priceIcon"),
            M.node("Price", [L(28, M.DARK, True, 120, 36, alignment="Left")], pos=(108, 0), id=p + "price"),
        ]),
    ])


def pack_page():
    return page("PackPage", "shopPackPage", [
        grid_list("shopPack", FRAME_W - 20, FRAME_H - 20, 316, 570, 1, pos=(0, 0), horizontal=True),
        M.node("Templates", None, [pack_cell("shopPackCell_")], active=True),
    ])


def weapon_page():
    tabs = [tab("Type%d" % i, "shopWType%d" % i, k, None, (-420 + 170 * i, FRAME_H / 2 - 34), (160, 48), 8, "shopWTypeOn%d" % i,
                value=(i == 0), font=20) for i, k in enumerate(WTYPES)]
    return page("WeaponPage", "shopWeaponPage", tabs + [
        grid_list("shopWeapon", FRAME_W - 20, FRAME_H - 84, 338, 264, 3, pos=(0, -34)),
        M.node("Templates", None, [weapon_cell("shopWCell_")]),
    ])


def skin_page():
    return page("SkinPage", "shopSkinPage", [
        grid_list("shopSkin", FRAME_W - 20, FRAME_H - 20, 338, 264, 3),
        M.node("Templates", None, [skin_cell("shopSCell_")]),
    ])


def merc_page():
    return page("MercPage", "shopMercPage", [
        grid_list("shopMerc", FRAME_W - 20, FRAME_H - 20, 338, 264, 3),
        M.node("Templates", None, [merc_cell("shopMCell_")]),
    ])


# pay id, picture, picture size (a weapon is shown 2.5 times as wide as high, as on the other screens)
MAGIC = [("2012", "61001", (92, 92)), ("2009", "62002", (92, 92)), ("2013", "15001", (190, 76)), ("2014", "77008", (92, 92))]


def magic_page():
    rows = [diamond_row("shopMagic%s_" % pid, pid, icon, 240, 380, icon_size=size) for pid, icon, size in MAGIC]
    for i, r in enumerate(rows):
        r["position"] = [-375 + 250 * i, 0, 0]
    return page("ItemPage", "shopItemPage", [M.node("Rows", None, rows, id="shopMagicRows")])


def weapon_detail():
    p = "wsd_"
    stat_rows = [("attk", "TIP_WEAPON_P2"), ("critical", "TIP_WEAPON_P3"), ("rate", "TIP_SHOP_RATE"), ("mag", "TIP_WEAPON_P5"),
                 ("reload", "TIP_WEAPON_P6"), ("acc", "TIP_WEAPON_P7"), ("pierce", "TIP_SHOP_PIERCE")]
    f = dict(gunTypeSprite=M.ref(p + "type"), gunTypeLabel=M.ref(p + "typeLabel"), gunSprite=M.ref(p + "gun"), powerLabel=M.ref(p + "power"),
             gunNameLabel=M.ref(p + "name"), bannerSprite=M.ref(p + "banner"), bgSprite=M.ref(p + "bg"), dspLabel=M.ref(p + "dsp"),
             level1Label=M.ref(p + "lv1"), levelMaxLabel=M.ref(p + "lvMax"), goStars=[M.ref(p + "star%d" % s) for s in range(5)],
             rank=M.ref(p + "rank"), goCloseBtn=M.ref(p + "close"))
    rows = []
    for i, (s, key) in enumerate(stat_rows):
        y = 150 - 50 * i
        for n in (1, 2):
            f["%sLabel%d" % (s, n)] = M.ref(p + "%s%d" % (s, n))
            f["%sSlider%d" % (s, n)] = M.ref(p + "%sBar%d" % (s, n))
        fill = lambda n: "BarGreen" if n == 1 else "BarAmber"
        rows.append(M.node("Stat_" + s, [M.comp("UIWidget", size=[460, 44])], [
            M.node("Name", [T(key, 18, M.KHAKI, False, 110, 24, alignment="Left")], pos=(-170, 0)),
        ] + [x for n in (1, 2) for x in (
            M.node("Value%d" % n, [L(18, M.CREAM, True, 70, 24, alignment="Right")], pos=(-70 + 160 * (n - 1), 10), id=p + "%s%d" % (s, n)),
            M.node("Bar%d" % n, [M.sprite("BarBg", (140, 8), type="Sliced"), M.comp("UIProgressBar", value=0, foreground=M.ref(p + "%sFill%d" % (s, n)))],
                   [M.node("Fill", [M.sprite(fill(n), (140, 8), type="Sliced", anchor="Left")], id=p + "%sFill%d" % (s, n))],
                   pos=(-50 + 160 * (n - 1), -12), id=p + "%sBar%d" % (s, n)),
        )], pos=(0, y)))
    card = M.node("Card", [M.comp("UIWidget", size=[360, 470])], [
        M.node("Bg", [M.sprite("CardBg", (350, 190), type="Sliced")], pos=(0, 110), id=p + "bg"),
        M.node("Banner", [M.sprite("White", (350, 34), alpha=0.85)], pos=(0, 188), id=p + "banner"),
        M.node("Name", [L(21, M.CREAM, True, 330, 28, effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 188), id=p + "name"),
        M.node("Gun", [M.sprite("11003", (300, 120))], pos=(0, 104), id=p + "gun"),
        M.node("Rank", [M.sprite("RankD", (44, 44))], pos=(-146, 146), id=p + "rank"),
        M.node("Type", [M.sprite("Weapontype01", (48, 30))], pos=(136, 30), id=p + "type"),
        M.node("TypeLabel", [L(16, M.CREAM, False, 140, 22, alignment="Right")], pos=(26, 30), id=p + "typeLabel"),
        M.node("Stars", [M.comp("UIWidget", size=[100, 20])], stars(p), pos=(-100, 30)),
        M.node("Power", [L(24, M.AMBER, True, 330, 30, effect="Shadow")], pos=(0, -12), id=p + "power"),
        M.node("Dsp", [L(17, M.CREAM, False, anchor=None, size=[330, 150], overflow="ShrinkContent", maxLineCount=6, alignment="Left")],
               pos=(0, -120), id=p + "dsp"),
    ], pos=(-230, -10))
    stats = M.node("Stats", [M.sprite("PanelInset", (480, 410), type="Sliced")], [
        M.node("Lv1", [L(19, M.GREEN if hasattr(M, "GREEN") else M.CREAM, True, 100, 26)], pos=(-50, 188), id=p + "lv1"),
        M.node("LvMax", [L(19, M.AMBER, True, 100, 26)], pos=(110, 188), id=p + "lvMax"),
    ] + rows, pos=(210, -30))
    return M.dim("WeaponShopDialog", "wsdRoot", False, comps=[M.comp("WeaponShopDialog", "wsdDialog", **f)], children=[
        M.node("Panel", [M.sprite("Panel", (940, 560), type="Sliced")], [
            M.node("Title", [T("TIP_SHOP_WEAPON_DETAIL", 30, M.AMBER, True, 500, 40, effect="Shadow")], pos=(0, 246)),
            card, stats,
            M.button("CloseBtn", p + "close", "ButtonSteel", (52, 52), (450, 260), icon="IconClose", icon_size=(36, 36)),
        ])])


def panel_shop():
    # the mercenary lesson opens the mercenary page, hires there and goes back to the hub
    tabs = [tab("Tab" + n, "shopTab%d" % i, k, icon, (16, -80 - 74 * i), (196, 64), 7, "shopTabOn%d" % i, value=(i == 0), anchor="TopLeft",
                markers=[30] if n == "Merc" else ())
            for i, (n, k, icon) in enumerate(TABS)]
    frame = M.node("Frame", [M.sprite("PanelInset", (FRAME_W, FRAME_H + 8), type="Sliced", anchor="TopLeft")],
                   [hot_page(), pack_page(), weapon_page(), skin_page(), merc_page(), magic_page()], pos=(222, -78))
    return M.node("PanelShop", [M.comp("UIWidget", anchor="Stretch")], header("shop", "TIP_MENU_SHOP", back_markers=[33]) + tabs + [frame],
                  id="goPanelShop", active=False)


def shop_components():
    entry = {"path": "EntryUI"}
    return [
        M.comp("PanelShop", backBtn=M.ref("shopBackBtn"), goShopRoot=M.ref("shopPagesRoot"), defaultToggle=M.ref("shopTab0"),
               goShopCategoryBtns=[M.ref("shopTab%d" % i) for i in range(6)]),
    ], [
        M.comp("ShopHotSell", goEntryRoot=entry, goActiveItems=[M.ref("shopHotPage")], weaponItem=M.ref("shopHot_item"),
               coolDownLabel=M.ref("shopHotCd"), goWeaponDetail=M.ref("wsdRoot"), labelBuy=M.ref("shopHotLabelBuy")),
        M.comp("ShopPack", goEntryRoot=entry, goActiveItems=[M.ref("shopPackPage")], goPack=M.ref("shopPackGrid"),
               goPackTemp=M.ref("shopPackCell_root"), goPackContent=M.ref("shopPackContent")),
        M.comp("ShopWeapon", goEntryRoot=entry, goActiveItems=[M.ref("shopWeaponPage")], goWeaponCategoryBtns=[M.ref("shopWType%d" % i) for i in range(5)],
               goWeaponGroup=M.ref("shopWeaponGrid"), goWeaponTemp=M.ref("shopWCell_root"), goWeaponContent=M.ref("shopWeaponContent"),
               goWeaponDetail=M.ref("wsdRoot")),
        M.comp("ShopSkin", goEntryRoot=entry, goActiveItems=[M.ref("shopSkinPage")], goSkin=M.ref("shopSkinGrid"), goSkinTemp=M.ref("shopSCell_root")),
        M.comp("ShopMerc", goEntryRoot=entry, goActiveItems=[M.ref("shopMercPage")], goItemGroup=M.ref("shopMercGrid"),
               goItemTemp=M.ref("shopMCell_root"), goGridContent=M.ref("shopMercContent"), mercDetail=M.ref("mdDialog")),
        M.comp("ShopMagic", goEntryRoot=entry, goActiveItems=[M.ref("shopItemPage")], goGontainerBuyItems=M.ref("shopMagicRows")),
    ]


# ---------------------------------------------------------------- diamond shop

DIAMONDS = [("2001", "63003"), ("2002", "63003"), ("2003", "63003"), ("2004", "63003"), ("2005", "63002"), ("2006", "63002")]


def panel_buy_diamond():
    rows = [diamond_row("dia%s_" % pid, pid, icon, 250, 270) for pid, icon in DIAMONDS]
    for i, r in enumerate(rows):
        r["position"] = [-262 + 262 * (i % 3), 142 - 282 * (i // 3), 0]
    card_f = dict(payID="2007", priceLabel=M.ref("diaMonth_price"), titleLabel=M.ref("diaMonth_title"), descLabel=M.ref("diaMonth_desc"),
                  goBuyBtn=M.ref("diaMonth_buy"))
    month = M.node("MonthCard", [M.sprite("Frame", (330, 560), type="Sliced", anchor="TopLeft"), M.comp("BuyDiamondItem", "diaMonth_item", **card_f)], [
        M.node("Title", [L(26, M.AMBER, True, 300, 34, effect="Shadow")], pos=(0, 240), id="diaMonth_title"),
        M.node("Glow", [M.sprite("Glow", (260, 200), color=M.AMBER, alpha=0.35)], pos=(0, 120)),
        M.node("Icon", [M.sprite("IconCalendar", (130, 130))], pos=(0, 120)),
        M.node("Desc", [L(18, M.CREAM, False, anchor=None, size=[290, 110], overflow="ShrinkContent", maxLineCount=4)], pos=(0, -40), id="diaMonth_desc"),
        M.node("Daily", [T("TIP_SHOP_MONTH_DAILY", 17, M.KHAKI, False, anchor=None, size=[290, 50], overflow="ShrinkContent", maxLineCount=2)], pos=(0, -140)),
        M.button("Buy", "diaMonth_buy", "ButtonAmber", (260, 60), (0, -226), children=[M.node("Price", [L(26, M.DARK, True, 240, 32)], id="diaMonth_price")]),
    ], pos=(16, -80), id="diaMonthBuy")
    month_left = M.node("MonthCardLeft", [M.sprite("Frame", (330, 560), type="Sliced", anchor="TopLeft")], [
        M.node("Title", [T("TIP_SHOP_MONTH_ACTIVE", 26, M.AMBER, True, 300, 34, effect="Shadow")], pos=(0, 240)),
        M.node("Glow", [M.sprite("Glow", (260, 200), color=M.GREEN if hasattr(M, "GREEN") else M.AMBER, alpha=0.35)], pos=(0, 120)),
        M.node("Icon", [M.sprite("IconCalendar", (130, 130))], pos=(0, 120)),
        M.node("Days", [L(30, M.CREAM, True, 300, 40, effect="Shadow")], pos=(0, -20), id="diaMonthLeftLabel"),
        M.node("Daily", [T("TIP_SHOP_MONTH_DAILY", 18, M.KHAKI, False, anchor=None, size=[290, 60], overflow="ShrinkContent", maxLineCount=2)], pos=(0, -110)),
    ], pos=(16, -80), id="diaMonthLeft", active=False)
    grid = M.node("Diamonds", [M.sprite("PanelInset", (806, 580), type="Sliced", anchor="TopRight")], rows, pos=(-16, -76), id="diaGrid")
    posters = M.node("Posters", [M.comp("UIWidget", anchor="BottomLeft", size=[330, 60])], [
        M.button("Pack1", "diaPack1", "ButtonRed", (104, 56), (-110, 0), "TIP_MENU_SENIOR", 18),
        M.button("Pack2", "diaPack2", "ButtonOlive", (104, 56), (0, 0), "TIP_MENU_PT", 18),
        M.button("Pack3", "diaPack3", "ButtonSteel", (104, 56), (110, 0), "TIP_MENU_DELUXE", 18),
        M.button("Newbie", "diaNewbie", "ButtonRed", (104, 56), (0, 0), "TIP_MENU_NEWBIE", 18, active=False),
        M.button("Super", "diaSuper", "ButtonRed", (104, 56), (0, 0), "TIP_MENU_PT", 18, active=False),
    ], pos=(181, 8))
    return M.node("PanelBuyDiamond", [M.comp("UIWidget", anchor="Stretch")],
                  header("dia", "TIP_SHOP_DIAMOND_TITLE") + [month, month_left, grid, posters], id="goPanelBuyDiamond", active=False)


# ---------------------------------------------------------------- lottery

def lottery_card(p, title_key, dsc_key, x, btn_id, price_id, icon, extra):
    return M.node(p, [M.sprite("Frame", (520, 560), type="Sliced")], [
        M.node("Title", [T(title_key, 30, M.AMBER, True, 480, 40, effect="Shadow")], pos=(0, 236)),
        M.node("Glow", [M.sprite("Glow", (380, 300), color=M.AMBER, alpha=0.3)], pos=(0, 80)),
        M.node("Box", [M.sprite(icon, (200, 200))], pos=(0, 80)),
        M.node("Dsc", [T(dsc_key, 19, M.CREAM, False, anchor=None, size=[470, 56], overflow="ShrinkContent", maxLineCount=2)], pos=(0, -110)),
        price_button("Draw", btn_id, "63003", price_id, (300, 66), (0, -220), font=28),
    ] + extra, pos=(x, -20))


def panel_lottery():
    single_extra = [
        M.node("CoolDown", [L(21, M.KHAKI, True, 400, 28)], pos=(0, -160), id="lotCd"),
        M.node("FreeTip", [M.sprite("Badge", (34, 34))], pos=(140, -198), id="lotFreeTip", active=False),
    ]
    return M.node("PanelLottery", [M.comp("UIWidget", anchor="Stretch")], header("lot", "TIP_MENU_LOTTERY") + [
        lottery_card("Single", "TIP_SHOP_LOTTERY_SINGLE", "TIP_SHOP_LOTTERY_SINGLE_DSC", -276, "lotSingleBtn", "lotSinglePrice", "Box_69001", single_extra),
        lottery_card("Ten", "TIP_SHOP_LOTTERY_TEN", "TIP_SHOP_LOTTERY_TEN_DSC", 276, "lotAdvBtn", "lotAdvPrice", "Box_69002", []),
    ], id="goPanelLottery", active=False)


# ---------------------------------------------------------------- reward pop-up

def reward_cell():
    p = "rwdCell_"
    return M.node("RewardCell", [M.comp("UIWidget", size=[132, 160], collider=True),
                                 M.comp("RewardItem", p + "item", rewardSprite=M.ref(p + "icon"), rewardQualitySprite=M.ref(p + "quality"),
                                        rewardNameLabel=M.ref(p + "name"), rewardAmountLabel=M.ref(p + "amount"), portraitSide=70)], [
        M.node("Quality", [M.sprite("SkillFrame", (110, 110))], pos=(0, 20), id=p + "quality"),
        M.node("Icon", [M.sprite("63002", (88, 88))], pos=(0, 20), id=p + "icon"),
        M.node("Amount", [L(18, M.CREAM, True, 100, 24, alignment="Right", effect="Outline", effectColor="000000C0", effectDistance=1)],
               pos=(0, -20), id=p + "amount"),
        M.node("Name", [L(16, M.CREAM, False, 128, 22)], pos=(0, -54), id=p + "name"),
    ], id=p + "root")


def reward_dialog():
    p = "rwd_"
    gun = M.node("GunPage", [M.comp("UIWidget", size=[720, 360])], [
        M.node("EffectTemplate", [M.sprite("Glow", (520, 300), color=M.AMBER, alpha=0.45),
                                  M.comp("TweenScale", **{"from": [0.9, 0.9, 1], "to": [1.08, 1.08, 1], "duration": 0.8, "style": "PingPong"})],
               pos=(0, 30), id=p + "fx", active=False),
        M.node("New", [T("TIP_SHOP_NEW_WEAPON", 26, M.GREEN if hasattr(M, "GREEN") else M.AMBER, True, 400, 34, effect="Shadow")], pos=(0, 150)),
        M.node("Gun", [M.sprite("11003", (380, 150))], pos=(0, 40), id=p + "gun"),
        M.node("Rank", [M.sprite("RankD", (54, 54))], pos=(-220, 90), id=p + "rank"),
        M.node("Name", [L(26, M.CREAM, True, 600, 34, effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, -60), id=p + "name"),
        M.node("Stars", [M.comp("UIWidget", size=[140, 28])], stars(p, 5, 28, 30), pos=(0, -100)),
        M.node("Type", [M.sprite("Weapontype01", (52, 32))], pos=(-50, -140), id=p + "type"),
        M.node("TypeLabel", [L(19, M.KHAKI, False, 200, 26, alignment="Left")], pos=(80, -140), id=p + "typeLabel"),
    ], pos=(0, 10), id=p + "gunPage")
    other = M.node("OtherPage", [M.comp("UIWidget", size=[720, 360])], [
        grid_list("rwdOther", 700, 340, 136, 166, 5),
        M.node("Templates", None, [reward_cell()]),
    ], pos=(0, 10), id=p + "otherPage", active=False)
    f = dict(goOkBtn=M.ref(p + "ok"), goItemGun=M.ref(p + "gunPage"), goEffectGunTemplate=M.ref(p + "fx"), gunTypeSprite=M.ref(p + "type"),
             gunTypeLabel=M.ref(p + "typeLabel"), gunNameLabel=M.ref(p + "name"), gunSprite=M.ref(p + "gun"),
             goStars=[M.ref(p + "star%d" % s) for s in range(5)], rank=M.ref(p + "rank"), goItemOther=M.ref(p + "otherPage"),
             goOtherTemplate=M.ref("rwdCell_root"), goOtherGrid=M.ref("rwdOtherGrid"))
    return M.dim("RewardDialog", "rwdRoot", False, comps=[M.comp("RewardDialog", "rewardDialog", **f)], children=[
        M.node("Panel", [M.sprite("Panel", (780, 540), type="Sliced")], [
            M.node("Title", [T("TIP_SHOP_REWARD_TITLE", 34, M.AMBER, True, 600, 44, effect="Shadow")], pos=(0, 228)),
            gun, other,
            M.button("Ok", p + "ok", "ButtonAmber", (240, 64), (0, -218), "TIP_BTN_OK", 28, M.DARK),
        ])])


# ---------------------------------------------------------------- daily sign-in

def daily_cell():
    p = "dayCell_"
    return M.node("DayCell", [M.sprite("Frame", (132, 200), type="Sliced"),
                              M.comp("DailyGiftItem", p + "item", reward=M.ref(p + "icon"), amount=M.ref(p + "amount"), goDrawMask=M.ref(p + "mask"),
                                     goVip=M.ref(p + "vip"), vipTip=M.ref(p + "vipTip"), dayLabel=M.ref(p + "day"))], [
        M.node("Day", [L(19, M.AMBER, True, 120, 26)], pos=(0, 78), id=p + "day"),
        M.node("IconBg", [M.sprite("Glow", (120, 110), color=M.AMBER, alpha=0.3)], pos=(0, 14)),
        M.node("Icon", [M.sprite("63002", (84, 84))], pos=(0, 14), id=p + "icon"),
        M.node("Amount", [L(17, M.CREAM, True, 124, 24, effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, -44), id=p + "amount"),
        M.node("Vip", [M.sprite("PanelOlive", (122, 26), type="Sliced")], [
            M.node("Tip", [L(14, M.CREAM, True, 116, 20)], id=p + "vipTip")], pos=(0, -78), id=p + "vip", active=False),
        M.node("Mask", [M.sprite("White", (132, 200), color="000000A0")], [
            M.node("Check", [M.sprite("CheckMark", (70, 70), color=M.GREEN if hasattr(M, "GREEN") else M.AMBER)])], id=p + "mask", active=False),
    ], id=p + "root")


def daily_dialog():
    return M.dim("DailyDialog", "dailyRoot", False, comps=[
        M.comp("DailyGiftDialog", "dailyDialog", goSyncTimeBtn=M.ref("dailySync"), goOkBtn=M.ref("dailyOk"), goCloseBtn=M.ref("dailyClose"),
               goItemTemp=M.ref("dayCell_root"), dailyGrid=M.ref("dailyGrid"), goDoneTip=M.ref("dailyDone"), specialWeek1=[M.ref("dailyWeek1")])], children=[
        M.node("Panel", [M.sprite("Panel", (1040, 520), type="Sliced")], [
            M.node("Title", [T("TIP_SHOP_DAILY_TITLE", 34, M.AMBER, True, 600, 44, effect="Shadow")], pos=(0, 214)),
            M.node("Week1", [M.sprite("PanelOlive", (560, 40), type="Sliced")], [
                M.node("Label", [T("TIP_SHOP_WEEK1", 20, M.CREAM, True, 540, 30)])], pos=(0, 164), id="dailyWeek1"),
            M.node("Grid", [M.comp("UIWidget", size=[980, 10]), M.comp("UIGrid", "dailyGrid", cellWidth=140, cellHeight=210)], pos=(-420, 20)),
            M.node("Templates", None, [daily_cell()]),
            M.node("Done", [T("TIP_SHOP_DAILY_DONE", 22, M.KHAKI, True, 600, 30)], pos=(0, -190), id="dailyDone", active=False),
            M.button("Ok", "dailyOk", "ButtonAmber", (260, 66), (0, -190), "TIP_SHOP_SIGN_IN", 28, M.DARK),
            M.button("Sync", "dailySync", "ButtonSteel", (180, 52), (-400, -190), "TIP_SHOP_SYNC_TIME", 19),
            M.button("CloseBtn", "dailyClose", "ButtonSteel", (52, 52), (500, 240), icon="IconClose", icon_size=(36, 36)),
        ])])


def build(m):
    global M
    M = m
    main_comps, pages = shop_components()
    shop = panel_shop()
    return {
        "panels": [shop, M.node("ShopPages", pages, id="shopPagesRoot"), panel_buy_diamond(), panel_lottery()],
        "dialogs": [weapon_detail(), daily_dialog(), reward_dialog()],
        "components": main_comps + [
            M.comp("PanelDaily", goDialogPanel=M.ref("dailyRoot"), dailyGiftDialog=M.ref("dailyDialog")),
            M.comp("PanelBuyDiamond", backBtn=M.ref("diaBackBtn"), goMonthCardBuyItem=M.ref("diaMonthBuy"), goMonthCardLeft=M.ref("diaMonthLeft"),
                   monthCardLeftLabel=M.ref("diaMonthLeftLabel"), goGridBuyItems=M.ref("diaGrid"), goNewbiePosterBtn=M.ref("diaNewbie"),
                   goSuperPosterBtn=M.ref("diaSuper"), goPack1Btn=M.ref("diaPack1"), goPack2Btn=M.ref("diaPack2"), goPack3Btn=M.ref("diaPack3")),
            M.comp("PanelLottery", backBtn=M.ref("lotBackBtn"), singleBtn=M.ref("lotSingleBtn"), advBtn=M.ref("lotAdvBtn"), coolDownLabel=M.ref("lotCd"),
                   singlePriceLabel=M.ref("lotSinglePrice"), singleFreeTip=M.ref("lotFreeTip"), advPriceLabel=M.ref("lotAdvPrice"),
                   rewardDialog=M.ref("rewardDialog")),
        ],
        "controller": {"goPanelShop": M.ref("goPanelShop"), "goPanelBuyDiamond": M.ref("goPanelBuyDiamond"), "goPanelLottery": M.ref("goPanelLottery")},
    }
