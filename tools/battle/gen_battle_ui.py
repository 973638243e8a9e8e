#!/usr/bin/env python3
"""Writes the battle UI root content/UI/BattleUI.json that every chapter scene includes: the object "BattleUI" with
the battle hub (BattleUIController), the level loader and every battle panel component. The HUD and the panels'
widgets are added here (as children of the root), so the chapter scenes never need editing for them.
Run from the repository root:
    python3 tools/battle/gen_battle_ui.py
"""
import json
import os

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")

PANELS = ["PanelBattleControl", "PanelBattleHp", "PanelBattleFail", "PanelBattleWin", "PanelBattleDungeonOver",
          "PanelBattleUnchartedOver", "PanelBattlePause", "PanelBattleRevive", "PanelBattleLoading", "PanelBattleLevelUp"]


def main():
    root = {"name": "BattleUI", "layer": "UI",
            "components": [{"type": "BattleUIController"}, {"type": "LevelLoader"}] + [{"type": p} for p in PANELS]}
    full = os.path.join(CONTENT, "UI", "BattleUI.json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(root, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
