using System.Numerics;
using Motorix.Tweening;

namespace Motorix;

/// <summary>
/// A picture attached to a bone: its own offset, turn and size relative to the bone, and its place in the
/// character's drawing order (higher draws on top).
/// </summary>
public sealed class SkeletonPart
{
    internal SkeletonPart(string name, int bone, Sprite? sprite, Vector2 offset, float rotation, Vector2 scale, int order)
    {
        Name = name;
        Bone = bone;
        Sprite = sprite;
        Offset = offset;
        Rotation = rotation;
        Scale = scale;
        Order = order;
    }

    /// <summary>Unique within the skeleton; animations swap its picture by this name.</summary>
    public string Name { get; }

    /// <summary>Index of the bone that carries it.</summary>
    public int Bone { get; }

    /// <summary>The picture shown when no animation swaps it.</summary>
    public Sprite? Sprite { get; }

    public Vector2 Offset { get; }

    /// <summary>Degrees about z.</summary>
    public float Rotation { get; }

    public Vector2 Scale { get; }

    public int Order { get; }
}

/// <summary>A bone: its parent (−1 for a root) and its rest pose relative to the parent.</summary>
public sealed class SkeletonBone
{
    internal SkeletonBone(string name, int parent, Vector2 position, float rotation, Vector2 scale)
    {
        Name = name;
        Parent = parent;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public string Name { get; }

    /// <summary>Index of the parent bone, always lower than this bone's own; −1 for a root.</summary>
    public int Parent { get; }

    public Vector2 Position { get; }

    /// <summary>Degrees about z.</summary>
    public float Rotation { get; }

    public Vector2 Scale { get; }
}

/// <summary>
/// Keys of one bone value over time. A key's ease shapes the motion from that key to the next; values
/// are offsets from the rest pose (added for position and rotation, multiplied for scale).
/// </summary>
public sealed class BoneTimeline
{
    internal BoneTimeline(float[] times, Vector2[] values, Ease[] eases)
    {
        Times = times;
        Values = values;
        Eases = eases;
    }

    internal float[] Times { get; }

    internal Vector2[] Values { get; }

    internal Ease[] Eases { get; }

    /// <summary>Key times in seconds, ascending.</summary>
    public IReadOnlyList<float> KeyTimes => Times;

    /// <summary>The value at <paramref name="time"/>: eased between keys, held before the first and after the last.</summary>
    public Vector2 Sample(float time)
    {
        var times = Times;
        int last = times.Length - 1;
        if (time <= times[0]) return Values[0];
        if (time >= times[last]) return Values[last];
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = times[hi] - times[lo];
        float f = span > 0f ? (time - times[lo]) / span : 1f;
        return Vector2.Lerp(Values[lo], Values[hi], Easing.Evaluate(Eases[lo], f));
    }
}

/// <summary>What one animation does to one bone; any of the three may be missing (the rest pose holds).</summary>
public readonly record struct BoneMotion(int Bone, BoneTimeline? Position, BoneTimeline? Rotation, BoneTimeline? Scale);

/// <summary>Picture swaps of one part: stepped, each key's sprite holds until the next key (null hides the part).</summary>
public sealed class PartSwaps
{
    internal PartSwaps(int part, float[] times, Sprite?[] sprites)
    {
        Part = part;
        Times = times;
        Sprites = sprites;
    }

    public int Part { get; }

    internal float[] Times { get; }

    internal Sprite?[] Sprites { get; }

    /// <summary>The sprite in effect at <paramref name="time"/> (the first key's before it starts).</summary>
    public Sprite? Sample(float time)
    {
        int i = 0;
        while (i + 1 < Times.Length && Times[i + 1] <= time) i++;
        return Sprites[i];
    }
}

/// <summary>A named animation of a skeleton.</summary>
public sealed class SkeletonAnimationClip
{
    internal SkeletonAnimationClip(string name, float length, bool loop, BoneMotion[] bones, PartSwaps[] parts)
    {
        Name = name;
        Length = length;
        Loop = loop;
        BoneArray = bones;
        PartArray = parts;
    }

    public string Name { get; }

    /// <summary>Seconds; the authored length, else the last key's time.</summary>
    public float Length { get; }

    /// <summary>Starts over at the end instead of holding the last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<BoneMotion> Bones => BoneArray;

    public IReadOnlyList<PartSwaps> Parts => PartArray;

    internal BoneMotion[] BoneArray { get; }

    internal PartSwaps[] PartArray { get; }

    /// <summary>Clip time for a playing time: wrapped when looping, else held at the end.</summary>
    public float LocalTime(float playing)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(playing, 0f, Length);
        var t = playing % Length;
        return t < 0 ? t + Length : t;
    }
}

/// <summary>
/// A character made of bones with pictures attached and the animations that move them; read from a
/// content file ("skeletons/&lt;name&gt;", see <see cref="SkeletonReader"/>) and shared by every character using it.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, SkeletonBone[] bones, SkeletonPart[] parts, SkeletonAnimationClip[] animations,
        string? defaultAnimation, float blendTime)
    {
        Name = name;
        BoneArray = bones;
        PartArray = parts;
        AnimationArray = animations;
        DefaultAnimation = defaultAnimation;
        BlendTime = blendTime;
    }

    public string Name { get; }

    /// <summary>Parents before their children.</summary>
    public IReadOnlyList<SkeletonBone> Bones => BoneArray;

    public IReadOnlyList<SkeletonPart> Parts => PartArray;

    public IReadOnlyList<SkeletonAnimationClip> Animations => AnimationArray;

    /// <summary>Played when a character starts without a name of its own; null when the file names none.</summary>
    public string? DefaultAnimation { get; }

    /// <summary>Seconds over which a change of animation blends from the old pose.</summary>
    public float BlendTime { get; }

    internal SkeletonBone[] BoneArray { get; }

    internal SkeletonPart[] PartArray { get; }

    internal SkeletonAnimationClip[] AnimationArray { get; }

    /// <summary>The animation with that name, or null.</summary>
    public SkeletonAnimationClip? FindAnimation(string name)
    {
        foreach (var a in AnimationArray)
            if (string.Equals(a.Name, name, StringComparison.Ordinal)) return a;
        return null;
    }
}
