using System.Text;

namespace Nivra.Engine.Logging;

/// <summary>
/// Appends log lines to a file, flushing each line so a crash loses nothing already logged. A log
/// grown past <see cref="MaxBytesAtOpen"/> is moved to "&lt;file&gt;.1" when the sink opens. Nothing here
/// ever throws into the game: a file that cannot be opened or written just stops receiving lines.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytesAtOpen = 10 * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            RotateIfLarge();
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            OpenError = ex.Message;
        }
    }

    public string Path { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool IsOpen
    {
        get { lock (_gate) return _writer is not null; }
    }

    /// <summary>Why the file could not be opened, or null.</summary>
    public string? OpenError { get; }

    public void Write(in LogEntry entry)
    {
        var line = entry.ToString();
        lock (_gate)
        {
            if (_writer is null)
                return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A full disk must not take the game down; stop writing rather than fail every line.
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            CloseWriter();
    }

    private void RotateIfLarge()
    {
        var info = new FileInfo(Path);
        if (info.Exists && info.Length > MaxBytesAtOpen)
            File.Move(Path, Path + ".1", overwrite: true);
    }

    private void CloseWriter()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the file is closed either way.
        }
        _writer = null;
    }
}
