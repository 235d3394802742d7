/*
 * Byte-sized tags that tell callback, sequence and value-driving tweens apart by the property
 * named.
 */
namespace LittleWheels.Engine.Tweening;

internal enum TweenKind : byte
{
    Callback,
    Sequence,
    Move, LocalMove, MoveX, MoveY, MoveZ, LocalMoveX, LocalMoveY, LocalMoveZ,
    Rotate, LocalRotate,
    Scale, ScaleX, ScaleY, ScaleZ,
    Color, Alpha,
    Float, Vector, ColorValue,
}
