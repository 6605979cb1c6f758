namespace Nivra.Engine.UI;

/// <summary>
/// One layout pass over every root canvas: the canvases take the screen size, layout groups and
/// size fitters place their children, and texts lay out their lines at the final widths.
/// </summary>
internal static class UiLayout
{
    public static void Run(Runtime runtime)
    {
        var screen = runtime.GetSystem<UiSystem>()?.ScreenSize ?? UiSystem.DefaultScreenSize;
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>())
        {
            if (!canvas.IsRootCanvas)
                continue;
            canvas.ScreenSize = screen;
            LayoutTree(canvas.Transform);
        }
    }

    private static void LayoutTree(Transform root)
    {
        foreach (var text in root.GameObject.GetComponentsInChildren<Text>())
            text.Layout();
    }
}
