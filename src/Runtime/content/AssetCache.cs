using System.Collections.Concurrent;

namespace Duskride.Runtime;

/// <summary>
/// Sounds and animations by content path, each read once and shared; reading may run off the frame thread
/// (a background scene load preloads the sounds it names).
/// </summary>
internal sealed class AssetCache
{
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);
    private readonly ContentLibrary _content;
    private readonly ValueReader _values;

    public AssetCache(ContentLibrary content, ValueReader values)
    {
        _content = content;
        _values = values;
    }

    /// <summary>Turns a sound file into a clip; the platform supplies a decoder, the runtime reads plain WAV by itself.</summary>
    public Func<string, AudioClip>? ClipDecoder { get; set; }

    public AudioClip LoadClip(string relative)
    {
        // A clip the game destroyed (a replaced song) is read again rather than handed out dead.
        if (_clips.TryGetValue(relative, out var clip) && !clip.IsDestroyed)
            return clip;
        if (!_content.Exists(relative))
            throw new ContentException(relative, "", "", "no such sound file under the content folder");
        var full = _content.FullPath(relative);
        try
        {
            clip = ClipDecoder is not null ? ClipDecoder(full) : WavReader.Read(full);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A decoder that fails in any way makes one content error, never a crash of the load.
            throw new ContentException(relative, "", "", $"cannot read the sound: {e.Message}");
        }
        _clips[relative] = clip;
        return clip;
    }

    public AnimationClip LoadAnimation(string relative)
    {
        if (_animations.TryGetValue(relative, out var anim))
            return anim;
        if (!_content.Exists(relative))
            throw new ContentException(relative, "", "", "no such animation file under the content folder");
        anim = new AnimationClip();
        _values.FillPlain(anim, JsonFile.Parse(relative, _content.FullPath(relative)), new ReadContext(relative, "", "", null));
        _animations[relative] = anim;
        return anim;
    }
}
