/*
 * Checks how Google and Apple accounts are tied to players. A guest can link an account and later
 * be found through it, but an account owned by another player, or a second Google account, is
 * refused. The development sign-in calls issue the codes and tokens, and the name passed to them,
 * such as "carol", decides which account they stand for.
 */
using Nivra.Backend.Client;

namespace Nivra.Backend.Tests;

public class LinkTests
{
    [Fact]
    public async Task LinkGoogle_ToGuest_ThenGoogleLoginFindsThatGuest()
    {
        await using var backend = await TestBackend.StartAsync();
        var (guest, login) = await backend.NewGuestAsync();
        var link = await guest.LinkGoogleAsync((await guest.IssueDevGoogleCodeAsync("carol")).ServerAuthCode);
        Assert.Equal(login.PlayerId, link.PlayerId);

        // A new client holds no session, so only the link can lead it to the guest; NewlyCreated
        // would be true if a second player had been made.
        var viaGoogle = await backend.NewClient().LoginWithGoogleAsync((await guest.IssueDevGoogleCodeAsync("carol")).ServerAuthCode);
        Assert.False(viaGoogle.NewlyCreated);
        Assert.Equal(login.PlayerId, viaGoogle.PlayerId);
        Assert.Equal("carol", viaGoogle.Info.AccountInfo!.GoogleId);

        // Linking the same account again to the same player is not a conflict.
        await guest.LinkGoogleAsync((await guest.IssueDevGoogleCodeAsync("carol")).ServerAuthCode);
    }

    [Fact]
    public async Task Link_OfAnAccountOwnedByAnotherPlayer_Is1011_AndChangesNothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var owner = backend.NewClient();
        var ownerLogin = await owner.LoginWithGoogleAsync((await owner.IssueDevGoogleCodeAsync("dave")).ServerAuthCode);
        // The owner holds both kinds of account, so both kinds of conflict can be tried below.
        await owner.LinkAppleAsync((await owner.IssueDevAppleTokenAsync("dave-apple")).IdentityToken);
        var (guest, guestLogin) = await backend.NewGuestAsync();

        await Assertions.RefusedWith(BackendErrorCodes.AccountAlreadyLinked,
            async () => await guest.LinkGoogleAsync((await guest.IssueDevGoogleCodeAsync("dave")).ServerAuthCode));
        await Assertions.RefusedWith(BackendErrorCodes.AccountAlreadyLinked,
            async () => await guest.LinkAppleAsync((await guest.IssueDevAppleTokenAsync("dave-apple")).IdentityToken));

        // Read after both refusals, to show that neither left a partial link on the guest.
        var guestInfo = await guest.GetPlayerInfoAsync(guestLogin.PlayerId);
        Assert.Null(guestInfo.AccountInfo!.GoogleId);
        Assert.Null(guestInfo.AccountInfo.AppleId);
        // The refused link must not move the account either: signing in as "dave" still reaches
        // its first owner.
        var again = await backend.NewClient().LoginWithGoogleAsync((await owner.IssueDevGoogleCodeAsync("dave")).ServerAuthCode);
        Assert.Equal(ownerLogin.PlayerId, again.PlayerId);
    }

    [Fact]
    public async Task Link_OfASecondGoogleAccount_IsRefused()
    {
        await using var backend = await TestBackend.StartAsync();
        var (guest, _) = await backend.NewGuestAsync();
        await guest.LinkGoogleAsync((await guest.IssueDevGoogleCodeAsync("erin")).ServerAuthCode);
        // No player owns "erin2", so the refusal comes from the guest already having a Google
        // account. The code is the same as for an account owned by someone else.
        await Assertions.RefusedWith(BackendErrorCodes.AccountAlreadyLinked,
            async () => await guest.LinkGoogleAsync((await guest.IssueDevGoogleCodeAsync("erin2")).ServerAuthCode));
    }
}
