#!/usr/bin/env python3
"""Writes the battle UI root content/UI/BattleUI.json that every chapter scene includes: the object "BattleUI" with
the battle hub (BattleUIController), the level loader and every battle panel component. The HUD and the panels'
widgets are added here (as children of the root), so the chapter scenes never need editing for them. The small panels,
the world-widget layer and their texts (content/Localization/battle_panels.json) come from tools/battle/battle_panels.py;
the end-of-battle panels (win, card flip, revive, level-up) from tools/battle/battle_result_ui.py.
Run from the repository root:
    python3 tools/battle/gen_battle_ui.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
import battle_panels  # noqa: E402
import battle_result_ui  # noqa: E402

CONTENT = os.path.join(os.path.dirname(__file__), "..", "..", "content")

# The HUD (PanelBattleControl and its layout) is the child template UI/HUD, made by tools/battle/gen_hud.py.
PANELS = ["PanelBattleHp", "PanelBattleFail", "PanelBattleWin", "PanelBattleDungeonOver",
          "PanelBattleUnchartedOver", "PanelBattlePause", "PanelBattleRevive", "PanelBattleLoading", "PanelBattleLevelUp"]


def poster_root():
    """Where the purchase posters are put when the battle starts: above the HUD and the result panels, below the
    message dialogs (a poster's purchase is confirmed in one)."""
    return {"name": "PosterRoot", "components": [{"type": "UIWidget", "fields": {"anchor": "Stretch", "depth": 130}},
                                                 {"type": "SmartPosterRoot"}]}


def main():
    root = {"name": "BattleUI", "layer": "UI",
            "components": [{"type": "UIRoot"}, {"type": "BattleUIController"}, {"type": "LevelLoader"}] + [{"type": p} for p in PANELS],
            "children": battle_panels.children()[0] + [battle_panels.hud_include()] + battle_panels.children()[1]
                        + battle_result_ui.children() + [poster_root()]}
    for c in root["components"]:
        c.setdefault("fields", {}).update(battle_panels.fields().get(c["type"], {}))
        c["fields"].update(battle_result_ui.fields().get(c["type"], {}))
        if not c["fields"]:
            del c["fields"]
    full = os.path.join(CONTENT, "UI", "BattleUI.json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(root, f, indent=1, ensure_ascii=False)
        f.write("\n")
    battle_panels.write_texts(CONTENT)


if __name__ == "__main__":
    main()
