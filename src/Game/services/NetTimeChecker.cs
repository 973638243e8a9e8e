using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Engine;

namespace Game;

/// <summary>
/// The trusted date. Day-bound rewards pass only while the device's date equals the cached network date; when it
/// does not, a check fetches a trusted time: from the game server first, then from the public time server (a
/// setting) over SNTP, off the main thread. A fetched time replaces the cached date.
/// </summary>
public sealed class NetTimeChecker : MonoBehaviour, INetTimeHandler
{
    public delegate void ActionDelegate(bool succ);

    /// <summary>A fetched time dated before this is not believed (the game did not exist yet).</summary>
    public static readonly DateTime EarliestPlausible = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whether a fetched time (from the game server or the time server) can be believed.</summary>
    public static bool IsPlausible(DateTime utc) => utc >= EarliestPlausible;

    /// <summary>With neither a game server nor a time server set nothing could be asked: the device clock is the
    /// trusted date, so play without a network keeps its day-bound rewards.</summary>
    public static bool TrustsDeviceClock => ServiceSettings.GameServer == "" && ServiceSettings.TimeServer == "";

    public const int NtpTimeoutMs = 3000;
    public const int NtpPort = 123;

    public event ActionDelegate OnCheckDone;

    /// <summary>The menu's panel controller: busy indicator and message dialog.</summary>
    public EntryUIController entryController;

    public bool IsRunInBg;

    Task<NtpResult> ntpQuery;

    static GlobalSetting Settings => GlobalSetting.Instance;

    /// <summary>A checker on the panel controller's own object finds the controller by itself.</summary>
    protected override void Awake()
    {
        if (entryController == null) entryController = GetComponent<EntryUIController>();
    }

    /// <summary>Whether today's day-bound rewards may pass; no network traffic.</summary>
    public bool IsCheckTimePass()
    {
        if ((Settings != null && Settings.CheckByPhoneTime) || TrustsDeviceClock)
        {
            DataCenter.instance.PhoneCachedNetTime = DataCenter.PhoneTime;
            return true;
        }
        if (Settings != null && Settings.TestNetDayChange) return true;
        return IsSameDay();
    }

    public bool IsSameDay() => DataCenter.PhoneTime.Date == DataCenter.instance.PhoneCachedNetTime.Date;

    public void ReqNetTime()
    {
        IsRunInBg = false;
        ReqNetTimeVesk();
    }

    public void ReqNetTimeInBg()
    {
        IsRunInBg = true;
        ReqNetTimeVesk();
    }

    public void ReqNetTimeVesk()
    {
        Log.Info("尝试获取自有服务器时间!");
        if (IsCheckTimePass())
        {
            ChangeCheck(true);
            return;
        }
        if (IsRunInBg) Log.Info("自有服务器时间同步背景运行中...");
        else if (entryController != null) entryController.ShowMiniLoading();
        // When a time request of this checker is already running, its answer ends this check too.
        NetActionUtil.GetServerTime(gameObject);
    }

    public void OnHttpDone(int serverSecond) => OnHttpDone(InGameKind(DateTime.UnixEpoch.AddSeconds(serverSecond)));

    /// <summary>An instant in the kind of the device clock (UTC or local by the time-zone switch). The instant is
    /// converted as a whole: an epoch converted first would carry the offset its zone had in 1900 or 1970.</summary>
    public static DateTime InGameKind(DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return Settings != null && Settings.IsTimeZoneUTC ? utc : utc.ToLocalTime();
    }

    public void OnHttpError(int errorCode)
    {
        Log.Info("自有服务器时间获取失败!");
        ReqNetTimeNTP();
    }

    /// <summary>The fall-back: asks the time server on a worker thread; the answer is taken up a frame later.</summary>
    public void ReqNetTimeNTP()
    {
        Log.Info("尝试获取NTP服务器时间!");
        if (IsCheckTimePass())
        {
            ChangeCheck(true);
            return;
        }
        if (IsRunInBg) Log.Info("NTP时间同步背景运行中...");
        else if (entryController != null) entryController.ShowMiniLoading();
        if (ntpQuery != null) return;
        if (!isActiveAndEnabled)
        {
            // Nothing could take up the answer on a switched-off checker.
            OnFinalHttpError(0);
            return;
        }
        var host = ServiceSettings.TimeServer;
        ntpQuery = Task.Run(() => Query(host, NtpTimeoutMs));
        StartCoroutine(WaitForNtp());
    }

    IEnumerator WaitForNtp()
    {
        while (!ntpQuery.IsCompleted) yield return null;
        var result = ntpQuery.Result;
        ntpQuery = null;
        Log.Info(result.Message);
        if (result.Ok) OnHttpDone(InGameKind(new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(result.MillisSince1900)));
        else OnFinalHttpError(0);
    }

    public void OnFinalHttpError(int errorCode)
    {
        Log.Info("NTP服务器时间获取失败!");
        ChangeCheck(false);
    }

    public void OnHttpDone(DateTime time)
    {
        var hub = DataCenter.instance;
        Log.Info("获取服务器时间成功！刷新前=" + hub.PhoneCachedNetTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture)
                 + " 刷新后=" + time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        hub.PhoneCachedNetTime = time;
        ChangeCheck(true);
    }

    /// <summary>Ends a check. Success is told only when the day check now holds: a fetched time that differs from
    /// the device's date still leaves the rewards locked.</summary>
    public void ChangeCheck(bool succ)
    {
        if (entryController != null) entryController.HideMiniLoading();
        bool pass = succ && IsCheckTimePass();
        if (IsRunInBg) Log.Info("网络时间同步背景运行结果=" + (pass ? "True" : "False"));
        else if (entryController != null)
            entryController.ShowConfirmDialog("", DataMsg.GetLang(pass ? "TIP_CHECK_TIME_SUCC" : "TIP_CHECK_TIME_ERROR"));
        OnCheckDone?.Invoke(pass);
    }

    protected override void OnDestroy() => NetActionUtil.RemoveAction(gameObject);

    // ---------- SNTP ----------

    public readonly record struct NtpResult(bool Ok, ulong MillisSince1900, string Message);

    /// <summary>
    /// One SNTP query: the name is looked up with a time-out, one 48-byte request carries a random transmit stamp,
    /// and the reply must come from the queried address, be 48 bytes, a server reply (mode 4) of version 3 or 4 and
    /// stratum 1 to 15, echo our stamp, and give a plausible date. Anything else is a failure. Safe off the main thread.
    /// </summary>
    public static NtpResult Query(string server, int timeoutMs)
    {
        if (string.IsNullOrWhiteSpace(server)) return new NtpResult(false, 0, "未设置NTP服务器");
        string host = server.Trim();
        int port = NtpPort;
        int colon = host.LastIndexOf(':');
        if (colon > 0 && host.IndexOf(':') == colon)
        {
            if (!int.TryParse(host.AsSpan(colon + 1), out port) || port <= 0 || port > 65535)
                return new NtpResult(false, 0, "NTP服务器地址无效！ntpServer=" + host);
            host = host.Substring(0, colon);
        }
        try
        {
            IPAddress address;
            if (!IPAddress.TryParse(host, out address))
            {
                using var lookup = new CancellationTokenSource(timeoutMs);
                var addresses = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, lookup.Token).GetAwaiter().GetResult();
                address = addresses.FirstOrDefault();
                if (address == null) return new NtpResult(false, 0, "NTP时间获取异常！ntpServer=" + host + " msg=no address");
            }
            if (address.AddressFamily != AddressFamily.InterNetwork)
                return new NtpResult(false, 0, "NTP时间获取异常！ntpServer=" + host + " msg=not IPv4");

            var request = new byte[48];
            request[0] = 0x1B;
            var stamp = RandomNumberGenerator.GetBytes(8);
            Array.Copy(stamp, 0, request, 40, 8);

            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = timeoutMs;
            var remote = new IPEndPoint(address, port);
            socket.Connect(remote);
            socket.Send(request);
            var reply = new byte[64];
            var deadline = Environment.TickCount64 + timeoutMs;
            while (true)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n = socket.ReceiveFrom(reply, ref from);
                if (from is IPEndPoint ep && ep.Address.Equals(address) && ep.Port == port)
                {
                    var verdict = Check(reply, n, stamp);
                    if (verdict != null) return new NtpResult(false, 0, "NTP时间回复无效！ntpServer=" + host + " " + verdict);
                    ulong millis = Millis(reply);
                    return new NtpResult(true, millis, "NTP时间获取完成！ntpServer=" + host + " 网络时间="
                        + new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(millis).ToString("u", System.Globalization.CultureInfo.InvariantCulture));
                }
                if (Environment.TickCount64 > deadline) throw new SocketException((int)SocketError.TimedOut);
            }
        }
        catch (SocketException e)
        {
            return new NtpResult(false, 0, "NTP时间获取Socket异常！ntpServer=" + host + " code=" + TableCell.Str((int)e.SocketErrorCode) + " msg=" + e.Message);
        }
        catch (Exception e)
        {
            return new NtpResult(false, 0, "NTP时间获取异常！ntpServer=" + host + " msg=" + e.Message);
        }
    }

    /// <summary>Why a reply is refused, or null when it is sound.</summary>
    public static string Check(byte[] reply, int length, byte[] stamp)
    {
        if (length != 48) return "length=" + TableCell.Str(length);
        int mode = reply[0] & 7, version = (reply[0] >> 3) & 7, stratum = reply[1];
        if (mode != 4) return "mode=" + TableCell.Str(mode);
        if (version != 3 && version != 4) return "version=" + TableCell.Str(version);
        if (stratum < 1 || stratum > 15) return "stratum=" + TableCell.Str(stratum);
        for (int i = 0; i < 8; i++)
            if (reply[24 + i] != stamp[i]) return "originate stamp differs";
        var time = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(Millis(reply));
        if (!IsPlausible(time)) return "date=" + time.ToString("u", System.Globalization.CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The transmit stamp (bytes 40 to 47) in milliseconds since 1900. The seconds count wraps every 2^32
    /// seconds; as the standard says, a count with its top bit clear is in the era that began on 2036-02-07 06:28:16
    /// UTC (a count with it set lies between 1968 and 2036).</summary>
    public static ulong Millis(byte[] reply)
    {
        ulong seconds = (ulong)reply[40] << 24 | (ulong)reply[41] << 16 | (ulong)reply[42] << 8 | reply[43];
        if ((seconds & 0x8000_0000UL) == 0) seconds += 1UL << 32;
        ulong fraction = (ulong)reply[44] << 24 | (ulong)reply[45] << 16 | (ulong)reply[46] << 8 | reply[47];
        return seconds * 1000 + ((fraction * 1000) >> 32);
    }
}
