"""Character and team screens of the menu scene, for tools/ui/make_menu_ui.py: the character screen (role tiles,
player and mercenary panes, equipment row), the equipment level-up pop-up, the equip-now confirmation, the mercenary
choice and growth screens with the weapon picker, comparison and star-up material picker. Layout at the 1280x720
design size; every text is a language key.
"""

CATS = ["50001", "50002", "50003", "50004", "50005"]
PREVIEW_STAGE = "CharPreviewStage"


def preview_stage():
    """The character screen's 3D stage, away from everything else: the role model is placed at BirthPoint and a camera
    that is on only while the screen shows its picture draws it into the screen's preview texture."""
    return {"name": PREVIEW_STAGE, "position": [0, -500, 0], "children": [
        {"name": "BirthPoint", "id": "ciBirth", "rotation": [0, 20, 0]},
        {"name": "Camera", "position": [0, 1.05, 4.1], "rotation": [3, 180, 0],
         "components": [{"type": "Camera", "enabled": False,
                         "fields": {"fieldOfView": 36, "nearClipPlane": 0.1, "farClipPlane": 20, "clearFlags": "SolidColor",
                                    "backgroundColor": "00000000"}}]},
        {"name": "Key Light", "rotation": [35, 160, 0],
         "components": [{"type": "Light", "fields": {"type": "Directional", "color": "#FFF1DC", "intensity": 1.15}}]},
    ]}


def stars(m, prefix, n=5, size=20, step=20):
    return m.node("Stars", [m.comp("UIWidget", size=[step * n, size])],
                  [m.node("Star%d" % s, [m.sprite("Star04", (size, size))], pos=(-step * (n - 1) / 2 + step * s, 0), id=prefix + "star%d" % s)
                   for s in range(n)])


def star_refs(m, prefix, n=5):
    return [m.ref(prefix + "star%d" % s) for s in range(n)]


def backed(m, name, size, alpha, children, **f):
    """A node on a translucent olive backing. The backing is a child of its own: a widget's alpha multiplies into its
    children, and the texts and buttons on it stay at full strength."""
    return m.node(name, [m.comp("UIWidget", size=list(size))],
                  [m.node("Backing", [m.sprite("PanelOlive", size, type="Sliced", alpha=alpha)])] + children, **f)


def lbl(m, name, id_, pos, w, size=20, color=None, bold=False, key=None, align="Center", text=""):
    f = dict(alignment=align)
    if key:
        f["key"] = key
    else:
        f["text"] = text
    return m.node(name, [m.label(size, color or m.CREAM, bold, w, int(size * 1.4), **f)], pos=pos, id=id_)


def stat(m, key, id_, y, x=0, w=250, icon=None):
    kids = [lbl(m, "Key", None, (x - w / 4 + 4, y), w / 2 - 8, 19, m.KHAKI, key=key, align="Left"),
            lbl(m, "Value", id_, (x + w / 4, y), w / 2 - 8, 21, m.CREAM, True, align="Right")]
    return m.node("Stat_" + id_, [m.comp("UIWidget", size=[w, 30])], kids)


def bar(m, id_, fill_id, pos, w=420):
    return m.node("ExpBar", [m.sprite("BarBg", (w, 14), type="Sliced"), m.comp("UIProgressBar", "%s" % id_, value=0, foreground=m.ref(fill_id))],
                  [m.node("Fill", [m.sprite("BarBlue", (w, 14), type="Sliced", anchor="Left")], id=fill_id)], pos=pos)


def close_btn(m, id_, pos, markers=None):
    return m.button("CloseBtn", id_, "ButtonSteel", (52, 52), pos, icon="IconClose", icon_size=(36, 36), extra=markers)


def head(m, back_id, key, back_markers=()):
    return [m.node("Backdrop", [m.sprite("PanelDark", anchor="Stretch", alpha=0.55)]),
            m.button("BackBtn", back_id, "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft",
                     extra=[m.marker(st, "BtnClick", back_id, back_id) for st in back_markers]),
            m.node("Title", [m.label(32, m.AMBER, True, 330, 44, key=key, anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14))]


def weapon_cell(m, p, tid):
    return m.node("WeaponCell", [m.sprite("Frame", (248, 236), type="Sliced"),
                                 m.comp("WeaponGridItem", gunTypeSprite=m.ref(p + "type"), gunTypeLabel=m.ref(p + "typeLabel"),
                                        gunSprite=m.ref(p + "gun"), powerLabel=m.ref(p + "power"), gunNameLabel=m.ref(p + "name"),
                                        bannerSprite=m.ref(p + "banner"), bgSprite=m.ref(p + "bg"), goStars=star_refs(m, p), rank=m.ref(p + "rank"),
                                        goEquipBtn=m.ref(p + "equip"), goEnhanceBtn=m.ref(p + "enhance"))], [
        m.node("Bg", [m.sprite("CardBg", (232, 104), type="Sliced")], pos=(0, 46), id=p + "bg"),
        m.node("Banner", [m.sprite("White", (232, 26), alpha=0.85)], pos=(0, 99), id=p + "banner"),
        lbl(m, "Name", p + "name", (0, 99), 222, 17, bold=True),
        m.node("Gun", [m.sprite("11003", (190, 76))], pos=(0, 44), id=p + "gun"),
        m.node("Rank", [m.sprite("RankD", (32, 32))], pos=(-96, 68), id=p + "rank"),
        m.node("StarRow", [m.comp("UIWidget", size=[80, 16])], [stars(m, p, size=16, step=16)], pos=(-82, 2)),
        m.node("Type", [m.sprite("Weapontype01", (40, 26))], pos=(96, 2), id=p + "type"),
        lbl(m, "TypeLabel", p + "typeLabel", (18, 2), 112, 14, align="Right"),
        lbl(m, "Power", p + "power", (0, -26), 230, 18, m.AMBER, True),
        m.button("Equip", p + "equip", "ButtonOlive", (108, 40), (-58, -80), "TIP_GROWTH_EQUIP", 18),
        m.button("Enhance", p + "enhance", "ButtonAmber", (108, 40), (58, -80), "TIP_MENU_ENHANCE", 18, m.DARK),
    ], id=tid, active=False)


def merc_cell(m, p, tid, select_markers=()):
    return m.node("MercCell", [m.sprite("Frame", (238, 236), type="Sliced"),
                               m.comp("GridItemMerc", goStars=star_refs(m, p), avatarSprite=m.ref(p + "avatar"), powerLabel=m.ref(p + "power"),
                                      gunTypeSprite=m.ref(p + "type"), nameLabel=m.ref(p + "name"), levelLabel=m.ref(p + "level"),
                                      goSelectBtn=m.ref(p + "select"), goSelectTip=m.ref(p + "tip"))], [
        m.node("Bg", [m.sprite("CardBg", (222, 116), type="Sliced")], pos=(0, 48)),
        m.node("Avatar", [m.sprite("Avatar", (104, 104))], pos=(0, 48), id=p + "avatar"),
        m.node("Type", [m.sprite("Weapontype01", (40, 26))], pos=(88, 90), id=p + "type"),
        m.node("Level", [m.label(17, m.DARK, True, 70, 23, text="", alignment="Left")],
               pos=(-70, 90), id=p + "level"),
        lbl(m, "Name", p + "name", (0, -24), 220, 19, m.AMBER, True),
        m.node("StarRow", [m.comp("UIWidget", size=[100, 18])], [stars(m, p, size=18, step=18)], pos=(0, -50)),
        m.node("PowerIcon", [m.sprite("IconPower", (24, 24))], pos=(-46, -76)),
        lbl(m, "Power", p + "power", (20, -76), 110, 18, bold=True, align="Left"),
        m.button("Select", p + "select", "ButtonOlive", (200, 34), (0, -104), "TIP_TEAM_PICK", 17,
                 extra=[m.marker(st, "BtnClick", p + "select", p + "select") for st in select_markers]),
        m.node("Tip", [m.sprite("FrameSelect", (240, 238), type="Sliced", color=m.AMBER)], id=p + "tip", active=False),
    ], id=tid, active=False)


def scroll(m, name, clip_id, w, h, grid_id, cell_w, cell_h, per_line, children, pos):
    grid = m.node("Grid", [m.comp("UIWidget", size=[cell_w, cell_h]), m.comp("UIGrid", arrangement="Horizontal", cellWidth=cell_w, cellHeight=cell_h, maxPerLine=per_line)],
                  children, pos=(-w / 2 + cell_w / 2, h / 2 - cell_h / 2), id=grid_id)
    return m.node(name, [m.comp("UIPanel", clip_id + "Panel", size=[w, h], clipping=True),
                         m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [grid, empty_line(m, w)], pos=pos, id=clip_id)


def empty_line(m, w):
    """The line a list shows in its middle while it has nothing in it (the list's grid switches it)."""
    return m.node("EmptyLine", [m.label(26, m.DIM, True, min(w - 40, 700), 40, key="TIP_LIST_EMPTY")], active=False)


def categories(m, prefix, group, x):
    keys = ["TIP_GROWTH_CAT_ALL", "TIP_WEAPON_RIFLE", "TIP_WEAPON_SNIPE", "TIP_WEAPON_SCATTER", "TIP_WEAPON_GATLING"]
    out = []
    for i, k in enumerate(keys):
        out.append(m.node("Cat%d" % i, [m.sprite("Tab", (150, 58), type="Sliced"),
                                        m.comp("UIToggle", group=group, value=(i == 0), activeSprite=m.ref(prefix + "On%d" % i))], [
            m.node("On", [m.sprite("TabActive", (150, 58), type="Sliced")], id=prefix + "On%d" % i),
            lbl(m, "Label", None, (0, 0), 136, 19, bold=True, key=k),
        ], pos=(0, 152 - 70 * i), id=prefix + "%d" % i))
    return m.node("Categories", [m.comp("UIWidget", size=[150, 360])], out, pos=(x, 0))


# ---------------------------------------------------------------- character screen

def tile(m, i):
    p = "ciTile%d_" % i
    is_player = i == 0
    key = "TIP_TEAM_PLAYER" if is_player else "TIP_TEAM_MERC%d" % i
    kids = [m.node("Bg", [m.sprite("CardBg", (150, 112), type="Sliced")]),
            m.node("Head", [m.sprite("Avatar", (96, 96))], id=p + "head"),
            m.node("Add", [m.sprite("IconPlus", (48, 48), color=m.KHAKI)], id=p + "add", active=False),
            m.node("Lock", [m.sprite("PanelDark", (146, 108), type="Sliced", alpha=0.75)], [
                m.node("Icon", [m.sprite("IconLock", (40, 40))], pos=(0, 12)),
                # two lines, so that a long language keeps the size
                m.node("Unlock", [m.label(16, m.KHAKI, False, 140, 42, text="")], pos=(0, -30), id=p + "unlock")],
               id=p + "lock", active=False),
            lbl(m, "Name", p + "name", (0, -70), 150, 18, m.CREAM, True, key=key)]
    comps = [m.sprite("Frame", (160, 122), type="Sliced")]
    if i == 1:
        # the mercenary lesson fills the first mercenary slot
        comps.append(m.marker(36, "BtnClick", "ciTile1", "ciTile1"))
    if is_player:
        kids.append(m.node("On", [m.sprite("FrameSelect", (168, 130), type="Sliced", color=m.AMBER)], id=p + "on"))
        comps += [m.comp("UIToggle", p + "toggle", group=61, value=True, activeSprite=m.ref(p + "on")),
                  m.comp("CharSelectItemPlayer", roleName=m.ref(p + "name"), roleIcon=m.ref(p + "headImg"), goHead=m.ref(p + "head"),
                         goAdd=m.ref(p + "add"), goLock=m.ref(p + "lock"), toggle=m.ref(p + "toggle"), unlockLabel=m.ref(p + "unlock"))]
    else:
        kids.append(m.node("On", [m.sprite("FrameSelect", (168, 130), type="Sliced", color=m.AMBER)], id=p + "on"))
        kids.append(m.badge(p + "badge"))
        comps += [m.comp("UIToggle", p + "toggle", group=61, value=False, activeSprite=m.ref(p + "on")),
                  m.comp("NotifyNewFlag", p + "flag", goNew=m.ref(p + "badge")),
                  m.comp("CharSelectItemMerc", roleName=m.ref(p + "name"), roleIcon=m.ref(p + "headImg"), goHead=m.ref(p + "head"),
                         goAdd=m.ref(p + "add"), goLock=m.ref(p + "lock"), newFlag=m.ref(p + "flag"), unlockLabel=m.ref(p + "unlock"))]
    kids[1]["components"][0]["id"] = p + "headImg"
    # A tile's name sits under it: the next tile's selection frame starts below that name.
    return m.node("Tile%d" % i, comps, kids, pos=(-548, 222 - 150 * i), id="ciTile%d" % i)


def player_pane(m):
    rows = [("TIP_TEAM_HP", "ciHp"), ("TIP_TEAM_DEF", "ciDef"), ("TIP_TEAM_ATTACK", "ciAttack"),
            ("TIP_TEAM_CRITICAL", "ciCrit"), ("TIP_TEAM_MAG", "ciMag"), ("TIP_TEAM_PIERCE", "ciPierce")]
    kids = [m.node("Bg", [m.sprite("PanelInset", (600, 350), type="Sliced")]),
            m.node("PowerIcon", [m.sprite("IconPower", (36, 36))], pos=(-250, 140)),
            lbl(m, "PowerKey", None, (-150, 140), 150, 20, m.KHAKI, key="TIP_TEAM_POWER", align="Left"),
            lbl(m, "Power", "ciPower", (40, 140), 220, 30, m.AMBER, True, align="Left"),
            lbl(m, "LevelKey", None, (-210, 94), 120, 20, m.KHAKI, key="TIP_TEAM_LEVEL", align="Left"),
            lbl(m, "Level", "ciLevel", (-100, 94), 80, 24, m.CREAM, True, align="Left"),
            lbl(m, "Exp", "ciExp", (170, 94), 200, 18, m.CREAM, align="Right"),
            bar(m, "ciExpBar", "ciExpFill", (0, 66), 540)]
    for i, (k, id_) in enumerate(rows):
        x = -140 if i % 2 == 0 else 150
        y = 14 - 48 * (i // 2)
        kids.append(backed(m, "Row%d" % i, (270, 40), 0.6, [stat(m, k, id_, 0, 0, 250)], pos=(x, y)))
    return m.node("PlayerPane", [m.comp("UIWidget", size=[600, 350])], kids, pos=(306, 110), id="ciPlayerPane")


def merc_pane(m):
    p = "ciMerc"
    kids = [m.node("Bg", [m.sprite("PanelInset", (600, 350), type="Sliced")]),
            m.node("PowerIcon", [m.sprite("IconPower", (36, 36))], pos=(-250, 140)),
            lbl(m, "PowerKey", None, (-150, 140), 150, 20, m.KHAKI, key="TIP_TEAM_POWER", align="Left"),
            lbl(m, "Power", p + "Power", (40, 140), 220, 30, m.AMBER, True, align="Left"),
            lbl(m, "LevelKey", None, (-210, 100), 120, 20, m.KHAKI, key="TIP_TEAM_LEVEL", align="Left"),
            lbl(m, "Level", p + "Level", (-100, 100), 80, 24, m.CREAM, True, align="Left"),
            lbl(m, "Exp", p + "Exp", (170, 100), 200, 18, align="Right"),
            bar(m, p + "ExpBar", p + "ExpFill", (0, 74), 540),
            m.node("Skill", [m.sprite("SkillFrame", (64, 64))], [m.node("Icon", [m.sprite("Skill_78001", (56, 56))], id=p + "SkillIcon")], pos=(-250, 22)),
            lbl(m, "SkillDes", p + "SkillDes", (40, 22), 500, 17, m.CREAM, align="Left"),
            m.node("NoWeapon", [m.comp("UIWidget", size=[560, 100])], [
                m.node("Bg", [m.sprite("PanelOlive", (560, 96), type="Sliced", alpha=0.4)]),
                lbl(m, "Key", None, (-150, 20), 240, 18, m.KHAKI, key="TIP_TEAM_NEED_GUN", align="Left"),
                m.node("Type", [m.sprite("Weapontype01", (56, 36))], pos=(-230, -18), id=p + "NeedType"),
                lbl(m, "TypeName", p + "NeedTypeName", (-110, -18), 160, 20, bold=True, align="Left"),
                m.button("Equip", p + "NoGunEquip", "ButtonOlive", (200, 52), (160, 0), "TIP_TEAM_EQUIP_GUN", 20),
            ], pos=(0, -62), id=p + "NoWeapon"),
            m.node("HasWeapon", [m.comp("UIWidget", size=[560, 100])], [
                m.node("Bg", [m.sprite("PanelOlive", (560, 96), type="Sliced", alpha=0.4)]),
                m.node("Gun", [m.sprite("11003", (170, 68))], pos=(-180, 0), id=p + "CellGun"),
                lbl(m, "Name", p + "CellName", (30, 22), 240, 18, bold=True),
                lbl(m, "Power", p + "CellPower", (30, -8), 240, 17, m.AMBER),
                m.button("Swap", p + "CellEquip", "ButtonOlive", (96, 40), (200, 22), "TIP_TEAM_SWAP_GUN", 17),
                m.button("Enhance", p + "CellEnhance", "ButtonAmber", (96, 40), (200, -24), "TIP_MENU_ENHANCE", 17, m.DARK),
            ], pos=(0, -62), id=p + "HasWeapon", active=False),
            # the three buttons stand inside the pane's frame, clear of its bottom edge
            m.button("LevelUp", p + "LevelUpBtn", "ButtonAmber", (176, 48), (-194, -143), "TIP_TEAM_MERC_UP", 21, m.DARK,
                     children=[m.badge(p + "UpBadge")], extra=[m.comp("NotifyNewFlag", goNew=m.ref(p + "UpBadge"))]),
            m.button("Exchange", p + "ExchangeBtn", "ButtonOlive", (176, 48), (0, -143), "TIP_TEAM_MERC_SWAP", 21),
            m.button("Clear", p + "ClearBtn", "ButtonSteel", (176, 48), (194, -143), "TIP_TEAM_MERC_OUT", 21)]
    return m.node("MercPane", [m.comp("UIWidget", size=[600, 350])], kids, pos=(306, 110), id="ciMercPane", active=False)


def equip_btn(m, prefix, i, cat, pos, toggle_group=None, markers=()):
    p = prefix + "%d_" % i
    comps = [m.sprite("Frame", (104, 104), type="Sliced"),
             m.comp("EquipUpCategoryBtn", p + "btn", equipCategoryID=cat, levelLabel=m.ref(p + "lv"), goHasNew=m.ref(p + "badge"))]
    comps += [m.marker(st, "BtnClick", p + "obj", p + "obj") for st in markers]
    kids = [m.node("Bg", [m.sprite("CardBg", (92, 92), type="Sliced")]),
            m.node("Icon", [m.sprite(cat, (72, 72))], pos=(0, 6)),
            lbl(m, "Level", p + "lv", (0, -36), 90, 17, m.CREAM, True, text="Lv.1"),
            m.badge(p + "badge")]
    if toggle_group:
        kids.insert(1, m.node("On", [m.sprite("FrameSelect", (104, 104), type="Sliced", color=m.AMBER)], id=p + "on"))
        comps.append(m.comp("UIToggle", group=toggle_group, value=(i == 0), activeSprite=m.ref(p + "on")))
    return m.node("Equip%d" % i, comps, kids, pos=pos, id=p + "obj")


def equips_row(m):
    kids = [m.node("Bg", [m.sprite("PanelInset", (600, 170), type="Sliced")]),
            lbl(m, "Title", None, (0, 62), 560, 20, m.AMBER, True, key="TIP_TEAM_EQUIPS")]
    for i, c in enumerate(CATS):
        # the growth lesson opens the first equipment's level-up
        kids.append(equip_btn(m, "ciEq", i, c, (-232 + 116 * i, -14), markers=[23] if i == 0 else ()))
    return m.node("Equips", [m.comp("UIWidget", size=[600, 170])], kids, pos=(306, -170), id="ciEquips")


def char_panel(m):
    comps = [m.comp("UIWidget", anchor="Stretch"),
             m.comp("CharInfoPlayer", playerPower=m.ref("ciPower"), playerLevel=m.ref("ciLevel"), playerExp=m.ref("ciExp"),
                    playerExpProgress=m.ref("ciExpBar"), playerHp=m.ref("ciHp"), playerDef=m.ref("ciDef"), playerCritical=m.ref("ciCrit"),
                    playerChangeMag=m.ref("ciMag"), playerAttack=m.ref("ciAttack"), playerPierce=m.ref("ciPierce"),
                    portraitName=m.ref("ciPortraitName")),
             m.comp("CharInfoMerc", weaponSelecter=m.ref("mwsPanel"), mercPower=m.ref("ciMercPower"), mercLevel=m.ref("ciMercLevel"),
                    mercExp=m.ref("ciMercExp"), mercExpProgress=m.ref("ciMercExpBar"), mercSkillIcon=m.ref("ciMercSkillIcon"),
                    mercSkillDec=m.ref("ciMercSkillDes"), goMercLevelUpBtn=m.ref("ciMercLevelUpBtn"), infoPanelNoWeapon=m.ref("ciMercNoWeapon"),
                    needGunTypeSprite=m.ref("ciMercNeedType"), needGunTypeLabel=m.ref("ciMercNeedTypeName"), goNoGunEquipBtn=m.ref("ciMercNoGunEquip"),
                    infoPanelHasWeapon=m.ref("ciMercHasWeapon"), hasGunWeaponItem=m.ref("ciMercCell"), goMercExchangeBtn=m.ref("ciMercExchangeBtn"),
                    goMercClearBtn=m.ref("ciMercClearBtn"), portraitName=m.ref("ciPortraitName")),
             m.comp("CharEquipsPanel", equipsBtns=[m.ref("ciEq%d_btn" % i) for i in range(5)], equipUpDialog=m.ref("euDialog"))]
    # Wide enough to cover the team dock that stays shown behind this screen (its left edge is at x 222).
    portrait = m.node("Portrait", [m.sprite("PanelInset", (344, 540), type="Sliced")], [
        m.node("Glow", [m.sprite("Glow", (300, 300), alpha=0.35)], pos=(0, 60)),
        m.node("Shadow", [m.sprite("Shadow", (220, 40), alpha=0.6)], pos=(0, -178)),
        # the role model, seen by the preview stage's camera
        m.node("Preview", [m.comp("UITexture", size=[320, 460]),
                           m.comp("UIRenderView", camera={"path": PREVIEW_STAGE + "/Camera"}, width=320, height=460)], pos=(0, 22)),
        lbl(m, "Name", "ciPortraitName", (0, -236), 300, 24, m.AMBER, True),
    ], pos=(-250, -20))
    # the hasGunWeaponItem is a WeaponGridItem on the has-weapon group
    # the equipment words of the growth lesson, the empty-slot words and the last words of the mercenary lesson
    comps += [m.marker(st, "PortraitClick") for st in (22, 35, 39)]
    return m.node("PanelCharInfo", comps, head(m, "ciBackBtn", "TIP_TEAM_TITLE", back_markers=[26]) + [tile(m, i) for i in range(4)] +
                  [portrait, player_pane(m), merc_pane(m), equips_row(m)], id="goPanelCharInfo", active=False)


def fix_merc_cell(panel, m):
    """Put the WeaponGridItem of the mercenary pane on its has-weapon group."""
    def walk(n):
        if n.get("id") == "ciMercHasWeapon":
            n["components"].append(m.comp("WeaponGridItem", "ciMercCell", gunSprite=m.ref("ciMercCellGun"), gunNameLabel=m.ref("ciMercCellName"),
                                          powerLabel=m.ref("ciMercCellPower"), goEquipBtn=m.ref("ciMercCellEquip"), goEnhanceBtn=m.ref("ciMercCellEnhance")))
        for c in n.get("children", []):
            walk(c)
    walk(panel)
    return panel


# ---------------------------------------------------------------- equipment level-up

def equip_up_dialog(m):
    # five tiles centred in the dialog's height, clear of its top and bottom edges
    cats = [equip_btn(m, "euCat", i, c, (-376, 220 - 110 * i), toggle_group=62) for i, c in enumerate(CATS)]
    buffs = []
    for i in range(6):
        buffs.append(backed(m, "Buff%d" % i, (400, 34), 0.35, [
            m.node("Name", [m.label(18, m.KHAKI, False, 150, 26, text="", alignment="Left")], pos=(-115, 0)),
            m.node("From", [m.label(19, m.CREAM, True, 90, 26, text="", alignment="Right")], pos=(40, 0)),
            m.node("Arrow", [m.label(20, m.GREEN, True, 24, 26, text="→")], pos=(100, 0)),
            m.node("To", [m.label(19, m.GREEN, True, 80, 26, text="", alignment="Left")], pos=(160, 0)),
        ], pos=(-80, 150 - 38 * i), id="euBuff%d" % i))
    mats = []
    for i in range(5):
        mats.append(m.node("Mat%d" % i, [m.sprite("Frame", (86, 86), type="Sliced")], [
            m.node("Selected", [m.sprite("FrameSelect", (90, 90), type="Sliced", color=m.AMBER)], active=False),
            m.node("Bg", [m.sprite("CardBg", (76, 76), type="Sliced", collider=True)]),
            m.node("Icon", [m.sprite("65101", (64, 64))], pos=(0, 6)),
            m.node("Amount", [m.label(16, m.CREAM, True, 84, 22, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, -30)),
        ], pos=(-252 + 96 * i, -124), id="euMat%d" % i))
    dialog = m.comp("EquipUpDialog", "euDialog", categoryBtns=[m.ref("euCat%d_btn" % i) for i in range(5)], equipName=m.ref("euName"),
                    buffRows=[m.ref("euBuff%d" % i) for i in range(6)], materialRows=[m.ref("euMat%d" % i) for i in range(5)],
                    equipUpCoinLabel=m.ref("euCoin"), equipUpBtn=m.ref("euUpBtn"), equipUpMaxBtn=m.ref("euMaxBtn"),
                    goDismissBtn=m.ref("euClose"), materialBGSprite=m.ref("euWhereBg"), materialSprite=m.ref("euWhereIcon"),
                    materialName=m.ref("euWhereName"), materialAmount=m.ref("euWhereAmount"), goLevelGrid=m.ref("euLevelGrid"),
                    goLevelTemp=m.ref("euLevelTemp"))
    level_row = m.node("LevelRow", [m.sprite("PanelInset", (296, 60), type="Sliced"),
                                    m.comp("EquipDropLevelItem", levelName=m.ref("euLevelRowName"), goGoLevelBtn=m.ref("euLevelRowGo"))], [
        m.node("Name", [m.label(18, m.CREAM, False, 180, 48, text="", alignment="Left", overflow="ShrinkContent")], pos=(-48, 0), id="euLevelRowName"),
        m.button("Go", "euLevelRowGo", "ButtonAmber", (88, 44), (96, 0), "TIP_GROWTH_GO", 19, m.DARK),
    ], id="euLevelTemp", active=False)
    where = m.node("Where", [m.sprite("PanelInset", (320, 540), type="Sliced")], [
        lbl(m, "Title", None, (0, 240), 300, 22, m.AMBER, True, key="TIP_GROWTH_WHERE_TITLE"),
        m.node("IconBg", [m.sprite("CardBg", (76, 76), type="Sliced")], pos=(-100, 176), id="euWhereBg"),
        m.node("Icon", [m.sprite("65101", (64, 64))], pos=(-100, 180), id="euWhereIcon"),
        lbl(m, "Name", "euWhereName", (44, 194), 200, 20, m.CREAM, True, align="Left"),
        lbl(m, "HaveKey", None, (4, 160), 120, 17, m.KHAKI, key="TIP_TEAM_OWNED", align="Left"),
        lbl(m, "Have", "euWhereAmount", (110, 160), 90, 20, m.AMBER, True, align="Left"),
        lbl(m, "Text", None, (0, 112), 300, 16, m.KHAKI, key="TIP_TEAM_EQUIP_DROPS"),
        m.node("Scroll", [m.comp("UIPanel", "euLevelPanel", size=[304, 400], clipping=True),
                          m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [
            m.node("Grid", [m.comp("UIWidget", size=[300, 66]), m.comp("UIGrid", arrangement="Vertical", cellWidth=300, cellHeight=66)],
                   [level_row], pos=(0, 167), id="euLevelGrid"),
        ], pos=(0, -96)),
    ], pos=(440, -20))
    return m.dim("EquipUpDialog", "euRoot", False, comps=[dialog], children=[
        m.node("Panel", [m.sprite("Panel", (1250, 620), type="Sliced")], [m.node("Main", [m.comp("UIWidget", size=[900, 600])], cats + [
            m.node("Title", [m.label(30, m.AMBER, True, 420, 42, key="TIP_TEAM_EQUIP_UP", effect="Shadow")], pos=(40, 262)),
            m.node("Inset", [m.sprite("PanelInset", (700, 480), type="Sliced")], pos=(70, -20)),
            lbl(m, "Name", "euName", (-20, 196), 420, 24, m.CREAM, True),
            m.node("Buffs", [m.comp("UIWidget", size=[400, 240])], buffs, pos=(90, -6)),
            lbl(m, "MatKey", None, (-30, -70), 500, 18, m.KHAKI, key="TIP_TEAM_MATERIALS"),
            m.node("Mats", [m.comp("UIWidget", size=[480, 90])], mats, pos=(100, 0)),
            m.node("CoinIcon", [m.sprite("63002", (30, 30))], pos=(260, -124)),
            lbl(m, "Coin", "euCoin", (340, -124), 110, 22, m.AMBER, True, align="Left"),
            m.button("Up", "euUpBtn", "ButtonOlive", (230, 60), (-60, -220), "TIP_GROWTH_LEVEL_UP", 22,
                     extra=[m.marker(24, "BtnClick", "euUpBtn", "euUpBtn")]),
            m.button("Max", "euMaxBtn", "ButtonAmber", (230, 60), (200, -220), "TIP_TEAM_EQUIP_MAX", 22, m.DARK),
        ], pos=(-165, 0)), where, close_btn(m, "euClose", (598, 284), [m.marker(25, "BtnClick", "euClose", "euClose")])])])


def fix_eu_root(d):
    # the dialog component sits on the panel; the dim root is what the dialog switches
    return d


# ---------------------------------------------------------------- equip-now

def equip_confirm(m):
    return m.dim("EquipConfirmDialog", "ecRoot", False, comps=[
        m.comp("EquipConfirmDialog", "ecDialog", titleLabel=m.ref("ecTitle"), contentLabel=m.ref("ecContent"),
               goEquipNowBtn=m.ref("ecNow"), goEquipLaterBtn=m.ref("ecLater"), goCloseBtn=m.ref("ecClose"))], children=[
        m.node("Panel", [m.sprite("Panel", (620, 360), type="Sliced")], [
            m.node("Title", [m.label(30, m.AMBER, True, 520, 42, key="TIP_TEAM_EQUIP_NOW_TITLE", effect="Shadow")], pos=(0, 130), id="ecTitle"),
            m.node("Content", [m.label(22, m.CREAM, False, 540, 120, text="", overflow="ShrinkContent")], pos=(0, 26), id="ecContent"),
            m.button("Later", "ecLater", "ButtonSteel", (220, 62), (-124, -118), "TIP_TEAM_EQUIP_LATER", 22),
            m.button("Now", "ecNow", "ButtonAmber", (220, 62), (124, -118), "TIP_TEAM_EQUIP_NOW", 22, m.DARK),
            close_btn(m, "ecClose", (286, 156)),
        ])])


# ---------------------------------------------------------------- mercenary screens

def weapon_picker(m):
    return m.dim("MercWeaponSelect", "mwsRoot", False, comps=[
        m.comp("MercWeaponSelectPanel", "mwsPanel", gunGroup=m.ref("mwsGrid"), gunTemp=m.ref("mwsTemp"), goWeaponContent=m.ref("mwsScroll"),
               goCloseBtn=m.ref("mwsClose"))], children=[
        m.node("Panel", [m.sprite("Panel", (1100, 600), type="Sliced")], [
            m.node("Title", [m.label(30, m.AMBER, True, 600, 42, key="TIP_TEAM_PICK_GUN", effect="Shadow")], pos=(0, 262)),
            m.node("Inset", [m.sprite("PanelInset", (1040, 500), type="Sliced")], pos=(0, -28)),
            scroll(m, "Scroll", "mwsScroll", 1020, 480, "mwsGrid", 254, 240, 4, [weapon_cell(m, "mwsGun_", "mwsTemp")], (0, -28)),
            close_btn(m, "mwsClose", (524, 274)),
        ])])


def compare_dialog(m):
    def side(p, x):
        return m.node("Side" + p, [m.sprite("PanelInset", (330, 430), type="Sliced")], [
            m.node("Avatar", [m.sprite("Avatar", (140, 140))], pos=(0, 120), id="mc%sAvatar" % p),
            m.node("Type", [m.sprite("Weapontype01", (48, 30))], pos=(120, 170), id="mc%sType" % p),
            lbl(m, "Name", "mc%sName" % p, (0, 30), 300, 22, m.AMBER, True),
            m.node("StarRow", [m.comp("UIWidget", size=[100, 20])], [stars(m, "mc%s_" % p)], pos=(0, 0)),
            lbl(m, "Level", "mc%sLevel" % p, (0, -30), 200, 20, bold=True),
            stat(m, "TIP_TEAM_POWER", "mc%sPower" % p, -70, 0, 280),
            stat(m, "TIP_TEAM_HP", "mc%sHp" % p, -104, 0, 280),
            stat(m, "TIP_TEAM_DEF", "mc%sDef" % p, -138, 0, 280),
            stat(m, "TIP_TEAM_ATTACK", "mc%sAttack" % p, -172, 0, 280),
        ], pos=(x, 10))
    f = {}
    for p, s in (("L", "left"), ("R", "right")):
        f.update({s + "Power": m.ref("mc%sPower" % p), s + "Name": m.ref("mc%sName" % p), s + "Level": m.ref("mc%sLevel" % p),
                  s + "Hp": m.ref("mc%sHp" % p), s + "Def": m.ref("mc%sDef" % p), s + "Attack": m.ref("mc%sAttack" % p),
                  s + "Avatar": m.ref("mc%sAvatar" % p), s + "GunType": m.ref("mc%sType" % p), s + "Stars": star_refs(m, "mc%s_" % p)})
    return m.dim("MercCompare", "mcRoot", False, comps=[
        m.comp("MercCompareDialog", "mcDialog", goCurrentBtn=m.ref("mcCur"), goMaxBtn=m.ref("mcMax"), goOkBtn=m.ref("mcOk"),
               hpDiff=m.ref("mcHpDiff"), defDiff=m.ref("mcDefDiff"), attackDiff=m.ref("mcAtkDiff"), **f)], children=[
        m.node("Panel", [m.sprite("Panel", (900, 620), type="Sliced")], [
            m.node("Title", [m.label(30, m.AMBER, True, 500, 42, key="TIP_TEAM_COMPARE", effect="Shadow")], pos=(0, 272)),
            lbl(m, "InSlot", None, (-260, 236), 300, 19, m.KHAKI, key="TIP_TEAM_IN_SLOT"),
            lbl(m, "Picked", None, (260, 236), 300, 19, m.KHAKI, key="TIP_TEAM_PICKED"),
            side("L", -260), side("R", 260),
            lbl(m, "HpDiff", "mcHpDiff", (0, -94), 120, 22, m.GREEN, True),
            lbl(m, "DefDiff", "mcDefDiff", (0, -128), 120, 22, m.GREEN, True),
            lbl(m, "AtkDiff", "mcAtkDiff", (0, -162), 120, 22, m.GREEN, True),
            m.button("Current", "mcCur", "ButtonOlive", (220, 56), (-250, -258), "TIP_TEAM_CMP_NOW", 20),
            m.button("Max", "mcMax", "ButtonOlive", (220, 56), (0, -258), "TIP_TEAM_CMP_MAX", 20),
            m.button("Ok", "mcOk", "ButtonAmber", (220, 56), (250, -258), "TIP_BTN_OK", 22, m.DARK),
        ])])


def merc_select_panel(m):
    comps = [m.comp("UIWidget", anchor="Stretch")]
    return m.node("PanelMercSelect", comps, head(m, "msBackBtn", "TIP_TEAM_SELECT_TITLE") + [
        m.node("Body", [m.sprite("PanelInset", (1248, 500), type="Sliced", anchor="Top")], [
            categories(m, "msCat", 63, -530),
            scroll(m, "Scroll", "msScroll", 1040, 480, "msGrid", 260, 240, 4, [merc_cell(m, "msMerc_", "msTemp", select_markers=[37])], (94, 0)),
        ], pos=(0, -124)),
        backed(m, "Footer", (1248, 84), 0.6, [
            lbl(m, "InSlotKey", None, (-520, 14), 180, 17, m.KHAKI, key="TIP_TEAM_IN_SLOT", align="Left"),
            lbl(m, "InSlotName", "msInName", (-360, 14), 200, 20, bold=True, align="Left"),
            lbl(m, "InSlotPower", "msInPower", (-360, -16), 200, 19, m.AMBER, align="Left"),
            lbl(m, "PickedKey", None, (-150, 14), 180, 17, m.KHAKI, key="TIP_TEAM_PICKED", align="Left"),
            lbl(m, "PickedName", "msPickName", (10, 14), 200, 20, bold=True, align="Left"),
            lbl(m, "PickedPower", "msPickPower", (10, -16), 200, 19, m.AMBER, align="Left"),
            m.button("Compare", "msCompareBtn", "ButtonOlive", (200, 58), (300, 0), "TIP_TEAM_COMPARE", 21),
            m.button("Battle", "msBattleBtn", "ButtonAmber", (200, 58), (516, 0), "TIP_TEAM_TO_BATTLE", 21, m.DARK,
                     extra=[m.marker(38, "BtnClick", "msBattleBtn", "msBattleBtn")]),
        ], pos=(0, -316)),
        compare_dialog(m),
    ], id="goPanelMercSelect", active=False)


def merc_up_panel(m):
    comps = [m.comp("UIWidget", anchor="Stretch")]
    detail = m.node("Detail", [m.sprite("PanelInset", (520, 540), type="Sliced")], [
        m.node("Avatar", [m.sprite("Avatar", (170, 170))], pos=(0, 160), id="muAvatar"),
        lbl(m, "Name", "muName", (0, 56), 460, 26, m.AMBER, True),
        m.node("StarRow", [m.comp("UIWidget", size=[100, 22])], [stars(m, "mu_", 5, 24, 26)], pos=(0, 24)),
        stat(m, "TIP_TEAM_POWER", "muPower", -14, 0, 440),
        stat(m, "TIP_TEAM_LEVEL", "muLevel", -50, 0, 440),
        lbl(m, "Exp", "muExp", (0, -84), 440, 18, align="Right"),
        bar(m, "muExpBar", "muExpFill", (0, -106), 440),
        stat(m, "TIP_TEAM_HP", "muHp", -146, -40, 360), lbl(m, "HpDiff", "muHpDiff", (200, -146), 80, 20, m.GREEN, True, align="Left"),
        stat(m, "TIP_TEAM_DEF", "muDef", -184, -40, 360), lbl(m, "DefDiff", "muDefDiff", (200, -184), 80, 20, m.GREEN, True, align="Left"),
        stat(m, "TIP_TEAM_ATTACK", "muAttack", -222, -40, 360), lbl(m, "AtkDiff", "muAtkDiff", (200, -222), 80, 20, m.GREEN, True, align="Left"),
    ], pos=(-330, -40))
    cards = []
    for i, cid in enumerate(["66101", "66102", "66103"]):
        cards.append(m.node("Card%d" % i, [m.sprite("Frame", (150, 170), type="Sliced")], [
            m.node("Bg", [m.sprite("CardBg", (120, 120), type="Sliced")], pos=(0, 18)),
            m.node("Icon", [m.sprite(cid, (100, 100))], pos=(0, 18)),
            lbl(m, "Has", "muCard%d" % i, (0, -62), 140, 18, bold=True),
        ], pos=(-170 + 170 * i, 90)))
    level_up = m.node("LevelUp", [m.sprite("PanelInset", (620, 540), type="Sliced")], [
        lbl(m, "Title", None, (0, 236), 560, 24, m.AMBER, True, key="TIP_TEAM_MERC_UP"),
        m.node("Cards", [m.comp("UIWidget", size=[500, 170])], cards),
        lbl(m, "ExpKey", None, (-140, -40), 220, 19, m.KHAKI, key="TIP_TEAM_GAIN_EXP", align="Left"),
        lbl(m, "Exp", "muTotalExp", (120, -40), 200, 22, bold=True, align="Left"),
        m.node("CoinIcon", [m.sprite("63002", (30, 30))], pos=(-230, -84)),
        lbl(m, "CoinKey", None, (-120, -84), 180, 19, m.KHAKI, key="TIP_TEAM_COST_COIN", align="Left"),
        lbl(m, "Coin", "muCoin", (120, -84), 200, 22, bold=True, align="Left"),
        m.button("Up", "muUpBtn", "ButtonAmber", (260, 64), (0, -190), "TIP_GROWTH_LEVEL_UP", 24, m.DARK),
    ], pos=(300, -40), id="muLevelUpRoot")
    star_up = m.node("StarUp", [m.sprite("PanelInset", (620, 540), type="Sliced")], [
        lbl(m, "Title", None, (0, 236), 560, 24, m.AMBER, True, key="TIP_GROWTH_STAR_UP"),
        lbl(m, "Tip", None, (0, 190), 560, 18, m.KHAKI, key="TIP_TEAM_STAR_TIP"),
        m.node("Picked", [m.sprite("Frame", (170, 200), type="Sliced")], [
            m.node("Icon", [m.sprite("Avatar", (120, 120))], pos=(0, 26), id="muPickIcon"),
            m.node("StarRow", [m.comp("UIWidget", size=[100, 18])], [stars(m, "muPick_", 5, 18, 18)], pos=(0, -44)),
            lbl(m, "Count", "muPickCount", (0, -76), 140, 22, bold=True),
            m.button("Add1", "muAdd1", "ButtonOlive", (130, 130), (0, 26), icon="IconPlus", icon_size=(56, 56)),
            m.button("Add2", "muAdd2", "ButtonSteel", (60, 40), (58, 78), icon="IconSwap", icon_size=(28, 28), active=False),
        ], pos=(-130, 40)),
        m.node("Need", [m.sprite("Frame", (170, 200), type="Sliced")], [
            m.node("Icon", [m.sprite("Avatar", (120, 120), alpha=0.6)], pos=(0, 26), id="muNeedIcon"),
            m.node("StarRow", [m.comp("UIWidget", size=[100, 18])], [stars(m, "muNeed_", 5, 18, 18)], pos=(0, -44)),
            lbl(m, "Count", "muNeedCount", (0, -76), 140, 22, m.AMBER, True),
        ], pos=(130, 40)),
        lbl(m, "PickedKey", None, (-130, -84), 200, 17, m.KHAKI, key="TIP_TEAM_PICKED"),
        lbl(m, "NeedKey", None, (130, -84), 200, 17, m.KHAKI, key="TIP_TEAM_NEEDED"),
        m.button("StarUp", "muStarBtn", "ButtonAmber", (260, 64), (0, -190), "TIP_GROWTH_STAR_UP", 24, m.DARK, active=False),
    ], pos=(300, -40), id="muStarUpRoot", active=False)
    picker = m.dim("StarUpPicker", "mspRoot", False, comps=[
        m.comp("MercStarUpSelectPanel", "mspPanel", mercGroup=m.ref("mspGrid"), mercTemp=m.ref("mspTemp"), goOkBtn=m.ref("mspOk"),
               needLabel=m.ref("mspNeed"), selectedLabel=m.ref("mspSel"))], children=[
        m.node("Panel", [m.sprite("Panel", (1100, 620), type="Sliced")], [
            m.node("Title", [m.label(30, m.AMBER, True, 600, 42, key="TIP_TEAM_STAR_PICK", effect="Shadow")], pos=(0, 272)),
            m.node("Inset", [m.sprite("PanelInset", (1040, 480), type="Sliced")], pos=(0, -10)),
            scroll(m, "Scroll", "mspScroll", 1020, 470, "mspGrid", 254, 240, 4, [merc_cell(m, "mspMerc_", "mspTemp")], (0, -10)),
            lbl(m, "SelKey", None, (-300, -270), 160, 19, m.KHAKI, key="TIP_TEAM_PICKED", align="Right"),
            lbl(m, "Sel", "mspSel", (-190, -270), 60, 24, bold=True, align="Left"),
            lbl(m, "NeedKey", None, (-60, -270), 160, 19, m.KHAKI, key="TIP_TEAM_NEEDED", align="Right"),
            lbl(m, "Need", "mspNeed", (50, -270), 60, 24, m.AMBER, True, align="Left"),
            m.button("Ok", "mspOk", "ButtonAmber", (200, 56), (380, -270), "TIP_BTN_OK", 22, m.DARK),
        ])])
    help_btn = m.button("HelpBtn", "muHelpBtn", "ButtonSteel", (52, 52), (580, 258), None, children=[
        m.node("Q", [m.label(30, m.CREAM, True, 40, 40, text="?")])])
    help_page = m.dim("Help", "muHelp", False, children=[
        m.node("Panel", [m.sprite("Panel", (700, 380), type="Sliced")], [
            m.node("Title", [m.label(30, m.AMBER, True, 560, 42, key="TIP_TEAM_MERC_HELP_TITLE", effect="Shadow", overflow="ShrinkContent")],
                   pos=(0, 146)),
            m.node("Text", [m.label(21, m.CREAM, False, key="TIP_TEAM_MERC_HELP_TEXT", size=[620, 250], overflow="ShrinkContent",
                                    alignment="Left", verticalAlignment="Top", spacingY=6)], pos=(0, -22)),
            m.button("CloseBtn", "muHelpClose", "ButtonSteel", (52, 52), (320, 160), icon="IconClose", icon_size=(36, 36),
                     extra=[m.comp("DialogCloseButton", target=m.ref("muHelp"))]),
        ])])
    return m.node("PanelMercUp", comps, head(m, "muBackBtn", "TIP_TEAM_MERC_UP") + [detail, level_up, star_up, help_btn, picker, help_page],
                  id="goPanelMercUp", active=False)


def merc_detail_dialog(m):
    """The shop's mercenary detail: picture, stars, texts, and the numbers at level 1 and at the level cap."""
    rows = []
    for i, (key, name) in enumerate((("TIP_TEAM_POWER", "Power"), ("TIP_TEAM_HP", "Hp"), ("TIP_TEAM_DEF", "Def"), ("TIP_TEAM_ATTACK", "Attack"))):
        y = -70 - 38 * i
        rows += [lbl(m, "Key" + name, None, (-150, y), 200, 19, m.KHAKI, key=key, align="Left"),
                 lbl(m, "One" + name, "md1" + name, (40, y), 150, 22, bold=True),
                 lbl(m, "Top" + name, "mdTop" + name, (190, y), 150, 22, m.AMBER, True)]
    f = dict(goBackBtn=m.ref("mdClose"), goStars=star_refs(m, "md_"), avatarSprite=m.ref("mdAvatar"), nameLabel=m.ref("mdName"),
             desLabel=m.ref("mdDes"), skillDesLabel=m.ref("mdSkill"))
    for name in ("Power", "Hp", "Def", "Attack"):
        f[name[0].lower() + name[1:] + "1Label"] = m.ref("md1" + name)
        f[name[0].lower() + name[1:] + "TopLabel"] = m.ref("mdTop" + name)
    f["def1Label"], f["defTopLabel"] = m.ref("md1Def"), m.ref("mdTopDef")
    return m.dim("MercDetailDialog", "mdRoot", False, comps=[m.comp("MercDetailDialog", "mdDialog", **f)], children=[
        m.node("Panel", [m.sprite("Panel", (900, 560), type="Sliced")], [
            m.node("Title", [m.label(30, m.AMBER, True, 600, 42, key="TIP_TEAM_MERC_DETAIL", effect="Shadow")], pos=(0, 236)),
            m.node("Left", [m.sprite("PanelInset", (300, 440), type="Sliced")], [
                m.node("AvatarBg", [m.sprite("CardBg", (200, 200), type="Sliced")], pos=(0, 90)),
                m.node("Avatar", [m.sprite("Avatar", (190, 190))], pos=(0, 90), id="mdAvatar"),
                lbl(m, "Name", "mdName", (0, -40), 280, 24, m.AMBER, True),
                m.node("StarRow", [m.comp("UIWidget", size=[130, 24])], [stars(m, "md_", 5, 24, 26)], pos=(0, -80)),
            ], pos=(-270, -20)),
            m.node("Right", [m.sprite("PanelInset", (540, 440), type="Sliced")], [
                m.node("Des", [m.label(19, m.CREAM, False, 500, 84, text="", overflow="ShrinkContent", alignment="Left", verticalAlignment="Top")],
                       pos=(0, 160), id="mdDes"),
                lbl(m, "SkillKey", None, (-150, 100), 200, 19, m.KHAKI, key="TIP_TEAM_SKILL", align="Left"),
                m.node("Skill", [m.label(19, m.CREAM, False, 500, 56, text="", overflow="ShrinkContent", alignment="Left", verticalAlignment="Top")],
                       pos=(0, 56), id="mdSkill"),
                lbl(m, "HeadOne", None, (40, -28), 150, 20, m.KHAKI, True, text="Lv.1"),
                lbl(m, "HeadTop", None, (190, -28), 150, 20, m.KHAKI, True, text="Lv.70"),
                m.node("Rule", [m.sprite("White", (500, 2), color=m.AMBER, alpha=0.35)], pos=(0, -46)),
            ] + rows, pos=(150, -20)),
            close_btn(m, "mdClose", (420, 250)),
        ])])


def build(m):
    return {
        "panels": [fix_merc_cell(char_panel(m), m), merc_select_panel(m), merc_up_panel(m)],
        "world": [preview_stage()],
        "dialogs": [equip_up_dialog(m), equip_confirm(m), weapon_picker(m), merc_detail_dialog(m)],
        "components": [
            m.comp("PanelCharInfo", backBtn=m.ref("ciBackBtn"), goCharInfoRoot=m.ref("goPanelCharInfo"), infoPanelPlayer=m.ref("ciPlayerPane"),
                   infoPanelMerc=m.ref("ciMercPane"), infoPanelEquips=m.ref("ciEquips"), goCharBirthPoint=m.ref("ciBirth"),
                   roleSelectBtns=[m.ref("ciTile%d" % i) for i in range(4)]),
            m.comp("PanelMercSelect", goBackBtn=m.ref("msBackBtn"), goCompareBtn=m.ref("msCompareBtn"), goBattleBtn=m.ref("msBattleBtn"),
                   inSlotName=m.ref("msInName"), inSlotPower=m.ref("msInPower"), pickedName=m.ref("msPickName"), pickedPower=m.ref("msPickPower"),
                   goCategoryBtns=[m.ref("msCat%d" % i) for i in range(5)], mercGroup=m.ref("msGrid"), mercTemp=m.ref("msTemp"),
                   goMercContent=m.ref("msScroll"), compareDialog=m.ref("mcDialog")),
            m.comp("PanelMercUp", goBackBtn=m.ref("muBackBtn"), nameLabel=m.ref("muName"), powerLabel=m.ref("muPower"), levelLabel=m.ref("muLevel"),
                   expLabel=m.ref("muExp"), expProgress=m.ref("muExpBar"), hpLabel=m.ref("muHp"), defLabel=m.ref("muDef"), attackLabel=m.ref("muAttack"),
                   hpDiffLabel=m.ref("muHpDiff"), defDiffLabel=m.ref("muDefDiff"), attackDiffLabel=m.ref("muAtkDiff"), goStars=star_refs(m, "mu_"),
                   avatarSprite=m.ref("muAvatar"), goLevelUpRoot=m.ref("muLevelUpRoot"), card1Label=m.ref("muCard0"), card2Label=m.ref("muCard1"),
                   card3Label=m.ref("muCard2"), totalExpLabel=m.ref("muTotalExp"), coinLabel=m.ref("muCoin"), goLevelUpBtn=m.ref("muUpBtn"),
                   goStarUpRoot=m.ref("muStarUpRoot"), goStarUpAddBtn1=m.ref("muAdd1"), goStarUpAddBtn2=m.ref("muAdd2"),
                   selectedIcon=m.ref("muPickIcon"), needIcon=m.ref("muNeedIcon"), selectedCountLabel=m.ref("muPickCount"),
                   needCountLabel=m.ref("muNeedCount"), selectedStars=star_refs(m, "muPick_"), needStars=star_refs(m, "muNeed_"),
                   goStarUpBtn=m.ref("muStarBtn"), starUpSelecter=m.ref("mspPanel"), goHelpBtn=m.ref("muHelpBtn"), goHelpDialog=m.ref("muHelp")),
        ],
        "controller": {"goPanelCharInfo": m.ref("goPanelCharInfo"), "goPanelMercSelect": m.ref("goPanelMercSelect"),
                       "goPanelMercUp": m.ref("goPanelMercUp"), "equipDialog": m.ref("ecDialog")},
    }
