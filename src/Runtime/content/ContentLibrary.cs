using System.Diagnostics.CodeAnalysis;

namespace Duskride.Runtime;

/// <summary>
/// The content folder as the game sees it: scene and template files read and checked by <see cref="ContentReader"/>
/// (which may run off the frame thread), sounds and animations shared through <see cref="AssetCache"/>, and objects
/// built from the checked nodes by <see cref="ContentBuilder"/>. Any error names the file, the object path and the
/// field, and nothing half-built is run.
/// </summary>
public sealed class ContentLibrary
{
    private readonly ContentReader _reader;
    private readonly AssetCache _assets;
    private readonly ContentBuilder _builder;
    private readonly PoolRefill _refill;

    public ContentLibrary(Engine engine, string root, ComponentTypes types)
    {
        Engine = engine;
        Root = Path.GetFullPath(root);
        Types = types;
        var values = new ValueReader(this);
        _assets = new AssetCache(this, values);
        _reader = new ContentReader(this, types, values, _assets);
        _builder = new ContentBuilder(values);
        _refill = new PoolRefill(_builder, engine.World);
    }

    public Engine Engine { get; }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    public ComponentTypes Types { get; }

    /// <summary>Turns a sound file into a clip; the platform supplies a decoder, the runtime reads plain WAV by itself.</summary>
    public Func<string, AudioClip>? ClipDecoder
    {
        get => _assets.ClipDecoder;
        set => _assets.ClipDecoder = value;
    }

    public string FullPath(string relative) => Path.Combine(Root, relative.Replace('\\', '/'));

    /// <summary>A content path is plain and stays inside the content folder.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "Asked of the library a path is read from, like Exists and FullPath beside it.")]
    public bool IsSafeRelative(string relative) =>
        relative.Length > 0 && !Path.IsPathRooted(relative) && !relative.Split('/', '\\').Contains("..");

    public bool Exists(string relative) => IsSafeRelative(relative) && File.Exists(FullPath(relative));

    /// <summary>Reads and checks a scene file (a path relative to the content folder, or an absolute file).</summary>
    public SceneFile ReadScene(string name, string file, IProgress<float>? progress = null) => _reader.ReadScene(name, file, progress);

    public Template LoadTemplate(string relative) => _reader.LoadTemplate(relative);

    public AudioClip LoadClip(string relative) => _assets.LoadClip(relative);

    public AnimationClip LoadAnimation(string relative) => _assets.LoadAnimation(relative);

    /// <summary>Builds a scene's objects, filled but not yet created; <see cref="World.Activate"/> then creates them in file order.</summary>
    public List<SceneObject> PrepareScene(World world, SceneFile scene) => _builder.Prepare(world, scene.Roots, null);

    /// <summary>Builds a copy of a template, filled but not created (content checks build every template this way without running it).</summary>
    public List<SceneObject> PrepareTemplate(World world, Template template) => _builder.Prepare(world, [template.Root], template);

    /// <summary>
    /// Spawns a copy of a template at a position and rotation; its components are created at once. A copy built
    /// ahead is taken when one is ready (and the stock topped up off the frame when it runs low), else it is built now.
    /// </summary>
    public SceneObject Instantiate(Template template, Vec3 position, Rotation rotation, SceneObject? parent)
    {
        var world = Engine.World;
        var copy = world.Pools.Take(template, out var refill);
        if (refill)
            _refill.Ask();
        copy ??= _builder.BuildCopy(world, template);
        world.Join(copy, parent);
        var root = copy.Root;
        root.Position = position;
        root.Rotation = rotation;
        world.Activate(copy.Objects);
        return root;
    }

    /// <summary>Whether a worker is still building copies ahead for spawns (tests wait for it to finish).</summary>
    public bool Refilling => _refill.Busy;

    /// <summary>Builds copies of a template ahead, while a scene loads, so its spawns in play take them instead of building.</summary>
    /// <returns>the copies' objects and components in all, for the room the world keeps for them</returns>
    public (int Objects, int Components) Prebuild(Template template, int count)
    {
        var world = Engine.World;
        var (objects, components) = (0, 0);
        for (var i = world.Pools.Count(template); i < count; i++)
        {
            var copy = _builder.BuildCopy(world, template);
            copy.PrepareAhead();
            world.Pools.Add(copy);
            objects += copy.Objects.Length;
            components += copy.ComponentCount;
        }
        return (objects, components);
    }

    /// <summary>
    /// Prebuilds every template that the components of a scene being loaded can spawn (their template fields).
    /// </summary>
    /// <returns>the copies' objects and components in all</returns>
    public (int Objects, int Components) PrebuildSpawns(IEnumerable<SceneObject> objects, int count)
    {
        var total = (Objects: 0, Components: 0);
        var seen = new HashSet<Template>();
        foreach (var obj in objects)
        {
            foreach (var component in obj.Components)
            {
                foreach (var template in SpawnTemplates.Of(component))
                {
                    if (!seen.Add(template))
                        continue;
                    try
                    {
                        var (o, c) = Prebuild(template, count);
                        total = (total.Objects + o, total.Components + c);
                    }
                    catch (ContentException)
                    {
                        // Left to the spawn itself, which reports it where the game asked for it.
                    }
                }
            }
        }
        return total;
    }
}
