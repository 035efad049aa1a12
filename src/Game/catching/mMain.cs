namespace BeetleSummer.Game;

public class mMain
{
    public static int minRare = 1;
    public static int maxRare = 3;
    public static int bType = 4;
}
