namespace Nivra.Engine.Raylib;

/// <summary>The last few frame times in milliseconds, with percentiles for the overlay and the benchmark.</summary>
public sealed class FrameTimes
{
    private readonly float[] _ring;
    private readonly float[] _sorted;
    private int _count;
    private int _next;

    public FrameTimes(int capacity)
    {
        _ring = new float[capacity];
        _sorted = new float[capacity];
    }

    public int Count => _count;

    public void Add(float milliseconds)
    {
        _ring[_next] = milliseconds;
        _next = (_next + 1) % _ring.Length;
        _count = Math.Min(_count + 1, _ring.Length);
    }

    /// <summary>The time below which <paramref name="fraction"/> of the kept frames fall (0 when none).</summary>
    public float Percentile(float fraction)
    {
        if (_count == 0)
            return 0f;
        Array.Copy(_ring, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        int index = Math.Clamp((int)MathF.Ceiling(fraction * _count) - 1, 0, _count - 1);
        return _sorted[index];
    }
}
