/*
 * Checks how NetTimeChecker obtains a date it can rely on and stores it in the hub's
 * PhoneCachedNetTime. LocalTimeServer plays an NTP server over UDP on a background task, and its
 * Answer function decides the reply to each request. Some tests call Query directly and examine
 * one reply; others build a Check, which sets up a world with the checker and its services, and
 * collects the results of OnCheckDone. Together they cover the order of sources: the game server,
 * then the time server, and the device clock when neither is set. Answer has to be set before a
 * request, since the default sends nothing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game;
using Game.Tests.Data;

namespace Game.Tests.Services;

/// <summary>A time server on the loopback interface that answers each request through <see cref="Answer"/>.</summary>
public sealed class LocalTimeServer : IDisposable
{
    readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    readonly CancellationTokenSource stop = new();
    /// <summary>The reply to a request, or null for no reply; <see cref="FromOtherPort"/> sends it from another socket.</summary>
    public Func<byte[], byte[]> Answer = _ => null;
    public bool FromOtherPort;
    /// <summary>
    /// Raised before the reply is sent, so a client that has its answer is already counted.
    /// </summary>
    public int Requests;

    public LocalTimeServer()
    {
        // Cancelling or disposing the socket makes the pending receive throw, which ends the loop.
        Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                UdpReceiveResult got;
                try { got = await udp.ReceiveAsync(stop.Token); }
                catch (Exception) { return; }
                Interlocked.Increment(ref Requests);
                var reply = Answer(got.Buffer);
                if (reply == null) continue;
                if (FromOtherPort)
                {
                    // A second socket has another source port, so the reply comes from an endpoint
                    // the client never asked.
                    using var other = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
                    await other.SendAsync(reply, got.RemoteEndPoint);
                }
                else await udp.SendAsync(reply, got.RemoteEndPoint);
            }
        });
    }

    public string Address => "127.0.0.1:" + ((IPEndPoint)udp.Client.LocalEndPoint!).Port;

    /// <summary>A sound reply to <paramref name="request"/> whose transmit stamp is the given bytes 40 to 47.</summary>
    public static byte[] Reply(byte[] request, byte[] transmit, byte first = 0x24, byte stratum = 2, int length = 48)
    {
        // The buffer has at least 48 bytes so that the fields fit, and is cut afterwards: length
        // 47 loses the last byte of the stamp, and length 60 carries 12 extra zero bytes.
        var r = new byte[Math.Max(length, 48)];
        r[0] = first;
        r[1] = stratum;
        // Bytes 40 to 47 of the request are its own transmit stamp. Echoing them at 24 lets the
        // client tell that the reply belongs to its request.
        Array.Copy(request, 40, r, 24, 8);
        Array.Copy(transmit, 0, r, 40, 8);
        return r.Take(length).ToArray();
    }

    /// <summary>Bytes 40 to 47 for a moment.</summary>
    public static byte[] Stamp(DateTime utc)
    {
        // NTP counts seconds from 1900 in 32 bits, highest byte first. The casts keep just those
        // bits, so a moment after the 2036 rollover wraps to a small number as it does on the
        // wire. The fraction in bytes 4 to 7 stays zero.
        var span = utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        ulong seconds = (ulong)Math.Floor(span.TotalSeconds);
        var b = new byte[8];
        b[0] = (byte)(seconds >> 24); b[1] = (byte)(seconds >> 16); b[2] = (byte)(seconds >> 8); b[3] = (byte)seconds;
        return b;
    }

    public void Dispose()
    {
        stop.Cancel();
        udp.Dispose();
    }
}

public sealed class TrustedDateTests : IDisposable
{
    readonly LocalTimeServer time = new();
    /// <summary>
    /// The first four bytes are 3976214400 seconds since 1900, the start of 2026; the last four are
    /// 0x80000000 out of 2^32, one half second.
    /// </summary>
    static readonly byte[] NewYear2026Half = { 0xED, 0x00, 0x37, 0x80, 0x80, 0x00, 0x00, 0x00 };

    public void Dispose() => time.Dispose();

    [Fact]
    public void A_sound_reply_gives_its_transmit_time_with_the_fraction()
    {
        time.Answer = req => LocalTimeServer.Reply(req, NewYear2026Half);
        var result = NetTimeChecker.Query(time.Address, 2000);
        Assert.True(result.Ok, result.Message);
        var t = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(result.MillisSince1900);
        Assert.Equal(new DateTime(2026, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), t);
    }

    /// <summary>
    /// The 32-bit count has wrapped by this date, so the reader has to add 2^32 seconds to get the
    /// moment back.
    /// </summary>
    [Fact]
    public void A_reply_after_the_era_rollover_of_2036_is_read_in_the_new_era()
    {
        var after = new DateTime(2036, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        time.Answer = req => LocalTimeServer.Reply(req, LocalTimeServer.Stamp(after));
        var result = NetTimeChecker.Query(time.Address, 2000);
        Assert.True(result.Ok, result.Message);
        Assert.Equal(after, new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(result.MillisSince1900));
        // The last second of the old era and the first of the new.
        var last = new byte[48];
        last[40] = last[41] = last[42] = last[43] = 0xFF;
        Assert.Equal(4294967295000UL, NetTimeChecker.Millis(last));
        // A count of zero is read as 2^32 seconds, the start of the new era, and not as 1900.
        Assert.Equal(4294967296000UL, NetTimeChecker.Millis(new byte[48]));
    }

    /// <summary>
    /// Each kind spoils one property of a reply that would otherwise be accepted, so a failure
    /// points at a single check.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("long")]
    [InlineData("client mode")]
    [InlineData("version 2")]
    [InlineData("stratum 0")]
    [InlineData("stratum 16")]
    [InlineData("stamp not echoed")]
    [InlineData("before release")]
    [InlineData("other port")]
    [InlineData("silent")]
    public void Any_other_reply_or_none_is_a_failure(string kind)
    {
        var transmit = NewYear2026Half;
        // The first byte packs version and mode: 0x24 is version 4 from a server, 0x23 the same
        // version in client mode, and 0x14 version 2 from a server. "before release" is well
        // formed but one day earlier than the 2026-01-01 accepted above. "other port" and "silent"
        // take the sound default reply and are changed below.
        time.Answer = kind switch
        {
            "short" => req => LocalTimeServer.Reply(req, transmit, length: 47),
            "long" => req => LocalTimeServer.Reply(req, transmit, length: 60),
            "client mode" => req => LocalTimeServer.Reply(req, transmit, first: 0x23),
            "version 2" => req => LocalTimeServer.Reply(req, transmit, first: 0x14),
            "stratum 0" => req => LocalTimeServer.Reply(req, transmit, stratum: 0),
            "stratum 16" => req => LocalTimeServer.Reply(req, transmit, stratum: 16),
            "stamp not echoed" => req => { var r = LocalTimeServer.Reply(req, transmit); r[24] ^= 0xFF; return r; },
            "before release" => req => LocalTimeServer.Reply(req, LocalTimeServer.Stamp(new DateTime(2025, 12, 31, 0, 0, 0, DateTimeKind.Utc))),
            _ => req => LocalTimeServer.Reply(req, transmit),
        };
        time.FromOtherPort = kind == "other port";
        if (kind == "silent") time.Answer = _ => null;
        // The short limit of 400 ms bounds the wait in the cases where no acceptable reply comes.
        var result = NetTimeChecker.Query(time.Address, 400);
        Assert.False(result.Ok, kind);
        // The request did go out, and it was not repeated after the failure.
        Assert.Equal(1, time.Requests);
    }

    /// <summary>
    /// Port 99999 is above the highest port, 65535; the result has to be a failure and not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1:99999")]
    public void An_unset_or_unusable_time_server_fails(string server)
        => Assert.False(NetTimeChecker.Query(server, 400).Ok);

    /// <summary>
    /// A world with a checker wired to the given servers. An empty address means that server is not
    /// set.
    /// </summary>
    sealed class Check : IDisposable
    {
        public readonly DataWorld World = new DataWorld().Loaded();
        public readonly NetTimeChecker Checker;
        public readonly List<bool> Done = new();
        public Check(string timeServer, string gameServer = "")
        {
            var setting = new GameObject("Setting").AddComponent<GlobalSetting>();
            // With this on, the device clock would be accepted and no server asked.
            setting.CheckByPhoneTime = false;
            // The addresses are stored before the services and the checker are created.
            Prefs.SetString(ServiceSettings.TimeServerKey, timeServer);
            Prefs.SetString(ServiceSettings.GameServerKey, gameServer);
            var net = new GameObject("Net");
            net.AddComponent<HttpActionMgr>();
            net.AddComponent<NetActionUtil>();
            Checker = new GameObject("Checker").AddComponent<NetTimeChecker>();
            // Results are collected in a list, so comparing it with a one-element array also
            // proves that the check reported once.
            Checker.OnCheckDone += ok => Done.Add(ok);
            // A past day, so a test can see whether the cached date was moved.
            World.Hub.PhoneCachedNetTime = new DateTime(2026, 2, 1);
        }
        /// <summary>
        /// Runs frames until a result is in, for at most 10 seconds. Reaching the limit raises
        /// nothing; the empty list then fails the caller's comparison. A result left from an
        /// earlier request ends the wait at once.
        /// </summary>
        public void Pump()
        {
            var watch = Stopwatch.StartNew();
            while (Done.Count == 0 && watch.Elapsed.TotalSeconds < 10) { World.Host.RunFrame(); Thread.Sleep(5); }
        }
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Without_a_game_server_the_check_falls_back_to_the_time_server_and_passes_on_todays_date()
    {
        using var c = new Check(time.Address);
        // Taken from the world's clock, so the server's day agrees with the device's day and the
        // check can pass.
        var today = c.World.UtcNow;
        time.Answer = req => LocalTimeServer.Reply(req, LocalTimeServer.Stamp(today));
        Assert.False(c.Checker.IsCheckTimePass());
        c.Checker.ReqNetTimeInBg();
        c.Pump();
        Assert.Equal(new[] { true }, c.Done);
        Assert.Equal(DataCenter.PhoneTime.Date, c.World.Hub.PhoneCachedNetTime);
        Assert.True(c.Checker.IsCheckTimePass());
    }

    [Fact]
    public void A_fetched_time_of_another_day_is_stored_but_the_check_does_not_pass()
    {
        using var c = new Check(time.Address);
        time.Answer = req => LocalTimeServer.Reply(req, NewYear2026Half);
        c.Checker.ReqNetTime();
        c.Pump();
        Assert.Equal(new[] { false }, c.Done);
        // The moment is converted to the game's time before its date is taken, because the local
        // day can differ from the UTC day. The date is stored even though the check reports false.
        Assert.Equal(NetTimeChecker.InGameKind(new DateTime(2026, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc)).Date, c.World.Hub.PhoneCachedNetTime);
    }

    [Fact]
    public void A_server_time_becomes_the_cached_date_in_utc_mode()
    {
        using var c = new Check(time.Address);
        GlobalSetting.Instance.IsTimeZoneUTC = true;
        // 1767225600 Unix seconds are exactly midnight UTC on 2026-01-01, so a shift to a zone
        // west of UTC would show the day before.
        c.Checker.OnHttpDone(1767225600);
        Assert.Equal("2026-01-01", DataCenter.DateText(c.World.Hub.PhoneCachedNetTime));
        Assert.Equal(new[] { false }, c.Done);
    }

    [Fact]
    public void With_no_servers_set_the_device_clock_is_trusted_without_traffic()
    {
        using var c = new Check("");
        Assert.True(c.Checker.IsCheckTimePass());
        Assert.Equal(DataCenter.PhoneTime.Date, c.World.Hub.PhoneCachedNetTime);
        c.Checker.ReqNetTime();
        // The result is there without pumping any frames, since no reply has to be awaited.
        Assert.Equal(new[] { true }, c.Done);
        Assert.Equal(0, time.Requests);
    }

    [Fact]
    public void With_servers_set_the_game_server_is_asked_first_and_the_time_server_when_it_fails()
    {
        var server = new LocalHttpsServer();
        try
        {
            using var c = new Check(time.Address, server.Address);
            HttpActionMgr.TrustedCertificate = server.Certificate;
            var today = c.World.UtcNow;
            long seconds = (long)(today - DateTime.UnixEpoch).TotalSeconds;
            server.Reply = _ => (200, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"" + seconds + "\"}", 0);
            // The time server reports another day than the game server, so the stored date reveals
            // which of them was used.
            time.Answer = req => LocalTimeServer.Reply(req, NewYear2026Half);
            Assert.False(c.Checker.IsCheckTimePass());
            c.Checker.ReqNetTimeInBg();
            c.Pump();
            Assert.Equal(new[] { true }, c.Done);
            Assert.Equal(DataCenter.PhoneTime.Date, c.World.Hub.PhoneCachedNetTime);
            // One request to the game server and none to the time server: the second is a fallback
            // and not a cross-check.
            Assert.Equal((1, 0), (server.RequestCount, time.Requests));

            // A server that fails, or answers a time that cannot be true, hands over to the time server.
            foreach (var (status, msg) in new[] { (503, "0"), (200, "-2147483648") })
            {
                c.World.Hub.PhoneCachedNetTime = new DateTime(2026, 2, 1);
                // Without this, Pump would see the previous result and return before the new
                // request was answered.
                c.Done.Clear();
                int asked = time.Requests;
                server.Reply = _ => (status, "{\"action\":\"5003\",\"code\":\"200\",\"msg\":\"" + msg + "\"}", 0);
                c.Checker.ReqNetTimeInBg();
                c.Pump();
                Assert.Equal(new[] { false }, c.Done);         // the time server's date is another day
                Assert.Equal(asked + 1, time.Requests);
                Assert.Equal(NetTimeChecker.InGameKind(new DateTime(2026, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc)).Date, c.World.Hub.PhoneCachedNetTime);
            }
        }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    [Fact]
    public void Trusting_the_device_clock_passes_at_once_and_moves_the_cached_date_once()
    {
        using var c = new Check("");
        // Set after construction, because the Check constructor turns it off.
        GlobalSetting.Instance.CheckByPhoneTime = true;
        int dayChanges = 0;
        c.World.Hub.OnDayChanged += () => dayChanges++;
        Assert.True(c.Checker.IsCheckTimePass());
        Assert.True(c.Checker.IsCheckTimePass());
        // The first pass moves the cached date from 2026-02-01 to today and raises the event; the
        // second finds the date unchanged and raises nothing.
        Assert.Equal(1, dayChanges);
        c.Checker.ReqNetTime();
        Assert.Equal(new[] { true }, c.Done);
    }
}
