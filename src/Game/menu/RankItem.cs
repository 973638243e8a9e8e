using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// One leaderboard row: rank, region flag, nickname, VIP level, role level and power, the two hand weapons, three
/// mercenaries, the kill counters and the medal of the kill score. Names come from other players, so they are shown
/// as plain text (no colour tags), without control characters and cut to the nickname length.
/// </summary>
public class RankItem : MonoBehaviour
{
    public static readonly int[] MedalLevels =
    {
        0, 100, 200, 400, 600, 800, 1000, 2000, 4000, 6000, 10000, 15000, 20000, 25000, 30000, 40000, 50000, 60000, 70000,
        80000, 90000, 100000, 120000, 140000, 160000, 180000, 200000, 220000, 240000, 260000, 280000, 300000, 320000,
    };

    public const string MedalPrefix = "Medal_";
    public const string UnknownSprite = "Unkown";
    /// <summary>The atlas of the medals and of the picture for ids the tables do not know.</summary>
    public const string RankAtlasPath = "Atlases/Rank";

    public UILabel rankNumLabel;
    public UISprite regionSprite;
    public UILabel nickNameLabel;
    public UISprite vipMedalSprite;
    public UILabel vipLevelLabel, roleLevelLabel, rolePowerLabel;
    public GameObject goWeapon1;
    public UISprite weapon1Sprite;
    public UILabel weapon1LevelLabel;
    public GameObject goWeapon2;
    public UISprite weapon2Sprite;
    public UILabel weapon2LevelLabel;
    public GameObject goMerc1;
    public UISprite merc1Sprite;
    public UILabel merc1LevelLabel;
    public GameObject goMerc2;
    public UISprite merc2Sprite;
    public UILabel merc2LevelLabel;
    public GameObject goMerc3;
    public UISprite merc3Sprite;
    public UILabel merc3LevelLabel;
    public UILabel killCountLabel, headShotCountLabel, killZombieCountLabel;
    public UISprite medal1Sprite;
    public int userNum;

    public HttpUserData RankData { get; set; }

    public void Refresh()
    {
        var d = RankData;
        if (d == null) return;
        if (rankNumLabel != null) rankNumLabel.SetPlainText(TableCell.Str(userNum + 1));
        if (regionSprite != null) regionSprite.spriteName = RegionSpriteName(d.country);
        if (nickNameLabel != null) nickNameLabel.SetPlainText(DisplayName(d.nickName));
        bool vip = d.vip != 0;
        if (vipLevelLabel != null)
        {
            vipLevelLabel.gameObject.SetActive(vip);
            if (vip) vipLevelLabel.SetPlainText(TableCell.Str(d.vip));
        }
        vipMedalSprite?.gameObject.SetActive(vip);
        if (roleLevelLabel != null) roleLevelLabel.SetPlainText(TableCell.Str(d.roleLevel));
        if (rolePowerLabel != null) rolePowerLabel.SetPlainText(TableCell.Str(d.power));
        UpdateWeapon(goWeapon1, weapon1Sprite, weapon1LevelLabel, TableCell.Str(d.roleWeaponId1), d.roleWeaponLevel1);
        UpdateWeapon(goWeapon2, weapon2Sprite, weapon2LevelLabel, TableCell.Str(d.roleWeaponId2), d.roleWeaponLevel2);
        UpdateMerc(goMerc1, merc1Sprite, merc1LevelLabel, TableCell.Str(d.merc1Id), d.merc1Level);
        UpdateMerc(goMerc2, merc2Sprite, merc2LevelLabel, TableCell.Str(d.merc2Id), d.merc2Level);
        UpdateMerc(goMerc3, merc3Sprite, merc3LevelLabel, TableCell.Str(d.merc3Id), d.merc3Level);
        if (killCountLabel != null) killCountLabel.SetPlainText(TableCell.Str(d.kill));
        if (headShotCountLabel != null) headShotCountLabel.SetPlainText(TableCell.Str(d.headShot));
        if (killZombieCountLabel != null) killZombieCountLabel.SetPlainText(TableCell.Str(d.killZombie));
        long score = (long)d.kill + d.headShot + d.killZombie;
        bool found = QueryMedal(MedalLevels, MedalPrefix, score, out var medal);
        if (medal1Sprite != null)
        {
            medal1Sprite.gameObject.SetActive(found);
            if (found) medal1Sprite.spriteName = medal;
        }
    }

    /// <summary>The region flag's sprite: the country code in three digits ("086"); codes outside 0..999 show no flag.</summary>
    public static string RegionSpriteName(int country)
        => country is >= 0 and <= 999 ? string.Format(CultureInfo.InvariantCulture, "{0:D3}", country) : "000";

    /// <summary>
    /// Another player's nickname as the leaderboard shows it: control and formatting characters removed, white space
    /// runs made one blank, and cut to <see cref="NickNameDialog.NICKNAME_MAX"/> characters (a character never split).
    /// </summary>
    public static string DisplayName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var clean = new StringBuilder(name.Length);
        bool space = false;
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (char.IsWhiteSpace(ch))
            {
                space = clean.Length > 0;
                continue;
            }
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                if (char.GetUnicodeCategory(name, i) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse)
                {
                    i++;
                    continue;
                }
                if (space) { clean.Append(' '); space = false; }
                clean.Append(ch).Append(name[i + 1]);
                i++;
                continue;
            }
            var cat = char.GetUnicodeCategory(ch);
            // Lone surrogates cannot be drawn; control and format characters (direction overrides among them) are dropped.
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.PrivateUse) continue;
            if (space) { clean.Append(' '); space = false; }
            clean.Append(ch);
        }
        var elements = StringInfo.GetTextElementEnumerator(clean.ToString());
        var capped = new StringBuilder();
        int count = 0;
        while (count < NickNameDialog.NICKNAME_MAX && elements.MoveNext())
        {
            capped.Append(elements.GetTextElement());
            count++;
        }
        return capped.ToString();
    }

    public void UpdateWeapon(GameObject go, UISprite sprite, UILabel label, string weaponID, int level)
    {
        if (go == null) return;
        if (ExtensionHelper.IsEmptyString(weaponID))
        {
            go.SetActive(false);
            return;
        }
        go.SetActive(true);
        var star = DataCenter.instance.GetWeaponStarData(weaponID, false);
        SetPicture(sprite, star?.WeaponBaseData?.Sprite);
        if (label != null) label.SetPlainText("LV." + TableCell.Str(level));
    }

    public void UpdateMerc(GameObject go, UISprite sprite, UILabel label, string mercID, int level)
    {
        if (go == null) return;
        if (ExtensionHelper.IsEmptyString(mercID))
        {
            go.SetActive(false);
            return;
        }
        go.SetActive(true);
        var star = DataCenter.instance.GetMercStarData(mercID, false);
        SetPicture(sprite, star?.MercBaseData?.Icon);
        if (label != null) label.SetPlainText("LV." + TableCell.Str(level));
    }

    /// <summary>A table picture from the game atlas, or the unknown picture of the leaderboard's atlas.</summary>
    static void SetPicture(UISprite sprite, string name)
    {
        if (sprite == null) return;
        if (string.IsNullOrEmpty(name))
        {
            sprite.atlas = Resources.TryLoad<UIAtlas>(RankAtlasPath) ?? sprite.atlas;
            sprite.spriteName = UnknownSprite;
            return;
        }
        sprite.atlas = UISprite.DefaultAtlas;
        sprite.spriteName = name;
    }

    /// <summary>The medal of a score: the highest threshold it reaches, searched from the last, as prefix + its
    /// 1-based position in two digits.</summary>
    public static bool QueryMedal(IReadOnlyList<int> levels, string prefix, long score, out string spriteName)
    {
        spriteName = "";
        if (levels == null || levels.Count == 0)
        {
            Log.Error("勋章级别设定错误！" + prefix + "/" + score.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            if (score < levels[i]) continue;
            spriteName = prefix + string.Format(CultureInfo.InvariantCulture, "{0:D2}", i + 1);
            return true;
        }
        return false;
    }
}
