using System.Numerics;

namespace LittleWheels.Engine.Physics2D;

/// <summary>
/// Trigger contacts of one runtime, computed once per fixed step.
/// <para>
/// Colliders that belong to a body are dynamic; the rest are static and sit in a uniform grid that changes only
/// when a static collider is added, removed, moved or reshaped. Each step tests dynamic colliders against one
/// another (sweep on x) and against the grid, so two static colliders are never compared and a step costs about
/// the number of dynamic colliders times the statics near them. A collider of a continuous body also meets the
/// statics it passed over since the last step: its shape is tested at even places along the straight way back.
/// </para>
/// <para>
/// Callbacks of a step, in order: exits of pairs that ended (also when a collider was switched off, removed,
/// destroyed or its object deactivated since the last step), then for each overlapping pair its enter if it is
/// new, and its stay, so stay also comes in the step of the enter. They go to every enabled component on each
/// collider's object and on its body's object. A collider switched off or removed by a callback hears no more
/// stays in that step (both sides of an enter are always told) and exits at the next; a removed component is
/// never called again.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private const int Exit = 0, Enter = 1, Stay = 2;

    private readonly Runtime _rt;
    private readonly List<Collider2D> _dynamic = new();
    private readonly List<Collider2D> _static = new();
    private readonly List<Collider2D> _queue = new();
    private readonly StaticGrid _grid = new();
    private readonly List<Collider2D> _candidates = new(64);
    private bool _gridValid;
    private int _nextId;
    private int _stamp;

    // Sized so that ordinary scenes never grow them during play.
    private readonly List<Pair> _overlaps = new(64);
    private readonly HashSet<long> _overlapKeys = new(64);
    private List<Pair> _contacts = new(64);
    private List<Pair> _kept = new(64);
    private readonly List<Pair> _ended = new(64);
    private readonly HashSet<long> _contactKeys = new(64);

    public PhysicsWorld(Runtime rt) => _rt = rt;

    /// <summary>One fixed step: bring the shapes up to date, find overlapping pairs, deliver callbacks.</summary>
    public void Step()
    {
        ApplyQueue();
        FindOverlaps();
        Deliver();
    }

    internal bool IsTouching(Collider2D a, Collider2D b) =>
        a._world == this && b._world == this && _contactKeys.Contains(Key(a._id, b._id));

    // Registration.

    internal void Register(Collider2D c)
    {
        if (c._world is not null) return;
        c._world = this;
        c._id = ++_nextId;
        c._shapeDirty = true;
        c._hasLastCentre = false;
        c._span = default;
        List<Collider2D>? hooks = c.Transform._colliders ??= new List<Collider2D>(1);
        hooks.Add(c);
        c._body = ResolveBody(c);
        c._bodyDirty = false;
        c._isDynamic = c._body is not null;
        Add(c._isDynamic ? _dynamic : _static, c);
        if (!c._isDynamic) Queue(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (c._world != this) return;
        c.Transform._colliders?.Remove(c);
        if (c._isDynamic) RemoveAt(_dynamic, c);
        else
        {
            RemoveAt(_static, c);
            if (c._span.inGrid) _grid.Remove(c);
        }
        c._world = null;
        c._shapeDirty = true;
    }

    internal void Queue(Collider2D c)
    {
        if (c._queued) return;
        c._queued = true;
        _queue.Add(c);
    }

    internal static void BodyChanged(Rigidbody2D body) => MarkBodies(body.Transform);

    private static void MarkBodies(Transform t)
    {
        if (t._colliders is { } cs)
        {
            foreach (Collider2D c in cs)
            {
                c._bodyDirty = true;
                c._world?.Queue(c);
            }
        }
        foreach (Transform child in t._children) MarkBodies(child);
    }

    internal static Rigidbody2D? ResolveBody(Collider2D c)
    {
        for (Transform? t = c.Transform; t is not null; t = t._parent)
        {
            List<Component> comps = t._owner._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody2D { _simulating: true, _destroyed: false } b) return b;
            }
        }
        return null;
    }

    private static void Add(List<Collider2D> list, Collider2D c)
    {
        c._index = list.Count;
        list.Add(c);
    }

    private static void RemoveAt(List<Collider2D> list, Collider2D c)
    {
        int i = c._index, last = list.Count - 1;
        if (i < 0 || i > last || list[i] != c) return;
        list[i] = list[last];
        list[i]._index = i;
        list.RemoveAt(last);
        c._index = -1;
    }

    // Pending body and grid changes.

    private void ApplyQueue()
    {
        // Cells sized for a very different number of colliders (a pool built at once, a scene emptied): rebuild.
        if (_gridValid && _grid.NeedsResize(_static.Count)) _gridValid = false;
        for (int i = 0; i < _queue.Count; i++)
        {
            Collider2D c = _queue[i];
            c._queued = false;
            if (c._world != this) continue;
            if (c._bodyDirty)
            {
                c._bodyDirty = false;
                c._body = ResolveBody(c);
                bool dynamic = c._body is not null;
                if (dynamic != c._isDynamic)
                {
                    if (c._isDynamic) RemoveAt(_dynamic, c);
                    else
                    {
                        RemoveAt(_static, c);
                        if (c._span.inGrid) _grid.Remove(c);
                    }
                    c._isDynamic = dynamic;
                    c._hasLastCentre = false;
                    Add(dynamic ? _dynamic : _static, c);
                }
            }
            if (!c._isDynamic && _gridValid)
            {
                c.EnsureShape();
                _grid.Update(c);
            }
        }
        _queue.Clear();
        if (!_gridValid)
        {
            foreach (Collider2D c in _static) c.EnsureShape();
            _grid.Rebuild(_static);
            _gridValid = true;
        }
    }

    // Broad and narrow phase.

    private void FindOverlaps()
    {
        _overlaps.Clear();
        _overlapKeys.Clear();
        List<Collider2D> dyn = _dynamic;
        for (int i = 0; i < dyn.Count; i++) dyn[i].EnsureShape();
        SortByMinX(dyn);

        for (int i = 0; i < dyn.Count; i++)
        {
            Collider2D a = dyn[i];
            for (int j = i + 1; j < dyn.Count; j++)
            {
                Collider2D b = dyn[j];
                if (b._minX > a._maxX) break;
                if (a._body == b._body) continue;
                Consider(a, b);
            }
        }

        for (int i = 0; i < dyn.Count; i++)
        {
            Collider2D a = dyn[i];
            Vector2 centre = new((a._minX + a._maxX) * 0.5f, (a._minY + a._maxY) * 0.5f);
            Vector2 moved = a._body is { continuous: true } && a._hasLastCentre ? centre - a._lastCentre : Vector2.Zero;
            a._lastCentre = centre;
            a._hasLastCentre = true;
            int stamp = ++_stamp;
            _candidates.Clear();
            float minX = MathF.Min(a._minX, a._minX - moved.X), maxX = MathF.Max(a._maxX, a._maxX - moved.X);
            float minY = MathF.Min(a._minY, a._minY - moved.Y), maxY = MathF.Max(a._maxY, a._maxY - moved.Y);
            if (!_grid.Query(minX, minY, maxX, maxY, stamp, _candidates))
            {
                // The query would visit more cells than there are statics: test them all.
                _candidates.AddRange(_static);
            }
            int samples = Samples(a, moved);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (samples == 0) Consider(a, _candidates[k]);
                else ConsiderSwept(a, _candidates[k], moved, samples);
            }
            // Walking the shape back and forth leaves rounding in it: it is made again from the transform.
            if (samples > 0) a._shapeDirty = true;
        }
    }

    // Places along the way back to the last step's position, no further apart than half the shape's narrow side.
    private const int MaxSamples = 64;

    private static int Samples(Collider2D a, Vector2 moved)
    {
        float length = moved.Length();
        if (length <= 0f) return 0;
        float spacing = 0.5f * MathF.Min(a._maxX - a._minX, a._maxY - a._minY);
        if (spacing <= 1e-5f) return MaxSamples;
        return Math.Clamp((int)MathF.Ceiling(length / spacing), 1, MaxSamples);
    }

    /// <summary>The pair meets where the shape is now or anywhere on its way back to where it was at the last step.</summary>
    private void ConsiderSwept(Collider2D a, Collider2D b, Vector2 moved, int samples)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        long key = Key(a._id, b._id);
        if (_overlapKeys.Contains(key)) return;
        bool met = ShapeTests.BoundsOverlap(a, b) && ShapeTests.Overlap(a, b);
        if (!met)
        {
            // Walks the shape back in even steps, and forward again at the end.
            Vector2 step = moved / samples;
            int k = 0;
            while (!met && k < samples)
            {
                a.ShiftShape(-step);
                k++;
                met = ShapeTests.BoundsOverlap(a, b) && ShapeTests.Overlap(a, b);
            }
            a.ShiftShape(step * k);
        }
        if (!met) return;
        _overlapKeys.Add(key);
        _overlaps.Add(new Pair(a, b, a._body, b._body, a._id, b._id, key));
    }

    private void Consider(Collider2D a, Collider2D b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (!ShapeTests.BoundsOverlap(a, b) || !ShapeTests.Overlap(a, b)) return;
        long key = Key(a._id, b._id);
        if (!_overlapKeys.Add(key)) return;
        _overlaps.Add(new Pair(a, b, a._body, b._body, a._id, b._id, key));
    }

    // Insertion sort: the order barely changes between steps, and it allocates nothing.
    private static void SortByMinX(List<Collider2D> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Collider2D c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j]._minX > c._minX)
            {
                list[j + 1] = list[j];
                list[j + 1]._index = j + 1;
                j--;
            }
            list[j + 1] = c;
            c._index = j + 1;
        }
    }

    private static long Key(int a, int b) => a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;

    // Callbacks.

    private void Deliver()
    {
        _kept.Clear();
        _ended.Clear();
        foreach (Pair p in _contacts)
        {
            if (_overlapKeys.Contains(p.Key)) _kept.Add(p);
            else
            {
                _ended.Add(p);
                _contactKeys.Remove(p.Key);
            }
        }
        (_contacts, _kept) = (_kept, _contacts);

        foreach (Pair p in _ended)
        {
            Send(p.A, p.BodyA, p.B, Exit);
            Send(p.B, p.BodyB, p.A, Exit);
        }
        _ended.Clear();

        // Callbacks may switch colliders off or remove them; such pairs sit out the rest of the step.
        for (int i = 0; i < _overlaps.Count; i++)
        {
            Pair p = _overlaps[i];
            if (!Live(p)) continue;
            if (_contactKeys.Add(p.Key))
            {
                // Both sides hear the enter, so each side's enters and exits stay paired.
                _contacts.Add(p);
                Send(p.A, p.BodyA, p.B, Enter);
                Send(p.B, p.BodyB, p.A, Enter);
                if (!Live(p)) continue;
            }
            Send(p.A, p.BodyA, p.B, Stay);
            if (!Live(p)) continue;
            Send(p.B, p.BodyB, p.A, Stay);
        }
    }

    private bool Live(in Pair p) => p.A._world == this && p.A._id == p.IdA && p.B._world == this && p.B._id == p.IdB;

    private void Send(Collider2D self, Rigidbody2D? body, Collider2D other, int kind)
    {
        SceneObject o = self._owner;
        // Each object's receivers as they stand when the callback starts; one that adds or removes components
        // gets a new array, so this walk is not disturbed.
        if (!o._destroyed) Deliver(o.TriggerReceivers, other, kind);
        if (body is not null && body._owner != o && !body._owner._destroyed) Deliver(body._owner.TriggerReceivers, other, kind);
    }

    private static void Deliver(Component[] rs, Collider2D other, int kind)
    {
        for (int i = 0; i < rs.Length; i++)
        {
            Component r = rs[i];
            if (r._destroyed || !r._enabled || !r._awoken || !r._owner._activeInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case Enter: r.OnTriggerEnter2D(other); break;
                    case Stay: r.OnTriggerStay2D(other); break;
                    default: r.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Trigger callback of {r.GetType().Name} on '{r._owner.name}'");
            }
        }
    }

    // Bodies as they were when the pair met, so the exit reaches whoever heard the enter.
    private readonly record struct Pair(Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB, int IdA, int IdB, long Key);
}
