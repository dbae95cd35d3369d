using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Motorix;

namespace Qex;

/// <summary>Small shared tools: enum parsing, random picks and shuffles, date stamps, the device id, digests, text tools.</summary>
public static partial class Utils
{
    /// <summary>Always false: the game has no editor.</summary>
    public const bool isEditor = false;

    /// <summary>The enumerator whose name equals <paramref name="value"/> ignoring case (or a decimal number); the default otherwise.</summary>
    public static T ToEnum<T>(string? value, T defaultValue) where T : struct, Enum
    {
        if (string.IsNullOrWhiteSpace(value)) return defaultValue;
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            return (T)Enum.ToObject(typeof(T), number);
        return defaultValue;
    }

    /// <summary><see cref="ToEnum{T}(string, T)"/> with T's zero value as default.</summary>
    public static T ToEnum<T>(string? value) where T : struct, Enum => ToEnum(value, default(T));

    /// <summary>A random value of the enumeration.</summary>
    public static T GetRandomEnum<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[Rng.Range(0, values.Length)];
    }

    /// <summary>Adds the enumerator name of <paramref name="value"/> to a set of names.</summary>
    public static void Add<T>(ISet<string> set, T value) where T : struct, Enum => set.Add(value.ToString());

    /// <summary>Shuffles in place, or returns a shuffled copy.</summary>
    public static List<T> Shuffle<T>(List<T> list, bool create_copy = false)
    {
        var target = create_copy ? new List<T>(list) : list;
        ShuffleThis(target);
        return target;
    }

    /// <inheritdoc cref="Shuffle{T}(List{T}, bool)"/>
    public static T[] Shuffle<T>(T[] array, bool create_copy = false)
    {
        var target = create_copy ? (T[])array.Clone() : array;
        ShuffleThis(target);
        return target;
    }

    /// <summary>Fisher–Yates from the end with the engine's random range; fewer than 2 elements stay.</summary>
    public static void ShuffleThis<T>(IList<T> list)
    {
        if (list.Count < 2) return;
        for (int n = list.Count; n >= 1; n--)
        {
            int k = Rng.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }

    /// <summary>An element at a uniform random index (default for an empty list).</summary>
    public static T? GetRandomElement<T>(IList<T> list) => list.Count == 0 ? default : list[Rng.Range(0, list.Count)];

    /// <summary>A random element among those matching <paramref name="predicate"/>.</summary>
    public static T? GetRandomElement<T>(IList<T> list, Func<T, bool> predicate)
    {
        int i = GetRandomIndex(list, predicate);
        return i < 0 ? default : list[i];
    }

    /// <summary>A random index among elements matching <paramref name="predicate"/>, −1 when none does.</summary>
    public static int GetRandomIndex<T>(IList<T> list, Func<T, bool> predicate)
    {
        var matches = new List<int>();
        for (int i = 0; i < list.Count; i++)
            if (predicate(list[i])) matches.Add(i);
        return matches.Count == 0 ? -1 : matches[Rng.Range(0, matches.Count)];
    }

    /// <summary>A random child of a container mapped through <paramref name="predicate"/> (children mapping to null are skipped).</summary>
    public static T? GetRandomElement<T>(Transform container, Func<Transform, T?> predicate) where T : class
    {
        var mapped = new List<T>();
        foreach (var child in container.Children)
            if (predicate(child) is { } m) mapped.Add(m);
        return mapped.Count == 0 ? null : mapped[Rng.Range(0, mapped.Count)];
    }

    /// <summary>True when the engine's uniform random value is above 0.5.</summary>
    public static bool RandomBool() => Rng.value > 0.5f;

    public static T[] CopyAndAddToEnd<T>(T[] array, T element)
    {
        var result = new T[array.Length + 1];
        Array.Copy(array, result, array.Length);
        result[^1] = element;
        return result;
    }

    public static T[] CopyAndRemoveAt<T>(T[] array, int index)
    {
        if (index < 0 || index >= array.Length) return (T[])array.Clone();
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    public static List<T> CopyList<T>(IEnumerable<T> collection) => new(collection);
    public static T[] CopyArray<T>(T[] array) => (T[])array.Clone();

    /// <summary>"Length = n" then one "index:\telement" line per element.</summary>
    public static string ConvertToString<T>(IList<T> list)
    {
        var sb = new StringBuilder().Append("Length = ").Append(list.Count).Append('\n');
        for (int i = 0; i < list.Count; i++) sb.Append(i).Append(":\t").Append(list[i]).Append('\n');
        return sb.ToString();
    }

    /// <summary>One line per element.</summary>
    public static string EnumerableToString<T>(IEnumerable<T> collection) => string.Join('\n', collection);

    /// <summary>One "key:\tvalue" line per entry.</summary>
    public static string ConvertToString<TKey, TValue>(IDictionary<TKey, TValue> dictionary)
    {
        var sb = new StringBuilder().Append("Length = ").Append(dictionary.Count).Append('\n');
        foreach (var (k, v) in dictionary) sb.Append(k).Append(":\t").Append(v).Append('\n');
        return sb.ToString();
    }

    /// <summary>Where the main camera's aspect lies between two aspects, as a fraction; 0 without a main camera.</summary>
    public static float GetAspectDelta(float min_aspect, float max_aspect)
    {
        var camera = Camera.Main;
        if (camera is null) return 0f;
        float lo = MathF.Min(min_aspect, max_aspect), hi = MathF.Max(min_aspect, max_aspect);
        if (hi <= 0 || lo == hi) return 0f;
        float a = Math.Clamp(camera.Aspect, lo, hi);
        return (a / hi - lo / hi) / (1f - lo / hi);
    }

    /// <summary>The installation's identifier, created and stored on first use.</summary>
    public static string GetUID()
    {
        var prefs = Engine.Current.Prefs;
        var uid = prefs.GetString("UID", string.Empty);
        if (uid.Length > 0) return uid;
        uid = Guid.NewGuid().ToString();
        prefs.SetString("UID", uid);
        NextFrameCall.SavePrefs();
        return uid;
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string Md5Sum(string strToEncrypt)
    {
#pragma warning disable CA5351 // a digest for identifiers, not for security
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt));
#pragma warning restore CA5351
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Stores the current local date-time as its 64-bit binary value under <paramref name="prefKey"/>.</summary>
    public static void SetCurrentTimeToPref(string prefKey)
    {
        var now = Engine.Current.Clock.Now;
        Engine.Current.Prefs.SetString(prefKey, now.ToBinary().ToString(CultureInfo.InvariantCulture));
        NextFrameCall.SavePrefs();
    }

    /// <summary>Whether <paramref name="days"/> days passed since the stamp; <paramref name="defVal"/> without a valid stamp.</summary>
    public static bool HasTimePassed(string prefKey, int days, bool defVal) => HasTimePassed(prefKey, TimeSpan.FromDays(days), defVal);

    /// <summary>Whether now is later than the stored stamp plus <paramref name="delay"/>.</summary>
    public static bool HasTimePassed(string prefKey, TimeSpan delay, bool defVal)
    {
        var text = Engine.Current.Prefs.GetString(prefKey, string.Empty);
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary)) return defVal;
        DateTime stamp;
        try { stamp = DateTime.FromBinary(binary); }
        catch (ArgumentException) { return defVal; }
        return Engine.Current.Clock.Now > stamp + delay;
    }

    /// <summary>Deletes every numeric HTML entity ("&amp;#…;"); a "&amp;#" without ";" ends the scan.</summary>
    public static string UnencodeHtml(string? str)
    {
        if (string.IsNullOrEmpty(str)) return str ?? string.Empty;
        var sb = new StringBuilder(str.Length);
        int i = 0;
        while (i < str.Length)
        {
            int start = str.IndexOf("&#", i, StringComparison.Ordinal);
            if (start < 0) break;
            int end = str.IndexOf(';', start + 2);
            if (end < 0) break;
            sb.Append(str, i, start - i);
            i = end + 1;
        }
        sb.Append(str, i, str.Length - i);
        return sb.ToString();
    }

    /// <summary>|target − current| ÷ duration; 0 when the duration is 0.</summary>
    public static float CalcMultiplier(float current, float target, float duration) => duration == 0 ? 0 : MathF.Abs(target - current) / duration;

    /// <summary>The distance ÷ duration; 0 when the duration is 0.</summary>
    public static float CalcMultiplier(System.Numerics.Vector3 current, System.Numerics.Vector3 target, float duration) =>
        duration == 0 ? 0 : System.Numerics.Vector3.Distance(current, target) / duration;

    /// <summary>The running platform.</summary>
    public static RuntimePlatform GetTargetPlatform() => Engine.Current.App.Platform;

    /// <summary>The application's package identifier.</summary>
    public static string GetApplicationBundle(RuntimePlatform platform) { _ = platform; return Engine.Current.App.Identifier; }
}

public static partial class Utils
{
    /// <summary>The length in seconds of the animator's clip; 0 (and an error) when it has none of that name.</summary>
    public static float GetClipLength(Animator animator, string clipName)
    {
        foreach (var clip in animator.Clips)
            if (clip.Name == clipName) return clip.Length;
        Motorix.Log.Error("Animator [" + animator.Name + "] have no clip with name: " + clipName);
        return 0f;
    }

    /// <summary>
    /// A routine that fades a canvas group's alpha in real time at constant speed; with
    /// <paramref name="toggle_object"/> it activates the object for a fade in and deactivates it after a fade out.
    /// </summary>
    public static System.Collections.IEnumerator FadeAction(Motorix.UI.CanvasGroup group, float target, float duration, Action? callback = null, bool toggle_object = false)
    {
        target = MathUtil.Clamp01(target);
        if (target > 0.99f && toggle_object) group.GameObject.SetActive(true);
        if (duration <= 0) group.Alpha = target;
        else
        {
            float speed = MathF.Abs(target - group.Alpha) / duration;
            while (group && group.Alpha != target)
            {
                float step = Engine.Current.Time.UnscaledDeltaTime * speed;
                group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
                if (group.Alpha != target) yield return null;
            }
        }
        if (toggle_object && target < 0.01f && group) group.GameObject.SetActive(false);
        callback?.Invoke();
    }
}
