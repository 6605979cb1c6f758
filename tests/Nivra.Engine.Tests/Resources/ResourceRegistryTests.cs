/*
 * Checks how resources are looked up by path, both through the static GameResources and on a
 * separate ResourceRegistry. A failed lookup answers null and leaves a log entry instead of
 * throwing. Factories are held back until their path is first loaded, and their result is then
 * reused.
 */
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Rendering;
using Nivra.Engine.Resources;

namespace Nivra.Engine.Tests.Resources;

public sealed class ResourceRegistryTests
{
    [Fact]
    public void Load_RegisteredPath_AnswersTheResourceOfEachKind()
    {
        using var host = new HeadlessHost();
        var prefab = new Prefab("TheKorlan_7", () => new GameObject("TheKorlan_7"));
        var table = new TextAsset("ENG", "<Lang/>");
        GameResources.Add("Characters/TheKorlan_7", prefab);
        GameResources.Add("Lang/ENG", table);
        GameResources.Add("CarsPreview/Chevrolet_Cruze_15", new Picture("preview", 2, 2));

        Assert.Same(prefab, GameResources.Load<Prefab>("Characters/TheKorlan_7"));
        Assert.Same(table, GameResources.Load<TextAsset>("Lang/ENG"));
        Assert.Equal(2, GameResources.Load<Picture>("CarsPreview/Chevrolet_Cruze_15")!.Width);
        // Asking for a base type is accepted, so the match is by assignability and not by exact
        // type.
        Assert.NotNull(GameResources.Load<object>("Lang/ENG"));
    }

    /// <summary>
    /// The path lang/eng differs from the registered one only in case, so lookups are
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Lang/FRA")]
    [InlineData("lang/eng")]
    [InlineData("")]
    public void Load_UnknownPath_AnswersNullWithAWarning(string path)
    {
        using var host = new HeadlessHost();
        GameResources.Add("Lang/ENG", new TextAsset("ENG", ""));
        using var log = new LogCapture();

        Assert.Null(GameResources.Load<TextAsset>(path));
        Assert.True(log.Has(LogLevel.Warning, "no resource"));
    }

    [Fact]
    public void Load_WrongType_AnswersNullWithAWarning()
    {
        using var host = new HeadlessHost();
        GameResources.Add("Lang/ENG", new TextAsset("ENG", ""));
        using var log = new LogCapture();

        Assert.Null(GameResources.Load<Picture>("Lang/ENG"));
        // The message names both the stored type and the requested one.
        Assert.True(log.Has(LogLevel.Warning, "is a TextAsset, not a Picture"));
    }

    [Fact]
    public void Factory_RunsOnFirstLoadOnly_AndAFailingFactoryIsLogged()
    {
        using var host = new HeadlessHost();
        int made = 0;
        var registry = new ResourceRegistry();
        registry.AddFactory("ProdPreview/hat", () => { made++; return new Picture("hat", 1, 1); });
        registry.AddFactory<Picture>("ProdPreview/broken", () => throw new InvalidOperationException("no pixels"));
        using var log = new LogCapture();

        // Registering must not run the factory; the count rises to 1 with the first load and stays
        // there.
        Assert.False(made > 0);
        var first = registry.Load<Picture>("ProdPreview/hat");
        Assert.Same(first, registry.Load<Picture>("ProdPreview/hat"));
        Assert.Equal(1, made);
        // The factory's exception does not reach the caller: the load answers null and the error
        // names the path.
        Assert.Null(registry.Load<Picture>("ProdPreview/broken"));
        Assert.True(log.Has(LogLevel.Error, "ProdPreview/broken"));
        // The type check also covers a resource that a factory has already made.
        Assert.Null(registry.Load<TextAsset>("ProdPreview/hat"));
        // The failed path is still listed, and the result is sorted: broken comes before hat
        // although it was added later.
        Assert.Equal(new[] { "ProdPreview/broken", "ProdPreview/hat" }, registry.PathsUnder("ProdPreview/"));
    }
}
