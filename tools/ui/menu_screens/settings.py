"""The settings screen and the contact and about screen (read by tools/ui/make_menu_ui.py)."""


def top_bar(m, prefix, title_key):
    return [
        m.button("BackBtn", prefix + "BackBtn", "ButtonSteel", (64, 50), (16, -10), icon="IconBack", icon_size=(30, 30), anchor="TopLeft"),
        m.node("Title", [m.label(32, m.AMBER, True, 330, 44, key=title_key, anchor="TopLeft", alignment="Left", effect="Shadow")], pos=(92, -14)),
    ]


def row(m, name, key, y, control):
    return m.node(name, [m.comp("UIWidget", size=[700, 64])], [
        m.node("Key", [m.label(24, m.CREAM, True, 230, 34, key=key, alignment="Left")], pos=(-215, 0)),
        control], pos=(0, y))


def quality(m, n, key):
    return m.node("Quality%d" % n, [m.sprite("Tab", (140, 48), type="Sliced", collider=True),
                                    m.comp("UIToggle", group=31, value=(n == 1), activeSprite=m.ref("optQ%dOn" % n))], [
        m.node("On", [m.sprite("TabActive", (140, 48), type="Sliced")], id="optQ%dOn" % n),
        m.node("Label", [m.label(20, m.CREAM, True, 124, 28, key=key, effect="Shadow")]),
    ], pos=(-40 + (n - 1) * 150, 0), id="optQuality%d" % n)


def fact(m, name, key, value_id, y, fs=20):
    return m.node(name, [m.comp("UIWidget", size=[380, 30])], [
        m.node("Key", [m.label(18, m.KHAKI, False, 110, 26, key=key, alignment="Left")], pos=(-135, 0)),
        m.node("Value", [m.label(fs, m.CREAM, False, 260, 26, text="", alignment="Left", supportEncoding=False)],
               pos=(54, 0), id=value_id)], pos=(0, y))


def settings(m):
    sound = m.node("Toggle", [m.sprite("CheckBox", (44, 44), collider=True), m.comp("UIToggle", value=True, activeSprite=m.ref("optSoundOn"))],
                   [m.node("On", [m.sprite("CheckMark", (44, 44))], id="optSoundOn")], pos=(-70, 0), id="optSound")
    slider = m.node("Slider", [m.sprite("BarBg", (360, 20), type="Sliced", collider=True),
                               m.comp("UISlider", value=0.5, foreground=m.ref("optSensFill"), thumb=m.ref("optSensThumb"))], [
        m.node("Fill", [m.sprite("BarAmber", (360, 20), type="Sliced", anchor="Left")], id="optSensFill"),
        m.node("Thumb", [m.sprite("SliderThumb", (40, 40))], id="optSensThumb")], pos=(90, 0), id="optSensitive")
    left = m.node("Options", [m.sprite("Frame", (760, 470), type="Sliced")], [
        m.node("Header", [m.sprite("Header", (740, 56), type="Sliced")], pos=(0, 200)),
        m.text("HeaderLabel", "TIP_OPT_TITLE", 28, m.AMBER, True, 400, 36, pos=(0, 200), effect="Shadow"),
        row(m, "Sound", "TIP_PAUSE_SOUND", 110, sound),
        row(m, "Sensitive", "TIP_PAUSE_SENSITIVE", 30, slider),
        row(m, "Quality", "TIP_PAUSE_QUALITY", -50, m.node("Toggles", None, [
            quality(m, 1, "TIP_PAUSE_QUALITY_LOW"), quality(m, 2, "TIP_PAUSE_QUALITY_MID"), quality(m, 3, "TIP_PAUSE_QUALITY_HIGH")])),
        m.button("ResetBtn", "optResetBtn", "ButtonSteel", (220, 60), (0, -170), "TIP_OPT_RESET", 24),
    ], pos=(-230, -30))
    right = m.node("Facts", [m.sprite("Frame", (420, 470), type="Sliced")], [
        fact(m, "Version", "TIP_OPT_VERSION", "optVersion", 190),
        fact(m, "Account", "TIP_OPT_ACCOUNT", "optAccount", 150),
        m.node("AccountInput", [m.sprite("PanelInset", (380, 44), type="Sliced", collider=True),
                                m.comp("UIInput", label=m.ref("optAccountText"), characterLimit=40)], [
            m.node("Text", [m.label(18, m.CREAM, False, 360, 28, text="", supportEncoding=False)], id="optAccountText")],
               pos=(0, 104), id="optAccountInput"),
        m.text("DeviceKey", "TIP_OPT_DEVICE", 18, m.KHAKI, False, 380, 26, pos=(0, 60), alignment="Left"),
        m.node("Device", [m.label(16, m.DIM, False, size=[380, 96], overflow="ShrinkContent", text="", alignment="Left",
                                  verticalAlignment="Top", supportEncoding=False)], pos=(0, 0), id="optInfo"),
        m.button("RedeemBtn", "optRedeemBtn", "ButtonAmber", (300, 64), (0, -110), "TIP_OPT_REDEEM", 24, m.DARK, icon="IconGift",
                 icon_size=(36, 36), icon_pos=(-118, 0), label_pos=(18, 0), label_w=230),
        # the cloud copy of the save: shown only when a cloud save folder is set
        m.button("CloudSaveBtn", "optCloudSaveBtn", "ButtonSteel", (180, 56), (-96, -186), "TIP_OPT_CLOUD_SAVE", 22, label_w=164),
        m.button("CloudLoadBtn", "optCloudLoadBtn", "ButtonSteel", (180, 56), (96, -186), "TIP_OPT_CLOUD_LOAD", 22, label_w=164),
        # the two hidden letter buttons (developer builds only): the left and right ends of the header
        m.node("KeyA", [m.sprite("White", (80, 60), alpha=0.0, collider=True), m.comp("UIButton")], pos=(-160, 190), id="optKeyA"),
        m.node("KeyB", [m.sprite("White", (80, 60), alpha=0.0, collider=True), m.comp("UIButton")], pos=(160, -190), id="optKeyB"),
    ], pos=(380, -30))
    root = m.node("PanelOption", [m.comp("UIWidget", anchor="Stretch")], top_bar(m, "opt", "TIP_OPT_TITLE") + [left, right],
                  id="goPanelOption", active=False)
    c = m.comp("PanelOption", backBtn=m.ref("optBackBtn"), resetBtn=m.ref("optResetBtn"), soundBtn=m.ref("optSound"),
               sensitiveSlider=m.ref("optSensitive"), accountInput=m.ref("optAccountInput"), accountLabel=m.ref("optAccount"),
               versionLabel=m.ref("optVersion"), infoLabel=m.ref("optInfo"), quality1=m.ref("optQuality1"),
               quality2=m.ref("optQuality2"), quality3=m.ref("optQuality3"), goRedeemBtn=m.ref("optRedeemBtn"),
               goBtnA=m.ref("optKeyA"), goBtnB=m.ref("optKeyB"))
    return root, c


def contact(m):
    box = m.node("Box", [m.sprite("Frame", (820, 460), type="Sliced")], [
        m.node("Header", [m.sprite("Header", (800, 56), type="Sliced")], pos=(0, 196)),
        m.text("HeaderLabel", "TIP_CONTACT_TITLE", 28, m.AMBER, True, 500, 36, pos=(0, 196), effect="Shadow"),
        m.node("Contact", None, [
            m.node("Icon", [m.sprite("IconMail", (72, 72))], pos=(-330, 90)),
            m.node("Text", [m.label(24, m.CREAM, False, key="TIP_CONTACT_TEXT", size=[620, 70], overflow="ShrinkContent", alignment="Left",
                                    maxLineCount=2)], pos=(40, 96)),
            m.node("Mail", [m.label(22, m.KHAKI, False, 720, 30, key="TIP_CONTACT_MAIL", supportEncoding=False)], pos=(0, 20), id="ctMail"),
        ], id="ctContact"),
        m.node("About", None, [
            m.text("Thanks", "TIP_CONTACT_ABOUT", 28, m.CREAM, True, 600, 38, pos=(0, 100)),
            m.node("Version", [m.label(22, m.KHAKI, False, 600, 30, text="", supportEncoding=False)], pos=(0, 50), id="ctVersion"),
        ], id="ctAbout", active=False),
        m.node("Group", [m.label(24, m.CREAM, True, 720, 32, key="TIP_CONTACT_GROUP", supportEncoding=False)], pos=(0, -40), id="ctGroup", active=False),
        m.node("Phone", [m.label(24, m.CREAM, True, 720, 32, key="TIP_CONTACT_PHONE", supportEncoding=False)], pos=(0, -40), id="ctPhone"),
        m.button("RedeemBtn", "ctRedeemBtn", "ButtonAmber", (300, 64), (0, -150), "TIP_OPT_REDEEM", 24, m.DARK, icon="IconGift",
                 icon_size=(36, 36), icon_pos=(-118, 0), label_pos=(18, 0), label_w=230),
    ], pos=(0, -30))
    root = m.node("PanelContact", [m.comp("UIWidget", anchor="Stretch")], top_bar(m, "ct", "TIP_OPT_CONTACT") + [box],
                  id="goPanelContact", active=False)
    c = m.comp("PanelContact", backBtn=m.ref("ctBackBtn"), goRedeemBtn=m.ref("ctRedeemBtn"), goContact=m.ref("ctContact"),
               goEgameAbout=m.ref("ctAbout"), egameVersionLabel=m.ref("ctVersion"), goQQQunInfo=m.ref("ctGroup"), goPoneInfo=m.ref("ctPhone"),
               goMailInfo=m.ref("ctMail"))
    return root, c


def build(m):
    opt, opt_c = settings(m)
    ct, ct_c = contact(m)
    cloud = m.comp("CloudArchiveEntry", entryController=m.ref("entry"), goBtnSave=m.ref("optCloudSaveBtn"), goBtnLoad=m.ref("optCloudLoadBtn"))
    return {"panels": [opt, ct], "dialogs": [], "components": [opt_c, ct_c, cloud],
            "controller": {"goPanelOption": m.ref("goPanelOption"), "goPanelContact": m.ref("goPanelContact")}}
