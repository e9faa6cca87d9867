namespace Duskride.Runtime;

/// <summary>
/// The loaded objects and their components, in creation order. Changes to the set are queued and
/// applied at one point: destroys at the end of the frame, starts before the frame's OnFrame pass.
/// </summary>
public sealed class World
{
    private static readonly Dictionary<Type, CallbackMask> MaskCache = [];

    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _allObjects = [];
    private readonly List<Component> _created = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _physicsList = [];
    private readonly List<Component> _afterFrameList = [];
    private readonly List<Component> _guiList = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<(SceneObject target, double due)> _delayedDestroys = [];
    private int _nextId;
    private bool _listsDirty;

    internal World(Engine engine)
    {
        Engine = engine;
        Scheduler = new Scheduler(engine);
        ListCopy<SceneObject>.Warm();
        ListCopy<Component>.Warm();
    }

    public Engine Engine { get; }

    internal Scheduler Scheduler { get; }

    internal TemplatePools Pools { get; } = new();

    /// <summary>Delayed calls of components' own operations still waiting to fire.</summary>
    public int PendingDelayedCalls => Scheduler.PendingCallCount;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects => _allObjects;

    /// <summary>Every created component, in creation order.</summary>
    public IReadOnlyList<Component> Components => _created;

    /// <summary>Raised for every object made, live or not yet created (leak checks count them with weak references).</summary>
    public event Action<SceneObject>? ObjectMade;

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Frame = 1,
        Physics = 2,
        AfterFrame = 4,
        Gui = 8,
    }

    // ---- building ----

    /// <summary>Makes a root object that is not yet created; call <see cref="Activate"/> when the batch is built.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, -1);
        Enter(obj);
        if (parent is null)
            _roots.Add(obj);
        else
            obj.SetParentDuringBuild(parent);
        return obj;
    }

    /// <summary>Creates the components of a built batch of objects that are active in the hierarchy, in order.</summary>
    public void Activate(IEnumerable<SceneObject> builtInOrder)
    {
        foreach (var obj in builtInOrder)
            ActivateBuilt(obj);
    }

    // An array walked by index: a spawn must not allocate an enumerator.
    internal void Activate(SceneObject[] builtInOrder)
    {
        for (var i = 0; i < builtInOrder.Length; i++)
            ActivateBuilt(builtInOrder[i]);
    }

    private void ActivateBuilt(SceneObject obj)
    {
        if (obj.IsAlive && !obj.Created && obj.ActiveInHierarchy)
            CreateObjectComponents(obj);
    }

    /// <summary>
    /// Room in every list for this many more objects and components, so that spawning prebuilt copies in play does
    /// not grow them; asked for while a scene loads.
    /// </summary>
    internal void Reserve(int objects, int components)
    {
        _roots.EnsureCapacity(_roots.Count + objects);
        _allObjects.EnsureCapacity(_allObjects.Count + objects);
        _destroyQueue.EnsureCapacity(_destroyQueue.Count + objects);
        _delayedDestroys.EnsureCapacity(_delayedDestroys.Count + objects);
        foreach (var list in (List<Component>[])[_created, _frameList, _physicsList, _afterFrameList, _guiList, _pendingStart])
            list.EnsureCapacity(list.Count + components);
        Engine.Physics.Reserve(components);
        Engine.Render.Reserve(components);
        Engine.Audio.Reserve(components);
        Engine.Ui.Reserve(components);
    }

    /// <summary>Makes an object apart from the world (a template copy being built); it joins with <see cref="Join"/>.</summary>
    internal SceneObject MakeApart(string name, SceneObject? parent)
    {
        var obj = new SceneObject(this, name, -1);
        if (parent is not null)
            obj.SetParentDuringBuild(parent);
        return obj;
    }

    /// <summary>
    /// Brings a template copy built apart into the world under <paramref name="parent"/> (or as a root): each object
    /// gets the next id in build order, as if it were made now.
    /// </summary>
    internal void Join(SpawnedCopy copy, SceneObject? parent)
    {
        var objects = copy.Objects;
        for (var i = 0; i < objects.Length; i++)
            Enter(objects[i]);
        if (parent is null)
            _roots.Add(copy.Root);
        else
            copy.Root.SetParentDuringBuild(parent);
    }

    /// <summary>Gives an object the next id and makes it one of the world's.</summary>
    private void Enter(SceneObject obj)
    {
        obj.Join(_nextId++);
        _allObjects.Add(obj);
        ObjectMade?.Invoke(obj);
    }

    /// <summary>Builds an object and creates it at once: the quick way for tests and code-made objects.</summary>
    public SceneObject NewObject(string name, SceneObject? parent = null, params Component[] components)
    {
        var obj = CreateObject(name, parent);
        foreach (var c in components)
            obj.AddComponent(c);
        Activate([obj]);
        return obj;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    private void CreateObjectComponents(SceneObject obj)
    {
        obj.Created = true;
        // A copy: OnCreate may add components or children.
        using var components = new ListCopy<Component>(obj.Components);
        foreach (var c in components.Items)
        {
            if (!c.Created)
                CreateComponent(c);
        }
    }

    internal void CreateComponent(Component c)
    {
        if (c.Created || c.IsDestroyed)
            return;
        c.Created = true;
        _created.Add(c);
        var mask = MaskOf(c.GetType());
        if ((mask & CallbackMask.Frame) != 0) _frameList.Add(c);
        if ((mask & CallbackMask.Physics) != 0) _physicsList.Add(c);
        if ((mask & CallbackMask.AfterFrame) != 0) _afterFrameList.Add(c);
        if ((mask & CallbackMask.Gui) != 0) _guiList.Add(c);
        _pendingStart.Add(c);
        Engine.Call(c, "OnCreate", Calls.OnCreate);
        if (c.IsDestroyed || !c.sceneObject.IsAlive)
            return;
        RefreshEnabled(c);
    }

    /// <summary>Looks a component class's callbacks up as it is built, so an object first switched on in play does not.</summary>
    internal static void KnowClass(Type type) => MaskOf(type);

    private static CallbackMask MaskOf(Type type)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(type, out var mask))
                return mask;
            mask = CallbackMask.None;
            if (Component.Overrides(type, "OnFrame")) mask |= CallbackMask.Frame;
            if (Component.Overrides(type, "OnPhysicsStep")) mask |= CallbackMask.Physics;
            if (Component.Overrides(type, "OnAfterFrame")) mask |= CallbackMask.AfterFrame;
            if (Component.Overrides(type, "OnGui")) mask |= CallbackMask.Gui;
            MaskCache[type] = mask;
            return mask;
        }
    }

    /// <summary>Brings a component's enabled-in-world state in line with its flag and its object's activity.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (!c.Created || c.IsDestroyed)
            return;
        var shouldBe = c.enabled && c.sceneObject.IsAlive && c.sceneObject.ActiveInHierarchy;
        if (shouldBe == c.EnabledInWorld)
            return;
        c.EnabledInWorld = shouldBe;
        if (shouldBe)
        {
            Engine.Call(c, "OnEnable", Calls.OnEnable);
        }
        else
        {
            Engine.Call(c, "OnDisable", Calls.OnDisable);
        }
    }

    /// <summary>Called when an object's activity (or its parent) may have changed; walks the subtree.</summary>
    internal void OnActivityMaybeChanged(SceneObject root, bool wasActive)
    {
        var nowActive = root.ActiveInHierarchy;
        if (wasActive == nowActive)
            return;
        if (nowActive)
            ActivateSubtree(root);
        else
            DeactivateSubtree(root);
    }

    private void ActivateSubtree(SceneObject obj)
    {
        if (!obj.ActiveSelf || !obj.IsAlive)
            return;
        obj.Created = true;
        // A copy: OnCreate and OnEnable may add components or children. Components added while the
        // object was inactive are created now, the others are enabled again.
        using var components = new ListCopy<Component>(obj.Components);
        foreach (var c in components.Items)
        {
            if (!c.Created)
                CreateComponent(c);
            else
                RefreshEnabled(c);
        }
        using var children = new ListCopy<SceneObject>(obj.Children);
        foreach (var child in children.Items)
            ActivateSubtree(child);
    }

    // The object itself has just left the active hierarchy (its own flag may already be off);
    // children that were inactive by themselves were already disabled and are skipped.
    private void DeactivateSubtree(SceneObject obj)
    {
        using var children = new ListCopy<SceneObject>(obj.Children);
        foreach (var child in children.Items)
        {
            if (child.ActiveSelf)
                DeactivateSubtree(child);
        }
        using var components = new ListCopy<Component>(obj.Components);
        foreach (var c in components.Items)
        {
            // Routines die with the object's activity, so a pending load or wait is cancelled by deactivation.
            Scheduler.StopAll(c);
            RefreshEnabled(c);
        }
    }

    // ---- frame passes ----

    internal void RunStarts()
    {
        // Components that join during this pass (spawned by an OnStart) wait for the next frame;
        // disabled ones keep their place until they are enabled.
        var count = _pendingStart.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started)
                continue;
            if (!c.EnabledInWorld)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            c.Started = true;
            Engine.Call(c, "OnStart", Calls.OnStart);
        }
        _pendingStart.RemoveRange(kept, count - kept);
    }

    /// <summary>Starts a component ahead of the start pass when something else must reach it first (a contact).</summary>
    internal void StartNow(Component c)
    {
        if (c.Started || !c.EnabledInWorld || c.IsDestroyed)
            return;
        c.Started = true;
        Engine.Call(c, "OnStart", Calls.OnStart);
    }

    internal void RunFrame() => RunPass(_frameList, "OnFrame", Calls.OnFrame);

    internal void RunPhysicsStep() => RunPass(_physicsList, "OnPhysicsStep", Calls.OnPhysicsStep);

    internal void RunAfterFrame() => RunPass(_afterFrameList, "OnAfterFrame", Calls.OnAfterFrame);

    internal void RunGui(ImmediateGui gui)
    {
        var count = _guiList.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _guiList[i];
            if (c.EnabledInWorld && c.Started && !c.IsDestroyed)
                Engine.CallGui(c, gui);
        }
    }

    private void RunPass(List<Component> list, string name, Action<Component> call)
    {
        // Components created during the pass join from the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.EnabledInWorld && c.Started && !c.IsDestroyed)
                Engine.Call(c, name, call);
        }
    }

    // ---- lookups ----

    public T? FindFirst<T>(bool includeInactive = false) where T : Component
    {
        foreach (var c in _created)
        {
            if (c is T t && !c.IsDestroyed && c.sceneObject.IsAlive && (includeInactive || c.sceneObject.ActiveInHierarchy))
                return t;
        }
        return null;
    }

    /// <summary>The first live component of the class, or implementing the interface, by type at run time (tools, scripted input).</summary>
    public Component? FindFirst(Type type, bool includeInactive = false)
    {
        foreach (var c in _created)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && c.sceneObject.IsAlive && (includeInactive || c.sceneObject.ActiveInHierarchy))
                return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        foreach (var c in _created)
        {
            if (c is T t && !c.IsDestroyed && c.sceneObject.IsAlive && (includeInactive || c.sceneObject.ActiveInHierarchy))
                list.Add(t);
        }
        return list;
    }

    /// <summary>Every live object active in the hierarchy with the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _allObjects)
        {
            if (o.IsAlive && o.Tag == tag && o.ActiveInHierarchy)
                list.Add(o);
        }
        return list;
    }

    /// <summary>Finds an object by its full path from a root ("Ride/Stage").</summary>
    public SceneObject? FindByPath(string path)
    {
        // Spans, not substrings: the pause button is looked up by path every frame of a paused scene.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in _roots)
        {
            if (!rootName.SequenceEqual(root.Name) || !root.IsAlive)
                continue;
            if (slash < 0)
                return root;
            var found = root.Find(path.AsSpan(slash + 1));
            if (found is not null)
                return found;
        }
        return null;
    }

    // ---- spawning ----

    public SceneObject Spawn(Template template, Vec3 position, Rotation rotation, SceneObject? parent = null) =>
        Engine.Content.Instantiate(template, position, rotation, parent);

    // ---- destroying ----

    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target is null || !target.IsAlive)
            return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, Engine.Time.TimeAsDouble + delaySeconds));
            return;
        }
        if (target.DestroyQueued)
            return;
        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    /// <summary>Applies the frame's destroys. Delayed ones fall due by scaled time.</summary>
    internal void ApplyDestroys()
    {
        // In the order they were asked for, so equal delays destroy in a stable order.
        var kept = 0;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, due) = _delayedDestroys[i];
            if (!target.IsAlive)
                continue;
            if (Engine.Time.TimeAsDouble >= due)
                Destroy(target);
            else
                _delayedDestroys[kept++] = _delayedDestroys[i];
        }
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
        if (_destroyQueue.Count == 0 && !_listsDirty)
            return;
        // A destroy may queue more destroys (OnDestroy of one object destroying another); run until settled.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Compact();
    }

    /// <summary>Destroys everything but the given objects (the scene being swapped in). Every OnDisable/OnDestroy is called.</summary>
    internal void DestroyAllExcept(List<SceneObject> keep)
    {
        var kept = new HashSet<SceneObject>(keep);
        using var roots = new ListCopy<SceneObject>(_roots);
        foreach (var root in roots.Items)
        {
            if (!kept.Contains(root))
                DestroyNow(root);
        }
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        Compact();
        Pools.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive)
            return;
        using var children = new ListCopy<SceneObject>(obj.Children);
        foreach (var child in children.Items)
            DestroyNow(child);
        using var components = new ListCopy<Component>(obj.Components);
        foreach (var c in components.Items)
            TearDown(c);
        if (obj.Parent is null)
            _roots.Remove(obj);
        obj.MarkDestroyed();
        _listsDirty = true;
    }

    /// <summary>Drops objects that were built but never created (a build that failed part-way); no callbacks run.</summary>
    internal void Discard(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (o.Parent is null)
                _roots.Remove(o);
        }
        DiscardApart(objects);
        _allObjects.RemoveAll(Calls.IsGoneObject);
    }

    /// <summary>Drops objects built apart from the world that failed part-way; they are in none of its lists.</summary>
    internal static void DiscardApart(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
                c.IsDestroyed = true;
            o.MarkDestroyed();
        }
    }

    /// <summary>Destroys one component now (its object stays).</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        TearDown(c);
        c.sceneObject.RemoveComponent(c);
        _listsDirty = true;
    }

    /// <summary>Ends a component's routines and calls, then OnDisable (if enabled) and OnDestroy (if created).</summary>
    private void TearDown(Component c)
    {
        Scheduler.StopAll(c);
        Scheduler.CancelInvokes(c);
        if (c.EnabledInWorld)
        {
            c.EnabledInWorld = false;
            Engine.Call(c, "OnDisable", Calls.OnDisable);
        }
        if (c.Created)
            Engine.Call(c, "OnDestroy", Calls.OnDestroy);
        c.IsDestroyed = true;
    }

    private void Compact()
    {
        if (!_listsDirty)
            return;
        _listsDirty = false;
        _allObjects.RemoveAll(Calls.IsGoneObject);
        _created.RemoveAll(Calls.IsGone);
        _frameList.RemoveAll(Calls.IsGone);
        _physicsList.RemoveAll(Calls.IsGone);
        _afterFrameList.RemoveAll(Calls.IsGone);
        _guiList.RemoveAll(Calls.IsGone);
        _pendingStart.RemoveAll(Calls.IsGone);
        Engine.Physics.Compact();
    }
}
