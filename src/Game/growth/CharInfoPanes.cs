/*
 * Fills the character screen for the selected role: the role tiles, the figures, the 3D model with
 * its weapon, and the equipment panel. CharInfoPlayer and CharInfoMerc each override Refresh,
 * which calls the shared base first and then builds the model in a fixed order: role, weapon, show
 * mode. The panes share their state through PanelRoot, which holds the current role model, weapon
 * model, hand anchor and animator. RoleCategoryBtn is the tile that was selected, and the
 * mercenary pane takes its record from it. Buttons on the mercenary pane lead on to other panels
 * through EntryRoot.
 */
using Engine;

namespace Game;

/// <summary>Base of the two detail panes of the character screen.</summary>
public class CharInfoBase : MonoBehaviour
{
    [NonSerialized] public EntryUIController EntryRoot;
    /// <summary>
    /// Has to be assigned before a pane can show anything; while it is null the shared helpers
    /// return without doing anything.
    /// </summary>
    [NonSerialized] public PanelCharInfo PanelRoot;
    public CharSelectItemBase RoleCategoryBtn { get; set; }
    /// <summary>The name under the role model.</summary>
    public UILabel portraitName;

    public virtual void SelectItem() { }

    public virtual void Refresh()
    {
        UpdatePlayerBtnInfo();
        UpdateMercBtnInfo();
    }

    public void UpdatePlayerBtnInfo()
    {
        if (PanelRoot == null || PanelRoot.roleSelectBtns.Count == 0) return;
        // Entry 0 of the tile list is the player; the mercenaries follow from entry 1.
        PanelRoot.roleSelectBtns[0]?.Refresh();
    }

    public void UpdateMercBtnInfo()
    {
        if (PanelRoot == null) return;
        var tiles = PanelRoot.roleSelectBtns;
        // Entries 1 to 3 are read below, so the list must be filled before the mercenary tiles can
        // be updated; a short list is logged and left alone.
        if (tiles.Count < PanelRoot.TotalRole)
        {
            Log.Error("角色数量设定错误！" + tiles.Count.ToString(Num.Inv) + "/" + PanelRoot.TotalRole.ToString(Num.Inv));
            return;
        }
        var hub = DataCenter.instance;
        UpdateSelectItemBtn(tiles[1], DataCenter.mercUnlock1, hub.GetMercArchive1(), MercDataArchive.MercNoInTeam.No1);
        UpdateSelectItemBtn(tiles[2], DataCenter.mercUnlock2, hub.GetMercArchive2(), MercDataArchive.MercNoInTeam.No2);
        UpdateSelectItemBtn(tiles[3], DataCenter.mercUnlock3, hub.GetMercArchive3(), MercDataArchive.MercNoInTeam.No3);
    }

    /// <summary>
    /// Copies the state of one team slot to its tile. A null record means an empty slot, which the
    /// tile shows as not equipped. A tile that is not a mercenary tile is skipped.
    /// </summary>
    static void UpdateSelectItemBtn(CharSelectItemBase tile, int unlockLevel, MercDataArchive record, MercDataArchive.MercNoInTeam slot)
    {
        if (tile is not CharSelectItemMerc m) return;
        int roleLevel = DataCenter.instance.PlayerArchive?.RoleData?.RoleLevel ?? 1;
        // Without a tutorial center the tutorial condition counts as met.
        bool tutorial = TutorialCenter.instance == null || TutorialCenter.instance.IsMercTutorialStarted();
        // Both conditions must hold to open the slot: with an unlock level of 10, role level 9 is
        // locked, and level 10 is open once the mercenary tutorial has started.
        m.IsLocked = roleLevel < unlockLevel || !tutorial;
        m.UnlockLevel = unlockLevel;
        m.ItemData = record;
        m.IsEquiped = record != null;
        m.EquipNoInTeam = slot;
        // Comes last because the tile draws from the values set above.
        m.Refresh();
    }

    /// <summary>Forgets the weapon model (a child of the role model) and destroys the role model.</summary>
    public void ClearPlayerShow()
    {
        if (PanelRoot == null) return;
        PanelRoot.GoWeaponShow = null;
        if (PanelRoot.GoPlayerShow != null) Object.Destroy(PanelRoot.GoPlayerShow);
        PanelRoot.GoPlayerShow = null;
        // Clearing the hand matters when no new model follows: PlaceWeapon then finds no hand and
        // returns, instead of attaching a weapon to the model being destroyed.
        PanelRoot.WeaponHand = null;
        PanelRoot.PlayerAnimation = null;
    }

    /// <summary>
    /// Removes the weapon alone and leaves the role model and its hand anchor, so a new weapon can
    /// be placed in the same hand.
    /// </summary>
    public void ClearWeaponShow()
    {
        if (PanelRoot == null) return;
        if (PanelRoot.GoWeaponShow != null) Object.Destroy(PanelRoot.GoWeaponShow);
        PanelRoot.GoWeaponShow = null;
    }

    /// <summary>Whether the character screen is up. The model is built only then: every showing of the screen selects
    /// a role and builds it, so a change while the screen is hidden (a skin, a weapon, the loading of the save)
    /// only drops the old model instead of building one nobody sees.</summary>
    protected bool ScreenShown => PanelRoot != null && (PanelRoot.goCharInfoRoot == null || PanelRoot.goCharInfoRoot.activeInHierarchy);

    /// <summary>Puts the role template at the screen's model anchor, names it and gives its figure the
    /// animation controller of <paramref name="animPath"/> (none when that is not a controller). Builds nothing
    /// while the screen is hidden.</summary>
    protected GameObject PlaceRole(string templatePath, string name, string animPath)
    {
        var anchor = PanelRoot?.goCharBirthPoint;
        // Returning null here also keeps the weapon from being built, since the callers then get
        // no hand anchor.
        if (anchor == null || !ScreenShown) return null;
        var template = Resources.Load<Template>(templatePath);
        if (template == null) return null;
        var at = anchor.transform;
        var go = Object.Instantiate(template, at.position, at.rotation);
        // The model becomes a sibling of the anchor, not its child. It keeps its world position on
        // joining the parent, and then takes over the anchor's local scale.
        go.transform.SetParent(at.parent, true);
        go.transform.localScale = at.localScale;
        go.name = name;
        PanelRoot.GoPlayerShow = go;
        var figure = go.transform.Find("Fbx_Char");
        // The animator is looked for on the "Fbx_Char" child, not on the root; without that child
        // the model stands without an animation.
        PanelRoot.PlayerAnimation = figure != null ? figure.GetComponent<Animator>() : null;
        if (PanelRoot.PlayerAnimation != null)
            PanelRoot.PlayerAnimation.runtimeAnimatorController = Resources.TryLoad<AnimatorController>(animPath);
        return go;
    }

    /// <summary>Puts the weapon template of <paramref name="star"/> in the hand anchor of the role model.</summary>
    protected void PlaceWeapon(WeaponStarData star, string name)
    {
        var hand = PanelRoot?.WeaponHand;
        var prefab = star?.WeaponBaseData?.Prefab;
        // Needs the hand anchor that UpdateSkin sets, so the role model has to be placed first.
        if (hand == null || string.IsNullOrEmpty(prefab)) return;
        var template = Resources.Load<Template>("Weapons/" + prefab);
        if (template == null) return;
        var go = Object.Instantiate(template, hand.position, hand.rotation);
        go.transform.SetParent(hand, true);
        // Uses the scale of the model anchor, as the role does, or 1 when there is no anchor.
        go.transform.localScale = PanelRoot.goCharBirthPoint != null ? PanelRoot.goCharBirthPoint.transform.localScale : System.Numerics.Vector3.One;
        go.name = name;
        PanelRoot.GoWeaponShow = go;
    }

    /// <summary>Stops the battle parts on the root of the role model at once: their removal takes effect at the end
    /// of the frame, and until then none of them may run a step in the menu.</summary>
    protected void HoldBattleParts()
    {
        var role = PanelRoot?.GoPlayerShow;
        if (role == null) return;
        // Reaches just the components on the root object, so the animator on the figure child
        // keeps running.
        foreach (var b in role.GetComponents<Behaviour>()) b.enabled = false;
    }

    /// <summary>The preview controller "Roles/&lt;weapon&gt;_Male|Female" for a figure of that gender holding that weapon.</summary>
    public static string QueryAnimation(SkinGender gender, WeaponData weapon)
        => weapon == null ? null : "Roles/" + (gender == SkinGender.Female ? weapon.AnimFemale : weapon.AnimMale);

    /// <summary>
    /// Each pane passes all three flags, so changing from one pane to the other also hides the
    /// panel that the former one had shown.
    /// </summary>
    protected void SetPanels(bool player, bool merc, bool equips)
    {
        if (PanelRoot == null) return;
        GrowthUtil.SetActive(PanelRoot.infoPanelPlayer, player);
        GrowthUtil.SetActive(PanelRoot.infoPanelMerc, merc);
        GrowthUtil.SetActive(PanelRoot.infoPanelEquips, equips);
    }

    protected static void Progress(UIProgressBar bar, int exp, int next)
    {
        // Guards the division: 30 of 120 gives 0.25, and a next value of 0, as when no level row
        // is found, gives an empty bar.
        if (bar != null) bar.value = next > 0 ? (float)exp / next : 0f;
    }

    protected static string N(int v) => v.ToString(Num.Inv);
}

/// <summary>The player's pane: power, level, experience and the main-hand weapon's numbers with every bonus.</summary>
public class CharInfoPlayer : CharInfoBase
{
    public UILabel playerPower, playerLevel, playerExp;
    public UIProgressBar playerExpProgress;
    public UILabel playerHp, playerDef, playerCritical, playerChangeMag, playerAttack, playerPierce;

    public override void SelectItem()
    {
        if (RoleCategoryBtn is CharSelectItemPlayer p && p.toggle != null) p.toggle.value = true;
        Refresh();
    }

    /// <summary>
    /// The steps depend on each other: UpdateSkin sets the hand that UpdateWeapon needs, and
    /// EnterShowMode works on both finished models. UpdateCharDetail refreshes the player's totals
    /// on the way.
    /// </summary>
    public override void Refresh()
    {
        base.Refresh();
        UpdateCharDetail();
        UpdateSkin();
        UpdateWeapon();
        EnterShowMode();
        UpdateEquips();
        GrowthUtil.Text(portraitName, DataCenter.instance.PlayerArchive?.RoleData?.NickName ?? "");
        SetPanels(true, false, true);
    }

    public static string QuerySkinAnimation(PlayerSkinData skin, WeaponDataArchive weapon)
    {
        // Without a weapon record the row is null, and QueryAnimation then returns null, so the
        // figure gets no controller path.
        var row = weapon != null ? DataCenter.instance.GetWeaponStarData(weapon.WeaponID, false)?.WeaponBaseData : null;
        return skin == null ? null : QueryAnimation(skin.Gender, row);
    }

    public void UpdateSkin()
    {
        // The old model goes before the checks below, so a missing skin leaves an empty place and
        // not the former figure.
        ClearPlayerShow();
        var hub = DataCenter.instance;
        var skin = hub.GetDefaultPlayerSkinData();
        if (skin == null || PanelRoot == null) return;
        var go = PlaceRole("Roles/" + skin.Prefab, skin.ID, QuerySkinAnimation(skin, hub.GetMainWeaponArchive()));
        PanelRoot.WeaponHand = go?.GetComponent<WeaponControlPlayer>()?.weaponHand;
    }

    public void UpdateWeapon()
    {
        ClearWeaponShow();
        var rec = DataCenter.instance.GetMainWeaponArchive();
        if (rec == null) return;
        PlaceWeapon(DataCenter.instance.GetWeaponStarData(rec.WeaponID, false), rec.SeqID);
    }

    /// <summary>
    /// Holds the battle parts first and calls ShowMode after that; in the other order the hold
    /// would switch off whatever ShowMode had enabled on the root.
    /// </summary>
    public void EnterShowMode()
    {
        HoldBattleParts();
        PanelRoot?.GoPlayerShow?.GetComponent<RolePlayer>()?.ShowMode();
        PanelRoot?.GoWeaponShow?.GetComponent<WeaponArmPlayer>()?.ShowMode();
    }

    /// <summary>The main-hand weapon's numbers with the skin, role level and equipment applied.</summary>
    public static WeaponData QueryMainWeaponStats()
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        // Works on a copy because the bonuses are written into the object; applied to the star row
        // itself, they would pile up with each call.
        var copy = new WeaponData();
        if (a == null) return copy;
        // A ShowWeapon of 1 picks the first hand, and another value the second. The row and the
        // record must come from the same hand, or the level would belong to the wrong weapon.
        bool first = a.RoleData.ShowWeapon == 1;
        var star = first ? hub.GetWeapon1() : hub.GetWeapon2();
        var rec = a.GetWeaponArchive(first ? a.WeaponSeqID1 : a.WeaponSeqID2);
        if (star?.WeaponBaseData != null)
        {
            copy.CopyDataFrom(star.WeaponBaseData);
            if (rec != null) copy.EquipLevel = rec.Level;
        }
        // The bonuses are applied even when the hand is empty, so the screen then shows the
        // bonuses alone.
        copy.ApplySkin(hub.GetDefaultPlayerSkinData());
        copy.ApplyRoleData(hub.GetDefaultRoleData());
        copy.ApplyEquipData(a.RoleData.TotalData.TotalEquipData);
        return copy;
    }

    public void UpdateCharDetail()
    {
        var hub = DataCenter.instance;
        var a = hub.PlayerArchive;
        if (a == null) return;
        var total = a.RoleData.TotalData;
        // Has to come before QueryMainWeaponStats, which reads the equipment sum that this call
        // rebuilds.
        total.Refresh();
        var w = QueryMainWeaponStats();
        int next = hub.GetDefaultRoleData()?.NextExp ?? 0;
        GrowthUtil.Text(playerPower, N(total.Power));
        GrowthUtil.Text(playerLevel, N(a.RoleData.RoleLevel));
        GrowthUtil.Text(playerExp, N(a.Exp) + "/" + N(next));
        Progress(playerExpProgress, a.Exp, next);
        GrowthUtil.Text(playerHp, N(total.Hp));
        GrowthUtil.Text(playerDef, N(total.Def));
        // Fractions are cut for display: 12.9 is shown as 12.
        GrowthUtil.Text(playerCritical, N((int)MathF.Floor(w.EquipP2Critical)));
        GrowthUtil.Text(playerChangeMag, N(w.EquipP4Mag));
        GrowthUtil.Text(playerAttack, N((int)MathF.Floor(w.EquipP1Attack)));
        GrowthUtil.Text(playerPierce, N(w.EquipP11Pierce));
    }

    void UpdateEquips()
    {
        if (PanelRoot?.EquipsPanel == null) return;
        PanelRoot.EquipsPanel.SelectPlayer();
        PanelRoot.EquipsPanel.Refresh();
    }
}

/// <summary>The mercenary pane: power, level, experience, skill and the weapon it carries.</summary>
public class CharInfoMerc : CharInfoBase
{
    public MercWeaponSelectPanel weaponSelecter;
    public UILabel mercName, mercPower, mercLevel, mercExp;
    public UIProgressBar mercExpProgress;
    public UISprite mercSkillIcon;
    public UILabel mercSkillDec;
    public GameObject goMercLevelUpBtn;
    public GameObject infoPanelNoWeapon;
    public UISprite needGunTypeSprite;
    public UILabel needGunTypeLabel;
    public GameObject goNoGunEquipBtn;
    public GameObject infoPanelHasWeapon;
    public WeaponGridItem hasGunWeaponItem;
    public GameObject goMercExchangeBtn, goMercClearBtn;

    /// <summary>
    /// Null when the selected tile is not a mercenary tile or its slot is empty; the other methods
    /// treat both cases as no mercenary.
    /// </summary>
    public MercDataArchive GetSelectedItemData() => (RoleCategoryBtn as CharSelectItemMerc)?.ItemData;
    public CharSelectItemMerc GetRoleCategoryBtn() => RoleCategoryBtn as CharSelectItemMerc;

    /// <summary>
    /// Connects the buttons once. The handlers look up EntryRoot and the selected record when
    /// clicked, so they follow a later change of selection.
    /// </summary>
    protected override void Start()
    {
        GrowthUtil.OnClick(goMercLevelUpBtn, _ => { Log.Info("佣兵升级"); EntryRoot?.ShowNextPanelIfPresent(PanelStack.MercUp); });
        GrowthUtil.OnClick(goMercExchangeBtn, _ => { Log.Info("佣兵替换"); EntryRoot?.ShowNextPanelIfPresent(PanelStack.MercSelect); });
        GrowthUtil.OnClick(goMercClearBtn, _ => OnMercClearBtnClick());
        GrowthUtil.OnClick(goNoGunEquipBtn, _ => { Log.Info("佣兵武器装备"); WeaponChoice(); });
        if (hasGunWeaponItem != null)
        {
            hasGunWeaponItem.OnEquipBtnClick = _ => { Log.Info("佣兵武器切换"); WeaponChoice(); };
            hasGunWeaponItem.OnEnhanceBtnClick = _ =>
            {
                Log.Info("佣兵武器升级");
                // UpdateWeaponDetail puts the carried weapon's record on this item; until it has
                // done so, the click opens nothing.
                if (hasGunWeaponItem.dataArchive != null)
                    EntryRoot?.GetComponent<PanelGunStatus>()?.ShowWeaponEnhance(hasGunWeaponItem.dataArchive);
            };
        }
    }

    public override void SelectItem()
    {
        Refresh();
        // An empty slot leads straight on to the choice of a mercenary, after the pane has been
        // drawn empty.
        if (GetSelectedItemData() == null) EntryRoot?.ShowNextPanelIfPresent(PanelStack.MercSelect);
    }

    public override void Refresh()
    {
        base.Refresh();
        UpdateCharDetail();
        UpdateSkin();
        UpdateWeaponSkin();
        EnterShowMode();
        UpdateEquips();
        UpdateWeaponDetail();
        // Read after base.Refresh, which sets IsEquiped on the tiles again. For an empty slot both
        // the mercenary panel and the equipment panel are hidden.
        bool shown = RoleCategoryBtn != null && RoleCategoryBtn.IsEquiped;
        var row = DataCenter.instance.GetMercData(GetSelectedItemData(), false);
        GrowthUtil.Text(portraitName, row?.Name ?? "");
        SetPanels(false, shown, shown);
    }

    /// <summary>
    /// Joins both IDs, so two records with the same MercID still get different model names: MercID
    /// "12" with SeqID "7" gives "12_7".
    /// </summary>
    public static string QueryPlayerShowName(MercDataArchive rec) => rec.MercID + "_" + rec.SeqID;

    public static string QuerySkinAnimation(MercDataArchive rec)
    {
        var row = DataCenter.instance.GetMercData(rec, false);
        return row == null ? null : QueryAnimation(row.Gender, rec.GetEquipedWeapon()?.WeaponBaseData);
    }

    public void UpdateSkin()
    {
        // Runs before the checks, so selecting an empty slot also takes the former mercenary off
        // the screen.
        ClearPlayerShow();
        var rec = GetSelectedItemData();
        var row = DataCenter.instance.GetMercData(rec, false);
        if (rec == null || row == null || PanelRoot == null) return;
        var go = PlaceRole("Roles/" + row.Prefab, QueryPlayerShowName(rec), QuerySkinAnimation(rec));
        PanelRoot.WeaponHand = go?.GetComponent<WeaponControlMerc>()?.weaponHand;
    }

    public void UpdateWeaponSkin()
    {
        ClearWeaponShow();
        var rec = GetSelectedItemData();
        if (rec == null) return;
        var star = rec.GetEquipedWeapon();
        // The model is named after the weapon's ID, while the player's weapon model is named after
        // the record's SeqID.
        if (star != null) PlaceWeapon(star, star.WeaponID);
    }

    public void EnterShowMode()
    {
        // With no mercenary selected, UpdateSkin has built no model, so there is nothing to put in
        // show mode.
        if (GetSelectedItemData() == null) return;
        HoldBattleParts();
        PanelRoot?.GoPlayerShow?.GetComponent<RoleMerc>()?.ShowMode();
        PanelRoot?.GoWeaponShow?.GetComponent<WeaponArmPlayer>()?.ShowMode();
    }

    void UpdateCharDetail()
    {
        var rec = GetSelectedItemData();
        // The labels keep their former text for an empty slot; Refresh hides the panel in that
        // case.
        if (rec == null) return;
        var hub = DataCenter.instance;
        var row = hub.GetMercData(rec);
        // Brings P0Power up to date before it is shown below; the field is a cached value.
        rec.TotalData.Refresh();
        int next = row?.NextExp(rec.Level) ?? 0;
        GrowthUtil.Text(mercName, row?.Name ?? "");
        GrowthUtil.Text(mercPower, N((int)rec.TotalData.P0Power));
        GrowthUtil.Text(mercLevel, N(rec.Level));
        GrowthUtil.Text(mercExp, N(rec.Exp) + "/" + N(next));
        Progress(mercExpProgress, rec.Exp, next);
        var skill = hub.GetMercSkillData(row, false);
        if (skill != null)
        {
            GrowthUtil.Sprite(mercSkillIcon, skill.Icon);
            GrowthUtil.Text(mercSkillDec, skill.SkillDes);
        }
        goMercLevelUpBtn?.GetComponent<NotifyNewFlag>()?.Refresh(PanelMercUp.IsMercLevelUpEnable(rec));
    }

    void UpdateEquips()
    {
        if (PanelRoot?.EquipsPanel == null) return;
        PanelRoot.EquipsPanel.SelectMerc(GetSelectedItemData());
        PanelRoot.EquipsPanel.Refresh();
    }

    void UpdateWeaponDetail()
    {
        var rec = GetSelectedItemData();
        // The WeaponEquip flag decides: when it is off, the WeaponSeqID is not looked up and the
        // mercenary counts as having no weapon.
        var carried = rec != null && rec.WeaponEquip ? DataCenter.instance.PlayerArchive?.GetWeaponArchive(rec.WeaponSeqID) : null;
        // The two panels exclude each other, as both depend on the same test.
        GrowthUtil.SetActive(infoPanelHasWeapon, carried != null);
        GrowthUtil.SetActive(infoPanelNoWeapon, carried == null);
        if (carried != null && hasGunWeaponItem != null)
        {
            hasGunWeaponItem.dataArchive = carried;
            hasGunWeaponItem.RefreshInMercDetail();
        }
        else if (rec != null)
        {
            // With nothing carried, the row from GetEquipedWeapon supplies the icon and name of
            // the weapon type to look for.
            var b = rec.GetEquipedWeapon()?.WeaponBaseData;
            if (b != null)
            {
                GrowthUtil.Sprite(needGunTypeSprite, b.WeaponTypeSprite);
                GrowthUtil.Text(needGunTypeLabel, b.WeaponTypeDsp);
            }
        }
    }

    /// <summary>True when the player owns a free weapon of the kind this mercenary uses.</summary>
    public bool HasMercWeaponLeft()
    {
        var hub = DataCenter.instance;
        var row = hub.GetMercData(GetSelectedItemData());
        if (row == null || hub.PlayerArchive == null) return false;
        foreach (var w in hub.PlayerArchive.WeaponDatas.Values)
        {
            var b = hub.GetWeaponStarData(w.WeaponID, false)?.WeaponBaseData;
            // A weapon counts when its type matches, it is not flagged IsHdieWeapon and nobody has
            // it equipped; one match is enough, so the search ends there.
            if (b != null && b.WeaponType == row.WeaponType && !w.IsHdieWeapon && !w.Equip) return true;
        }
        return false;
    }

    /// <summary>
    /// Opens the weapon picker when a fitting free weapon exists; otherwise asks whether to go to
    /// the shop.
    /// </summary>
    void WeaponChoice()
    {
        var rec = GetSelectedItemData();
        if (rec == null) return;
        if (HasMercWeaponLeft())
        {
            // The callback is assigned, not added, so opening the picker again does not make the
            // pane refresh twice.
            if (weaponSelecter != null) { weaponSelecter.OnWeaponChanged = Refresh; weaponSelecter.EnterShow(rec); }
            return;
        }
        // The row is taken now and kept for the dialog, so the shop opens for this mercenary's
        // weapon type even if the selection changes meanwhile.
        var mercRow = DataCenter.instance.GetMercData(rec);
        EntryRoot?.ShowConfirmDialog("", DataMsg.GetLang("TIP_MERC_NO_WEAPON"), _ => OnGoWeaponClick(mercRow));
    }

    void OnGoWeaponClick(MercData row)
    {
        var shop = EntryRoot?.GetComponent<PanelShop>();
        if (shop == null || row == null) return;
        // Both toggles are set before the shop panel is shown, so it comes up on the group for
        // this weapon type.
        shop.SetSpecialToggle(2);
        shop.WeaponGroup?.SetSpecialToggle(row.WeaponType);
        EntryRoot.ShowNextPanel(PanelStack.Shop);
    }

    /// <summary>
    /// Empties the team slot of the selected tile by clearing its sequence ID; the mercenary's own
    /// record is not edited here. A slot outside No1 to No4 is logged, and the steps after the
    /// switch still run.
    /// </summary>
    public void OnMercClearBtnClick()
    {
        Log.Info("佣兵下阵");
        var a = DataCenter.instance.PlayerArchive;
        var tile = GetRoleCategoryBtn();
        if (a == null || tile == null) return;
        switch (tile.EquipNoInTeam)
        {
            case MercDataArchive.MercNoInTeam.No1: a.MercSeqID1 = ""; break;
            case MercDataArchive.MercNoInTeam.No2: a.MercSeqID2 = ""; break;
            case MercDataArchive.MercNoInTeam.No3: a.MercSeqID3 = ""; break;
            case MercDataArchive.MercNoInTeam.No4: a.MercSeqID4 = ""; break;
            default: Log.Error("佣兵下阵目标位置错误！" + tile.EquipNoInTeam); break;
        }
        // Moves the selection off the emptied slot before the notices below go out, so listeners
        // find the player selected.
        PanelRoot?.SelectPlayer();
        // the team changed: every view of the mercenaries and the hub's badges follow
        DataCenter.instance.ChangeWareHouse(WareHouseChanges.MercAddRemove);
        DataCenter.instance.ChangeCharInfo();
    }
}
