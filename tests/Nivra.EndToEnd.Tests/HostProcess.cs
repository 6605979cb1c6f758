using System.Collections.Concurrent;
using System.Diagnostics;

namespace Nivra.EndToEnd.Tests;

/// <summary>
/// A shell command run inside a test host's network namespace, as that host's service. It runs under
/// a shell that stops it when the test process's pipe closes, so a test that dies leaves nothing behind.
/// </summary>
internal sealed class HostProcess : IDisposable
{
    private readonly Process _shell;

    private HostProcess(Process shell, string name)
    {
        _shell = shell;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Every line it wrote, standard output and error together.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    public static HostProcess Start(string name, string networkNamespace, string command, string? asUser = null)
    {
        string inner = command.Contains("exec ", StringComparison.Ordinal) ? command : $"exec {command}";
        string user = asUser is null ? "" : $"runuser -u {asUser} -- ";
        var shell = Process.Start(new ProcessStartInfo("/bin/sh")
        {
            ArgumentList = { "-c", "ip netns exec \"$0\" $1 bash -c \"$2\" & pid=$!; cat >/dev/null; kill $pid 2>/dev/null; wait $pid", networkNamespace, user.Trim(), inner },
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var process = new HostProcess(shell, name);
        shell.OutputDataReceived += (_, e) => { if (e.Data is not null) process.Output.Enqueue(e.Data); };
        shell.ErrorDataReceived += (_, e) => { if (e.Data is not null) process.Output.Enqueue(e.Data); };
        shell.BeginOutputReadLine();
        shell.BeginErrorReadLine();
        return process;
    }

    /// <summary>Runs a one-shot command inside the namespace and fails with its output when it fails.</summary>
    public static void RunOnce(string networkNamespace, string command)
    {
        var start = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var word in new[] { "netns", "exec", networkNamespace, "bash", "-c", command })
            start.ArgumentList.Add(word);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"`{command}` failed ({process.ExitCode}): {output.Trim()}");
    }

    public bool HasExited => _shell.HasExited;

    public override string ToString() => $"{Name}:\n  {string.Join("\n  ", Output.TakeLast(15))}";

    public void Dispose()
    {
        _shell.StandardInput.Close();
        if (!_shell.WaitForExit(TimeSpan.FromSeconds(15)))
            _shell.Kill(entireProcessTree: true);
        _shell.Dispose();
    }
}
