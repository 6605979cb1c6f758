using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.UI;
using Nivra.PlayFab;
using Nivra.Player;

namespace Nivra;

/// <summary>
/// Keeps one coin display on the player's balance: the mirror of the backend's balance plus the
/// coins of a drift under way. Every coin display carries one, so the HUD, the shops, the garage,
/// the coins store and the menu show the same number in the same frame, whoever changed it.
/// </summary>
public sealed class CoinCounter : Component
{
    public Text? target;

    private PlayerDriftManager? _drift;
    private string? _written;
    private int _shown = -1;

    /// <summary>The balance every coin display shows now.</summary>
    public int Balance => (PlayFabManager.Instance?.PlayerMoney ?? 0) + (_drift?.moneyAmount ?? 0);

    protected override void Awake()
    {
        base.Awake();
        target ??= GetComponent<Text>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void Start()
    {
        base.Start();
        _drift = GameObject.FindObjectOfType<PlayerDriftManager>(includeInactive: true);
        Refresh();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        Refresh();
    }

    // Writes only when the balance changed or someone else wrote the text, so a frame costs a compare.
    private void Refresh()
    {
        if (target is null)
            return;
        int balance = Balance;
        if (balance == _shown && ReferenceEquals(target.Content, _written))
            return;
        _shown = balance;
        _written = balance.ToString(CultureInfo.InvariantCulture);
        target.Content = _written;
    }
}
