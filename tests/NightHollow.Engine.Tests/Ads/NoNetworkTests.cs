/*
 * Reads the references recorded in the engine assembly itself and fails if a name starts with
 * System.Net, compared case-sensitively.
 */
using NightHollow.Engine.Ads;

namespace NightHollow.Engine.Tests.Ads;

public class NoNetworkTests
{
    [Fact]
    public void EngineAssembly_References_NoNetworkingAssembly()
    {
        var names = typeof(HouseAdService).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");

        Assert.DoesNotContain(names, n => n.StartsWith("System.Net", StringComparison.Ordinal));
    }
}
