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

    private static readonly EngineLocal<Armed> s_armed = new(engine => new Armed(engine));

    /// <summary>Subscribes to the current engine's active-scene change (once per engine).</summary>
    public static void Init()
    {
        if (Engine.TryGetCurrent() is { } engine) s_armed.For(engine);
    }

    /// <summary>The subscription of one engine, made once and gone with it.</summary>
    private sealed class Armed
    {
        public Armed(Engine engine) => engine.Scenes.ActiveSceneChanged += (_, _) => engine.Tweens.KillAll();
    }
}
