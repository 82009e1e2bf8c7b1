using Kestrix.Engine.Timing;

namespace Kestrix.Engine;

/// <summary>The base most game components derive from; same lifecycle as <see cref="Component"/>.</summary>
public abstract class Behaviour : Component
{
}
