using System.Numerics;

namespace Nivra.Content;

/// <summary>The character's moving parts, which its body and its clothes are attached to.</summary>
public enum CharacterBone
{
    Body,
    Head,
    LeftArm,
    RightArm,
    LeftLeg,
    RightLeg,
}

/// <summary>Where each bone stands in the rest pose, from its parent (the body from the feet, the others from the body).</summary>
public static class CharacterBones
{
    public const float HipHeight = 0.9f;

    public static Vector3 RestPosition(CharacterBone bone) => bone switch
    {
        CharacterBone.Body => new Vector3(0f, HipHeight, 0f),
        CharacterBone.Head => new Vector3(0f, 0.78f, 0f),
        CharacterBone.LeftArm => new Vector3(-0.29f, 0.55f, 0f),
        CharacterBone.RightArm => new Vector3(0.29f, 0.55f, 0f),
        CharacterBone.LeftLeg => new Vector3(-0.1f, -0.04f, 0f),
        CharacterBone.RightLeg => new Vector3(0.1f, -0.04f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>The bone's rest pose from the character's feet.</summary>
    public static Matrix4x4 RestFromRoot(CharacterBone bone) => bone == CharacterBone.Body
        ? Matrix4x4.CreateTranslation(RestPosition(bone))
        : Matrix4x4.CreateTranslation(RestPosition(bone) + RestPosition(CharacterBone.Body));
}
