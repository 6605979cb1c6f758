using Nivra.Realtime.Server.Cluster;

namespace Nivra.Realtime.Tests.Cluster;

public sealed class DirectoryAddressTests
{
    public static TheoryData<string, string, string?, string?, bool, string?, string> Addresses => new()
    {
        // text, first endpoint, user, password, TLS, sentinel service, as logged
        { "redis://10.0.0.5:6379", "10.0.0.5:6379", null, null, false, null, "redis://10.0.0.5:6379" },
        { "10.0.0.5:6379", "10.0.0.5:6379", null, null, false, null, "redis://10.0.0.5:6379" },
        { "redis://:p%40ss:w0rd@10.0.0.5:6379", "10.0.0.5:6379", null, "p@ss:w0rd", false, null, "redis://:***@10.0.0.5:6379" },
        { "rediss://nivra:s3cret@db.internal:6380/2", "db.internal:6380", "nivra", "s3cret", true, null, "rediss://nivra:***@db.internal:6380/2" },
        { "redis://:pw@h1:26379,h2:26379,h3:26379?sentinel=nivra", "h1:26379", null, "pw", false, "nivra", "redis://:***@h1:26379,h2:26379,h3:26379?sentinel=nivra" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Parse_ReadsEveryPart_AndTheLoggedFormHidesThePassword(string text, string endpoint, string? user, string? password, bool tls, string? sentinel, string logged)
    {
        var address = DirectoryAddress.Parse(text);

        Assert.Equal(endpoint, address.Endpoints[0]);
        Assert.Equal((user, password, tls, sentinel), (address.User, address.Password, address.UseTls, address.SentinelService));
        Assert.Equal(logged, address.ToString());
        Assert.Equal($"{address}", logged);
        var config = address.ToConfiguration("from-a-file");
        Assert.Equal("from-a-file", config.Password);
        Assert.Equal(sentinel, config.ServiceName);
    }

    [Theory]
    [InlineData("http://10.0.0.5:6379")]
    [InlineData("redis://10.0.0.5:6379?password=x")]
    [InlineData("redis://:pw@")]
    [InlineData("redis://h:6379/zero")]
    public void Parse_RefusesWhatItCannotUse(string text) => Assert.Throws<FormatException>(() => DirectoryAddress.Parse(text));
}
