"""Growth screens of the menu scene, for tools/ui/make_menu_ui.py: the warehouse with its six pages, the weapon-enhance
pop-up (upgrade dialog, where-to-get list, material chooser, star-up success), the sell, hand-choice and fragment
exchange pop-ups. Layout at the 1280x720 design size; every text is a language key.
"""

PAGE_W, PAGE_H = 1248, 488        # the page frame below the tabs
GRID_W, GRID_H = 1040, 468        # the scrolled grid area right of the category column
CELL_W, CELL_H = 258, 244


def stars(m, prefix, n=5, size=20, step=20, y=0):
    return [m.node("Star%d" % s, [m.sprite("Star04", (size, size))], pos=(-step * (n - 1) / 2 + step * s, y), id=prefix + "star%d" % s)
            for s in range(n)]


def star_refs(m, prefix, n=5):
    return [m.ref(prefix + "star%d" % s) for s in range(n)]


def close_btn(m, id, pos, markers=None):
    return m.button("CloseBtn", id, "ButtonSteel", (52, 52), pos, icon="IconClose", icon_size=(36, 36), extra=markers)


def title(m, key, pos, w=560, size=32):
    return m.node("Title", [m.label(size, m.AMBER, True, w, int(size * 1.4), key=key, effect="Shadow")], pos=pos)


def scroll(m, name, clip_id, w, h, grid_id, cell_w, cell_h, per_line, children, pos):
    """A clipped vertical scroll area whose grid starts at its top-left corner."""
    grid = m.node("Grid", [m.comp("UIWidget", size=[cell_w, cell_h]), m.comp("UIGrid", arrangement="Horizontal", cellWidth=cell_w, cellHeight=cell_h, maxPerLine=per_line)],
                  children, pos=(-w / 2 + cell_w / 2, h / 2 - cell_h / 2), id=grid_id)
    return m.node(name, [m.comp("UIPanel", clip_id + "Panel", size=[w, h], clipping=True),
                         m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [grid, empty_line(m, w)], pos=pos, id=clip_id)


def empty_line(m, w):
    """The line a list shows in its middle while it has nothing in it (the list's grid switches it)."""
    return m.node("EmptyLine", [m.label(26, m.DIM, True, min(w - 40, 700), 40, key="TIP_LIST_EMPTY")], active=False)


# ---------------------------------------------------------------- warehouse cells

def weapon_cell(m):
    p = "whGun_"
    return m.node("WeaponCell", [m.sprite("Frame", (CELL_W - 10, CELL_H - 8), type="Sliced"),
                                 m.comp("WeaponGridItem", gunTypeSprite=m.ref(p + "type"), gunTypeLabel=m.ref(p + "typeLabel"),
                                        gunSprite=m.ref(p + "gun"), powerLabel=m.ref(p + "power"), gunNameLabel=m.ref(p + "name"),
                                        bannerSprite=m.ref(p + "banner"), bgSprite=m.ref(p + "bg"), goStars=star_refs(m, p), rank=m.ref(p + "rank"),
                                        goHasEquip=m.ref(p + "hasEquip"), hasEquipLabel=m.ref(p + "hasEquipLabel"), goEquipBtn=m.ref(p + "equip"),
                                        goSellBtn=m.ref(p + "sell"), goEnhanceBtn=m.ref(p + "enhance"))], [
        m.node("Bg", [m.sprite("CardBg", (232, 104), type="Sliced")], pos=(0, 46), id=p + "bg"),
        m.node("Banner", [m.sprite("White", (232, 26), alpha=0.85)], pos=(0, 99), id=p + "banner"),
        m.node("Name", [m.label(17, m.CREAM, True, 222, 24, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 99), id=p + "name"),
        m.node("Gun", [m.sprite("11003", (190, 76))], pos=(0, 44), id=p + "gun"),
        m.node("Rank", [m.sprite("RankD", (32, 32))], pos=(-96, 68), id=p + "rank"),
        m.node("Stars", [m.comp("UIWidget", size=[80, 16])], stars(m, p, size=16, step=16), pos=(-82, 2)),
        m.node("Type", [m.sprite("Weapontype01", (40, 26))], pos=(96, 2), id=p + "type"),
        m.node("TypeLabel", [m.label(14, m.CREAM, False, 112, 20, text="", alignment="Right")], pos=(18, 2), id=p + "typeLabel"),
        m.node("Power", [m.label(18, m.AMBER, True, 230, 24, text="")], pos=(0, -24), id=p + "power"),
        m.button("Equip", p + "equip", "ButtonOlive", (108, 40), (-58, -60), "TIP_GROWTH_EQUIP", 18),
        m.button("Sell", p + "sell", "ButtonSteel", (108, 40), (58, -60), "TIP_GROWTH_SELL", 18),
        m.node("HasEquip", [m.sprite("PanelOlive", (224, 34), type="Sliced", alpha=0.8)], [
            m.node("Label", [m.label(17, m.GREEN, True, 210, 24, text="")], id=p + "hasEquipLabel")], pos=(0, -60), id=p + "hasEquip", active=False),
        # the growth lesson opens the first weapon's upgrade
        m.button("Enhance", p + "enhance", "ButtonAmber", (224, 40), (0, -102), "TIP_MENU_ENHANCE", 19, m.DARK,
                 extra=[m.marker(17, "BtnClick", p + "enhance", p + "enhance")]),
    ], id="whGunTemp", active=False)


def fragment_cell(m):
    p = "whFrag_"
    return m.node("FragmentCell", [m.sprite("Frame", (CELL_W - 10, CELL_H - 8), type="Sliced"),
                                   m.comp("FragmentGridItem", gunTypeSprite=m.ref(p + "type"), gunTypeLabel=m.ref(p + "typeLabel"),
                                          gunSprite=m.ref(p + "gun"), fromLabel=m.ref(p + "from"), fragmentLabel=m.ref(p + "amount"),
                                          gunNameLabel=m.ref(p + "name"), bannerSprite=m.ref(p + "banner"), bgSprite=m.ref(p + "bg"),
                                          goStars=star_refs(m, p), rank=m.ref(p + "rank"), goLackTip=m.ref(p + "lack"),
                                          goExchangeBtn=m.ref(p + "exchange"))], [
        m.node("Bg", [m.sprite("CardBg", (232, 104), type="Sliced")], pos=(0, 46), id=p + "bg"),
        m.node("Banner", [m.sprite("White", (232, 26), alpha=0.85)], pos=(0, 99), id=p + "banner"),
        m.node("Name", [m.label(17, m.CREAM, True, 222, 24, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 99), id=p + "name"),
        m.node("Gun", [m.sprite("11003", (190, 76), alpha=0.85)], pos=(0, 44), id=p + "gun"),
        m.node("Piece", [m.sprite("IconPlus", (26, 26), color=m.AMBER)], pos=(98, 72)),
        m.node("Rank", [m.sprite("RankD", (32, 32))], pos=(-96, 68), id=p + "rank"),
        m.node("Stars", [m.comp("UIWidget", size=[80, 16])], stars(m, p, size=16, step=16), pos=(-82, 2)),
        m.node("Type", [m.sprite("Weapontype01", (40, 26))], pos=(96, 2), id=p + "type"),
        m.node("TypeLabel", [m.label(14, m.CREAM, False, 112, 20, text="", alignment="Right")], pos=(18, 2), id=p + "typeLabel"),
        m.node("FromTitle", [m.label(15, m.KHAKI, False, 76, 22, key="TIP_GROWTH_FROM", alignment="Right")], pos=(-66, -24)),
        m.node("From", [m.label(15, m.CREAM, False, 140, 22, text="", alignment="Left")], pos=(44, -24), id=p + "from"),
        m.node("BarBg", [m.sprite("BarBg", (224, 26), type="Sliced")], [
            m.node("Amount", [m.label(18, m.CREAM, True, 200, 24, text="0/0", effect="Shadow")], id=p + "amount")], pos=(0, -56)),
        m.node("Lack", [m.label(17, m.DIM, False, 220, 24, key="TIP_GROWTH_LACK")], pos=(0, -98), id=p + "lack"),
        m.button("Exchange", p + "exchange", "ButtonAmber", (224, 40), (0, -98), "TIP_GROWTH_EXCHANGE", 19, m.DARK, active=False),
    ], id="whFragTemp", active=False)


def skin_cell(m):
    p = "whSkin_"
    return m.node("SkinCell", [m.sprite("Frame", (CELL_W - 10, CELL_H - 8), type="Sliced"),
                               m.comp("GridItemSkin", avatarSprite=m.ref(p + "avatar"), nameLabel=m.ref(p + "name"),
                                      buff1=m.ref(p + "buff1"), buff2=m.ref(p + "buff2"), buff3=m.ref(p + "buff3"),
                                      goHasEquip=m.ref(p + "hasEquip"), goEquipBtn=m.ref(p + "equip"))], [
        m.node("Bg", [m.sprite("CardBg", (232, 110), type="Sliced")], pos=(0, 48)),
        m.node("Avatar", [m.sprite("Avatar", (100, 100))], pos=(0, 48), id=p + "avatar"),
        m.node("Name", [m.label(19, m.AMBER, True, 230, 26, text="", effect="Shadow")], pos=(0, -18), id=p + "name"),
        m.node("Buff1", [m.label(15, m.CREAM, False, 230, 20, text="")], pos=(0, -42), id=p + "buff1"),
        m.node("Buff2", [m.label(15, m.CREAM, False, 230, 20, text="")], pos=(0, -62), id=p + "buff2"),
        m.node("Buff3", [m.label(15, m.CREAM, False, 230, 20, text="")], pos=(0, -80), id=p + "buff3"),
        m.button("Equip", p + "equip", "ButtonOlive", (224, 36), (0, -104), "TIP_GROWTH_EQUIP", 18),
        m.node("HasEquip", [m.sprite("PanelOlive", (224, 32), type="Sliced", alpha=0.8)], [
            m.node("Label", [m.label(17, m.GREEN, True, 210, 24, key="TIP_WEAPON_EQUIPING")])], pos=(0, -104), id=p + "hasEquip", active=False),
    ], id="whSkinTemp", active=False)


def merc_cell(m):
    p = "whMerc_"
    return m.node("MercCell", [m.sprite("Frame", (CELL_W - 10, CELL_H - 8), type="Sliced"),
                               m.comp("GridItemMerc", goStars=star_refs(m, p), avatarSprite=m.ref(p + "avatar"), powerLabel=m.ref(p + "power"),
                                      gunTypeSprite=m.ref(p + "type"), nameLabel=m.ref(p + "name"), levelLabel=m.ref(p + "level"))], [
        m.node("Bg", [m.sprite("CardBg", (232, 120), type="Sliced")], pos=(0, 44)),
        m.node("Avatar", [m.sprite("Avatar", (110, 110))], pos=(0, 44), id=p + "avatar"),
        m.node("Type", [m.sprite("Weapontype01", (40, 26))], pos=(92, 88), id=p + "type"),
        m.node("Level", [m.label(17, m.CREAM, True, 70, 22, text="", alignment="Left", effect="Shadow")], pos=(-76, 88), id=p + "level"),
        m.node("Name", [m.label(19, m.AMBER, True, 230, 26, text="", effect="Shadow")], pos=(0, -32), id=p + "name"),
        m.node("Stars", [m.comp("UIWidget", size=[100, 18])], stars(m, p, size=18, step=18), pos=(0, -60)),
        m.node("PowerIcon", [m.sprite("IconPower", (26, 26))], pos=(-50, -92)),
        m.node("Power", [m.label(19, m.CREAM, True, 120, 24, text="", alignment="Left")], pos=(22, -92), id=p + "power"),
    ], id="whMercTemp", active=False)


def prop_cell(m, name, id_, comp_type, quality):
    p = id_ + "_"
    f = dict(itemSprite=m.ref(p + "icon"), nameLabel=m.ref(p + "name"), amountLabel=m.ref(p + "amount"))
    if quality:
        f["qualitySprite"] = m.ref(p + "quality")
    return m.node(name, [m.sprite("Frame", (200, 176), type="Sliced"), m.comp(comp_type, **f)], [
        m.node("Quality", [m.sprite("CardBg", (112, 112), type="Sliced")], pos=(0, 22), id=p + "quality"),
        m.node("Icon", [m.sprite("63002", (88, 88))], pos=(0, 22), id=p + "icon"),
        m.node("Amount", [m.label(22, m.CREAM, True, 96, 28, text="0", alignment="Right", effect="Outline", effectColor="000000E0", effectDistance=2)],
               pos=(0, -18), id=p + "amount"),
        # long names (Russian, German) take a second line before they shrink
        m.node("Name", [m.label(18, m.CREAM, False, 186, 46, text="", maxLineCount=2)], pos=(0, -62), id=p + "name"),
    ], id=id_ + "Temp", active=False)


def categories(m, prefix):
    keys = ["TIP_GROWTH_CAT_ALL", "TIP_WEAPON_RIFLE", "TIP_WEAPON_SNIPE", "TIP_WEAPON_SCATTER", "TIP_WEAPON_GATLING"]
    out = []
    for i, k in enumerate(keys):
        out.append(m.node("Cat%d" % i, [m.sprite("Tab", (160, 62), type="Sliced"),
                                        m.comp("UIToggle", group=40 + (1 if prefix == "whMerc" else 0), value=(i == 0), activeSprite=m.ref(prefix + "CatOn%d" % i))], [
            m.node("On", [m.sprite("TabActive", (160, 62), type="Sliced")], id=prefix + "CatOn%d" % i),
            m.node("Label", [m.label(19, m.CREAM, True, 146, 28, key=k, effect="Shadow")]),
        ], pos=(0, 184 - 76 * i), id=prefix + "Cat%d" % i))
    return m.node("Categories", [m.comp("UIWidget", size=[160, 400])], out, pos=(-PAGE_W / 2 + 100, 0))


def page(m, name, id_, children):
    return m.node(name, [m.comp("UIWidget", size=[PAGE_W, PAGE_H])], children, id=id_, active=False)


def warehouse_panel(m):
    tabs = []
    pages = [("TIP_GROWTH_TAB_WEAPON", "whPageWeapon"), ("TIP_GROWTH_TAB_SKIN", "whPageSkin"), ("TIP_GROWTH_TAB_MERC", "whPageMerc"),
             ("TIP_GROWTH_TAB_FRAGMENT", "whPageFragment"), ("TIP_GROWTH_TAB_PROP", "whPageProp"), ("TIP_GROWTH_TAB_PART", "whPagePart")]
    for i, (key, page_id) in enumerate(pages):
        kids = [m.node("On", [m.sprite("TabActive", (176, 52), type="Sliced")], id="whTabOn%d" % i),
                m.node("Label", [m.label(21, m.CREAM, True, 160, 30, key=key, effect="Shadow")])]
        comps = [m.sprite("Tab", (176, 52), type="Sliced", anchor="TopLeft"),
                 m.comp("UIToggle", "whTab%d" % i, group=39, value=(i == 0), activeSprite=m.ref("whTabOn%d" % i)),
                 m.comp("TabPage", toggle=m.ref("whTab%d" % i), page=m.ref(page_id))]
        if i == 3:
            kids.append(m.badge("whFragBadge"))
            comps.append(m.comp("NotifyNewFlag", "whFragFlag", goNew=m.ref("whFragBadge")))
        tabs.append(m.node("Tab%d" % i, comps, kids, pos=(16 + 182 * i, -74), id="whTabBtn%d" % i))
    grid_x = PAGE_W / 2 - GRID_W / 2 - 14
    body = m.node("Pages", [m.sprite("PanelInset", (PAGE_W, PAGE_H), type="Sliced", anchor="Top")], [
        page(m, "WeaponPage", "whPageWeapon", [categories(m, "whGun"),
                                               scroll(m, "Scroll", "whGunScroll", GRID_W, GRID_H, "whGunGrid", CELL_W, CELL_H, 4, [weapon_cell(m)], (grid_x, 0))]),
        page(m, "SkinPage", "whPageSkin", [scroll(m, "Scroll", "whSkinScroll", PAGE_W - 20, GRID_H, "whSkinGrid", CELL_W + 40, CELL_H, 4, [skin_cell(m)], (0, 0))]),
        page(m, "MercPage", "whPageMerc", [categories(m, "whMerc"),
                                           scroll(m, "Scroll", "whMercScroll", GRID_W, GRID_H, "whMercGrid", CELL_W, CELL_H, 4, [merc_cell(m)], (grid_x, 0))]),
        page(m, "FragmentPage", "whPageFragment", [scroll(m, "Scroll", "whFragScroll", PAGE_W - 20, GRID_H, "whFragGrid", CELL_W + 40, CELL_H, 4,
                                                          [fragment_cell(m)], (0, 0))]),
        page(m, "PropPage", "whPageProp", [scroll(m, "Scroll", "whPropScroll", PAGE_W - 20, GRID_H, "whPropGrid", 204, 184, 6,
                                                  [prop_cell(m, "PropCell", "whProp", "PropGridItem", False)], (0, 0))]),
        page(m, "PartPage", "whPagePart", [scroll(m, "Scroll", "whPartScroll", PAGE_W - 20, GRID_H, "whPartGrid", 204, 184, 6,
                                                  [prop_cell(m, "PartCell", "whPart", "PartGridItem", True)], (0, 0))]),
    ], pos=(0, -136))
    comps = [m.comp("UIWidget", anchor="Stretch"),
             m.comp("WareHouseWeapon", "whWeapon", handDialog=m.ref("whHandDialog"),
                    goCategoryBtns=[m.ref("whGunCat%d" % i) for i in range(5)], gunGroup=m.ref("whGunGrid"), gunTemp=m.ref("whGunTemp"),
                    goWeaponContent=m.ref("whGunScroll")),
             m.comp("WareHouseSkin", skinGroup=m.ref("whSkinGrid"), skinTemp=m.ref("whSkinTemp")),
             m.comp("WareHouseMerc", goCategoryBtns=[m.ref("whMercCat%d" % i) for i in range(5)], mercGroup=m.ref("whMercGrid"),
                    mercTemp=m.ref("whMercTemp"), goMercContent=m.ref("whMercScroll")),
             m.comp("WareHouseFragment", fragmentGroup=m.ref("whFragGrid"), fragmentTemp=m.ref("whFragTemp"), fragmentDailog=m.ref("whFragDialog")),
             m.comp("WareHouseProp", propGroup=m.ref("whPropGrid"), propTemp=m.ref("whPropTemp")),
             m.comp("WareHousePart", propGroup=m.ref("whPartGrid"), propTemp=m.ref("whPartTemp"))]
    return m.node("PanelWareHouse", comps, [
        m.node("Backdrop", [m.sprite("PanelDark", anchor="Stretch", alpha=0.55)]),
        m.button("BackBtn", "whBackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft",
                 extra=[m.marker(20, "BtnClick", "whBackBtn", "whBackBtn")]),
        m.node("Title", [m.label(32, m.AMBER, True, 330, 44, key="TIP_MENU_WAREHOUSE", anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
    ] + tabs + [body,
        m.button("ShopBtn", "whShopBtn", "ButtonAmber", (230, 58), (-24, 22), "TIP_GROWTH_GO_SHOP", 24, m.DARK, icon="IconShop", icon_size=(36, 36),
                 icon_pos=(-84, 0), label_pos=(18, 0), label_w=160, anchor="BottomRight"),
        fragment_dialog(m)], id="goPanelWarehouse", active=False)


def hand_dialog(m):
    return m.dim("HandDialog", "whHandRoot", False, comps=[m.comp("WeaponEquipHandDialog", "whHandDialog", goMainBtn=m.ref("whHandMain"),
                                                                  goAssistantBtn=m.ref("whHandAssist"), goCloseBtn=m.ref("whHandClose"))], children=[
        m.node("Panel", [m.sprite("Panel", (560, 300), type="Sliced")], [
            title(m, "TIP_GROWTH_HAND_TITLE", (0, 100), 480, 28),
            m.button("Main", "whHandMain", "ButtonAmber", (230, 70), (-124, -20), "TIP_MENU_MAIN_WEAPON", 24, m.DARK),
            m.button("Assist", "whHandAssist", "ButtonOlive", (230, 70), (124, -20), "TIP_MENU_ASSIST_WEAPON", 24),
            close_btn(m, "whHandClose", (250, 120)),
        ])])


def fragment_dialog(m):
    p = "whFx_"
    return m.dim("FragmentDialog", "whFragDialogRoot", False, comps=[
        m.comp("FragmentExhangeDailog", "whFragDialog", gunNameLabel=m.ref(p + "name"), gunSprite=m.ref(p + "gun"), bgSprite=m.ref(p + "bg"),
               goStars=star_refs(m, p), rank=m.ref(p + "rank"), goEffectTemplate=m.ref(p + "effect"), goDismissBtn=m.ref(p + "dismiss"))], children=[
        m.node("Panel", [m.sprite("Panel", (600, 430), type="Sliced")], [
            title(m, "TIP_GROWTH_NEW_WEAPON", (0, 170), 540, 32),
            m.node("Effect", [m.sprite("Glow", (420, 240), color=m.AMBER, alpha=0.7),
                              m.comp("TweenScale", **{"from": [0.9, 0.9, 1], "to": [1.1, 1.1, 1], "duration": 0.9, "style": "PingPong"})],
                   pos=(0, 36), id=p + "effect", active=False),
            m.node("Bg", [m.sprite("CardBg", (360, 170), type="Sliced")], pos=(0, 40), id=p + "bg"),
            m.node("Gun", [m.sprite("11003", (300, 120))], pos=(0, 44), id=p + "gun"),
            m.node("Rank", [m.sprite("RankD", (44, 44))], pos=(-152, 102), id=p + "rank"),
            m.node("Name", [m.label(24, m.CREAM, True, 520, 32, text="", effect="Shadow")], pos=(0, -72), id=p + "name"),
            m.node("Stars", [m.comp("UIWidget", size=[140, 26])], stars(m, p, size=26, step=28), pos=(0, -108)),
            m.button("OkBtn", p + "dismiss", "ButtonAmber", (220, 58), (0, -168), "TIP_BTN_OK", 26, m.DARK),
        ])])


# ---------------------------------------------------------------- weapon enhance pop-up

def stat_row(m, n, key, y, fill="BarGreen"):
    p = "wu_%s" % n
    def bar(i, x):
        return m.node("Bar%d" % i, [m.sprite("BarBg", (110, 12), type="Sliced"), m.comp("UIProgressBar", p + "Slider%d" % i, value=0.5, foreground=m.ref(p + "Fill%d" % i))],
                      [m.node("Fill", [m.sprite(fill if i == 1 else "BarAmber", (110, 12), type="Sliced", anchor="Left")], id=p + "Fill%d" % i)], pos=(x, -12))
    return m.node("Stat_" + n, [m.comp("UIWidget", size=[400, 44])], [
        m.node("Name", [m.label(17, m.KHAKI, False, 110, 24, key=key, alignment="Left")], pos=(-140, 0)),
        m.node("Value1", [m.label(17, m.CREAM, True, 110, 22, text="", alignment="Left")], pos=(-14, 8), id=p + "Label1"),
        bar(1, -14),
        m.node("Arrow", [m.label(20, m.AMBER, True, 24, 24, text="→")], pos=(56, 0)),
        m.node("Value2", [m.label(17, m.GREEN, True, 110, 22, text="", alignment="Left")], pos=(128, 8), id=p + "Label2"),
        bar(2, 128),
    ], pos=(0, y))


def part_item(m, i):
    p = "wuPart%d_" % i
    return m.node("Part%d" % i, [m.sprite("PanelInset", (78, 118), type="Sliced"), m.comp("UIButton"),
                                 m.comp("WeaponPartUpItem", "wuPart%d" % i, partSprite=m.ref(p + "icon"), nameLabel=m.ref(p + "name"),
                                        qualitySprite=m.ref(p + "quality"), amountLabel=m.ref(p + "amount"))], [
        m.node("Quality", [m.sprite("CardBg", (66, 66), type="Sliced")], pos=(0, 24), id=p + "quality"),
        m.node("Icon", [m.sprite("64101", (56, 56))], pos=(0, 24), id=p + "icon"),
        m.node("Plus", [m.sprite("IconPlus", (18, 18), color=m.AMBER)], pos=(26, 48)),
        m.node("Amount", [m.label(15, m.CREAM, True, 74, 20, text="0/0", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, -20), id=p + "amount"),
        # two short lines ("Barrel" / "(Common)") read better than one shrunk to a few pixels
        m.node("Name", [m.label(12, m.KHAKI, False, 74, 30, text="", maxLineCount=2)], pos=(0, -44), id=p + "name"),
    ], pos=(-164 + 82 * (i - 1), 0))


def star_slot(m):
    p = "wuSlot_"
    return m.node("Slot", [m.comp("UIWidget", size=[170, 150]),
                           m.comp("WeaponStarUpItem", goHasGun=m.ref(p + "has"), goNoGun=m.ref(p + "no"), goClearBtn=m.ref(p + "clear"),
                                  goAddBtn1=m.ref(p + "add1"), goAddBtn2=m.ref(p + "add2"), gunSprite=m.ref(p + "gun"), gunNameLabel=m.ref(p + "name"),
                                  bannerSprite=m.ref(p + "banner"), bgSprite=m.ref(p + "bg"), goStars=star_refs(m, p))], [
        m.node("Has", [m.comp("UIWidget", size=[170, 150])], [
            m.node("Bg", [m.sprite("CardBg", (160, 100), type="Sliced")], pos=(0, 16), id=p + "bg"),
            m.node("Banner", [m.sprite("White", (160, 22), alpha=0.85)], pos=(0, 56), id=p + "banner"),
            m.node("Name", [m.label(13, m.CREAM, True, 156, 20, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 56), id=p + "name"),
            m.node("Gun", [m.sprite("11003", (130, 52))], pos=(0, 20), id=p + "gun"),
            m.node("Stars", [m.comp("UIWidget", size=[90, 14])], stars(m, p, size=14, step=15), pos=(0, -22)),
            m.button("Clear", p + "clear", "ButtonSteel", (150, 34), (0, -56), "TIP_GROWTH_REMOVE", 16),
        ], id=p + "has", active=False),
        m.node("No", [m.comp("UIWidget", size=[170, 150])], [
            m.button("Add", p + "add1", "PanelInset", (160, 100), (0, 16), icon="IconPlus", icon_size=(48, 48)),
            m.button("AddBtn", p + "add2", "ButtonOlive", (150, 34), (0, -56), "TIP_GROWTH_ADD", 16),
        ], id=p + "no"),
    ], id="wuSlotTemp", active=False)


def price(m, icon, id_, x, y, w=120):
    return m.node("Price_" + id_, [m.comp("UIWidget", size=[w + 40, 32])], [
        m.node("Icon", [m.sprite(icon, (30, 30))], pos=(-w / 2, 0), id=id_ + "Icon"),
        m.node("Value", [m.label(21, m.CREAM, True, w, 28, text="0", alignment="Left")], pos=(20, 0), id=id_)], pos=(x, y))


def up_dialog(m):
    stat_rows = [("attk", "TIP_WEAPON_P2"), ("critical", "TIP_WEAPON_P3"), ("rate", "TIP_GROWTH_STAT_RATE"), ("mag", "TIP_WEAPON_P5"),
                 ("reload", "TIP_WEAPON_P6"), ("acc", "TIP_WEAPON_P7"), ("pierce", "TIP_GROWTH_STAT_PIERCE")]
    f = dict(goUpEffectTemp=m.ref("wuEffect"), gunTypeSprite=m.ref("wuType"), gunTypeLabel=m.ref("wuTypeLabel"), gunSprite=m.ref("wuGun"),
             powerLabel=m.ref("wuPower"), gunNameLabel=m.ref("wuName"), bannerSprite=m.ref("wuBanner"), bgSprite=m.ref("wuBg"),
             dspLabel=m.ref("wuDsp"), level1Label=m.ref("wuLevel1"), levelMaxLabel=m.ref("wuLevel2"), goStars=star_refs(m, "wu_"),
             rank=m.ref("wuRank"), levelUpPriceType=m.ref("wuCoinIcon"), levelUpPrice=m.ref("wuCoin"), levelMaxPriceType=m.ref("wuMaxIcon"),
             levelMaxPrice=m.ref("wuMaxPrice"), goLevelUpBtnsPanel=m.ref("wuLevelGroup"), goLevelUpPanel=m.ref("wuLevelPanel"),
             goLevelUpBtn=m.ref("wuLevelUpBtn"), goLevelMaxBtn=m.ref("wuLevelMaxBtn"), goStarUpItemGroup=m.ref("wuSlotGrid"),
             goStarUpItemTemp=m.ref("wuSlotTemp"), starUpPriceCoin=m.ref("wuStarCoin"), starUpPriceDiamond=m.ref("wuStarDiamond"),
             goStarUpBtnsPanel=m.ref("wuStarGroup"), goStarUpPanel=m.ref("wuStarPanel"), goStarUpCoinBtn=m.ref("wuStarCoinBtn"),
             goStarUpDiamondBtn=m.ref("wuStarDiamondBtn"), starMaterialDailog=m.ref("wmDialog"), starUpSucDailog=m.ref("wsDialog"),
             goCloseBtn=m.ref("wuClose"), goHellpDialog=m.ref("wuHelp"), goHelpBtn=m.ref("wuHelpBtn"), goMaxedTip=m.ref("wuMaxed"))
    for i in range(1, 6):
        f["partItem%d" % i] = m.ref("wuPart%d" % i)
    for n, _ in stat_rows:
        for i in (1, 2):
            f["%sLabel%d" % (n, i)] = m.ref("wu_%sLabel%d" % (n, i))
            f["%sSlider%d" % (n, i)] = m.ref("wu_%sSlider%d" % (n, i))
    left = m.node("Weapon", [m.sprite("PanelInset", (350, 560), type="Sliced")], [
        m.node("Bg", [m.sprite("CardBg", (330, 170), type="Sliced")], pos=(0, 170), id="wuBg"),
        m.node("Banner", [m.sprite("White", (330, 34), alpha=0.85)], pos=(0, 238), id="wuBanner"),
        m.node("Name", [m.label(20, m.CREAM, True, 320, 28, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 238), id="wuName"),
        m.node("Gun", [m.sprite("11003", (290, 116))], pos=(0, 166), id="wuGun"),
        m.node("Rank", [m.sprite("RankD", (40, 40))], pos=(-136, 196), id="wuRank"),
        m.node("Stars", [m.comp("UIWidget", size=[130, 22])], stars(m, "wu_", size=22, step=24), pos=(-70, 62)),
        m.node("Type", [m.sprite("Weapontype01", (44, 28))], pos=(140, 62), id="wuType"),
        m.node("TypeLabel", [m.label(15, m.CREAM, False, 120, 22, text="", alignment="Right")], pos=(52, 62), id="wuTypeLabel"),
        m.node("PowerIcon", [m.sprite("IconPower", (30, 30))], pos=(-140, 22)),
        m.node("Power", [m.label(24, m.AMBER, True, 280, 32, text="", alignment="Left", effect="Shadow")], pos=(20, 22), id="wuPower"),
        m.node("Dsp", [m.label(17, m.CREAM, False, text="", size=[320, 230], overflow="ShrinkContent", alignment="Left", verticalAlignment="Top")], pos=(0, -116), id="wuDsp"),
    ], pos=(-420, -10))
    middle = m.node("Stats", [m.sprite("PanelInset", (410, 560), type="Sliced")], [
        m.node("Level1", [m.label(22, m.CREAM, True, 110, 30, text="Lv.1", alignment="Left")], pos=(-14, 246), id="wuLevel1"),
        m.node("Arrow", [m.label(24, m.AMBER, True, 28, 30, text="→")], pos=(56, 246)),
        m.node("Level2", [m.label(22, m.GREEN, True, 110, 30, text="Lv.2", alignment="Left")], pos=(128, 246), id="wuLevel2"),
    ] + [stat_row(m, n, k, 190 - 66 * i) for i, (n, k) in enumerate(stat_rows)], pos=(-30, -10))
    level_group = m.node("LevelGroup", [m.comp("UIWidget", size=[430, 560])], [
        m.node("GroupTitle", [m.label(22, m.KHAKI, True, 420, 30, key="TIP_GROWTH_LEVEL_GROUP")], pos=(0, 244)),
        m.node("Parts", [m.comp("UIWidget", size=[410, 120])], [part_item(m, i) for i in range(1, 6)], pos=(0, 150)),
        price(m, "63002", "wuCoin", 0, 60),
        m.button("LevelUp", "wuLevelUpBtn", "ButtonAmber", (300, 66), (0, -6), "TIP_GROWTH_LEVEL_UP", 28, m.DARK,
                 extra=[m.marker(18, "BtnClick", "wuLevelUpBtn", "wuLevelUpBtn")]),
        m.node("Sep", [m.sprite("White", (380, 2), alpha=0.15)], pos=(0, -70)),
        m.button("LevelMax", "wuLevelMaxBtn", "ButtonRed", (300, 66), (0, -130), None, children=[
            m.node("Label", [m.label(24, m.CREAM, True, 280, 30, key="TIP_GROWTH_LEVEL_MAX", effect="Shadow")], pos=(0, 12)),
            m.node("PriceIcon", [m.sprite("Shadow", (220, 24), alpha=0.5)], pos=(0, -16), id="wuMaxIcon"),
            m.node("Price", [m.label(18, m.CREAM, False, 260, 22, text="")], pos=(0, -16), id="wuMaxPrice")]),
    ], id="wuLevelGroup")
    star_group = m.node("StarGroup", [m.comp("UIWidget", size=[430, 560])], [
        m.node("GroupTitle", [m.label(22, m.KHAKI, True, 420, 30, key="TIP_GROWTH_STAR_GROUP")], pos=(0, 244)),
        m.node("MatTitle", [m.label(17, m.CREAM, False, 420, 24, key="TIP_GROWTH_MATERIALS")], pos=(0, 214)),
        m.node("Slots", [m.comp("UIWidget", size=[170, 150]), m.comp("UIGrid", "wuSlotGridLayout", arrangement="Horizontal", cellWidth=180, cellHeight=150, maxPerLine=2)],
               [star_slot(m)], pos=(-90, 126), id="wuSlotGrid"),
        price(m, "63002", "wuStarCoin", -100, 24),
        m.button("StarCoin", "wuStarCoinBtn", "ButtonAmber", (190, 64), (-100, -36), "TIP_GROWTH_STAR_UP", 26, m.DARK),
        price(m, "63003", "wuStarDiamond", 100, 24),
        m.button("StarDiamond", "wuStarDiamondBtn", "ButtonRed", (190, 64), (100, -36), "TIP_GROWTH_STAR_UP", 26),
    ], id="wuStarGroup", active=False)
    right = m.node("Growth", [m.sprite("PanelInset", (430, 560), type="Sliced")], [
        m.node("Maxed", [m.label(22, m.DIM, True, 380, 60, key="TIP_GROWTH_MAXED", overflow="ShrinkContent")], pos=(0, 0), id="wuMaxed", active=False),
        m.node("LevelPanel", [m.comp("UIWidget", size=[430, 560])], [level_group], id="wuLevelPanel"),
        m.node("StarPanel", [m.comp("UIWidget", size=[430, 560])], [star_group], id="wuStarPanel"),
        m.node("Effect", [m.sprite("Glow", (400, 400), color=m.AMBER, alpha=0.6),
                          m.comp("TweenAlpha", **{"from": 0.9, "to": 0.0, "duration": 0.8})], pos=(0, 60), id="wuEffect", active=False),
    ], pos=(400, -10))
    help_page = m.dim("Help", "wuHelp", False, children=[
        m.node("Panel", [m.sprite("Panel", (640, 380), type="Sliced")], [
            title(m, "TIP_GROWTH_HELP_TITLE", (0, 146), 560, 30),
            m.node("Text", [m.label(20, m.CREAM, False, key="TIP_GROWTH_HELP_TEXT", size=[560, 230], overflow="ShrinkContent", alignment="Left", verticalAlignment="Top")], pos=(0, -10)),
            m.button("CloseBtn", "wuHelpClose", "ButtonSteel", (52, 52), (290, 160), icon="IconClose", icon_size=(36, 36),
                     extra=[m.comp("DialogCloseButton", target=m.ref("wuHelp"))]),
        ])])
    return m.node("UpDialog", [m.sprite("Panel", (1260, 680), type="Sliced"), m.comp("WeaponUpDialog", "wuDialog", **f)], [
        title(m, "TIP_GROWTH_DETAIL_TITLE", (0, 306), 600, 30),
        left, middle, right,
        m.button("HelpBtn", "wuHelpBtn", "ButtonSteel", (52, 52), (500, 306), None, children=[
            m.node("Q", [m.label(30, m.CREAM, True, 40, 40, text="?")])]),
        close_btn(m, "wuClose", (576, 306), [m.marker(19, "BtnClick", "wuClose", "wuClose")]),
        help_page,
    ], id="wuDialogObj")


def part_level_dialog(m):
    row = m.node("Row", [m.sprite("PanelInset", (560, 64), type="Sliced"),
                         m.comp("WeaponPartLevelItem", chapterLabel=m.ref("wplRowChapter"), nameLabel=m.ref("wplRowName"),
                                lockBtn=m.ref("wplRowLock"), goLevelBtn=m.ref("wplRowGo"))], [
        m.node("Chapter", [m.label(19, m.AMBER, True, 170, 26, text="", alignment="Left")], pos=(-180, 0), id="wplRowChapter"),
        m.node("Name", [m.label(19, m.CREAM, False, 200, 26, text="", alignment="Left")], pos=(20, 0), id="wplRowName"),
        m.button("Go", "wplRowGo", "ButtonAmber", (120, 46), (210, 0), "TIP_GROWTH_GO", 20, m.DARK),
        m.node("Lock", [m.sprite("ButtonSteel", (120, 46), type="Sliced", alpha=0.6)], [
            m.node("Icon", [m.sprite("IconLock", (24, 24))], pos=(-36, 0)),
            m.node("Label", [m.label(17, m.DIM, True, 80, 24, key="TIP_GROWTH_LOCKED")], pos=(14, 0))], pos=(210, 0), id="wplRowLock"),
    ], id="wplRowTemp", active=False)
    return m.node("PartLevelDialog", [m.sprite("Panel", (660, 520), type="Sliced"),
                                      m.comp("WeaponPartLevelDialog", "wplDialog", goLevelItemTemp=m.ref("wplRowTemp"), levelGrid=m.ref("wplGridLayout"),
                                             goHasDropInfo=m.ref("wplHas"), goNoDropInfo=m.ref("wplNo"), goCloseBtn=m.ref("wplClose"))], [
        title(m, "TIP_GROWTH_WHERE_TITLE", (0, 220), 560, 30),
        m.node("Has", [m.label(19, m.KHAKI, False, 580, 26, key="TIP_GROWTH_WHERE_TEXT")], pos=(0, 176), id="wplHas"),
        m.node("No", [m.label(21, m.CREAM, False, key="TIP_GROWTH_NO_DROP", size=[540, 90], overflow="ShrinkContent")], pos=(0, 20), id="wplNo", active=False),
        m.node("Scroll", [m.comp("UIPanel", "wplPanel", size=[580, 380], clipping=True),
                          m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [
            m.node("Grid", [m.comp("UIWidget", size=[580, 72]), m.comp("UIGrid", "wplGridLayout", arrangement="Vertical", cellWidth=580, cellHeight=72)], [row], pos=(0, 154), id="wplGrid"),
        ], pos=(0, -44)),
        close_btn(m, "wplClose", (300, 232)),
    ], id="wplDialogObj", active=False)


def material_dialog(m):
    p = "wmRow_"
    row = m.node("Row", [m.sprite("Frame", (200, 200), type="Sliced"),
                         m.comp("WeaponStarMaterialItem", goChooseBtn=m.ref(p + "choose"), gunSprite=m.ref(p + "gun"), gunNameLabel=m.ref(p + "name"),
                                bannerSprite=m.ref(p + "banner"), bgSprite=m.ref(p + "bg"), goStars=star_refs(m, p), rank=m.ref(p + "rank"))], [
        m.node("Bg", [m.sprite("CardBg", (184, 100), type="Sliced")], pos=(0, 34), id=p + "bg"),
        m.node("Banner", [m.sprite("White", (184, 24), alpha=0.85)], pos=(0, 78), id=p + "banner"),
        m.node("Name", [m.label(14, m.CREAM, True, 180, 20, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 78), id=p + "name"),
        m.node("Gun", [m.sprite("11003", (150, 60))], pos=(0, 34), id=p + "gun"),
        m.node("Rank", [m.sprite("RankD", (28, 28))], pos=(-74, 52), id=p + "rank"),
        m.node("Stars", [m.comp("UIWidget", size=[100, 16])], stars(m, p, size=16, step=17), pos=(0, -30)),
        m.button("Choose", p + "choose", "ButtonAmber", (170, 42), (0, -70), "TIP_GROWTH_CHOOSE", 19, m.DARK),
    ], id="wmRowTemp", active=False)
    return m.dim("MaterialDialog", "wmDialogRoot", False, comps=[
        m.comp("WeaponStarMaterialDialog", "wmDialog", goGunItemGroup=m.ref("wmGrid"), goGunItemTemp=m.ref("wmRowTemp"), goDismissBtn=m.ref("wmClose"))], children=[
        m.node("Panel", [m.sprite("Panel", (920, 560), type="Sliced")], [
            title(m, "TIP_GROWTH_CHOOSE_TITLE", (0, 240), 700, 30),
            m.node("Text", [m.label(18, m.KHAKI, False, 760, 26, key="TIP_GROWTH_CHOOSE_TEXT")], pos=(0, 200)),
            m.node("Scroll", [m.comp("UIPanel", "wmPanel", size=[860, 420], clipping=True),
                              m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [
                m.node("Grid", [m.comp("UIWidget", size=[212, 210]), m.comp("UIGrid", arrangement="Horizontal", cellWidth=212, cellHeight=210, maxPerLine=4)], [row],
                       pos=(-860 / 2 + 106, 420 / 2 - 105), id="wmGrid"), empty_line(m, 860)], pos=(0, -30)),
            close_btn(m, "wmClose", (430, 252)),
        ])])


def success_dialog(m):
    p = "ws_"
    return m.dim("StarUpSuccess", "wsRoot", False, comps=[
        m.comp("WeaponStarUpSucDialog", "wsDialog", gunNameLabel=m.ref(p + "name"), gunSprite=m.ref(p + "gun"), bannerSprite=m.ref(p + "banner"),
               bgSprite=m.ref(p + "bg"), goStars=star_refs(m, p), rank=m.ref(p + "rank"), goStarsFrom=star_refs(m, p + "from"),
               goStarsTo=star_refs(m, p + "to"), levelMaxLabelFrom=m.ref(p + "capFrom"), levelMaxLabelTo=m.ref(p + "capTo"),
               goEffectTemplate=m.ref(p + "effect"), goDismissBtn=m.ref(p + "dismiss"))], children=[
        m.node("Panel", [m.sprite("Panel", (660, 500), type="Sliced")], [
            title(m, "TIP_GROWTH_SUC_TITLE", (0, 210), 560, 34),
            m.node("Effect", [m.sprite("Glow", (460, 260), color=m.AMBER, alpha=0.7),
                              m.comp("TweenScale", **{"from": [0.9, 0.9, 1], "to": [1.1, 1.1, 1], "duration": 0.9, "style": "PingPong"})],
                   pos=(0, 90), id=p + "effect", active=False),
            m.node("Bg", [m.sprite("CardBg", (360, 160), type="Sliced")], pos=(0, 86), id=p + "bg"),
            m.node("Banner", [m.sprite("White", (360, 30), alpha=0.85)], pos=(0, 150), id=p + "banner"),
            m.node("Name", [m.label(20, m.CREAM, True, 350, 28, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 150), id=p + "name"),
            m.node("Gun", [m.sprite("11003", (280, 110))], pos=(0, 80), id=p + "gun"),
            m.node("Rank", [m.sprite("RankD", (40, 40))], pos=(-150, 110), id=p + "rank"),
            m.node("Stars", [m.comp("UIWidget", size=[120, 20])], stars(m, p, size=20, step=22), pos=(0, 22), active=False),
            m.node("From", [m.comp("UIWidget", size=[150, 26])], stars(m, p + "from", 5, 26, 28), pos=(-140, -30)),
            m.node("Arrow", [m.label(28, m.AMBER, True, 32, 34, text="→")], pos=(0, -30)),
            m.node("To", [m.comp("UIWidget", size=[150, 26])], stars(m, p + "to", 5, 26, 28), pos=(140, -30)),
            m.node("CapTitle", [m.label(20, m.KHAKI, False, 400, 28, key="TIP_GROWTH_LEVEL_CAP")], pos=(0, -76)),
            m.node("CapFrom", [m.label(30, m.CREAM, True, 120, 40, text="", effect="Shadow")], pos=(-110, -116), id=p + "capFrom"),
            m.node("CapArrow", [m.label(28, m.AMBER, True, 32, 34, text="→")], pos=(0, -116)),
            m.node("CapTo", [m.label(30, m.GREEN, True, 120, 40, text="", effect="Shadow")], pos=(110, -116), id=p + "capTo"),
            m.button("OkBtn", p + "dismiss", "ButtonAmber", (220, 58), (0, -200), "TIP_BTN_OK", 26, m.DARK),
        ])])


def enhance_popup(m):
    return m.dim("WeaponEnhance", "gunStatusRoot", False, children=[
        m.node("Dialogs", [m.comp("UIWidget", size=[1280, 720])], [up_dialog(m), part_level_dialog(m)]),
        material_dialog(m), success_dialog(m),
    ])


def sell_dialog(m):
    return m.dim("SellWeaponDialog", "sellRoot", False, comps=[
        m.comp("SellWeaponDialog", "sellDialog", goCloseBtn1=m.ref("sellClose1"), goCloseBtn2=m.ref("sellClose2"), goOkBtn=m.ref("sellOk"),
               weaponSprite=m.ref("sellGun"), weaponNameLabel=m.ref("sellName"), sellPriceType=m.ref("sellPriceIcon"),
               sellPriceLabel=m.ref("sellPrice"), priceType="63002")], children=[
        m.node("Panel", [m.sprite("Panel", (600, 400), type="Sliced")], [
            title(m, "TIP_GROWTH_SELL_TITLE", (0, 150), 520, 32),
            m.node("Bg", [m.sprite("CardBg", (300, 120), type="Sliced")], pos=(0, 60)),
            m.node("Gun", [m.sprite("11003", (250, 100))], pos=(0, 60), id="sellGun"),
            m.node("Name", [m.label(22, m.CREAM, True, 520, 30, text="", effect="Shadow")], pos=(0, -20), id="sellName"),
            m.node("Text", [m.label(19, m.KHAKI, False, 300, 26, key="TIP_GROWTH_SELL_TEXT", alignment="Right")], pos=(-90, -64)),
            m.node("PriceIcon", [m.sprite("63002", (32, 32))], pos=(84, -64), id="sellPriceIcon"),
            m.node("Price", [m.label(24, m.AMBER, True, 130, 30, text="0", alignment="Left")], pos=(170, -64), id="sellPrice"),
            m.button("Cancel", "sellClose2", "ButtonSteel", (200, 60), (-120, -140), "TIP_GROWTH_CANCEL", 24),
            m.button("Ok", "sellOk", "ButtonAmber", (200, 60), (120, -140), "TIP_GROWTH_SELL", 24, m.DARK),
            close_btn(m, "sellClose1", (270, 170)),
        ])])


def build(m):
    return {
        "panels": [warehouse_panel(m)],
        "dialogs": [enhance_popup(m), sell_dialog(m), hand_dialog(m)],
        "components": [
            m.comp("PanelGunStatus", goDialogPanel=m.ref("gunStatusRoot"), goDialogWeaponUp=m.ref("wuDialogObj"),
                   goDialogPartGoLevel=m.ref("wplDialogObj")),
            m.comp("PanelWareHouse", goBackBtn=m.ref("whBackBtn"), goWareHouseRoot=m.ref("goPanelWarehouse"), fragmentTabBtn=m.ref("whFragFlag"),
                   goShopBtn=m.ref("whShopBtn"), defaultToggle=m.ref("whTab0")),
        ],
        "controller": {"goPanelWarehouse": m.ref("goPanelWarehouse"), "sellWeaponDialog": m.ref("sellDialog")},
    }
