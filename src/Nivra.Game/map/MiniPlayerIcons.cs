/*
 * Each frame copies the target's horizontal position and yaw onto a separate marker object.
 */
using System.Numerics;
using Nivra.Engine;

namespace Nivra;

/// <summary>Keeps a marker hovering high above a target, facing down, for an overhead view.</summary>
public sealed class MiniPlayerIcons : SceneSingleton<MiniPlayerIcons>
{
    public const float Height = 500f;

    public GameObject? playerIcon;
    public GameObject? PlayerIconPostion;
    public GameObject? targetPlayer;

    public GameObject? TargetPlayer
    {
        get => targetPlayer;
        set => targetPlayer = value;
    }

    protected override void Update()
    {
        // Without a live target the marker stays at its last pose; it isn't hidden.
        if (targetPlayer is not { IsDestroyed: false } target || playerIcon is null)
            return;
        var at = target.Transform.Position;
        // Height is absolute, not an offset: a target at (10, 3, -4) puts the marker at (10, 500,
        // -4).
        playerIcon.Transform.Position = new Vector3(at.X, Height, at.Z);
        playerIcon.Transform.EulerAngles = new Vector3(90, target.Transform.EulerAngles.Y, 0);
    }
}
