using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Zooms the map picture with the mouse wheel over the map (or the gamepad's shoulder buttons),
/// from the whole city in view to <see cref="MaxZoom"/> times that. The wheel zooms at the cursor
/// (the spot under it stays under it), the pad at the centre of the view.
/// </summary>
public sealed class MapZoom : Component
{
    public const float MaxZoom = 4f;
    public const float StepPerNotch = 1.2f;

    public ScrollRect? scroll;
    public DrawMap? drawMap;

    /// <summary>Picture size over the size at which the whole picture fits the view.</summary>
    public float Zoom { get; private set; } = 1f;

    /// <summary>Zooms by <paramref name="factor"/> about <paramref name="at"/> (screen pixels; the view's centre when null).</summary>
    public void ZoomBy(float factor, Vector2? at = null)
    {
        if (scroll?.Content is not { } content || scroll.Viewport is not { } view)
            return;
        float zoom = Math.Clamp(Zoom * factor, 1f, MaxZoom);
        if (zoom == Zoom)
            return;
        var viewRect = view.WorldRect;
        var before = content.WorldRect;
        var anchor = at ?? new Vector2(viewRect.X + viewRect.Width / 2f, viewRect.Y + viewRect.Height / 2f);
        // Where on the picture the anchor is, as a fraction of its size.
        var spot = new Vector2((anchor.X - before.X) / before.Width, (anchor.Y - before.Y) / before.Height);
        Zoom = zoom;
        float fill = MathF.Min(view.Rect.Width, view.Rect.Height);
        content.SizeDelta = new Vector2(fill * zoom, fill * zoom);
        var after = content.WorldRect;
        // The scroll position that puts that spot back under the anchor; the scroll view clamps it to the picture.
        float hiddenX = after.Width - viewRect.Width, hiddenY = after.Height - viewRect.Height;
        if (hiddenX > 0.5f)
            scroll.HorizontalNormalizedPosition = (viewRect.X - anchor.X + spot.X * after.Width) / hiddenX;
        if (hiddenY > 0.5f)
            scroll.VerticalNormalizedPosition = 1f - (viewRect.Y - anchor.Y + spot.Y * after.Height) / hiddenY;
        drawMap?.Relayout();
    }

    protected override void Start() => ZoomBy(1.0001f);

    protected override void Update()
    {
        if (scroll is null || !scroll.GameObject.ActiveInHierarchy)
            return;
        var input = Runtime.Require.GetSystem<InputSystem>();
        if (input is null)
            return;
        if (input.ScrollDelta != 0 && PointerOverMap())
            ZoomBy(MathF.Pow(StepPerNotch, input.ScrollDelta), input.MousePosition);
        float pad = (input.GetGamepadButton(GamepadButton.RightShoulder) ? 1f : 0f) - (input.GetGamepadButton(GamepadButton.LeftShoulder) ? 1f : 0f);
        if (pad != 0)
            ZoomBy(MathF.Pow(StepPerNotch, pad * 4f * Time.UnscaledDeltaTime));
    }

    private bool PointerOverMap() =>
        scroll?.Viewport is { } view && view.WorldRect.Contains(GameInput.MousePosition);
}
