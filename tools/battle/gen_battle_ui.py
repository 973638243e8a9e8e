#!/usr/bin/env python3
"""Writes the battle UI root content/UI/BattleUI.json that every chapter scene includes: the object "BattleUI" with
the battle hub (BattleUIController), the level loader and every battle panel component. The HUD and the panels'
widgets are added here (as children of the root), so the chapter scenes never need editing for them.
Run from the repository root:
    python3 tools/battle/gen_battle_ui.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import battle_panels  # noqa: E402

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")

# The HUD (PanelBattleControl and its layout) is the child template UI/HUD, made by tools/battle/gen_hud.py.
PANELS = ["PanelBattleHp", "PanelBattleFail", "PanelBattleWin", "PanelBattleDungeonOver",
          "PanelBattleUnchartedOver", "PanelBattlePause", "PanelBattleRevive", "PanelBattleLoading", "PanelBattleLevelUp"]


def label(key, size, colour, pos, width):
    return {"name": key, "position": [pos[0], pos[1], 0], "components": [{"type": "UILabel", "fields": {
        "key": key, "fontSize": size, "color": colour, "font": "Fonts/GameSansBold", "alignment": "Center",
        "overflow": "ShrinkContent", "size": [width, size + 12], "depth": 82, "effect": "Outline"}}]}


def pause_panel():
    """The pause cover: title, resume button and the desktop key help line."""
    return {"name": "PausePanel", "active": False, "components": [{"type": "UIWidget", "fields": {"anchor": "Stretch"}}], "children": [
        {"name": "Dim", "components": [{"type": "UISprite", "fields": {"spriteName": "White", "type": "Sliced", "anchor": "Stretch",
                                                                        "color": "000000", "alpha": 0.6, "depth": 80, "collider": True}}]},
        {"name": "Box", "components": [{"type": "UISprite", "fields": {"spriteName": "Panel", "type": "Sliced", "size": [1180, 300], "depth": 81}}],
         "children": [
             label("TIP_HUD_PAUSED", 40, "F0A22A", (0, 100), 600),
             {"name": "ResumeBtn", "position": [0, 10, 0], "components": [
                 {"type": "UISprite", "fields": {"spriteName": "ButtonAmber", "type": "Sliced", "size": [240, 64], "depth": 82, "collider": True}},
                 {"type": "UIButton"}], "children": [label("TIP_HUD_RESUME", 26, "EEE6D0", (0, 0), 220)]},
             dict(label("TIP_BATTLE_KEYS", 17, "D8DCE0", (0, -90), 1140), name="KeyHelp"),
         ]},
    ]}


def main():
    root = {"name": "BattleUI", "layer": "UI",
            "components": [{"type": "UIRoot"}, {"type": "BattleUIController"}, {"type": "LevelLoader"}] + [{"type": p} for p in PANELS],
            "children": battle_panels.children() + [{"template": "UI/HUD"}, pause_panel()]}
    for c in root["components"]:
        c.setdefault("fields", {}).update(battle_panels.fields().get(c["type"], {}))
        if not c["fields"]:
            del c["fields"]
        if c["type"] == "PanelBattlePause":
            c["fields"] = {"goPanelBattlePause": {"path": "BattleUI/PausePanel"}, "goResumeBtn": {"path": "BattleUI/PausePanel/Box/ResumeBtn"},
                           "keyHelpLabel": {"path": "BattleUI/PausePanel/Box/KeyHelp"}}
    full = os.path.join(CONTENT, "UI", "BattleUI.json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(root, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
