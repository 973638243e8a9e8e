"""The uncharted entry pop-up (read by tools/ui/make_menu_ui.py)."""


def build(m):
    box = m.node("Box", [m.sprite("Frame", (640, 420), type="Sliced")], [
        m.node("Header", [m.sprite("Header", (620, 56), type="Sliced")], pos=(0, 176)),
        m.text("HeaderLabel", "TIP_UNCH_TITLE", 28, m.AMBER, True, 400, 36, pos=(0, 176), effect="Shadow"),
        m.button("Close", "unchClose", "ButtonSteel", (56, 56), (292, 176), icon="IconClose", icon_size=(38, 38)),
        m.node("Icon", [m.sprite("IconCompass", (110, 110))], pos=(-210, 50)),
        m.node("Dsc", [m.label(21, m.CREAM, False, key="TIP_UNCH_DSC", size=[400, 110], overflow="ShrinkContent", alignment="Left",
                               verticalAlignment="Top")], pos=(60, 56)),
        m.node("Left", [m.sprite("PanelInset", (360, 52), type="Sliced")], [
            m.node("Key", [m.label(20, m.KHAKI, False, 250, 28, key="TIP_UNCH_LEFT", alignment="Right")], pos=(-35, 0)),
            m.node("Value", [m.label(28, m.AMBER, True, 60, 36, text="0", alignment="Left", supportEncoding=False)], pos=(134, 0),
                   id="unchLeft"),
        ], pos=(0, -50)),
        m.button("StartBtn", "unchStart", "ButtonAmber", (240, 66), (0, -140), "TIP_MENU_START", 28, m.DARK),
    ])
    root = m.dim("PanelUncharted", "goUncharted", False, children=[box])
    c = m.comp("PanelUncharted", goDialogPanel=m.ref("goUncharted"), goCloseBtn=m.ref("unchClose"), goStartBtn=m.ref("unchStart"),
               leftLabel=m.ref("unchLeft"))
    return {"panels": [], "dialogs": [root], "components": [c], "controller": {}}
