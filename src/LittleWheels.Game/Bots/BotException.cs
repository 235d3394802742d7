namespace LittleWheels.Game.Bots;

/// <summary>A bot's touch did not have the effect a child would see.</summary>
public sealed class BotException(string message) : Exception(message);
