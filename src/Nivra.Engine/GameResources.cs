using Nivra.Engine.Resources;

namespace Nivra.Engine;

/// <summary>The current runtime's resources by path, for component code.</summary>
public static class GameResources
{
    public static ResourceRegistry Registry
    {
        get
        {
            var runtime = Runtime.Require;
            return runtime.GetSystem<ResourceRegistry>() ?? runtime.AddSystem(new ResourceRegistry());
        }
    }

    /// <summary>The resource at the path, or null (with a warning) for an unknown path or another type.</summary>
    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);

    public static void Add<T>(string path, T resource) where T : class => Registry.Add(path, resource);

    public static void AddFactory<T>(string path, Func<T> factory) where T : class => Registry.AddFactory(path, factory);
}
