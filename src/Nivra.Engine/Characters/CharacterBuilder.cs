using System.Numerics;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Characters;

/// <summary>
/// Builds a walking character from primitives, 1.8 m tall with its origin at the feet: a capsule
/// collider and rigid body on the root, "Body" with "Head", "LeftArm", "RightArm", "LeftLeg" and
/// "RightLeg" (limbs pivot at hip and shoulder), the character, its user input, animator and pose.
/// </summary>
public static class CharacterBuilder
{
    public const float Height = 1.8f;
    public const float Radius = 0.3f;

    public static GameObject Build(string name, Vector3 position, Color? clothes = null, string tag = "character")
    {
        var root = new GameObject(name) { Tag = tag };
        root.Transform.Position = position;
        var cloth = new Material("Clothes", clothes ?? new Color(0.2f, 0.35f, 0.7f));
        var skin = new Material("Skin", new Color(0.85f, 0.68f, 0.55f));
        var trousers = new Material("Trousers", new Color(0.15f, 0.15f, 0.2f));

        var body = Empty(root.Transform, "Body", new Vector3(0, 0.9f, 0));
        Shape(body, "Torso", PrimitiveShape.Box, new Vector3(0, 0.25f, 0), new Vector3(0.45f, 0.6f, 0.25f), cloth);
        var head = Shape(body, "Head", PrimitiveShape.Sphere, new Vector3(0, 0.72f, 0), new Vector3(0.26f), skin);
        head.Transform.SetAsLastSibling();
        Limb(body, "LeftArm", new Vector3(-0.3f, 0.5f, 0), 0.6f, 0.12f, cloth);
        Limb(body, "RightArm", new Vector3(0.3f, 0.5f, 0), 0.6f, 0.12f, cloth);
        Limb(body, "LeftLeg", new Vector3(-0.12f, -0.05f, 0), 0.85f, 0.17f, trousers);
        Limb(body, "RightLeg", new Vector3(0.12f, -0.05f, 0), 0.85f, 0.17f, trousers);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = Height;
        capsule.Center = new Vector3(0, Height / 2f, 0);
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = 70f;
        rigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
        root.AddComponent<Animator>();
        root.AddComponent<ThirdPersonCharacter>();
        root.AddComponent<ThirdPersonUserControl>();
        root.AddComponent<CharacterPose>();
        return root;
    }

    private static Transform Empty(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static GameObject Shape(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Material material)
    {
        var go = Primitives.CreateObject(shape, name, material);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>A limb hanging from its pivot, so turning the pivot swings the whole limb.</summary>
    private static void Limb(Transform body, string name, Vector3 pivot, float length, float thickness, Material material)
    {
        var joint = Empty(body, name, pivot);
        Shape(joint, name + "Mesh", PrimitiveShape.Box, new Vector3(0, -length / 2f, 0), new Vector3(thickness, length, thickness), material);
    }
}
