namespace Nivra.Engine.Scenes;

/// <summary>A requested scene load or unload. It completes at the start of a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 while waiting, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the operation failed (unknown scene, scene not loaded), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the operation finishes, failed or not.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Finish(string? error)
    {
        Error = error;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
