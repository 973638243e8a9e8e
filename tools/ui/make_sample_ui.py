#!/usr/bin/env python3
"""Writes content/Scenes/Sample_UI.json, the toolkit's sample screen (an armory), from the short descriptions below.

The scene is plain template JSON and can be edited by hand; this script only saves typing for the repeated
weapon cards and language lines. Run from the repository root:  python3 tools/ui/make_sample_ui.py
"""
import json, os, sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content"))
from lang import LANGS  # noqa: E402
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_menu_ui import comp, node, sprite  # noqa: E402
KHAKI, CREAM, AMBER, DIM = "B8A77A", "EEE6D0", "F0A22A", "8B96A3"


def label(font_size=22, color=CREAM, bold=False, **f):
    if bold:
        f["font"] = "Fonts/GameSansBold"
    return comp("UILabel", fontSize=font_size, color=color, **f)


WEAPONS = [
    ("15001", "M4 Raider", "RankS", 5, "E8A33C", "12480"),
    ("24001", "AWR Longbow", "RankA", 4, "A86FE0", "10960"),
    ("73101", "Breacher 12", "RankB", 3, "4A9FE0", "8720"),
    ("62101", "Minigun HX", "RankA", 4, "A86FE0", "11350"),
    ("12001", "Carbine K2", "RankC", 2, "5FB85A", "6410"),
    ("43001", "Tube-9 RPG", "RankB", 3, "4A9FE0", "9030"),
    ("21008", "Marksman DMR", "RankD", 1, "8A939C", "4150"),
    ("53001", "Combat knife", "RankC", 2, "5FB85A", "2860"),
    ("71101", "Riot pump", "RankD", 1, "8A939C", "3970"),
    ("69002", "Shredder", "RankS", 5, "E8A33C", "13200"),
    ("13001", "Scout SMG", "RankB", 3, "4A9FE0", "7340"),
    ("49001", "Javelin", "RankA", 4, "A86FE0", "10100"),
]


def weapon_card(i, icon, name, rank, stars, colour, power):
    star_nodes = [node("Star%d" % s, [sprite("Star04" if s < stars else "StarEmpty", (18, 18), anchor="TopLeft")]) for s in range(5)]
    return node("Card%02d" % i,
        [sprite("Frame", (142, 190), type="Sliced", anchor="TopLeft"), comp("UIButton")],
        [
            node("Quality", [sprite("CardBg", (126, 92), type="Sliced", color=colour, alpha=0.9)], pos=(0, 36)),
            node("Glow", [sprite("Glow", (118, 70), color="FFFFFF", alpha=0.18)], pos=(0, 40)),
            node("Icon", [sprite(icon, (128, 64))], pos=(0, 34)),
            node("Rank", [sprite(rank, (34, 34))], pos=(-49, 70)),
            node("Name", [label(17, CREAM, True, text=name, overflow="ShrinkContent", size=[126, 24], alignment="Center", effect="Shadow")], pos=(0, -26)),
            node("Stars", [comp("UIWidget", size=[90, 18]), comp("UIGrid", cellWidth=18, cellHeight=18)], star_nodes, pos=(0, -51)),
            node("Power", [label(16, AMBER, True, key="SAMPLE_UI_POWER", args=[power], overflow="ShrinkContent", size=[128, 22], alignment="Center")], pos=(0, -75)),
        ])


def row_label(key, y):
    return node(key.replace("SAMPLE_UI_", "Label_"), [label(20, KHAKI, key=key, anchor="Left", overflow="ShrinkContent", size=[146, 28])], pos=(22, y))


def settings_panel():
    return node("Settings",
        [sprite("Frame", (380, 362), type="Sliced", anchor="TopRight")],
        [
            node("Title", [label(26, AMBER, True, key="SAMPLE_UI_SETTINGS", anchor="TopLeft", effect="Shadow")], pos=(22, -16)),
            node("Gear", [sprite("IconGear", (30, 30), anchor="TopRight")], pos=(-18, -16)),
            node("Rule", [sprite("White", (340, 2), anchor="Top", color="F0A22A", alpha=0.35)], pos=(0, -56)),

            row_label("SAMPLE_UI_SOUND", 100),
            node("Sound", [sprite("CheckBox", (32, 32), anchor="Right"), comp("UIToggle", value=True, activeSprite={"ref": "soundOn"})],
                 [node("On", [sprite("CheckMark", (32, 32), id_=None)], id="soundOn")], pos=(-22, 100)),

            row_label("SAMPLE_UI_SENSITIVITY", 56),
            node("Sensitivity", [sprite("BarBg", (180, 16), type="Sliced", anchor="Right"),
                                 comp("UISlider", value=0.62, foreground={"ref": "sensFill"}, thumb={"ref": "sensThumb"})],
                 [node("Fill", [sprite("BarAmber", (180, 16), type="Sliced", anchor="Left")], id="sensFill"),
                  node("Thumb", [sprite("SliderThumb", (30, 30))], id="sensThumb")], pos=(-34, 56)),

            row_label("SAMPLE_UI_LANGUAGE", 12),
            node("Language", [sprite("InputField", (180, 38), type="Sliced", anchor="Right"), comp("UIButton"),
                              comp("UIPopupList", label={"ref": "langLabel"}), comp("LanguageSelection")],
                 [node("Value", [label(20, CREAM, anchor="Left", overflow="ShrinkContent", size=[140, 26])], pos=(12, 0), id="langLabel"),
                  node("Arrow", [sprite("Arrow", (22, 22), anchor="Right")], pos=(-8, 0))], pos=(-22, 12)),

            row_label("SAMPLE_UI_NICKNAME", -32),
            node("CallSign", [sprite("InputField", (180, 38), type="Sliced", anchor="Right"),
                              comp("UIInput", label={"ref": "nickLabel"}, caret={"ref": "nickCaret"}, characterLimit=12,
                                   defaultKey="SAMPLE_UI_NICKNAME_HINT", value="Viper-7", activeTextColor=CREAM)],
                 [node("Text", [label(20, CREAM, anchor="Left")], pos=(12, 0), id="nickLabel"),
                  node("Caret", [sprite("Caret", (3, 22), anchor="Left", alpha=0)], pos=(12, 0), id="nickCaret")], pos=(-22, -32)),

            row_label("SAMPLE_UI_HP", -76),
            node("Health", [sprite("BarBg", (180, 18), type="Sliced", anchor="Right"), comp("UIProgressBar", value=0.72, foreground={"ref": "hpFill"})],
                 [node("Fill", [sprite("BarGreen", (180, 18), type="Sliced", anchor="Left")], id="hpFill"),
                  node("Value", [label(15, CREAM, True, text="720 / 1000", effect="Outline", effectColor="000000B0", effectDistance=1)])], pos=(-22, -76)),

            node("Deploy", [sprite("ButtonAmber", (168, 52), type="Sliced", anchor="BottomRight"), comp("UIButton")],
                 [node("Label", [label(24, "2A1A05", True, key="SAMPLE_UI_DEPLOY", spacingX=2)])], pos=(-20, 18)),
            node("Upgrade", [sprite("ButtonSteel", (168, 52), type="Sliced", anchor="BottomLeft"), comp("UIButton", isEnabled=False)],
                 [node("Label", [label(22, CREAM, True, key="SAMPLE_UI_UPGRADE")]),
                  node("Lock", [sprite("IconLock", (26, 26), anchor="Left")], pos=(10, 0))], pos=(20, 18)),
        ], pos=(-24, -84))


def briefing_panel():
    lines = []
    for i, lang in enumerate(LANGS):
        y = -46 - i * 22
        lines.append(node("Lang%d" % i, [label(14, DIM, text=lang, anchor="TopLeft")], pos=(22, y - 3)))
        lines.append(node("Line%d" % i, [label(18, CREAM, key="SAMPLE_UI_LINE", language=lang, anchor="TopLeft",
                                               overflow="ShrinkContent", size=[250, 24], verticalAlignment="Top")], pos=(110, y)))
    return node("Briefing", [sprite("Frame", (380, 246), type="Sliced", anchor="BottomRight")],
                [node("Title", [label(22, AMBER, True, key="SAMPLE_UI_LANGUAGES", anchor="TopLeft", effect="Shadow")], pos=(22, -14)),
                 node("Radar", [comp("UITexture", anchor="TopRight", size=[44, 44]), comp("UIGifPlayer", gif="UI/SampleUI/Radar")], pos=(-16, -8))] + lines,
                pos=(-24, 12))


def tab(i, key, icon, on):
    return node("Tab%d" % i,
        [sprite("Tab", (196, 58), type="Sliced", anchor="TopLeft"), comp("UIToggle", group=1, value=on, activeSprite={"ref": "tabOn%d" % i})],
        [node("On", [sprite("TabActive", (196, 58), type="Sliced")], id="tabOn%d" % i),
         node("Icon", [sprite(icon, (54, 40), color="E6DEC6", anchor="Left")], pos=(10, 0)),
         node("Label", [label(22, CREAM, True, key=key, anchor="Left", overflow="ShrinkContent", size=[118, 30])], pos=(70, 0))])


def preview_stage():
    """A mercenary posed away from everything, seen by a camera that draws into the squad panel's preview."""
    return {"name": "Preview Stage", "position": [0, -200, 0], "children": [
        {"name": "Figure", "template": "Models/Figures/Merc", "rotation": [0, 25, 0]},
        {"name": "Camera", "position": [0, 1.2, 1.9], "rotation": [6, 180, 0],
         "components": [{"type": "Camera", "fields": {"fieldOfView": 40, "nearClipPlane": 0.1, "farClipPlane": 20,
                                                       "clearFlags": "SolidColor", "backgroundColor": "2A3440"}}]},
        {"name": "Key Light", "rotation": [35, 150, 0], "components": [{"type": "Light", "fields": {"type": "Directional", "color": "#FFF1DC", "intensity": 1.1}}]},
    ]}


def scene():
    cards = [weapon_card(i, *w) for i, w in enumerate(WEAPONS)]
    root_children = [
        node("Background", [comp("UITexture", image="UI/SampleUI/Background", anchor="Stretch")]),
        node("TopBar", [sprite("Header", (0, 72), type="Sliced", anchor="StretchTop")], [
            node("Emblem", [sprite("RankS", (48, 48), anchor="Left")], pos=(20, 0)),
            node("Title", [label(36, AMBER, True, key="SAMPLE_UI_TITLE", anchor="Left", effect="Shadow", spacingX=3)], pos=(80, -1)),
            node("Energy", [sprite("PanelInset", (176, 40), type="Sliced", anchor="Right")], [
                node("Icon", [sprite("63001", (40, 40))], pos=(-70, 0)),
                node("Amount", [label(20, CREAM, True, text="96/120", overflow="ShrinkContent", size=[96, 26], alignment="Center")], pos=(4, 0)),
                node("Plus", [sprite("IconPlus", (26, 26)), comp("UIButton")], pos=(70, 0))], pos=(-484, 0)),
            node("Coin", [sprite("PanelInset", (176, 40), type="Sliced", anchor="Right")], [
                node("Icon", [sprite("63002", (40, 40))], pos=(-70, 0)),
                node("Amount", [label(20, CREAM, True, text="58200", overflow="ShrinkContent", size=[96, 26], alignment="Center")], pos=(4, 0)),
                node("Plus", [sprite("IconPlus", (26, 26)), comp("UIButton")], pos=(70, 0))], pos=(-296, 0)),
            node("Diamond", [sprite("PanelInset", (176, 40), type="Sliced", anchor="Right")], [
                node("Icon", [sprite("63003", (40, 40))], pos=(-70, 0)),
                node("Amount", [label(20, CREAM, True, text="1350", overflow="ShrinkContent", size=[96, 26], alignment="Center")], pos=(4, 0)),
                node("Plus", [sprite("IconPlus", (26, 26)), comp("UIButton")], pos=(70, 0))], pos=(-108, 0)),
            node("Back", [sprite("ButtonSteel", (64, 44), type="Sliced", anchor="Right"), comp("UIButton")],
                 [node("Icon", [sprite("IconBack", (30, 30))])], pos=(-24, 0)),
        ]),
        node("Tabs", [comp("UIWidget", anchor="TopLeft", size=[196, 200]), comp("UIGrid", arrangement="Vertical", cellHeight=66)], [
            tab(0, "SAMPLE_UI_TAB_WEAPONS", "Weapontype01", True),
            tab(1, "SAMPLE_UI_TAB_MERCS", "Weapontype04", False),
            tab(2, "SAMPLE_UI_TAB_ITEMS", "62001", False),
        ], pos=(20, -92)),
        node("Skill", [sprite("SkillFrame", (96, 96), anchor="TopLeft"), comp("UIButton")], [
            node("Cooldown", [sprite("Cooldown", (84, 84), type="Filled", fillDirection="Radial360", fillAmount=0.64, alpha=0.85),
                              comp("TweenFill", "skillTween", **{"from": 1, "to": 0, "duration": 6, "style": "Loop"})]),
            node("Time", [label(26, CREAM, True, text="3.8", effect="Outline", effectColor="000000C0", effectDistance=1.2)]),
            node("Caption", [label(18, KHAKI, key="SAMPLE_UI_COOLDOWN", anchor="Bottom", pivot="Top")], pos=(0, -6)),
        ], pos=(20, -300)),
        node("Grenades", [sprite("PanelInset", (86, 96), type="Sliced", anchor="TopLeft")], [
            node("Icon", [sprite("61001", (48, 48))], pos=(0, 10)),
            node("Count", [label(20, CREAM, True, text="x3")], pos=(0, -30)),
            node("Badge", [sprite("Badge", (24, 24), anchor="TopRight"),
                           comp("TweenScale", **{"from": [1, 1, 1], "to": [1.25, 1.25, 1], "duration": 0.6, "style": "PingPong", "method": "EaseInOut"})],
                 pos=(4, 4)),
        ], pos=(130, -300)),
        node("Squad", [sprite("PanelDark", (196, 140), type="Sliced", anchor="TopLeft")], [
            node("Title", [label(18, KHAKI, True, key="SAMPLE_UI_TAB_MERCS", anchor="TopLeft")], pos=(12, -8)),
            node("Merc1", [sprite("PanelInset", (72, 86), type="Sliced", anchor="BottomLeft"), comp("UIButton")], [
                node("Preview", [comp("UITexture", size=[68, 82]),
                                 comp("UIRenderView", camera={"path": "Preview Stage/Camera"}, width=136, height=164)]),
                node("Level", [label(15, CREAM, True, text="Lv.24", anchor="Bottom", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 4))],
                pos=(16, 10)),
            node("Merc2", [sprite("77004", (72, 86), anchor="BottomRight"), comp("UIButton")], [
                node("Level", [label(15, CREAM, True, text="Lv.19", anchor="Bottom", effect="Outline", effectColor="000000C0", effectDistance=1)], pos=(0, 4)),
                node("Star", [sprite("Moon01", (22, 22), anchor="TopRight")], pos=(-2, -2))],
                pos=(-16, 10)),
        ], pos=(20, -420)),
        node("Reward", [sprite("PanelOlive", (196, 128), type="Sliced", anchor="BottomLeft"),
                        comp("TweenAlpha", **{"from": 1, "to": 0.75, "duration": 1.2, "style": "PingPong", "method": "EaseInOut"})], [
            node("Title", [label(18, "E9E2C8", True, key="SAMPLE_UI_REWARD", anchor="Top", overflow="ShrinkContent", size=[176, 26], alignment="Center")], pos=(0, -10)),
            node("Coin", [sprite("63002", (44, 44))], pos=(-54, -8)),
            node("Amount", [label(28, "FFE27A", True, text="[FFE27A]+500[-]", effect="Shadow", anchor="Left")], pos=(86, -8)),
            node("Bar", [sprite("BarBg", (168, 12), type="Sliced", anchor="Bottom"), comp("UIProgressBar", value=0.35, foreground={"ref": "rewardFill"})],
                 [node("Fill", [sprite("BarBlue", (168, 12), type="Sliced", anchor="Left")], id="rewardFill")], pos=(0, 14)),
        ], pos=(20, 12)),
        node("Armory", [sprite("Frame", (636, 624), type="Sliced")], [
            node("Title", [label(26, AMBER, True, key="SAMPLE_UI_TAB_WEAPONS", anchor="TopLeft", effect="Shadow")], pos=(22, -14)),
            node("Power", [label(22, KHAKI, True, key="SAMPLE_UI_POWER", args=["[F0A22A]86540[-]"], anchor="TopRight")], pos=(-24, -16)),
            node("Rule", [sprite("White", (596, 2), anchor="Top", color="F0A22A", alpha=0.35)], pos=(0, -52)),
            node("View", [comp("UIPanel", anchor="Stretch", margin=[12, 12, 12, 60], clipping=True, clipSoftness=[0, 2]),
                          comp("UIScrollView", movement="Vertical")], [
                node("Grid", [comp("UIWidget", anchor="TopLeft", size=[600, 600]),
                              comp("UIGrid", cellWidth=150, cellHeight=198, maxPerLine=4)], cards, pos=(6, -8)),
            ]),
        ], pos=(-94, -36)),
        settings_panel(),
        briefing_panel(),
    ]
    return {"scene": "Sample_UI",
            "comment": "Every control of the UI toolkit on one armory screen, with a line in each of the nine languages. Written by tools/ui/make_sample_ui.py; fine to edit by hand.",
            "objects": [node("UI Root", [comp("UIRoot")], root_children), preview_stage()]}


if __name__ == "__main__":
    out = os.path.join(ROOT, "content", "Scenes", "Sample_UI.json")
    with open(out, "w", encoding="utf-8") as fh:
        json.dump(scene(), fh, ensure_ascii=False, indent=1)
        fh.write("\n")
    print("wrote", out)
