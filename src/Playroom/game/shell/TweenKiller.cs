using Motorix;

namespace Qex;

/// <summary>
/// Stops every running tween, without completion callbacks, whenever the active scene changes, so that
/// no chain of the scene just left keeps calling into objects that are gone or restarts itself in the
/// next scene. Armed by a start-up hook once the first scene is loaded.
/// </summary>
public static class TweenKiller
{
    /// <summary>The name of the start-up hook.</summary>
    public const string HookName = "TweenKiller.Init";

    private static Engine? s_attachedTo;

    /// <summary>Adds the start-up hook (once per process; the hook table keeps it for later engines).</summary>
    public static void Setup() => StartupHooks.AddAfterFirstScene(HookName, Init);

    /// <summary>Subscribes to the current engine's active-scene change (once per engine).</summary>
    public static void Init()
    {
        var engine = Engine.TryGetCurrent();
        if (engine is null || ReferenceEquals(s_attachedTo, engine)) return;
        Detach();
        engine.Scenes.ActiveSceneChanged += KillAll;
        s_attachedTo = engine;
    }

    private static void KillAll(Scene? from, Scene to) => s_attachedTo?.Tweens.KillAll();

    private static void Detach()
    {
        if (s_attachedTo is null) return;
        s_attachedTo.Scenes.ActiveSceneChanged -= KillAll;
        s_attachedTo = null;
    }

    internal static void ResetState() => Detach();
}
