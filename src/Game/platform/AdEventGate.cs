using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>One event of the simulated network: what happened, and the network's message for a failure.</summary>
public readonly record struct AdEvent(AdEventKind Kind, string Message = "");

public enum AdEventKind { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed }

/// <summary>
/// Hands the network's events from its worker threads to the frame loop, each at its game time.
/// <para>When the game asks for something (a load, a show), the frame loop notes the event it will cause and
/// the game time it is due. A worker thread works the event out and raises it there, as a real network would;
/// the raised event only waits in its note. The frame loop releases a note in the first frame whose start
/// reaches its due time, before any behaviour of that frame runs, in order of due time and then of asking.
/// So an event reaches the game in the same frame on every run, however late or early the worker was: should
/// the worker not have raised it by then, the frame loop works it out itself (the outcome depends only on what
/// was fixed when it was asked) rather than hold the frame.</para>
/// </summary>
public sealed class AdEventGate(World world)
{
    private sealed class Note(long sequence, double due, Func<AdEvent> work, Action<AdEvent> deliver)
    {
        public readonly long Sequence = sequence;
        public readonly double Due = due;
        public readonly Func<AdEvent> Work = work;
        public readonly Action<AdEvent> Deliver = deliver;
        public AdEvent? Raised; // written once by the worker
        public int RaisedFlag;
    }

    private readonly List<Note> _notes = []; // the frame loop's only
    private long _sequence;
    private bool _pumpPosted;

    /// <summary>How many events reached the game; how many of those the worker had raised before they were due.</summary>
    public long Delivered { get; private set; }
    public long RaisedByWorker { get; private set; }

    /// <summary>Notes an event due <paramref name="delay"/> game seconds from now. <paramref name="work"/> runs on a
    /// worker thread (and must depend only on what it captured); <paramref name="deliver"/> runs on the frame loop.
    /// Returns a handle for <see cref="Cancel"/>.</summary>
    public long Schedule(float delay, Func<AdEvent> work, Action<AdEvent> deliver)
    {
        var note = new Note(_sequence++, world.Time.Time + Math.Max(0f, delay), work, deliver);
        _notes.Add(note);
        ThreadPool.QueueUserWorkItem(static n =>
        {
            AdEvent e;
            try { e = n.Work(); }
            catch (Exception x) { e = new AdEvent(AdEventKind.FailedToLoad, x.Message); }
            n.Raised = e;
            Volatile.Write(ref n.RaisedFlag, 1);
        }, note, preferLocal: false);
        PostPump();
        return note.Sequence;
    }

    /// <summary>Drops a noted event that has not reached the game yet.</summary>
    public void Cancel(long handle) => _notes.RemoveAll(n => n.Sequence == handle);

    /// <summary>True when the worker has raised the noted event (false once it has been delivered or dropped).</summary>
    public bool IsRaised(long handle) => _notes.Find(n => n.Sequence == handle) is { } n && Volatile.Read(ref n.RaisedFlag) == 1;

    /// <summary>Events noted and not yet delivered.</summary>
    public int Pending => _notes.Count;

    private void PostPump()
    {
        if (_pumpPosted) return;
        _pumpPosted = true;
        world.Posts.Post(Pump);
    }

    private void Pump()
    {
        _pumpPosted = false;
        var now = world.Time.Time + 1e-9;
        while (Next(now) is { } note)
        {
            _notes.Remove(note);
            AdEvent e;
            if (Volatile.Read(ref note.RaisedFlag) == 1) { e = note.Raised!.Value; RaisedByWorker++; }
            else e = note.Work();
            Delivered++;
            world.Guard("ad event " + e.Kind, () => note.Deliver(e));
        }
        if (_notes.Count > 0) PostPump();
    }

    private Note? Next(double now)
    {
        Note? best = null;
        foreach (var n in _notes)
        {
            if (n.Due > now) continue;
            if (best is null || n.Due < best.Due || (n.Due == best.Due && n.Sequence < best.Sequence)) best = n;
        }
        return best;
    }
}
