namespace Qex;

/// <summary>How the screen is covered.</summary>
public enum FadeType
{
    /// <summary>Alpha fade of a coloured full-screen graphic.</summary>
    Standard = 0,
    /// <summary>Fill-amount wipe of a full-screen image.</summary>
    FillAmount = 1,
    /// <summary>Reserved; treated as the wipe.</summary>
    Animation = 2,
}

/// <summary>Hears the fade screen darken and clear (the banner hides itself while covered).</summary>
public interface IFadeCallbackReceiver
{
    void OnScreenBeganToGetDark();
    void OnScreenBecameFullyVisible();
}
