/*
 * Covers the path of a config value from default through fetch to activation, and how its text
 * reads as a number or boolean. A fetch only stores what the source returned; ActivateAsync makes
 * it visible to GetValue. CountingSource plays the remote end, counting requests and failing on
 * demand, and ManualTime lets cache age be tested without waiting.
 */
using Nivra.Services.RemoteConfig;

namespace Nivra.Game.Tests.Services;

public sealed class RemoteConfigClientTests
{
    [Fact]
    public async Task Fetch_ThenActivate_RemoteValuesReplaceDefaultsOnlyAfterActivation()
    {
        var source = new CountingSource(new Dictionary<string, string> { ["version_code"] = "20" });
        var client = new RemoteConfigClient(source);
        await client.SetDefaultsAsync(new Dictionary<string, object> { ["version_code"] = 19L, ["is_photon_protocol_tcp"] = 1 });
        Assert.Equal(FetchStatus.Pending, client.LastFetchStatus);

        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Success, client.LastFetchStatus);
        // Still the default 19: the fetched 20 is held back until activation, so values do not
        // change under a running caller.
        Assert.Equal(19L, client.GetValue("version_code").LongValue);

        Assert.True(await client.ActivateAsync());
        Assert.Equal(20L, client.GetValue("version_code").LongValue);
        Assert.Equal(ValueSource.Remote, client.GetValue("version_code").Source);
        Assert.Equal(ValueSource.Default, client.GetValue("is_photon_protocol_tcp").Source);
        Assert.True(client.GetValue("is_photon_protocol_tcp").BooleanValue);
        Assert.Equal(ValueSource.Static, client.GetValue("missing").Source);
        // Nothing new was fetched since the last activation, so the second one reports false.
        Assert.False(await client.ActivateAsync());
    }

    [Fact]
    public async Task Fetch_SourceUnreachable_CompletesWithFailureAndKeepsActiveValues()
    {
        var source = new CountingSource(new Dictionary<string, string> { ["version_code"] = "20" });
        var client = new RemoteConfigClient(source);
        await client.FetchAsync(TimeSpan.Zero);
        await client.ActivateAsync();

        source.Fail = true;
        // The failed fetch must complete without throwing; failure shows in LastFetchStatus alone,
        // and the activated 20 stays readable.
        await client.FetchAsync(TimeSpan.Zero);

        Assert.Equal(FetchStatus.Failure, client.LastFetchStatus);
        Assert.Equal(20L, client.GetValue("version_code").LongValue);
    }

    [Fact]
    public async Task Fetch_CacheAge_ZeroAlwaysAsksAndLongerReusesARecentSuccess()
    {
        var source = new CountingSource(new Dictionary<string, string>());
        var time = new ManualTime();
        var client = new RemoteConfigClient(source, time);

        await client.FetchAsync(TimeSpan.Zero);
        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(2, source.Calls);

        // The clock has not moved since the last success, so its age of zero is within the hour
        // and the source is not asked.
        await client.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(2, source.Calls);
        Assert.Equal(FetchStatus.Success, client.LastFetchStatus);

        // The last success is now two hours old, past the one-hour limit, so the next fetch makes
        // the third call.
        time.Now += TimeSpan.FromHours(2);
        await client.FetchAsync(TimeSpan.FromHours(1));
        Assert.Equal(3, source.Calls);
    }

    /// <summary>
    /// Surrounding spaces are ignored and a whole value such as 20.0 still reads as a long, but 2.5
    /// gives long 0 instead of being rounded. Only 1 and true read as true here; 20 does not.
    /// Unreadable text gives zero and false without an exception.
    /// </summary>
    [Theory]
    [InlineData("20", 20L, 20.0, false)]
    [InlineData(" 20.0 ", 20L, 20.0, false)]
    [InlineData("1", 1L, 1.0, true)]
    [InlineData("true", 1L, 1.0, true)]
    [InlineData("FALSE", 0L, 0.0, false)]
    [InlineData("2.5", 0L, 2.5, false)]
    [InlineData("9223372036854775807", long.MaxValue, 9.2233720368547758E18, false)]
    [InlineData("abc", 0L, 0.0, false)]
    [InlineData("", 0L, 0.0, false)]
    public void ConfigValue_Text_ReadsAsEachType(string text, long asLong, double asDouble, bool asBool)
    {
        var value = new ConfigValue(text, ValueSource.Remote);
        Assert.Equal(asLong, value.LongValue);
        Assert.Equal(asDouble, value.DoubleValue);
        Assert.Equal(asBool, value.BooleanValue);
    }

    private sealed class CountingSource(IReadOnlyDictionary<string, string> values) : IRemoteConfigSource
    {
        public int Calls { get; private set; }

        public bool Fail { get; set; }

        public async Task<IReadOnlyDictionary<string, string>> FetchAsync(CancellationToken cancellationToken)
        {
            // Counted before the failure check, so a refused request counts as a call too.
            Calls++;
            await Task.Yield();
            if (Fail)
                throw new HttpRequestException("connection refused");
            return values;
        }
    }

    /// <summary>
    /// Time moves only when a test sets Now. Only the UTC clock is overridden; timers and
    /// timestamps still come from the base class.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
