using System.Numerics;
using System.Runtime.InteropServices;

namespace Nivra.Engine.Raylib.Rendering;

/// <summary>What the shader reads per drawn object: its world matrix and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int Stride = 80;

    public Matrix4x4 World;
    public Vector4 Color;
}
