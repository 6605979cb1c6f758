/*
 * Checks that the live list of mesh renderers drops the ones that are disabled, inactive or
 * destroyed, and takes them back when they return.
 */
using Nivra.Engine.Hosting;
using Nivra.Engine.Rendering;

namespace Nivra.Engine.Tests.Rendering;

public sealed class LiveComponentsTests
{
    [Fact]
    public void Renderers_DisabledInactiveOrDestroyed_LeaveTheDrawList()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var renderers = new MeshRenderer[4];
        for (int i = 0; i < renderers.Length; i++)
        {
            var child = Primitives.CreateObject(PrimitiveShape.Box, $"box {i}");
            child.Transform.SetParent(parent.Transform);
            renderers[i] = child.GetComponent<MeshRenderer>()!;
        }
        // Fetched once and read after each change, so the same object has to follow them.
        var live = LiveComponents<MeshRenderer>.In(host.Runtime);
        Assert.Equal(4, live.Count);

        renderers[0].Enabled = false;
        renderers[1].GameObject.SetActive(false);
        GameObject.Destroy(renderers[2].GameObject);
        host.Step();

        Assert.Equal(new[] { renderers[3] }, live);
        parent.SetActive(false);
        Assert.Empty(live);
        parent.SetActive(true);
        renderers[0].Enabled = true;
        // Renderers 0 and 3 are back. Renderer 1 stays out because reactivating the parent does
        // not undo its own SetActive(false).
        Assert.Equal(2, live.Count);
        Assert.DoesNotContain(renderers[1], live);
    }
}
