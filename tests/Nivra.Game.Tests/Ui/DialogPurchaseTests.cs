/*
 * Answers yes in the purchase dialogs and follows the coins through to the backend. Each test
 * signs in, funds the player, opens a question with ShowNewPopUp, steps frames and clicks confirm,
 * then waits for a visible result. Balances are checked in the client and, when a purchase goes
 * through, on the backend too, so a change made only locally would be caught. A refused purchase
 * reopens the dialog as the not-enough-money question.
 */
using Nivra.Engine;
using Nivra.PlayFab;
using Nivra.Vehicles;
using Action = DialogManager.RequstedAction;

namespace Nivra.Game.Tests.Ui;

/// <summary>The kick and gas questions answered yes, bought against the real backend.</summary>
public sealed class DialogPurchaseTests
{
    /// <summary>
    /// A kick costs 15000: 20000 coins leave 5000, while 10000 are too few and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(20000, true, 5000)]
    [InlineData(10000, false, 10000)]
    public async Task Kick_Yes_BuysItWithEnoughCoins_ElseAsksToAddMoney(int coins, bool kicked, int left)
    {
        await using var world = await UiWorld.StartAsync();
        var playerId = await world.LoginAsync();
        await world.FundAsync(coins);
        int kicks = 0;
        world.Dialog.Purchases.KickBought += () => kicks++;
        // The purchase acts on this target, so it is set before the question is opened.
        PlayFabManager.Instance!.kickTarget = new PlayFabManager.KickTarget("Velmora0042", 2, "Nour32035");

        world.Dialog.ShowNewPopUp(Action.KickPlayer, null, null, null);
        world.Host.Step(20);
        world.Click(world.Dialog.ConfirmButton);
        // The full loading screen covers the purchase, and its disappearance marks the end for
        // success and refusal alike.
        Assert.True(await world.StepUntilAsync(() => !UiWorld.Loading(full: true)));

        Assert.Equal(kicked ? 1 : 0, kicks);
        Assert.Equal(kicked, PlayFabManager.Instance!.KickReceipt is not null);
        Assert.Equal(left, PlayFabManager.Instance!.PlayerMoney);
        Assert.Equal(left, (await world.Services.Backend.GetPlayerInfoAsync(playerId)).VirtualCurrency!["GO"]);
        // After a purchase the dialog is closed. After a refusal it is open again, now asking
        // about money.
        Assert.Equal(!kicked, world.Dialog.IsOpen);
        if (!kicked)
            Assert.Equal(Action.NotEnoughMoney, world.Dialog.currentRequstedAction);
    }

    [Fact]
    public async Task Gas_Yes_SendsTheDriftCoinsFirst_ThenFillsTheTank()
    {
        await using var world = await UiWorld.StartAsync();
        var playerId = await world.LoginAsync();
        await world.FundAsync(70);
        // 70 on the backend and 40 drift coins waiting: only together do they pay for the gas.
        StoredSettingKeys.DriftMoney.Value = 40;
        // The client's balance includes the unsent drift coins: 70 + 40 = 110. The gas costs 100,
        // so 10 must remain on both sides.
        PlayFabManager.Instance!.PlayerMoney = 110;
        var car = CarBuilder.Build("Car", Color.White);
        VehicleKit.ActivePlayerVehicle = car;
        car.fuelTank = 5;

        world.Dialog.ShowNewPopUp(Action.FillTank, null, null, null);
        world.Host.Step(20);
        world.Click(world.Dialog.ConfirmButton);
        var popup = PopupNotificationManager.Instance!;
        Assert.True(await world.StepUntilAsync(() => popup.Message.Content == "Your car gas has been filled"));

        Assert.Equal(Nivra.Store.Purchases.FullTank, car.fuelTank);
        // The stored entry must be gone, not just zero, which shows the drift coins were handed
        // over and cannot be counted twice.
        Assert.False(StoredSettingKeys.DriftMoney.Exists);
        Assert.Equal(10, PlayFabManager.Instance.PlayerMoney);
        Assert.Equal(10, (await world.Services.Backend.GetPlayerInfoAsync(playerId)).VirtualCurrency!["GO"]);
        Assert.False(UiWorld.Loading(full: false));
    }

    [Fact]
    public async Task Gas_Yes_WithTooFewCoins_AsksToAddMoney_AndLeavesTheTank()
    {
        await using var world = await UiWorld.StartAsync();
        await world.LoginAsync();
        await world.FundAsync(50);
        var car = CarBuilder.Build("Car", Color.White);
        VehicleKit.ActivePlayerVehicle = car;
        car.fuelTank = 5;

        world.Dialog.ShowNewPopUp(Action.FillTank, null, null, null);
        world.Host.Step(20);
        world.Click(world.Dialog.ConfirmButton);
        // Waits for the dialog to change its question, because a refusal shows no success popup to
        // wait for.
        Assert.True(await world.StepUntilAsync(() => world.Dialog.currentRequstedAction == Action.NotEnoughMoney));

        Assert.True(world.Dialog.IsOpen);
        // The refusal names the price, the balance and the shortfall under the question.
        Assert.EndsWith("It costs 100 coins and you have 50: 50 more are needed.", world.Dialog.MsgText.Content);
        Assert.Equal(5, car.fuelTank);
        Assert.Equal(50, PlayFabManager.Instance!.PlayerMoney);
        Assert.False(UiWorld.Loading(full: false));
    }
}
