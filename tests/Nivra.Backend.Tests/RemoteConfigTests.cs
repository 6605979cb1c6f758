/*
 * Checks the remote config that clients fetch: built-in defaults, overrides laid over them by the
 * admin route or by editing remote-config.json, and the refusal of bad changes. A value travels as
 * a type name plus text, which AsLong, AsBool and AsDouble turn into a number or flag. The tests
 * fetch without logging in; only changes need the admin key.
 */
using System.Text;
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

public class RemoteConfigTests
{
    [Fact]
    public async Task Defaults_HoldEveryKeyTheGameReads_WithVersionCodeFromTheSetting()
    {
        // 7 differs from the 1 used when the option is not set, so the value below must come from
        // this setting.
        await using var backend = await TestBackend.StartAsync(o => o with { VersionCode = 7 });
        var values = await backend.NewClient().GetRemoteConfigAsync();

        Assert.Equal(("long", 7L), (values["version_code"].Type, values["version_code"].AsLong()));
        Assert.True(values["is_photon_protocol_tcp"].AsBool());
        Assert.Equal("bool", values["isCanKick"].Type);
        Assert.Equal(50.0, values["rewardedAdValue"].AsDouble());
    }

    [Fact]
    public async Task AdminChange_IsSeenByTheNextFetch_AndSurvivesARestart()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = backend.NewClient();
        await client.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?>
        {
            ["version_code"] = new() { Type = "long", Value = "2" },
            ["isCanKick"] = new() { Type = "bool", Value = "false" },
        });
        var values = await client.GetRemoteConfigAsync();
        Assert.Equal(2, values["version_code"].AsLong());
        Assert.False(values["isCanKick"].AsBool());

        await backend.RestartAsync();
        // The restarted server listens on a port picked anew, so a client made earlier may point
        // at the wrong address.
        var restarted = backend.NewClient();
        Assert.Equal(2, (await restarted.GetRemoteConfigAsync())["version_code"].AsLong());

        // Dropping the override brings the default back.
        await restarted.UpdateRemoteConfigAsync(TestBackend.AdminKey, new Dictionary<string, RemoteConfigValue?> { ["version_code"] = null });
        // Back to 1, because null removes the key from the overrides instead of storing an empty
        // value.
        Assert.Equal(1, (await restarted.GetRemoteConfigAsync())["version_code"].AsLong());
    }

    [Fact]
    public async Task AdminChange_WithAWrongKeyOrABadValue_IsRefused_AndChangesNothing()
    {
        await using var backend = await TestBackend.StartAsync();
        await using var keyless = await TestBackend.StartAsync(o => o with { AdminKey = null });
        var client = backend.NewClient();
        var change = new Dictionary<string, RemoteConfigValue?> { ["version_code"] = new() { Type = "long", Value = "9" } };

        await Assertions.RefusedWith(BackendErrorCodes.AdminKeyInvalid, () => client.UpdateRemoteConfigAsync("wrong", change));
        // A server configured without an admin key refuses changes with the same code as for a
        // wrong key.
        await Assertions.RefusedWith(BackendErrorCodes.AdminKeyInvalid, () => keyless.NewClient().UpdateRemoteConfigAsync("", change));
        // The key is right this time, so the refusal comes from the value: "soon" does not parse
        // as a long.
        await Assertions.RefusedWith(BackendErrorCodes.InvalidRequest, () => client.UpdateRemoteConfigAsync(TestBackend.AdminKey,
            new Dictionary<string, RemoteConfigValue?> { ["version_code"] = new() { Type = "long", Value = "soon" } }));
        Assert.Equal(1, (await client.GetRemoteConfigAsync())["version_code"].AsLong());
    }

    [Fact]
    public async Task OperatorFileEdit_IsSeenByTheNextFetch()
    {
        await using var backend = await TestBackend.StartAsync();
        // Asynchronous continuations keep the rest of the test off the thread that raises the
        // event. TrySetResult below tolerates the event firing more than once for one file write.
        var changed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Subscribed before the write, so the change cannot slip by unseen.
        backend.Server.RemoteConfigChanged += () => changed.TrySetResult();

        var path = Path.Combine(backend.Options.DataDirectory, "remote-config.json");
        await File.WriteAllTextAsync(path, """{"rewardedAdValue":{"Type":"double","Value":"75"}}""", Encoding.UTF8);
        // The timeout turns a missed change into a failure instead of a hang.
        await changed.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(75.0, (await backend.NewClient().GetRemoteConfigAsync())["rewardedAdValue"].AsDouble());
    }
}
