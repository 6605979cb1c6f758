using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra.Content;

/// <summary>
/// The name shown over a character: a UI text on a canvas of its own, placed every frame where this
/// object appears on the main camera's view, and hidden when the object is behind the camera or
/// farther than <see cref="MaxDistance"/>.
/// </summary>
public sealed class NameTag : Component
{
    private GameObject? _canvas;

    /// <summary>The label; setting its content sets the name.</summary>
    public Text? Label { get; private set; }

    public float MaxDistance { get; set; } = 60f;

    /// <summary>Kept but not shown: the local player's own tag, which stood over his car as he drove and over the garage's car.</summary>
    public bool Hidden { get; set; }

    protected override void Awake()
    {
        base.Awake();
        var canvas = UiBuilder.Canvas("NameTag " + GameObject.Transform.Parent?.Name, sortOrder: -10);
        _canvas = canvas.GameObject;
        Label = UiBuilder.Text(canvas.Transform, "Name", "", 18, TextAnchor.MiddleCenter, new Vector2(240, 28));
        Label.RectTransform.AnchorMin = Label.RectTransform.AnchorMax = Vector2.Zero;
        Label.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Label is null || _canvas is null)
            return;
        var camera = Camera.Main;
        var screen = camera is null ? null : Project(camera, Transform.Position, _canvas.GetComponent<Canvas>()!);
        bool shown = !Hidden && screen is not null && !string.IsNullOrEmpty(Label.Content);
        if (Label.GameObject.ActiveSelf != shown)
            Label.GameObject.SetActive(shown);
        if (shown)
            Label.RectTransform.AnchoredPosition = screen!.Value;
    }

    protected override void OnDisable()
    {
        Label?.GameObject.SetActive(false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_canvas is { IsDestroyed: false })
            GameObject.Destroy(_canvas);
        base.OnDestroy();
    }

    /// <summary>The canvas position (from the top left) of a world point, or null when it is not in front within range.</summary>
    private Vector2? Project(Camera camera, Vector3 world, Canvas canvas)
    {
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        float depth = -local.Z;
        if (depth < camera.NearClip || depth > MaxDistance)
            return null;
        var size = canvas.ScreenSize / canvas.ScaleFactor;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float x = local.X / (depth * tan * (size.X / size.Y));
        float y = local.Y / (depth * tan);
        if (MathF.Abs(x) > 1.1f || MathF.Abs(y) > 1.1f)
            return null;
        return new Vector2((x + 1f) / 2f * size.X, (1f - y) / 2f * size.Y);
    }
}
