using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Platform;

namespace Nivra.Multiplayer.Voice;

/// <summary>
/// The recorder of a voice view: while recording, the microphone's samples are encoded and sent to
/// the room as this view's voice. With no microphone it reports <see cref="NoMicrophone"/> and the
/// game plays on.
/// </summary>
public sealed class VoiceRecorder : Component
{
    public const string NoMicrophone = "no microphone";

    private VoiceTransmitter? _transmitter;
    private IMicrophone? _microphone;

    public bool IsRecording => _microphone?.IsRecording == true;

    /// <summary>"" while all is well, <see cref="NoMicrophone"/> once a start found no input device.</summary>
    public string Status { get; private set; } = "";

    /// <summary>The view whose voice this is; set by <see cref="VoiceView"/>.</summary>
    public VoiceView? View { get; internal set; }

    /// <summary>Another source of samples than the default input device (a synthesized tone in a test).</summary>
    public void UseMicrophone(IMicrophone microphone)
    {
        ReleaseMicrophone();
        _microphone = microphone;
        _microphone.FrameCaptured += Send;
        Status = "";
    }

    public void StartRecording()
    {
        if (_microphone is null)
        {
            var opened = GameServices.Current.Voice.OpenMicrophone(VoiceFormat.SampleRate, out var reason);
            if (opened is null)
            {
                if (Status != NoMicrophone)
                    Log.Warning("voice", $"{NoMicrophone}: {reason}; voice chat is off");
                Status = NoMicrophone;
                return;
            }
            UseMicrophone(opened);
        }
        _transmitter?.Reset();
        _microphone!.StartRecording();
    }

    public void StopRecording() => _microphone?.StopRecording();

    protected override void OnDestroy()
    {
        ReleaseMicrophone();
        base.OnDestroy();
    }

    private void Send(short[] samples)
    {
        if (View is not { } view || !view.IsMine)
            return;
        _transmitter ??= new VoiceTransmitter((sequence, frame) => GameServices.Current.Multiplayer.SendVoiceFrame(view.ViewId, sequence, frame));
        _transmitter.Feed(samples);
    }

    private void ReleaseMicrophone()
    {
        if (_microphone is null)
            return;
        _microphone.FrameCaptured -= Send;
        _microphone.Dispose();
        _microphone = null;
    }
}
