using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public abstract partial class Base
{
    private Records? _records;

    /// <summary>The saved records as this screen reads and changes them (see <see cref="Game.Records"/>).</summary>
    public Records Records => _records ??= new Records(this);

    /// <summary>The message code of the notice this screen shows the first time a record cannot be read; "" shows
    /// none (small behaviours that share a screen leave the telling to its controller).</summary>
    public virtual string RecordNotice(Type record) => "recbad";

    /// <summary>Shows that notice: an alert, unless the screen has a place of its own for it.</summary>
    public virtual void ShowRecordNotice(string text) => Alert(text, (Sprite?)null);
}
