/*
 * Turns OBJ and MTL bytes into lists that tests can inspect, and fails the running test where an
 * OBJ file strays from the expected form. Parse reads the lines once, in order, and Corner checks
 * each face corner against what has been read so far, so positions, texture coordinates and
 * normals must come before the faces that use them. ParseMaterials is a separate, more lenient
 * pass that skips MTL lines it doesn't know.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Duskride.ContentGen.Tests;

/// <summary>A strict reader for the OBJ subset we write: it fails on anything a loader could choke on.</summary>
public sealed class ObjFile
{
    public string MaterialLibrary { get; private set; } = "";

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    /// <summary>
    /// Texture coordinates are counted but not kept, since the range check in Corner needs no more
    /// than their number.
    /// </summary>
    public int TexCoordCount { get; private set; }

    /// <summary>Each triangle: its material and, per corner, position and normal indices (0-based).</summary>
    public List<(string Material, (int V, int N)[] Corners)> Triangles { get; } = [];

    /// <summary>The usemtl lines in file order.</summary>
    public List<string> MaterialSwitches { get; } = [];

    public static ObjFile Parse(byte[] bytes)
    {
        var obj = new ObjFile();
        // Carries the name from the latest usemtl line on to the faces that follow it.
        var material = "";
        var lineNumber = 0;
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            lineNumber++;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A comment needs a space after its hash: "# text" is skipped, but "#text" reaches the
            // default case and fails.
            if (parts.Length == 0 || parts[0] == "#")
            {
                continue;
            }

            switch (parts[0])
            {
                case "mtllib":
                    obj.MaterialLibrary = parts[1];
                    break;
                // Object names and smoothing groups are accepted, but nothing is kept of them.
                case "o" or "s":
                    break;
                case "v":
                    obj.Positions.Add(Vector(parts));
                    break;
                case "vn":
                    obj.Normals.Add(Vector(parts));
                    break;
                case "vt":
                    obj.TexCoordCount++;
                    break;
                case "usemtl":
                    material = parts[1];
                    obj.MaterialSwitches.Add(material);
                    break;
                case "f":
                    // Four parts are the "f" itself and three corners; a quad would have five.
                    Assert.True(parts.Length == 4, $"line {lineNumber}: a face that is not a triangle");
                    Assert.True(material.Length > 0, $"line {lineNumber}: a face before any usemtl");
                    obj.Triangles.Add((material, parts[1..].Select(p => obj.Corner(p, lineNumber)).ToArray()));
                    break;
                default:
                    Assert.Fail($"line {lineNumber}: unexpected '{parts[0]}'");
                    break;
            }
        }

        return obj;
    }

    /// <summary>The newmtl names of an MTL file, in order, with their diffuse colours.</summary>
    public static List<(string Name, Vector3 Diffuse)> ParseMaterials(byte[] bytes)
    {
        var materials = new List<(string, Vector3)>();
        foreach (var line in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 1 && parts[0] == "newmtl")
            {
                // The colour starts at -1 in each component, outside the valid range, and stays
                // there if no Kd line follows.
                materials.Add((parts[1], new Vector3(-1)));
            }
            else if (parts.Length == 4 && parts[0] == "Kd")
            {
                // A Kd line belongs to the newmtl before it. With none before it the list is empty
                // and the index throws.
                materials[^1] = (materials[^1].Item1, Vector(parts));
            }
        }

        return materials;
    }

    /// <summary>
    /// OBJ counts from 1 and the lists from 0, so "5/2/3" gives V = 4 and N = 2. The relative,
    /// negative indices that OBJ permits fail the range checks, and "5//3" throws because the
    /// middle number can't be parsed.
    /// </summary>
    private (int V, int N) Corner(string text, int lineNumber)
    {
        var indices = text.Split('/');
        Assert.True(indices.Length == 3 && indices[2].Length > 0, $"line {lineNumber}: a corner without a normal");
        var v = int.Parse(indices[0], CultureInfo.InvariantCulture) - 1;
        var t = int.Parse(indices[1], CultureInfo.InvariantCulture) - 1;
        var n = int.Parse(indices[2], CultureInfo.InvariantCulture) - 1;
        Assert.True(v >= 0 && v < Positions.Count, $"line {lineNumber}: vertex {v + 1} not defined yet");
        Assert.True(t >= 0 && t < TexCoordCount, $"line {lineNumber}: texture coordinate {t + 1} not defined yet");
        Assert.True(n >= 0 && n < Normals.Count, $"line {lineNumber}: normal {n + 1} not defined yet");
        return (v, n);
    }

    /// <summary>
    /// Item 0 is the keyword, so the numbers start at 1. The invariant culture keeps the point as
    /// decimal separator whatever the machine's locale.
    /// </summary>
    private static Vector3 Vector(string[] parts) => new(
        float.Parse(parts[1], CultureInfo.InvariantCulture),
        float.Parse(parts[2], CultureInfo.InvariantCulture),
        float.Parse(parts[3], CultureInfo.InvariantCulture));
}
