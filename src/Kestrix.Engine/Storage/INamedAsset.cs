namespace Kestrix.Engine.Storage;

/// <summary>An asset that wants to know the name it was loaded under (asset names identify levels and challenges).</summary>
public interface INamedAsset
{
    string name { get; set; }
}
