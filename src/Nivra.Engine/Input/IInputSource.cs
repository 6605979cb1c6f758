namespace Nivra.Engine.Input;

/// <summary>Supplies the input state once per frame, on the main thread (the window, or a script in tests).</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="current"/> with this frame's state. Per-frame values (scroll, typed text) start cleared.</summary>
    void Poll(InputSnapshot current);
}
