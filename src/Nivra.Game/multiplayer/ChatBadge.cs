using System.Globalization;
using Nivra.Engine;
using Nivra.Engine.UI;

/// <summary>
/// The count of chat lines that arrived while the chat was closed, on a dot at the corner of the
/// chat button; gone once the chat opens.
/// </summary>
public class ChatBadge : Component
{
    public GameObject dot = null!;
    public Text count = null!;

    public int Unread { get; private set; }

    public void LineArrived()
    {
        Unread++;
        count.Content = Unread > 9 ? "9+" : Unread.ToString(CultureInfo.InvariantCulture);
        dot.SetActive(true);
    }

    public void Clear()
    {
        Unread = 0;
        dot.SetActive(false);
    }
}
