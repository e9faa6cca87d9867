namespace Duskride.Runtime;

/// <summary>
/// Bodies and trigger volumes. Each step moves the bodies, then finds overlapping volumes with a
/// sort-and-sweep along the axis they spread most on and reports the pairs that did not overlap in the step before, in a stable order.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Body> _bodies = [];
    private readonly List<TriggerVolume> _volumes = [];
    private Entry[] _entries = new Entry[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int _entriesUsed;
    private HashSet<long> _previous = [];
    private HashSet<long> _current = [];
    private readonly List<Contact> _began = [];

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public int VolumeCount => _volumes.Count;

    public int BodyCount => _bodies.Count;

    private struct Entry
    {
        public TriggerVolume Volume;
        public Vec3 Center;
        public Vec3 Half;
        public float Radius;
        /// <summary>The extent along this step's sweep axis.</summary>
        public float Min;
        public float Max;
        public int ObjectId;
    }

    private readonly record struct Contact(SceneObject A, SceneObject B);

    // A cached delegate: sorting with an IComparer makes the runtime wrap it in a new delegate on every call,
    // and a step must not allocate.
    private static readonly Comparison<Contact> ContactOrder = static (x, y) =>
    {
        var c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    /// <summary>Room for this many more bodies and volumes (and their contacts), so spawns in play do not grow the lists.</summary>
    internal void Reserve(int more)
    {
        _bodies.EnsureCapacity(_bodies.Count + more);
        _volumes.EnsureCapacity(_volumes.Count + more);
        if (_entries.Length < _volumes.Capacity)
            GrowEntries(_volumes.Capacity);
        _previous.EnsureCapacity(_previous.Count + more);
        _current.EnsureCapacity(_current.Count + more);
        _began.EnsureCapacity(_began.Count + more);
    }

    private void GrowEntries(int room)
    {
        Array.Resize(ref _entries, room);
        Array.Resize(ref _keys, room);
        Array.Resize(ref _order, room);
    }

    internal void Register(Body body) => ComponentList.Add(_bodies, body);

    internal void Unregister(Body body) => ComponentList.Remove(_bodies, body);

    internal void Register(TriggerVolume volume) => ComponentList.Add(_volumes, volume);

    internal void Unregister(TriggerVolume volume) => ComponentList.Remove(_volumes, volume);

    internal void Compact()
    {
        _bodies.RemoveAll(Calls.IsGone);
        _volumes.RemoveAll(Calls.IsGone);
    }

    internal void Step(float dt)
    {
        foreach (var body in _bodies)
        {
            if (body.velocity != Vec3.Zero && body.sceneObject.IsAlive)
                body.sceneObject.Position += body.velocity * dt;
        }
        FindContacts();
        Dispatch();
    }

    private void FindContacts()
    {
        var n = _volumes.Count;
        if (_entries.Length < n)
            GrowEntries(Math.Max(n, _entries.Length * 2));
        var count = 0;
        Vec3 lowest = default, highest = default;
        for (var i = 0; i < n; i++)
        {
            var v = _volumes[i];
            if (!v.EnabledInWorld || !v.sceneObject.IsAlive)
                continue;
            v.WorldBounds(out var c, out var h, out var r);
            _entries[count++] = new Entry { Volume = v, Center = c, Half = h, Radius = r, ObjectId = v.sceneObject.Id };
            lowest = count == 1 ? c : new Vec3(MathF.Min(lowest.x, c.x), MathF.Min(lowest.y, c.y), MathF.Min(lowest.z, c.z));
            highest = count == 1 ? c : new Vec3(MathF.Max(highest.x, c.x), MathF.Max(highest.y, c.y), MathF.Max(highest.z, c.z));
        }
        // Slots the last step used and this one did not still name volumes; a destroyed object must not live on in them.
        if (_entriesUsed > count)
            Array.Clear(_entries, count, _entriesUsed - count);
        _entriesUsed = count;

        // Sweep along the axis the volumes spread most on (along the road, in a ride), so few pairs are looked at.
        var spread = highest - lowest;
        var axis = spread.z >= spread.x && spread.z >= spread.y ? 2 : spread.x >= spread.y ? 0 : 1;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref _entries[i];
            var (c, h) = axis switch { 0 => (e.Center.x, e.Half.x), 1 => (e.Center.y, e.Half.y), _ => (e.Center.z, e.Half.z) };
            e.Min = c - h;
            e.Max = c + h;
            _keys[i] = e.Min;
            _order[i] = i;
        }
        // Float keys sort on the runtime's primitive path: no comparer, no allocation.
        Array.Sort(_keys, _order, 0, count);

        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _began.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var a = ref _entries[_order[i]];
            for (var j = i + 1; j < count; j++)
            {
                if (_keys[j] > a.Max)
                    break;
                ref var b = ref _entries[_order[j]];
                if (a.ObjectId == b.ObjectId || !Overlaps(in a, in b))
                    continue;
                var lo = Math.Min(a.ObjectId, b.ObjectId);
                var hi = Math.Max(a.ObjectId, b.ObjectId);
                var key = ((long)lo << 32) | (uint)hi;
                if (!_current.Add(key))
                    continue;
                if (!_previous.Contains(key))
                {
                    var oa = a.Volume.sceneObject;
                    var ob = b.Volume.sceneObject;
                    _began.Add(oa.Id < ob.Id ? new Contact(oa, ob) : new Contact(ob, oa));
                }
            }
        }
        if (_began.Count > 1)
            _began.Sort(ContactOrder);
    }

    private static bool Overlaps(in Entry a, in Entry b)
    {
        var aSphere = a.Volume.shape == TriggerShape.Sphere;
        var bSphere = b.Volume.shape == TriggerShape.Sphere;
        if (aSphere && bSphere)
        {
            var r = a.Radius + b.Radius;
            return (a.Center - b.Center).SqrMagnitude <= r * r;
        }
        if (aSphere || bSphere)
        {
            ref readonly var s = ref aSphere ? ref a : ref b;
            ref readonly var box = ref aSphere ? ref b : ref a;
            var d = s.Center - box.Center;
            var cx = Mathf.Clamp(d.x, -box.Half.x, box.Half.x);
            var cy = Mathf.Clamp(d.y, -box.Half.y, box.Half.y);
            var cz = Mathf.Clamp(d.z, -box.Half.z, box.Half.z);
            var off = d - new Vec3(cx, cy, cz);
            return off.SqrMagnitude <= s.Radius * s.Radius;
        }
        return MathF.Abs(a.Center.y - b.Center.y) <= a.Half.y + b.Half.y
            && MathF.Abs(a.Center.z - b.Center.z) <= a.Half.z + b.Half.z
            && MathF.Abs(a.Center.x - b.Center.x) <= a.Half.x + b.Half.x;
    }

    private void Dispatch()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            // Components made at the end of the last frame have not started yet: both sides start before either hears of the contact.
            StartAll(a);
            StartAll(b);
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    private void StartAll(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count && obj.IsAlive; i++)
            _engine.World.StartNow(components[i]);
    }

    private void Deliver(SceneObject to, SceneObject other)
    {
        if (!to.IsAlive || !other.IsAlive)
            return;
        var components = to.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.EnabledInWorld && !c.IsDestroyed)
                _engine.CallTrigger(c, other);
        }
    }
}
