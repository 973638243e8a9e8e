"""The task list and the VIP screen of the menu scene (read by make_menu_ui.py).

Every id here starts with "task", "vip", "redeem" or "freeDia". Texts are language keys (tools/ui/shop_texts.txt and the game's shared keys).
"""

M = None


def T(key, fs=22, color=None, bold=False, w=None, h=None, **f):
    return M.label(fs, color or M.CREAM, bold, w, h, key=key, **f)


def L(*a, **f):
    return M.plain_label(*a, **f)


def header(p, title_key):
    return [
        M.button("BackBtn", p + "BackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft"),
        M.node("Title", [T(title_key, 32, M.AMBER, True, 330, 44, anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
    ]


# ---------------------------------------------------------------- tasks

ROW_W, ROW_H = 1080, 118


def task_row():
    p = "taskRow_"
    rewards = []
    f = dict(nameLabel=M.ref(p + "name"), dscLabel=M.ref(p + "dsc"), goDrawDone=M.ref(p + "done"), goUncompleted=M.ref(p + "doing"),
             goDrawBtn=M.ref(p + "draw"), goGoToBtn=M.ref(p + "go"))
    for n in range(1, 5):
        x = -20 + (n - 1) * 120
        rewards.append(M.node("Reward%d" % n, [M.sprite("63002", (56, 56))], pos=(x, 12), id=p + "r%d" % n))
        rewards.append(M.node("Reward%dLabel" % n, [L(15, M.CREAM, True, 116, 22, effect="Outline", effectColor="000000C0", effectDistance=1)],
                              pos=(x, -32), id=p + "r%dl" % n))
        f["reward%d" % n] = M.ref(p + "r%d" % n)
        f["reward%dLabel" % n] = M.ref(p + "r%dl" % n)
    return M.node("TaskRow", [M.sprite("Frame", (ROW_W - 10, ROW_H - 8), type="Sliced", collider=True), M.comp("TaskGridItem", p + "item", **f)], [
        M.node("Icon", [M.sprite("IconTask", (56, 56))], pos=(-486, 0)),
        M.node("Name", [L(22, M.AMBER, True, 360, 30, alignment="Left", overflow="ShrinkContent")], pos=(-266, 22), id=p + "name"),
        M.node("Dsc", [L(17, M.CREAM, False, 360, 48, alignment="Left", overflow="ShrinkContent", maxLineCount=2)], pos=(-266, -20), id=p + "dsc"),
    ] + rewards + [
        M.node("Doing", [M.sprite("PanelDark", (170, 52), type="Sliced")], [
            M.node("Label", [T("TIP_TASK_IN_PROGRESS", 19, M.KHAKI, True, 160, 28)])], pos=(430, 0), id=p + "doing", active=False),
        M.node("Done", [M.sprite("PanelOlive", (170, 52), type="Sliced")], [
            M.node("Check", [M.sprite("CheckMark", (30, 30))], pos=(-58, 0)),
            M.node("Label", [T("TIP_TASK_DONE", 19, M.CREAM, True, 110, 28)], pos=(16, 0))], pos=(430, 0), id=p + "done", active=False),
        M.button("Draw", p + "draw", "ButtonAmber", (170, 56), (430, 0), "TIP_BTN_GET", 22, M.DARK, active=False),
        M.button("Go", p + "go", "ButtonSteel", (170, 56), (430, 0), "TIP_TASK_GO", 22, active=False),
    ], id=p + "root")


def panel_task():
    return M.node("PanelTask", [M.comp("UIWidget", anchor="Stretch")], header("task", "TIP_MENU_TASK") + [
        M.node("Frame", [M.sprite("Panel", (1120, 600), type="Sliced")], [
            M.node("List", [M.comp("UIPanel", size=[ROW_W, 570], clipping=True),
                            M.comp("UIScrollView", "taskScroll", movement="Vertical", restrictWithinPanel=True, momentum=True)], [
                M.node("Grid", [M.comp("UIWidget", anchor="Top", size=[ROW_W, 10]),
                                M.comp("UIGrid", cellWidth=ROW_W, cellHeight=ROW_H, maxPerLine=1)], pos=(0, -ROW_H / 2 - 6), id="taskGrid"),
            ], id="taskContent"),
            M.node("Templates", None, [task_row()]),
        ], pos=(0, -36)),
    ], id="goPanelTask", active=False)


# ---------------------------------------------------------------- VIP


def vip_reward_cell():
    p = "vipRwd_"
    return M.node("RewardCell", [M.comp("UIWidget", size=[120, 140]),
                                 M.comp("RewardItem", p + "item", rewardSprite=M.ref(p + "icon"), rewardQualitySprite=M.ref(p + "quality"),
                                        rewardNameLabel=M.ref(p + "name"), rewardAmountLabel=M.ref(p + "amount"), portraitSide=60)], [
        M.node("Quality", [M.sprite("SkillFrame", (96, 96))], pos=(0, 18), id=p + "quality"),
        M.node("Icon", [M.sprite("63002", (76, 76))], pos=(0, 18), id=p + "icon"),
        M.node("Amount", [L(16, M.CREAM, True, 90, 22, alignment="Right", overflow="ShrinkContent", effect="Outline", effectColor="000000C0",
                            effectDistance=1)], pos=(0, -16), id=p + "amount"),
        M.node("Name", [L(15, M.CREAM, False, 118, 22, overflow="ShrinkContent")], pos=(0, -48), id=p + "name"),
    ], id=p + "root")


def panel_vip():
    left = M.node("Status", [M.sprite("Panel", (400, 560), type="Sliced")], [
        M.node("Title", [T("TIP_VIP_CURRENT", 22, M.KHAKI, True, 360, 30)], pos=(0, 238)),
        M.node("Glow", [M.sprite("Glow", (300, 220), color=M.AMBER, alpha=0.35)], pos=(0, 120)),
        M.node("Icon", [M.sprite("IconVip", (120, 120))], pos=(-50, 120)),
        M.node("Level", [L(72, M.AMBER, True, 120, 84, effect="Shadow")], pos=(70, 116), id="vipCurLevel"),
        M.node("NextTitle", [T("TIP_VIP_NEXT", 20, M.CREAM, True, 200, 28, alignment="Left")], pos=(-60, 10)),
        M.node("NextLevel", [L(24, M.AMBER, True, 100, 30, alignment="Right")], pos=(120, 10), id="vipNextLevel"),
        M.node("Bar", [M.sprite("BarBg", (340, 26), type="Sliced"), M.comp("UIProgressBar", "vipProgress", value=0, foreground=M.ref("vipFill"))], [
            M.node("Fill", [M.sprite("BarAmber", (336, 22), type="Sliced", anchor="Left")], pos=(2, 0), id="vipFill"),
            M.node("Label", [L(18, M.CREAM, True, 320, 24, effect="Outline", effectColor="000000C0", effectDistance=1)], id="vipRecharge"),
        ], pos=(0, -34)),
        M.button("Recharge", "vipRechargeBtn", "ButtonAmber", (280, 66), (0, -200), "TIP_VIP_RECHARGE", 26, M.DARK, icon="63003",
                 icon_size=(34, 34), icon_pos=(-100, 0)),
    ], pos=(-400, -36))
    right = M.node("Browse", [M.sprite("Panel", (740, 560), type="Sliced")], [
        M.button("Prev", "vipPrev", "ButtonSteel", (64, 56), (-300, 238), icon="ArrowLeft", icon_size=(30, 30)),
        M.node("Title", [T("TIP_VIP_PRIVILEGES", 26, M.AMBER, True, 340, 34, alignment="Right", effect="Shadow")], pos=(-60, 238)),
        M.node("Level", [L(30, M.AMBER, True, 120, 36, alignment="Left", effect="Shadow")], pos=(180, 238), id="vipPreview"),
        M.button("Next", "vipNextBtn", "ButtonSteel", (64, 56), (300, 238), icon="ArrowRight", icon_size=(30, 30)),
        M.node("Lines", [M.sprite("PanelInset", (700, 250), type="Sliced")], [
            M.node("Grid", [M.comp("UIWidget", size=[680, 10]), M.comp("UIGrid", cellWidth=340, cellHeight=34, maxPerLine=2)],
                   pos=(-170, 106), id="vipPrivGrid"),
            M.node("Templates", None, [M.node("Line", [L(18, M.CREAM, False, 330, 30, alignment="Left", overflow="ShrinkContent",
                                                          supportEncoding=True)], id="vipPrivTemp")]),
        ], pos=(0, 70)),
        M.node("GiftTitle", [T("TIP_VIP_GIFT", 20, M.KHAKI, True, 500, 28)], pos=(0, -76)),
        M.node("Gifts", [M.comp("UIWidget", size=[480, 140])], [
            M.node("Grid", [M.comp("UIWidget", size=[480, 10]), M.comp("UIGrid", cellWidth=124, cellHeight=140)], pos=(-186, 0), id="vipRwdGrid"),
            M.node("Templates", None, [vip_reward_cell()]),
        ], pos=(-110, -160)),
        M.button("Draw", "vipDraw", "ButtonAmber", (200, 64), (250, -160), "TIP_BTN_GET", 26, M.DARK),
        M.node("DrawOff", [M.sprite("PanelDark", (200, 64), type="Sliced")], [
            M.node("Label", [T("TIP_VIP_LOCKED", 17, M.KHAKI, True, 186, 52, overflow="ShrinkContent", maxLineCount=2)], id="vipDrawOffLabel")],
               pos=(250, -160), id="vipDrawOff", active=False),
    ], pos=(190, -36))
    return M.node("PanelVip", [M.comp("UIWidget", anchor="Stretch")], header("vip", "TIP_MENU_VIP") + [left, right], id="goPanelVip", active=False)


# ---------------------------------------------------------------- redeem and free diamonds

def code_input(id):
    return M.node("Input", [M.sprite("InputField", (460, 62), type="Sliced", collider=True),
                            M.comp("UIInput", id, label=M.ref(id + "Text"), caret=M.ref(id + "Caret"), characterLimit=32,
                                   defaultKey="TIP_REDEEM_HINT", activeTextColor=M.CREAM)], [
        M.node("Text", [M.label(26, M.CREAM, False, 430, 40, anchor="Left", alignment="Left", supportEncoding=False)], pos=(15, 0), id=id + "Text"),
        M.node("Caret", [M.sprite("Caret", (3, 30), anchor="Left", alpha=0)], pos=(15, 0), id=id + "Caret"),
    ], pos=(0, 10))


def code_dialog(name, root, title_key, dsc_key, icon, input_id, tip_id, ok_id, close_id, comps):
    return M.dim(name, root, False, comps=comps, children=[
        M.node("Panel", [M.sprite("Panel", (640, 400), type="Sliced")], [
            M.node("Icon", [M.sprite(icon, (56, 56))], pos=(-250, 150)),
            M.node("Title", [T(title_key, 32, M.AMBER, True, 420, 42, effect="Shadow")], pos=(0, 150)),
            M.node("Dsc", [T(dsc_key, 19, M.CREAM, False, 560, 52, overflow="ShrinkContent", maxLineCount=2)], pos=(0, 90)),
            code_input(input_id),
            M.node("Tip", [L(19, M.KHAKI, True, 560, 28, overflow="ShrinkContent")], pos=(0, -50), id=tip_id, active=False),
            M.button("Ok", ok_id, "ButtonAmber", (240, 64), (0, -130), "TIP_REDEEM_BTN", 26, M.DARK),
            M.button("CloseBtn", close_id, "ButtonSteel", (52, 52), (300, 180), icon="IconClose", icon_size=(36, 36)),
        ])])


def redeem_dialog():
    return code_dialog("RedeemDialog", "redeemRoot", "TIP_REDEEM_TITLE", "TIP_REDEEM_HINT", "IconGift", "redeemInput", "redeemTip",
                       "redeemOk", "redeemClose", [M.comp("RedeemDialog", "redeemDialog", goOkBtn=M.ref("redeemOk"), goCloseBtn=M.ref("redeemClose"),
                                                          inputLabel=M.ref("redeemInput"), tipLabel=M.ref("redeemTip"))])


def free_diamond_dialog():
    return code_dialog("FreeDiamondDialog", "freeDiaRoot", "TIP_MENU_FREE_DIAMOND", "TIP_FREE_DIAMOND_DSC", "63003", "freeDiaInput", "freeDiaTip",
                       "freeDiaOk", "freeDiaClose", [])


def build(m):
    global M
    M = m
    return {
        "panels": [panel_task(), panel_vip()],
        "dialogs": [redeem_dialog(), free_diamond_dialog()],
        "components": [
            M.comp("PanelTask", backBtn=M.ref("taskBackBtn"), goContent=M.ref("taskContent"), goGrid=M.ref("taskGrid"), goItemTemp=M.ref("taskRow_root")),
            M.comp("PanelVip", backBtn=M.ref("vipBackBtn"), currentLevelLabel=M.ref("vipCurLevel"), nextLevelLabel=M.ref("vipNextLevel"),
                   rechargeProgress=M.ref("vipProgress"), rechargeLabel=M.ref("vipRecharge"), goRechargeBtn=M.ref("vipRechargeBtn"),
                   previewLevelLabel=M.ref("vipPreview"), goPrevBtn=M.ref("vipPrev"), goNextBtn=M.ref("vipNextBtn"),
                   goPrivilegeTemplate=M.ref("vipPrivTemp"), goPrivilegeGrid=M.ref("vipPrivGrid"), goDrawBtnEnable=M.ref("vipDraw"),
                   goDrawBtnDisable=M.ref("vipDrawOff"), drawDisableLabel=M.ref("vipDrawOffLabel"), goRewardTemplate=M.ref("vipRwd_root"), goRewardGrid=M.ref("vipRwdGrid"),
                   rewardDialog=M.ref("rewardDialog")),
            M.comp("PanelRedeem", goDialogPanel=M.ref("redeemRoot"), redeemDialog=M.ref("redeemDialog"), rewardDialog=M.ref("rewardDialog")),
            M.comp("PanelFreeDiamond", goDialogPanel=M.ref("freeDiaRoot"), goCloseBtn=M.ref("freeDiaClose"), goRedeemBtn=M.ref("freeDiaOk"),
                   inputLabel=M.ref("freeDiaInput"), tipLabel=M.ref("freeDiaTip"), rewardDialog=M.ref("rewardDialog")),
        ],
        "controller": {"goPanelTask": M.ref("goPanelTask"), "goPanelVip": M.ref("goPanelVip")},
    }
