namespace Nivra.Engine.Characters;

/// <summary>
/// Named parameters that drive an object's animation (bools such as "Sitting" and floats such as
/// "Forward"). Pose components on the same object read them each frame; a parameter never set
/// reads false or 0. Names are case-sensitive.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();

    /// <summary>Raised with the parameter's name when a value actually changes.</summary>
    public event Action<string>? ParameterChanged;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public void SetBool(string name, bool value)
    {
        if (GetBool(name) == value && _bools.ContainsKey(name))
            return;
        _bools[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old == value)
            return;
        _floats[name] = value;
        ParameterChanged?.Invoke(name);
    }
}
