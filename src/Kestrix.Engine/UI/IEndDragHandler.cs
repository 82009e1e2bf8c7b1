/*
 * Lets a component finish its drag handling when the drag ends.
 */
namespace Kestrix.Engine.UI;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
