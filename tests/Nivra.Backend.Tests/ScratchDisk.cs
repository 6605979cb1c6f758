using System.Diagnostics;
using Xunit.Abstractions;

namespace Nivra.Backend.Tests;

/// <summary>
/// A small RAM disk of its own (tmpfs), to fill up or make read-only under a running backend. Mounting
/// needs root (or the mount capability): without it the test says so in its output and passes, unless
/// NIVRA_REQUIRE_SCRATCH_DISK=1, where that is a failure.
/// </summary>
public sealed class ScratchDisk : IDisposable
{
    private ScratchDisk(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public static ScratchDisk? TryMount(ITestOutputHelper output, int megabytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nivra-scratch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0700", "tmpfs", path))
            return new ScratchDisk(path);
        Directory.Delete(path);
        Assert.False(Environment.GetEnvironmentVariable("NIVRA_REQUIRE_SCRATCH_DISK") == "1", "NIVRA_REQUIRE_SCRATCH_DISK=1 but tmpfs cannot be mounted here");
        output.WriteLine("skipped: this test mounts a tmpfs, which needs root");
        return null;
    }

    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Path), "remount read-only failed");

    public void MakeWritable() => Assert.True(Run("mount", "-o", "remount,rw", Path), "remount read-write failed");

    /// <summary>Takes every free byte with one file; deleting it frees them again.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        // Unbuffered, so the write that does not fit fails here and not at close; smaller blocks take the last bytes.
        using var file = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 1 << 20, 4096, 1 })
        {
            var block = new byte[size];
            try
            {
                while (true)
                    file.Write(block);
            }
            catch (IOException)
            {
                // This size no longer fits; try the next smaller one.
            }
        }
        return filler;
    }

    public void Dispose()
    {
        // Lazy: a server that is still closing must not keep the mount alive.
        Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    private static bool Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
