namespace BeetleSummer.Game;

/// <summary>The progress record: currencies, stock, counters, trophy levels, the day clock and the stage states.</summary>
public class dDataMain : DataMng
{
    /// <summary>State of each battle stage (index 0 = stage 1): 0 locked, 1 newly opened, 2 open.</summary>
    public List<int> stageList = [];
    public float kisetsuCnt;
    public float _bsNTime;
    public int TrngKagoCnt = 1;
    public int mushitoriMapLvl = 1;
    public int hunyCount = 1;
    public int KusuriCount = 1;
    public int battleCount;
    public int battleMapLvl = 1;
    public int goldOnigr;
    public int goldCoin;
    public int trfSaisyu;
    public int trfBattle;
    public int trfHuka;
    public int trfComp;
    public int hukaCount;
    public int musitoriCount;
    public int revItem;
    public int revOpen;
    public int itemSt;

    /// <summary>Loads the stored progress (a new record when none is stored). This object only names the class.</summary>
    public dDataMain MyLoad() => (dDataMain)Load(typeof(dDataMain));

    public void MySave() => Save(typeof(dDataMain), this);
}
