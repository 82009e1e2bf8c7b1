using System.Text;
using System.Text.Json;

namespace Kestrix.Engine.UI;

/// <summary>A component that may refuse the finger for reasons of its own (a game button switched off).</summary>
public interface IInteractableElement
{
    bool IsInteractable { get; }
}
