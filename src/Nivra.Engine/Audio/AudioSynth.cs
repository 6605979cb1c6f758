namespace Nivra.Engine.Audio;

/// <summary>
/// Makes the game's sounds from code: an engine tone, wind, a purchase chime and a playlist of
/// short music loops. Deterministic (noise has fixed seeds), mono, 22,050 frames per second.
/// </summary>
public static partial class AudioSynth
{
    public const int SampleRate = 22_050;

    /// <summary>RPM of the looping engine clip; a source playing it at pitch 1 sounds like this.</summary>
    public const float EngineBaseRpm = 1000f;

    /// <summary>Firing pulses per crankshaft turn (a four-stroke four-cylinder fires twice per turn).</summary>
    public const float PulsesPerRevolution = 2f;

    /// <summary>Fundamental frequency in hertz of an engine turning at <paramref name="rpm"/>.</summary>
    public static float EngineFrequency(float rpm) => MathF.Max(rpm, 0f) / 60f * PulsesPerRevolution;

    /// <summary>
    /// The pitch at which to play <see cref="EngineLoop"/> so it sounds like <paramref name="rpm"/>;
    /// kept within what a source accepts. The vehicle code sets its source's pitch to this every frame.
    /// </summary>
    public static float EnginePitch(float rpm) => Math.Clamp(rpm / EngineBaseRpm, 0.3f, 4f);

    /// <summary><paramref name="seconds"/> of engine sound at a fixed RPM.</summary>
    public static AudioClip EngineTone(float rpm, float seconds = 1f)
    {
        int frames = (int)(seconds * SampleRate);
        var samples = new float[frames];
        FillEngine(samples, EngineFrequency(rpm));
        return new AudioClip($"Engine {rpm:0} rpm", samples, SampleRate);
    }

    /// <summary>
    /// A seamless loop of the engine at <see cref="EngineBaseRpm"/>: a whole number of firing cycles,
    /// so playing it looped at a changing pitch gives a smooth engine note.
    /// </summary>
    public static AudioClip EngineLoop()
    {
        float frequency = EngineFrequency(EngineBaseRpm);
        // About a second, in whole groups of four firings, so the loop point falls on a pattern boundary.
        int cycles = 4 * (int)MathF.Round(frequency / 4f);
        int frames = (int)MathF.Round(cycles * SampleRate / frequency);
        var samples = new float[frames];
        FillEngine(samples, (float)cycles * SampleRate / frames);
        return new AudioClip("Engine", samples, SampleRate);
    }

    /// <summary>Four seconds of gusting wind that loops without a seam.</summary>
    public static AudioClip Wind(float seconds = 4f)
    {
        int frames = (int)(seconds * SampleRate);
        var raw = new float[frames];
        var random = new Random(11);
        float low = 0f, band = 0f;
        for (int i = 0; i < frames; i++)
        {
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            // Two one-pole filters: a soft band of noise around a few hundred hertz.
            low += 0.08f * (white - low);
            band += 0.25f * (low - band);
            float t = (float)i / frames;
            float gust = 0.55f + 0.3f * MathF.Sin(2f * MathF.PI * t) + 0.15f * MathF.Sin(6f * MathF.PI * t + 1f);
            raw[i] = (low - band) * 3.2f * gust;
        }
        return new AudioClip("Wind", CrossfadeLoop(raw, SampleRate / 4), SampleRate);
    }

    /// <summary>A short bright chime of three rising notes, for a purchase.</summary>
    public static AudioClip PurchaseChime()
    {
        float[] notes = { 880f, 1108.73f, 1318.51f };
        const float step = 0.09f;
        int frames = (int)((step * notes.Length + 0.5f) * SampleRate);
        var samples = new float[frames];
        for (int n = 0; n < notes.Length; n++)
            AddBell(samples, notes[n], n * step, 0.45f, 0.3f);
        Normalize(samples, 0.8f);
        return new AudioClip("Purchase", samples, SampleRate);
    }

    private static void FillEngine(float[] samples, float frequency)
    {
        // The cylinders fire a little unevenly; the pattern repeats every four pulses.
        Span<float> firing = stackalloc[] { 1f, 0.82f, 0.94f, 0.76f };
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            phase += frequency / SampleRate;
            long pulse = (long)Math.Floor(phase);
            float p = (float)(phase - pulse);
            // A decaying bump per firing, over the note's first two harmonics.
            float bump = (MathF.Exp(-6f * p) * 2f - 0.33f) * firing[(int)(pulse % 4)];
            float body = 0.5f * MathF.Sin((float)(2 * Math.PI * phase)) + 0.25f * MathF.Sin((float)(4 * Math.PI * phase));
            samples[i] = 0.4f * bump + 0.45f * body;
        }
        Normalize(samples, 0.7f);
    }

    private static void AddBell(float[] samples, float frequency, float start, float seconds, float gain)
    {
        int first = (int)(start * SampleRate);
        int count = Math.Min((int)(seconds * SampleRate), samples.Length - first);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float attack = MathF.Min(1f, t / 0.004f);
            float envelope = attack * MathF.Exp(-t * 7f);
            float tone = MathF.Sin(2f * MathF.PI * frequency * t) + 0.3f * MathF.Sin(2f * MathF.PI * frequency * 2.01f * t);
            samples[first + i] += gain * envelope * tone;
        }
    }

    /// <summary>Blends the last <paramref name="overlap"/> frames into the first ones, so the clip loops without a click.</summary>
    private static float[] CrossfadeLoop(float[] raw, int overlap)
    {
        var result = new float[raw.Length - overlap];
        Array.Copy(raw, result, result.Length);
        for (int i = 0; i < overlap; i++)
        {
            float w = (float)i / overlap;
            result[i] = raw[i] * w + raw[result.Length + i] * (1f - w);
        }
        return result;
    }

    private static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f)
            return;
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }
}
