using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Vehicles;

public class VehicleNamesTests
{
    /// <summary>Only a single clone of exactly that template counts: not the template itself, a clone of a clone, or a longer name.</summary>
    [Theory]
    [InlineData("Helicopter(Clone)", "Helicopter", true)]
    [InlineData("Tram(Clone)", "Tram", true)]
    [InlineData("Helicopter", "Helicopter", false)]
    [InlineData("Helicopter(Clone)(Clone)", "Helicopter", false)]
    [InlineData("Train(Clone)", "Tram", false)]
    [InlineData("Trainc(Clone)", "Train", false)]
    public void A_clone_is_recognised_by_its_template_name(string objectName, string template, bool expected)
    {
        Assert.Equal(expected, VehicleNames.IsCloneOf(objectName, template));
    }
}
