namespace Qex;

/// <summary>The music playlists; a member's name is the playlist's name.</summary>
public enum PlayListNames
{
    /// <summary>The menu's music.</summary>
    Music = 0,

    /// <summary>The mini-games' music.</summary>
    Gameplay = 1,
}
