using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// A screen's way to the two saved records. Every read loads afresh and every change loads, applies and saves in one
/// step, so nothing is kept between operations. A record that cannot be read is never written over: the read gives
/// null, the change does nothing, the log says what was skipped, and the player is told once per screen in the
/// screen's own words (<see cref="Base.RecordNotice"/>).
/// </summary>
public sealed class Records
{
    private readonly Base _screen;
    private readonly HashSet<string> _told = [];

    internal Records(Base screen) => _screen = screen;

    /// <summary>True once a record could not be read on this screen.</summary>
    public bool Damaged { get; private set; }

    /// <summary>The stored progress, or null (with the notice) when it cannot be read.</summary>
    /// <param name="skipped">What the screen leaves undone without it, for the log.</param>
    public dDataMain? Main(string skipped = "nothing is written over it") =>
        Read(typeof(dDataMain), skipped, static () => new dDataMain().MyLoad());

    /// <summary>The stored collection, or null (with the notice) when it cannot be read.</summary>
    public dDataBeetle? Beetles(string skipped = "nothing is written over it") =>
        Read(typeof(dDataBeetle), skipped, static () => new dDataBeetle().MyLoad());

    /// <summary>Loads the progress, applies <paramref name="change"/> and saves it; returns the saved record, or null
    /// when the stored one cannot be read (then nothing is changed or written).</summary>
    public dDataMain? ChangeMain(Action<dDataMain> change, string skipped = "nothing is written over it")
    {
        var d = Main(skipped);
        if (d is null) return null;
        change(d);
        return Save(typeof(dDataMain), d.MySave) ? d : null;
    }

    /// <summary>Loads the collection, applies <paramref name="change"/> and saves it (null: unreadable, nothing written).</summary>
    public dDataBeetle? ChangeBeetles(Action<dDataBeetle> change, string skipped = "nothing is written over it")
    {
        var d = Beetles(skipped);
        if (d is null) return null;
        change(d);
        return Save(typeof(dDataBeetle), d.MySave) ? d : null;
    }

    /// <summary>Changes both records and saves them in one commit. Both are read first: when either cannot be read,
    /// neither is written, so a count and what it counts are kept together or not at all.</summary>
    public bool ChangeBoth(Action<dDataMain, dDataBeetle> change, string skipped = "nothing is written over it")
    {
        var main = Main(skipped);
        var beetles = Beetles(skipped);
        if (main is null || beetles is null) return false;
        change(main, beetles);
        return Save(typeof(dDataBeetle), () => DataMng.SaveTogether(typeof(dDataMain), main, typeof(dDataBeetle), beetles));
    }

    /// <summary>Saves, or tells the player that the save was refused (a record grown past what the store can hold
    /// again): the stored record is then kept as it was, and the change counts as not made.</summary>
    private bool Save(Type type, Action save)
    {
        try
        {
            save();
            return true;
        }
        catch (RecordException e)
        {
            var what = type == typeof(dDataMain) ? "the progress" : "the collection";
            Debug.LogWarning($"{_screen.GetType().Name} >- {what} was not saved, the stored one is kept: {e.Message}");
            Tell("recfull");
            return false;
        }
    }

    private T? Read<T>(Type type, string skipped, Func<T> load) where T : DataMng
    {
        try
        {
            return load();
        }
        catch (RecordException e)
        {
            Unreadable(type, skipped, e);
            return null;
        }
    }

    private void Unreadable(Type type, string skipped, RecordException e)
    {
        Damaged = true;
        var what = type == typeof(dDataMain) ? "the saved progress" : "the collection";
        Debug.LogWarning($"{_screen.GetType().Name} >- {what} cannot be read, {skipped}: {e.Message}");
        Tell(_screen.RecordNotice(type));
    }

    private void Tell(string code)
    {
        if (code.Length == 0 || !_told.Add(code)) return;
        try
        {
            _screen.ShowRecordNotice(Base.Msg(code, ""));
        }
        catch (Exception x) when (x is InvalidOperationException or NullReferenceException)
        {
            // A scene without the alert's parts: the log has said it.
            Debug.LogWarning($"{_screen.GetType().Name} >- the notice could not be shown: {x.Message}");
        }
    }
}

/// <summary>What a reward adds to the purse.</summary>
public readonly record struct Gain(int Coins = 0, int Onigiri = 0)
{
    public static readonly Gain None = new();

    public bool Any => Coins != 0 || Onigiri != 0;
}

/// <summary>
/// One offer of a reward: a result panel's video, the hub's gift video, a review gift, a win. It is made when it shows
/// and paid at most once: a second press, a second callback of the same video, or a press in the moment before the
/// scene leaves pays nothing. The payment loads the progress, adds the gain (stopping at the largest amount), saves
/// and rewrites the coin counters in one step; over a progress that cannot be read nothing is paid and the offer is gone.
/// </summary>
public sealed class RewardOffer
{
    private enum State { None, Open, Spent }

    private State _state;

    /// <summary>True while the offer stands and has not been paid.</summary>
    public bool IsOpen => _state == State.Open;

    /// <summary>Makes the offer (again, for a gift that can be earned once more, such as the hub's next video).</summary>
    public void Make() => _state = State.Open;

    /// <summary>Takes the offer back unpaid.</summary>
    public void Withdraw()
    {
        if (_state == State.Open) _state = State.None;
    }

    /// <summary>Pays the offer if it stands: <paramref name="grant"/> sees the loaded progress, may change other fields
    /// of it (a one-time flag, a counter) and says what it gains. Returns the saved record and the gain, or null when
    /// nothing was paid (no offer, already paid, or a progress that cannot be read).</summary>
    public (dDataMain Record, Gain Gain)? Pay(Base screen, Func<dDataMain, Gain> grant, string skipped = "the reward is not paid")
    {
        if (_state != State.Open) return null;
        // Spent before anything runs: a reward that reaches the screen again while this one pays finds nothing.
        _state = State.Spent;
        var gain = Gain.None;
        var d = screen.Records.ChangeMain(m =>
        {
            gain = grant(m);
            m.goldCoin = Base.AddCapped(m.goldCoin, gain.Coins);
            m.goldOnigr = Base.AddCapped(m.goldOnigr, gain.Onigiri);
        }, skipped);
        if (d is null) return null;
        if (gain.Any) screen.ShowCurrencies(d);
        return (d, gain);
    }
}
