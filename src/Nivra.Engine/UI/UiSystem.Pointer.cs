/*
 * Turns the mouse state of one frame into hover, press, drag, click and scroll calls on UI
 * objects. RoutePointer runs after the frame's layout, hit-tests once, and passes that hit through
 * the steps in a fixed order: hover, press, drag, release, scroll. Press picks the targets that
 * ContinueDrag and Release use on later frames, until Release clears them. Handlers all receive
 * the same PointerEventData instance, which is rewritten as the steps proceed.
 */
using System.Numerics;
using Nivra.Engine.Input;
using Nivra.Engine.UI.Events;

namespace Nivra.Engine.UI;

public sealed partial class UiSystem
{
    private readonly PointerEventData _pointer = new();
    /// <summary>
    /// The hit object first, then its ancestors up to the root; empty when nothing was hit.
    /// </summary>
    private readonly List<GameObject> _hovered = new();
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Vector2 _lastDragPosition;
    private bool _dragging;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>The object under the pointer last frame, or null.</summary>
    public GameObject? Hovered => _hovered.Count > 0 ? _hovered[0] : null;

    private void RoutePointer(InputSystem input)
    {
        var position = input.MousePosition;
        var hit = Raycast(position);
        _pointer.Position = position;
        // The first frame has no earlier position, so it reports no movement rather than a jump.
        _pointer.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _pointer.PointerCurrentRaycast = hit;
        _pointer.Button = MouseButton.Left;
        _pointer.ScrollDelta = 0;
        _lastPosition = position;
        _hasLastPosition = true;

        UpdateHover(hit);
        if (input.GetMouseButtonDown(MouseButton.Left))
            Press(hit, position);
        // The release frame counts too, so its last movement reaches the drag target before
        // Release clears it.
        if (input.GetMouseButton(MouseButton.Left) || input.GetMouseButtonUp(MouseButton.Left))
            ContinueDrag(position);
        if (input.GetMouseButtonUp(MouseButton.Left))
            Release(hit);
        if (input.ScrollDelta != 0)
        {
            _pointer.ScrollDelta = input.ScrollDelta;
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), h => h.OnScroll(_pointer));
        }
    }

    private void UpdateHover(GameObject? hit)
    {
        // Comparing whole ancestor chains means that moving between two children of a panel sends
        // the panel neither exit nor enter.
        var chain = new List<GameObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            chain.Add(t.GameObject);
        foreach (var old in _hovered)
        {
            if (!chain.Contains(old))
                Execute<IPointerExitHandler>(old, h => h.OnPointerExit(_pointer));
        }
        foreach (var now in chain)
        {
            if (!_hovered.Contains(now))
                Execute<IPointerEnterHandler>(now, h => h.OnPointerEnter(_pointer));
        }
        _hovered.Clear();
        _hovered.AddRange(chain);
    }

    private void Press(GameObject? hit, Vector2 position)
    {
        _pointer.PressPosition = position;
        _pointer.IsDragging = false;
        _pointer.Used = false;
        var down = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        // An object that handles only clicks still becomes the press target, although no down
        // event is sent.
        _pressTarget = down ?? _clickTarget;
        _pointer.PointerPress = _pressTarget;
        Execute<IPointerDownHandler>(down, h => h.OnPointerDown(_pointer));
        // Pressing anything that is not a control takes the focus away.
        var selectable = FindHandler<Selectable>(hit);
        if (selectable is null)
            SetSelected(null);
        _dragTarget = FindHandler<IDragHandler>(hit);
        _pointer.PointerDrag = _dragTarget;
        _lastDragPosition = position;
        _dragging = false;
    }

    private void ContinueDrag(Vector2 position)
    {
        if (_dragTarget is null || _dragTarget.IsDestroyed)
            return;
        if (!_dragging)
        {
            // With a threshold of 10, a press at (100, 100) moved to (106, 108) is exactly 10 away
            // and starts the drag. The first delta is then the full (6, 8), because
            // _lastDragPosition still holds the press point.
            if (Vector2.Distance(position, _pointer.PressPosition) < DragThreshold)
                return;
            _dragging = true;
            _pointer.IsDragging = true;
            Execute<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(_pointer));
            // A drag taken by another object (a list scrolling under a button) cancels the press.
            if (_pressTarget is not null && _pressTarget != _dragTarget)
            {
                // The up event goes out here, and clearing both targets keeps Release from sending
                // a second up or a click.
                Execute<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(_pointer));
                _pressTarget = null;
                _clickTarget = null;
            }
        }
        var delta = position - _lastDragPosition;
        if (delta == Vector2.Zero)
            return;
        _lastDragPosition = position;
        _pointer.Delta = delta;
        Execute<IDragHandler>(_dragTarget, h => h.OnDrag(_pointer));
    }

    private void Release(GameObject? hit)
    {
        Execute<IPointerUpHandler>(_pressTarget, h => h.OnPointerUp(_pointer));
        // Handlers are compared, not raw hits: pressing a button's label and releasing on its
        // background still clicks. Up comes before click, and click before end drag.
        var clickAt = FindHandler<IPointerClickHandler>(hit);
        if (_clickTarget is not null && clickAt == _clickTarget)
            Execute<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_pointer));
        if (_dragging)
            Execute<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(_pointer));
        _pressTarget = _clickTarget = _dragTarget = null;
        _pointer.PointerPress = _pointer.PointerDrag = null;
        _pointer.IsDragging = false;
        _dragging = false;
    }

    private void ForgetPointerTargets(GameObject destroyed)
    {
        _hovered.Remove(destroyed);
        if (_pressTarget == destroyed) _pressTarget = null;
        if (_clickTarget == destroyed) _clickTarget = null;
        // Resetting _dragging as well means the next release sends no end-drag for the destroyed
        // object.
        if (_dragTarget == destroyed) { _dragTarget = null; _dragging = false; }
    }
}
