"""The dungeon screen and its reward preview (read by tools/ui/make_menu_ui.py)."""


def dungeon_card(m, n, dungeon_id, key, dsc_key, icon, x):
    return m.node("Dungeon%d" % n, [m.sprite("Frame", (330, 420), type="Sliced", collider=True),
                                    m.comp("UIToggle", group=32, value=(n == 1), activeSprite=m.ref("dgOn%d" % n)),
                                    m.comp("DungeonSelectBtn", levelID=dungeon_id)], [
        m.node("On", [m.sprite("ListHighlight", (338, 428), type="Sliced", color=m.AMBER)], id="dgOn%d" % n),
        m.node("Icon", [m.sprite(icon, (150, 150))], pos=(0, 70)),
        m.node("Name", [m.label(28, m.AMBER, True, 300, 38, key=key, effect="Shadow")], pos=(0, -40)),
        m.node("Dsc", [m.label(18, m.CREAM, False, key=dsc_key, size=[290, 90], overflow="ShrinkContent", maxLineCount=3)], pos=(0, -120)),
    ], pos=(x, 0), id="dgBtn%d" % n)


def reward_row(m):
    p = "dgRow_"
    def slot(n, x):
        return m.node("Slot%d" % n, [m.comp("UIWidget", size=[120, 90]),
                                     m.comp("RewardItem", rewardSprite=m.ref(p + "g%d" % n), rewardAmountLabel=m.ref(p + "a%d" % n))], [
            m.node("Goods", [m.sprite("63003", (64, 64))], pos=(0, 6), id=p + "g%d" % n),
            m.node("Amount", [m.label(17, m.CREAM, True, 120, 22, text="", effect="Outline", effectColor="000000C0",
                                      effectDistance=1, supportEncoding=False)], pos=(0, -36), id=p + "a%d" % n)],
                      pos=(x, 0), id=p + "s%d" % n)
    return m.node("Row", [m.sprite("PanelInset", (760, 96), type="Sliced"),
                          m.comp("DungeonRewardItem", nameLabel=m.ref(p + "name"),
                                 slots=[m.ref(p + "s1"), m.ref(p + "s2"), m.ref(p + "s3")])],
                  [m.node("Name", [m.label(22, m.AMBER, True, 300, 30, text="", alignment="Left", supportEncoding=False)],
                          pos=(-210, 0), id=p + "name"),
                   slot(1, 70), slot(2, 200), slot(3, 330)],
                  id="dgRowTemp", active=False)


def reward_dialog(m):
    box = m.node("Box", [m.sprite("Frame", (840, 600), type="Sliced")], [
        m.node("Header", [m.sprite("Header", (820, 56), type="Sliced")], pos=(0, 266)),
        m.text("HeaderLabel", "TIP_DG_REWARD", 28, m.AMBER, True, 500, 36, pos=(0, 266), effect="Shadow"),
        m.button("Close", "dgRewardClose", "ButtonSteel", (56, 56), (392, 266), icon="IconClose", icon_size=(38, 38)),
        m.node("List", [m.comp("UIPanel", size=[780, 500], clipping=True),
                        m.comp("UIScrollView", movement="Vertical", restrictWithinPanel=True, momentum=True)], [
            m.node("Grid", [m.comp("UIWidget", anchor="Top", size=[780, 10]), m.comp("UIGrid", cellWidth=780, cellHeight=102, maxPerLine=1)],
                   pos=(0, -51), id="dgGrid"),
            reward_row(m),
        ], pos=(0, -24)),
    ])
    return m.dim("PanelDungeonReward", "goDungeonReward", False, children=[box])


def build(m):
    info = m.node("Info", [m.sprite("Frame", (400, 560), type="Sliced", anchor="TopRight")], [
        m.node("Header", [m.sprite("Header", (380, 56), type="Sliced")], pos=(0, 240)),
        m.text("HeaderLabel", "TIP_DG_RECORD", 24, m.AMBER, True, 340, 32, pos=(0, 240), effect="Shadow"),
        m.text("LastKey", "TIP_DG_LAST", 20, m.KHAKI, False, 340, 28, pos=(0, 180)),
        m.node("Last", [m.label(30, m.CREAM, True, 340, 40, text="", effect="Shadow", supportEncoding=False)], pos=(0, 144), id="dgLast"),
        m.text("BestKey", "TIP_DG_BEST", 20, m.KHAKI, False, 340, 28, pos=(0, 96)),
        m.node("Best", [m.label(30, m.CREAM, True, 340, 40, text="", effect="Shadow", supportEncoding=False)], pos=(0, 60), id="dgBest"),
        m.button("ContinueBtn", "dgContinue", "ButtonAmber", (300, 70), (0, -30), "TIP_DG_CONTINUE", 26, m.DARK, label_pos=(0, 10),
                 children=[m.node("Cost", [m.comp("UIWidget", size=[200, 26])], [
                     m.node("Icon", [m.sprite("63003", (24, 24))], pos=(-40, 0)),
                     m.node("Value", [m.label(18, m.DARK, True, 120, 24, text="x10", alignment="Left", supportEncoding=False)],
                            pos=(36, 0), id="dgCost")], pos=(0, -20))]),
        m.button("NewBtn", "dgNew", "ButtonSteel", (300, 62), (0, -116), "TIP_DG_NEW", 26),
        m.button("RewardBtn", "dgReward", "ButtonSteel", (300, 56), (0, -196), "TIP_DG_REWARD", 22, icon="IconGift", icon_size=(32, 32),
                 icon_pos=(-118, 0), label_pos=(16, 0), label_w=230),
    ], pos=(-24, -90))
    cards = m.node("Cards", [m.comp("UIWidget", anchor="Left", size=[700, 440])], [
        dungeon_card(m, 1, "89101", "TIP_DG_NAME1", "TIP_DG_DSC1", "IconAnchor", -175),
        dungeon_card(m, 2, "89102", "TIP_DG_NAME2", "TIP_DG_DSC2", "IconSiege", 175),
    ], pos=(40, -30))
    root = m.node("PanelDungeonSelect", [m.comp("UIWidget", anchor="Stretch")], [
        m.button("BackBtn", "dgBackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft"),
        m.node("Title", [m.label(32, m.AMBER, True, 330, 44, key="TIP_DG_TITLE", anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
        cards, info], id="goPanelDungeonSelect", active=False)
    sel = m.comp("PanelDungeonSelect", backBtn=m.ref("dgBackBtn"), goContinueBtn=m.ref("dgContinue"), continueCostLabel=m.ref("dgCost"),
                 goNewBtn=m.ref("dgNew"), goRewardBtn=m.ref("dgReward"), lastRound=m.ref("dgLast"), bestRound=m.ref("dgBest"),
                 dungeonBtn1=m.ref("dgBtn1"), dungeonBtn2=m.ref("dgBtn2"))
    rew = m.comp("PanelDungeonReward", goPanelDungeonReward=m.ref("goDungeonReward"), goCloseBtn=m.ref("dgRewardClose"),
                 goItemTemp=m.ref("dgRowTemp"), contentGrid=m.ref("dgGrid"))
    return {"panels": [root], "dialogs": [reward_dialog(m)], "components": [sel, rew],
            "controller": {"goPanelDungeonSelect": m.ref("goPanelDungeonSelect")}}
