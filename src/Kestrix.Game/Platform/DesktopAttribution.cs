using Kestrix.Engine.Storage;

namespace Kestrix.Game.Platform;

/// <summary>The attribution role on the desktop: it starts and says how, never with its token.</summary>
public sealed class DesktopAttribution : IAttributionSdk
{
    public AttributionConfig? Config { get; private set; }
    public int Starts { get; private set; }

    public void Start(AttributionConfig config)
    {
        Config = config;
        Starts++;
        Log.Info($"attribution: started ({config.Environment.ToString().ToLowerInvariant()}, log level {config.LogLevel.ToString().ToLowerInvariant()}, " +
                 $"background sending {(config.SendInBackground ? "on" : "off")})");
    }
}
