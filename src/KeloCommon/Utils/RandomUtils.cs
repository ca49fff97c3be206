namespace KeloCommon;

/// <summary>In-place Fisher-Yates shuffles from the end; the caller's random source makes them repeatable.</summary>
public static class RandomUtils
{
    public static void Shuffle<T>(Random random, IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int n = list.Count;
        if (n > 1) ArgumentNullException.ThrowIfNull(random);
        while (n > 1)
        {
            n--;
            int k = random.Next(n + 1);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The same shuffle over the cells of a two-dimensional array read in row order.</summary>
    public static void Shuffle<T>(Random random, T[,] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        int columns = array.GetLength(1);
        int n = array.Length;
        if (n > 1) ArgumentNullException.ThrowIfNull(random);
        while (n > 1)
        {
            n--;
            int k = random.Next(n + 1);
            (array[k / columns, k % columns], array[n / columns, n % columns]) =
                (array[n / columns, n % columns], array[k / columns, k % columns]);
        }
    }
}
