namespace Busline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("busline: the window comes next.");
        return 0;
    }
}
