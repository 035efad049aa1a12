using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>What the engine needs to know of the game: its components, its first scene and its start-up.</summary>
public static class GameEntry
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Title";

    public static System.Reflection.Assembly Assembly => typeof(GameEntry).Assembly;

    /// <summary>Readies a new world for the game: class-wide state starts afresh and the record serializers are built
    /// now rather than on the first button press.</summary>
    public static void Boot(World world)
    {
        world.MakeCurrent();
        Base.ResetClassState();
        DataMng.Warm();
    }
}
