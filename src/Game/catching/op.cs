using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The opening: the version, a summer field with one wandering bug of any kind at a time, and the start button.
/// A new player (tutorial step 0 or 1) goes to the forest map and starts the tutorial from its first catch; a
/// returning player goes home.
/// </summary>
// The opening's controller is named after its scene, "op", as scene files name it.
#pragma warning disable CS8981
public sealed class op : Base
#pragma warning restore CS8981
{
    [NotData] public SceneObject[] btlps = [];
    [NotData] public dDataBeetle? db;
    [NotData] public SceneObject? g;

    // A demo bug that cannot be made (no template, no master rows) is not tried again every frame.
    private bool _noDemo;

    // A second press while the opening is already leaving does nothing.
    private bool _going;

    public override void Start2()
    {
        SetVersionInfo("vers");
        btlps = [.. World.FindWithTag("kdtree")];
        FillScreen(GO("natuhai")!);
        db = LoadCollection();
    }

    // The demo bug only needs the kinds of insect: an unreadable collection is left alone and the table is read.
    // Nothing is saved here, so there is nothing to tell the player.
    public override string RecordNotice(Type record) => "";

    private dDataBeetle LoadCollection()
    {
        if (Records.Beetles("the demo bug comes from the insect table") is { } d) return d;
        var fresh = new dDataBeetle();
        fresh.DataLoad();
        return fresh;
    }

    public override void Update2()
    {
        if (_noDemo || SceneObject.Alive(g)) return;
        try
        {
            SpawnDemoBug();
        }
        catch (Exception e)
        {
            _noDemo = true;
            Debug.LogWarning("op >- no demo bug: " + e.Message);
        }
    }

    private void SpawnDemoBug()
    {
        if (btlps.Length == 0 || db is null || db.Master.Count == 0) throw new InvalidOperationException("no spawn point or no insect");
        g = Copy("Prefab/btlbs");
        g.Name = "btl";
        // The catch draws its bugs large enough to tell apart; beside the opening's small trees the walker keeps its size.
        g.LocalScale = new System.Numerics.Vector3(0.62f, 0.62f, 1);
        g.Position = btlps[World.Random.Range(0, btlps.Length)].Position with { Z = 0 };
        var row = db.Master[World.Random.Range(0, db.Master.Count)];
        g.GetComponent<mBtl>()!.SetBugInfo(row);
    }

    /// <summary>The start button: the tutorial restarts from the first catch until the battle has been reached.</summary>
    public void go()
    {
        if (_going) return;
        _going = true;
        if (_Tutorial <= 1) _Tutorial = 0;
        audioSource?.PlayOneShot(audPuni);
        LoadScene(_Tutorial != 0 ? "SampleScene" : "musitoriMap");
    }
}
