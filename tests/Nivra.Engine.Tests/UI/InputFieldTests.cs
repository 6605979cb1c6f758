/*
 * Drives an InputField through scripted mouse and keyboard input in a UiFixture, one host step per
 * frame. Focused builds a field, clicks into it and records its events as strings, so tests can
 * check their order as well as the text. Input queued on ui.Input takes effect only at the next
 * Host.Step. The tests cover editing, focus, key repeat, and which keys the game may still see
 * while a field has the focus.
 */
using System.Numerics;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Returns a field that already has the focus, with its log still empty. A limit of 0 means no
    /// limit. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (UiFixture Ui, InputField Field, List<string> Log) Focused(int limit = 0)
    {
        var ui = new UiFixture();
        var go = ui.Element("input", 0, 0, 300, 40);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.TextComponent = ui.Element<Text>("text", 0, 0, 300, 40, go.Transform);
        // The text covers the whole field, so it must not catch the click meant for the field
        // itself.
        field.TextComponent.RaycastTarget = false;
        field.CharacterLimit = limit;
        var log = new List<string>();
        field.OnValueChanged.AddListener(v => log.Add("changed:" + v));
        field.OnSubmit.AddListener(v => log.Add("submit:" + v));
        field.OnEndEdit.AddListener(v => log.Add("end:" + v));
        ui.Click(new Vector2(10, 10));
        Assert.True(field.IsFocused);
        return (ui, field, log);
    }

    /// <summary>
    /// Holds the key down for one frame and releases it in the next, unlike ui.Input.Tap, which
    /// puts press and release into the same frame.
    /// </summary>
    private static void Tap(UiFixture ui, Key key)
    {
        ui.Input.Press(key);
        ui.Host.Step();
        ui.Input.Release(key);
        ui.Host.Step();
    }

    [Fact]
    public void Typing_RespectsCharacterLimit_AndShowsInTextComponent()
    {
        var (ui, field, log) = Focused(limit: 5);
        using var _ = ui;
        ui.Input.Type("abc");
        ui.Host.Step();
        // Only two places are left, so "de" is taken and "fg" dropped; the event still comes once
        // for the step.
        ui.Input.Type("defg");
        ui.Host.Step();
        Assert.Equal("abcde", field.Text);
        Assert.Equal("abcde", field.TextComponent!.Content);
        Assert.Equal(new[] { "changed:abc", "changed:abcde" }, log);

        // Text set from code is cut to the limit too.
        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    [Fact]
    public void EditingKeys_MoveCaretAndRemoveCharacters()
    {
        var (ui, field, _) = Focused();
        using var __ = ui;
        ui.Input.Type("hello");
        ui.Host.Step();
        Tap(ui, Key.Left);
        Tap(ui, Key.Left);
        Tap(ui, Key.Backspace);          // hel|lo -> he|lo
        ui.Input.Type("X");
        ui.Host.Step();                  // heX|lo
        Tap(ui, Key.Home);
        Tap(ui, Key.Delete);             // |eXlo
        Tap(ui, Key.End);
        ui.Input.Type("!");
        ui.Host.Step();
        Assert.Equal("eXlo!", field.Text);
        Assert.Equal(5, field.CaretPosition);

        // The caret is drawn after the characters before it.
        Tap(ui, Key.Home);
        Tap(ui, Key.Right);
        // After Home and Right the caret stands behind the "e", so its x must equal the advance of
        // the first character.
        float e = field.TextComponent!.CharacterAdvances[0];
        Assert.Equal(e, field.CaretRect!.Value.X, 3);
    }

    [Fact]
    public void HeldBackspace_RepeatsAfterADelay()
    {
        var (ui, field, _) = Focused();
        using var __ = ui;
        ui.Input.Type("abcdefghij");
        ui.Host.Step();
        ui.Input.Press(Key.Backspace);
        // The press removes one character at once, and 0.3 s is still within the delay, so nothing
        // more goes.
        ui.Host.RunFor(0.3f);
        Assert.Equal("abcdefghi", field.Text);
        ui.Host.RunFor(0.3f); // past the delay: one more every 0.05 s
        // A range instead of an exact length, since the number of repeats depends on where the
        // delay ends between the 0.02 s frames.
        Assert.InRange(field.Text.Length, 5, 8);
        ui.Input.Release(Key.Backspace);
        int left = field.Text.Length;
        ui.Host.RunFor(0.5f);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void Enter_SubmitsAndLeavesFocus_EscapeLeavesKeepingText()
    {
        var (ui, field, log) = Focused();
        using var _ = ui;
        ui.Input.Type("hi");
        ui.Host.Step();
        Tap(ui, Key.Enter);
        Assert.False(field.IsFocused);
        // Submit comes before end, so a listener to the end of editing can rely on the submit
        // having been handled.
        Assert.Equal(new[] { "changed:hi", "submit:hi", "end:hi" }, log);

        // Typing while not focused goes nowhere.
        ui.Input.Type("zz");
        ui.Host.Step();
        Assert.Equal("hi", field.Text);

        ui.Click(new Vector2(10, 10));
        Tap(ui, Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal("hi", field.Text);
        Assert.Equal("end:hi", log[^1]);
    }

    [Fact]
    public void KeysTypedIntoAField_DoNotReachTheGame_TheEnterThatEndsTypingDoes()
    {
        var (ui, field, _) = Focused();
        using var __ = ui;
        var input = ui.Host.Runtime.GetSystem<InputSystem>()!;
        ui.Input.Press(Key.W);
        ui.Input.Press(Key.E);
        ui.Input.Type("we");
        ui.Host.Step();
        Assert.Equal("we", field.Text);
        // W and E are physically down, but the field has the focus, so neither the key queries nor
        // the axis may show them; otherwise typing would move the player.
        Assert.False(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.E));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        Assert.Equal(0f, input.GetAxis("Vertical"));

        // The window's function keys still work while typing.
        ui.Input.Press(Key.F12);
        ui.Host.Step();
        Assert.True(input.GetKeyDown(Key.F12));

        // Released before Enter, so the later W is a fresh press and not the one that was held
        // back.
        ui.Input.Release(Key.W);
        ui.Input.Release(Key.E);
        ui.Input.Release(Key.F12);
        ui.Input.Press(Key.Enter);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        // The same Enter both ends the typing and is seen by the game in that frame, in contrast
        // to the Escape further down.
        Assert.True(input.GetKeyDown(Key.Enter));
        ui.Input.Release(Key.Enter);
        ui.Input.Press(Key.W);
        ui.Host.Step();
        Assert.True(input.GetKey(Key.W));
        ui.Input.Release(Key.W);

        // The Esc that leaves the field does not also reach the game.
        ui.Click(new Vector2(10, 10));
        ui.Input.Press(Key.Escape);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        Assert.False(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void ClickElsewhere_LeavesFocus()
    {
        var (ui, field, log) = Focused();
        using var _ = ui;
        ui.Click(new Vector2(600, 600));
        Assert.False(field.IsFocused);
        // Leaving by a click ends the edit without a submit, and without a change event as nothing
        // was typed.
        Assert.Equal(new[] { "end:" }, log);
    }

    [Fact]
    public void Tab_MovesFocusToTheNextField()
    {
        var (ui, first, _) = Focused();
        using var __ = ui;
        var go = ui.Element("second", 0, 100, 300, 40);
        go.AddComponent<Image>();
        var second = go.AddComponent<InputField>();
        ui.Host.Step();
        Tap(ui, Key.Tab);
        ui.Input.Type("x");
        ui.Host.Step();
        Assert.Equal(("", "x"), (first.Text, second.Text));
        Assert.False(first.IsFocused);
        // With only two fields, Tab from the second wraps round to the first.
        Tap(ui, Key.Tab);
        Assert.True(first.IsFocused);
    }

    [Fact]
    public void IntegerContent_DropsOtherCharacters()
    {
        var (ui, field, _) = Focused();
        using var __ = ui;
        field.ContentType = InputContentType.IntegerNumber;
        ui.Input.Type("-4a2.5");
        ui.Host.Step();
        // The "a" and the "." are dropped one by one and the rest kept, so "2.5" turns into "25"
        // and is not cut at the point.
        Assert.Equal("-425", field.Text);
    }

    // Regression: keys pressed and released within one frame were applied edits first, letters
    // last, and Enter before the frame's letters; a tap on the frame after another tap of the same
    // key was taken for the key held on. A BackSpace and the last letter were lost that way.
    [Fact]
    public void QuickTaps_WithinAndAcrossFrames_AllArriveInOrder()
    {
        var (ui, field, log) = Focused();
        using var __ = ui;
        // Four taps in a single frame, applied in order: "a", "ab", "a", "ac".
        ui.Input.Tap(Key.A, "a");
        ui.Input.Tap(Key.B, "b");
        ui.Input.Tap(Key.Backspace);
        ui.Input.Tap(Key.C, "c");
        ui.Host.Step();
        Assert.Equal("ac", field.Text);

        ui.Input.Tap(Key.Backspace);
        ui.Host.Step();
        // A tap in the very next frame must count as a new press, not as the earlier one held on,
        // so "ac" goes to "a" and then to nothing.
        ui.Input.Tap(Key.Backspace);
        ui.Host.Step();
        Assert.Equal("", field.Text);

        ui.Input.Tap(Key.O, "o");
        ui.Input.Tap(Key.K, "k");
        ui.Input.Tap(Key.Enter);
        ui.Host.Step();
        // The letters come before the Enter of the same frame, so the submit carries "ok"; it is
        // second to last because the end event follows it.
        Assert.Equal("submit:ok", log[^2]);
        Assert.False(field.IsFocused);
    }
}
