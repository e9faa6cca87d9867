using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The 3D picture of the moment the game came to rest (paused, or held behind a full-screen ad), kept as a texture
/// and shown instead of drawing the scene again: the picture stays still and the machine rests. It is kept with the
/// <see cref="PictureKey"/> of the scene it shows, so a change of the look or of the world asks for a fresh one.
/// </summary>
public sealed class StillFrame : IDisposable
{
    private Texture2D _texture;
    private bool _held;
    private int _key;

    /// <summary>True while a picture is held; the scene need not be drawn.</summary>
    public bool Held => _held;

    /// <summary>Whether the held picture still shows the scene as it is now (its <see cref="PictureKey"/>); false asks for a new one.</summary>
    public bool Matches(int key) => _held && _key == key;

    /// <summary>Keeps what has been drawn so far this frame (the scene, before the interface), drawn from the scene of <paramref name="key"/>.</summary>
    public void Take(int key)
    {
        Release();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _held = true;
        _key = key;
    }

    /// <summary>Draws the held picture over the window (stretched if the window changed size since).</summary>
    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(Color.Black);
        var source = new Rectangle(0, 0, _texture.Width, _texture.Height);
        Raylib.DrawTexturePro(_texture, source, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Color.White);
    }

    public void Release()
    {
        if (!_held)
            return;
        Raylib.UnloadTexture(_texture);
        _held = false;
    }

    public void Dispose() => Release();
}
