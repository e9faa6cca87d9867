/*
 * Turns scene and template JSON into trees of ObjectNode by one recursion: ReadObject settles an
 * object's template through LoadTemplate, then its components, then its children, which are
 * ReadObject again. A base scene or a template is the layer underneath: Layered copies its node,
 * and ReadComponents, ReadChildren and ApplyOverrides change the copy's own lists. Nodes that no
 * change reaches stay shared between trees, so a node or component already in a tree must be
 * replaced, not edited. The template cache is kept between reads, while the lists that catch
 * cycles travel as parameters.
 */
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
    /// <summary>
    /// "after" is missing here because ReadObject lets it through only for a placed object.
    /// "comment" is accepted and then ignored.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "overrides", "comment"];
    private static readonly string[] SceneKeys = ["scene", "base", "settings", "overrides", "objects", "comment"];
    /// <summary>
    /// An override cannot change the template or hold "overrides" of its own; a deeper change is
    /// written as a longer path instead.
    /// </summary>
    private static readonly string[] OverrideKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "remove", "comment"];
    private static readonly string[] RemoveKeys = ["type", "remove", "comment"];
    /// <summary>
    /// Keyed by the path text as written, so "a/b.json" and "a\b.json" are two entries although
    /// FullPath leads both to one file. An entry is added only once its whole tree has been read.
    /// </summary>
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
    public SceneFile ReadScene(string name, string file, IProgress<float>? progress = null) => ReadScene(name, file, progress, []);

    /// <param name="bases">the scenes that are read as bases around this one: a scene built on itself is a cycle</param>
    private SceneFile ReadScene(string name, string file, IProgress<float>? progress, List<string> bases)
    {
        var full = Path.IsPathRooted(file) ? file : _content.FullPath(file);
        var rootEl = JsonFile.Parse(file, full);
        if (rootEl.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "", "", "a scene file holds one JSON object with \"objects\"");
        // Checked before anything is read, since the TryGetProperty calls below would pass over a
        // misspelt key in silence. "scene" is allowed but not used here: the result's Name is the
        // caller's argument.
        foreach (var prop in rootEl.EnumerateObject())
        {
            if (!IsKey(prop, SceneKeys))
                throw new ContentException(file, "", prop.Name, "unknown key; a scene file has " + string.Join(", ", SceneKeys));
        }
        // A variant starts as a copy of its base; its own settings, objects and overrides are laid over that.
        var baseScene = rootEl.TryGetProperty("base", out var bEl) ? ReadBase(bEl, file, bases) : null;
        // Settings are layered value by value: FillPlain writes this file's values over a copy of
        // the base's, or over the defaults of SceneSettings when there is no base.
        var settings = baseScene?.Settings.Copy() ?? new SceneSettings();
        // A new list over the same nodes: overrides and added objects change this list, and
        // OverrideAt swaps in changed copies of the nodes it reaches.
        var roots = baseScene is null ? [] : new List<ObjectNode>(baseScene.Roots);
        if (rootEl.TryGetProperty("settings", out var sEl))
            _values.FillPlain(settings, sEl, new ReadContext(file, "settings", "", null));
        // Overrides run before "objects", so they reach only what the base brought in, and an
        // "after" below sees the result: when an override removes A, no object can be placed after
        // A, and a renamed sibling goes by its new name.
        if (rootEl.TryGetProperty("overrides", out var oEl))
        {
            if (baseScene is null)
                throw new ContentException(file, "", "overrides", "only a scene with a \"base\" has objects to override; write them here instead");
            // The null scope means that references written in these overrides start from the roots
            // of the built scene, not from a template's copy.
            ApplyOverrides(roots, oEl, file, "", null, []);
        }
        if (rootEl.TryGetProperty("objects", out var objectsEl))
        {
            if (objectsEl.ValueKind != JsonValueKind.Array)
                throw new ContentException(file, "", "objects", "expected an array of objects");
            var list = objectsEl.EnumerateArray().ToList();
            var at = -1;
            for (var i = 0; i < list.Count; i++)
            {
                // Each root starts with an empty list of loading templates, because cycles are
                // followed along one chain of templates and not across siblings. Without a base,
                // "after" is refused as an unknown key.
                at = Place(roots, ReadObject(list[i], file, "", null, [], placed: baseScene is not null), list[i], at, file, "");
                // Counts only this file's own objects: four of them report 0.25, 0.5, 0.75 and 1,
                // and an empty or absent list reports nothing.
                progress?.Report((i + 1f) / list.Count);
            }
        }
        // Runs on the merged list, so an added object that takes the name of one from the base is
        // caught too. ReadObject has checked the levels below.
        CheckUniqueNames(roots, file, "");
        return new SceneFile { Name = name, File = file, Settings = settings, Roots = roots };
    }

    /// <summary>
    /// Reads the base through ReadScene again, so a base may have a base. An error inside it is
    /// reported at this scene's "base" field with the inner message as the problem, so a chain of
    /// bases shows each step.
    /// </summary>
    private SceneFile ReadBase(JsonElement el, string file, List<string> bases)
    {
        if (el.ValueKind != JsonValueKind.String || !_content.IsSafeRelative(el.GetString()!))
            throw new ContentException(file, "", "base", "expected the base scene's path relative to the content folder (\"scenes/EndSun.json\")");
        var relative = el.GetString()!;
        if (!_content.Exists(relative))
            throw new ContentException(file, "", "base", $"no such scene file '{relative}'");
        // Full paths let an absolute scene file and a relative base path compare in one form. With
        // A built on B and B on A, reading B finds A in the list and stops; the first comparison
        // catches a scene that names itself, which is not in the list yet.
        var here = Path.GetFullPath(Path.IsPathRooted(file) ? file : _content.FullPath(file));
        if (here == Path.GetFullPath(_content.FullPath(relative)) || bases.Contains(Path.GetFullPath(_content.FullPath(relative))))
            throw new ContentException(file, "", "base", $"the scene is built on itself through '{relative}', which would never end");
        // Paired with the removal in the finally block, so the list holds just the scenes still
        // open around the one being read.
        bases.Add(here);
        try
        {
            // The base gets no progress, or the caller's bar would run to the end and then start
            // over for this file's objects.
            return ReadScene(relative, relative, null, bases);
        }
        catch (ContentException e)
        {
            throw new ContentException(file, "", "base", e.Message);
        }
        finally
        {
            bases.RemoveAt(bases.Count - 1);
        }
    }

    public Template LoadTemplate(string relative) => LoadTemplate(relative, []);

    /// <param name="loading">the templates being read around this one, innermost last: a template that places itself is a cycle</param>
    private Template LoadTemplate(string relative, List<string> loading)
    {
        // Asked before the cycle check without hiding a cycle: a template is stored only after its
        // root is read, so one that is still loading is not found here.
        if (_templates.TryGetValue(relative, out var cached))
            return cached;
        if (!_content.IsSafeRelative(relative))
            throw new ContentException(relative, "", "", "a template path must be relative to the content folder");
        // With a placing b and b placing a, the list is [a, b] when a is asked for again, and the
        // message shows "a -> b -> a".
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
            // The template's own path becomes the scope of its components. ContentBuilder looks
            // that path up to find the copy a reference starts from, so one template can be placed
            // many times and each copy refers to its own objects.
            root = ReadObject(objEl, relative, "", relative, loading);
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
        }
        var template = new Template(relative, root);
        // Reached only when the read succeeded; after a failure the next request reads the file
        // again.
        _templates[relative] = template;
        return template;
    }

    /// <param name="placed">the object joins siblings that are already there (a variant's or an override's), so it may say where: <c>"after"</c></param>
    private ObjectNode ReadObject(JsonElement el, string file, string parentPath, string? scopeFile, List<string> loading, bool placed = false)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, parentPath, "", "expected an object description");
        // Errors before the name is settled still say which object: its own name if given, else its place.
        var given = el.TryGetProperty("name", out var gEl) && gEl.ValueKind == JsonValueKind.String ? gEl.GetString()! : "(unnamed)";
        var where = parentPath.Length == 0 ? given : parentPath + "/" + given;
        foreach (var p in el.EnumerateObject())
        {
            if (placed && p.NameEquals("after"))
                continue;
            if (!IsKey(p, ObjectKeys))
            {
                throw new ContentException(file, where, p.Name, p.NameEquals("after")
                    ? "only an object added beside others (by a base scene's variant, a template copy or an override) says where it goes"
                    : "unknown key on an object; objects have " + string.Join(", ", ObjectKeys));
            }
        }
        Template? template = null;
        if (el.TryGetProperty("template", out var tEl))
        {
            if (tEl.ValueKind != JsonValueKind.String)
                throw new ContentException(file, where, "template", "expected a template path");
            try
            {
                // The same loading list goes down, so a cycle is seen through any depth of objects
                // and templates.
                template = LoadTemplate(tEl.GetString()!, loading);
            }
            catch (ContentException e)
            {
                throw new ContentException(file, where, "template", e.Message);
            }
        }
        var baseNode = template?.Root;
        // The throw belongs to the branch without a "name" key, since ?? binds tighter than the
        // conditional: the object's own name comes first, then the template root's, then the
        // error.
        var name = el.TryGetProperty("name", out var nEl) ? Str(nEl, file, parentPath, "name") : baseNode?.Name
            ?? throw new ContentException(file, where, "name", "every object needs a name");
        // '/' separates names in override paths and in references, so a name that held one could
        // not be reached.
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
            throw new ContentException(file, where, "name", "a name must be non-empty and free of '/'");
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // The order from here on matters: the node starts as a copy of the template's root, then
        // takes component changes, then added children, then overrides, and the names are checked
        // on the outcome.
        var node = Layered(baseNode, el, name, template, file, path);
        ReadComponents(node, baseNode is not null, el, file, path, scopeFile);
        ReadChildren(node, baseNode is not null, el, file, path, scopeFile, loading);
        // Applied after ReadChildren, so an override here can also reach a child the same object
        // adds. In a scene file it is the other way round: overrides come before the added
        // objects.
        if (el.TryGetProperty("overrides", out var oEl))
        {
            if (baseNode is null)
                throw new ContentException(file, path, "overrides", "only a copy of a template has children to override; write them here instead");
            ApplyOverrides(node.Children, oEl, file, path, scopeFile, loading);
        }
        CheckUniqueNames(node.Children, file, path);
        return node;
    }

    /// <summary>
    /// A new node for <paramref name="name"/>: the keys <paramref name="el"/> gives, the rest (and the components and
    /// children, in fresh lists) from <paramref name="under"/> when there is one.
    /// </summary>
    private ObjectNode Layered(ObjectNode? under, JsonElement el, string name, Template? template, string file, string path)
    {
        var ctx = new ReadContext(file, path, "", null);
        // A copy made only to reach a deeper override gives no keys of its own.
        var own = el.ValueKind == JsonValueKind.Object;
        // A given key replaces the value underneath and is not combined with it: over a template
        // root at position (1, 0, 0) with scale (2, 2, 2), a copy that gives only position (5, 0,
        // 0) ends at (5, 0, 0) with scale (2, 2, 2). File stays that of the lowest layer,
        // whichever file makes the change.
        var node = new ObjectNode
        {
            Name = name,
            File = under?.File ?? file,
            Template = template,
            Tag = own && el.TryGetProperty("tag", out var tagEl) ? Str(tagEl, file, path, "tag") : under?.Tag ?? "Untagged",
            Active = own && el.TryGetProperty("active", out var aEl) ? _values.Read<bool>(aEl, ctx with { Field = "active" }) : under?.Active ?? true,
            Position = own && el.TryGetProperty("position", out var pEl) ? ValueReader.Vector3(pEl, ctx with { Field = "position" }) : under?.Position ?? Vec3.Zero,
            Rotation = own && el.TryGetProperty("rotation", out var rEl) ? ValueReader.Vector3(rEl, ctx with { Field = "rotation" }) : under?.Rotation ?? Vec3.Zero,
            Scale = own && el.TryGetProperty("scale", out var sEl) ? ValueReader.Vector3(sEl, ctx with { Field = "scale" }) : under?.Scale ?? Vec3.One,
        };
        // The lists are new but their entries are shared with the layer underneath. Adding,
        // removing or swapping entries leaves a cached template as it was; writing into an entry
        // would change every copy of it.
        if (under is not null)
        {
            node.Components.AddRange(under.Components);
            node.Children.AddRange(under.Children);
        }
        return node;
    }

    /// <param name="layered">the node already holds components from a template or a base, which the file may change</param>
    private void ReadComponents(ObjectNode node, bool layered, JsonElement el, string file, string path, string? scopeFile)
    {
        if (!el.TryGetProperty("components", out var csEl))
            return;
        if (csEl.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, path, "components", "expected an array of components");
        // Entries act on the list in file order, each on what the earlier ones left. On a layered
        // node, removing a class and then giving it again adds a fresh component at the end.
        foreach (var cEl in csEl.EnumerateArray())
        {
            // Decided before the entry is read as a component, because a removal has no fields and
            // must not reach ReadComponent.
            var edit = Edit(cEl, layered, file, path, out var replaced);
            if (edit == ComponentEdit.Remove)
            {
                node.Components.RemoveAt(IndexOf(node, TypeOf(cEl, file, path), "remove", file, path));
                continue;
            }
            var added = ReadComponent(cEl, file, path, scopeFile);
            // "replace": true looks for a component of the entry's own class, while a class name
            // looks for that class: type B with "replace": "A" puts B in A's slot. Keeping the
            // slot keeps the order in which ContentBuilder adds the components.
            if (edit == ComponentEdit.Replace)
            {
                // A fresh component: none of the values written under it carry over.
                node.Components[IndexOf(node, replaced ?? added.Type, "replace", file, path)] = added;
                continue;
            }
            // Matches the exact class and takes the first one. Layer drops the lower values that
            // the entry sets anew and hangs the entry at the end of the Override chain, which
            // ContentBuilder fills in order. On a plain object two entries of one class stay two
            // components; on a layered one the second is laid over the first.
            var existing = layered ? node.Components.FindIndex(c => c.Type == added.Type) : -1;
            if (existing >= 0)
            {
                // Fields given here override the values written under them for that component; "enabled" only when given.
                node.Components[existing] = Layer(node.Components[existing], added);
            }
            else
            {
                node.Components.Add(added);
            }
        }
    }

    /// <param name="replaced">with <c>"replace": "OtherClass"</c>, the class whose component this one takes the place of</param>
    private ComponentEdit Edit(JsonElement cEl, bool layered, string file, string path, out Type? replaced)
    {
        replaced = null;
        // Passed on as an ordinary entry, so that ReadComponent reports the wrong shape.
        if (cEl.ValueKind != JsonValueKind.Object)
            return ComponentEdit.Layer;
        var remove = cEl.TryGetProperty("remove", out var rEl) && _values.Read<bool>(rEl, new ReadContext(file, path, "remove", null));
        var replace = false;
        if (cEl.TryGetProperty("replace", out var pEl))
        {
            if (pEl.ValueKind == JsonValueKind.String)
            {
                replaced = _types.Find(pEl.GetString()!, out var problem) ?? throw new ContentException(file, path, "replace", problem!);
                replace = true;
            }
            else
            {
                // "replace": false has the same effect as leaving the key out, and so is accepted
                // on a plain object too.
                replace = _values.Read<bool>(pEl, new ReadContext(file, path, "replace", null));
            }
        }
        if ((remove || replace) && !layered)
            throw new ContentException(file, path, remove ? "remove" : "replace", "only a copy of a template, a child it overrides or an object of a base scene has components to remove or replace");
        if (remove && replace)
            throw new ContentException(file, path, "remove", "a component is either removed or replaced");
        // Any other key would be dropped together with the component, so it is refused instead of
        // being lost unnoticed.
        if (remove && cEl.EnumerateObject().Any(p => !IsKey(p, RemoveKeys)))
            throw new ContentException(file, path, "remove", "a removed component takes only \"type\" and \"remove\"");
        return remove ? ComponentEdit.Remove : replace ? ComponentEdit.Replace : ComponentEdit.Layer;
    }

    /// <summary>
    /// A removal never gets to ReadComponent, so its "type" is checked and looked up here.
    /// </summary>
    private Type TypeOf(JsonElement cEl, string file, string path)
    {
        if (!cEl.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "components", "each component is an object with a \"type\"");
        return _types.Find(typeEl.GetString()!, out var problem) ?? throw new ContentException(file, path, "type", problem!);
    }

    /// <summary>
    /// Finds the first component of exactly this class; a derived class does not match. Finding
    /// none is an error, so a change that no longer fits its template is reported at "Class.remove"
    /// or "Class.replace".
    /// </summary>
    private static int IndexOf(ObjectNode node, Type type, string edit, string file, string path)
    {
        var index = node.Components.FindIndex(c => c.Type == type);
        return index >= 0 ? index : throw new ContentException(file, path, $"{type.Name}.{edit}", $"the object has no {type.Name} to {edit}");
    }

    /// <param name="placed">the node already has children (from a template or a base) that new ones may be placed among</param>
    private void ReadChildren(ObjectNode node, bool placed, JsonElement el, string file, string path, string? scopeFile, List<string> loading)
    {
        if (!el.TryGetProperty("children", out var chEl))
            return;
        if (chEl.ValueKind != JsonValueKind.Array)
            throw new ContentException(file, path, "children", "expected an array of objects");
        // Starts at -1, so children go last until one says "after". When the node had no children
        // beforehand, ReadObject has already refused "after" and the position stays -1.
        var at = -1;
        foreach (var childEl in chEl.EnumerateArray())
            at = Place(node.Children, ReadObject(childEl, file, path, scopeFile, loading, placed), childEl, at, file, path);
    }

    /// <summary>
    /// Adds an object beside its siblings: right after the one its <c>"after"</c> names, or right after the object
    /// placed before it in the same list, else last. Returns where the next one goes (-1: last).
    /// </summary>
    private static int Place(List<ObjectNode> siblings, ObjectNode node, JsonElement el, int at, string file, string parentPath)
    {
        if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("after", out var aEl))
        {
            var path = parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
            var after = Str(aEl, file, path, "after");
            // The list already holds the objects placed earlier from the same file, so "after" may
            // name one of those as well.
            var index = siblings.FindIndex(n => n.Name == after);
            if (index < 0)
                throw new ContentException(file, path, "after", $"there is no '{after}' to follow here (there are: {string.Join(", ", siblings.Select(n => n.Name))})");
            at = index + 1;
        }
        if (at < 0)
        {
            siblings.Add(node);
            return -1;
        }
        siblings.Insert(at, node);
        // Steps past the object just inserted, so a run keeps its written order: with siblings A,
        // B, an X after A goes in at 1 and a following Y without "after" at 2, giving A, X, Y, B.
        return at + 1;
    }

    /// <summary>
    /// Applies <c>"overrides": { "Child/Path": { changes } }</c> to <paramref name="siblings"/> (a copy's children, or a
    /// variant scene's roots), replacing each node on the way with a changed copy so the template or base stays as it is.
    /// </summary>
    private void ApplyOverrides(List<ObjectNode> siblings, JsonElement el, string file, string ownerPath, string? scopeFile, List<string> loading)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, ownerPath, "overrides", "expected an object of \"Child/Path\": { changes }");
        // Entries take effect in file order, each on the result of the one before: once an entry
        // renames Panel to Board, later paths must begin with Board.
        foreach (var entry in el.EnumerateObject())
        {
            var field = $"overrides[{entry.Name}]";
            var names = entry.Name.Split('/');
            // Splitting "", "/A" or "A//B" leaves an empty piece, which no object's name can
            // match.
            if (names.Any(n => n.Length == 0))
                throw new ContentException(file, ownerPath, field, "an override path names a child and its descendants, like \"Panel/Label\"");
            OverrideAt(siblings, names, 0, entry.Value, new ReadContext(file, ownerPath, field, null), scopeFile, loading);
        }
    }

    /// <summary>
    /// Takes one name of the path per call. For "Panel/Label", depth 0 finds Panel, copies it and
    /// goes on in the copy's children; depth 1 changes Label there; then the copy takes Panel's
    /// slot. Their siblings remain the shared nodes.
    /// </summary>
    private void OverrideAt(List<ObjectNode> siblings, string[] names, int depth, JsonElement change, ReadContext at, string? scopeFile, List<string> loading)
    {
        var index = siblings.FindIndex(n => n.Name == names[depth]);
        if (index < 0)
        {
            var parent = depth == 0 ? (at.ObjectPath.Length == 0 ? "the base scene" : $"'{at.ObjectPath}'") : $"'{string.Join('/', names[..depth])}'";
            var known = siblings.Count == 0 ? "none" : string.Join(", ", siblings.Select(s => s.Name));
            throw at.Error($"the override names nothing: {parent} has no child '{names[depth]}' (it has: {known})");
        }
        var target = siblings[index];
        // The full path down to the target, for messages: owner "Car" with names Panel, Label at
        // depth 1 gives "Car/Panel/Label". An empty owner, as for a scene's roots, adds no leading
        // piece.
        var path = string.Join('/', at.ObjectPath.Length == 0 ? names[..(depth + 1)] : [at.ObjectPath, .. names[..(depth + 1)]]);
        if (depth < names.Length - 1)
        {
            // The default element gives no keys, so the copy has the target's values and template
            // and differs only in having lists of its own.
            var copy = Layered(target, default, target.Name, target.Template, target.File, path);
            OverrideAt(copy.Children, names, depth + 1, change, at, scopeFile, loading);
            siblings[index] = copy;
            return;
        }
        if (change.ValueKind != JsonValueKind.Object)
            throw at.Error("expected the changes as an object");
        foreach (var p in change.EnumerateObject())
        {
            if (!IsKey(p, OverrideKeys))
                throw new ContentException(at.File, path, p.Name, "unknown key in an override; overrides have " + string.Join(", ", OverrideKeys));
        }
        // Once "remove" is true the other keys of the entry have no effect, though their names
        // were checked above. With false the entry goes on as an ordinary change.
        if (change.TryGetProperty("remove", out var rEl) && _values.Read<bool>(rEl, at with { ObjectPath = path, Field = "remove" }))
        {
            siblings.RemoveAt(index);
            return;
        }
        // A new name changes the paths below it; the references of the file that renames it use the new one.
        var name = change.TryGetProperty("name", out var nEl) ? Str(nEl, at.File, path, "name") : target.Name;
        if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal))
            throw new ContentException(at.File, path, "name", "a name must be non-empty and free of '/'");
        var node = Layered(target, change, name, target.Template, at.File, path);
        // The node is always treated as layered here, so components can be changed, removed or
        // replaced. The scope is that of the file which writes the override, so references in the
        // new fields are resolved from there.
        ReadComponents(node, true, change, at.File, path, scopeFile);
        ReadChildren(node, true, change, at.File, path, scopeFile, loading);
        CheckUniqueNames(node.Children, at.File, path);
        siblings[index] = node;
        // Only a rename can make the siblings clash, so they are checked again just then. The
        // error is placed at the parent: "Car/Panel/Label" is cut to "Car/Panel", and a root
        // leaves an empty path.
        if (name != target.Name)
            CheckUniqueNames(siblings, at.File, path.Contains('/', StringComparison.Ordinal) ? path[..path.LastIndexOf('/')] : "");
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

    /// <summary>
    /// The comparison is exact, so "Name" does not pass for "name".
    /// </summary>
    private static bool IsKey(JsonProperty p, string[] keys)
    {
        foreach (var key in keys)
        {
            if (p.NameEquals(key))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Override paths, "after" and references take the first sibling with a matching name, so a
    /// second one of that name could not be reached. Names differing only in case count as
    /// different.
    /// </summary>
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

    /// <summary>
    /// Checks the class and the field names now but keeps each value as a JsonElement, which
    /// ContentBuilder converts when it fills the component. A wrong value can therefore surface
    /// only at the build, and the elements must stay readable as long as the nodes are used.
    /// </summary>
    private ComponentNode ReadComponent(JsonElement el, string file, string path, string? scopeFile)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, path, "components", "each component is an object with a \"type\"");
        var typeName = typeEl.GetString()!;
        var type = _types.Find(typeName, out var problem) ?? throw new ContentException(file, path, "type", problem!);
        var enabled = true;
        // Tells "enabled": true from no key at all. Without it, an entry that changes just one
        // field would switch on a component that the template underneath has disabled.
        var enabledGiven = false;
        var fields = new List<KeyValuePair<string, JsonElement>>();
        foreach (var p in el.EnumerateObject())
        {
            // Each read of a property's name makes a new string; a scene has thousands, so compare the bytes.
            if (p.NameEquals("type") || p.NameEquals("comment") || p.NameEquals("replace"))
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
        // File names the place for error messages, while ScopeFile says where references start:
        // both are the template's path for a component read in a template, but in a scene file
        // ScopeFile is null.
        var node = new ComponentNode { Type = type, Enabled = enabled, EnabledGiven = enabledGiven, Fields = fields, ScopeFile = scopeFile, File = file };
        PreloadAssets(node, file, path);
        return node;
    }

    /// <summary>Loads the sounds a component names while reading, so a background load does that work off the frame thread.</summary>
    private void PreloadAssets(ComponentNode node, string file, string path)
    {
        foreach (var (name, value) in node.Fields)
        {
            // Member cannot be null here, because ReadComponent refused unknown names before it
            // made the node.
            var memberType = ValueReader.MemberType(ValueReader.Member(node.Type, name)!);
            // Looks only at fields that are themselves an AudioClip given as text. Other shapes,
            // such as a clip inside a list, are passed over and left to the fill.
            if (memberType == typeof(AudioClip) && value.ValueKind == JsonValueKind.String)
            {
                try
                {
                    // Called for the loading itself, so the returned clip is dropped. A sound that
                    // fails with a ContentException fails the whole read, reported at the
                    // component's field.
                    _assets.LoadClip(value.GetString()!);
                }
                catch (ContentException e)
                {
                    throw new ContentException(file, path, $"{node.Type.Name}.{name}", e.Message);
                }
            }
        }
    }

    /// <summary>
    /// Numbers, booleans and null are refused, not converted. An empty string passes, so callers
    /// that need a usable name test for that themselves.
    /// </summary>
    private static string Str(JsonElement el, string file, string path, string field) =>
        el.ValueKind == JsonValueKind.String ? el.GetString()! : throw new ContentException(file, path, field, "expected text");
}
