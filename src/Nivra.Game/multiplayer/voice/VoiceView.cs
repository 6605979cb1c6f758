using Nivra.Engine;

namespace Nivra.Multiplayer.Voice;

/// <summary>
/// The voice of a networked character: its recorder (used when the character is mine) and its
/// speaker (the voice of the player who owns it), tied to the object's network view. Add it to the
/// character's prefab beside the network view: <c>character.AddComponent&lt;VoiceView&gt;()</c>.
/// </summary>
public sealed class VoiceView : Component
{
    private NetworkView? _networkView;

    public VoiceRecorder RecorderInUse { get; private set; } = null!;

    public VoiceSpeaker SpeakerInUse { get; private set; } = null!;

    public int ViewId => NetworkView?.ViewId ?? 0;

    public bool IsMine => NetworkView?.IsMine == true;

    // Looked up when first needed, so the prefab may add the network view before or after this.
    private NetworkView? NetworkView => _networkView ??= GameObject.GetComponent<NetworkView>();

    protected override void Awake()
    {
        RecorderInUse = GameObject.GetComponent<VoiceRecorder>() ?? GameObject.AddComponent<VoiceRecorder>();
        RecorderInUse.View = this;
        SpeakerInUse = GameObject.GetComponent<VoiceSpeaker>() ?? GameObject.AddComponent<VoiceSpeaker>();
    }

    protected override void OnEnable()
    {
        if (Runtime.Current?.GetSystem<GameServices>() is { } services)
            services.Multiplayer.VoiceFrameReceived += OnFrame;
    }

    protected override void OnDisable()
    {
        if (Runtime.Current?.GetSystem<GameServices>() is { } services)
            services.Multiplayer.VoiceFrameReceived -= OnFrame;
    }

    private void OnFrame(Realtime.VoiceFrame frame)
    {
        if (frame.ViewId == ViewId && ViewId != 0)
            SpeakerInUse.Hear(frame.Sequence, frame.Data);
    }
}
