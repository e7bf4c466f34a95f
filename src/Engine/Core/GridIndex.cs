namespace Brelt.Engine;

/// <summary>The places of an array of any number of dimensions, in the order its items are listed (last index fastest).</summary>
internal static class GridIndex
{
    /// <summary>The length of each dimension of <paramref name="array"/>.</summary>
    public static int[] Lengths(Array array)
    {
        var lengths = new int[array.Rank];
        for (var d = 0; d < lengths.Length; d++)
            lengths[d] = array.GetLength(d);
        return lengths;
    }

    /// <summary>Moves <paramref name="index"/> to the next place of an array of <paramref name="lengths"/>.</summary>
    public static void Next(int[] index, int[] lengths)
    {
        for (var d = index.Length - 1; d >= 0; d--)
        {
            if (++index[d] < lengths[d])
                return;
            index[d] = 0;
        }
    }

    /// <summary>The place as it is written after a field's name, e.g. "[1][2]".</summary>
    public static string Text(int[] index) => string.Concat(index.Select(static i => $"[{i}]"));
}
