/*
 * Keeps one entry per relative path in a dictionary, and stores a failed load as null, so a later
 * Get for that path neither tries the disk nor logs again. The cache owns the textures it hands
 * out: callers draw with them but must not unload them, nor use them after Dispose.
 */
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>Images' textures under the content folder, loaded on first use; a missing one is reported once and drawn as a plain shape.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly ContentLibrary _content;
    private readonly Log _log;

    public TextureCache(ContentLibrary content, Log log)
    {
        _content = content;
        _log = log;
    }

    public Texture2D? Get(string relative)
    {
        // An empty path counts as having no texture, so it returns before anything is logged or
        // cached.
        if (relative.Length == 0)
            return null;
        if (_textures.TryGetValue(relative, out var t))
            return t;
        Texture2D? loaded = null;
        if (!_content.Exists(relative))
        {
            _log.Diagnostic($"No texture '{relative}' under the content folder; images naming it draw as plain shapes.");
        }
        else
        {
            var tex = Raylib.LoadTexture(_content.FullPath(relative));
            if (tex.Id == 0)
            {
                _log.Diagnostic($"Texture '{relative}' could not be read; images naming it draw as plain shapes.");
            }
            else
            {
                // Mipmaps come first because trilinear filtering blends between their levels. The
                // call updates the struct by reference, so the copy cached below is the one that
                // knows its mipmap count.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                loaded = tex;
            }
        }
        _textures[relative] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } tex)
                Raylib.UnloadTexture(tex);
        }
        _textures.Clear();
    }
}
