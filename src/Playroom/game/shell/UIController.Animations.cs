/*
 * Plays the looping idle stories of the menu cards. A card's start request enters at
 * StartingAnimation and goes through Animate, which picks the method for the card's game mode, to
 * Play. Play builds the card's animation on first use, provided Fits finds everything the story
 * needs, and keeps it in the card's Idle field. When a story ends, its callback enters Animate
 * again, so the loop lasts as long as stories run to their end.
 */
namespace Qex;

public sealed partial class UIController
{
    /// <summary>
    /// Runs once per start request, while restarts enter at Animate. ReturnTo must stay out of that
    /// loop, or the strip would jump back to its remembered position each time the returning card's
    /// story began again.
    /// </summary>
    private void StartingAnimation(UIButton button)
    {
        ReturnTo(button);
        Animate(button);
    }

    // The stories restart themselves through here: the main track of a story ends by calling its
    // game's animation again with the same card.
    private void Animate(UIButton button)
    {
        // The mode is read afresh at every restart, so a card whose GameMode changes switches
        // story when the current one ends. A new mode needs its own case here as well as a story
        // from IdleStories, or its card stands still.
        switch (button.GameMode)
        {
            case GameMode.balloons: BalloonsAnimation(button); break;
            case GameMode.bedroom: BedroomAnimation(button); break;
            case GameMode.cake: CakeAnimation(button); break;
            case GameMode.cars_boats: CarsBoatsAnimation(button); break;
            case GameMode.cleaning: CleaningAnimation(button); break;
            case GameMode.clothes: ClothesAnimation(button); break;
            case GameMode.conformity: ConformityAnimation(button); break;
            case GameMode.cooking: CookingAnimation(button); break;
            case GameMode.count: CountAnimation(button); break;
            case GameMode.food1: FoodOneAnimation(button); break;
            case GameMode.food2: FoodTwoAnimation(button); break;
            case GameMode.fridge: FridgeAnimation(button); break;
            case GameMode.geometry: GeometryAnimation(button); break;
            case GameMode.kitchen: KitchenAnimation(button); break;
            case GameMode.memory: MemoryAnimation(button); break;
            case GameMode.party: PartyAnimation(button); break;
            case GameMode.presents: PresentsAnimation(button); break;
            case GameMode.puzzle: PuzzleAnimation(button); break;
            case GameMode.ride_car: RideCarAnimation(button); break;
            case GameMode.ride_train: RideTrainAnimation(button); break;
            case GameMode.room: RoomAnimation(button); break;
            case GameMode.search: SearchAnimation(button); break;
            case GameMode.sizes: SizesAnimation(button); break;
            case GameMode.sorting_food: SortingFoodAnimation(button); break;
            case GameMode.window: WindowAnimation(button); break;
            default: break; // the menu itself and unknown values stand still
        }
    }

    /// <summary>
    /// Each of these methods passes the mode of its own case, so the mode Play receives equals the
    /// card's GameMode. Play relies on that match to decide whether the cached animation still
    /// applies.
    /// </summary>
    private void BalloonsAnimation(UIButton button) => Play(button, GameMode.balloons);
    private void BedroomAnimation(UIButton button) => Play(button, GameMode.bedroom);
    private void CakeAnimation(UIButton button) => Play(button, GameMode.cake);
    private void CarsBoatsAnimation(UIButton button) => Play(button, GameMode.cars_boats);
    private void CleaningAnimation(UIButton button) => Play(button, GameMode.cleaning);
    private void ClothesAnimation(UIButton button) => Play(button, GameMode.clothes);
    private void ConformityAnimation(UIButton button) => Play(button, GameMode.conformity);
    private void CookingAnimation(UIButton button) => Play(button, GameMode.cooking);
    private void CountAnimation(UIButton button) => Play(button, GameMode.count);
    private void FoodOneAnimation(UIButton button) => Play(button, GameMode.food1);
    private void FoodTwoAnimation(UIButton button) => Play(button, GameMode.food2);
    private void FridgeAnimation(UIButton button) => Play(button, GameMode.fridge);
    private void GeometryAnimation(UIButton button) => Play(button, GameMode.geometry);
    private void KitchenAnimation(UIButton button) => Play(button, GameMode.kitchen);
    private void MemoryAnimation(UIButton button) => Play(button, GameMode.memory);
    private void PartyAnimation(UIButton button) => Play(button, GameMode.party);
    private void PresentsAnimation(UIButton button) => Play(button, GameMode.presents);
    private void PuzzleAnimation(UIButton button) => Play(button, GameMode.puzzle);
    private void RideCarAnimation(UIButton button) => Play(button, GameMode.ride_car);
    private void RideTrainAnimation(UIButton button) => Play(button, GameMode.ride_train);
    private void RoomAnimation(UIButton button) => Play(button, GameMode.room);
    private void SearchAnimation(UIButton button) => Play(button, GameMode.search);
    private void SizesAnimation(UIButton button) => Play(button, GameMode.sizes);
    private void SortingFoodAnimation(UIButton button) => Play(button, GameMode.sorting_food);
    private void WindowAnimation(UIButton button) => Play(button, GameMode.window);

    private void Play(UIButton button, GameMode mode)
    {
        var idle = button.Idle;
        // A restart with an unchanged mode skips the lookup and the checks and replays the cached
        // animation. A card that held a cake story and is now asked for cars_boats fails the
        // comparison and gets a new one.
        if (idle is null || idle.Story.Mode != mode)
        {
            var story = IdleStories.For(mode, button.PictureNames());
            // Returning before Idle is assigned means an unfit card starts nothing, and so no
            // callback brings it back here. The check, with its warning, runs again only at
            // another start request.
            if (story is null || !Fits(button, story)) return;
            idle = button.Idle = CreateIdle(button, story);
        }
        idle.Play();
    }

    // Kept apart from Play: a lambda capturing the card makes its method allocate the captured
    // state on every call, and Play runs at every restart of every story.
    private IdleAnimation CreateIdle(UIButton button, IdleStory story) => new(button, story, () => Animate(button));

    // A card set up without a picture, a position or the mask its story moves would fail half-way
    // through; it stays still instead, and the log says what the scene is missing.
    private static bool Fits(UIButton button, IdleStory story)
    {
        // Picture skips empty entries and returns the first match, so a name counts as missing
        // when no usable picture bears it. The list is kept because the warning below names each
        // one.
        var missing = story.Pictures.Where(name => !button.Picture(name)).ToList();
        // Spare positions are harmless: a story needing 3 accepts 4 but refuses 2. The mask counts
        // only for a story that asks for one.
        bool ok = missing.Count == 0 && button.Positions.Length >= story.PositionsNeeded && (!story.NeedsMask || button.Mask);
        if (!ok)
        {
            // Every shortfall is gathered, so one warning covers the whole card, for example "no
            // picture named 'a', 'b' and 2 of its 3 positions". These tests mirror the parts of
            // ok, so a condition added there needs its own line here, or the warning would name no
            // reason.
            var lacks = new List<string>();
            if (missing.Count > 0) lacks.Add("no picture named " + string.Join(", ", missing.Select(n => $"'{n}'")));
            if (button.Positions.Length < story.PositionsNeeded) lacks.Add($"{button.Positions.Length} of its {story.PositionsNeeded} positions");
            if (story.NeedsMask && !button.Mask) lacks.Add("no mask");
            QexDebug.Game.Warning($"Menu card '{button.Name}' ({story.Mode}) has {string.Join(" and ", lacks)} for its idle story. It stays still.");
        }
        return ok;
    }
}
