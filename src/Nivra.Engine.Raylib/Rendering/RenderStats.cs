namespace Nivra.Engine.Raylib.Rendering;

/// <summary>What one frame drew: live renderers, those that passed culling (summed over cameras), draw calls, and where the time went.</summary>
public struct RenderStats
{
    public int Cameras;
    public int Renderers;
    public int Drawn;
    public int DrawCalls;
    public long Triangles;

    /// <summary>Milliseconds spent culling and sorting, and issuing the draw calls (the driver's vertex work included).</summary>
    public float PrepareMilliseconds;
    public float SubmitMilliseconds;
}
