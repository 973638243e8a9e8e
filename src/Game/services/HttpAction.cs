using System.Collections;
using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>Request and reply codes of the game server.</summary>
public static class VeskProtocol
{
    public const int ACTION_GET_REDEEM_REQ = 5000, ACTION_GET_REDEEM_RES = 5001;
    public const int ACTION_GET_SERVER_TIME_REQ = 5002, ACTION_GET_SERVER_TIME_RES = 5003;
    public const int ACTION_GET_BC_USER_INFO_REQ = 5004, ACTION_GET_BC_USER_INFO_RES = 5005;
    public const int ACTION_UP_USER_INFO_REQ = 5006, ACTION_UP_USER_INFO_RES = 5007;
    public const int ACTION_UP_PAY_ORDER_REQ = 5008, ACTION_UP_PAY_ORDER_RES = 5009;
    public const int ACTION_GET_RANKING_REQ = 5101, ACTION_GET_RANKING_RES = 5102;
    public const int ACTION_GET_RANKING_TOP_REQ = 5103, ACTION_GET_RANKING_TOP_RES = 5104;
    public const int ACTION_GET_RANKING_USER_REQ = 5105, ACTION_GET_RANKING_USER_RES = 5106;
    public const int ACTION_CHANNEL_COUNT_REQ = 6500, ACTION_CHANNEL_COUNT_RES = 6501;
    public const int ACTION_GET_SERVER_AD_REQ = 7000, ACTION_GET_SERVER_AD_RES = 7001;
    public const int ACTION_UNKNOWN = 10000;
    public const int CODE_SUCC = 200;
    public const int CODE_FAIL_DB_CON = 1000, CODE_FAIL_RAW_NULL = 1100, CODE_FAIL_ACTION_CODE = 1200, CODE_FAIL_ACTION_BODY = 1201;
    public const int CODE_FAIL_REEDEM_EXPIRE = 1301, CODE_FAIL_REEDEM_INVALID = 1302, CODE_FAIL_REEDEM_PARAM = 1303;
    public const int CODE_LEGACY_REEDEM_SUCC = 0, CODE_LEGACY_REEDEM_FAIL_EXPIRE = 1, CODE_LEGACY_REEDEM_FAIL_INVALID = 2;
    public const int CODE_LEGACY_REEDEM_FAIL_DB = 3, CODE_LEGACY_REEDEM_FAIL_PARAM = 4;
}

/// <summary>
/// Keeps one <see cref="HttpActionItem"/> per pair of sender object and action code, and names the server URL:
/// the game-server address setting (https only) with the game's path; none when the setting is empty or not an
/// https address, and then every request fails at once without any traffic.
/// </summary>
public sealed class HttpActionMgr : SingletonBehaviour<HttpActionMgr>
{
    public const string VESK_REDEEM_PATH = "/Morrowpike/gs.php";
    public const string VESK_REDEEM_PATH_TEST = "/Morrowpiketest/gs.php";

    /// <summary>The most a reply may hold.</summary>
    public const int MaxReplyBytes = 1 << 20;

    protected override string SingletonName => "GlobalHttpUtil";

    readonly List<HttpActionItem> senderList = new();

    public IReadOnlyList<HttpActionItem> SenderList => senderList;

    static readonly WorldStatic<X509Certificate2> _trusted = WorldStatic.Of<X509Certificate2>(null);

    /// <summary>One certificate trusted beside the system's validation (a test server's own); the system's checks
    /// are never switched off, and no other certificate that fails them is accepted.</summary>
    public static X509Certificate2 TrustedCertificate { get => _trusted.Value; set => _trusted.Value = value; }

    static readonly Lazy<HttpClient> _client = new(MakeClient);
    public static HttpClient Client => _client.Value;

    static HttpClient MakeClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = ValidateCertificate },
        };
        return new HttpClient(handler)
        {
            MaxResponseContentBufferSize = MaxReplyBytes,
            // The game's own time-out counts in scaled frame time; this only ends requests nobody waits for.
            Timeout = TimeSpan.FromSeconds(120),
        };
    }

    /// <summary>The system's verdict, or the one trusted certificate exactly (by its SHA-256 hash).</summary>
    public static bool ValidateCertificate(object sender, X509Certificate certificate, X509Chain chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        var trusted = TrustedCertificate;
        if (trusted == null || certificate == null) return false;
        if ((errors & SslPolicyErrors.RemoteCertificateNotAvailable) != 0) return false;
        var presented = certificate.GetCertHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        return presented.AsSpan().SequenceEqual(trusted.GetCertHash(System.Security.Cryptography.HashAlgorithmName.SHA256));
    }

    static bool TryServerUri(string address, out Uri uri)
        => Uri.TryCreate(address, UriKind.Absolute, out uri) && uri.Scheme == Uri.UriSchemeHttps
           && string.IsNullOrEmpty(uri.UserInfo) && uri.Host != "";

    /// <summary>Whether a usable game-server address is set (nothing is logged).</summary>
    public static bool HasServer => TryServerUri(ServiceSettings.GameServer, out _);

    /// <summary>The game server's URL, or "" when no usable address is set.</summary>
    public static string GetServerUrl()
    {
        var address = ServiceSettings.GameServer;
        if (address == "") return "";
        if (!TryServerUri(address, out var uri))
        {
            Log.Warning("游戏服务器地址无效（只接受https）：" + ServiceLog.Clean(address));
            return "";
        }
        bool test = GlobalSetting.Instance != null && GlobalSetting.Instance.ConnTestServer;
        return uri.GetLeftPart(UriPartial.Authority) + (test ? VESK_REDEEM_PATH_TEST : VESK_REDEEM_PATH);
    }

    public static bool SendData(GameObject sender, int actionCode, JsonObject body, HttpActionItem.HttpDelegate onCompleted,
        float timeOut, HttpActionItem.HttpErrorDelegate onTimeOut)
    {
        var mgr = Instance;
        if (mgr == null)
        {
            Log.Warning("网络组件尚未加载，无法发送！" + TableCell.Str(actionCode));
            return false;
        }
        var item = mgr.GetAction(sender, actionCode);
        if (item == null) return false;
        return item.SendData(GetServerUrl(), sender, actionCode, body, onCompleted, timeOut, onTimeOut);
    }

    public HttpActionItem GetAction(GameObject sender, int actionCode)
    {
        if (sender == null || !Engine.Object.IsAlive(sender))
        {
            Log.Warning("http发送源对象不能为空！");
            return null;
        }
        for (int i = 0; i < senderList.Count;)
        {
            var item = senderList[i];
            if (item == null || !Engine.Object.IsAlive(item) || item.IsRemoved)
            {
                senderList.RemoveAt(i);
                continue;
            }
            if (IsBelongAction(item, sender, actionCode))
            {
                Log.Info("找到既有http发送对象" + TableCell.Str(actionCode));
                return item;
            }
            i++;
        }
        var go = new GameObject(TableCell.Str(actionCode));
        go.transform.SetParent(transform, false);
        var made = go.AddComponent<HttpActionItem>();
        senderList.Add(made);
        Log.Info("新建http发送对象" + TableCell.Str(actionCode));
        return made;
    }

    /// <summary>The pair's live item without making one.</summary>
    public HttpActionItem GetActionQuiet(GameObject sender, int actionCode)
        => senderList.FirstOrDefault(i => i != null && Engine.Object.IsAlive(i) && !i.IsRemoved && IsBelongAction(i, sender, actionCode));

    public static bool IsBelongAction(HttpActionItem item, GameObject sender, int actionCode)
        => item != null && item.ActionSender == sender && item.ActionCode == actionCode;

    /// <summary>Destroys the sender's items; a request in flight dies with them and calls nobody back.</summary>
    public void RemoveAction(GameObject sender)
    {
        if (sender == null) return;
        for (int i = 0; i < senderList.Count;)
        {
            var item = senderList[i];
            if (item == null || !Engine.Object.IsAlive(item) || item.IsRemoved)
            {
                senderList.RemoveAt(i);
                continue;
            }
            if (item.ActionSender == sender)
            {
                Log.Info("销毁http发送对象" + TableCell.Str(item.ActionCode));
                item.Remove();
                Engine.Object.Destroy(item.gameObject);
                senderList.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>Whether the first request item of that action is still waiting for its answer (items stay for reuse
    /// after their answer, so being listed is not enough).</summary>
    public bool IsSendingAction(int actionCode)
    {
        foreach (var item in senderList)
            if (item != null && Engine.Object.IsAlive(item) && !item.IsRemoved && item.ActionCode == actionCode) return item.IsDataSending;
        return false;
    }
}

/// <summary>
/// One request at a time for one (sender, action) pair: builds the envelope, posts it, polls for the answer once a
/// frame and counts the time-out in scaled frame time.
/// </summary>
public sealed class HttpActionItem : MonoBehaviour
{
    public delegate void HttpDelegate(HttpActionItem item, HttpReply reply, bool succ);
    public delegate void HttpErrorDelegate(HttpActionItem item);

    public HttpDelegate OnPostDone;
    public HttpErrorDelegate OnPostTimeOut;
    Routine waiting;
    CancellationTokenSource cancel;
    public bool TimerRunning;
    public float SendTime;
    public float SendTimed;
    public int ActionCode;
    GameObject mSender;
    public string ServerUrl = "";

    /// <summary>What the request was about, for checking that a reply answers it (the redeem code sent).</summary>
    public string PendingCode = "";

    public GameObject ActionSender => mSender;
    /// <summary>A request is in flight. The handle is kept only while its routine runs: a routine may finish in its
    /// first step, inside the very call that starts it, before the handle is even stored.</summary>
    public bool IsDataSending => waiting != null && !waiting.IsDone;
    internal bool IsRemoved { get; private set; }

    public bool SendData(string serverUrl, GameObject sender, int actionCode, JsonObject body, HttpDelegate onCompleted,
        float timeOut, HttpErrorDelegate onTimeOut)
    {
        if (IsDataSending)
        {
            Log.Info("跳过处理，已经有数据正在发送中..." + TableCell.Str(ActionCode));
            return false;
        }
        OnPostDone = onCompleted;
        OnPostTimeOut = onTimeOut;
        ActionCode = actionCode;
        mSender = sender;
        ServerUrl = serverUrl ?? "";
        var bytes = CreatePostData(actionCode, body);
        if (ServerUrl == "")
        {
            // No game server is set: the request fails on the next frame, without a time-out and without traffic.
            Log.Info("未设置游戏服务器，请求失败" + TableCell.Str(actionCode));
            waiting = StartCoroutine(WaitFor(Task.FromResult(HttpReply.Failed("no game server"))));
            return waiting != null;
        }
        if (timeOut > 0) StartTimer(timeOut);
        waiting = POST(ServerUrl, bytes);
        if (waiting == null) StopTimer();
        return waiting != null;
    }

    /// <summary>The envelope: "action", "isTest" and "msg" (the body, or "" when there is none), in that order.</summary>
    public static byte[] CreatePostData(int protocol, JsonObject body)
    {
        var text = EnvelopeText(protocol, body, out var logged);
        Log.Info("发送数据=" + logged);
        return Encoding.UTF8.GetBytes(text);
    }

    static readonly HashSet<string> PrivateKeys = new(StringComparer.Ordinal) { "code", "userId", "deviceId", "idfa", "userAccount", "orderId" };

    public static string EnvelopeText(int protocol, JsonObject body, out string logged)
    {
        bool test = GlobalSetting.Instance != null && GlobalSetting.Instance.ConnTestServer;
        var envelope = new JsonObject
        {
            ["action"] = TableCell.Str(protocol),
            ["isTest"] = test ? "True" : "False",
            ["msg"] = body != null ? body.DeepClone() : "",
        };
        var text = envelope.ToJsonString();
        // The log gets a copy whose identifiers and codes are shortened.
        if (envelope["msg"] is JsonObject msg)
            foreach (var key in msg.Select(kv => kv.Key).ToList())
                if (PrivateKeys.Contains(key)) msg[key] = ServiceLog.Short(TableCell.Text(msg, key));
        logged = envelope.ToJsonString();
        return text;
    }

    public Routine POST(string url, byte[] data)
    {
        Log.Info("发送POST数据" + url);
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var task = Task.Run(() => Post(url, data, token));
        return StartCoroutine(WaitFor(task));
    }

    static async Task<HttpReply> Post(string url, byte[] data, CancellationToken token)
    {
        try
        {
            using var content = new ByteArrayContent(data);
            using var response = await HttpActionMgr.Client.PostAsync(url, content, token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return HttpReply.Failed("HTTP " + TableCell.Str((int)response.StatusCode));
            return HttpReply.Ok(body);
        }
        catch (Exception e)
        {
            return HttpReply.Failed(e.GetType().Name + ": " + e.Message);
        }
    }

    IEnumerator WaitFor(Task<HttpReply> task)
    {
        // An outcome known at once is delivered on the next frame, never inside the call that sends: the sender
        // learns that its request started before it hears how it ended.
        if (task.IsCompleted) yield return null;
        while (!task.IsCompleted) yield return null;
        var reply = task.Result;
        if (reply.Succeeded) Log.Info("数据发送成功!");
        else Log.Info("数据发送错误: " + ServiceLog.Clean(reply.Error));
        waiting = null;
        StopTimer();
        if (!IsRemoved) OnPostDone?.Invoke(this, reply, reply.Succeeded);
    }

    protected override void Update()
    {
        if (!TimerRunning) return;
        SendTimed += Time.deltaTime;
        if (SendTime <= SendTimed)
        {
            PostTimeOut();
            StopTimer();
        }
    }

    public void StopSend()
    {
        if (!IsDataSending)
        {
            waiting = null;
            return;
        }
        Log.Info("数据正在发送中，强制重置..." + TableCell.Str(ActionCode));
        StopCoroutine(waiting);
        waiting = null;
        cancel?.Cancel();
    }

    public void PostTimeOut()
    {
        StopSend();
        OnPostTimeOut?.Invoke(this);
    }

    public void StartTimer(float timeOut)
    {
        TimerRunning = true;
        SendTime = timeOut;
        SendTimed = 0;
    }

    public void StopTimer() => TimerRunning = false;

    internal void Remove()
    {
        IsRemoved = true;
        StopTimer();
        StopSend();
    }

    protected override void OnDestroy()
    {
        IsRemoved = true;
        cancel?.Cancel();
    }
}

/// <summary>The outcome of one request: the reply text, or what went wrong.</summary>
public sealed class HttpReply
{
    public bool Succeeded { get; private init; }
    public string Text { get; private init; } = "";
    public string Error { get; private init; } = "";

    public static HttpReply Ok(string text) => new() { Succeeded = true, Text = text ?? "" };
    public static HttpReply Failed(string error) => new() { Succeeded = false, Error = error ?? "" };
}
