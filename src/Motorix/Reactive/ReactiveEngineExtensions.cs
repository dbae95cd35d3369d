using Motorix.Reactive;
using R3;

namespace Motorix;

/// <summary>The engine's reactive providers, and installing them as the library defaults.</summary>
public static class ReactiveEngineExtensions
{
    extension(Engine engine)
    {
        /// <summary>Frame source ticked once per engine frame (pass it to frame-based operators in tests).</summary>
        public MotorixFrameProvider FrameProvider => engine.Reactive.FrameProvider;

        /// <summary>Timers in game time: a pause freezes them.</summary>
        public MotorixTimeProvider TimeProvider => engine.Reactive.TimeProvider;

        /// <summary>Timers in real time: they run on during a pause (menus, parental gate).</summary>
        public MotorixTimeProvider RealTimeProvider => engine.Reactive.RealTimeProvider;

        /// <summary>
        /// Makes this engine's frame and game-time providers the library's process-wide defaults, and
        /// routes the library's unhandled exceptions to the engine log. The desktop host calls it once;
        /// tests pass providers explicitly instead, because the defaults are global.
        /// </summary>
        public void InstallReactiveDefaults()
        {
            ObservableSystem.DefaultFrameProvider = engine.Reactive.FrameProvider;
            ObservableSystem.DefaultTimeProvider = engine.Reactive.TimeProvider;
            var log = engine.Log;
            ObservableSystem.RegisterUnhandledExceptionHandler(e => log.Exception(e, "Reactive (unhandled)"));
        }
    }
}
