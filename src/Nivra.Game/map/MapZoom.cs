using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// Zooms the map picture with the mouse wheel over the map (or the gamepad's shoulder buttons),
/// from the whole city in view to <see cref="MaxZoom"/> times that, keeping the centre of the view.
/// </summary>
public sealed class MapZoom : Component
{
    public const float MaxZoom = 4f;
    public const float StepPerNotch = 1.2f;

    public ScrollRect? scroll;
    public DrawMap? drawMap;

    /// <summary>Picture size over the size at which the whole picture fits the view.</summary>
    public float Zoom { get; private set; } = 1f;

    public void ZoomBy(float factor)
    {
        if (scroll?.Content is not { } content || scroll.Viewport is not { } view)
            return;
        float zoom = Math.Clamp(Zoom * factor, 1f, MaxZoom);
        if (zoom == Zoom)
            return;
        var keep = scroll.NormalizedPosition;
        Zoom = zoom;
        float fill = MathF.Min(view.Rect.Width, view.Rect.Height);
        content.SizeDelta = new Vector2(fill * zoom, fill * zoom);
        scroll.NormalizedPosition = keep;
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
            ZoomBy(MathF.Pow(StepPerNotch, input.ScrollDelta));
        float pad = (input.GetGamepadButton(GamepadButton.RightShoulder) ? 1f : 0f) - (input.GetGamepadButton(GamepadButton.LeftShoulder) ? 1f : 0f);
        if (pad != 0)
            ZoomBy(MathF.Pow(StepPerNotch, pad * 4f * Time.UnscaledDeltaTime));
    }

    private bool PointerOverMap() =>
        scroll?.Viewport is { } view && view.WorldRect.Contains(GameInput.MousePosition);
}
