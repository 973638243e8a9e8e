"""The level map's sweep dialog (read by tools/ui/make_menu_ui.py)."""


def cell(m, p):
    return m.node("Cell", [m.comp("UIWidget", size=[110, 120]),
                           m.comp("RewardItem", p + "item", rewardSprite=m.ref(p + "icon"), rewardQualitySprite=m.ref(p + "quality"),
                                  rewardNameLabel=m.ref(p + "name"), rewardAmountLabel=m.ref(p + "amount"))], [
        m.node("Quality", [m.sprite("CardBg", (80, 80), type="Sliced")], pos=(0, 20), id=p + "quality"),
        m.node("Icon", [m.sprite("63002", (64, 64))], pos=(0, 20), id=p + "icon"),
        m.node("Amount", [m.label(17, m.CREAM, True, 76, 22, text="", alignment="Right", effect="Outline", effectColor="000000C0",
                                  effectDistance=1, supportEncoding=False)], pos=(0, -12), id=p + "amount"),
        # a part's name with its quality takes two lines in most languages
        m.node("Name", [m.label(15, m.KHAKI, False, 112, 32, text="", supportEncoding=False, maxLineCount=2, spacingY=-1)],
               pos=(0, -44), id=p + "name"),
    ], id=p + "root", active=False)


def grid(m, p, w, pos):
    return m.node("Drops", [m.comp("UIPanel", size=[w, 124], clipping=True),
                            m.comp("UIScrollView", movement="Horizontal", restrictWithinPanel=True, momentum=True)], [
        # A row of cells: the grid's own rectangle spans its first cell and the gap before it (the row starts there).
        m.node("Grid", [m.comp("UIWidget", size=[124, 10]), m.comp("UIGrid", cellWidth=116, cellHeight=124, maxPerLine=0)],
               pos=(-w / 2 + 62, 0), id=p + "Grid"),
        cell(m, p),
    ], pos=pos)


def amount(m, name, icon, id, pos):
    return m.node(name, [m.comp("UIWidget", size=[180, 44])], [
        m.node("Icon", [m.sprite(icon, (40, 40))], pos=(-60, 0)),
        m.node("Value", [m.label(24, m.CREAM, True, 120, 32, text="x0", alignment="Left", supportEncoding=False)], pos=(26, 0), id=id),
    ], pos=pos)


def kind(m, n, x, y, skin, color):
    return m.node("Kind%d" % n, [m.sprite("PanelInset", (220, 120), type="Sliced")], [
        m.node("Title", [m.label(20, m.CREAM, True, 200, 28, text="", supportEncoding=False)], pos=(0, 36), id="rkTitle%d" % n),
        m.node("Card", [m.sprite("62003", (34, 34))], pos=(-40, 4)),
        m.node("Cost", [m.label(20, m.AMBER, True, 80, 28, text="", alignment="Left", supportEncoding=False)], pos=(20, 4),
               id="rkCost%d" % n),
        m.button("Btn", "rkBtn%d" % n, skin, (180, 46), (0, -34), "TIP_MENU_SWEEP", 20, color),
    ], pos=(x, y))


def build(m):
    prepare = m.node("Prepare", [m.comp("UIWidget", size=[980, 330])], [
        m.node("Level", [m.label(26, m.AMBER, True, 600, 34, text="", effect="Shadow", supportEncoding=False)], pos=(0, 112), id="rkLevel"),
        m.node("Left", [m.comp("UIWidget", size=[300, 34])], [
            m.node("Key", [m.label(18, m.KHAKI, False, 190, 26, key="TIP_RAKE_LEFT_TODAY", alignment="Right")], pos=(-55, 0)),
            m.node("Value", [m.label(22, m.CREAM, True, 90, 30, text="", alignment="Left", supportEncoding=False)], pos=(95, 0), id="rkLeft"),
        ], pos=(-300, 66)),
        m.node("Cards", [m.comp("UIWidget", size=[300, 34])], [
            m.node("Icon", [m.sprite("62003", (32, 32))], pos=(-70, 0)),
            m.node("Key", [m.label(18, m.KHAKI, False, 150, 26, key="TIP_RAKE_CARDS", alignment="Left")], pos=(25, 0)),
            m.node("Value", [m.label(22, m.CREAM, True, 80, 30, text="", alignment="Left", supportEncoding=False)], pos=(144, 0), id="rkCards"),
        ], pos=(0, 66)),
        m.node("Energy", [m.comp("UIWidget", size=[300, 34])], [
            m.node("Icon", [m.sprite("63001", (32, 32))], pos=(-120, 0)),
            m.node("Value", [m.label(20, m.CREAM, True, 220, 30, text="", alignment="Left", supportEncoding=False)], pos=(10, 0), id="rkEnergy"),
        ], pos=(300, 66)),
        m.text("Normal", "TIP_RAKE_NORMAL", 20, m.KHAKI, True, 440, 28, pos=(-240, 24)),
        m.text("Advanced", "TIP_RAKE_ADVANCED", 20, m.AMBER, True, 440, 28, pos=(240, 24)),
        kind(m, 1, -355, -50, "ButtonSteel", m.CREAM), kind(m, 2, -125, -50, "ButtonSteel", m.CREAM),
        kind(m, 3, 125, -50, "ButtonAmber", m.DARK), kind(m, 4, 355, -50, "ButtonAmber", m.DARK),
    ], pos=(0, 100), id="rkPrepare")
    raking = m.node("Raking", [m.comp("UIWidget", size=[980, 520])], [
        m.node("Round", [m.label(34, m.AMBER, True, 600, 44, text="", effect="Shadow", supportEncoding=False)], pos=(0, 170), id="rkRound"),
        amount(m, "Coin", "63002", "rkCoin", (-110, 110)), amount(m, "Exp", "63004", "rkExp", (110, 110)),
        grid(m, "rkRow_", 900, (0, -10)),
        m.button("FinishBtn", "rkFinishBtn", "ButtonAmber", (260, 62), (0, -170), "TIP_RAKE_FINISH_NOW", 24, m.DARK, icon="IconVip",
                 icon_size=(34, 34), icon_pos=(-100, 0), label_pos=(16, 0), label_w=190),
    ], pos=(0, 0), id="rkRaking", active=False)
    finish = m.node("Finish", [m.sprite("PanelOlive", (980, 200), type="Sliced")], [
        m.text("Title", "TIP_RAKE_TOTAL", 20, m.AMBER, True, 200, 28, pos=(-370, 72)),
        amount(m, "Coin", "63002", "rkTotalCoin", (-380, 20)), amount(m, "Exp", "63004", "rkTotalExp", (-380, -34)),
        grid(m, "rkTot_", 660, (130, -4)),
        m.node("Effect", [m.sprite("Glow", (300, 200), color=m.AMBER, alpha=0.5),
                          m.comp("TweenScale", **{"from": [0.6, 0.6, 1], "to": [1.4, 1.4, 1], "duration": 0.8}),
                          m.comp("TweenAlpha", **{"from": 1.0, "to": 0.0, "duration": 1.0})], pos=(130, 0), id="rkEffect", active=False),
    ], pos=(0, -170), id="rkFinish", active=False)
    # The backing hangs from the box's top: the dialog shortens it (and keeps the box centred) while only the
    # prepare panel shows, and gives it the full height for the rounds and the totals.
    box = m.node("Box", [m.comp("UIWidget", size=[1040, 600])], [
        m.node("Back", [m.sprite("Frame", (1040, 600), type="Sliced", anchor="Top")], id="rkBoxBack"),
        m.node("Header", [m.sprite("Header", (1020, 56), type="Sliced")], pos=(0, 266)),
        m.text("HeaderLabel", "TIP_MENU_SWEEP", 28, m.AMBER, True, 400, 36, pos=(0, 266), effect="Shadow"),
        m.button("Close", "rkClose", "ButtonSteel", (56, 56), (492, 266), icon="IconClose", icon_size=(38, 38)),
        prepare, raking, finish,
    ], pos=(0, -10), id="rkBox")
    root = m.dim("LevelRakeDialog", "goRakeDialog", False, children=[box])
    c = m.comp("LevelRakeDialog", goRoot=m.ref("goRakeDialog"), panelRakePrepare=m.ref("rkPrepare"), panelRaking=m.ref("rkRaking"),
               panelRakeFinish=m.ref("rkFinish"), closeBtn=m.ref("rkClose"), levelNameLabel=m.ref("rkLevel"), rakeLeftLabel=m.ref("rkLeft"),
               ticketAmountLabel=m.ref("rkCards"), energyLabel=m.ref("rkEnergy"),
               rakeTitleLabel1=m.ref("rkTitle1"), rakeTitleLabel2=m.ref("rkTitle2"), rakeTitleLabel3=m.ref("rkTitle3"), rakeTitleLabel4=m.ref("rkTitle4"),
               ticketCostLabel1=m.ref("rkCost1"), ticketCostLabel2=m.ref("rkCost2"), ticketCostLabel3=m.ref("rkCost3"), ticketCostLabel4=m.ref("rkCost4"),
               rakeBtn1=m.ref("rkBtn1"), rakeBtn2=m.ref("rkBtn2"), rakeBtn3=m.ref("rkBtn3"), rakeBtn4=m.ref("rkBtn4"), finishBtn=m.ref("rkFinishBtn"),
               roundLabel=m.ref("rkRound"), coinAmountLabel=m.ref("rkCoin"), expAmountLabel=m.ref("rkExp"),
               goRewardGrid=m.ref("rkRow_Grid"), goRewardItemTemplate=m.ref("rkRow_root"), goEffectTemp=m.ref("rkEffect"),
               totalCoinAmountLabel=m.ref("rkTotalCoin"), totalExpAmountLabel=m.ref("rkTotalExp"),
               goTotalRewardGrid=m.ref("rkTot_Grid"), goTotalRewardItemTemplate=m.ref("rkTot_root"),
               rakeBox=m.ref("rkBox"), rakeBoxBack=m.ref("rkBoxBack"), prepareBoxHeight=350, roundsBoxHeight=540)
    return {"panels": [], "dialogs": [root], "components": [c], "controller": {}}
