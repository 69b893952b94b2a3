namespace SnipRun.Engine.Mathematics;

internal static class KeySort
{
    /// <summary>
    /// Stable insertion sort by time: key lists are short, and two keys at the same time must keep
    /// the order the designer gave them so that the pair reads as a jump.
    /// </summary>
    public static void ByTime<T>(T[] items, Func<T, float> time)
    {
        for (int i = 1; i < items.Length; i++)
        {
            T item = items[i];
            float t = time(item);
            int j = i - 1;
            while (j >= 0 && time(items[j]) > t)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }
}
