using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.UI;

namespace Nivra.Player;

/// <summary>
/// The drift HUD's pulses: the score flashes green when the drift's animator raises "Green", and
/// the coins text swells each time a coin arrives while "IsAddMoney" holds.
/// </summary>
public class DriftPulse : Component
{
    private const float PulseSeconds = 0.35f;
    private static readonly Color GreenFlash = new(0.35f, 0.95f, 0.45f);

    public Animator animator = null!;
    public Animator animatorMoney = null!;
    public Text Score = null!;
    public Text Coins = null!;

    /// <summary>The plate behind the score, up while a drift is under way.</summary>
    public GameObject? Plate;

    private Color scoreColor;
    private float greenLeft;
    private float coinLeft;
    private string lastCoins = "";

    protected override void Start()
    {
        scoreColor = Score.Color;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (animator.GetBool(PlayerDriftManager.GreenParameter))
            greenLeft = PulseSeconds;
        if (Coins.Content != lastCoins)
        {
            lastCoins = Coins.Content;
            if (lastCoins.Length > 0)
                coinLeft = PulseSeconds;
        }
        greenLeft = Math.Max(0, greenLeft - dt);
        coinLeft = Math.Max(0, coinLeft - dt);

        float green = greenLeft / PulseSeconds;
        Score.Color = Color.Lerp(scoreColor, GreenFlash, green);
        Scale(Score, 1f + 0.2f * green);
        Coins.GameObject.SetActive(animatorMoney.GetBool(PlayerDriftManager.AddMoneyParameter));
        Plate?.SetActive(Score.Content.Length > 0);
        Scale(Coins, 1f + 0.3f * (coinLeft / PulseSeconds));
    }

    private static void Scale(Text text, float s) => text.Transform.LocalScale = new Vector3(s, s, 1);
}
