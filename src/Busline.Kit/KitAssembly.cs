namespace Busline.Kit;

/// <summary>Marks this assembly so start-up code can register its components without naming one of them.</summary>
public static class KitAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(KitAssembly).Assembly;
}
