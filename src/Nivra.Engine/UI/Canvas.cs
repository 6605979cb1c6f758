using System.Numerics;
using System.Runtime.CompilerServices;

namespace Nivra.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the screen. Children are laid out in canvas pixels of the
/// reference resolution; the canvas scales them to the screen, matching the width (0), the height
/// (1) or a blend of both. Canvases draw by <see cref="SortOrder"/> (higher on top; equal orders in
/// the order they were enabled); inside one, later siblings draw over earlier ones. A canvas under
/// another canvas is just a group.
/// </summary>
public sealed class Canvas : Component
{
    // Live canvases per runtime, so layout and drawing never search the whole scene.
    private static readonly ConditionalWeakTable<Runtime, List<Canvas>> LiveCanvases = new();

    private Vector2 _screenSize = UiSystem.DefaultScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the screen width, 1 the height; blended logarithmically between.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>When false the canvas uses <see cref="ConstantScaleFactor"/>.</summary>
    public bool ScaleWithScreenSize { get; set; } = true;

    public float ConstantScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels; the UI system sets it from the input's screen size each frame.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(Math.Max(1, value.X), Math.Max(1, value.Y));
    }

    /// <summary>Screen pixels per canvas pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreenSize)
                return ConstantScaleFactor > 0 ? ConstantScaleFactor : 1f;
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
                return 1f;
            float logWidth = MathF.Log2(_screenSize.X / ReferenceResolution.X);
            float logHeight = MathF.Log2(_screenSize.Y / ReferenceResolution.Y);
            float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
        }
    }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>Lays out every canvas now, so rectangles and text lines are current.</summary>
    public static void ForceUpdateCanvases() => UiLayout.Run(Runtime.Require);

    /// <summary>The enabled canvases on active objects of a runtime, in the order they were enabled.</summary>
    internal static IReadOnlyList<Canvas> Live(Runtime runtime) => LiveCanvases.GetOrCreateValue(runtime);

    protected internal override void Awake()
    {
        base.Awake();
        var rect = RectTransform;
        rect.Pivot = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LiveCanvases.GetOrCreateValue(GameObject.Runtime).Add(this);
    }

    protected internal override void OnDisable()
    {
        LiveCanvases.GetOrCreateValue(GameObject.Runtime).Remove(this);
        base.OnDisable();
    }
}
