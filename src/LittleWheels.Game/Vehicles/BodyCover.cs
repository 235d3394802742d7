using System.Numerics;
using LittleWheels.Engine;
using LittleWheels.Engine.Rendering;

namespace LittleWheels.Game.Vehicles;

/// <summary>
/// Where a vehicle's body shows, for the decals laid on it (dirt, rust, paint spots). The body's silhouette is the
/// dense fill of foam positions; windows, wheels and the small parts drawn in front of the body (a roller's drum, a
/// cabin's glass) hide it, judged by the ellipse inside each such part's picture.
/// </summary>
public static class BodyCover
{
    /// <summary>Parts at most this share of the vehicle's width and height count as covering; long thin ones (a stripe, a row of lights) do not.</summary>
    private const float CoveringShare = 0.6f;

    /// <summary>World point of a stored offset (foam or paint position) on the vehicle as it stands.</summary>
    public static Vector3 World(CarInfo car, Vector3 offset)
    {
        float k = car.OriginalScale > 0f ? car.Transform.LossyScale.X / car.OriginalScale : car.Transform.LossyScale.X;
        return car.Transform.Position + offset * k;
    }

    /// <summary>The paint positions that fall on the body's own picture; the rest would sit on glass or wheels.</summary>
    public static Vector3[] OnBodyOnly(CarInfo car, Vector3[] offsets)
    {
        List<Bounds> covers = Covers(car, new List<Bounds>());
        if (covers.Count == 0) return offsets;
        var kept = new List<Vector3>(offsets.Length);
        foreach (Vector3 o in offsets)
        {
            if (!Covered(covers, World(car, o))) kept.Add(o);
        }
        // A vehicle that is all glass keeps its points rather than none.
        return kept.Count > 0 ? kept.ToArray() : offsets;
    }

    /// <summary>
    /// How far a decal centred on <paramref name="point"/> may reach and stay on the body: 0 when the point is off the
    /// body, otherwise the distance to the nearest edge of the silhouette or of a covering part, at most
    /// <paramref name="limit"/>. Without foam positions the whole picture box counts as body.
    /// </summary>
    public static float Room(CarInfo car, Vector3 point, float limit) => Room(car, point, limit, -1f);

    // Stops as soon as the room is down to <paramref name="beat"/>: a caller looking for more room has no use for it.
    private static float Room(CarInfo car, Vector3 point, float limit, float beat)
    {
        if (car.FoamPositions.Length < 2) return limit;
        (List<Bounds> covers, float step) = Measured(car);
        if (!Inside(covers, point, step)) return 0f;
        float room = limit;
        for (int d = 0; d < 8; d++)
        {
            float a = d * MathF.PI / 4f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (float r = step; r < room; r += step)
            {
                if (Inside(covers, point + dir * r, step)) continue;
                room = r;
                break;
            }
            if (room <= beat) return room;
        }
        return room;
    }

    /// <summary>The point within <paramref name="half"/> of <paramref name="centre"/> (on a 5 by 5 lattice) with the most room, and that room.</summary>
    public static (Vector3 point, float room) Roomiest(CarInfo car, Vector3 centre, float half, float limit)
    {
        (Vector3 point, float room) best = (centre, Room(car, centre, limit));
        for (int i = -2; i <= 2; i++)
        {
            for (int j = -2; j <= 2; j++)
            {
                if (i == 0 && j == 0) continue;
                Vector3 p = centre + new Vector3(i * half / 2f, j * half / 2f, 0f);
                float r = Room(car, p, limit, best.room);
                if (r > best.room) best = (p, r);
            }
        }
        return best;
    }

    private static bool Inside(List<Bounds> covers, Vector3 p, float step)
    {
        if (Covered(covers, p)) return false;
        // Inside the fill every point lies within about 0.6 of a step of a foam position.
        float reach = step * step * 0.5625f;
        Vector3[] world = _measuredWorld!;
        int[] start = _cellStart!, items = _cellItems!;
        int cx = (int)MathF.Floor((p.X - _gridX) / _cell), cy = (int)MathF.Floor((p.Y - _gridY) / _cell);
        // A cell is at least a step wide, so every foam position within reach is in the 3 by 3 cells around p.
        for (int y = Math.Max(cy - 1, 0); y <= Math.Min(cy + 1, _gridH - 1); y++)
        {
            for (int x = Math.Max(cx - 1, 0); x <= Math.Min(cx + 1, _gridW - 1); x++)
            {
                int cell = y * _gridW + x;
                for (int k = start[cell]; k < start[cell + 1]; k++)
                {
                    Vector3 w = world[items[k]];
                    float dx = w.X - p.X, dy = w.Y - p.Y;
                    if (dx * dx + dy * dy <= reach) return true;
                }
            }
        }
        return false;
    }

    /// <summary>The gap between neighbouring foam positions in the world, as the vehicle stands.</summary>
    private static float Spacing(CarInfo car)
    {
        Vector3 first = World(car, car.FoamPositions[0]);
        float best = float.MaxValue;
        for (int i = 1; i < car.FoamPositions.Length; i++)
        {
            float d = Vector3.Distance(first, World(car, car.FoamPositions[i]));
            if (d > 1e-4f && d < best) best = d;
        }
        return best == float.MaxValue ? 0.2f : best;
    }

    private static bool Covered(List<Bounds> covers, Vector3 p)
    {
        foreach (Bounds b in covers)
        {
            Vector3 e = b.Extents;
            if (e.X <= 0f || e.Y <= 0f) continue;
            float x = (p.X - b.Center.X) / e.X, y = (p.Y - b.Center.Y) / e.Y;
            if (x * x + y * y <= 1f) return true;
        }
        return false;
    }

    // A vehicle's covering parts, point spacing and foam positions bucketed on a grid, worked out once a frame:
    // laying dirt asks for the room at hundreds of points of the same vehicle in one frame.
    [ThreadStatic] private static CarInfo? _measuredCar;
    [ThreadStatic] private static int _measuredFrame;
    [ThreadStatic] private static List<Bounds>? _measuredCovers;
    [ThreadStatic] private static float _measuredStep;
    [ThreadStatic] private static Vector3[]? _measuredWorld;
    [ThreadStatic] private static int[]? _cellStart;
    [ThreadStatic] private static int[]? _cellItems;
    [ThreadStatic] private static float _gridX, _gridY, _cell;
    [ThreadStatic] private static int _gridW, _gridH;
    [ThreadStatic] private static List<SpriteRenderer>? _renderers;

    /// <summary>Grid side limit, so a vehicle with a degenerate spacing does not ask for a huge grid.</summary>
    private const int MaxGridSide = 256;

    private static Vector3[] WorldFoam(CarInfo car, Vector3[]? reuse)
    {
        Vector3[] w = reuse is not null && reuse.Length == car.FoamPositions.Length ? reuse : new Vector3[car.FoamPositions.Length];
        for (int i = 0; i < w.Length; i++) w[i] = World(car, car.FoamPositions[i]);
        return w;
    }

    private static (List<Bounds> covers, float step) Measured(CarInfo car)
    {
        int frame = Time.FrameCount;
        if (!ReferenceEquals(_measuredCar, car) || _measuredFrame != frame || _measuredCovers is null)
        {
            _measuredCar = car;
            _measuredFrame = frame;
            _measuredCovers = Covers(car, _measuredCovers ?? new List<Bounds>());
            _measuredStep = Spacing(car);
            _measuredWorld = WorldFoam(car, _measuredWorld);
            BuildGrid(_measuredWorld, _measuredStep);
        }
        return (_measuredCovers, _measuredStep);
    }

    /// <summary>Buckets the foam positions into cells at least a step wide (a counting sort into reused arrays).</summary>
    private static void BuildGrid(Vector3[] world, float step)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector3 w in world)
        {
            minX = MathF.Min(minX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxX = MathF.Max(maxX, w.X);
            maxY = MathF.Max(maxY, w.Y);
        }
        float cell = MathF.Max(step, MathF.Max(maxX - minX, maxY - minY) / MaxGridSide);
        if (!(cell > 0f)) cell = 1f;
        _gridX = minX;
        _gridY = minY;
        _cell = cell;
        _gridW = Math.Clamp((int)((maxX - minX) / cell) + 1, 1, MaxGridSide + 1);
        _gridH = Math.Clamp((int)((maxY - minY) / cell) + 1, 1, MaxGridSide + 1);
        int cells = _gridW * _gridH;
        int[] start = _cellStart is { } s && s.Length >= cells + 1 ? s : new int[cells + 1];
        int[] items = _cellItems is { } it && it.Length >= world.Length ? it : new int[world.Length];
        Array.Clear(start, 0, cells + 1);
        for (int i = 0; i < world.Length; i++) start[CellOf(world[i]) + 1]++;
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        // Each cell's end is the cursor that fills it from the back; afterwards it holds the cell's beginning.
        for (int i = world.Length - 1; i >= 0; i--) items[--start[CellOf(world[i]) + 1]] = i;
        for (int c = 0; c < cells; c++) start[c] = start[c + 1];
        start[cells] = world.Length;
        _cellStart = start;
        _cellItems = items;
    }

    private static int CellOf(Vector3 w)
    {
        int x = Math.Clamp((int)((w.X - _gridX) / _cell), 0, _gridW - 1);
        int y = Math.Clamp((int)((w.Y - _gridY) / _cell), 0, _gridH - 1);
        return y * _gridW + x;
    }

    private static List<Bounds> Covers(CarInfo car, List<Bounds> list)
    {
        list.Clear();
        SpriteRenderer? body = car.ColoredSR;
        if (body?.sprite is null) return list;
        List<SpriteRenderer> all = _renderers ??= new List<SpriteRenderer>();
        car.GetComponentsInChildren(all, true);
        // Sizes are judged against the whole vehicle, since a body may be smaller than the drum or cabin it carries.
        Bounds whole = body.Bounds;
        foreach (SpriteRenderer sr in all)
        {
            if (sr.sprite is null || sr.GameObject.name == "Shadow") continue;
            Vector3 min = Vector3.Min(whole.Min, sr.Bounds.Min), max = Vector3.Max(whole.Max, sr.Bounds.Max);
            whole = new Bounds((min + max) / 2f, (max - min) / 2f);
        }
        foreach (SpriteRenderer sr in all)
        {
            if (sr == body || sr.sprite is null || sr.SortingOrder <= body.SortingOrder + 1) continue;
            bool glassOrWheel = Array.IndexOf(car.WheelsSRs, sr) >= 0 || sr.Transform.Parent?.GameObject.name == "Windows";
            Bounds b = sr.Bounds;
            bool small = b.Size.X <= whole.Size.X * CoveringShare && b.Size.Y <= whole.Size.Y * CoveringShare;
            if (glassOrWheel || small) list.Add(b);
        }
        return list;
    }
}
