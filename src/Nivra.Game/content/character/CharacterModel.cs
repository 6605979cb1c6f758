using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;

namespace Nivra.Content;

/// <summary>The player character "Characters/TheKorlan_7".</summary>
public static class CharacterModel
{
    public const string ResourcePath = "Characters/TheKorlan_7";

    public static GameObject Build(Vector3 position, Quaternion rotation)
    {
        var character = CharacterBuilder.Build("TheKorlan_7", position);
        character.Transform.Rotation = rotation;
        return character;
    }
}
