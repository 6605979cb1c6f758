namespace Nivra.Multiplayer;

/// <summary>Heard by the components of a networked object once, when the object is built on this client.</summary>
public interface IInstantiateCallback
{
    void OnPhotonInstantiate(InstantiateInfo info);
}
