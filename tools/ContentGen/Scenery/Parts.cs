/*
 * Builds the ordered objects that SceneJson.Write later turns into text. Node or Mesh starts an
 * object, and With, Renders and OnOneLine change that same instance and hand it back, so the order
 * of chained calls is the order of keys in the file.
 */
namespace Duskride.ContentGen.Scenery;

/// <summary>The pieces the scenery files are made of, with their keys in the order the files write them.</summary>
public static class Parts
{
    /// <summary>
    /// Each value keeps its own type, which decides how it is written: Vec(0, 2.5, 0) gives [0,
    /// 2.5, 0], while a double 0 would come out as 0.0.
    /// </summary>
    public static List<object?> Vec(params object[] values) => [.. values];

    public static JsonFields Node(string name, List<object?>? position = null, List<object?>? rotation = null, List<object?>? scale = null)
    {
        var node = new JsonFields { { "name", name } };
        if (position is not null)
        {
            node.Add("position", position);
        }

        if (rotation is not null)
        {
            node.Add("rotation", rotation);
        }

        if (scale is not null)
        {
            node.Add("scale", scale);
        }

        return node;
    }

    /// <summary>
    /// Appends without looking for the key, so adding one twice writes it twice.
    /// </summary>
    public static JsonFields With(this JsonFields node, string key, object? value)
    {
        node.Add(key, value);
        return node;
    }

    public static JsonFields OnOneLine(this JsonFields node)
    {
        node.OneLine = true;
        return node;
    }

    /// <summary>
    /// Writes a one-item component list; a node with several components passes its own list to With
    /// instead.
    /// </summary>
    public static JsonFields Renders(this JsonFields node, JsonFields renderer) => node.With("components", new List<object?> { renderer });

    public static JsonFields Group(string name, List<object?> children) => Node(name).With("children", children);

    public static JsonFields Material(string color, string? emission = null, bool unlit = false)
    {
        var material = new JsonFields { { "color", color } };
        if (emission is not null)
        {
            material.Add("emission", emission);
        }

        if (unlit)
        {
            material.Add("unlit", true);
        }

        return material;
    }

    /// <summary>
    /// A null castShadows leaves the key out, which differs from writing false.
    /// </summary>
    public static JsonFields Mesh(string mesh, JsonFields? material = null, bool? castShadows = null)
    {
        var renderer = new JsonFields { { "type", "MeshRenderer" }, { "mesh", mesh } };
        if (material is not null)
        {
            renderer.Add("material", material);
        }

        if (castShadows is { } cast)
        {
            renderer.Add("castShadows", cast);
        }

        return renderer;
    }
}
