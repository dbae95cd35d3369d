using System.Collections;
using System.Numerics;
using System.Text.Json;
using Motorix.Audio;

namespace Motorix;

/// <summary>
/// Writes a component's authored fields (the ones scene files set) as JSON for QA dumps. Objects and
/// components in a scene are written as their paths, <c>{"ref": "Canvas/Panel#Image"}</c>, like scene
/// files reference them; resources by name; records and lists by value, cut short where they are deep
/// or long so one odd field cannot swamp the dump.
/// </summary>
/// <summary>A component with fields a dump must not show as they are (a typed access code).</summary>
public interface IHasSecretFields
{
    /// <summary>True when the field or property of that name holds a secret right now.</summary>
    bool IsSecret(string member);
}

internal static class AuthoredValueJson
{
    /// <summary>Nesting of records and lists below a component's field that is still written out.</summary>
    private const int MaxDepth = 4;

    /// <summary>Items of a list written before the rest is only counted.</summary>
    private const int MaxItems = 64;

    /// <summary>What a dump shows in place of a secret field's value.</summary>
    public const string HiddenValue = "(hidden)";

    /// <summary>Writes <c>"fields": { name: value, ... }</c> for the component's authored members.</summary>
    public static void WriteFields(Utf8JsonWriter w, Component component)
    {
        w.WriteStartObject("fields");
        var secrets = component as IHasSecretFields;
        foreach (var m in AuthoredMembers.For(component.GetType()).All)
        {
            if (typeof(Delegate).IsAssignableFrom(m.Type)) continue;
            w.WritePropertyName(m.Name);
            if (secrets is not null && secrets.IsSecret(m.Name)) w.WriteStringValue(HiddenValue);
            else WriteMember(w, m, component, 0);
        }
        w.WriteEndObject();
    }

    private static void WriteMember(Utf8JsonWriter w, AuthoredMember m, object owner, int depth)
    {
        object? value;
        try { value = m.Get(owner); }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or InvalidOperationException)
        {
            w.WriteStringValue("(unreadable: " + (e.InnerException ?? e).Message + ")");
            return;
        }
        WriteValue(w, value, depth);
    }

    /// <summary>Writes one value: a scalar, a reference by path, a resource by name, or a nested record or list.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case float f: WriteNumber(w, f); return;
            case double d: WriteNumber(w, d); return;
            case int or long or short or byte or sbyte or ushort or uint or ulong or decimal:
                w.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Vector2 v: WriteNumbers(w, v.X, v.Y); return;
            case Vector3 v: WriteNumbers(w, v.X, v.Y, v.Z); return;
            case Vector4 v: WriteNumbers(w, v.X, v.Y, v.Z, v.W); return;
            case Quaternion q: WriteNumbers(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: WriteNumbers(w, c.R, c.G, c.B, c.A); return;
            case EngineObject o: WriteReference(w, o); return;
            case Sprite s: WriteNamed(w, "sprite", s.TexturePath); return;
            case AudioClip a: WriteNamed(w, "clip", a.Name); return;
            case Texture2D t: WriteNamed(w, "texture", t.Name); return;
            case DataAsset a: WriteNamed(w, "asset", a.ContentPath); return;
            case SceneEventBase ev: WriteListeners(w, ev); return;
            case Delegate: w.WriteNullValue(); return;
        }
        if (depth >= MaxDepth)
        {
            w.WriteStringValue("(" + value.GetType().Name + ")");
            return;
        }
        if (value is IEnumerable list and not IDictionary)
        {
            WriteList(w, list, depth);
            return;
        }
        var members = AuthoredMembers.For(value.GetType()).All;
        if (members.Count == 0)
        {
            w.WriteStringValue(value.ToString());
            return;
        }
        w.WriteStartObject();
        foreach (var m in members)
        {
            if (typeof(Delegate).IsAssignableFrom(m.Type)) continue;
            w.WritePropertyName(m.Name);
            WriteMember(w, m, value, depth + 1);
        }
        w.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter w, IEnumerable list, int depth)
    {
        w.WriteStartArray();
        int n = 0;
        foreach (var item in list)
        {
            if (n++ < MaxItems) WriteValue(w, item, depth + 1);
        }
        if (n > MaxItems) w.WriteStringValue($"(and {n - MaxItems} more)");
        w.WriteEndArray();
    }

    /// <summary>An event's stored listeners as scene files write them: target path, method, argument.</summary>
    private static void WriteListeners(Utf8JsonWriter w, SceneEventBase ev)
    {
        w.WriteStartArray();
        foreach (var l in ev.PersistentListeners)
        {
            w.WriteStartObject();
            w.WriteString("target", l.Target ? PathOf(l.Target) : "(destroyed " + l.Target.Name + ")");
            w.WriteString("method", l.MethodName);
            if (l.Mode == ListenerArgument.Constant)
            {
                w.WritePropertyName("argument");
                WriteValue(w, l.Argument, MaxDepth - 1);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>An object or component as its path in the scene, the way scene files refer to it.</summary>
    private static void WriteReference(Utf8JsonWriter w, EngineObject o)
    {
        w.WriteStartObject();
        if (!o)
        {
            w.WriteString("destroyed", o.Name);
        }
        else
        {
            w.WriteString("ref", PathOf(o));
            if ((o as GameObject ?? (o as Component)?.GameObject) is { IsAsset: true }) w.WriteBoolean("template", true);
        }
        w.WriteEndObject();
    }

    private static string PathOf(EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.GameObject;
        var path = go?.Transform.GetPath() ?? o.Name;
        return o is Component c ? path + "#" + c.GetType().Name : path;
    }

    private static void WriteNamed(Utf8JsonWriter w, string kind, string name)
    {
        w.WriteStartObject();
        w.WriteString(kind, name);
        w.WriteEndObject();
    }

    private static void WriteNumbers(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteNumber(w, v);
        w.WriteEndArray();
    }

    private static void WriteNumber(Utf8JsonWriter w, double v)
    {
        // JSON has no NaN or infinity; a field holding one is shown as text rather than breaking the file.
        if (double.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 4));
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
