/*
 * Checks what each dialog request puts on screen, what its two buttons do, and that the
 * notification popup goes away. The tests run without a backend; those for the dialog call
 * ShowNewPopUp directly and read back texts, colours, listener counts and the open flag. State
 * that outlives a request matters here: an action without content leaves the earlier texts and
 * current action in place, and the lost-connection question keeps the confirm colour it finds.
 */
using Nivra.Engine;
using Nivra.Engine.UI;
using Action = DialogManager.RequstedAction;

namespace Nivra.Game.Tests.Ui;

public sealed class DialogManagerTests
{
    /// <summary>
    /// Each row holds the action, the exact title and message (spaces and capitals count), and a
    /// colour word that the test turns into a colour. "unchanged" falls into the switch's last arm
    /// and stands for the colour read before the first request.
    /// </summary>
    public static TheoryData<Action, string, string, string> Table => new()
    {
        { Action.KickPlayer, "Kick Player", "Do you want to kick this player for 15000?", "red" },
        { Action.FillTank, "Gas filling", "Would you like to pay 100 coins?", "green" },
        { Action.BuyCharClothes, "Clothes Store", "Do you want to Buy this ?", "green" },
        { Action.BuyCar, "Cars Store", "Do you want to Buy this ?", "green" },
        { Action.LockThisSeat, "Lock the car", "Do you want to close the car ?", "red" },
        { Action.QuitToMainMenu, "Quit", "You want to quit to main menu ?", "red" },
        { Action.OnDisconnectedPhoton, "Lost connection", "Do you want to retry the connection ?", "unchanged" },
        { Action.NotEnoughMoney, "Not enough Money", "You don't have money, do you want add money ?", "green" },
        { Action.ShowRewardAd, "Free Coins", "Do you want to watch the Ad And get 50 coins?", "red" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public async Task ShowNewPopUp_EachAction_FillsTextsColourAndOneListenerPerButton(Action action, string title, string message, string colour)
    {
        // There is no backend to supply the reward, so this default provides the 50 in the free
        // coins question.
        await using var world = await UiWorld.StartAsync(withBackend: false, remoteDefaults: new Dictionary<string, object> { ["rewardedAdValue"] = 50.0 });
        var dialog = world.Dialog;
        // Must be read before the first request, because the lost-connection row expects exactly
        // this colour afterwards.
        var before = dialog.ConfirmButton.Colors.NormalColor;

        // Shown twice: the second request must replace the first one's listeners, not add to them.
        dialog.ShowNewPopUp(action, null, null, null);
        dialog.ShowNewPopUp(action, null, null, null);

        Assert.True(dialog.IsOpen);
        Assert.Equal(action, dialog.currentRequstedAction);
        Assert.Equal(title, dialog.TitleText.Content);
        Assert.Equal(message, dialog.MsgText.Content);
        Assert.Equal("Yes", dialog.ConfirmButtonText.Content);
        Assert.Equal("No", dialog.CancelButtonText.Content);
        Assert.Equal(1, dialog.ConfirmButton.OnClick.ListenerCount);
        Assert.Equal(1, dialog.CancelButton.OnClick.ListenerCount);
        var expected = colour switch { "red" => DialogManager.ConfirmRed, "green" => DialogManager.ConfirmGreen, _ => before };
        Assert.Equal(expected, dialog.ConfirmButton.Colors.NormalColor);
        // For the unchanged row this also requires the pressed colour to start out equal to the
        // normal one.
        Assert.Equal(expected, dialog.ConfirmButton.Colors.PressedColor);
    }

    /// <summary>
    /// The table covers this question only from the initial colour. Here green is left by the gas
    /// question, which shows that the colour is inherited from the previous request and not reset.
    /// </summary>
    [Fact]
    public async Task LostConnection_AfterAGreenQuestion_KeepsTheGreenConfirmColour()
    {
        await using var world = await UiWorld.StartAsync(withBackend: false);
        world.Dialog.ShowNewPopUp(Action.FillTank, null, null, null);
        world.Dialog.ShowNewPopUp(Action.OnDisconnectedPhoton, null, null, null);
        Assert.Equal(DialogManager.ConfirmGreen, world.Dialog.ConfirmButton.Colors.NormalColor);
    }

    // A dialog with no content must still let the player out: either button closes it.
    [Theory]
    [InlineData(Action.ExpressFill, true)]
    [InlineData(Action.ExpressFill, false)]
    [InlineData((Action)42, true)]
    [InlineData((Action)(-1), false)]
    public async Task ActionWithoutContent_KeepsPreviousTextsAndEitherButtonCloses(Action action, bool pressYes)
    {
        await using var world = await UiWorld.StartAsync(withBackend: false);
        var dialog = world.Dialog;
        // Gives the dialog known contents to inherit. The next request brings none, so the title
        // and the current action must still be those of the kick question, while the open flag and
        // the listeners are new.
        dialog.ShowNewPopUp(Action.KickPlayer, null, null, null);
        dialog.CloseDialog();

        dialog.ShowNewPopUp(action, null, null, null);
        // Twenty frames pass before the check, so a dialog that closed by itself would be noticed.
        world.Host.Step(20);

        Assert.True(dialog.IsOpen);
        Assert.Equal("Kick Player", dialog.TitleText.Content);
        Assert.Equal(Action.KickPlayer, dialog.currentRequstedAction);
        Assert.Equal(1, dialog.ConfirmButton.OnClick.ListenerCount);
        Assert.Equal(1, dialog.CancelButton.OnClick.ListenerCount);
        world.Click(pressYes ? dialog.ConfirmButton : dialog.CancelButton);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public async Task NotEnoughMoney_Yes_ClosesTheDialogAndOpensTheCoinsStore()
    {
        await using var world = await UiWorld.StartAsync(withBackend: false);
        world.Dialog.ShowNewPopUp(Action.NotEnoughMoney, null, null, null);
        world.Host.Step(20);
        world.Click(world.Dialog.ConfirmButton);
        Assert.False(world.Dialog.IsOpen);
        Assert.True(world.Dialog.coinsStoreManager!.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task Popup_Show_SetsTheMessageAndFadesAwayByItself()
    {
        await using var world = await UiWorld.StartAsync(withBackend: false);
        var popup = PopupNotificationManager.Instance!;
        popup.Show("Your car gas has been filled");
        Assert.Equal("Your car gas has been filled", popup.Message.Content);
        Assert.True(popup.NotificationView.GameObject.ActiveSelf);
        // Runs game time, not wall time, so the fade takes no real five seconds. The result is
        // read from the view's hidden state.
        world.Host.RunFor(5f);
        Assert.True(popup.NotificationView.IsHidden);
    }
}
