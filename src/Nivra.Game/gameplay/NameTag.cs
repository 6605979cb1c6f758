using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>
/// A player's name above his character: a text on the screen overlay that follows the character's
/// head as the main camera sees it, hidden when the head is behind the camera or too far away.
/// </summary>
public class NameTag : Component
{
    private const string CanvasName = "NameTags";

    /// <summary>Height of the label above the character's feet, metres.</summary>
    public float Height = 2.15f;

    /// <summary>Beyond this distance from the camera the label is hidden, metres.</summary>
    public float MaxDistance = 60f;

    private Text? _label;

    public Text Label => _label ??= CreateLabel();

    public void Show(string nickName) => Label.Content = nickName;

    protected override void LateUpdate()
    {
        var label = Label;
        var camera = Camera.Main;
        var canvas = label.GameObject.Transform.Parent?.GameObject.GetComponent<Canvas>();
        if (camera is null || canvas is null || !GameObject.ActiveInHierarchy)
        {
            label.GameObject.SetActive(false);
            return;
        }
        var head = Transform.Position + Vector3.UnitY * Height;
        var toHead = head - camera.Transform.Position;
        float depth = Vector3.Dot(toHead, camera.Transform.Forward);
        bool visible = depth > camera.NearClip && toHead.Length() < MaxDistance && label.Content.Length > 0;
        label.GameObject.SetActive(visible);
        if (!visible)
            return;
        var size = canvas.RectTransform.SizeDelta;
        if (size.X <= 0 || size.Y <= 0)
            size = canvas.ReferenceResolution;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = size.X / size.Y;
        float x = Vector3.Dot(toHead, camera.Transform.Right) / depth / (tan * aspect);
        float y = Vector3.Dot(toHead, camera.Transform.Up) / depth / tan;
        label.RectTransform.AnchoredPosition = new Vector2(x * size.X / 2f, -y * size.Y / 2f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_label is { IsDestroyed: false })
            GameObject.Destroy(_label.GameObject);
    }

    private static Canvas Overlay()
    {
        if (GameObject.Find(CanvasName)?.GetComponent<Canvas>() is { } existing)
            return existing;
        var canvas = UiBuilder.Canvas(CanvasName, sortOrder: -10);
        return canvas;
    }

    private Text CreateLabel()
    {
        var overlay = Overlay();
        var label = UiBuilder.Text(overlay.Transform, "NameTag", "", 18, TextAnchor.MiddleCenter, new Vector2(240, 28));
        label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        label.GameObject.SetActive(false);
        return label;
    }
}
