using System.Collections.Concurrent;
using System.Reflection;

namespace BeetleSummer.Engine;

/// <summary>Timed calls on game time. A frame runs only what was due and queued before it began,
/// so a call that schedules another never starves the frame.</summary>
public sealed class Scheduler
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private readonly Dictionary<(Type, string), Action<Behaviour>?> _methods = [];
    private long _sequence;

    // A value, so that a call made or run in a steady frame (a blink, a turn of an animation) allocates nothing.
    private readonly record struct Entry(Behaviour Target, string Method, double Due, long Sequence);

    private static readonly Comparison<Entry> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);

    internal double Now { get; set; }

    public int PendingCount => _entries.Count;

    public void Add(Behaviour target, string method, float delay)
    {
        // The method is found as the call is made, so that the frame it comes due in only calls it.
        CallerOf(target.GetType(), method);
        _entries.Add(new Entry(target, method, Now + Math.Max(0f, delay), _sequence++));
    }

    public void Cancel(Behaviour target, string? method) =>
        _entries.RemoveAll(e => ReferenceEquals(e.Target, target) && (method is null || e.Method == method));

    public bool IsPending(Behaviour target, string method) =>
        _entries.Exists(e => ReferenceEquals(e.Target, target) && e.Method == method);

    internal void RunDue(World world)
    {
        // Most frames have calls waiting and none due: those allocate nothing.
        if (!AnyDue()) return;
        RunDue(world, _sequence);
    }

    private bool AnyDue()
    {
        foreach (var e in _entries)
        {
            if (e.Due <= Now + 1e-6) return true;
        }
        return false;
    }

    private void RunDue(World world, long limit)
    {
        _due.Clear();
        foreach (var e in _entries)
        {
            if (e.Due <= Now + 1e-6 && e.Sequence < limit) _due.Add(e);
        }
        _due.Sort(ByDue);
        foreach (var e in _due)
        {
            _entries.Remove(e);
            // A call of a destroyed or disabled behaviour's object is dropped, as the behaviour is gone.
            if (e.Target.IsDestroyed || e.Target.Stage == LifeStage.Destroyed) continue;
            var call = CallerOf(e.Target.GetType(), e.Method);
            if (call is null)
            {
                world.Log.Write(LogLevel.Error, $"Trying to call method {e.Target.GetType().Name}.{e.Method}, which does not exist");
                continue;
            }
            try
            {
                call(e.Target);
            }
            catch (Exception x)
            {
                // Named only when it fails, so that a call that goes well makes no message.
                world.Report($"{e.Target.GetType().Name}.{e.Method} of \"{e.Target.Owner?.Name}\"", x);
            }
        }
        _due.Clear();
    }

    private Action<Behaviour>? CallerOf(Type type, string method)
    {
        if (!_methods.TryGetValue((type, method), out var call))
        {
            call = Caller(type, Behaviour.FindParameterless(type, method));
            _methods[(type, method)] = call;
        }
        return call;
    }

    /// <summary>A call of the method on a behaviour of <paramref name="type"/>, made once per type and name: a delegate
    /// calls it directly, where reflection's invoke would build its own caller on the first calls of each method.</summary>
    private static Action<Behaviour>? Caller(Type type, MethodInfo? m)
    {
        if (m is null) return null;
        if (m.ReturnType != typeof(void)) return b => m.Invoke(b, null);
        return (Action<Behaviour>)typeof(Scheduler).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, [m])!;
    }

    private static Action<Behaviour> Typed<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    internal void DropDead() => _entries.RemoveAll(e => e.Target.IsDestroyed);
}

/// <summary>Work handed to the frame loop from other threads; each frame runs what was queued before it began.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    internal void RunQueued(World world)
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++) world.Guard("posted work", a);
    }
}
