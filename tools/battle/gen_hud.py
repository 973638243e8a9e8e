#!/usr/bin/env python3
"""Writes the battle HUD template content/UI/HUD.json (laid out for 1280x720 from the game atlas, every control of
PanelBattleControl wired by path) and its texts content/Localization/battle_hud.json in the nine languages. The skill
buttons, the power hit's tips and cool-down mask and the try-weapon offer come from tools/battle/hud_skills.py.

The battle UI root includes it as a child ({"template": "UI/HUD"}); the hub finds the HUD component under itself.
Run from the repository root:  python3 tools/battle/gen_hud.py
"""
import json, os, sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CREAM, AMBER, RED, DIM, WHITE = "EEE6D0", "F0A22A", "FF4A3A", "A8B0B8", "FFFFFF"
R = "HUD"

# key | 繁體中文 | English | Français | 한국의 | русский | Deutsch | 日本語 | português | español
TEXTS = [
    ("TIP_HUD_FIRE", "開火", "FIRE", "TIR", "발사", "ОГОНЬ", "FEUER", "発射", "FOGO", "FUEGO"),
    ("TIP_HUD_CROUCH", "蹲下", "COVER", "ABRI", "엄폐", "УКРЫТИЕ", "DECKUNG", "カバー", "ABRIGO", "CUBRIRSE"),
    ("TIP_HUD_RELOAD", "換彈", "RELOAD", "RECHARGER", "재장전", "ПЕРЕЗАРЯДКА", "NACHLADEN", "リロード", "RECARREGAR", "RECARGAR"),
    ("TIP_HUD_SWAP", "換槍", "SWAP", "CHANGER", "교체", "СМЕНА", "WECHSEL", "持ち替え", "TROCAR", "CAMBIAR"),
    ("TIP_HUD_FOCUS", "集火", "FOCUS", "CIBLE", "집중", "ФОКУС", "FOKUS", "集中", "FOCO", "FOCO"),
    ("TIP_HUD_POWER", "強擊", "POWER", "PUISSANCE", "강타", "МОЩЬ", "KRAFT", "強撃", "PODER", "PODER"),
    ("TIP_HUD_TRIAL", "試用", "TRIAL", "ESSAI", "체험", "ПРОБА", "TEST", "試用", "TESTE", "PRUEBA"),
    ("TIP_HUD_BUY", "購買", "BUY", "ACHETER", "구매", "КУПИТЬ", "KAUFEN", "購入", "COMPRAR", "COMPRAR"),
    ("TIP_HUD_SHOP", "補給", "SUPPLY", "RAVITAILLER", "보급", "СНАБЖЕНИЕ", "NACHSCHUB", "補給", "SUPRIMENTO", "SUMINISTRO"),
    ("TIP_HUD_HEADSHOT", "爆頭！", "HEADSHOT!", "EN PLEINE TÊTE !", "헤드샷!", "В ГОЛОВУ!", "KOPFSCHUSS!", "ヘッドショット！", "NA CABEÇA!", "¡A LA CABEZA!"),
    ("TIP_HUD_KILL", "擊殺 +1", "KILL +1", "ÉLIMINÉ +1", "처치 +1", "УБИТ +1", "ERLEDIGT +1", "撃破 +1", "ABATE +1", "BAJA +1"),
    ("TIP_HUD_COMBO", "連殺", "COMBO", "COMBO", "연속 처치", "СЕРИЯ", "SERIE", "連続撃破", "COMBO", "COMBO"),
    ("TIP_HUD_RPG_WARNING", "火箭來襲！", "INCOMING ROCKET!", "ROQUETTE EN APPROCHE !", "로켓 접근!", "РАКЕТА!", "RAKETE IM ANFLUG!", "ロケット接近！", "FOGUETE A CAMINHO!", "¡COHETE ENTRANTE!"),
    ("TIP_HUD_BOSS_WARNING", "強敵出現！", "BOSS INCOMING!", "LE CHEF ARRIVE !", "보스 등장!", "ИДЁТ БОСС!", "BOSS NAHT!", "ボス出現！", "CHEFE À VISTA!", "¡LLEGA EL JEFE!"),
    ("TIP_HUD_VIP_WARNING", "目標人物出現！", "TARGET SIGHTED!", "CIBLE REPÉRÉE !", "목표 발견!", "ЦЕЛЬ ОБНАРУЖЕНА!", "ZIEL GESICHTET!", "標的発見！", "ALVO AVISTADO!", "¡OBJETIVO A LA VISTA!"),
    ("TIP_HUD_PAUSED", "暫停", "PAUSED", "PAUSE", "일시정지", "ПАУЗА", "PAUSE", "ポーズ", "PAUSA", "PAUSA"),
    ("TIP_HUD_RESUME", "繼續", "RESUME", "REPRENDRE", "계속", "ПРОДОЛЖИТЬ", "WEITER", "再開", "CONTINUAR", "CONTINUAR"),
    ("TIP_BATTLE_KEYS", "A/D或←/→ 換掩體  空白或C 蹲下/起身  R 換彈  Q或滾輪 換槍  G 手雷  F 火箭  H 急救  Esc 暫停  右鍵拖動 轉視角  左鍵 開火\nE 強擊  T 集火  B 補給  1-4 傭兵技能",
     "A/D or ←/→ move   Space or C cover   R reload   Q or wheel swap   G grenade   F rocket   H first aid   Esc pause   Right drag look   Left click fire\nE power strike   T focus fire   B supply   1-4 mercenary skills",
     "A/D ou ←/→ bouger   Espace ou C abri   R recharger   Q ou molette changer   G grenade   F roquette   H soins   Échap pause   Clic droit glissé viser   Clic gauche tirer\nE frappe puissante   T tir concentré   B ravitailler   1-4 compétences des mercenaires",
     "A/D 또는 ←/→ 이동   스페이스 또는 C 엄폐   R 재장전   Q 또는 휠 교체   G 수류탄   F 로켓   H 구급   Esc 일시정지   우클릭 드래그 시점   좌클릭 발사\nE 강타   T 집중 사격   B 보급   1-4 용병 스킬",
     "A/D или ←/→ смена укрытия   Пробел или C укрытие   R перезарядка   Q или колесо смена оружия   G граната   F ракета   H аптечка   Esc пауза   ПКМ обзор   ЛКМ огонь\nE мощный удар   T огонь по цели   B снабжение   1-4 навыки наёмников",
     "A/D oder ←/→ wechseln   Leertaste oder C Deckung   R nachladen   Q oder Mausrad Waffe   G Granate   F Rakete   H Erste Hilfe   Esc Pause   Rechts ziehen umsehen   Linksklick feuern\nE Kraftschlag   T Fokusfeuer   B Nachschub   1-4 Söldnerfähigkeiten",
     "A/D か ←/→ 移動  スペース か C カバー  R リロード  Q かホイール 持ち替え  G 手榴弾  F ロケット  H 救急  Esc ポーズ  右ドラッグ 視点  左クリック 発射\nE 強撃  T 集中攻撃  B 補給  1-4 傭兵スキル",
     "A/D ou ←/→ mover   Espaço ou C abrigo   R recarregar   Q ou roda trocar   G granada   F foguete   H primeiros socorros   Esc pausa   Botão direito olhar   Clique esquerdo atirar\nE golpe poderoso   T fogo concentrado   B suprimento   1-4 habilidades dos mercenários",
     "A/D o ←/→ moverse   Espacio o C cubrirse   R recargar   Q o rueda cambiar   G granada   F cohete   H botiquín   Esc pausa   Arrastrar derecho mirar   Clic izquierdo disparar\nE golpe potente   T fuego concentrado   B suministro   1-4 habilidades de mercenarios"),
]
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content"))
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lang import LANGS  # noqa: E402
import hud_skills  # noqa: E402


def node(name, comps=None, children=None, pos=None, active=None, rot=None):
    n = {"name": name}
    if rot is not None:
        n["rotation"] = list(rot)
    if active is not None:
        n["active"] = active
    if pos is not None:
        n["position"] = [pos[0], pos[1], 0]
    if comps:
        n["components"] = comps
    if children:
        n["children"] = children
    return n


def comp(t, **f):
    c = {"type": t}
    if f:
        c["fields"] = f
    return c


def sprite(name, size, **f):
    return comp("UISprite", spriteName=name, size=list(size), **f)


def label(fs, color=CREAM, bold=True, **f):
    if bold:
        f["font"] = "Fonts/GameSansBold"
    return comp("UILabel", fontSize=fs, color=color, effect="Outline", effectColor=[0, 0, 0, 0.85], **f)


def p(*parts):
    return {"path": "/".join((R,) + parts)}


def step(n, kind, *path):
    """The guided tutorial's step n of "900001" on this object (see tools/content/gen_tables.py for the whole chain); a
    BtnClick step points at the control at `path` under the HUD and passes the tap on to it."""
    f = {"tutorialType": kind, "tutorialKey": {"ID": "900001", "Step": n}}
    if path:
        f["handler"] = f["clickPoint"] = p(*path)
    return comp("TutorialEvent", **f)


def button(name, sprite_name, size, pos, anchor, key=None, icon=None, icon_size=None, count=None, depth=20, children=None, active=None,
           markers=None):
    kids = []
    if icon:
        kids.append(node("Icon", [sprite(icon, icon_size or (size[1] - 16, size[1] - 16), depth=depth + 1)], pos=(0, 6 if key else 0)))
    if key:
        kids.append(node("Label", [label(17 if icon else 20, CREAM, key=key, depth=depth + 2, overflow="ShrinkContent",
                                         size=[size[0] - 12, 24], alignment="Center")], pos=(0, -size[1] / 2 + 15 if icon else 0)))
    if count:
        kids.append(node("Count", [label(18, AMBER, text="0", depth=depth + 3, anchor="TopRight", size=[40, 22], alignment="Right",
                                         overflow="ShrinkContent")], pos=(-6, -4)))
    kids += children or []
    return node(name, [sprite(sprite_name, size, type="Sliced", anchor=anchor, depth=depth, collider=True), comp("UIButton")] + (markers or []),
                kids, pos=pos, active=active)


def timer(seconds):
    return comp("TriggerTimer", triggerTime=seconds)


class H:
    """The layout helpers handed to tools/battle/hud_skills.py."""


def hud():
    # The first battle's lesson: at the start the aiming words and the finger on FIRE (4, 5); at the first kill the
    # head-shot words and the drag hint (6, 7, on both kill pop-ups); at the first hit taken the grenade words and the
    # finger on the grenade, the first-aid words and the finger on first aid (8-11, the words on the hurt flash, which
    # stays on until the player heals); then the finger on cover (12). The four words pause the battle.
    full = lambda name, colour, alpha, depth, active=True, extra=None: node(name, [sprite("White", (1280, 720), type="Sliced", anchor="Stretch",
                                                                                 color=colour, alpha=alpha, depth=depth)] + (extra or []), active=active)
    top_left = node("TopLeft", [comp("UIWidget", anchor="TopLeft", size=[420, 130])], [
        node("HpFrame", [sprite("PanelDark", (330, 46), type="Sliced", anchor="TopLeft", depth=10, alpha=0.85)], [
            node("HpBg", [sprite("BarBg", (240, 20), type="Sliced", anchor="Left", depth=11),
                          comp("UIProgressBar", foreground=p("TopLeft", "HpFrame", "HpBg", "HpFill"))], [
                node("HpFill", [sprite("BarRed", (240, 20), type="Sliced", anchor="Left", depth=12)])], pos=(12, 0)),
            node("HpLabel", [label(18, CREAM, text="1000/1000", anchor="Left", depth=13, size=[70, 22], overflow="ShrinkContent")], pos=(258, 0))],
            pos=(16, -14)),
        node("Coin", [sprite("63002", (30, 30), anchor="TopLeft", depth=11)], [
            node("CoinLabel", [label(18, AMBER, text="0", anchor="Left", depth=12, size=[110, 22], overflow="ShrinkContent")], pos=(36, 0))],
            pos=(22, -68)),
        node("Diamond", [sprite("63003", (30, 30), anchor="TopLeft", depth=11)], [
            node("DiamondLabel", [label(18, "7FD8FF", text="0", anchor="Left", depth=12, size=[110, 22], overflow="ShrinkContent")], pos=(36, 0))],
            pos=(170, -68)),
        node("DropDest", [comp("UIWidget", size=[4, 4], anchor="TopLeft")], pos=(36, -84)),
    ])
    top = node("Top", [comp("UIWidget", anchor="Top", size=[360, 90])], [
        node("TimePanel", [sprite("PanelDark", (150, 44), type="Sliced", depth=10, alpha=0.85, anchor="Top")], [
            node("TimeLabel", [label(28, CREAM, text="05:00", depth=11, alignment="Center", size=[140, 34])])], pos=(0, -12)),
        node("RoundPanel", [sprite("PanelDark", (190, 44), type="Sliced", depth=10, alpha=0.85, anchor="Top")], [
            node("RoundLabel", [label(24, AMBER, text="", depth=11, alignment="Center", size=[180, 34], overflow="ShrinkContent")])],
            pos=(0, -12), active=False),
        node("Fps", [label(13, DIM, bold=False, text="", depth=11, alignment="Center", size=[220, 18], anchor="Top")], pos=(0, -62)),
    ])
    top_right = node("TopRight", [comp("UIWidget", anchor="TopRight", size=[300, 100])], [
        button("PauseBtn", "ButtonSteel", (64, 52), (-16, -14), "TopRight", children=[
            node("Bar1", [sprite("White", (8, 24), color=CREAM, depth=22)], pos=(-7, 0)),
            node("Bar2", [sprite("White", (8, 24), color=CREAM, depth=22)], pos=(7, 0))]),
        button("ShopBtn", "ButtonAmber", (116, 52), (-92, -14), "TopRight", key="TIP_HUD_SHOP"),
    ])
    cross = node("CrossHair", [comp("UIWidget", size=[10, 10])], [
        node("Crouch", [sprite("Crosshair", (34, 34), depth=30, alpha=0.75)]),
        node("Aim", [sprite("Crosshair", (64, 64), depth=30)], [
            node("Point", [sprite("White", (4, 4), depth=31)])], active=False),
    ])
    sniper = node("SniperMask", [comp("UIWidget", anchor="Stretch")], [
        node("Left", [sprite("White", (400, 720), color="000000", alpha=0.9, anchor="StretchLeft", depth=5)]),
        node("Right", [sprite("White", (400, 720), color="000000", alpha=0.9, anchor="StretchRight", depth=5)]),
        node("Ring", [sprite("Glow", (500, 500), color="000000", alpha=0.5, depth=5)]),
        node("LineH", [sprite("White", (480, 2), color="000000", alpha=0.8, depth=6)]),
        node("LineV", [sprite("White", (2, 480), color="000000", alpha=0.8, depth=6)]),
    ], active=False)
    reload = node("ChangeMagTime", [comp("UIWidget", size=[90, 90])], [
        node("Ring", [sprite("Cooldown", (84, 84), type="Filled", fillDirection="Radial360", color=AMBER, depth=32)]),
        node("Seconds", [label(24, CREAM, text="2.5", depth=33, alignment="Center", size=[80, 30])]),
    ], pos=(0, -90))
    # Right hand: fire and the actions around it.
    br = node("BottomRight", [comp("UIWidget", anchor="BottomRight", size=[520, 420])], [
        button("FireBtn", "ButtonRed", (150, 150), (-40, 40), "BottomRight", key="TIP_HUD_FIRE", icon="Crosshair", icon_size=(70, 70),
               markers=[step(4, "PortraitClick"), step(5, "BtnClick", "BottomRight", "FireBtn")]),
        # Cover and reload are wide enough for their longest words ("ПЕРЕЗАРЯДКА", "RECARREGAR") at a readable size.
        button("CrouchBtn", "ButtonSteel", (140, 64), (-206, 40), "BottomRight", key="TIP_HUD_CROUCH",
               markers=[step(12, "BtnClick", "BottomRight", "CrouchBtn")]),
        button("ChangeMagBtn", "ButtonSteel", (140, 64), (-206, 114), "BottomRight", key="TIP_HUD_RELOAD", children=[
            node("Ammo", [label(17, AMBER, text="30/30", anchor="Top", depth=24, size=[100, 20], alignment="Center", overflow="ShrinkContent")], pos=(0, 18))]),
        node("ChangeGunRoot", [comp("UIWidget", anchor="BottomRight", size=[200, 100])], [
            button("ChangeGunBtn", "Frame", (190, 92), (0, 0), "BottomRight", children=[
                node("Weapon1", [sprite("11003", (128, 64), depth=22)], pos=(-18, 4)),
                node("Weapon2", [sprite("21008", (64, 32), depth=22, alpha=0.7)], pos=(60, -24)),
                node("Flag", [sprite("Arrow", (22, 22), depth=23, color=AMBER), comp("TweenScale", **{"from": [1.6, 1.6, 1], "to": [1, 1, 1], "duration": 0.3})],
                     pos=(60, 8)),
                node("SwapLabel", [label(14, DIM, key="TIP_HUD_SWAP", depth=23, size=[80, 18], alignment="Center", overflow="ShrinkContent")], pos=(60, 30)),
            ])], pos=(-40, 206)),
        button("GrenadeBtn", "PanelInset", (78, 78), (-360, 40), "BottomRight", icon="61001", icon_size=(50, 50), count=True,
               markers=[step(9, "BtnClick", "BottomRight", "GrenadeBtn")]),
        button("RpgBtn", "PanelInset", (78, 78), (-360, 128), "BottomRight", icon="61002", icon_size=(50, 50), count=True),
        button("AidBtn", "PanelInset", (78, 78), (-360, 216), "BottomRight", icon="62001", icon_size=(50, 50), count=True,
               markers=[step(11, "BtnClick", "BottomRight", "AidBtn")]),
    ])
    bl = node("BottomLeft", [comp("UIWidget", anchor="BottomLeft", size=[460, 300])], [
        node("LeftBtn", [sprite("ButtonSteel", (84, 84), type="Sliced", anchor="BottomLeft", depth=20, collider=True), comp("UIButton")], [
            node("Arrow", [label(46, CREAM, text="<", depth=21, alignment="Center", size=[60, 60])])], pos=(30, 40)),
        node("RightBtn", [sprite("ButtonSteel", (84, 84), type="Sliced", anchor="BottomLeft", depth=20, collider=True), comp("UIButton")], [
            node("Arrow", [label(46, CREAM, text=">", depth=21, alignment="Center", size=[60, 60])])], pos=(126, 40)),
        button("ConvergeFireBtn", "ButtonAmber", (110, 52), (30, 140), "BottomLeft", key="TIP_HUD_FOCUS"),
        button("PowerBtn", "ButtonRed", (110, 52), (150, 140), "BottomLeft", key="TIP_HUD_POWER", children=[hud_skills.power_mask(H)]),
        node("PowerDisableBtn", [sprite("ButtonSteel", (110, 52), type="Sliced", anchor="BottomLeft", depth=20, color="808080")], [
            node("Label", [label(20, DIM, key="TIP_HUD_POWER", depth=22, size=[100, 24], alignment="Center", overflow="ShrinkContent")])],
            pos=(150, 140), active=False),
        button("TutorialGunBtn", "ButtonSteel", (110, 52), (30, 202), "BottomLeft", key="TIP_HUD_TRIAL", active=False),
        button("GoldWeaponBuyBtn", "ButtonAmber", (110, 52), (150, 202), "BottomLeft", key="TIP_HUD_BUY", active=False),
    ])
    combo = node("Combo", [comp("UIWidget", anchor="Right", size=[200, 90])], [
        node("ComboTitle", [label(18, AMBER, key="TIP_HUD_COMBO", depth=40, size=[180, 22], alignment="Right", anchor="Right")], pos=(-30, 26)),
        node("ComboLabel", [label(44, AMBER, text="x2", depth=41, size=[160, 50], alignment="Right", anchor="Right"),
                            comp("TweenScale", **{"from": [1.5, 1.5, 1], "to": [1, 1, 1], "duration": 0.25})], pos=(-30, -6), active=False),
        node("ComboBar", [sprite("BarBg", (160, 12), type="Sliced", anchor="Right", depth=40), comp("UIProgressBar", foreground=p("Combo", "ComboBar", "Fill"))], [
            node("Fill", [sprite("BarRed", (160, 12), type="Sliced", anchor="Left", depth=41, color=AMBER)])], pos=(-30, -40)),
    ], pos=(0, 60), active=False)
    # The top middle from the top down: the clock or round (12-56), the level goal (84-209, battle_panels.py), the
    # rocket/boss/VIP banners (214-270) with an entering boss's strip under them (272-334); the cross-hair at 360 and
    # the kill pop-ups under it (around 430). The round banner takes the goal's place: dungeon rounds show no goal.
    popup = lambda name, key, colour: node(name, [label(40, colour, key=key, depth=45, alignment="Center", size=[500, 50]),
                                                  comp("TweenScale", **{"from": [1.8, 1.8, 1], "to": [1, 1, 1], "duration": 0.2}),
                                                  comp("WidgetRetire", lifeTime=1.0),
                                                  step(6, "PortraitClick"), step(7, "ScreenDrag")], pos=(0, -70), active=False)
    warn = lambda name, key, colour, secs: node(name, [sprite("PanelDark", (460, 56), type="Sliced", depth=46, alpha=0.85), timer(secs)], [
        node("Label", [label(28, colour, key=key, depth=47, alignment="Center", size=[440, 40], overflow="ShrinkContent")])], pos=(0, 118), active=False)
    merc_item = node("Item", [sprite("PanelDark", (260, 40), type="Sliced", depth=50, alpha=0.8, anchor="Left"), comp("WidgetMercShotItem",
                      spriteMerc=p("MercShotList", "Grid", "Item", "Face"), labelMercName=p("MercShotList", "Grid", "Item", "MercName"),
                      labelEnemyName=p("MercShotList", "Grid", "Item", "EnemyName"), labelHp=p("MercShotList", "Grid", "Item", "Hp"),
                      spriteMercWeapon=p("MercShotList", "Grid", "Item", "Weapon"))], [
        node("Face", [sprite("Avatar", (32, 32), depth=51, anchor="Left")], pos=(4, 0)),
        node("MercName", [label(15, CREAM, text="", depth=51, anchor="Left", size=[70, 18], overflow="ShrinkContent")], pos=(40, 0)),
        node("Weapon", [sprite("11003", (48, 24), depth=51, anchor="Left")], pos=(112, 0)),
        node("EnemyName", [label(15, DIM, text="", depth=51, anchor="Left", size=[60, 18], overflow="ShrinkContent")], pos=(162, 0)),
        node("Hp", [label(16, RED, text="", depth=51, anchor="Left", size=[40, 18], overflow="ShrinkContent")], pos=(222, 0)),
    ], active=False)
    merc_list = node("MercShotList", [comp("UIWidget", anchor="Left", size=[270, 280]),
                                      comp("WidgetPopupList", popupGrid=p("MercShotList", "Grid"), goPopupItemPrefab=p("MercShotList", "Grid", "Item"))], [
        node("Grid", [comp("UIWidget", size=[270, 280]), comp("UIGrid", arrangement="Vertical", cellHeight=44, cellWidth=270, hideInactive=True)],
             [merc_item], pos=(0, 120))],
        pos=(16, 40))
    children = [
        node("LookPad", [sprite("White", (1280, 720), type="Sliced", anchor="Stretch", alpha=0.001, depth=0, collider=True)]),
        # The hurt flashes: depth 0 like the control groups after them (siblings sort by depth, and a group's children
        # follow it), so every panel and button of the HUD draws over the red.
        full("BloodWarning1", "B00000", 0.22, 0, active=False),
        full("BloodWarning2", "FF1A1A", 0.45, 0, active=False,
             extra=[comp("TweenAlpha", **{"from": 0.45, "to": 0, "duration": 0.6, "ignoreTimeScale": False}),
                    step(8, "PortraitClick"), step(10, "PortraitClick")]),
        sniper, cross, reload, top_left, top, top_right, br, bl, combo,
        popup("HeadShot", "TIP_HUD_HEADSHOT", RED), popup("KillPlus", "TIP_HUD_KILL", AMBER),
        warn("RpgWarning", "TIP_HUD_RPG_WARNING", RED, 3.0), warn("BossWarning", "TIP_HUD_BOSS_WARNING", RED, 3.0),
        warn("VipWarning", "TIP_HUD_VIP_WARNING", AMBER, 3.0),
        node("RoundWarning", [sprite("PanelDark", (360, 64), type="Sliced", depth=46, alpha=0.85), timer(2.5)], [
            node("Label", [label(34, AMBER, text="", depth=47, alignment="Center", size=[340, 44], overflow="ShrinkContent")])], pos=(0, 244), active=False),
        merc_list,
    ] + hud_skills.children(H) + [
        node("KillDrop", [comp("UIWidget", anchor="Stretch")]),
    ]
    fields = {
        "goPanelBattleControl": p(),
        "goCrossHairCrouch": p("CrossHair", "Crouch"), "crossHairCrouch": p("CrossHair", "Crouch"),
        "goCrossHairAim": p("CrossHair", "Aim"), "crossHairAim": p("CrossHair", "Aim"), "crossHairAimPoint": p("CrossHair", "Aim", "Point"),
        "goSniperMask": p("SniperMask"),
        "pauseBtn": p("TopRight", "PauseBtn"),
        "diamondLabel": p("TopLeft", "Diamond", "DiamondLabel"), "coinLabel": p("TopLeft", "Coin", "CoinLabel"),
        "hpProgressBar": p("TopLeft", "HpFrame", "HpBg"), "hpLabel": p("TopLeft", "HpFrame", "HpLabel"),
        "goTimePanel": p("Top", "TimePanel"), "timeLabel": p("Top", "TimePanel", "TimeLabel"),
        "goRoundPanel": p("Top", "RoundPanel"), "roundLabel": p("Top", "RoundPanel", "RoundLabel"),
        "goChangeMagTime": p("ChangeMagTime"), "changeMagProgress": p("ChangeMagTime", "Ring"), "changeMagTimeLabel": p("ChangeMagTime", "Seconds"),
        "lookTouchPad": p("LookPad"),
        "goShopBtn": p("TopRight", "ShopBtn"), "goRpgBtn": p("BottomRight", "RpgBtn"), "goGrenadeBtn": p("BottomRight", "GrenadeBtn"),
        "goAidBtn": p("BottomRight", "AidBtn"), "goConvergeFireBtn": p("BottomLeft", "ConvergeFireBtn"),
        "goChangeMagBtn": p("BottomRight", "ChangeMagBtn"), "goCrouchBtn": p("BottomRight", "CrouchBtn"),
        "goPowerBtn": p("BottomLeft", "PowerBtn"), "goPowerDisableBtn": p("BottomLeft", "PowerDisableBtn"),
        "goFireBtn": p("BottomRight", "FireBtn"), "goChangeGunBtn": p("BottomRight", "ChangeGunRoot", "ChangeGunBtn"),
        "goChangeGunRoot": p("BottomRight", "ChangeGunRoot"), "goTutorialGunBtn": p("BottomLeft", "TutorialGunBtn"),
        "goGoldWeaponBuyBtn": p("BottomLeft", "GoldWeaponBuyBtn"),
        "changeGunFlag": p("BottomRight", "ChangeGunRoot", "ChangeGunBtn", "Flag"),
        "changeGunWeapon1": p("BottomRight", "ChangeGunRoot", "ChangeGunBtn", "Weapon1"),
        "changeGunWeapon2": p("BottomRight", "ChangeGunRoot", "ChangeGunBtn", "Weapon2"),
        "goLeftBtn": p("BottomLeft", "LeftBtn"), "goRightBtn": p("BottomLeft", "RightBtn"),
        "fpsLabel": p("Top", "Fps"),
        "bulletsGunLabel": p("BottomRight", "ChangeMagBtn", "Ammo"), "bulletsRpgLabel": p("BottomRight", "RpgBtn", "Count"),
        "bulletsGrenadeLabel": p("BottomRight", "GrenadeBtn", "Count"), "aidLabel": p("BottomRight", "AidBtn", "Count"),
        "rpgWarningTimer": p("RpgWarning"), "bossWarningTimer": p("BossWarning"), "vipWarningTimer": p("VipWarning"),
        "roundWarningTimer": p("RoundWarning"), "roundWarningLabel": p("RoundWarning", "Label"),
        "goBloodWarning1": p("BloodWarning1"), "goBloodWarning2": p("BloodWarning2"),
        "goHeadShot": p("HeadShot"), "goKillPlus": p("KillPlus"), "goCombo": p("Combo"),
        "comboLabelTemplate": p("Combo", "ComboLabel"), "comboProgress": p("Combo", "ComboBar"),
        "goPanelBattleKillDrop": p("KillDrop"), "dropDest": p("TopLeft", "DropDest"),
        "mercShotList": p("MercShotList"),
    }
    fields.update(hud_skills.fields(H))
    return node(R, [comp("UIWidget", anchor="Stretch"), comp("PanelBattleControl", **fields)], children)


for _f in (node, comp, sprite, label, p, button):
    setattr(H, _f.__name__, staticmethod(_f))


def main():
    out = os.path.join(ROOT, "content", "UI", "HUD.json")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        json.dump(hud(), f, ensure_ascii=False, indent=1)
        f.write("\n")
    texts = {row[0]: dict(zip(LANGS, row[1:])) for row in TEXTS + hud_skills.TEXTS}
    with open(os.path.join(ROOT, "content", "Localization", "battle_hud.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(texts, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
