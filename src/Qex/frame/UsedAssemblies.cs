using Motorix;

namespace Qex;

/// <summary>
/// The classes each named code module registers, in place of run-time type discovery: marked
/// classes (scene offers, diagnostics extensions) join the current engine's registry when the
/// module is installed into it.
/// </summary>
public static class UsedAssemblies
{
    private static readonly EngineLocal<Dictionary<string, List<Type>>> s_modules = new(_ => new(StringComparer.Ordinal));

    /// <summary>Adds classes to a module (idempotent).</summary>
    public static void Register(string module, params Type[] types)
    {
        var modules = s_modules.Value;
        if (!modules.TryGetValue(module, out var list)) modules[module] = list = new List<Type>();
        foreach (var t in types)
            if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>Every class of a module; empty when the module is unknown.</summary>
    public static Type[] TryGetTypes(string module) =>
        s_modules.Peek() is { } modules && modules.TryGetValue(module, out var list) ? list.ToArray() : Array.Empty<Type>();

    /// <summary>One class of a module by name (full or short), or null.</summary>
    public static Type? TryGetType(string module, string type_name)
    {
        foreach (var t in TryGetTypes(module))
            if (t.FullName == type_name || t.Name == type_name) return t;
        return null;
    }
}
