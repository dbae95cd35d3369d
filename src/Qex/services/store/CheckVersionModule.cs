using Motorix;

namespace Qex;

/// <summary>The version check of the store record. It never reports a newer version: updates come through the store or the system's packages.</summary>
public static class CheckVersionModule
{
    /// <summary>Never raised (kept for callers that subscribe).</summary>
    public static event Action<string>? OnVersionChecked { add { } remove { } }

    /// <summary>Always false.</summary>
    public static bool IsAvailableUpdateApp() => false;
}

/// <summary>The button that would start an update; with no update ever offered, it hides itself.</summary>
public sealed class UpdateAppButton : Behaviour
{
    /// <inheritdoc />
    protected override void OnCreate() => GameObject.SetActive(false);
}
