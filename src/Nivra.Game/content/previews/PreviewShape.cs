using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>One mesh to draw in a preview: where it stands and the colour of each of its sub-meshes.</summary>
public readonly record struct PreviewShape(Mesh Mesh, Matrix4x4 World, Color[] Colors);
