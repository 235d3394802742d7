using LittleWheels.Engine;

namespace LittleWheels.Game.Core;

public static class ArrayExtensions
{
    /// <summary>
    /// The one generator every shuffle shares: the running game's, seeded from the clock unless the game was
    /// started with a seed for a reproducible run.
    /// </summary>
    public static System.Random Rng => Runtime.Current.Random;

    /// <summary>A shuffled copy (Durstenfeld's Fisher–Yates); the source is left as it was.</summary>
    public static T[] GetShuffled<T>(this IEnumerable<T> source)
    {
        T[] a = source.ToArray();
        System.Random rng = Rng;
        for (int m = a.Length; m >= 2; m--)
        {
            int k = rng.Next(0, m);
            (a[m - 1], a[k]) = (a[k], a[m - 1]);
        }
        return a;
    }
}
