using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A mini-game's card in the menu: a picture button whose own pictures play a small looping idle story,
/// and whose click opens the game. Every field is set in the scene; the menu's <see cref="UIController"/>
/// does the work, the card only reports its start and its clicks.
/// </summary>
public sealed class UIButton : Behaviour
{
    [Authored] private UIController? _controller = null;

    /// <summary>The pictures the idle story moves, named in the story by their objects' names; index 0 is the main one.</summary>
    public Image?[] Objects = [];

    /// <summary>Local positions (card UI px, origin at the card's centre) the story moves pictures to.</summary>
    public Vector3[] Positions = [];

    /// <summary>Switched on and off by the wardrobe story only.</summary>
    public RectMask? Mask;

    /// <summary>The mini-game of this card; it picks the idle story.</summary>
    public GameMode GameMode;

    /// <summary>The scene a click opens.</summary>
    public Scenes scenes;

    /// <summary>The menu controller this card reports to.</summary>
    public UIController? Controller => _controller;

    internal IdleAnimation? Idle;

    /// <summary>The picture of <see cref="Objects"/> whose object has this name, or null.</summary>
    internal Image? Picture(string? name)
    {
        if (name is null) return null;
        foreach (var o in Objects)
            if (o && o!.Name == name) return o;
        return null;
    }

    /// <summary>The names of the usable pictures, in the scene's order.</summary>
    internal string[] PictureNames()
    {
        var names = new List<string>(Objects.Length);
        foreach (var o in Objects)
            if (o) names.Add(o!.Name);
        return names.ToArray();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (_controller) _controller!.RaiseStartAnimation(this);
    }

    /// <summary>Bound to the card's click in the scene.</summary>
    public void ClickGameButton()
    {
        if (_controller) _controller!.RaiseClick(this);
    }
}
