namespace Nivra.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (persistent objects stay), then loads this one.</summary>
    Single,

    /// <summary>Loads this scene beside the loaded ones.</summary>
    Additive,
}
