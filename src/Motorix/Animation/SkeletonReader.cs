/*
 * Turns the YAML text of a skeleton into the SkeletonData that characters share, in two passes.
 * The first maps the text onto the private data classes, whose Read methods pass each key of a
 * node to a callback and keep vectors, names and eases raw. The second, Builder, checks that raw
 * data, swaps names for list indices, loads sprites and logs what it leaves out. Its order
 * matters: bones come first because parts point at them, and the part list must be final before
 * animations store indices into it.
 */
using System.Globalization;
using System.Numerics;
using Motorix.Tweening;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// Reads skeleton files. The format, camelCase keys:
/// <code>
/// defaultAnimation: idle     # else the first animation
/// blend: 0.2                 # seconds a change of animation blends from the old pose (default 0.2)
/// bones:                     # parents before their children
///   - name: body
///     position: [0, 0]       # rest pose, relative to the parent (a root: to the character's object)
///     rotation: 0            # degrees
///     scale: [1, 1]          # or one number
///     parts:
///       - { name: body, sprite: sprites/kitten/body, order: 0, offset: [0, 0], rotation: 0, scale: 1 }
///   - name: head
///     parent: body
///     position: [0, 1.1]
/// animations:
///   - name: idle
///     loop: true
///     length: 2.4            # else the last key's time
///     bones:
///       body:
///         scale:             # position, rotation, scale: offsets from the rest pose
///           - { time: 0, value: [1, 1], ease: inOutSine }   # the ease shapes the way to the next key
///           - { time: 1.2, value: [1.03, 0.97] }
///     parts:
///       eyes:                # picture swaps, stepped; an empty sprite hides the part
///         - { time: 0, sprite: sprites/kitten/eyes_open }
///         - { time: 2.1, sprite: sprites/kitten/eyes_shut }
/// </code>
/// Position keys add to the rest position, rotation keys to the rest turn, scale keys multiply the rest
/// scale. Eases are the tween engine's names (linear when left out). A file that cannot be used yields
/// null with the reason in the log; a broken bone, part or timeline is reported, naming the file and the
/// bone, and left out.
/// </summary>
public static class SkeletonReader
{
    /// <summary>Seconds a change of animation blends when the file does not say.</summary>
    public const float DefaultBlend = 0.2f;

    /// <summary>Parses a skeleton; null when the file cannot be used at all.</summary>
    public static SkeletonData? Parse(string yaml, string name, EngineLog log, ResourceStore? sprites = null)
    {
        // Stays null when the text has no root node, which the check after the try block treats
        // like a file without bones.
        FileData? data;
        try
        {
            data = ResourceStore.ParseOnce(sprites, yaml, FileData.Read);
        }
        catch (YamlException e)
        {
            // The message comes from the inner exception when there is one, while the line number
            // is read from the outer one, since that is the one known to carry a position in the
            // YAML.
            log.Warning($"Skeleton '{name}' is unreadable: {(e.InnerException ?? e).Message} (line {e.Start.Line}).");
            return null;
        }
        // The pattern fails for null data, a missing list and an empty one alike. It counts the
        // bones as written, before Build has judged any of them.
        if (data?.Bones is not { Count: > 0 })
        {
            log.Warning($"Skeleton '{name}' has no bones.");
            return null;
        }
        return new Builder(name, log, sprites).Build(data);
    }

    /// <summary>
    /// Holds the name, log and sprite store for one parse, so that each warning names the skeleton
    /// without passing them along.
    /// </summary>
    private sealed class Builder(string name, EngineLog log, ResourceStore? sprites)
    {
        private void Warn(string message) => log.Warning($"Skeleton '{name}': {message}");

        private const float MaxAnimationSeconds = 3600f;

        /// <summary>
        /// Expects data.Bones to be non-null, which Parse has checked. Each broken entry is warned
        /// about and skipped, so one slip costs that entry and whatever depends on it, not the
        /// skeleton.
        /// </summary>
        public SkeletonData Build(FileData data)
        {
            var bones = new List<SkeletonBone>();
            var parts = new List<SkeletonPart>();
            foreach (var b in data.Bones!)
            {
                if (string.IsNullOrWhiteSpace(b.Name)) { Warn("a bone without a name is left out."); continue; }
                // Only accepted bones are in the list, so a name whose first definition was left
                // out can still be taken by a later one. The comparison is case-sensitive.
                if (bones.Exists(x => x.Name == b.Name)) { Warn($"bone '{b.Name}' is defined twice; the first is kept."); continue; }
                int parent = -1;
                if (!string.IsNullOrEmpty(b.Parent))
                {
                    // Searching only the bones accepted so far keeps a parent's index below its
                    // child's: with body at 0, a head naming body gets parent 0 and becomes bone
                    // 1. It also means that a bone naming itself, a later bone or one left out is
                    // dropped, and so are its own children in turn.
                    parent = bones.FindIndex(x => x.Name == b.Parent);
                    if (parent < 0) { Warn($"bone '{b.Name}' names parent '{b.Parent}', which is not a bone defined before it; the bone is left out."); continue; }
                }
                // A missing position becomes (0, 0) and a missing scale (1, 1); only a value that
                // is present but malformed drops the bone. The continue also skips its parts,
                // which would have no bone to hang on.
                if (!TryVector(b.Position, Vector2.Zero, out var pos) || !TryVector(b.Scale, Vector2.One, out var scale))
                {
                    Warn($"bone '{b.Name}' has a position or scale that is not one or two numbers; the bone is left out.");
                    continue;
                }
                // Added before its parts are read, because they take bones.Count - 1 as the index
                // of their bone.
                bones.Add(new SkeletonBone(b.Name, parent, pos, b.Rotation, scale));
                foreach (var p in b.Parts ?? [])
                {
                    if (string.IsNullOrWhiteSpace(p.Name)) { Warn($"a part of bone '{b.Name}' has no name and is left out."); continue; }
                    // The search covers the parts of all bones read so far, not just this one,
                    // since animations find a part by its name alone.
                    if (parts.Exists(x => x.Name == p.Name)) { Warn($"part '{p.Name}' of bone '{b.Name}' is defined twice; the first is kept."); continue; }
                    if (!TryVector(p.Offset, Vector2.Zero, out var offset) || !TryVector(p.Scale, Vector2.One, out var partScale))
                    {
                        Warn($"part '{p.Name}' of bone '{b.Name}' has an offset or scale that is not one or two numbers; the part is left out.");
                        continue;
                    }
                    parts.Add(new SkeletonPart(p.Name, bones.Count - 1, LoadSprite(p.Sprite, $"part '{p.Name}' of bone '{b.Name}'"),
                        offset, p.Rotation, partScale, p.Order));
                }
            }

            // A part named like a bone would make the character's object paths ambiguous.
            parts.RemoveAll(p =>
            {
                // Runs once all bones are known, because a part may share its name with a bone
                // defined further down. It must also stay ahead of the animations: removing a part
                // shifts the indices of those after it, and PartSwaps stores such an index.
                if (!bones.Exists(b => b.Name == p.Name)) return false;
                Warn($"part '{p.Name}' of bone '{bones[p.Bone].Name}' has the name of a bone; the part is left out.");
                return true;
            });

            var animations = new List<SkeletonAnimationClip>();
            foreach (var a in data.Animations ?? [])
            {
                if (string.IsNullOrWhiteSpace(a.Name)) { Warn("an animation without a name is left out."); continue; }
                if (animations.Exists(x => x.Name == a.Name)) { Warn($"animation '{a.Name}' is defined twice; the first is kept."); continue; }
                // The bone and part lists no longer change from here on, so the indices the clip
                // stores stay valid in the arrays made from them below.
                animations.Add(BuildAnimation(a, bones, parts));
            }

            string? defaultAnimation = data.DefaultAnimation;
            // Checked against the animations that were kept, so a default naming one that was left
            // out also falls back to the first.
            if (defaultAnimation is not null && !animations.Exists(x => x.Name == defaultAnimation))
            {
                Warn($"default animation '{defaultAnimation}' is not defined; the first animation is the default.");
                defaultAnimation = null;
            }
            // Null remains only when the skeleton has no animations.
            defaultAnimation ??= animations.Count > 0 ? animations[0].Name : null;
            // Zero is kept as a valid blend time; a missing, negative or NaN value gives
            // DefaultBlend, as none of them passes the comparison.
            float blend = data.Blend is { } bl && bl >= 0f ? bl : DefaultBlend;
            return new SkeletonData(name, bones.ToArray(), parts.ToArray(), animations.ToArray(), defaultAnimation, blend);
        }

        /// <summary>
        /// Resolves the names in one animation to indices and gathers the latest key time in end,
        /// which serves as the length when the file gives no usable one.
        /// </summary>
        private SkeletonAnimationClip BuildAnimation(AnimationData a, List<SkeletonBone> bones, List<SkeletonPart> parts)
        {
            var motions = new List<BoneMotion>();
            float end = 0f;
            foreach (var (boneName, track) in a.Bones ?? [])
            {
                int bone = bones.FindIndex(x => x.Name == boneName);
                if (bone < 0) { Warn($"animation '{a.Name}' moves bone '{boneName}', which is not a bone of the skeleton; its keys are left out."); continue; }
                var where = $"animation '{a.Name}', bone '{boneName}'";
                // The three calls share end by reference, each raising it to its own last key. The
                // fallback is the value that leaves the rest pose unchanged, (0, 0) where keys add
                // and (1, 1) where they multiply, so a key without a value means the rest pose.
                var position = Timeline(track.Position, Vector2.Zero, where + ", position", ref end);
                var rotation = Timeline(track.Rotation, Vector2.Zero, where + ", rotation", ref end);
                var scale = Timeline(track.Scale, Vector2.One, where + ", scale", ref end);
                // A bone whose keys were all missing or left out gets no motion and keeps its rest
                // pose.
                if (position is not null || rotation is not null || scale is not null)
                    motions.Add(new BoneMotion(bone, position, rotation, scale));
            }
            var swaps = new List<PartSwaps>();
            foreach (var (partName, keys) in a.Parts ?? [])
            {
                int part = parts.FindIndex(x => x.Name == partName);
                if (part < 0) { Warn($"animation '{a.Name}' swaps part '{partName}', which is not a part of the skeleton; its keys are left out."); continue; }
                // PartSwaps.Sample walks the times forward and needs them ascending. OrderBy is
                // stable, so of two keys at the same time the one written later comes last and is
                // the one that shows.
                var ordered = (keys ?? []).OrderBy(k => k.Time).ToList();
                // PartSwaps.Sample reads the first sprite without checking, so an empty list must
                // not become a PartSwaps.
                if (ordered.Count == 0) continue;
                var where = $"animation '{a.Name}', part '{partName}' of bone '{bones[parts[part].Bone].Name}'";
                // Times and sprites are parallel arrays from the same ordered list. A sprite that
                // is left out and one that cannot be found both end as null and hide the part, but
                // only the second is warned about.
                swaps.Add(new PartSwaps(part, ordered.Select(k => k.Time).ToArray(),
                    ordered.Select(k => string.IsNullOrEmpty(k.Sprite) ? null : LoadSprite(k.Sprite, where)).ToArray()));
                // Swaps count towards the length as bone keys do: with bone keys up to 1.2 s and a
                // last swap at 2.1 s, end is 2.1.
                end = MathF.Max(end, ordered[^1].Time);
            }
            // Without any keys this is 0, for which SkeletonAnimationClip.LocalTime returns 0 at
            // any playing time.
            float length = end;
            // A length left out skips this block without a warning. An accepted one may be shorter
            // than the last key; LocalTime then wraps or stops at it, and the keys beyond are not
            // reached.
            if (a.Length is { } l)
            {
                // Beyond an hour no toddler's animation ever runs; such a length, like a negative, zero or
                // missing number, is a typing slip, and the keys' own end is the sound length.
                if (l > 0f && l <= MaxAnimationSeconds) length = l;
                else Warn($"animation '{a.Name}' has length {l.ToString(CultureInfo.InvariantCulture)}; using {end.ToString(CultureInfo.InvariantCulture)}, where its last key is.");
            }
            return new SkeletonAnimationClip(a.Name!, length, a.Loop, motions.ToArray(), swaps.ToArray());
        }

        /// <summary>
        /// Turns raw keys into a timeline sorted by time, or null when no key is usable. Only keys
        /// that were kept can raise end, so a malformed key at 5 s does not lengthen the animation.
        /// </summary>
        private BoneTimeline? Timeline(List<KeyData>? keys, Vector2 fallback, string where, ref float end)
        {
            if (keys is not { Count: > 0 }) return null;
            var ordered = new List<(float Time, Vector2 Value, Ease Ease)>();
            foreach (var k in keys)
            {
                if (!TryVector(k.Value, fallback, out var v)) { Warn($"{where}: the key at {k.Time.ToString(CultureInfo.InvariantCulture)} s is not one or two numbers and is left out."); continue; }
                var ease = Ease.Linear;
                // Ignoring case lets inOutSine match an enum member written with a capital.
                // Ease.Unset is a real member and would parse, so it is refused by hand.
                if (!string.IsNullOrEmpty(k.Ease) && (!Enum.TryParse(k.Ease, ignoreCase: true, out ease) || ease == Ease.Unset))
                {
                    Warn($"{where}: unknown ease '{k.Ease}'; linear is used.");
                    // Needed because a failed TryParse has overwritten ease with the enum's
                    // default value.
                    ease = Ease.Linear;
                }
                ordered.Add((k.Time, v, ease));
            }
            // BoneTimeline.Sample reads the first and last key unchecked, so a timeline must hold
            // at least one.
            if (ordered.Count == 0) return null;
            // Keys may be written in any order, but the binary search in BoneTimeline.Sample
            // relies on ascending times.
            ordered.Sort((x, y) => x.Time.CompareTo(y.Time));
            end = MathF.Max(end, ordered[^1].Time);
            return new BoneTimeline(ordered.Select(o => o.Time).ToArray(), ordered.Select(o => o.Value).ToArray(), ordered.Select(o => o.Ease).ToArray());
        }

        /// <summary>
        /// Returns null quietly for an empty path or when Parse was given no store, so a skeleton
        /// can be read without its pictures; a path the store cannot load is warned about.
        /// </summary>
        private Sprite? LoadSprite(string? path, string where)
        {
            if (string.IsNullOrEmpty(path) || sprites is null) return null;
            var sprite = sprites.Load<Sprite>(path);
            if (sprite is null) Warn($"{where}: sprite '{path}' not found; nothing is drawn there.");
            return sprite;
        }
    }

    /// <summary>One number (x = y, or a rotation in x) or a list of two.</summary>
    private static bool TryVector(object? raw, Vector2 fallback, out Vector2 value)
    {
        // Set first so that a missing value succeeds with the caller's fallback, and so that the
        // out parameter is assigned on the paths that return false.
        value = fallback;
        switch (raw)
        {
            case null:
                return true;
            // Text that is not a number fails the guard and falls through to the default case,
            // which refuses it.
            case string s when TryNumber(s, out var n):
                value = new Vector2(n, n);
                return true;
            // Nested lists or maps inside the list are refused here, which also makes the casts to
            // string below valid.
            case List<object> list when list.Count is 1 or 2 && list.All(o => o is string):
                if (!TryNumber((string)list[0], out var x)) return false;
                // A list of one number acts like a bare number: [2] gives (2, 2), while [2, 3]
                // gives (2, 3).
                float y = x;
                if (list.Count == 2 && !TryNumber((string)list[1], out y)) return false;
                value = new Vector2(x, y);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The invariant culture makes 1.5 read the same on every machine. Infinity, NaN and numbers
    /// too large for a float are refused, so none of them gets into a pose.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// The file's top level as written. Properties stay null when their key is absent, which lets
    /// Build tell a missing value from a given one, such as a blend of 0.
    /// </summary>
    private sealed class FileData
    {
        public string? DefaultAnimation { get; set; }
        public float? Blend { get; set; }
        public List<BoneData>? Bones { get; set; }
        public List<AnimationData>? Animations { get; set; }

        public static FileData? Read(string yaml)
        {
            if (YamlShape.Root(yaml) is not { } root) return null;
            // The callback stores a key it knows and returns true; false tells YamlShape.Object
            // that the key is unknown. The other Read methods follow the same pattern, so a new
            // key needs both a property and a case.
            return YamlShape.Object<FileData>(root, "a skeleton", static (d, key, v) =>
            {
                switch (key)
                {
                    case "defaultAnimation": d.DefaultAnimation = YamlShape.Text(v); return true;
                    case "blend": d.Blend = YamlShape.NullableFloat(v); return true;
                    case "bones": d.Bones = YamlShape.List(v, BoneData.Read); return true;
                    case "animations": d.Animations = YamlShape.List(v, AnimationData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class BoneData
    {
        public string? Name { get; set; }
        public string? Parent { get; set; }
        /// <summary>
        /// Kept unparsed, like the scale, so that Build can run it through TryVector with the right
        /// fallback and name the bone in its warning.
        /// </summary>
        public object? Position { get; set; }
        public float Rotation { get; set; }
        public object? Scale { get; set; }
        public List<PartData>? Parts { get; set; }

        public static BoneData Read(YamlNode node)
        {
            return YamlShape.Object<BoneData>(node, "a bone", static (d, key, v) =>
            {
                switch (key)
                {
                    case "name": d.Name = YamlShape.Text(v); return true;
                    case "parent": d.Parent = YamlShape.Text(v); return true;
                    case "position": d.Position = YamlShape.Plain(v); return true;
                    case "rotation": d.Rotation = YamlShape.Float(v); return true;
                    case "scale": d.Scale = YamlShape.Plain(v); return true;
                    case "parts": d.Parts = YamlShape.List(v, PartData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class PartData
    {
        public string? Name { get; set; }
        public string? Sprite { get; set; }
        /// <summary>
        /// Parts without an order share 0.
        /// </summary>
        public int Order { get; set; }
        public object? Offset { get; set; }
        public float Rotation { get; set; }
        public object? Scale { get; set; }

        public static PartData Read(YamlNode node)
        {
            return YamlShape.Object<PartData>(node, "a part", static (d, key, v) =>
            {
                switch (key)
                {
                    case "name": d.Name = YamlShape.Text(v); return true;
                    case "sprite": d.Sprite = YamlShape.Text(v); return true;
                    case "order": d.Order = YamlShape.Int(v); return true;
                    case "offset": d.Offset = YamlShape.Plain(v); return true;
                    case "rotation": d.Rotation = YamlShape.Float(v); return true;
                    case "scale": d.Scale = YamlShape.Plain(v); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class AnimationData
    {
        public string? Name { get; set; }
        public bool Loop { get; set; }
        public float? Length { get; set; }
        public Dictionary<string, BoneTrackData>? Bones { get; set; }
        /// <summary>
        /// A part's key list may itself be null, which BuildAnimation treats as having no keys.
        /// </summary>
        public Dictionary<string, List<SwapData>?>? Parts { get; set; }

        public static AnimationData Read(YamlNode node)
        {
            return YamlShape.Object<AnimationData>(node, "an animation", static (d, key, v) =>
            {
                switch (key)
                {
                    case "name": d.Name = YamlShape.Text(v); return true;
                    case "loop": d.Loop = YamlShape.Bool(v); return true;
                    case "length": d.Length = YamlShape.NullableFloat(v); return true;
                    case "bones": d.Bones = YamlShape.Map(v, "an animation's bones", BoneTrackData.Read); return true;
                    case "parts": d.Parts = YamlShape.Map(v, "an animation's parts", p => YamlShape.List(p, SwapData.Read)); return true;
                    default: return false;
                }
            });
        }
    }

    /// <summary>
    /// The raw keys of one bone in one animation. A track that is absent stays null and Timeline
    /// passes that on, so the rest pose holds for that value.
    /// </summary>
    private sealed class BoneTrackData
    {
        public List<KeyData>? Position { get; set; }
        public List<KeyData>? Rotation { get; set; }
        public List<KeyData>? Scale { get; set; }

        public static BoneTrackData Read(YamlNode node)
        {
            return YamlShape.Object<BoneTrackData>(node, "a bone track", static (d, key, v) =>
            {
                switch (key)
                {
                    case "position": d.Position = YamlShape.List(v, KeyData.Read); return true;
                    case "rotation": d.Rotation = YamlShape.List(v, KeyData.Read); return true;
                    case "scale": d.Scale = YamlShape.List(v, KeyData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class KeyData
    {
        /// <summary>
        /// A key without a time counts as being at 0 s.
        /// </summary>
        public float Time { get; set; }
        /// <summary>
        /// Raw as well, since the fallback for a missing value depends on the track the key belongs
        /// to, which is known only in BuildAnimation.
        /// </summary>
        public object? Value { get; set; }
        public string? Ease { get; set; }

        public static KeyData Read(YamlNode node)
        {
            return YamlShape.Object<KeyData>(node, "a key", static (d, key, v) =>
            {
                switch (key)
                {
                    case "time": d.Time = YamlShape.Float(v); return true;
                    case "value": d.Value = YamlShape.Plain(v); return true;
                    case "ease": d.Ease = YamlShape.Text(v); return true;
                    default: return false;
                }
            });
        }
    }

    /// <summary>
    /// One picture swap. A missing or empty sprite is meaningful here: it hides the part from this
    /// time until the next key.
    /// </summary>
    private sealed class SwapData
    {
        public float Time { get; set; }
        public string? Sprite { get; set; }

        public static SwapData Read(YamlNode node)
        {
            return YamlShape.Object<SwapData>(node, "a sprite swap", static (d, key, v) =>
            {
                switch (key)
                {
                    case "time": d.Time = YamlShape.Float(v); return true;
                    case "sprite": d.Sprite = YamlShape.Text(v); return true;
                    default: return false;
                }
            });
        }
    }
}
