namespace CoinTower.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Coin Tower");
        return 0;
    }
}
