using Nivra.Engine;

/// <summary>Keeps its object, and every manager placed under it, alive across scene loads.</summary>
public class Managers : Component
{
    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
    }
}
