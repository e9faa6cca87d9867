using System.Numerics;
using Duskride.Runtime;

namespace Duskride.Desktop;

/// <summary>
/// Opaque objects of one built-in shape drawn in a single instanced call: a software rasteriser spends far more
/// on each draw call than on the vertices of a box, so a scene of hundreds of boxes becomes a handful of draws.
/// </summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] _transforms;

    /// <summary>An empty batch made ahead with room for <paramref name="room"/> objects, waiting for its first shape and lamp set.</summary>
    public InstanceBatch(int room)
    {
        Lamps = -1;
        _transforms = new Matrix4x4[room];
    }

    /// <summary>Set whenever the batch holds objects; a batch made ahead has none until its first key.</summary>
    public MeshShape? Shape { get; private set; }

    /// <summary>Room for <paramref name="room"/> objects, so a pass never grows the batch.</summary>
    public void Reserve(int room)
    {
        if (room > _transforms.Length)
            Array.Resize(ref _transforms, room);
    }

    /// <summary>The point lights that reach the batch's objects, a bit each (see <see cref="LitShader.LampsFor"/>).</summary>
    public int Lamps { get; private set; }

    /// <summary>Gives an empty batch a new shape and lamp set, keeping its grown array: lamp sets change as the ride goes on.</summary>
    public void Reuse(MeshShape shape, int lamps)
    {
        Shape = shape;
        Lamps = lamps;
    }

    public int Count { get; private set; }

    public Matrix4x4[] Transforms => _transforms;

    /// <summary>
    /// Adds an object: its model matrix (Raylib's layout) with the material in the bottom row, which an affine
    /// transform leaves unused — colour in x, y, z and the emission as 8-bit RGB packed into w, negative when unlit.
    /// </summary>
    public void Add(Matrix4x4 model, Material material)
    {
        if (Count == _transforms.Length)
            Array.Resize(ref _transforms, Count * 2);
        var c = material.color;
        var e = material.emission;
        var packed = GlSpace.To255(e.r) * 65536f + GlSpace.To255(e.g) * 256f + GlSpace.To255(e.b) + 1f;
        model.M41 = c.r;
        model.M42 = c.g;
        model.M43 = c.b;
        model.M44 = material.unlit ? -packed : packed;
        _transforms[Count++] = model;
    }

    public void Clear() => Count = 0;
}
