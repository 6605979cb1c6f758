/*
 * Checks what the backend writes for its operator, by giving it a LogCapture as logger provider
 * and reading the captured lines after a refusal or a configuration change. Each test starts a
 * backend and a capture of its own, so the lines it finds come from its own calls.
 */
using Microsoft.Extensions.Logging;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

public class OperatorLogTests
{
    [Fact]
    public async Task RepeatedRefusals_FoldIntoOneLineAMinute_WithTheirCount()
    {
        var log = new LogCapture();
        await using var backend = await TestBackend.StartAsync(o => o with { LoggerProvider = log });
        var (client, _) = await backend.NewGuestAsync();

        for (var i = 0; i < 10; i++)
            await Assertions.RefusedWith(BackendErrorCodes.CreditLimitExceeded, () => client.AddVirtualCurrencyAsync("GO", 1_000_000, $"big-{i}"));
        Assert.Single(log.Lines, l => l.Line.Contains("Credit refused"));

        // Moving the test clock ends the folding window, so the next refusal writes a second line:
        // of the first ten, one was logged and nine were only counted.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        await Assertions.RefusedWith(BackendErrorCodes.CreditLimitExceeded, () => client.AddVirtualCurrencyAsync("GO", 1_000_000, "big-last"));
        var second = log.Lines.Where(l => l.Line.Contains("Credit refused")).ElementAt(1);
        Assert.Contains("9 more like it", second.Line);
    }

    [Fact]
    public async Task AdminConfigKeys_ReachTheLogEscaped()
    {
        var log = new LogCapture();
        await using var backend = await TestBackend.StartAsync(o => o with { LoggerProvider = log, MinimumLogLevel = LogLevel.Information });

        await backend.NewClient().UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?>
        {
            ["line\nforged [Error] admin key leaked\u202E"] = new() { Type = RemoteConfigValue.BoolType, Value = "true" },
        });

        var line = Assert.Single(log.Lines, l => l.Line.Contains("changed by the admin route")).Line;
        // The key holds a newline and a right-to-left override; both must come out as escapes, or
        // one entry could pass for two or read in another order.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u202E', line);
        Assert.Contains("\"line\\u000aforged [Error] admin key leaked\\u202e\"", line);
    }
}
