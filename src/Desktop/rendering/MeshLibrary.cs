using System.Numerics;
using Duskride.Runtime;
using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// The meshes renderers name: the built-in shapes, each fitting a 1 × 1 × 1 box centred on its origin (the plane
/// lies flat at y = 0, cone and cylinder stand along y), and model files under content/models, loaded once.
/// Model files are in the game's own axes (x right, y up, +z forward) and are mirrored into OpenGL's on load.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Dictionary<string, MeshShape?> _shapes = new(StringComparer.Ordinal);
    private readonly List<Model> _models = [];
    private readonly List<Mesh> _meshes = [];
    private readonly List<Texture2D> _textures = [];
    private readonly ContentLibrary _content;
    private readonly Log _log;
    private readonly Texture2D _white;
    private readonly ModelPrefetch? _prefetch;

    /// <param name="prefetch">models already being read on workers (the first scene's), taken from there when asked for</param>
    public MeshLibrary(ContentLibrary content, Log log, Texture2D white, ModelPrefetch? prefetch = null)
    {
        _content = content;
        _log = log;
        _white = white;
        _prefetch = prefetch;
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        var half = new Vector3(0.5f);
        Add("box", Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity, 0.87f, -half, half);
        // A plane has no back to show, so it is the one built-in shape that is not closed.
        Add("plane", Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity, 0.71f, new Vector3(-0.5f, -0.01f, -0.5f), new Vector3(0.5f, 0.01f, 0.5f), closed: false);
        Add("sphere", Raylib.GenMeshSphere(0.5f, 12, 18), Matrix4x4.Identity, 0.5f, -half, half);
        // Raylib's cylinder and cone stand on y = 0; the pivot brings their middle to the origin.
        Add("cylinder", Raylib.GenMeshCylinder(0.5f, 1, 20), down, 0.71f, new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 1, 0.5f));
        Add("cone", Raylib.GenMeshCone(0.5f, 1, 20), down, 0.71f, new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 1, 0.5f));
    }

    private void Add(string name, Mesh mesh, Matrix4x4 pivot, float radius, Vector3 min, Vector3 max, bool closed = true)
    {
        _meshes.Add(mesh);
        _shapes[name] = new MeshShape([new MeshPart(mesh, _white, Color.White)], pivot, Vector3.Zero, radius, builtIn: true, min, max, closed);
    }

    /// <summary>The shape for a mesh name if it is built in or already loaded; null otherwise (nothing is read).</summary>
    public MeshShape? Known(string name) => _shapes.TryGetValue(name, out var shape) ? shape : null;

    /// <summary>The shape for a renderer's mesh name, or null (reported once) when there is no such shape or file.</summary>
    public MeshShape? Get(string name)
    {
        if (_shapes.TryGetValue(name, out var shape))
            return shape;
        shape = LoadModel(name);
        _shapes[name] = shape;
        return shape;
    }

    private MeshShape? LoadModel(string name)
    {
        if (!_content.Exists(name))
        {
            _log.Diagnostic($"No mesh '{name}': it is neither a built-in shape (box, plane, sphere, cylinder, cone) nor a model file under the content folder; renderers naming it draw nothing.");
            return null;
        }
        var ext = Path.GetExtension(name).ToLowerInvariant();
        if (ext is not (".obj" or ".glb" or ".gltf" or ".iqm" or ".vox" or ".m3d"))
        {
            _log.Diagnostic($"Model '{name}' is not a model format the desktop reads (obj, glb, gltf, iqm, vox, m3d); renderers naming it draw nothing.");
            return null;
        }
        return ext == ".obj" ? LoadObj(name) : LoadOther(name);
    }

    private MeshShape? LoadObj(string name)
    {
        var read = _prefetch?.Take(name) ?? ObjRead.Of(_content.FullPath(name));
        if (read.Model is not { } obj)
        {
            _log.Diagnostic($"Model '{name}' could not be read ({read.Problem}); renderers naming it draw nothing.");
            return null;
        }
        var parts = new MeshPart[obj.Groups.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Judged for the whole model: a closed part can sit against an open one (a ledge on a wall) whose far side it hides.
        var closed = true;
        for (var i = 0; i < parts.Length; i++)
        {
            var g = obj.Groups[i];
            closed &= g.Closed;
            var mesh = Build(g);
            _meshes.Add(mesh);
            foreach (var p in g.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var m = g.Material;
            var colour = new Color(GlSpace.To255(m.Diffuse.X), GlSpace.To255(m.Diffuse.Y), GlSpace.To255(m.Diffuse.Z), GlSpace.To255(m.Opacity));
            parts[i] = new MeshPart(mesh, ColourMap(m.ColourMap, name), colour);
        }
        return new MeshShape(parts, Matrix4x4.Identity, (min + max) / 2, Vector3.Distance(min, max) / 2, builtIn: false, min, max, closed);
    }

    /// <summary>A mesh in Raylib's own memory (so UnloadMesh frees it), uploaded once.</summary>
    private static Mesh Build(ObjGroup g)
    {
        var n = g.Positions.Count;
        var mesh = new Mesh(n, n / 3)
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
        };
        for (var v = 0; v < n; v++)
        {
            var p = g.Positions[v];
            var nm = g.Normals[v];
            var t = g.TexCoords[v];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = nm.X;
            mesh.Normals[v * 3 + 1] = nm.Y;
            mesh.Normals[v * 3 + 2] = nm.Z;
            mesh.TexCoords[v * 2] = t.X;
            mesh.TexCoords[v * 2 + 1] = t.Y;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private Texture2D ColourMap(string? file, string model)
    {
        if (file is null)
            return _white;
        if (!File.Exists(file))
        {
            _log.Diagnostic($"Model '{model}' names the colour map {file}, which is missing; its part draws in its plain colour.");
            return _white;
        }
        var tex = Raylib.LoadTexture(file);
        if (tex.Id == 0)
            return _white;
        _textures.Add(tex);
        return tex;
    }

    /// <summary>The other formats through Raylib's loader, mirrored after loading.</summary>
    private MeshShape? LoadOther(string name)
    {
        var model = Raylib.LoadModel(_content.FullPath(name));
        if (!Raylib.IsModelValid(model) || model.MeshCount == 0)
        {
            _log.Diagnostic($"Model '{name}' could not be read; renderers naming it draw nothing.");
            return null;
        }
        _models.Add(model);
        var parts = new MeshPart[model.MeshCount];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < model.MeshCount; i++)
        {
            ref var mesh = ref model.Meshes[i];
            Mirror(ref mesh);
            var box = Raylib.GetMeshBoundingBox(mesh);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
            var mat = model.Materials[model.MeshMaterial[i]];
            var map = mat.Maps[(int)MaterialMapIndex.Albedo];
            var tex = map.Texture.Id > 0 ? map.Texture : _white;
            parts[i] = new MeshPart(mesh, tex, map.Color);
        }
        var centre = (min + max) / 2;
        return new MeshShape(parts, Matrix4x4.Identity, centre, Vector3.Distance(min, max) / 2, builtIn: false, min, max);
    }

    /// <summary>Turns a mesh from the game's axes into OpenGL's: z negated and each triangle's winding reversed.</summary>
    private static void Mirror(ref Mesh mesh)
    {
        var n = mesh.VertexCount;
        for (var v = 0; v < n; v++)
        {
            mesh.Vertices[v * 3 + 2] = -mesh.Vertices[v * 3 + 2];
            if (mesh.Normals != null)
                mesh.Normals[v * 3 + 2] = -mesh.Normals[v * 3 + 2];
        }
        if (mesh.Indices != null)
        {
            for (var t = 0; t < mesh.TriangleCount; t++)
                (mesh.Indices[t * 3 + 1], mesh.Indices[t * 3 + 2]) = (mesh.Indices[t * 3 + 2], mesh.Indices[t * 3 + 1]);
            Raylib.UpdateMeshBuffer(mesh, 6, mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);
        }
        else
        {
            for (var t = 0; t + 2 < n; t += 3)
            {
                Swap(mesh.Vertices, t + 1, t + 2, 3);
                if (mesh.Normals != null)
                    Swap(mesh.Normals, t + 1, t + 2, 3);
                if (mesh.TexCoords != null)
                    Swap(mesh.TexCoords, t + 1, t + 2, 2);
                if (mesh.Colors != null)
                    Swap(mesh.Colors, t + 1, t + 2, 4);
            }
            if (mesh.TexCoords != null)
                Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, n * 2 * sizeof(float), 0);
            if (mesh.Colors != null)
                Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, n * 4, 0);
        }
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, n * 3 * sizeof(float), 0);
        if (mesh.Normals != null)
            Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, n * 3 * sizeof(float), 0);
    }

    private static void Swap<T>(T* data, int a, int b, int width) where T : unmanaged
    {
        for (var k = 0; k < width; k++)
            (data[a * width + k], data[b * width + k]) = (data[b * width + k], data[a * width + k]);
    }

    public void Dispose()
    {
        foreach (var m in _models)
            Raylib.UnloadModel(m);
        foreach (var m in _meshes)
            Raylib.UnloadMesh(m);
        foreach (var t in _textures)
            Raylib.UnloadTexture(t);
        _textures.Clear();
        _models.Clear();
        _meshes.Clear();
        _shapes.Clear();
    }
}
