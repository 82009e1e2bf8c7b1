using Kestrix.Engine;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Analytics;

/// <summary>The attribution service's own scene object: it starts the service with its configuration.</summary>
public sealed class AttributionAgent : Component
{
    public AttributionConfig? Config { get; private set; }

    public void Begin(AttributionConfig config)
    {
        Config = config;
        PlatformServices.Attribution.Start(config);
    }
}
