/*
 * Pairs each product's id, name and class with a function that places primitive shapes on the
 * character's bones. The functions are only stored here: ClothingDesign runs one when its Parts
 * are first read, and BoneShapes merges the shapes into one mesh per bone. CharacterModel.Build
 * reads the Parts of every piece, so building a character makes all the meshes still missing.
 * Positions are relative to the bone, so garments have to be slightly larger than the shapes in
 * CharacterModel.BodyShapes, or the body shows through.
 */
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Rendering;
using static Nivra.Content.CharacterBone;
using static Nivra.Engine.Rendering.PrimitiveShape;

namespace Nivra.Content;

/// <summary>
/// Every clothing piece of the backend's clothes catalog "Clothes", by product name: hats and caps
/// ("Head1"), glasses ("Head2"), masks ("Head3") and the default shirt, trousers and shoes. The
/// head is a sphere 0.26 m across centred on the head bone; the character faces −Z.
/// </summary>
public static class ClothingCatalog
{
    public const string PreviewPrefix = "ProdPreview/";

    /// <summary>
    /// Makes a new material on each call. BoneShapes looks materials up by equality within a bone,
    /// so passing one instance to several shapes keeps them in the same sub-mesh.
    /// </summary>
    private static Material M(string name, float r, float g, float b) => new(name, new Color(r, g, b));

    private static readonly Material Black = M("Black", 0.06f, 0.06f, 0.07f);
    private static readonly Material White = M("White", 0.93f, 0.93f, 0.92f);
    private static readonly Material Red = M("Red", 0.8f, 0.12f, 0.1f);

    /// <summary>
    /// Names must stay unique: CharacterModel.Dress switches on each piece whose name matches,
    /// while Find returns the first match only.
    /// </summary>
    public static readonly IReadOnlyList<ClothingDesign> Pieces = new ClothingDesign[]
    {
        new("1", "Cap_1", "Head1", s => Cap(s, M("Cap red", 0.82f, 0.14f, 0.12f), null)),
        new("2", "Cap_2", "Head1", s => Cap(s, M("Cap navy", 0.12f, 0.2f, 0.5f), White)),
        new("3", "Hat_3", "Head1", s => s
            .Add(Head, Cylinder, M("Hat brown", 0.45f, 0.3f, 0.16f), new(0, 0.07f, 0), new(0.52f, 0.025f, 0.52f))
            .Add(Head, Cylinder, M("Hat brown", 0.45f, 0.3f, 0.16f), new(0, 0.16f, 0), new(0.27f, 0.17f, 0.27f))
            .Add(Head, Cylinder, Black, new(0, 0.1f, 0), new(0.275f, 0.04f, 0.275f))),
        new("4", "Helmet_4", "Head1", s => s
            .Add(Head, Sphere, White, new(0, 0.02f, 0.01f), new(0.34f, 0.33f, 0.35f))
            .Add(Head, Box, Red, new(0, 0.17f, 0.01f), new(0.07f, 0.04f, 0.3f))
            .Add(Head, Box, M("Visor", 0.08f, 0.12f, 0.2f), new(0, 0.0f, -0.15f), new(0.24f, 0.09f, 0.06f))),
        new("21", "Beanie_21", "Head1", s => s
            .Add(Head, Sphere, M("Beanie green", 0.2f, 0.55f, 0.3f), new(0, 0.06f, 0.005f), new(0.29f, 0.25f, 0.29f))
            .Add(Head, Cylinder, M("Beanie band", 0.15f, 0.42f, 0.23f), new(0, 0.03f, 0.005f), new(0.295f, 0.06f, 0.295f))
            .Add(Head, Sphere, White, new(0, 0.19f, 0.01f), new(0.08f))),
        new("22", "TopHat_22", "Head1", s => s
            .Add(Head, Cylinder, Black, new(0, 0.1f, 0), new(0.4f, 0.02f, 0.4f))
            .Add(Head, Cylinder, Black, new(0, 0.25f, 0), new(0.25f, 0.3f, 0.25f))
            .Add(Head, Cylinder, Red, new(0, 0.14f, 0), new(0.255f, 0.05f, 0.255f))),
        new("5", "Glasses_1", "Head2", s => Glasses(s, Black, M("Lens clear", 0.75f, 0.85f, 0.9f), round: true)),
        new("6", "Glasses_2", "Head2", s => Glasses(s, M("Frame brown", 0.4f, 0.22f, 0.1f), M("Lens blue", 0.55f, 0.7f, 0.85f), round: false)),
        new("7", "Sunglasses_3", "Head2", s => s
            .Add(Head, Box, Black, new(0, 0.025f, -0.125f), new(0.23f, 0.065f, 0.025f))
            .Add(Head, Box, Black, new(-0.125f, 0.035f, -0.05f), new(0.015f, 0.02f, 0.16f))
            .Add(Head, Box, Black, new(0.125f, 0.035f, -0.05f), new(0.015f, 0.02f, 0.16f))),
        new("23", "Visor_23", "Head2", s => s
            .Add(Head, Box, M("Visor cyan", 0.2f, 0.85f, 0.95f), new(0, 0.03f, -0.122f), new(0.25f, 0.05f, 0.03f))
            .Add(Head, Cylinder, M("Visor band", 0.85f, 0.85f, 0.88f), new(0, 0.03f, 0), new(0.275f, 0.025f, 0.275f))),
        new("24", "Goggles_24", "Head2", s => s
            .Add(Head, Cylinder, M("Goggle strap", 0.95f, 0.45f, 0.1f), new(0, 0.04f, 0), new(0.28f, 0.05f, 0.28f))
            .Add(Head, Box, M("Goggle lens", 0.95f, 0.8f, 0.15f), new(0, 0.035f, -0.13f), new(0.21f, 0.075f, 0.05f))),
        new("8", "Mask_1", "Head3", s => s
            .Add(Head, Box, M("Mask blue", 0.55f, 0.75f, 0.92f), new(0, -0.055f, -0.105f), new(0.2f, 0.1f, 0.07f))
            .Add(Head, Box, White, new(0, -0.05f, -0.01f), new(0.27f, 0.015f, 0.2f))),
        new("9", "Mask_2", "Head3", s => s
            .Add(Head, Box, White, new(0, 0.0f, -0.11f), new(0.22f, 0.25f, 0.06f))
            .Add(Head, Box, Red, new(-0.05f, 0.03f, -0.142f), new(0.04f, 0.12f, 0.01f))
            .Add(Head, Box, Red, new(0.05f, 0.03f, -0.142f), new(0.04f, 0.12f, 0.01f))
            .Add(Head, Box, Black, new(0, -0.07f, -0.142f), new(0.1f, 0.02f, 0.01f))),
        new("10", "Mask_3", "Head3", s => s
            .Add(Head, Sphere, Black, new(0, 0.005f, 0), new(0.285f))
            .Add(Head, Box, M("Skin slit", 0.85f, 0.68f, 0.55f), new(0, 0.025f, -0.135f), new(0.15f, 0.04f, 0.02f))),
        new("25", "Bandana_25", "Head3", s => s
            .Add(Head, Box, Red, new(0, -0.06f, -0.1f), new(0.25f, 0.12f, 0.09f))
            .Add(Head, Box, White, new(0, -0.035f, -0.147f), new(0.2f, 0.015f, 0.005f))),
        new("26", "GasMask_26", "Head3", s => s
            .Add(Head, Box, M("Gas mask", 0.35f, 0.38f, 0.34f), new(0, -0.04f, -0.115f), new(0.17f, 0.15f, 0.08f))
            .Add(Head, Cylinder, Black, new(-0.08f, -0.07f, -0.15f), new(0.07f, 0.07f, 0.07f), new(90, 0, 30))
            .Add(Head, Cylinder, Black, new(0.08f, -0.07f, -0.15f), new(0.07f, 0.07f, 0.07f), new(90, 0, -30))
            .Add(Head, Box, M("Goggle glass", 0.2f, 0.25f, 0.3f), new(0, 0.035f, -0.125f), new(0.2f, 0.06f, 0.04f))),
        new("16", "Serwal_4", "Bottom", s =>
        {
            var cloth = M("Trousers", 0.16f, 0.22f, 0.38f);
            // Shares its centre with the underwear box of 0.36 by 0.18 by 0.22 and is larger on
            // each axis, so it encloses it.
            s.Add(Body, Box, cloth, new(0, 0.02f, 0), new(0.39f, 0.2f, 0.25f));
            // The leg's skin runs from 0 to -0.8 and the cloth from 0.01 to -0.75, so the last
            // 0.05 is left for the shoes to cover.
            foreach (var leg in new[] { LeftLeg, RightLeg })
                s.Add(leg, Box, cloth, new(0, -0.37f, 0), new(0.175f, 0.76f, 0.185f));
        }),
        new("17", "Shoes_4", "Feet", s =>
        {
            foreach (var leg in new[] { LeftLeg, RightLeg })
            {
                // The top edge is at -0.79 + 0.05 = -0.74, just above the trouser hem at -0.75, so
                // no skin shows between them. The shift along −Z puts the longer part in front, as
                // on the bare foot.
                s.Add(leg, Box, White, new(0, -0.79f, -0.045f), new(0.15f, 0.1f, 0.29f));
                // The underside is at -0.845 - 0.015 = -0.86, and the leg bone rests 0.9 - 0.04 =
                // 0.86 above the feet, so the sole meets the ground exactly. A lower sole would
                // sink into it.
                s.Add(leg, Box, M("Sole", 0.3f, 0.3f, 0.32f), new(0, -0.845f, -0.045f), new(0.155f, 0.03f, 0.3f));
            }
        }),
        new("20", "T_shirt_5", "Top", s =>
        {
            var cloth = M("Shirt teal", 0.1f, 0.55f, 0.58f);
            // Reaches down to 0.33 - 0.265 = 0.065, below the trousers' top at 0.12, and is deeper
            // than they are (0.27 against 0.25), so the shirt hangs over the waist.
            s.Add(Body, Box, cloth, new(0, 0.33f, 0), new(0.47f, 0.53f, 0.27f));
            // The shirt's front is at z = -0.135 and this patch reaches -0.142, so it stands 0.007
            // proud instead of being buried in the cloth.
            s.Add(Body, Box, White, new(0, 0.4f, -0.137f), new(0.16f, 0.12f, 0.01f));
            // Short sleeves: the cloth ends at -0.21 while the arm's skin goes on to -0.59.
            foreach (var arm in new[] { LeftArm, RightArm })
                s.Add(arm, Box, cloth, new(0, -0.1f, 0), new(0.14f, 0.22f, 0.14f));
        }),
    };

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name gives null.
    /// </summary>
    public static ClothingDesign? Find(string productName) => Pieces.FirstOrDefault(p => p.ProductName == productName);

    /// <summary>
    /// Dome and peak share one cloth material; a null stripe leaves the cap plain.
    /// </summary>
    private static void Cap(BoneShapes s, Material cloth, Material? stripe)
    {
        // The dome's top, at 0.055 + 0.1 = 0.155, just clears the hair's top at 0.145. The peak
        // starts inside the dome and reaches z = -0.23, so there is no gap where they join.
        s.Add(Head, Sphere, cloth, new(0, 0.055f, 0.005f), new(0.285f, 0.2f, 0.285f))
         .Add(Head, Box, cloth, new(0, 0.045f, -0.16f), new(0.2f, 0.02f, 0.14f));
        if (stripe is not null)
            s.Add(Head, Box, stripe, new(0, 0.1f, 0.005f), new(0.05f, 0.11f, 0.29f));
    }

    /// <summary>
    /// Builds both sides from the same numbers mirrored in x; round chooses turned cylinders over
    /// plain boxes.
    /// </summary>
    private static void Glasses(BoneShapes s, Material frame, Material lens, bool round)
    {
        foreach (float x in new[] { -0.055f, 0.055f })
        {
            if (round)
            {
                // A cylinder's thickness lies along Y, so the 90 degree turn about X makes the
                // disc face forward. Scaling comes before the turn, which is why the thin 0.012 is
                // still given as Y.
                s.Add(Head, Cylinder, frame, new(x, 0.025f, -0.125f), new(0.085f, 0.012f, 0.085f), new(90, 0, 0));
                // The lens front is at -0.134 and the frame's at -0.131, so the lens shows; being
                // 0.02 narrower, it leaves a rim of 0.01 all round.
                s.Add(Head, Cylinder, lens, new(x, 0.025f, -0.132f), new(0.065f, 0.004f, 0.065f), new(90, 0, 0));
            }
            else
            {
                // Boxes are not turned, so here the thin side is Z.
                s.Add(Head, Box, frame, new(x, 0.025f, -0.125f), new(0.09f, 0.065f, 0.012f));
                s.Add(Head, Box, lens, new(x, 0.025f, -0.132f), new(0.07f, 0.045f, 0.004f));
            }
            // The factor puts the side arm at 0.055 * 2.25 = 0.124, just outside the head's half
            // width of 0.12, with the sign of x choosing the side.
            s.Add(Head, Box, frame, new(x * 2.25f, 0.03f, -0.055f), new(0.012f, 0.015f, 0.15f));
        }
        // The bridge spans x from -0.015 to 0.015, overlapping the frames' inner edges at 0.0125
        // when round and 0.01 when square.
        s.Add(Head, Box, frame, new(0, 0.03f, -0.128f), new(0.03f, 0.012f, 0.012f));
    }
}
