/*
 * Collects the names of types to keep by walking Roslyn symbols outward from each type given to
 * AddWithBases. That method climbs the base chain and hands each level to AddFieldsOf, which
 * passes member types to AddValue. AddValue unwraps, filters and names a type, then calls
 * AddFieldsOf again for plain data, so the two recurse through nested data. The sets build up
 * across calls, so one instance can take many roots, and Names is complete only after the last.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Motorix.Generators;

/// <summary>
/// The types whose members content reaches through reflection, starting from the registered
/// component and data-asset types: their base classes, and what their authored fields hold.
/// The rules mirror the engine's: public instance fields and non-public ones marked [Authored],
/// plus public settable properties and constructor parameters of plain data types.
/// </summary>
internal sealed class KeptTypes
{
    private readonly INamedTypeSymbol _component;
    private readonly INamedTypeSymbol _dataAsset;
    /// <summary>
    /// Null when the compilation lacks the type; Is and IsAuthored then answer false, so that rule
    /// simply drops out.
    /// </summary>
    private readonly INamedTypeSymbol? _engineObject;
    private readonly INamedTypeSymbol? _sceneEvent;
    private readonly INamedTypeSymbol? _authored;
    private readonly INamedTypeSymbol? _list;
    private readonly HashSet<string> _names = new();
    /// <summary>
    /// Kept apart from _bases because the two walks differ: a type seen as a value has its
    /// properties and constructors read too, a registered one only its fields.
    /// </summary>
    private readonly HashSet<ITypeSymbol> _seen = new(SymbolEqualityComparer.Default);
    private readonly HashSet<ITypeSymbol> _bases = new(SymbolEqualityComparer.Default);
    private readonly HashSet<string> _builtIn = new()
    {
        "System.Numerics.Vector2", "System.Numerics.Vector3", "System.Numerics.Vector4", "System.Numerics.Quaternion",
        "Motorix.Color", "Motorix.Rect", "Motorix.SortingLayer", "System.Decimal",
    };

    public KeptTypes(Compilation compilation, INamedTypeSymbol component, INamedTypeSymbol dataAsset)
    {
        _component = component;
        _dataAsset = dataAsset;
        _engineObject = compilation.GetTypeByMetadataName("Motorix.EngineObject");
        _sceneEvent = compilation.GetTypeByMetadataName("Motorix.SceneEventBase");
        _authored = compilation.GetTypeByMetadataName("Motorix.AuthoredAttribute");
        _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
    }

    /// <summary>
    /// The live set, not a copy: adding types while enumerating it throws.
    /// </summary>
    public IEnumerable<string> Names => _names;

    /// <summary>A registered type, its base classes up to the engine's object, and what their fields hold.</summary>
    public void AddWithBases(INamedTypeSymbol type)
    {
        for (var t = type; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            // A type already here had its whole chain walked then, so the climb can stop.
            if (!_bases.Add(t)) break;
            // A type that can't be named still has its fields walked, unlike in AddValue.
            if (Nameable(t)) _names.Add(ComponentRegistryGenerator.Name(t));
            AddFieldsOf(t, plainData: false);
        }
    }

    private void AddFieldsOf(INamedTypeSymbol t, bool plainData)
    {
        // GetMembers returns only what t itself declares, so both callers climb the base types
        // themselves.
        foreach (var member in t.GetMembers())
        {
            switch (member)
            {
                case IFieldSymbol f when !f.IsStatic && !f.IsConst && !f.IsReadOnly && !f.IsImplicitlyDeclared
                    && (f.DeclaredAccessibility == Accessibility.Public || IsAuthored(f)):
                    AddValue(f.Type);
                    break;
                case IPropertySymbol p when plainData && !p.IsStatic && !p.IsIndexer && p.DeclaredAccessibility == Accessibility.Public
                    && p.SetMethod is { DeclaredAccessibility: Accessibility.Public } && p.GetMethod is not null:
                    AddValue(p.Type);
                    break;
                // Reaches types held in get-only properties that are filled through the
                // constructor.
                case IMethodSymbol { MethodKind: MethodKind.Constructor, DeclaredAccessibility: Accessibility.Public } c when plainData:
                    foreach (var parameter in c.Parameters) AddValue(parameter.Type);
                    break;
            }
        }
    }

    private bool IsAuthored(IFieldSymbol f) =>
        _authored is not null && f.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _authored));

    private void AddValue(ITypeSymbol type)
    {
        if (type is IArrayTypeSymbol array) { AddValue(array.ElementType); return; }
        if (type is not INamedTypeSymbol named || type.TypeKind is TypeKind.Enum or TypeKind.Interface or TypeKind.TypeParameter or TypeKind.Delegate) return;
        if (named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T) { AddValue(named.TypeArguments[0]); return; }
        // _seen.Add comes last, so only types passing the other tests are recorded, and before any
        // recursion, so a type that holds itself ends here.
        if (type.SpecialType != SpecialType.None || _builtIn.Contains(type.ToDisplayString()) || !_seen.Add(type)) return;
        if (!Nameable(named)) return;
        // A List<Foo[]> yields its own closed name, then Foo through the array branch; the list's
        // own members are not walked.
        if (_list is not null && SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list))
        {
            _names.Add(ComponentRegistryGenerator.Name(named));
            AddValue(named.TypeArguments[0]);
            return;
        }
        if (Is(named, _sceneEvent)) { if (!named.IsAbstract) _names.Add(ComponentRegistryGenerator.Name(named)); return; }
        // References and assets: registered where they are declared.
        if (Is(named, _engineObject) || Is(named, _dataAsset) || Is(named, _component)) return;
        if (named.IsAbstract || named.IsUnboundGenericType) return;
        _names.Add(ComponentRegistryGenerator.Name(named));
        AddFieldsOf(named, plainData: true);
        // Stops at object or, for a struct, at once on System.ValueType. A base already seen is
        // skipped, but the climb goes on above it.
        for (var b = named.BaseType; b is not null && b.SpecialType == SpecialType.None && named.TypeKind == TypeKind.Class; b = b.BaseType)
            if (_seen.Add(b) && Nameable(b)) { _names.Add(ComponentRegistryGenerator.Name(b)); AddFieldsOf(b, plainData: true); }
    }

    /// <summary>
    /// True for root itself as well as for types derived from it.
    /// </summary>
    private static bool Is(INamedTypeSymbol type, INamedTypeSymbol? root)
    {
        if (root is null) return false;
        for (var t = type; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, root)) return true;
        return false;
    }

    // A closed type every part of which the generated file can name.
    private static bool Nameable(INamedTypeSymbol type) =>
        ComponentRegistryGenerator.Visible(type) && type.TypeArguments.All(a => a is INamedTypeSymbol n ? Nameable(n) : a is IArrayTypeSymbol { ElementType: INamedTypeSymbol e } && Nameable(e));
}
