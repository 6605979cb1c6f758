/*
 * Checks the typed settings entries: Apply hands a callback the current value and later writes,
 * and the defaults lie inside their ranges. Entries work on the runtime made current, so the first
 * test switches between two worlds with MakeCurrent.
 */
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Storage;

namespace Nivra.Game.Tests;

public sealed class StoredSettingTests
{
    [Fact]
    public void Apply_RunsNowAndOnEveryWriteThroughTheEntry_InItsOwnWorldOnly_UntilDisposed()
    {
        using var other = new HeadlessHost();
        other.Runtime.AddSystem(new SettingsSystem(StoredSettings.InMemory()));
        using var host = new HeadlessHost();
        var store = StoredSettings.InMemory();
        host.Runtime.AddSystem(new SettingsSystem(store));
        host.Runtime.MakeCurrent();
        var seen = new List<float>();

        var subscription = StoredSettingKeys.MusicVolume.Apply(seen.Add);
        StoredSettingKeys.MusicVolume.Value = 0.2f;

        other.Runtime.MakeCurrent();
        StoredSettingKeys.MusicVolume.Value = 0.9f; // another world's volume

        host.Runtime.MakeCurrent();
        subscription.Dispose();
        StoredSettingKeys.MusicVolume.Value = 0.7f;

        // 0.5 comes from the empty store on Apply and 0.2 from the write; 0.9 went to the other
        // world and 0.7 came after Dispose, though it was still stored.
        Assert.Equal([0.5f, 0.2f], seen);
        Assert.Equal(0.7f, store.GetFloat("MusicVolume"));
    }

    [Fact]
    public void EveryRange_HoldsItsDefault()
    {
        var outside = new List<string>();
        foreach (var entry in StoredSettingKeys.All)
        {
            // Entries without a range do not match the pattern and are skipped.
            if (entry is StoredSetting<float> { Range: (var min, var max) } f && !(min <= f.Default && f.Default <= max))
                outside.Add($"{f}: {f.Default} outside {min}..{max}");
            if (entry is StoredSetting<int> { Range: (var low, var high) } i && !(low <= i.Default && i.Default <= high))
                outside.Add($"{i}: {i.Default} outside {low}..{high}");
        }
        Assert.Empty(outside);
    }
}
