using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Motorix;

/// <summary>One field (or, for plain data types, property) that content may set and copies carry.</summary>
internal sealed class AuthoredMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public AuthoredMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; }
    public AuthoredMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; }

    public string Name { get; }
    public Type Type { get; }
    public string Key => AuthoredMembers.KeyOf(Name);

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    /// <summary>Sets the value; on a boxed struct this changes the box.</summary>
    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The authored members of a type, found once and cached: public instance fields and non-public
/// fields marked <see cref="AuthoredAttribute"/>, through the whole base chain. Plain data types
/// (records, structs) add their public settable properties, so positional records bind too.
/// Names match ignoring case and a leading "_" or "m_", so files read naturally in camel case.
/// </summary>
internal sealed class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, AuthoredMembers> s_cache = new();
    private readonly Dictionary<string, AuthoredMember> _byKey = new(StringComparer.Ordinal);

    // A type this build cannot look into (trimmed, and kept by nobody) has no authored members.
    private AuthoredMembers([DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] Type? type)
    {
        var list = new List<AuthoredMember>();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType is { } b ? AuthoredTypes.Kept(b) : null)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<AuthoredAttribute>() is null) continue;
                Add(list, new AuthoredMember(f));
            }
        }
        if (type is not null && IsPlainData(type))
        {
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is null) continue;
                Add(list, new AuthoredMember(p));
            }
        }
        All = list;
    }

    private void Add(List<AuthoredMember> list, AuthoredMember m)
    {
        // Derived declarations come first and win over a base member of the same name.
        if (!_byKey.TryAdd(m.Key, m)) return;
        list.Add(m);
    }

    /// <summary>Every authored member, derived types first.</summary>
    public IReadOnlyList<AuthoredMember> All { get; }

    public AuthoredMember? Find(string name) => _byKey.GetValueOrDefault(KeyOf(name));

    public static AuthoredMembers For(Type type) => s_cache.GetOrAdd(type, static t => new AuthoredMembers(AuthoredTypes.Kept(t)));

    /// <summary>Records, structs and other plain classes: not engine objects and not data assets.</summary>
    public static bool IsPlainData(Type t) => !typeof(EngineObject).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t);

    public static string KeyOf(string name)
    {
        var s = name.AsSpan();
        if (s.StartsWith("m_", StringComparison.Ordinal)) s = s[2..];
        s = s.TrimStart('_');
        return s.ToString().ToLowerInvariant();
    }

    /// <summary>Close names for an error message ("did you mean").</summary>
    public string Suggest()
    {
        var names = new List<string>();
        foreach (var m in All) names.Add(m.Name);
        return names.Count == 0 ? "it has no authored fields" : "authored fields: " + string.Join(", ", names);
    }
}
