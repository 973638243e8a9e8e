"""The leaderboard screen: top players, the player's own row and the help pop-up (read by tools/ui/make_menu_ui.py)."""

RANK_ATLAS = "Atlases/Rank"

# Column centres and widths of a row, 1200 wide: rank, flag, name, VIP, level, power, two weapons, three mercenaries,
# the three kill counters and the medal.
COLS = {"rank": (-568, 60), "flag": (-512, 48), "name": (-386, 190), "vip": (-250, 64), "level": (-180, 66), "power": (-100, 92),
        "w1": (-8, 76), "w2": (72, 76), "m1": (144, 58), "m2": (204, 58), "m3": (264, 58),
        "kill": (342, 82), "head": (426, 82), "zombie": (510, 82), "medal": (574, 48)}


def x(col):
    return COLS[col][0]


def number(m, name, col, id, size=18, color=None, bold=False):
    return m.node(name, [m.label(size, color or m.CREAM, bold, COLS[col][1], 26, text="", supportEncoding=False)],
                  pos=(x(col), 0), id=id)


def slot(m, name, col, p, picture, picture_size):
    return m.node(name, [m.comp("UIWidget", size=[COLS[col][1], 56])], [
        m.node("Picture", [m.sprite(picture, picture_size)], pos=(0, 6), id=p + name + "Sprite"),
        m.node("Level", [m.label(13, m.CREAM, True, COLS[col][1], 18, text="", effect="Outline", effectColor="000000C0",
                                 effectDistance=1, supportEncoding=False)], pos=(0, -19), id=p + name + "Level"),
    ], pos=(x(col), 0), id=p + name)


def rank_row(m, p, id, backing, active=None, pos=None):
    fields = dict(rankNumLabel=m.ref(p + "rank"), regionSprite=m.ref(p + "flag"), nickNameLabel=m.ref(p + "name"),
                  vipMedalSprite=m.ref(p + "vipMedal"), vipLevelLabel=m.ref(p + "vip"), roleLevelLabel=m.ref(p + "level"),
                  rolePowerLabel=m.ref(p + "power"), killCountLabel=m.ref(p + "kill"), headShotCountLabel=m.ref(p + "head"),
                  killZombieCountLabel=m.ref(p + "zombie"), medal1Sprite=m.ref(p + "medal"))
    for n in (1, 2):
        fields["goWeapon%d" % n] = m.ref(p + "Weapon%d" % n)
        fields["weapon%dSprite" % n] = m.ref(p + "Weapon%dSprite" % n)
        fields["weapon%dLevelLabel" % n] = m.ref(p + "Weapon%dLevel" % n)
    for n in (1, 2, 3):
        fields["goMerc%d" % n] = m.ref(p + "Merc%d" % n)
        fields["merc%dSprite" % n] = m.ref(p + "Merc%dSprite" % n)
        fields["merc%dLevelLabel" % n] = m.ref(p + "Merc%dLevel" % n)
    return m.node("Row", [m.sprite(backing, (1200, 60), type="Sliced"), m.comp("RankItem", **fields)], [
        number(m, "Rank", "rank", p + "rank", 24, m.AMBER, True),
        m.node("Flag", [m.sprite("000", (42, 28), atlas="Atlases/Flags")], pos=(x("flag"), 0), id=p + "flag"),
        m.node("Name", [m.label(19, m.CREAM, True, COLS["name"][1], 28, text="", alignment="Left", supportEncoding=False)],
               pos=(x("name"), 0), id=p + "name"),
        m.node("VipMedal", [m.sprite("IconVip", (30, 30))], pos=(x("vip") - 14, 0), id=p + "vipMedal"),
        m.node("Vip", [m.label(18, m.AMBER, True, 30, 26, text="", alignment="Left", supportEncoding=False)],
               pos=(x("vip") + 18, 0), id=p + "vip"),
        number(m, "Level", "level", p + "level"),
        number(m, "Power", "power", p + "power", 18, m.GREEN, True),
        slot(m, "Weapon1", "w1", p, "11003", (72, 36)),
        slot(m, "Weapon2", "w2", p, "11003", (72, 36)),
        slot(m, "Merc1", "m1", p, "77001", (36, 36)),
        slot(m, "Merc2", "m2", p, "77001", (36, 36)),
        slot(m, "Merc3", "m3", p, "77001", (36, 36)),
        number(m, "Kill", "kill", p + "kill"),
        number(m, "Head", "head", p + "head"),
        number(m, "Zombie", "zombie", p + "zombie"),
        m.node("Medal", [m.sprite("Medal_01", (44, 44), atlas=RANK_ATLAS)], pos=(x("medal"), 0), id=p + "medal"),
    ], id=id, active=active, pos=pos)


def headings(m, y):
    def h(col, key):
        return m.node("H_" + col, [m.label(15, m.KHAKI, True, COLS[col][1] if col not in ("w1", "m1") else COLS[col][1] * 2, 22, key=key)],
                      pos=(x(col) if col not in ("w1", "m1") else {"w1": (x("w1") + x("w2")) / 2, "m1": x("m2")}[col], 0))
    return m.node("Headings", [m.comp("UIWidget", size=[1200, 24])], [
        h("rank", "TIP_RANK_COL_RANK"),
        m.node("H_name", [m.label(15, m.KHAKI, True, 240, 22, key="TIP_RANK_COL_PLAYER", alignment="Left")], pos=(x("name") - 25, 0)),
        h("level", "TIP_RANK_COL_LEVEL"), h("power", "TIP_RANK_COL_POWER"), h("w1", "TIP_RANK_COL_WEAPONS"), h("m1", "TIP_RANK_COL_TEAM"),
        h("kill", "TIP_RANK_COL_KILL"), h("head", "TIP_RANK_COL_HEAD"), h("zombie", "TIP_RANK_COL_ZOMBIE"), h("medal", "TIP_RANK_COL_MEDAL"),
    ], pos=(0, y))


def section_bar(m, name, key, y, btn_id, tip_id):
    return m.node(name, [m.comp("UIWidget", size=[1200, 40])], [
        m.node("Label", [m.label(24, m.AMBER, True, 500, 34, key=key, alignment="Left", effect="Shadow")], pos=(-350, 0)),
        m.node("Tip", [m.label(18, m.KHAKI, False, 420, 28, text="", alignment="Right")], pos=(390, 0), id=tip_id, active=False),
        m.button("RefreshBtn", btn_id, "ButtonOlive", (190, 40), (505, 0), "TIP_RANK_REFRESH", 19, active=False),
    ], pos=(0, y))


def help_dialog(m):
    box = m.node("Box", [m.sprite("Frame", (700, 440), type="Sliced")], [
        m.node("Header", [m.sprite("Header", (680, 56), type="Sliced")], pos=(0, 186)),
        m.text("HeaderLabel", "TIP_RANK_HELP_TITLE", 28, m.AMBER, True, 520, 36, pos=(0, 186), effect="Shadow"),
        m.button("Close", "rankHelpClose", "ButtonSteel", (56, 56), (322, 186), icon="IconClose", icon_size=(38, 38)),
        m.node("Text", [m.label(20, m.CREAM, False, key="TIP_RANK_HELP", size=[620, 300], overflow="ShrinkContent", alignment="Left",
                                verticalAlignment="Top")], pos=(0, -20)),
    ])
    return m.dim("RankHelp", "rankHelp", False, children=[box])


def build(m):
    top_list = m.node("TopList", [m.sprite("PanelDark", (1220, 344), type="Sliced")], [
        m.node("Clip", [m.comp("UIPanel", size=[1210, 334], clipping=True),
                        m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [
            m.node("Grid", [m.comp("UIWidget", anchor="Top", size=[1200, 10]), m.comp("UIGrid", cellWidth=1200, cellHeight=64, maxPerLine=1)],
                   pos=(0, -32), id="rankGrid"),
            rank_row(m, "rkT_", "rankRowTemp", "PanelInset", active=False),
        ]),
    ], pos=(0, 52), id="rankTopList")
    root = m.node("PanelRanking", [m.comp("UIWidget", anchor="Stretch"), m.sprite("PanelDark", anchor="Stretch", type="Sliced")], [
        m.button("BackBtn", "rankBackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft"),
        m.node("Title", [m.label(32, m.AMBER, True, 360, 44, key="TIP_RANK_TITLE", anchor="TopLeft", alignment="Left", effect="Shadow")],
               pos=(92, -14)),
        m.button("ContactBtn", "rankContactBtn", "ButtonSteel", (190, 50), (-92, -10), "TIP_RANK_CONTACT", 19, anchor="TopRight"),
        m.button("HelpBtn", "rankHelpBtn", "ButtonSteel", (64, 50), (-16, -10), "TIP_RANK_HELP_BTN", 26, anchor="TopRight"),
        section_bar(m, "TopBar", "TIP_RANK_TOP", 258, "rankRefreshTop", "rankTopTip"),
        headings(m, 232),
        top_list,
        section_bar(m, "UserBar", "TIP_RANK_ME", -150, "rankRefreshUser", "rankUserTip"),
        rank_row(m, "rkU_", "rankRowUser", "ListHighlight", active=False, pos=(0, -198)),
        m.node("Offline", [m.sprite("PanelInset", (1100, 64), type="Sliced")], [
            m.node("Text", [m.label(19, m.AMBER, False, size=[1060, 54], overflow="ShrinkContent", key="TIP_RANK_OFFLINE", maxLineCount=2)])],
               pos=(0, -286), id="rankOffline", active=False),
    ], id="goPanelRanking", active=False)
    c = m.comp("PanelRanking", goDialogPanel=m.ref("goPanelRanking"), goCloseBtn=m.ref("rankBackBtn"),
               goRefreshTopBtn=m.ref("rankRefreshTop"), refreshTopLabel=m.ref("rankTopTip"),
               goRefreshUserBtn=m.ref("rankRefreshUser"), refreshUserLabel=m.ref("rankUserTip"),
               topGrid=m.ref("rankGrid"), goRankItemTopTemp=m.ref("rankRowTemp"), goRankItemUser=m.ref("rankRowUser"),
               goHellpDialog=m.ref("rankHelp"), goHelpBtn=m.ref("rankHelpBtn"), goHelpCloseBtn=m.ref("rankHelpClose"),
               goContactUs=m.ref("rankContactBtn"), goOfflineTip=m.ref("rankOffline"), goTopList=m.ref("rankTopList"))
    return {"panels": [root], "dialogs": [help_dialog(m)], "components": [c],
            "controller": {"goPanelRanking": m.ref("goPanelRanking")}}
