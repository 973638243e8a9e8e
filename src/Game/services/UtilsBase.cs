using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The platform layer under the SDK bridge. These bodies are a device without a native side: fixed facts, a
/// purchase that succeeds at once and an exit that quits at once.
/// </summary>
public class UtilsBase
{
    public virtual void Setup() => Log.Info("加载跨平台逻辑");
    public virtual void InitAnalytics(string appId) { }
    public virtual string GetIdfa() => "";
    public virtual string GetLang() => "zh";
    public virtual string GetCountry() => "HK";
    public virtual string GetMetaInfo(string key) => "";
    public virtual string GetChannelId() => "ALL";
    public virtual string GetVersionName() => "1.0.0";
    public virtual int GetVersionCode() => 100;
    public virtual string GetOperatorType() => "1";
    public virtual void SaveSwitchPayType(SwitchPayTypes payType) { }
    public virtual void SavePlatformChunk(string chunk1, string chunk2, string chunk3, string chunk4) { }
    public virtual List<string> GetSDKIDs() => new() { "0" };
    public virtual string GetSDKID() => "0";
    public virtual string GetSDKID3rd() => "0";

    /// <summary>Without a native side every purchase succeeds, and the whole result flow runs before this returns.</summary>
    public virtual void CallPay(string payID, bool isPrefer3rdPay)
    {
        var data = JavaPayData.Create(payID, (int)PayStates.Succ, 0, "", "testDevice", "testIdfa", "CNY", 0);
        VeskAppUtil.ChangeStatePay(data.ToJson());
    }

    /// <summary>Whether a purchase here costs nothing: true while the purchase is this class's own, granted at once
    /// with no store behind it (the desktop). A layer that takes purchases to a store overrides <see cref="CallPay"/>,
    /// and its prices are shown.</summary>
    public bool PurchasesAreFree =>
        GetType().GetMethod(nameof(CallPay), new[] { typeof(string), typeof(bool) })?.DeclaringType == typeof(UtilsBase);

    public virtual bool GetSupport3rdPay() => true;
    public virtual bool GetSupportAppStorePrice() => true;
    public virtual bool GetIsChannelSP() => false;
    public virtual bool GetSupportAbout() => false;
    public virtual bool GetSupport10Penny() => true;
    public virtual bool GetSupportMoreGame() => false;
    public virtual void MoreGame() { }
    public virtual void ShowAd(int adType) { }
    public virtual int GetExitType() => 0;
    public virtual void Exit() => VeskAppUtil.ChangeStateExit("0");
    public virtual void archiveSetup() { }
    public virtual void archiveAuthenticate() { }
    public virtual void archiveSave(byte[] savedData) { }
    public virtual void archiveLoad() { }

    public void DumpInfo()
    {
        Log.Info("==========DumpInfo==========");
        Log.Info("GetIdfa=" + ServiceLog.Short(GetIdfa()));
        Log.Info("GetLang=" + GetLang());
        Log.Info("GetCountry=" + GetCountry());
        Log.Info("GetChannelId=" + GetChannelId());
        Log.Info("GetVersionName=" + GetVersionName());
        Log.Info("GetVersionCode=" + TableCell.Str(GetVersionCode()));
        Log.Info("GetOperatorType=" + GetOperatorType());
        Log.Info("GetSDKID=" + GetSDKID());
        Log.Info("GetSDKID3rd=" + GetSDKID3rd());
        Log.Info("GetSupport3rdPay=" + B(GetSupport3rdPay()));
        Log.Info("GetSupportAppStorePrice=" + B(GetSupportAppStorePrice()));
        Log.Info("GetIsChannelSP=" + B(GetIsChannelSP()));
        Log.Info("GetSupportAbout=" + B(GetSupportAbout()));
        Log.Info("GetSupport10Penny=" + B(GetSupport10Penny()));
        Log.Info("GetSupportMoreGame=" + B(GetSupportMoreGame()));
        Log.Info("GetExitType=" + TableCell.Str(GetExitType()));
    }

    static string B(bool b) => b ? "True" : "False";
}

/// <summary>
/// The desktop: no store, so no store prices (the price labels show the catalogue's prices); the language and
/// country come from the player's system locale; the screen facts from the monitor.
/// </summary>
public class UtilsDesktop : UtilsBase
{
    static readonly HashSet<string> GameLanguages = new(StringComparer.Ordinal)
    {
        LangData.ANDROID_ZH, LangData.ANDROID_EN, LangData.ANDROID_FR, LangData.ANDROID_KO, LangData.ANDROID_RU,
        LangData.ANDROID_DE, LangData.ANDROID_JA, LangData.ANDROID_PT, LangData.ANDROID_ES,
    };

    /// <summary>The player's locale name, such as "fr_FR.UTF-8" or "pt-BR": the system's locale settings of the
    /// environment first (the game runs with invariant globalization), else the culture's name. Tests replace it.</summary>
    public Func<string> LocaleName = SystemLocaleName;

    public static string SystemLocaleName()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The language and country parts of a locale name ("" when absent; "C" and "POSIX" have neither).</summary>
    public static (string lang, string country) SplitLocale(string name)
    {
        var text = (name ?? "").Trim();
        int cut = text.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) text = text.Substring(0, cut);
        if (text is "" or "C" or "POSIX") return ("", "");
        var parts = text.Split('_', '-');
        var lang = parts[0].ToLowerInvariant();
        var country = parts.Length > 1 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
        return (lang.All(char.IsAsciiLetter) ? lang : "", country);
    }

    public override void Setup()
    {
        Log.Info("加载跨平台逻辑");
        LoadScreenInfo();
        // A window that turns out to be on another monitor (or whose monitor changes) is told by the engine.
        Display.MonitorChanged -= LoadScreenInfo;
        Display.MonitorChanged += LoadScreenInfo;
    }

    /// <summary>The monitor's pixels and its physical size, when the system reports one; else the diagonal stays 0.</summary>
    public static void LoadScreenInfo()
    {
        int w = Display.MonitorWidthPixels, h = Display.MonitorHeightPixels;
        int wMm = Display.MonitorWidthMm, hMm = Display.MonitorHeightMm;
        DataCenter.WidthPixels = w;
        DataCenter.HeightPixels = h;
        DataCenter.RealSizeX = w;
        DataCenter.RealSizeY = h;
        if (w > 0 && h > 0 && wMm > 0 && hMm > 0)
        {
            float xdpi = w / (wMm / 25.4f), ydpi = h / (hMm / 25.4f);
            DataCenter.XDPI = xdpi;
            DataCenter.YDPI = ydpi;
            DataCenter.DensityDPI = (int)MathF.Round((xdpi + ydpi) / 2f);
            DataCenter.Density = DataCenter.DensityDPI / 160f;
            DataCenter.ScreenInches = Diagonal(w, h, xdpi, ydpi);
        }
        else
        {
            DataCenter.XDPI = 0;
            DataCenter.YDPI = 0;
            DataCenter.DensityDPI = 0;
            DataCenter.Density = 0;
            DataCenter.ScreenInches = 0;
        }
    }

    /// <summary>The physical diagonal in inches from the pixel size and the DPI of each axis.</summary>
    public static float Diagonal(int realX, int realY, float xdpi, float ydpi)
    {
        float x = realX / xdpi, y = realY / ydpi;
        return MathF.Sqrt(x * x + y * y);
    }

    public override string GetLang()
    {
        var (lang, _) = SplitLocale(LocaleName());
        return GameLanguages.Contains(lang) ? lang : base.GetLang();
    }

    public override string GetCountry()
    {
        var (_, country) = SplitLocale(LocaleName());
        return country != "" ? country : base.GetCountry();
    }

    public override bool GetSupportAppStorePrice() => false;
}

/// <summary>A native layer answering the bridge's queries by call name.</summary>
public interface INativeLayer
{
    string Call(string method);
}

/// <summary>The platform layer of a device with a native side that answers facts by call name.</summary>
public class UtilsNative : UtilsBase
{
    readonly INativeLayer native;

    public UtilsNative(INativeLayer native) { this.native = native; }

    public INativeLayer Native => native;

    string Ask(string method, string fallback) => native.Call(method) ?? fallback;
    bool AskBool(string method, bool fallback) { var t = native.Call(method); return t == null ? fallback : TableCell.ParseBool(t); }

    public override string GetLang() => Ask("CallGetLang", base.GetLang());
    public override string GetCountry() => Ask("CallGetCountry", base.GetCountry());
    public override string GetChannelId() => Ask("CallGetChannelId", base.GetChannelId());
    public override string GetVersionName() => Ask("CallGetVersionName", base.GetVersionName());
    public override int GetVersionCode() { var t = native.Call("CallGetVersionCode"); return t == null ? base.GetVersionCode() : TableCell.ParseInt(t); }
    public override string GetOperatorType() => Ask("CallGetOperatorType", base.GetOperatorType());

    /// <summary>The native text split at every '-', empty pieces kept.</summary>
    public override List<string> GetSDKIDs()
    {
        var t = native.Call("CallGetSDKIDs");
        return t == null ? base.GetSDKIDs() : new List<string>(t.Split('-'));
    }

    public override string GetSDKID() => Ask("CallGetSDKID", base.GetSDKID());
    public override string GetSDKID3rd() => Ask("CallGetSDKID3rd", base.GetSDKID3rd());
    public override bool GetSupport3rdPay() => AskBool("CallGetSupport3rdPay", base.GetSupport3rdPay());
    public override bool GetSupportAppStorePrice() => AskBool("CallGetSupportAppStorePrice", base.GetSupportAppStorePrice());
    public override bool GetIsChannelSP() => AskBool("CallGetIsChannelSP", base.GetIsChannelSP());
    public override bool GetSupportAbout() => AskBool("CallGetSupportAbout", base.GetSupportAbout());
    public override bool GetSupport10Penny() => AskBool("CallGetSupport10Penny", base.GetSupport10Penny());
    public override bool GetSupportMoreGame() => AskBool("CallGetSupportMoreGame", base.GetSupportMoreGame());
    public override int GetExitType() { var t = native.Call("CallGetExitType"); return t == null ? base.GetExitType() : TableCell.ParseInt(t); }
}
