using System.Numerics;

namespace Threematch.Engine;

/// <summary>A value drawn per particle between two constants (equal ends: a constant).</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    public readonly float Pick(ref uint rng) => min == max ? min : min + (max - min) * ParticleSystem.Next01(ref rng);
}

/// <summary>A number of particles emitted at a time after the start of a play.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>Where particles live once emitted: riding with the object, or left in the world where they were born.</summary>
public enum ParticleSpace { Local, World }

/// <summary>
/// A particle emitter of our own: bursts and emission over time within a duration (looping or once), a lifetime,
/// start speed, size, rotation and colour (a colour whose alpha is its own, or a gradient sampled over the
/// duration), direction within an arc, gravity, colour and size over lifetime, and a texture sheet (a list of
/// sprite frames) whose frame is a constant or a random value between two constants, as a fraction of the sheet.
/// Particles are kept in a fixed array (<see cref="maxParticles"/>), so nothing is allocated once playing.
/// Simulation runs on game time, headless too; drawing batches every particle into the world sprite pass at the
/// object's z.
/// </summary>
public sealed class ParticleSystem : Component, IWorldDrawable
{
    private struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size, rotation, spin;
        public Color color;
        public int frame;
    }

    internal readonly long serial = Renderer.NextSerial();
    long IWorldDrawable.Serial => serial;

    // ---- main -------------------------------------------------------------------------------
    public float duration = 1f;
    public bool loop;
    public bool playOnEnable;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 1f;
    /// <summary>Size in world units of the drawn square (a sprite keeps its aspect).</summary>
    public MinMax startSize = 0.3f;
    public MinMax startRotation = 0f;
    public MinMax rotationSpeed = 0f;
    /// <summary>Used when <see cref="startGradient"/> is null.</summary>
    public Color startColor = Color.White;
    /// <summary>Start colour sampled at the emission time over the duration.</summary>
    public Gradient? startGradient;
    /// <summary>World units per second squared, downwards.</summary>
    public float gravity;
    /// <summary>Speed lost per second, as a fraction (0: none).</summary>
    public float drag;
    public ParticleSpace simulationSpace = ParticleSpace.World;
    public int maxParticles = 64;

    // ---- emission and shape -----------------------------------------------------------------
    public float rateOverTime;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    /// <summary>Particles start within this radius of the centre.</summary>
    public float shapeRadius;
    /// <summary>Directions are drawn between these angles (degrees, 0 = +x, counter-clockwise).</summary>
    public float arcFrom = 0f, arcTo = 360f;

    // ---- over lifetime ----------------------------------------------------------------------
    /// <summary>Multiplies the start colour over each particle's life.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Multiplies the start size over each particle's life.</summary>
    public AnimationCurve? sizeOverLifetime;

    // ---- look -------------------------------------------------------------------------------
    /// <summary>The sprite of every particle when the texture sheet is off; null draws a plain square.</summary>
    public string? spriteName;
    public bool textureSheetEnabled;
    /// <summary>The sheet's frames, in order.</summary>
    public string[] sheetFrames = Array.Empty<string>();
    /// <summary>Frame over time: the constant, or a random value between min and max, as a fraction of the sheet.</summary>
    public MinMax frameOverTime;

    // ---- state ------------------------------------------------------------------------------
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _time, _emitCarry;
    private int _nextBurst;
    private bool _emitting, _playing;
    private SpriteInfo?[] _frameInfo = Array.Empty<SpriteInfo?>();
    private SpriteInfo? _spriteInfo;
    private int _infoVersion = -1;
    private string? _infoName;
    private static uint _seed = 0x9E3779B9u;
    // stepped game time adds up with rounding: a life of 1 s ends on the 60th frame
    private const float Epsilon = 1e-4f;

    /// <summary>Emitting, or particles still alive since the last play.</summary>
    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>Seconds since the last play (kept within the duration when looping).</summary>
    public float time => _time;
    /// <summary>The longest a play lasts: the duration plus the longest start lifetime.</summary>
    public float totalTime => duration + MathF.Max(startLifetime.min, startLifetime.max);

    /// <summary>Seeds the source that every particle system draws from (tests).</summary>
    public static void Seed(uint seed) => _seed = seed == 0 ? 1u : seed;

    internal static float Next01(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Starts a play from time 0; particles of an earlier play live on.</summary>
    public void Play()
    {
        EnsureCapacity();
        _time = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        _emitting = true;
        _playing = true;
        EmitBursts(0f);
    }

    /// <summary>Stops emitting; live particles finish their lives (or are dropped with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    public void Clear() { _count = 0; if (!_emitting) _playing = false; }

    /// <summary>The particle's position (world or local, as simulated); for tests.</summary>
    public Vector3 GetParticlePosition(int index) => _particles[index].position;
    public float GetParticleAge(int index) => _particles[index].age;
    public int GetParticleFrame(int index) => _particles[index].frame;
    public Color GetParticleColor(int index) => CurrentColor(_particles[index]);

    /// <summary>Emits <paramref name="n"/> particles now (no more than the capacity holds).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var origin = simulationSpace == ParticleSpace.World ? transform.position : Vector3.Zero;
        for (int i = 0; i < n && _count < _particles.Length; i++)
        {
            ref var p = ref _particles[_count++];
            float ang = (arcFrom + (arcTo - arcFrom) * Next01(ref _seed)) * (MathF.PI / 180f);
            var dir = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0f);
            float r = shapeRadius > 0 ? shapeRadius * MathF.Sqrt(Next01(ref _seed)) : 0f;
            p.position = origin + dir * r;
            p.velocity = dir * startSpeed.Pick(ref _seed);
            p.age = 0f;
            p.lifetime = MathF.Max(1e-4f, startLifetime.Pick(ref _seed));
            p.size = startSize.Pick(ref _seed);
            p.rotation = startRotation.Pick(ref _seed);
            p.spin = rotationSpeed.Pick(ref _seed);
            p.color = startGradient != null ? startGradient.Evaluate(duration > 0 ? Math.Clamp(_time / duration, 0f, 1f) : 0f) : startColor;
            p.frame = PickFrame();
        }
        if (n > 0) _playing = true;
    }

    /// <summary>The sheet frame a new particle shows; a value at or past the end shows the last frame.</summary>
    private int PickFrame()
    {
        int frames = sheetFrames.Length;
        if (!textureSheetEnabled || frames == 0) return -1;
        float f = frameOverTime.Pick(ref _seed);
        return FrameIndex(f, frames);
    }

    /// <summary>The frame of a fraction of a sheet of <paramref name="frames"/> frames, clamped into the sheet.</summary>
    public static int FrameIndex(float fraction, int frames)
    {
        if (frames <= 0) return -1;
        int i = (int)MathF.Floor(fraction * frames + 1e-4f);
        return Math.Clamp(i, 0, frames - 1);
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        int keep = Math.Min(_count, cap);
        Array.Copy(_particles, next, keep);
        _particles = next;
        _count = keep;
    }

    private void EmitBursts(float upTo)
    {
        var b = bursts;
        while (_nextBurst < b.Length && b[_nextBurst].time <= upTo + 1e-5f) Emit(b[_nextBurst++].count);
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        _count = 0;
        _emitting = _playing = false;
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame calls it; tests may too).</summary>
    public void Simulate(float dt)
    {
        if (!_playing) return;
        // age and move the living first, so particles born this step start fresh
        float damp = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime - Epsilon) continue;
            p.velocity.Y -= gravity * dt;
            p.velocity *= damp;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;

        if (_emitting)
        {
            float prev = _time;
            _time += dt;
            float end = MathF.Min(_time, duration);
            if (rateOverTime > 0 && end > prev)
            {
                _emitCarry += (end - prev) * rateOverTime;
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            EmitBursts(end);
            if (_time >= duration - Epsilon)
            {
                if (loop)
                {
                    _time -= duration;
                    _nextBurst = 0;
                    EmitBursts(_time);
                }
                else _emitting = false;
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private Color CurrentColor(in Particle p)
    {
        var c = p.color;
        if (colorOverLifetime != null) c = c * colorOverLifetime.Evaluate(p.age / p.lifetime);
        return c;
    }

    // ---- drawing ----------------------------------------------------------------------------
    private void RefreshInfo()
    {
        if (_infoVersion == Atlas.Version && _frameInfo.Length == sheetFrames.Length && ReferenceEquals(_infoName, spriteName)) return;
        _infoVersion = Atlas.Version;
        _infoName = spriteName;
        _spriteInfo = spriteName != null ? Atlas.Resolve(spriteName) : null;
        if (_frameInfo.Length != sheetFrames.Length) _frameInfo = new SpriteInfo?[sheetFrames.Length];
        for (int i = 0; i < sheetFrames.Length; i++) _frameInfo[i] = Atlas.Resolve(sheetFrames[i]);
    }

    void IWorldDrawable.Emit(in EmitContext ctx, in Affine2 worldToScreen)
    {
        if (_count == 0) return;
        RefreshInfo();
        var map = simulationSpace == ParticleSpace.World ? worldToScreen : ctx.m;
        var local = new EmitContext { m = map, tint = ctx.tint, clip = ctx.clip };
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var col = CurrentColor(p) * ctx.tint;
            if (col.a <= 0f) continue;
            float size = p.size * (sizeOverLifetime?.Evaluate(p.age / p.lifetime) ?? 1f);
            if (size <= 0f) continue;
            var info = p.frame >= 0 && p.frame < _frameInfo.Length ? _frameInfo[p.frame] : _spriteInfo;
            float hx = size * 0.5f, hy = size * 0.5f;
            if (info != null && info.width != info.height) hy = hx * info.height / info.width;
            float rad = p.rotation * (MathF.PI / 180f), cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            float px = p.position.X, py = p.position.Y;
            // corners top-left, top-right, bottom-right, bottom-left, turned about the particle
            var a = local.m.Apply(px + (-hx * cs - hy * sn), py + (-hx * sn + hy * cs));
            var b = local.m.Apply(px + (hx * cs - hy * sn), py + (hx * sn + hy * cs));
            var c = local.m.Apply(px + (hx * cs + hy * sn), py + (hx * sn - hy * cs));
            var d = local.m.Apply(px + (-hx * cs + hy * sn), py + (-hx * sn - hy * cs));
            if (info != null) Renderer.EmitQuad(local, info.texture, a, b, c, d, info.u0, info.v0, info.u1, info.v1, col, this);
            else Renderer.EmitQuad(local, null, a, b, c, d, 0, 0, 1, 1, col, this);
        }
    }
}
