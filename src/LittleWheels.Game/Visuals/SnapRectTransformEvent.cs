/*
 * Serializable event type through which the carousel announces a finished snap.
 */
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Visuals;

[Serializable]
public sealed class SnapRectTransformEvent : UIEvent<SnapEventData>;
