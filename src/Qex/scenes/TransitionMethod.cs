namespace Qex;

/// <summary>How a default scene switch fades.</summary>
public enum TransitionMethod
{
    /// <summary>Use the settings' transition method.</summary>
    Default = 0,
    /// <summary>Fade over the given duration.</summary>
    Tween = 1,
    /// <summary>Zero-length fades.</summary>
    None = 2,
}
