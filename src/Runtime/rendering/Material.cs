namespace Duskride.Runtime;

/// <summary>A renderer's own material: a main colour, an optional emission, and named floats (such as "_LineSize").</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = [];

    public Rgba color = Rgba.White;

    /// <summary>Light the surface gives off by itself (lit windows, neon, lamps); black for none.</summary>
    public Rgba emission = Rgba.Black;

    /// <summary>Drawn after opaque objects, blended by the colour's alpha.</summary>
    public bool transparent;

    /// <summary>Ignores lights and fog (sky, glows, UI-like objects in the world).</summary>
    public bool unlit;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var m = new Material { color = color, emission = emission, transparent = transparent, unlit = unlit };
        foreach (var (k, v) in _floats)
            m._floats[k] = v;
        return m;
    }
}
