namespace LittleWheels.Game.Analytics;

/// <summary>What the banner exposure report asks of the main menu: the stage now played, none in the menu.</summary>
public interface IMinigameState
{
    string? CurrentStageName { get; }
}
