/*
 * Lets a component react when the pointer comes onto an element.
 */
namespace Kestrix.Engine.UI;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
