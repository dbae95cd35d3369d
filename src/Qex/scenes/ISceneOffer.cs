namespace Qex;

/// <summary>What an offer did when asked during a transition.</summary>
public enum OfferReply
{
    /// <summary>Did nothing; the next offer is asked.</summary>
    Skipped = 0,
    /// <summary>Redirected the transition to its own scene.</summary>
    ShownNoAds = 1,
    /// <summary>A full-screen advertisement is showing; the transition waits for it to close.</summary>
    ShowWithAds = 2,
}

/// <summary>Anything that wants a say when the game goes from one scene to another.</summary>
public interface ISceneOffer
{
    /// <summary>An empty offer is never registered.</summary>
    bool IsEmpty();

    /// <summary>An invalid offer is dropped when met.</summary>
    bool IsValid();

    /// <summary>Higher is asked first.</summary>
    int priority { get; }

    OfferReply TryShow(string current_scene, string target_scene);

    bool CanBeShown(string current_scene, string target_scene);

    IEnumerable<string> ScenesList();

    /// <summary>The offer's own scene, or null.</summary>
    string? OfferScene();

    /// <summary>True for advertising offers.</summary>
    bool type { get; }
}

/// <summary>Marks an offer class created automatically when the offer list is first needed.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeSceneOfferAttribute : Attribute { }
