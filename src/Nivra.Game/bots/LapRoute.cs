using System.Numerics;
using Nivra.Content;

namespace Nivra.Bots;

/// <summary>
/// A driver's plan on the city's ground (X east, Z south, metres): a way from where the car stands
/// out to the ring road, then the ring's corners round and round. Gives what a driver reads off the
/// road: the point to aim at a little ahead (cutting the corners as the road allows) and how far
/// the next corner is.
/// </summary>
public sealed class LapRoute
{
    private readonly List<Vector2> _points = new();
    private int _loopStart;
    private int _next = 1;

    /// <summary>Laps of the ring completed since it was first reached.</summary>
    public int Laps { get; private set; }

    /// <summary>True once on the ring road.</summary>
    public bool OnRing => _next >= _loopStart;

    /// <summary>Half the width of the road being driven, metres.</summary>
    public float HalfWidth => LegWidth(_next) / 2f;

    /// <summary>True on an avenue or the ring: room for a slide.</summary>
    public bool WideEnoughToDrift => LegWidth(_next) >= 20f;

    /// <summary>From <paramref name="from"/> onto street 4, east to the ring, and round its outer lane anticlockwise as seen on the map.</summary>
    public static LapRoute FromSpawn(Vector2 from)
    {
        float street = CityLayout.Line(4);
        return Build(from, new Vector2(from.X, street), new Vector2(Lane, street), firstCorner: 0);
    }

    /// <summary>From a car standing on or beside a street: onto the nearest street, along it to the nearer side of the ring, and round.</summary>
    public static LapRoute From(Vector2 from)
    {
        float x = NearestLine(from.X), z = NearestLine(from.Y);
        if (MathF.Abs(from.Y - z) <= MathF.Abs(from.X - x))
        {
            // Along the east-west street at z: east to the ring's east side (then south), or west (then north).
            bool east = from.X >= 0f;
            return Build(from, new Vector2(from.X, z), new Vector2(east ? Lane : -Lane, z), firstCorner: east ? 0 : 2);
        }
        bool south = from.Y >= 0f;
        return Build(from, new Vector2(x, from.Y), new Vector2(x, south ? Lane : -Lane), firstCorner: south ? 1 : 3);
    }

    // The ring's outer lane: its outside is open fields, its inside the pavement and the blocks.
    private static float Lane => CityLayout.RingHalf + CityLayout.RingWidth / 4f;

    // The ring's corners in driving order: south-east, south-west, north-west, north-east.
    private static Vector2 Corner(int i) => (i % 4) switch
    {
        0 => new Vector2(Lane, Lane),
        1 => new Vector2(-Lane, Lane),
        2 => new Vector2(-Lane, -Lane),
        _ => new Vector2(Lane, -Lane),
    };

    private static LapRoute Build(Vector2 from, Vector2 onStreet, Vector2 onRing, int firstCorner)
    {
        var route = new LapRoute();
        route._points.Add(from);
        route._points.Add(onStreet);
        route._points.Add(onRing);
        route._loopStart = route._points.Count;
        for (int i = 0; i < 4; i++)
            route._points.Add(Corner(firstCorner + i));
        return route;
    }

    /// <summary>The centre line of the street (or the ring) nearest to <paramref name="at"/> along one axis.</summary>
    internal static float NearestLine(float at) => CityLayout.Line(CityLayout.LineAt(at));

    // The width of the road a leg runs along; a leg off the grid's lines (across the square) counts as a street.
    private float LegWidth(int i)
    {
        var (from, to) = Leg(i);
        float across = MathF.Abs(to.Y - from.Y) < MathF.Abs(to.X - from.X) ? from.Y : from.X;
        int line = CityLayout.LineAt(across);
        float width = CityLayout.Width(line);
        return MathF.Abs(across - CityLayout.Line(line)) <= width / 2f ? width : CityLayout.StreetWidth;
    }

    /// <summary>Moves on to the next leg once <paramref name="position"/> is level with the corner ahead.</summary>
    public void Follow(Vector2 position)
    {
        var (from, to) = Leg(_next);
        var along = Vector2.Normalize(to - from);
        if (Vector2.Dot(position - to, along) > -HalfWidth)
            Advance();
    }

    /// <summary>Metres along the road from <paramref name="position"/> to the next corner.</summary>
    public float ToCorner(Vector2 position)
    {
        var (from, to) = Leg(_next);
        var along = Vector2.Normalize(to - from);
        return MathF.Max(0f, Vector2.Dot(to - position, along));
    }

    /// <summary>The point <paramref name="metres"/> ahead of <paramref name="position"/>'s place on the road, round the corner if the leg ends first.</summary>
    public Vector2 Ahead(Vector2 position, float metres)
    {
        int leg = _next;
        var (from, to) = Leg(leg);
        var along = Vector2.Normalize(to - from);
        float at = Vector2.Dot(position - from, along) + metres;
        float length = Vector2.Distance(from, to);
        while (at > length)
        {
            at -= length;
            leg++;
            (from, to) = Leg(leg);
            length = Vector2.Distance(from, to);
            along = Vector2.Normalize(to - from);
        }
        return from + along * MathF.Max(at, 0f);
    }

    /// <summary>Width of the narrower road at the next corner, metres.</summary>
    public float CornerWidth() => MathF.Min(LegWidth(_next), LegWidth(_next + 1));

    /// <summary>The road's direction on the leg being driven.</summary>
    public Vector2 Direction()
    {
        var (from, to) = Leg(_next);
        return Vector2.Normalize(to - from);
    }

    /// <summary>Signed distance of <paramref name="position"/> from the leg's centre line, metres (positive to the right).</summary>
    public float Offset(Vector2 position)
    {
        var (from, _) = Leg(_next);
        var along = Direction();
        var right = new Vector2(-along.Y, along.X);
        return Vector2.Dot(position - from, right);
    }

    private void Advance()
    {
        _next++;
        if (_next >= _points.Count)
        {
            _next = _loopStart;
            Laps++;
        }
    }

    // Leg i runs from point i-1 to point i; past the end it wraps round the ring.
    private (Vector2 From, Vector2 To) Leg(int i)
    {
        int To(int k) => k < _points.Count ? k : _loopStart + (k - _loopStart) % (_points.Count - _loopStart);
        int to = To(i);
        int from = to == _loopStart && (i > _loopStart || Laps > 0) ? _points.Count - 1 : to - 1;
        return (_points[from], _points[to]);
    }
}
