using Engine;
using Game.Tests.Support;
using Utilities;

namespace Game.Tests.Toolkit;

public sealed class DeviceHelpersTests : ToolkitWorld
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly Preferences store;

    public DeviceHelpersTests()
    {
        store = new Preferences(TestWorld.TempFile("prefs.json"), World.Log);
        World.SetService(store);
        WallClock.Of(World).FixedUtc = Noon;
    }

    public static TheoryData<string?, float> StoredCloseTimes => new()
    {
        { null, 0f },                                  // first run
        { Millis(Noon.AddMinutes(-90)), 1.5f },        // 90 minutes away
        { Millis(Noon.AddHours(5)), 0f },              // a close after this start: the clock was set back
        { "not a number", 0f },                        // unreadable: counts as missing
        { "-5", 0f },
    };

    [Theory]
    [MemberData(nameof(StoredCloseTimes))]
    public void OfflineHoursComeFromTheStoredCloseTimeAndBadOrFutureValuesGiveZero(string? stored, float hours)
    {
        if (stored is not null)
        {
            store.SetString(OfflineTimeTracker.CloseTimeKey, stored);
        }

        var tracker = World.CreateObject("tracker").AddComponent<OfflineTimeTracker>();
        Assert.Equal(hours, tracker.ApplicationOfflineTime, 3);
    }

    [Fact]
    public void QuittingWritesTheCloseTimeInMillisecondsSince1970()
    {
        World.CreateObject("tracker").AddComponent<OfflineTimeTracker>();
        WallClock.Of(World).FixedUtc = Noon.AddSeconds(30);
        World.Quit();
        Assert.Equal(Millis(Noon.AddSeconds(30)), store.GetString(OfflineTimeTracker.CloseTimeKey));
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(-123456.789012345678)]
    [InlineData(double.MaxValue)]
    [InlineData(1e-300)]
    public void DoublesReadBackExactly(double value)
    {
        StoredValueUtils.SetDouble("d", value);
        Assert.Equal(value, StoredValueUtils.GetDouble("d"));
    }

    [Fact]
    public void AMissingDoubleGivesTheDefaultQuietlyAndAnUnreadableOneLogsTheKey()
    {
        Assert.Equal(7.5, StoredValueUtils.GetDouble("missing", 7.5));
        Assert.Empty(Logged);
        store.SetString("bad", "abc");
        Assert.Equal(2.0, StoredValueUtils.GetDouble("bad", 2.0));
        Assert.Equal("StoredValueUtils - GetDouble: Key 'bad' try parse error.", Assert.Single(Logged).Message);
        Assert.Equal("abc", store.GetString("bad"));
    }

    [Fact]
    public void ToastsKeepTheirOwnTextsShowOneAfterAnotherAndFadeOnUnscaledTime()
    {
        AndroidUtils.ShowToastMessage("first");
        AndroidUtils.ShowToastMessage("second");
        Assert.Equal(new[] { "Toast: first", "Toast: second" }, Logged.Select(e => e.Message));
        var presenter = ToastPresenter.Of(World);
        Assert.Equal("first", presenter.Current);

        World.Time.TimeScale = 0f;
        Frames(6, 0.05f);
        Assert.Equal(1f, presenter.Alpha);
        Frames(50, 0.05f);
        Assert.Equal("second", presenter.Current);
        Frames(60, 0.05f);
        Assert.Null(presenter.Current);
        Assert.Equal(0f, presenter.Alpha);
    }

    [Fact]
    public void DebugLinesArePaddedToAHundredCharactersWithTheTimeOfDay()
    {
        WallClock.Of(World).FixedUtc = new DateTime(2026, 3, 1, 14, 3, 7, 45, DateTimeKind.Utc);
        DebugUtils.Log("Start");
        DebugUtils.Log(new string('x', 120));
        DebugUtils.Log("plain", withDate: false);
        var lines = Logged.Select(e => e.Message).ToList();
        Assert.Equal("Start" + new string('-', 84) + "14:03:07:45", lines[0]);
        Assert.Equal(100, lines[0].Length);
        Assert.EndsWith("x14:03:07:45", lines[1]);
        Assert.Equal("plain", lines[2]);
    }

    private static string Millis(DateTime utc) => ((ulong)(utc - DateTime.UnixEpoch).TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
