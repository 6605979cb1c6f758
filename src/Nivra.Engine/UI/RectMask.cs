namespace Nivra.Engine.UI;

/// <summary>
/// Clips everything below it to its own rectangle: nothing outside is drawn (the window scissors
/// to <see cref="Graphic.ClipRect"/>) and nothing outside is hit by the pointer.
/// </summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => RectTransform.Of(GameObject);
}
