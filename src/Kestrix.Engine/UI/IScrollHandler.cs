namespace Kestrix.Engine.UI;

/// <summary>The mouse wheel over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
