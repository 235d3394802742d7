using System.Numerics;

namespace LittleWheels.Engine.Input;

/// <summary>The current runtime's input, as game code reads it.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in screen pixels (origin bottom-left), z = 0.</summary>
    public static Vector3 MousePosition
    {
        get
        {
            Vector2 p = S.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
