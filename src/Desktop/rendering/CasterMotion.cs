using System.Numerics;
using System.Runtime.InteropServices;

namespace Duskride.Desktop;

/// <summary>
/// Which shadow casters are moving: one that changed its transform within the last <see cref="SettleFrames"/> frames,
/// or that has only just come into reach. The still ones are drawn once into a kept depth map and the moving few
/// over a copy of it, so a passing car or an idle bike does not cost the whole map every frame.
/// </summary>
public sealed class CasterMotion
{
    /// <summary>A second at 60 frames: long enough that a caster moving now and then does not redraw the kept map each time.</summary>
    public const int SettleFrames = 60;

    private readonly Dictionary<object, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    private struct Track
    {
        public Matrix4x4 Transform;
        public int StillFrames;
        public long Seen;
    }

    public int Count => _tracks.Count;

    /// <summary>Room for this many casters, so tracking them allocates nothing while a scene plays.</summary>
    public void Reserve(int n) => _tracks.EnsureCapacity(n);

    public void BeginFrame() => _frame++;

    /// <summary>Records <paramref name="caster"/>'s transform for this frame and says whether it counts as moving.</summary>
    public bool Moving(object caster, in Matrix4x4 transform)
    {
        ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(_tracks, caster, out var known);
        t.Seen = _frame;
        if (!known || t.Transform != transform)
        {
            t.Transform = transform;
            t.StillFrames = 0;
            return true;
        }
        if (t.StillFrames < SettleFrames)
            t.StillFrames++;
        return t.StillFrames < SettleFrames;
    }

    /// <summary>Forgets the casters not seen this frame (gone, switched off or out of reach): back, they count as new.</summary>
    public void EndFrame()
    {
        if (_tracks.Count == 0)
            return;
        foreach (var (key, t) in _tracks)
        {
            if (t.Seen != _frame)
                _tracks.Remove(key);
        }
    }
}
