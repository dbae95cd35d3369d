using System.Collections.Frozen;
using System.Collections.Immutable;
using System.Reflection;
using System.Runtime.CompilerServices;
using Motorix;
using Qex;

namespace Playroom.Tests;

/// <summary>
/// The framework and the game keep no state outside the engine: every static field is a constant,
/// a read-only field of an immutable type, or the key of an <see cref="EngineLocal{T}"/>. Anything
/// else would leak from one engine into the next (and from one test into the one beside it).
/// </summary>
public sealed class StaticStateGuardTests
{
    private static readonly Assembly[] Guarded = [typeof(QexRuntime).Assembly, typeof(PlayroomRuntime).Assembly];

    [Fact]
    public void The_framework_and_the_game_keep_no_static_state_outside_the_engine()
    {
        var offenders = Guarded.SelectMany(StaticStateGuard.MutableStaticFields).ToList();
        Assert.True(offenders.Count == 0, "Static state outside the engine (make it an EngineLocal<> or an immutable constant):\n  " + string.Join("\n  ", offenders));
    }

    [Fact]
    public void A_planted_mutable_static_of_each_kind_is_named()
    {
        var offenders = StaticStateGuard.MutableStaticFields(typeof(StaticStateGuardTests).Assembly)
            .Where(n => n.StartsWith(typeof(Planted).FullName!, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(
            [
                "Playroom.Tests.StaticStateGuardTests+Planted.AutoProperty",
                "Playroom.Tests.StaticStateGuardTests+Planted.Counter",
                "Playroom.Tests.StaticStateGuardTests+Planted.FieldEvent",
                "Playroom.Tests.StaticStateGuardTests+Planted.Holder",
                "Playroom.Tests.StaticStateGuardTests+Planted.Names",
                "Playroom.Tests.StaticStateGuardTests+Planted.Table",
                "Playroom.Tests.StaticStateGuardTests+Planted`1.PerType",
            ],
            offenders);
    }

    [Theory]
    [InlineData(typeof(int), true)]
    [InlineData(typeof(string), true)]
    [InlineData(typeof(Action<int>), true)]
    [InlineData(typeof(KeyCode), true)]
    [InlineData(typeof(Motorix.Color), true)]
    [InlineData(typeof(IReadOnlyList<string>), true)]
    [InlineData(typeof(IReadOnlyList<List<int>>), false)]
    [InlineData(typeof(ImmutableArray<string>), true)]
    [InlineData(typeof(FrozenDictionary<string, int>), true)]
    [InlineData(typeof(ImmutableArray<int[]>), false)]
    [InlineData(typeof(int[]), false)]
    [InlineData(typeof(List<int>), false)]
    [InlineData(typeof(object), false)]
    [InlineData(typeof(HttpClient), false)]
    [InlineData(typeof(SealedWithMutableField), false)]
    [InlineData(typeof(SealedWithReadOnlyFields), true)]
    [InlineData(typeof(OpenWithReadOnlyFields), false)]
    [InlineData(typeof(StructHoldingAList), false)]
    public void Immutable_types_are_told_from_mutable_ones(Type type, bool immutable) =>
        Assert.Equal(immutable, StaticStateGuard.IsImmutable(type));

    [Fact]
    public void Engine_local_keys_constants_and_read_only_immutable_fields_pass() =>
        Assert.DoesNotContain(StaticStateGuard.MutableStaticFields(typeof(StaticStateGuardTests).Assembly),
            n => n.StartsWith(typeof(Allowed).FullName!, StringComparison.Ordinal));

#pragma warning disable CS0067, CS0649, CA2211, IDE0044, IDE0051, CA1823, CS0414
    private static class Planted
    {
        public static int Counter;
        public static readonly List<string> Names = new();
        public static readonly Dictionary<string, int> Table = new();
        public static readonly SealedWithMutableField Holder = new();
        public static int AutoProperty { get; set; }
        public static event Action? FieldEvent;
    }

    private static class Planted<T>
    {
        public static T? PerType;
    }

    private static class Allowed
    {
        public const int Limit = 3;
        public static readonly string Name = "x";
        public static readonly Action Callback = static () => { };
        public static readonly IReadOnlyList<string> Names = ["a", "b"];
        public static readonly EngineLocal<List<int>> State = new(_ => new List<int>());
        public static int Getter { get; } = 4;
        public static Func<int, int> Lambda => static x => x + 1;
    }

    private sealed class SealedWithMutableField { public int Value; }
    private sealed class SealedWithReadOnlyFields { public readonly int Value; public readonly string Text = ""; }
    private class OpenWithReadOnlyFields { public readonly int Value; }
    private sealed class DerivedFromOpen : OpenWithReadOnlyFields;
    private struct StructHoldingAList { public List<int> Items; }
#pragma warning restore CS0067, CS0649, CA2211, IDE0044, IDE0051, CA1823, CS0414
}

/// <summary>Finds the static fields of an assembly that hold state outside any engine.</summary>
internal static class StaticStateGuard
{
    private static readonly Type[] ImmutableLeaves =
    [
        typeof(string), typeof(decimal), typeof(DateTime), typeof(DateTimeOffset), typeof(TimeSpan), typeof(Guid), typeof(Type),
    ];

    // Interfaces that promise no writer, and collections that have none: immutable when their elements are.
    private static readonly Type[] ReadOnlyViews =
    [
        typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlyDictionary<,>), typeof(IReadOnlySet<>), typeof(IEnumerable<>),
    ];

    private static readonly Type[] ImmutableCollections =
    [
        typeof(ImmutableArray<>), typeof(ImmutableList<>), typeof(ImmutableDictionary<,>), typeof(ImmutableHashSet<>),
        typeof(FrozenDictionary<,>), typeof(FrozenSet<>),
    ];

    /// <summary>"Type.Field" of every offending static field (auto-properties and events by their own name).</summary>
    public static IEnumerable<string> MutableStaticFields(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // Compiler and source-generator output (lambda caches, serializer contexts) is not ours to shape.
            if (IsCompilerGenerated(type) || type.IsDefined(typeof(System.CodeDom.Compiler.GeneratedCodeAttribute), false)) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral) continue;
                if (field.IsInitOnly && (IsEngineLocalKey(field.FieldType) || IsImmutable(field.FieldType))) continue;
                yield return type.FullName + "." + MemberName(field);
            }
        }
    }

    /// <summary>True when a value of <paramref name="type"/> can never change once made.</summary>
    public static bool IsImmutable(Type type) => IsImmutable(type, new HashSet<Type>());

    private static bool IsImmutable(Type type, HashSet<Type> seen)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || ImmutableLeaves.Contains(type)) return true;
        // A type parameter held to enumerations (a per-enumeration table) is as immutable as any enumeration.
        if (type.IsGenericParameter) return type.GetGenericParameterConstraints().Contains(typeof(Enum));
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate)) return true;
        // Text encoders are built once and documented as thread-safe and unchangeable.
        if (typeof(System.Text.Encodings.Web.TextEncoder).IsAssignableFrom(type)) return true;
        if (Nullable.GetUnderlyingType(type) is { } inner) return IsImmutable(inner, seen);
        if (type.IsArray || type.IsInterface && !IsReadOnlyView(type)) return false;
        if (type.IsInterface || type.IsGenericType && ImmutableCollections.Contains(type.GetGenericTypeDefinition()))
            return type.GetGenericArguments().All(a => IsImmutable(a, seen));
        if (type == typeof(object) || type.IsAbstract || !type.IsValueType && !type.IsSealed) return false;
        if (!seen.Add(type)) return true; // a cycle is judged by its other fields
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A struct's fields cannot be written through a read-only field; a class's can.
                if (!type.IsValueType && !f.IsInitOnly) return false;
                if (!IsImmutable(f.FieldType, seen)) return false;
            }
        }
        return true;
    }

    private static bool IsReadOnlyView(Type type) => type.IsGenericType && ReadOnlyViews.Contains(type.GetGenericTypeDefinition());

    private static bool IsEngineLocalKey(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(EngineLocal<>);

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    // "<Name>k__BackingField" is the auto-property Name.
    private static string MemberName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.IndexOf('>') is var end and > 1 ? field.Name[1..end] : field.Name;
}
