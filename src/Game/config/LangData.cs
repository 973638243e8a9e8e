using Engine;

namespace Game;

/// <summary>The nine game languages, the default language and the video-advert country check.</summary>
public static class LangData
{
    public const string ANDROID_ZH = "zh";
    public const string ANDROID_EN = "en";
    public const string ANDROID_FR = "fr";
    public const string ANDROID_KO = "ko";
    public const string ANDROID_RU = "ru";
    public const string ANDROID_DE = "de";
    public const string ANDROID_JA = "ja";
    public const string ANDROID_PT = "pt";
    public const string ANDROID_ES = "es";
    public const string ANDROID_AR = "ar";

    public const string GAME_ZH = "繁體中文";
    public const string GAME_EN = "English";
    public const string GAME_FR = "Français";
    public const string GAME_KO = "한국의";
    public const string GAME_RU = "русский";
    public const string GAME_DE = "Deutsch";
    public const string GAME_JA = "日本語";
    public const string GAME_PT = "português";
    public const string GAME_ES = "español";

    public const string COUNTRY_IN = "IN";

    /// <summary>Set by the settings screen's hidden advert code; never cleared during the process, never saved.</summary>
    public static bool IsForceVideo { get => _forceVideo.Value; set => _forceVideo.Value = value; }
    static readonly WorldStatic<bool> _forceVideo = WorldStatic.Of(false);

    /// <summary>A new list of the nine game language names, in the game's order.</summary>
    public static List<string> GetGameLangs() => new()
    {
        GAME_ZH, GAME_EN, GAME_FR, GAME_KO, GAME_RU, GAME_DE, GAME_JA, GAME_PT, GAME_ES,
    };

    /// <summary>Always English; the device language is only logged.</summary>
    public static string GetDefaultLang()
    {
        var device = VeskAppUtil.GetLang();
        Log.Info("得到默认 Android语言=" + device + " 游戏语言=" + GAME_EN);
        return GAME_EN;
    }

    public static bool IsAdCountry() => VeskAppUtil.GetCountry() == COUNTRY_IN || IsForceVideo;
}
