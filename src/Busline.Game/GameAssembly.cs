namespace Busline.Game;
internal static class GameAssembly { }
