namespace Nivra.Bench.Render;

/// <summary>The UI part of the benchmark scene (filled in once the UI layer draws).</summary>
public static class BenchUi
{
    public static int Build() => 0;
}
