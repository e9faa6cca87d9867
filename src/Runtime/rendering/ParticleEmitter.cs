namespace Duskride.Runtime;

/// <summary>
/// A simple particle system simulated on scaled time: particles leave the object along its forward
/// direction with some spread, fade and shrink over their life. The pool is fixed, so a frame allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public bool emitting = true;
    public float rate = 20f;
    public int burst;
    public float lifetime = 1f;
    public float speed = 2f;
    public float spread = 0.3f;
    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public Rgba startColor = Rgba.White;
    public Rgba endColor = new(1, 1, 1, 0);
    public Vec3 gravity;
    public int maxParticles = 128;

    /// <summary>World-space particles stay where they were emitted; local ones move with the object.</summary>
    public bool worldSpace = true;

    private Particle[] _particles = [];
    private float _accumulator;

    public struct Particle
    {
        public Vec3 Position;
        public Vec3 Velocity;
        public float Age;
        public float Life;
    }

    public ReadOnlySpan<Particle> Particles => _particles;

    public int AliveCount { get; private set; }

    protected internal override void OnCreate()
    {
        // One built ahead has its buffer already, so a prebuilt burst spawns without allocating.
        var size = Math.Max(1, maxParticles);
        if (_particles.Length != size)
            _particles = new Particle[size];
        if (burst > 0)
            Emit(burst);
    }

    protected internal override void OnEnable() => Engine.Render.Register(this);

    protected internal override void OnDisable() => Engine.Render.Unregister(this);

    internal override void PrepareAhead() => _particles = new Particle[Math.Max(1, maxParticles)];

    protected internal override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (emitting && rate > 0)
        {
            _accumulator += rate * dt;
            var n = (int)_accumulator;
            _accumulator -= n;
            Emit(n);
        }
        var alive = 0;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Life <= 0)
                continue;
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Life = 0;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            alive++;
        }
        AliveCount = alive;
    }

    public void Emit(int count)
    {
        var origin = worldSpace ? sceneObject.Position : Vec3.Zero;
        var dir = worldSpace ? sceneObject.Forward : Vec3.Forward;
        for (var i = 0; i < _particles.Length && count > 0; i++)
        {
            if (_particles[i].Life > 0)
                continue;
            var jitter = new Vec3(Engine.EffectsRandom.Range(-spread, spread), Engine.EffectsRandom.Range(-spread, spread), Engine.EffectsRandom.Range(-spread, spread));
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = (dir + jitter) * speed,
                Age = 0,
                Life = lifetime * Engine.EffectsRandom.Range(0.7f, 1f),
            };
            count--;
        }
    }

    public void Clear()
    {
        Array.Clear(_particles);
        AliveCount = 0;
    }
}
