using System.Globalization;
using System.Numerics;

namespace Duskride.Desktop;

/// <summary>
/// A Wavefront OBJ model read into plain arrays, one group per material, already turned from the game's axes
/// (x right, y up, +z forward) into OpenGL's: z negated and each triangle's winding reversed. Reading it here,
/// instead of through Raylib's loader, lets every mesh go to the graphics card exactly once, in its final form.
/// </summary>
public sealed class ObjModel
{
    private ObjModel(List<ObjGroup> groups) => Groups = groups;

    /// <summary>Triangles by material, in the order the materials first appear.</summary>
    public IReadOnlyList<ObjGroup> Groups { get; }

    /// <summary>Reads <paramref name="path"/> and the material library it names; null with a reason when it cannot.</summary>
    public static ObjModel? Read(string path, out string? problem)
    {
        problem = null;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var materials = new Dictionary<string, ObjMaterial>(StringComparer.Ordinal);
        var groups = new List<ObjGroup>();
        var byMaterial = new Dictionary<string, ObjGroup>(StringComparer.Ordinal);
        ObjGroup? current = null;
        var corners = new List<(int V, int T, int N)>();
        var dir = Path.GetDirectoryName(path) ?? ".";
        for (var lineNo = 0; lineNo < lines.Length; lineNo++)
        {
            var parts = lines[lineNo].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
                continue;
            try
            {
                switch (parts[0])
                {
                    case "v": positions.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3]))); break;
                    case "vt": uvs.Add(new Vector2(F(parts[1]), parts.Length > 2 ? F(parts[2]) : 0)); break;
                    case "vn": normals.Add(new Vector3(F(parts[1]), F(parts[2]), F(parts[3]))); break;
                    case "mtllib": ReadMaterials(Path.Combine(dir, string.Join(' ', parts[1..])), materials); break;
                    case "usemtl": current = Group(parts.Length > 1 ? parts[1] : ""); break;
                    case "f":
                        corners.Clear();
                        for (var k = 1; k < parts.Length; k++)
                            corners.Add(Corner(parts[k], positions.Count, uvs.Count, normals.Count));
                        current ??= Group("");
                        // A polygon as a fan; emitting a, c, b reverses the winding for the mirrored axes.
                        for (var k = 1; k + 1 < corners.Count; k++)
                            Triangle(current, corners[0], corners[k + 1], corners[k], positions, uvs, normals);
                        break;
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
            {
                problem = $"line {lineNo + 1}: {e.Message}";
                return null;
            }
        }
        groups.RemoveAll(g => g.Positions.Count == 0);
        if (groups.Count == 0)
        {
            problem = "it holds no faces";
            return null;
        }
        // Worked out here, where the first scene's models are read on workers, not when the mesh is made.
        foreach (var g in groups)
            g.Closed = ClosedSurface.Of(g.Positions);
        return new ObjModel(groups);

        ObjGroup Group(string material)
        {
            if (!byMaterial.TryGetValue(material, out var g))
            {
                g = new ObjGroup(materials.TryGetValue(material, out var m) ? m : ObjMaterial.Default);
                byMaterial[material] = g;
                groups.Add(g);
            }
            return g;
        }
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>"v", "v/t", "v//n" or "v/t/n"; indices count from 1, negative ones back from the end.</summary>
    private static (int V, int T, int N) Corner(string s, int vCount, int tCount, int nCount)
    {
        var f = s.Split('/');
        return (Index(f[0], vCount), f.Length > 1 && f[1].Length > 0 ? Index(f[1], tCount) : -1, f.Length > 2 && f[2].Length > 0 ? Index(f[2], nCount) : -1);
    }

    private static int Index(string s, int count)
    {
        var i = int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var index = i < 0 ? count + i : i - 1;
        return index >= 0 && index < count ? index : throw new FormatException($"index {s} names no element (there are {count})");
    }

    private static void Triangle(ObjGroup g, (int V, int T, int N) a, (int V, int T, int N) b, (int V, int T, int N) c,
        List<Vector3> positions, List<Vector2> uvs, List<Vector3> normals)
    {
        var pa = Mirror(positions[a.V]);
        var pb = Mirror(positions[b.V]);
        var pc = Mirror(positions[c.V]);
        var flat = Vector3.Cross(pb - pa, pc - pa);
        flat = flat.LengthSquared() > 0 ? Vector3.Normalize(flat) : Vector3.UnitY;
        foreach (var (corner, p) in new[] { (a, pa), (b, pb), (c, pc) })
        {
            g.Positions.Add(p);
            g.Normals.Add(corner.N >= 0 ? Mirror(normals[corner.N]) : flat);
            // OBJ counts v up from the bottom of the image, OpenGL textures from the top.
            g.TexCoords.Add(corner.T >= 0 ? new Vector2(uvs[corner.T].X, 1 - uvs[corner.T].Y) : Vector2.Zero);
        }
    }

    private static Vector3 Mirror(Vector3 v) => v with { Z = -v.Z };

    /// <summary>The diffuse colour ("Kd"), opacity ("d") and colour map ("map_Kd") of each material; a missing library leaves the defaults.</summary>
    private static void ReadMaterials(string path, Dictionary<string, ObjMaterial> into)
    {
        if (!File.Exists(path))
            return;
        string? name = null;
        var m = ObjMaterial.Default;
        foreach (var line in File.ReadLines(path))
        {
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 2)
                continue;
            switch (p[0])
            {
                case "newmtl":
                    if (name is not null)
                        into[name] = m;
                    name = p[1];
                    m = ObjMaterial.Default;
                    break;
                case "Kd" when p.Length >= 4:
                    m = m with { Diffuse = new Vector3(F(p[1]), F(p[2]), F(p[3])) };
                    break;
                case "d":
                    m = m with { Opacity = F(p[1]) };
                    break;
                case "map_Kd":
                    m = m with { ColourMap = Path.Combine(Path.GetDirectoryName(path) ?? ".", string.Join(' ', p[1..])) };
                    break;
            }
        }
        if (name is not null)
            into[name] = m;
    }
}
