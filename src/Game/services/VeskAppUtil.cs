using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>A native layer answering the bridge's text queries by call name.</summary>
public interface INativeLayer
{
    string Call(string method);
}

/// <summary>
/// The bridge to the platform's native layer. The desktop has no native layer, so every query gives the answer
/// of a device without one: pay SDK ids "0", language "zh", country "HK", exit style 0.
/// </summary>
public sealed class VeskAppUtil : SingletonBehaviour<VeskAppUtil>
{
    /// <summary>Raised when the native exit flow finishes; the desktop quits the application.</summary>
    public static event Action<string> ExitRequested { add => _exitRequested.Value += value; remove => _exitRequested.Value -= value; }
    static readonly WorldStatic<Action<string>> _exitRequested = WorldStatic.Of<Action<string>>(null);

    public static int GetExitType() => 0;

    public static void Exit() => ChangeStateExit("0");

    public static void ChangeStateExit(string code)
    {
        Log.Info("ChangeStateExit(" + code + ")");
        var handler = _exitRequested.Value;
        if (handler != null) handler(code);
        else Application.Quit();
    }

    /// <summary>The platform's native layer; null on the desktop, where every query gives the answer of a device
    /// without one.</summary>
    public static INativeLayer Native { get => _native.Value; set => _native.Value = value; }
    static readonly WorldStatic<INativeLayer> _native = WorldStatic.Of<INativeLayer>(null);

    public static List<string> GetSDKIDs()
    {
        if (Native == null) return new List<string> { "0" };
        return new List<string>((Native.Call("CallGetSDKIDs") ?? "").Split('-'));
    }

    public static string GetSDKID() => Native?.Call("CallGetSDKID") ?? "0";
    public static string GetSDKID3rd() => Native?.Call("CallGetSDKID3rd") ?? "0";
    public static string GetLang() => Native?.Call("CallGetLang") ?? "zh";
    public static string GetCountry() => Native?.Call("CallGetCountry") ?? "HK";

    /// <summary>The store's localized product list: a JSON array of product objects. Every product is read before
    /// any is applied, so a message that cannot be read changes nothing.</summary>
    public static void ChangeStateAppStorePrice(string message)
    {
        var products = ReadStoreProducts(message);
        if (products == null)
        {
            Log.Error("服务器计费点信息解析失败！");
            return;
        }
        var hub = DataCenter.instance;
        foreach (var p in products)
        {
            var pay = hub.GetPayData(p.Id);
            if (pay == null) continue;
            int cut = p.Title.IndexOf('(');
            pay.I18nName = cut >= 0 ? p.Title.Substring(0, cut) : p.Title;
            pay.I18nDesc = p.Description;
            // The micro amount of a large price does not fit 32 bits: read it whole, then scale.
            long micros = Num.ParseLong(p.Micros.Trim());
            pay.I18nPriceAmountMicros = (int)Math.Clamp(micros / 10000, int.MinValue, int.MaxValue);
            pay.I18nPriceCurrency = p.Price;
            pay.I18nPriceCurrencyCode = p.CurrencyCode;
            pay.I18nPricePrefix = new string(p.Price.Where(c => !char.IsDigit(c) && c != ',' && c != '.').ToArray());
        }
        hub.ChangeAppStorePrice();
    }

    readonly record struct StoreProduct(string Id, string Title, string Description, string Micros, string Price, string CurrencyCode);

    /// <summary>The products of a store message (objects without "productId" left out); null when the message is not
    /// a JSON array or one of its objects cannot be read, such as one naming a member twice.</summary>
    static List<StoreProduct> ReadStoreProducts(string message)
    {
        try
        {
            if (JsonNode.Parse(message ?? "") is not JsonArray array) return null;
            var products = new List<StoreProduct>();
            foreach (var node in array)
            {
                if (node is not JsonObject p) continue;
                var id = TableCell.RawText(p, "productId");
                if (id == null) continue;
                products.Add(new StoreProduct(id, TableCell.Text(p, "title"), TableCell.Text(p, "description"),
                    TableCell.Text(p, "price_amount_micros"), TableCell.Text(p, "price"), TableCell.Text(p, "price_currency_code")));
            }
            return products;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }
}
