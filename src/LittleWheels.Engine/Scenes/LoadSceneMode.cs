/*
 * Passed to sceneLoaded listeners; SceneManager raises it with Single.
 */
namespace LittleWheels.Engine;

public enum LoadSceneMode { Single, Additive }
