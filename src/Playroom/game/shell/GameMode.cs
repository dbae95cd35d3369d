namespace Qex;

/// <summary>
/// The identity of a mini-game. Values are stable: scenes store them and analytics reports them.
/// A game's scene is the <see cref="Scenes"/> member of the same name, numerically the mode plus 3.
/// </summary>
public enum GameMode
{
    menu = 0,
    balloons = 1,
    bedroom = 2,
    cake = 3,
    cars_boats = 4,
    cleaning = 5,
    clothes = 6,
    conformity = 7,
    cooking = 8,
    count = 9,
    food1 = 10,
    food2 = 11,
    fridge = 12,
    geometry = 13,
    kitchen = 14,
    memory = 15,
    party = 16,
    presents = 17,
    puzzle = 18,
    ride_car = 19,
    ride_train = 20,
    room = 21,
    search = 22,
    sizes = 23,
    sorting_food = 24,
    window = 25,
}

/// <summary>Conversions between a mini-game and its scene.</summary>
public static class GameModes
{
    /// <summary>The distance between a mode's value and its scene's value.</summary>
    public const int SceneOffset = 3;

    /// <summary>The scene of a mini-game (<see cref="Scenes.MainMenu"/> for <see cref="GameMode.menu"/>).</summary>
    public static Scenes SceneOf(GameMode mode) => mode == GameMode.menu ? Scenes.MainMenu : (Scenes)((int)mode + SceneOffset);
}
