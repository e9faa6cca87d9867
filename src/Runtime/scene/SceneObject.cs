namespace Duskride.Runtime;

/// <summary>
/// An object in the loaded scene: a name, a tag, activity, a transform in a parent hierarchy, and
/// components. World position and rotation are derived from the local values up the parent chain.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private Vec3 _localPosition;
    private Rotation _localRotation = Rotation.Identity;
    private Vec3 _localScale = Vec3.One;
    private bool _activeSelf = true;

    internal SceneObject(World world, string name, int id)
    {
        World = world;
        Name = name;
        Id = id;
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Creation order across the app run; a stable tie-breaker for contacts and lookups.</summary>
    public int Id { get; private set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    /// <summary>Room for this many children, so that copies spawned and moved under this object in play do not grow its list.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False once the object has been destroyed: the set-and-alive test.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool DestroyQueued { get; set; }

    /// <summary>True after the object's components have been created (at first activation in the hierarchy).</summary>
    internal bool Created { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- transform ----
    // World values are cached and recomputed on read after a change. A change marks the object and its subtree;
    // an object can only be clean once its parent is, so a marked object's subtree is marked too and marking stops there.

    private bool _worldDirty = true;
    private Vec3 _worldPosition;
    private Rotation _worldRotation = Rotation.Identity;
    private Vec3 _worldScale = Vec3.One;

    private void Invalidate()
    {
        if (_worldDirty)
            return;
        _worldDirty = true;
        foreach (var child in _children)
            child.Invalidate();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
            return;
        if (Parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            Parent.UpdateWorld();
            var parentRotation = Parent._worldRotation;
            var parentScale = Parent._worldScale;
            _worldRotation = parentRotation * _localRotation;
            _worldScale = Vec3.Scale(parentScale, _localScale);
            _worldPosition = Parent._worldPosition + parentRotation * Vec3.Scale(parentScale, _localPosition);
        }
        _worldDirty = false;
    }

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Invalidate();
        }
    }

    public Rotation LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value.Normalized;
            Invalidate();
        }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>Local Euler angles in degrees, each read back in 0..360.</summary>
    public Vec3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vec3 Position
    {
        get
        {
            UpdateWorld();
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Rotation Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Parent.Rotation.Inverse * value;
    }

    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Rotation.Euler(value);
    }

    public Vec3 LossyScale
    {
        get
        {
            UpdateWorld();
            return _worldScale;
        }
    }

    public Vec3 Forward => Rotation * Vec3.Forward;

    public Vec3 Right => Rotation * Vec3.Right;

    public Vec3 Up => Rotation * Vec3.Up;

    public Vec3 TransformPoint(Vec3 local) => Position + Rotation * Vec3.Scale(LossyScale, local);

    public Vec3 InverseTransformPoint(Vec3 world)
    {
        var s = LossyScale;
        var p = Rotation.Inverse * (world - Position);
        return new(Div(p.x, s.x), Div(p.y, s.y), Div(p.z, s.z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    public void Translate(Vec3 worldDelta) => Position += worldDelta;

    /// <summary>Makes this object a child of <paramref name="newParent"/> (or a root), keeping its world placement by default.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        ThrowIfDestroyed();
        if (newParent == Parent)
            return;
        if (newParent is { IsAlive: false })
            throw new InvalidOperationException($"Cannot make '{Path}' a child of '{newParent.Name}': that object is already destroyed; check IsAlive first.");
        if (newParent == this)
            throw new InvalidOperationException($"Cannot make '{Path}' a child of itself.");
        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot make '{Path}' a child of its own descendant '{newParent!.Path}': the hierarchy would loop.");
        }
        var wasActive = ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        if (Parent is null)
            World.RemoveRoot(this);
        Parent = newParent;
        if (newParent is null)
            World.AddRoot(this);
        else
            newParent._children.Add(this);
        if (keepWorldPosition)
        {
            Rotation = worldRot;
            Position = worldPos;
            var ps = newParent?.LossyScale ?? Vec3.One;
            _localScale = new(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
        }
        Invalidate();
        World.OnActivityMaybeChanged(this, wasActive);
    }

    // ---- activity ----

    /// <summary>Activates or deactivates the object; components are created, enabled or disabled synchronously.</summary>
    public void SetActive(bool active)
    {
        if (!IsAlive || _activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World.OnActivityMaybeChanged(this, wasActive);
    }

    /// <summary>Sets the initial activity while the object is being built, before anything is created.</summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        component.Attach(this);
        _components.Add(component);
        if (Created && ActiveInHierarchy)
            World.CreateComponent(component);
        return component;
    }

    /// <summary>The first component of the class on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list;
    }

    /// <summary>The first component of the class on this object or below it, active ones only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names relative to this object ("Panel/Score").</summary>
    public SceneObject? Find(string relativePath) => Find(relativePath.AsSpan());

    public SceneObject? Find(ReadOnlySpan<char> relativePath)
    {
        // Walked segment by segment without splitting: animators look their tracks up every frame.
        var current = this;
        var rest = relativePath;
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? [] : rest[(slash + 1)..];
            if (part.Length == 0)
                continue;
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.IsAlive && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    internal void SetParentDuringBuild(SceneObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
        Invalidate();
    }

    /// <summary>Gives an object built apart from the world its id when it joins the world.</summary>
    internal void Join(int id) => Id = id;

    internal void MarkDestroyed()
    {
        IsAlive = false;
        Parent?._children.Remove(this);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private void ThrowIfDestroyed()
    {
        if (!IsAlive)
            throw new InvalidOperationException($"The object '{Name}' is already destroyed; check IsAlive first.");
    }

    public override string ToString() => Path;
}
