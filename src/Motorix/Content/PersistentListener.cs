using System.Reflection;

namespace Motorix;

/// <summary>How a persistent listener's method gets its argument.</summary>
public enum ListenerArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>A constant authored with the listener.</summary>
    Constant,
    /// <summary>The value the event was invoked with (one-argument events).</summary>
    EventValue,
}

/// <summary>
/// A listener stored with the content: a target object or component, a public method of it and an
/// optional constant argument. The method is looked up once, when the listener is made.
/// </summary>
public sealed class PersistentListener
{
    private readonly MethodInfo _method;
    private readonly object?[] _args;

    private PersistentListener(EngineObject target, MethodInfo method, ListenerArgument mode, object? argument)
    {
        Target = target;
        _method = method;
        Mode = mode;
        Argument = argument;
        _args = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
    }

    /// <summary>The object or component whose method is called.</summary>
    public EngineObject Target { get; }

    /// <summary>The method's name.</summary>
    public string MethodName => _method.Name;

    /// <summary>The parameter type of the method, or null when it takes none.</summary>
    public Type? ParameterType => _args.Length == 0 ? null : _method.GetParameters()[0].ParameterType;

    /// <summary>Where the argument comes from.</summary>
    public ListenerArgument Mode { get; }

    /// <summary>The constant argument (null unless <see cref="Mode"/> is <see cref="ListenerArgument.Constant"/>).</summary>
    public object? Argument { get; }

    /// <summary>
    /// Binds <paramref name="methodName"/> on <paramref name="target"/>: a public instance method with no
    /// parameter, or with one that accepts <paramref name="argument"/>; with <paramref name="eventValueType"/>
    /// and no constant, a one-parameter method receives the event's value. Null when nothing fits.
    /// </summary>
    internal static PersistentListener? TryBind(EngineObject target, string methodName, bool hasConstant, object? argument,
        Type? eventValueType, Func<Type, object?>? convert = null)
    {
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public);
        if (!hasConstant)
        {
            foreach (var m in methods)
                if (m.Name == methodName && m.GetParameters().Length == 0 && !m.ContainsGenericParameters)
                    return new PersistentListener(target, m, ListenerArgument.None, null);
            if (eventValueType is null) return null;
            foreach (var m in methods)
            {
                if (m.Name != methodName || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(eventValueType))
                    return new PersistentListener(target, m, ListenerArgument.EventValue, null);
            }
            return null;
        }
        foreach (var m in methods)
        {
            if (m.Name != methodName || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (convert is not null)
            {
                object? converted;
                try { converted = convert(pt); }
                catch (ContentException) { continue; }
                return new PersistentListener(target, m, ListenerArgument.Constant, converted);
            }
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null : pt.IsInstanceOfType(argument))
                return new PersistentListener(target, m, ListenerArgument.Constant, argument);
        }
        return null;
    }

    /// <summary>The same listener on another target (copies remap targets inside the copied tree).</summary>
    internal PersistentListener WithTarget(EngineObject target)
    {
        if (ReferenceEquals(target, Target)) return this;
        return new PersistentListener(target, _method, Mode, Argument);
    }

    internal PersistentListener WithArgument(object? argument) => new(Target, _method, Mode, argument);

    internal void Invoke(object? eventValue)
    {
        if (!Target) return; // a destroyed target is skipped, like a stale reference
        if (Mode == ListenerArgument.EventValue) _args[0] = eventValue;
        try { _method.Invoke(Target, _args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Exception(e.InnerException, $"Listener {Describe()}");
        }
        catch (Exception e) { Log.Exception(e, $"Listener {Describe()}"); }
    }

    private string Describe()
    {
        string where;
        try { where = Target is Component c ? c.Transform.GetPath() : Target is GameObject g ? g.Transform.GetPath() : Target.Name; }
        catch (InvalidOperationException) { where = Target.Name; }
        return $"{Target.GetType().Name}.{MethodName} on '{where}'";
    }

    public override string ToString() => Describe();
}
