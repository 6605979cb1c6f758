namespace Nivra.Multiplayer.Voice;

/// <summary>
/// Holds voice frames by sequence number and gives them back in order, one per 20 ms pull. It waits
/// for <see cref="Depth"/> frames before the first (or after running dry), so that frames arriving
/// a little late or out of order still play; a frame that never came is reported missing, one too
/// late is dropped.
/// </summary>
public sealed class JitterBuffer(int depth = 3)
{
    /// <summary>A jump in sequence numbers this large means the sender started again.</summary>
    private const int Restart = 50;

    private readonly SortedDictionary<int, byte[]> _frames = [];
    private int _next = -1;
    private bool _playing;

    public int Depth { get; } = depth;

    public int Buffered => _frames.Count;

    public void Push(int sequence, byte[] frame)
    {
        if (_next >= 0 && Math.Abs(sequence - _next) > Restart)
        {
            _frames.Clear();
            _next = -1;
            _playing = false;
        }
        if (_next >= 0 && sequence < _next)
            return;
        _frames[sequence] = frame;
        if (_next < 0)
            _next = sequence;
    }

    /// <summary>
    /// The next frame: true with <paramref name="frame"/> set, true with null when that frame is lost
    /// (conceal it), false when there is nothing to play (silence).
    /// </summary>
    public bool TryTake(out byte[]? frame)
    {
        frame = null;
        if (!_playing)
        {
            if (_frames.Count < Depth)
                return false;
            _playing = true;
            _next = _frames.Keys.First();
        }
        if (_frames.Count == 0)
        {
            // Dry: wait to fill up again before playing on.
            _playing = false;
            return false;
        }
        _frames.Remove(_next, out frame);
        _next++;
        return true;
    }
}
