using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Raylib;
using LittleWheels.Engine.Rendering;
using Raylib_cs;
using EColor = LittleWheels.Engine.Color;
using RlRaylib = Raylib_cs.Raylib;

namespace LittleWheels.Hosting;

/// <summary>
/// Frame timings of a scripted scene: logic (the runtime's step) and drawing, medians and 99th percentiles,
/// bytes allocated per frame, and start-up time. "sprites" also draws the same sprites with a bare loop.
/// </summary>
internal static class Bench
{
    public const int WarmUp = 120;
    public const int Frames = 600;
    public const int SpriteCount = 2000;
    private const float Dt = 1f / 60f;

    private static readonly string[] SpritePictures =
    {
        "Sprites/Effects/Star", "Sprites/Effects/Heart", "Sprites/Effects/Bubble", "Sprites/Effects/Droplet",
        "Sprites/Effects/Confetti-1", "Sprites/Effects/Confetti-2", "Sprites/Effects/Confetti-3",
        "Sprites/Effects/Confetti-4", "Sprites/Effects/Confetti-5", "Sprites/Effects/Confetti-6",
    };

    public static readonly string[] Scenes = { "sprites", "carwash" };

    private static bool Build(string scene, Runtime rt)
    {
        switch (scene)
        {
            case "sprites":
                rt.Scenes.Register(new SceneDefinition("Sprites", 0, _ => BuildSprites(rt)));
                rt.Scenes.LoadScene(0);
                return true;
            case "carwash":
                // The car wash played without a finger: the tool of each step sweeps the foam pool.
                LittleWheels.Game.Content.GameContent.Start(rt);
                new SceneObject("Autoplay").AddComponent<CarWashAutoplay>();
                return true;
            default:
                Log.Error($"Unknown bench scene '{scene}' (known: {string.Join(", ", Scenes)})");
                return false;
        }
    }

    private static void BuildSprites(Runtime rt)
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 0, -10);
        Camera c = cam.AddComponent<Camera>();
        c.orthographicSize = 7.68f;
        var sprites = SpritePictures.Select(p => rt.Resources.Load<Sprite>(p)).Where(s => s is not null).ToArray();
        if (sprites.Length == 0) return;
        var rng = new Random(7);
        var root = new SceneObject("Sprites");
        for (int i = 0; i < SpriteCount; i++)
        {
            var o = new SceneObject("S" + i.ToString(CultureInfo.InvariantCulture), root.transform);
            o.transform.position = new Vector3((float)(rng.NextDouble() * 26 - 13), (float)(rng.NextDouble() * 14 - 7), 0);
            o.transform.localRotation = Rotation.AboutZ((float)(rng.NextDouble() * 360));
            float s = 0.8f + (float)rng.NextDouble() * 1.2f;
            o.transform.localScale = new Vector3(s, s, 1);
            SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = sprites[rng.Next(sprites.Length)];
            sr.color = new EColor(0.6f + (float)rng.NextDouble() * 0.4f, 0.6f + (float)rng.NextDouble() * 0.4f, 0.6f + (float)rng.NextDouble() * 0.4f, 1f);
            sr.sortingOrder = rng.Next(8);
        }
    }

    public static int RunHeadless(string scene, Runtime rt, ManualClock clock, float dt, Stopwatch sinceStart)
    {
        if (!Build(scene, rt)) return 2;
        var logic = new double[Frames];
        long alloc = 0;
        for (int i = 0; i < WarmUp + Frames; i++)
        {
            clock.Advance(dt);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            if (i == 0) Print($"start-up: {SinceProcessStart():0} ms from process start ({sinceStart.Elapsed.TotalMilliseconds:0} ms from Main) to the first frame (headless)");
            if (i < WarmUp) continue;
            logic[i - WarmUp] = Ms(t1 - t0);
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Print($"bench {scene} (headless): {Frames} frames after {WarmUp} warm-up");
        Print($"logic: {Stats(logic)}");
        Print($"allocated: logic {alloc / (double)Frames:0} B/frame");
        return 0;
    }

    public static int RunWindowed(string scene, Runtime rt, DesktopWindow window, Stopwatch sinceStart)
    {
        if (!Build(scene, rt)) return 2;
        // Measure the work, not the frame limiter.
        RlRaylib.SetTargetFPS(0);
        RaylibRenderer renderer = window.Renderer;
        var engine = new Timings();
        for (int i = 0; i < WarmUp; i++)
        {
            EngineFrame(rt, renderer, null);
            if (i == 0) Print($"start-up: {SinceProcessStart():0} ms from process start ({sinceStart.Elapsed.TotalMilliseconds:0} ms from Main) to the first frame on screen");
        }
        BareSprite[]? bare = scene == "sprites" ? PrepareBare(rt, window) : null;
        var bareTimes = new Timings();
        Raylib_cs.Color clear = RaylibRenderer_Clear(rt);
        if (bare is not null)
        {
            for (int i = 0; i < WarmUp; i++) BareFrame(bare, clear, null);
        }
        // Engine and bare frames take turns, so both meet the same load on the machine.
        for (int i = 0; i < Frames; i++)
        {
            EngineFrame(rt, renderer, engine);
            if (bare is not null) BareFrame(bare, clear, bareTimes);
        }
        Print($"bench {scene}: {Frames} frames after {WarmUp} warm-up, window {RlRaylib.GetScreenWidth()}x{RlRaylib.GetScreenHeight()}, {renderer.SpritesDrawn} sprites drawn per frame");
        Print($"logic: {Stats(engine.Logic)}");
        Print($"draw: {Stats(engine.Draw)} (of which submitting: {Stats(engine.Submit)})");
        Print($"allocated: logic {engine.LogicAlloc / (double)Frames:0} B/frame, draw {engine.DrawAlloc / (double)Frames:0} B/frame");
        if (bare is not null)
        {
            Print($"bare loop, {bare.Length} sprites: draw: {Stats(bareTimes.Draw)} (of which submitting: {Stats(bareTimes.Submit)})");
            Print(string.Create(CultureInfo.InvariantCulture,
                $"engine / bare draw time: median {Median(engine.Draw) / Median(bareTimes.Draw):0.00}, p99 {P99(engine.Draw) / P99(bareTimes.Draw):0.00}; submitting only: median {Median(engine.Submit) / Median(bareTimes.Submit):0.00}"));
            foreach (BareSprite b in bare.DistinctBy(b => b.Texture.Id)) RlRaylib.UnloadTexture(b.Texture);
        }
        return 0;
    }

    private sealed class Timings
    {
        private int _n;
        public readonly double[] Logic = new double[Frames];
        public readonly double[] Submit = new double[Frames];
        public readonly double[] Draw = new double[Frames];
        public long LogicAlloc, DrawAlloc;

        public void Add(double logic, double submit, double draw, long logicAlloc, long drawAlloc)
        {
            Logic[_n] = logic;
            Submit[_n] = submit;
            Draw[_n] = draw;
            LogicAlloc += logicAlloc;
            DrawAlloc += drawAlloc;
            _n++;
        }
    }

    private static void EngineFrame(Runtime rt, RaylibRenderer renderer, Timings? into)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        rt.Step(Dt);
        long t1 = Stopwatch.GetTimestamp();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        RlRaylib.BeginDrawing();
        renderer.Render(rt);
        long t2 = Stopwatch.GetTimestamp();
        RlRaylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        long a2 = GC.GetAllocatedBytesForCurrentThread();
        into?.Add(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t1), a1 - a0, a2 - a1);
    }

    private static void BareFrame(BareSprite[] items, Raylib_cs.Color clear, Timings? into)
    {
        long t1 = Stopwatch.GetTimestamp();
        RlRaylib.BeginDrawing();
        RlRaylib.ClearBackground(clear);
        for (int j = 0; j < items.Length; j++)
        {
            BareSprite b = items[j];
            RlRaylib.DrawTexturePro(b.Texture, b.Source, b.Dest, b.Origin, b.Angle, b.Tint);
        }
        long t2 = Stopwatch.GetTimestamp();
        RlRaylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        into?.Add(0, Ms(t2 - t1), Ms(t3 - t1), 0, 0);
    }

    private static Raylib_cs.Color RaylibRenderer_Clear(Runtime rt) => ToR(Camera.main?.backgroundColor ?? new EColor(0, 0, 0, 1));

    private sealed record BareSprite(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, float Angle, Raylib_cs.Color Tint);

    // The same sprites in the same order, with textures rasterised to the same pixels, drawn by a plain loop.
    private static BareSprite[]? PrepareBare(Runtime rt, DesktopWindow window)
    {
        Camera? cam = Camera.main;
        if (cam is null) return null;
        int w = RlRaylib.GetScreenWidth(), h = RlRaylib.GetScreenHeight();
        float ppu = h / (2f * cam.orthographicSize);
        var renderers = rt.Rendering.InDrawOrder().OfType<SpriteRenderer>().Where(s => s.sprite is not null).ToArray();

        var levels = new Dictionary<Sprite, float>();
        foreach (SpriteRenderer sr in renderers)
        {
            Vector3 sc = sr.transform.lossyScale;
            float density = ppu * Math.Max(MathF.Abs(sc.X), MathF.Abs(sc.Y)) / sr.sprite!.pixelsPerUnit;
            levels[sr.sprite] = Math.Max(levels.GetValueOrDefault(sr.sprite), density);
        }
        var textures = new Dictionary<Sprite, Texture2D>();
        foreach ((Sprite s, float density) in levels)
        {
            float level = MathF.Pow(2f, MathF.Ceiling(MathF.Log2(Math.Max(density, 1f / 64f))));
            level = Math.Min(level, 4096 / Math.Max(s.rect.width, s.rect.height));
            int tw = Math.Max(1, (int)MathF.Ceiling(s.rect.width * level)), th = Math.Max(1, (int)MathF.Ceiling(s.rect.height * level));
            byte[]? png = window.Rasterizer.RasterizePng(s.file!, s.rect, tw, th);
            if (png is null) continue;
            Image img = RlRaylib.LoadImageFromMemory(".png", png);
            Texture2D tex = RlRaylib.LoadTextureFromImage(img);
            RlRaylib.UnloadImage(img);
            RlRaylib.GenTextureMipmaps(ref tex);
            RlRaylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            textures[s] = tex;
        }
        var list = new List<BareSprite>();
        foreach (SpriteRenderer sr in renderers)
        {
            if (!textures.TryGetValue(sr.sprite!, out Texture2D tex)) continue;
            Sprite s = sr.sprite!;
            Vector3 p = sr.transform.position, sc = sr.transform.lossyScale;
            float wPx = s.size.X * MathF.Abs(sc.X) * ppu, hPx = s.size.Y * MathF.Abs(sc.Y) * ppu;
            float px = (s.pivot.X - s.rect.x) / s.rect.width, py = (s.pivot.Y - s.rect.y) / s.rect.height;
            var dest = new Rectangle((p.X - cam.transform.position.X) * ppu + w * 0.5f, h * 0.5f - (p.Y - cam.transform.position.Y) * ppu, wPx, hPx);
            list.Add(new BareSprite(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, new Vector2(px * wPx, py * hPx), -sr.transform.eulerAngles.Z,
                ToR(sr.color)));
        }
        return list.ToArray();
    }

    private static Raylib_cs.Color ToR(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(double[] v) => Percentile(v, 0.5);
    private static double P99(double[] v) => Percentile(v, 0.99);

    private static double Percentile(double[] v, double q)
    {
        double[] s = (double[])v.Clone();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    private static string Stats(double[] v) => string.Create(CultureInfo.InvariantCulture, $"median {Median(v):0.000} ms, p99 {P99(v):0.000} ms");

    private static void Print(string line) => Console.Out.WriteLine(line);
}
