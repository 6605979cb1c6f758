using System.Numerics;
using Nivra.Engine.Input;

namespace Nivra.Engine.UI.Events;

/// <summary>
/// The pointer as one event sees it. Positions and deltas are screen pixels from the top-left
/// corner, y downward (a drag to the right has a positive <see cref="Delta"/>.X, a drag up a
/// negative .Y).
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public MouseButton Button { get; internal set; } = MouseButton.Left;

    /// <summary>Wheel notches this frame; positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The object under the pointer (the graphic that was hit).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object being dragged, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>Set by a handler to stop the UI system's default for this event.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}
