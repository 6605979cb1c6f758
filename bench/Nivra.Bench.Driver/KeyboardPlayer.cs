using Nivra.Bots;
using Nivra.Engine.Input;
using Nivra.Vehicles;

namespace Nivra.Bench.Driver;

/// <summary>
/// A keyboard player with a human's limits: he acts on what he saw <see cref="ReactionSeconds"/>
/// ago and has only W, A, S, D and Space. His driving is the bots' <see cref="DriftingDriver"/>.
/// </summary>
public sealed class KeyboardPlayer
{
    private readonly Queue<(double Time, DriverView View)> _seen = new();
    private readonly ScriptedInput _keys;
    private readonly DriftingDriver _driver;
    private DriverView _acting;
    private double _now;

    public KeyboardPlayer(ScriptedInput keys, DriftingDriver driver, float reactionSeconds)
    {
        _keys = keys;
        _driver = driver;
        ReactionSeconds = reactionSeconds;
    }

    public float ReactionSeconds { get; }

    /// <summary>Looks at the car, then holds the keys for what he saw a reaction time ago.</summary>
    public void Play(CarController car, float dt)
    {
        _now += dt;
        _seen.Enqueue((_now, DriverView.Of(car)));
        while (_seen.Count > 0 && _seen.Peek().Time <= _now - ReactionSeconds)
            _acting = _seen.Dequeue().View;
        if (_acting.Forward == default)
            return;
        var keys = _driver.Decide(_acting, dt);
        Hold(Key.W, keys.Throttle);
        Hold(Key.S, keys.Brake);
        Hold(Key.A, keys.Left);
        Hold(Key.D, keys.Right);
        Hold(Key.Space, keys.Handbrake);
    }

    private void Hold(Key key, bool down)
    {
        if (down)
            _keys.Press(key);
        else
            _keys.Release(key);
    }
}
