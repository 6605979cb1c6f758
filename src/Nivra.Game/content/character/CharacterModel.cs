using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Physics;
using Nivra.Engine.Rendering;
using static Nivra.Content.CharacterBone;
using static Nivra.Engine.Rendering.PrimitiveShape;

namespace Nivra.Content;

/// <summary>
/// The player character "Characters/TheKorlan_7", 1.8 m tall, origin at the feet, facing −Z and
/// tagged "character". Child 0 "Products" holds every clothing piece of <see cref="ClothingCatalog"/>,
/// switched off, named by its product name; child 1 "Body" with "Head", "LeftArm", "RightArm",
/// "LeftLeg" and "RightLeg" (the engine's pose swings them for the walk and run and bends them to
/// sit and drive); child 2 "NameTag" over the head; child 3 "Voice", where the voice components go;
/// child 4 the soft shadow. The root carries the capsule, rigid body, animator, walking character,
/// its user input and the pose.
/// </summary>
public static class CharacterModel
{
    public const string ResourcePath = "Characters/TheKorlan_7";
    public const string ObjectName = "TheKorlan_7";

    private static readonly Material Skin = new("Skin", new Color(0.86f, 0.67f, 0.53f));
    private static readonly Material Hair = new("Hair", new Color(0.2f, 0.13f, 0.08f));
    private static readonly Material Eye = new("Eye", new Color(0.05f, 0.05f, 0.06f));
    private static readonly Material Underwear = new("Underwear", new Color(0.78f, 0.78f, 0.8f));
    private static readonly Material Shadow = new("Shadow", new Color(0f, 0f, 0f, 0.35f));
    private static readonly Lazy<List<(CharacterBone Bone, Mesh Mesh, Material[] Materials)>> _body = new(() => BodyShapes().Build("Body"));

    public static Prefab Prefab { get; } = new(ResourcePath, () => Build(Vector3.Zero, Quaternion.Identity));

    public static GameObject Build(Vector3 position, Quaternion rotation)
    {
        var root = new GameObject(ObjectName) { Tag = "character" };
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        var products = Child(root.Transform, "Products", Vector3.Zero);
        var body = Child(root.Transform, "Body", CharacterBones.RestPosition(Body));
        var bones = new Dictionary<CharacterBone, Transform> { [Body] = body };
        foreach (var bone in new[] { Head, LeftArm, RightArm, LeftLeg, RightLeg })
            bones[bone] = Child(body, bone.ToString(), CharacterBones.RestPosition(bone));
        foreach (var (bone, mesh, materials) in _body.Value)
            Renderer(bones[bone], "Skin " + bone, mesh, materials);

        foreach (var design in ClothingCatalog.Pieces)
        {
            var piece = Child(products, design.ProductName, Vector3.Zero).GameObject;
            var switcher = piece.AddComponent<ClothingPiece>();
            foreach (var (bone, mesh, materials) in design.Parts)
            {
                var part = Renderer(bones[bone], design.ProductName, mesh, materials);
                part.SetActive(false);
                switcher.Parts.Add(part);
            }
            piece.SetActive(false);
        }

        Child(root.Transform, "NameTag", new Vector3(0f, 2.08f, 0f)).GameObject.AddComponent<NameTag>();
        root.AddComponent<IconPlayerMiniMap>();
        // The voice chat's recorder and speaker; they need the network view the registration adds.
        root.AddComponent<Multiplayer.Voice.VoiceView>();
        Child(root.Transform, "Voice", new Vector3(0f, 1.6f, 0f));
        var shadow = Primitives.CreateObject(Cylinder, "Shadow", Shadow);
        shadow.Transform.SetParent(root.Transform, worldPositionStays: false);
        shadow.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        shadow.Transform.LocalScale = new Vector3(0.75f, 0.01f, 0.75f);
        shadow.GetComponent<MeshRenderer>()!.CastShadows = false;
        shadow.GetComponent<MeshRenderer>()!.IsSoftShadow = true;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CharacterBuilder.Radius;
        capsule.Height = CharacterBuilder.Height;
        capsule.Center = new Vector3(0f, CharacterBuilder.Height / 2f, 0f);
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.Mass = 70f;
        rigidbody.Interpolation = RigidbodyInterpolation.Interpolate;
        root.AddComponent<Animator>();
        root.AddComponent<ThirdPersonCharacter>();
        root.AddComponent<ThirdPersonUserControl>();
        root.AddComponent<CharacterPose>();
        return root;
    }

    /// <summary>Switches on the pieces named in <paramref name="productNames"/> and off all others.</summary>
    public static void Dress(GameObject character, IEnumerable<string> productNames)
    {
        var wanted = productNames.ToHashSet(StringComparer.Ordinal);
        var products = character.Transform.GetChild(0);
        for (int i = 0; i < products.ChildCount; i++)
        {
            var piece = products.GetChild(i).GameObject;
            piece.SetActive(wanted.Contains(piece.Name));
        }
    }

    /// <summary>The bare body: skin, hair, eyes and plain underwear; the clothes go over it.</summary>
    public static BoneShapes BodyShapes()
    {
        var s = new BoneShapes();
        s.Add(Body, Box, Underwear, new(0, 0.02f, 0), new(0.36f, 0.18f, 0.22f))
         .Add(Body, Box, Underwear, new(0, 0.33f, 0), new(0.44f, 0.5f, 0.24f))
         .Add(Body, Cylinder, Skin, new(0, 0.63f, 0), new(0.11f, 0.12f, 0.11f))
         .Add(Head, Sphere, Skin, Vector3.Zero, new(0.24f, 0.26f, 0.25f))
         .Add(Head, Sphere, Hair, new(0, 0.035f, 0.02f), new(0.25f, 0.22f, 0.25f))
         .Add(Head, Sphere, Eye, new(-0.045f, 0.015f, -0.115f), new(0.03f))
         .Add(Head, Sphere, Eye, new(0.045f, 0.015f, -0.115f), new(0.03f))
         .Add(Head, Box, Skin, new(0, -0.015f, -0.125f), new(0.03f, 0.05f, 0.04f));
        foreach (var arm in new[] { LeftArm, RightArm })
            s.Add(arm, Box, Skin, new(0, -0.3f, 0), new(0.1f, 0.58f, 0.1f)).Add(arm, Sphere, Skin, new(0, -0.62f, 0), new(0.11f));
        foreach (var leg in new[] { LeftLeg, RightLeg })
            s.Add(leg, Box, Skin, new(0, -0.4f, 0), new(0.14f, 0.8f, 0.15f)).Add(leg, Box, Skin, new(0, -0.81f, -0.04f), new(0.12f, 0.07f, 0.24f));
        return s;
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static GameObject Renderer(Transform bone, string name, Mesh mesh, Material[] materials)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(bone, worldPositionStays: false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        return go;
    }
}
