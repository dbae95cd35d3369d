using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Motorix;

/// <summary>
/// Compiles the methods of component types ahead of their first use, on the calling (worker)
/// thread: a scene seen for the first time would otherwise compile every hook of its components
/// inside the frame that builds it. Each type is done once per process. Never throws: a method the
/// runtime will not prepare ahead is simply compiled when first called.
/// </summary>
internal static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly HashSet<Type> s_done = new();

    /// <summary>Prepares the types and their base classes (the runtime's own excluded).</summary>
    public static void Prepare(IEnumerable<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported) return; // compiled ahead of time already
        foreach (var type in types)
            for (var t = AuthoredTypes.Kept(type); t is not null && t != typeof(object) && !IsRuntimeType(t); t = t.BaseType is { } b ? AuthoredTypes.Kept(b) : null)
            {
                lock (s_done)
                    if (!s_done.Add(t)) break; // its bases were done with it
                PrepareType(t);
            }
    }

    private static bool IsRuntimeType(Type t) => t.Assembly == typeof(object).Assembly;

    private static void PrepareType([DynamicallyAccessedMembers(ComponentTypes.KeptMembers)] Type t)
    {
        if (t.ContainsGenericParameters) return;
        foreach (var method in t.GetMethods(Declared))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || !HasBody(method)) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        foreach (var ctor in t.GetConstructors(Declared))
        {
            try { RuntimeHelpers.PrepareMethod(ctor.MethodHandle); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    }

    // Methods the runtime implements itself, or that call into native code, have no body to compile.
    private static bool HasBody(MethodInfo m) =>
        (m.MethodImplementationFlags & MethodImplAttributes.CodeTypeMask) == MethodImplAttributes.IL
        && (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0
        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0;
}
