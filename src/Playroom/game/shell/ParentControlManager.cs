using System.Globalization;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The parental gate: a keypad on which an adult taps the four digits of a year of birth (the
/// keyboard types nothing here: a toddler mashing the number row would soon find a plausible year).
/// A request that leaves the game (rating, the policy, the terms, quitting) opens the gate; only a plausible adult
/// year sends the request's answer. A wrong year just clears the display for a new try: no limit, no
/// delay, nothing a toddler could get stuck in.
/// </summary>
public sealed class ParentControlManager : Behaviour
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>Years of birth up to this one are refused as implausible.</summary>
    public const int EarliestBirthYear = 1920;

    /// <summary>Whole years a gate-passer must be old at least.</summary>
    public const int AdultAge = 18;

    private const int YearDigits = 4;

    /// <summary>The gate every scene shares, on the service canvas above the game and the fade.</summary>
    public const string TemplatePath = "templates/parent_gate";

    private static ParentControlManager? s_shared
    {
        get => s_engineState.Value.s_shared;
        set => s_engineState.Value.s_shared = value;
    }
    private static readonly Action s_quit = static () => Application.Quit();

    [Authored] private GameObject? _parentControl = null;

    /// <summary>Shows the digits typed so far.</summary>
    public Text? InputLabel;

    private int _year;
    private string _yearString = string.Empty;

    /// <summary>The request the gate is guarding.</summary>
    public TypeCheck checkType;

    private readonly Action _onRateRequest;
    private readonly Action _onCheckPolicy;
    private readonly Action _onCheckTerms;
    private readonly Action _onQuitRequest;
    private readonly Action _onParentsRequest;

    public ParentControlManager()
    {
        _onRateRequest = PrepareForRateUs;
        _onCheckPolicy = () => Prepare(TypeCheck.policy);
        _onCheckTerms = () => Prepare(TypeCheck.terms);
        _onQuitRequest = () => Prepare(TypeCheck.quit);
        _onParentsRequest = () => Prepare(TypeCheck.parents);
    }

    /// <summary>The shared gate, or null before <see cref="Install"/> or when its template is missing.</summary>
    public static ParentControlManager? Shared => s_shared is { IsAlive: true } g ? g : null;

    /// <summary>
    /// Puts the shared gate on the service canvas and lets it guard the window's close request: a toddler's
    /// click on the close button or Alt+F4 opens the gate, and only a passed gate quits.
    /// </summary>
    public static void Install()
    {
        if (Shared is null)
        {
            var template = Resources.Load<GameObject>(TemplatePath);
            if (template is null)
            {
                Log.Warning($"ParentControlManager: template '{TemplatePath}' not found; links and quitting are not guarded.");
                return;
            }
            var copy = ServiceContainer.InstantiateUI(template, add_beginning: false);
            copy.Transform.SetAsLastSibling();
            s_shared = copy.GetComponent<ParentControlManager>();
        }
        Messenger.RemoveListener(EventsName.GoodQuit, s_quit);
        Messenger.AddListener(EventsName.GoodQuit, s_quit);
        Engine.Current.App.CloseRequestHandler = static () => RequestQuit();
        QuitGuard.Gate = QuitThroughGate.Instance;
        ExternalLinks.Guard = static url => Shared?.PrepareForLink(url);
    }

    /// <summary>Asks for quitting through the gate; false when no gate is listening (then nothing guards it).</summary>
    public static bool RequestQuit()
    {
        if (Messenger.ListenerCount(EventsName.QuitRequest) == 0) return false;
        Messenger.Broadcast(EventsName.QuitRequest);
        return true;
    }

    // The framework's quit menu asks the shared gate, whichever instance is alive now.
    private sealed class QuitThroughGate : IQuitGate
    {
        public static readonly QuitThroughGate Instance = new();

        public bool IsOpen => Shared is { IsOpen: true };

        public void Close() => Shared?.Close();

        public bool RequestQuit() => ParentControlManager.RequestQuit();
    }

    /// <summary>The gate panel (keypad and display).</summary>
    public GameObject? Panel => _parentControl;

    /// <summary>True while the gate panel is up.</summary>
    public bool IsOpen => _parentControl is { ActiveSelf: true };

    /// <summary>The digits typed so far, as shown.</summary>
    public string TypedText => _yearString;

    protected override void OnEnable()
    {
        UpdateView();
        Messenger.AddListener(EventsName.RateRequest, _onRateRequest);
        Messenger.AddListener(EventsName.CheckPolicy, _onCheckPolicy);
        Messenger.AddListener(EventsName.CheckTerms, _onCheckTerms);
        Messenger.AddListener(EventsName.QuitRequest, _onQuitRequest);
        Messenger.AddListener(EventsName.ParentsRequest, _onParentsRequest);
    }

    protected override void OnDisable()
    {
        Messenger.RemoveListener(EventsName.RateRequest, _onRateRequest);
        Messenger.RemoveListener(EventsName.CheckPolicy, _onCheckPolicy);
        Messenger.RemoveListener(EventsName.CheckTerms, _onCheckTerms);
        Messenger.RemoveListener(EventsName.QuitRequest, _onQuitRequest);
        Messenger.RemoveListener(EventsName.ParentsRequest, _onParentsRequest);
        if (IsOpen) Engine.App.SystemKeysAllowed = false;
    }

    private string _pendingLink = string.Empty;

    /// <summary>Opens the gate for a web page; a passed gate opens <paramref name="url"/>.</summary>
    public void PrepareForLink(string url)
    {
        _pendingLink = url ?? string.Empty;
        Prepare(TypeCheck.link);
    }

    /// <summary>Opens the gate for the store page.</summary>
    public void PrepareForRateUs() => Prepare(TypeCheck.rateUs);

    /// <summary>Closes the gate without answering (its close button).</summary>
    public void Close()
    {
        _year = 0;
        UpdateView();
        SetOpen(false);
    }

    // While a grown-up answers, the desktop's own keys are let through (a held keyboard is released),
    // so the grown-up can switch away; they go back to the game when the keypad closes.
    private void SetOpen(bool open)
    {
        _parentControl?.SetActive(open);
        Engine.App.SystemKeysAllowed = open;
    }

    private void Prepare(TypeCheck request)
    {
        checkType = request;
        _year = 0;
        UpdateView();
        SetOpen(true);
    }

    /// <summary>A keypad key: the digit 0–9.</summary>
    public void ButtonClick(int digit)
    {
        _yearString += digit.ToString(CultureInfo.InvariantCulture);
        _year = int.TryParse(_yearString, NumberStyles.None, CultureInfo.InvariantCulture, out var year) ? year : 0;
        if (_yearString.Length == YearDigits)
        {
            bool adult = IsAdultBirthYear(_year, WallClock.Now.Year);
            _year = 0;
            if (adult && checkType == TypeCheck.link)
            {
                var link = _pendingLink;
                _pendingLink = string.Empty;
                _parentControl?.SetActive(false);
                ExternalLinks.Open(link);
            }
            else if (adult)
            {
                Messenger.Broadcast(AnswerFor(checkType));
                SetOpen(false);
            }
        }
        UpdateView();
    }

    /// <summary>True for a year of birth of somebody at least <see cref="AdultAge"/> years old and not implausibly old.</summary>
    public static bool IsAdultBirthYear(int year, int currentYear) =>
        year > EarliestBirthYear && year < currentYear && currentYear - year >= AdultAge;

    /// <summary>The message a passed gate sends for a request.</summary>
    public static EventsName AnswerFor(TypeCheck request) => request switch
    {
        TypeCheck.policy => EventsName.GoodPolicy,
        TypeCheck.terms => EventsName.GoodTerms,
        TypeCheck.quit => EventsName.GoodQuit,
        TypeCheck.parents => EventsName.GoodParents,
        _ => EventsName.RateGoodResponce,
    };

    /// <summary>Rewrites the display from the number typed so far (so a leading 0 never shows).</summary>
    public void UpdateView()
    {
        _yearString = _year == 0 ? string.Empty : _year.ToString(CultureInfo.InvariantCulture);
        if (InputLabel is not null) InputLabel.Content = _yearString;
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public ParentControlManager? s_shared;
    }
}
