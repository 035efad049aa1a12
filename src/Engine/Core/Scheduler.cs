using System.Collections.Concurrent;
using System.Reflection;

namespace BeetleSummer.Engine;

/// <summary>Timed calls on game time. A frame runs only what was due and queued before it began,
/// so a call that schedules another never starves the frame.</summary>
public sealed class Scheduler
{
    private readonly List<Entry> _entries = [];
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = [];
    private long _sequence;

    private sealed record Entry(Behaviour Target, string Method, double Due, long Sequence);

    internal double Now { get; set; }

    public int PendingCount => _entries.Count;

    public void Add(Behaviour target, string method, float delay) =>
        _entries.Add(new Entry(target, method, Now + Math.Max(0f, delay), _sequence++));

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
        var due = _entries.Where(e => e.Due <= Now + 1e-6 && e.Sequence < limit).OrderBy(e => e.Due).ThenBy(e => e.Sequence).ToList();
        foreach (var e in due)
        {
            _entries.Remove(e);
            // A call of a destroyed or disabled behaviour's object is dropped, as the behaviour is gone.
            if (e.Target.IsDestroyed || e.Target.Stage == LifeStage.Destroyed) continue;
            var key = (e.Target.GetType(), e.Method);
            if (!_methods.TryGetValue(key, out var m))
            {
                m = Behaviour.FindParameterless(key.Item1, e.Method);
                _methods[key] = m;
            }
            if (m is null)
            {
                world.Log.Write(LogLevel.Error, $"Trying to call method {e.Target.GetType().Name}.{e.Method}, which does not exist");
                continue;
            }
            world.Guard($"{e.Target.GetType().Name}.{e.Method} of \"{e.Target.Owner?.Name}\"", () => m.Invoke(e.Target, null));
        }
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
