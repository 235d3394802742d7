using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Visuals;

/// <summary>One carousel item and the scale it was given; a value, as the carousel raises it for every item every frame.</summary>
public readonly record struct ScaleEventData(RectTransform item, float scale);
