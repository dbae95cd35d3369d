using Motorix;

namespace Qex;

public static partial class AudioControllerBase
{
    /// <summary>
    /// The hidden page's "Enable Music" toggle: on while the music group is not muted; switching it
    /// mutes or unmutes that group for this run only (nothing is stored).
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    public static void AddMuteMusicToHiddenMenu(RectTransform row)
    {
        var music = GetGroup(StreamGroup.MUSIC);
        CanvasConstructor.AddToggle(row, "Enable Music", music is not null && !music.IsMuted(),
            static (_, on) => GetGroup(StreamGroup.MUSIC)?.Mute(!on, save_prefs: false));
    }
}
