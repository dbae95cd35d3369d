using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Motorix;

/// <summary>
/// The types content builds and copies by their members: components and data assets with their base
/// classes, and the records, structs, lists and events their authored fields hold. Each assembly built
/// with the engine's generator keeps its own when it loads, so a trimmed native build still has their
/// fields, constructors and clone methods. Where that build is not trimmed (the everyday build, tests),
/// a type nobody kept is taken as it is.
/// </summary>
public static class AuthoredTypes
{
    private static readonly ConcurrentDictionary<Type, Entry> s_kept = new();

    /// <summary>
    /// Off in trimmed builds (the native publish profile sets the switch), where only the kept types can
    /// be looked into; the trimmer then removes the branch that takes unkept ones.
    /// </summary>
    [FeatureSwitchDefinition("Motorix.AuthoredTypes.TakeUnkeptTypes")]
    [FeatureGuard(typeof(RequiresUnreferencedCodeAttribute))]
    [UnconditionalSuppressMessage("Trimming", "IL4000", Justification = "A guard on a feature switch of our own: the analyzer only proves guards built on the runtime's; the trimmer reads the switch.")]
    private static bool TakeUnkeptTypes =>
        AppContext.TryGetSwitch("Motorix.AuthoredTypes.TakeUnkeptTypes", out bool isEnabled) ? isEnabled : true;

    /// <summary>Keeps the members content needs of <typeparamref name="T"/>.</summary>
    public static void Keep<[DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] T>() => Keep(typeof(T));

    /// <summary>Keeps the members content needs of a type.</summary>
    public static void Keep([DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] Type type) => s_kept.TryAdd(type, new Entry(type));

    /// <summary>The type with its members kept, or null when this build cannot look into it.</summary>
    [return: DynamicallyAccessedMembers(ComponentTypes.KeptMembers)]
    public static Type? Kept(Type type)
    {
        if (s_kept.TryGetValue(type, out var entry)) return entry.Type;
        return TakeUnkeptTypes ? Unkept(type) : null;
    }

    [RequiresUnreferencedCode("Looks into a type that no generated list kept.")]
    [return: DynamicallyAccessedMembers(ComponentTypes.KeptMembers)]
    private static Type Unkept(Type type) => type;

    private sealed class Entry
    {
        public Entry([DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] Type type) => Type = type;

        [DynamicallyAccessedMembers(ComponentTypes.KeptMembers)]
        public Type Type { get; }
    }
}
