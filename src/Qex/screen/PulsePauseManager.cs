using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// Draws attention to a pause or hint button by pulsing it: a second after it is switched on (at once
/// when the game is paused) it grows to 1.2, shrinks back, to 1.1 and back, rests two seconds, and
/// starts again, for ever. The pulse runs in real time, so a paused game still shows it; it stops when
/// the tweens are killed at the next scene change.
/// </summary>
public sealed class PulsePauseManager : Behaviour
{
    /// <summary>Real seconds before the pulse starts when the game is not paused.</summary>
    public const float StartDelay = 1f;

    /// <summary>The scale the pulse goes around.</summary>
    public Vector3 _scale = Vector3.One;

    private double _enabledAt;
    private bool _started;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _scale = Vector3.One;
        _enabledAt = Engine.Time.RealTimeAsDouble;
        _started = false;
    }

    /// <inheritdoc />
    protected override void OnDisable() => _scale = Vector3.One;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_started) return;
        bool paused = PauseManager.IsPaused();
        if (!paused && Engine.Time.RealTimeAsDouble - _enabledAt < StartDelay) return;
        _started = true;
        if (!paused) QexDebug.Game.Log("Show Tooltip now.");
        Pulse();
    }

    private void Pulse()
    {
        var t = Transform;
        Tween.Sequence()
            .Append(t.TweenScale(_scale * 1.2f, 0.2f))
            .Append(t.TweenScale(_scale, 0.2f))
            .Append(t.TweenScale(_scale * 1.1f, 0.2f))
            .Append(t.TweenScale(_scale, 0.2f))
            .AppendInterval(2f)
            .SetLoops(-1)
            .SetIgnoreTimeScale()
            .SetLateUpdate()
            .SetTarget(t);
    }
}
