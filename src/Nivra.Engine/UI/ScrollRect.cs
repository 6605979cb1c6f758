using System.Numerics;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (which clips it; give
/// the viewport a <see cref="RectMask"/>) by dragging, the wheel, scrollbars or code. Positions
/// and <see cref="Velocity"/> are canvas pixels with y downward: a positive Velocity.Y moves the
/// content down, towards showing its top; to glide towards the bottom use a negative Y. Normalized
/// positions run 0..1: horizontal 0 = left edge shown, vertical 1 = top edge shown. Motion runs in
/// real (unscaled) time after the late updates.
/// </summary>
public sealed partial class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;
    private Vector2 _previousContent;
    private bool _dragging;
    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after an overshoot (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keep moving after a drag is released, slowing down by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The part of the velocity left after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas pixels per wheel notch; 0 ignores the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Canvas pixels per second the content moves by itself (y downward).</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Shows and sets the horizontal position; kept in step both ways.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        set
        {
            _horizontalBar?.OnValueChanged.RemoveListener(OnHorizontalBar);
            _horizontalBar = value;
            _horizontalBar?.OnValueChanged.AddListener(OnHorizontalBar);
        }
    }

    /// <summary>Shows and sets the vertical position (1 = top); kept in step both ways.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set
        {
            _verticalBar?.OnValueChanged.RemoveListener(OnVerticalBar);
            _verticalBar = value;
            _verticalBar?.OnValueChanged.AddListener(OnVerticalBar);
        }
    }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging => _dragging;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public float HorizontalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            float hidden = content.Width - view.Width;
            return hidden <= 0.001f ? (content.X < view.X - 0.001f ? 1f : 0f) : (view.X - content.X) / hidden;
        }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            float hidden = content.Height - view.Height;
            return hidden <= 0.001f ? (content.Y < view.Y - 0.001f ? 0f : 1f) : 1f - (view.Y - content.Y) / hidden;
        }
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>Stops the motion (velocity and any spring-back that is under way).</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnPointerDown(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || eventData.Button != Input.MouseButton.Left)
            return;
        _dragging = true;
        Velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = eventData.PressPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
            return;
        var scale = ViewRect.WorldScale;
        var moved = (eventData.Position - _dragStartPointer) / scale;
        var target = _dragStartContent + Mask(moved);
        var offset = Overshoot(target - Content.AnchoredPosition);
        target += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var (view, _) = Bounds();
            // Pulling past an edge stretches less the further it goes.
            if (offset.X != 0) target.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, view.Height);
        }
        MoveContentTo(target);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || ScrollSensitivity == 0)
            return;
        // Turning the wheel away from you shows what lies above (or to the left).
        var delta = Vertical ? new Vector2(0, eventData.ScrollDelta) : new Vector2(eventData.ScrollDelta, 0);
        var target = Content.AnchoredPosition + Mask(delta * ScrollSensitivity);
        if (MovementType == ScrollMovementType.Clamped)
            target += Overshoot(target - Content.AnchoredPosition);
        MoveContentTo(target);
    }

    private void OnHorizontalBar(float value) => HorizontalNormalizedPosition = value;

    private void OnVerticalBar(float value) => VerticalNormalizedPosition = value;

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    private Vector2 Mask(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
            return;
        value = Math.Clamp(value, 0f, 1f);
        var (view, content) = Bounds();
        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            float hidden = Math.Max(0, content.Width - view.Width);
            position.X += view.X - hidden * value - content.X;
        }
        else
        {
            float hidden = Math.Max(0, content.Height - view.Height);
            position.Y += view.Y - hidden * (1 - value) - content.Y;
        }
        MoveContentTo(position);
    }

    /// <summary>Viewport and content in canvas pixels of the viewport.</summary>
    private (Rect View, Rect Content) Bounds()
    {
        var viewRect = ViewRect;
        var view = viewRect.WorldRect;
        var scale = viewRect.WorldScale;
        if (Content is null)
            return (Scaled(view, scale), Scaled(view, scale));
        return (Scaled(view, scale), Scaled(Content.WorldRect, scale));
    }

    private static Rect Scaled(Rect r, Vector2 scale) =>
        new(r.X / Nz(scale.X), r.Y / Nz(scale.Y), r.Width / Nz(scale.X), r.Height / Nz(scale.Y));

    private static float Nz(float v) => v == 0 ? 1 : v;

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / Math.Max(1, viewSize) + 1)) * viewSize * Math.Sign(overStretching);
}
