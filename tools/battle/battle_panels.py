"""The battle UI root's own layers and small panels, included by tools/battle/gen_battle_ui.py (a helper, not a
generator): the layer of world-following widgets and damage numbers."""

ROOT = "BattleUI"


def ref(*parts):
    return {"path": "/".join((ROOT,) + parts)}


def hp_layer():
    """Under the HUD: enemy titles, kind marks, focus-fire markers and damage numbers are added here at run time."""
    return {"name": "HpLayer", "components": [{"type": "UIWidget", "fields": {"anchor": "Stretch", "depth": 1}}]}


def children():
    return [hp_layer()]


def fields():
    """Component fields of the root's panels, by component type."""
    return {"PanelBattleHp": {"goPanelBattleHp": ref("HpLayer")}}
