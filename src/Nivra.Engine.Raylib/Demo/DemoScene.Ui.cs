namespace Nivra.Engine.Raylib.Demo;

public static partial class DemoScene
{
    private static void BuildUi()
    {
    }
}
