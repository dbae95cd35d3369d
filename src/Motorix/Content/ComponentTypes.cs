using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Motorix;

/// <summary>
/// Names that content files use for component and data-asset types. A type is known by its simple
/// name ("Camera") and its full name ("Motorix.Camera"). Two different types sharing a simple name
/// make that name ambiguous whichever registered first, so the outcome never depends on order (tests
/// register from parallel classes); the full name always works. Each assembly built with the engine's
/// generator registers its own types when it loads (a generated module initializer), so no assembly is
/// ever scanned in the game; the engine's own types are known from the start.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, RegisteredType?> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, RegisteredType> s_byFullName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> s_scanned = new();

    /// <summary>
    /// What a registered type keeps in a trimmed build: the fields content sets, the hooks and listener
    /// methods called by name, the constructors that make it, and the properties of plain data.
    /// </summary>
    public const DynamicallyAccessedMemberTypes KeptMembers =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicProperties;

    /// <summary>Makes a component or data-asset type known by name.</summary>
    public static void Register<[DynamicallyAccessedMembers(KeptMembers)] T>() => Register(typeof(T));

    /// <summary>Makes a component or data-asset type known by name.</summary>
    public static void Register([DynamicallyAccessedMembers(KeptMembers)] Type type)
    {
        if (!IsRegistrable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component or data asset with a parameterless constructor.", nameof(type));
        var full = FullName(type);
        AuthoredTypes.Keep(type);
        var entry = new RegisteredType(type);
        s_byFullName[full] = entry;
        s_bySimpleName.AddOrUpdate(type.Name, entry, (_, existing) => existing?.Type == type ? existing : null);
    }

    /// <summary>
    /// Registers every concrete component and data-asset type of an assembly (public or not), for
    /// assemblies built without the generator (tests, tools); the game's assemblies register themselves.
    /// </summary>
    [RequiresUnreferencedCode("Scans the assembly's types; a trimmed build registers through the generated module initializer.")]
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!s_scanned.TryAdd(assembly, true)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is not null && IsRegistrable(t)) Register(t);
    }

    /// <summary>The type of a name, or null; <paramref name="problem"/> says why not (unknown or ambiguous).</summary>
    [return: DynamicallyAccessedMembers(KeptMembers)]
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (s_byFullName.TryGetValue(name, out var full)) return full.Type;
        if (s_bySimpleName.TryGetValue(name, out var simple))
        {
            if (simple is not null) return simple.Type;
            var candidates = new List<string>();
            foreach (var kv in s_byFullName)
                if (kv.Value.Type.Name == name) candidates.Add(kv.Key);
            candidates.Sort(StringComparer.Ordinal);
            problem = $"type name '{name}' is ambiguous; use one of: {string.Join(", ", candidates)}";
            return null;
        }
        problem = $"unknown type '{name}' (register it with ComponentTypes.Register<T>() or RegisterAssembly)";
        return null;
    }

    /// <summary>The type of a name, or null.</summary>
    [return: DynamicallyAccessedMembers(KeptMembers)]
    public static Type? Resolve(string name) => Resolve(name, out _);

    private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static bool IsRegistrable([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type t) =>
        !t.IsAbstract && !t.ContainsGenericParameters
        && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t))
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    // A type as registered, carrying what the trimmer keeps for it to every caller that resolves it.
    private sealed class RegisteredType
    {
        public RegisteredType([DynamicallyAccessedMembers(KeptMembers)] Type type) => Type = type;

        [DynamicallyAccessedMembers(KeptMembers)]
        public Type Type { get; }
    }
}
