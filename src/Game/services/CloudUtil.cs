using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>
/// The online configuration in force: the trigger rows for this channel and for every channel, of which one (or the
/// built-in default row) answers every switch, and the table of redeem codes the game checks by itself.
/// </summary>
public sealed class CloudUtil
{
    public delegate void ChangeDelegate();

    static readonly WorldStatic<CloudUtil> _instance = WorldStatic.Fresh(() => new CloudUtil());

    /// <summary>The configuration of the running world, made on first use.</summary>
    public static CloudUtil instance => _instance.Value;

    public event ChangeDelegate OnTriggerChanged;
    public event ChangeDelegate OnRedeemChanged;

    readonly List<CloudTriggerData> matchSpecialList = new();
    readonly List<CloudTriggerData> matchAllList = new();
    readonly CloudTriggerData defaultTrigger = new();
    Dictionary<string, CloudRedeemData> redeemDatas = new(StringComparer.Ordinal);

    public IReadOnlyList<CloudTriggerData> MatchSpecialList => matchSpecialList;
    public IReadOnlyList<CloudTriggerData> MatchAllList => matchAllList;
    public IReadOnlyDictionary<string, CloudRedeemData> RedeemDatas => redeemDatas;

    /// <summary>Whether the row last returned by <see cref="GetDefaultTriggerData"/> came from a delivered configuration.</summary>
    public bool IsNetTriggerData { get; private set; }

    CloudUtil() { }

    /// <summary>The row in force: this channel's, else every channel's, else the default row. Never null.</summary>
    public CloudTriggerData GetDefaultTriggerData()
    {
        var row = GetValidData(matchSpecialList, matchAllList, DataCenter.versionCode);
        IsNetTriggerData = row != null;
        return row ?? defaultTrigger;
    }

    public CloudTriggerData GetValidData(List<CloudTriggerData> special, List<CloudTriggerData> all, int versionCode)
    {
        var row = Pick(special, versionCode);
        if (row != null)
        {
            Log.Info("使用指定渠道云参数列表");
            return row;
        }
        row = Pick(all, versionCode);
        Log.Info(row != null ? "使用默认渠道云参数列表" : "未匹配到任何云参数列表");
        return row;
    }

    /// <summary>The last row whose version filter accepts the app's version.</summary>
    public CloudTriggerData GetValidData(List<CloudTriggerData> rows) => Pick(rows, DataCenter.versionCode);

    static CloudTriggerData Pick(IReadOnlyList<CloudTriggerData> rows, int versionCode)
    {
        CloudTriggerData found = null;
        if (rows == null) return null;
        foreach (var r in rows)
            if (r.IsEnableVersion(versionCode)) found = r;
        return found;
    }

    /// <summary>Installs a trigger configuration text (a JSON array of rows). An empty or unreadable text keeps the
    /// configuration in force.</summary>
    public void SaveTrigger(string content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Log.Info("参数1为空！");
            return;
        }
        Log.Info("开始解析参数1:" + content);
        var rows = ReadRows(content);
        if (rows == null)
        {
            Log.Error("云参数解析失败！");
            return;
        }
        var special = new List<CloudTriggerData>();
        var all = new List<CloudTriggerData>();
        foreach (var obj in rows)
        {
            var row = new CloudTriggerData();
            row.ParseData(obj);
            if (row.ChannelID == DataCenter.channelID)
            {
                Log.Info("匹配指定渠道=" + row.ChannelID);
                special.Add(row);
            }
            if (row.ChannelID == DataCenter.channelALL)
            {
                Log.Info("匹配默认渠道=" + DataCenter.channelALL);
                all.Add(row);
            }
        }
        matchSpecialList.Clear();
        matchSpecialList.AddRange(special);
        matchAllList.Clear();
        matchAllList.AddRange(all);
        OnTriggerChanged?.Invoke();
    }

    /// <summary>
    /// Installs the redeem table (a JSON array of rows). The new table is built aside and replaces the old one only
    /// when the whole text reads; a repeated code is logged and skipped. An empty text clears the table.
    /// </summary>
    public void SaveRedeem(string content)
    {
        if (string.IsNullOrEmpty(content))
        {
            Log.Info("参数2为空！");
            redeemDatas = new Dictionary<string, CloudRedeemData>(StringComparer.Ordinal);
            OnRedeemChanged?.Invoke();
            return;
        }
        // The text holds the codes themselves: only its size goes to the log.
        Log.Info("开始解析参数2: (" + TableCell.Str(content.Length) + "字符)");
        var rows = ReadRows(content);
        if (rows == null)
        {
            Log.Error("礼包码解析失败！");
            return;
        }
        var table = new Dictionary<string, CloudRedeemData>(StringComparer.Ordinal);
        foreach (var obj in rows)
        {
            var row = new CloudRedeemData();
            row.ParseData(obj);
            if (!table.TryAdd(row.ID, row)) Log.Error("礼包码重复，已跳过！" + ServiceLog.Short(row.ID));
        }
        redeemDatas = table;
        OnRedeemChanged?.Invoke();
    }

    /// <summary>The objects of a JSON array text; null when the text is not an array of objects.</summary>
    static List<JsonObject> ReadRows(string content)
    {
        try
        {
            if (JsonNode.Parse(content) is not JsonArray array) return null;
            var rows = new List<JsonObject>();
            foreach (var node in array)
            {
                if (node is not JsonObject obj) return null;
                // Reading every member now makes a repeated key fail here, not halfway through the install.
                foreach (var _ in obj) { }
                rows.Add(obj);
            }
            return rows;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    public CloudRedeemData GetRedeemData(string code)
        => code != null && redeemDatas.TryGetValue(code, out var row) ? row : null;

    /// <summary>
    /// Redeems a code of the local table for the account <paramref name="uid"/>. The first failing test ends the
    /// call with false and its message. A gift is recorded as drawn before its goods are granted.
    /// </summary>
    public bool DrawRedeem(string uid, string redeemCode, out CloudRedeemData row, out List<RedeemData> rewards, out string message)
    {
        rewards = new List<RedeemData>();
        row = GetRedeemData(redeemCode);
        if (row == null) { message = "兑换码无效！"; return false; }
        if (row.LaunchType == 1 && (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(row.LaunchAccount) || uid != row.LaunchAccount))
        {
            message = "兑换码无效！";
            return false;
        }
        int version = DataCenter.versionCode;
        if (row.VersionType == 2 && version < row.VersionCode) { message = "游戏版本太低，兑换码无效！"; return false; }
        if (row.VersionType == 1 && version != row.VersionCode) { message = "游戏版本不匹配，兑换码无效！"; return false; }

        var hub = DataCenter.instance;
        var todayText = DataCenter.DateText(hub.PhoneCachedNetTime);
        DataCenter.TryParseDate(todayText, out var today);
        // A period bound that is not a date cannot be checked: the code is refused rather than let through.
        if (row.StartType == 1 && (!DataCenter.TryParseDate(row.StartDate, out var start) || today < start))
        {
            message = "兑换尚未开始！";
            return false;
        }
        if (row.EndType == 1 && (!DataCenter.TryParseDate(row.EndDate, out var end) || today > end))
        {
            message = "兑换码已过期！";
            return false;
        }

        var archive = hub.PlayerArchive;
        var record = archive?.GetRedeemArchive(row.ID);
        if (record == null)
        {
            record = RedeemDataArchive.CreateArchive(row.ID);
            archive?.RedeemDatas.Add(row.ID, record);
        }
        if (record.IsDrawDone) { message = "兑换码已被使用！"; return false; }

        if (row.RewardType == 1)
        {
            if (!ParseRedeemCommand(row)) { message = "解析命令失败！"; return false; }
            MarkDrawn(record, todayText);
        }
        else if (row.RewardType == 0)
        {
            MarkDrawn(record, todayText);
            ParseRedeemGift(row, out rewards);
        }
        else
        {
            MarkDrawn(record, todayText);
        }
        message = "兑换成功！";
        return true;
    }

    static void MarkDrawn(RedeemDataArchive record, string todayText)
    {
        record.DrawTime = todayText;
        record.IsDrawDone = true;
    }

    /// <summary>Lists the row's goods (ids that are set, amounts above 0) and grants them in order.</summary>
    public void ParseRedeemGift(CloudRedeemData row, out List<RedeemData> rewards)
    {
        rewards = new List<RedeemData>();
        AddRedeem(rewards, row.Item1, row.Item1Amount);
        AddRedeem(rewards, row.Item2, row.Item2Amount);
        AddRedeem(rewards, row.Item3, row.Item3Amount);
        AddRedeem(rewards, row.Item4, row.Item4Amount);
        AddRedeem(rewards, row.Item5, row.Item5Amount);
        AddRedeem(rewards, row.Item6, row.Item6Amount);
        foreach (var r in rewards) DataCenter.instance.AddGoods(r.RewardType, r.Amount, GoodsReasons.RedeemReward);
    }

    public void AddRedeem(List<RedeemData> list, string goodsID, int goodsAmount)
    {
        if (ExtensionHelper.IsEmptyString(goodsID) || goodsAmount <= 0) return;
        var r = new RedeemData();
        r.CreateData(goodsID, goodsAmount);
        list.Add(r);
    }

    /// <summary>Runs a command row; "ResetTime" is the only command: every day-bound time of the player moves to
    /// yesterday, so today's rewards can be taken again.</summary>
    public bool ParseRedeemCommand(CloudRedeemData row)
    {
        if (row.Command != "ResetTime") return false;
        var hub = DataCenter.instance;
        var yesterday = DataCenter.PhoneTime.AddDays(-1);
        var text = DataCenter.DateText(yesterday);
        var archive = hub.PlayerArchive;
        if (archive != null)
        {
            foreach (var kv in archive.DailyDatas) kv.Value.DrawTime = text;
            foreach (var kv in archive.LevelDatas) kv.Value.RakeTime = text;
            foreach (var kv in archive.TaskDatas) kv.Value.Time = text;
        }
        hub.PhoneCachedNetTime = yesterday;
        return true;
    }
}
