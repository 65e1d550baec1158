namespace Busline.Services;
internal static class ServicesAssembly { }
