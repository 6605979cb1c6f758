/*
 * Turns a CarShape into geometry by adding extruded side outlines, boxes and cylinders to
 * MeshBuilders. CarMeshes.For drives it: it runs the builders that For yields, one mesh per
 * painted part, then calls Cabin and Details for the glass and the unpainted mesh, and caches the
 * result by car id. Side outlines are Vector2 points whose X is the body's Z and whose Y is the
 * height. No state is kept here, but the sub-mesh numbers must match the material order that
 * CarModelBuilder gives the renderers.
 */
using System.Numerics;
using Nivra.Engine.Rendering;

namespace Nivra.Content;

/// <summary>
/// The geometry of a car's body in body coordinates (metres from the ground and from the front
/// bumper, Z to the rear): the painted parts by style, the cabin's glass and the unpainted details.
/// A painted part builder gets the sub-mesh its paint goes in; on a two-material part (paint in
/// sub-mesh 1) its black accents go in sub-mesh 0.
/// </summary>
public static class CarBodyParts
{
    /// <summary>
    /// With paintSubMesh 0 the part has a single material, the paint, so builders add their black
    /// accents only when it is 1; otherwise the accents would come out painted.
    /// </summary>
    public delegate void PartBuilder(MeshBuilder builder, int paintSubMesh);

    // Detail sub-meshes, in the order of the details renderer's materials.
    private const int Head = 0, Tail = 1, Trim = 2, Plate = 3;

    /// <summary>
    /// LowerBody must stay first: CarMeshes.For picks the paint sub-mesh by position, and on the
    /// two-material model only index 0 gets sub-mesh 0. Saloon and Coupe have no case below, so
    /// they yield just the first two parts.
    /// </summary>
    public static IEnumerable<(string Name, PartBuilder Build)> For(CarShape s)
    {
        yield return ("LowerBody", (b, paint) => ProfileMesh.Extrude(b, LowerOutline(s), s.Width, paint));
        yield return ("Roof", (b, paint) => Roof(b, s, paint));
        switch (s.Style)
        {
            case CarStyle.Sports:
                yield return ("Spoiler", (b, paint) => Spoiler(b, s, paint));
                break;
            case CarStyle.Pickup:
                yield return ("BedSides", (b, paint) => BedSides(b, s, paint));
                break;
            case CarStyle.Hatchback:
                // Reaches 9 cm behind the roof's rear edge: for Hatchback_3 that edge is at 3.8 -
                // 0.18 = 3.62 and the box, centred at 3.57 and 0.28 deep, ends at 3.71.
                yield return ("RoofSpoiler", (b, paint) => BoxAt(b, paint, new Vector3(0, s.Roof - 0.02f, s.CabinRear - s.RearRake - 0.05f), new Vector3(s.Width - 0.2f, 0.05f, 0.28f)));
                break;
            case CarStyle.Suv:
                yield return ("Bumpers", (b, paint) =>
                {
                    BoxAt(b, paint, new Vector3(0, s.Clearance + 0.18f, 0.08f), new Vector3(s.Width + 0.06f, 0.22f, 0.2f));
                    BoxAt(b, paint, new Vector3(0, s.Clearance + 0.18f, s.Length - 0.08f), new Vector3(s.Width + 0.06f, 0.22f, 0.2f));
                });
                break;
        }
    }

    /// <summary>The glass: the cabin's outline, a little narrower than the body.</summary>
    public static void Cabin(MeshBuilder b, CarShape s, int subMesh, float inset)
    {
        // The bottom edge lies 1 cm under the belt so the glass overlaps the lower body. With the
        // default shape the top edge runs from 1.5 + 0.7 = 2.2 to 3.6 - 0.5 = 3.1; if the two
        // rakes add up to more than the cabin's length, its ends swap and the outline crosses
        // itself.
        var outline = new[]
        {
            new Vector2(s.CabinFront, s.Belt - 0.01f), new Vector2(s.CabinRear, s.Belt - 0.01f),
            new Vector2(s.CabinRear - s.RearRake, s.Roof), new Vector2(s.CabinFront + s.WindscreenRake, s.Roof),
        };
        ProfileMesh.Extrude(b, outline, s.Width - 2f * inset, subMesh);
    }

    public static void Details(MeshBuilder b, CarShape s)
    {
        float w = s.Width;
        // The same heights as the nose and tail corners in LowerOutline, so the lamps follow when
        // a shape's drops change.
        float noseTop = s.Belt - s.NoseDrop;
        float tailTop = s.Belt - s.TailDrop;
        foreach (float side in new[] { -1f, 1f })
        {
            BoxAt(b, Head, new Vector3(side * (w / 2f - 0.28f), noseTop - 0.08f, 0.03f), new Vector3(0.4f, 0.12f, 0.08f));
            BoxAt(b, Tail, new Vector3(side * (w / 2f - 0.24f), tailTop - 0.1f, s.Length - 0.02f), new Vector3(0.36f, 0.14f, 0.08f));
            BoxAt(b, Trim, new Vector3(side * (w / 2f + 0.07f), s.Belt + 0.1f, s.CabinFront + 0.25f), new Vector3(0.12f, 0.1f, 0.16f));
        }
        BoxAt(b, Trim, new Vector3(0, s.Clearance + 0.1f, 0.05f), new Vector3(w + 0.04f, 0.16f, 0.14f));
        BoxAt(b, Trim, new Vector3(0, s.Clearance + 0.1f, s.Length - 0.05f), new Vector3(w + 0.04f, 0.16f, 0.14f));
        BoxAt(b, Trim, new Vector3(0, noseTop - 0.16f, 0.01f), new Vector3(w * 0.42f, 0.14f, 0.06f));
        BoxAt(b, Plate, new Vector3(0, s.Clearance + 0.22f, -0.005f), new Vector3(0.5f, 0.12f, 0.02f));
        BoxAt(b, Plate, new Vector3(0, s.Clearance + 0.3f, s.Length + 0.005f), new Vector3(0.5f, 0.12f, 0.02f));
        // Door gaps across the sides and dark wheel arches behind the tyres.
        float doorFront = s.CabinFront + s.WindscreenRake * 0.4f;
        // Four-seaters put this gap under the middle roof post by sharing Pillar with Roof;
        // two-seaters have no such post, so the gap follows the rear rake instead.
        float doorRear = s.Seats > 2 ? Pillar(s) : s.CabinRear - s.RearRake * 0.6f;
        // One box spans the car and stands out 6 mm on both sides, which draws the left and right
        // gaps at once. It runs from 15 cm above the clearance to 7 cm below the belt: 0.37 to
        // 0.88 with the defaults.
        foreach (float z in s.Seats > 2 ? new[] { doorFront, doorRear, s.CabinRear - 0.15f } : new[] { doorFront, doorRear })
            BoxAt(b, Trim, new Vector3(0, (s.Clearance + s.Belt) / 2f + 0.04f, z), new Vector3(w + 0.012f, s.Belt - s.Clearance - 0.22f, 0.025f));
        float radius = CarWheels.Models[s.Wheels].Radius;
        float front = s.FrontAxle;
        // The quarter turn about Z lays the cylinder's axis across the car, so one cylinder serves
        // both wheels of an axle. It is centred at the wheel's radius above the ground and is 7 cm
        // larger in radius than the tyre, leaving a dark ring.
        foreach (float z in new[] { front, front + s.WheelBase })
            b.Add(Primitives.Cylinder, Matrix4x4.CreateScale((radius + 0.07f) * 2f, w + 0.01f, (radius + 0.07f) * 2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, radius, z), Trim);
        if (s.Style == CarStyle.Suv)
        {
            foreach (float side in new[] { -1f, 1f })
                BoxAt(b, Trim, new Vector3(side * (w / 2f - 0.2f), s.Roof + 0.1f, (s.CabinFront + s.CabinRear) / 2f + 0.2f), new Vector3(0.06f, 0.08f, s.CabinRear - s.CabinFront - s.WindscreenRake));
        }
        // The bed's floor rests on the belt and runs 1 cm into the side walls and 2 cm into the
        // end walls of BedSides, so no gap shows; change the two together.
        if (s.Style == CarStyle.Pickup)
            BoxAt(b, Trim, new Vector3(0, s.Belt + 0.015f, (s.BedFront + s.Length) / 2f), new Vector3(w - 0.18f, 0.03f, s.Length - s.BedFront - 0.16f));
    }

    /// <summary>The side outline of the lower body: bumpers, the bonnet falling to the nose, the boot.</summary>
    private static Vector2[] LowerOutline(CarShape s) => new[]
    {
        new Vector2(0f, s.Belt - s.NoseDrop),
        new Vector2(0.02f, s.Clearance + 0.15f),
        new Vector2(0.3f, s.Clearance),
        new Vector2(s.Length - 0.3f, s.Clearance),
        new Vector2(s.Length - 0.02f, s.Clearance + 0.15f),
        new Vector2(s.Length, s.Belt - s.TailDrop),
        new Vector2(s.Length - 0.25f, s.Belt),
        new Vector2(s.CabinFront, s.Belt),
        new Vector2(0.4f, s.Belt - s.NoseDrop * 0.55f),
    };

    /// <summary>
    /// Z of the middle post, 45% of the way along the roof: 2.2 + 0.9 * 0.45 = 2.605 with the
    /// default shape.
    /// </summary>
    private static float Pillar(CarShape s)
    {
        float top = s.CabinFront + s.WindscreenRake;
        return top + (s.CabinRear - s.RearRake - top) * 0.45f;
    }

    private static void Roof(MeshBuilder b, CarShape s, int paint)
    {
        float front = s.CabinFront + s.WindscreenRake;
        float rear = s.CabinRear - s.RearRake;
        var slab = new[]
        {
            new Vector2(front - 0.04f, s.Roof - 0.01f), new Vector2(rear + 0.04f, s.Roof - 0.01f),
            new Vector2(rear + 0.01f, s.Roof + 0.05f), new Vector2(front - 0.01f, s.Roof + 0.05f),
        };
        ProfileMesh.Extrude(b, slab, s.Width - 0.1f, paint);
        // Puts the 8 cm wide posts across the glass's side face: with width 1.8 they cover 0.79 to
        // 0.87 from the centre line, and the glass ends at 0.82.
        float x = (s.Width - 0.14f) / 2f;
        foreach (float side in new[] { -1f, 1f })
        {
            Beam(b, paint, side * x, new Vector2(s.CabinFront, s.Belt), new Vector2(front, s.Roof));
            Beam(b, paint, side * x, new Vector2(s.CabinRear, s.Belt), new Vector2(rear, s.Roof));
            if (s.Seats > 2)
                Beam(b, paint, side * x, new Vector2(Pillar(s), s.Belt), new Vector2(Pillar(s), s.Roof));
            if (paint == 1)
                BoxAt(b, 0, new Vector3(side * (s.Width / 2f - 0.18f), s.Roof + 0.09f, (front + rear) / 2f), new Vector3(0.06f, 0.06f, rear - front - 0.1f));
        }
    }

    private static void Spoiler(MeshBuilder b, CarShape s, int paint)
    {
        BoxAt(b, paint, new Vector3(0, s.Belt + 0.3f, s.Length - 0.22f), new Vector3(s.Width - 0.1f, 0.05f, 0.32f));
        foreach (float side in new[] { -1f, 1f })
            BoxAt(b, paint, new Vector3(side * (s.Width / 2f - 0.3f), s.Belt + 0.15f, s.Length - 0.25f), new Vector3(0.06f, 0.3f, 0.12f));
    }

    private static void BedSides(MeshBuilder b, CarShape s, int paint)
    {
        float h = 0.36f;
        // BedFront defaults to 0, so a pick-up's shape has to set it or the bed walls run the
        // whole length of the car.
        float length = s.Length - s.BedFront;
        float mid = (s.BedFront + s.Length) / 2f;
        foreach (float side in new[] { -1f, 1f })
        {
            BoxAt(b, paint, new Vector3(side * (s.Width / 2f - 0.05f), s.Belt + h / 2f, mid), new Vector3(0.1f, h, length));
            if (paint == 1)
                BoxAt(b, 0, new Vector3(side * (s.Width / 2f - 0.05f), s.Belt + h + 0.02f, mid), new Vector3(0.12f, 0.04f, length));
        }
        BoxAt(b, paint, new Vector3(0, s.Belt + h / 2f, s.Length - 0.05f), new Vector3(s.Width, h, 0.1f));
        BoxAt(b, paint, new Vector3(0, s.Belt + h / 2f, s.BedFront + 0.05f), new Vector3(s.Width, h, 0.1f));
    }

    /// <summary>A slim bar between two side-outline points, at <paramref name="x"/> across the car.</summary>
    private static void Beam(MeshBuilder b, int subMesh, float x, Vector2 from, Vector2 to)
    {
        var span = to - from;
        float length = span.Length();
        // Angle from vertical towards the rear, hence X before Y. The default front post spans
        // (0.7, 0.5), giving a length of about 0.86 and a tilt of about 54 degrees. The box is
        // scaled along Y first, then tilted, then moved; another order would skew or misplace it.
        float tilt = MathF.Atan2(span.X, span.Y);
        var mid = (from + to) / 2f;
        b.Add(Primitives.Box, Matrix4x4.CreateScale(0.08f, length, 0.09f) * Matrix4x4.CreateRotationX(tilt) * Matrix4x4.CreateTranslation(x, mid.Y, mid.X), subMesh);
    }

    private static void BoxAt(MeshBuilder b, int subMesh, Vector3 centre, Vector3 size) =>
        b.Add(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), subMesh);
}
