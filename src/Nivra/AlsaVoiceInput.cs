/*
 * Opens the default ALSA capture device and delivers microphone audio as arrays of 16-bit samples.
 * OpenMicrophone runs the native open and parameter calls, turning a failure into a null result
 * plus a reason, and passes the open handle to a Microphone, which owns it from then on. Starting
 * a recording launches a background thread that blocks in native reads and posts each frame to the
 * main thread queue, where FrameCaptured is raised. The volatile flag is what tells that thread to
 * stop, and the handle may be closed only once the thread has ended.
 */
using System.Runtime.InteropServices;
using Nivra.Engine.Raylib.Audio;
using Nivra.Engine.Threading;
using Nivra.Platform;

namespace Nivra;

/// <summary>
/// The default input device through the Linux sound library (ALSA): mono 16-bit capture on a thread
/// of its own, frames handed to the main thread. Elsewhere, or with no capture device, there is no
/// microphone and the reason says why.
/// </summary>
public sealed partial class AlsaVoiceInput(MainThreadQueue mainThread) : IVoiceInput
{
    private const string Library = "libasound.so.2";

    public IMicrophone? OpenMicrophone(int sampleRate, out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "voice capture is built for Linux only";
            return null;
        }
        try
        {
            AlsaErrorSilencer.Install();
            int error = snd_pcm_open(out var pcm, "default", 1, 0);
            // Arguments in order: signed 16-bit little-endian samples, interleaved read access,
            // one channel, the rate, resampling allowed when the hardware lacks that rate, and
            // 100,000 µs (0.1 s) of latency.
            if (error >= 0)
                error = snd_pcm_set_params(pcm, 2, 3, 1, (uint)sampleRate, 1, 100_000);
            if (error < 0)
            {
                // Reached with a live handle when the device opened but refused the parameters;
                // without this close it would leak.
                if (pcm != 0)
                    snd_pcm_close(pcm);
                reason = $"no capture device ({Marshal.PtrToStringUTF8(snd_strerror(error))})";
                return null;
            }
            reason = "";
            // A fiftieth of a second per frame: at 16,000 Hz that is 320 samples, or 20 ms.
            return new Microphone(pcm, sampleRate / 50, mainThread);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the sound library (libasound2) is not installed";
            return null;
        }
    }

    /// <summary>One open capture device; reads 20 ms at a time while recording.</summary>
    private sealed class Microphone(nint pcm, int frameSamples, MainThreadQueue mainThread) : IMicrophone
    {
        private volatile bool _recording;
        private Thread? _reader;
        private nint _pcm = pcm;

        public event Action<short[]>? FrameCaptured;

        public bool IsRecording => _recording;

        public void StartRecording()
        {
            if (_recording || _pcm == 0)
                return;
            _recording = true;
            snd_pcm_prepare(_pcm);
            _reader = new Thread(Read) { IsBackground = true, Name = "voice capture" };
            _reader.Start();
        }

        public void StopRecording()
        {
            _recording = false;
            // The flag is cleared first so that the loop can end; the join then waits out the read
            // in progress, so no read is using the handle when Dispose closes it.
            _reader?.Join();
            _reader = null;
        }

        public void Dispose()
        {
            StopRecording();
            if (_pcm != 0)
                snd_pcm_close(_pcm);
            // Zero marks the handle as gone: a second Dispose skips the close and StartRecording
            // does nothing.
            _pcm = 0;
        }

        private unsafe void Read()
        {
            while (_recording)
            {
                // Allocated anew on each pass because the posted callback keeps the array; a
                // reused buffer could be overwritten before the main thread reads it.
                var frame = new short[frameSamples];
                long read;
                fixed (short* buffer = frame)
                    read = snd_pcm_readi(_pcm, buffer, (nuint)frameSamples);
                if (read < 0)
                {
                    // An overrun (the game stalled): recover and read on.
                    if (snd_pcm_recover(_pcm, (int)read, 1) < 0)
                        return;
                    continue;
                }
                // A short read is trimmed so that listeners get no trailing silence that was never
                // captured.
                if (read < frame.Length)
                    Array.Resize(ref frame, (int)read);
                mainThread.Post(() => FrameCaptured?.Invoke(frame));
            }
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int snd_pcm_open(out nint pcm, string name, int stream, int mode);

    [LibraryImport(Library)]
    private static partial int snd_pcm_set_params(nint pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyMicroseconds);

    [LibraryImport(Library)]
    private static partial int snd_pcm_prepare(nint pcm);

    [LibraryImport(Library)]
    private static unsafe partial long snd_pcm_readi(nint pcm, short* buffer, nuint frames);

    [LibraryImport(Library)]
    private static partial int snd_pcm_recover(nint pcm, int error, int silent);

    [LibraryImport(Library)]
    private static partial int snd_pcm_close(nint pcm);

    [LibraryImport(Library)]
    private static partial nint snd_strerror(int error);
}
