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
    private readonly ContentLibrary _content;
    private readonly Log _log;
    private readonly Texture2D _white;

    public MeshLibrary(ContentLibrary content, Log log, Texture2D white)
    {
        _content = content;
        _log = log;
        _white = white;
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        Add("box", Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity, 0.87f);
        Add("plane", Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity, 0.71f);
        Add("sphere", Raylib.GenMeshSphere(0.5f, 12, 18), Matrix4x4.Identity, 0.5f);
        Add("cylinder", Raylib.GenMeshCylinder(0.5f, 1, 20), down, 0.71f);
        Add("cone", Raylib.GenMeshCone(0.5f, 1, 20), down, 0.71f);
    }

    private void Add(string name, Mesh mesh, Matrix4x4 pivot, float radius)
    {
        _meshes.Add(mesh);
        _shapes[name] = new MeshShape([new MeshPart(mesh, _white, Color.White)], pivot, Vector3.Zero, radius, builtIn: true);
    }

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
        return new MeshShape(parts, Matrix4x4.Identity, centre, Vector3.Distance(min, max) / 2, builtIn: false);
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
        _models.Clear();
        _meshes.Clear();
        _shapes.Clear();
    }
}
