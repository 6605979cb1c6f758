using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;
using Nivra.Multiplayer.Voice;

namespace Nivra;

/// <summary>
/// Shows on the microphone button what the player's voice is doing: on (green, sending), off
/// (struck through), or unavailable (red, struck through, "No mic") when this machine has no input
/// device, which until now only the log said.
/// </summary>
public sealed class MicButtonView : Component
{
    public enum MicState { Off, On, Unavailable }

    private static readonly Color Glass = new(0.07f, 0.08f, 0.11f, 0.78f);
    private static readonly Color OnFill = new(0.16f, 0.55f, 0.3f, 0.95f);
    private static readonly Color MissingFill = new(0.5f, 0.12f, 0.12f, 0.9f);

    public Image? circle;
    public Image? icon;
    public Text? label;

    private Picture? _on, _off, _missing;
    private MicState? _shown;

    public MicState State { get; private set; }

    /// <summary>Puts the pictogram and the state on a round button built by the HUD.</summary>
    public static MicButtonView Attach(Button button, Text label)
    {
        var view = button.GameObject.AddComponent<MicButtonView>();
        view.circle = button.GameObject.GetComponent<Image>();
        var picture = UiBuilder.Placed("MicIcon", button.Transform, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(28, 28), new System.Numerics.Vector2(0, -8));
        view.icon = picture.AddComponent<Image>();
        view.icon.RaycastTarget = false;
        var place = label.RectTransform;
        place.AnchorMin = place.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        place.SizeDelta = new System.Numerics.Vector2(56, 16);
        place.AnchoredPosition = new System.Numerics.Vector2(0, 15);
        view.label = label;
        return view;
    }

    protected override void Awake()
    {
        base.Awake();
        _on = MicPictures.Microphone("MicOn", Color.White, struck: false);
        _off = MicPictures.Microphone("MicOff", new Color(0.85f, 0.87f, 0.9f), struck: true);
        _missing = MicPictures.Microphone("MicMissing", new Color(1f, 0.75f, 0.72f), struck: true);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        State = Read();
        if (State == _shown)
            return;
        // A press that found no input device says so where the player looks, not only in the log.
        if (State == MicState.Unavailable && _shown is not null)
            PopupNotificationManager.Instance?.Show(Localization.Get("No microphone found: voice chat is off"));
        _shown = State;
        if (icon is not null)
            icon.Picture = State switch { MicState.On => _on, MicState.Unavailable => _missing, _ => _off };
        if (circle is not null)
            circle.Color = State switch { MicState.On => OnFill, MicState.Unavailable => MissingFill, _ => Glass };
        if (label is not null)
        {
            WorldHudView.RoundLabel(label, Localization.Get(State switch { MicState.On => "Mic on", MicState.Unavailable => "No mic", _ => "Mic off" }));
            label.FontSize = Math.Min(label.FontSize, 11f);
        }
    }

    private static MicState Read()
    {
        var recorder = GameManager.Instance?.player is { IsDestroyed: false } player
            ? player.GetComponentInChildren<VoiceView>(includeInactive: true)?.RecorderInUse
            : null;
        if (recorder is null)
            return MicState.Off;
        if (recorder.Status == VoiceRecorder.NoMicrophone)
            return MicState.Unavailable;
        return recorder.IsRecording ? MicState.On : MicState.Off;
    }
}
