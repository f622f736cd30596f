using System.Numerics;
using Sortie.Framework.Animation;

namespace Sortie.Framework.Effects;

/// <summary>
/// An emitter of particles, stepped in the Late phase by <see cref="EffectsService"/>. Over each pass of
/// <see cref="duration"/> it emits <see cref="rateOverTime"/> particles a second and its
/// <see cref="bursts"/>; a pass repeats when <see cref="loop"/> is set. Each particle lives
/// <see cref="startLifetime"/> seconds, flies at <see cref="startSpeed"/> in the direction its
/// <see cref="shape"/> gives, and takes its size (start size × <see cref="sizeOverLifetime"/>) and colour
/// (start colour × <see cref="colorOverLifetime"/>) from its age. At most <see cref="maxParticles"/> live.
/// A system with <see cref="playOnAwake"/> starts over from the beginning each time its object becomes active.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startLifetime = 5f;
    public float startSpeed = 5f;
    public float startSize = 1f;
    public Color startColor = Color.white;
    public int maxParticles = 1000;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>The cone's spread in degrees from its axis.</summary>
    public float shapeAngle = 25f;

    public float shapeRadius = 1f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>A multiplier of the start size over the particle's life (0..1); null keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>A tint over the particle's life (0..1); null keeps the start colour.</summary>
    public Gradient? colorOverLifetime;

    /// <summary>Steps on unscaled time (on through pauses).</summary>
    public bool useUnscaledTime;

    /// <summary>The seed of this system's random numbers; 0 takes one from the run's random generator.</summary>
    public int randomSeed;

    internal int _serviceSlot = -1;
    private Particle[] _particles = [];

    internal Particle[] particleStore => _particles;
    private int _count;
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _emitting;
    private bool _freshPass;
    private Random? _random;

    public bool isPlaying => _playing;

    /// <summary>Emitting new particles (false after Stop or the end of a non-looping pass).</summary>
    public bool isEmitting => _emitting;

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsAlive() => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current pass.</summary>
    public float time => _time;

    /// <summary>The live particles, for the renderer; valid until the next step.</summary>
    public ReadOnlySpan<Particle> particles => new(_particles, 0, _count);

    public void Play()
    {
        if (_playing && _emitting) return;
        if (!_playing)
        {
            _time = 0;
            _emitCarry = 0;
            _freshPass = true;
        }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Advances the simulation by <paramref name="seconds"/> at once (in steps of at most 1/30 s). With
    /// <paramref name="restart"/> it first clears and plays from the start.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart)
        {
            Clear();
            _playing = false;
            Play();
        }
        const float maxStep = 1f / 30f;
        while (seconds > 0)
        {
            float dt = MathF.Min(seconds, maxStep);
            Step(dt);
            seconds -= dt;
        }
    }

    /// <summary>Emits particles now, whatever the play state.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
            if (!EmitOne()) break;
    }

    internal override void OnActivityChanged(bool active)
    {
        base.OnActivityChanged(active);
        var run = gameObject.World.Run;
        if (active)
        {
            EffectsService.Of(run).Add(this);
            if (playOnAwake)
            {
                Clear();
                _playing = false;
                Play();
            }
        }
        else EffectsService.Of(run).Remove(this);
    }

    internal override void OnRemoved()
    {
        base.OnRemoved();
        if (_gameObject is { _isAsset: false }) EffectsService.Of(gameObject.World.Run).Remove(this);
    }

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        UpdateParticles(dt);
        if (!_emitting) return;
        float from = _time;
        float to = from + dt;
        EmitBursts(from, to, _freshPass);
        _freshPass = false;
        _emitCarry += MathF.Max(0, rateOverTime) * dt;
        int n = (int)(_emitCarry + 1e-4f); // sums of small steps fall a hair short of whole numbers
        if (n > _emitCarry) _emitCarry = n;
        _emitCarry -= n;
        Emit(n);
        _time = to;
        if (_time >= duration)
        {
            if (loop && duration > 0)
            {
                while (_time >= duration)
                {
                    _time -= duration;
                    EmitBursts(-1f, _time, includeStart: true);
                }
            }
            else
            {
                _emitting = false;
                _time = duration;
            }
        }
        if (!_emitting && !loop && _count == 0) _playing = false;
    }

    private void EmitBursts(float from, float to, bool includeStart)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if ((b.time > from || (includeStart && b.time == 0 && from <= 0)) && b.time <= to && b.time <= duration) Emit(b.count);
        }
    }

    private void UpdateParticles(float dt)
    {
        var ps = _particles;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref ps[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.position += p.velocity * dt;
            Shade(ref p);
            i++;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Shade(ref Particle p)
    {
        float age = p.normalizedAge;
        p.size = sizeOverLifetime is null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(age);
        p.color = colorOverLifetime is null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(age);
    }

    private bool EmitOne()
    {
        if (_count >= Math.Max(0, maxParticles)) return false;
        if (_particles.Length <= _count) Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(16, maxParticles)));
        var random = _random ??= new Random(randomSeed != 0 ? randomSeed : gameObject.World.Run.random.Range(1, int.MaxValue));
        Vector3 pos, dir;
        switch (shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomDirection(random);
                pos = dir * shapeRadius * MathF.Cbrt(random.NextSingle());
                break;
            }
            case ParticleShape.Circle:
            {
                float a = random.NextSingle() * MathF.Tau;
                float r = shapeRadius * MathF.Sqrt(random.NextSingle());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = dir * r;
                break;
            }
            default:
            {
                float a = random.NextSingle() * MathF.Tau;
                float f = MathF.Sqrt(random.NextSingle());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                pos = radial * shapeRadius * f;
                // The spread grows from the axis to the rim, as on a cone's surface.
                float tilt = Mathf.Clamp(shapeAngle, 0, 89.9f) * Mathf.Deg2Rad * f;
                dir = Vector3.Normalize(Vector3.UnitZ * MathF.Cos(tilt) + radial * MathF.Sin(tilt));
                break;
            }
        }
        var velocity = dir * startSpeed;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            var t = transform;
            pos = t.TransformPoint(pos);
            velocity = t.TransformVector(velocity);
        }
        ref var p = ref _particles[_count++];
        p.position = pos;
        p.velocity = velocity;
        p.startSize = startSize;
        p.startColor = startColor;
        p.startLifetime = MathF.Max(1e-4f, startLifetime);
        p.remainingLifetime = p.startLifetime;
        Shade(ref p);
        return true;
    }

    private static Vector3 RandomDirection(Random random)
    {
        float z = random.NextSingle() * 2f - 1f;
        float a = random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>The world box of the live particles (the object's position when there are none).</summary>
    public override Bounds bounds
    {
        get
        {
            var t = transform;
            if (_count == 0) return new Bounds(t.position, Vector3.Zero);
            bool local = simulationSpace == ParticleSimulationSpace.Local;
            var first = local ? t.TransformPoint(_particles[0].position) : _particles[0].position;
            var b = new Bounds(first, Vector3.Zero);
            float maxSize = 0;
            for (int i = 0; i < _count; i++)
            {
                var p = local ? t.TransformPoint(_particles[i].position) : _particles[i].position;
                b.Encapsulate(p);
                maxSize = MathF.Max(maxSize, _particles[i].size);
            }
            b.extents += new Vector3(maxSize * 0.5f);
            return b;
        }
    }
}
