using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// A kitten that now and then peeks into the screen with a hello and stays until the child taps it;
/// then it slides back and peeks again after the same pause. The kitten, the pause and the peeking
/// spot are chosen once per scene. It never touches the game's score.
/// </summary>
/// <remarks>
/// Hidden (the pause) → sliding in with its voice line → waiting for a tap, as long as it takes →
/// sliding back → hidden. The pause is a tween delay, so the tween killer of a scene change ends the cycle.
/// </remarks>
public sealed class RandomCharController : Behaviour
{
    /// <summary>Seconds a slide in or out takes.</summary>
    public const float SlideDuration = 0.5f;

    /// <summary>The shortest and longest pause before each peek, in seconds.</summary>
    public const float MinPause = 20f, MaxPause = 60f;

    /// <summary>How far left or right of the parent's centre the kitten may peek.</summary>
    public const float PeekSpread = 8f;

    /// <summary>The height of the peeking spot in the parent's coordinates.</summary>
    public const float PeekHeight = 15f;

    /// <summary>The kittens that can peek.</summary>
    public RandomChar?[] _chars = [];

    /// <summary>Voice lines: entries 0 and 1 for kitten 0, entry n + 1 for kitten n ≥ 1.</summary>
    public SoundName[] _soundNames = [];

    private int _charNum;
    private Vector3 _startPos, _endPos;
    private float _showTime;

    /// <summary>Raised by a kitten when it is tapped.</summary>
    public event Action<RandomChar>? OnClickChar;

    /// <summary>True while someone listens to <see cref="OnClickChar"/>.</summary>
    public bool HasClickListeners => OnClickChar is not null;

    /// <summary>The kitten chosen for this scene.</summary>
    public int CharNum => _charNum;

    /// <summary>The pause before every peek of this scene.</summary>
    public float ShowTime => _showTime;

    /// <summary>Where the chosen kitten peeks, in its parent's coordinates.</summary>
    public Vector3 EndPos => _endPos;

    /// <summary>Where the chosen kitten hides: its world position when the scene started.</summary>
    public Vector3 StartPos => _startPos;

    /// <summary>A kitten reports its tap; with nobody listening the report is dropped.</summary>
    public void RaiseClick(RandomChar character) => OnClickChar?.Invoke(character);

    protected override void OnEnable() => OnClickChar += HideChar;

    protected override void OnDisable() => OnClickChar -= HideChar;

    protected override void OnStart()
    {
        if (_chars.Length == 0 || Array.Exists(_chars, c => !c))
        {
            QexDebug.Game.Warning($"RandomCharController on '{Name}' has {(_chars.Length == 0 ? "no kittens" : "a missing kitten")}; nobody peeks.");
            if (_chars.Length == 0) return;
        }
        if (_soundNames.Length < _chars.Length + 1)
            QexDebug.Game.Warning($"RandomCharController on '{Name}': {_soundNames.Length} voice lines for {_chars.Length} kittens; it needs {_chars.Length + 1} (two for the first).");
        // The voice lines come while the child plays: decode them now, away from the frames.
        if (AudioController.Instance is { } audio && audio)
            foreach (var sound in _soundNames) audio.Preload(sound);
        _charNum = Engine.Random.Range(0, _chars.Length);
        _showTime = Engine.Random.Range(MinPause, MaxPause);
        var chosen = _chars[_charNum];
        if (!chosen) return;
        // The world position is kept and later written as a local one, so the hiding place must be
        // off-screen both ways (the scene places the kittens' parent for that).
        _startPos = chosen!.Transform.Position;
        _endPos = new Vector3(Engine.Random.Range(-PeekSpread, PeekSpread), PeekHeight, 0f);
        ShowChar(_showTime);
    }

    /// <summary>After <paramref name="delay"/> seconds the chosen kitten says hello and slides into view.</summary>
    public void ShowChar(float delay)
    {
        Tween.DelayedCall(delay, () =>
        {
            var chosen = _chars[_charNum];
            if (!chosen) return;
            PlayVoice();
            chosen!.Transform.TweenLocalMove(_endPos, SlideDuration);
        }).SetTarget(this);
    }

    /// <summary>Sends a kitten back to the hiding place and schedules the next peek.</summary>
    public void HideChar(RandomChar character)
    {
        if (!character) return;
        character.Transform.TweenLocalMove(_startPos, SlideDuration).OnComplete(() =>
        {
            if (this) ShowChar(_showTime);
        });
    }

    private void PlayVoice()
    {
        int line = _charNum == 0 ? Engine.Random.Range(0, 2) : _charNum + 1;
        if (line >= _soundNames.Length) return;
        if (AudioController.Instance is { } audio && audio) audio.PlaySound(_soundNames[line]);
    }
}
