namespace Kestrix.Game.Platform;

/// <summary>A native handle to the running activity; release it when done.</summary>
public interface ILaunchActivity : IDisposable
{
    /// <summary>The intent the app was launched with, or null.</summary>
    ILaunchIntent? GetIntent();
}

/// <summary>A native handle to the launch intent; release it when done.</summary>
public interface ILaunchIntent : IDisposable
{
    /// <summary>The string extra of that name, or null when the launch carried none.</summary>
    string? GetStringExtra(string name);
}

/// <summary>Where the launch's handles come from; the desktop builds them from the command line.</summary>
public interface ILaunchBridge
{
    ILaunchActivity? CurrentActivity();
}
