using Motorix;
using Motorix.AudioPackage;

namespace Qex;

/// <summary>
/// One per scene with music: when the scene starts it caps the frame rate at 30 (the games are calm
/// and phones stay cool) and starts the scene's playlist. Starting the playlist that already plays
/// changes nothing, so moving between mini-games keeps the music going.
/// </summary>
public sealed class GameSceneMusicManager : Behaviour
{
    /// <summary>The frame rate every scene with music runs at.</summary>
    public const int FrameRate = 30;

    /// <summary>The playlist this scene starts.</summary>
    public PlayListNames PlayList;

    protected override void OnStart()
    {
        Engine.Time.TargetFrameRate = FrameRate;
        if (SoundLibrary.Instance is { } lib) lib.PlayPlaylist(PlayList.ToString());
    }
}
