using System.Collections.Concurrent;
using System.Reflection;

namespace Motorix;

/// <summary>
/// Names that content files use for component and data-asset types. A type is known by its simple
/// name ("Camera") and its full name ("Motorix.Camera"). Two different types sharing a simple name
/// make that name ambiguous whichever registered first, so the outcome never depends on order (tests
/// register from parallel classes); the full name always works. The engine's own types are known from the start.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, bool> s_scanned = new();

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Makes a component or data-asset type known by name.</summary>
    public static void Register<T>() => Register(typeof(T));

    /// <summary>Makes a component or data-asset type known by name.</summary>
    public static void Register(Type type)
    {
        if (!IsRegistrable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete component or data asset with a parameterless constructor.", nameof(type));
        var full = FullName(type);
        s_byFullName[full] = type;
        s_bySimpleName.AddOrUpdate(type.Name, type, (_, existing) => existing == type ? type : null);
    }

    /// <summary>Registers every concrete component and data-asset type of an assembly (public or not).</summary>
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
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (s_byFullName.TryGetValue(name, out var full)) return full;
        if (s_bySimpleName.TryGetValue(name, out var simple))
        {
            if (simple is not null) return simple;
            var candidates = new List<string>();
            foreach (var kv in s_byFullName)
                if (kv.Value.Name == name) candidates.Add(kv.Key);
            candidates.Sort(StringComparer.Ordinal);
            problem = $"type name '{name}' is ambiguous; use one of: {string.Join(", ", candidates)}";
            return null;
        }
        problem = $"unknown type '{name}' (register it with ComponentTypes.Register<T>() or RegisterAssembly)";
        return null;
    }

    /// <summary>The type of a name, or null.</summary>
    public static Type? Resolve(string name) => Resolve(name, out _);

    private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static bool IsRegistrable(Type t) =>
        !t.IsAbstract && !t.ContainsGenericParameters
        && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t))
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
