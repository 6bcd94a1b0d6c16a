namespace Sortie.Desktop;

public static class Program
{
    public static int Main(string[] args) => SortieCommand.Run(args, Console.Out, Console.Error);
}
