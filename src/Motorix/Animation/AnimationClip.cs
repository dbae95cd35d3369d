using System.Numerics;

namespace Motorix;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty : byte
{
    /// <summary>Local position; two-value keys leave z alone.</summary>
    Position,
    PositionX,
    PositionY,
    PositionZ,
    /// <summary>Local rotation about z, in degrees (interpolated as written: 0 → 360 is a full turn).</summary>
    RotationZ,
    /// <summary>Local scale; two-value keys leave z alone.</summary>
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>Tint of the target's coloured component (sprite renderer, UI graphic), alpha included.</summary>
    Color,
    /// <summary>Only the alpha of that tint.</summary>
    Alpha,
    /// <summary>The sprite shown (stepped, no blending).</summary>
    Sprite,
    /// <summary>The target object's own active flag (stepped).</summary>
    Active,
}

/// <summary>
/// One animated property of one object: keys sorted by time. Numeric values live in a
/// <see cref="Vector4"/> per key (x y z for vectors, r g b a for colours, x for single numbers and
/// the active flag), pictures in <see cref="Sprites"/>.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, AnimatedProperty property, float[] times, Vector4[] values, Sprite?[]? sprites, int components)
    {
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        Sprites = sprites;
        Components = components;
    }

    /// <summary>Target object, relative to the animator's object ("" for itself, "Body/Eye" for a grandchild).</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    /// <summary>Key times in seconds, ascending.</summary>
    public IReadOnlyList<float> TimesList => Times;

    internal float[] Times { get; }

    internal Vector4[] Values { get; }

    internal Sprite?[]? Sprites { get; }

    /// <summary>How many vector components the keys give (2 or 3 for position and scale).</summary>
    public int Components { get; }

    /// <summary>True for properties that jump from key to key instead of blending.</summary>
    public bool IsStepped => Property is AnimatedProperty.Sprite or AnimatedProperty.Active;

    /// <summary>Time of the last key.</summary>
    public float EndTime => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>The key index in effect at <paramref name="time"/> (the last key at or before it; 0 before the first).</summary>
    internal int KeyAt(float time)
    {
        var times = Times;
        int lo = 0, hi = times.Length - 1;
        if (time <= times[0]) return 0;
        if (time >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The numeric value at <paramref name="time"/>, linearly between keys (stepped for flags), held past the ends.</summary>
    public Vector4 Sample(float time)
    {
        int i = KeyAt(time);
        if (IsStepped || i >= Times.Length - 1 || time <= Times[0]) return Values[i];
        float t0 = Times[i], t1 = Times[i + 1];
        float f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return Vector4.Lerp(Values[i], Values[i + 1], f);
    }

    /// <summary>The sprite in effect at <paramref name="time"/>.</summary>
    public Sprite? SampleSprite(float time) => Sprites is null ? null : Sprites[KeyAt(time)];
}

/// <summary>A named, timed set of tracks that a state plays.</summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, AnimationTrack[] tracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        TrackArray = tracks;
    }

    public string Name { get; }

    /// <summary>Duration in seconds (the authored length, else the last key's time).</summary>
    public float Length { get; }

    /// <summary>Starts over at the end instead of holding the last frame.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => TrackArray;

    internal AnimationTrack[] TrackArray { get; }

    /// <summary>Clip-local time for a state time: wrapped when looping, else held at the end.</summary>
    public float LocalTime(float stateTime)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(stateTime, 0f, Length);
        var t = stateTime % Length;
        return t < 0 ? t + Length : t;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
