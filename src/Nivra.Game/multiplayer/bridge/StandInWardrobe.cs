/*
 * Builds placeholder clothing from coloured primitives and hangs it on a character that has
 * already been built. Dress makes the container, then turns each row of the Pieces table into one
 * hidden child whose object name is the row's name. It does not look for an existing container, so
 * it should run once per character, as the prefab factory does.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;

namespace Nivra.Multiplayer;

/// <summary>
/// The stand-in character's clothes: one switched-off piece per item of the seeded clothes catalog,
/// named by product name, under a "Products" container that becomes the character's first child.
/// </summary>
internal static class StandInWardrobe
{
    /// <summary>
    /// Positions and sizes are local to the container. Alternatives for one body area may overlap:
    /// Cap_1 and Cap_2 share position and size and differ only in colour, so they suit being shown
    /// one at a time.
    /// </summary>
    private static readonly (string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Size, Color Color)[] Pieces =
    [
        ("Cap_1", PrimitiveShape.Box, new(0, 1.78f, 0.02f), new(0.3f, 0.09f, 0.34f), new(0.85f, 0.2f, 0.2f)),
        ("Cap_2", PrimitiveShape.Box, new(0, 1.78f, 0.02f), new(0.3f, 0.09f, 0.34f), new(0.2f, 0.5f, 0.9f)),
        ("Hat_3", PrimitiveShape.Cylinder, new(0, 1.82f, 0), new(0.4f, 0.14f, 0.4f), new(0.3f, 0.2f, 0.12f)),
        ("Helmet_4", PrimitiveShape.Sphere, new(0, 1.66f, 0), new(0.34f, 0.34f, 0.34f), new(0.95f, 0.8f, 0.1f)),
        ("Glasses_1", PrimitiveShape.Box, new(0, 1.64f, -0.13f), new(0.24f, 0.05f, 0.02f), new(0.1f, 0.1f, 0.1f)),
        ("Glasses_2", PrimitiveShape.Box, new(0, 1.64f, -0.13f), new(0.24f, 0.06f, 0.02f), new(0.6f, 0.3f, 0.1f)),
        ("Sunglasses_3", PrimitiveShape.Box, new(0, 1.64f, -0.13f), new(0.26f, 0.07f, 0.02f), new(0.02f, 0.02f, 0.05f)),
        ("Mask_1", PrimitiveShape.Box, new(0, 1.56f, -0.12f), new(0.2f, 0.1f, 0.03f), new(0.9f, 0.9f, 0.95f)),
        ("Mask_2", PrimitiveShape.Box, new(0, 1.56f, -0.12f), new(0.2f, 0.1f, 0.03f), new(0.2f, 0.7f, 0.4f)),
        ("Mask_3", PrimitiveShape.Box, new(0, 1.6f, -0.12f), new(0.24f, 0.22f, 0.03f), new(0.5f, 0.1f, 0.6f)),
        ("Serwal_4", PrimitiveShape.Box, new(0, 0.55f, 0), new(0.44f, 0.7f, 0.24f), new(0.85f, 0.85f, 0.8f)),
        ("Shoes_4", PrimitiveShape.Box, new(0, 0.05f, -0.03f), new(0.42f, 0.1f, 0.3f), new(0.95f, 0.95f, 0.95f)),
        ("T_shirt_5", PrimitiveShape.Box, new(0, 1.17f, 0), new(0.5f, 0.5f, 0.29f), new(0.95f, 0.55f, 0.1f)),
    ];

    public static void Dress(GameObject character)
    {
        var products = new GameObject("Products");
        products.Transform.SetParent(character.Transform, worldPositionStays: false);
        // Must follow SetParent, since sibling order exists only under a parent; it moves the
        // container ahead of children the character already has.
        products.Transform.SetAsFirstSibling();
        foreach (var (name, shape, position, size, color) in Pieces)
        {
            var piece = Primitives.CreateObject(shape, name, new Material(name, color));
            piece.Transform.SetParent(products.Transform, worldPositionStays: false);
            // Set after parenting, so the table's values are read in the container's space
            // wherever the character stands.
            piece.Transform.LocalPosition = position;
            piece.Transform.LocalScale = size;
            // Each piece starts hidden and shows only once something activates it.
            piece.SetActive(false);
        }
    }
}
