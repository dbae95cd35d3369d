using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.game;

/// <summary>
/// One mini-game on the real content, driven only by pointer input at screen points (top-left
/// pixels of a 1280×720 screen), as a child would play it: the base of <see cref="PlayThrough{TGame}"/>,
/// which most game tests derive from, and of tests that only need the opened game and the helpers.
/// </summary>
public abstract class GameTest<TGame> : IDisposable where TGame : Component
{
    private Vector2 _pointer;

    protected GameTest(Scenes scene)
    {
        Scene = scene;
        Qex = new QexTestHost(useContent: true);
    }

    /// <summary>The game under test.</summary>
    protected Scenes Scene { get; }

    /// <summary>The headless engine with the framework installed.</summary>
    protected QexTestHost Qex { get; }

    /// <summary>The driven host.</summary>
    protected HeadlessHost H => Qex.Host;

    /// <summary>The game's controller, found once <see cref="Open"/> brought the scene up.</summary>
    protected TGame Game { get; private set; } = null!;

    /// <summary>The scene's win window (inactive until the win).</summary>
    protected WinWindowController WinWindow { get; private set; } = null!;

    /// <summary>True while the win window shows.</summary>
    protected bool WinShown => WinWindow.GameObject.ActiveInHierarchy;

    public void Dispose()
    {
        Qex.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Boots to the menu, opens the game by tapping its card, and waits for its first interactive frame.</summary>
    protected void Open()
    {
        PlayKit.OpenFromMenu(H, Scene);
        Game = PlayKit.Find<TGame>();
        WinWindow = PlayKit.Find<WinWindowController>();
        Assert.False(WinShown, "the win window shows before any play");
    }

    /// <summary>The top-left screen pixel that shows a world point.</summary>
    protected Vector2 ScreenOf(Vector3 world) => PlayKit.ScreenOf(H, world);

    /// <summary>Where a tap on the object lands: the centre of its collider (on it or a child).</summary>
    protected Vector2 ScreenOf(GameObject go)
    {
        var b = ColliderOf(go).Bounds;
        return ScreenOf(new Vector3(b.X + b.Width / 2f, b.Y + b.Height / 2f, 0f));
    }

    /// <summary>Taps an object where it shows on screen.</summary>
    protected void Tap(GameObject go) => Tap(ScreenOf(go));

    /// <summary>Taps a screen point: down on one frame, up on the next.</summary>
    protected void Tap(Vector2 screen)
    {
        _pointer = screen;
        H.Tap(screen.X, screen.Y);
    }

    /// <summary>Drags an object from where it shows to the screen point of a world position, over <paramref name="seconds"/>.</summary>
    protected void Drag(GameObject go, Vector3 worldTarget, double seconds = 0.4) =>
        Drag(ScreenOf(go), ScreenOf(worldTarget), seconds);

    /// <summary>Drags an object onto another object's position.</summary>
    protected void Drag(GameObject go, GameObject target, double seconds = 0.4) =>
        Drag(go, target.Transform.Position, seconds);

    /// <summary>Presses at one screen point, moves to another over <paramref name="seconds"/> (a move each frame), releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, double seconds = 0.4)
    {
        Press(from);
        MoveTo(to, seconds);
        Release();
    }

    /// <summary>Puts the pointer down at a screen point and steps a frame.</summary>
    protected void Press(Vector2 screen)
    {
        _pointer = screen;
        H.PointerDown(screen.X, screen.Y).Step();
    }

    /// <summary>Presses on an object where it shows on screen.</summary>
    protected void Press(GameObject go) => Press(ScreenOf(go));

    /// <summary>Moves the held pointer in a straight line to a screen point, one step a frame, over <paramref name="seconds"/>.</summary>
    protected void MoveTo(Vector2 screen, double seconds = 0.4)
    {
        var from = _pointer;
        int frames = Math.Max(1, (int)Math.Round(seconds / HeadlessHost.DefaultStep));
        for (int i = 1; i <= frames; i++)
        {
            _pointer = Vector2.Lerp(from, screen, i / (float)frames);
            H.PointerMove(_pointer.X, _pointer.Y).Step();
        }
    }

    /// <summary>Moves the held pointer to the screen point of a world position.</summary>
    protected void MoveTo(Vector3 world, double seconds = 0.4) => MoveTo(ScreenOf(world), seconds);

    /// <summary>Lifts the pointer where it is and steps a frame.</summary>
    protected void Release() => H.PointerUp(_pointer.X, _pointer.Y).Step();

    /// <summary>Taps the back button in the upper-left corner.</summary>
    protected void TapBackButton() => PlayKit.TapBackButton(H);

    /// <summary>True while a transition to the menu runs.</summary>
    protected static bool MenuRequested => PlayKit.MenuRequested;

    /// <summary>Steps frames until the condition holds, failing the test with <paramref name="what"/> when it never does.</summary>
    protected void WaitUntil(Func<bool> condition, string what, double maxSeconds = 5) =>
        Assert.True(H.StepUntil(condition, maxSeconds), $"waited {maxSeconds} s for: {what}");

    /// <summary>True when a sound group started playing.</summary>
    protected bool Played(string group) => PlayKit.Played(H, group);

    /// <summary>How many times a sound group started playing.</summary>
    protected int PlayedCount(string group) => PlayKit.PlayedCount(H, group);

    private static Collider2D ColliderOf(GameObject go) =>
        go.GetComponentInChildren<Collider2D>(includeInactive: true) ?? throw new InvalidOperationException($"'{go.Name}' has no collider.");
}

/// <summary>
/// The shared play-through of one mini-game: open it from its menu card, play a strategy, win,
/// celebrate, and be back at the menu.
/// </summary>
/// <remarks>
/// A game's test derives from this class, passes its scene to the constructor and writes
/// <see cref="PlayToTheWin"/>: the strategy that wins, played with <see cref="Tap(GameObject)"/>,
/// <see cref="Drag(GameObject, Vector3, double)"/> (press on a world object, move over several
/// frames, release at a world point) or <see cref="Press"/>/<see cref="MoveTo"/>/<see cref="Release"/>
/// for a drag that checks something on the way. The inherited theory
/// <see cref="Playing_to_the_win_celebrates_and_leads_back_to_the_menu"/> then opens the game by
/// tapping its menu card (scrolled into view by a real drag), plays the strategy, checks the win
/// window and the win sound, and that the celebration, balloons popped or waited out, leads back to
/// the menu with the game marked played and no error logged. <see cref="CheckTheWin"/> adds a game's
/// own checks at the win. Further facts of the class call <see cref="Open"/> and the same helpers.
/// </remarks>
public abstract class PlayThrough<TGame>(Scenes scene) : GameTest<TGame>(scene) where TGame : Component
{
    /// <summary>Plays the game from its first interactive frame until the move that wins it.</summary>
    protected abstract void PlayToTheWin();

    /// <summary>A game's own checks right after the winning move (the window is up).</summary>
    protected virtual void CheckTheWin() { }

    /// <summary>Plays the strategy and checks that it won.</summary>
    protected void Win()
    {
        PlayToTheWin();
        Assert.True(WinShown, "the strategy did not win");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Playing_to_the_win_celebrates_and_leads_back_to_the_menu(bool popBalloons)
    {
        Open();
        Win();
        Assert.True(Played("Win"), "no win sound");
        CheckTheWin();
        H.Step();
        if (popBalloons)
        {
            PlayKit.PopBalloons(H, WinWindow, WinWindowController.PopsToFinish);
            H.StepSeconds(WinWindowController.AfterLastPop - 0.1);
            Assert.Equal(Scene.ToString(), H.ActiveSceneName);
        }
        else
        {
            H.StepSeconds(WinWindowController.TimeLimit - 0.1);
        }
        Assert.False(PlayKit.MenuRequested, "the celebration left early");
        H.StepSeconds(0.2);
        Assert.True(PlayKit.MenuRequested, "the celebration did not lead to the menu");
        Assert.Equal(1, Qex.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"), "the menu did not come back");
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}
