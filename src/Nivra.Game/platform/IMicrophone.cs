namespace Nivra.Platform;

/// <summary>An open input device. Frames arrive on the main thread while recording.</summary>
public interface IMicrophone : IDisposable
{
    /// <summary>Mono 16-bit samples, in capture order.</summary>
    event Action<short[]>? FrameCaptured;

    bool IsRecording { get; }

    void StartRecording();

    void StopRecording();
}
