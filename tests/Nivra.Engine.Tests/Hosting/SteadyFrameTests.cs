/*
 * Guards the frame loop against per-frame garbage by measuring the bytes allocated while a
 * populated world runs. Fifty Busy components keep a repeating timer, a coroutine, all three
 * update methods and transform changes going while a key and a mouse button are held down.
 */
using System.Collections;
using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;

namespace Nivra.Engine.Tests.Hosting;

public sealed class SteadyFrameTests
{
    // A frame allocates nothing once the world is built: held keys used to cost two boxed
    // enumerators a frame when the input state was copied.
    [Fact]
    public void SteadyFrames_WithHeldInputTimersAndSequences_AllocateNothing()
    {
        using var host = new HeadlessHost(1f / 30f);
        var input = new ScriptedInput();
        input.Press(Key.W);
        input.Press(MouseButton.Left);
        host.Runtime.AddSystem(new InputSystem(input));
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("busy" + i);
            go.AddComponent<Busy>();
            new GameObject("child").Transform.SetParent(go.Transform, worldPositionStays: false);
        }
        // Warm-up: Start, first-time compilation and the growth of internal buffers all allocate,
        // so they must be over before the measurement begins.
        host.Step(200);

        // The counter covers the current thread only, so the check sees just what Step allocates
        // on the thread that calls it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Busy : Component
    {
        private int _ticks;

        public void Tick() => _ticks++;

        protected override void Start()
        {
            // The method is looked up by name, hence nameof. At 1/30 s a frame the 0.05 s period
            // falls due about two frames in three, so measured frames include both firing and
            // waiting timers.
            InvokeRepeating(nameof(Tick), 0.05f, 0.05f);
            StartCoroutine(Frames());
        }

        protected override void Update() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _ticks);

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, Time.DeltaTime);

        protected override void LateUpdate() => _ticks += GameInput.GetKey(Key.W) ? 1 : 0;

        private IEnumerator Frames()
        {
            while (true)
            {
                _ticks++;
                // Yielding null boxes nothing, and the endless loop keeps one enumerator alive, so
                // the coroutine itself adds no garbage after Start.
                yield return null;
            }
        }
    }
}
