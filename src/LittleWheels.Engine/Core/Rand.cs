using System.Numerics;

namespace LittleWheels.Engine;

/// <summary>The runtime's shared uniform random generator (seeded from the command line, else from the clock).</summary>
public static class Rand
{
    private static System.Random Gen => Runtime.Current.Random;

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Gen.Next(min, maxExclusive);

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)(Gen.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    public static float Value => Range(0f, 1f);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            double a = Gen.NextDouble() * Math.PI * 2, r = Math.Sqrt(Gen.NextDouble());
            return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }
}
