using Motorix;

namespace Qex;

/// <summary>
/// The menu's request for a rating: shown after the first finished game, then at most once a day until
/// a parent has gone to the rating page. Its rate button goes through the parental gate
/// (<see cref="EventsName.RateRequest"/>); the gate's answer lands in <see cref="RateGood"/>.
/// </summary>
public sealed class RatePanel : Behaviour
{
    /// <summary>Seconds between two showings.</summary>
    public const int Day = 86400;

    [Authored] private GameObject? _root = null;

    private readonly Action _onRateGood;

    public RatePanel() => _onRateGood = RateGood;

    /// <summary>The panel object that is shown and hidden.</summary>
    public GameObject? Root => _root;

    /// <summary>The current UTC time in seconds since 1970-01-01.</summary>
    public static double GetCurTime() => (WallClock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    protected override void OnEnable() => Messenger.AddListener(EventsName.RateGoodResponce, _onRateGood);

    protected override void OnDisable() => Messenger.RemoveListener(EventsName.RateGoodResponce, _onRateGood);

    protected override void OnStart()
    {
        var prefs = Engine.Prefs;
        double now = GetCurTime();
        if (prefs.GetInt(PrefsKeys.RateShow, 0) != 0)
        {
            if (prefs.GetInt(PrefsKeys.RateGood, 0) != 1 && now - prefs.GetInt(PrefsKeys.RateStartTime, 0) > Day)
            {
                _root?.SetActive(true);
                prefs.SetInt(PrefsKeys.RateStartTime, Seconds(now));
            }
        }
        else if (prefs.GetInt(PrefsKeys.FirstPlay, 0) == 1)
        {
            _root?.SetActive(true);
            prefs.SetInt(PrefsKeys.RateShow, 1);
        }
    }

    /// <summary>The close button: asks again in a day.</summary>
    public void ClosePanel()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefsKeys.RateStartTime, Seconds(GetCurTime()));
        prefs.SetInt(PrefsKeys.RateShow, 1);
        _root?.SetActive(false);
    }

    /// <summary>The rate button: the rating page opens once a grown-up has passed the gate.</summary>
    public void AskToRate() => Messenger.Broadcast(EventsName.RateRequest);

    /// <summary>Goes to the rating page without the gate (only for callers that passed one).</summary>
    public void RateButtonPressed() => RateGood();

    /// <summary>
    /// Asks again in a day. A complaint would open the mail program, outside the game and past the gate,
    /// so the panel has no such button and nothing else is opened here.
    /// </summary>
    public void ComplainButtonPressed() => ClosePanel();

    private void RateGood()
    {
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefsKeys.RateShow, 1);
        prefs.SetInt(PrefsKeys.RateGood, 1);
        ExternalLinks.Open(ConstSettings.RatePageUrl);
        _root?.SetActive(false);
    }

    // Whole seconds fit an int until 2038; the stored key is an int, as the earlier builds wrote it.
    private static int Seconds(double now) => (int)Math.Clamp(Math.Floor(now), 0, int.MaxValue);
}
