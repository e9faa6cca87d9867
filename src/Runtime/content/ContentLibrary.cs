using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Duskride.Runtime;

/// <summary>
/// Reads scene and template files under the content folder and builds them. Reading checks every class,
/// field and template (and may run off the frame thread); building resolves references and assets and
/// fills the components. Any error names the file, the object path and the field, and nothing half-built is run.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "comment"];
    private readonly ConcurrentDictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, AnimationClip> _animations = new(StringComparer.Ordinal);
    private readonly ValueReader _values;

    public ContentLibrary(Engine engine, string root, ComponentTypes types)
    {
        Engine = engine;
        Root = Path.GetFullPath(root);
        Types = types;
        _values = new ValueReader(this);
    }

    public Engine Engine { get; }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    public ComponentTypes Types { get; }

    /// <summary>Turns a sound file into a clip; the platform supplies a decoder, the runtime reads plain WAV by itself.</summary>
    public Func<string, AudioClip>? ClipDecoder { get; set; }

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('\\', '/'));

    /// <summary>A content path is plain and stays inside the content folder.</summary>
    public bool IsSafeRelative(string relative) =>
        relative.Length > 0 && !Path.IsPathRooted(relative) && !relative.Split('/', '\\').Contains("..");

    public bool Exists(string relative) => IsSafeRelative(relative) && File.Exists(FullPath(relative));

    // ---- reading ----

    /// <summary>Reads and checks a scene file (a path relative to the content folder, or an absolute file).</summary>
    public SceneFile ReadScene(string name, string file, IProgress<float>? progress = null)
    {
        var full = Path.IsPathRooted(file) ? file : FullPath(file);
        var rootEl = Parse(file, full);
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
        if (!IsSafeRelative(relative))
            throw new ContentException(relative, "", "", "a template path must be relative to the content folder");
        if (loading.Contains(relative))
            throw new ContentException(relative, "", "template", $"the template places a copy of itself ({string.Join(" -> ", loading)} -> {relative}), which would never end");
        var full = FullPath(relative);
        if (!File.Exists(full))
            throw new ContentException(relative, "", "", "no such template file");
        var el = Parse(relative, full);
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

    /// <summary>
    /// The file's root, copied once out of the parser's pooled buffers: the field values that nodes keep are
    /// parts of it and stay valid, with no copy per value.
    /// </summary>
    private static JsonElement Parse(string file, string full)
    {
        // Bytes, not text: the parser reads UTF-8, and a scene's text as a string would be a second, twice as large copy.
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
            if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                bytes = bytes[3..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", "", $"cannot read the file: {e.Message}");
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", "", $"broken JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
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
        var type = Types.Find(typeName, out var problem) ?? throw new ContentException(file, path, "type", problem!);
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
                    LoadClip(value.GetString()!);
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

    // ---- assets ----

    public AudioClip LoadClip(string relative)
    {
        if (_clips.TryGetValue(relative, out var clip) && !clip.IsDestroyed)
            return clip;
        if (!Exists(relative))
            throw new ContentException(relative, "", "", "no such sound file under the content folder");
        try
        {
            clip = ClipDecoder is not null ? ClipDecoder(FullPath(relative)) : WavReader.Read(FullPath(relative));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A decoder that fails in any way makes one content error, never a crash of the load.
            throw new ContentException(relative, "", "", $"cannot read the sound: {e.Message}");
        }
        _clips[relative] = clip;
        return clip;
    }

    public AnimationClip LoadAnimation(string relative)
    {
        if (_animations.TryGetValue(relative, out var anim))
            return anim;
        if (!Exists(relative))
            throw new ContentException(relative, "", "", "no such animation file under the content folder");
        anim = new AnimationClip();
        _values.FillPlain(anim, Parse(relative, FullPath(relative)), new ReadContext(relative, "", "", null));
        _animations[relative] = anim;
        return anim;
    }

    // ---- building ----

    /// <summary>Builds a scene's objects, filled but not yet created; <see cref="World.Activate"/> then creates them in file order.</summary>
    public List<SceneObject> PrepareScene(World world, SceneFile scene) => Prepare(world, scene.Roots, null, null, null, null);

    /// <summary>Builds a copy of a template, filled but not created (content checks build every template this way without running it).</summary>
    public List<SceneObject> PrepareTemplate(World world, Template template) => Prepare(world, [template.Root], null, null, null, template);

    /// <summary>Spawns a copy of a template at a position and rotation; its components are created at once.</summary>
    public SceneObject Instantiate(Template template, Vec3 position, Rotation rotation, SceneObject? parent)
    {
        var built = Prepare(Engine.World, [template.Root], parent, position, rotation, template);
        Engine.World.Activate(built);
        return built[0];
    }

    /// <summary>Where a component's references look: the copy of its template that encloses it, or the batch's roots.</summary>
    private sealed record Scopes(Dictionary<string, (SceneObject Instance, string RootName)> Templates, List<SceneObject> Roots);

    private List<SceneObject> Prepare(World world, IReadOnlyList<ObjectNode> roots, SceneObject? parent, Vec3? position, Rotation? rotation, Template? spawned)
    {
        var created = new List<SceneObject>();
        var pending = new List<(Component Component, ComponentNode Node, SceneObject Obj, Dictionary<string, (SceneObject, string)> Templates)>();
        var batchRoots = new List<SceneObject>();
        try
        {
            foreach (var root in roots)
            {
                var templates = new Dictionary<string, (SceneObject, string)>(StringComparer.Ordinal);
                batchRoots.Add(CreateTree(world, root, parent, created, pending, templates, spawned));
            }
            if (position is { } p)
                created[0].Position = p;
            if (rotation is { } r)
                created[0].Rotation = r;
            foreach (var (component, node, obj, templates) in pending)
            {
                Fill(component, node, obj, templates, batchRoots);
                for (var over = node.Override; over is not null; over = over.Override)
                    Fill(component, over, obj, templates, batchRoots);
            }
        }
        catch
        {
            world.Discard(created);
            throw;
        }
        return created;
    }

    private SceneObject CreateTree(World world, ObjectNode node, SceneObject? parent, List<SceneObject> created,
        List<(Component, ComponentNode, SceneObject, Dictionary<string, (SceneObject, string)>)> pending,
        Dictionary<string, (SceneObject, string)> templates, Template? spawned)
    {
        var obj = world.CreateObject(node.Name, parent);
        created.Add(obj);
        obj.Tag = node.Tag;
        obj.SetActiveSilently(node.Active);
        obj.LocalPosition = node.Position;
        obj.LocalRotation = Rotation.Euler(node.Rotation);
        obj.LocalScale = node.Scale;
        // This object is the root of a copy of every template in the chain: the one spawned or placed here and,
        // when that template's own root is a copy of another, that one too. Each resolves its references from here.
        if (spawned is not null || node.Template is not null)
        {
            templates = new Dictionary<string, (SceneObject, string)>(templates, StringComparer.Ordinal);
            for (var t = spawned ?? node.Template; t is not null; t = t.Root.Template)
                templates[t.path] = (obj, t.Root.Name);
        }
        foreach (var cn in node.Components)
        {
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(cn.Type)!;
            }
            catch (TargetInvocationException e)
            {
                throw new ContentException(cn.File, obj.Path, cn.Type.Name, $"the component's construction failed: {e.InnerException?.Message ?? e.Message}");
            }
            component.SetEnabledSilently(cn.Enabled);
            obj.AddComponent(component);
            pending.Add((component, cn, obj, templates));
        }
        foreach (var child in node.Children)
            CreateTree(world, child, obj, created, pending, templates, null);
        return obj;
    }

    private void Fill(Component component, ComponentNode node, SceneObject obj, Dictionary<string, (SceneObject Instance, string RootName)> templates, List<SceneObject> roots)
    {
        if (node.Fields.Count == 0)
            return;
        var objectPath = obj.Path;
        Func<string, SceneObject?> resolve = path => Resolve(path, node.ScopeFile, templates, roots);
        foreach (var (name, value) in node.Fields)
            _values.Assign(component, ValueReader.Member(node.Type, name)!, value, new ReadContext(node.File, objectPath, $"{node.Type.Name}.{name}", resolve));
    }

    private SceneObject? Resolve(string path, string? scopeFile, Dictionary<string, (SceneObject Instance, string RootName)> templates, List<SceneObject> roots)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        if (scopeFile is not null)
        {
            if (!templates.TryGetValue(scopeFile, out var t) || t.RootName != first)
                return null;
            return rest.Length == 0 ? t.Instance : t.Instance.Find(rest);
        }
        foreach (var root in roots)
        {
            if (root.Name == first)
                return rest.Length == 0 ? root : root.Find(rest);
        }
        return null;
    }
}
