namespace Nivra.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies every graphic below, interactable gates every
/// control below, and blocks-raycasts lets pointers pass through when off. Nested groups multiply.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on the object and its parents.</summary>
    public static float AlphaOf(GameObject gameObject)
    {
        float alpha = 1f;
        foreach (var group in GroupsAbove(gameObject))
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        return alpha;
    }

    public static bool AllowsInteraction(GameObject gameObject) => GroupsAbove(gameObject).All(g => g.Interactable);

    public static bool AllowsRaycasts(GameObject gameObject) => GroupsAbove(gameObject).All(g => g.BlocksRaycasts);

    private static IEnumerable<CanvasGroup> GroupsAbove(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
                yield return group;
        }
    }
}
