namespace Nivra.Player;

// Where the drift reaches the rest of the world: the coins display and the players list. Each call
// reaches its component once that component is part of the world.
public partial class PlayerDriftManager
{
    /// <summary>The balance the coins display shows while a drift pays: the mirror plus this drift's coins.</summary>
    private int ShownBalance => (PlayFab.PlayFabManager.Instance?.PlayerMoney ?? 0) + moneyAmount;

    private void ShowBalance() =>
        GameManager.Instance?.UpdateMainMoneyText(ShownBalance.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void DriftBanked()
    {
        ShowBalance();
    }
}
