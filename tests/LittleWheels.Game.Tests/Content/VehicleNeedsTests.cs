/*
 * Checks that a vehicle lacking something a stage needs is left out of that stage alone. Fixture
 * builds a temporary assets folder with an edited bus and an intact taxi, and each row of Cases
 * removes one thing from the bus, then loads both vehicles for a stage that needs it and for one
 * that needs everything else. A second test runs the committed vehicles through the real list of
 * minigames.
 */
using System.Text.Json.Nodes;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Game.Content;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Content;

public sealed class VehicleNeedsTests
{
    /// <summary>A copy of the bus whose template is edited, beside an untouched taxi.</summary>
    private static string Fixture(Action<JsonObject> edit)
    {
        // The caller owns this folder and must delete it; the random name keeps the theory rows
        // apart.
        string root = Path.Combine(Path.GetTempPath(), "vehicle-needs-" + Guid.NewGuid().ToString("N"));
        string from = Path.Combine(GameTestHost.AssetsRoot, "Vehicles");
        string vehicles = Path.Combine(root, "Vehicles");
        foreach (string name in new[] { "Bus", "Taxi" })
        {
            Directory.CreateDirectory(Path.Combine(vehicles, name));
            // Takes only the files directly inside the vehicle's folder, not those in subfolders.
            foreach (string f in Directory.GetFiles(Path.Combine(from, name))) File.Copy(f, Path.Combine(vehicles, name, Path.GetFileName(f)));
        }
        File.Copy(Path.Combine(from, "CarInfoConfig.json"), Path.Combine(vehicles, "CarInfoConfig.json"));
        string bus = Path.Combine(vehicles, "Bus", "Bus.json");
        JsonObject json = JsonNode.Parse(File.ReadAllText(bus))!.AsObject();
        edit(json);
        File.WriteAllText(bus, json.ToJsonString());
        return root;
    }

    public static TheoryData<string, VehicleNeeds, string> Cases() => new()
    {
        { "FoamPositions", VehicleNeeds.FoamPositions, "no foam positions" },
        { "PaintPositions", VehicleNeeds.PaintPositions, "no paint positions" },
        { "FuelInlet", VehicleNeeds.FuelInlet, "no fuel inlet" },
        { "Wheels", VehicleNeeds.Wheels, "no wheels" },
        { "Driver", VehicleNeeds.Driver, "no driver" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_vehicle_a_stage_cannot_finish_is_left_out_of_that_stage_with_one_warning_and_kept_elsewhere(string lack, VehicleNeeds needs, string words)
    {
        string root = Fixture(json =>
        {
            switch (lack)
            {
                case "Wheels":
                    JsonArray parts = json["Parts"]!.AsArray();
                    // ToList takes a snapshot first, because removing from the array while
                    // enumerating it would throw.
                    foreach (JsonNode? p in parts.Where(p => (string?)p!["Role"] == "Wheel").ToList()) parts.Remove(p);
                    break;
                case "FuelInlet":
                case "Driver":
                    json.Remove(lack);
                    break;
                default:
                    // The position lists stay present but empty, whereas the inlet and the driver
                    // above lose their property altogether.
                    json[lack] = new JsonArray();
                    break;
            }
        });
        try
        {
            using HeadlessHost host = GameTestHost.Create(root);
            // Registration still accepts the edited bus, so its absence further down comes from
            // the stage's needs and not from a failed load.
            Assert.Equal(new[] { "Bus", "Taxi" }, VehicleLoader.RegisterAll(host.Runtime));

            // The fixture lacks sounds and wheel sprites; only the stage's own lines matter here.
            host.Log.Clear();
            CarInfo[] stage = ContentKit.LoadVehicles(new[] { "Bus", "Taxi" }, "Some stage", needs);
            Assert.Equal(new[] { "Taxi" }, stage.Select(c => c.GameObject.name));
            LogEntry warning = Assert.Single(host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Some stage", StringComparison.Ordinal));
            Assert.Contains("'Bus'", warning.Message, StringComparison.Ordinal);
            Assert.Contains(words, warning.Message, StringComparison.Ordinal);

            // A stage that does not need it keeps the vehicle.
            VehicleNeeds others = (VehicleNeeds.FoamPositions | VehicleNeeds.PaintPositions | VehicleNeeds.FuelInlet | VehicleNeeds.Wheels | VehicleNeeds.Driver) & ~needs;
            // The mask clears only the tested flag: when needs is Wheels, the other four remain,
            // and the bus without wheels must still load.
            Assert.Equal(2, ContentKit.LoadVehicles(new[] { "Bus", "Taxi" }, "Other stage", others).Length);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its assets
            // folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Every_committed_vehicle_of_every_garage_stage_can_be_finished()
    {
        using HeadlessHost host = GameTestHost.Create();
        VehicleLoader.RegisterAll(host.Runtime);
        foreach (Minigame m in Minigames.All)
        {
            // LoadVehicles applies the stage's needs, so a vehicle missing from this list was left
            // out. Unfinishable must then give a reason for it, as null would mean that the stage
            // could have used it.
            string[] played = m.LoadVehicles().Select(c => c.GameObject.name).ToArray();
            // A row that names its vehicles plays each of them; one that plays every vehicle leaves out only the
            // ones its stage needs something of that they lack.
            if (m.Vehicles is not null) Assert.Equal(m.Vehicles, played);
            else Assert.All(VehicleNames.All.Except(played), left => Assert.NotNull(VehicleLoader.Unfinishable(VehicleLoader.Load(left)!, m.Needs)));
            // With four vehicles, one always remains after the last three are ruled out; with
            // three, none might.
            Assert.True(played.Length >= 4, $"{m.Name} has vehicles enough to avoid the last three");
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
