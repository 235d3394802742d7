/*
 * Carries the item on which a snap has finished to listeners.
 */
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Visuals;

public sealed record SnapEventData(RectTransform item);
