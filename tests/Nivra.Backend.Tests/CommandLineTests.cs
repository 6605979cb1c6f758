namespace Nivra.Backend.Tests;

public class CommandLineTests
{
    [Fact]
    public void Flags_WinOverEnvironment_AndFillTheOptions()
    {
        var env = new Dictionary<string, string?> { ["NIVRA_BACKEND_URLS"] = "http://127.0.0.1:7000", ["NIVRA_BACKEND_ADMIN_KEY"] = "from-env" };
        var options = CommandLine.Parse(["--urls", "http://127.0.0.1:0;http://[::1]:0", "--data", "/tmp/x", "--version-code", "3", "--credit-cap", "50", "--dev-signin", "off"], env.GetValueOrDefault);

        Assert.NotNull(options);
        Assert.Equal("http://127.0.0.1:0;http://[::1]:0", options.Url);
        Assert.Equal("/tmp/x", options.DataDirectory);
        Assert.Equal("from-env", options.AdminKey);
        Assert.Equal(3, options.VersionCode);
        Assert.Equal(50, options.CreditBankCap);
        Assert.False(options.EnableDevelopmentSignIn);
        Assert.True(CommandLine.Parse([], _ => null)!.EnableDevelopmentSignIn);
    }

    [Fact]
    public void DevelopmentSignInBeyondLoopback_AndRateLimits_AreTheOperatorsExplicitChoice()
    {
        var defaults = CommandLine.Parse([], _ => null)!;
        var chosen = CommandLine.Parse(["--dev-signin", "public", "--player-rate", "0", "--signin-rate", "200"], _ => null)!;

        Assert.False(defaults.AllowDevelopmentSignInBeyondLoopback);
        Assert.True(chosen.EnableDevelopmentSignIn && chosen.AllowDevelopmentSignInBeyondLoopback);
        Assert.Equal((0, 200), (chosen.PlayerRequestsPerSecond, chosen.AddressSignInsPerSecond));
        Assert.True(chosen.AddressSignInBurst >= 200);
    }

    [Theory]
    [InlineData("--nope", "1")]
    [InlineData("--urls")]
    [InlineData("--version-code", "soon")]
    [InlineData("--credit-cap", "-1")]
    [InlineData("--credit-rate", "NaN")]
    [InlineData("--dev-signin", "maybe")]
    [InlineData("--player-rate", "-1")]
    [InlineData("--signin-rate", "fast")]
    public void BadFlags_AreRefused(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, _ => null));
    }
}
