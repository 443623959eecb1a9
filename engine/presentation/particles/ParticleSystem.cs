namespace PivraEngine;

/// <summary>Where particles live once emitted: Local (they move with the system's object) or World (they stay where
/// they were emitted).</summary>
public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }

/// <summary>The shape particles start from and the direction they fly in: Sphere, Cone (opening along the object's up
/// axis), Box or Circle.</summary>
public enum ParticleSystemShapeType { Sphere = 0, Cone = 4, Box = 5, Circle = 10 }

/// <summary>A number that is a constant or a random pick between two constants.</summary>
[Serializable]
public struct MinMaxCurve
{
    /// <summary>The smallest value a pick can give.</summary>
    public float constantMin;
    /// <summary>The largest value a pick can give.</summary>
    public float constantMax;

    /// <summary>The value <paramref name="constant"/> every time.</summary>
    public MinMaxCurve(float constant) { constantMin = constantMax = constant; }
    /// <summary>A value picked evenly between <paramref name="min"/> and <paramref name="max"/> each time one is
    /// needed.</summary>
    public MinMaxCurve(float min, float max) { constantMin = min; constantMax = max; }

    /// <summary>The value as one constant: reading gives <see cref="constantMax"/>, setting sets both bounds.</summary>
    public float constant { readonly get => constantMax; set => constantMin = constantMax = value; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>
    /// Equal bounds return without using up a random number. Otherwise a draw of 0.25 between 2 and
    /// 4 gives 2.5.
    /// </summary>
    internal readonly float Pick(Random random) => constantMin == constantMax ? constantMax : constantMin + (float)random.NextDouble() * (constantMax - constantMin);
}

/// <summary>
/// Emits, moves and ages particles, drawn by the object's <see cref="ParticleSystemRenderer"/>: a rate
/// per second and bursts, a lifetime, start speed, size, rotation and colour, size and colour over
/// life, gravity, and local or world simulation space.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    /// <summary>
    /// Position and velocity are in the space chosen when the particle was spawned. The renderer
    /// goes by the current setting, so switching it while particles are out changes how their
    /// numbers are read.
    /// </summary>
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        /// <summary>
        /// In degrees; the renderer turns it into radians.
        /// </summary>
        public float Rotation;
        public Color Color;
    }

    /// <summary>
    /// The start values are read when a particle spawns, so changing them leaves those already out
    /// as they are. The start delay is picked once per Play.
    /// </summary>
    [Serializable]
    public sealed class MainModule
    {
        [SerializeField] private float _duration = 5f;
        public float duration { get => _duration; set => _duration = value; }
        [SerializeField] private bool _loop = true;
        public bool loop { get => _loop; set => _loop = value; }
        [SerializeField] private MinMaxCurve _startDelay = 0f;
        public MinMaxCurve startDelay { get => _startDelay; set => _startDelay = value; }
        [SerializeField] private MinMaxCurve _startLifetime = 5f;
        public MinMaxCurve startLifetime { get => _startLifetime; set => _startLifetime = value; }
        [SerializeField] private MinMaxCurve _startSpeed = 5f;
        public MinMaxCurve startSpeed { get => _startSpeed; set => _startSpeed = value; }
        [SerializeField] private MinMaxCurve _startSize = 1f;
        public MinMaxCurve startSize { get => _startSize; set => _startSize = value; }
        [SerializeField] private MinMaxCurve _startRotation = 0f;
        public MinMaxCurve startRotation { get => _startRotation; set => _startRotation = value; }
        [SerializeField] private Color _startColor = Color.white;
        public Color startColor { get => _startColor; set => _startColor = value; }
        /// <summary>
        /// Multiplies Physics2D.gravity; at the default 0 particles fly straight.
        /// </summary>
        [SerializeField] private float _gravityModifier;
        public float gravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
        /// <summary>
        /// Spawns beyond this are dropped. Lowering it removes nothing; the surplus dies of age.
        /// </summary>
        [SerializeField] private int _maxParticles = 1000;
        public int maxParticles { get => _maxParticles; set => _maxParticles = value; }
        [SerializeField] private ParticleSystemSimulationSpace _simulationSpace;
        public ParticleSystemSimulationSpace simulationSpace { get => _simulationSpace; set => _simulationSpace = value; }
        [SerializeField] private bool _playOnAwake = true;
        public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
        [SerializeField] private bool _useUnscaledTime;
        public bool useUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }
        /// <summary>
        /// Scales the time step in Update; at zero or below Simulate returns at once, which freezes
        /// particles and emission alike.
        /// </summary>
        [SerializeField] private float _simulationSpeed = 1f;
        public float simulationSpeed { get => _simulationSpeed; set => _simulationSpeed = value; }
    }

    /// <summary>
    /// The time is in seconds from the start of a cycle, so a looping system repeats the burst each
    /// time round.
    /// </summary>
    public struct Burst
    {
        public float time;
        public int count;
        public Burst(float time, int count) { this.time = time; this.count = count; }
    }

    [Serializable]
    public sealed class EmissionModule
    {
        [SerializeField] private bool _enabled = true;
        public bool enabled { get => _enabled; set => _enabled = value; }
        [SerializeField] private MinMaxCurve _rateOverTime = 10f;
        public MinMaxCurve rateOverTime { get => _rateOverTime; set => _rateOverTime = value; }
        /// <summary>
        /// Keep these in ascending time: EmitBetween walks them in array order and waits at the
        /// first one that is not yet due.
        /// </summary>
        [SerializeField] private Burst[] _bursts = Array.Empty<Burst>();
        public Burst[] bursts { get => _bursts; set => _bursts = value; }
        /// <summary>
        /// Null becomes an empty array because EmitBetween reads the length.
        /// </summary>
        public void SetBursts(Burst[] value) => bursts = value ?? Array.Empty<Burst>();
    }

    [Serializable]
    public sealed class ShapeModule
    {
        [SerializeField] private bool _enabled = true;
        public bool enabled { get => _enabled; set => _enabled = value; }
        [SerializeField] private ParticleSystemShapeType _shapeType = ParticleSystemShapeType.Cone;
        public ParticleSystemShapeType shapeType { get => _shapeType; set => _shapeType = value; }
        /// <summary>Half-angle of the cone in degrees.</summary>
        [SerializeField] private float _angle = 25f;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle { get => _angle; set => _angle = value; }
        [SerializeField] private float _radius = 1f;
        public float radius { get => _radius; set => _radius = value; }
        /// <summary>
        /// Full width and height of the box shape; the z part is not used.
        /// </summary>
        [SerializeField] private Vector3 _scale = Vector3.one;
        public Vector3 scale { get => _scale; set => _scale = value; }
    }

    /// <summary>
    /// Multiplies the particle's start colour rather than replacing it, so white at both ends
    /// changes nothing.
    /// </summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        [SerializeField] private bool _enabled;
        public bool enabled { get => _enabled; set => _enabled = value; }
        [SerializeField] private Color _startColor = Color.white;
        public Color startColor { get => _startColor; set => _startColor = value; }
        [SerializeField] private Color _endColor = Color.white;
        public Color endColor { get => _endColor; set => _endColor = value; }
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        [SerializeField] private bool _enabled;
        public bool enabled { get => _enabled; set => _enabled = value; }
        [SerializeField] private float _startMultiplier = 1f;
        public float startMultiplier { get => _startMultiplier; set => _startMultiplier = value; }
        [SerializeField] private float _endMultiplier = 1f;
        public float endMultiplier { get => _endMultiplier; set => _endMultiplier = value; }
    }

    /// <summary>
    /// Slots below _count are live and the rest hold leftovers. Removal moves the last particle
    /// into the gap, so the order is not the order of birth.
    /// </summary>
    private Particle[] _particles = new Particle[64];
    private int _count;
    /// <summary>
    /// Seconds into the current cycle; it stands still during the start delay.
    /// </summary>
    private float _time;
    /// <summary>
    /// The fraction of a particle still owed from earlier steps.
    /// </summary>
    private float _emitCarry;
    /// <summary>
    /// Index of the first burst not yet handled in this cycle.
    /// </summary>
    private int _nextBurst;
    private float _delayLeft;
    private readonly Random _random = new();

    [SerializeField] private MainModule _main = new();
    /// <summary>The settings of duration, looping, start values, gravity, limits and time; change them through this
    /// object (it is shared, not a copy).</summary>
    public MainModule main => _main;
    [SerializeField] private EmissionModule _emission = new();
    /// <summary>The emission settings: enabled, rateOverTime (particles per second) and bursts.</summary>
    public EmissionModule emission => _emission;
    [SerializeField] private ShapeModule _shape = new();
    /// <summary>The shape settings: where particles start and which way they fly.</summary>
    public ShapeModule shape => _shape;
    [SerializeField] private ColorOverLifetimeModule _colorOverLifetime = new();
    /// <summary>The colour blend from startColor to endColor over each particle's life, when enabled.</summary>
    public ColorOverLifetimeModule colorOverLifetime => _colorOverLifetime;
    [SerializeField] private SizeOverLifetimeModule _sizeOverLifetime = new();
    /// <summary>The size factor from startMultiplier to endMultiplier over each particle's life, when
    /// enabled.</summary>
    public SizeOverLifetimeModule sizeOverLifetime => _sizeOverLifetime;

    /// <summary>Whether the system is running (paused included): from Play until Stop, or until a non-looping system
    /// reaches its duration.</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Whether it still emits: it plays, and it loops or has not reached its duration.</summary>
    public bool isEmitting => isPlaying && (main.loop || _time < main.duration);
    /// <summary>Whether it is not playing and no particle is left.</summary>
    public bool isStopped => !isPlaying && _count == 0;
    /// <summary>Whether it is paused by <see cref="Pause"/>: nothing moves, ages or is emitted.</summary>
    public bool isPaused { get; private set; }
    /// <summary>How many particles are alive.</summary>
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle of the duration (scaled by simulationSpeed).</summary>
    public float time => _time;

    /// <summary>
    /// A view into the live buffer. Spawn may replace the array and Simulate reorders it, so don't
    /// hold the span across either.
    /// </summary>
    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    protected internal override void Awake()
    {
        // The system draws nothing itself, so it makes sure that a renderer sits beside it.
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    protected internal override void OnEnable()
    {
        PresentationWorld.Add(PresentationWorld.Of(Host).ParticleSystems, this);
        // Runs on every enable, not just the first. A system disabled in mid-play still has
        // isPlaying set and carries on where it stopped.
        if (main.playOnAwake && !isPlaying) Play();
    }

    protected internal override void OnDisable() => PresentationWorld.Of(Host).ParticleSystems.Remove(this);

    /// <summary>Starts emitting from the beginning of the duration, after the start delay; on a paused system it only
    /// resumes, keeping its place.</summary>
    public void Play()
    {
        // After Pause this only resumes, keeping clock and bursts. Otherwise the cycle restarts,
        // and particles already out stay.
        if (isPaused) { isPaused = false; return; }
        isPlaying = true;
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        _delayLeft = main.startDelay.Pick(_random);
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        // Clearing the pause as well lets Update go on ageing what is left, and makes the next
        // Play a fresh start.
        isPlaying = false;
        isPaused = false;
        if (clear) Clear();
    }

    /// <summary>Freezes the system and its particles where they are; Play resumes it. Does nothing when it is not
    /// playing.</summary>
    public void Pause() { if (isPlaying) isPaused = true; }

    /// <summary>Removes every particle at once; emission goes on if it plays.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        // Works whether or not the system is playing; Spawn still applies the particle limit.
        for (var i = 0; i < count; i++) Spawn();
    }

    protected internal override void Update()
    {
        // Pausing is checked here and not in Simulate, so a direct call to Simulate advances a
        // paused system.
        if (isPaused) return;
        var dt = (main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * main.simulationSpeed;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        // Written as a negation so that NaN is turned away along with zero and negative steps.
        if (!(dt > 0f)) return;
        if (isPlaying)
        {
            // The step that uses up the delay emits nothing. With a delay of 0.05 and steps of
            // 0.02, the third step ends it and the fourth is the first to emit.
            if (_delayLeft > 0f) _delayLeft -= dt;
            else EmitFor(dt);
        }
        // Emission has already run, so particles born in this step also age and move by the full
        // step.
        var gravity = Physics2D.gravity * main.gravityModifier;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last particle fills the gap and i steps back so that it gets its turn. With
                // 5 live and index 1 dead, number 4 moves to slot 1 and slot 1 is visited again.
                // After this p refers to the moved particle, hence the continue.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // Velocity changes before position, so gravity already shows in the same step: from
            // rest at -9.81 with a step of 0.1, speed becomes -0.981 and the particle moves
            // -0.0981.
            p.Velocity += (Vector3)(gravity * dt);
            p.Position += p.Velocity * dt;
        }
    }

    /// <summary>
    /// Advances the clock and splits a step that crosses the end of a cycle. With duration 5, a
    /// step of 0.2 from 4.9 emits for 4.9 to 5, then for 0 to 0.1.
    /// </summary>
    private void EmitFor(float dt)
    {
        var previous = _time;
        _time += dt;
        if (main.duration > 0f && _time >= main.duration)
        {
            if (!main.loop)
            {
                // Held at the duration so that nothing is emitted past the end and time reports
                // the full length. Live particles carry on after isPlaying goes off.
                _time = main.duration;
                EmitBetween(previous, _time, dt);
                isPlaying = false;
                return;
            }
            EmitBetween(previous, main.duration, dt);
            _time -= main.duration;
            // Reset only after the old cycle's last stretch has fired its bursts, so that they can
            // fire again in the new one.
            _nextBurst = 0;
            previous = 0f;
        }
        EmitBetween(previous, _time, dt);
    }

    private void EmitBetween(float from, float to, float dt)
    {
        // The clock runs on while emission is off; bursts missed meanwhile fail the check against
        // from later and are skipped.
        if (!emission.enabled) return;
        // Carrying the fraction keeps low rates right at short steps: rate 10 with steps of 0.016
        // adds 0.16 each time, so the seventh step reaches 1.12, emits one and keeps 0.12.
        _emitCarry += emission.rateOverTime.Pick(_random) * Math.Max(0f, to - from);
        var whole = (int)_emitCarry;
        _emitCarry -= whole;
        Emit(whole);
        var bursts = emission.bursts;
        // Both ends count, so a burst at time 0 fires in the first step. Moving the index on keeps
        // one that lies on the border of two steps from firing twice.
        while (_nextBurst < bursts.Length && bursts[_nextBurst].time <= to)
        {
            if (bursts[_nextBurst].time >= from) Emit(bursts[_nextBurst].count);
            _nextBurst++;
        }
        _ = dt;
    }

    private void Spawn()
    {
        if (_count >= main.maxParticles) return;
        // Doubles without passing the limit: 64, 128, 256, 512, then 1000 at the default.
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(main.maxParticles, _particles.Length * 2));
        var (offset, direction) = ShapePoint();
        var speed = main.startSpeed.Pick(_random);
        // World particles are converted once here and then ignore the object's movement; local
        // ones keep the raw offset and follow it.
        var world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        // Age is left at 0. The floor on the lifetime keeps the division in Appearance away from
        // zero.
        _particles[_count++] = new Particle
        {
            Position = world ? transform.TransformPoint(offset) : offset,
            Velocity = (world ? transform.TransformDirection(direction) : direction) * speed,
            Lifetime = Math.Max(0.001f, main.startLifetime.Pick(_random)),
            Size = main.startSize.Pick(_random),
            Rotation = main.startRotation.Pick(_random),
            Color = main.startColor,
        };
    }

    /// <summary>A start point and direction in the system's own space; cones open along +y.</summary>
    private (Vector3, Vector3) ShapePoint()
    {
        if (!shape.enabled) return (Vector3.zero, Vector3.up);
        var angle = (float)(_random.NextDouble() * Math.PI * 2);
        var unit = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        // The square root spreads points evenly over the disc, as the inner half of the radius
        // holds only a quarter of the area: a draw of 0.25 gives half the radius.
        var r = shape.radius * MathF.Sqrt((float)_random.NextDouble());
        switch (shape.shapeType)
        {
            // Both are a flat disc in the xy plane, with particles flying outwards from the
            // centre.
            case ParticleSystemShapeType.Circle:
            case ParticleSystemShapeType.Sphere:
                return (unit * r, unit);
            case ParticleSystemShapeType.Box:
            {
                var s = shape.scale;
                var p = new Vector3(((float)_random.NextDouble() - 0.5f) * s.x, ((float)_random.NextDouble() - 0.5f) * s.y, 0f);
                return (p, Vector3.up);
            }
            // Takes the cone and any value without a case of its own.
            default:
            {
                // Spreads evenly to both sides of +y: with angle 25, a draw of 0.75 leans 12.5
                // degrees towards +x.
                var spread = ((float)_random.NextDouble() * 2f - 1f) * shape.angle * MathF.PI / 180f;
                var across = ((float)_random.NextDouble() * 2f - 1f) * shape.radius;
                return (new Vector3(across, 0f, 0f), new Vector3(MathF.Sin(spread), MathF.Cos(spread), 0f));
            }
        }
    }

    /// <summary>A particle's colour and size at its age.</summary>
    internal (Color Color, float Size) Appearance(in Particle p)
    {
        // Stays from 0 up to just under 1, because Simulate removes a particle once its age
        // reaches its lifetime.
        var t = p.Age / p.Lifetime;
        var color = p.Color;
        if (colorOverLifetime.enabled) color *= Color.Lerp(colorOverLifetime.startColor, colorOverLifetime.endColor, t);
        var size = p.Size;
        if (sizeOverLifetime.enabled) size *= Mathf.LerpUnclamped(sizeOverLifetime.startMultiplier, sizeOverLifetime.endMultiplier, t);
        return (color, size);
    }
}

/// <summary>Draws its particle system's particles as camera-facing squares with its material
/// (its main texture, colour and "_TintColor"); a soft round dot without a texture.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <summary>
    /// Shared by all particle renderers and built when first needed.
    /// </summary>
    private static Texture2D? _dot;

    internal override void Draw(SceneRenderer renderer, Camera camera)
    {
        if (GetComponent<ParticleSystem>() is not { } system || system.particleCount == 0) return;
        var material = sharedMaterial;
        var texture = material?.mainTexture ?? Dot();
        var local = system.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var t = transform;
        // Local particles grow with the object, by its larger x or y scale; absolute values keep a
        // mirrored object from giving a negative size. World particles keep their own size.
        var scale = local ? Math.Max(MathF.Abs(t.lossyScale.x), MathF.Abs(t.lossyScale.y)) : 1f;
        foreach (ref readonly var p in system.Particles)
        {
            var (color, size) = system.Appearance(p);
            var at = local ? t.TransformPoint(p.Position) : p.Position;
            renderer.WorldBillboard(material, texture, color, at.x, at.y, size * scale * 0.5f, p.Rotation * MathF.PI / 180f);
        }
    }

    private static Texture2D Dot()
    {
        // A destroyed texture is still a non-null reference, so it is checked for separately and
        // rebuilt.
        if (_dot is not null && !_dot.IsDestroyed) return _dot;
        const int n = 32;
        var t = new Texture2D(n, n) { name = "particle dot" };
        var pixels = new Color32[n * n];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Maps pixel centres to -1 to 1: with 32 pixels, x = 0 gives -0.96875 and x = 31
                // gives 0.96875.
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                // Falls from the centre to zero at distance 1, leaving the corners transparent.
                // Squaring it below softens the edge: 0.5 becomes alpha 63.
                var a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * n + x] = new Color32(255, 255, 255, (byte)(a * a * 255));
            }
        t.SetPixels32(pixels);
        t.Apply();
        return _dot = t;
    }
}
