/*
 * Turns the YAML text of a controller into an AnimatorController that refers to its states, clips
 * and triggers by index. Parse first reads the text into nullable data classes, which record only
 * what was written, then hands them to a Builder made for that one call. The Builder resolves
 * clips, then states, then transitions, since each step looks up names in the result of the one
 * before. Entries it can't use are logged and skipped or given a fallback, so indexes refer to the
 * kept entries and not to positions in the file.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// Reads controller files. The format, camelCase keys:
/// <code>
/// defaultState: idle            # else the first state
/// states:
///   - name: idle
///     clip: bob                 # a clip below; none = a state that only waits
///     speed: 1
///     transitions:
///       - { to: jump, trigger: jump }
///       - { to: rest, exitTime: 1 }   # 1 = the end of the clip
/// anyState:
///   - { to: hit, trigger: hit, canTransitionToSelf: false }
/// clips:
///   - name: bob
///     loop: true
///     length: 1                 # else the last key's time
///     tracks:
///       - path: Body/Eye        # relative to the animator's object; "" or none for itself
///         property: position    # position(.x/.y/.z) rotation scale(.x/.y/.z) color alpha sprite active
///         keys:
///           - { time: 0, value: [0, 0] }
///           - { time: 0.5, value: [0, 0.2] }
/// </code>
/// Colours are "#RRGGBB[AA]" or [r, g, b, a]; sprites are content paths. A broken file yields
/// null with the reason in the log; a broken track or transition is reported and left out.
/// </summary>
public static class AnimatorControllerReader
{
    /// <summary>Parses a controller; null when the file cannot be used at all.</summary>
    public static AnimatorController? Parse(string yaml, string name, EngineLog log, ResourceStore? sprites = null)
    {
        ControllerData? data;
        try
        {
            // Only the shape of the file is read here; names, ranges and references are checked
            // later by the Builder. The catch below covers YamlException alone, so an exception of
            // another type would reach the caller.
            data = ResourceStore.ParseOnce(sprites, yaml, ControllerData.Read);
        }
        catch (YamlException e)
        {
            log.Warning($"Animator controller '{name}' is unreadable: {e.Message} (line {e.Start.Line}).");
            return null;
        }
        // One pattern covers a document with no content, a missing states key and an empty list.
        // Build relies on it when it reads data.States without a null check.
        if (data?.States is not { Count: > 0 })
        {
            log.Warning($"Animator controller '{name}' has no states.");
            return null;
        }
        return new Builder(name, log, sprites).Build(data);
    }

    /// <summary>
    /// Holds the trigger list while one controller is built. Reusing an instance would carry the
    /// triggers of the first controller into the second, so Parse makes a new one each time.
    /// </summary>
    private sealed class Builder(string name, EngineLog log, ResourceStore? sprites)
    {
        /// <summary>
        /// A trigger's position here is the TriggerIndex stored in transitions. Entries are only
        /// appended, which keeps indexes already handed out valid until the list becomes the
        /// controller's TriggerArray.
        /// </summary>
        private readonly List<string> _triggers = new();

        private void Warn(string message) => log.Warning($"Animator controller '{name}': {message}");

        /// <summary>
        /// Clips come first because a state needs its clip's index, and the states must all exist
        /// before any transition is resolved.
        /// </summary>
        public AnimatorController Build(ControllerData data)
        {
            var clips = new List<AnimationClip>();
            foreach (var c in data.Clips ?? [])
            {
                if (string.IsNullOrWhiteSpace(c.Name)) { Warn("a clip without a name is left out."); continue; }
                // Names are compared exactly, so "Bob" and "bob" are two clips. Keeping the first
                // of two equal names makes the lookup by name below unambiguous.
                if (clips.Exists(x => x.Name == c.Name)) { Warn($"clip '{c.Name}' is defined twice; the first is kept."); continue; }
                clips.Add(BuildClip(c));
            }

            var states = new List<AnimatorState>();
            // Runs parallel to states: both lists grow together, so entry i of each describes the
            // same state even after some in the file were skipped. Indexing data.States instead
            // would pair a state with another one's transitions.
            var stateData = new List<StateData>();
            foreach (var s in data.States!)
            {
                if (string.IsNullOrWhiteSpace(s.Name)) { Warn("a state without a name is left out."); continue; }
                if (states.Exists(x => x.Name == s.Name)) { Warn($"state '{s.Name}' is defined twice; the first is kept."); continue; }
                // -1 stands for no clip, whether none was named or the name is unknown. The state
                // is kept either way, since transitions may lead to it.
                int clipIndex = -1;
                if (!string.IsNullOrWhiteSpace(s.Clip))
                {
                    clipIndex = clips.FindIndex(x => x.Name == s.Clip);
                    if (clipIndex < 0) Warn($"state '{s.Name}' plays unknown clip '{s.Clip}'; it waits instead.");
                }
                float speed = s.Speed ?? 1f;
                // Written as a negated comparison because NaN fails every comparison, so it is
                // caught together with negative speeds. Zero is accepted as given.
                if (!(speed >= 0) || float.IsInfinity(speed)) { Warn($"state '{s.Name}' has speed {speed}; using 1."); speed = 1f; }
                states.Add(new AnimatorState(s.Name, clipIndex >= 0 ? clips[clipIndex] : null, clipIndex, speed));
                stateData.Add(s);
            }

            // A second pass over the states, so a transition can target a state defined further
            // down. With idle before jump in the file, idle's transition to jump could not be
            // resolved in the first loop.
            for (int i = 0; i < states.Count; i++)
                states[i].TransitionArray = BuildTransitions(stateData[i].Transitions, states, $"state '{states[i].Name}'", allowExitTime: true);
            // Built after the states' own lists, so a trigger used only by any-state transitions
            // is numbered after those the states use.
            var any = BuildTransitions(data.AnyState, states, "any state", allowExitTime: false);

            // Without a name in the file the first kept state is the default, which need not be
            // the first one written.
            int defaultState = 0;
            if (!string.IsNullOrWhiteSpace(data.DefaultState))
            {
                defaultState = states.FindIndex(x => x.Name == data.DefaultState);
                if (defaultState < 0) { Warn($"default state '{data.DefaultState}' does not exist; starting in '{states[0].Name}'."); defaultState = 0; }
            }
            // Index -1 makes DefaultState return null instead of reading StateArray.
            return new AnimatorController(name, states.ToArray(), states.Count == 0 ? -1 : defaultState, any, clips.ToArray(), _triggers.ToArray());
        }

        /// <summary>
        /// Resolves target names to indexes and settles what fires each transition. In a state, {
        /// to: rest } becomes exit time 1, { to: jump, trigger: jump } keeps a null exit time, and
        /// giving both keeps both. For any state, allowExitTime is false and only the trigger
        /// counts.
        /// </summary>
        private AnimatorTransition[] BuildTransitions(List<TransitionData>? list, List<AnimatorState> states, string from, bool allowExitTime)
        {
            if (list is null) return [];
            var result = new List<AnimatorTransition>();
            foreach (var t in list)
            {
                // The target must match a state's name exactly. A state that was left out earlier
                // counts as unknown here too, so its incoming transitions go with it.
                int to = t.To is null ? -1 : states.FindIndex(x => x.Name == t.To);
                if (to < 0) { Warn($"{from} has a transition to unknown state '{t.To}'; it is left out."); continue; }
                // Trimming lets " jump" and "jump" share one index; a blank trigger counts as
                // none.
                var trigger = string.IsNullOrWhiteSpace(t.Trigger) ? null : t.Trigger.Trim();
                // Dropping the exit time before the check below means an any-state entry with only
                // an exit time ends up with nothing to fire it: it is warned about twice and left
                // out.
                float? exitTime = allowExitTime ? t.ExitTime : null;
                if (!allowExitTime && t.ExitTime is not null) Warn($"{from}: exit time has no meaning there and is ignored.");
                if (trigger is null && exitTime is null)
                {
                    if (!allowExitTime) { Warn($"{from} → '{t.To}' has no trigger; it is left out."); continue; }
                    // A bare transition means "when the clip is done".
                    exitTime = 1f;
                }
                // Runs after the default above, so both authored and filled-in values pass through
                // it. A null matches neither pattern and stays null; -0.5 becomes 1, while 2.5 is
                // kept.
                if (exitTime is < 0 or float.NaN) { Warn($"{from} → '{t.To}' has exit time {exitTime}; using 1."); exitTime = 1f; }
                int triggerIndex = -1;
                if (trigger is not null)
                {
                    // Each distinct trigger gets the next free index at its first use: jump, hit,
                    // jump yields 0, 1, 0.
                    triggerIndex = _triggers.IndexOf(trigger);
                    if (triggerIndex < 0) { triggerIndex = _triggers.Count; _triggers.Add(trigger); }
                }
                result.Add(new AnimatorTransition(to, states[to].Name, trigger, triggerIndex, exitTime, t.CanTransitionToSelf ?? false));
            }
            return result.ToArray();
        }

        /// <summary>
        /// Builds the tracks before the length, because the length falls back to the latest end
        /// among the tracks that were kept. Tracks ending at 0.5 and 0.8 give 0.8, and with no
        /// tracks it is 0.
        /// </summary>
        private AnimationClip BuildClip(ClipData c)
        {
            var tracks = new List<AnimationTrack>();
            foreach (var t in c.Tracks ?? [])
            {
                var track = BuildTrack(c.Name!, t);
                if (track is not null) tracks.Add(track);
            }
            float length = 0;
            foreach (var t in tracks) length = MathF.Max(length, t.EndTime);
            if (c.Length is { } given)
            {
                // A given length wins even when it is shorter than the tracks, and 0 is allowed.
                // NaN fails the comparison and falls back like a negative or infinite length.
                if (given >= 0 && !float.IsInfinity(given)) length = given;
                else Warn($"clip '{c.Name}' has length {given}; using {length.ToString(CultureInfo.InvariantCulture)}.");
            }
            return new AnimationClip(c.Name!, length, c.Loop ?? false, tracks.ToArray());
        }

        /// <summary>
        /// Checks keys in file order, then sorts the good ones by time. Returns null when the
        /// property is unknown or no key survives, and BuildClip then leaves the track out.
        /// </summary>
        private AnimationTrack? BuildTrack(string clip, TrackData t)
        {
            var where = $"clip '{clip}', track '{t.Property}' of '{t.Path ?? ""}'";
            if (!TryParseProperty(t.Property, out var property)) { Warn($"{where}: unknown property; the track is left out."); return null; }
            var keys = new List<(float Time, Vector4 Value, Sprite? Sprite)>();
            // 0 means no key has been accepted yet, since a successful TryParseValue reports at
            // least 1.
            int components = 0;
            foreach (var k in t.Keys ?? [])
            {
                // The first pattern fails for a missing time, and the negated comparison catches
                // NaN as well as negative times.
                if (k.Time is not { } time || !(time >= 0) || float.IsInfinity(time)) { Warn($"{where}: a key without a valid time is left out."); continue; }
                if (!TryParseValue(property, k.Value, out var value, out var sprite, out var count, out var problem))
                {
                    Warn($"{where}: key at {time.ToString(CultureInfo.InvariantCulture)} s {problem}; it is left out.");
                    continue;
                }
                // The first usable key in file order, not in time order, sets the count. After [0,
                // 0], a key [0, 0.2, 1] is left out, because one track holds a single component
                // count for all its keys.
                if (components == 0) components = count;
                else if (count != components) { Warn($"{where}: key at {time.ToString(CultureInfo.InvariantCulture)} s has {count} values where the first key had {components}; it is left out."); continue; }
                keys.Add((time, value, sprite));
            }
            if (keys.Count == 0) { Warn($"{where}: no usable keys; the track is left out."); return null; }
            // Stable, so two keys at one time (a jump) keep their authored order.
            var ordered = keys.OrderBy(k => k.Time).ToList();
            // Times, values and sprites are filled from the same sorted list, so one index refers
            // to the same key in all of them. The sprite array exists only for sprite tracks,
            // whose vectors stay at their default.
            var times = new float[ordered.Count];
            var values = new Vector4[ordered.Count];
            Sprite?[]? spriteKeys = property == AnimatedProperty.Sprite ? new Sprite?[ordered.Count] : null;
            for (int i = 0; i < ordered.Count; i++)
            {
                times[i] = ordered[i].Time;
                values[i] = ordered[i].Value;
                if (spriteKeys is not null) spriteKeys[i] = ordered[i].Sprite;
            }
            return new AnimationTrack(NormalizePath(t.Path), property, times, values, spriteKeys, components);
        }

        /// <summary>
        /// Reads one key's value in the form its property needs and packs it into a vector; sprites
        /// go to their own out parameter. The count is 1 except for position and scale, which
        /// report 2 or 3. On failure, problem completes BuildTrack's sentence, as in "key at 0.5 s
        /// needs a number".
        /// </summary>
        private bool TryParseValue(AnimatedProperty property, object? raw, out Vector4 value, out Sprite? sprite, out int components, out string problem)
        {
            value = default;
            sprite = null;
            components = 1;
            problem = "";
            switch (property)
            {
                case AnimatedProperty.Position or AnimatedProperty.Scale:
                    // The count is passed on so that the track can tell [x, y] from [x, y, z]; the
                    // vector alone does not show whether a z was written.
                    if (!TryNumbers(raw, out var v, out components) || components is < 2 or > 3) { problem = "needs [x, y] or [x, y, z]"; return false; }
                    value = v;
                    return true;
                case AnimatedProperty.Color:
                    if (raw is string hex && Motorix.Color.TryParseHex(hex, out var c)) { value = new Vector4(c.R, c.G, c.B, c.A); return true; }
                    // With three numbers the fourth slot was not authored, so alpha is set to 1:
                    // [1, 0, 0] becomes (1, 0, 0, 1), which is opaque red.
                    if (TryNumbers(raw, out var rgba, out var n) && n is 3 or 4) { value = n == 3 ? rgba with { W = 1f } : rgba; return true; }
                    problem = "needs \"#RRGGBB[AA]\" or [r, g, b, a]";
                    return false;
                case AnimatedProperty.Active:
                    // bool.TryParse ignores case but takes no other words, so "True" passes while
                    // "yes" and "1" are refused. The flag is stored as 1 or 0 in X.
                    if (raw is string b && bool.TryParse(b.Trim(), out var flag)) { value = new Vector4(flag ? 1 : 0, 0, 0, 0); return true; }
                    problem = "needs true or false";
                    return false;
                case AnimatedProperty.Sprite:
                    // A missing value, empty text or one of these words is a valid key with a null
                    // sprite, not an error. The words are case-sensitive: "None" would be tried as
                    // a path.
                    if (raw is null || raw is string { Length: 0 } || raw is string s0 && s0.Trim() is "none" or "null" or "~") return true;
                    if (raw is not string path) { problem = "needs a sprite path"; return false; }
                    // Without a store nothing is loaded and the key is refused, so sprite tracks
                    // parsed that way keep only their empty keys.
                    sprite = sprites?.Load<Sprite>(path);
                    if (sprite is null) { problem = $"names sprite '{path}' that did not load"; return false; }
                    return true;
                // The single-axis, rotation and alpha properties all end here: one finite number,
                // stored in X.
                default:
                    if (raw is string text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.IsFinite(x))
                    {
                        value = new Vector4(x, 0, 0, 0);
                        return true;
                    }
                    problem = "needs a number";
                    return false;
            }
        }

        /// <summary>
        /// Accepts a list of one to four finite numbers. A bad item can leave count partly
        /// advanced, so callers must look at the return value before using it.
        /// </summary>
        private static bool TryNumbers(object? raw, out Vector4 value, out int count)
        {
            value = default;
            count = 0;
            if (raw is not List<object> list || list.Count is 0 or > 4) return false;
            Span<float> v = stackalloc float[4];
            foreach (var item in list)
            {
                // Scalars are expected as text and parsed with the invariant culture, so "0.5"
                // reads the same on a machine that writes decimals with a comma. A nested list is
                // not a string and fails the whole value.
                if (item is not string s || !float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return false;
                v[count++] = f;
            }
            value = new Vector4(v[0], v[1], v[2], v[3]);
            return true;
        }
    }

    /// <summary>
    /// Spaces go before slashes, so a slash followed by a space is still removed: "Body\Eye/ "
    /// becomes "Body/Eye". A null path becomes "", which means the animator's own object.
    /// </summary>
    private static string NormalizePath(string? path) => (path ?? "").Replace('\\', '/').Trim().Trim('/');

    /// <summary>Property names as written in files, case-insensitive ("position.x", "rotation", "alpha").</summary>
    public static bool TryParseProperty(string? text, out AnimatedProperty property)
    {
        // On false the out value is only the enum's default, so callers must check the result.
        // Invariant lower-casing keeps "POSITION" matching under cultures with their own rules for
        // the letter I.
        property = default;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "position": property = AnimatedProperty.Position; return true;
            case "position.x": property = AnimatedProperty.PositionX; return true;
            case "position.y": property = AnimatedProperty.PositionY; return true;
            case "position.z": property = AnimatedProperty.PositionZ; return true;
            case "rotation" or "rotation.z": property = AnimatedProperty.RotationZ; return true;
            case "scale": property = AnimatedProperty.Scale; return true;
            case "scale.x": property = AnimatedProperty.ScaleX; return true;
            case "scale.y": property = AnimatedProperty.ScaleY; return true;
            case "scale.z": property = AnimatedProperty.ScaleZ; return true;
            case "color" or "colour": property = AnimatedProperty.Color; return true;
            case "alpha": property = AnimatedProperty.Alpha; return true;
            case "sprite": property = AnimatedProperty.Sprite; return true;
            case "active": property = AnimatedProperty.Active; return true;
            default: return false;
        }
    }

    // Shapes of the file, read by hand from the YAML nodes; the builder checks them.
    private sealed class ControllerData
    {
        /// <summary>
        /// Null in these data classes means the key was not given, which lets the builder tell an
        /// absent value from an authored one.
        /// </summary>
        public string? DefaultState { get; set; }
        public List<StateData>? States { get; set; }
        public List<TransitionData>? AnyState { get; set; }
        public List<ClipData>? Clips { get; set; }

        public static ControllerData? Read(string yaml)
        {
            // Null for a document without a root node; Parse then reports it as having no states.
            if (YamlShape.Root(yaml) is not { } node) return null;
            // The callback returns whether it knew the key. Keys are matched with their exact
            // case, unlike property names.
            return YamlShape.Object<ControllerData>(node, "an animator controller", static (d, key, v) =>
            {
                switch (key)
                {
                    case "defaultState": d.DefaultState = YamlShape.Text(v); return true;
                    case "states": d.States = YamlShape.List(v, StateData.Read); return true;
                    case "anyState": d.AnyState = YamlShape.List(v, TransitionData.Read); return true;
                    case "clips": d.Clips = YamlShape.List(v, ClipData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class StateData
    {
        public string? Name { get; set; }
        public string? Clip { get; set; }
        /// <summary>
        /// Nullable so that an authored 0 stays 0 while a missing speed becomes 1.
        /// </summary>
        public float? Speed { get; set; }
        public List<TransitionData>? Transitions { get; set; }

        public static StateData Read(YamlNode node)
        {
            return YamlShape.Object<StateData>(node, "a state", static (d, key, v) =>
            {
                switch (key)
                {
                    case "name": d.Name = YamlShape.Text(v); return true;
                    case "clip": d.Clip = YamlShape.Text(v); return true;
                    case "speed": d.Speed = YamlShape.NullableFloat(v); return true;
                    case "transitions": d.Transitions = YamlShape.List(v, TransitionData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    /// <summary>
    /// Serves both a state's transitions and the any-state list; BuildTransitions applies their
    /// different rules.
    /// </summary>
    private sealed class TransitionData
    {
        public string? To { get; set; }
        public string? Trigger { get; set; }
        public float? ExitTime { get; set; }
        public bool? CanTransitionToSelf { get; set; }

        public static TransitionData Read(YamlNode node)
        {
            return YamlShape.Object<TransitionData>(node, "a transition", static (d, key, v) =>
            {
                switch (key)
                {
                    case "to": d.To = YamlShape.Text(v); return true;
                    case "trigger": d.Trigger = YamlShape.Text(v); return true;
                    case "exitTime": d.ExitTime = YamlShape.NullableFloat(v); return true;
                    case "canTransitionToSelf": d.CanTransitionToSelf = YamlShape.NullableBool(v); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class ClipData
    {
        public string? Name { get; set; }
        public bool? Loop { get; set; }
        /// <summary>
        /// When absent, BuildClip derives the length from the tracks.
        /// </summary>
        public float? Length { get; set; }
        public List<TrackData>? Tracks { get; set; }

        public static ClipData Read(YamlNode node)
        {
            return YamlShape.Object<ClipData>(node, "a clip", static (d, key, v) =>
            {
                switch (key)
                {
                    case "name": d.Name = YamlShape.Text(v); return true;
                    case "loop": d.Loop = YamlShape.NullableBool(v); return true;
                    case "length": d.Length = YamlShape.NullableFloat(v); return true;
                    case "tracks": d.Tracks = YamlShape.List(v, TrackData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class TrackData
    {
        public string? Path { get; set; }
        public string? Property { get; set; }
        public List<KeyData>? Keys { get; set; }

        public static TrackData Read(YamlNode node)
        {
            return YamlShape.Object<TrackData>(node, "a track", static (d, key, v) =>
            {
                switch (key)
                {
                    case "path": d.Path = YamlShape.Text(v); return true;
                    case "property": d.Property = YamlShape.Text(v); return true;
                    case "keys": d.Keys = YamlShape.List(v, KeyData.Read); return true;
                    default: return false;
                }
            });
        }
    }

    private sealed class KeyData
    {
        /// <summary>
        /// Nullable so that a key without a time is reported and dropped instead of landing at 0.
        /// </summary>
        public float? Time { get; set; }
        /// <summary>
        /// Untyped because a key does not know its track's property: the same field may hold text
        /// for a colour or a list for a position. TryParseValue interprets it once the property is
        /// known.
        /// </summary>
        public object? Value { get; set; }

        public static KeyData Read(YamlNode node)
        {
            return YamlShape.Object<KeyData>(node, "a key", static (d, key, v) =>
            {
                switch (key)
                {
                    case "time": d.Time = YamlShape.NullableFloat(v); return true;
                    case "value": d.Value = YamlShape.Plain(v); return true;
                    default: return false;
                }
            });
        }
    }
}
