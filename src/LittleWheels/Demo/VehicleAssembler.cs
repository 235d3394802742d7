/*
 * Turns a vehicle's JSON template and its SVG pictures into a tree of scene objects. Build checks
 * the template, creates a root with a DemoVehicle and a chassis below it, calls Part for the
 * listed parts and windows, and stores the results in the vehicle's arrays together with a star
 * burst. A template that cannot be used yields null and a warning, whereas an unusable picture
 * costs only that part. Template coordinates run downwards in drawing units, and ToLocal converts
 * them around the template's origin, which becomes the root's zero point.
 */
using System.Numerics;
using System.Text.Json;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Demo;

/// <summary>Builds a vehicle from its template folder: one child per part SVG, placed where the part was drawn.</summary>
internal static class VehicleAssembler
{
    /// <summary>
    /// Members absent from the JSON arrive as null, 0 or false, so a part without a role, pivot or
    /// HideTillGame is simply an ordinary visible one.
    /// </summary>
    private sealed record PartJson(string Name, string Svg, int Order, string? Role, float[]? Pivot, bool HideTillGame);

    private sealed record WindowJson(string Svg, int Order);

    private sealed record TemplateJson(string Name, float[] Origin, List<PartJson> Parts, List<WindowJson>? WindowPlaces, float[]? SparkleAt);

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    public static DemoVehicle? Build(string name, ResourceDb resources, Transform parent, Color bodyTint)
    {
        string? file = resources.ResolveFile($"Vehicles/{name}/{name}.json");
        if (file is null)
        {
            Log.Warning($"Vehicle template 'Vehicles/{name}/{name}.json' is missing; the vehicle is left out");
            return null;
        }
        TemplateJson? t;
        try
        {
            t = JsonSerializer.Deserialize<TemplateJson>(File.ReadAllText(file), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            Log.Warning($"Vehicle template '{file}' is broken ({e.Message}); the vehicle is left out");
            return null;
        }
        // The JSON text null deserializes without an exception, and absent members come out as
        // null, so both need this check. The origin must have exactly two numbers because every
        // position is measured from it.
        if (t is null || t.Origin is not { Length: 2 } || t.Parts is null)
        {
            Log.Warning($"Vehicle template '{file}' has no origin or parts; the vehicle is left out");
            return null;
        }
        Vector2 origin = new(t.Origin[0], t.Origin[1]);

        var root = new SceneObject(name, parent);
        var chassis = new SceneObject("Chassis", root.transform);
        DemoVehicle v = root.AddComponent<DemoVehicle>();
        v.vehicleName = name;
        v.chassis = chassis.transform;

        var parts = new List<SpriteRenderer>();
        var wheels = new List<Transform>();
        foreach (PartJson p in t.Parts)
        {
            if (p.HideTillGame) continue;
            bool wheel = p.Role == "Wheel";
            bool shadow = p.Name == "Shadow";
            // Wheels and the shadow stay on the ground while the chassis bobs.
            Transform holder = wheel || shadow ? root.transform : chassis.transform;
            SpriteRenderer? sr = Part(resources, name, p.Name, p.Svg, p.Order, p.Pivot, origin, holder);
            // Parts left out must not enter the lists, since DemoVehicle uses the entries without
            // a null check.
            if (sr is null) continue;
            parts.Add(sr);
            if (wheel) wheels.Add(sr.transform);
            if (p.Role == "Body") sr.color = bodyTint;
        }
        int w = 0;
        foreach (WindowJson win in t.WindowPlaces ?? new List<WindowJson>())
        {
            // Windows have no pivot and are therefore placed by the centre of their viewBox. The
            // counter moves on even when a picture is left out, so the third entry is named
            // Window2 in any case.
            SpriteRenderer? sr = Part(resources, name, "Window" + w++, win.Svg, win.Order, null, origin, chassis.transform);
            if (sr is not null) parts.Add(sr);
        }
        // DemoVehicle.Start copies the sorting orders from this array, so it has to be filled
        // before Start runs.
        v.parts = parts.ToArray();
        v.wheels = wheels.ToArray();

        var burst = new SceneObject("Burst", root.transform);
        // Without a usable SparkleAt the burst sits 120 drawing units above the origin. Y grows
        // downwards in the drawing, hence the subtraction, and the result is local (0, 1.2).
        Vector2 at = t.SparkleAt is { Length: 2 } s ? new Vector2(s[0], s[1]) : origin - new Vector2(0, 120);
        burst.transform.localPosition = new Vector3(ToLocal(at, origin), 0);
        v.burst = MakeBurst(burst, resources);
        return v;
    }

    /// <summary>
    /// One world unit is 100 drawing units, and Y is flipped. With the origin at (200, 300), the
    /// point (250, 180) becomes (0.5, 1.2).
    /// </summary>
    private static Vector2 ToLocal(Vector2 p, Vector2 origin) => new((p.X - origin.X) / 100f, (origin.Y - p.Y) / 100f);

    private static SpriteRenderer? Part(ResourceDb resources, string vehicle, string partName, string svg, int order, float[]? pivot, Vector2 origin, Transform parent)
    {
        string resource = $"Vehicles/{vehicle}/{svg}";
        string? file = resources.ResolveFile(resource);
        Rect? box = file is null ? null : ResourceDb.ReadViewBox(file);
        if (file is null || box is null)
        {
            Log.Warning(file is null
                ? $"Vehicle part '{resource}' is missing; it is left out"
                : $"Vehicle part '{resource}' is broken or has no viewBox; it is left out");
            return null;
        }
        // The same point serves as the object's position and as the sprite's pivot, so the picture
        // lands where it was drawn. It is also the point a part turns around, which is why a
        // wheel's pivot belongs on its axle.
        Vector2 pv = pivot is { Length: 2 } ? new Vector2(pivot[0], pivot[1]) : box.Value.center;
        var o = new SceneObject(partName, parent);
        o.transform.localPosition = new Vector3(ToLocal(pv, origin), 0);
        SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create($"{vehicle}_{partName}", file, box.Value, pv);
        sr.sortingOrder = order;
        return sr;
    }

    private static ParticleSystem MakeBurst(SceneObject o, ResourceDb resources)
    {
        // Nothing is emitted by itself, as autoplay is off and the rate is 0; stars come from the
        // Emit call in DemoVehicle.Tap. The cap of 96 has room for three bursts of 28.
        ParticleSystem ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0;
        ps.maxParticles = 96;
        ps.startLifetime = 1.1f;
        ps.startSpeed = 7f;
        ps.startSpeedMin = 3f;
        ps.startSize = 0.7f;
        ps.startSizeMin = 0.35f;
        ps.endSizeFactor = 0.4f;
        ps.gravity = 7f;
        ps.direction = 90f;
        ps.spread = 150f;
        ps.angularSpeed = 240f;
        ps.startColor = new Color(1f, 0.82f, 0.4f, 1f);
        // The start colour with zero alpha, so stars fade out without changing hue.
        ps.endColor = new Color(1f, 0.82f, 0.4f, 0f);
        ps.sprite = resources.Load<Sprite>("Sprites/Effects/Star");
        // In front of vehicles up to layer 8 while their part orders stay below 100, since 8 * 100
        // + 99 is 899.
        ps.sortingOrder = 900;
        return ps;
    }
}
