using static Qex.IdleStep;

namespace Qex;

/// <summary>
/// The twenty-five idle stories of the menu cards, one per mini-game. Notation of each story: the tracks
/// that start together; the main track ends by restarting the story. Pictures are named as the card's
/// picture objects are in the menu scene, positions index the card's Positions; durations in seconds.
/// </summary>
internal static class IdleStories
{
    private static IdleTrack Main(params IdleStep[] steps) => new(true, [.. steps]);
    private static IdleTrack Side(params IdleStep[] steps) => new(false, [.. steps]);

    // A cloud drifts out and back, the plunger pumps, three balloons grow and shrink.
    private static readonly IdleStory Balloons = new(GameMode.balloons,
        Main(Move("cloud", 1, 1f), Move("cloud", 0, 1f)),
        Side(Move("plunger", 3, 1f), Move("plunger", 2, 1f)),
        Side(Scale("red", 1f, 1f), Scale("red", 0f, 1f)),
        Side(Scale("yellow", 1f, 1f), Scale("yellow", 0f, 1f)),
        Side(Scale("blue", 1f, 1f), Scale("blue", 0f, 1f)));

    // The teddy slides onto the bed, fades away and comes back at its start.
    private static readonly IdleStory Bedroom = new(GameMode.bedroom,
        Main(Move("teddy", 1, 0.5f), Fade("teddy", 0f, 0.5f), Move("teddy", 0, 0.1f), Fade("teddy", 1f, 0.5f)));

    // The layers come down onto the plate one after another and float back out.
    private static readonly IdleStory Cake = new(GameMode.cake,
        Side(Move("cream", 0, 0.5f)),
        Main(Move("bottom", 0, 0.5f),
            Move("cherry", 2, 0.5f).With(), Move("top", 2, 0.5f),
            Move("cherry", 3, 0.5f).With(), Move("top", 3, 0.5f),
            Move("bottom", 1, 0.5f).With(), Move("cream", 1, 0.5f)));

    // Car, boat and plane bounce up in a wave.
    private static readonly IdleStory CarsBoats = new(GameMode.cars_boats,
        Side(Move("plane", 2, 0.3f)),
        Main(Move("car", 3, 0.3f),
            Move("car", 0, 0.3f).With(), Move("sailboat", 4, 0.3f),
            Move("sailboat", 1, 0.3f).With(), Move("plane", 5, 0.3f)));

    // The sponge wipes across, vanishes, and reappears at the left.
    private static readonly IdleStory Cleaning = new(GameMode.cleaning,
        Main(Move("sponge", 1, 0.9f), Fade("sponge", 0f, 0f), Wait(0.5f), Move("sponge", 0, 0f), Fade("sponge", 1f, 0.5f)));

    // The T-shirt goes to the wardrobe and slides in behind its wall.
    private static readonly IdleStory Clothes = new(GameMode.clothes,
        Main(Move("tshirt", 1, 0.5f), MaskOn, Move("tshirt", 2, 0.5f), Fade("tshirt", 0f, 0f), MaskOff, Move("tshirt", 0, 0f), Fade("tshirt", 1f, 0.3f)));

    // The bone reaches the puppy, a heart glows and gives way to a new bone.
    private static readonly IdleStory Conformity = new(GameMode.conformity,
        Main(Move("bone", 1, 0.5f), Fade("bone", 0f, 0f), Move("bone", 0, 0f), Fade("heart", 1f, 0.5f), Wait(0.5f),
            Fade("heart", 0f, 0.5f).With(), Fade("bone", 1f, 0.5f)));

    // The spoon stirs while everything else on the card pulses.
    private static IdleStory Cooking(IReadOnlyList<string> pictures)
    {
        var tracks = new List<IdleTrack>();
        foreach (var name in pictures)
            if (name != Spoon) tracks.Add(Side(Scale(name, 0.8f, 0.45f), Scale(name, 1.1f, 0.45f)));
        tracks.Add(Main(Move(Spoon, 1, 0.5f), Move(Spoon, 0, 0.5f)));
        return new IdleStory(GameMode.cooking, tracks.ToArray());
    }

    private const string Spoon = "spoon";

    // Apple and pear hop onto the table, the digits blink off and on, the fruit goes back.
    private static readonly IdleStory Count = new(GameMode.count,
        Main(Move("apple", 2, 0.5f), Move("pear", 3, 0.5f),
            Fade("1", 0f, 0.5f), Fade("2", 0f, 0.5f), Fade("3", 0f, 0.5f), Fade("4", 0f, 0.5f),
            Fade("3", 1f, 0.5f), Fade("4", 1f, 0.5f), Fade("1", 1f, 0.5f), Fade("2", 1f, 0.5f),
            Move("pear", 1, 0.5f), Move("apple", 0, 0.5f)));

    private static IdleTrack Turns(string picture, float a, float b, float c) =>
        Side(Rot(picture, a, 1f), Wait(0.5f), Rot(picture, b, 1f), Wait(0.5f), Rot(picture, c, 1f));

    // The plate turns one way, the treats the other, in three jerks.
    private static readonly IdleStory FoodOne = new(GameMode.food1,
        Turns("donut", 123f, 236f, 360f), Turns("cookie", 123f, 236f, 360f), Turns("orange", 123f, 236f, 360f),
        Main(Rot("plate", -123f, 1f), Wait(0.5f), Rot("plate", -236f, 1f), Wait(0.5f), Rot("plate", -360f, 1f), Wait(0.5f)));

    // Fish, milk and cheese hop up to the kitten one after another.
    private static readonly IdleStory FoodTwo = new(GameMode.food2,
        Main(Move("fish", 3, 0.5f), Wait(0.5f), Move("fish", 0, 0.5f),
            Move("milk", 4, 0.5f), Wait(0.5f), Move("milk", 1, 0.5f),
            Move("cheese", 5, 0.5f), Wait(0.5f), Move("cheese", 2, 0.5f)));

    // The milk slides onto the shelf, vanishes and is back on the floor.
    private static readonly IdleStory Fridge = new(GameMode.fridge,
        Main(Move("milk", 1, 0.5f), Fade("milk", 0f, 0f), Move("milk", 0, 0f), Fade("milk", 1f, 0.3f)));

    // The star turns one way, the other shapes the other, in three steps.
    private static readonly IdleStory Geometry = new(GameMode.geometry,
        Turns("triangle", 45f, 180f, 300f), Turns("square", 45f, 180f, 300f), Turns("heart", 45f, 180f, 300f),
        Main(Rot("star", -45f, 1f), Wait(0.5f), Rot("star", -180f, 1f), Wait(0.5f), Rot("star", -300f, 1f), Wait(0.5f)));

    // The teacup flies to the shelf, shrinking, and is back on the table at full size.
    private static readonly IdleStory Kitchen = new(GameMode.kitchen,
        Side(Scale("teacup", 0.8f, 0.79f)),
        Main(Move("teacup", 1, 0.8f), Fade("teacup", 0f, 0f), Move("teacup", 0, 0f), Wait(0.5f),
            Scale("teacup", 1f, 0f).With(), Fade("teacup", 1f, 0.8f), Wait(0.5f)));

    // The toy star jumps out of its box and drops back in.
    private static readonly IdleStory Memory = new(GameMode.memory,
        Main(Move("star", 1, 0.7f), Wait(0.5f), Move("star", 0, 0.7f), Wait(0.5f)));

    // The party hat bobs on the kitten's head.
    private static readonly IdleStory Party = new(GameMode.party,
        Main(Move("hat", 1, 0.5f), Wait(0.3f), Move("hat", 0, 0.5f), Wait(0.3f)));

    // The gift wiggles on its bottom edge and settles.
    private static readonly IdleStory Presents = new(GameMode.presents,
        Main(Rot("gift", 30f, 0.3f), Rot("gift", -30f, 0.3f), Rot("gift", 30f, 0.3f), Rot("gift", -15f, 0.3f), Rot("gift", 0f, 0.3f), Wait(0.3f)));

    // The piece turns a quarter at a time, then grows and shrinks.
    private static readonly IdleStory Puzzle = new(GameMode.puzzle,
        Main(Rot("piece", -90f, 0.5f), Rot("piece", -180f, 0.5f), Rot("piece", -270f, 0.5f),
            Scale("piece", 1.1f, 0.5f), Wait(0.5f), Scale("piece", 0.8f, 0.5f), Rot("piece", 0f, 0.5f)));

    // The car drives away up the road, getting smaller, and comes back big.
    private static readonly IdleStory RideCar = new(GameMode.ride_car,
        Side(Scale("car", 1f, 0.8f), Wait(0.5f), Scale("car", 1.5f, 0.8f)),
        Main(Move("car", 1, 0.8f), Wait(0.5f), Move("car", 0, 0.8f), Wait(0.5f)));

    // The train rolls along the rails puffing smoke.
    private static readonly IdleStory RideTrain = new(GameMode.ride_train,
        Side(Scale("smoke", 0.7f, 0.5f), Wait(0.5f), Scale("smoke", 1f, 0.5f)),
        Main(Move("train", 1, 0.8f), Wait(0.5f), Move("train", 0, 0.8f), Wait(0.5f)));

    // The armchair slides onto its place on the rug and back.
    private static readonly IdleStory Room = new(GameMode.room,
        Main(Move("armchair", 1, 0.5f), Wait(0.3f), Move("armchair", 0, 0.5f), Wait(0.3f)));

    // The magnifier visits three spots in turn.
    private static readonly IdleStory Search = new(GameMode.search,
        Main(Move("magnifier", 1, 0.5f), Move("magnifier", 2, 0.5f), Move("magnifier", 0, 0.5f)));

    // The three bears blink in turn.
    private static readonly IdleStory Sizes = new(GameMode.sizes,
        Main(Fade("small", 0f, 0.5f), Fade("medium", 0f, 0.5f), Fade("small", 1f, 0.5f).With(), Fade("big", 0f, 0.5f), Fade("medium", 1f, 0.5f), Fade("big", 1f, 0.5f)));

    // Milk tilts over to the fridge, cereal over to the cupboard, and both come back.
    private static readonly IdleStory SortingFood = new(GameMode.sorting_food,
        Side(Move("milk", 2, 0.5f), Wait(0.3f), Move("milk", 0, 0.5f)),
        Side(WorldRot("milk", -45f, 0.5f), Wait(0.3f), Rot("milk", 0f, 0.5f)),
        Side(Move("cereal", 3, 0.5f), Wait(0.3f), Move("cereal", 1, 0.5f)),
        Main(Rot("cereal", 30f, 0.5f), Wait(0.3f), Rot("cereal", 0f, 0.5f), Wait(0.3f)));

    // Pot, bird and sun blink in the window one after another.
    private static readonly IdleStory Window = new(GameMode.window,
        Main(Fade("pot", 0f, 0.2f), Fade("bird", 0f, 0.2f), Fade("sun", 0f, 0.2f), Fade("pot", 1f, 0.2f), Fade("bird", 1f, 0.2f), Fade("sun", 1f, 0.2f)));

    /// <summary>
    /// The story of <paramref name="mode"/> for a card whose pictures have these names (only the
    /// cooking card's story depends on them); null for the menu and unknown values.
    /// </summary>
    public static IdleStory? For(GameMode mode, IReadOnlyList<string> pictures) => mode switch
    {
        GameMode.balloons => Balloons,
        GameMode.bedroom => Bedroom,
        GameMode.cake => Cake,
        GameMode.cars_boats => CarsBoats,
        GameMode.cleaning => Cleaning,
        GameMode.clothes => Clothes,
        GameMode.conformity => Conformity,
        GameMode.cooking => Cooking(pictures),
        GameMode.count => Count,
        GameMode.food1 => FoodOne,
        GameMode.food2 => FoodTwo,
        GameMode.fridge => Fridge,
        GameMode.geometry => Geometry,
        GameMode.kitchen => Kitchen,
        GameMode.memory => Memory,
        GameMode.party => Party,
        GameMode.presents => Presents,
        GameMode.puzzle => Puzzle,
        GameMode.ride_car => RideCar,
        GameMode.ride_train => RideTrain,
        GameMode.room => Room,
        GameMode.search => Search,
        GameMode.sizes => Sizes,
        GameMode.sorting_food => SortingFood,
        GameMode.window => Window,
        _ => null,
    };

    /// <summary>Seconds a track takes: steps started alongside the next one add nothing of their own.</summary>
    public static float Length(IdleTrack track)
    {
        float sum = 0f;
        foreach (var s in track.Steps)
            if (!s.WithNext && !s.IsInstant) sum += s.Duration;
        return sum;
    }
}
