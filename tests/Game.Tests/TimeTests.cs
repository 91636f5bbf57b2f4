/*
 * Checks the SNTP query and the time manager over loopback sockets. A responder on a local port
 * plays the time server: the query tests feed it good, broken or missing replies, and the manager
 * tests have it report the manual clock plus a chosen offset. Start builds a manager against that
 * responder, and calling it again on the same preference store plays a restart of the game. The
 * clock, store, server address and resolver are static, so the test classes reset them in Dispose,
 * which xunit runs after each test.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Threematch.Engine;

namespace Threematch.Game.Tests;

/// <summary>A time server of the test's own on 127.0.0.1: answers every request with what the test builds, or stays silent.</summary>
internal sealed class SntpResponder : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so responders do not clash; the Port property reads
    /// back the number it chose.
    /// </summary>
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    /// <summary>
    /// Set before the reply is built and sent, so a query that got its answer finds the request
    /// already here. It stays null until a packet arrives, and a later packet replaces it.
    /// </summary>
    public byte[]? Request;
    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    /// <summary>
    /// The loop runs as a background task and calls the delegate once per request, so the delegate
    /// sees values as they are when the request arrives. A null answer skips the send but keeps
    /// listening, which leaves the client waiting until its own time runs out.
    /// </summary>
    public SntpResponder(Func<byte[]?> answer)
    {
        Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var got = await _udp.ReceiveAsync();
                    Request = got.Buffer;
                    var reply = answer();
                    if (reply != null) await _udp.SendAsync(reply, reply.Length, got.RemoteEndPoint);
                }
            }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        });
    }

    /// <summary>
    /// Closing the socket is what ends the endless loop: the pending receive throws, and the catch
    /// blocks in the constructor let the task finish quietly.
    /// </summary>
    public void Dispose() => _udp.Dispose();

    public static byte[] Packet(uint seconds, uint fraction, int mode = 4, int stratum = 2, int length = 48)
    {
        var p = new byte[length];
        // 0x18 puts 3 in bits 3 to 5 and leaves the top two bits clear. The mode fills the low
        // three bits, so mode 4 gives 0x1C, and a mode above 7 would spill into the version.
        p[0] = (byte)(0x18 | mode); // version 3
        p[1] = (byte)stratum;
        // The transmit time takes bytes 40 to 47. A 47-byte packet has no room for it, and without
        // this check the second write would throw.
        if (length >= 48)
        {
            BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(40), seconds);
            BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(44), fraction);
        }
        return p;
    }

    /// <summary>
    /// The cast drops any part of a second and the fraction is sent as 0, so exact comparisons need
    /// a time on a whole second.
    /// </summary>
    public static byte[] At(DateTime utc) => Packet((uint)(utc - SntpClient.Epoch).TotalSeconds, 0);

    /// <summary>A loopback port nobody listens on: a query there is refused at once.</summary>
    public static int ClosedPort()
    {
        // The system hands out a free port and the socket is released on return, so the number is
        // valid but no longer has a listener.
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }
}

public class SntpTests : IDisposable
{
    public void Dispose() => SntpClient.Resolver = SntpClient.DefaultResolver;

    [Fact]
    public void A_good_answer_gives_its_transmit_time_read_most_significant_byte_first()
    {
        var when = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        uint seconds = (uint)(when - SntpClient.Epoch).TotalSeconds;
        // The fraction counts in units of 1/2^32 second, so 0x8000_0000 is exactly half a second:
        // the 500 ms expected below. Read in the wrong byte order it would be almost nothing.
        using var server = new SntpResponder(() => SntpResponder.Packet(seconds, 0x8000_0000));

        var got = SntpClient.Query("127.0.0.1", server.Port, 2000);

        Assert.Equal(when.AddMilliseconds(500), got);
        Assert.Equal(DateTimeKind.Utc, got!.Value.Kind);
        Assert.NotNull(server.Request);
        Assert.Equal(48, server.Request!.Length);
        // 0x1B is 0x18 | 3: version 3 in client mode. The other 47 bytes of the request must be
        // zero.
        Assert.Equal(0x1B, server.Request[0]);
        Assert.All(server.Request[1..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Each row spoils one property of a packet that would otherwise be accepted, so a failing row
    /// points to the check that is missing.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "short", SntpResponder.Packet(3_980_000_000, 0, length: 47) },
        { "no transmit time", SntpResponder.Packet(0, 0) },
        { "client mode", SntpResponder.Packet(3_980_000_000, 0, mode: 3) },
        { "kiss of death", SntpResponder.Packet(3_980_000_000, 0, stratum: 0) },
        { "unsynchronised", SntpResponder.Packet(3_980_000_000, 0, stratum: 16) },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_garbage_answer_is_a_failed_query(string _, byte[] answer)
    {
        using var server = new SntpResponder(() => answer);
        Assert.Null(SntpClient.Query("127.0.0.1", server.Port, 2000));
        // Shows that the request reached the server, so the null came from rejecting the answer
        // and not from a query that was never sent.
        Assert.NotNull(server.Request);
    }

    // The lookup and the wait for the answer share one budget: a slow lookup leaves less time to wait.
    [Theory]
    [InlineData(0, 700)]
    [InlineData(500, 1000)]
    [InlineData(5000, 700)]
    public void Without_an_answer_the_query_gives_up_within_its_bound(int lookupMs, int boundMs)
    {
        using var silent = new SntpResponder(() => null);
        SntpClient.Resolver = async (_, token) =>
        {
            // Passing the token on lets the query cut the lookup short; in the 5000 ms row it has
            // to stop waiting at about 700 ms.
            await Task.Delay(lookupMs, token);
            return new[] { IPAddress.Loopback };
        };

        var watch = Stopwatch.StartNew();
        var got = SntpClient.Query("time.example", silent.Port, boundMs);
        watch.Stop();

        Assert.Null(got);
        // The lower limit catches giving up too early, the upper one a budget that is not shared.
        // With a 500 ms lookup and a bound of 1000, a full wait after the lookup would take 1500
        // ms, past the limit of 1400.
        Assert.InRange(watch.ElapsedMilliseconds, boundMs - 50, boundMs + 400);
    }

    [Fact]
    public void A_failed_or_empty_lookup_and_a_refused_port_are_failed_queries()
    {
        SntpClient.Resolver = (_, _) => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound));
        Assert.Null(SntpClient.Query("time.example", SntpClient.Port, 1000));
        // The lookup succeeds here but offers only an IPv6 address, which must also end in null
        // and not in an exception.
        SntpClient.Resolver = (_, _) => Task.FromResult(new[] { IPAddress.IPv6Loopback });
        Assert.Null(SntpClient.Query("time.example", SntpClient.Port, 1000));
        Assert.Null(SntpClient.Query("127.0.0.1", SntpResponder.ClosedPort(), 1000));
    }
}

public class TimeManagerTests : HeadlessTest
{
    private static readonly DateTime Day1 = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly ManualClock _clock = new() { UtcNow = Day1 };
    /// <summary>
    /// Field initialisers run before the constructor body, so the saved values are those from
    /// before this test replaced them.
    /// </summary>
    private readonly IClock _savedClock = Clock.Current;
    private readonly string _savedHost = TimeManager.ServerHost;
    private readonly int _savedPort = TimeManager.ServerPort;
    private readonly CultureInfo _savedCulture = CultureInfo.CurrentCulture;
    private SntpResponder? _server;
    private TimeManager? _tm;

    public TimeManagerTests()
    {
        Clock.Current = _clock;
        // A new store for each test keeps dates and counters from leaking between tests; within
        // one test the restarts share it.
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        TimeManager.ServerHost = "127.0.0.1";
    }

    public override void Dispose()
    {
        base.Dispose();
        _server?.Dispose();
        Clock.Current = _savedClock;
        SecurityPlayerPrefs.Store = null;
        TimeManager.ServerHost = _savedHost;
        TimeManager.ServerPort = _savedPort;
        Util.Debug.bLogWarning = false;
    }

    /// <summary>Starts (or restarts) the manager on the same store; a server offset of null means no answer.</summary>
    private TimeManager Start(double? serverOffsetSec = 0)
    {
        // The old manager goes first, so only the new one is running when the frames of the test
        // advance.
        if (_tm != null) GameObject.DestroyImmediate(_tm.gameObject);
        _server?.Dispose();
        _server = null;
        if (serverOffsetSec is { } offset)
        {
            // The offset is added to the manual clock when the request arrives, so after a restart
            // at a later time the manager still measures the same offset.
            _server = new SntpResponder(() => SntpResponder.At(_clock.UtcNow.AddSeconds(offset)));
            TimeManager.ServerPort = _server.Port;
        }
        else TimeManager.ServerPort = SntpResponder.ClosedPort();
        // The port has to be set before Init, because start-up is where the manager asks for the
        // time.
        _tm = new GameObject("TimeManager").AddComponent<TimeManager>();
        _tm.Init();
        return _tm;
    }

    [Fact]
    public void Tests_ask_the_loopback_for_the_time_while_the_shipped_setting_names_the_players_server()
    {
        Assert.Equal("127.0.0.1", TimeSettings.Load().host);
        // Reads the shipped resource text directly, because Load gives the loopback host under
        // test and would hide a wrong shipped value.
        var shipped = System.Text.Json.JsonSerializer.Deserialize<TimeSettings>(Resources.LoadText(TimeSettings.Resource)!, Json.Options)!;
        Assert.NotEqual("", shipped.host);
        Assert.NotEqual("127.0.0.1", shipped.host);
    }

    [Theory]
    [InlineData(90.0)]
    [InlineData(null)]
    public void Start_up_logs_three_lines_and_corrects_the_clock_by_the_measured_offset(double? offset)
    {
        var tm = Start(offset);

        // With no answer this is null and adds nothing to the first log line, while the offset
        // counts as 0 and Now stays on the device clock.
        DateTime? net = offset is { } o ? Day1.AddSeconds(o) : null;
        Assert.Equal(new[]
        {
            (LogLevel.Info, "K_DEV-UCT SERVER TIME: " + net),
            (LogLevel.Info, "K_DEV-UCT TIME: " + Day1),
            (LogLevel.Info, "K_DEV-UCT NOW TIME: " + Day1),
        }, Logged);
        Assert.Equal(net, tm.m_netTime);
        Assert.Equal(offset ?? 0, tm.m_offsetTimeSec);
        Assert.Equal(Day1.AddSeconds(offset ?? 0), tm.Now);
        // a first run offers the daily reward, but only on a measured clock
        Assert.Equal(offset != null, tm.IsDailyReward());
        Assert.Same(tm, TimeManager.Instance);
        Assert.True(tm.gameObject.dontDestroyOnLoad);
    }

    [Fact]
    public void Cool_down_notifies_every_frame_and_ends_with_one_false()
    {
        var tm = Start(30);
        var seen = new List<(bool cooling, TimeSpan left)>();
        Action<bool, TimeSpan> record = (c, l) => seen.Add((c, l));
        TimeManager.AdRewardCoolUpdate += record;
        try
        {
            Assert.False(tm.IsAdRewardCoolTime());
            tm.SetAdRewardCoolTime();
            // The start itself notifies once, before any frame; the three frames that follow bring
            // the count to 4.
            Assert.Equal(new[] { (true, TimeSpan.FromSeconds(120)) }, seen);

            Frame(3);
            Assert.Equal(4, seen.Count);
            // Frames do not move the manual clock, so the time left is exact: 120 - 119 leaves 1
            // second, and one more second ends the cool-down.
            _clock.Advance(TimeSpan.FromSeconds(119));
            Frame();
            Assert.Equal((true, TimeSpan.FromSeconds(1)), seen[^1]);
            Assert.True(tm.IsAdRewardCoolTime());

            _clock.Advance(TimeSpan.FromSeconds(1));
            Frame();
            Assert.Equal((false, TimeSpan.Zero), seen[^1]);
            Assert.False(tm.IsAdRewardCoolTime());
            int count = seen.Count;
            Frame(5);
            Assert.Equal(count, seen.Count);

            // a second start while one runs adds a second notifier
            tm.SetAdRewardCoolTime();
            Frame();
            tm.SetAdRewardCoolTime();
            seen.Clear();
            Frame();
            Assert.Equal(2, seen.Count);
        }
        finally { TimeManager.AdRewardCoolUpdate -= record; }
    }

    [Theory]
    [InlineData("", "fr-FR")]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("ko-KR", "en-GB")]
    [InlineData("en-GB", "en-US")]
    public void Cool_down_is_stored_culture_invariant_and_survives_a_restart_under_another_locale(string written, string read)
    {
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(written);
            var tm = Start(30);
            tm.SetAdRewardCoolTime();
            // The end is on the corrected clock: 30 s of offset plus 120 s of cool-down. After the
            // restart 60 s later the corrected time is Day1 + 90 s, which leaves the 60 s checked
            // below.
            var end = Day1.AddSeconds(150);
            Assert.Equal(end.ToString("o", CultureInfo.InvariantCulture), SecurityPlayerPrefs.GetString(TimeManager.KeyAdRewardCoolTime, ""));

            CultureInfo.CurrentCulture = new CultureInfo(read);
            _clock.Advance(TimeSpan.FromSeconds(60));
            tm = Start(30);
            Assert.True(tm.IsAdRewardCoolTime());
            Assert.Equal(TimeSpan.FromSeconds(60), tm.GetAdRewardCoolTime());
        }
        finally { CultureInfo.CurrentCulture = _savedCulture; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ko-KR")]
    public void Dates_stored_in_the_old_culture_form_still_read_under_that_culture(string culture)
    {
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // Stored before Start, as if left by an earlier run. The "G" format keeps whole
            // seconds only, which loses nothing because Day1 has no fraction.
            SecurityPlayerPrefs.SetString(TimeManager.KeyAdRewardCoolTime, Day1.AddSeconds(100).ToString("G", CultureInfo.CurrentCulture));
            SecurityPlayerPrefs.SetString(TimeManager.KeyDailyReward, Day1.ToString("G", CultureInfo.CurrentCulture));
            var tm = Start();
            Assert.Equal(TimeSpan.FromSeconds(100), tm.GetAdRewardCoolTime());
            Assert.False(tm.IsDailyReward());
        }
        finally { CultureInfo.CurrentCulture = _savedCulture; }
    }

    // Times on the corrected clock, which runs an hour ahead of the device; the local clock is 9 hours ahead of UTC.
    [Theory]
    [InlineData("2026-03-10 00:00:01", "2026-03-10 23:59:59", false)]
    [InlineData("2026-03-10 23:30:00", "2026-03-11 00:10:00", true)]
    [InlineData("2026-03-10 10:00:00", "2026-03-10 20:00:00", false)]
    [InlineData("2025-12-31 23:00:00", "2026-01-01 00:30:00", true)]
    [InlineData("2025-03-10 12:00:00", "2026-03-10 12:00:00", true)]
    public void Daily_reward_comes_back_on_a_new_UTC_day(string taken, string asked, bool offered)
    {
        _clock.LocalOffset = TimeSpan.FromHours(9);
        // Takes off the hour that the server offset of 3600 s adds back, so Now equals the time
        // written in the row.
        _clock.UtcNow = Utc(taken).AddHours(-1);
        var tm = Start(3600);
        tm.SetDailyReward();
        Assert.False(tm.IsDailyReward());

        _clock.UtcNow = Utc(asked).AddHours(-1);
        tm = Start(3600);
        Assert.Equal(offered, tm.IsDailyReward());
    }

    [Fact]
    public void Day_counter_counts_each_play_day_once_and_reads_zero_past_thirty()
    {
        _clock.UtcNow = new DateTime(2025, 12, 20, 18, 0, 0, DateTimeKind.Utc);
        var tm = Start();
        for (int day = 1; day <= 32; day++)
        {
            int expected = day <= 30 ? day : 0;
            Assert.Equal(expected, tm.GetDayCounter());
            // Five hours lead from 18:00 to 23:00 on the same day, where a second read must not
            // count again; the 19 hours below complete the 24. The run crosses New Year on day 13,
            // and the restart on day 15 must keep the count.
            _clock.Advance(TimeSpan.FromHours(5));
            Assert.Equal(expected, tm.GetDayCounter());
            if (day == 15) tm = Start();
            _clock.Advance(TimeSpan.FromHours(19));
        }

        // the same day and month a year on is a new day
        SecurityPlayerPrefs.Store = new KeyValueStore(null);
        tm = Start();
        Assert.Equal(1, tm.GetDayCounter());
        _clock.Advance(TimeSpan.FromDays(365));
        Assert.Equal(2, tm.GetDayCounter());
    }

    // An unreadable date is the earliest date-time: no cool-down, the reward offered, the last play day long ago.
    [Theory]
    [InlineData(TimeManager.KeyAdRewardCoolTime, "not a date", 7)]
    [InlineData(TimeManager.KeyDailyReward, "31/31/2026 99:99:99", 7)]
    [InlineData(TimeManager.KeyLastPlayTime, "", 7)]
    [InlineData(TimeManager.KeyLastPlayTime, "yesterday", 8)]
    public void An_unreadable_stored_date_reads_as_the_earliest_date_time(string key, string text, int days)
    {
        Util.Debug.bLogWarning = true;
        SecurityPlayerPrefs.SetString(TimeManager.KeyAdRewardCoolTime, StoredDate.Write(Day1.AddSeconds(100)));
        SecurityPlayerPrefs.SetString(TimeManager.KeyDailyReward, StoredDate.Write(Day1));
        SecurityPlayerPrefs.SetInt(TimeManager.KeyDayCounter, 7);
        // Written last, so it replaces one valid value from the lines above. The other entries
        // stay readable and show that one bad date does not disturb the rest.
        SecurityPlayerPrefs.SetString(key, text);

        var tm = Start();

        Assert.Equal(key != TimeManager.KeyAdRewardCoolTime, tm.IsAdRewardCoolTime());
        Assert.Equal(key == TimeManager.KeyDailyReward, tm.IsDailyReward());
        // an absent last play day is today; an unreadable one lies before it, so today counts as a new day
        Assert.Equal(days, tm.GetDayCounter());
        Assert.Equal(text.Length > 0, Logged.Exists(l => l.level == LogLevel.Warning && l.message.Contains(key)));
    }

    [Fact]
    public void Ad_free_offer_and_rating_prompt_counters()
    {
        var tm = Start();
        // Five ended interstitials alone do not bring the offer; it appears after
        // SetAdRemove(false). Once SetAdRemove(true) is called, ten more shown do not bring it
        // back.
        for (int i = 0; i < 5; i++) AdManager.RaiseInterstitialEnd();
        Assert.False(tm.IsAdRemove());
        tm.SetAdRemove(false);
        Assert.True(tm.IsAdRemove());
        tm.SetAdRemove(true);
        for (int i = 0; i < 10; i++) tm.ShowInterstitial();
        Assert.False(tm.IsAdRemove());

        Assert.True(tm.IsRateStage(24));
        Assert.False(tm.IsRateStage(23));
        // Moves the prompt ten stages on, from 24 to 34, and the new threshold has to survive the
        // restart.
        tm.SetRateStage();
        tm = Start();
        Assert.False(tm.IsRateStage(33));
        Assert.True(tm.IsRateStage(34));
        // the closed-interstitial count lasts one run
        Assert.Equal(0, tm.m_adRemove);
    }

    [Theory]
    [InlineData(2, 9, true)]    // 11 local
    [InlineData(12, 0, true)]
    [InlineData(13, 9, true)]   // 22 local
    [InlineData(11, 9, false)]  // 20 local, though 11 UTC
    [InlineData(10, 0, false)]
    public void Hot_hours_follow_the_local_clock(int utcHour, int localOffsetHours, bool hot)
    {
        // The two-hour server offset must not affect the result: in the last row it would turn
        // 10:30 into 12:30, a hot hour, but false is expected.
        var tm = Start(7200);
        _clock.UtcNow = new DateTime(2026, 3, 10, utcHour, 30, 0, DateTimeKind.Utc);
        _clock.LocalOffset = TimeSpan.FromHours(localOffsetHours);
        Assert.Equal(hot, tm.IsHotTime());
    }

    /// <summary>
    /// Parse yields a time of unspecified kind; SpecifyKind labels it UTC without shifting the
    /// hours, whatever zone the machine is in.
    /// </summary>
    private static DateTime Utc(string text) =>
        DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Utc);
}
