/*
 * Drives the rating widget through events raised by its stars. OnEnable hooks each star; a
 * finished light arrives in AnimationFinished, which darkens that star and starts the next, so the
 * loop keeps itself going. A tap arrives in StarClicked, which ends the loop and unlocks the rate
 * button. The first light comes from a star whose own auto-start flag is set, not from here.
 */
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The five-star rating widget: a light runs over the stars until one is tapped; the tapped star and
/// those before it stay lit and the rate button starts to pulse and becomes usable.
/// </summary>
public sealed class RateMeController_MY : Behaviour
{
    private const float PulseScale = 1.2f;
    private const float PulseTime = 1f;

    [Authored] private List<RateMeStar_MY> _stars = new();
    [Authored] private Button? _button_Rate = null;
    private TweenHandle _tween;
    private readonly Action<int> _onFinished;
    private readonly Action<RateMeStar_MY> _onClicked;

    public RateMeController_MY()
    {
        _onFinished = AnimationFinished;
        _onClicked = StarClicked;
    }

    /// <summary>The rate button, usable once a star was tapped.</summary>
    public Button? RateButton => _button_Rate;

    protected override void OnEnable()
    {
        foreach (var star in _stars)
        {
            if (star is null) continue;
            star.Event_AnimationFinished += _onFinished;
            star.Event_StarClicked += _onClicked;
        }
        if (_button_Rate is not null) _button_Rate.Interactable = false;
    }

    protected override void OnDisable()
    {
        foreach (var star in _stars)
        {
            if (star is null) continue;
            star.Event_AnimationFinished -= _onFinished;
            star.Event_StarClicked -= _onClicked;
        }
        _button_Rate?.OnClick.RemoveAllListeners();
    }

    private void AnimationFinished(int id)
    {
        if (id is < 0 or > 4)
        {
            Log.Error($"[ERROR] Unknown star_id: <{id}>");
            return;
        }
        // Star ids double as indexes into _stars, so the list must be in id order. Finishing 3
        // starts 4, and finishing 4 wraps to 0.
        int next = id == 4 ? 0 : id + 1;
        if (id < _stars.Count && _stars[id] is { } done)
        {
            done.Stop_Animation();
            done.Reset_StarElement();
        }
        if (next < _stars.Count) _stars[next]?.Start_Animation();
    }

    private void StarClicked(RateMeStar_MY tapped)
    {
        // Every star is stopped and darkened before any is lit, so a lower second tap works: after
        // star 4, tapping 1 leaves only 0 and 1 lit.
        foreach (var star in _stars)
        {
            if (star is null) continue;
            star.Stop_Animation();
            star.Reset_StarElement();
            if (star.Star_ID <= tapped.Star_ID && (star.GetComponent<Image>() ?? star.StarImage) is { } image) image.Color = image.Color.WithAlpha(1f);
        }
        if (_button_Rate is null) return;
        _button_Rate.Interactable = true;
        // A repeated tap can land mid-pulse, so the scale returns to 1 and the old endless tween
        // is killed; otherwise two would drive the same transform.
        _button_Rate.Transform.LocalScale = Vector3.One;
        _tween.Kill();
        _tween = _button_Rate.Transform.TweenScale(PulseScale, PulseTime).SetEase(Ease.InBounce).SetIgnoreTimeScale()
            .SetLoops(-1, LoopType.Restart);
    }
}
