namespace Nivra.Engine.Raylib;

/// <summary>How the window opens and when it closes by itself.</summary>
public sealed record WindowOptions
{
    public const string DefaultTitle = "Nivra";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = DefaultTitle;

    public bool Fullscreen { get; init; }

    /// <summary>When set, the window renders <see cref="Frames"/> frames, writes this PNG and closes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to render before the screenshot (or before closing, when there is none); 0 means run until closed.</summary>
    public int Frames { get; init; }

    /// <summary>Folder for F12 screenshots (the player's profile folder); the working folder when null.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Open without sound, even when a device exists (tests, benchmarks).</summary>
    public bool Mute { get; init; }
}
