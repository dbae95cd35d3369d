using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The real content booted into the main menu, with a way to tap UI elements.</summary>
internal static class MenuHost
{
    /// <summary>Boots and waits until the menu is shown and its fade has cleared.</summary>
    public static QexTestHost Boot(QexTestHost host)
    {
        host.Host.Boot();
        bool shown = host.Host.StepUntil(() => host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5);
        Assert.True(shown, "the menu never came: " + string.Join("\n", host.Host.LogEntries.Select(e => e.Kind + " " + e.Message)));
        // The fade back still covers the screen (and catches taps) for a moment after the switch.
        Assert.True(host.Host.StepUntil(() => ServiceFade.Instance is not { GameObject.ActiveSelf: true }, 3), "the fade never cleared");
        return host;
    }

    public static UIController Controller(QexTestHost host) =>
        host.Host.Find("MenuController")!.GetComponent<UIController>()!;

    public static UIButton Card(QexTestHost host, GameMode mode) =>
        host.Engine.Scenes.FindAll<UIButton>().Single(b => b.GameMode == mode);

    public static IEnumerable<UIButton> Cards(QexTestHost host) => host.Engine.Scenes.FindAll<UIButton>();

    /// <summary>The centre of a UI element in top-left screen pixels, as the host's pointer takes them.</summary>
    public static System.Numerics.Vector2 ScreenPoint(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var canvas = Canvas.RootOf(rt)!;
        canvas.UpdateLayout();
        var r = rt.Rect;
        return System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), canvas.LocalToDraw(rt));
    }

    public static void Tap(QexTestHost host, Component c)
    {
        var p = ScreenPoint(c);
        host.Host.Tap(p.X, p.Y);
    }
}

/// <summary>What the menu's switch pictures and the sound library show.</summary>
internal static class MenuSwitches
{
    public static Image Music(QexTestHost host) => host.Host.Find("Canvas/SettingsPanel/Card/MusicSwitch")!.GetComponent<Image>()!;
    public static Image Sound(QexTestHost host) => host.Host.Find("Canvas/SettingsPanel/Card/SoundSwitch")!.GetComponent<Image>()!;
    public static GameObject Panel(QexTestHost host) => host.Host.Find("Canvas/SettingsPanel")!;

    /// <summary>How many times a clip started since the events were last cleared.</summary>
    public static int Played(QexTestHost host, string clip) =>
        host.Engine.Audio.Events.Count(e => e.Kind == Motorix.Audio.AudioEventKind.Started && e.ClipName == clip);
}
