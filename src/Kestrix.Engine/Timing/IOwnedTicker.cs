namespace Kestrix.Engine.Timing;

/// <summary>Something stepped once a frame on behalf of a component, until it stops.</summary>
internal interface IOwnedTicker
{
    Component? Owner { get; }
    bool IsRunning { get; }
    void Stop();
    void Advance();
}
