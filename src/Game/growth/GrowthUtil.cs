using Engine;

namespace Game;

/// <summary>Small drawing helpers shared by the growth screens (weapon cards, clicks, effect clones).</summary>
public static class GrowthUtil
{
    public static void SetActive(GameObject go, bool on) { if (go != null) go.SetActive(on); }

    public static void OnClick(GameObject go, UIEventListener.VoidDelegate handler)
    {
        if (go != null) UIEventListener.Get(go).onClick = handler;
    }

    public static void Text(UILabel label, string text) { if (label != null) label.text = text; }

    public static void Sprite(UISprite sprite, string name) { if (sprite != null) sprite.spriteName = name; }

    public static void Tint(UIWidget widget, Color color) { if (widget != null) widget.color = color; }

    /// <summary>An owned weapon's name: the name in brackets, two blanks, then its level.</summary>
    /// <summary>A weapon's name with its level: "【name】  Lv.N" where the language sets names in lenticular brackets,
    /// "name  Lv.N" where it does not.</summary>
    public static string OwnedName(string name, int level)
        => DataMsg.Fill(DataMsg.GetLang("TIP_GROWTH_NAME_LEVEL"), name ?? "", level.ToString(Num.Inv));

    /// <summary>Draws the weapon card of a record: name, picture, colours, stars and optionally the rank badge.</summary>
    public static WeaponStarData DrawWeaponCard(WeaponDataArchive record, UILabel nameLabel, UISprite gunSprite, UISprite banner,
        UISprite bg, IReadOnlyList<GameObject> stars, UISprite rank)
    {
        if (record == null) return null;
        var star = DataCenter.instance.GetWeaponStarData(record.WeaponID);
        var b = star?.WeaponBaseData;
        if (b == null) return star;
        if (nameLabel != null) { nameLabel.color = WeaponQuality.GetGunNameColor(star.Star); nameLabel.text = OwnedName(b.Name, record.Level); }
        Sprite(gunSprite, b.Sprite);
        Tint(banner, WeaponQuality.GetBannerColor(star.Star));
        Tint(bg, WeaponQuality.GetBgColor(star.Star));
        if (stars != null) WeaponQuality.UpdateStars(star.Star, stars);
        if (rank != null) rank.spriteName = WeaponQuality.QueryRankName(b.Rank);
        return star;
    }

    /// <summary>Clones a hidden effect template at its place under its parent and switches the clone on.</summary>
    public static GameObject CloneEffect(GameObject template)
    {
        if (template == null) return null;
        template.SetActive(false);
        var t = template.transform;
        var clone = Engine.Object.Instantiate(template, t.parent);
        clone.transform.localScale = t.localScale;
        clone.SetActive(true);
        return clone;
    }

    /// <summary>A number in the "0.##" form: at most two decimals, no trailing zeros.</summary>
    public static string F2(float v) => v.ToString("0.##", Num.Inv);

    /// <summary>The nearest component of a type on an object or its parents.</summary>
    public static T InParents<T>(GameObject go) where T : Component
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The weapon type of category button i (All, Rifle, Snipe, Scatter, Gatling), Identity for any other.</summary>
    public static WeaponTypes CategoryType(int index) => index switch
    {
        0 => WeaponTypes.All, 1 => WeaponTypes.Rifle, 2 => WeaponTypes.Snipe, 3 => WeaponTypes.Scatter, 4 => WeaponTypes.Gatling,
        _ => WeaponTypes.Identity,
    };
}

/// <summary>Shows one page while its tab toggle is on.</summary>
public class TabPage : MonoBehaviour
{
    public UIToggle toggle;
    public GameObject page;

    protected override void Awake()
    {
        toggle ??= GetComponent<UIToggle>();
        if (toggle == null) return;
        toggle.onChange += on => GrowthUtil.SetActive(page, on);
        GrowthUtil.SetActive(page, toggle.value);
    }
}

/// <summary>A button that switches a pop-up page off.</summary>
public class DialogCloseButton : MonoBehaviour
{
    public GameObject target;

    protected override void Start() => GrowthUtil.OnClick(gameObject, _ => GrowthUtil.SetActive(target, false));
}
