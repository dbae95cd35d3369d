using Motorix;

namespace Qex;

/// <summary>Moves the groups of a placing game about between their waiting spots before each round.</summary>
public static class Randomizer
{
    /// <summary>
    /// For every spot i, swaps group i with a random group j: group j goes to spot i and group i to
    /// the spot j stands on. The swaps do not keep groups and spots one to one, so two groups may end
    /// up on one spot and a spot may stay empty. <paramref name="from"/> should be at least as long as
    /// <paramref name="to"/>; a step that names a missing group is skipped.
    /// </summary>
    public static void Shuffle<TGroup>(IReadOnlyList<TGroup?> from, IReadOnlyList<Transform?> to) where TGroup : Component
    {
        for (int i = 0; i < to.Count; i++)
        {
            int j = Rng.Range(0, to.Count);
            if (i >= from.Count || !from[i]) continue;
            // Broken scene data (fewer groups than spots, an empty slot) must not end the frame.
            if (j >= from.Count || !from[j] || !to[i] || !to[j]) continue;
            var p = to[j]!.Position;
            from[j]!.Transform.Position = to[i]!.Position;
            from[i]!.Transform.Position = p;
        }
    }
}
