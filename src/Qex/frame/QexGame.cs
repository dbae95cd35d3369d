namespace Qex;

/// <summary>
/// What a game brings to the framework when it is installed into an engine: the scene-offer classes it
/// uses and its start-up hooks, which run after the framework's own at the same moment. The framework
/// knows the game only through this.
/// </summary>
/// <param name="SceneOffers">The scene-offer classes of the game module (created when marked and not empty).</param>
/// <param name="BeforeFirstScene">Hooks run before the first scene loads.</param>
/// <param name="AfterFirstScene">Hooks run once the first scene's objects are created and enabled.</param>
public sealed record QexGame(
    IReadOnlyList<Type> SceneOffers,
    IReadOnlyList<(string Name, Action Hook)> BeforeFirstScene,
    IReadOnlyList<(string Name, Action Hook)> AfterFirstScene);
