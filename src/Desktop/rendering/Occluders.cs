using System.Numerics;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// What stands between the main camera and the rider (the object tagged "Player"): such meshes are drawn faded, so
/// a truck the chase camera ends up in or behind never fills the screen. Only how they are drawn changes; the
/// game's objects and their state are left as they are.
/// </summary>
public sealed class Occluders
{
    public const string RiderTag = "Player";

    /// <summary>How much of a faded mesh still shows: enough to tell what is there, little enough to see the rider.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>The line ends at the rider's middle, about this far above its origin.</summary>
    private const float RiderMiddle = 0.7f;

    private SceneObject? _rider;
    private Vector3 _from;
    private Vector3 _to;
    private bool _active;

    /// <summary>Sets up for one frame of the main camera at <paramref name="camera"/> (OpenGL axes).</summary>
    public void Begin(IReadOnlyList<MeshRenderer> renderers, Vector3 camera)
    {
        if (_rider is not { IsAlive: true })
            _rider = FindRider(renderers);
        _active = _rider is { IsAlive: true, ActiveInHierarchy: true };
        if (!_active)
            return;
        _from = camera;
        _to = GlSpace.Point(_rider!.Position + new Vec3(0f, RiderMiddle, 0f));
    }

    /// <summary>Whether a mesh (its model matrix in Raylib's layout and its local bounds) lies across the line to the rider.</summary>
    public bool Hides(MeshRenderer r, MeshShape shape, Matrix4x4 model)
    {
        if (!_active || Within(r.sceneObject, _rider!))
            return false;
        if (!Matrix4x4.Invert(Matrix4x4.Transpose(model), out var toLocal))
            return false;
        var a = Vector3.Transform(_from, toLocal);
        var b = Vector3.Transform(_to, toLocal);
        return SegmentCrossesBox(a, b, shape.BoundsMin, shape.BoundsMax);
    }

    /// <summary>The slab test: whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box.</summary>
    public static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = d[axis];
            if (MathF.Abs(step) < 1e-7f)
            {
                if (start < min[axis] || start > max[axis])
                    return false;
                continue;
            }
            var t0 = (min[axis] - start) / step;
            var t1 = (max[axis] - start) / step;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
                return false;
        }
        return true;
    }

    private static SceneObject? FindRider(IReadOnlyList<MeshRenderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            for (var o = renderers[i].sceneObject; o is not null; o = o.Parent)
            {
                if (o.Tag == RiderTag && o.IsAlive)
                    return o;
            }
        }
        return null;
    }

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }
}
