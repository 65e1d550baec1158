namespace Busline.Services;

/// <summary>Marks this assembly so start-up code can register its components without naming one of them.</summary>
public static class ServicesAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(ServicesAssembly).Assembly;
}
