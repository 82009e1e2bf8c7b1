namespace Kestrix.Engine.Rendering;

/// <summary>
/// A mesh, material or texture the game shares between objects, made on first use and kept for the lifetime
/// of the renderer: a new renderer (a new host) makes its own, so nothing drawn by one run leaks into the next.
/// </summary>
public sealed class RenderCached<T> where T : class
{
    private readonly Func<T> _make;

    public RenderCached(Func<T> make) => _make = make;

    public T Value => Renderer.Cached(this, _make);
}
