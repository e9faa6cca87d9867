using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>Render textures that follow a size, and drawing one stretched over the current target.</summary>
public static class Targets
{
    /// <summary>Makes <paramref name="target"/> exactly <paramref name="width"/> × <paramref name="height"/>, reloading it only on a change.</summary>
    public static bool Ensure(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
            return false;
        Release(ref target);
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return true;
    }

    public static void Release(ref RenderTexture2D target)
    {
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = default;
    }

    /// <summary>Render textures are stored upside down; the negative source height turns them the right way up.</summary>
    public static void DrawStretched(Texture2D texture, int width, int height) =>
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
}
