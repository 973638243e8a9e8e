"""The HUD's skill side, included by tools/battle/gen_hud.py (a helper, not a generator): the mercenary skill buttons
(PanelSkillMerc with four BattleItemSkillMerc slots, bottom middle), the weapon power hit (PanelSkillWeapon: its call-in
and equip tips, and the cool-down mask laid over the HUD's power button) and the try-weapon offer with its trial sign
(PanelTryWeapon, right edge under the pause button). The world effects it names (the marker and the strike) are made
by tools/battle/make_weapons.py; the mount object "PowerHitPoint" by tools/battle/make_chapters.py.

gen_hud.py passes its own node/comp/sprite/label/button helpers in, so the layout shares their look."""

CREAM, AMBER, RED, DIM, GREEN = "EEE6D0", "F0A22A", "FF4A3A", "A8B0B8", "7EE07A"
SLOTS = 4

# key | 繁體中文 | English | Français | 한국의 | русский | Deutsch | 日本語 | português | español
TEXTS = [
    ("TIP_HUD_SKILL_READY", "就緒", "READY", "PRÊT", "준비", "ГОТОВО", "BEREIT", "準備完了", "PRONTO", "LISTO"),
    ("TIP_POWER_HIT_CALLED", "強擊即將落下！", "POWER STRIKE INBOUND!", "FRAPPE EN APPROCHE !", "강타 투하 중!", "УДАР НА ПОДХОДЕ!",
     "SCHLAG IM ANFLUG!", "強撃、投下中！", "ATAQUE A CAMINHO!", "¡ATAQUE EN CAMINO!"),
    ("TIP_POWER_HIT_EQUIP", "裝備帶強擊的武器才能使用", "Equip a weapon with a power strike to use it",
     "Équipez une arme dotée d'une frappe puissante", "강타가 있는 무기를 장착해야 합니다", "Возьмите оружие с мощным ударом",
     "Rüste eine Waffe mit Kraftschlag aus", "強撃付きの武器を装備してください", "Equipe uma arma com ataque poderoso",
     "Equipa un arma con ataque potente"),
    ("TIP_TRY_WEAPON_TITLE", "試用強力武器！", "TRY A STRONGER GUN!", "ESSAYEZ UNE ARME PLUS FORTE !", "강력한 총을 체험하세요!",
     "ИСПЫТАЙТЕ МОЩНОЕ ОРУЖИЕ!", "STÄRKERE WAFFE TESTEN!", "強力な銃を試そう！", "TESTE UMA ARMA MAIS FORTE!",
     "¡PRUEBA UN ARMA MÁS FUERTE!"),
    ("TIP_TRY_WEAPON_DSC", "限時免費使用", "Free for a few seconds", "Gratuite quelques secondes", "잠시 동안 무료", "Бесплатно на несколько секунд",
     "Ein paar Sekunden gratis", "数秒間無料", "Grátis por alguns segundos", "Gratis durante unos segundos"),
    ("TIP_TRY_WEAPON_START", "立即試用", "TRY IT", "ESSAYER", "체험하기", "ИСПЫТАТЬ", "TESTEN", "試す", "TESTAR", "PROBAR"),
    ("TIP_TRY_WEAPON_TRYING", "試用中", "TRIAL WEAPON", "ARME D'ESSAI", "체험 중", "ПРОБНОЕ ОРУЖИЕ", "TESTWAFFE", "試用中", "ARMA DE TESTE",
     "ARMA DE PRUEBA"),
]


def skill_slot(h, i):
    """One mercenary's button: the face in a skill frame, the skill's badge, the draining cool-down mask and the ready
    glow of a manual skill (hidden until the mercenary team binds it)."""
    name = "Slot%d" % (i + 1)
    path = lambda *parts: h.p("SkillMerc", name, *parts)
    x = (i - (SLOTS - 1) / 2) * 90
    return h.node(name, [h.sprite("SkillFrame", (78, 78), type="Sliced", anchor="Bottom", depth=21, collider=True), h.comp("UIButton"),
                         h.comp("BattleItemSkillMerc", mercIcon=path("Face"), skillIcon=path("Badge", "Icon"), skillCD=path("Cd"),
                                readyToUse=path("Ready"))], [
        h.node("Ready", [h.sprite("Glow", (124, 124), color=AMBER, alpha=0.9, depth=20),
                         h.comp("TweenAlpha", **{"from": 0.35, "to": 0.95, "duration": 0.7, "style": "PingPong"})], [
            h.node("Label", [h.label(15, AMBER, key="TIP_HUD_SKILL_READY", depth=27, size=[90, 20], alignment="Center",
                                     overflow="ShrinkContent")], pos=(0, 50))], active=False),
        h.node("Face", [h.sprite("Avatar", (62, 62), depth=22)]),
        h.node("Cd", [h.sprite("White", (62, 62), type="Filled", fillDirection="Radial360", color="000000", alpha=0.62, depth=23)]),
        h.node("Badge", [h.sprite("Circle03", (34, 34), color="20242A", depth=24)], [
            h.node("Icon", [h.sprite("Skill_78001", (28, 28), depth=25)])], pos=(28, -28)),
    ], pos=(x, 10), active=False)


def skill_merc(h):
    slots = [skill_slot(h, i) for i in range(SLOTS)]
    return h.node("SkillMerc", [h.comp("UIWidget", anchor="Bottom", size=[400, 130]),
                                h.comp("PanelSkillMerc", skillItems=[h.p("SkillMerc", "Slot%d" % (i + 1)) for i in range(SLOTS)])], slots)


def tip(h, name, key, colour):
    return h.node(name, [h.sprite("PanelDark", (560, 54), type="Sliced", depth=46, alpha=0.88)], [
        h.node("Label", [h.label(26, colour, key=key, depth=47, alignment="Center", size=[540, 36], overflow="ShrinkContent")])],
        pos=(0, -175), active=False)


def skill_weapon(h):
    """The power hit's tips; its cool-down mask sits on the power button (power_mask)."""
    return h.node("SkillWeapon", [h.comp("UIWidget", size=[10, 10]),
                                  h.comp("PanelSkillWeapon", goHitBloodPrefab="Widgets/Prefab_Efx_PowerHitStrike",
                                         goPowerHitPrefab="Widgets/Prefab_Efx_PowerHitMark", goHitPointName="PowerHitPoint",
                                         goPowerHitTipPanel=h.p("SkillWeapon", "CalledTip"), goWaitTimer=h.p("SkillWeapon"),
                                         goEquipToUseTip=h.p("SkillWeapon", "EquipTip"), goTimeCD=h.p("BottomLeft", "PowerBtn", "Cd"))], [
        tip(h, "CalledTip", "TIP_POWER_HIT_CALLED", RED),
        tip(h, "EquipTip", "TIP_POWER_HIT_EQUIP", CREAM),
    ])


def power_mask(h):
    """A dark mask over the power button that drains from full to empty over the cool-down."""
    return h.node("Cd", [h.sprite("White", (110, 52), type="Filled", fillDirection="Horizontal", color="000000", alpha=0.6,
                                  depth=21, fillAmount=0)])


def try_weapon(h):
    """The offer (the lent weapon's picture and the start button) and, while it is lent, the trial sign; both hang
    from the right edge under the pause button."""
    offer = h.node("Offer", [h.sprite("Panel", (292, 176), type="Sliced", anchor="TopRight", depth=55)], [
        h.node("Title", [h.label(20, AMBER, key="TIP_TRY_WEAPON_TITLE", depth=57, size=[270, 26], alignment="Center", overflow="ShrinkContent")],
               pos=(0, 64)),
        h.node("Shine", [h.sprite("Glow", (230, 100), color=AMBER, alpha=0.3, depth=56)], pos=(0, 16)),
        h.node("Gun", [h.sprite("15001", (160, 80), depth=57)], pos=(0, 16)),
        h.node("Dsc", [h.label(15, DIM, bold=False, key="TIP_TRY_WEAPON_DSC", depth=57, size=[270, 20], alignment="Center",
                               overflow="ShrinkContent")], pos=(0, -30)),
        h.button("StartBtn", "ButtonAmber", (160, 42), (0, -62), "Center", key="TIP_TRY_WEAPON_START", depth=57),
    ], active=False)
    trying = h.node("Trying", [h.sprite("PanelDark", (220, 40), type="Sliced", anchor="TopRight", depth=55, alpha=0.9),
                               h.comp("TweenAlpha", **{"from": 0.6, "to": 1.0, "duration": 0.8, "style": "PingPong"})], [
        h.node("Dot", [h.sprite("Circle03", (14, 14), color=GREEN, depth=56)], pos=(-88, 0)),
        h.node("Label", [h.label(18, GREEN, key="TIP_TRY_WEAPON_TRYING", depth=56, size=[170, 24], alignment="Center",
                                 overflow="ShrinkContent")], pos=(10, 0)),
    ], active=False)
    return h.node("TryWeapon", [h.comp("UIWidget", anchor="TopRight", size=[300, 200]),
                                h.comp("PanelTryWeapon", goTryWeaponTip=h.p("TryWeapon", "Offer"), gunSprite=h.p("TryWeapon", "Offer", "Gun"),
                                       startTryBtn=h.p("TryWeapon", "Offer", "StartBtn"), goTryingTip=h.p("TryWeapon", "Trying"))],
                  [offer, trying], pos=(-16, -80))


def children(h):
    return [skill_merc(h), skill_weapon(h), try_weapon(h)]


def fields(h):
    return {"panelSkillMerc": h.p("SkillMerc"), "panelSkillWeapon": h.p("SkillWeapon"), "panelTryWeapon": h.p("TryWeapon")}
