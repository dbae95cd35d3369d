namespace Qex;

/// <summary>The game's scenes; a scene's name is its enumerator name. Values are stored in scene data.</summary>
public enum Scenes
{
    None = 0, MainMenu = 1, RateMeScene = 2, Balloons = 4, Bedroom = 5, Cake = 6, CarsBoats = 7, Cleaning = 8,
    Clothes = 9, Conformity = 10, Cooking = 11, Count = 12, Food1 = 13, Food2 = 14, Fridge = 15, Geometry = 16,
    Kitchen = 17, Memory = 18, Party = 19, Presents = 20, Puzzle = 21, RideCar = 22, RideTrain = 23, Room = 24,
    Search = 25, Sizes = 26, SortingFood = 27, Window = 28,
}
