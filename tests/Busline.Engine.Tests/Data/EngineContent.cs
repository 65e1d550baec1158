using Busline.Engine.Data;
using Busline.TestSupport;

namespace Busline.Engine.Tests.Data;

/// <summary>Throwaway content folders whose scenes use the engine's components and the test probes.</summary>
internal static class EngineContent
{
    public static ComponentTypes Types() => ComponentTypes.ForEngine().Register(typeof(Probe).Assembly);

    public static TempContent New(params string[] buildList) => new(buildList) { Types = Types() };
}
