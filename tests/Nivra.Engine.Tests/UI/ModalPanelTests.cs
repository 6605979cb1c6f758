/*
 * Checks what an open ModalPanel does to the rest of the input and in which order panels close.
 * While one is active, GameInput hears only Escape, function keys and the panel's PassKeys;
 * deactivating its object lifts this. CloseTopmostPanel closes one panel per call and returns
 * false when none is left.
 */
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

public sealed class ModalPanelTests
{
    // Regression: with the settings open, E typed at them put the character into the car.
    [Fact]
    public void OpenPanel_HoldsGameKeysBack_ButEscFunctionKeysAndItsOwnKeys()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Map", 100, 100, 400, 300).AddComponent<ModalPanel>();
        panel.PassKeys = [Key.M];
        var heard = new Dictionary<Key, bool>();
        var keys = new[] { Key.E, Key.W, Key.Escape, Key.F3, Key.M };
        // Taps the keys within one frame and reads them right after the step, as GetKeyDown holds
        // for that frame only.
        void Press()
        {
            foreach (var key in keys)
                ui.Input.Tap(key);
            ui.Host.Step();
            foreach (var key in keys)
                heard[key] = GameInput.GetKeyDown(key);
        }

        Press();
        Assert.Equal([false, false, true, true, true], keys.Select(k => heard[k]));
        Assert.Equal(0f, GameInput.GetAxis("Vertical"));

        panel.GameObject.SetActive(false);
        Press();
        Assert.All(keys, key => Assert.True(heard[key], key + " was not heard with the panel closed"));
    }

    [Fact]
    public void CloseTopmostPanel_ClosesTheOneDrawnOnTop_ThenTheNext_ThenReportsNone()
    {
        using var ui = new UiFixture();
        var under = ui.Element("Settings", 0, 0, 600, 400);
        under.AddComponent<Image>();
        under.AddComponent<ModalPanel>();
        var over = ui.Element("Dialog", 100, 100, 300, 200);
        over.AddComponent<Image>();
        var closed = new List<string>();
        // This panel closes through its own callback, which has to hide the object itself; the
        // settings panel has none and is simply deactivated.
        over.AddComponent<ModalPanel>().Close = () => { closed.Add("dialog"); over.SetActive(false); };
        // Opened last, drawn first: the order on screen decides, not the order of opening.
        under.SetActive(false);
        under.SetActive(true);
        ui.Host.Step();

        Assert.True(ui.Ui.CloseTopmostPanel());
        Assert.Equal(["dialog"], closed);
        Assert.True(under.ActiveSelf);
        ui.Host.Step();
        Assert.True(ui.Ui.CloseTopmostPanel());
        Assert.False(under.ActiveSelf);
        Assert.False(ui.Ui.CloseTopmostPanel());
    }
}
