using System.Numerics;

namespace Duskride.Desktop;

/// <summary>
/// Whether unindexed triangles close up into a surface with one consistent winding: every edge one triangle runs
/// along is run back the other way by another. Seen from outside, such a surface shows only its front faces, so the
/// sun's depth map can leave its back faces out.
/// </summary>
public static class ClosedSurface
{
    public static bool Of(IReadOnlyList<Vector3> corners)
    {
        if (corners.Count < 12 || corners.Count % 3 != 0)
            return false;
        // +1 for each edge as it runs, -1 for the same edge run backwards: a closed surface leaves every sum at 0.
        var edges = new Dictionary<(Vector3, Vector3), int>(corners.Count);
        for (var t = 0; t < corners.Count; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = corners[t + k];
                var b = corners[t + (k + 1) % 3];
                var forward = Compare(a, b) < 0;
                var key = forward ? (a, b) : (b, a);
                edges[key] = edges.GetValueOrDefault(key) + (forward ? 1 : -1);
            }
        }
        foreach (var sum in edges.Values)
        {
            if (sum != 0)
                return false;
        }
        return true;
    }

    private static int Compare(Vector3 a, Vector3 b)
    {
        var c = a.X.CompareTo(b.X);
        if (c == 0)
            c = a.Y.CompareTo(b.Y);
        return c == 0 ? a.Z.CompareTo(b.Z) : c;
    }
}
