using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Audio;
using Nivra.Engine.Characters;
using Nivra.Engine.UI;

namespace Nivra.Player;

/// <summary>
/// Builds the drift HUD under the world's canvas: the score large at top centre on a dark plate, the drift's
/// coins under it, the missing part, the drift hint, the two animators, the coin sound and the pulses; and its manager.
/// </summary>
public static class PlayerDriftView
{
    public static PlayerDriftManager Build(Transform canvas)
    {
        var root = UiBuilder.Stretched("PlayerDrift", canvas);
        root.SetActive(false);

        // A dark plate behind the score and its coins, so they read over a bright sky or a white wall.
        var plate = UiBuilder.Placed("ScorePlate", root.Transform, new Vector2(0.5f, 0f), new Vector2(340, 146), new Vector2(0, 95));
        UiBuilder.Fill(plate, new Color(0.07f, 0.08f, 0.11f, 0.72f), cornerRadius: 20f);
        plate.SetActive(false);

        var score = UiBuilder.Label(UiBuilder.Placed("ScoreDrift", root.Transform, new Vector2(0.5f, 0f), new Vector2(640, 96), new Vector2(0, 74)), "", 76);
        var coins = UiBuilder.Label(UiBuilder.Placed("DriftCoins", root.Transform, new Vector2(0.5f, 0f), new Vector2(400, 48), new Vector2(0, 140)), "", 36);
        coins.Color = UiBuilder.AccentColor;

        var hint = UiBuilder.Placed("DriftHint", root.Transform, new Vector2(0.5f, 0f), new Vector2(420, 48), new Vector2(0, 200));
        UiBuilder.Fill(hint, new Color(0.1f, 0.11f, 0.15f, 0.85f), cornerRadius: 12f);
        UiBuilder.Label(UiBuilder.Stretched("Text", hint.Transform), Localization.Get("Drift to earn coins!"), 24);
        var hintView = hint.AddComponent<UiView>();
        hintView.AutoHideAfter = 2f;
        hint.SetActive(false);

        // What keeps a fast car from scoring, in the drift hint's place (the two never show together).
        var missing = UiBuilder.Placed("DriftMissing", root.Transform, new Vector2(0.5f, 0f), new Vector2(420, 48), new Vector2(0, 200));
        UiBuilder.Fill(missing, new Color(0.1f, 0.11f, 0.15f, 0.85f), cornerRadius: 12f);
        var missingText = UiBuilder.Label(UiBuilder.Stretched("Text", missing.Transform), "", 24);
        missingText.Color = UiBuilder.AccentColor;
        var missingView = missing.AddComponent<UiView>();
        missingView.AutoHideAfter = 2f;
        missing.SetActive(false);

        var manager = root.AddComponent<PlayerDriftManager>();
        manager.ScoreDrift = score;
        manager.DriftCoins = coins;
        manager.uIView = hintView;
        manager.missingView = missingView;
        manager.missingText = missingText;
        manager.animator = score.GameObject.AddComponent<Animator>();
        manager.animatorMoney = coins.GameObject.AddComponent<Animator>();
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = AudioSynth.CoinBlip();
        manager.moneySound = sound;

        var pulse = root.AddComponent<DriftPulse>();
        pulse.animator = manager.animator;
        pulse.animatorMoney = manager.animatorMoney;
        pulse.Score = score;
        pulse.Coins = coins;
        pulse.Plate = plate;

        root.SetActive(true);
        return manager;
    }
}
