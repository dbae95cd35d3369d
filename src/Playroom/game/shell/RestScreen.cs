using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// The calm screen at the end of a play-time limit: a sleepy friend breathing slowly, nothing to
/// play, every tap absorbed. Its small grown-ups button asks the parental gate; a passed gate lets
/// the child play on (the limit starts again) and opens the grown-ups' settings.
/// </summary>
public sealed class RestScreen : Behaviour
{
    /// <summary>Seconds of one slow breath of the sleeper.</summary>
    public const float BreathSeconds = 4f;

    /// <summary>The sleeping friend, who breathes.</summary>
    [Authored] public GameObject? Sleeper;

    /// <summary>Bound to the grown-ups button.</summary>
    public void AskGrownUp() => Messenger.Broadcast(EventsName.ParentsRequest);

    protected override void OnUpdate()
    {
        if (Sleeper is null) return;
        float breath = 1f + 0.025f * MathF.Sin((float)(Engine.Time.RealTimeAsDouble % BreathSeconds) * MathF.Tau / BreathSeconds);
        Sleeper.Transform.LocalScale = new Vector3(breath, breath, 1f);
    }
}
