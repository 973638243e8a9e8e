using Engine;

namespace Game;

/// <summary>The shop's mercenary detail: the stars of the star mercenary the shop sells, picture, texts, and the
/// numbers at level 1 and at the mercenary level cap.</summary>
public class MercDetailDialog : MonoBehaviour
{
    public GameObject goBackBtn;
    public List<GameObject> goStars = new();
    public UISprite avatarSprite;
    public UILabel nameLabel, desLabel, skillDesLabel;
    public UILabel power1Label, hp1Label, def1Label, attack1Label;
    public UILabel powerTopLabel, hpTopLabel, defTopLabel, attackTopLabel;
    /// <summary>The mercenary row to show; written by the caller before <see cref="EnterShow"/>.</summary>
    [NonSerialized] public MercData configData;

    protected override void Start() => GrowthUtil.OnClick(goBackBtn, _ => OnBackBtnClick());

    public void EnterShow()
    {
        gameObject.SetActive(true);
        Refresh();
    }

    public void Refresh()
    {
        var row = configData;
        if (row == null) return;
        var hub = DataCenter.instance;
        WeaponQuality.UpdateStars(hub.GetMercStarData(row.ShopSellID, false)?.Star ?? 0, goStars);
        GrowthUtil.Sprite(avatarSprite, row.Icon);
        GrowthUtil.Text(nameLabel, row.Name);
        GrowthUtil.Text(desLabel, DataMsg.GetLang(row.mMercDes));
        GrowthUtil.Text(skillDesLabel, hub.GetMercSkillData(row, false)?.SkillDes ?? "");
        int top = WeaponQuality.QueryMaxLevelMerc();
        Stats(row, 1, power1Label, hp1Label, def1Label, attack1Label);
        Stats(row, top, powerTopLabel, hpTopLabel, defTopLabel, attackTopLabel);
    }

    static void Stats(MercData row, int level, UILabel power, UILabel hp, UILabel def, UILabel attack)
    {
        GrowthUtil.Text(power, N(row.P0Power(level)));
        GrowthUtil.Text(hp, N(row.P1Hp(level)));
        GrowthUtil.Text(def, N(row.P3Def(level)));
        GrowthUtil.Text(attack, N(row.P2Attk(level)));
    }

    static string N(int v) => v.ToString(Num.Inv);

    public void OnBackBtnClick() => gameObject.SetActive(false);
}
