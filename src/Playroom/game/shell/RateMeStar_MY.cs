using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Motorix.UI;

namespace Qex;

/// <summary>
/// One star of the five-star rating widget: lights up when the running light reaches it (0.2 s, in real
/// time) and reports its tap to the controller.
/// </summary>
public sealed class RateMeStar_MY : Behaviour
{
    /// <summary>The alpha of an unlit star (100/255).</summary>
    public const float DARK_ALPHA = 0.39215687f;

    private const float LightTime = 0.2f;
    private const float LitScale = 1.3f;

    [Authored] private Button? _button = null;
    [Authored] private Image? _image = null;
    [Authored] private int _star_id = 0;
    [Authored] private bool _isNeedAutoStartAnimation = false;
    [Authored] private bool _isPositive = false;
    private SequenceHandle _sequence;
    private Action? _clickListener;

    /// <summary>Raised with the star's id when its light has finished.</summary>
    public event Action<int>? Event_AnimationFinished;

    /// <summary>Raised when the star is tapped.</summary>
    public event Action<RateMeStar_MY>? Event_StarClicked;

    public int Star_ID => _star_id;

    public bool IsPositive => _isPositive;

    /// <summary>The star picture (the controller lights it).</summary>
    public Image? StarImage => _image;

    protected override void OnEnable()
    {
        if (_button is not null)
        {
            _clickListener ??= () => Event_StarClicked?.Invoke(this);
            _button.OnClick.AddListener(_clickListener);
        }
        SetAlpha(DARK_ALPHA);
        Check_AtoStartAnimation();
    }

    protected override void OnDisable() => _button?.OnClick.RemoveAllListeners();

    /// <summary>Starts the light from this star when the scene asks for it.</summary>
    public void Check_AtoStartAnimation()
    {
        if (_isNeedAutoStartAnimation) Start_Animation();
    }

    /// <summary>Lights the star: it grows and brightens together, then reports its id.</summary>
    public void Start_Animation()
    {
        SetAlpha(DARK_ALPHA);
        _sequence.Kill();
        if (_button is null || _image is null) return;
        var tweens = Engine.Tweens;
        _sequence = tweens.Sequence()
            .Append(_button.Transform.TweenScale(LitScale, LightTime).SetEase(Ease.Linear).SetIgnoreTimeScale())
            .Join(_image.TweenColor(_image.Color.WithAlpha(1f), LightTime).SetEase(Ease.Linear).SetIgnoreTimeScale())
            .SetIgnoreTimeScale()
            .OnComplete(() => Event_AnimationFinished?.Invoke(_star_id));
    }

    /// <summary>Stops the light without finishing it.</summary>
    public void Stop_Animation()
    {
        _sequence.Kill();
        _sequence = default;
    }

    /// <summary>Back to unlit and normal size.</summary>
    public void Reset_StarElement()
    {
        SetAlpha(DARK_ALPHA);
        if (_button is not null) _button.Transform.LocalScale = Vector3.One;
    }

    private void SetAlpha(float alpha)
    {
        if (_image is not null) _image.Color = _image.Color.WithAlpha(alpha);
    }
}
