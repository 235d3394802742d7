using LittleWheels.Engine.UI;

namespace LittleWheels.Game.Visuals;

public sealed record ScaleEventData(RectTransform item, float scale);
