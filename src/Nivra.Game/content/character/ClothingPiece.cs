using Nivra.Engine;

namespace Nivra.Content;

/// <summary>
/// On a clothing piece's object (a child of the character's clothes container, named by its
/// product name): switching that object on or off shows or hides the piece's shapes, which hang
/// on the character's bones so they move with the walk.
/// </summary>
public sealed class ClothingPiece : Component
{
    public List<GameObject> Parts { get; } = new();

    protected override void OnEnable()
    {
        base.OnEnable();
        Show(true);
    }

    protected override void OnDisable()
    {
        Show(false);
        base.OnDisable();
    }

    private void Show(bool on)
    {
        foreach (var part in Parts)
        {
            if (!part.IsDestroyed)
                part.SetActive(on);
        }
    }
}
