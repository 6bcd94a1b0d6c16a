using Sortie.Engine.Core;

namespace Sortie.Engine.Effects;

/// <summary>
/// What world and UI particle emitters share: emission by rate and bursts over a cycle of
/// <see cref="Duration"/> seconds, the simulation of a fixed pool of <see cref="MaxParticles"/> particles,
/// and the end of play. The engine simulates the particles in Update; the host only draws
/// <see cref="Particles"/>.
/// </summary>
/// <remarks>
/// Each emitter draws from its own generator, seeded from the World's seed and the emitter's place in
/// creation order, so a run repeats exactly and effects never shift the game's own random numbers.
/// A frame allocates nothing: particles live in a pooled array, grown by doubling while below the cap, and die by swapping with the last.
/// </remarks>
public abstract class ParticleEmitterBase : Component
{
    // A looping emitter with a tiny cycle must not spin a long frame into thousands of passes.
    private const int MaxCyclesPerFrame = 64;

    // The smallest particle buffer taken from the pool.
    private const int MinBuffer = 32;

    private readonly List<ParticleBurst> _bursts = [];
    private Particle[] _particles = [];
    private int _capacity;
    private int _count;
    private GameRandom? _random;
    private bool _randomSpent;
    private int? _seed;
    private Color[] _palette = [];
    private double _elapsed;
    private double _emitDebt;
    private int _nextBurst;
    private bool _playing;
    private bool _stopPending;
    private float _duration = 1f;
    private float _emissionRate;
    private float _gravity;
    private float _drag;
    private float _endSize = 1f;
    private FloatRange _startLifetime = 1f;
    private FloatRange _startSize = 1f;

    // The buffer is taken from the World's pool when the first particle is born, traded for a bigger one while more are
    // alive than it holds, and given back when the emitter leaves the scene.
    private protected ParticleEmitterBase(int maxParticles) => _capacity = maxParticles;

    /// <summary>
    /// Raised once per play, when the emitter has stopped (its cycle ended or <see cref="Stop"/> was called)
    /// and its last particle has died; then <see cref="StopAction"/> is carried out.
    /// </summary>
    public event Action? Stopped;

    /// <summary>Colour of new particles (unless a <see cref="Palette"/> is set).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>
    /// Colours new particles pick from at random, in place of <see cref="StartColor"/>; empty for none.
    /// The array given is copied.
    /// </summary>
    public Color[] Palette
    {
        get => _palette;
        set => _palette = (Color[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    /// <summary>Seconds a new particle lives; the lower bound must be above 0.</summary>
    public FloatRange StartLifetime
    {
        get => _startLifetime;
        set
        {
            if (!(value.Min > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value.ToString(), "A particle's start lifetime must be above 0 seconds.");
            }

            _startLifetime = value;
        }
    }

    /// <summary>Speed of a new particle along its start direction (units, or pixels, per second).</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Size of a new particle; not negative.</summary>
    public FloatRange StartSize
    {
        get => _startSize;
        set
        {
            if (value.Min < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value.ToString(), "A particle's start size cannot be negative.");
            }

            _startSize = value;
        }
    }

    /// <summary>Turn of a new particle in degrees.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Spin of a new particle in degrees per second (confetti tumbles).</summary>
    public FloatRange StartAngularVelocity { get; set; }

    /// <summary>Size at death as a multiple of the start size; sizes move linearly between.</summary>
    public float EndSizeMultiplier
    {
        get => _endSize;
        set => _endSize = CheckNonNegative(value, nameof(EndSizeMultiplier));
    }

    /// <summary>Fades each particle's alpha to 0 over its life.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Downward acceleration in units (or pixels) per second squared; 0 for none.</summary>
    public float Gravity
    {
        get => _gravity;
        set => _gravity = CheckFinite(value, nameof(Gravity));
    }

    /// <summary>Share of its speed a particle loses per second (0 for none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckNonNegative(value, nameof(Drag));
    }

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An emitter's duration must be a finite number of seconds above 0.");
            }

            _duration = value;
        }
    }

    /// <summary>Starts the cycle again at its end until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Plays whenever the component is enabled on an active object (so at creation too).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = CheckNonNegative(value, nameof(EmissionRate));
    }

    /// <summary>The bursts of one cycle, by time. Bursts at or after <see cref="Duration"/> never fire.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    /// <summary>Most particles alive at once; emission beyond it is dropped. Changing it keeps the live particles that fit.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            if (value is < 1 or > 100_000)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An emitter holds from 1 to 100000 particles.");
            }

            // A buffer bigger than the new cap stays: emission stops at the cap, not at the buffer's end.
            _capacity = value;
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>Runs on unscaled time, so it plays on while the game's time scale is 0.</summary>
    public bool UseRealTime { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>The material the particles are drawn with (a texture name for sprites), or null for the host's default.</summary>
    public Material? Material { get; set; }

    /// <summary>Fixes the seed of this emitter's generator; null derives it from the World's seed.</summary>
    public int? Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = null;
        }
    }

    /// <summary>Emitting: between <see cref="Play"/> and the end of a non-looping cycle or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles are still alive.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => (float)_elapsed;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing. Valid until the emitter next runs.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    public void AddBurst(float time, int count)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A burst's time must be a finite number of seconds, at least 0.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var at = _bursts.Count;
        while (at > 0 && _bursts[at - 1].Time > time)
        {
            at--;
        }

        _bursts.Insert(at, new ParticleBurst(time, count));
    }

    public void ClearBursts()
    {
        _bursts.Clear();
        _nextBurst = 0;
    }

    /// <summary>Starts a cycle from its beginning; does nothing while already playing. Live particles stay.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _stopPending = true;
        _elapsed = 0;
        _emitDebt = 0;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Spawn(count);
    }

    protected internal override void OnDestroy()
    {
        World.ParticleBuffers.Return(_particles);
        _particles = [];
        _count = 0;
    }

    protected internal override void OnRenewed()
    {
        Stopped = null;
        _randomSpent = true;
        _count = 0;
        _elapsed = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        _playing = false;
        _stopPending = false;
    }

    protected internal override void OnReserved()
    {
        // Drawn again from its creation order before its first particle, as a recycled emitter's is.
        _random ??= new GameRandom(0);
        _randomSpent = true;

        // A burst that plays once fills the buffer its bursts add up to; one that keeps emitting grows as it goes.
        if (_emissionRate > 0f || Looping)
        {
            return;
        }

        var needed = 0;
        foreach (var burst in _bursts)
        {
            needed += burst.Count;
        }

        if (Math.Min(_capacity, needed) is var n and > 0)
        {
            World.ParticleBuffers.Return(new Particle[BufferSize(n)]);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal sealed override void Update()
    {
        var time = World.Time;
        var dt = UseRealTime ? time.UnscaledDeltaTime : time.DeltaTime;
        if (dt > 0f)
        {
            BeginStep();
            AdvanceParticles(dt);
            if (_playing)
            {
                AdvanceEmission(dt);
            }

            EndStep();
        }

        if (_stopPending && !_playing && _count == 0)
        {
            _stopPending = false;
            RaiseStopped();
        }
    }

    /// <summary>Gives a new particle its position and velocity; everything else is set already.</summary>
    private protected abstract void PlaceParticle(ref Particle particle, float speed, GameRandom random);

    /// <summary>Moves a live particle by one step of <paramref name="dt"/> seconds; gravity and drag are applied already.</summary>
    private protected abstract void MoveParticle(ref Particle particle, float dt);

    /// <summary>Once per simulated frame, before any particle moves (to read the transforms it follows).</summary>
    private protected virtual void BeginStep()
    {
    }

    /// <summary>A particle has come to the end of its life. Game handlers must wait for <see cref="EndStep"/>.</summary>
    private protected virtual void OnParticleExpired(in Particle particle)
    {
    }

    /// <summary>Once per simulated frame, after the particles moved and new ones were emitted.</summary>
    private protected virtual void EndStep()
    {
    }

    private protected static float CheckNonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, $"An emitter's {what} must be a finite number of at least 0.");
        }

        return value;
    }

    private protected static float CheckFinite(float value, string what)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(what, value, $"An emitter's {what} must be finite.");
        }

        return value;
    }

    /// <summary>Runs a game handler the way the World runs components: logged, or thrown in tests.</summary>
    private protected void RaiseGuarded(Action? handler, string what)
    {
        if (handler is null)
        {
            return;
        }

        try
        {
            handler();
        }
        catch (Exception ex) when (!World.Options.ThrowOnComponentError && ex is not OutOfMemoryException)
        {
            World.Log.Error($"Error in {GetType().Name}.{what} on '{Name}': {ex.GetType().Name}: {ex.Message}");
        }
    }

    private void RaiseStopped()
    {
        RaiseGuarded(Stopped, nameof(Stopped));
        if (StopAction == ParticleStopAction.Destroy && !IsDestroyed)
        {
            World.Destroy(SceneObject);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="needed"/> live particles. Buffers come in powers of two (up to the cap), so a
    /// burst of 30 holds 32 rather than the hundred it may never use, and bursts of like size share the pool's arrays.
    /// </summary>
    private void Reserve(int needed)
    {
        if (needed <= _particles.Length)
        {
            return;
        }

        var grown = World.ParticleBuffers.Rent(BufferSize(needed));
        Array.Copy(_particles, grown, _count);
        World.ParticleBuffers.Return(_particles);
        _particles = grown;
    }

    private int BufferSize(int needed) => Math.Min(_capacity, Math.Max(MinBuffer, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed)));

    private GameRandom Random
    {
        get
        {
            if (_random is null)
            {
                _random = new GameRandom(_seed ?? DeriveSeed());
            }
            else if (_randomSpent)
            {
                // A recycled emitter draws what a new one in its place would.
                _random.Reseed(_seed ?? DeriveSeed());
            }

            _randomSpent = false;
            return _random;
        }
    }

    private int DeriveSeed()
    {
        var z = ((ulong)(uint)World.Random.Seed << 32) ^ (ulong)Order;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }

    private void AdvanceParticles(float dt)
    {
        var keep = dt * _drag >= 1f ? 0f : 1f - (dt * _drag);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                OnParticleExpired(in p);
                _particles[i] = _particles[--_count];
                continue;
            }

            var v = p.Velocity;
            v.Y -= _gravity * dt;
            p.Velocity = v * keep;
            MoveParticle(ref p, dt);
            p.Rotation += p.AngularVelocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + ((_endSize - 1f) * t));
            p.Color = FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - t)) : p.StartColor;
            i++;
        }
    }

    private void AdvanceEmission(float dt)
    {
        double left = dt;
        var cycles = 0;
        while (left > 0 && _playing)
        {
            var from = _elapsed;
            var to = Math.Min(from + left, _duration);
            EmitBetween(from, to);
            left -= to - from;
            _elapsed = to;
            if (_elapsed < _duration)
            {
                break;
            }

            if (!Looping)
            {
                _playing = false;
            }
            else if (++cycles >= MaxCyclesPerFrame)
            {
                _elapsed = 0;
                _nextBurst = 0;
                break;
            }
            else
            {
                _elapsed = 0;
                _nextBurst = 0;
            }
        }
    }

    private void EmitBetween(double from, double to)
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time < to)
        {
            var burst = _bursts[_nextBurst++];
            if (burst.Time >= from)
            {
                Spawn(burst.Count);
            }
        }

        if (_emissionRate > 0f)
        {
            // The small allowance keeps a rate that should emit a whole number per cycle from losing the
            // last particle to rounding in the frame steps.
            _emitDebt += _emissionRate * (to - from);
            var whole = Math.Floor(_emitDebt + 1e-6);
            if (whole >= 1)
            {
                _emitDebt = Math.Max(0, _emitDebt - whole);
                Spawn(whole >= _capacity ? _capacity : (int)whole);
            }
        }
    }

    private void Spawn(int count)
    {
        if (count <= 0)
        {
            return;
        }

        Reserve(Math.Min(_capacity, _count + count));
        var random = Random;
        for (var n = 0; n < count && _count < _capacity; n++)
        {
            ref var p = ref _particles[_count++];
            p = default;
            p.Lifetime = _startLifetime.Pick(random);
            var color = _palette.Length > 0 ? _palette[random.Range(0, _palette.Length)] : StartColor;
            p.StartColor = color;
            p.Color = color;
            p.StartSize = _startSize.Pick(random);
            p.Size = p.StartSize;
            p.Rotation = StartRotation.Pick(random);
            p.AngularVelocity = StartAngularVelocity.Pick(random);
            PlaceParticle(ref p, StartSpeed.Pick(random), random);
        }

        _stopPending = true;
    }
}
