/*
 * Checks drift scoring one physics step at a time; a step is 0.01 s, so 100 steps make a second.
 * Every test builds its own DriftWorld, sets up the scripted car or the manager, runs steps, and
 * then reads points, coins, HUD texts or stored money. Points come one per scoring step, while
 * coins come from one-second timers, the last of which may still pay in the three-second grace
 * after a drift pauses. When the grace runs out, the coins move to the stored drift money and the
 * profile balance, and the drift is reset.
 */
using Nivra.Player;

namespace Nivra.Game.Tests.Gameplay;

public sealed class PlayerDriftManagerTests
{
    // speed, drifting, on the road (else on an untagged collider), owned by this client -> scores, shows the hint
    [Theory]
    [InlineData(80f, true, true, true, false, false)]
    [InlineData(80.1f, true, true, true, true, false)]
    [InlineData(90f, true, false, true, false, false)]
    [InlineData(90f, true, true, false, false, false)]
    [InlineData(82f, false, true, true, false, true)]
    [InlineData(85f, false, true, true, false, false)]
    [InlineData(80f, false, true, true, false, false)]
    [InlineData(82f, false, false, true, false, false)]
    [InlineData(82f, false, true, false, false, false)]
    public void OneStep_SpeedDriftGroundAndOwner_DecideScoreAndHint(float speed, bool drifting, bool onRoad, bool owned, bool scores, bool hint)
    {
        using var world = new DriftWorld();
        world.Car.Speed = speed;
        world.Car.IsDrifting = drifting;
        world.Car.Ground = onRoad ? world.Road : world.Grass;
        world.Car.IsOwnedLocally = owned;

        world.Run(1);

        // The speed must be above 80, not equal to it: the 80 row scores nothing, while the 80.1
        // row scores one point for its single step.
        Assert.Equal(scores ? 1 : 0, world.Drift.currentDistance);
        Assert.Equal(scores ? "1" : "", world.Drift.ScoreDrift.Content);
        // The hint is for driving straight on the road just above the scoring speed: 82 shows it,
        // while 80 and 85 do not.
        Assert.Equal(hint, world.Drift.uIView!.GameObject.ActiveSelf);
    }

    // speed, drifting, on the road (else on an untagged collider; null: in the air) -> what the HUD says is missing
    [Theory]
    [InlineData(63f, true, true, "Faster: 80 km/h")]
    [InlineData(95f, true, false, "Back on the road")]
    [InlineData(95f, false, false, "Back on the road")]
    [InlineData(50f, true, false, "Back on the road")]
    [InlineData(95f, true, true, null)]
    [InlineData(95f, false, true, null)]
    [InlineData(60f, false, true, null)]
    [InlineData(25f, true, true, null)]
    [InlineData(95f, true, null, null)]
    public void FastOrSlidingWithoutScoring_SaysWhatIsMissing(float speed, bool drifting, bool? onRoad, string? missing)
    {
        using var world = new DriftWorld();
        world.Car.Speed = speed;
        world.Car.IsDrifting = drifting;
        // With a null ground the scripted car reports no wheel hit, which is how a row puts it in
        // the air.
        world.Car.Ground = onRoad switch { true => world.Road, false => world.Grass, null => null };

        world.Run(1);

        // Wrong ground takes precedence over low speed: sliding at 50 off the road asks for the
        // road, not for more speed. On the road, a slide at 63 is told to go faster, but one at 25
        // is too slow for any hint.
        Assert.Equal(missing is not null, world.Drift.missingView!.GameObject.ActiveSelf);
        if (missing is not null)
            Assert.Equal(missing, world.Drift.missingText!.Content);
    }

    [Fact]
    public void MissingHint_GoesAsSoonAsTheDriftScores()
    {
        using var world = new DriftWorld();
        (world.Car.Speed, world.Car.IsDrifting) = (70f, true);
        // The car still stands on the road from the constructor, so at 70 km/h the slide lacks
        // only speed.
        world.Run(5);
        Assert.True(world.Drift.missingView!.GameObject.ActiveSelf);

        world.Drifting(1);

        Assert.False(world.Drift.missingView.GameObject.ActiveSelf);
        Assert.Equal(1, world.Drift.currentDistance);
    }

    [Fact]
    public void DriftOffTheRoad_ScoresNothing_AndItsStopFindsNothingToBank()
    {
        using var world = new DriftWorld();
        world.Car.Ground = world.Grass;
        world.Car.Speed = 120f;
        world.Car.IsDrifting = true;

        // 350 steps outlast the 300-step grace, so a stop that banked anything would show up
        // below.
        world.Run(350);

        Assert.Equal(0, world.Drift.currentDistance);
        Assert.False(StoredSettingKeys.DriftMoney.Exists);
        Assert.Equal(0, world.Profile.PlayerMoney);
    }

    [Fact]
    public void Drift_FromZeroTo2Point5Seconds_PaysThreeCoins_AndBanksThemThreeSecondsAfter()
    {
        using var world = new DriftWorld();
        world.Profile.PlayerMoney = 1000;
        var coinsAt = new List<(int Step, int Coins)>();
        int step = 0;
        // Runs one step and notes the coin total only when it changes, so the list holds step 1
        // with 0 coins and then the step at which each coin arrived.
        void Track(Action run)
        {
            run();
            step++;
            if (coinsAt.Count == 0 || coinsAt[^1].Coins != world.Drift.moneyAmount)
                coinsAt.Add((step, world.Drift.moneyAmount));
        }

        for (int i = 0; i < 250; i++)
            Track(() => world.Drifting(1));
        Assert.Equal(250, world.Drift.currentDistance);
        Assert.Equal("250", world.Drift.ScoreDrift.Content);
        // 299 steps end one short of the 300-step grace, so points and coins still stand and
        // nothing is stored yet.
        for (int i = 0; i < 299; i++)
            Track(() => world.Straight(1));

        // One coin a second (each timer starts on the step after the last coin); the third comes in
        // the grace, from the timer pending when the drift paused.
        Assert.Equal(new[] { 0, 1, 2, 3 }, coinsAt.Select(c => c.Coins));
        // Skipping the opening 0 entry pairs the coins with steps 100, 200 and 300; the allowance
        // of ten steps takes up the late start of each timer.
        Assert.All(coinsAt.Skip(1).Zip(new[] { 100, 200, 300 }), c => Assert.InRange(c.First.Step, c.Second, c.Second + 10));
        Assert.Equal("+3", world.Drift.DriftCoins!.Content);
        Assert.Equal(250, world.Drift.currentDistance);
        Assert.False(StoredSettingKeys.DriftMoney.Exists);

        // These ten make 309 steps since the drift paused, which carries the world past the end of
        // the grace.
        world.Straight(10);

        Assert.Equal(0, world.Drift.currentDistance);
        Assert.Equal((0, 0), (world.Drift.moneyAmount, world.Drift.scoreBonus));
        Assert.Equal("", world.Drift.ScoreDrift.Content);
        Assert.Equal("", world.Drift.DriftCoins.Content);
        Assert.Equal(3, StoredSettingKeys.DriftMoney.Value);
        Assert.Equal(1003, world.Profile.PlayerMoney);
        Assert.False(world.Drift.animatorMoney.GetBool(PlayerDriftManager.AddMoneyParameter));
    }

    [Fact]
    public void CoinDisplay_DuringADrift_IsTheBalancePlusTheDriftsCoins_WhateverItShowedBefore()
    {
        using var world = new DriftWorld();
        var manager = new Engine.GameObject("GameManager").AddComponent<GameManager>();
        manager.gold_txt = new Engine.GameObject("Coins").AddComponent<Engine.UI.Text>();
        manager.gold_txt.Content = "not a number";
        world.Profile.PlayerMoney = 40;

        // 250 steps bring two coins, so the display reads 40 + 2. The third comes in the grace,
        // and banking then raises the balance to 43 without the display counting those coins
        // twice.
        world.Drifting(250);
        Assert.Equal("42", manager.gold_txt.Content);
        world.Straight(600);
        Assert.Equal("43", manager.gold_txt.Content);
        Assert.Equal(43, world.Profile.PlayerMoney);
    }

    [Fact]
    public void DriftMoney_AlreadyHolding5_Holds8AfterAThreeCoinDrift()
    {
        using var world = new DriftWorld();
        StoredSettingKeys.DriftMoney.Value = 5;
        world.Drifting(250);
        world.Straight(600);
        // Banking adds to what is stored, 5 + 3, instead of replacing it.
        Assert.Equal(8, StoredSettingKeys.DriftMoney.Value);
    }

    [Fact]
    public void PauseShorterThanTheGrace_KeepsThePoints_AndRestartsTheCoinTimer()
    {
        using var world = new DriftWorld();
        world.Drifting(150);
        Assert.Equal(1, world.Drift.moneyAmount);
        // Only the timer already pending pays during the pause: the second coin comes near step
        // 200, and no third has followed by step 350.
        world.Straight(200);
        Assert.Equal(2, world.Drift.moneyAmount);

        // The first coin of the resumed drift comes a whole second after it resumed.
        world.Drifting(95);
        // 150 + 95 points: the 200 straight steps neither added nor cost any.
        Assert.Equal(245, world.Drift.currentDistance);
        Assert.Equal(2, world.Drift.moneyAmount);
        world.Drifting(10);
        Assert.Equal(3, world.Drift.moneyAmount);

        // The stop scheduled in the pause was cancelled: the drift lives on past it.
        world.Drifting(200);
        Assert.Equal(455, world.Drift.currentDistance);
    }

    [Fact]
    public void Green_IsTrueForOneStepIn1001()
    {
        using var world = new DriftWorld();
        var green = new List<int>();
        // Reading the flag after every single step catches a value that lasts one step, and going
        // on to 2003 shows it is off again after 2002.
        for (int i = 1; i <= 2003; i++)
        {
            world.Drifting(1);
            if (world.Drift.animator.GetBool(PlayerDriftManager.GreenParameter))
                green.Add(i);
        }
        Assert.Equal(new[] { 1001, 2002 }, green);
        Assert.Equal(1, world.Drift.scoreBonus);
    }

    [Fact]
    public void CarGoneMidDrift_EndsTheDriftAfterTheGrace()
    {
        using var world = new DriftWorld();
        world.Drifting(150);
        world.Drift.CarSource = () => null;
        // Losing the car works like a pause: the timer pending at step 150 pays a second coin, and
        // 320 steps outlast the grace, so both coins are banked.
        world.Run(320);
        Assert.Equal(0, world.Drift.currentDistance);
        Assert.Equal(2, StoredSettingKeys.DriftMoney.Value);
    }

    [Fact]
    public void WorldTornDownMidDrift_BanksTheDriftsCoins()
    {
        using var world = new DriftWorld();
        world.Drifting(150);
        Engine.GameObject.Destroy(world.Drift.GameObject);
        world.Run(1);
        // Teardown banks without waiting for the grace, so only the coin earned by step 150 counts
        // and the pending one is not paid.
        Assert.Equal(1, StoredSettingKeys.DriftMoney.Value);
    }

    [Fact]
    public void Disabled_ScoresNothing()
    {
        using var world = new DriftWorld();
        world.Drift.Enabled = false;
        world.Drifting(10);
        Assert.False(world.Drift.isCanCheckDrift);
        Assert.Equal(0, world.Drift.currentDistance);
    }
}
