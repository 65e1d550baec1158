using BenchmarkDotNet.Running;

namespace Busline.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Busline.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
