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
