/*
 * Keeps one GPU texture per picture, with the version last uploaded and the frame it was last
 * asked for. For returns the texture and refreshes that stamp, and EndFrame advances the frame
 * count and frees textures left unused. Both need the window's graphics context, as does Unload.
 */
using Nivra.Engine.Rendering;
using Raylib_cs;

namespace Nivra.Engine.Raylib.Ui;

/// <summary>GPU textures of the engine's pictures: uploaded on first draw and again when a picture's version changes.</summary>
public sealed unsafe class UiTextures
{
    /// <summary>Textures no frame drew for this long are let go.</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// Keyed by object identity, so a picture whose pixels change still finds its own entry.
    /// </summary>
    private readonly Dictionary<Picture, (Texture2D Texture, int Version, long Used)> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public Texture2D For(Picture picture)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                fixed (byte* pixels = picture.Rgba)
                    Rl.UpdateTexture(entry.Texture, pixels);
            }
            // Written back on every hit, even with an unchanged version, because the frame stamp
            // is what holds off eviction.
            _textures[picture] = (entry.Texture, picture.Version, _frame);
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The pixels are copied to the GPU during this call, so the pin may end right after
            // it. The image only borrows managed memory and must not be passed to UnloadImage.
            texture = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = (texture, picture.Version, _frame);
        return texture;
    }

    /// <summary>Call once per frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs every 120 frames, so a texture last used at frame 0 survives the check at
        // 600 and goes at 720.
        if (_frame % 120 != 0)
            return;
        foreach (var (picture, entry) in _textures.ToArray())
        {
            if (_frame - entry.Used > EvictAfterFrames)
            {
                Rl.UnloadTexture(entry.Texture);
                _textures.Remove(picture);
            }
        }
    }

    public void Unload()
    {
        foreach (var entry in _textures.Values)
            Rl.UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
