namespace Nivra;

// Leaving for the sign-in panel after a session that could not be renewed: the world goes as for the
// main menu, but the menu and every panel over it stay hidden, and no coin sync is tried (without a
// session it could only fail; the coins stay stored on this device).
public partial class GameManager
{
    public void LeaveForSignIn()
    {
        LeaveWorldForReconnect();
        CloseOpenDialog();
        SetActive(ExitRetryPanel, false);
        SetActive(RoomsListUI, false);
        SetActive(MainMenuScreen, false);
        StopAllWorldSound();
        LoadingManager.Instance?.HideLoading();
        LoadingManager.Instance?.HideSmallLoading();
    }
}
