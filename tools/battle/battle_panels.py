"""The battle UI root's own layers and small panels, included by tools/battle/gen_battle_ui.py (a helper, not a
generator): the layer of world-following widgets and damage numbers, the level-goal tip, the boss and VIP entry
cards (added under the HUD's warnings), the pause panel with the options, the fail panel and the loading cover,
and their texts (content/Localization/battle_panels.json, written by write_texts)."""
import json
import os
import sys

ROOT = "BattleUI"
CREAM, AMBER, RED, DIM = "EEE6D0", "F0A22A", "FF4A3A", "A8B0B8"
BOLD = "Fonts/GameSansBold"
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content"))
from lang import LANGS  # noqa: E402

# key | 繁體中文 | English | Français | 한국의 | русский | Deutsch | 日本語 | português | español
TEXTS = [
    ("TIP_PAUSE_BACK", "返回選單", "MENU", "MENU", "메뉴", "МЕНЮ", "MENÜ", "メニュー", "MENU", "MENÚ"),
    ("TIP_PAUSE_RESET", "重設", "RESET", "RÉINITIALISER", "초기화", "СБРОС", "ZURÜCKSETZEN", "リセット", "REDEFINIR", "RESTABLECER"),
    ("TIP_PAUSE_SOUND", "聲音", "Sound", "Son", "사운드", "Звук", "Ton", "サウンド", "Som", "Sonido"),
    ("TIP_PAUSE_SENSITIVE", "視角靈敏度", "Look sensitivity", "Sensibilité", "시점 감도", "Чувствительность", "Empfindlichkeit", "視点感度",
     "Sensibilidade", "Sensibilidad"),
    ("TIP_PAUSE_QUALITY", "畫質", "Graphics", "Graphismes", "그래픽", "Графика", "Grafik", "画質", "Gráficos", "Gráficos"),
    ("TIP_PAUSE_QUALITY_LOW", "低", "Low", "Bas", "낮음", "Низкая", "Niedrig", "低", "Baixo", "Bajo"),
    ("TIP_PAUSE_QUALITY_MID", "中", "Medium", "Moyen", "보통", "Средняя", "Mittel", "中", "Médio", "Medio"),
    ("TIP_PAUSE_QUALITY_HIGH", "高", "High", "Élevé", "높음", "Высокая", "Hoch", "高", "Alto", "Alto"),
    ("TIP_FAIL_TITLE", "任務失敗", "MISSION FAILED", "MISSION ÉCHOUÉE", "임무 실패", "ЗАДАНИЕ ПРОВАЛЕНО", "MISSION GESCHEITERT", "任務失敗",
     "MISSÃO FALHOU", "MISIÓN FALLIDA"),
    ("TIP_FAIL_PLAYER_DEATH", "你倒下了。", "You went down.", "Vous êtes tombé.", "쓰러졌습니다.", "Вы пали.", "Du bist gefallen.",
     "倒れてしまった。", "Você caiu.", "Has caído."),
    ("TIP_FAIL_TIME_OUT", "時間到了。", "Time ran out.", "Temps écoulé.", "시간이 다 됐습니다.", "Время вышло.", "Die Zeit ist um.",
     "時間切れ。", "O tempo acabou.", "Se acabó el tiempo."),
    ("TIP_FAIL_KILL_HOSTAGE", "人質死亡。", "A hostage was killed.", "Un otage a été tué.", "인질이 사망했습니다.", "Заложник погиб.",
     "Eine Geisel wurde getötet.", "人質が死亡した。", "Um refém morreu.", "Murió un rehén."),
    ("TIP_FAIL_VIP_GONE", "目標人物逃走了。", "The target got away.", "La cible s'est échappée.", "목표가 도주했습니다.", "Цель скрылась.",
     "Das Ziel ist entkommen.", "標的に逃げられた。", "O alvo escapou.", "El objetivo escapó."),
    ("TIP_PASS_LAST_ENEMY", "只剩最後一個！", "ONE LEFT!", "PLUS QU'UN !", "하나 남았다!", "ОСТАЛСЯ ОДИН!", "NOCH EINER!", "残り一人！",
     "FALTA UM!", "¡QUEDA UNO!"),
    ("TIP_BATTLE_LOADING", "讀取中…", "Loading...", "Chargement...", "불러오는 중...", "Загрузка...", "Wird geladen...", "読み込み中…",
     "Carregando...", "Cargando..."),
]


def ref(*parts):
    return {"path": "/".join((ROOT,) + parts)}


def comp(t, **f):
    c = {"type": t}
    if f:
        c["fields"] = f
    return c


def node(name, comps=None, children=None, pos=None, active=None, id_=None):
    # A group is a plain widget, so its offset places its children.
    if not comps:
        comps = [comp("UIWidget", size=[10, 10])]
    n = {"name": name}
    if id_ is not None:
        n["id"] = id_
    if active is not None:
        n["active"] = active
    if pos is not None:
        n["position"] = [pos[0], pos[1], 0]
    if comps:
        n["components"] = comps
    if children:
        n["children"] = children
    return n


def sprite(name, size, **f):
    return comp("UISprite", spriteName=name, size=list(size), **f)


def label(size, colour, width, lines=1, **f):
    f.setdefault("alignment", "Center")
    f.setdefault("overflow", "ShrinkContent")
    return comp("UILabel", font=BOLD, fontSize=size, color=colour, effect="Outline", effectColor=[0, 0, 0, 0.85],
                size=[width, (size + 10) * lines], **f)


def button(name, key, colour_sprite, pos, depth, width=200):
    return node(name, [sprite(colour_sprite, (width, 60), type="Sliced", depth=depth, collider=True), comp("UIButton")],
                [node("Label", [label(24, CREAM, width - 20, key=key, depth=depth + 1)])], pos=pos)


def hp_layer():
    """Under the HUD: enemy titles, kind marks, focus-fire markers and damage numbers are added here at run time."""
    # Depth 0 like the HUD that follows it, so the HUD draws over these.
    return node("HpLayer", [comp("UIWidget", anchor="Stretch")])


def pass_tip():
    """Top middle, under the round banner: the pass condition and the two star conditions with their marks. The HUD's
    warning banners sit under it and the kill pop-ups under the cross-hair, so none of them covers the goal."""
    rows = []
    for i in range(3):
        y = -i * 26
        rows.append(node("Row%d" % (i + 1), None, [
            node("Empty", [sprite("StarEmpty", (22, 22), depth=21)], pos=(-150, 0)),
            node("Star", [sprite("Star04", (22, 22), depth=22)], pos=(-150, 0), active=False),
            node("Label", [label(16, CREAM if i == 0 else DIM, 280, alignment="Left", depth=21)], pos=(10, 0)),
        ], pos=(0, y)))
    return node("PassTip", [comp("UIWidget", anchor="Top", size=[330, 90]),
                            comp("PanelBattlePassTip", starSprite1=ref("PassTip", "Rows", "Row1", "Star"), starSprite2=ref("PassTip", "Rows", "Row2", "Star"),
                                 starSprite3=ref("PassTip", "Rows", "Row3", "Star"), starLabel1=ref("PassTip", "Rows", "Row1", "Label"),
                                 starLabel2=ref("PassTip", "Rows", "Row2", "Label"), starLabel3=ref("PassTip", "Rows", "Row3", "Label"),
                                 lastEnemyTip=ref("PassTip", "LastEnemy"))], [
        node("Back", [sprite("PanelDark", (330, 88), type="Sliced", depth=20, alpha=0.6)], pos=(0, -26)),
        # The rows' group sorts above the backing among the tip's children (sibling depths order only siblings).
        node("Rows", [comp("UIWidget", size=[10, 10], depth=21)], rows, pos=(0, 0)),
        node("LastEnemy", [sprite("PanelDark", (220, 34), type="Sliced", depth=20, alpha=0.85)],
             [node("Label", [label(20, RED, 200, key="TIP_PASS_LAST_ENEMY", depth=21)])], pos=(0, -90), active=False),
    ], pos=(0, -57))


def enter_card(name):
    """The entering boss's or VIP's strip (name, then attack, defence and hit points side by side) hung under the HUD's
    warning banner (added there by gen_battle_ui.py), clear of the cross-hair below it."""
    path = ["HUD", name.replace("Card", "Warning"), "Card"]
    def r(*parts):
        return ref(*(path + list(parts)))
    pair = lambda n, key, x: node(n, None, [
        node("Key", [label(16, DIM, 70, key=key, alignment="Right", depth=48)], pos=(-38, 0)),
        node("Value", [label(18, CREAM, 64, alignment="Left", depth=48)], pos=(36, 0))], pos=(x, -15))
    return node("Card", [sprite("PanelDark", (460, 62), type="Sliced", depth=47, alpha=0.9),
                         comp("PanelBattleEnterBoss", nameLabel=r("Name"), atkLabel=r("Atk", "Value"),
                              defLabel=r("Def", "Value"), hpLabel=r("Hp", "Value"))], [
        node("Name", [label(22, AMBER, 440, depth=48)], pos=(0, 14)),
        pair("Atk", "TIP_EQUIP_ATTACK", -140), pair("Def", "TIP_EQUIP_AC", 0), pair("Hp", "SAMPLE_UI_HP", 140),
    ], pos=(0, -61))


def option_row(name, key, y, control):
    return node(name, None, [node("Key", [label(20, CREAM, 220, key=key, alignment="Left", depth=82)], pos=(-250, 0)), control], pos=(0, y))


def pause_panel():
    """The pause cover: title, resume and menu buttons, the options and the desktop key help line."""
    q = []
    for i, key in enumerate(["TIP_PAUSE_QUALITY_LOW", "TIP_PAUSE_QUALITY_MID", "TIP_PAUSE_QUALITY_HIGH"]):
        q.append(node("Quality%d" % (i + 1), [sprite("Tab", (96, 40), type="Sliced", depth=82, collider=True),
                                              comp("UIToggle", group=7, value=(i == 0), activeSprite={"ref": "pauseQ%d" % (i + 1)})], [
            node("On", [sprite("TabActive", (96, 40), type="Sliced", depth=83)], id_="pauseQ%d" % (i + 1)),
            node("Label", [label(18, CREAM, 86, key=key, depth=84)])], pos=(-30 + i * 104, 0)))
    options = node("Options", None, [
        option_row("Sound", "TIP_PAUSE_SOUND", 60, node("Toggle", [sprite("CheckBox", (34, 34), depth=82, collider=True),
                                                                     comp("UIToggle", value=True, activeSprite={"ref": "pauseSoundOn"})],
                                                        [node("On", [sprite("CheckMark", (34, 34), depth=83)], id_="pauseSoundOn")], pos=(-20, 0))),
        option_row("Sensitive", "TIP_PAUSE_SENSITIVE", 10, node("Slider", [sprite("BarBg", (300, 16), type="Sliced", depth=82, collider=True),
                                                                            comp("UISlider", value=0.5, foreground={"ref": "pauseSensFill"},
                                                                                 thumb={"ref": "pauseSensThumb"})], [
            node("Fill", [sprite("BarAmber", (300, 16), type="Sliced", anchor="Left", depth=83)], id_="pauseSensFill"),
            node("Thumb", [sprite("SliderThumb", (30, 30), depth=84)], id_="pauseSensThumb")], pos=(110, 0))),
        option_row("Quality", "TIP_PAUSE_QUALITY", -40, node("Toggles", None, q, pos=(0, 0))),
    ], pos=(0, 0))
    return node("PausePanel", [comp("UIWidget", anchor="Stretch")], [
        node("Dim", [sprite("White", (1280, 720), type="Sliced", anchor="Stretch", color="000000", alpha=0.6, depth=80, collider=True)]),
        node("Box", [sprite("Panel", (1180, 470), type="Sliced", depth=81)], [
            node("Title", [label(40, AMBER, 600, key="TIP_HUD_PAUSED", depth=82)], pos=(0, 190)),
            options,
            button("ResumeBtn", "TIP_HUD_RESUME", "ButtonAmber", (-230, -120), 82),
            button("ResetBtn", "TIP_PAUSE_RESET", "ButtonSteel", (0, -120), 82),
            button("BackBtn", "TIP_PAUSE_BACK", "ButtonRed", (230, -120), 82),
            node("KeyHelp", [label(17, "D8DCE0", 1140, lines=2, key="TIP_BATTLE_KEYS", depth=82)], pos=(0, -196)),
        ]),
    ], active=False)


def fail_panel():
    return node("FailPanel", [comp("UIWidget", anchor="Stretch")], [
        node("Dim", [sprite("White", (1280, 720), type="Sliced", anchor="Stretch", color="000000", alpha=0.7, depth=90, collider=True)]),
        node("Box", [sprite("Panel", (720, 330), type="Sliced", depth=91)], [
            node("Title", [label(44, RED, 640, key="TIP_FAIL_TITLE", depth=92)], pos=(0, 100)),
            node("Reason", [label(24, CREAM, 640, key="TIP_FAIL_TITLE", depth=92)], pos=(0, 30)),
            button("OkBtn", "TIP_BTN_OK", "ButtonSteel", (-130, -90), 92),
            button("ContinueBtn", "TIP_BTN_CONTINUE", "ButtonAmber", (130, -90), 92),
        ]),
    ], active=False)


def loading_panel():
    return node("LoadingPanel", [comp("UIWidget", anchor="Stretch")], [
        node("Cover", [sprite("White", (1280, 720), type="Sliced", anchor="Stretch", color="101214", depth=120, collider=True)]),
        node("Label", [label(28, CREAM, 400, key="TIP_BATTLE_LOADING", depth=121)], pos=(0, -300)),
    ], active=False)


def children():
    """Children of the battle UI root before the HUD (the layer of world widgets) and after it (the panels)."""
    return [hp_layer()], [pass_tip(), pause_panel(), fail_panel(), loading_panel()]


def hud_include():
    """The HUD include with the entry cards added under its warnings and wired to it."""
    return {"template": "UI/HUD",
            "add": {"BossWarning": [enter_card("BossCard")], "VipWarning": [enter_card("VipCard")]},
            "overrides": {"PanelBattleControl.panelBattleEnterBoss": ref("HUD", "BossWarning", "Card"),
                          "PanelBattleControl.panelBattleEnterVip": ref("HUD", "VipWarning", "Card"),
                          "PanelBattleControl.panelBattlePassTip": ref("PassTip")}}


def fields():
    """Component fields of the root's panels, by component type."""
    return {
        "PanelBattleHp": {"goPanelBattleHp": ref("HpLayer")},
        "PanelBattlePause": {"goPanelBattlePause": ref("PausePanel"), "goOkBtn": ref("PausePanel", "Box", "ResumeBtn"),
                             "goBackBtn": ref("PausePanel", "Box", "BackBtn"), "resetBtn": ref("PausePanel", "Box", "ResetBtn"),
                             "soundBtn": ref("PausePanel", "Box", "Options", "Sound", "Toggle"),
                             "sensitiveSlider": ref("PausePanel", "Box", "Options", "Sensitive", "Slider"),
                             "quality1": ref("PausePanel", "Box", "Options", "Quality", "Toggles", "Quality1"),
                             "quality2": ref("PausePanel", "Box", "Options", "Quality", "Toggles", "Quality2"),
                             "quality3": ref("PausePanel", "Box", "Options", "Quality", "Toggles", "Quality3"),
                             "keyHelpLabel": ref("PausePanel", "Box", "KeyHelp")},
        "PanelBattleFail": {"goPanelBattleFail": ref("FailPanel"), "goFailOkBtn": ref("FailPanel", "Box", "OkBtn"),
                            "goFailContinueBtn": ref("FailPanel", "Box", "ContinueBtn"), "reasonLabel": ref("FailPanel", "Box", "Reason")},
        "PanelBattleLoading": {"goPanelBattleLoading": ref("LoadingPanel")},
    }


def write_texts(content):
    out = {row[0]: dict(zip(LANGS, row[1:])) for row in TEXTS}
    with open(os.path.join(content, "Localization", "battle_panels.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(out, f, indent=1, ensure_ascii=False)
        f.write("\n")
