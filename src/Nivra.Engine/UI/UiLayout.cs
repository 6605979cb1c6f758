using Nivra.Engine.UI.Layout;

namespace Nivra.Engine.UI;

/// <summary>
/// One layout pass over every root canvas: the canvases take the screen size; then, bottom-up,
/// layout groups measure their children and content size fitters resize to that; then, top-down,
/// groups place their children. This runs twice so wrapped texts measure at their final width;
/// finally texts lay out their lines.
/// </summary>
internal static class UiLayout
{
    private const int Passes = 2;

    public static void Run(Runtime runtime)
    {
        var screen = runtime.GetSystem<UiSystem>()?.ScreenSize ?? UiSystem.DefaultScreenSize;
        foreach (var canvas in Canvas.Live(runtime).ToArray())
        {
            if (!canvas.IsRootCanvas)
                continue;
            canvas.ScreenSize = screen;
            for (int pass = 0; pass < Passes; pass++)
            {
                Measure(canvas.Transform);
                Place(canvas.Transform);
            }
            LayoutTexts(canvas.Transform);
        }
    }

    /// <summary>Lays out the texts of the active objects below <paramref name="node"/>; a walk, since this runs every frame.</summary>
    private static void LayoutTexts(Transform node)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Text text && !text.IsDestroyPending)
                text.Layout();
        }
        for (int i = 0; i < node.ChildCount; i++)
            LayoutTexts(node.GetChild(i));
    }

    private static void Measure(Transform node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveInHierarchy)
                Measure(child);
        }
        var go = node.GameObject;
        var group = go.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
            group.PreferredSize = group.CalculatePreferredSize(group.LayoutChildren());
        var fitter = go.GetComponent<ContentSizeFitter>();
        var rect = go.GetComponent<RectTransform>();
        if (fitter is null || !fitter.Enabled || rect is null)
            return;
        if (fitter.HorizontalFit == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(0, LayoutSizes.Preferred(rect, 0));
        if (fitter.VerticalFit == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(1, LayoutSizes.Preferred(rect, 1));
    }

    private static void Place(Transform node)
    {
        var group = node.GameObject.GetComponent<LayoutGroup>();
        if (group is not null && group.Enabled)
            group.PlaceChildren(group.LayoutChildren());
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveInHierarchy)
                Place(child);
        }
    }
}
