using System.Collections;
using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The language menu that slides out of and back behind its button. Closed, the slider sits at its
/// authored place (0, 0); open, it moves by its own size along <see cref="slide_direction"/>, and the
/// current language's toggle is scrolled into view.
/// </summary>
public class SlidingPanel : Behaviour
{
    public bool default_hidden = true;
    public bool sliderShown;
    public bool isMoving;
    public RectTransform? Slider;
    public RectTransform? Rotator;
    public ScrollRect? scroller;
    public Vector2 slide_direction = new(1, 0);
    public float sliderDeuration = 0.5f;
    public List<LangToggle> children = new();
    private Routine? _move;
    private Routine? _turn;
    private Action<Languages.Language>? _closeOnChoice;

    protected override void OnCreate()
    {
        Slider = Transform as RectTransform;
        scroller ??= GetComponentInChildren<ScrollRect>(true);
    }

    protected override void OnStart() => Init();

    // A language chosen from the open menu closes it: the button then shows the new flag.
    protected override void OnEnable()
    {
        _closeOnChoice ??= _ => { if (sliderShown) ShowMenu(); };
        Languages.OnLangChange += _closeOnChoice;
    }

    protected override void OnDisable()
    {
        if (_closeOnChoice is not null) Languages.OnLangChange -= _closeOnChoice;
    }

    /// <summary>Collects the language toggles and puts the slider in its starting place.</summary>
    public virtual void Init()
    {
        children.Clear();
        if (scroller is null) QexDebug.Localization.Warning("SlidingPanel have no ScrollRect in childrens");
        else if (scroller.Content is { } content) children.AddRange(content.GameObject.GetComponentsInChildren<LangToggle>(true));
        if (Rotator is not null) Rotator.LocalRotation = Quaternion.Identity;
        isMoving = false;
        sliderShown = !default_hidden;
        if (default_hidden && Slider is not null) Slider.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Slides open or closed.</summary>
    public void ShowMenu()
    {
        if (isMoving)
        {
            this.StopRoutine(_move);
            this.StopRoutine(_turn);
        }
        sliderShown = !sliderShown;
        if (sliderShown && scroller is not null && children.Count > 0) ScrollToCurrent();
        isMoving = true;
        if (Rotator is not null)
        {
            float from = Rotator.LocalEulerAngles.Z;
            _turn = this.StartRoutine(Over(sliderDeuration, t =>
                Rotator.LocalEulerAngles = new Vector3(0, 0, from + ((sliderShown ? 180f : 0f) - from) * t)));
        }
        if (Slider is null)
        {
            isMoving = false;
            return;
        }
        var start = Slider.AnchoredPosition;
        var size = Slider.Rect.Size;
        var target = sliderShown ? new Vector2(size.X * slide_direction.X, size.Y * slide_direction.Y) : Vector2.Zero;
        var slider = Slider;
        _move = this.StartRoutine(Over(sliderDeuration, t => slider.AnchoredPosition = Vector2.Lerp(start, target, t)));
    }

    private void ScrollToCurrent()
    {
        var current = Languages.GetLanguage();
        int index = children.FindIndex(c => c && c.lang == current);
        if (index < 0) return;
        float p = children.Count < 2 ? 1f : index / (float)(children.Count - 1);
        var scroll = scroller!;
        NextFrameCall.Add(() =>
        {
            if (!scroll.IsAlive) return;
            if (scroll.Vertical) scroll.VerticalNormalizedPosition = 1f - p;
            else scroll.HorizontalNormalizedPosition = p;
        });
    }

    // Eases out over game time; the last step lands exactly.
    private IEnumerator Over(float duration, Action<float> apply)
    {
        float passed = 0f;
        while (passed < duration)
        {
            passed += Engine.Time.DeltaTime;
            float t = duration <= 0 ? 1f : Math.Clamp(passed / duration, 0f, 1f);
            apply(1f - (1f - t) * (1f - t));
            yield return null;
        }
        apply(1f);
        isMoving = false;
    }
}
