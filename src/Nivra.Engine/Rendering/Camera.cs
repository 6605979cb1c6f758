namespace Nivra.Engine.Rendering;

/// <summary>
/// A view of the scene. Enabled cameras draw in order of <see cref="Depth"/> (lowest first) into
/// their <see cref="Viewport"/>, given as fractions of the screen from the bottom-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in metres, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Depth { get; set; }

    /// <summary>X, Y, width and height as fractions of the screen.</summary>
    public (float X, float Y, float Width, float Height) Viewport { get; set; } = (0f, 0f, 1f, 1f);

    /// <summary>Null keeps what earlier cameras drew; otherwise the viewport is cleared to this colour first.</summary>
    public Color? ClearColor { get; set; } = new Color(0.53f, 0.72f, 0.9f);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            // Asked every frame by many components: the live cameras are few, the scene is large.
            var runtime = Runtime.Current;
            if (runtime is null)
                return null;
            Camera? found = null;
            foreach (var camera in LiveComponents<Camera>.In(runtime))
            {
                if (!camera.CompareTag(MainCameraTag))
                    continue;
                if (found is not null)
                    return FirstMainInHierarchy();
                found = camera;
            }
            return found;
        }
    }

    /// <summary>With several main cameras live, the first in hierarchy order wins, as it always has.</summary>
    private static Camera? FirstMainInHierarchy()
    {
        foreach (var camera in GameObject.FindObjectsOfType<Camera>())
        {
            if (camera.Enabled && camera.CompareTag(MainCameraTag))
                return camera;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LiveComponents<Camera>.Add(this);
    }

    protected internal override void OnDisable()
    {
        LiveComponents<Camera>.Remove(this);
        base.OnDisable();
    }
}
