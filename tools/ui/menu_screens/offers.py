"""The savings-plan and hero-weapon pop-ups of the menu scene (read by make_menu_ui.py).

Every id here starts with "rebate" or "hero". The file sorts before the shop's, so the reward pop-up and the
shared dialogs show above these pop-ups. Texts are language keys (tools/ui/shop_texts.txt and the game's shared keys).
"""

M = None


def T(key, fs=22, color=None, bold=False, w=None, h=None, **f):
    return M.label(fs, color or M.CREAM, bold, w, h, key=key, **f)


def L(*a, **f):
    return M.plain_label(*a, **f)


def close(id, pos):
    return M.button("CloseBtn", id, "ButtonSteel", (52, 52), pos, icon="IconClose", icon_size=(36, 36))


# ---------------------------------------------------------------- savings plan

def rebate_dialog():
    rules = M.node("Rules", [M.sprite("PanelInset", (620, 120), type="Sliced")], [
        M.node("Rule1", [L(19, M.CREAM, False, 580, 30, alignment="Left", overflow="ShrinkContent")], pos=(0, 34), id="rebateRule1"),
        M.node("Rule2", [L(19, M.CREAM, False, 580, 30, alignment="Left", overflow="ShrinkContent")], pos=(0, 0), id="rebateRule2"),
        M.node("Rule3", [L(19, M.KHAKI, False, 580, 30, alignment="Left", overflow="ShrinkContent")], pos=(0, -34), id="rebateRule3"),
    ], pos=(0, 60))
    not_bought = M.node("NotRebate", [M.comp("UIWidget", size=[620, 150])], [
        M.node("PriceTitle", [T("TIP_REBATE_PRICE", 22, M.KHAKI, True, 300, 30, alignment="Right", overflow="ShrinkContent")], pos=(-130, -20)),
        M.node("Icon", [M.sprite("63003", (40, 40))], pos=(50, -20)),
        M.node("Cost", [L(30, M.AMBER, True, 160, 40, alignment="Left", effect="Shadow")], pos=(160, -20), id="rebateCost"),
        M.button("Buy", "rebateBuy", "ButtonAmber", (260, 66), (0, -90), "TIP_BTN_BUY", 28, M.DARK),
    ], pos=(0, -60), id="rebateNot")
    bought = M.node("IsRebate", [M.comp("UIWidget", size=[620, 150])], [
        M.node("WaitTitle", [T("TIP_REBATE_WAITING", 21, M.KHAKI, True, 250, 30, alignment="Right", overflow="ShrinkContent")], pos=(-170, 0)),
        M.node("Icon", [M.sprite("63003", (40, 40))], pos=(-20, 0)),
        M.node("Amount", [L(30, M.AMBER, True, 120, 40, alignment="Left", effect="Shadow")], pos=(70, 0), id="rebateAmount"),
        M.node("NextTitle", [T("TIP_REBATE_NEXT", 19, M.KHAKI, False, 250, 28, alignment="Right", overflow="ShrinkContent")], pos=(-180, -40)),
        M.node("CoolDown", [L(22, M.CREAM, True, 140, 30, alignment="Left", text="00:00:00")], pos=(40, -40), id="rebateCool"),
        M.button("Draw", "rebateDraw", "ButtonAmber", (200, 66), (220, -20), "TIP_BTN_GET", 28, M.DARK, active=False),
        M.node("Bought", [T("TIP_REBATE_ACTIVE", 18, M.KHAKI, False, 600, 26, overflow="ShrinkContent")], pos=(0, -100)),
    ], pos=(0, -60), id="rebateIs", active=False)
    return M.dim("RebateDialog", "rebateRoot", False, comps=[
        M.comp("RebateDialog", "rebateDialog", entryController=M.ref("entry"), goCloseBtn=M.ref("rebateClose"), goBuyBtn=M.ref("rebateBuy"),
               goDrawBtn=M.ref("rebateDraw"), goIsRebate=M.ref("rebateIs"), goNotRebate=M.ref("rebateNot"), costAmountLabel=M.ref("rebateCost"),
               rule1Label=M.ref("rebateRule1"), rule2Label=M.ref("rebateRule2"), rule3Label=M.ref("rebateRule3"),
               drawAmountLabel=M.ref("rebateAmount"), coolDownLabel=M.ref("rebateCool"))], children=[
        M.node("Panel", [M.sprite("Panel", (700, 470), type="Sliced")], [
            M.node("Ribbon", [M.sprite("Header", (680, 56), type="Sliced")], pos=(0, 190)),
            M.node("Icon", [M.sprite("63003", (48, 48))], pos=(-290, 190)),
            M.node("Title", [T("TIP_REBATE_TITLE", 30, M.AMBER, True, 460, 40, effect="Shadow", overflow="ShrinkContent")], pos=(0, 190)),
            M.node("Dsc", [T("TIP_REBATE_DSC", 19, M.CREAM, False, 620, 50, overflow="ShrinkContent", maxLineCount=2)], pos=(0, 138)),
            rules, not_bought, bought,
            close("rebateClose", (330, 214)),
        ])])


# ---------------------------------------------------------------- hero weapon

def hero_item(n, x):
    p = "hero%d" % n
    return M.node("Item%d" % n, [M.sprite("PanelDark", (250, 300), type="Sliced")], [
        M.node("Title", [T("TIP_HERO_PACK%d" % n, 22, M.AMBER, True, 230, 30, overflow="ShrinkContent")], pos=(0, 120)),
        M.node("Glow", [M.sprite("Glow", (200, 150), color=M.AMBER, alpha=0.25)], pos=(0, 40)),
        M.node("Icon", [M.sprite("63003", (96, 96))], pos=(0, 40)),
        M.node("Amount", [L(28, M.CREAM, True, 200, 36, effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, -30), id=p + "Amount"),
        M.node("Price", [L(24, M.AMBER, True, 220, 32, supportEncoding=False)], pos=(0, -70), id=p + "Price"),
        M.button("Buy", p + "Buy", "ButtonAmber", (200, 60), (0, -116), "TIP_BTN_BUY", 26, M.DARK),
        M.node("Bought", [M.sprite("PanelOlive", (200, 60), type="Sliced")], [
            M.node("Check", [M.sprite("CheckMark", (30, 30))], pos=(-62, 0)),
            M.node("Label", [T("TIP_HERO_BOUGHT", 22, M.CREAM, True, 130, 30, overflow="ShrinkContent")], pos=(16, 0))],
               pos=(0, -116), id=p + "Bought", active=False),
        M.node("Finger", [M.sprite("Finger", (56, 70)),
                          M.comp("TweenPosition", **{"from": [90, -150, 0], "to": [78, -138, 0], "duration": 0.5, "style": "PingPong"})],
               pos=(90, -150), id=p + "Finger", active=False),
    ], pos=(x, -36))


def hero_weapon_dialog():
    reward = M.node("Reward", [M.sprite("Frame", (300, 300), type="Sliced")], [
        M.node("Title", [T("TIP_HERO_REWARD", 22, M.AMBER, True, 280, 30, overflow="ShrinkContent")], pos=(0, 120)),
        M.node("Glow", [M.sprite("Glow", (280, 160), color=M.AMBER, alpha=0.3)], pos=(0, 40)),
        M.node("Weapon", [M.sprite("15001", (240, 120))], pos=(0, 40)),
        M.node("Name", [T("WP_15001_N", 22, M.CREAM, True, 280, 30, overflow="ShrinkContent")], pos=(0, -36)),
        M.node("Hint", [T("TIP_HERO_HINT", 16, M.KHAKI, False, 270, 44, overflow="ShrinkContent", maxLineCount=2)], pos=(0, -76)),
        M.button("Ok", "heroOk", "ButtonSteel", (200, 60), (0, -116), "TIP_BTN_OK", 26),
        M.button("Draw", "heroDraw", "ButtonAmber", (200, 60), (0, -116), "TIP_HERO_DRAW", 26, M.DARK, active=False),
        M.node("DrawDone", [M.sprite("PanelOlive", (200, 60), type="Sliced")], [
            M.node("Check", [M.sprite("CheckMark", (30, 30))], pos=(-62, 0)),
            M.node("Label", [T("TIP_TASK_DONE", 22, M.CREAM, True, 130, 30, overflow="ShrinkContent")], pos=(16, 0))],
               pos=(0, -116), id="heroDrawDone", active=False),
    ], pos=(290, -36))
    return M.dim("HeroWeaponDialog", "heroRoot", False, comps=[
        M.comp("HeroWeaponDialog", "heroWeaponDialog", entryController=M.ref("entry"), goCloseBtn=M.ref("heroClose"), goOkBtn=M.ref("heroOk"),
               goDrawBtn=M.ref("heroDraw"), goDrawDone=M.ref("heroDrawDone"),
               amountLabel1=M.ref("hero1Amount"), priceLabel1=M.ref("hero1Price"), goBuyBtn1=M.ref("hero1Buy"), goBought1=M.ref("hero1Bought"),
               goFinger1=M.ref("hero1Finger"),
               amountLabel2=M.ref("hero2Amount"), priceLabel2=M.ref("hero2Price"), goBuyBtn2=M.ref("hero2Buy"), goBought2=M.ref("hero2Bought"),
               goFinger2=M.ref("hero2Finger"), rewardDialog=M.ref("rewardDialog"))], children=[
        M.node("Panel", [M.sprite("Panel", (960, 480), type="Sliced")], [
            M.node("Ribbon", [M.sprite("Header", (940, 56), type="Sliced")], pos=(0, 200)),
            M.node("Title", [T("TIP_MENU_HERO_WEAPON", 30, M.AMBER, True, 600, 40, effect="Shadow", overflow="ShrinkContent")], pos=(0, 200)),
            M.node("Dsc", [T("TIP_HERO_DSC", 19, M.CREAM, False, 880, 30, overflow="ShrinkContent")], pos=(0, 154)),
            hero_item(1, -320), hero_item(2, -50), reward,
            close("heroClose", (460, 224)),
        ])])


def build(m):
    global M
    M = m
    return {
        "dialogs": [rebate_dialog(), hero_weapon_dialog()],
        "controller": {"rebateDialog": M.ref("rebateDialog"), "heroWeaponDialog": M.ref("heroWeaponDialog")},
    }
