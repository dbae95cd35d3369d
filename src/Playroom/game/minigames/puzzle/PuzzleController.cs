using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using R3;

namespace Qex;

/// <summary>
/// The puzzle: a picture cut into a 3 × 3 board whose eight outer tiles are turned at random. Each tap
/// turns a tile a quarter clockwise; upright, it locks and scores. When all eight are upright the
/// finished picture is shown with its own sound, and the next picture (never a repeat) is laid out.
/// </summary>
public sealed class PuzzleController : ClickedController<PuzzleController, PuzzleModel>
{
    /// <summary>Tiles on the board.</summary>
    public const int TileCount = 9;

    /// <summary>Board index of the fixed centre tile.</summary>
    public const int CentreIndex = 4;

    /// <summary>Tiles that turn (and score) per picture.</summary>
    public const int TurningTiles = TileCount - 1;

    /// <summary>Seconds the board shows the whole picture before the tiles turn.</summary>
    public const float ShowDelay = 1.5f;

    /// <summary>Scale of a turned tile relative to its full scale.</summary>
    public const float ScrambledScale = 0.75f;

    /// <summary>Seconds from the last tile of a picture to the finished picture.</summary>
    public const float SolidDelay = 1f;

    /// <summary>Seconds the finished picture is shown before the board hides.</summary>
    public const float HideDelay = 2f;

    /// <summary>Seconds the finished picture is shown before the next picture is laid out.</summary>
    public const float NextDelay = 3f;

    private static readonly Vector3 SolidEffectAt = new(0f, 4f, -11f);

    /// <summary>The pictures.</summary>
    public Puzzle[] _puzzles = [];

    /// <summary>The nine tiles in board order; index 4 is the centre.</summary>
    public PuzzleModel[] _pieces = [];

    /// <summary>The board's animator (triggers "Show" and "Hide").</summary>
    public Animator? _puzzleAnim;

    /// <summary>The parent of the finished picture while it is shown.</summary>
    public GameObject? _puzzleSolidParent;

    /// <summary>The fixed centre tile.</summary>
    public PuzzleModel? _centralPiece;

    /// <summary>The finished picture of each puzzle, in the order of <see cref="_puzzles"/> (templates).</summary>
    public GameObject[] _puzzleTemplates = [];

    /// <summary>The effect when a picture is complete (a template).</summary>
    public ParticleEmitter? _particleForSolid;

    private GameObject? _puzzleSolidTemplate;
    private GameObject? _solidCopy;

    /// <summary>The finished picture on show, or null.</summary>
    public GameObject? SolidCopy => _solidCopy;

    protected override void OnStart()
    {
        ReportSceneDataProblems();
        iterators.Clear();
        for (int i = 0; i < _puzzles.Length; i++) iterators.Add(i);
        LoadNext();
        AdsManager.HideSmallBanner();
    }

    /// <summary>Takes a random puzzle index out of the ones not shown yet.</summary>
    public override int GetRandomIterator()
    {
        if (iterators.Count == 0) return -1;
        int k = Engine.Random.Range(0, iterators.Count);
        int value = iterators[k];
        iterators.RemoveAt(k);
        return value;
    }

    private void LoadNext()
    {
        randomIterator = GetRandomIterator();
        if (randomIterator < 0 || randomIterator >= _puzzles.Length || !_puzzles[randomIterator])
        {
            QexDebug.Game.Warning($"PuzzleController on '{Name}' has no picture left to lay out.");
            return;
        }
        var template = randomIterator < _puzzleTemplates.Length ? _puzzleTemplates[randomIterator] : null;
        LoadPuzzle(_puzzles[randomIterator].AllSprites, template);
    }

    /// <summary>Lays a picture out on the board, upright and whole, and starts turning it a moment later.</summary>
    public void LoadPuzzle(Sprite[] array, GameObject? template)
    {
        for (int i = 0; i < _pieces.Length && i < array.Length; i++)
        {
            var tile = _pieces[i];
            if (!tile || !tile.SpriteRenderer) continue;
            tile.SpriteRenderer!.Enabled = true;
            tile.SpriteRenderer.Sprite = array[i];
            // A tap while the whole picture is on show would start a turn that the scramble then
            // overlaps, leaving the tile at an angle that never comes upright.
            tile.SetColliderEnabled(false);
        }
        if (_centralPiece && _centralPiece!.SpriteRenderer && array.Length > CentreIndex)
        {
            _centralPiece.SpriteRenderer!.Sprite = array[CentreIndex];
            _centralPiece.SpriteRenderer.Enabled = true;
            _centralPiece.SetColliderEnabled(false);
        }
        _puzzleSolidTemplate = template;
        InitPuzzlePieces();
    }

    // The board pops in with the whole picture; 1.5 s later the outer tiles shrink and turn one to three
    // quarters each, so none starts upright.
    private void InitPuzzlePieces()
    {
        _puzzleAnim?.SetTrigger("Show");
        var end = CustomScale * ScrambledScale;
        Tween.DelayedCall(ShowDelay, () =>
        {
            PlaySound(SoundName.ScrollPage);
            for (int i = 0; i < _pieces.Length; i++)
            {
                if (i == CentreIndex || !_pieces[i]) continue;
                var tile = _pieces[i];
                tile.Transform.TweenScale(new Vector3(end.X, end.Y, 0f), 0.5f);
                tile.SetColliderEnabled(false);
                Rotate90(tile, true);
            }
        }).SetTarget(this);
    }

    /// <summary>A tap turns the tile a quarter clockwise.</summary>
    public override void ClickObject(PuzzleModel model)
    {
        PlaySound(SoundName.WhooshFast);
        Rotate90(model, false);
    }

    /// <summary>
    /// Wins at the exact win score; at every eighth upright tile the picture is complete: a burst,
    /// then the finished picture and the next one.
    /// </summary>
    public override void CheckScore()
    {
        QexDebug.Game.Log("CurrentScore: " + currentScore.ToString(CultureInfo.InvariantCulture));
        if (currentScore == WinScore)
        {
            Win();
            return;
        }
        if (currentScore % TurningTiles != 0) return;
        Tween.DelayedCall(0.3f, () =>
        {
            if (_particleForSolid) Instantiate(_particleForSolid!.GameObject, SolidEffectAt, Quaternion.Identity);
        }).SetTarget(this);
        After(SolidDelay, static c => c.HidePuzzle());
    }

    /// <summary>
    /// Shows the finished picture in the tiles' place (its tiles are the same pictures at the same
    /// places, so nothing moves), plays its sound, hides the board and lays out the next picture.
    /// </summary>
    public void HidePuzzle()
    {
        if (_puzzleSolidTemplate && _puzzleSolidParent)
            _solidCopy = Instantiate(_puzzleSolidTemplate!, _puzzleSolidParent!.Transform, worldPositionStays: true);
        foreach (var tile in _pieces)
            if (tile && tile.SpriteRenderer) tile.SpriteRenderer!.Enabled = false;
        if (_centralPiece && _centralPiece!.SpriteRenderer) _centralPiece.SpriteRenderer!.Enabled = false;
        if (randomIterator >= 0 && randomIterator < _puzzles.Length) PlaySound(_puzzles[randomIterator].Sound);
        PlaySound(SoundName.CollectItem);
        After(HideDelay, static c => c._puzzleAnim?.SetTrigger("Hide"));
        After(NextDelay, static c =>
        {
            if (c._solidCopy) Destroy(c._solidCopy!);
            c._solidCopy = null;
            c.LoadNext();
        });
    }

    // A timer of the reactive library, cancelled with the controller.
    private void After(float seconds, Action<PuzzleController> step) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds), Engine.TimeProvider)
            .Subscribe((this, step), static (_, s) => s.step(s.Item1))
            .AddTo(this);

    // The game plays on with bad data as far as it can; these lines say where and why it will get stuck.
    private void ReportSceneDataProblems()
    {
        string me = $"PuzzleController on '{Name}'";
        if (WinScore <= 0 || WinScore % TurningTiles != 0 || WinScore > TurningTiles * _puzzles.Length)
            QexDebug.Game.Warning($"{me}: win score {WinScore} must be a multiple of {TurningTiles} and at most {TurningTiles * _puzzles.Length} ({_puzzles.Length} pictures); the game cannot be won.");
        if (_pieces.Length != TileCount)
            QexDebug.Game.Warning($"{me}: {_pieces.Length} tiles; the board needs {TileCount}.");
        else if (_centralPiece != _pieces[CentreIndex])
            QexDebug.Game.Warning($"{me}: the centre tile must be tile {CentreIndex} of the board.");
        foreach (var tile in _pieces)
            if (tile && MathF.Abs(Quaternion.Dot(tile.Transform.Rotation, Quaternion.Identity)) <= 0.999999f)
                QexDebug.Game.Warning($"{me}: tile '{tile.Name}' is not upright at the start; its picture would never line up.");
        foreach (var puzzle in _puzzles)
            if (puzzle && puzzle.AllSprites.Length != TileCount)
                QexDebug.Game.Warning($"{me}: picture '{puzzle.Name}' has {puzzle.AllSprites.Length} tile sprites; it needs {TileCount}.");
        if (_puzzleTemplates.Length != _puzzles.Length)
            QexDebug.Game.Warning($"{me}: {_puzzleTemplates.Length} finished pictures for {_puzzles.Length} pictures; they must match.");
    }
}
