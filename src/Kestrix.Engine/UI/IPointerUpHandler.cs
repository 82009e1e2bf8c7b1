/*
 * Lets a component react to the pointer's release, given its data.
 */
namespace Kestrix.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
