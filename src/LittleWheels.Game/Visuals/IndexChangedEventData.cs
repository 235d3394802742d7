/*
 * Carries the newly centred item and its index to the carousel's listeners.
 */
using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Visuals;

public sealed record IndexChangedEventData(RectTransform item, int index);
