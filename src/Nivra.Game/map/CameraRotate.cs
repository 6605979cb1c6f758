using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Input;

namespace Nivra;

/// <summary>
/// An orbit camera round <see cref="targetObject"/>: the left button turns it, the wheel (or the
/// middle button with left Alt and left Control) zooms, and left alone it slowly turns by itself.
/// Rates use 0.02 per frame rather than the frame time, so they are amounts per frame. Angles in
/// degrees, distances in metres.
/// </summary>
public class CameraRotate : Component
{
    private const float Step = 0.02f;

    public Transform? targetObject;
    public Vector3 targetOffset;
    public float averageDistance = 5f;
    public float maxDistance = 20f;
    public float minDistance = 0.6f;
    public float xSpeed = 200f;
    public float ySpeed = 200f;
    public int yMinLimit = -80;
    public int yMaxLimit = 80;
    public int zoomSpeed = 40;
    public float panSpeed = 0.3f;
    public float zoomDampening = 5f;

    /// <summary>Idle time (in 0.02 steps a frame) before the automatic turn; 0 or less switches it off.</summary>
    public float rotateOnOff = 1f;

    public float xDeg;
    public float yDeg;
    public float currentDistance;
    public float desiredDistance;
    public Quaternion currentRotation;
    public Quaternion desiredRotation;
    public Quaternion rotation;
    public Vector3 position;
    public float idleTimer;
    public float idleSmooth;

    public void Init()
    {
        if (targetObject is null)
        {
            var target = new GameObject("Cam Target");
            target.Transform.Position = Transform.Position + Transform.Forward * averageDistance;
            targetObject = target.Transform;
        }
        currentDistance = desiredDistance = averageDistance;
        rotation = currentRotation = desiredRotation = Transform.Rotation;
        xDeg = AngleBetween(Vector3.UnitX, Transform.Right);
        yDeg = AngleBetween(Vector3.UnitY, Transform.Up);
        position = OrbitPosition();
    }

    /// <summary>Wraps once into -360..360, then clamps to the limits.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
            angle += 360f;
        if (angle > 360f)
            angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnEnable() => Init();

    protected override void Start() => Init();

    protected override void LateUpdate()
    {
        if (targetObject is null)
            return;
        if (GameInput.GetMouseButton(MouseButton.Middle) && GameInput.GetKey(Key.LeftAlt) && GameInput.GetKey(Key.LeftControl))
        {
            desiredDistance += MathF.Abs(desiredDistance) * (GameInput.GetAxis("Mouse Y") * -Step * zoomSpeed * 0.125f);
        }
        else if (GameInput.GetMouseButton(MouseButton.Left))
        {
            xDeg += GameInput.GetAxis("Mouse X") * xSpeed * Step;
            yDeg -= GameInput.GetAxis("Mouse Y") * ySpeed * Step;
            TurnToward(zoomDampening * Step);
            idleTimer = 0f;
            idleSmooth = 0f;
        }
        else
        {
            idleTimer += Step;
            if (idleTimer > rotateOnOff && rotateOnOff > 0f)
            {
                idleSmooth = Math.Clamp(idleSmooth + (idleSmooth + Step) * 0.005f, 0f, 1f);
                xDeg += idleSmooth * xSpeed * 0.001f;
            }
            TurnToward(zoomDampening * Step * 2f);
        }

        desiredDistance -= GameInput.GetAxis("Mouse ScrollWheel") * Step * zoomSpeed * MathF.Abs(desiredDistance);
        desiredDistance = Math.Clamp(desiredDistance, minDistance, maxDistance);
        currentDistance += (desiredDistance - currentDistance) * Math.Clamp(zoomDampening * Step, 0f, 1f);
        position = OrbitPosition();
        Transform.Position = position;
    }

    private void TurnToward(float blend)
    {
        yDeg = ClampAngle(yDeg, yMinLimit, yMaxLimit);
        // Positive pitch looks down and positive yaw turns right, as players expect from an orbit
        // viewer; this engine's axes turn the other way, hence the signs.
        desiredRotation = Euler.ToQuaternion(new Vector3(-yDeg, -xDeg, 0f));
        currentRotation = Transform.Rotation;
        rotation = Quaternion.Lerp(currentRotation, desiredRotation, Math.Clamp(blend, 0f, 1f));
        Transform.Rotation = rotation;
    }

    private Vector3 OrbitPosition() =>
        targetObject!.Position - (Vector3.Transform(-Vector3.UnitZ, rotation) * currentDistance + targetOffset);

    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
