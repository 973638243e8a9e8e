using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// The hub's cross-promotion button: plays the animated advert the game server lists for its place and opens the
/// advert's download page when tapped. The list is cached in the stored settings and fetched again at most every
/// <see cref="intervalSec"/> seconds; the image is downloaded once into the data folder. With no advert for its place
/// (no server, nothing listed, image not there yet) the clickable advert stays hidden.
/// </summary>
public class WidgetGifADBtn : WidgetBase, INetServerADHandler
{
    public const string SERVER_AD_PREFS_KEY = "ServerAD";
    public const string SERVER_AD_TIME_PREFS_KEY = "ServerADTime";
    public const int DEFAULT_UPDATE_INTERVAL = 300;

    public int place;
    public GameObject goBtn;
    public GameObject goADGifBtn;
    public UITexture gifTexture;
    public UIGifPlayer gifPlayer;
    public int intervalSec = DEFAULT_UPDATE_INTERVAL;

    [NonSerialized] public HttpServerADData adData;

    /// <summary>The file last handed to the GIF player ("" none).</summary>
    public string PlayingPath { get; private set; } = "";

    protected override void Awake()
    {
        if (gifPlayer == null && gifTexture != null)
            gifPlayer = gifTexture.GetComponent<UIGifPlayer>() ?? gifTexture.gameObject.AddComponent<UIGifPlayer>();
        // Subscribed as soon as the button exists: the hub asks for the list in the same step that first shows it,
        // and a list still fresh is announced at once.
        NetImageUtil.OnImageChanged += OnImageChanged;
        NetActionUtil.OnServerADChanged += OnServerADChanged;
    }

    protected override void Start()
    {
        if (goADGifBtn != null) UIEventListener.Get(goADGifBtn).onClick += OnADGifBtnClick;
    }

    protected override void OnDestroy()
    {
        NetImageUtil.OnImageChanged -= OnImageChanged;
        NetActionUtil.OnServerADChanged -= OnServerADChanged;
        if (goADGifBtn != null) UIEventListener.Get(goADGifBtn).onClick -= OnADGifBtnClick;
        NetActionUtil.RemoveAction(gameObject);
    }

    public long LatestUpdateSec
    {
        get => long.TryParse(Prefs.GetString(SERVER_AD_TIME_PREFS_KEY, ""), System.Globalization.NumberStyles.Integer, Num.Inv, out var v) ? v : 0;
        set => Prefs.SetString(SERVER_AD_TIME_PREFS_KEY, value.ToString(Num.Inv));
    }

    public bool IsExpired() => DataCenter.SecondsSince() >= LatestUpdateSec + intervalSec;

    public int GetLeftSec() => DataCenter.ClampToInt(Math.Max(0, LatestUpdateSec + intervalSec - DataCenter.SecondsSince()));

    public void OnHttpDone(List<HttpServerADData> adverts) => SaveServerADs(adverts);

    public static List<HttpServerADData> ReadServerADs()
    {
        var list = new List<HttpServerADData>();
        string text = Prefs.GetString(SERVER_AD_PREFS_KEY, "");
        JsonNode node = null;
        if (!string.IsNullOrEmpty(text))
        {
            try { node = JsonNode.Parse(text); }
            catch (System.Text.Json.JsonException) { node = null; }
        }
        if (node is JsonArray array)
        {
            foreach (var e in array)
            {
                if (e is not JsonObject o) continue;
                var ad = new HttpServerADData();
                ad.ParseData(o);
                list.Add(ad);
            }
        }
        Log.Info("读取gif广告 数量" + list.Count.ToString(Num.Inv));
        return list;
    }

    public static void SaveServerADs(List<HttpServerADData> adverts)
    {
        var array = new JsonArray();
        foreach (var ad in adverts ?? new List<HttpServerADData>()) array.Add(ad.JsonNode());
        Log.Info("保存gif广告 数量" + array.Count.ToString(Num.Inv));
        Prefs.SetString(SERVER_AD_PREFS_KEY, array.ToJsonString());
    }

    /// <summary>Chooses the first cached advert for this place; true when there is one.</summary>
    public bool RefreshServerData()
    {
        adData = ReadServerADs().Find(ad => ad.place == place);
        return adData != null;
    }

    public void Refresh()
    {
        // Without a game server no advert is offered and nothing is fetched, whatever an earlier server listed.
        if (!HttpActionMgr.HasServer)
        {
            adData = null;
            if (goADGifBtn != null) goADGifBtn.SetActive(false);
            return;
        }
        if (!RefreshServerData()) return;
        string path = NetImageUtil.GetIconPath(adData.imgId);
        if (path != "" && File.Exists(path))
        {
            if (goADGifBtn != null) goADGifBtn.SetActive(true);
            if (goBtn != null && !goBtn.activeInHierarchy)
            {
                Log.Info("广告gif稍后激活!");
                return;
            }
            Log.Info("激活广告gif!");
            if (gifPlayer != null && gifPlayer.PlayFile(path)) PlayingPath = path;
            else
            {
                // A file that is not a readable animation is not shown as an empty button.
                Log.Warning("广告gif无法播放！" + ServiceLog.Clean(adData.imgId));
                if (goADGifBtn != null) goADGifBtn.SetActive(false);
            }
        }
        else
        {
            if (goADGifBtn != null) goADGifBtn.SetActive(false);
            NetImageUtil.Instance?.GET(adData.imgURL, adData.imgId);
        }
    }

    public void OnImageChanged(string imageID)
    {
        if (adData == null || string.IsNullOrEmpty(adData.imgId) || adData.imgId != imageID) return;
        Log.Info("gif广告下载完成，刷新");
        Refresh();
    }

    public void OnServerADChanged()
    {
        Log.Info("gif广告得到最新服务器设定，刷新");
        Refresh();
    }

    /// <summary>Opens the advert's page in the system browser; only plain web addresses are opened.</summary>
    public void OnADGifBtnClick(GameObject go)
    {
        if (adData == null || string.IsNullOrEmpty(adData.downloadURL)) return;
        if (!NetImageUtil.IsSafeLink(adData.downloadURL))
        {
            Log.Warning("广告链接被拒绝！");
            return;
        }
        SystemBrowser.Open(adData.downloadURL);
    }
}

/// <summary>The rewarded-video button: shows its reward amount only. No video can be played in this build, so the
/// hub keeps it hidden and it grants nothing.</summary>
public class WidgetMainVideoADBtn : WidgetMainBtn
{
    public UILabel amountLabel;
    public int rewardAmount = 50;
    public bool IsAdEnable { get; set; }

    protected override void Start()
    {
        if (amountLabel != null) amountLabel.text = "x" + rewardAmount.ToString(Num.Inv);
        IsAdEnable = LangData.IsAdCountry();
    }
}
