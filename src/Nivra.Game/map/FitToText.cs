using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.UI;

namespace Nivra;

/// <summary>Keeps its element as wide as <see cref="text"/> plus a margin, whatever language fills it.</summary>
public sealed class FitToText : Component
{
    public Text? text;
    public float margin = 12f;

    private string? _fitted;

    protected override void LateUpdate()
    {
        if (text is null || text.Content == _fitted)
            return;
        _fitted = text.Content;
        var rect = RectTransform.Of(GameObject);
        rect.SizeDelta = new Vector2(text.PreferredWidth + margin, rect.SizeDelta.Y);
    }
}
