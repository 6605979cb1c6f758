/*
 * Checks how LaunchOptions.TryParse turns command-line arguments into options, or into an error
 * text when it returns false. The tests cover the defaults, both ways of attaching a value to an
 * option, and a table of rejected inputs.
 */
namespace Nivra.Engine.Tests.Hosting;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Defaults_WithNoArguments()
    {
        Assert.True(LaunchOptions.TryParse(Array.Empty<string>(), out var options, out _));

        Assert.False(options.Headless);
        Assert.Equal("default", options.Profile);
        Assert.Null(options.Frames);
        Assert.Null(options.Seconds);
        Assert.Null(options.Scene);
    }

    [Fact]
    public void EveryOption_IsRead_InBothSpellings()
    {
        // Mixes the two spellings on purpose: "--frames 100" takes its value from the next
        // argument, "--profile=second" carries it after the equals sign.
        var args = new[] { "--headless", "--frames", "100", "--profile=second", "--scene", "MapScene" };

        Assert.True(LaunchOptions.TryParse(args, out var options, out _));

        Assert.True(options.Headless);
        Assert.Equal(100, options.Frames);
        Assert.Equal("second", options.Profile);
        Assert.Equal("MapScene", options.Scene);
        // Parsed separately because --frames and --seconds exclude each other, so one argument
        // list could not cover both.
        Assert.True(LaunchOptions.TryParse(new[] { "--seconds=2.5" }, out var timed, out _));
        Assert.Equal(2.5f, timed.Seconds);
        Assert.True(LaunchOptions.TryParse(new[] { "--lang", "ar" }, out var arabic, out _));
        Assert.Equal("Arabic", arabic.Language);
        Assert.True(LaunchOptions.TryParse(new[] { "--lang=en" }, out var english, out _));
        Assert.Equal("English", english.Language);
    }

    /// <summary>
    /// In each row the first string is a fragment the error must contain, and the remaining strings
    /// become args. "NaN" has its own row because float parsing accepts it as a number, so a parse
    /// check alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("unknown option --window-size", "--window-size", "800")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames: '0' is not", "--frames", "0")]
    [InlineData("--frames: '-5' is not", "--frames", "-5")]
    [InlineData("--frames: 'ten' is not", "--frames", "ten")]
    [InlineData("--seconds: 'NaN' is not", "--seconds", "NaN")]
    [InlineData("--profile: '../x' is not a usable profile name", "--profile", "../x")]
    [InlineData("--headless is given more than once", "--headless", "--headless")]
    [InlineData("not both", "--frames", "3", "--seconds", "1")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("--lang: 'fr' is not a language of the game", "--lang", "fr")]
    public void BadArguments_FailWithAMessageNamingTheProblem(string message, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }
}
