using Motorix;
using R3;

namespace Qex;

/// <summary>
/// The search game: a thought bubble shows one of the items hidden in the picture and the child taps
/// that item. Found items leave the list; a second later the bubble asks for another.
/// </summary>
public sealed class SearchController : ClickedController<SearchController, SearchModel>
{
    /// <summary>Seconds between a found item and the next question.</summary>
    public const float NextItemDelay = 1f;

    /// <summary>The picture inside the bubble.</summary>
    public SpriteRenderer? _bubble;

    /// <summary>The bubble's animator (states "ShowBubbleSearch" and "HideBubbleSearch").</summary>
    public Animator? _animator;

    /// <summary>Items still to be asked for.</summary>
    public List<SearchModel> _models = new();

    /// <summary>The z of the found-item burst.</summary>
    public float _zPositionForParticle;

    /// <summary>The item asked for now, or null between questions.</summary>
    public SearchModel? Current { get; private set; }

    protected override void OnStart() => ShowRandomItem();

    /// <summary>Takes a random item out of the list and asks for it.</summary>
    public void ShowRandomItem()
    {
        if (_models.Count == 0)
        {
            // The scene holds fewer items than its win score: nothing more to ask for.
            QexDebug.Game.Warning($"SearchController on '{Name}' has no items left to ask for.");
            return;
        }
        int i = Engine.Random.Range(0, _models.Count);
        var model = _models[i];
        _models.RemoveAt(i);
        ShowObject(model);
    }

    /// <inheritdoc />
    public override void ShowObject(SearchModel model)
    {
        model.isCorrectItem = true;
        Current = model;
        if (_bubble)
        {
            _bubble!.Transform.LocalScale = new System.Numerics.Vector3(model.CustomScale.X, model.CustomScale.Y, 0f);
            _bubble.Sprite = model.CurrentSprite ? model.CurrentSprite!.Sprite : null;
        }
        _animator?.Play("ShowBubbleSearch");
    }

    /// <inheritdoc />
    public override void ClickObject(SearchModel model)
    {
        if (!model.isCorrectItem)
        {
            // Not that one: a head-shake the child sees even with the sound off.
            PlaySound(SoundName.Error);
            TapAnswer.Wobble(model.Transform);
            return;
        }
        PlaySound(SoundName.CollectItem);
        if (InitParticles(model, _zPositionForParticle) is { } effect) Instantiate(effect.GameObject);
        HideObject(model);
        currentScore++;
        CheckScore();
    }

    /// <inheritdoc />
    public override void HideObject(SearchModel model)
    {
        model.isCorrectItem = false;
        if (ReferenceEquals(Current, model)) Current = null;
        model.Animator?.SetTrigger("Hide");
        _animator?.Play("HideBubbleSearch");
    }

    /// <summary>Wins at the exact win score; otherwise asks for the next item a second later.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        Observable.Timer(TimeSpan.FromSeconds(NextItemDelay), Engine.TimeProvider)
            .Subscribe(this, static (_, c) => c.ShowRandomItem())
            .AddTo(this);
    }
}
