namespace Nivra.Platform.Adapters;

/// <summary>A machine with no input device: the recorder reports "no microphone" and the game plays on.</summary>
public sealed class NoVoiceInput : IVoiceInput
{
    public IMicrophone? OpenMicrophone(int sampleRate, out string reason)
    {
        reason = "no microphone";
        return null;
    }
}
