namespace Qex;

/// <summary>
/// Names of the messages sent over the <see cref="Messenger"/>; the values are fixed. A request names
/// something that leaves the game or the child's reach and is answered only after the parental gate.
/// </summary>
public enum EventsName
{
    /// <summary>Rate the game: open the gate first.</summary>
    RateRequest = 19,
    /// <summary>The gate was passed for rating (spelled so).</summary>
    RateGoodResponce = 20,
    /// <summary>Open the privacy policy once the gate is passed.</summary>
    CheckPolicy = 21,
    /// <summary>The gate was passed for the policy.</summary>
    GoodPolicy = 22,
    /// <summary>The gate was passed for the terms.</summary>
    GoodTerms = 23,
    /// <summary>Open the terms of use once the gate is passed.</summary>
    CheckTerms = 24,
    /// <summary>Quit the game once the gate is passed (the window's close button, Alt+F4, the quit key).</summary>
    QuitRequest = 25,
    /// <summary>The gate was passed for quitting.</summary>
    GoodQuit = 26,
    /// <summary>Open the grown-ups' settings once the gate is passed.</summary>
    ParentsRequest = 27,
    /// <summary>The gate was passed for the grown-ups' settings (or to leave the rest screen).</summary>
    GoodParents = 28,
}

/// <summary>The request the parental gate is guarding.</summary>
public enum TypeCheck
{
    policy = 0,
    terms = 1,
    rateUs = 3,
    /// <summary>Leave the game: a desktop window must not close under a toddler's hand.</summary>
    quit = 4,
    /// <summary>Open a web page that a tap asked for.</summary>
    link = 5,
    /// <summary>The grown-ups' settings: volumes, fullscreen, play time.</summary>
    parents = 6,
}
