using static Qex.IdleStep;

namespace Qex;

/// <summary>
/// The twenty-five idle stories of the menu cards, one per mini-game. Notation of each story: the tracks
/// that start together; the main track (first argument true) ends by restarting the story. Pictures are
/// the card's Objects by index, positions its Positions by index; durations in seconds.
/// </summary>
internal static class IdleStories
{
    private static IdleTrack Main(params IdleStep[] steps) => new(true, steps);
    private static IdleTrack Side(params IdleStep[] steps) => new(false, steps);

    // A cloud drifts out and back, the plunger pumps, three balloons grow and shrink.
    private static readonly IdleStory Balloons = new(GameMode.balloons,
        Main(Move(0, 1, 1f), Move(0, 0, 1f)),
        Side(Move(1, 3, 1f), Move(1, 2, 1f)),
        Side(Scale(2, 1f, 1f), Scale(2, 0f, 1f)),
        Side(Scale(3, 1f, 1f), Scale(3, 0f, 1f)),
        Side(Scale(4, 1f, 1f), Scale(4, 0f, 1f)));

    // The teddy slides onto the bed, fades away and comes back at its start.
    private static readonly IdleStory Bedroom = new(GameMode.bedroom,
        Main(Move(0, 1, 0.5f), Fade(0, 0f, 0.5f), Move(0, 0, 0.1f), Fade(0, 1f, 0.5f)));

    // The layers come down onto the plate one after another and float back out.
    private static readonly IdleStory Cake = new(GameMode.cake,
        Side(Move(1, 0, 0.5f)),
        Main(Move(0, 0, 0.5f),
            Move(3, 2, 0.5f).With(), Move(2, 2, 0.5f),
            Move(3, 3, 0.5f).With(), Move(2, 3, 0.5f),
            Move(0, 1, 0.5f).With(), Move(1, 1, 0.5f)));

    // Car, boat and plane bounce up in a wave.
    private static readonly IdleStory CarsBoats = new(GameMode.cars_boats,
        Side(Move(2, 2, 0.3f)),
        Main(Move(0, 3, 0.3f),
            Move(0, 0, 0.3f).With(), Move(1, 4, 0.3f),
            Move(1, 1, 0.3f).With(), Move(2, 5, 0.3f)));

    // The sponge wipes across, vanishes, and reappears at the left.
    private static readonly IdleStory Cleaning = new(GameMode.cleaning,
        Main(Move(0, 1, 0.9f), Fade(0, 0f, 0f), Wait(0.5f), Move(0, 0, 0f), Fade(0, 1f, 0.5f)));

    // The T-shirt goes to the wardrobe and slides in behind its wall.
    private static readonly IdleStory Clothes = new(GameMode.clothes,
        Main(Move(0, 1, 0.5f), MaskOn, Move(0, 2, 0.5f), Fade(0, 0f, 0f), MaskOff, Move(0, 0, 0f), Fade(0, 1f, 0.3f)));

    // The bone reaches the puppy, a heart glows and gives way to a new bone.
    private static readonly IdleStory Conformity = new(GameMode.conformity,
        Main(Move(0, 1, 0.5f), Fade(0, 0f, 0f), Move(0, 0, 0f), Fade(1, 1f, 0.5f), Wait(0.5f),
            Fade(1, 0f, 0.5f).With(), Fade(0, 1f, 0.5f)));

    // The spoon stirs while everything else on the card pulses.
    private static IdleStory Cooking(int pictures)
    {
        var tracks = new List<IdleTrack>();
        for (int i = 1; i < pictures; i++) tracks.Add(Side(Scale(i, 0.8f, 0.45f), Scale(i, 1.1f, 0.45f)));
        tracks.Add(Main(Move(0, 1, 0.5f), Move(0, 0, 0.5f)));
        return new IdleStory(GameMode.cooking, tracks.ToArray());
    }

    // Apple and pear hop onto the table, the digits blink off and on, the fruit goes back.
    private static readonly IdleStory Count = new(GameMode.count,
        Main(Move(0, 2, 0.5f), Move(1, 3, 0.5f),
            Fade(2, 0f, 0.5f), Fade(3, 0f, 0.5f), Fade(4, 0f, 0.5f), Fade(5, 0f, 0.5f),
            Fade(4, 1f, 0.5f), Fade(5, 1f, 0.5f), Fade(2, 1f, 0.5f), Fade(3, 1f, 0.5f),
            Move(1, 1, 0.5f), Move(0, 0, 0.5f)));

    private static IdleTrack Turns(int obj, float a, float b, float c) =>
        Side(Rot(obj, a, 1f), Wait(0.5f), Rot(obj, b, 1f), Wait(0.5f), Rot(obj, c, 1f));

    // The plate turns one way, the treats the other, in three jerks.
    private static readonly IdleStory FoodOne = new(GameMode.food1,
        Turns(1, 123f, 236f, 360f), Turns(2, 123f, 236f, 360f), Turns(3, 123f, 236f, 360f),
        Main(Rot(0, -123f, 1f), Wait(0.5f), Rot(0, -236f, 1f), Wait(0.5f), Rot(0, -360f, 1f), Wait(0.5f)));

    // Fish, milk and cheese hop up to the kitten one after another.
    private static readonly IdleStory FoodTwo = new(GameMode.food2,
        Main(Move(0, 3, 0.5f), Wait(0.5f), Move(0, 0, 0.5f),
            Move(1, 4, 0.5f), Wait(0.5f), Move(1, 1, 0.5f),
            Move(2, 5, 0.5f), Wait(0.5f), Move(2, 2, 0.5f)));

    // The milk slides onto the shelf, vanishes and is back on the floor.
    private static readonly IdleStory Fridge = new(GameMode.fridge,
        Main(Move(0, 1, 0.5f), Fade(0, 0f, 0f), Move(0, 0, 0f), Fade(0, 1f, 0.3f)));

    // The star turns one way, the other shapes the other, in three steps.
    private static readonly IdleStory Geometry = new(GameMode.geometry,
        Turns(1, 45f, 180f, 300f), Turns(2, 45f, 180f, 300f), Turns(3, 45f, 180f, 300f),
        Main(Rot(0, -45f, 1f), Wait(0.5f), Rot(0, -180f, 1f), Wait(0.5f), Rot(0, -300f, 1f), Wait(0.5f)));

    // The teacup flies to the shelf, shrinking, and is back on the table at full size.
    private static readonly IdleStory Kitchen = new(GameMode.kitchen,
        Side(Scale(0, 0.8f, 0.79f)),
        Main(Move(0, 1, 0.8f), Fade(0, 0f, 0f), Move(0, 0, 0f), Wait(0.5f),
            Scale(0, 1f, 0f).With(), Fade(0, 1f, 0.8f), Wait(0.5f)));

    // The toy star jumps out of its box and drops back in.
    private static readonly IdleStory Memory = new(GameMode.memory,
        Main(Move(0, 1, 0.7f), Wait(0.5f), Move(0, 0, 0.7f), Wait(0.5f)));

    // The party hat bobs on the kitten's head.
    private static readonly IdleStory Party = new(GameMode.party,
        Main(Move(0, 1, 0.5f), Wait(0.3f), Move(0, 0, 0.5f), Wait(0.3f)));

    // The gift wiggles on its bottom edge and settles.
    private static readonly IdleStory Presents = new(GameMode.presents,
        Main(Rot(0, 30f, 0.3f), Rot(0, -30f, 0.3f), Rot(0, 30f, 0.3f), Rot(0, -15f, 0.3f), Rot(0, 0f, 0.3f), Wait(0.3f)));

    // The piece turns a quarter at a time, then grows and shrinks.
    private static readonly IdleStory Puzzle = new(GameMode.puzzle,
        Main(Rot(0, -90f, 0.5f), Rot(0, -180f, 0.5f), Rot(0, -270f, 0.5f),
            Scale(0, 1.1f, 0.5f), Wait(0.5f), Scale(0, 0.8f, 0.5f), Rot(0, 0f, 0.5f)));

    // The car drives away up the road, getting smaller, and comes back big.
    private static readonly IdleStory RideCar = new(GameMode.ride_car,
        Side(Scale(0, 1f, 0.8f), Wait(0.5f), Scale(0, 1.5f, 0.8f)),
        Main(Move(0, 1, 0.8f), Wait(0.5f), Move(0, 0, 0.8f), Wait(0.5f)));

    // The train rolls along the rails puffing smoke.
    private static readonly IdleStory RideTrain = new(GameMode.ride_train,
        Side(Scale(1, 0.7f, 0.5f), Wait(0.5f), Scale(1, 1f, 0.5f)),
        Main(Move(0, 1, 0.8f), Wait(0.5f), Move(0, 0, 0.8f), Wait(0.5f)));

    // The armchair slides onto its place on the rug and back.
    private static readonly IdleStory Room = new(GameMode.room,
        Main(Move(0, 1, 0.5f), Wait(0.3f), Move(0, 0, 0.5f), Wait(0.3f)));

    // The magnifier visits three spots in turn.
    private static readonly IdleStory Search = new(GameMode.search,
        Main(Move(0, 1, 0.5f), Move(0, 2, 0.5f), Move(0, 0, 0.5f)));

    // The three bears blink in turn.
    private static readonly IdleStory Sizes = new(GameMode.sizes,
        Main(Fade(0, 0f, 0.5f), Fade(1, 0f, 0.5f), Fade(0, 1f, 0.5f).With(), Fade(2, 0f, 0.5f), Fade(1, 1f, 0.5f), Fade(2, 1f, 0.5f)));

    // Milk tilts over to the fridge, cereal over to the cupboard, and both come back.
    private static readonly IdleStory SortingFood = new(GameMode.sorting_food,
        Side(Move(0, 2, 0.5f), Wait(0.3f), Move(0, 0, 0.5f)),
        Side(WorldRot(0, -45f, 0.5f), Wait(0.3f), Rot(0, 0f, 0.5f)),
        Side(Move(1, 3, 0.5f), Wait(0.3f), Move(1, 1, 0.5f)),
        Main(Rot(1, 30f, 0.5f), Wait(0.3f), Rot(1, 0f, 0.5f), Wait(0.3f)));

    // Pot, bird and sun blink in the window one after another.
    private static readonly IdleStory Window = new(GameMode.window,
        Main(Fade(0, 0f, 0.2f), Fade(1, 0f, 0.2f), Fade(2, 0f, 0.2f), Fade(0, 1f, 0.2f), Fade(1, 1f, 0.2f), Fade(2, 1f, 0.2f)));

    /// <summary>The story of <paramref name="mode"/> for a card with <paramref name="pictures"/> pictures; null for the menu and unknown values.</summary>
    public static IdleStory? For(GameMode mode, int pictures) => mode switch
    {
        GameMode.balloons => Balloons,
        GameMode.bedroom => Bedroom,
        GameMode.cake => Cake,
        GameMode.cars_boats => CarsBoats,
        GameMode.cleaning => Cleaning,
        GameMode.clothes => Clothes,
        GameMode.conformity => Conformity,
        GameMode.cooking => Cooking(Math.Max(1, pictures)),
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
