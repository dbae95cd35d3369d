using Motorix;
using Motorix.Desktop;
using Motorix.Reactive;
using Qex;

namespace Playroom.WindowBench;

/// <summary>The game as the executable builds it, in a real window, for modes that measure from inside.</summary>
internal sealed class GameWindow : IDisposable
{
    public GameWindow(int width = 1280, int height = 720)
    {
        NativeHeap.Tune();
        var root = EngineOptions.FindContentRoot();
        Engine = new Engine(new EngineOptions
        {
            ContentRoot = root,
            SceneContent = new FileSceneContent(root),
            ScreenWidth = width,
            ScreenHeight = height,
            BackgroundSceneLoading = true,
        });
        PlayroomRuntime.Install(Engine);
        // A parent who accepted the terms long ago: the tour starts at the cards, not at the consent panel.
        Engine.Prefs.SetInt(PrefsKeys.IsPrivacyAgree, 1);
        Engine.Prefs.SetInt(PrefsKeys.PrivacyAgreeLocalVer, int.MaxValue);
        Engine.InstallReactiveDefaults();
        Host = new DesktopHost(Engine) { DrawListSource = Engine.Rendering.Build, WarmNext = [QexSettings.settings.first_scene_name] };
        Host.Open(width, height, fullscreen: false);
        Engine.Audio.Output = new EngineAudioBridge(Host.Audio);
        Engine.Boot();
    }

    public Engine Engine { get; }
    public DesktopHost Host { get; }

    /// <summary>Runs the host's own loop for that many more seconds (or until the game quits); returns the frames it ran.</summary>
    public int RunFor(double seconds)
    {
        int before = Host.Frames;
        Host.Run(new RunLimits(null, Engine.Time.RealTimeAsDouble + seconds));
        return Host.Frames - before;
    }

    public void Dispose()
    {
        Host.Dispose();
        Engine.Dispose();
    }
}
