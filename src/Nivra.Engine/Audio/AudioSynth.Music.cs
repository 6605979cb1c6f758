/*
 * Renders a playlist of looping tunes into sample arrays, using no audio files. MusicPlaylist runs
 * Compose once per entry of the tune table, on each call. Compose adds bass, arpeggio and hat
 * notes into one shared buffer, so layers overlap by summing, and scales the result at the end.
 * Note times are in seconds from the start of the tune.
 */
namespace Nivra.Engine.Audio;

public static partial class AudioSynth
{
    /// <summary>
    /// ChordRoots are MIDI note numbers, one per four-beat chord; Minor sets the third for all
    /// chords of the tune.
    /// </summary>
    private sealed record Tune(string Name, float Bpm, int[] ChordRoots, bool Minor, int ArpeggioStepsPerBeat);

    private static readonly Tune[] _tunes =
    {
        new("Music 1 - Downtown", 112f, new[] { 57, 53, 48, 55 }, Minor: true, ArpeggioStepsPerBeat: 2),
        new("Music 2 - Coast Road", 96f, new[] { 48, 55, 57, 53 }, Minor: false, ArpeggioStepsPerBeat: 2),
        new("Music 3 - Night Drive", 124f, new[] { 50, 46, 53, 48 }, Minor: true, ArpeggioStepsPerBeat: 4),
    };

    /// <summary>The playlist: three short tunes (four chords of four beats, 8 to 10 seconds).</summary>
    public static AudioClip[] MusicPlaylist() => Array.ConvertAll(_tunes, Compose);

    private static AudioClip Compose(Tune tune)
    {
        const int beatsPerChord = 4;
        float beat = 60f / tune.Bpm;
        int chords = tune.ChordRoots.Length;
        // At 96 BPM a beat is 0.625 s, so four chords of four beats give 10 s, or 220,500 samples.
        var samples = new float[(int)(chords * beatsPerChord * beat * SampleRate)];
        int third = tune.Minor ? 3 : 4;
        // Seeded per tune, so a tune renders the same whatever was composed before it.
        var random = new Random(23);
        for (int c = 0; c < chords; c++)
        {
            int root = tune.ChordRoots[c % tune.ChordRoots.Length];
            float chordStart = c * beatsPerChord * beat;
            // Bass on every beat, an octave below the root.
            for (int b = 0; b < beatsPerChord; b++)
                AddNote(samples, Midi(root - 12), chordStart + b * beat, beat * 0.9f, 0.35f, Wave.Triangle);
            // Arpeggio over the chord's root, third, fifth and octave.
            int[] arp = { 0, third, 7, 12 };
            // Two steps per beat give 8 steps, running the four-note pattern twice per chord; four
            // give 16.
            int steps = beatsPerChord * tune.ArpeggioStepsPerBeat;
            float step = beat / tune.ArpeggioStepsPerBeat;
            for (int s = 0; s < steps; s++)
                AddNote(samples, Midi(root + 12 + arp[s % arp.Length]), chordStart + s * step, step * 0.8f, 0.14f, Wave.Square);
            // A soft hat on the off-beats.
            for (int b = 0; b < beatsPerChord; b++)
                AddHat(samples, chordStart + (b + 0.5f) * beat, random);
        }
        // Must come after all layers are added: the gains above only set their balance, and this
        // sets the final peak.
        Normalize(samples, 0.6f);
        return new AudioClip(tune.Name, samples, SampleRate);
    }

    private enum Wave
    {
        Triangle,
        Square,
    }

    /// <summary>
    /// Equal temperament: 69 gives 440 Hz, and 12 less halves it, so 57 gives 220 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void AddNote(float[] samples, float frequency, float start, float seconds, float gain, Wave wave)
    {
        int first = (int)(start * SampleRate);
        // Clips the note at the buffer's end; a start past the end gives a negative count and adds
        // nothing.
        int count = Math.Min((int)(seconds * SampleRate), samples.Length - first);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            // Position within the current cycle, 0 to 1; the triangle goes from 1 at 0 to -1 at
            // 0.5 and back.
            float p = frequency * t % 1f;
            float tone = wave == Wave.Triangle ? 4f * MathF.Abs(p - 0.5f) - 1f : (p < 0.5f ? 0.6f : -0.6f);
            // Short attack and release so notes do not click.
            float envelope = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (seconds - t) / 0.02f) * MathF.Exp(-t * 2.5f);
            samples[first + i] += gain * envelope * tone;
        }
    }

    private static void AddHat(float[] samples, float start, Random random)
    {
        int first = (int)(start * SampleRate);
        // At most 882 samples (40 ms), by when the 10 ms decay has fallen to about 2%.
        int count = Math.Min(SampleRate / 25, samples.Length - first);
        float previous = 0f;
        for (int i = 0; i < count; i++)
        {
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            // The difference of successive noise samples keeps only the hiss.
            samples[first + i] += 0.08f * (white - previous) * MathF.Exp(-i / (SampleRate * 0.01f));
            previous = white;
        }
    }
}
