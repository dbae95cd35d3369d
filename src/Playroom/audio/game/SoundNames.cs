using System.Collections.Immutable;
using System.Globalization;

namespace Qex;

/// <summary>
/// Group names of <see cref="SoundName"/> members without the allocation of an enum-to-text
/// conversion on every tap. A value outside the enumeration becomes its decimal digits, which
/// names no group.
/// </summary>
internal static class SoundNames
{
    private static readonly ImmutableArray<string?> s_names = BuildTable();

    public static string Of(SoundName sound)
    {
        int i = (int)sound;
        return (uint)i < (uint)s_names.Length && s_names[i] is { } name ? name : i.ToString(CultureInfo.InvariantCulture);
    }

    private static ImmutableArray<string?> BuildTable()
    {
        var values = Enum.GetValues<SoundName>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var table = new string?[max + 1];
        foreach (var v in values)
            if ((int)v >= 0) table[(int)v] = v.ToString();
        return [.. table];
    }
}
