using Motorix;

namespace Qex;

/// <summary>Turns its object about z at a steady speed in real time, so loading indicators spin during a pause too.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float speed = -120f;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Z = MathUtil.Wrap360(angles.Z + speed * Engine.Time.UnscaledDeltaTime) };
    }
}

/// <summary>Breathes its scale between two sizes in real time (a soft pulse for loading dots).</summary>
public sealed class Pulse : Behaviour
{
    public float minScale = 0.7f;
    public float maxScale = 1.1f;
    public float period = 0.9f;
    public float phase;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float t = Engine.Time.RealtimeSinceStartup / MathF.Max(0.05f, period) + phase;
        float k = 0.5f - 0.5f * MathF.Cos(t * MathF.PI * 2f);
        float s = minScale + (maxScale - minScale) * k;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}

/// <summary>
/// Keeps its canvas group clear for <see cref="delay"/> seconds after it is switched on, then fades it
/// in over <see cref="fadeIn"/> seconds, in real time: a switch that loads quickly never flashes the
/// loading indicator, a slow one shows it gently.
/// </summary>
public sealed class RevealAfterDelay : Behaviour
{
    public float delay = 0.25f;
    public float fadeIn = 0.25f;
    private Motorix.UI.CanvasGroup? _group;
    private float _shown;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _group ??= GetComponent<Motorix.UI.CanvasGroup>();
        _shown = 0f;
        if (_group is not null) _group.Alpha = 0f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_group is null) return;
        _shown += Engine.Time.UnscaledDeltaTime;
        _group.Alpha = MathUtil.Clamp01((_shown - delay) / MathF.Max(fadeIn, 1e-3f));
    }
}
