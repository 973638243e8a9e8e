/*
 * Fills a weapon detail panel from weaponStarData, which the caller must set before ShowDialog.
 * ShowDialog activates the panel and hands over to RefreshDialog, which reads the weapon's base
 * data and sends each stat through Pair with a function that scales it to a bar. Widgets are
 * null-checked one by one, so a layout may omit some, and the weapon data is only read.
 */
using Engine;

namespace Game;

/// <summary>Read-only detail of a weapon for sale: looks, level-1 power, description and seven stats at level 1 and
/// at the level cap, each with a bar.</summary>
public class WeaponShopDialog : MonoBehaviour
{
    public delegate void CloseBtnDelegate(GameObject dialog);

    /// <summary>
    /// The close button does nothing but invoke this with the dialog's object; hiding the panel is
    /// left to the subscriber.
    /// </summary>
    public CloseBtnDelegate OnCloseBtnClick;
    public UISprite gunTypeSprite;
    public UILabel gunTypeLabel;
    public UISprite gunSprite;
    public UILabel powerLabel;
    public UILabel gunNameLabel;
    public UISprite bannerSprite, bgSprite;
    public UILabel dspLabel;
    public UILabel level1Label, levelMaxLabel;
    /// <summary>
    /// Each Max field is the stat value that fills its bar: with attkMax 2500, an attack of 1250
    /// gives 0.5. Accuracy and reload scale differently.
    /// </summary>
    public UILabel attkLabel1, attkLabel2; public UIProgressBar attkSlider1, attkSlider2; public float attkMax = 2500;
    public UILabel criticalLabel1, criticalLabel2; public UIProgressBar criticalSlider1, criticalSlider2; public float criticalMax = 150;
    public UILabel rateLabel1, rateLabel2; public UIProgressBar rateSlider1, rateSlider2; public float rateMax = 40;
    public UILabel magLabel1, magLabel2; public UIProgressBar magSlider1, magSlider2; public float magMax = 500;
    public UILabel reloadLabel1, reloadLabel2; public UIProgressBar reloadSlider1, reloadSlider2; public float reloadMax = 5;
    /// <summary>
    /// Accuracy bars start at accBase and span accMax, so with these defaults 75 is empty, 95 is
    /// half and 115 is full.
    /// </summary>
    public UILabel accLabel1, accLabel2; public UIProgressBar accSlider1, accSlider2; public float accBase = 75, accMax = 40;
    public UILabel pierceLabel1, pierceLabel2; public UIProgressBar pierceSlider1, pierceSlider2; public float pierceMax = 500;
    public List<GameObject> goStars = new();
    public UISprite rank;
    public GameObject goCloseBtn;
    [NonSerialized] public WeaponStarData weaponStarData;

    protected override void Start()
    {
        if (goCloseBtn != null) UIEventListener.Get(goCloseBtn).onClick = _ => OnCloseBtnClick?.Invoke(gameObject);
    }

    public void ShowDialog()
    {
        gameObject.SetActive(true);
        RefreshDialog();
    }

    /// <summary>
    /// Without weapon data it returns early and the widgets keep their previous content.
    /// </summary>
    public void RefreshDialog()
    {
        var w = weaponStarData?.WeaponBaseData;
        if (w == null) return;
        int s = weaponStarData.Star;
        int cap = WeaponQuality.QueryMaxLevelWeapon();
        if (gunTypeSprite != null) gunTypeSprite.spriteName = w.WeaponTypeSprite;
        if (gunTypeLabel != null) gunTypeLabel.text = w.WeaponTypeDsp;
        if (gunSprite != null) gunSprite.spriteName = w.Sprite;
        if (gunNameLabel != null) gunNameLabel.color = WeaponQuality.GetGunNameColor(s);
        if (bannerSprite != null) bannerSprite.color = WeaponQuality.GetBannerColor(s);
        if (bgSprite != null) bgSprite.color = WeaponQuality.GetBgColor(s);
        if (dspLabel != null) dspLabel.text = w.Dsc;
        if (powerLabel != null) powerLabel.text = DataMsg.GetLang("TIP_POWER") + Num.G7(w.P0Power);
        if (gunNameLabel != null) gunNameLabel.text = GrowthUtil.OwnedName(w.Name, 1);
        if (level1Label != null) level1Label.text = "Lv.1";
        if (levelMaxLabel != null) levelMaxLabel.text = "Lv." + cap.ToString(Num.Inv);
        Pair(attkLabel1, attkLabel2, attkSlider1, attkSlider2, w.P1Attack, w.P1AttackOnLevel(cap), v => v / attkMax);
        Pair(criticalLabel1, criticalLabel2, criticalSlider1, criticalSlider2, w.P2Critical, w.P2CriticalOnLevel(cap), v => v / criticalMax);
        Pair(rateLabel1, rateLabel2, rateSlider1, rateSlider2, w.P3Rate, w.P3RateOnLevel(cap), v => v / rateMax);
        Pair(magLabel1, magLabel2, magSlider1, magSlider2, w.P4Mag, w.P4MagOnLevel(cap), v => v / magMax);
        // The scale is inverted so that a shorter reload gives a longer bar: with reloadMax 5, a
        // reload of 2 gives (5 - 2) / 5 = 0.6.
        Pair(reloadLabel1, reloadLabel2, reloadSlider1, reloadSlider2, w.P5Reload, w.P5ReloadOnLevel(cap), v => (reloadMax - v) / reloadMax);
        Pair(accLabel1, accLabel2, accSlider1, accSlider2, w.P6Acc, w.P6AccOnLevel(cap), v => (v - accBase) / accMax);
        Pair(pierceLabel1, pierceLabel2, pierceSlider1, pierceSlider2, w.P11Pierce, w.P11PierceOnLevel(cap), v => v / pierceMax);
        WeaponQuality.UpdateStars(s, goStars);
        if (rank != null) rank.spriteName = WeaponQuality.QueryRankName(w.Rank);
    }

    /// <summary>
    /// Both bars use the same function, which keeps level 1 and the cap comparable. The ratio is
    /// not clamped here, so a stat above its maximum yields more than 1. The cap label shows at
    /// most two decimals, so 12.5 stays "12.5" and 40 becomes "40".
    /// </summary>
    static void Pair(UILabel l1, UILabel l2, UIProgressBar b1, UIProgressBar b2, float v1, float v2, Func<float, float> bar)
    {
        if (l1 != null) l1.text = Num.G7(v1);
        if (l2 != null) l2.text = v2.ToString("0.##", Num.Inv);
        if (b1 != null) b1.value = bar(v1);
        if (b2 != null) b2.value = bar(v2);
    }
}
