/*
 * Runs the start-up scene against a loopback backend that reports a version code, and checks which
 * way the gate goes: on to the world scene or to a stop at the update dialog. StartupWorld
 * registers the game with version code 19, so the numbers given to StartAsync are read against
 * that. RunGateAsync returns once the world is loaded or the dialog is open, and the journals in
 * StartupWorld then show what was loaded, opened or quit.
 */
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Services.Localization;

namespace Nivra.Game.Tests.Game;

public sealed class StartupGateTests
{
    [Theory]
    [InlineData(19L)]
    [InlineData(18L)]
    [InlineData(null)]
    public async Task Gate_RemoteVersionNotNewerOrBackendUnreachable_LoadsWorldExactlyOnce(long? remote)
    {
        // Against the local 19, a remote 19 is the equal case and 18 the older one; null aims the
        // client at a closed port.
        await using var world = await StartupWorld.StartAsync(remote);

        Assert.True(await world.RunGateAsync());
        // The extra frames give a second world load time to appear in Loaded, where the exact list
        // would reject it.
        world.Host.Step(30);

        Assert.Equal([NivraGame.StartupScene, NivraGame.WorldScene], world.Loaded);
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.True(world.Services.Advertising.IsInitialized);
        // The start-up scene is gone; Managers came along; the world shell is there.
        Assert.Null(GameObject.FindObjectOfType<LoadGameScene>(includeInactive: true));
        var managers = GameObject.FindObjectOfType<Managers>()!;
        Assert.True(managers.GameObject.Scene.IsPersistent);
        Assert.NotNull(GameManager.Instance);
        Assert.NotNull(PlayFab.PlayFabManager.Instance);
        Assert.NotNull(LoadingManager.Instance);
        Assert.NotNull(Camera.Main);
    }

    [Fact]
    public async Task Gate_RemoteVersionOneAbove_StopsAtDialogWithOneActionPerButton()
    {
        await using var world = await StartupWorld.StartAsync(20);

        Assert.True(await world.RunGateAsync());
        world.Host.Step(30);

        var gate = GameObject.FindObjectOfType<LoadGameScene>()!;
        var dialog = gate.UpdateDialog;
        Assert.True(dialog.IsOpen);
        Assert.Equal([NivraGame.StartupScene], world.Loaded);
        Assert.False(gate.loadingBarProgress.isOn);
        Assert.Equal(
            ("Update", "There is new update", "Update", "Cancel"),
            (dialog.TitleTxt.Content, dialog.MsgTxt.Content, dialog.GoBtnText.Content, dialog.CancelBtnText.Content));

        // The dialog is already open, so listeners added twice would show here as a count of 2,
        // and one click would act twice.
        gate.showUpdateDialog();
        Assert.Equal(1, dialog.GoBtn.OnClick.ListenerCount);
        Assert.Equal(1, dialog.CancelBtn.OnClick.ListenerCount);

        world.Click(dialog.GoBtn);
        Assert.Equal(["https://store.test/app?id=" + StartupWorld.ApplicationId], world.OpenedLinks);
        Assert.Equal(0, world.QuitRequests);
        Assert.True(dialog.IsOpen);

        world.Click(dialog.CancelBtn);
        Assert.Equal(1, world.QuitRequests);
        Assert.Single(world.OpenedLinks);
        Assert.Equal([NivraGame.StartupScene], world.Loaded);
    }

    [Fact]
    public async Task Gate_ArabicInUse_DialogShowsTheLookupsTexts()
    {
        await using var world = await StartupWorld.StartAsync(20, new LocalizationOptions { ForcedLanguage = "Arabic" });
        // There is no entry for "Cancel", so that label must come through untranslated.
        world.Services.Localization.AddTable("Arabic", new Dictionary<string, string>
        {
            ["Update"] = "تحديث",
            ["There is new update"] = "يوجد تحديث جديد",
        });

        Assert.True(await world.RunGateAsync());

        var dialog = GameObject.FindObjectOfType<UpdateDialog>()!;
        static string Shown(string arabic) => ArabicFixer.FixArabic(arabic, false, false);
        Assert.Equal(
            (Shown("تحديث"), Shown("يوجد تحديث جديد"), Shown("تحديث"), "Cancel"),
            (dialog.TitleTxt.Content, dialog.MsgTxt.Content, dialog.GoBtnText.Content, dialog.CancelBtnText.Content));
    }
}
