using System.Reflection;

namespace Nivra.Engine.Tests.Architecture;

/// <summary>The engine stays free of the game, the services and native graphics, so it runs headless anywhere.</summary>
public sealed class EngineDependencyTests
{
    private static readonly Assembly Engine = typeof(GameObject).Assembly;

    // Families of libraries that bind native windowing, graphics or audio code.
    private static readonly string[] NativeGraphics =
    {
        "Raylib", "OpenTK", "Silk.NET", "SDL", "SkiaSharp", "Veldrid", "MonoGame", "SFML", "Glfw", "OpenAL", "Vulkan",
    };

    [Fact]
    public void Engine_ReferencesNoNivraAssembly()
    {
        var references = Engine.GetReferencedAssemblies().Select(a => a.Name!).ToArray();
        var nivra = references
            .Where(n => n.StartsWith("Nivra", StringComparison.OrdinalIgnoreCase))
            .ToArray();

        Assert.Empty(nivra);
        // The check is only worth something if it sees the references there are.
        Assert.Contains("System.Runtime", references);
    }

    [Fact]
    public void Engine_ReferencesNoNativeGraphicsLibrary()
    {
        var native = Engine.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => NativeGraphics.Any(f => n.StartsWith(f, StringComparison.OrdinalIgnoreCase)))
            .ToArray();

        Assert.Empty(native);
    }

    [Fact]
    public void Engine_DeclaresNoNativeCalls()
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var native = Engine.GetTypes()
            .SelectMany(t => t.GetMethods(All))
            .Where(m => (m.Attributes & MethodAttributes.PinvokeImpl) != 0)
            .Select(m => $"{m.DeclaringType!.FullName}.{m.Name}")
            .ToArray();

        Assert.Empty(native);
    }
}
