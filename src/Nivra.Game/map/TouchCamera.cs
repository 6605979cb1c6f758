using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;
using Nivra.Engine.Rendering;

namespace Nivra;

/// <summary>
/// Touch control of an orthographic camera: one finger drags the view, two fingers pan, pinch to
/// zoom and twist to turn it about its forward axis, keeping the point between them in place.
/// Screen positions in pixels.
/// </summary>
public class TouchCamera : Component
{
    public Vector2?[] oldTouchPositions = { null, null };
    public Vector2 oldTouchVector;
    public float oldTouchDistance;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera is null)
            return;
        int count = GameInput.TouchCount;
        if (count == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
        }
        else if (count == 1)
        {
            var touch = TouchPosition(0);
            if (oldTouchPositions[0] is { } old && oldTouchPositions[1] is null)
            {
                MoveBy((old - touch) * _camera.OrthographicSize / ScreenSize.Y * 2f);
                oldTouchPositions[0] = touch;
            }
            else
            {
                oldTouchPositions[0] = touch;
                oldTouchPositions[1] = null;
            }
        }
        else
        {
            TwoFingers(TouchPosition(0), TouchPosition(1));
        }
    }

    private void TwoFingers(Vector2 first, Vector2 second)
    {
        if (oldTouchPositions[1] is null || oldTouchPositions[0] is null)
        {
            oldTouchPositions[0] = first;
            oldTouchPositions[1] = second;
            oldTouchVector = first - second;
            oldTouchDistance = oldTouchVector.Length();
            return;
        }
        var screen = ScreenSize;
        var vector = first - second;
        float distance = vector.Length();
        if (distance < 1e-3f || oldTouchDistance < 1e-3f)
            return;

        MoveBy((oldTouchPositions[0]!.Value + oldTouchPositions[1]!.Value - screen) * _camera!.OrthographicSize / screen.Y);
        float sine = Math.Clamp((oldTouchVector.Y * vector.X - oldTouchVector.X * vector.Y) / oldTouchDistance / distance, -1f, 1f);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Asin(sine));
        _camera.OrthographicSize *= oldTouchDistance / distance;
        MoveBy(-(first + second - screen) * _camera.OrthographicSize / screen.Y);

        oldTouchPositions[0] = first;
        oldTouchPositions[1] = second;
        oldTouchVector = vector;
        oldTouchDistance = distance;
    }

    // A screen offset taken in the camera's own x and y axes, moved in world space.
    private void MoveBy(Vector2 offset) => Transform.Position += Transform.TransformDirection(new Vector3(offset.X, offset.Y, 0f));

    private static Vector2 ScreenSize => Runtime.Require.RequireSystem<InputSystem>().ScreenSize;

    // Touches come with y downward; the view's axes have y upward.
    private static Vector2 TouchPosition(int index)
    {
        var position = GameInput.GetTouch(index).Position;
        return new Vector2(position.X, ScreenSize.Y - position.Y);
    }
}
