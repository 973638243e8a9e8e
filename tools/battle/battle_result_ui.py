"""The battle's end panels, included by tools/battle/gen_battle_ui.py (a helper, not a generator): the win panel
with its reward cells and damage rows, the card flip, the revive offer with its buy dialog, and the level-up card.
Laid out for 1280x720 from the game atlas; every text is a localisation key (tools/battle/gen_battle_texts.py)."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(__file__), "..", "ui"))
import make_menu_ui as m  # noqa: E402

node, comp, ref, sprite, label, text, button, dim = m.node, m.comp, m.ref, m.sprite, m.label, m.text, m.button, m.dim
CREAM, AMBER, DIM, DARK, GREEN, RED, KHAKI = m.CREAM, m.AMBER, m.DIM, m.DARK, m.GREEN, m.RED, m.KHAKI


def value(name, id, size=26, color=CREAM, pos=None, w=160, align="Center"):
    return node(name, [label(size, color, True, w, int(size * 1.4), text="0", alignment=align, effect="Shadow")], pos=pos, id=id)


def title_bar(key, pos, w=520):
    return node("Title", [sprite("Header", (w, 64), type="Sliced")], [text("Label", key, 34, AMBER, True, w - 40, 44, effect="Shadow")], pos=pos)


# ---------------------------------------------------------------- win panel

def reward_cell():
    # The goods' name takes two lines under the picture: part names with their quality are long in most languages.
    return node("RewardItemTemp", [comp("UIWidget", size=[108, 112]),
                                   comp("RewardItem", rewardSprite=ref("winRewSprite"), rewardQualitySprite=ref("winRewQuality"),
                                        rewardNameLabel=ref("winRewName"), rewardAmountLabel=ref("winRewAmount"))], [
        node("Frame", [sprite("Frame", (72, 72), type="Sliced")], pos=(0, 18), id="winRewQuality"),
        node("Icon", [sprite("63002", (56, 56))], pos=(0, 18), id="winRewSprite"),
        node("Name", [label(14, CREAM, False, 106, 30, text="", maxLineCount=2, spacingY=-1, verticalAlignment="Top")], pos=(0, -38),
             id="winRewName"),
        node("Amount", [label(18, AMBER, True, 70, 24, text="", alignment="Right", effect="Outline")], pos=(0, -6), id="winRewAmount"),
    ], id="winRewTemp")


def atk_row(i):
    p = "winAtk%d" % i
    # The row's own widget carries its place in the list: an object without one passes its parent's rectangle through.
    return node("AtkRow%d" % (i + 1), [comp("UIWidget", size=[300, 46]),
                                        comp("WidgetAtkStatistic", p, headIcon=ref(p + "Icon"), atkCount=ref(p + "Count"))], [
        node("Bg", [sprite("PanelInset", (300, 46), type="Sliced")]),
        node("Head", [sprite("Avatar", (40, 40))], pos=(-124, 0), id=p + "Icon"),
        text("Dmg", "TIP_RESULT_DAMAGE", 18, DIM, False, 100, 24, pos=(-46, 0), alignment="Left"),
        value("Count", p + "Count", 22, CREAM, (70, 0), 140, "Right"),
    ], pos=(0, 92 - i * 52), active=False, id=p + "Go")


def star(i):
    x = (i - 2) * 96
    return node("Star%d" % i, [sprite("StarEmpty", (76, 76))], [node("On", [sprite("IconStar", (76, 76), color=AMBER)], id="winStar%d" % i)],
                pos=(x, 212 - (0 if i == 2 else 10)))


def win_panel():
    kills = node("Kills", [sprite("PanelInset", (420, 150), type="Sliced")], [
        text("TotalKey", "TIP_RESULT_KILLS", 22, DIM, False, 240, 30, pos=(-70, 46), alignment="Left"),
        value("Total", "winTotalKill", 26, CREAM, (120, 46), 120, "Right"),
        text("ComboKey", "TIP_RESULT_COMBO", 22, DIM, False, 240, 30, pos=(-70, 0), alignment="Left"),
        value("Combo", "winComboKill", 26, CREAM, (120, 0), 120, "Right"),
        text("HeadKey", "TIP_RESULT_HEADSHOTS", 22, DIM, False, 240, 30, pos=(-70, -46), alignment="Left"),
        value("Head", "winHeadKill", 26, CREAM, (120, -46), 120, "Right"),
    ], pos=(-270, 40))
    rewards = node("Rewards", [sprite("PanelInset", (560, 264), type="Sliced")], [
        text("Key", "TIP_RESULT_REWARDS", 20, DIM, False, 300, 28, pos=(0, 113)),
        node("Grid", [comp("UIWidget", size=[2, 2]), comp("UIGrid", "winGrid", cellWidth=108, cellHeight=112, arrangement="Horizontal",
                                                         maxPerLine=5)], [reward_cell()], pos=(-216, 40)),
    ], pos=(-200, -175))
    rows = node("AtkRows", [sprite("PanelInset", (330, 290), type="Sliced")],
                [text("Key", "TIP_RESULT_DAMAGE_TITLE", 20, DIM, False, 300, 28, pos=(0, 124))] + [atk_row(i) for i in range(5)],
                pos=(300, -20))
    box = node("Box", [sprite("Panel", (1100, 620), type="Sliced")], [
        title_bar("TIP_RESULT_WIN", (0, 300)),
        star(1), star(2), star(3),
        kills, rewards, rows,
        # the first battle's lesson ends here: the words on the spoils, then the finger on OK
        button("OkBtn", "winOk", "ButtonAmber", (260, 68), (330, -250), "TIP_BTN_OK", 28, DARK, extra=[m.marker(14, "BtnClick", "winOk", "winOk")]),
    ])
    return dim("WinPanel", "winRoot", False, children=[box], comps=[m.marker(13, "PortraitClick")])


# ---------------------------------------------------------------- dungeon and uncharted results

def dungeon_row():
    slots = []
    for k in range(3):
        q = "dgSlot%d" % k
        slots.append(node("Slot%d" % (k + 1), [comp("UIWidget", size=[44, 44]),
                                               comp("RewardItem", q, rewardSprite=ref(q + "Icon"), rewardQualitySprite=ref(q + "Frame"),
                                                    rewardAmountLabel=ref(q + "Amount"))], [
            node("Frame", [sprite("Frame", (44, 44), type="Sliced")], id=q + "Frame"),
            node("Icon", [sprite("63002", (36, 36))], id=q + "Icon"),
            node("Amount", [label(18, AMBER, True, 110, 24, text="", alignment="Left", effect="Outline")], pos=(82, 0), id=q + "Amount"),
        ], pos=(-40 + k * 190, 0)))
    return node("RowTemp", [comp("UIWidget", size=[820, 48]),
                            comp("DungeonRewardItem", "dgRowItem", nameLabel=ref("dgRowName"), slots=[ref("dgSlot%d" % k) for k in range(3)])], [
        node("Bg", [sprite("PanelInset", (820, 48), type="Sliced")]),
        node("Name", [label(22, CREAM, True, 220, 30, text="", alignment="Left")], pos=(-280, 0), id="dgRowName"),
    ] + slots, id="dgRowTemp")


def dungeon_panel():
    box = node("Box", [sprite("Panel", (960, 620), type="Sliced")], [
        title_bar("TIP_RESULT_DUNGEON", (0, 300)),
        text("CurKey", "TIP_RESULT_CURRENT_ROUND", 22, DIM, False, 220, 30, pos=(-300, 230), alignment="Left"),
        value("Cur", "dgCurrent", 26, AMBER, (-110, 230), 200, "Left"),
        text("BestKey", "TIP_RESULT_BEST_ROUND", 22, DIM, False, 220, 30, pos=(120, 230), alignment="Left"),
        value("Best", "dgBest", 26, CREAM, (310, 230), 200, "Left"),
        node("Grid", [comp("UIWidget", size=[2, 2]), comp("UIGrid", "dgGrid", cellWidth=820, cellHeight=52, arrangement="Vertical")],
             [dungeon_row()], pos=(0, 176)),
        # Shown instead of the rows when the run cleared no round.
        node("NoRewards", [label(24, DIM, False, 820, 34, key="TIP_RESULT_NO_ROUND")], pos=(0, 40), id="dgNone", active=False),
        button("OkBtn", "dgOk", "ButtonAmber", (260, 68), (0, -264), "TIP_BTN_OK", 28, DARK),
    ])
    return dim("DungeonOverPanel", "dgRoot", False, children=[box])


def uncharted_cell():
    return node("CellTemp", [comp("UIWidget", size=[130, 140]),
                             comp("RewardItem", "ucCell", rewardSprite=ref("ucIcon"), rewardQualitySprite=ref("ucFrame"),
                                  rewardNameLabel=ref("ucName"), rewardAmountLabel=ref("ucAmount"))], [
        node("Frame", [sprite("Frame", (110, 110), type="Sliced")], id="ucFrame"),
        node("Icon", [sprite("63002", (84, 84))], id="ucIcon"),
        node("Name", [label(16, CREAM, False, 130, 22, text="")], pos=(0, -70), id="ucName"),
        node("Amount", [label(20, AMBER, True, 110, 26, text="", alignment="Right", effect="Outline")], pos=(0, -38), id="ucAmount"),
    ], id="ucTemp")


def uncharted_panel():
    box = node("Box", [sprite("Panel", (900, 460), type="Sliced")], [
        title_bar("TIP_RESULT_UNCHARTED", (0, 220)),
        text("Key", "TIP_RESULT_REWARDS", 22, DIM, False, 300, 30, pos=(0, 140)),
        node("Grid", [comp("UIWidget", size=[2, 2]), comp("UIGrid", "ucGrid", cellWidth=140, cellHeight=150, arrangement="Horizontal", maxPerLine=5)], [uncharted_cell()],
             pos=(-280, 40)),
        # Shown instead of the cells when the run broke no crate worth a reward.
        node("NoRewards", [label(24, DIM, False, 820, 34, key="TIP_RESULT_NO_CRATE")], pos=(0, 20), id="ucNone", active=False),
        button("OkBtn", "ucOk", "ButtonAmber", (260, 68), (0, -170), "TIP_BTN_OK", 28, DARK),
    ])
    return dim("UnchartedOverPanel", "ucRoot", False, children=[box])


# ---------------------------------------------------------------- card flip

def card(i, vip):
    p = "card%d" % i
    # two rows between the pick tip (above) and the collect-all bar (below), each clear of both
    x, y = (i % 4) * 210 - 315, 100 if i < 4 else -130
    return node("Card%d" % (i + 1), [sprite("CardBg", (180, 220), type="Sliced", collider=True),
                                     comp("ChooseCardItem", p, goMask=ref(p + "Mask"), awardSprite=ref(p + "Icon"),
                                          awardNameLabel=ref(p + "Name"), awardAmountLabel=ref(p + "Amount"),
                                          goAwardDraw=ref(p + "Draw"), IsVip=vip)], [
        node("Icon", [sprite("63002", (88, 88))], pos=(0, 22), id=p + "Icon"),
        # a long name takes a second line rather than a smaller size
        node("Name", [label(18, CREAM, False, 164, 44, text="", maxLineCount=2, spacingY=-1)], pos=(0, -46), id=p + "Name"),
        node("Amount", [label(22, AMBER, True, 160, 28, text="", effect="Outline")], pos=(0, -86), id=p + "Amount"),
        # the mark sits on a dark plate: amber on the amber glow alone cannot be read
        node("Drawn", [sprite("Glow", (200, 240), color=AMBER, alpha=0.8)], [
            node("Plate", [sprite("PanelInset", (168, 32), type="Sliced")], [
                text("Label", "TIP_CARD_DRAWN", 20, AMBER, True, 156, 28, effect="Outline")], pos=(0, 84))],
             id=p + "Draw", active=False),
        node("Mask", [sprite("PanelOlive", (180, 220), type="Sliced")],
             [node("Mark", [sprite("IconVip" if vip else "IconStar", (88, 88), color=AMBER if vip else KHAKI)])]
             + ([text("Vip", "TIP_CARD_VIP", 20, AMBER, True, 160, 26, pos=(0, -78))] if vip else []), id=p + "Mask"),
    ], pos=(x, y))


def skin(name, s, ok_skin, key):
    return node("Skin" + name, [sprite("PanelDark", (1000, 110), type="Sliced")], [
        node("Title", [label(24, AMBER, True, 420, 32, text="", alignment="Left")], pos=(-250, 22), id="cc" + s + "Title"),
        node("Dsc", [label(18, CREAM, False, 420, 26, text="", alignment="Left")], pos=(-250, -18), id="cc" + s + "Dsc"),
        node("Price", [label(24, GREEN, True, 180, 32, text="")], pos=(110, 0), id="cc" + s + "Price"),
        button("Ok", "cc" + s + "Ok", ok_skin, (220, 64), (330, 0), key, 26, DARK),
        button("Close", "cc" + s + "Close", "ButtonSteel", (52, 52), (470, 40), icon="IconClose", icon_size=(36, 36)),
        node("Finger", [sprite("Finger", (72, 72))], pos=(400, -40), id="cc" + s + "Finger", active=False),
    ], pos=(0, -305), id="cc" + s + "Root", active=False)


def choose_card_panel():
    f = dict(goBgClose=ref("ccBg"), goChooseCardTip=ref("ccTip"), goChooseErrorTip=ref("ccError"),
             cardItems=[ref("card%d" % i) for i in range(8)])
    for s in ("Normal", "Commercial", "Mislead"):
        for part in ("Ok", "Close", "Finger"):
            f["go%s%s" % (part, s)] = ref("cc" + s + part)
        f["goItemSkin" + s] = ref("cc" + s + "Root")
        for part in ("Title", "Dsc", "Price"):
            f[part.lower() + s] = ref("cc" + s + part)
    return node("ChooseCardPanel", [sprite("White", anchor="Stretch", color="05070AD8", collider=False, modal=True), comp("PanelChooseCard", "chooseCard", **f)], [
        title_bar("TIP_CARD_TITLE", (0, 300)),
        text("Tip", "TIP_CARD_PICK", 24, CREAM, True, 700, 32, pos=(0, 238), id="ccTip"),
        node("Error", [label(22, RED, True, 760, 30, key="TIP_CARD_VIP_NEED", effect="Outline")], pos=(0, 238), id="ccError", active=False),
    ] + [card(i, i == 7) for i in range(8)] + [skin("Normal", "Normal", "ButtonAmber", "TIP_BTN_BUY"),
                                               skin("Commercial", "Commercial", "ButtonOlive", "TIP_BTN_OK"),
                                               skin("Mislead", "Mislead", "ButtonRed", "TIP_BTN_RUSH_BUY")],
                id="ccBg", active=False)


# ---------------------------------------------------------------- revive

def revive_panel():
    vip = node("Vip", [comp("UIWidget", size=[560, 60])], [
        node("Icon", [sprite("IconVip", (56, 56))], pos=(-150, 0)),
        text("Key", "TIP_REVIVE_FREE_LEFT", 24, CREAM, False, 260, 32, pos=(10, 0), alignment="Left"),
        value("Count", "revFreeLabel", 30, AMBER, (170, 0), 80),
    ], pos=(0, -10), id="revVip", active=False)
    common = node("Common", [comp("UIWidget", size=[560, 100])], [
        node("Icon", [sprite("62002", (56, 56))], pos=(-200, 18)),
        text("CostKey", "TIP_REVIVE_COST", 24, CREAM, False, 220, 32, pos=(-40, 18), alignment="Left"),
        value("Cost", "revCostLabel", 30, AMBER, (120, 18), 80),
        text("HasKey", "TIP_REVIVE_OWNED", 20, DIM, False, 220, 28, pos=(-40, -24), alignment="Left"),
        value("Has", "revHasLabel", 24, CREAM, (120, -24), 80),
    ], pos=(0, -10), id="revCommon")
    free_btns = node("FreeBtns", [], [
        button("Ok", "revOkFree", "ButtonAmber", (240, 68), (120, -130), "TIP_REVIVE_BTN", 28, DARK),
    ], id="revFreeBtns")
    charge_btns = node("ChargeBtns", [], [
        button("Ok", "revOkCharge", "ButtonOlive", (240, 68), (120, -130), "TIP_REVIVE_BUY_BTN", 28),
    ], id="revChargeBtns", active=False)
    box = node("Box", [sprite("Panel", (640, 400), type="Sliced")], [
        title_bar("TIP_REVIVE_TITLE", (0, 170), 420),
        # From the top down: the title bar (138-202), the count-down ring (34-134), the price rows (down to -48) and
        # the buttons (-96 and under); the ring clears the bar's edge whatever the title's language.
        node("Ring", [sprite("Circle06", (100, 100), color=RED)], [value("Timer", "revTimer", 50, CREAM, (0, 0), 92)], pos=(0, 84)),
        vip, common, free_btns, charge_btns,
        button("Give", "revClose2", "ButtonSteel", (200, 60), (-130, -130), "TIP_REVIVE_GIVE_UP", 24),
        button("CloseBtn", "revClose", "ButtonSteel", (52, 52), (290, 170), icon="IconClose", icon_size=(36, 36)),
    ], pos=(0, -10))
    return dim("RevivePanel", "revRoot", False, children=[box])


def with_content(dialog, key):
    """Gives a dialog's content label its own text, kept when the dialog opens with an empty content."""
    def walk(n):
        for c in n.get("children", []):
            if c.get("name") == "Content":
                c["components"][0]["fields"]["key"] = key
            walk(c)
    walk(dialog)
    return dialog


def dialogs():
    return [m.confirm_dialog("ReviveDialog", "revDlg", "TIP_REVIVE_TITLE", "TIP_BTN_BUY", icon="62002"),
            with_content(m.confirm_dialog("RateDialog", "rateDlg", "TIP_RATE_TITLE", "TIP_BTN_OK", icon="IconStar"), "TIP_RATE_CONTENT"),
            m.confirm_dialog("MessageDialog", "msgDlg", "TIP_RESULT_NOTICE", "TIP_BTN_OK")]


# ---------------------------------------------------------------- level up

def level_up_panel():
    rows = []
    for i, (key, stat) in enumerate([("TIP_LEVELUP_HP", "hp"), ("TIP_LEVELUP_ENERGY", "energy"), ("TIP_LEVELUP_DEF", "def"), ("TIP_LEVELUP_ATTACK", "attack")]):
        y = 40 - i * 50
        rows += [text(stat.title() + "Key", key, 24, DIM, False, 180, 32, pos=(-190, y), alignment="Left"),
                 value(stat.title() + "From", "lu" + stat + "From", 26, CREAM, (0, y), 120),
                 node(stat.title() + "Arrow", [label(26, GREEN, True, 40, 34, text=">>")], pos=(90, y)),
                 value(stat.title() + "To", "lu" + stat + "To", 26, GREEN, (180, y), 120)]
    f = {"goOkBtn": ref("luOk"), "targetTweens": [ref("luTween")]}
    for stat in ("level", "hp", "energy", "def", "attack"):
        f[stat + "From"] = ref("lu" + stat + "From")
        f[stat + "To"] = ref("lu" + stat + "To")
    card_node = node("Card", [sprite("Panel", (620, 460), type="Sliced"), comp("PanelLevelUp", "levelUpCard", **f)], [
        title_bar("TIP_LEVELUP_TITLE", (0, 200), 420),
        value("LevelFrom", "lulevelFrom", 36, CREAM, (-120, 120), 180),
        node("LevelArrow", [label(36, AMBER, True, 60, 48, text=">>")], pos=(0, 120)),
        node("LevelTo", [label(40, AMBER, True, 200, 54, text="", effect="Shadow"),
                         comp("TweenScale", "luTween", **{"from": [0.4, 0.4, 1], "to": [1, 1, 1], "duration": 0.4})], pos=(130, 120), id="lulevelTo"),
    ] + rows + [button("OkBtn", "luOk", "ButtonAmber", (240, 64), (0, -180), "TIP_BTN_OK", 28, DARK)], id="luCard")
    return dim("LevelUpPanel", "luRoot", False, children=[card_node])


def layered(n, depth=100):
    """Draws a panel above the HUD: each level of the tree one step higher, labels above their sprites."""
    for c in n.get("components", []):
        if c["type"] in ("UISprite", "UILabel"):
            c.setdefault("fields", {})["depth"] = depth + (1 if c["type"] == "UILabel" else 0)
    for child in n.get("children", []):
        layered(child, depth + 2)
    return n


def cards_backs_on_top(panel):
    """A card's back (its mask, mark and "VIP") draws over its face: the reward's name and count stay hidden until the
    card is turned."""
    for card in panel["children"]:
        for ch in card.get("children", []):
            if card["name"].startswith("Card") and ch["name"] == "Mask":
                layered(ch, 108)
    return panel


def children():
    return [layered(p) for p in [win_panel()]] + [cards_backs_on_top(layered(choose_card_panel()))] + \
        [layered(p) for p in [dungeon_panel(), uncharted_panel(), revive_panel(), level_up_panel()]] + \
        [layered(d, 140) for d in dialogs()]


def fields():
    return {
        "PanelBattleWin": dict(goPanelBattleWin=ref("winRoot"), goStar1=ref("winStar1"), goStar2=ref("winStar2"), goStar3=ref("winStar3"),
                               rewardGrid=ref("winGrid"), goRewardItemTemp=ref("winRewTemp"), totalKill=ref("winTotalKill"),
                               comboKill=ref("winComboKill"), headKill=ref("winHeadKill"),
                               atkStatistics=[ref("winAtk%d" % i) for i in range(5)], goWinOkBtn=ref("winOk"),
                               chooseCard=ref("chooseCard"), rateDialog=ref("rateDlg")),
        "PanelBattleRevive": dict(goPanelBattleRevive=ref("revRoot"), goReviveVip=ref("revVip"), reviveFreeLabel=ref("revFreeLabel"),
                                  goReviveCommon=ref("revCommon"), reviveCostLabel=ref("revCostLabel"), reviveHasLabel=ref("revHasLabel"),
                                  timerLabel=ref("revTimer"), goCloseBtn=ref("revClose"), goCloseBtn2=ref("revClose2"),
                                  goOkBtnCharge=ref("revOkCharge"), goOkBtnFree=ref("revOkFree"),
                                  goChargeReviveBtnPanel=ref("revChargeBtns"), goFreeReviveBtnPanel=ref("revFreeBtns")),
        "PanelBattleDungeonOver": dict(goPanelBattleDungeonOver=ref("dgRoot"), currentRound=ref("dgCurrent"), bestRound=ref("dgBest"),
                                       goOkBtn=ref("dgOk"), goItemTemp=ref("dgRowTemp"), contentGrid=ref("dgGrid"),
                                       goNoRewards=ref("dgNone")),
        "PanelBattleUnchartedOver": dict(goPanelBattleUnchartedOver=ref("ucRoot"), goOkBtn=ref("ucOk"), goItemTemp=ref("ucTemp"),
                                         contentGrid=ref("ucGrid"), goNoRewards=ref("ucNone")),
        "PanelBattleLevelUp": dict(panelLevelUp=ref("levelUpCard"), goPanelBattleLevelUp=ref("luRoot")),
        "BattleUIController": dict(reviveDialog=ref("revDlg"), confirmDialog=ref("msgDlg")),
    }
