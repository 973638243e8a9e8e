using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The game's outside addresses and contact details, read from content once per world: the privacy policy, the
/// store page the rate buttons open, the community page, and the contact screen's mail, phone and player group.
/// An empty value hides what would show it.
/// </summary>
public static class GameLinks
{
    public const string Resource = "Settings/links";

    sealed class Values
    {
        public string PrivacyPolicy = "", StorePagePrefix = "", Community = "", ContactMail = "", ContactPhone = "", ContactGroup = "";
    }

    static readonly WorldStatic<Values> _values = WorldStatic.Of<Values>(null);

    static Values Current => _values.Value ??= Read();

    public static string PrivacyPolicy => Current.PrivacyPolicy;
    public static string StorePagePrefix => Current.StorePagePrefix;
    public static string Community => Current.Community;
    public static string ContactMail => Current.ContactMail;
    public static string ContactPhone => Current.ContactPhone;
    public static string ContactGroup => Current.ContactGroup;

    static Values Read()
    {
        var v = new Values();
        if (!Resources.ReadText(Resource, out var text)) { Log.Warning("链接配置缺失: " + Resource); return v; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            v.PrivacyPolicy = Web(root, "PrivacyPolicy");
            v.StorePagePrefix = Web(root, "StorePagePrefix");
            v.Community = Web(root, "Community");
            v.ContactMail = Text(root, "ContactMail");
            v.ContactPhone = Text(root, "ContactPhone");
            v.ContactGroup = Text(root, "ContactGroup");
        }
        catch (Exception e) when (e is JsonException || e is InvalidOperationException)
        {
            Log.Error("链接配置错误: " + Resource + " " + e.Message);
        }
        return v;
    }

    static string Text(JsonElement root, string name)
        => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String
            ? p.GetString().Trim() : "";

    /// <summary>A web address of the file; one that is not http or https is refused (and so hidden).</summary>
    static string Web(JsonElement root, string name)
    {
        var url = Text(root, name);
        if (url == "" || SystemBrowser.IsOpenable(url)) return url;
        Log.Error("链接配置错误: " + name + " 不是网页地址");
        return "";
    }
}
