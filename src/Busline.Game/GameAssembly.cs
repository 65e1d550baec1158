namespace Busline.Game;

/// <summary>Marks this assembly so start-up code can register its components without naming one of them.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
