using Kestrix.Engine;
using Kestrix.Engine.Rendering;

namespace Kestrix.Game.Foundation;

/// <summary>An authoring aid: reads the "_Tint" colours of the object's materials and writes them back as "_Color".</summary>
public class CopyColor : Node
{
    public List<Color> colors = new();
    public Material[] mats = Array.Empty<Material>();

    public void GetColors()
    {
        var renderer = GetComponent<MeshRenderer>();
        mats = renderer?.Material is { } m ? new[] { m } : Array.Empty<Material>();
        colors = new List<Color>(mats.Length);
        foreach (var mat in mats) colors.Add(mat.GetColor("_Tint"));
    }

    public void SetColors()
    {
        for (int i = 0; i < mats.Length && i < colors.Count; i++) mats[i].SetColor("_Color", colors[i]);
    }
}
