using Kestrix.Engine;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Foundation;

/// <summary>Removes duplicate UI event systems when asked; nothing runs on its own.</summary>
public class EventSystemDetect : Node
{
    public EventSystem? eventSystem;

    protected override void Start() { }

    /// <summary>Destroys the object of every event system in the scene except <see cref="eventSystem"/>.</summary>
    public void FindEventSystem()
    {
        var found = new List<EventSystem>();
        foreach (var root in EngineLoop.Roots.ToArray()) root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var es in found)
            if (!ReferenceEquals(es, eventSystem)) Destroy(es.GameObject);
    }
}
