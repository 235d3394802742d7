/*
 * Names the two kinds of music that AudioController.ChangeMusic switches between.
 */
namespace LittleWheels.Game.Audio;

public enum GameMusic
{
    Menu = 0,
    Gameplay = 1,
}
