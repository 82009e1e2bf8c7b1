/*
 * Lets a component react when the pointer moves off an element.
 */
namespace Kestrix.Engine.UI;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
