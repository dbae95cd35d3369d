namespace Motorix;

/// <summary>
/// A stable merge sort over spans with a struct comparer. The framework's span sort wraps the
/// comparer in a delegate on every call, which is an allocation per frame for the draw list.
/// </summary>
internal static class StableSort
{
    private const int RunLength = 16;

    /// <summary>Sorts <paramref name="items"/>; <paramref name="scratch"/> must be at least as long.</summary>
    public static void Sort<T, TComparer>(Span<T> items, Span<T> scratch, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        int n = items.Length;
        if (n < 2) return;
        for (int start = 0; start < n; start += RunLength)
            InsertionSort(items.Slice(start, Math.Min(RunLength, n - start)), comparer);
        if (n <= RunLength) return;

        var from = items;
        var to = scratch[..n];
        for (int width = RunLength; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n);
                int hi = Math.Min(lo + 2 * width, n);
                Merge(from, to, lo, mid, hi, comparer);
            }
            var swap = from;
            from = to;
            to = swap;
        }
        // After an odd number of passes the result sits in the scratch buffer.
        if (from != items) from.CopyTo(items);
    }

    private static void InsertionSort<T, TComparer>(Span<T> run, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        for (int i = 1; i < run.Length; i++)
        {
            var item = run[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(run[j], item) > 0)
            {
                run[j + 1] = run[j];
                j--;
            }
            run[j + 1] = item;
        }
    }

    private static void Merge<T, TComparer>(Span<T> from, Span<T> to, int lo, int mid, int hi, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        int i = lo, j = mid, k = lo;
        while (i < mid && j < hi)
            to[k++] = comparer.Compare(from[j], from[i]) < 0 ? from[j++] : from[i++];
        while (i < mid) to[k++] = from[i++];
        while (j < hi) to[k++] = from[j++];
    }
}
