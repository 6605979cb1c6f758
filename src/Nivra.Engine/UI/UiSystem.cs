using System.Numerics;
using Nivra.Engine.Input;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// Routes the pointer and keyboard to UI elements. Add it after the <see cref="InputSystem"/>;
/// at each frame start it lays the UI out, hit-tests the mouse against the graphics in draw
/// order and sends hover, press, click, drag, scroll and focus events; after the late updates it
/// lays out again and rebuilds <see cref="Graphics"/>, the draw list the window paints. Screen
/// coordinates are pixels from the top-left, y downward. Main thread only.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();

    /// <summary>Screen pixels; taken from the input source each frame.</summary>
    public Vector2 ScreenSize { get; set; } = DefaultScreenSize;

    /// <summary>Screen pixels the pointer must move with the button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The control with the focus (an input field being typed into, the last pressed button).</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>True while an input field has the focus: game keys should not act on typing.</summary>
    public bool IsTextInputFocused => Selected is InputField { IsFocused: true };

    /// <summary>True when the pointer was over a raycast target this frame: world clicks and drags should ignore it.</summary>
    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>Every drawn graphic, bottom first: canvases by sort order, then hierarchy order.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>Root canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal static Vector2 CurrentScreenSize => Runtime.Current?.GetSystem<UiSystem>()?.ScreenSize ?? DefaultScreenSize;

    /// <summary>Lays out every canvas and rebuilds the draw list now.</summary>
    public void ForceLayout()
    {
        UiLayout.Run(Runtime);
        RebuildDrawList();
    }

    /// <summary>The object of the topmost raycast-target graphic at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (int i = _graphics.Count - 1; i >= 0; i--)
        {
            var g = _graphics[i];
            if (g.RaycastTarget && !g.IsDestroyed && g.IsActiveAndEnabled && CanvasGroup.AllowsRaycasts(g.GameObject) && g.HitTest(screenPoint))
                return g.GameObject;
        }
        return null;
    }

    /// <summary>Moves the focus; the old control is told first, then the new one.</summary>
    public void SetSelected(Selectable? selectable)
    {
        if (ReferenceEquals(Selected, selectable))
            return;
        var old = Selected;
        Selected = selectable;
        old?.OnDeselect();
        selectable?.OnSelect();
    }

    protected internal override void FrameStart()
    {
        var input = Runtime.GetSystem<InputSystem>();
        if (input is not null)
            ScreenSize = input.ScreenSize;
        ForceLayout();
        if (Selected is not null && (Selected.IsDestroyed || !Selected.IsActiveAndEnabled))
            SetSelected(null);
        if (input is null)
            return;
        RoutePointer(input);
        RouteKeyboard(input);
        HoldKeysBehindPanels(input);
    }

    protected internal override void LateFrame() => ForceLayout();

    protected internal override void ObjectDestroyed(GameObject gameObject)
    {
        if (Selected is not null && Selected.GameObject == gameObject)
            Selected = null;
        ForgetPointerTargets(gameObject);
    }

    private void RebuildDrawList()
    {
        _graphics.Clear();
        _canvases.Clear();
        foreach (var canvas in Canvas.Live(Runtime))
        {
            if (canvas.IsRootCanvas && canvas.IsActiveAndEnabled)
                _canvases.Add(canvas);
        }
        // A stable sort keeps canvases of equal order in scene order.
        var ordered = _canvases.OrderBy(c => c.SortOrder).ToList();
        _canvases.Clear();
        _canvases.AddRange(ordered);
        foreach (var canvas in _canvases)
            Collect(canvas.Transform);
    }

    private void Collect(Transform transform)
    {
        var go = transform.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return;
        foreach (var graphic in go.GetComponents<Graphic>())
        {
            if (graphic.Enabled)
                _graphics.Add(graphic);
        }
        for (int i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i));
    }

    /// <summary>The first object from <paramref name="start"/> upward with a live handler of type T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var handler in t.GameObject.GetComponents<T>())
            {
                if (handler is Component { IsActiveAndEnabled: true })
                    return t.GameObject;
            }
        }
        return null;
    }

    internal static void Execute<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target is null || target.IsDestroyed)
            return;
        foreach (var handler in target.GetComponents<T>())
        {
            if (handler is Component { IsActiveAndEnabled: true })
                call(handler);
        }
    }
}
