/*
 * Answers fixed questions about growth with pure static functions, where a star, level or rank
 * goes in and a price, count, sprite name or ID comes out. Only a few of them look up rows in
 * DataCenter. The colours are the one piece of shared state: three static lists, set by a
 * component's Awake or loaded from content on the first colour request. Each colour getter calls
 * EnsureColors first and then picks by an index derived from the star. Unknown inputs mostly fall
 * to a default case instead of failing.
 */
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The fixed growth rules of weapons (and a few of mercenaries): level caps, level-up and star-up prices, parts,
/// materials, sell multipliers, rank/star/type icons, and the colours of a star quality.
/// The colour lists are content ("WeaponQuality/colors"); a component placed in a scene may replace them.
/// </summary>
public sealed class WeaponQuality : MonoBehaviour
{
    public const string PartCategory1 = "64001";
    public const string PartCategory2 = "64002";
    public const string PartCategory3 = "64003";
    public const string PartCategory4 = "64004";
    public const string PartCategory5 = "64005";

    /// <summary>The content file of the three colour lists.</summary>
    public const string ColorsResource = "WeaponQuality/colors";

    public List<Color> itemGunNameColors = new();
    public List<Color> itemBannerColors = new();
    public List<Color> itemBgColors = new();

    /// <summary>
    /// Shared by all the colour getters. After Awake these are the component's own list objects, so
    /// changes to either are visible through both.
    /// </summary>
    public static List<Color> stGunNameColors = new();
    public static List<Color> stBannerColors = new();
    public static List<Color> stBgColors = new();

    /// <summary>Shown when a colour list is empty or too short.</summary>
    public static readonly Color DefaultColor = Color.white;

    /// <summary>
    /// Set once a load was tried or a component has supplied lists; from then on EnsureColors does
    /// not load by itself.
    /// </summary>
    static bool _contentTried;

    /// <summary>
    /// Takes over the lists even when they are empty; the flag then stops content from filling
    /// them, and DefaultColor is shown.
    /// </summary>
    protected override void Awake()
    {
        stGunNameColors = itemGunNameColors;
        stBannerColors = itemBannerColors;
        stBgColors = itemBgColors;
        _contentTried = true;
    }

    /// <summary>Reads the colour lists from content when no component has set them. Returns false when the file is
    /// missing or malformed (the lists stay as they were).</summary>
    public static bool LoadColors(string resource = ColorsResource)
    {
        // Set before reading, so a missing or broken file is reported once and not on each colour
        // request.
        _contentTried = true;
        if (!Resources.ReadText(resource, out var text)) { Log.Warning("武器品质颜色配置缺失: " + resource); return false; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // All three lists are parsed into locals before any is published, so an error in the
            // last one cannot leave a mix of old and new colours.
            var gun = ReadColors(root, "GunName");
            var banner = ReadColors(root, "Banner");
            var bg = ReadColors(root, "Bg");
            stGunNameColors = gun; stBannerColors = banner; stBgColors = bg;
            return true;
        }
        catch (Exception e) when (e is JsonException || e is InvalidOperationException || e is FormatException)
        {
            Log.Error("武器品质颜色配置错误: " + resource + " " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// An absent or non-array property gives an empty list and is not an error. A null entry
    /// reaches ParseColor as null and is rejected there.
    /// </summary>
    static List<Color> ReadColors(JsonElement root, string name)
    {
        var list = new List<Color>();
        if (!root.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array) return list;
        foreach (var c in arr.EnumerateArray()) list.Add(ParseColor(c.GetString()));
        return list;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color ParseColor(string hex)
    {
        // Example: "#FF8000" has six digits after the trim and gives red 1, green 128 / 255, blue
        // 0 and alpha 1. Null becomes an empty text and fails the length check.
        var h = (hex ?? "").TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException("bad colour " + hex);
        byte B(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Color(B(0) / 255f, B(2) / 255f, B(4) / 255f, h.Length == 8 ? B(6) / 255f : 1f);
    }

    /// <summary>Forgets the shared lists (tests).</summary>
    public static void ResetColors()
    {
        // Assigns new lists instead of clearing the old ones, which may belong to a component and
        // would lose their entries.
        stGunNameColors = new(); stBannerColors = new(); stBgColors = new(); _contentTried = false;
    }

    static Color Pick(List<Color> list, int index)
        => list == null || index < 0 || index >= list.Count ? DefaultColor : list[index];

    /// <summary>
    /// Level cap per star; a star outside 1 to 10 gets 60.
    /// </summary>
    public static int QueryMaxLevel(int star) => star switch
    {
        1 => 10, 2 => 20, 3 => 30, 4 => 40, 5 => 45, 6 => 50, 7 => 55, 8 => 60, 9 => 65, 10 => 70, _ => 60,
    };

    public static int QueryMaxLevelWeapon() => 60;
    public static int QueryMaxLevelMerc() => 70;

    /// <summary>
    /// Level 1 costs 10 + 90 = 100 and level 10 costs 630.9 + 90, floored to 720.
    /// </summary>
    public static int QueryLevelUpCoin(int level) => (int)MathF.Floor(MathF.Pow(level, 1.8f) * 10 + 90);

    /// <summary>
    /// Sums the price of reaching each star's cap in turn, up to the given star; stars above 8
    /// count as 8. Bands already passed cost nothing. Example for star 2 at level 5: the first band
    /// costs 20 * (10 - 5) = 100, level becomes 10, the second costs 40 * (20 - 0) = 800, and the
    /// total is 900.
    /// </summary>
    public static int QueryLevelUpMaxDiamond(int star, int level)
    {
        int price = 0;
        if (star < 1) return 0;
        int top = Math.Min(star, 8);
        for (int k = 1; k <= top; k++)
        {
            int cap = QueryMaxLevel(k);
            if (level < cap)
            {
                price += (20 + 20 * (level / 10)) * (cap - (level % 10));
                level = cap;
            }
        }
        return price;
    }

    /// <summary>
    /// The band limits must match those in QueryPartCost, which restarts its count at each colour
    /// change.
    /// </summary>
    public static int QueryPartColor(int level)
    {
        if (level <= 10) return 1;
        if (level <= 20) return 2;
        if (level <= 45) return 3;
        if (level <= 60) return 4;
        return 5;
    }

    /// <summary>
    /// Five parts per level counted from the start of the band: level 10 costs 50, level 11 drops
    /// to 5 of the next colour, and level 45 costs 125.
    /// </summary>
    public static int QueryPartCost(int level)
    {
        if (level <= 10) return 5 * level;
        if (level <= 20) return 5 * (level - 10);
        if (level <= 45) return 5 * (level - 20);
        if (level <= 60) return 5 * (level - 45);
        return 5 * (level - 60);
    }

    /// <summary>
    /// Replaces the third character of the category with the colour: "64003" at level 30 has colour
    /// 3 and gives "64303". An unknown category is logged and gives an empty ID.
    /// </summary>
    public static string QueryPartID(string categoryID, int level)
    {
        int color = QueryPartColor(level);
        switch (categoryID)
        {
            case PartCategory1: case PartCategory2: case PartCategory3: case PartCategory4: case PartCategory5:
                return "64" + TableCell.Str(color) + categoryID.Substring(3);
            default:
                Log.Error("得到无效的武器零件种类！categoryID=" + categoryID + " color=" + TableCell.Str(color));
                return "";
        }
    }

    /// <summary>
    /// The level does not affect this price.
    /// </summary>
    public static int QueryStarUpCoin(int star, int level) => star * 1000;

    /// <summary>Diamond price of a star-up; a base without a price row cannot be starred up with diamonds
    /// (the price of an unpriced star, 100000).</summary>
    public static int QueryStarUpDiamond(WeaponStarData star, int level)
    {
        if (star == null) return WeaponStarUpPriceData.UnpricedStar;
        var row = DataCenter.instance.GetWeaponStarUpPriceData(star.WeaponBaseID, true);
        return row == null ? WeaponStarUpPriceData.UnpricedStar : row.QueryStarUpDiamond(star.Star);
    }

    public static int QueryStarUpMaterials(int star) => star switch { 4 or 5 => 2, 6 => 1, 7 or 8 => 2, _ => 1 };

    /// <summary>
    /// Stars 4 and 5 use the variant of the same base ending in 03, and stars 6 to 8 the one ending
    /// in 06. Other stars, and IDs without a row, need a copy of the weapon itself.
    /// </summary>
    public static string QueryMaterialWeaponID(string weaponID)
    {
        var row = DataCenter.instance.GetWeaponStarData(weaponID, false);
        if (row == null) return weaponID;
        return row.Star switch
        {
            4 or 5 => row.WeaponBaseID + "03",
            6 or 7 or 8 => row.WeaponBaseID + "06",
            _ => weaponID,
        };
    }

    public static float SellRate(int rank) => rank switch { 2 => 1.5f, 3 => 2.0f, 4 => 2.5f, 5 => 3.0f, _ => 1.0f };

    public static int QueryMercStarUpMaterialCount(int star) => star switch
    {
        1 or 2 or 3 => 1, 4 or 5 => 2, 6 => 1, 7 or 8 or 9 or 10 => 2, _ => 1,
    };

    /// <summary>
    /// Read together with the count above: star 7 needs two mercenaries of star 6.
    /// </summary>
    public static int QueryMercStarUpMaterialStar(int star) => star switch
    {
        1 => 1, 2 => 2, 3 or 4 or 5 => 3, 6 or 7 or 8 or 9 or 10 => 6, _ => star,
    };

    /// <summary>
    /// Anything outside 1 to 4, including 0, is named RankS.
    /// </summary>
    public static string QueryRankName(int rank) => rank switch { 1 => "RankD", 2 => "RankC", 3 => "RankB", 4 => "RankA", _ => "RankS" };

    public static string WeaponTypeSprite(WeaponTypes type) => type switch
    {
        WeaponTypes.Snipe => "Weapontype02",
        WeaponTypes.Scatter => "Weapontype03",
        WeaponTypes.Gatling => "Weapontype04",
        _ => "Weapontype01",
    };

    public static string WeaponTypeDsp(WeaponTypes type) => DataMsg.GetLang(type switch
    {
        WeaponTypes.Rifle => DataMsg.TIP_WEAPON_RIFLE,
        WeaponTypes.Snipe => DataMsg.TIP_WEAPON_SNIPE,
        WeaponTypes.Grenade => DataMsg.TIP_WEAPON_GRENADE,
        WeaponTypes.Rpg => DataMsg.TIP_WEAPON_RPG,
        WeaponTypes.Knife => DataMsg.TIP_WEAPON_KNIFE,
        WeaponTypes.Gatling => DataMsg.TIP_WEAPON_GATLING,
        WeaponTypes.Scatter => DataMsg.TIP_WEAPON_SCATTER,
        WeaponTypes.Empty => DataMsg.TIP_WEAPON_EMPTY,
        _ => DataMsg.TIP_UNKNOWN,
    });

    public static string StarSprite() => "Star04";
    public static string MoonSprite() => "Moon01";

    /// <summary>Draws a row of stars: above 5 the moons are lit (star - 5 of them), else the stars.
    /// <paramref name="apply"/> sets one object's sprite name and colour.</summary>
    public static void UpdateStars<T>(int star, IReadOnlyList<T> stars, Action<T, string, Color> apply)
    {
        if (stars == null || apply == null) return;
        // Star 7 lights two moons and star 5 lights five stars. Unlit objects get the same sprite
        // in black, so each call fully redraws the row.
        string sprite; int lit;
        if (star > 5) { sprite = MoonSprite(); lit = star - 5; }
        else { sprite = StarSprite(); lit = star; }
        for (int i = 0; i < stars.Count; i++)
            apply(stars[i], sprite, i < lit ? Color.white : Color.black);
    }

    /// <summary>Draws a row of stars on the sprite widgets of the given objects (objects without one are skipped).</summary>
    public static void UpdateStars(int star, IReadOnlyList<GameObject> stars)
        => UpdateStars(star, stars, (go, sprite, color) =>
        {
            var widget = go?.GetComponent<UISprite>();
            if (widget == null) return;
            widget.spriteName = sprite;
            widget.color = color;
        });

    /// <summary>
    /// Index into the colour lists for weapons, which spread ten stars over five colours; props use
    /// one colour per star below.
    /// </summary>
    public static int QueryWeaponColorIndex(int star) => star switch
    {
        2 => 1, 3 or 4 or 5 => 2, 6 or 7 or 8 => 3, 9 or 10 => 4, _ => 0,
    };

    public static int QueryPropColorIndex(int star) => star switch { 2 => 1, 3 => 2, 4 => 3, 5 => 4, _ => 0 };

    public static Color GetGunNameColor(int star) { EnsureColors(); return Pick(stGunNameColors, QueryWeaponColorIndex(star)); }
    public static Color GetBannerColor(int star) { EnsureColors(); return Pick(stBannerColors, QueryWeaponColorIndex(star)); }
    public static Color GetBgColor(int star) { EnsureColors(); return Pick(stBgColors, QueryWeaponColorIndex(star)); }
    /// <summary>
    /// Props share the background list with weapons but use their own index: star 4 is index 3 here
    /// and 2 for a weapon.
    /// </summary>
    public static Color GetPropColor(int star) { EnsureColors(); return Pick(stBgColors, QueryPropColorIndex(star)); }

    /// <summary>
    /// Loads only while all three lists are empty, so lists set directly by other code are not
    /// overwritten.
    /// </summary>
    static void EnsureColors()
    {
        if (!_contentTried && stGunNameColors.Count == 0 && stBannerColors.Count == 0 && stBgColors.Count == 0) LoadColors();
    }
}
