using Motorix;

namespace Qex;

/// <summary>Moves the groups of a placing game about between their waiting spots before each round.</summary>
public static class Randomizer
{
    /// <summary>
    /// Sends the groups to the spots in a random order, one group to a spot: group i goes to spot
    /// <c>order[i]</c> of a random permutation of the spots (Fisher–Yates from the end), so no two
    /// groups ever share a spot. <paramref name="from"/> should be at least as long as
    /// <paramref name="to"/>; a missing group, or one whose spot is missing, stays where it is.
    /// </summary>
    /// <returns>For every group, the index of the spot it was sent to, or −1 where it was not moved.</returns>
    public static int[] Shuffle<TGroup>(IReadOnlyList<TGroup?> from, IReadOnlyList<Transform?> to) where TGroup : Component
    {
        var order = new int[to.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int n = order.Length; n > 1; n--)
        {
            int k = Rng.Range(0, n);
            (order[n - 1], order[k]) = (order[k], order[n - 1]);
        }
        var sent = new int[from.Count];
        Array.Fill(sent, -1);
        // Broken scene data (fewer groups than spots, an empty slot) must not end the frame.
        for (int i = 0; i < Math.Min(from.Count, order.Length); i++)
        {
            if (!from[i] || !to[order[i]]) continue;
            from[i]!.Transform.Position = to[order[i]]!.Position;
            sent[i] = order[i];
        }
        return sent;
    }
}
