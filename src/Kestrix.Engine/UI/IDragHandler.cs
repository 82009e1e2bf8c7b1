/*
 * Lets a component follow a drag through the pointer data passed.
 */
namespace Kestrix.Engine.UI;

public interface IDragHandler { void OnDrag(PointerEventData e); }
