using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// Repaints a built car's body. The garage, the car set-up and the game manager all paint through
/// here, so the body's layout and the two-material model are known in one place.
/// </summary>
public static class CarPaint
{
    /// <summary>
    /// Paints the body parts (the children of the car's first child's first child) with
    /// <paramref name="color"/> on their paint material; a car without that layout keeps its paint.
    /// </summary>
    public static void PaintBody(GameObject car, Color color)
    {
        if (car.Transform.ChildCount == 0 || car.Transform.GetChild(0).ChildCount == 0)
            return;
        var body = car.Transform.GetChild(0).GetChild(0);
        bool twoMaterials = car.Name.Contains(CarMeshes.TwoMaterialModel, StringComparison.Ordinal);
        for (int i = 0; i < body.ChildCount; i++)
        {
            var renderer = body.GetChild(i).GameObject.GetComponent<MeshRenderer>();
            if (renderer is null)
                continue;
            int slot = twoMaterials && i > 0 ? 1 : 0;
            var materials = renderer.Materials;
            if (slot < materials.Length)
                materials[slot].SetColor(Material.BaseColorProperty, color);
        }
    }
}
