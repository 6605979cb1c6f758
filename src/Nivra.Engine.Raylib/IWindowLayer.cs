namespace Nivra.Engine.Raylib;

/// <summary>Something drawn over the 3D scene each frame (the UI), in window pixels.</summary>
public interface IWindowLayer
{
    void Draw(Runtime runtime, int width, int height);

    /// <summary>Lets go of textures and fonts; called once, while the window is still open.</summary>
    void Unload();
}
