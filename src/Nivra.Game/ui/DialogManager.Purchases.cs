using Nivra.Engine;
using Nivra.Engine.Logging;

/// <summary>The purchase handlers: kicks, gas and clothes, with the not-enough-money way on.</summary>
public partial class DialogManager
{
    /// <summary>Yes of the kick and clothes questions.</summary>
    public void BuyPopUpGuiEventButton()
    {
        CloseDialog();
        Unavailable("the backend facade", $"buy for {currentRequstedAction}");
    }

    public void yesFullGasPopUpGuiEventButton()
    {
        CloseDialog();
        Unavailable("the backend facade", "buy gas");
    }
}
