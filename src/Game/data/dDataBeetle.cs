namespace BeetleSummer.Game;

/// <summary>The collection record: the owned bugs and the insect master list with its caught flags.</summary>
public partial class dDataBeetle : DataMng
{
    public List<MyBugs> myBugs = [];
    public List<BugInfo> Master = [];

    /// <summary>Loads the collection; on the first load (empty master) fills the master from the insect table and stores it at once.</summary>
    public dDataBeetle MyLoad()
    {
        var d = (dDataBeetle)Load(typeof(dDataBeetle));
        if (d.Master.Count == 0)
        {
            d.DataLoad();
            Save(typeof(dDataBeetle), d);
        }
        return d;
    }

    public void MySave() => Save(typeof(dDataBeetle), this);

    /// <summary>The first master row whose image key is <paramref name="img"/> (exact), or null.</summary>
    public BugInfo? BugInf(string img)
    {
        foreach (var b in Master)
        {
            if (b.IMG == img) return b;
        }
        return null;
    }
}

/// <summary>One owned bug.</summary>
public class MyBugs
{
    public int idx;
    public int lvl = 1;

    /// <summary>Age in quarter days; the age in years shown is nenrei / 48.</summary>
    public int nenrei;
    public int maxNenrei = 3;
    public string keyIMG = "";

    /// <summary>Life stage: 0 adult, 1 egg, 2 larva.</summary>
    public int tp;
    public int youcuCount;
    public bool traningFLg;
    public int traningKagoIdx;
    public int traningCount;
}

/// <summary>One kind of insect of the master table; numbers are kept as text and read with Base.ic.</summary>
public class BugInfo
{
    public int Lvl = 1;
    public string? TYPE_NAME;
    public string? TYPE_NAME_EN;
    public string? INSEC_TYPE;
    public string? IMG;
    public string? RARE;
    public bool FLG;
    public string? TYPE_ID;
    public string? MS_SKIL;
    public string? DROP_SKIL;
    public string? DR_R;
    public string? DR_O;
    public string? DR_D;
    public string? DROP_SKIL_RATE;
    public string? GET_BASE_EXP;
    public string? BTL_TYPE;
    public string? BASE_STMN;
    public string? BASE_OFFE;
    public string? BASE_RECV;
    public string? ADD_STMN;
    public string? ADD_OFFE;
    public string? ADD_RECV;
    public string? LEVELUP_BASE;
    public string? MAX_LEVEL;
    public string? BUY_COIN;
}
