using System.Numerics;

namespace Tarn.Engine.Rendering;

/// <summary>
/// A particle effect: an emitter (a rate per second and timed bursts within each cycle of <see cref="duration"/>)
/// that sends particles out of a circle in a cone of directions with a start speed, size, colour and lifetime
/// (the cone points along <see cref="direction"/>: 0 is up, angles grow counter-clockwise);
/// particles fall by <see cref="gravity"/>, take their colour over life from <see cref="colorOverLifetime"/>, and
/// draw as sprite quads. It is stepped on game time (scaled unless <see cref="useUnscaledTime"/>), so pausing the
/// game pauses it. In the world it draws through the main camera by sorting layer and order; under a canvas it
/// sorts among the canvases by the same pair, which is how an effect sits between two panels.
/// </summary>
/// <remarks>
/// Particles live in one array of <see cref="maxParticles"/> (dead ones are swapped out), the quads in one vertex
/// array of the same capacity: a running effect allocates nothing per frame. Positions, speeds and sizes are in
/// the simulation space: the object's local space (canvas units under a canvas) or world space.
/// </remarks>
public sealed class ParticleSystem : Renderer
{
    Particle[] particles = [];
    DrawVertex[] quads = [];
    int count;
    float cycleTime;
    float emitDebt;
    bool emitting;
    bool playing;
    uint random;
    MissingAssetReport missing;

    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    /// <summary>Starts a new cycle when one ends; otherwise emission stops after the first.</summary>
    public bool loop = true;

    /// <summary>Starts emitting when the object first becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>Seconds a particle lives.</summary>
    public float startLifetime = 1f;

    /// <summary>Fraction by which lifetimes vary at random around <see cref="startLifetime"/> (0 for none).</summary>
    public float lifetimeVariation;

    /// <summary>Units per second.</summary>
    public float startSpeed = 100f;

    /// <summary>Fraction by which speeds vary at random around <see cref="startSpeed"/>.</summary>
    public float speedVariation;

    /// <summary>Width and height of a particle's quad, in units.</summary>
    public float startSize = 10f;

    /// <summary>Colour of a new particle.</summary>
    public Color startColor = Color.White;

    /// <summary>Colours spread evenly from birth to death, multiplied with the start colour; empty for none.</summary>
    public Color[] colorOverLifetime = [];

    /// <summary>Acceleration in units per second squared (y up).</summary>
    public Vector2 gravity;

    /// <summary>Particles per second while the effect emits.</summary>
    public float emissionRate = 10f;

    /// <summary>Extra particles emitted at set times within each cycle.</summary>
    public ParticleBurst[] bursts = [];

    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    /// <summary>Drawn on every particle; without one particles are plain squares.</summary>
    public Sprite? sprite;

    /// <summary>
    /// Direction of emission in degrees: 0 is up (+y) and angles grow counter-clockwise (90 left, 180 down, 270
    /// right), turned further by the object's z rotation; particles leave within <see cref="spread"/> around it.
    /// </summary>
    public float direction;

    /// <summary>Full angle of the cone particles leave in, in degrees.</summary>
    public float spread = 30f;

    /// <summary>Particles are born at random inside a circle of this radius around the object.</summary>
    public float shapeRadius;

    /// <summary>Local: live particles move with the object; World: they stay where they were born.</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>Steps on real time, so a paused game (time scale 0) does not stop it.</summary>
    public bool useUnscaledTime;

    /// <summary>Seed of the effect's random numbers; 0 takes one from the object.</summary>
    public uint randomSeed;

    /// <summary>Live particles.</summary>
    public int particleCount => count;

    /// <summary>True from <see cref="Play"/> until the effect has stopped emitting and its last particle has died.</summary>
    public bool isPlaying => playing;

    public bool isEmitting => emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>Starts (or resumes) emitting from the current cycle time; a finished one-shot effect starts over.</summary>
    public void Play()
    {
        EnsureCapacity();
        if (!emitting && cycleTime >= duration) cycleTime = 0;
        emitting = true;
        playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        cycleTime = 0;
        emitDebt = 0;
        if (clear) Clear();
        if (count == 0) playing = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether or not the effect is playing.</summary>
    public void Emit(int particlesToEmit)
    {
        EnsureCapacity();
        var origin = EmissionOrigin(out var rotation);
        for (var i = 0; i < particlesToEmit && count < particles.Length; i++) Spawn(origin, rotation);
        if (count > 0) playing = true;
    }

    /// <summary>Copies the live particles into <paramref name="target"/>; returns how many it copied.</summary>
    public int GetParticles(Span<Particle> target)
    {
        var n = Math.Min(count, target.Length);
        particles.AsSpan(0, n).CopyTo(target);
        return n;
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0 || !float.IsFinite(deltaTime)) return;
        EnsureCapacity();
        var fall = gravity * deltaTime;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.age += deltaTime;
            if (p.age >= p.lifetime)
            {
                p = particles[--count];
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * deltaTime;
            i++;
        }
        if (emitting) StepEmission(deltaTime);
        if (!emitting && count == 0) playing = false;
    }

    void StepEmission(float deltaTime)
    {
        var origin = EmissionOrigin(out var rotation);
        var cycle = duration > 0 ? duration : float.Epsilon;
        var from = cycleTime;
        var to = from + deltaTime;
        emitDebt += emissionRate * deltaTime;
        var byRate = (int)emitDebt;
        emitDebt -= byRate;
        for (var i = 0; i < byRate && count < particles.Length; i++) Spawn(origin, rotation);

        // A step that crosses the end of a cycle handles the rest of this one, then the start of the next.
        while (true)
        {
            var end = MathF.Min(to, cycle);
            EmitBursts(from, end, origin, rotation);
            if (to < cycle)
            {
                cycleTime = to;
                return;
            }
            if (!loop)
            {
                cycleTime = cycle;
                emitting = false;
                return;
            }
            from = 0;
            to -= cycle;
            if (to <= 0)
            {
                cycleTime = 0;
                return;
            }
        }
    }

    /// <summary>Bursts whose moments fall in [from, to) of the cycle.</summary>
    void EmitBursts(float from, float to, Vector2 origin, float rotation)
    {
        foreach (var burst in bursts)
        {
            var repeats = Math.Max(1, burst.cycles);
            for (var k = 0; k < repeats; k++)
            {
                var at = burst.time + k * burst.interval;
                if (at < from || at >= to) continue;
                for (var i = 0; i < burst.count && count < particles.Length; i++) Spawn(origin, rotation);
            }
        }
    }

    Vector2 EmissionOrigin(out float rotationDegrees)
    {
        if (simulationSpace == ParticleSimulationSpace.Local)
        {
            rotationDegrees = 0;
            return Vector2.Zero;
        }
        var p = transform.position;
        rotationDegrees = transform.eulerAngles.Z;
        return new Vector2(p.X, p.Y);
    }

    void Spawn(Vector2 origin, float rotationDegrees)
    {
        ref var p = ref particles[count++];
        var angle = (direction + rotationDegrees + (NextFloat() - 0.5f) * spread) * (MathF.PI / 180f);
        var speed = startSpeed * (1 + (NextFloat() * 2 - 1) * speedVariation);
        // Up is angle 0 and angles grow counter-clockwise.
        p.velocity = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * speed;
        p.position = origin;
        if (shapeRadius > 0)
        {
            var a = NextFloat() * MathF.Tau;
            var r = shapeRadius * MathF.Sqrt(NextFloat());
            p.position += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.size = startSize;
        p.age = 0;
        p.lifetime = MathF.Max(1e-3f, startLifetime * (1 + (NextFloat() * 2 - 1) * lifetimeVariation));
        p.startColor = startColor;
    }

    // xorshift32: cheap, deterministic per seed, allocation-free.
    float NextFloat()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    void EnsureCapacity()
    {
        var capacity = Math.Max(0, maxParticles);
        if (particles.Length == capacity) return;
        var resized = new Particle[capacity];
        count = Math.Min(count, capacity);
        particles.AsSpan(0, count).CopyTo(resized);
        particles = resized;
        quads = new DrawVertex[capacity * 6];
    }

    Color ColorAt(in Particle p)
    {
        var keys = colorOverLifetime;
        if (keys.Length == 0) return p.startColor;
        if (keys.Length == 1) return p.startColor * keys[0];
        var t = Math.Clamp(p.NormalizedAge, 0f, 1f) * (keys.Length - 1);
        var i = Math.Min((int)t, keys.Length - 2);
        return p.startColor * Color.LerpUnclamped(keys[i], keys[i + 1], t - i);
    }

    internal override bool DrawsInCanvas => true;

    internal override void Draw(RenderSystem system, Camera camera, in Rect? viewportClip, long sortKey)
    {
        var worldToScreen = camera.WorldToScreenMatrix;
        var toScreen = simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorldMatrix * worldToScreen : worldToScreen;
        AppendQuads(system.DrawList, toScreen, viewportClip, sortKey);
    }

    internal override void DrawInCanvas(DrawList list, in Matrix4x4 localToScreen, in Matrix4x4 worldToScreen, in Rect? clip, long sortKey) =>
        AppendQuads(list, simulationSpace == ParticleSimulationSpace.Local ? localToScreen : worldToScreen, clip, sortKey);

    void AppendQuads(DrawList list, in Matrix4x4 toScreen, in Rect? clip, long sortKey)
    {
        if (count == 0) return;
        var s = sprite;
        var uv = new Vector4(0, 0, 1, 1);
        Texture2D? texture = null;
        if (s is not null)
        {
            if (s.IsWaitingForAtlas && s.RequestAtlasIfWaiting()) return;
            if (!s.IsDrawable)
            {
                missing.Report(this, s.IsDestroyed ? $"sprite '{s.name}'" : $"texture of sprite '{s.name}'");
                return;
            }
            missing.Clear();
            uv = s.GetOuterUV();
            texture = s.texture;
        }
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var half = p.size * 0.5f;
            var c = ColorAt(p).ToColor32();
            var tl = Corner(toScreen, p.position.X - half, p.position.Y + half);
            var tr = Corner(toScreen, p.position.X + half, p.position.Y + half);
            var br = Corner(toScreen, p.position.X + half, p.position.Y - half);
            var bl = Corner(toScreen, p.position.X - half, p.position.Y - half);
            var q = quads.AsSpan(i * 6, 6);
            q[0] = new DrawVertex(tl, new Vector2(uv.X, uv.W), c);
            q[1] = new DrawVertex(tr, new Vector2(uv.Z, uv.W), c);
            q[2] = new DrawVertex(br, new Vector2(uv.Z, uv.Y), c);
            q[3] = q[2];
            q[4] = new DrawVertex(bl, new Vector2(uv.X, uv.Y), c);
            q[5] = q[0];
        }
        list.AddTriangles(texture, quads.AsSpan(0, count * 6), clip, sortKey);
    }

    static Vector2 Corner(in Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }

    protected internal override void Awake()
    {
        random = randomSeed != 0 ? randomSeed : (uint)InstanceId * 2654435761u | 1u;
        EnsureCapacity();
    }

    protected internal override void Start()
    {
        if (playOnAwake && !playing) Play();
    }

    protected internal override void Update() =>
        Simulate(useUnscaledTime ? gameObject.World.Time.UnscaledDeltaTime : gameObject.World.Time.DeltaTime);
}
