/*
 * Serves launch extras through a chain of disposable handles: the bridge gives out an activity,
 * the activity gives out an intent, and the intent looks names up in the shared dictionary. Each
 * handle adds one to OpenHandles when created and takes it off at its first Dispose, so the count
 * returns to zero only when callers dispose both kinds.
 */
namespace Kestrix.Game.Platform;

/// <summary>
/// The desktop launch: string extras given as <c>--launch-extra name=value</c>. It counts the handles it hands
/// out and gets back, so a leak shows.
/// </summary>
public sealed class DesktopLaunchBridge : ILaunchBridge
{
    private readonly IReadOnlyDictionary<string, string> _extras;

    public DesktopLaunchBridge(IReadOnlyDictionary<string, string> extras) => _extras = extras;

    public int OpenHandles { get; private set; }
    public int IntentReads { get; private set; }

    public ILaunchActivity? CurrentActivity()
    {
        OpenHandles++;
        return new Activity(this);
    }

    private sealed class Activity : ILaunchActivity
    {
        private readonly DesktopLaunchBridge _bridge;
        private bool _released;
        public Activity(DesktopLaunchBridge bridge) => _bridge = bridge;

        public ILaunchIntent? GetIntent()
        {
            // The intent is counted separately: activity plus intent makes 2, and disposing the
            // activity alone leaves 1.
            _bridge.OpenHandles++;
            _bridge.IntentReads++;
            return new Intent(_bridge);
        }

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            _bridge.OpenHandles--;
        }
    }

    private sealed class Intent : ILaunchIntent
    {
        private readonly DesktopLaunchBridge _bridge;
        private bool _released;
        public Intent(DesktopLaunchBridge bridge) => _bridge = bridge;

        /// <summary>
        /// A name that was not given yields null.
        /// </summary>
        public string? GetStringExtra(string name) => _bridge._extras.TryGetValue(name, out var v) ? v : null;

        public void Dispose()
        {
            // A repeated Dispose must not lower the count twice.
            if (_released) return;
            _released = true;
            _bridge.OpenHandles--;
        }
    }
}
