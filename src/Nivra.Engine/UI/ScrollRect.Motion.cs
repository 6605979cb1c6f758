/*
 * Moves the content each frame and keeps the scrollbars in step with it. While nothing is dragged,
 * LateUpdate springs, glides or stops each axis on its own; during a drag it only measures speed,
 * since the drag handlers do the moving. Both paths share Velocity, _dragging and
 * _previousContent. Moves go through MoveContentTo, which updates the bars and raises
 * OnValueChanged, while Overshoot supplies the correction that brings content back to its limits.
 */
using System.Numerics;

namespace Nivra.Engine.UI;

public sealed partial class ScrollRect
{
    /// <summary>Below this speed (canvas pixels per second) inertia stops.</summary>
    public const float StopSpeed = 1f;

    /// <summary>
    /// Spring speed per axis, carried from frame to frame for SmoothDamp. It is separate from
    /// Velocity, which is held at zero on an axis that is springing back.
    /// </summary>
    private Vector2 _springVelocity = Vector2.Zero;

    protected internal override void Start()
    {
        base.Start();
        // Gives the drag speed measurement a starting point, so its first difference does not
        // include the content's initial position.
        if (Content is not null)
            _previousContent = Content.AnchoredPosition;
        SyncScrollbars();
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (Content is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        // A zero time step would move nothing and would divide by zero in the drag measurement
        // below.
        if (dt <= 0)
            return;
        var position = Content.AnchoredPosition;
        if (!_dragging)
        {
            var offset = Overshoot(Vector2.Zero);
            var velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                if (MovementType == ScrollMovementType.Elastic && offset[axis] != 0)
                {
                    // Spring back towards the edge, critically damped.
                    float spring = _springVelocity[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref spring, Elasticity, dt);
                    _springVelocity[axis] = spring;
                    velocity[axis] = 0;
                    if (Math.Abs(spring) < StopSpeed && Math.Abs(offset[axis]) < 0.5f)
                    {
                        position[axis] += offset[axis];
                        _springVelocity[axis] = 0;
                    }
                }
                else if (Inertia)
                {
                    _springVelocity[axis] = 0;
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second however many frames
                    // that took.
                    velocity[axis] *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (Math.Abs(velocity[axis]) < StopSpeed)
                        velocity[axis] = 0;
                    position[axis] += velocity[axis] * dt;
                }
                else
                {
                    velocity[axis] = 0;
                }
            }
            Velocity = Mask(velocity);
            if (MovementType == ScrollMovementType.Clamped)
            {
                // Bounds still describes the content where it is now, so the planned move is
                // passed as a delta and corrected before it is applied.
                var clampOffset = Overshoot(position - Content.AnchoredPosition);
                position += clampOffset;
                // Only the axis that hit an edge loses its speed; the other keeps gliding.
                Velocity = new Vector2(clampOffset.X != 0 ? 0 : Velocity.X, clampOffset.Y != 0 ? 0 : Velocity.Y);
            }
            if (position != Content.AnchoredPosition)
                MoveContentTo(position);
        }
        else if (Inertia)
        {
            // While dragging, the velocity follows the hand so a release keeps its speed.
            var measured = (position - _previousContent) / dt;
            // Blending evens out jerky frames: a step of 0.02 s takes 20% of the new measurement,
            // and one of 0.1 s or longer takes it whole.
            Velocity = Vector2.Lerp(Velocity, measured, Math.Min(1, dt * 10));
        }
        _previousContent = Content.AnchoredPosition;
    }

    private void MoveContentTo(Vector2 position)
    {
        if (Content is null)
            return;
        if (position == Content.AnchoredPosition)
        {
            // The bars are refreshed even without a move, because a bar may have been dragged or
            // the content resized; listeners are not told.
            SyncScrollbars();
            return;
        }
        Content.AnchoredPosition = position;
        SyncScrollbars();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>What to add to the content, moved by <paramref name="delta"/>, to bring it back inside the viewport's limits.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null)
            return Vector2.Zero;
        var (view, content) = Bounds();
        var offset = Vector2.Zero;
        // A disabled axis reports no overshoot, so it is not pulled back to an edge.
        if (Horizontal)
            offset.X = AxisOvershoot(content.X + delta.X, content.Width, view.X, view.Width);
        if (Vertical)
            offset.Y = AxisOvershoot(content.Y + delta.Y, content.Height, view.Y, view.Height);
        return offset;
    }

    /// <summary>
    /// Returns the signed correction for one axis. With a view from 0 to 100, content of size 300
    /// starting at 20 gives -20; starting at -250 it ends at 50 and gives +50.
    /// </summary>
    private static float AxisOvershoot(float start, float size, float viewStart, float viewSize)
    {
        // Content smaller than the window rests against its top / left edge.
        if (size <= viewSize)
            return viewStart - start;
        if (start > viewStart)
            return viewStart - start;
        if (start + size < viewStart + viewSize)
            return viewStart + viewSize - (start + size);
        return 0;
    }

    private void SyncScrollbars()
    {
        var (view, content) = Bounds();
        if (HorizontalScrollbar is not null)
        {
            HorizontalScrollbar.Size = content.Width <= 0 ? 1 : Math.Clamp(view.Width / content.Width, 0, 1);
            // Set without notifying, since the bar's listener sets this view's position and would
            // call back into here.
            HorizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (VerticalScrollbar is not null)
        {
            VerticalScrollbar.Size = content.Height <= 0 ? 1 : Math.Clamp(view.Height / content.Height, 0, 1);
            VerticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>
    /// Advances a critically damped spring by one step and returns the new position, updating
    /// velocity for the next call. The polynomial approximates the decay e^-x, which keeps long
    /// frames stable.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor avoids dividing by zero when Elasticity is 0; the spring then closes almost at
        // once.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step went past the target from either side; it then lands on the target
        // and stops, so the content does not swing around the edge.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
