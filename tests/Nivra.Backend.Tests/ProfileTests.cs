/*
 * Covers the data a player keeps about himself: display name, user data and the parts of the
 * player info that return them. Each test starts a fresh backend, writes through one or more guest
 * clients and then reads the player info back, so both the answer and the stored state are
 * checked. The refusal tests also look at the state afterwards where a partial write could hide.
 * Limits are probed on both sides, with the largest accepted amount and then a little more.
 */
using Nivra.Backend.Client;
using Nivra.Backend.Client.Contracts;

namespace Nivra.Backend.Tests;

public class ProfileTests
{
    /// <summary>
    /// JSON kept as plain text: the test expects the same characters back, so the store must not
    /// reformat it, for example by turning 0.0 into 0.
    /// </summary>
    private const string NewCustomCar =
        """[{"CarColorString":"","CarName":"Chevrolet_Cruze_15","WheelType":-1,"RearSuspensionsDistances":0.0,"FrontSuspensionsDistances":0.0}]""";

    [Fact]
    public async Task NewPlayerDefaults_WrittenByOneUpdate_AreReadBackExactly()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        await client.UpdateDisplayNameAsync("Racer42");

        var written = await client.UpdateUserDataAsync(new Dictionary<string, string?>
        {
            ["equipedProducts"] = "16,17,20",
            ["custom_car"] = NewCustomCar,
            ["selected car"] = "Chevrolet_Cruze_15",
        });
        Assert.Equal(3, written.KeysWritten);

        var info = await client.GetPlayerInfoAsync(login.PlayerId);
        Assert.Equal("Racer42", info.Profile!.DisplayName);
        Assert.Equal("16,17,20", info.UserData!["equipedProducts"].Value);
        Assert.Equal(NewCustomCar, info.UserData["custom_car"].Value);
        Assert.Equal("Chevrolet_Cruze_15", info.UserData["selected car"].Value);

        // A later update merges: only the named key changes, a null value removes its key.
        await client.UpdateUserDataAsync(new Dictionary<string, string?> { ["equipedProducts"] = "", ["custom_car"] = null });
        var merged = (await client.GetPlayerInfoAsync(login.PlayerId)).UserData!;
        // An empty string is a value and stays under its key; only null removes one.
        Assert.Equal("", merged["equipedProducts"].Value);
        Assert.False(merged.ContainsKey("custom_car"));
        Assert.Equal("Chevrolet_Cruze_15", merged["selected car"].Value);
    }

    [Fact]
    public async Task PlayerInfo_HoldsExactlyThePartsAskedFor_AndOnlyForOneself()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // Only two parts are requested, and the others must be null, not empty, so a caller can
        // tell "not asked for" from "has none".
        var info = await client.GetPlayerInfoAsync(login.PlayerId, new InfoRequest { Currency = true, UserData = true });
        Assert.NotNull(info.VirtualCurrency);
        Assert.NotNull(info.UserData);
        Assert.Null(info.Profile);
        Assert.Null(info.TitleData);
        Assert.Null(info.AccountInfo);
        Assert.Null(info.Inventory);

        // The second guest is signed in properly and still may not read the first one's info.
        var (other, _) = await backend.NewGuestAsync();
        await Assertions.RefusedWith(BackendErrorCodes.NotAllowed, () => other.GetPlayerInfoAsync(login.PlayerId));
    }

    /// <summary>
    /// The cases are three letters, 26 letters, a space, an underscore, a letter outside ASCII and
    /// an empty name. The tests below show that four letters pass, as in "Abcd", and so do digits,
    /// as in "Other1".
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    [InlineData("with space")]
    [InlineData("under_score")]
    [InlineData("ÄrgerXY")]
    [InlineData("")]
    public async Task DisplayName_OutsideTheRules_IsRefused(string name)
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        await Assertions.RefusedWith(BackendErrorCodes.InvalidDisplayName, () => client.UpdateDisplayNameAsync(name));
        // The refused name must not be stored: a guest has no display name until an update
        // succeeds.
        Assert.Null((await client.GetPlayerInfoAsync(login.PlayerId)).Profile!.DisplayName);
    }

    [Fact]
    public async Task DisplayName_TakenInAnyCase_Is1058_ButKeepingOnesOwnIsFine()
    {
        await using var backend = await TestBackend.StartAsync();
        var (first, _) = await backend.NewGuestAsync();
        var (second, secondLogin) = await backend.NewGuestAsync();
        Assert.Equal("Abcd", (await first.UpdateDisplayNameAsync("Abcd")).DisplayName);
        // Changing only the case of one's own name must not collide with the claim one already
        // holds.
        await first.UpdateDisplayNameAsync("ABCD");

        // The first player now holds "ABCD", so "abcd" is refused only if names are compared
        // without regard to case.
        await Assertions.RefusedWith(BackendErrorCodes.NameNotAvailable, () => second.UpdateDisplayNameAsync("abcd"));
        Assert.Null((await second.GetPlayerInfoAsync(secondLogin.PlayerId)).Profile!.DisplayName);

        // The first player's old name is free again once he changes it.
        await first.UpdateDisplayNameAsync("Other1");
        await second.UpdateDisplayNameAsync("abcd");
    }

    [Fact]
    public async Task TwoPlayersRacingForOneName_ExactlyOneWins()
    {
        await using var backend = await TestBackend.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backend.NewGuestAsync()));
        // All eight updates are started before any is awaited, so checking for the name and
        // claiming it must act as one step on the server.
        var outcomes = await Task.WhenAll(players.Select(async p =>
        {
            try
            {
                await p.Client.UpdateDisplayNameAsync("Champion");
                return 0;
            }
            catch (BackendException e)
            {
                return e.Code;
            }
        }));
        Assert.Equal(1, outcomes.Count(c => c == 0));
        // The seven losers must get the ordinary "name taken" code, not some other error from the
        // collision.
        Assert.All(outcomes.Where(c => c != 0), c => Assert.Equal(BackendErrorCodes.NameNotAvailable, c));
    }

    [Fact]
    public async Task UserData_Limits_AreRefusedWithNothingWritten()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // Seventeen keys are one more than the sixteen per request that the loop below shows to be
        // accepted.
        var tooMany = Enumerable.Range(0, 17).ToDictionary(i => $"k{i}", i => (string?)"v");
        // The value is 32,769 characters, one over 32 × 1024. The valid "ok" entry comes with it
        // to show that a refused update writes none of its keys.
        var tooLong = new Dictionary<string, string?> { ["ok"] = "v", ["big"] = new string('x', 32 * 1024 + 1) };

        await Assertions.RefusedWith(BackendErrorCodes.UserDataLimitExceeded, () => client.UpdateUserDataAsync(tooMany));
        await Assertions.RefusedWith(BackendErrorCodes.UserDataLimitExceeded, () => client.UpdateUserDataAsync(tooLong));
        // An update that names no key at all is refused with the same code.
        await Assertions.RefusedWith(BackendErrorCodes.UserDataLimitExceeded, () => client.UpdateUserDataAsync(new Dictionary<string, string?>()));
        Assert.Empty((await client.GetPlayerInfoAsync(login.PlayerId)).UserData!);

        // Four batches of 16 fill the player's 64 keys, with distinct names so that none replaces
        // another. The 65th key is then refused although its request is small.
        for (var batch = 0; batch < 4; batch++)
        {
            await client.UpdateUserDataAsync(Enumerable.Range(0, 16).ToDictionary(i => $"b{batch}-{i}", _ => (string?)"v"));
        }
        await Assertions.RefusedWith(BackendErrorCodes.UserDataLimitExceeded,
            () => client.UpdateUserDataAsync(new Dictionary<string, string?> { ["one-more"] = "v" }));
        Assert.Equal(64, (await client.GetPlayerInfoAsync(login.PlayerId)).UserData!.Count);
    }

    [Fact]
    public async Task UserData_AllValuesTogether_AreCappedPerPlayer()
    {
        await using var backend = await TestBackend.StartAsync();
        var (client, login) = await backend.NewGuestAsync();
        // Each request fits the body limit; the sum of them does not fit the player's share.
        Dictionary<string, string?> Pair(int n) => new() { [$"a{n}"] = new string('x', 30_000), [$"b{n}"] = new string('y', 30_000) };
        // Each pair adds 60,000 characters, so four pairs bring the total to 240,000, which is
        // accepted; a fifth would make it 300,000.
        for (var n = 0; n < 4; n++)
            await client.UpdateUserDataAsync(Pair(n));

        await Assertions.RefusedWith(BackendErrorCodes.UserDataLimitExceeded, () => client.UpdateUserDataAsync(Pair(4)));
        // Writing pair 3 again replaces values of equal length, so the total stays at 240,000.
        // This passes only if the old values are not counted along with the new.
        await client.UpdateUserDataAsync(Pair(3));
        // Removing a0 frees 30,000 characters, which leaves room for the small value. The count
        // stays at eight: one key gone, one added.
        await client.UpdateUserDataAsync(new Dictionary<string, string?> { ["a0"] = null, ["small"] = "v" });
        Assert.Equal(8, (await client.GetPlayerInfoAsync(login.PlayerId)).UserData!.Count);
    }
}
