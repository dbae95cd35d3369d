using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// The memory game. A round fades in a few pictures; one jumps twice and flies out of sight, then
/// hiding-place cards appear and the flown picture is on one of them. Tapping that card collects it
/// and scores; a wrong card only wobbles. Each round is played once.
/// </summary>
public sealed class MemoryController : ClickedController<MemoryController, MemoryModel>
{
    /// <summary>Seconds the pictures take to fade in.</summary>
    public const float FadeInDuration = 0.75f;

    /// <summary>Seconds the pictures stand still before one jumps.</summary>
    public const float LookDelay = 1f;

    /// <summary>Seconds from a right tap to the next round (or the win).</summary>
    public const float NextRoundDelay = 1.5f;

    /// <summary>Seconds the collected card and the round's pictures take to fade out.</summary>
    public const float FadeOutDuration = 0.5f;

    /// <summary>Trigger on the jumping picture's animator (its hops and trail).</summary>
    public const string JumpTrigger = "Jump";

    // The jump: two hops, the flight out of sight, and the drop back (invisible) to 4 units above the start.
    private const float HopSmall = 3f, HopBig = 5f, FlyUp = 14f, DropBack = 10f;

    /// <summary>The rounds not played yet; a round is taken out when it starts.</summary>
    public List<MemoryParents> _parentses = new();

    /// <summary>The z of the right-tap burst.</summary>
    public float _zPositionForParticle;

    private MemoryParents? _curParent;
    private bool _canClick;

    /// <summary>The round being played.</summary>
    public MemoryParents? CurrentRound => _curParent;

    /// <summary>True while the cards take taps.</summary>
    public bool CanClick => _canClick;

    protected override void OnStart()
    {
        ReportSceneDataProblems();
        InitStep();
    }

    /// <summary>Starts a random round that has not been played: its pictures fade in and one of them jumps.</summary>
    public void InitStep()
    {
        _canClick = false;
        if (_parentses.Count == 0)
        {
            QexDebug.Game.Warning($"MemoryController on '{Name}' has no rounds left to play.");
            return;
        }
        int k = Engine.Random.Range(0, _parentses.Count);
        _curParent = _parentses[k];
        _parentses.RemoveAt(k);
        var pictures = _curParent.Models;
        int a = Engine.Random.Range(0, pictures.Length);
        for (int i = 0; i < pictures.Length; i++)
        {
            var picture = pictures[i];
            if (i == a) picture.isCorrect = true;
            picture.SetColliderEnabled(false);
            ShowObject(picture);
        }
    }

    /// <summary>
    /// Fades a picture in; a second later the jumping one hops twice, flies up out of sight and moves
    /// onto one of its cards, which appear with the others. Every step starts where the last one ended.
    /// </summary>
    public override void ShowObject(MemoryModel model)
    {
        if (!model.CurrentSprite) return;
        model.CurrentSprite!.TweenFade(1f, FadeInDuration).OnComplete(() =>
        {
            PlaySound(SoundName.BubbleEffectCreate);
            Observable.Timer(TimeSpan.FromSeconds(LookDelay), Engine.TimeProvider)
                .Subscribe(model, static (_, m) => { if (m && m.controller) m.controller!.Jump(m); })
                .AddTo(this);
        });
    }

    private void Jump(MemoryModel m)
    {
        if (!m.isCorrect) return;
        // The picture's own squash-and-stretch and sparkle trail, timed to the moves below.
        m.Animator?.SetTrigger(JumpTrigger);
        var t = m.Transform;
        MoveY(t, HopSmall, 0.3f, () =>
        {
            PlaySound(SoundName.Jump);
            MoveY(t, -HopSmall, 0.4f, () =>
                MoveY(t, HopBig, 0.4f, () =>
                {
                    PlaySound(SoundName.Jump);
                    MoveY(t, -HopBig, 0.5f, () =>
                    {
                        PlaySound(SoundName.WhooshFast);
                        MoveY(t, FlyUp, 0.5f, () =>
                        {
                            HideInCard(m);
                            MoveY(t, -DropBack, 0.5f, () => _canClick = true);
                        });
                    });
                }));
        });
    }

    // A move relative to where the transform is when the step starts; a destroyed target ends the chain.
    private static void MoveY(Transform t, float by, float duration, Action then) =>
        t.TweenMoveY(t.Position.Y + by, duration).OnComplete(then);

    // The flown picture moves onto its own card, which swaps places with a random one (maybe itself),
    // and all the picture's cards appear.
    private void HideInCard(MemoryModel m)
    {
        var cards = m.SubMemoryModels;
        for (int j = 0; j < cards.Length; j++)
        {
            var card = cards[j];
            if (j == m.NumberInParent)
            {
                int r = Engine.Random.Range(0, cards.Length);
                if (m.CurrentSprite) m.CurrentSprite!.Enabled = false;
                if (card.SpriteRenderer) card.SpriteRenderer!.Sprite = m.CurrentSprite ? m.CurrentSprite!.Sprite : null;
                card.isTrue = true;
                var here = card.Transform.Position;
                card.Transform.Position = cards[r].Transform.Position;
                cards[r].Transform.Position = here;
            }
            card.GameObject.SetActive(true);
            if (card.Collider) card.Collider!.Enabled = true;
        }
    }

    /// <summary>
    /// The right card (reported through its picture): the other cards fade away, the card flies to the
    /// collecting spot and fades, the round's pictures fade out, and 1.5 s after the tap the score rises.
    /// A tap that finds taps locked is ignored; one that is not right leaves them locked.
    /// </summary>
    public override void ClickObject(MemoryModel model)
    {
        if (!_canClick) return;
        _canClick = false;
        if (!model.isCorrect) return;

        var found = model.ClickedModel;
        foreach (var card in model.SubMemoryModels)
            if (card && card != found) FadeCard(card, () => card.GameObject.SetActive(false));

        PlaySound(SoundName.CollectItem);
        if (InitParticles(model, _zPositionForParticle) is { } effect) Instantiate(effect.GameObject);

        var round = _curParent;
        if (found)
        {
            found!.Transform.TweenMove(model.StartPosition, 0.5f).OnComplete(() =>
            {
                FadeCard(found, () => model.GameObject.SetActive(false));
                if (round is null) return;
                foreach (var picture in round.Models)
                {
                    if (!picture || !picture.CurrentSprite || picture.CurrentSprite!.Color.A == 0f) continue;
                    QexDebug.Game.Log(picture.Name);
                    picture.CurrentSprite.TweenFade(0f, FadeOutDuration).OnComplete(() => model.GameObject.SetActive(false));
                }
            });
        }

        Observable.Timer(TimeSpan.FromSeconds(NextRoundDelay), Engine.TimeProvider)
            .Subscribe(this, static (_, c) =>
            {
                c.currentScore++;
                c.CheckScore();
            })
            .AddTo(this);
    }

    // A card is a frame with its picture on top; both fade together, the card's own picture carrying
    // the completion.
    private static void FadeCard(SubMemoryModel card, Action done)
    {
        foreach (var r in card.GetComponentsInChildren<SpriteRenderer>())
            if (r != card.SpriteRenderer) r.TweenFade(0f, FadeOutDuration);
        if (card.SpriteRenderer) card.SpriteRenderer!.TweenFade(0f, FadeOutDuration).OnComplete(done);
        else done();
    }

    /// <summary>The burst sits on the tapped card, at its scale.</summary>
    public override ParticleEmitter? InitParticles(MemoryModel model, float zPos)
    {
        if (!_particleForPieces || !model.ClickedModel) return null;
        var t = _particleForPieces!.Transform;
        var card = model.ClickedModel!.Transform;
        t.LocalScale = card.LocalScale;
        t.Position = new Vector3(card.Position.X, card.Position.Y, zPos);
        return _particleForPieces;
    }

    /// <summary>Wins at the exact win score; otherwise the next round starts at once.</summary>
    public override void CheckScore()
    {
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        InitStep();
    }

    // The game plays on with bad data as far as it can; these lines say where and why it will get stuck.
    private void ReportSceneDataProblems()
    {
        string me = $"MemoryController on '{Name}'";
        if (_parentses.Count < WinScore)
            QexDebug.Game.Warning($"{me}: {_parentses.Count} rounds for win score {WinScore}; the game stops after the last round.");
        var view = Camera.Main is { } cam && cam ? cam.WorldView : (Rect?)null;
        foreach (var round in _parentses)
        {
            if (!round) continue;
            foreach (var picture in round.Models)
            {
                if (!picture) continue;
                string who = $"{me}: picture '{picture.Name}'";
                if (picture.NumberInParent < 0 || picture.NumberInParent >= picture.SubMemoryModels.Length)
                    QexDebug.Game.Warning($"{who}: NumberInParent {picture.NumberInParent} is not one of its {picture.SubMemoryModels.Length} cards.");
                if (picture.Collider && picture.Collider!.Enabled)
                    QexDebug.Game.Warning($"{who}: its own collider is on; a tap on it would lock the cards for the rest of the game.");
                bool spotSeen = false;
                foreach (var card in picture.SubMemoryModels)
                {
                    if (!card) continue;
                    if (card.GameObject.ActiveSelf)
                        QexDebug.Game.Warning($"{who}: card '{card.Name}' is active at the start; cards must wait hidden until the picture jumps.");
                    spotSeen |= view is { } v && card.Collider && Overlaps(v, card.Collider!.Bounds, picture.StartPosition - card.Transform.Position);
                }
                if (spotSeen)
                    QexDebug.Game.Warning(string.Create(CultureInfo.InvariantCulture,
                        $"{who}: the collecting spot ({picture.StartPosition.X}, {picture.StartPosition.Y}) is on screen; a tap on the invisible found card there would score an old round."));
            }
        }
    }

    // Whether a rectangle moved by an offset touches the view.
    private static bool Overlaps(Rect view, Rect r, Vector3 by) =>
        r.X + by.X < view.X + view.Width && r.X + by.X + r.Width > view.X
        && r.Y + by.Y < view.Y + view.Height && r.Y + by.Y + r.Height > view.Y;
}
