using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// Keeps its canvas group clear for <see cref="delay"/> seconds after it is switched on, then fades it
/// in over <see cref="fadeIn"/> seconds, in real time: a switch that loads quickly never flashes the
/// loading indicator, a slow one shows it gently.
/// </summary>
public sealed class RevealAfterDelay : Behaviour
{
    /// <summary>Seconds the group stays clear after it is switched on.</summary>
    public float delay = 0.25f;

    /// <summary>Seconds it then takes to show fully.</summary>
    public float fadeIn = 0.25f;

    private CanvasGroup? _group;
    private float _shown;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _group ??= GetComponent<CanvasGroup>();
        _shown = 0f;
        if (_group is not null) _group.Alpha = 0f;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_group is null) return;
        _shown += Engine.Time.UnscaledDeltaTime;
        _group.Alpha = MathUtil.Clamp01((_shown - delay) / MathF.Max(fadeIn, 1e-3f));
    }
}
