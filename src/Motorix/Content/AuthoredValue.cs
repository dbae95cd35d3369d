using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// What a build needs besides the document: the engine (assets) and the objects already made from
/// the same file (references by path). Data assets have no object tree, so no resolver.
/// </summary>
internal sealed class BuildContext(ResourceStore resources, string file, Func<string, GameObject?>? resolvePath)
{
    public ResourceStore Resources { get; } = resources;
    public string File { get; } = file;
    public Func<string, GameObject?>? ResolvePath { get; } = resolvePath;
}

/// <summary>
/// A field value compiled from a file: conversion and validation happen once, when the document is
/// prepared (any thread); <see cref="Create"/> makes a fresh value per build, so collections and
/// records are never shared between two scenes or copies.
/// </summary>
internal abstract class AuthoredValue
{
    public abstract object? Create(BuildContext ctx);

    /// <summary>Adds the resource references in this value, nested ones included (any thread).</summary>
    public virtual void CollectAssets(List<AssetValue> into) { }
}

internal sealed class ConstantValue(object? value) : AuthoredValue
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    public override object? Create(BuildContext ctx) => Value;
}

internal sealed class ArrayValue(Type arrayType, AuthoredValue[] items) : AuthoredValue
{
    public override void CollectAssets(List<AssetValue> into)
    {
        foreach (var item in items) item.CollectAssets(into);
    }

    public override object? Create(BuildContext ctx)
    {
        var array = Array.CreateInstanceFromArrayType(arrayType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Create(ctx), i);
        return array;
    }
}

internal sealed class ListValue([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type listType, AuthoredValue[] items) : AuthoredValue
{
    public override void CollectAssets(List<AssetValue> into)
    {
        foreach (var item in items) item.CollectAssets(into);
    }

    public override object? Create(BuildContext ctx)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item.Create(ctx));
        return list;
    }
}

internal sealed class RecordValue([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type, ConstructorInfo? ctor, AuthoredValue[] ctorArgs, (AuthoredMember Member, AuthoredValue Value)[] members) : AuthoredValue
{
    public override void CollectAssets(List<AssetValue> into)
    {
        foreach (var arg in ctorArgs) arg.CollectAssets(into);
        foreach (var (_, value) in members) value.CollectAssets(into);
    }

    public override object? Create(BuildContext ctx)
    {
        object instance;
        if (ctor is null) instance = Activator.CreateInstance(type)!;
        else
        {
            var args = new object?[ctorArgs.Length];
            for (int i = 0; i < args.Length; i++) args[i] = ctorArgs[i].Create(ctx);
            instance = ctor.Invoke(args);
        }
        foreach (var (member, value) in members) member.Set(instance, value.Create(ctx));
        return instance;
    }
}

/// <summary>An object or component of the same file, by path, optionally "#Type" for a component.</summary>
internal sealed class RefValue(string path, string? selector, Type targetType, Site site) : AuthoredValue
{
    public string Path { get; } = path;

    public override object? Create(BuildContext ctx) => Resolve(ctx, Path, selector, targetType, site);

    public static RefValue Parse(string text, Type targetType, Site site)
    {
        var hash = text.IndexOf('#', StringComparison.Ordinal);
        var path = (hash < 0 ? text : text[..hash]).Trim();
        var selector = hash < 0 ? null : text[(hash + 1)..].Trim();
        if (selector is { Length: 0 }) throw site.Error($"reference '{text}' names no component type after '#'");
        return new RefValue(path, selector, targetType, site);
    }

    public static EngineObject Resolve(BuildContext ctx, string path, string? selector, Type targetType, Site site)
    {
        if (ctx.ResolvePath is null) throw site.Error($"reference '{path}' cannot be used here: there are no objects in this file");
        var go = ctx.ResolvePath(path) ?? throw site.Error($"reference '{path}' matches no object in this file");
        EngineObject result;
        if (selector is not null)
            result = FindComponent(go, selector) ?? throw site.Error($"object '{path}' has no component '{selector}'");
        else if (targetType.IsAssignableFrom(typeof(GameObject))) result = go;
        else if (typeof(Component).IsAssignableFrom(targetType))
            result = go.GetComponent(targetType) ?? throw site.Error($"object '{path}' has no {targetType.Name} component");
        else throw site.Error($"a {targetType.Name} cannot be a reference to an object");
        if (!targetType.IsInstanceOfType(result))
            throw site.Error($"'{path}#{selector}' is a {result.GetType().Name}, the field needs a {targetType.Name}");
        return result;
    }

    /// <summary>First component whose type, or a base type, has the given simple or full name.</summary>
    public static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
            for (var t = c.GetType(); t is not null && t != typeof(EngineObject); t = t.BaseType)
                if (t.Name == typeName || (t.FullName ?? "").Replace('+', '.') == typeName) return c;
        return null;
    }
}

/// <summary>A resource by content path, loaded through the engine's resource store.</summary>
internal sealed class AssetValue(string path, Type fieldType, Site site) : AuthoredValue
{
    /// <summary>The content path as written.</summary>
    public string Path { get; } = path;

    /// <summary>The type the field wants.</summary>
    public Type FieldType { get; } = fieldType;

    public override void CollectAssets(List<AssetValue> into) => into.Add(this);

    public override object? Create(BuildContext ctx)
    {
        var store = ctx.Resources;
        if (typeof(Component).IsAssignableFrom(FieldType))
        {
            var template = store.Load<GameObject>(Path);
            if (template is null) return Missing(ctx, "template");
            return template.GetComponent(FieldType)
                ?? throw site.Error($"template '{Path}' has no {FieldType.Name} component on its root");
        }
        if (!store.CanLoad(FieldType)) throw site.Error($"no loader is registered for {FieldType.Name} resources (asked for '{Path}')");
        return store.Load(FieldType, Path) ?? Missing(ctx, FieldType.Name);
    }

    private object? Missing(BuildContext ctx, string kind)
    {
        Log.Warning(site.Error($"{kind} '{Path}' was not found; the field stays empty").Message);
        return null;
    }
}

/// <summary>One authored listener: target by path, method name, optional constant argument.</summary>
internal sealed record ListenerEntry(string TargetPath, string? Selector, string Method, YamlNode? Argument, Site Site);

/// <summary>Persistent listeners of an event field; the method is bound once the target exists.</summary>
internal sealed class EventValue([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type eventType, Type? valueType, ListenerEntry[] listeners) : AuthoredValue
{
    public override object? Create(BuildContext ctx)
    {
        var e = (SceneEventBase)Activator.CreateInstance(eventType)!;
        FillInto(e, ctx);
        return e;
    }

    private PersistentListener? Bind(EngineObject obj, ListenerEntry l, BuildContext ctx)
    {
        if (l.Argument is not { } arg) return PersistentListener.TryBind(obj, l.Method, false, null, valueType);
        return PersistentListener.TryBind(obj, l.Method, true, null, valueType, pt => ValueCompiler.Compile(pt, arg, l.Site).Create(ctx));
    }

    public void FillInto(SceneEventBase target, BuildContext ctx)
    {
        target.RemovePersistentListeners();
        foreach (var l in listeners)
        {
            var obj = RefValue.Resolve(ctx, l.TargetPath, l.Selector, typeof(EngineObject), l.Site);
            var bound = Bind(obj, l, ctx);
            // A bare object path also finds the method on the object's components, first match wins.
            if (bound is null && obj is GameObject go)
                foreach (var c in go.Components)
                    if ((bound = Bind(c, l, ctx)) is not null) break;
            target.AddPersistent(bound ?? throw l.Site.Error(
                $"{obj.GetType().Name} on '{l.TargetPath}' has no public method '{l.Method}' taking {(l.Argument is null ? "no argument" : "that argument")}"));
        }
    }
}
