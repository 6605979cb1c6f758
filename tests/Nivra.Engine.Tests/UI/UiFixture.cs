using System.Numerics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.UI;

namespace Nivra.Engine.Tests.UI;

/// <summary>A headless host with scripted input, the UI system and one 1280x720 canvas at scale 1.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(frameTime);
        Host.Runtime.AddSystem(new InputSystem(Input));
        Ui = Host.Runtime.AddSystem(new UiSystem());
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Ui.ForceLayout();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    /// <summary>A child of <paramref name="parent"/> (the canvas when null) at a top-left position and size in canvas pixels.</summary>
    public GameObject Element(string name, float x, float y, float width, float height, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        var rect = RectTransform.Of(go);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return go;
    }

    public T Element<T>(string name, float x, float y, float width, float height, Transform? parent = null) where T : Component, new() =>
        Element(name, x, y, width, height, parent).AddComponent<T>();

    public void Click(Vector2 at)
    {
        Input.MoveMouse(at);
        Host.Step();
        Input.Press(MouseButton.Left);
        Host.Step();
        Input.Release(MouseButton.Left);
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> equal frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.MoveMouse(from);
        Host.Step();
        Input.Press(MouseButton.Left);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Input.Release(MouseButton.Left);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
