using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>
/// The two-button update dialog of the start-up scene. Its visible window is the first child of
/// its object: opening and closing switch that child on and off.
/// </summary>
public class UpdateDialog : Component
{
    public Text TitleTxt = null!;
    public Text MsgTxt = null!;
    public Text GoBtnText = null!;
    public Text CancelBtnText = null!;
    public Button CancelBtn = null!;
    public Button GoBtn = null!;

    /// <summary>True while the window (child 0) is switched on.</summary>
    public bool IsOpen => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;

    public void OpenWindow() => Transform.GetChild(0).GameObject.SetActive(true);

    public void CloseWindow() => Transform.GetChild(0).GameObject.SetActive(false);

    public void setTitle(string title) => TitleTxt.Content = title;

    public void setMsg(string msg) => MsgTxt.Content = msg;

    public void setGoBtnText(string txt) => GoBtnText.Content = txt;

    public void setCanceloBtnText(string txt) => CancelBtnText.Content = txt;
}
