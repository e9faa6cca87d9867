using System.Collections.Concurrent;
using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>
/// Reads scene and template files into checked object nodes: every key, class, field and template is checked here,
/// and a placed copy of a template is laid over the template's nodes. Templates are read once and shared. Reading
/// touches no scene object, so a background load runs it off the frame thread.
/// </summary>
internal sealed class ContentReader
{
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "comment"];
    private readonly ConcurrentDictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly ContentLibrary _content;
    private readonly ComponentTypes _types;
    private readonly ValueReader _values;
    private readonly AssetCache _assets;

    public ContentReader(ContentLibrary content, ComponentTypes types, ValueReader values, AssetCache assets)
    {
        _content = content;
        _types = types;
        _values = values;
        _assets = assets;
    }


    /// <summary>Reads and checks a scene file (a path relative to the content folder, or an absolute file).</summary>
    public SceneFile ReadScene(string name, string file, IProgress<float>? progress = null)
    {
        var full = Path.IsPathRooted(file) ? file : _content.FullPath(file);
        var rootEl = JsonFile.Parse(file, full);
        if (rootEl.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "", "", "a scene file holds one JSON object with \"objects\"");
        var settings = new SceneSettings();
        var roots = new List<ObjectNode>();
        foreach (var prop in rootEl.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "settings":
                    _values.FillPlain(settings, prop.Value, new ReadContext(file, "settings", "", null));
                    break;
                case "objects":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                        throw new ContentException(file, "", "objects", "expected an array of objects");
                    var list = prop.Value.EnumerateArray().ToList();
                    for (var i = 0; i < list.Count; i++)
                    {
                        roots.Add(ReadObject(list[i], file, "", null, []));
                        progress?.Report((i + 1f) / list.Count);
                    }
                    break;
                case "scene":
                case "comment":
                    break;
                default:
                    throw new ContentException(file, "", prop.Name, "unknown key; a scene file has \"scene\", \"settings\" and \"objects\"");
            }
        }
        CheckUniqueNames(roots, file, "");
        return new SceneFile { Name = name, File = file, Settings = settings, Roots = roots };
    }

    public Template LoadTemplate(string relative) => LoadTemplate(relative, []);

    /// <param name="loading">the templates being read around this one, innermost last: a template that places itself is a cycle</param>
    private Template LoadTemplate(string relative, List<string> loading)
    {
        if (_templates.TryGetValue(relative, out var cached))
            return cached;
        if (!_content.IsSafeRelative(relative))
            throw new ContentException(relative, "", "", "a template path must be relative to the content folder");
        if (loading.Contains(relative))
            throw new ContentException(relative, "", "template", $"the template places a copy of itself ({string.Join(" -> ", loading)} -> {relative}), which would never end");
        var full = _content.FullPath(relative);
        if (!File.Exists(full))
            throw new ContentException(relative, "", "", "no such template file");
        var el = JsonFile.Parse(relative, full);
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("object", out var objEl))
            throw new ContentException(relative, "", "", "a template file holds one JSON object with \"object\"");
        loading.Add(relative);
        ObjectNode root;
        try
        {
            root = ReadObject(objEl, relative, "", relative, loading);
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
        var template = new Template(relative, root);
        _templates[relative] = template;
        return template;
    }

    private ObjectNode ReadObject(JsonElement el, string file, string parentPath, string? scopeFile, List<string> loading)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, parentPath, "", "expected an object description");
        // Errors before the name is settled still say which object: its own name if given, else its place.
        var given = el.TryGetProperty("name", out var gEl) && gEl.ValueKind == JsonValueKind.String ? gEl.GetString()! : "(unnamed)";
        var where = parentPath.Length == 0 ? given : parentPath + "/" + given;
        foreach (var p in el.EnumerateObject())
        {
            if (!IsObjectKey(p))
                throw new ContentException(file, where, p.Name, "unknown key on an object; objects have " + string.Join(", ", ObjectKeys));
        }
        Template? template = null;
        if (el.TryGetProperty("template", out var tEl))
        {
            if (tEl.ValueKind != JsonValueKind.String)
                throw new ContentException(file, where, "template", "expected a template path");
            try
            {
                template = LoadTemplate(tEl.GetString()!, loading);
            }
            catch (ContentException e)
            {
                throw new ContentException(file, where, "template", e.Message);
            }
        }
        var baseNode = template?.Root;
        var name = el.TryGetProperty("name", out var nEl) ? Str(nEl, file, parentPath, "name") : baseNode?.Name
            ?? throw new ContentException(file, where, "name", "every object needs a name");
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
            throw new ContentException(file, where, "name", "a name must be non-empty and free of '/'");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var ctx = new ReadContext(file, path, "", null);
        var node = new ObjectNode
        {
            Name = name,
            File = file,
            Template = template,
            Tag = el.TryGetProperty("tag", out var tagEl) ? Str(tagEl, file, path, "tag") : baseNode?.Tag ?? "Untagged",
            Active = el.TryGetProperty("active", out var aEl) ? _values.Read<bool>(aEl, ctx with { Field = "active" }) : baseNode?.Active ?? true,
            Position = el.TryGetProperty("position", out var pEl) ? ValueReader.Vector3(pEl, ctx with { Field = "position" }) : baseNode?.Position ?? Vec3.Zero,
            Rotation = el.TryGetProperty("rotation", out var rEl) ? ValueReader.Vector3(rEl, ctx with { Field = "rotation" }) : baseNode?.Rotation ?? Vec3.Zero,
            Scale = el.TryGetProperty("scale", out var sEl) ? ValueReader.Vector3(sEl, ctx with { Field = "scale" }) : baseNode?.Scale ?? Vec3.One,
        };
        if (baseNode is not null)
        {
            node.Components.AddRange(baseNode.Components);
            node.Children.AddRange(baseNode.Children);
        }
        if (el.TryGetProperty("components", out var csEl))
        {
            if (csEl.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, path, "components", "expected an array of components");
            foreach (var cEl in csEl.EnumerateArray())
            {
                var added = ReadComponent(cEl, file, path, scopeFile);
                var existing = baseNode is null ? -1 : node.Components.FindIndex(c => c.Type == added.Type);
                if (existing >= 0)
                {
                    // Fields given here override the template's values for that component; "enabled" only when given.
                    node.Components[existing] = Layer(node.Components[existing], added);
                }
                else
                {
                    node.Components.Add(added);
                }
            }
        }
        if (el.TryGetProperty("children", out var chEl))
        {
            if (chEl.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, path, "children", "expected an array of objects");
            foreach (var childEl in chEl.EnumerateArray())
                node.Children.Add(ReadObject(childEl, file, path, scopeFile, loading));
        }
        CheckUniqueNames(node.Children, file, path);
        return node;
    }

    /// <summary>
    /// <paramref name="over"/>'s fields laid over a component read before. A copy of a template that is itself a
    /// copy keeps every layer, each read in its own file's scope, outermost last.
    /// </summary>
    private static ComponentNode Layer(ComponentNode under, ComponentNode over) => new()
    {
        Type = under.Type,
        Enabled = over.EnabledGiven ? over.Enabled : under.Enabled,
        EnabledGiven = under.EnabledGiven || over.EnabledGiven,
        Fields = under.Fields.Where(f => over.Fields.All(a => a.Key != f.Key)).ToList(),
        ScopeFile = under.ScopeFile,
        File = under.File,
        Override = under.Override is null ? over : Layer(under.Override, over),
    };

    private static bool IsObjectKey(JsonProperty p)
    {
        foreach (var key in ObjectKeys)
        {
            if (p.NameEquals(key))
                return true;
        }
        return false;
    }

    private static void CheckUniqueNames(List<ObjectNode> nodes, string file, string path)
    {
        if (nodes.Count < 2)
            return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in nodes)
        {
            if (!seen.Add(n.Name))
                throw new ContentException(file, path.Length == 0 ? n.Name : path + "/" + n.Name, "name", "two objects under one parent share this name, so a reference to it would be ambiguous");
        }
    }

    private ComponentNode ReadComponent(JsonElement el, string file, string path, string? scopeFile)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "components", "each component is an object with a \"type\"");
        var typeName = typeEl.GetString()!;
        var type = _types.Find(typeName, out var problem) ?? throw new ContentException(file, path, "type", problem!);
        var enabled = true;
        var enabledGiven = false;
        var fields = new List<KeyValuePair<string, JsonElement>>();
        foreach (var p in el.EnumerateObject())
        {
            // Each read of a property's name makes a new string; a scene has thousands, so compare the bytes.
            if (p.NameEquals("type") || p.NameEquals("comment"))
                continue;
            if (p.NameEquals("enabled"))
            {
                enabled = _values.Read<bool>(p.Value, new ReadContext(file, path, $"{typeName}.enabled", null));
                enabledGiven = true;
                continue;
            }
            var name = p.Name;
            var member = ValueReader.Member(type, name);
            if (member is null)
                throw new ContentException(file, path, $"{typeName}.{name}", $"{typeName} has no public field '{name}'");
            if (ValueReader.IsNotASetting(member))
                throw new ContentException(file, path, $"{typeName}.{name}", $"{typeName}.{name} is set by the game while it runs, not by scene data");
            fields.Add(new(name, p.Value));
        }
        var node = new ComponentNode { Type = type, Enabled = enabled, EnabledGiven = enabledGiven, Fields = fields, ScopeFile = scopeFile, File = file };
        PreloadAssets(node, file, path);
        return node;
    }

    /// <summary>Loads the sounds a component names while reading, so a background load does that work off the frame thread.</summary>
    private void PreloadAssets(ComponentNode node, string file, string path)
    {
        foreach (var (name, value) in node.Fields)
        {
            var memberType = ValueReader.MemberType(ValueReader.Member(node.Type, name)!);
            if (memberType == typeof(AudioClip) && value.ValueKind == JsonValueKind.String)
            {
                try
                {
                    _assets.LoadClip(value.GetString()!);
                }
                catch (ContentException e)
                {
                    throw new ContentException(file, path, $"{node.Type.Name}.{name}", e.Message);
                }
            }
        }
    }

    private static string Str(JsonElement el, string file, string path, string field) =>
        el.ValueKind == JsonValueKind.String ? el.GetString()! : throw new ContentException(file, path, field, "expected text");
}
