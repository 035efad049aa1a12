using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// One cage of the training room ("Prefab/trng1"). An empty cage opens the list of bugs to put in; an occupied one
/// asks whether to end the training. While a bug sits in it, its picture steps between its two frames on every tick.
/// </summary>
public sealed class tKagoBtn : Base
{
    /// <summary>Picture key of the bug in the cage, "" when empty.</summary>
    public string btlimg = "";

    /// <summary>The cage's number, 0..9.</summary>
    public int Index;

    [NotData] public MyBugs? mb;
    [NotData] public tMain? main;

    /// <summary>Frame counter of the two-picture animation.</summary>
    public int idx;

    // Looked up once: a path lookup builds its key on every call, and the tick runs all the time.
    private Image? _picture;

    // The two frames of the bug shown, looked up once per bug rather than on every tick.
    private string _framesOf = "";
    private readonly Sprite?[] _frames = new Sprite?[2];

    public override void Start2() => main = GO("Main")?.GetComponent<tMain>();

    public override void Update2() { }

    /// <summary>The cage's button.</summary>
    public void onclick()
    {
        if (main is null) return;
        if (mb is not null) main.TraEndOpen(Index);
        else main.CharOpen(Index);
    }

    public override void TimeUpdate() => Show(true);

    /// <summary>Shows the bug's picture at once (a bug just put in would otherwise wait for the next tick as an empty
    /// white frame).</summary>
    public void ShowNow() => Show(false);

    private void Show(bool step)
    {
        try
        {
            var picture = _picture ??= Owner.Child("btlimg")!.GetComponent<Image>()!;
            if (btlimg.Length == 0)
            {
                picture.sprite = null;
                return;
            }
            if (!string.Equals(_framesOf, btlimg, StringComparison.Ordinal))
            {
                _frames[0] = LoadSprite("btls/" + btlimg + "_001");
                _frames[1] = LoadSprite("btls/" + btlimg + "_002");
                _framesOf = btlimg;
            }
            if (step) idx++;
            picture.sprite = _frames[idx % 2];
        }
        catch (Exception)
        {
            // A bug without its pictures stays as it is; the cage still works.
        }
    }
}
