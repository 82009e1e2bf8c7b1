/*
 * Lets a component respond to a click, given its pointer data.
 */
namespace Kestrix.Engine.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
