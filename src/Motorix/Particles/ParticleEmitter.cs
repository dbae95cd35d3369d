using System.Numerics;

namespace Motorix;

/// <summary>What an emitter does once its last particle is gone.</summary>
public enum ParticleStopAction : byte
{
    None,
    /// <summary>Deactivates the emitter's object.</summary>
    Disable,
    /// <summary>Destroys the emitter's object (one-shot effects spawned from templates).</summary>
    Destroy,
}

/// <summary>
/// A particle effect: a burst and/or a steady rate over <see cref="Duration"/>, each particle flying
/// from the emitter with a random speed, direction, lifetime and spin, pulled by gravity, and fading
/// from the start to the end colour and scale. Particles live in world space in a fixed array (no
/// object per particle) and draw as sprites at the emitter's z, sorted with the other sprites.
/// Randomness comes from the engine's seeded source, so effects repeat exactly in tests.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IWorldDrawSource
{
    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration = 1f;

    /// <summary>Starts a new cycle (with a new burst) after each <see cref="Duration"/>.</summary>
    public bool Loop;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int BurstCount;

    /// <summary>Particles per second during the cycle.</summary>
    public float Rate = 10f;

    /// <summary>Live particles at most; emission beyond it is dropped.</summary>
    public int MaxParticles = 100;

    /// <summary>Particle lifetime range, seconds.</summary>
    public float LifetimeMin = 1f, LifetimeMax = 1f;

    /// <summary>Start speed range, world units per second.</summary>
    public float SpeedMin = 1f, SpeedMax = 1f;

    /// <summary>Mean direction in degrees (0 right, 90 up), relative to the emitter's rotation.</summary>
    public float Direction = 90f;

    /// <summary>Full angle of the cone around <see cref="Direction"/> (360 = every way).</summary>
    public float Spread = 360f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float Radius;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity;

    /// <summary>Start rotation range, degrees.</summary>
    public float StartRotationMin, StartRotationMax;

    /// <summary>Spin range, degrees per second.</summary>
    public float AngularSpeedMin, AngularSpeedMax;

    /// <summary>Tint at birth and at death, blended over each particle's life.</summary>
    public Color StartColor = Color.White, EndColor = Color.White;

    /// <summary>Scale at birth and at death (times the emitter's world scale).</summary>
    public float StartScale = 1f, EndScale = 1f;

    /// <summary>The particle picture; without one particles draw as small solid squares.</summary>
    public Sprite? Sprite;

    /// <summary>The layer (by name or table index).</summary>
    public SortingLayer SortingLayer;

    /// <summary>Order within the layer.</summary>
    public int OrderInLayer;

    /// <summary>Starts playing whenever the emitter is enabled.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Keeps going while the game is paused (time scale 0).</summary>
    public bool UseUnscaledTime;

    /// <summary>What happens when the effect is over.</summary>
    public ParticleStopAction StopAction;

    /// <summary>Side of the square drawn for a particle without a sprite, world units.</summary>
    public const float SolidSize = 0.1f;

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;
    private bool _burstPending;

    /// <summary>Raised once when emission ended and the last particle died.</summary>
    public event Action<ParticleEmitter>? Finished;

    /// <summary>Playing: emitting or waiting for particles to die.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Still producing particles in this cycle.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles (read-only view for tools and tests).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // The particle buffer is made with the effect (at its scene's load), not when it first plays.
    protected override void OnCreate() => EnsureCapacity();

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    /// <summary>Restarts the effect; the burst and the rate begin with the next update, so fields set right after still count.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _burstPending = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _burstPending = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    protected override void OnUpdate()
    {
        var time = Engine.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        // Particles emitted by hand while stopped still age and die.
        if (!_playing && _count == 0) return;
        if (seconds < 0f || float.IsNaN(seconds)) seconds = 0f;
        Age(seconds);
        if (_emitting) EmitForCycle(seconds);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    private void EmitForCycle(float seconds)
    {
        if (_burstPending)
        {
            _burstPending = false;
            Emit(BurstCount);
        }
        float duration = MathF.Max(Duration, 0f);
        float active = MathF.Min(seconds, MathF.Max(duration - _cycleTime, 0f));
        if (Rate > 0f && active > 0f)
        {
            _rateCarry += Rate * active;
            int n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n);
        }
        _cycleTime += seconds;
        if (_cycleTime < duration) return;
        if (Loop && duration > 0f)
        {
            _cycleTime -= duration * MathF.Floor(_cycleTime / duration);
            _burstPending = true;
        }
        else
        {
            _emitting = false;
        }
    }

    private void Finish()
    {
        _playing = false;
        try { Finished?.Invoke(this); }
        catch (Exception e) { Engine.Log.Exception(e, $"ParticleEmitter.Finished on '{Name}'"); }
        switch (StopAction)
        {
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now (capped by <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        int capacity = EnsureCapacity();
        count = Math.Min(count, capacity - _count);
        if (count <= 0) return;
        var random = Engine.Random;
        var origin = Transform.Position;
        float baseAngle = Direction + Transform.EulerAngles.Z;
        for (int i = 0; i < count; i++)
        {
            float angle = (baseAngle + random.Range(-Spread / 2f, Spread / 2f)) * MathUtil.Deg2Rad;
            float speed = random.Range(SpeedMin, SpeedMax);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var start = new Vector2(origin.X, origin.Y);
            if (Radius > 0f)
            {
                float a = random.Range(0f, MathF.Tau);
                float r = Radius * MathF.Sqrt(random.Value);
                start += new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            }
            _particles[_count++] = new Particle
            {
                Position = start,
                Velocity = dir * speed,
                Lifetime = MathF.Max(random.Range(LifetimeMin, LifetimeMax), 1e-4f),
                Rotation = random.Range(StartRotationMin, StartRotationMax),
                AngularSpeed = random.Range(AngularSpeedMin, AngularSpeedMax),
            };
        }
    }

    // The buffer holds MaxParticles; a lowered cap drops the particles beyond it.
    private int EnsureCapacity()
    {
        int capacity = Math.Max(0, MaxParticles);
        if (_particles.Length != capacity)
        {
            Array.Resize(ref _particles, capacity);
            _count = Math.Min(_count, capacity);
        }
        return capacity;
    }

    private void Age(float seconds)
    {
        var gravity = Gravity * seconds;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                // Order among particles is not visible, so the last one fills the hole.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.AngularSpeed * seconds;
            i++;
        }
    }

    bool IWorldDrawSource.TryGetSortKey(out SortingLayer layer, out int orderInLayer, out float z)
    {
        layer = SortingLayer;
        orderInLayer = OrderInLayer;
        z = Transform.LocalToWorld.M43;
        return _count > 0;
    }

    int IWorldDrawSource.EmitDraw(DrawList list, in Matrix3x2 worldToDraw, Rect view)
    {
        var sprite = Sprite;
        var local = sprite?.LocalBounds ?? new Rect(-SolidSize / 2f, -SolidSize / 2f, SolidSize, SolidSize);
        float reach = MathF.Sqrt(MathF.Max(local.XMin * local.XMin, local.XMax * local.XMax) + MathF.Max(local.YMin * local.YMin, local.YMax * local.YMax));
        var lossy = Transform.LossyScale;
        float maxScale = MathF.Max(MathF.Abs(StartScale), MathF.Abs(EndScale)) * MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        float margin = reach * maxScale;
        int added = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            if (p.Position.X + margin < view.XMin || p.Position.X - margin > view.XMax ||
                p.Position.Y + margin < view.YMin || p.Position.Y - margin > view.YMax) continue;
            float life = p.Age / p.Lifetime;
            float scale = MathUtil.Lerp(StartScale, EndScale, life);
            var toWorld = Matrix3x2.CreateScale(scale * lossy.X, scale * lossy.Y)
                          * Matrix3x2.CreateRotation(p.Rotation * MathUtil.Deg2Rad)
                          * Matrix3x2.CreateTranslation(p.Position);
            ref var cmd = ref list.Add(sprite is null ? DrawKind.Solid : DrawKind.Texture);
            cmd.Local = local;
            cmd.ToScreen = toWorld * worldToDraw;
            cmd.Color = Color.Lerp(StartColor, EndColor, life);
            cmd.Sprite = sprite;
            cmd.Source = this;
            added++;
        }
        return added;
    }
}

/// <summary>One particle of a <see cref="ParticleEmitter"/>, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    /// <summary>Seconds lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Degrees.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed;
}
