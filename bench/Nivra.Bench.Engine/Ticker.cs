using System.Collections;
using Nivra.Engine;

namespace Nivra.Bench.Engine;

/// <summary>Timed work of the kinds the game uses: a repeating delayed call and a step sequence.</summary>
public sealed class Ticker : Component
{
    public int Ticks { get; private set; }

    public void Tick() => Ticks++;

    protected override void Start()
    {
        InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
        StartCoroutine(EveryFrame());
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }
}
