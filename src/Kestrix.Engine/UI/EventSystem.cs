namespace Kestrix.Engine.UI;

/// <summary>
/// Marks the object that stands for a scene's UI event system. The finger is routed by <see cref="UiPointer"/>
/// whatever marks exist, so a duplicate changes nothing; authoring tools use the mark to remove duplicates.
/// </summary>
public sealed class EventSystem : Component
{
}
