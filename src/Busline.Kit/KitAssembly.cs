namespace Busline.Kit;
internal static class KitAssembly { }
