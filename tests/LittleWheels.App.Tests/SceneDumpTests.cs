/*
 * Builds a small scene by hand, runs one frame and checks the JSON that SceneDump makes of it.
 * FoamPoint exists to offer one field of each kind that the dump has to keep, leave out or write
 * in a special way. Node gives it a chain of plain objects that leads back to its start.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using LittleWheels.Engine;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Physics2D;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.App.Tests;

internal enum Mood { Calm, Happy }

internal sealed class Node
{
    public string label = "";
    public Node? next;
}

/// <summary>
/// The field names and starting values are repeated as text and numbers in the test below, so
/// change both together.
/// </summary>
internal sealed class FoamPoint : Component
{
    public int washed = 3;
    /// <summary>
    /// Private, yet expected in the dump under this very name, underscore included.
    /// </summary>
    private float _strength = 0.5f;
    /// <summary>
    /// Public but marked NonSerialized, so the dump must leave it out.
    /// </summary>
    [NonSerialized] public int runtimeOnly = 7;
    public Mood mood = Mood.Happy;
    public Vector2 offset = new(1, 2);
    public Color tint = new(1, 0, 0, 1);
    public Transform? target;
    public List<int> marks = new() { 1, 2 };
    public Node? chain;
    /// <summary>
    /// A delegate has no useful JSON form; it must be left out although it is public.
    /// </summary>
    public Action? callback = () => { };

    public float Strength => _strength;
}

public sealed class SceneDumpTests
{
    [Fact]
    public void Dumps_active_objects_with_components_by_class_name_and_their_kept_fields()
    {
        using var rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Seed = 1, LogSinks = new ILogSink[] { new RecordingLogSink() } });
        var root = new SceneObject("Garage");
        // Being a child of Garage is what makes the path "Garage/Car".
        var car = new SceneObject("Car", root.Transform);
        car.Transform.Position = new Vector3(2, 1, 0);
        car.Transform.LocalRotation = Rotation.AboutZ(30);
        FoamPoint foam = car.AddComponent<FoamPoint>();
        foam.target = root.Transform;
        var loop = new Node { label = "a" };
        // a leads to b and b back to a, so a dump that simply followed the references would never
        // end.
        loop.next = new Node { label = "b", next = loop };
        foam.chain = loop;
        car.AddComponent<BoxCollider2D>();
        SpriteRenderer sr = car.AddComponent<SpriteRenderer>();
        // 200 by 100 pixels come out as 2 by 1 units, at 100 pixels to the unit.
        sr.sprite = Sprite.Create("s", null, new Rect(0, 0, 200, 100));
        var hidden = new SceneObject("Off", root.Transform);
        // Switched off, so it must not be listed.
        hidden.SetActive(false);
        rt.Step(1f / 60);

        JsonArray dump = SceneDump.Dump(rt);
        Assert.DoesNotContain(dump, o => ((string?)o!["path"])!.EndsWith("Off", StringComparison.Ordinal));
        JsonObject entry = Assert.Single(SceneDump.WithComponent(dump, "FoamPoint"));
        Assert.Equal("Garage/Car", (string?)entry["path"]);
        Assert.Equal(30f, (float)entry["rotation"]!, 3);
        Assert.Equal(2f, (float)entry["position"]![0]!);
        // A 2 x 1 sprite turned by 30 degrees: its box reaches cos 30 + sin 30 / 2 from the centre.
        Assert.Equal(2f - (MathF.Cos(MathF.PI / 6) + 0.5f * MathF.Sin(MathF.PI / 6)), (float)entry["spriteBounds"]!["min"]![0]!, 3);
        // Collider boxes come as a list, unlike the single sprite box; one collider gives one
        // entry.
        Assert.Single(entry["colliderBounds"]!.AsArray());

        JsonNode fields = entry["components"]!.AsArray().Single(c => (string?)c!["type"] == "FoamPoint")!["fields"]!;
        Assert.Equal(3, (int)fields["washed"]!);
        Assert.Equal(0.5f, (float)fields["_strength"]!);
        Assert.False(((JsonObject)fields).ContainsKey("runtimeOnly"));
        Assert.False(((JsonObject)fields).ContainsKey("callback"));
        // An enum is written by name, while vectors and colours become plain arrays of numbers.
        Assert.Equal("Happy", (string?)fields["mood"]);
        Assert.Equal("[1,2]", fields["offset"]!.ToJsonString());
        Assert.Equal("[1,0,0,1]", fields["tint"]!.ToJsonString());
        // A reference into the scene is written as the object's name, not followed.
        Assert.Equal("Garage", (string?)fields["target"]!["object"]);
        Assert.Equal("[1,2]", fields["marks"]!.ToJsonString());
        Assert.Equal("b", (string?)fields["chain"]!["next"]!["label"]);
        // The chain is written as a, then b, and the step back to a is replaced by this mark.
        Assert.Equal("(cycle)", (string?)fields["chain"]!["next"]!["next"]);
        // The sprite renderer's colour is an auto-property: it shows under its own name.
        JsonNode srFields = entry["components"]!.AsArray().Single(c => (string?)c!["type"] == "SpriteRenderer")!["fields"]!;
        Assert.Equal("[1,1,1,1]", srFields["Color"]!.ToJsonString());
        Assert.Equal("s", (string?)srFields["sprite"]!["name"]);
    }
}
