/*
 * Assembles the settings screen in code and returns the SettingsManager that runs it. Build
 * creates a root with the manager, a panel below it and three columns, then fills each column from
 * top to bottom through row helpers that take fixed offsets. The widgets send their changes to the
 * manager or the SoundManager, and those the manager has to reach again are stored in its fields.
 * One RightToLeftLayout is passed through the helpers, and a new widget that must move or realign
 * in Arabic has to be added to it as well. Texts receive language-table keys, not finished
 * wording.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Builds the settings panel (closed) under the world's canvas, with its manager: the cameras, the
/// sound, the graphics quality, the display (frame rate, on-screen pedals), the language flags and
/// the list of controls; the quit button in
/// the orange accent bottom right. Labels are language-table entries; in Arabic the panel mirrors.
/// </summary>
public static class SettingsView
{
    private static readonly Color Section = new(0.98f, 0.78f, 0.45f);
    private static readonly Color Quiet = new(0.7f, 0.73f, 0.8f);
    private static readonly Color Neutral = UiBuilder.NeutralColor;

    /// <summary>
    /// Shared by the three columns at x 40, 395 and 750: this leaves gaps of 25 and, since 750 +
    /// 330 = 1080, a margin of 40 on the 1120 wide panel. A wider column needs new x values in
    /// Build.
    /// </summary>
    private const float ColumnWidth = 330;

    // Rows of the controls list: every key fits above the panel's main button.
    private const float BindingPitch = 34;

    /// <summary>Builds the panel and its <see cref="SettingsManager"/> and the world's sounds.</summary>
    public static SettingsManager Build(Transform canvas)
    {
        // The manager stays awake beside its panel, so Esc still reaches it while the panel is closed.
        var root = UiBuilder.Stretched("Settings", canvas);
        var manager = root.AddComponent<SettingsManager>();
        var panel = UiBuilder.CentredPanel("SettingsUI", root.Transform, new Vector2(1120, 620));
        PanelBackdrop.Add(panel);
        var mirror = panel.AddComponent<RightToLeftLayout>();
        panel.AddComponent<GamepadPointerWhileShown>();
        manager.SettingsUI = panel;
        panel.AddComponent<ModalPanel>().Close = manager.CloseSettings;
        // Also builds the world's sounds, so a second call of Build would build them again. The
        // result is needed here for the mute toggle.
        var sound = SoundView.Build();

        // Not given to the mirror: it is centred over the panel's full width, so mirroring would
        // leave it where it is.
        var title = Label(panel.Transform, "Title", "Settings", 0, 20, 1120, 56, 32, TextAnchor.MiddleCenter);
        title.Color = UiBuilder.AccentColor;
        var close = UiBuilder.CloseButton(panel.Transform);
        close.OnClick.AddListener(manager.CloseSettings);
        mirror.Add(RectTransform.Of(close.GameObject));

        var cameras = Column(panel.Transform, mirror, "Cameras", 40);
        Heading(cameras, mirror, "CameraPlayer", 0);
        // The distance and height rows occur twice in this column, with the same entries and so
        // the same element names. The manager's fields tell the sliders apart; a search by name
        // could not.
        manager.PlayerDistanceSlider = SliderRow(cameras, mirror, "Distance", 40, StoredSettingKeys.CameraPlayerDistance, manager.ChangeCameraDistancePlayer);
        manager.PlayerHighSlider = SliderRow(cameras, mirror, "Height", 80, StoredSettingKeys.CameraPlayerHigh, manager.ChangeCameraHighPlayer);
        Heading(cameras, mirror, "CameraCar", 140);
        manager.CarDistanceSlider = SliderRow(cameras, mirror, "Distance", 180, StoredSettingKeys.CameraCarDistance, manager.ChangeCameraDistancecar);
        manager.CarHighSlider = SliderRow(cameras, mirror, "Height", 220, StoredSettingKeys.CameraCarHigh, manager.ChangeCameraHighcar);
        DisplayRows(cameras, mirror, manager, 280);

        var general = Column(panel.Transform, mirror, "General", 395);
        Heading(general, mirror, "Sound", 0);
        manager.MusicVolumeSlider = SliderRow(general, mirror, "MusicVolume", 40, StoredSettingKeys.MusicVolume, manager.ChangeMusicVolume);
        manager.EffectsVolumeSlider = SliderRow(general, mirror, "EffectsVolume", 80, StoredSettingKeys.EffectsVolume, manager.ChangeEffectsVolume);
        MuteToggle(general, mirror, sound, 120);
        Heading(general, mirror, "Quality", 180);
        QualityToggles(general, mirror, manager, 220);
        Heading(general, mirror, "Language", 280);
        Flag(general, mirror, "English", "English", 0, 320);
        Flag(general, mirror, "Arabic", "Arabic", 170, 320);

        var controls = Column(panel.Transform, mirror, "Controls", 750);
        Heading(controls, mirror, "Controls", 0);
        for (int i = 0; i < KeyBindings.All.Count; i++)
            BindingRow(controls, mirror, KeyBindings.All[i], 36 + i * BindingPitch);

        // Anchored to the bottom right corner, so the negative offsets move the button left and up
        // into the panel.
        var (quit, quitLabel) = UiBuilder.Button("btnExitToMainMenu", panel.Transform, new Vector2(1f, 1f), new Vector2(260, 56), new Vector2(-170, -48), UiBuilder.AccentColor);
        ShowEntry(quitLabel, "ExitToMainMenu");
        manager.btnExitToMainMenu = quit;
        mirror.Add(RectTransform.Of(quit.GameObject));

        panel.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Rows are placed relative to the column, so their y starts at 0. Mirroring the column moves
    /// it to the other side of the panel with its rows; the rows are then mirrored inside it.
    /// </summary>
    private static Transform Column(Transform panel, RightToLeftLayout mirror, string name, float x)
    {
        var column = UiBuilder.Element(panel, name);
        column.Place(x, 96, ColumnWidth, 450);
        mirror.Add(column);
        return column.Transform;
    }

    private static void Heading(Transform column, RightToLeftLayout mirror, string entry, float y)
    {
        var text = Label(column, entry, entry, 0, y, ColumnWidth, 32, 22, TextAnchor.MiddleLeft);
        text.Color = Section;
        // The text alone is added, not its rectangle, which already fills the column's width and
        // has nowhere to move.
        mirror.Add(text);
    }

    // The slider spans the setting's range; moving it hands the value to the manager, which stores and applies it.
    private static Slider SliderRow(Transform column, RightToLeftLayout mirror, string entry, float y, StoredSetting<float> setting, Action<float> changed)
    {
        // A setting without a range stops the whole build with an exception, rather than giving a
        // slider with invented limits.
        var (min, max) = setting.Range ?? throw new ArgumentException($"{setting} has no range for a slider", nameof(setting));
        var text = Label(column, entry + "Label", entry, 0, y, 110, 32, 18, TextAnchor.MiddleLeft);
        mirror.Add(text);
        mirror.Add(text.RectTransform);
        var slider = UiBuilder.Slider(column, entry + "Slider", min, max);
        // Adding 8 centres the 16 high slider in the 32 high row. The stored value is not read
        // here; the caller keeps the returned slider in the manager.
        slider.RectTransform.Place(125, y + 8, 200, 16);
        slider.OnValueChanged.AddListener(value => changed(value));
        mirror.Add(slider.RectTransform);
        return slider;
    }

    private static void MuteToggle(Transform column, RightToLeftLayout mirror, SoundManager sound, float y)
    {
        var toggle = UiBuilder.Toggle(column, "MusicButton", "", isOn: StoredSettingKeys.IsMute.Value == 1);
        toggle.RectTransform.Place(0, y, ColumnWidth, 32);
        ShowEntry(toggle.Transform.GetChild(1).GameObject.GetComponent<Text>()!, "Mute");
        // The new toggle value is ignored because MusicBtnEvent flips the stored setting itself.
        // The two agree because the toggle starts from that setting and both flip together: stored
        // 1 starts it on, and a click turns it off and stores 0. Changing just one of them from
        // code would leave the box showing the opposite.
        toggle.OnValueChanged.AddListener(_ => sound.MusicBtnEvent());
        MirrorToggle(mirror, toggle);
    }

    private static void QualityToggles(Transform column, RightToLeftLayout mirror, SettingsManager manager, float y)
    {
        var group = column.GameObject.AddComponent<ToggleGroup>();
        string[] entries = ["QualityLow", "QualityMedium", "QualityHigh"];
        // Matched by index with the entries above and with manager.Qualitytoggles, so low, medium
        // and high must keep the same order in all three.
        Action<bool>[] handlers = [manager.ChangeQuailtyToLow, manager.ChangeQuailtyToMedium, manager.ChangeQuailtyToHigh];
        for (int i = 0; i < 3; i++)
        {
            var toggle = UiBuilder.Toggle(column, entries[i], "");
            toggle.RectTransform.Place(i * 112, y, 108, 32);
            ShowEntry(toggle.Transform.GetChild(1).GameObject.GetComponent<Text>()!, entries[i]);
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(handlers[i]);
            manager.Qualitytoggles[i] = toggle;
            MirrorToggle(mirror, toggle);
        }
    }

    // Frame rate (30, 60, unlimited) and the on-screen pedals, under a heading at y.
    private static void DisplayRows(Transform column, RightToLeftLayout mirror, SettingsManager manager, float y)
    {
        Heading(column, mirror, "Display", y);
        // Starts empty and has no language entry, as its content belongs to FrameRateReadout. It
        // shares the heading's line, covering the right 150 units, so both its rectangle and its
        // alignment are mirrored.
        var now = UiBuilder.Text(column, "FrameRateNow", "", 15, TextAnchor.MiddleRight, new Vector2(150, 32));
        now.RectTransform.Place(ColumnWidth - 150, y, 150, 32);
        now.Color = Quiet;
        column.GameObject.AddComponent<FrameRateReadout>().readout = now;
        mirror.Add(now);
        mirror.Add(now.RectTransform);
        var holder = UiBuilder.Element(column, "FrameRates");
        holder.Place(0, y + 40, ColumnWidth, 32);
        mirror.Add(holder);
        var group = holder.GameObject.AddComponent<ToggleGroup>();
        string[] entries = ["FrameRate30", "FrameRate60", "FrameRateUnlimited"];
        for (int i = 0; i < entries.Length; i++)
        {
            // Copied inside the loop so that each listener keeps its own rate. A lambda using i
            // would see the loop's final value, 3, when the player clicks. The entries must follow
            // the order of SettingsManager.FrameRates.
            int rate = SettingsManager.FrameRates[i];
            var toggle = UiBuilder.Toggle(holder.Transform, entries[i], "");
            toggle.RectTransform.Place(i * 112, 0, 108, 32);
            ShowEntry(toggle.Transform.GetChild(1).GameObject.GetComponent<Text>()!, entries[i]);
            toggle.Group = group;
            toggle.OnValueChanged.AddListener(on => manager.ChangeFrameRate(on, rate));
            manager.FrameRateToggles[i] = toggle;
            MirrorToggle(mirror, toggle);
        }
        // Outside the toggle group, so it switches independently of the frame rates. With y at 280
        // it spans 370 to 402, below the frame rate row that ends at 352.
        var pedals = UiBuilder.Toggle(column, "PedalsToggle", "", isOn: OnScreenPedals.Wanted);
        pedals.RectTransform.Place(0, y + 90, ColumnWidth, 32);
        ShowEntry(pedals.Transform.GetChild(1).GameObject.GetComponent<Text>()!, "OnScreenPedals");
        pedals.OnValueChanged.AddListener(manager.ChangeOnScreenPedals);
        manager.PedalsToggle = pedals;
        MirrorToggle(mirror, pedals);
    }

    // The box goes to the label's right in Arabic, the label hugs it.
    private static void MirrorToggle(RightToLeftLayout mirror, Toggle toggle)
    {
        mirror.Add(toggle.RectTransform);
        // Relies on the child order of UiBuilder.Toggle: 0 is the box, 1 the label. The callers
        // fetch the label by the same index, so a change of order must be followed in all of them.
        mirror.Add(RectTransform.Of(toggle.Transform.GetChild(0).GameObject));
        var label = toggle.Transform.GetChild(1).GameObject.GetComponent<Text>()!;
        mirror.Add(label.RectTransform);
        mirror.Add(label);
    }

    private static void Flag(Transform column, RightToLeftLayout mirror, string entry, string language, float x, float y)
    {
        var (button, label) = UiBuilder.Button("Flag" + language, column, new Vector2(0, 0), new Vector2(150, 44), Vector2.Zero, Neutral);
        // Replaces the position given at creation with column coordinates, like the other rows.
        RectTransform.Of(button.GameObject).Place(x, y, 150, 44);
        ShowEntry(label, entry);
        // No click listener is added here; the component carries the language to select, while
        // entry is just the key of the caption.
        button.GameObject.AddComponent<FlagSelectLanguage>().language = language;
        mirror.Add(RectTransform.Of(button.GameObject));
    }

    private static void BindingRow(Transform column, RightToLeftLayout mirror, KeyBindings.Binding binding, float y)
    {
        var action = Label(column, binding.Action, binding.Action, 0, y, ColumnWidth, 18, 15, TextAnchor.MiddleLeft);
        // The second line starts 17 below the action and is 16 high, so a row takes 33 of the 34
        // units of BindingPitch. Taller text needs a larger pitch.
        var keys = Label(column, binding.Keys, binding.Keys, 0, y + 17, 120, 16, 12, TextAnchor.MiddleLeft);
        var pad = Label(column, binding.Pad, binding.Pad, 125, y + 17, 205, 16, 12, TextAnchor.MiddleLeft);
        keys.Color = UiBuilder.AccentColor;
        pad.Color = Quiet;
        foreach (var text in new[] { action, keys, pad })
        {
            mirror.Add(text);
            mirror.Add(text.RectTransform);
        }
    }

    private static Text Label(Transform parent, string name, string entry, float x, float y, float width, float height, float size, TextAnchor alignment)
    {
        // Created empty because ShowEntry supplies the content. The default colour is set here, so
        // callers that want another must set it after this returns.
        var text = UiBuilder.Text(parent, name, "", size, alignment, new Vector2(width, height));
        text.RectTransform.Place(x, y, width, height);
        text.Color = UiBuilder.TextColor;
        ShowEntry(text, entry);
        return text;
    }

    /// <summary>
    /// Adds a component on each call, so call it once per text.
    /// </summary>
    private static void ShowEntry(Text text, string entry) =>
        text.GameObject.AddComponent<TranslatedText>().param = entry;
}
