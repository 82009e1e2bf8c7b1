/*
 * Lets a component react, with the pointer's data, when dragging begins.
 */
namespace Kestrix.Engine.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
