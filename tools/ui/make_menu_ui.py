#!/usr/bin/env python3
"""Writes the menu scene and the menu's UI templates from the short screen descriptions below.

  content/Scenes/Scene_Entry.json              the menu scene: persistent root, panel controller with every screen
                                               component on one object, the screens, dialogs and the poster root
  content/UI/UI_Prefab_Panel_InputName.json    nickname and region dialog
  content/UI/UI_Prefab_Panel_OpenStory.json    opening story with its language page
  content/UI/UI_Prefab_Panel_Totorial.json     guided-tutorial overlay (portrait, finger and drag blocks)
  content/UI/Posters.json                      the purchase posters, one per poster item, three looks each
  content/Localization/menu.json               the menu's texts in nine languages (from tools/ui/menu_texts.txt)
  content/Datas/bin_name.json                  the random call-sign parts of the nickname dialog

The hand-authored parts of the scene (camera, persistent root, loading panel, exit and message dialogs, loader, and
further components of the EntryUI object under "entryComponents") are kept in tools/ui/menu_scene_base.json. Other screens add themselves without editing this file: a module
tools/ui/menu_screens/NAME.py with build(ctx) returning {"panels": [...], "dialogs": [...], "components": [...],
"controller": {...}, "world": [...]} (nodes under the panel root and dialog root, components on the EntryUI object,
3D objects at the scene's top level, and fields of
EntryUIController). Layout is at the 1280x720 design size; all texts are language keys.
Run from the repository root:  python3 tools/ui/make_menu_ui.py
"""
import glob, importlib.util, json, os, sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(ROOT, "tools", "content"))
from lang import read_texts  # noqa: E402
KHAKI, CREAM, AMBER, DIM, DARK, GREEN, RED = "B8A77A", "EEE6D0", "F0A22A", "8B96A3", "2A1A05", "7BE065", "FF6A4D"
BOLD = "Fonts/GameSansBold"


# ---------------------------------------------------------------- node helpers

def node(name, components=None, children=None, pos=None, active=None, id=None, **extra):
    n = {"name": name}
    if id:
        n["id"] = id
    if active is not None:
        n["active"] = active
    if pos is not None:
        n["position"] = [pos[0], pos[1], 0]
    n.update(extra)
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def comp(type_, id_=None, **fields):
    c = {"type": type_}
    if id_:
        c["id"] = id_
    if fields:
        c["fields"] = fields
    return c


def ref(i):
    return {"ref": i}


def sprite(name, size=None, **f):
    if size:
        f["size"] = list(size)
    return comp("UISprite", spriteName=name, **f)


def label(fs=22, color=CREAM, bold=False, w=None, h=None, **f):
    if bold:
        f["font"] = BOLD
    if w:
        f.setdefault("overflow", "ShrinkContent")
        f["size"] = [w, h or int(fs * 1.4)]
    f.setdefault("alignment", "Center")
    return comp("UILabel", fontSize=fs, color=color, **f)


def key_label(key, fs=22, color=None, bold=False, w=None, h=None, **f):
    """A label showing a language key; fields given as None are left out."""
    f = {k: v for k, v in f.items() if v is not None}
    return label(fs, color or CREAM, bold, w, h, key=key, **f)


def plain_label(fs=22, color=None, bold=False, w=None, h=None, **f):
    """A label whose text the screen's code fills in (empty until then); fields given as None are left out."""
    f = {k: v for k, v in f.items() if v is not None}
    f.setdefault("text", "")
    return label(fs, color or CREAM, bold, w, h, **f)


def text(name, key, size=22, color=CREAM, bold=False, w=None, h=None, pos=None, id=None, **f):
    return node(name, [label(size, color, bold, w, h, key=key, **f)], pos=pos, id=id)


def is_dark(color):
    """True for a colour ("RRGGBB") dark enough that a text in it is read on a light ground."""
    r, g, b = (int(color[i:i + 2], 16) / 255 for i in (0, 2, 4))
    return 0.2126 * r + 0.7152 * g + 0.0722 * b < 0.35


def button(name, id, skin, size, pos=None, key=None, font=24, color=CREAM, icon=None, icon_size=None, icon_pos=None,
           label_pos=(0, 0), label_w=None, anchor=None, extra=None, children=None, active=None, label_id=None):
    f = {"type": "Sliced"}
    if anchor:
        f["anchor"] = anchor
    kids = []
    if icon:
        kids.append(node("Icon", [sprite(icon, icon_size or (40, 40))], pos=icon_pos or (0, 0)))
    if key:
        # A light text stands out from a dark button by its shadow; a dark text on a bright button needs none (a dark
        # shadow there only thickens its strokes, and smudges Chinese ones).
        kids.append(node("Label", [label(font, color, True, label_w or size[0] - 20, int(font * 1.35), key=key,
                                         effect="None" if is_dark(color) else "Shadow")], pos=label_pos, id=label_id))
    kids += children or []
    return node(name, [sprite(skin, size, **f), comp("UIButton")] + (extra or []), kids, pos=pos, id=id, active=active)


def dim(name, id=None, active=None, alpha="000000B0", children=None, comps=None):
    return node(name, [sprite("White", anchor="Stretch", color=alpha, collider=True, modal=True)] + (comps or []),
                children, id=id, active=active)


def badge(id):
    return node("Badge", [sprite("Badge", (26, 26), anchor="TopRight")], pos=(4, 4), id=id, active=False)


def new_flag(badge_id):
    return comp("NotifyNewFlag", goNew=ref(badge_id))


def marker(step, kind, handler=None, click=None):
    """The guided tutorial's step `step` of "900001" on this object: PortraitClick shows the step's text, BtnClick puts
    the finger on `click` and passes the tap on to `handler`, ScreenDrag shows the drag hint. Which step sits where is
    listed in tools/content/gen_tables.py beside the steps' texts."""
    f = {"tutorialType": kind, "tutorialKey": {"ID": "900001", "Step": step}}
    if handler:
        f["handler"] = ref(handler)
    if click:
        f["clickPoint"] = ref(click)
    return comp("TutorialEvent", **f)


def hint(id, pos=(0, 0)):
    """A soft-hint finger bobbing over a control."""
    return node("Hint", [sprite("Finger", (48, 60)),
                         comp("TweenPosition", **{"from": [pos[0], pos[1], 0], "to": [pos[0], pos[1] + 14, 0], "duration": 0.5,
                                                  "style": "PingPong", "method": "EaseInOut"})],
                pos=pos, id=id, active=False)


# ---------------------------------------------------------------- title screen

def panel_login():
    return node("PanelLogin", [comp("UIWidget", anchor="Stretch")], [
        node("Background", [comp("UITexture", image="UI/SampleUI/Background", anchor="Stretch")]),
        node("Shade", [sprite("White", anchor="Stretch", color="0A0D12", alpha=0.45)]),
        node("Emblem", [sprite("Crosshair", (150, 150), color=AMBER, alpha=0.85)], pos=(0, 190)),
        text("Title", "TIP_MENU_TITLE", 92, AMBER, True, 1100, 120, pos=(0, 60), effect="Shadow", spacingX=6),
        text("Subtitle", "TIP_MENU_SUBTITLE", 28, KHAKI, False, 900, 40, pos=(0, -16)),
        button("StartBtn", "loginBtn", "ButtonAmber", (340, 88), (0, -150), "TIP_MENU_TAP_START", 36, DARK,
               extra=[comp("TweenScale", **{"from": [1, 1, 1], "to": [1.05, 1.05, 1], "duration": 0.8, "style": "PingPong", "method": "EaseInOut"})]),
        button("PrivacyBtn", "privacyBtn", "ButtonSteel", (240, 48), (20, 20), "TIP_MENU_PRIVACY", 20, anchor="BottomLeft"),
        button("MoreBtn", "moreBtn", "ButtonSteel", (240, 48), (-20, 20), "TIP_MENU_MORE_GAMES", 20, anchor="BottomRight"),
    ], id="goPanelLogin", active=False)


# ---------------------------------------------------------------- status bar

def currency(name, id, icon, amount_id, w=230, extra_children=None):
    return node(name, [sprite("PanelInset", (w, 46), type="Sliced", anchor="Right"), comp("UIButton")], [
        node("Icon", [sprite(icon, (44, 44))], pos=(-w / 2 + 26, 0)),
        node("Amount", [label(22, CREAM, True, 120, 30, text="0")], pos=(-w / 2 + 110, 1), id=amount_id),
        node("Plus", [sprite("IconPlus", (28, 28))], pos=(w / 2 - 20, 0)),
    ] + (extra_children or []), id=id)


def panel_status():
    energy_extra = [
        node("Time", [label(16, KHAKI, False, 60, 20, text="")], pos=(46, 8), id="energyTime"),
        node("Bar", [sprite("BarBg", (180, 6), type="Sliced"), comp("UIProgressBar", value=1, foreground=ref("energyFill"))],
             [node("Fill", [sprite("BarBlue", (180, 6), type="Sliced", anchor="Left")], id="energyFill")], pos=(-6, -17), id="energyBar"),
    ]
    return node("PanelStatus", [sprite("Header", (800, 64), type="Sliced", anchor="TopRight")], [
        currency("Energy", "goEnergy", "63001", "energyLabel", 290, energy_extra),
        currency("Coin", "goCoin", "63002", "coinLabel"),
        currency("Diamond", "goDiamond", "63003", "diamondLabel"),
    ], id="goPanelStatus", active=False)


def position_status(n):
    n["children"][0]["position"] = [-508, 0, 0]
    n["children"][1]["position"] = [-262, 0, 0]
    n["children"][2]["position"] = [-20, 0, 0]
    return n


# ---------------------------------------------------------------- main hub

def hub_tile(name, id, icon, key, pos, badge_id=None, w=132, h=104, lock_id=None, markers=None):
    kids = [node("Icon", [sprite(icon, (56, 56))], pos=(0, 14)),
            node("Label", [label(20, CREAM, True, w - 12, 28, key=key, effect="Shadow")], pos=(0, -30))]
    extra = []
    if badge_id:
        kids.append(badge(badge_id))
        extra.append(new_flag(badge_id))
    if lock_id:
        kids.append(node("Lock", [sprite("IconLock", (34, 34), anchor="TopLeft")], pos=(6, -6), id=lock_id, active=False))
    extra += markers or []
    return node(name, [sprite("Frame", (w, h), type="Sliced"), comp("UIButton")] + extra, kids, pos=pos, id=id)


def round_btn(name, id, icon, key, pos, lock_id=None, active=None):
    kids = [node("Icon", [sprite(icon, (44, 44))], pos=(0, 8)),
            node("Label", [label(16, CREAM, True, 92, 22, key=key, effect="Shadow")], pos=(0, -30))]
    if lock_id:
        kids.append(node("Lock", [sprite("IconLock", (28, 28), anchor="TopLeft")], pos=(2, -2), id=lock_id, active=False))
    return node(name, [sprite("PanelDark", (96, 86), type="Sliced"), comp("UIButton")], kids, pos=pos, id=id, active=active)


def offer_label(key):
    """An offer tile's name under its icon, on one line or, for a longer name, two."""
    return node("Label", [label(15, CREAM, True, 84, 32, key=key, effect="Outline", effectColor="000000C0", effectDistance=1,
                                maxLineCount=2, spacingY=-1)], pos=(0, -24))


def offer(name, id, icon, key, badge_id=None, active=None, kind="WidgetMainBtn"):
    btn_id = id + "Btn"
    kids = [node("Icon", [sprite(icon, (40, 40))], pos=(0, 14)), offer_label(key)]
    extra = []
    if badge_id:
        kids.append(badge(badge_id))
        extra.append(new_flag(badge_id))
    return node(name, [comp("UIWidget", size=[90, 84]), comp(kind, id, goBtn=ref(btn_id))], [
        node("Btn", [sprite("PanelOlive", (88, 82), type="Sliced"), comp("UIButton")] + extra, kids, id=btn_id)], active=active)


def gif_ad_button(pos):
    """The cross-promotion advert: empty and unclickable until an advert image for its place is there."""
    return node("GifAD", [comp("UIWidget", size=[96, 96]), comp("WidgetGifADBtn", "gifADBtn", place=1, goBtn=ref("gifADRoot"),
                                                               goADGifBtn=ref("gifADClick"), gifTexture=ref("gifADTex"))], [
        node("Click", [sprite("PanelDark", (96, 96), type="Sliced"), comp("UIButton")], [
            node("Gif", [comp("UITexture", size=[88, 88]), comp("UIGifPlayer")], id="gifADTex"),
        ], id="gifADClick", active=False),
    ], pos=pos, id="gifADRoot")


def panel_main():
    info = node("PlayerInfo", [sprite("Panel", (460, 96), type="Sliced", anchor="TopLeft")], [
        node("Avatar", [sprite("Avatar", (76, 76), anchor="Left")], pos=(10, 0)),
        node("Flag", [sprite("000", (48, 32), atlas="Atlases/Flags", anchor="TopLeft")], pos=(96, -14), id="regionSprite"),
        node("Name", [label(26, CREAM, True, 290, 34, text="", anchor="TopLeft", alignment="Left", effect="Shadow",
                             supportEncoding=False, depth=2)], pos=(152, -12), id="nickNameLabel"),
        node("PowerIcon", [sprite("IconPower", (30, 30), anchor="BottomLeft")], pos=(96, 10)),
        node("PowerTitle", [label(20, KHAKI, False, 160, 26, key="TIP_MENU_TEAM_POWER", anchor="BottomLeft", alignment="Left")], pos=(130, 12)),
        node("Power", [label(26, AMBER, True, 140, 30, text="0", anchor="BottomLeft", alignment="Left", effect="Shadow")], pos=(296, 10), id="teamPowerLabel"),
    ], pos=(16, -12))
    offers = node("Offers", [comp("UIWidget", anchor="TopLeft", size=[2, 2]), comp("UIGrid", "offerGrid", cellWidth=94, cellHeight=88, maxPerLine=2)], [
        offer("Newbie", "goNewbiePosterBtn", "IconGift", "TIP_MENU_NEWBIE", active=False),
        offer("PT", "goPayPTBtn", "63003", "TIP_MENU_PT", active=False),
        offer("Deluxe", "goPayDeluxeBtn", "IconVip", "TIP_MENU_DELUXE", active=False),
        offer("Senior", "goPaySeniorBtn", "IconStar", "TIP_MENU_SENIOR", active=False),
        offer("Rebate", "goRebateBtn", "63003", "TIP_MENU_REBATE", badge_id="rebateBadge"),
        offer("Video", "goVideoADBtn", "IconCompass", "TIP_MENU_VIDEO", active=False, kind="WidgetMainVideoADBtn"),
        node("HeroWeapon", [sprite("PanelOlive", (88, 82), type="Sliced"), comp("UIButton")], [
            node("Icon", [sprite("Weapontype02", (64, 40))], pos=(0, 14)), offer_label("TIP_MENU_HERO_WEAPON")],
             id="goHeroWeaponBtn"),
        node("FreeDiamond", [sprite("PanelOlive", (88, 82), type="Sliced"), comp("UIButton")], [
            node("Icon", [sprite("63003", (40, 40))], pos=(0, 14)), offer_label("TIP_MENU_FREE_DIAMOND")], id="freeDiamondBtn", active=False),
    ], pos=(62, -162))
    campaign = node("Campaign", [sprite("Frame", (380, 210), type="Sliced"), comp("UIButton"), marker(1, "BtnClick", "battleBtn", "battleBtn")], [
        node("Glow", [sprite("Glow", (340, 160), color=AMBER, alpha=0.18)]),
        node("Icon", [sprite("IconMap", (112, 112))], pos=(0, 28)),
        node("Label", [label(42, AMBER, True, 350, 56, key="TIP_MENU_CAMPAIGN", effect="Shadow", spacingX=2)], pos=(0, -62)),
        hint("gateHint", (140, 60)),
    ], pos=(190, 60), id="battleBtn")
    dungeon = hub_tile("Dungeon", "dungeonBtn", "IconDungeon", "TIP_MENU_DUNGEON", (95, -120), w=184, h=110, lock_id="dungeonLock")
    uncharted = hub_tile("Uncharted", "goUnchartedBtn", "IconCompass", "TIP_MENU_UNCHARTED", (285, -120), w=184, h=110, lock_id="unchartedLock")
    row = [("CharInfo", "charInfoBtn", "IconTeam", "TIP_MENU_TEAM", "charBadge"),
           ("Warehouse", "wareHouseBtn", "IconBag", "TIP_MENU_WAREHOUSE", "wareBadge"),
           ("Shop", "shopBtn", "IconShop", "TIP_MENU_SHOP", None),
           ("Lottery", "goLotteryBtn", "IconLottery", "TIP_MENU_LOTTERY", "lotteryBadge"),
           ("Task", "taskBtn", "IconTask", "TIP_MENU_TASK", "taskBadge"),
           ("Daily", "goDailyBtn", "IconCalendar", "TIP_MENU_DAILY", "dailyBadge")]
    # the growth steps open the warehouse and the team screen, the mercenary steps the shop and the team screen
    steps = {"wareHouseBtn": [16], "charInfoBtn": [21, 34], "shopBtn": [29]}
    bottom = node("BottomBar", [comp("UIWidget", anchor="Bottom", size=[860, 110])],
                  [hub_tile(n, i, ic, k, (-355 + 142 * j, 0), b, markers=[marker(st, "BtnClick", i, i) for st in steps.get(i, [])])
                   for j, (n, i, ic, k, b) in enumerate(row)], pos=(25, 66))
    side = node("SideBar", [comp("UIWidget", anchor="TopRight", size=[100, 500])], [
        round_btn("Vip", "goVipBtn", "IconVip", "TIP_MENU_VIP", (0, 200)),
        round_btn("Rank", "goRankBtn", "IconTrophy", "TIP_MENU_RANK", (0, 108), lock_id="rankLock"),
        round_btn("Option", "optionBtn", "IconGear", "TIP_MENU_OPTION", (0, 16)),
        round_btn("Contact", "contactBtn", "IconMail", "TIP_MENU_CONTACT", (0, -76)),
        round_btn("Rate", "goRateBtn", "IconStar", "TIP_MENU_RATE", (0, -168), active=False),
        round_btn("Social", "goFacebookBtn", "IconTeam", "TIP_MENU_SOCIAL", (0, -168)),
        gif_ad_button((0, -268)),
    ], pos=(-12, -76))
    version = node("VersionNotify", [sprite("PanelOlive", (220, 40), type="Sliced", anchor="Top")], [
        text("Title", "TIP_MENU_NEW_VERSION", 18, CREAM, True, 130, 26, pos=(-36, 0)),
        node("Code", [label(18, AMBER, True, 60, 26, text="")], pos=(70, 0), id="versionLabel")], pos=(0, -78), id="versionNotify", active=False)
    # the welcome, the growth lesson after the first battle, and the words before and at the mercenary lesson
    return node("PanelMain", [comp("UIWidget", anchor="Stretch")] + [marker(st, "PortraitClick") for st in (0, 15, 27, 28)],
                [info, offers, campaign, dungeon, uncharted, bottom, side, version], id="goPanelMain", active=False)


def char_dock():
    return node("PanelCharDock", [sprite("PanelDark", (250, 300), type="Sliced", anchor="Left")], [
        node("Floor", [sprite("Shadow", (200, 40), alpha=0.6)], pos=(0, -110)),
        node("Figure", [sprite("Avatar", (180, 180))], pos=(0, 0)),
        text("Title", "TIP_MENU_TEAM", 24, KHAKI, True, 210, 32, pos=(0, 124)),
    ], pos=(222, -20), id="goPanelCharDock", active=False)


# ---------------------------------------------------------------- level map

MAP_W, MAP_H = 780, 560
NODE_POS = [(-300, 150), (-170, 70), (-40, 160), (90, 80), (230, 160), (300, 10), (160, -70), (20, -10), (-120, -110), (-270, -40)]


def level_button(chapter, i, number):
    ids = {"levelIDNormal": "81%d%02d" % (chapter, i), "levelIDHard": "82%d%02d" % (chapter, i), "levelIDHell": "83%d%02d" % (chapter, i)}
    p = "L%d_%d_" % (chapter, i)
    stars = []
    for s in range(3):
        x = -22 + 22 * s
        # the stars hang clear of the level's circle (72 across)
        stars.append(node("Star%dOn" % (s + 1), [sprite("Star04", (22, 22))], pos=(x, -51), id=p + "s%don" % (s + 1), active=False))
        stars.append(node("Star%dOff" % (s + 1), [sprite("StarEmpty", (22, 22))], pos=(x, -51), id=p + "s%doff" % (s + 1)))
    fields = dict(ids, activeEffect=ref(p + "ring"), lockIcon=ref(p + "lock"), goUnlockCond=ref(p + "cond"), goUnlockDspTemp=ref(p + "condRow"))
    for s in range(3):
        fields["starEnable%d" % (s + 1)] = ref(p + "s%don" % (s + 1))
        fields["starDisable%d" % (s + 1)] = ref(p + "s%doff" % (s + 1))
    cond = node("UnlockCond", [sprite("PanelDark", (200, 60), type="Sliced", alpha=0.92), comp("UIGrid", arrangement="Vertical", cellHeight=26)], [
        node("Row", [comp("UIWidget", size=[190, 24]), comp("LevelUnlockDscItem", starSprite=ref(p + "condStar"), dscLabel=ref(p + "condText"))], [
            node("Star", [sprite("Star04", (18, 18))], pos=(-84, 0), id=p + "condStar"),
            node("Text", [label(15, CREAM, False, 164, 22, text="", alignment="Left")], pos=(10, 0), id=p + "condText"),
        ], id=p + "condRow", active=False)], pos=(0, -96), id=p + "cond", active=False)
    return node("Level%02d" % i, [sprite("Circle03", (72, 72)), comp("UIButton"), comp("LevelBtn", **fields)], [
        node("Ring", [sprite("RingSelect", (100, 100)),
                      comp("TweenScale", **{"from": [1, 1, 1], "to": [1.08, 1.08, 1], "duration": 0.7, "style": "PingPong"})], id=p + "ring", active=False),
        node("Number", [label(28, CREAM, True, 60, 36, text=str(number), effect="Outline", effectColor="000000C0", effectDistance=1.5)]),
        node("Lock", [sprite("IconLock", (34, 34))], pos=(24, 24), id=p + "lock", active=False),
    ] + stars + [cond], pos=NODE_POS[i - 1])


def chapter_page(chapter):
    route = []
    for i in range(9):
        (x0, y0), (x1, y1) = NODE_POS[i], NODE_POS[i + 1]
        cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
        for t in (0.33, 0.5, 0.67):
            route.append(node("Dot%d_%d" % (i, int(t * 100)), [sprite("White", (8, 8), color=KHAKI, alpha=0.45)],
                              pos=(round(x0 + (x1 - x0) * t), round(y0 + (y1 - y0) * t))))
    buttons = [level_button(chapter, i, (chapter - 1) * 10 + i) for i in range(1, 11)]
    return node("Chapter%d" % chapter, [comp("UIWidget", size=[MAP_W, MAP_H]), comp("LevelChapter", chapterNum=chapter)], [
        node("Art", [sprite("Chapter%02d" % chapter, (MAP_W - 8, MAP_H - 8), alpha=0.55)]),
        node("Shade", [sprite("White", (MAP_W - 8, MAP_H - 8), color="0A0D12", alpha=0.35)]),
        text("Title", "TIP_MENU_CHAPTER%d" % chapter, 26, AMBER, True, 600, 36, pos=(0, MAP_H / 2 - 30), effect="Shadow"),
    ] + route + buttons, pos=((chapter - 1) * MAP_W, 0), id="chapter%d" % chapter)


def drop_slot(n, x):
    return node("Drop%d" % n, [sprite("CardBg", (72, 72), type="Sliced")], [
        node("Goods", [sprite("63002", (56, 56))], id="drop%d" % n),
        node("Amount", [label(17, CREAM, True, 68, 22, text="", alignment="Right", anchor="BottomRight", effect="Outline",
                              effectColor="000000C0", effectDistance=1)], pos=(-2, 2), id="drop%dAmount" % n),
    ], pos=(x, 0), id="drop%dQuality" % n)


def random_slot(n, x, icon):
    return node("Random%d" % n, [sprite("CardBg", (72, 72), type="Sliced")], [
        node("Goods", [sprite(icon, (56, 56))], id="drop%d" % n),
        node("Mark", [label(26, CREAM, True, 30, 30, text="?", anchor="BottomRight", effect="Outline", effectColor="000000C0")], pos=(-4, 2)),
    ], pos=(x, 0), id="drop%dQuality" % n)


def detail_row(name, key, value_id, y, icon=None):
    kids = [node("Title", [label(19, KHAKI, False, 200, 26, key=key, alignment="Left", anchor="Left")], pos=(20, 0)),
            node("Value", [label(22, CREAM, True, 150, 28, text="", alignment="Right", anchor="Right")], pos=(-20, 0), id=value_id)]
    if icon:
        kids.append(node("Icon", [sprite(icon, (30, 30), anchor="Right")], pos=(-170, 0)))
    return node(name, [comp("UIWidget", anchor="Top", size=[440, 30])], kids, pos=(0, y))


def cond_row(n, y):
    return node("Cond%d" % n, [comp("UIWidget", anchor="Top", size=[440, 26])], [
        node("Star", [sprite("Star04", (20, 20), anchor="Left")], pos=(22, 0)),
        node("Text", [label(17, CREAM, False, 380, 24, text="", alignment="Left", anchor="Left")], pos=(48, 0), id="starDsp%d" % n),
    ], pos=(0, y))


def panel_level_select():
    top = [
        button("BackBtn", "mapBackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft"),
        node("Title", [label(32, AMBER, True, 330, 44, key="TIP_MENU_LEVEL_MAP", anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
    ]
    tabs = []
    for n in (1, 2, 3):
        tabs.append(node("Hard%d" % n, [sprite("Tab", (150, 52), type="Sliced", anchor="TopLeft"),
                                        comp("UIToggle", group=5, value=(n == 1), activeSprite=ref("hardOn%d" % n))], [
            node("On", [sprite("TabActive", (150, 52), type="Sliced")], id="hardOn%d" % n),
            node("Label", [label(22, CREAM, True, 130, 30, key="TIP_HARD%d" % n, effect="Shadow")]),
            node("Tip", [sprite("Badge", (24, 24), anchor="TopRight")], pos=(4, 4), id="hardTip%d" % n, active=False),
        ], pos=(16 + 156 * (n - 1), -74), id="hardBtn%d" % n))
    pages = [chapter_page(c) for c in (1, 2, 3)]
    map_panel = node("Map", [sprite("PanelInset", (MAP_W + 12, MAP_H + 12), type="Sliced", anchor="TopLeft")], [
        node("Clip", [comp("UIPanel", "mapPanel", size=[MAP_W, MAP_H], clipping=True),
                      comp("UIScrollView", movement="Horizontal", restrictWithinPanel=True, momentum=True)], pages, id="mapClip"),
    ], pos=(16, -136))
    detail = node("Detail", [sprite("Frame", (452, 628), type="Sliced", anchor="TopRight")], [
        node("Shot", [sprite("Level_81101", (420, 150), anchor="Top")], pos=(0, -14), id="levelShot"),
        node("ShotFrame", [sprite("PanelInset", (424, 154), type="Sliced", anchor="Top", alpha=0.0)], pos=(0, -12)),
        node("Name", [label(28, AMBER, True, 410, 36, text="", anchor="Top", effect="Shadow")], pos=(0, -168), id="levelName"),
        node("Dsc", [label(17, CREAM, False, anchor="Top", size=[410, 48], overflow="ShrinkContent", maxLineCount=2, text="")], pos=(0, -206), id="levelDec"),
        detail_row("Energy", "TIP_MENU_ENERGY_COST", "activePower", -256, "63001"),
        node("DropTitle", [label(19, KHAKI, False, 400, 26, key="TIP_MENU_DROPS", anchor="Top", alignment="Left")], pos=(0, -288)),
        node("Drops", [comp("UIWidget", anchor="Top", size=[420, 76])], [
            drop_slot(1, -168), drop_slot(2, -88), drop_slot(3, -8), random_slot(4, 88, "64101"), random_slot(5, 168, "65101")],
             pos=(0, -314)),
        detail_row("MyPower", "TIP_MENU_MY_POWER", "rolePower", -396, "IconPower"),
        detail_row("Recommend", "TIP_MENU_RECOMMEND_POWER", "recommandPower", -426),
        node("CondTitle", [label(19, KHAKI, False, 400, 26, key="TIP_MENU_CONDITIONS", anchor="Top", alignment="Left")], pos=(0, -458)),
        cond_row(1, -484), cond_row(2, -508), cond_row(3, -532),
        node("StarTotal", [comp("UIWidget", anchor="BottomLeft", size=[120, 40])], [
            node("Star", [sprite("Star04", (30, 30), anchor="Left")]),
            node("Value", [label(22, CREAM, True, 90, 30, text="0/0", alignment="Left", anchor="Left")], pos=(36, 0), id="starTotal")], pos=(20, 18)),
        button("RakeBtn", "rakeBtn", "ButtonSteel", (120, 54), (-174, 16), "TIP_MENU_SWEEP", 22, anchor="BottomRight", active=False),
        button("StartBtn", "mapStartBtn", "ButtonAmber", (150, 58), (-16, 14), "TIP_MENU_START", 28, DARK, anchor="BottomRight",
               extra=[marker(2, "BtnClick", "mapStartBtn", "mapStartBtn")]),
        button("GiftBtn", "giftBtn", "ButtonRed", (80, 54), (-16, 84), icon="IconGift", icon_size=(40, 40), anchor="BottomRight", active=False),
    ], pos=(-16, -76))
    return node("PanelLevelSelect", [comp("UIWidget", anchor="Stretch")], top + tabs + [map_panel, detail],
                id="goPanelLevelSelect", active=False)


# ---------------------------------------------------------------- pre-battle

def weapon_cell(name, id, title_key, pos, change_id, enhance_id):
    p = id + "_"
    stars = [node("Star%d" % s, [sprite("Star04", (18, 18))], pos=(-36 + 18 * s, 0), id=p + "star%d" % s) for s in range(5)]
    return node(name, [sprite("Frame", (330, 262), type="Sliced"),
                       comp("WeaponGridItem", gunTypeSprite=ref(p + "type"), gunTypeLabel=ref(p + "typeLabel"), gunSprite=ref(p + "gun"),
                            powerLabel=ref(p + "power"), gunNameLabel=ref(p + "name"), bannerSprite=ref(p + "banner"), bgSprite=ref(p + "bg"),
                            goStars=[ref(p + "star%d" % s) for s in range(5)], rank=ref(p + "rank"))], [
        node("Title", [label(20, KHAKI, True, 300, 28, key=title_key)], pos=(0, 112)),
        node("Bg", [sprite("CardBg", (306, 140), type="Sliced")], pos=(0, 30), id=p + "bg"),
        node("Banner", [sprite("White", (306, 30), alpha=0.85)], pos=(0, 83), id=p + "banner"),
        node("Name", [label(19, CREAM, True, 290, 26, text="", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 83), id=p + "name"),
        node("Gun", [sprite("11003", (240, 96))], pos=(0, 24), id=p + "gun"),
        node("Rank", [sprite("RankD", (38, 38))], pos=(-128, 48), id=p + "rank"),
        node("Type", [sprite("Weapontype01", (44, 28))], pos=(112, -26), id=p + "type"),
        node("TypeLabel", [label(15, CREAM, False, 136, 20, text="", alignment="Right")], pos=(20, -26), id=p + "typeLabel"),
        node("Stars", [comp("UIWidget", size=[90, 18])], stars, pos=(-102, -26)),
        node("Power", [label(20, AMBER, True, 300, 26, text="")], pos=(0, -58), id=p + "power"),
        button("Change", change_id, "ButtonSteel", (140, 46), (-76, -100), "TIP_MENU_CHANGE", 20),
        button("Enhance", enhance_id, "ButtonOlive", (140, 46), (76, -100), "TIP_MENU_ENHANCE", 20),
    ], pos=pos, id=id)


def prop_item(n, goods, price_id, price, x):
    p = "prop%d_" % n
    return node("Prop%d" % n, [sprite("Panel", (196, 150), type="Sliced"),
                               comp("PropBuyItem", p + "item", priceSpriteID=price_id, price=price, gainSpriteID=goods, gain=1,
                                    priceSprite=ref(p + "priceIcon"), priceLabel=ref(p + "price"), currentAmountLabel=ref(p + "owned"),
                                    goBuyBtn=ref(p + "buy"))], [
        node("Icon", [sprite(goods, (60, 60))], pos=(-50, 30)),
        node("OwnedTitle", [label(16, KHAKI, False, 90, 22, key="TIP_MENU_OWNED")], pos=(38, 44)),
        node("Owned", [label(26, CREAM, True, 90, 32, text="0")], pos=(38, 16), id=p + "owned"),
        button("Buy", p + "buy", "ButtonAmber", (170, 50), (0, -42), None, children=[
            node("PriceIcon", [sprite(price_id, (32, 32))], pos=(-54, 0), id=p + "priceIcon"),
            node("Price", [label(22, DARK, True, 100, 30, text=str(price), alignment="Left")], pos=(18, 0), id=p + "price")]),
    ], pos=(x, 0))


def power_lack_dialog():
    buttons = [("BuyWeapon", "plBuyWeapon", "TIP_MENU_BUY_WEAPON", (-150, -20)), ("UpWeapon", "plUpWeapon", "TIP_MENU_UP_WEAPON", (150, -20)),
               ("UpEquip", "plUpEquip", "TIP_MENU_UP_EQUIP", (-150, -84)), ("Recommend", "plRecommend", "TIP_MENU_RECOMMEND", (150, -84))]
    return dim("PowerLackDialog", "powerLackRoot", False, comps=[comp("PowerLackDialog", "powerLackDialog", goBuyWeaponBtn=ref("plBuyWeapon"),
                                                                          goUpWeaponBtn=ref("plUpWeapon"), goUpEquipBtn=ref("plUpEquip"),
                                                                          goForceStartBtn=ref("plForce"), goRecommendBtn=ref("plRecommend"),
                                                                          goCloseBtn=ref("plClose"), entryController=ref("entry"))], children=[
        node("Panel", [sprite("Panel", (680, 420), type="Sliced")], [
            text("Title", "TIP_MENU_POWER_LACK_TITLE", 34, AMBER, True, 600, 44, pos=(0, 170), effect="Shadow"),
            node("Text", [label(22, CREAM, False, key="TIP_MENU_POWER_LACK_TEXT", size=[600, 70], overflow="ShrinkContent")], pos=(0, 90)),
        ] + [button(n, i, "ButtonSteel", (270, 54), p, k, 22) for n, i, k, p in buttons] + [
            button("ForceStart", "plForce", "ButtonRed", (300, 60), (0, -160), "TIP_MENU_FORCE_START", 26),
            button("Close", "plClose", "ButtonSteel", (52, 52), (310, 180), icon="IconClose", icon_size=(36, 36)),
        ])])


def panel_pre_battle():
    return node("PanelPreBattle", [comp("UIWidget", anchor="Stretch")], [
        button("BackBtn", "pbBackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft"),
        node("Title", [label(32, AMBER, True, 330, 44, key="TIP_MENU_PREPARE", anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
        weapon_cell("Weapon1", "goWeapon1", "TIP_MENU_MAIN_WEAPON", (-440, 110), "changeWeaponBtn1", "enhanceWeaponBtn1"),
        weapon_cell("Weapon2", "goWeapon2", "TIP_MENU_ASSIST_WEAPON", (-60, 110), "changeWeaponBtn2", "enhanceWeaponBtn2"),
        button("Switch", "goSwitchWeaponBtn", "ButtonSteel", (70, 70), (-250, 130), icon="IconSwap", icon_size=(48, 48)),
        node("Saved", [label(18, GREEN, True, 160, 24, key="TIP_MENU_SAVED", effect="Shadow")], pos=(-250, 78), id="goSwitchSaved", active=False),
        node("PowerBox", [sprite("Frame", (330, 262), type="Sliced")], [
            node("RecTitle", [label(20, KHAKI, False, 290, 26, key="TIP_MENU_RECOMMEND_POWER")], pos=(0, 100)),
            node("Rec", [label(40, CREAM, True, 290, 50, text="0", effect="Shadow")], pos=(0, 62), id="recommandPowerLabel"),
            node("MyTitle", [label(20, KHAKI, False, 290, 26, key="TIP_MENU_MY_POWER")], pos=(0, 16)),
            node("My", [label(40, CREAM, True, 290, 50, text="0", effect="Shadow")], pos=(0, -22), id="currentPowerLabel"),
            button("Troop", "goTroopBtn", "ButtonOlive", (220, 50), (0, -94), "TIP_MENU_TEAM", 22, icon="IconTeam", icon_size=(34, 34),
                   icon_pos=(-80, 0), label_pos=(16, 0), label_w=150),
        ], pos=(320, 110)),
        node("SuppliesTitle", [label(22, KHAKI, True, 400, 30, key="TIP_MENU_SUPPLIES", anchor="BottomLeft", alignment="Left")], pos=(40, 196)),
        node("Supplies", [comp("UIWidget", anchor="BottomLeft", size=[640, 150])], [
            prop_item(1, "61001", "63002", 500, -210), prop_item(2, "61002", "63003", 20, 0), prop_item(3, "62001", "63002", 300, 210)],
             pos=(30, 30)),
        button("Mystical", "goADBtn", "ButtonRed", (160, 60), (-240, 36), "TIP_MENU_MYSTICAL", 20, anchor="BottomRight", active=False),
        button("StartBtn", "pbStartBtn", "ButtonAmber", (220, 84), (-20, 26), "TIP_MENU_FIGHT", 36, DARK, anchor="BottomRight",
               extra=[marker(3, "BtnClick", "pbStartBtn", "pbStartBtn")], children=[hint("prepareHint", (90, 50))]),
    ], id="goPanelPreBattle", active=False)


# ---------------------------------------------------------------- dialogue

def bubble(n, side):
    x = -300 if side == "L" else 300
    p = "bubble%d_" % n
    return node("Bubble%d" % n, [comp("UIWidget", anchor="Stretch"),
                                 comp("DailogueItem", p + "item", speakerSprite=ref(p + "face"), nameLabel=ref(p + "name"),
                                      contentLabel=ref(p + "text"), nextDailogueBtn=ref(p + "tap"))], [
        node("Tap", [sprite("White", anchor="Stretch", color="00000001", collider=True)], id=p + "tap"),
        node("Box", [sprite("Panel", (900, 190), type="Sliced", anchor="Bottom")], [
            node("Face", [sprite("70001", (150, 150), anchor="Left")], pos=(20, 10) if side == "L" else (730, 10), id=p + "face"),
            node("Name", [label(26, AMBER, True, 300, 34, text="", anchor="TopLeft", alignment="Left", effect="Shadow")],
                 pos=(190, -16) if side == "L" else (40, -16), id=p + "name"),
            node("Text", [label(24, CREAM, False, anchor="TopLeft", alignment="Left", verticalAlignment="Top", size=[660, 110],
                                overflow="ShrinkContent", text="")], pos=(190, -56) if side == "L" else (40, -56), id=p + "text"),
            text("Next", "TIP_MENU_TAP_NEXT", 16, DIM, False, 240, 22, pos=(300, -76) if side == "L" else (-300, -76)),
        ], pos=(x / 3, 30)),
    ], active=False, id=p + "root")


def panel_dailogue():
    return node("PanelDailogue", [sprite("White", anchor="Stretch", color="05070AC0", collider=True, modal=True)],
                [bubble(0, "L"), bubble(1, "R")], id="goPanelDailogue", active=False)


# ---------------------------------------------------------------- dialogs

def confirm_dialog(name, id, title_key, ok_key, extra_children=None, clear=False, icon=None, ok_markers=None):
    f = dict(titleLabel=ref(id + "Title"), contentLabel=ref(id + "Content"), goOkBtn=ref(id + "Ok"), okLabel=ref(id + "OkLabel"),
             goCloseBtn=ref(id + "Close"))
    if clear:
        f["clearHandlersOnHide"] = True
    kids = [
        node("Title", [label(34, AMBER, True, 580, 44, key=title_key, effect="Shadow")], pos=(0, 124), id=id + "Title"),
        node("Content", [label(24, CREAM, False, key="", size=[560, 110], overflow="ShrinkContent")], pos=(0, 18), id=id + "Content"),
        button("OkBtn", id + "Ok", "ButtonAmber", (240, 64), (0, -112), ok_key, 28, DARK, label_id=id + "OkLabel",
               extra=[marker(st, "BtnClick", id + "Ok", id + "Ok") for st in ok_markers or []]),
        button("CloseBtn", id + "Close", "ButtonSteel", (52, 52), (290, 150), icon="IconClose", icon_size=(36, 36)),
    ]
    if icon:
        kids.append(node("Icon", [sprite(icon, (64, 64))], pos=(-250, 124)))
    return dim(name, None, False, comps=[comp("ConfirmDialog", id, **f)],
               children=[node("Panel", [sprite("Panel", (640, 360), type="Sliced")], kids + (extra_children or []))])


def coin_dialog():
    return dim("BuyCoinDialog", None, False, comps=[comp("BuyCoinDialog", "coinDialog", contentLabel=ref("coinContent"), goOkBtn1=ref("coinOk1"),
                                                        goOkBtn2=ref("coinOk2"), goCloseBtn=ref("coinClose"), multiBuy=10)], children=[
        node("Panel", [sprite("Panel", (640, 360), type="Sliced")], [
            text("Title", "TIP_MENU_BUY_COIN", 34, AMBER, True, 580, 44, pos=(0, 124), effect="Shadow"),
            node("Icon", [sprite("63002", (64, 64))], pos=(-250, 124)),
            node("Content", [label(24, CREAM, False, key="", size=[560, 100], overflow="ShrinkContent")], pos=(0, 24), id="coinContent"),
            button("Once", "coinOk1", "ButtonAmber", (240, 64), (-130, -112), "TIP_MENU_BUY_ONCE", 26, DARK),
            button("Ten", "coinOk2", "ButtonOlive", (240, 64), (130, -112), "TIP_MENU_BUY_TEN", 26),
            button("CloseBtn", "coinClose", "ButtonSteel", (52, 52), (290, 150), icon="IconClose", icon_size=(36, 36)),
        ])])


def level_up_card():
    rows = [("Level", "TIP_MENU_LV_LEVEL"), ("Hp", "TIP_MENU_LV_HP"), ("Energy", "TIP_MENU_LV_ENERGY"), ("Def", "TIP_MENU_LV_DEF"),
            ("Attack", "TIP_MENU_LV_ATTACK")]
    kids = [text("Title", "TIP_MENU_LEVEL_UP", 40, AMBER, True, 560, 52, pos=(0, 180), effect="Shadow"),
            node("Glow", [sprite("Glow", (420, 90), color=AMBER, alpha=0.2)], pos=(0, 180))]
    f = {"goOkBtn": ref("lvOk"), "targetTweens": []}
    for i, (n, key) in enumerate(rows):
        y = 110 - 52 * i
        kids += [node(n + "Title", [label(22, KHAKI, False, 170, 30, key=key, alignment="Left")], pos=(-170, y)),
                 node(n + "From", [label(24, CREAM, True, 100, 30, text="0")], pos=(10, y), id="lv%sFrom" % n),
                 node(n + "Arrow", [sprite("ArrowRight", (26, 26), color=GREEN)], pos=(90, y)),
                 node(n + "To", [label(26, GREEN, True, 110, 32, text="0"),
                                 dict(comp("TweenScale", "lv%sTween" % n, **{"from": [1.5, 1.5, 1], "to": [1, 1, 1], "duration": 0.4,
                                                                             "method": "BackOut"}), enabled=False)], pos=(180, y), id="lv%sTo" % n)]
        f[n[0].lower() + n[1:] + "From"] = ref("lv%sFrom" % n)
        f[n[0].lower() + n[1:] + "To"] = ref("lv%sTo" % n)
        f["targetTweens"].append(ref("lv%sTween" % n))
    kids.append(button("Ok", "lvOk", "ButtonAmber", (240, 64), (0, -180), "TIP_BTN_OK", 28, DARK))
    return dim("LevelUpCard", "levelUpCard", False, comps=[comp("PanelLevelUp", **f)],
               children=[node("Panel", [sprite("Panel", (620, 460), type="Sliced")], kids)])


def mini_loading():
    return dim("MiniLoading", "miniLoading", False, alpha="00000060", children=[
        node("Box", [sprite("PanelDark", (260, 120), type="Sliced")], [
            node("Spinner", [sprite("Crosshair", (56, 56), color=AMBER),
                             comp("TweenRotation", **{"from": [0, 0, 0], "to": [0, 0, -360], "duration": 1.2, "style": "Loop"})], pos=(-80, 0)),
            text("Label", "TIP_MENU_WAIT", 22, CREAM, True, 150, 30, pos=(30, 0)),
        ])])


# ---------------------------------------------------------------- scene

def load_modules():
    out = []
    for path in sorted(glob.glob(os.path.join(HERE, "menu_screens", "*.py"))):
        found = importlib.util.spec_from_file_location("menu_screen_" + os.path.basename(path)[:-3], path)
        mod = importlib.util.module_from_spec(found)
        found.loader.exec_module(mod)
        out.append(mod.build(__import__(__name__)))
    return out


def scene():
    base = json.load(open(os.path.join(HERE, "menu_scene_base.json"), encoding="utf-8"))
    globals_node = base["globals"]
    globals_node["children"] = [c for c in globals_node.get("children", []) if c.get("name") != "GlobalPosterUtils"]
    globals_node["children"].append(node("GlobalPosterUtils", [comp("GlobalPosterUtils", postersTemplate="UI/Posters")]))

    extra = load_modules()
    loading = base["PanelLoading"]
    panels = [panel_login(), panel_main(), char_dock(), panel_level_select(), panel_pre_battle()]
    for e in extra:
        panels += e.get("panels", [])
    panels += [panel_dailogue(), position_status(panel_status()), loading]
    dialogs = [power_lack_dialog(), confirm_dialog("EnergyDialog", "energyDialog", "TIP_MENU_BUY_ENERGY", "TIP_BTN_BUY", icon="63001"), coin_dialog()]
    for e in extra:
        dialogs += e.get("dialogs", [])
    dialogs += [level_up_card(), confirm_dialog("ConfirmDialog", "confirmDialog", "TIP_MENU_NOTICE", "TIP_BTN_OK", clear=True,
                                                 ok_markers=[32]), mini_loading()]
    # The quit question and the shell's messages stand above everything else, offer posters and overlays included.
    top = node("TopRoot", [comp("UIWidget", anchor="Stretch", depth=1000)], [base["ExitDialog"], base["MessageDialog"]])

    controller = {
        "goPanelRoot": ref("panelRoot"), "goPanelDialogRoot": ref("dialogRoot"),
        "goPanelLogin": ref("goPanelLogin"), "goPanelMain": ref("goPanelMain"), "goPanelStatus": ref("goPanelStatus"),
        "goPanelLoading": ref("panelLoading"), "goPanelLevelSelect": ref("goPanelLevelSelect"), "goPanelPreBattle": ref("goPanelPreBattle"),
        "goPanelDailogue": ref("goPanelDailogue"), "goPanelCharDock": ref("goPanelCharDock"),
        "confirmDialog": ref("confirmDialog"), "miniLoadingDialog": ref("miniLoading"),
    }
    components = [
        comp("UIRoot"),
        comp("EntryUIController", "entry", **controller),
        comp("PanelOpenStory"),
        comp("PanelLogin", privacyPolicyBtn=ref("privacyBtn"), moreBtn=ref("moreBtn"), loginBtn=ref("loginBtn")),
        comp("PanelMain", optionBtn=ref("optionBtn"), contactBtn=ref("contactBtn"), goRankBtn=ref("goRankBtn"), goUnchartedBtn=ref("goUnchartedBtn"),
             freeDiamondBtn=ref("freeDiamondBtn"), charInfoBtn=ref("charInfoBtn"), taskBtn=ref("taskBtn"), battleBtn=ref("battleBtn"),
             dungeonBtn=ref("dungeonBtn"), shopBtn=ref("shopBtn"), wareHouseBtn=ref("wareHouseBtn"), goDailyBtn=ref("goDailyBtn"),
             goLotteryBtn=ref("goLotteryBtn"), goVipBtn=ref("goVipBtn"), goHeroWeaponBtn=ref("goHeroWeaponBtn"), goRateBtn=ref("goRateBtn"),
             goFacebookBtn=ref("goFacebookBtn"), goRankLock=ref("rankLock"), goUnchartedLock=ref("unchartedLock"), goDungeonLock=ref("dungeonLock"),
             goNewbiePosterBtn=ref("goNewbiePosterBtn"), goPaySeniorBtn=ref("goPaySeniorBtn"), goPayPTBtn=ref("goPayPTBtn"),
             goPayDeluxeBtn=ref("goPayDeluxeBtn"), goRebateBtn=ref("goRebateBtn"), goVideoADBtn=ref("goVideoADBtn"), gifADBtn=ref("gifADBtn"), btnListGrid=ref("offerGrid"),
             goVersionNotify=ref("versionNotify"), versionLabel=ref("versionLabel"), teamPowerLabel=ref("teamPowerLabel"),
             regionSprite=ref("regionSprite"), nickNameLabel=ref("nickNameLabel")),
        comp("PanelStatus", goEnergy=ref("goEnergy"), energyLabel=ref("energyLabel"), energyDialog=ref("energyDialog"),
             energyTimeLabel=ref("energyTime"), energyTimeProgress=ref("energyBar"), goCoin=ref("goCoin"), coinLabel=ref("coinLabel"),
             coinDialog=ref("coinDialog"), goDiamond=ref("goDiamond"), diamondLabel=ref("diamondLabel")),
        base_loading_component(base),
        comp("PanelLevelSelect", backBtn=ref("mapBackBtn"), hardBtn1=ref("hardBtn1"), hardBtn2=ref("hardBtn2"), hardBtn3=ref("hardBtn3"),
             hardTip1=ref("hardTip1"), hardTip2=ref("hardTip2"), hardTip3=ref("hardTip3"), rakeBtn=ref("rakeBtn"), startBtn=ref("mapStartBtn"),
             levelDec=ref("levelDec"), levelShot=ref("levelShot"), levelName=ref("levelName"), activePower=ref("activePower"),
             dropGoods1=ref("drop1"), dropGoods1Quality=ref("drop1Quality"), dropGoods1Amount=ref("drop1Amount"),
             dropGoods2=ref("drop2"), dropGoods2Quality=ref("drop2Quality"), dropGoods2Amount=ref("drop2Amount"),
             dropGoods3=ref("drop3"), dropGoods3Quality=ref("drop3Quality"), dropGoods3Amount=ref("drop3Amount"),
             dropGoods4=ref("drop4"), dropGoods4Quality=ref("drop4Quality"), dropGoods5=ref("drop5"), dropGoods5Quality=ref("drop5Quality"),
             rolePower=ref("rolePower"), recommandPower=ref("recommandPower"), starDsp1=ref("starDsp1"), starDsp2=ref("starDsp2"),
             starDsp3=ref("starDsp3"), starTotal=ref("starTotal"), giftBtn=ref("giftBtn"),
             goChapters=[ref("chapter1"), ref("chapter2"), ref("chapter3")], mapPanel=ref("mapPanel")),
        comp("PanelPreBattle", backBtn=ref("pbBackBtn"), startBtn=ref("pbStartBtn"), goTroopBtn=ref("goTroopBtn"),
             goSwitchWeaponBtn=ref("goSwitchWeaponBtn"), goSwitchSaved=ref("goSwitchSaved"), goWeapon1=ref("goWeapon1"), goWeapon2=ref("goWeapon2"),
             changeWeaponBtn1=ref("changeWeaponBtn1"), changeWeaponBtn2=ref("changeWeaponBtn2"), enhanceWeaponBtn1=ref("enhanceWeaponBtn1"),
             enhanceWeaponBtn2=ref("enhanceWeaponBtn2"), propItems=[ref("prop1_item"), ref("prop2_item"), ref("prop3_item")],
             goADBtn=ref("goADBtn"), recommandPowerLabel=ref("recommandPowerLabel"), currentPowerLabel=ref("currentPowerLabel"),
             powerLackDialog=ref("powerLackDialog")),
        comp("PanelDailogue", goDailogues=[ref("bubble0_root"), ref("bubble1_root")]),
        comp("PanelEntryLevelUp", goPanelLevelUp=ref("levelUpCard")),
        comp("SoftTutorailUtil", levelID="81104", goGateModeBtn=ref("gateHint"), goPrepareBattleBtn=ref("prepareHint")),
    ] + base.get("entryComponents", [])
    for e in extra:
        components += e.get("components", [])
        for k, v in e.get("controller", {}).items():
            components[1]["fields"][k] = v

    entry = node("EntryUI", components, [
        node("PanelRoot", None, panels, id="panelRoot"),
        node("DialogRoot", None, dialogs, id="dialogRoot"),
        node("PosterRoot", [comp("SmartPosterRoot")]),
        top,
    ])
    world = [n for e in extra for n in e.get("world", [])]
    return {"scene": "Scene_Entry", "objects": [base["camera"], globals_node, entry, base["dataLoader"]] + world}


def base_loading_component(base):
    return comp("PanelLoading", loadingItems=[ref("loadingPic1"), ref("loadingPic2"), ref("loadingPic3")])


# ---------------------------------------------------------------- run-time templates

def nickname_dialog():
    cell = node("RegionCell", [sprite("PanelInset", (84, 60), type="Sliced"), comp("UIButton"),
                               comp("RegionItem", itemSelected=ref("cellSel"), itemSprtie=ref("cellFlag"))], [
        node("Flag", [sprite("000", (66, 44), atlas="Atlases/Flags")], id="cellFlag"),
        node("Selected", [sprite("RingSelect", (76, 76), color=AMBER)], id="cellSel", active=False),
    ], id="regionTemp", active=False)
    name_page = node("NamePage", [sprite("Panel", (700, 420), type="Sliced")], [
        text("Title", "TIP_MENU_NICK_TITLE", 34, AMBER, True, 620, 44, pos=(0, 160), effect="Shadow"),
        node("Input", [sprite("InputField", (420, 58), type="Sliced"),
                       comp("UIInput", "nickInput", label=ref("nickText"), caret=ref("nickCaret"), characterLimit=16,
                            defaultKey="TIP_MENU_NICK_HINT", activeTextColor=CREAM)], [
            node("Text", [label(26, CREAM, False, anchor="Left", alignment="Left", supportEncoding=False)], pos=(14, 0), id="nickText"),
            node("Caret", [sprite("Caret", (3, 28), anchor="Left", alpha=0)], pos=(14, 0), id="nickCaret"),
        ], pos=(-60, 60)),
        button("Random", "randomBtn", "ButtonOlive", (150, 58), (240, 60), "TIP_MENU_RANDOM", 22),
        node("FlagFrame", [sprite("PanelInset", (110, 76), type="Sliced")], [
            node("Flag", [sprite("000", (90, 60), atlas="Atlases/Flags")], id="nameFlag")], pos=(-200, -40)),
        button("Region", "regionListBtn", "ButtonSteel", (260, 58), (40, -40), "TIP_MENU_REGION", 22, icon="Arrow", icon_size=(22, 22),
               icon_pos=(105, 0), label_w=200, label_pos=(-10, 0)),
        button("Ok", "nameOkBtn", "ButtonAmber", (240, 64), (0, -150), "TIP_BTN_OK", 28, DARK),
    ], id="namePage")
    region_page = node("RegionPage", [sprite("Panel", (860, 600), type="Sliced")], [
        text("Title", "TIP_MENU_REGION_TITLE", 32, AMBER, True, 760, 42, pos=(0, 260), effect="Shadow"),
        node("List", [comp("UIPanel", size=[800, 420], clipping=True), comp("UIScrollView", movement="Vertical", restrictWithinPanel=True)], [
            node("Grid", [comp("UIWidget", anchor="Top", size=[800, 60]),
                          comp("UIGrid", "regionGrid", cellWidth=88, cellHeight=66, maxPerLine=9)], pos=(-352, -34), id="regionGridRoot"),
        ], pos=(0, 10)),
        cell,
        button("Ok", "regionOkBtn", "ButtonAmber", (240, 64), (0, -250), "TIP_BTN_OK", 28, DARK),
    ], id="regionPage", active=False)
    return dim("UI_Prefab_Panel_InputName", None, None, comps=[comp("NickNameDialog", goNameMain=ref("namePage"), goRegionSelect=ref("regionPage"),
                                                                   inputName=ref("nickInput"), goRandomNameBtn=ref("randomBtn"), regionSprite=ref("nameFlag"),
                                                                   goRegionListBtn=ref("regionListBtn"), goNameOkBtn=ref("nameOkBtn"),
                                                                   regionItemTemp=ref("regionTemp"), regionGrid=ref("regionGrid"),
                                                                   goRegionOkBtn=ref("regionOkBtn"))], children=[name_page, region_page])


def open_story():
    icons = ["Chapter01", "Chapter02", "Avatar", "Crosshair"]
    pages = []
    for i in range(4):
        pages.append(node("Page%d" % (i + 1), [comp("UIWidget", anchor="Stretch")], [
            node("Art", [sprite(icons[i], (560, 300) if i < 2 else (260, 260), alpha=0.9)], pos=(0, 90)),
            node("Text", [label(34, CREAM, True, anchor="Center", size=[1000, 110], overflow="ShrinkContent", key="TIP_STORY_%d" % (i + 1),
                                effect="Shadow")], pos=(0, -150)),
            comp_tween_alpha(),
        ], id="story%d" % (i + 1), active=False))
    lang = node("LangPage", [sprite("Panel", (600, 340), type="Sliced")], [
        text("Title", "TIP_MENU_LANG_TITLE", 34, AMBER, True, 540, 44, pos=(0, 110), effect="Shadow"),
        node("Language", [sprite("InputField", (360, 58), type="Sliced"), comp("UIButton"),
                          comp("UIPopupList", "langList", label=ref("langLabel"), fontSize=24, itemHeight=40), comp("LanguageSelection")], [
            node("Value", [label(26, CREAM, False, 290, 34, alignment="Left", anchor="Left")], pos=(16, 0), id="langLabel"),
            node("Arrow", [sprite("Arrow", (24, 24), anchor="Right")], pos=(-12, 0))], pos=(0, 10)),
        button("Ok", "langOk", "ButtonAmber", (240, 64), (0, -110), "TIP_BTN_OK", 28, DARK),
    ], id="langPage")
    story = node("Story", [comp("UIWidget", anchor="Stretch")], pages + [
        button("Skip", "skipBtn", "ButtonSteel", (180, 56), (-24, 24), "TIP_MENU_SKIP", 24, anchor="BottomRight"),
    ], id="storyPage", active=False)
    return node("UI_Prefab_Panel_OpenStory", [sprite("White", anchor="Stretch", color="05070A", collider=True, modal=True),
                                              comp("OpenStoryDialog", goChooseLang=ref("langPage"), langList=ref("langList"), goLangOkBtn=ref("langOk"),
                                                   goStory=ref("storyPage"), goSkipBtn=ref("skipBtn"),
                                                   goStoryItems=[ref("story%d" % (i + 1)) for i in range(4)], storyHoldTime=2)],
                [lang, story])


def comp_tween_alpha():
    return node("FadeIn", [comp("UIWidget", anchor="Stretch"), comp("TweenAlpha", **{"from": 0, "to": 1, "duration": 0.4})])


def tutorial_overlay():
    portrait = node("Portrait", [sprite("White", anchor="Stretch", color="00000080", collider=True, modal=True)], [
        node("Box", [sprite("Panel", (960, 200), type="Sliced", anchor="Bottom")], [
            node("Face", [sprite("70003", (170, 170), anchor="Left")], pos=(16, 10), id="tuFace"),
            node("Name", [label(26, AMBER, True, 400, 34, text="", anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(206, -16), id="tuName"),
            node("Text", [label(26, CREAM, False, anchor="TopLeft", alignment="Left", verticalAlignment="Top", size=[720, 110],
                                overflow="ShrinkContent", text="")], pos=(206, -56), id="tuText"),
            text("Next", "TIP_MENU_TAP_CONTINUE", 16, DIM, False, 260, 22, pos=(330, -80)),
        ], pos=(0, 30)),
    ], id="tuPortrait", active=False)
    click = node("Click", [sprite("White", anchor="Stretch", color="00000040", collider=True, modal=True)], [
        node("Finger", [comp("UIWidget", "tuFingerWidget", size=[96, 96])], [
            node("Ring", [sprite("RingSelect", (110, 110)),
                          comp("TweenScale", **{"from": [0.8, 0.8, 1], "to": [1.15, 1.15, 1], "duration": 0.6, "style": "PingPong"})]),
            node("Hand", [sprite("Finger", (64, 80)),
                          comp("TweenPosition", "tuHand", **{"from": [34, -44, 0], "to": [26, -34, 0], "duration": 0.5, "style": "PingPong", "method": "EaseInOut"})],
                 pos=(34, -44)),
        ], id="tuFinger"),
    ], id="tuClick", active=False)
    drag = node("Drag", [sprite("White", anchor="Stretch", color="00000040", collider=True, modal=True)], [
        node("Hand", [sprite("Finger", (64, 80)),
                      comp("TweenPosition", **{"from": [-160, -40, 0], "to": [160, -40, 0], "duration": 1.2, "style": "PingPong", "method": "EaseInOut"})],
             pos=(-160, -40)),
        # The hand sweeps from side to side: arrows pointing both ways above its path.
        node("ArrowLeft", [sprite("ArrowLeft", (40, 40))], pos=(-36, 20)),
        node("ArrowRight", [sprite("ArrowRight", (40, 40))], pos=(36, 20)),
        text("Next", "TIP_MENU_TAP_CONTINUE", 20, CREAM, True, 400, 28, pos=(0, -120), effect="Shadow"),
    ], id="tuDrag", active=False)
    # Over every screen and dialog of the menu and the battle (the highest of those sit at depth 140).
    return node("UI_Prefab_Panel_Totorial", [comp("UIWidget", anchor="Stretch", depth=1000),
                                             comp("PlayTutorial", goPortait=ref("tuPortrait"), goClick=ref("tuClick"), goDrag=ref("tuDrag"),
                                                  portaitSprite=ref("tuFace"), portaitNameLabel=ref("tuName"), contentLabel=ref("tuText"),
                                                  finger=ref("tuFingerWidget"), hand=ref("tuHand"))], [portrait, click, drag])


POSTER_NAMES = {2: "PayID3_Diamod2580", 3: "PayID4_Diamod4350", 4: "PayID6_Coin288888", 5: "PayID7_MonthCard", 6: "PayID10_Newbie",
                7: "PayID11_Super", 8: "PayID12_Supply", 9: "PayID13_SWeapon", 10: "PayID14_SMerc", 11: "PayID16_PT", 12: "PayID17_Deluxe",
                13: "PayID18_Senior"}


def read_table(name):
    with open(os.path.join(ROOT, "content", "Datas", name + ".json"), encoding="utf-8") as f:
        return json.load(f)


def goods_pictures():
    """Goods id -> (sprite name, wide) from the generated tables: props by their sprite, weapons (any star) by their
    base's picture (wide), mercenaries (any star) by their portrait."""
    pics = {r["ID"]: (r["Sprite"], False) for r in read_table("bin_props")}
    bases = {r["WeaponBaseID"]: r["Sprite"] for r in read_table("bin_weapons")}
    for r in read_table("bin_weapons_star"):
        for k, v in r.items():
            if k.startswith("WeaponID") and v:
                pics[v] = (bases[r["WeaponBaseID"]], True)
    mercs = {r["ID"]: r["Icon"] for r in read_table("bin_mercenary")}
    return pics, mercs


def poster_goods(item):
    """What a poster's purchase grants, main goods first: (sprite, wide) for each goods of its pay row, weapons and
    mercenaries before the rest, in the row's order otherwise."""
    pics, mercs = goods_pictures()
    pay_id = str(2000 + int(POSTER_NAMES[item].split("_")[0][len("PayID"):]))
    row = next(r for r in read_table("bin_pays0") if r["ID"] == pay_id)
    goods = []
    for n in range(1, 7):
        gid = row.get("RewardID%d" % n, "")
        if not gid or gid == "0":
            continue
        if gid in pics:
            goods.append(pics[gid])
        elif gid[:5] in mercs:
            goods.append((mercs[gid[:5]], False))
        else:
            sys.exit("poster %s: no picture for the goods %s of pay row %s" % (POSTER_NAMES[item], gid, pay_id))
    goods.sort(key=lambda g: 0 if g[1] or g[0] in mercs.values() else 1)
    if POSTER_NAMES[item] == "PayID7_MonthCard":
        goods.insert(0, ("IconCalendar", False))      # the card itself, then the diamonds it brings
    return goods


def poster_pictures(item):
    """The poster's left side: its main goods large, up to three further goods in framed cells under it."""
    goods = poster_goods(item)
    (main, wide), rest = goods[0], goods[1:4]
    kids = [node("Glow", [sprite("Glow", (300, 200), color=AMBER, alpha=0.25)], pos=(-200, 50)),
            node("Main", [sprite(main, (240, 96) if wide else (140, 140))], pos=(-200, 50 if rest else 20))]
    for i, (pic, w) in enumerate(rest):
        x = -200 + (i - (len(rest) - 1) / 2) * 96
        kids.append(node("Goods%d" % (i + 1), [sprite("Frame", (84, 84), type="Sliced")],
                         [node("Icon", [sprite(pic, (76, 30) if w else (64, 64))])], pos=(x, -104)))
    return kids


def poster(item):
    p = "p%d_" % item
    def skin(kind, frame, ok_skin, ok_key, ok_color):
        s = p + kind
        return node(kind, [sprite(frame, (720, 440), type="Sliced")], [
            node("Ribbon", [sprite("Header", (700, 56), type="Sliced")], pos=(0, 176)),
            text("Tag", "TIP_MENU_OFFER", 26, AMBER, True, 400, 34, pos=(0, 176), effect="Shadow"),
        ] + poster_pictures(item) + [
            node("Title", [label(30, CREAM, True, 380, 40, text="", effect="Shadow", supportEncoding=False)], pos=(120, 90), id=s + "Title"),
            node("Dsc", [label(20, KHAKI, False, size=[380, 120], overflow="ShrinkContent", text="", supportEncoding=False)], pos=(120, 10), id=s + "Dsc"),
            node("Price", [label(30, AMBER, True, 300, 40, text="", effect="Shadow", supportEncoding=False)], pos=(120, -76), id=s + "Price"),
            button("Ok", s + "Ok", ok_skin, (280, 72), (120, -160), ok_key, 30, ok_color),
            button("Close", s + "Close", "ButtonSteel", (56, 56), (338, 196), icon="IconClose", icon_size=(38, 38)),
            node("Finger", [sprite("Finger", (64, 80)),
                            comp("TweenPosition", **{"from": [270, -190, 0], "to": [256, -176, 0], "duration": 0.5, "style": "PingPong"})],
                 pos=(270, -190), id=s + "Finger", active=False),
        ], id=s, active=False)
    skins = [skin("Normal", "Panel", "ButtonAmber", "TIP_BTN_BUY", DARK), skin("Commercial", "PanelOlive", "ButtonAmber", "TIP_BTN_OK", DARK),
             skin("Mislead", "Panel", "ButtonRed", "TIP_BTN_RUSH_BUY", CREAM)]
    f = {"PosterID": POSTER_NAMES[item]}
    for kind in ("Normal", "Commercial", "Mislead"):
        s = p + kind
        f.update({"goItemSkin" + kind: ref(s), "goOk" + kind: ref(s + "Ok"), "goClose" + kind: ref(s + "Close"), "goFinger" + kind: ref(s + "Finger"),
                  "title" + kind: ref(s + "Title"), "dsc" + kind: ref(s + "Dsc"), "price" + kind: ref(s + "Price")})
    return dim("Poster_" + POSTER_NAMES[item], None, False, alpha="000000B8", comps=[comp("SmartPosterItem", **f)], children=skins)


def posters():
    return node("Posters", [comp("UIWidget", anchor="Stretch")], [poster(i) for i in range(2, 14)])


# ---------------------------------------------------------------- texts and names

def texts():
    return read_texts(os.path.join(HERE, "menu_texts.txt"))


FIRST = ["Ghost", "Viper", "Falcon", "Iron", "Shadow", "Steel", "Frost", "Storm", "Raven", "Wolf", "Cobra", "Hawk", "Silent",
         "Desert", "Night", "Red", "Lone", "Swift", "Stone", "Grey"]
SECOND = ["Eye", "Shot", "Hunter", "Scope", "Trigger", "Ranger", "Sight", "Bolt", "Fang", "Strike", "Blade", "Mark", "Recon",
          "Sniper", "Arrow", "Echo", "Spear", "Rider", "Watch", "Claw"]


def names():
    return [{"Name1": a, "Name2": b} for a, b in zip(FIRST, SECOND)]


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def language_key_count(menu_texts):
    """Keys of every localisation file, with this generator's own file as it is about to be written."""
    keys = set(menu_texts)
    for path in glob.glob(os.path.join(ROOT, "content", "Localization", "*.json")):
        if os.path.basename(path) == "menu.json":
            continue
        with open(path, encoding="utf-8") as f:
            keys.update(json.load(f).keys())
    return len(keys)


def main():
    menu_texts = texts()
    s = scene()
    for child in s["objects"][1].get("children", []):
        for c in child.get("components", []):
            if c["type"] == "GlobalSetting":
                c["fields"]["LangMsgCount"] = language_key_count(menu_texts)
    write("content/Scenes/Scene_Entry.json", s)
    write("content/UI/UI_Prefab_Panel_InputName.json", nickname_dialog())
    write("content/UI/UI_Prefab_Panel_OpenStory.json", open_story())
    write("content/UI/UI_Prefab_Panel_Totorial.json", tutorial_overlay())
    write("content/UI/Posters.json", posters())
    write("content/Localization/menu.json", menu_texts)
    write("content/Datas/bin_name.json", names())
    print("menu scene and templates written")


if __name__ == "__main__":
    main()
