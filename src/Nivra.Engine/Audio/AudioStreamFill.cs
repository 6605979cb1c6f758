namespace Nivra.Engine.Audio;

/// <summary>Writes the next samples of a streamed clip, -1 to 1, filling the whole span (silence where there is nothing).</summary>
public delegate void AudioStreamFill(Span<float> output);
