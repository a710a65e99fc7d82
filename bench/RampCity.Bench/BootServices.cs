using RampCity.Engine;
using RampCity.Game;

namespace RampCity.Bench;

/// <summary>
/// What the boot scene leaves behind in a real run (the persistent advert facade), for benchmarks that load the
/// menu or the city on their own: without it the scenes' instance check sends the run back through "Init".
/// </summary>
static class BootServices
{
    public static void StandIn() => new GameObject("WebsiteAdsManager").AddComponent<WebsiteAdsManager>();
}
