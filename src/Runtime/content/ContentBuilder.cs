using System.Reflection;
using System.Runtime.CompilerServices;

namespace Duskride.Runtime;

/// <summary>
/// Turns checked object nodes into scene objects: creates the objects and their components first, then fills every
/// component, so a reference may name an object placed later in the file. A batch that fails is discarded whole.
/// </summary>
internal sealed class ContentBuilder
{
    private static readonly IReadOnlyDictionary<string, TemplateCopy> NoCopies = new Dictionary<string, TemplateCopy>();
    private readonly ValueReader _values;

    // One build at a time: the pools' refill builds copies on a worker while the frame may build a scene or a spawn,
    // and the field plans keep what the first copy read.
    private readonly Lock _building = new();

    public ContentBuilder(ValueReader values) => _values = values;

    /// <param name="spawned">the template a spawned batch is a copy of (its root answers that template's references)</param>
    public List<SceneObject> Prepare(World world, IReadOnlyList<ObjectNode> roots, Template? spawned) =>
        Build(world, roots, spawned, apart: false);

    /// <summary>
    /// Builds a copy of a template apart from the world, filled but with no ids yet: a spawn joins it to the world,
    /// at once or after it waited in the template's pool.
    /// </summary>
    public SpawnedCopy BuildCopy(World world, Template template) =>
        new(template, Build(world, [template.Root], template, apart: true));

    /// <param name="apart">the objects are made apart from the world (a template copy for a spawn)</param>
    private List<SceneObject> Build(World world, IReadOnlyList<ObjectNode> roots, Template? spawned, bool apart)
    {
        lock (_building)
            return BuildLocked(world, roots, spawned, apart);
    }

    private List<SceneObject> BuildLocked(World world, IReadOnlyList<ObjectNode> roots, Template? spawned, bool apart)
    {
        var created = new List<SceneObject>();
        var pending = new List<PendingFill>();
        var batchRoots = new List<SceneObject>();
        try
        {
            foreach (var root in roots)
                batchRoots.Add(CreateTree(world, root, null, created, pending, NoCopies, spawned, apart));
            foreach (var fill in pending)
            {
                Fill(fill, fill.Node, batchRoots);
                for (var over = fill.Node.Override; over is not null; over = over.Override)
                    Fill(fill, over, batchRoots);
            }
        }
        catch
        {
            // A copy built apart (perhaps on the refill's worker) never reached the world's lists.
            if (apart)
                World.DiscardApart(created);
            else
                world.Discard(created);
            throw;
        }
        return created;
    }

    private static SceneObject CreateTree(World world, ObjectNode node, SceneObject? parent, List<SceneObject> created,
        List<PendingFill> pending, IReadOnlyDictionary<string, TemplateCopy> copies, Template? spawned, bool apart)
    {
        var obj = apart ? world.MakeApart(node.Name, parent) : world.CreateObject(node.Name, parent);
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
            var inner = new Dictionary<string, TemplateCopy>(copies, StringComparer.Ordinal);
            for (var t = spawned ?? node.Template; t is not null; t = t.Root.Template)
                inner[t.path] = new TemplateCopy(obj, t.Root.Name);
            copies = inner;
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
            World.KnowClass(cn.Type);
            obj.AddComponent(component);
            pending.Add(new PendingFill(component, cn, obj, copies));
        }
        foreach (var child in node.Children)
            CreateTree(world, child, obj, created, pending, copies, null, apart);
        return obj;
    }

    /// <param name="layer">the component's own node or one of the layers a copy laid over it, each read in its own file's scope</param>
    private void Fill(PendingFill fill, ComponentNode layer, List<SceneObject> roots)
    {
        if (layer.Fields.Count == 0)
            return;
        // What every copy shares is set from values read once; the context (the object's path, the resolver) is
        // made only for a field read from the file.
        ReadContext? at = null;
        foreach (var field in PlanOf(layer))
        {
            if (field.TryAssignKept(fill.Component, out var failure))
            {
                if (failure is not null)
                    throw (at ?? Context(fill, layer, roots) with { Field = field.Label }).Error(failure);
                continue;
            }
            at ??= Context(fill, layer, roots);
            _values.Assign(fill.Component, field.Member, field.Value, at with { Field = field.Label });
            if (field.Kept)
                field.Keep(fill.Component);
        }
    }

    private static ReadContext Context(PendingFill fill, ComponentNode layer, List<SceneObject> roots) =>
        new(layer.File, fill.Object.Path, "", path => Resolve(path, layer.ScopeFile, fill.Copies, roots));

    // Held weakly: a scene's nodes go with the scene file, a template's stay as long as the template.
    private readonly ConditionalWeakTable<ComponentNode, FieldPlan[]> _plans = [];

    private FieldPlan[] PlanOf(ComponentNode layer) =>
        _plans.GetValue(layer, static n => n.Fields.Select(f => new FieldPlan(n.Type, f.Key, f.Value)).ToArray());

    private static SceneObject? Resolve(string path, string? scopeFile, IReadOnlyDictionary<string, TemplateCopy> copies, List<SceneObject> roots)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        if (scopeFile is not null)
        {
            if (!copies.TryGetValue(scopeFile, out var copy) || copy.RootName != first)
                return null;
            return rest.Length == 0 ? copy.Instance : copy.Instance.Find(rest);
        }
        foreach (var root in roots)
        {
            if (root.Name == first)
                return rest.Length == 0 ? root : root.Find(rest);
        }
        return null;
    }
}
