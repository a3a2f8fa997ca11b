namespace Zelvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Zelvora desktop host is not wired yet.");
        return args.Length == 0 ? 0 : 0;
    }
}
