namespace LittleWheels.Engine.Rendering;

/// <summary>The current runtime's screen, as game code reads it.</summary>
public static class Screen
{
    private static ScreenState S => ScreenState.Of(Runtime.Current);

    public static int Width => S.Width;
    public static int Height => S.Height;

    public static void SetSize(int widthPx, int heightPx) => S.SetSize(widthPx, heightPx);
}
