/*
 * Checks how a vehicle behaves when it is built by hand instead of loaded from disk: dirt
 * placement, motor sounds, saved flags, wheel designs and config lookups. Tests build a car with
 * one box-shaped body, call a method on it, then read back child objects, audio sources or stored
 * preferences. The sound tests also advance the headless host, because volumes change only as
 * frames pass; 60 steps make one second. The host is shared state within a test, so shared content
 * has to be registered on it before a car is used.
 */
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Audio;
using LittleWheels.Engine.Hosting;
using LittleWheels.Engine.Rendering;
using LittleWheels.Engine.Storage;
using LittleWheels.Game.Audio;
using LittleWheels.Game.Content;
using LittleWheels.Game.Vehicles;

namespace LittleWheels.Game.Tests.Vehicles;

public sealed class CarInfoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scene objects and audio
    /// sources made on one host are not carried into the next case.
    /// </summary>
    private readonly HeadlessHost _host = GameTestHost.Create();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// content is registered on its runtime.
    /// </summary>
    public CarInfoTests() => SharedContent.Register(_host.Runtime);

    public void Dispose() => _host.Dispose();

    /// <summary>A vehicle whose body draws a plain box of the given world size, centred on <paramref name="at"/>.</summary>
    private static CarInfo MakeCar(float width, float height, Vector3 at, float parentScale = 1f)
    {
        // The body is a child of the scaled root, so the root's scale and position both reach the
        // sprite's world bounds.
        var root = new SceneObject("Car");
        root.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        root.Transform.Position = at;
        var body = new SceneObject("Body", root.Transform);
        SpriteRenderer sr = body.AddComponent<SpriteRenderer>();
        // Sprites measure 100 pixels to a unit, and the parent's scale is divided out so the world
        // size comes out as asked. For width 8 and parentScale 2 the picture is 400 pixels, 4
        // local units, which the root doubles back to 8.
        float w = width * 100f / parentScale, h = height * 100f / parentScale;
        sr.sprite = Sprite.Create("box", null, new Rect(0, 0, w, h));
        CarInfo car = root.AddComponent<CarInfo>();
        car.ColoredSR = sr;
        // The id prefixes the car's saved keys, which is why tests that keep this one look for
        // names such as "7_color".
        car.Id = 7;
        car.Idle = AudioClip.Silent("idle", 2f);
        car.Startup = AudioClip.Silent("startup", 1f);
        return car;
    }

    /// <summary>
    /// Each array is a flat list of x, y pairs, measured from the lower left corner of the body's
    /// bounds. Points lie 3 apart in both directions, and odd rows start at 1.5.
    /// </summary>
    public static TheoryData<float, float, float, float[]> DirtGrids() => new()
    {
        // 8 x 5: three columns, two rows, the odd row shifted by half a step.
        { 8f, 5f, 1f, new[] { 0f, 0f, 3f, 0f, 6f, 0f, 1.5f, 3f, 4.5f, 3f, 7.5f, 3f } },
        // The same body under a parent at scale 2: the grid follows world bounds, not local ones.
        { 8f, 5f, 2f, new[] { 0f, 0f, 3f, 0f, 6f, 0f, 1.5f, 3f, 4.5f, 3f, 7.5f, 3f } },
        // 6 wide: the shifted row's last point (7.5) lies outside and is skipped; x = 6 is on the edge and kept.
        { 6f, 3f, 1f, new[] { 0f, 0f, 3f, 0f, 6f, 0f, 1.5f, 3f, 4.5f, 3f } },
        // Smaller than one step: a single decal at the corner.
        { 2f, 1f, 1f, new[] { 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(DirtGrids))]
    public void Dirt_covers_the_body_bounds_on_a_staggered_grid(float width, float height, float parentScale, float[] expected)
    {
        CarInfo car = MakeCar(width, height, new Vector3(10f, 2f, 0f), parentScale);
        // Expected points are relative to this corner, so the car can stand away from the origin,
        // at (10, 2), and a mix-up of local and world positions would show.
        Vector3 min = car.ColoredSR!.Bounds.Min;

        car.MakeCarDusty();

        Transform body = car.ColoredSR.Transform;
        // Both lists are sorted by x and then y, so the order in which decals were made does not
        // matter. Rounding to three places absorbs float error from adding and subtracting the
        // car's position.
        var got = body.Children.Select(c => c.Position - min).Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Y, 3))).OrderBy(p => p).ToList();
        var want = expected.Chunk(2).Select(p => (p[0], p[1])).OrderBy(p => p).ToList();
        Assert.Equal(want, got);
        Assert.All(body.Children, c =>
        {
            Assert.NotNull(c.GetComponent<SpriteRenderer>()?.sprite);
            Assert.Equal(1f, c.LossyScale.X, 3); // kept its world placement when it was parented to the body
            Assert.StartsWith("Dirt", c.GameObject.name, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Dirt_decals_are_turned_at_random_and_templates_load_once()
    {
        // The box is large so that random choices have room to vary: a grid with step 3 has 53
        // points on 30 by 12, three rows of 11 and two rows of 10.
        CarInfo car = MakeCar(30f, 12f, Vector3.Zero);
        car.MakeCarDusty();
        car.MakeCarDusty();

        // Angles are rounded to whole degrees before they are counted, so tiny float differences
        // cannot pass for distinct turns.
        var angles = car.ColoredSR!.Transform.Children.Select(c => MathF.Round(c.EulerAngles.Z)).Distinct().Count();
        Assert.True(angles > 10, $"only {angles} distinct angles among {car.ColoredSR.Transform.ChildCount} decals");
        // Exactly four names must turn up: fewer would mean a template went unused, more that
        // decals carry names of their own.
        Assert.Equal(4, car.ColoredSR.Transform.Children.Select(c => c.GameObject.name).Distinct().Count());
    }

    /// <summary>
    /// A 12 by 6 body whose picture fills only its left two thirds (the foam fill says so), with a window drawn in
    /// front of its upper left and a wheel in front of its lower left.
    /// </summary>
    private static CarInfo PartlyFilledCar()
    {
        CarInfo car = MakeCar(12f, 6f, Vector3.Zero);
        car.ColoredSR!.SortingOrder = 10;
        // Foam points are stored at the vehicle's natural scale. With a scale of 1 they can be
        // written directly in world units.
        car.OriginalScale = 1f;
        var foam = new List<Vector3>();
        // A step of 0.25 is exact in binary, so both loops reach their end values: 33 columns by
        // 25 rows, 825 points. Nothing is filled from x = 2 to the picture's right edge at x = 6.
        for (float x = -6f; x <= 2f; x += 0.25f)
            for (float y = -3f; y <= 3f; y += 0.25f) foam.Add(new Vector3(x, y, 0f));
        car.FoamPositions = foam.ToArray();
        var windows = new SceneObject("Windows", car.Transform);
        var glass = new SceneObject("Window0", windows.Transform);
        // The picture is 200 pixels, 2 units, on a side, so the glass covers x from -4 to -2 and y
        // from 0.5 to 2.5. Its sorting order of 14 puts it in front of the body at 10.
        glass.Transform.Position = new Vector3(-3f, 1.5f, 0f);
        SpriteRenderer g = glass.AddComponent<SpriteRenderer>();
        g.sprite = Sprite.Create("glass", null, new Rect(0, 0, 200, 200));
        g.SortingOrder = 14;
        var wheel = new SceneObject("Wheel", car.Transform);
        wheel.Transform.Position = new Vector3(-3f, -2f, 0f);
        SpriteRenderer w = wheel.AddComponent<SpriteRenderer>();
        w.sprite = Sprite.Create("wheel", null, new Rect(0, 0, 200, 200));
        w.SortingOrder = 30;
        // The wheel is both a child drawn in front of the body and an entry in the wheel list, as
        // on a loaded vehicle.
        car.WheelsSRs = new[] { w };
        return car;
    }

    /// <summary>
    /// Tests the circle of radius 1 inside each 2-unit square, centred on the glass and on the
    /// wheel. A point near a square's corner, or exactly 1 away, does not count as under it.
    /// </summary>
    private static bool UnderGlassOrWheel(Vector3 p) =>
        Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-3f, 1.5f)) < 1f || Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(-3f, -2f)) < 1f;

    [Fact]
    public void Dirt_and_paint_points_stay_on_the_body_picture_off_its_glass_and_wheels()
    {
        CarInfo car = PartlyFilledCar();
        car.MakeCarDusty();

        var decals = car.ColoredSR!.Transform.Children.ToList();
        Assert.NotEmpty(decals);
        Assert.All(decals, d =>
        {
            // Each decal, shrunk near an edge, reaches no further than the filled part and clears the glass and wheel.
            float reach = 0.75f * 0.5f * d.GetComponent<SpriteRenderer>()!.sprite!.Size.X * d.LossyScale.X;
            // The filled part ends at x = 2 and at y = 3 either way. The limits leave 0.3 of
            // slack, and the reach counts only three quarters of a decal's half width, so a thin
            // rim may overlap the edge.
            Assert.True(d.Position.X + reach <= 2.3f, $"decal at {d.Position} reaching {reach} spills off the body");
            Assert.True(MathF.Abs(d.Position.Y) + reach <= 3.3f, $"decal at {d.Position} reaching {reach} spills off the body");
            Assert.False(UnderGlassOrWheel(d.Position), $"decal at {d.Position} on the glass or the wheel");
        });

        // The first two points are the centres of the glass and the wheel and must be dropped. The
        // other two lie on open body and must come back unchanged and in the order given.
        Vector3[] paint = { new(-3f, 1.5f, 0f), new(-3f, -2f, 0f), new(0f, 0f, 0f), new(-5f, 0f, 0f) };
        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(-5f, 0f, 0f) }, BodyCover.OnBodyOnly(car, paint));
    }

    private static void SwitchSoundOff()
    {
        // The setting goes in through the stored preference, and the assertion proves the
        // controller sees it. Without that check, a test expecting silence could fail for the
        // wrong reason.
        Preferences.SetInt(AudioController.SoundStateKey, 0);
        Assert.False(AudioController.Instance!.SoundState);
    }

    [Fact]
    public void Motor_sounds_stay_off_while_sound_is_switched_off()
    {
        SwitchSoundOff();
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);

        car.PlayIdle();
        car.PlayStartup(0.5f, 1f, true, 0.8f);
        // Stepping gives a delayed start the chance to create a source before the check that there
        // is none.
        _host.Step(10);

        Assert.Empty(car.GetComponents<AudioSource>());
    }

    [Fact]
    public void Idle_fades_in_over_two_seconds_then_out_over_one_and_keeps_looping()
    {
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);
        car.PlayIdle();
        AudioSource idle = Assert.Single(car.GetComponents<AudioSource>());
        Assert.True(idle.Loop);
        Assert.Same(car.Idle, idle.clip);

        // One second is half of the two-second fade-in, hence about 0.5. The next 61 steps pass
        // the two-second mark, and 62 more outlast the one-second fade-out.
        _host.Step(60);
        Assert.InRange(idle.Volume, 0.45f, 0.55f);
        _host.Step(61);
        Assert.InRange(idle.Volume, 0.95f, 1f);
        _host.Step(62);
        Assert.Equal(0f, idle.Volume, 3);
        Assert.True(idle.IsPlaying);
    }

    [Fact]
    public void Startup_on_a_vehicle_that_never_idled_first_makes_the_idle_loop()
    {
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);

        car.PlayStartup(delay: 0.5f, duration: 1f, turnoffStartup: false, volumeMultiplayer: 0.6f);

        // Components come back in the order they were added, so the idle source stands first and
        // the start-up source second.
        AudioSource[] sources = car.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Length);
        (AudioSource idle, AudioSource startup) = (sources[0], sources[1]);
        Assert.Same(car.Idle, idle.clip);
        Assert.True(idle.Loop);
        Assert.Equal(0.6f, idle.Volume, 3);
        Assert.Same(car.Startup, startup.clip);
        Assert.False(startup.Loop);
        Assert.Equal(0.6f, startup.Volume, 3);
        Assert.True(startup.IsPlaying);

        _host.Step(30); // the delay: the idle keeps its volume
        Assert.Equal(0.6f, idle.Volume, 3);
        // About 0.53 s into the one-second fade, the volume is near 0.6 x 0.47 = 0.28. The extra
        // two steps in each block make sure the end of the fade has passed by the last check.
        _host.Step(32);
        Assert.InRange(idle.Volume, 0.25f, 0.35f);
        _host.Step(32);
        Assert.Equal(0f, idle.Volume, 3);
        Assert.Equal(0.6f, startup.Volume, 3); // not turned off
    }

    [Fact]
    public void Startup_after_idle_reuses_the_first_source_and_can_fade_itself()
    {
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);
        car.PlayIdle();
        car.PlayStartup(delay: 2f, duration: 0.5f, turnoffStartup: true, volumeMultiplayer: 1f);

        AudioSource[] sources = car.GetComponents<AudioSource>();
        // A third source would mean the start-up had made a second idle loop beside the one from
        // PlayIdle.
        Assert.Equal(2, sources.Length);
        // 32 steps are 0.53 s, well inside the 2 s delay, so the delay holds back only the idle's
        // fade and not the start-up sound's own.
        _host.Step(32);
        Assert.Equal(0f, sources[1].Volume, 3); // the start-up sound faded at once, over 0.5 s
    }

    [Fact]
    public void Saved_flags_use_the_id_as_prefix()
    {
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);
        car.Id = -3;
        // With nothing stored yet, the flags read false and the stage reads 0.
        Assert.False(car.GetRustedStatus());
        Assert.Equal(0, car.GetLastStage());
        Assert.False(car.GetRewardedState());

        car.SetRustedStatus(true);
        car.SetRewardedState(true);
        // The stage is written straight to the preferences, which ties GetLastStage to this exact
        // key.
        Preferences.SetInt("-3_lastStage", 2);

        // The fallback of -1 tells a missing key apart from a stored 0.
        Assert.Equal(1, Preferences.GetInt("-3_rust", -1));
        Assert.Equal(1, Preferences.GetInt("-3_unlockedReward", -1));
        Assert.True(car.GetRustedStatus());
        Assert.True(car.GetRewardedState());
        Assert.Equal(2, car.GetLastStage());
    }

    [Fact]
    public void Save_state_writes_the_body_colour_and_each_wheel_design()
    {
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);
        Sprite design0 = Sprite.Create("w0", null, new Rect(0, 0, 90, 90));
        Sprite design1 = Sprite.Create("w1", null, new Rect(0, 0, 90, 90));
        car.CarConfig = new CarInfoConfig { WheelSprites = new Sprite?[] { design0, design1 } };
        // One wheel for each outcome: a design from the config gives its index, 1, while no sprite
        // and a sprite outside the config both give -1.
        car.WheelsSRs = new[] { Wheel(design1), Wheel(null), Wheel(Sprite.Create("own", null, new Rect(0, 0, 90, 90))) };
        car.ColoredSR!.Color = new Color(1f, 0f, 0f, 1f);

        car.SaveState(0);

        Assert.Equal("#FF0000FF", Preferences.GetString("7_color"));
        // The wheel keys hold a space, a plus sign and another space after the id, unlike the
        // colour key. Saved progress depends on that exact text. The fallback of 99 separates a
        // stored -1 from a missing key.
        Assert.Equal(1, Preferences.GetInt("7 + _wheel0", 99));
        Assert.Equal(-1, Preferences.GetInt("7 + _wheel1", 99));
        Assert.Equal(-1, Preferences.GetInt("7 + _wheel2", 99));
    }

    /// <summary>
    /// The wheel has no parent, since SaveState gets at it through the car's wheel list.
    /// </summary>
    private static SpriteRenderer Wheel(Sprite? sprite)
    {
        SpriteRenderer sr = new SceneObject("Wheel").AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }

    [Fact]
    public void Sparkle_status_switches_the_body_material_and_always_reads_false()
    {
        CarInfo car = MakeCar(4f, 2f, Vector3.Zero);
        var glitter = new Material("Glitter");
        var plain = new Material("Default");
        car.CarConfig = new CarInfoConfig { GlitterMaterial = glitter, DefaultSpriteMaterial = plain };

        car.SetSparkleStatus(true);
        Assert.Same(glitter, car.ColoredSR!.sharedMaterial);
        Assert.Equal(1, Preferences.GetInt("7_sparkle", -1));
        Assert.False(car.GetSparkleStatus());

        car.SetSparkleStatus(false);
        Assert.Same(plain, car.ColoredSR.sharedMaterial);
        Assert.Equal(0, Preferences.GetInt("7_sparkle", -1));
    }

    [Fact]
    public void Config_lookups_fall_back_outside_their_arrays()
    {
        Sprite a = Sprite.Create("a", null, new Rect(0, 0, 1, 1));
        Sprite holder = Sprite.Create("holder", null, new Rect(0, 0, 1, 1));
        // Each array has one entry, so 0 is the only valid index, and 1 and -1 probe both sides. A
        // wheel lookup outside the range gives the holder sprite, a sticker lookup gives null.
        var config = new CarInfoConfig { WheelSprites = new Sprite?[] { a }, Stickers = new Sprite?[] { a }, CarHolderSprite = holder };

        Assert.Same(a, config.GetWheelSprite(0));
        Assert.Same(holder, config.GetWheelSprite(1));
        Assert.Same(holder, config.GetWheelSprite(-1));
        Assert.Same(a, config.GetStickerSprite(0));
        Assert.Null(config.GetStickerSprite(1));
        Assert.Equal(0, config.FindWheelSpritePosition(a));
        Assert.Equal(-1, config.FindWheelSpritePosition(holder));
        Assert.Equal(-1, config.FindStickerSpritePosition(null));
    }
}
