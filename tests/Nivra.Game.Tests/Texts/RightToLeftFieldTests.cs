/*
 * Checks that the right-to-left components keep the text as typed, in reading order, while the
 * Text they drive shows the shaped form from ArabicFixer.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.UI;

namespace Nivra.Game.Tests.Texts;

public sealed class RightToLeftFieldTests
{
    private const string RoomName = "غرفة Nivra 1";

    [Fact]
    public void InputField_TypedArabic_KeptInReadingOrderAndShownJoined()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("room name");
        var shown = new GameObject("Text").AddComponent<Text>();
        var field = go.AddComponent<InputField>();
        field.TextComponent = shown;
        go.AddComponent<RightToLeftInputField>();

        field.Text = RoomName;
        host.Step();

        Assert.Equal(RoomName, field.Text);
        Assert.Equal(ArabicFixer.FixArabic(RoomName, false, false), shown.Content);
        // The Latin word and its number end the typed text, so they come first, at the left, in
        // the drawn one.
        Assert.StartsWith("Nivra 1 ", shown.Content);
    }

    [Fact]
    public void TextField_AssignedValue_ShownJoined()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("cell");
        var shown = go.AddComponent<Text>();
        var field = go.AddComponent<RightToLeftTextField>();

        // No step follows: assigning the property must update the shown text at once, unlike the
        // input field above, which is checked after one.
        field.text = RoomName;

        Assert.Equal(RoomName, field.text);
        Assert.Equal(ArabicFixer.FixArabic(RoomName, false, false), shown.Content);
    }
}
