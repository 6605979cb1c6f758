namespace Nivra.Engine.Raylib.Rendering;

/// <summary>What one frame drew: live renderers, those that passed culling (summed over cameras), draw calls.</summary>
public struct RenderStats
{
    public int Cameras;
    public int Renderers;
    public int Drawn;
    public int DrawCalls;
}
