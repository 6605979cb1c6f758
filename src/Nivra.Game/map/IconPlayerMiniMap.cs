using Nivra.Engine;
using Nivra.Multiplayer;

namespace Nivra;

/// <summary>On a player's networked character: puts his icon on the world map while the character lives.</summary>
public sealed class IconPlayerMiniMap : Component
{
    private NetPlayer? _owner;

    protected override void Start()
    {
        var view = GetComponent<NetworkView>();
        _owner = view?.Owner;
        if (_owner is null || Map() is not { } map)
            return;
        if (view!.IsMine)
            map.AddMyPlayerIcon(GameObject, _owner);
        else
            map.AddOtherPlayerIcon(GameObject, _owner);
    }

    protected override void OnDestroy() => Map()?.RemovePlayerIcon(_owner);

    private static DrawMap? Map() => GameManager.Instance?.drawMap;
}
