using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The settings screen: sound, aim sensitivity, graphics quality and their reset, the version and device facts, the
/// account id and the redeem entry. Every change goes straight into the role record and is announced with the options
/// change event; the data hub writes the save later. Two hidden letter sequences switch the payment route and the
/// forced adverts; they are attached only in developer builds.
/// </summary>
public class PanelOption : MonoBehaviour, IEntryPanel
{
    public const string ExtPayKey = "BBAABB";
    public const string RewardVideoKey = "BABBBA";

    /// <summary>Whether the hidden letter buttons work. On only when built with the DeveloperBuild property.</summary>
    public static bool DeveloperKeys { get => _devKeys.Value; set => _devKeys.Value = value; }
    static readonly WorldStatic<bool> _devKeys = WorldStatic.Of(BuildFlags.DeveloperBuild);

    /// <summary>Opens the redeem-code dialog (set by the redeem screen's owner); the entry is hidden while unset.</summary>
    public static Action<EntryUIController> OpenRedeem { get => _openRedeem.Value; set => _openRedeem.Value = value; }
    static readonly WorldStatic<Action<EntryUIController>> _openRedeem = WorldStatic.Of<Action<EntryUIController>>(null);

    public GameObject backBtn, resetBtn;
    public UIToggle soundBtn;
    public UISlider sensitiveSlider;
    public UIInput accountInput;
    public UILabel accountLabel, versionLabel, infoLabel;
    public UIToggle quality1, quality2, quality3;
    public GameObject goRedeemBtn, goBtnA, goBtnB;

    public string OpenKeyOrder { get; set; } = "";

    EntryUIController entryController;
    bool wired, filling;

    public bool HandlesPanel(PanelStack panel) => panel == PanelStack.Option;
    public void EnterShowPanel(PanelStack panel) => EnterShow();

    protected override void Awake()
    {
        entryController = GetComponent<EntryUIController>();
        DataCenter.instance.OnOptionChanged += OnOptionChangedWhenSeen;
        AnalyseUtil.OnAnalyseChanged += OnAnalyseChanged;
    }

    protected override void OnDestroy()
    {
        DataCenter.instance.OnOptionChanged -= OnOptionChangedWhenSeen;
        AnalyseUtil.OnAnalyseChanged -= OnAnalyseChanged;
    }

    protected override void Start() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        Bind(backBtn, OnBackBtnClick);
        Bind(resetBtn, OnResetBtnClick);
        Bind(goRedeemBtn, _ => OpenRedeem?.Invoke(entryController));
        if (soundBtn != null) soundBtn.onChange = v => { if (!filling) OnSoundChanged(v); };
        if (sensitiveSlider != null)
        {
            UIEventListener.Get(sensitiveSlider.gameObject).onClick = _ => OnSensitiveChanged();
            sensitiveSlider.onDragFinished = OnSensitiveChanged;
        }
        if (quality1 != null) quality1.onChange = v => OnQuality(v, 0);
        if (quality2 != null) quality2.onChange = v => OnQuality(v, 1);
        if (quality3 != null) quality3.onChange = v => OnQuality(v, 2);
        if (accountInput != null) accountInput.onChange = _ => OnAnalyseChanged();
        foreach (var (go, letter) in new[] { (goBtnA, "A"), (goBtnB, "B") })
        {
            if (go == null) continue;
            go.SetActive(DeveloperKeys);
            if (DeveloperKeys) Bind(go, _ => EnterKey(letter));
        }
    }

    static void Bind(GameObject go, UIEventListener.VoidDelegate handler)
    {
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    public void EnterShow()
    {
        Wire();
        entryController.ShowPanelRoot(PanelStack.Option);
        if (goRedeemBtn != null) goRedeemBtn.SetActive(OpenRedeem != null);
        OffScreenWork.NowOrLater(this, true, OnOptionChanged);
        OnAnalyseChanged();
    }

    /// <summary>Shows the settings now while the screen is on, else in a later frame (showing the screen shows them anyway).</summary>
    void OnOptionChangedWhenSeen()
        => OffScreenWork.NowOrLater(this, entryController, PanelStack.Option, OnOptionChanged);

    static RoleDataArchive Role => DataCenter.instance.PlayerArchive?.RoleData;

    void OnBackBtnClick(GameObject go)
    {
        EnterKey("Z");
        entryController.BackPrevPanel();
    }

    void OnResetBtnClick(GameObject go)
    {
        var role = Role;
        if (role == null) return;
        role.SoundOn = true;
        role.OpSensitive = 0.5f;
        DataCenter.instance.ChangeOption();
    }

    void OnSoundChanged(bool on)
    {
        var role = Role;
        if (role == null || role.SoundOn == on) return;
        role.SoundOn = on;
        DataCenter.instance.ChangeOption();
    }

    void OnSensitiveChanged()
    {
        var role = Role;
        if (role == null || sensitiveSlider == null) return;
        role.OpSensitive = sensitiveSlider.value;
        DataCenter.instance.ChangeOption();
    }

    void OnQuality(bool on, int quality)
    {
        var role = Role;
        if (filling || !on || role == null || role.GraphQuality == quality) return;
        role.GraphQuality = quality;
        DataCenter.instance.ChangeOption();
    }

    void OnOptionChanged()
    {
        var role = Role;
        if (role == null) return;
        filling = true;
        try
        {
            soundBtn?.SetValueSilently(role.SoundOn);
            if (sensitiveSlider != null) sensitiveSlider.value = role.OpSensitive;
            if (versionLabel != null) versionLabel.text = DataCenter.versionCode.ToString(CultureInfo.InvariantCulture) + "-" + DataCenter.channelID;
            RefreshQuality(role);
            if (infoLabel != null) infoLabel.text = DeviceFacts(role);
        }
        finally { filling = false; }
    }

    void RefreshQuality(RoleDataArchive role)
    {
        quality1?.SetValueSilently(role.GraphQuality != 1 && role.GraphQuality != 2);
        quality2?.SetValueSilently(role.GraphQuality == 1);
        quality3?.SetValueSilently(role.GraphQuality == 2);
    }

    static string F(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The device facts line: screen size, densities, inches and the sensitivity rate.</summary>
    public static string DeviceFacts(RoleDataArchive role) =>
        "x=" + I(DataCenter.RealSizeX) + " y=" + I(DataCenter.RealSizeY) + " xdpi=" + F(DataCenter.XDPI) + " ydpi=" + F(DataCenter.YDPI) +
        " dpi=" + I(DataCenter.DensityDPI) + " inch=" + F(DataCenter.ScreenInches) +
        " rate=" + F(DataCenter.ScreenInches / DataCenter.opSenBaseInches) + " sen=" + F(role.OpSensitive);

    void OnAnalyseChanged()
    {
        string id = AnalyseUtil.AccountID;
        if (accountLabel != null) accountLabel.text = id;
        if (accountInput != null && accountInput.value != id) accountInput.value = id;
    }

    /// <summary>Takes one letter of a hidden sequence; a finished or broken sequence starts again empty.</summary>
    public void EnterKey(string letter)
    {
        OpenKeyOrder += letter;
        Log.Info("匹配=" + OpenKeyOrder);
        bool keep = false;
        if (ExtPayKey.StartsWith(OpenKeyOrder, StringComparison.Ordinal))
        {
            if (ExtPayKey == OpenKeyOrder) VeskAppUtil.SaveSwitchPayType(SwitchPayTypes.Other);
            else keep = true;
        }
        if (RewardVideoKey.StartsWith(OpenKeyOrder, StringComparison.Ordinal))
        {
            if (RewardVideoKey == OpenKeyOrder) LangData.IsForceVideo = true;
            else keep = true;
        }
        if (!keep) OpenKeyOrder = "";
    }
}
