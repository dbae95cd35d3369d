using System.Reflection;
using System.Text;
using Motorix;

namespace Qex;

/// <summary>One registered extension point of the hidden information page.</summary>
/// <param name="type">The kind of point (what it is called with).</param>
/// <param name="priority">Points of a kind run highest priority first.</param>
/// <param name="operation">The marked operation.</param>
public sealed record HiddenMenuPoint(HiddenMenuExtension type, int priority, Delegate operation)
{
    /// <summary>The operation as the failure report names it: the class's full name, ".", the operation's name.</summary>
    public string Target => (operation.Method.DeclaringType?.FullName ?? "?") + "." + operation.Method.Name;
}

/// <summary>
/// The registry of the hidden information page's extension points, in place of a search of every
/// code module: each point is one line in <see cref="RegisterFrameworkPoints"/> (framework modules) or
/// one <see cref="Register"/> call in the game's start-up. A point is a public static operation
/// marked with <see cref="HiddenMenuExtensionAttribute"/>; the mark gives its kind and priority.
/// <code>
/// [HiddenMenuExtension(HiddenMenuExtension.Utility, 100)]
/// public static void AddDebugToggleToHiddenMenu(RectTransform row) { ... }
/// // and once, among the framework's points:
/// registry.Add(QexDebugExtensions.AddDebugToggleToHiddenMenu);
/// </code>
/// The list belongs to the engine: a fresh engine starts with the framework's points alone.
/// </summary>
public static class HiddenMenuExtensions
{
    private static readonly EngineLocal<Registry> s_registry = new(_ => Registry.WithFrameworkPoints());

    /// <summary>The framework's own points: one line per point. Modules built later add their line here.</summary>
    private static void RegisterFrameworkPoints(Registry registry)
    {
        registry.Add(QexDebugExtensions.AddDebugToggleToHiddenMenu);
        registry.Add(AudioControllerBase.AddMuteMusicToHiddenMenu);
        registry.Add(NativeNotifications.AddTestButtonToHiddenMenu);
        registry.Add(NativeNotifications.AddActiveNotificationInfoToHiddenMenu);
        registry.Add(QualitySettingsMenu.AddQualityToHiddenMenu);
    }

    /// <summary>
    /// Adds a marked operation to the running engine's points (a second registration of the same
    /// operation is ignored). An operation without the mark, or whose form does not match its kind
    /// (see <see cref="HiddenMenuExtension"/>), is refused with an error and never called.
    /// </summary>
    /// <returns>True when the operation is (now) a point.</returns>
    public static bool Register(Delegate operation) => s_registry.Value.Add(operation);

    /// <summary>Every point, highest priority first; equal priorities keep the order of registration.</summary>
    public static IReadOnlyList<HiddenMenuPoint> Points => s_registry.Value.Sorted;

    /// <summary>The points of one kind, highest priority first.</summary>
    public static IEnumerable<HiddenMenuPoint> Of(HiddenMenuExtension kind)
    {
        foreach (var point in Points)
            if (point.type == kind) yield return point;
    }

    /// <summary>Calls every <see cref="HiddenMenuExtension.BuildInfo"/> point with the text being built.</summary>
    public static void CallBuildInfo(StringBuilder text) =>
        CallEach(HiddenMenuExtension.BuildInfo, point => ((Action<StringBuilder>)point.operation)(text));

    /// <summary>Calls every <see cref="HiddenMenuExtension.GUILine"/> point with the container of control lines; returns how many succeeded.</summary>
    public static int CallGuiLines(Motorix.RectTransform container) =>
        CallEach(HiddenMenuExtension.GUILine, point => ((Action<Motorix.RectTransform>)point.operation)(container));

    /// <summary>Calls every <see cref="HiddenMenuExtension.GUIBlock"/> point in turn, each with the height the previous one returned.</summary>
    public static float CallGuiBlocks(Motorix.RectTransform content, float height)
    {
        CallEach(HiddenMenuExtension.GUIBlock, point => height = ((Func<Motorix.RectTransform, float, float>)point.operation)(content, height));
        return height;
    }

    /// <summary>Calls every <see cref="HiddenMenuExtension.OnClosed"/> point.</summary>
    public static void CallOnClosed() => CallEach(HiddenMenuExtension.OnClosed, point => ((Action)point.operation)());

    /// <summary>
    /// Calls each point of a kind through <paramref name="call"/>; a point that fails is reported as
    /// "Hidden menu attach KIND extension failed. Target: CLASS.OPERATION" with the failure as its
    /// cause, and the next one still runs.
    /// </summary>
    /// <returns>How many points ran without failing.</returns>
    public static int CallEach(HiddenMenuExtension kind, Action<HiddenMenuPoint> call)
    {
        int succeeded = 0;
        foreach (var point in Of(kind).ToArray())
            if (TryCall(point, call)) succeeded++;
        return succeeded;
    }

    /// <summary>Calls one point through <paramref name="call"/>; a failure is reported as in <see cref="CallEach"/>.</summary>
    public static bool TryCall(HiddenMenuPoint point, Action<HiddenMenuPoint> call)
    {
        try
        {
            call(point);
            return true;
        }
        catch (Exception failure)
        {
            CatchedException.WriteWithCause("Hidden menu attach " + point.type + " extension failed. Target: " + point.Target, failure);
            return false;
        }
    }

    private sealed class Registry
    {
        private readonly List<HiddenMenuPoint> _points = new();
        private HiddenMenuPoint[]? _sorted;

        public static Registry WithFrameworkPoints()
        {
            var registry = new Registry();
            RegisterFrameworkPoints(registry);
            return registry;
        }

        public IReadOnlyList<HiddenMenuPoint> Sorted =>
            // OrderByDescending is stable: equal priorities stay in the order they were registered.
            _sorted ??= _points.OrderByDescending(p => p.priority).ToArray();

        public bool Add(Delegate operation)
        {
            ArgumentNullException.ThrowIfNull(operation);
            var method = operation.Method;
            var name = (method.DeclaringType?.FullName ?? "?") + "." + method.Name;
            var mark = method.GetCustomAttribute<HiddenMenuExtensionAttribute>();
            if (mark is null)
            {
                QexDebug.Game.Error("Hidden menu: " + name + " is not marked as a hidden menu extension and was not added.");
                return false;
            }
            if (!method.IsStatic || !method.IsPublic)
            {
                QexDebug.Game.Error("Hidden menu: " + name + " must be a public static operation to be an extension.");
                return false;
            }
            if (!FitsKind(operation, mark.type))
            {
                QexDebug.Game.Error("Hidden menu: " + name + " does not take what a " + mark.type + " extension is called with.");
                return false;
            }
            foreach (var p in _points)
                if (p.operation.Method == method) return true;
            _points.Add(new HiddenMenuPoint(mark.type, mark.priority, operation));
            _sorted = null;
            return true;
        }

        private static bool FitsKind(Delegate operation, HiddenMenuExtension kind) => kind switch
        {
            HiddenMenuExtension.BuildInfo => operation is Action<StringBuilder>,
            HiddenMenuExtension.Utility or HiddenMenuExtension.GUILine => operation is Action<Motorix.RectTransform>,
            HiddenMenuExtension.GUIBlock => operation is Func<Motorix.RectTransform, float, float>,
            HiddenMenuExtension.OnClosed => operation is Action,
            _ => false,
        };
    }
}
