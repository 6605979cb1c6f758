namespace Nivra.Platform;

/// <summary>
/// The voice seam: the machine's default input device. A machine without one (a server, a virtual
/// screen) answers null with a reason, and the game plays on without voice.
/// </summary>
public interface IVoiceInput
{
    /// <summary>Opens the default input device for mono 16-bit capture at <paramref name="sampleRate"/> hertz, or null with <paramref name="reason"/>.</summary>
    IMicrophone? OpenMicrophone(int sampleRate, out string reason);
}
